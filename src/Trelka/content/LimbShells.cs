using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// Upper arms, forearms, thighs and shins: a smooth turned segment and, at its top, the ball of
/// the joint it turns about (shoulder, elbow, hip, knee). A ball centred on the pivot looks the
/// same however the segment turns, which is what keeps the joints of a posed figure clean.
/// Profiles are given as fractions of the segment's length and radii at girth 1.
/// </summary>
internal static class LimbShells
{
    private const int Segments = 28;
    private const int BallSegments = 24;
    private const int BallRows = 16;
    private const float Step = 0.024f;
    private const float InflateShare = 0.16f;
    private const float BallInflateShare = 0.06f;

    private static readonly Station[] UpperArm =
    {
        new(0.04f, 0.044f, 0.043f),
        new(0.30f, 0.046f, 0.043f, -0.003f),
        new(0.62f, 0.041f, 0.038f, -0.001f),
        new(0.90f, 0.034f, 0.033f),
        new(0.97f, 0.032f, 0.031f),
    };

    private static readonly Station[] ForeArm =
    {
        new(0.04f, 0.036f, 0.035f),
        new(0.20f, 0.041f, 0.038f, -0.002f),
        new(0.55f, 0.035f, 0.031f),
        new(0.88f, 0.029f, 0.022f),
        new(0.96f, 0.028f, 0.021f),
    };

    private static readonly Station[] Thigh =
    {
        new(0.00f, 0.079f, 0.080f),
        new(0.12f, 0.083f, 0.081f, 0.004f),
        new(0.40f, 0.074f, 0.069f, 0.006f),
        new(0.75f, 0.060f, 0.057f, 0.002f),
        new(0.96f, 0.052f, 0.050f),
    };

    /// <summary>The calf sits behind the shin bone: toward −x on the right leg, whose +x is the front.</summary>
    private static readonly Station[] Shin =
    {
        new(0.03f, 0.050f, 0.049f),
        new(0.22f, 0.055f, 0.054f, -0.008f),
        new(0.50f, 0.045f, 0.043f, -0.004f),
        new(0.82f, 0.035f, 0.034f),
        new(0.96f, 0.032f, 0.031f),
    };

    public static SceneObject UpperArmPiece(RestSkeleton sk, string side, Material material) =>
        TwistedSegment(sk, side, "upperArm", "foreArm", side == "l" ? DuvirerPart.BodyPart.upperArmL : DuvirerPart.BodyPart.upperArmR,
            sk.proportions.upperArmLength, UpperArm, 0.05f, 0.035f, 0.022f, 0.25f, 0.85f, material, GroundContacts.Around);

    public static SceneObject ForeArmPiece(RestSkeleton sk, string side, Material material) =>
        TwistedSegment(sk, side, "foreArm", "hand", side == "l" ? DuvirerPart.BodyPart.foreArmL : DuvirerPart.BodyPart.foreArmR,
            sk.proportions.foreArmLength, ForeArm, 0.037f, 0.02f, 0.016f, 0.2f, 0.92f, material, GroundContacts.Around);

    public static SceneObject UpperLegPiece(RestSkeleton sk, string side, Material material) =>
        TwistedSegment(sk, side, "upperLeg", "shin", side == "l" ? DuvirerPart.BodyPart.upperLegL : DuvirerPart.BodyPart.upperLegR,
            sk.proportions.thighLength, Thigh, 0.07f, 0.04f, 0.035f, 0.2f, 0.85f, material,
            // Sitting on the floor, the back of the thigh meets it; lying down, its front or side.
            new[] { -30f, 0f, 30f }.Select(pitch => GroundContacts.Turned(-Vector3.UnitZ, Vector3.UnitX, pitch)).Concat(GroundContacts.Around).ToArray());

