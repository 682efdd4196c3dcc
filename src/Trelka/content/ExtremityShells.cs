using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// Hands and feet. A hand is the wrist ball, a rounded palm and five fingers of three segments
/// each (the thumb's first segment is its long bone in the palm's heel); the weights cross every
/// finger joint half and half, so a bent finger keeps its skin closed. A foot is the ankle ball, a
/// sole that stands on heel and ball over a raised arch, and a toe block on the toes, a joint the
/// user curls (an extra part) below the ball joint that lays them flat on the floor.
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
        // The palm: the wrist ball, then a block that widens from the heel of the hand to the
        // knuckles and thickens through the middle, its back gently domed (toward −z) and its
        // knuckle line rounded over. It moves with the hand alone, so its own surface is the
        // hand's collider; the fingers each take a capsule on their joints and bend with them.
        var palm = new MeshBuilder();
        palm.AddTube(Profiles.Sphere(wrist.position, wrist.y, 0.026f * p.limbGirth, 12), wrist.y, wrist.x, 16,
            _ => Skin.Single(0), Skin.Grain(b.Key, 0), flatGrain: true);
        var palmStations = new[]
        {
            new Station(0.010f, 0.031f, 0.016f, 0.001f),
            new Station(0.035f, 0.039f, 0.0205f, 0.000f, -0.0015f),
            new Station(0.062f, 0.0425f, 0.0195f, 0.000f, -0.002f),
            new Station(0.084f, 0.0425f, 0.0165f, 0.0005f, -0.0025f),
            new Station(0.094f, 0.040f, 0.0135f, 0.001f, -0.003f),
        }.Select(s => s.Scaled(hs, hs)).ToArray();
        palm.AddTube(Profiles.Smooth(wrist.position, wrist.y, wrist.x, palmStations, 0.012f * hs, 0.010f * hs, 0.012f * hs, 2.7f, 0f, 5),
            wrist.y, wrist.x, 28, _ => Skin.Single(0), Skin.Grain(b.Key, 1));
        var mesh = palm.Copy();

        int tube = 2;
        for (int fi = 0; fi < FingerLayout.Right.Count; fi++)
        {
            var f = FingerLayout.Right[fi];
            bool thumb = fi == 0;
            for (int s = 0; s < 3; s++)
            {
                var joint = sk[$"{f.name}{Suffix(s)}.r"];
                var length = f.lengths[s] * hs;
                var r = f.radii[s] * hs * FingerGirth;
                var next = s < 2 ? f.radii[s + 1] * hs * FingerGirth : 0.95f * r;
                int self = 1 + fi * 3 + s;
                int parent = s == 0 ? 0 : self - 1;
                bool last = s == 2;
                // Each segment swells at its knuckle, waists, and tapers to the next knuckle; the
                // thumb's first bone is the fleshy pad at the heel of the palm. Fingers are a
                // little flatter than round, the tips rounded off.
                var flat = thumb && s == 0 ? 0.78f : 0.86f;
                var stations = thumb && s == 0
                    ? new[] { new Station(0f, 1.05f * r, flat * r), new Station(0.45f * length, 1.2f * r, flat * 1.15f * r, 0f, 0.15f * r), new Station(length, 0.95f * r, flat * r) }
                    : new[]
                    {
                        new Station(0f, 1.06f * r, flat * 1.04f * r),
                        new Station(0.35f * length, 0.9f * r, flat * 0.9f * r),
                        new Station(last ? 0.75f * length : length, (last ? 0.92f : 1.02f) * next, flat * (last ? 0.9f : 1.0f) * next),
                    };
                var rings = Profiles.Smooth(joint.position, joint.y, joint.x, stations, 0.6f * r, (last ? 0.25f * length + 0.3f * next : 0.75f * next), 0.006f * hs, 2.2f, 0f, last ? 5 : 3);
                BoneWeight Weight(Vector3 q)
                {
                    var t = Skin.Along(q, joint);
                    var fromParent = Mathx.SmoothRamp(-0.6f * r, 0.6f * r, t);
                    if (fromParent < 1f)
                        return Skin.Blend(parent, self, fromParent);
                    return last ? Skin.Single(self) : Skin.Blend(self, self + 1, Mathx.SmoothRamp(length - 0.6f * r, length + 0.6f * r, t));
                }
                mesh.AddTube(rings, joint.y, joint.x, 12, Weight, Skin.Grain(b.Key, tube++));
            }
        }
        AddHandContacts(b, mesh);
        b.Finish(mesh, material);
        b.CollideAs(b.Local(palm, "collider.hand." + side));

        for (int fi = 0; fi < FingerLayout.Right.Count; fi++)
        {
            var f = FingerLayout.Right[fi];
            for (int s = 0; s < 3; s++)
            {
                var joint = FingerJoint(b, f.name, s);
                var length = f.lengths[s] * hs;
                var r = f.radii[s] * hs * FingerGirth * (fi == 0 && s == 0 ? 1.1f : 1f);
                var c = joint.gameObject.AddComponent<CapsuleCollider>();
                c.direction = 1;
                c.radius = r;
                c.height = MathF.Max(length + 0.6f * r, 2f * r);
                c.center = new Vector3(0f, 0.5f * length, 0f);
            }
        }
        return b.container;
    }

    /// <summary>
    /// Where a hand meets the floor: the palm's faces and edges, and each fingertip's end, pad and
    /// back, the fingertips' on their own joints so they bend with them.
    /// </summary>
    private static void AddHandContacts(ShellBuilder b, MeshBuilder worldMesh)
    {
        var rest = b.frame;
        var touch = new GroundContacts(b, worldMesh, "palm");
        foreach (var local in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitY })
            touch.Add(Vector3.Transform(local, rest.rotation), w => w.boneIndex0 == 0 && w.weight0 >= 0.99f, b.C);
        var tips = new GroundContacts(b, worldMesh, "fingerEnd");
        for (int fi = 0; fi < FingerLayout.Right.Count; fi++)
        {
            var name = FingerLayout.Right[fi].name;
            int bone = 1 + fi * 3 + 2;
            var joint = FingerJoint(b, name, 2);
            var along = b.Skeleton[$"{name}.002.r"];
            foreach (var local in new[] { Vector3.UnitY, Vector3.UnitY + Vector3.UnitZ, Vector3.UnitY - Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitZ })
                tips.Add(Vector3.Transform(local, along.rotation), w => w.boneIndex0 == bone && w.weight0 >= 0.99f, joint);
        }
    }

    /// <summary>Fingers a little fuller than their layout's radii, so they read as wood at normal zoom.</summary>
    private const float FingerGirth = 1.1f;

    /// <summary>The radius of the toes' tap target for a foot of scale 1: the toe block's half width, a little less.</summary>
    public const float ToesReach = 0.04f;

    private static Transform FingerJoint(ShellBuilder b, string finger, int segment) =>
        b.C.GetComponentsInChildren<Transform>(true).First(t => t.name == b.Sided("jnt.shell." + finger + Suffix(segment)));

    public static SceneObject Foot(RestSkeleton sk, string side, Material material)
    {
        var p = sk.proportions;
        var fs = p.footScale;
        var b = new ShellBuilder(sk, "foot", side, side == "l" ? DuvirerPart.BodyPart.footL : DuvirerPart.BodyPart.footR);
        var ball = b.Joint(b.Sided("jnt.shell.ball"), b.Sided("ball"), b.C);
        // The toes hinge at the ball of the foot, turned as the ball joint is: a turn about their
        // own z (the foot's side) curls them up or down.
        var toeHinge = sk["ball.r"].position;
        var curl = b.PointAt(b.Sided("toes"), toeHinge, ball);
        b.SkinTo(b.C, ball, curl);

        var ankle = sk["foot.r"];
        var mesh = new MeshBuilder();
        mesh.AddTube(Profiles.Sphere(ankle.position, sk["shin.r"].y, 0.035f * p.limbGirth, 14), sk["shin.r"].y, sk["shin.r"].x, 20,
            _ => Skin.Single(0), Skin.Grain(b.Key, 0), flatGrain: true);

        // The foot runs forward from the ankle along the ground. Its z axis (across × forward)
        // points down, so a station's offset along it of −(h + lift) with half-height h puts its
        // lowest point lift above y = 0: the heel and the ball stand on the floor, the arch between
        // them clears it, and the instep rises high behind the toes, narrowing at the waist of the
        // foot on the inner side (an outward shift).
        var sole = new Vector3(ankle.position.X, 0f, ankle.position.Z);
        var toeBreak = sk["ball.r"].position.Z - ankle.position.Z;
        // The toe block follows the toes, with a short seam across the ball of the foot.
        BoneWeight Weight(Vector3 q) => Skin.Blend(0, 2, Mathx.SmoothRamp(toeBreak - 0.012f * fs, toeBreak + 0.012f * fs, q.Z - ankle.position.Z));
        static Station Block(float t, float halfWidth, float halfHeight, float outward = 0f, float lift = 0f) =>
            new(t, halfWidth, halfHeight, outward, -halfHeight - lift);

        var foot = new[]
        {
            Block(-0.042f, 0.026f, 0.032f, 0.001f),
            Block(-0.018f, 0.031f, 0.047f, 0.002f),
            Block(0.020f, 0.034f, 0.047f, 0.005f, 0.006f),
            Block(0.062f, 0.040f, 0.036f, 0.006f, 0.005f),
            Block(0.102f, 0.047f, 0.025f, 0.003f),
            Block(0.128f, 0.048f, 0.021f, 0.002f),
        }.Select(s => s.Scaled(fs, fs)).ToArray();
        mesh.AddTube(Profiles.Smooth(sole, Vector3.UnitZ, Vector3.UnitX, foot, 0.020f * fs, 0.010f * fs, 0.012f * fs, 2.6f, 0f, 7),
            Vector3.UnitZ, Vector3.UnitX, 28, Weight, Skin.Grain(b.Key, 1));

        // The toes: one block rounded at the front and a little lower than the ball behind it,
        // its outer side sloping back as the smaller toes do.
        var toes = new[]
        {
            Block(0.142f, 0.046f, 0.019f, 0.002f),
            Block(0.170f, 0.043f, 0.017f, 0.000f),
            Block(0.192f, 0.036f, 0.015f, -0.004f),
        }.Select(s => s.Scaled(fs, fs)).ToArray();
        mesh.AddTube(Profiles.Smooth(sole, Vector3.UnitZ, Vector3.UnitX, toes, 0.008f * fs, (RestSkeleton.ToeTipReach - 0.192f) * fs, 0.012f * fs, 2.4f, 0f, 6),
            Vector3.UnitZ, Vector3.UnitX, 24, Weight, Skin.Grain(b.Key, 2));
        AddSoleContacts(b, curl, mesh);
        // The foot's collider is its rest surface; the toes are picked through their own sphere,
        // which is on only while the foot is selected.
        var surface = b.Finish(mesh, material);
        b.CollideAs(surface);
        var toesMiddle = new Vector3(toeHinge.X, 0.017f * fs, ankle.position.Z + 0.172f * fs);
        ExtraParts.Make(curl, b.LocalPoint(curl, toesMiddle), ToesReach * fs, b.container.GetComponentInChildren<SkinnedMeshRenderer>()!);

        return b.container;
    }

    /// <summary>
    /// Points on the underside that grounding stands the foot on: the heel and ball contacts the
    /// toe bend tests, and the spots that meet the floor with the foot tipped forward, back or to a
    /// side, 22.5 degrees apart (the toes' under the toes joint, so they bend and curl with them).
    /// </summary>
    private static void AddSoleContacts(ShellBuilder b, Transform toes, MeshBuilder worldMesh)
    {
        static bool OnFoot(BoneWeight w) => w.boneIndex0 == 0 && w.weight0 >= 0.5f;
        static bool OnToes(BoneWeight w) => !OnFoot(w);
        b.PointAt(b.Sided("shell.heelPoint"), worldMesh.Support(GroundContacts.Tilted(-20f, 0f), OnFoot), b.C);
        b.PointAt(b.Sided("shell.ballPoint"), worldMesh.Support(GroundContacts.Tilted(8f, 0f), OnFoot), b.C);
        var sole = new GroundContacts(b, worldMesh, "sole");
        foreach (var roll in new[] { 0f, -35f, 35f })
            for (float pitch = -90f; pitch <= 90f; pitch += 22.5f)
            {
                sole.Add(GroundContacts.Tilted(pitch, roll), OnFoot, b.C);
                // The toes meet the floor only with the foot tipped forward or to a side.
                if (pitch >= 0f)
                    sole.Add(GroundContacts.Tilted(pitch, roll), OnToes, toes);
            }
        // Lying face down, the top of the foot and of the toes.
        for (float pitch = 112.5f; pitch <= 180f; pitch += 22.5f)
        {
            sole.Add(GroundContacts.Tilted(pitch, 0f), OnFoot, b.C);
            sole.Add(GroundContacts.Tilted(pitch, 0f), OnToes, toes);
        }
    }

    private static string Suffix(int segment) => segment == 0 ? "" : "." + segment.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
}
