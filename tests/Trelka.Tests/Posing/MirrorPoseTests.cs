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
        for (int i = 0; i < joints.Length; i++)
            joints[i].localRotation *= Quat.Euler(7f + 3f * (i % 5), -11f + 5f * (i % 3), 4f + 2f * (i % 7));
    }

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
        Assert.Contains(joints, j => Quat.Angle(before[Array.IndexOf(joints, j)].localRotation, j.localRotation) > 1f);
        MirrorPose.Mirror(stage.Mannequin);
        for (int i = 0; i < joints.Length; i++)
        {
            AssertSameRotation(before[i].localRotation, joints[i].localRotation, joints[i].name);
            Assert.True(Vector3.Distance(before[i].localPosition, joints[i].localPosition) < 1e-4f, joints[i].name + " moved");
        }
    }

    [Fact]
    public void A_mirrored_uneven_pose_swaps_every_side_part_with_its_sign_rule()
    {
        PoseUnevenly();
        var joints = Posed();
        var byName = joints.ToDictionary(j => j.name);
        var euler = joints.ToDictionary(j => j.name, j => j.localEulerAngles);
        var position = joints.ToDictionary(j => j.name, j => j.localPosition);
        var neck = stage.Bone(BodyPart.neck).localRotation;
        var head = stage.Bone(BodyPart.head).localPosition;

        MirrorPose.Mirror(stage.Mannequin);

        int checkedSides = 0;
        foreach (var j in joints)
        {
            string side = j.name[^2..];
            if (side is not (".l" or ".r"))
                continue;
            var twin = euler[j.name[..^2] + (side == ".l" ? ".r" : ".l")];
            Quaternion expected = j.name.Contains("upper", StringComparison.Ordinal)
                ? Quat.Euler(-twin.X, -twin.Y, twin.Z) * Quat.Euler(0f, 180f, 0f)
                : Quat.Euler(twin.X, -twin.Y, -twin.Z);
            AssertSameRotation(expected, j.localRotation, j.name);
            checkedSides++;
        }
        // Both upper arms, forearms, hands, clavicles, legs, shins, feet and the thirty finger joints at least.
        Assert.True(checkedSides >= 16 + 30, $"{checkedSides} side joints");
        var q = position["jnt_upperArm.r"];
        Assert.True(Vector3.Distance(new Vector3(q.X, q.Y, -q.Z), byName["jnt_upperArm.l"].localPosition) < 1e-5f);
        AssertSameRotation(neck, stage.Bone(BodyPart.neck).localRotation, "neck");
        Assert.Equal(-head.Z, stage.Bone(BodyPart.head).localPosition.Z, 5);
    }

    [Fact]
    public void The_mirror_button_keeps_a_pinned_left_hand_pinned_on_the_left()
    {
        stage.Select(BodyPart.handL);
        stage.ClickPadlock();
        Assert.True(stage.Bone(BodyPart.handL).GetComponent<LockJointOrientation>()!.locked);

        var r = SceneObject.Find("Button_mirrorPose")!.GetComponent<RectTransform>()!.screenRect;
        stage.Input.MoveMouse(r.center);
        stage.Step();
        stage.Click(r.center);
        stage.Step(2);

        Assert.True(stage.Bone(BodyPart.handL).GetComponent<LockJointOrientation>()!.locked, "the left hand lost its pin");
        Assert.False(stage.Bone(BodyPart.handR).GetComponent<LockJointOrientation>()!.locked);
        Assert.Equal(new[] { stage.Mannequin.duvirerBaseParts.IndexOf(stage.Bone(BodyPart.handL).GetComponent<DuvirerPart>()!) }, MirrorPose.lockedPartsIndex);
    }
}
