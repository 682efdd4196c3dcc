using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The middle pieces: pelvis, abdomen, rib cage (with the clavicle, neck and head joints) and the
/// head. Shapes are authored at Adam's size and scaled by the archetype's torso width and depth,
/// its torso heights and its girth, so the three archetypes read as one family of carvings.
/// </summary>
internal static class TorsoShells
{
    private const int TorsoSegments = 36;
    private const float Step = 0.02f;

    public static SceneObject Hip(RestSkeleton sk, Material material)
    {
        var p = sk.proportions;
        var b = new ShellBuilder(sk, "hip", "", DuvirerPart.BodyPart.hip);
        b.Joint("jnt.shell.att_abs", "abs", b.C);
        b.Joint("jnt.shell.att_upperLeg.l", "upperLeg.l", b.C);
        b.Joint("jnt.shell.att_upperLeg.r", "upperLeg.r", b.C);
        b.SkinTo(b.C);

        var h = p.pelvisToHipJoint / 0.06f;
        var stations = new[]
        {
            new Station(-0.075f * h, 0.128f * p.torsoWidth, 0.088f * p.torsoDepth, 0f, -0.004f * p.torsoDepth),
            new Station(-0.035f * h, 0.146f * p.torsoWidth, 0.097f * p.torsoDepth, 0f, -0.008f * p.torsoDepth),
            new Station(0.015f * h, 0.150f * p.torsoWidth, 0.098f * p.torsoDepth, 0f, -0.004f * p.torsoDepth),
            new Station(0.055f * h, 0.138f * p.torsoWidth, 0.092f * p.torsoDepth),
        };
        var mesh = new MeshBuilder();
        var rings = Profiles.Smooth(b.frame.position, Vector3.UnitY, Vector3.UnitX, stations, 0.05f * h, 0.03f, Step, 2.6f, 0.08f);
        mesh.AddTube(rings, Vector3.UnitY, Vector3.UnitX, TorsoSegments, _ => Skin.Single(0), Skin.Grain(b.Key, 0));
        // Sitting, the seat meets the floor: straight down, leaning back, and to either side.
        var seat = new GroundContacts(b, mesh, "seat");
        foreach (var pitch in new[] { 0f, -30f, -60f, -90f })
            seat.Add(GroundContacts.Tilted(pitch, 0f), GroundContacts.Any, b.C);
        foreach (var roll in new[] { -35f, 35f })
            seat.Add(GroundContacts.Tilted(-30f, roll), GroundContacts.Any, b.C);
        // Lying down, the front, the back and the sides.
        seat.AddEach(GroundContacts.Around, GroundContacts.Any, b.C);
        b.CollideAs(b.Finish(mesh, material));
        return b.container;
    }

    public static SceneObject Abs(RestSkeleton sk, Material material)
    {
        var p = sk.proportions;
        var b = new ShellBuilder(sk, "abs", "", DuvirerPart.BodyPart.abs);
        b.Joint("jnt.shell.att_chest", "chest", b.C);
        b.SkinTo(b.C);

        var h = p.chestOffset / 0.12f;
        var stations = new[]
        {
            new Station(-0.015f * h, 0.128f * p.torsoWidth, 0.090f * p.torsoDepth),
            new Station(0.040f * h, 0.117f * p.torsoWidth, 0.086f * p.torsoDepth, 0f, 0.003f * p.torsoDepth),
            new Station(0.090f * h, 0.127f * p.torsoWidth, 0.091f * p.torsoDepth),
        };
        var mesh = new MeshBuilder();
        var rings = Profiles.Smooth(b.frame.position, Vector3.UnitY, Vector3.UnitX, stations, 0.03f * h, 0.03f * h, Step, 2.3f, 0.1f);
        mesh.AddTube(rings, Vector3.UnitY, Vector3.UnitX, TorsoSegments, _ => Skin.Single(0), Skin.Grain(b.Key, 0));
        new GroundContacts(b, mesh, "abs").AddEach(GroundContacts.Around, GroundContacts.Any, b.C);
        b.CollideAs(b.Finish(mesh, material));
        return b.container;
    }