    /// <summary>
    /// A limb segment with a twist joint: C, then its twist joint "mid", then the attachment of the
    /// next segment below the twist joint; the mesh is skinned to C and the twist joint.
    /// </summary>
    private static SceneObject TwistedSegment(RestSkeleton sk, string side, string part, string next, DuvirerPart.BodyPart bodyPart,
        float length, Station[] profile, float ballRadius, float startCap, float endCap, float twistFrom, float twistTo,
        Material material, Vector3[]? touchDirections = null)
    {
        var p = sk.proportions;
        var b = new ShellBuilder(sk, part, side, bodyPart);
        var mid = b.Joint(b.Sided("jnt.shell." + part + ".mid"), b.Sided(part + ".mid"), b.C);
        b.Joint(b.Sided("jnt.shell.att_" + next), b.Sided(next), mid);
        b.SkinTo(b.C, mid);
        b.CollideAs(Segment(b, sk[part + ".r"], length, profile, p.limbGirth, ballRadius, startCap, endCap, twistFrom, twistTo, material, mesh =>
        {
            var touch = new GroundContacts(b, mesh, part);
            foreach (var direction in touchDirections ?? Array.Empty<Vector3>())
                touch.Add(direction, GroundContacts.Any, b.C);
        }));
        return b.container;
    }

    public static SceneObject ShinPiece(RestSkeleton sk, string side, Material material)
    {
        var p = sk.proportions;
        var b = new ShellBuilder(sk, "shin", side, side == "l" ? DuvirerPart.BodyPart.shinL : DuvirerPart.BodyPart.shinR);
        b.Joint(b.Sided("jnt.shell.att_foot"), b.Sided("foot"), b.C);
        b.SkinTo(b.C);
        b.CollideAs(Segment(b, sk["shin.r"], p.shinLength, Shin, p.limbGirth, 0.052f, 0.02f, 0.02f, 2f, 2f, material, mesh =>
        {
            // Kneeling, the knee and the shin's front meet the floor; sitting, the calf.
            var touch = new GroundContacts(b, mesh, "shin");
            foreach (var pitch in new[] { -60f, -30f, 0f, 30f, 60f })
                touch.Add(GroundContacts.Turned(Vector3.UnitZ, Vector3.UnitX, pitch), GroundContacts.Any, b.C);
            foreach (var yaw in new[] { -35f, 35f })
                touch.Add(GroundContacts.Turned(Vector3.UnitZ, Vector3.UnitY, yaw), GroundContacts.Any, b.C);
            foreach (var pitch in new[] { -30f, 0f, 30f })
                touch.Add(GroundContacts.Turned(-Vector3.UnitZ, Vector3.UnitX, pitch), GroundContacts.Any, b.C);
            touch.AddEach(GroundContacts.Around, GroundContacts.Any, b.C);
        }));
        return b.container;
    }

    /// <summary>
    /// The ball at the joint and the turned segment below it, laid out on the right side's bone.
    /// With a twist joint (bone 1) the segment hands over to it between the two fractions of its
    /// length, so a twist winds the wood smoothly instead of breaking it; a fraction above 1 means
    /// no twist joint.
    /// </summary>
    private static Mesh Segment(ShellBuilder b, BonePose bone, float length, Station[] profile, float girth,
        float ballRadius, float startCap, float endCap, float twistFrom, float twistTo, Material material,
        Action<MeshBuilder>? contacts = null)
    {
        var mesh = new MeshBuilder();
        var ball = Profiles.Sphere(bone.position, bone.y, ballRadius * girth, BallRows, BallInflateShare);
        mesh.AddTube(ball, bone.y, bone.x, BallSegments, _ => Skin.Single(0), Skin.Grain(b.Key, 0), flatGrain: true);

        var stations = profile.Select(s => s.Scaled(length, girth)).ToArray();
        var rings = Profiles.Smooth(bone.position, bone.y, bone.x, stations, startCap * girth, endCap * girth, Step, 2f, InflateShare);
        BoneWeight Weight(Vector3 q) => twistFrom > 1f
            ? Skin.Single(0)
            : Skin.Blend(0, 1, Mathx.SmoothRamp(twistFrom * length, twistTo * length, Skin.Along(q, bone)));
        mesh.AddTube(rings, bone.y, bone.x, Segments, Weight, Skin.Grain(b.Key, 1));
        contacts?.Invoke(mesh);
        return b.Finish(mesh, material);
    }
}
