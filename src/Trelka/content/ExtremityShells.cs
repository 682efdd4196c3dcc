using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// Hands and feet. A hand is the wrist ball, a rounded palm and five fingers of three segments
/// each (the thumb's first segment is its long bone in the palm's heel); the weights cross every
/// finger joint half and half, so a bent finger keeps its skin closed. A foot is the ankle ball, a
/// flat-soled block from heel to ball and a toe block that follows the ball joint.
/// </summary>
internal static class ExtremityShells
{
    public static SceneObject Hand(RestSkeleton sk, string side, Material material)
    {
        var p = sk.proportions;
        var hs = p.handScale;
        var b = new ShellBuilder(sk, "hand", side, side == "l" ? DuvirerPart.BodyPart.handL : DuvirerPart.BodyPart.handR);
        var skinBones = new List<Transform> { b.C };
        foreach (var f in FingerLayout.Right)
        {
            var j0 = b.Joint(b.Sided("jnt.shell." + f.name), b.Sided(f.name), b.C);
            var j1 = b.Joint(b.Sided("jnt.shell." + f.name + ".001"), b.Sided(f.name + ".001"), j0);
            var j2 = b.Joint(b.Sided("jnt.shell." + f.name + ".002"), b.Sided(f.name + ".002"), j1);
            skinBones.AddRange(new[] { j0, j1, j2 });
        }
        b.SkinTo(skinBones.ToArray());

        var wrist = sk["hand.r"];
        var mesh = new MeshBuilder();
        mesh.AddTube(Profiles.Sphere(wrist.position, wrist.y, 0.026f * p.limbGirth, 12), wrist.y, wrist.x, 16,
            _ => Skin.Single(0), Skin.Grain(b.Key, 0), flatGrain: true);

        var palm = new[]
        {
            new Station(0.012f, 0.034f, 0.015f),
            new Station(0.040f, 0.041f, 0.0165f),
            new Station(0.075f, 0.0425f, 0.015f),
            new Station(0.088f, 0.0415f, 0.014f),
        }.Select(s => s.Scaled(hs, hs)).ToArray();
        mesh.AddTube(Profiles.Smooth(wrist.position, wrist.y, wrist.x, palm, 0.012f * hs, 0.012f * hs, 0.02f * hs, 3.2f, 0f, 4),
            wrist.y, wrist.x, 24, _ => Skin.Single(0), Skin.Grain(b.Key, 1));

        int tube = 2;
        for (int fi = 0; fi < FingerLayout.Right.Count; fi++)
        {
            var f = FingerLayout.Right[fi];
            for (int s = 0; s < 3; s++)
            {
                var joint = sk[$"{f.name}{Suffix(s)}.r"];
                var length = f.lengths[s] * hs;
                var r = f.radii[s] * hs;
                int self = 1 + fi * 3 + s;
                int parent = s == 0 ? 0 : self - 1;
                bool last = s == 2;
                var stations = new[] { new Station(0f, r, r * 0.92f), new Station(length, r * 0.94f, r * 0.86f) };
                var rings = Profiles.Smooth(joint.position, joint.y, joint.x, stations, 0.6f * r, (last ? 1f : 0.75f) * r, 0.02f * hs, 2f, 0f, 3);
                BoneWeight Weight(Vector3 q)
                {
                    var t = Skin.Along(q, joint);
                    var fromParent = Skin.SmoothStep(-0.6f * r, 0.6f * r, t);
                    if (fromParent < 1f)
                        return Skin.Blend(parent, self, fromParent);
                    return last ? Skin.Single(self) : Skin.Blend(self, self + 1, Skin.SmoothStep(length - 0.6f * r, length + 0.6f * r, t));
                }
                mesh.AddTube(rings, joint.y, joint.x, 10, Weight, Skin.Grain(b.Key, tube++));
            }
        }
        b.Finish(mesh, material);

        var bounds = mesh.PointBounds();
        var box = b.container.AddComponent<BoxCollider>();
        box.center = bounds.center;
        box.size = bounds.size;
        return b.container;
    }

    public static SceneObject Foot(RestSkeleton sk, string side, Material material)
    {
        var p = sk.proportions;
        var fs = p.footScale;
        var b = new ShellBuilder(sk, "foot", side, side == "l" ? DuvirerPart.BodyPart.footL : DuvirerPart.BodyPart.footR);
        var ball = b.Joint(b.Sided("jnt.shell.ball"), b.Sided("ball"), b.C);
        b.Point(b.Sided("heelPoint"), b.Sided("heelPoint"), b.C);
        b.Point(b.Sided("ballPoint"), b.Sided("ballPoint"), b.C);
        b.SkinTo(b.C, ball);

        var ankle = sk["foot.r"];
        var mesh = new MeshBuilder();
        mesh.AddTube(Profiles.Sphere(ankle.position, sk["shin.r"].y, 0.035f * p.limbGirth, 14), sk["shin.r"].y, sk["shin.r"].x, 20,
            _ => Skin.Single(0), Skin.Grain(b.Key, 0), flatGrain: true);

        // Blocks run forward from the ankle along the ground. Their z axis (across × forward) points
        // down, so a ring's offset along it of −h with half-height h puts its lowest point on y = 0.
        var sole = new Vector3(ankle.position.X, 0f, ankle.position.Z);
        BoneWeight Weight(Vector3 q) => Skin.Blend(0, 1, Skin.SmoothStep(0.115f * fs, 0.14f * fs, q.Z - ankle.position.Z));
        static Station Block(float t, float halfWidth, float halfHeight, float outward = 0f) =>
            new(t, halfWidth, halfHeight, outward, -halfHeight);

        var foot = new[]
        {
            Block(-0.045f, 0.030f, 0.030f),
            Block(-0.015f, 0.034f, 0.042f),
            Block(0.030f, 0.040f, 0.037f, 0.002f),
            Block(0.080f, 0.045f, 0.030f, 0.004f),
            Block(0.120f, 0.047f, 0.025f, 0.004f),
        }.Select(s => s.Scaled(fs, fs)).ToArray();
        mesh.AddTube(Profiles.Smooth(sole, Vector3.UnitZ, Vector3.UnitX, foot, 0.017f * fs, 0.012f * fs, 0.02f * fs, 3f, 0f),
            Vector3.UnitZ, Vector3.UnitX, 24, Weight, Skin.Grain(b.Key, 1));

        var toes = new[]
        {
            Block(0.140f, 0.046f, 0.021f, 0.004f),
            Block(0.185f, 0.042f, 0.018f, 0.002f),
        }.Select(s => s.Scaled(fs, fs)).ToArray();
        mesh.AddTube(Profiles.Smooth(sole, Vector3.UnitZ, Vector3.UnitX, toes, 0.014f * fs, (RestSkeleton.ToeTipReach - 0.185f) * fs, 0.02f * fs, 3f, 0f),
            Vector3.UnitZ, Vector3.UnitX, 24, Weight, Skin.Grain(b.Key, 2));
        b.Finish(mesh, material);

        var bounds = mesh.PointBounds();
        var box = b.container.AddComponent<BoxCollider>();
        box.center = bounds.center;
        box.size = bounds.size;
        return b.container;
    }

    private static string Suffix(int segment) => segment == 0 ? "" : "." + segment.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
}
