using System.Numerics;

namespace Trelka.Content;

/// <summary>
/// One finger of the right hand in the hand's own frame at hand scale 1: where its first joint
/// sits, its rest rotation relative to the hand, and the length and radius of its three segments.
/// </summary>
internal sealed record FingerLayout(string name, Vector3 root, Quaternion rotation, float[] lengths, float[] radii)
{
    /// <summary>Thumb first (the record writer walks the hand in this order), then index to pinkie.</summary>
    public static IReadOnlyList<FingerLayout> Right { get; } = Build();

    private static FingerLayout[] Build()
    {
        // Right hand frame: +y toward the fingertips, +x toward the back (the pinkie side), +z out
        // of the palm. A positive turn about z fans a finger toward the thumb; about x, it curls
        // the finger toward the palm, a little at rest as a hand hangs relaxed.
        static FingerLayout Straight(string name, float x, float y, float splayDegrees, float[] lengths, float radius) =>
            new(name, new Vector3(x, y, 0f), Engine.Quat.AngleAxis(splayDegrees, Vector3.UnitZ) * Engine.Quat.AngleAxis(RestCurl, Vector3.UnitX),
                lengths, new[] { radius, radius * 0.94f, radius * 0.86f });

        // The thumb leaves the heel of the palm along its front edge, turned in toward the palm; it
        // flexes about the hand's x tilted to stay square to it, so a +x bend folds it over the palm.
        var thumbDir = Vector3.Normalize(new Vector3(-0.36f, 0.84f, 0.40f));
        var thumbX = Vector3.Normalize(Vector3.UnitX - thumbDir * Vector3.Dot(Vector3.UnitX, thumbDir));
        var thumb = new FingerLayout("thumb", new Vector3(-0.026f, 0.022f, 0.011f), Frames.FromAxes(thumbX, thumbDir),
            new[] { 0.040f, 0.031f, 0.027f }, new[] { 0.0118f, 0.0108f, 0.0098f });

        return new[]
        {
            thumb,
            Straight("index", -0.0305f, 0.093f, 3f, new[] { 0.041f, 0.025f, 0.021f }, 0.0094f),
            Straight("mid", -0.0102f, 0.097f, 0.5f, new[] { 0.045f, 0.028f, 0.022f }, 0.0097f),
            Straight("ring", 0.0102f, 0.094f, -2f, new[] { 0.042f, 0.026f, 0.021f }, 0.0092f),
            Straight("pinkie", 0.0295f, 0.087f, -4.5f, new[] { 0.033f, 0.021f, 0.019f }, 0.0082f),
        };
    }

    /// <summary>The curl of each finger joint at rest, in degrees.</summary>
    public const float RestCurl = 7f;
}
