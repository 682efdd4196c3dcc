/*
 * Checks the pose mirror on a mannequin standing on a running posing stage, first by calling
 * MirrorPose.Mirror directly and then through the on-screen mirror button. The direct tests
 * disturb the pose, copy the joint values, mirror, and compare the live transforms with the
 * copies. The button tests work through mouse input and need frames stepped around the click
 * before the result can be read. xUnit builds a new instance for each test, so each one poses its
 * own StageRun and disposes it afterwards. Scene lookups and MirrorPose.lockedPartsIndex are
 * static, so these tests rely on the shared collection to keep them from running in parallel with
 * others in it.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Posing;

/// <summary>The pose mirror on the real posing stage's mannequin.</summary>
[Collection("System")]
public sealed class MirrorPoseTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>Every base part and every finger joint of both hands: what the mirror reads and writes.</summary>
    private Transform[] Posed() =>
        stage.Mannequin.duvirerBaseParts.Select(p => p.transform)
            .Concat(new[] { BodyPart.handL, BodyPart.handR }.SelectMany(h =>
                stage.Bone(h).GetComponent<DuvirerPart>()!.respectiveTwinBodyPart!.GetComponentsInChildren<Transform>(true)
                    .Where(t => t.name.StartsWith("jnt.", StringComparison.Ordinal))))
            .ToArray();

    /// <summary>An uneven pose: each joint turned by its own small angles.</summary>
    private void PoseUnevenly()
    {
        var joints = Posed();
        // The cycles of 5, 3 and 7 repeat together only after 105 joints, so twins get different
        // angles and a missed swap shows. Joint 0 turns by (7, -11, 4), joint 1 by (10, -6, 6) and
        // joint 5 by (7, -1, 14).
        for (int i = 0; i < joints.Length; i++)
            joints[i].localRotation *= Quat.Euler(7f + 3f * (i % 5), -11f + 5f * (i % 3), 4f + 2f * (i % 7));
    }

    /// <summary>
    /// Compares two rotations by the absolute dot product, because q and -q are the same rotation.
    /// The tolerance bounds 1 - |dot|, which is 1 - cos(angle / 2), and is not in degrees: 1e-4
    /// lets through about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, string what, float tolerance = 1e-4f)
    {
        float d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1f - d < tolerance, $"{what}: {Quat.Angle(expected, actual)} degrees apart");
    }

    [Fact]
    public void Mirroring_twice_gives_back_the_pose()
    {
        PoseUnevenly();
        var joints = Posed();
        var before = joints.Select(j => (j.localRotation, j.localPosition)).ToArray();
        MirrorPose.Mirror(stage.Mannequin);
        // At least one joint must have turned by more than a degree, otherwise a mirror that did
        // nothing would pass the round trip below.
        Assert.Contains(joints, j => Quat.Angle(before[Array.IndexOf(joints, j)].localRotation, j.localRotation) > 1f);
        MirrorPose.Mirror(stage.Mannequin);
        for (int i = 0; i < joints.Length; i++)
        {
            AssertSameRotation(before[i].localRotation, joints[i].localRotation, joints[i].name);
            Assert.True(Vector3.Distance(before[i].localPosition, joints[i].localPosition) < 1e-4f, joints[i].name + " moved");
        }
    }

    /// <summary>
    /// Expectations by hand: the rig's right bones are its left bones seen across the parent's x = 0
    /// plane, so a mirrored rotation is the twin's with the x part kept and the y and z parts negated.
    /// </summary>
    private static Quaternion SeenInMirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    [Fact]
    public void A_mirrored_uneven_pose_swaps_every_side_part_with_its_twin_seen_in_the_mirror()
    {
        PoseUnevenly();
        var joints = Posed();
        // ToDictionary throws on a repeated key, so the joint names must be unique across the base
        // parts and both hands.
        var byName = joints.ToDictionary(j => j.name);
        var rotation = joints.ToDictionary(j => j.name, j => j.localRotation);
        var position = joints.ToDictionary(j => j.name, j => j.localPosition);
        var heading = Vector3.Normalize(Vec3.ProjectOnPlane(stage.Bone(BodyPart.hip).forward, Vector3.UnitY));

        MirrorPose.Mirror(stage.Mannequin);

        // Counts the side joints compared, so that the loop cannot pass by matching too few names;
        // at least 46 are required.
        int sides = 0;
        foreach (var j in joints)
        {
            string side = j.name[^2..];
            if (side is ".l" or ".r")
            {
                // The expectation comes from the twin's rotation before the mirror: jnt_upperArm.l
                // must now hold what jnt_upperArm.r held, with y and z negated.
                AssertSameRotation(SeenInMirror(rotation[j.name[..^2] + (side == ".l" ? ".r" : ".l")]), j.localRotation, j.name);
                sides++;
            }
        }
        // Clavicles, arms, hands, legs and feet on both sides, and every finger joint.
        Assert.True(sides >= 16 + 30, $"{sides} side joints");
        // These centre bones have no twin, so each is compared with its own earlier rotation seen
        // in the mirror.
        foreach (var centre in new[] { "jnt_abs", "jnt_chest", "jnt_head" })
            AssertSameRotation(SeenInMirror(rotation[centre]), byName[centre].localRotation, centre);
        // The neck is the exception among the centre bones: its local rotation must come through
        // unchanged.
        AssertSameRotation(rotation["jnt_neck"], byName["jnt_neck"].localRotation, "jnt_neck");
        // Local positions are mirrored too: the left upper arm takes the right one's offset with x
        // negated, and the head's own x changes sign.
        var q = position["jnt_upperArm.r"];
        Assert.True(Vector3.Distance(new Vector3(-q.X, q.Y, q.Z), byName["jnt_upperArm.l"].localPosition) < 1e-5f);
        Assert.Equal(-position["jnt_head"].X, byName["jnt_head"].localPosition.X, 5);
        // The hip keeps its heading.
        var after = Vector3.Normalize(Vec3.ProjectOnPlane(stage.Bone(BodyPart.hip).forward, Vector3.UnitY));
        // A dot product above 0.9999 allows the heading to drift by about 0.8 degrees.
        Assert.True(Vector3.Dot(heading, after) > 0.9999f, $"the hip turned from {heading} to {after}");
    }

    [Fact]
    public void A_hip_rolled_to_its_left_rolls_to_its_right()
    {
        var hip = stage.Bone(BodyPart.hip);
        // Combines a 30 degree heading about the up axis with a 12 degree roll. The mirror must
        // keep the 30 and turn the roll into -12, so the two parts are checked separately by one
        // expected rotation.
        hip.rotation = Quat.AngleAxis(30f, Vector3.UnitY) * Quat.AngleAxis(12f, Vector3.UnitZ);
        var upBefore = hip.up;
        MirrorPose.Mirror(stage.Mannequin);
        var expected = Quat.AngleAxis(30f, Vector3.UnitY) * Quat.AngleAxis(-12f, Vector3.UnitZ);
        AssertSameRotation(expected, hip.rotation, "hip");
        Assert.NotEqual(upBefore, hip.up);
    }

    [Fact]
    public void The_mirror_button_keeps_a_pinned_left_hand_pinned_on_the_left()
    {
        stage.Select(BodyPart.handL);
        stage.ClickPadlock();
        Assert.True(stage.Bone(BodyPart.handL).GetComponent<LockJointOrientation>()!.locked);

        var r = SceneObject.Find("Button_mirrorPose")!.GetComponent<RectTransform>()!.screenRect;
        stage.Input.MoveMouse(r.center);
        // One frame passes with the pointer already over the button before the click is sent.
        stage.Step();
        stage.Click(r.center);
        stage.Step(2);

        Assert.True(stage.Bone(BodyPart.handL).GetComponent<LockJointOrientation>()!.locked, "the left hand lost its pin");
        Assert.False(stage.Bone(BodyPart.handR).GetComponent<LockJointOrientation>()!.locked);
        // The list holds the pinned part's index in duvirerBaseParts, not its BodyPart value, and
        // exactly one entry is expected.
        Assert.Equal(new[] { stage.Mannequin.duvirerBaseParts.IndexOf(stage.Bone(BodyPart.handL).GetComponent<DuvirerPart>()!) }, MirrorPose.lockedPartsIndex);
    }

    [Fact]
    public void An_arm_raised_with_the_mouse_is_raised_on_the_other_side_after_the_mirror_button()
    {
        var arm = stage.Select(BodyPart.upperArmL);
        var from = stage.ScreenOf(arm.position) + new Vector2(0f, -40f);
        stage.Drag(from, from + new Vector2(120f, 200f), 6);
        stage.Step(3);
        // This rotation and the next are kept only for the failure message; the check itself
        // compares directions.
        var raisedLeft = stage.Bone(BodyPart.upperArmL).rotation;
        var restRight = stage.Bone(BodyPart.upperArmR).rotation;
        // The direction of the upper arm, taken from its own joint to the forearm's joint.
        var leftDir = stage.Bone(BodyPart.foreArmL).position - stage.Bone(BodyPart.upperArmL).position;

        var r = SceneObject.Find("Button_mirrorPose")!.GetComponent<RectTransform>()!.screenRect;
        stage.Input.MoveMouse(r.center);
        stage.Step();
        stage.Click(r.center);
        stage.Step(3);

        var rightDir = stage.Bone(BodyPart.foreArmR).position - stage.Bone(BodyPart.upperArmR).position;
        // Read after the mirror, this is the normal of the body's middle plane, so the reflection
        // follows the way the hip faces and not the world's x axis.
        var hipRight = stage.Bone(BodyPart.hip).right;
        // The right arm now points where the left one did, seen across the body's middle plane.
        var expected = Vec3.Reflect(leftDir, hipRight);
        // Both vectors are normalised, so only direction counts; 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(expected), Vector3.Normalize(rightDir)) > 0.999f,
            $"right arm along {rightDir}, expected {expected} (rest {restRight}, raised {raisedLeft})");
    }
}