    public static SceneObject Chest(RestSkeleton sk, Material material)
    {
        var p = sk.proportions;
        var g = p.limbGirth;
        var b = new ShellBuilder(sk, "chest", "", DuvirerPart.BodyPart.chest);
        var clavicleL = b.Joint("jnt.shell.clavicle.l", "clavicle.l", b.C);
        var clavicleR = b.Joint("jnt.shell.clavicle.r", "clavicle.r", b.C);
        var neck = b.Joint("jnt.shell.neck", "neck", b.C);
        var head = b.Joint("jnt.shell.head", "head", b.C);
        b.Joint("jnt.shell.att_upperArm.l", "upperArm.l", b.C);
        b.Joint("jnt.shell.att_upperArm.r", "upperArm.r", b.C);
        b.AddShellPart(clavicleL.gameObject, DuvirerPart.BodyPart.clavicleL);
        b.AddShellPart(clavicleR.gameObject, DuvirerPart.BodyPart.clavicleR);
        b.AddShellPart(neck.gameObject, DuvirerPart.BodyPart.neck);
        // The head joint is marked but takes no collider: a head part without one is how the
        // armature tells this joint from the head piece when it pairs bones with pieces.
        b.AddShellPart(head.gameObject, DuvirerPart.BodyPart.head);
        b.SkinTo(b.C, clavicleL, clavicleR, neck);

        var h = p.shoulderHeight / 0.23f;
        var w = p.torsoWidth;
        var d = p.torsoDepth;
        var stations = new[]
        {
            new Station(-0.010f * h, 0.128f * w, 0.090f * d),
            new Station(0.050f * h, 0.143f * w, 0.100f * d, 0f, 0.004f * d),
            new Station(0.120f * h, 0.155f * w, 0.106f * d, 0f, 0.008f * d),
            new Station(0.185f * h, 0.156f * w, 0.100f * d, 0f, 0.006f * d),
            new Station(0.230f * h, 0.148f * w, 0.085f * d),
        };
        var chestPose = b.frame;
        var mesh = new MeshBuilder();
        var rings = Profiles.Smooth(chestPose.position, Vector3.UnitY, Vector3.UnitX, stations, 0.03f * h, 0.05f * h, Step, 2.5f, 0.08f);
        mesh.AddTube(rings, Vector3.UnitY, Vector3.UnitX, TorsoSegments, ChestWeight, Skin.Grain(b.Key, 0));

        // The shoulders follow the clavicles: the outer top of the rib cage belongs to them.
        BoneWeight ChestWeight(Vector3 q)
        {
            var up = q.Y - chestPose.position.Y;
            var share = Mathx.SmoothRamp(0.085f * w, 0.14f * w, MathF.Abs(q.X)) * Mathx.SmoothRamp(0.13f * h, 0.2f * h, up);
            return Skin.Blend(0, q.X < 0f ? 1 : 2, share);
        }

        var neckPose = sk["neck"];
        var neckTop = sk["head"].position.Y - neckPose.position.Y;
        // The neck rises from a broad base that slopes into the top of the rib cage (it stays
        // with the chest), narrows to its waist, and meets the skull a little forward of its
        // root, where the head's weight sits, widening again under the jaw.
        var neckStations = new[]
        {
            new Station(0f, 0.095f * w, 0.070f * d, 0f, -0.004f * d),
            new Station(0.052f, 0.063f * g, 0.056f * g, 0f, -0.002f * g),
            new Station(0.04f + neckTop * 0.35f, 0.053f * g, 0.053f * g),
            new Station(0.04f + neckTop * 0.8f, 0.052f * g, 0.054f * g, 0f, 0.004f * g),
            new Station(0.04f + neckTop + 0.03f, 0.050f * g, 0.056f * g, 0f, 0.009f * g),
        };
        var neckStart = neckPose.position - new Vector3(0f, 0.04f, 0f);
        var neckRings = Profiles.Smooth(neckStart, Vector3.UnitY, Vector3.UnitX, neckStations, 0.02f, 0.02f, 0.012f, 2f, 0.05f);
        mesh.AddTube(neckRings, Vector3.UnitY, Vector3.UnitX, 24,
            q => Skin.Blend(0, 3, Mathx.SmoothRamp(neckPose.position.Y - 0.03f, neckPose.position.Y + 0.01f, q.Y)), Skin.Grain(b.Key, 1));
        var torso = new GroundContacts(b, mesh, "chest");
        torso.AddEach(GroundContacts.Around, GroundContacts.OnOwnJoint, b.C);
        torso.AddEach(GroundContacts.Between, GroundContacts.OnOwnJoint, b.C);
        b.CollideAs(b.Finish(mesh, material));

        // The clavicle and neck joints take no collider: a tap there would select a bone that no
        // piece of its own draws. The shoulder is grabbed at its ball (the upper arm's piece) and
        // the clavicles turn after it; the head is grabbed at the head.
        return b.container;
    }

