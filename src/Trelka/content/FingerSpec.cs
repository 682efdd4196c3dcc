using System.Numerics;

namespace Trelka.Content;

/// <summary>
/// One finger of the right hand in the hand's own frame at hand scale 1: where its first joint
/// sits, its rest rotation relative to the hand, and the length and radius of its three segments.
/// </summary>
internal sealed record FingerSpec(string name, Vector3 root, Quaternion rotation, float[] lengths, float[] radii)
{
    /// <summary>Thumb first (the record writer walks the hand in this order), then index to pinkie.</summary>
    public static IReadOnlyList<FingerSpec> Right { get; } = Build();

    private static FingerSpec[] Build()
    {
        // Right hand frame: +y toward the fingertips, +x toward the back (the pinkie side), +z out
        // of the palm. A positive turn about z fans a finger toward the thumb.
        static FingerSpec Straight(string name, float x, float y, float splayDegrees, float[] lengths, float radius) =>
            new(name, new Vector3(x, y, 0f), Engine.Quat.AngleAxis(splayDegrees, Vector3.UnitZ), lengths,
                new[] { radius, radius * 0.94f, radius * 0.86f });

        // The thumb leaves the heel of the palm toward the front and the palm side; it flexes about
        // the hand's x tilted to stay square to it, so a +x bend folds it over the palm too.
        var thumbDir = Vector3.Normalize(new Vector3(-0.58f, 0.76f, 0.30f));
        var thumbX = Vector3.Normalize(Vector3.UnitX - thumbDir * Vector3.Dot(Vector3.UnitX, thumbDir));
        var thumb = new FingerSpec("thumb", new Vector3(-0.024f, 0.026f, 0.008f), Frames.FromAxes(thumbX, thumbDir),
            new[] { 0.040f, 0.031f, 0.027f }, new[] { 0.0118f, 0.0108f, 0.0098f });

        return new[]
        {
            thumb,
            Straight("index", -0.0285f, 0.093f, 4f, new[] { 0.041f, 0.025f, 0.021f }, 0.0089f),
            Straight("mid", -0.0095f, 0.097f, 1f, new[] { 0.045f, 0.028f, 0.022f }, 0.0092f),
            Straight("ring", 0.0095f, 0.094f, -2f, new[] { 0.042f, 0.026f, 0.021f }, 0.0087f),
            Straight("pinkie", 0.0275f, 0.087f, -5.5f, new[] { 0.033f, 0.021f, 0.019f }, 0.0078f),
        };
    }
}