    /// <summary>
    /// The clavicle's own piece, which the records name for every figure (after the base
    /// armature's archetype, as the clavicle entries come from the base bones). What shows of a
    /// clavicle is the top corner of the rib cage, which the chest's clavicle joints turn toward
    /// the shoulder; so this piece carries no carving and no collider, only the part that tells
    /// the assembly where the clavicle's piece goes. Its name says no "cont": the records list the
    /// clavicles by their base bones already.
    /// </summary>
    public static SceneObject Clavicle(RestSkeleton sk, string side) =>
        new ShellBuilder(sk, "clavicle", side, side == "l" ? DuvirerPart.BodyPart.clavicleL : DuvirerPart.BodyPart.clavicleR,
            containerName: "piece.clavicle." + side, jointName: "jnt.shell.clavicleRoot." + side).container;

    /// <summary>The jaw hinge's height above the head joint for Adam's head; other heads scale it.</summary>
    public const float JawHingeHeight = 0.045f;

    public static SceneObject Head(RestSkeleton sk, Material material)
    {
        var k = sk.HeadScale;
        var b = new ShellBuilder(sk, "head", "", DuvirerPart.BodyPart.head);
        // The jaw hinges just behind the middle of the head at ear height and carries the lower
        // front of the egg; it opens by turning about its own x (chin down).
        var joint = b.frame.position;
        var jaw = b.PointAt("jaw", joint + new Vector3(0f, JawHingeHeight * k, -0.005f * k), b.C);
        b.SkinTo(b.C, jaw);

        // An egg: widest a little above the middle, the broad dome on top, the narrower jaw below
        // leaning forward because the neck meets the skull behind its centre.
        var widest = b.frame.position + new Vector3(0f, RestSkeleton.CrownAboveHeadJoint * k - 0.100f * k, 0.018f * k);
        var stations = new[]
        {
            new Station(-0.070f * k, 0.061f * k, 0.084f * k, 0f, 0.016f * k),
            new Station(0f, 0.076f * k, 0.096f * k),
            new Station(0.030f * k, 0.0755f * k, 0.095f * k, 0f, -0.002f * k),
        };
        var mesh = new MeshBuilder();
        var rings = Profiles.Smooth(widest, Vector3.UnitY, Vector3.UnitX, stations, 0.063f * k, 0.070f * k, 0.012f * k, 2f, 0f, 8);
        mesh.AddTube(rings, Vector3.UnitY, Vector3.UnitX, 40, JawWeight, Skin.Grain(b.Key, 0), flatGrain: true);
        new GroundContacts(b, mesh, "head").AddEach(GroundContacts.Around.Append(Vector3.UnitY).Append(-Vector3.UnitY), GroundContacts.Any, b.C);
        var surface = b.Finish(mesh, material);
        b.CollideAs(surface);
        ExtraParts.Make(jaw, new Vector3(0f, -0.045f * k, 0.075f * k), 0.03f * k, b.container.GetComponentInChildren<SkinnedMeshRenderer>()!);
        return b.container;

        // Below the hinge and in front of it the carving follows the jaw, with a short seam.
        BoneWeight JawWeight(Vector3 q)
        {
            var up = (q.Y - joint.Y) / k;
            var ahead = (q.Z - joint.Z) / k;
            var share = (1f - Mathx.SmoothRamp(JawHingeHeight - 0.02f, JawHingeHeight, up)) * Mathx.SmoothRamp(-0.01f, 0.015f, ahead);
            return Skin.Blend(0, 1, share);
        }
    }
}
