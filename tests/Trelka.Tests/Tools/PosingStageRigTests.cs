/*
 * Checks that the rest pose survives the rig: running frames, or solving the limbs, must leave the
 * joints where the mannequin was assembled. Both tests build a PosingStageRig for an archetype,
 * record positions and rotations, step the host and compare. The first covers the rig's fixed
 * turns with a tight tolerance, the second the four limb solvers with a looser one.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class PosingStageRigTests
{
    /// <summary>
    /// Comparing axes avoids the sign ambiguity of quaternions, where q and -q are the same turn.
    /// Two matching axes fix the third, and 1e-4 is about 0.006 degrees.
    /// </summary>
    private static bool SameAxes(Quaternion a, Quaternion b, float tolerance = 1e-4f) =>
        (Quat.Right(a) - Quat.Right(b)).Length() < tolerance && (Quat.Up(a) - Quat.Up(b)).Length() < tolerance;

    [Theory]
    [InlineData("Adam")]
    [InlineData("Eira")]
    [InlineData("Bruno")]
    public void Every_rest_pose_is_unchanged_by_the_rigs_fixed_turns(string archetype)
    {
        var stage = new PosingStageRig(archetype);
        var bends = stage.armature.GetComponentsInChildren<BallJointBendSystem>();
        // The heels stand a hair above the balls of the feet, so the toe bend runs on the rest pose.
        foreach (var bend in bends)
            bend.transform.parent!.GetComponent<BallJointAuxiliaryContacts>()!.heelPosition!.position += new Vector3(0, 1e-3f, 0);
        var joints = stage.armature.GetComponentsInChildren<Transform>();
        // Taken after the heels are lifted, so that shift does not count as movement.
        var rest = joints.Select(t => (t.position, t.rotation)).ToArray();
        stage.host.Step(3);

        Assert.Equal(2, bends.Count);
        foreach (var bend in bends)
        {
            Assert.Same(bend.ballContactPosition, bend.lowestSpot);
            Assert.True(bend.relativePos.Y <= bend.bendThrashold, "the toe bend is in force");
        }
        // These counts keep the test honest: if the components were missing, nothing would turn
        // and the pose would trivially match.
        Assert.Equal(6, stage.armature.GetComponentsInChildren<MidJoint>().Count);
        Assert.Equal(3, stage.armature.GetComponentsInChildren<M_aimConstraint>().Count);

        // Collects every joint that moved, so one failure message lists them all.
        var moved = new List<string>();
        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i].name.StartsWith("iKTargets", StringComparison.Ordinal))
                continue;
            if ((rest[i].position - joints[i].position).Length() >= 1e-4f || !SameAxes(rest[i].rotation, joints[i].rotation))
                moved.Add($"{joints[i].name}: {Quat.Angle(rest[i].rotation, joints[i].rotation)}° {(rest[i].position - joints[i].position).Length()}");
        }
        Assert.True(moved.Count == 0, string.Join("\n", moved));
    }

    [Theory]
    [InlineData("Adam")]
    [InlineData("Bruno")]
    public void Solving_every_limb_at_rest_keeps_each_bone_within_a_hair_of_its_rest_turn(string archetype)
    {
        var stage = new PosingStageRig(archetype);
        var a = stage.armature;
        MainLogic.selectedJoint = stage.Bone(a.hip).gameObject;
        stage.host.Step();
        var limbs = new[] { a.upperArmL, a.upperArmR, a.upperLegL, a.upperLegR };
        var bones = limbs.SelectMany(u => { var s = stage.Solver(u); return new[] { s.upperArm!, s.forearm!, s.hand! }; }).ToArray();
        // ToArray reads the poses now. A lazy query would run after the solve and compare the
        // bones with themselves.
        var rest = bones.Select(b => (b.position, b.rotation)).ToArray();
        foreach (var upper in limbs)
            stage.Solver(upper).m_operative = true;
        stage.host.Step();

        for (int i = 0; i < bones.Length; i++)
        {
            // The solve keeps a limb a hair short of straight, bent toward its pole.
            Assert.True(Quat.Angle(rest[i].rotation, bones[i].rotation) < 0.6f, $"{bones[i].name} turned {Quat.Angle(rest[i].rotation, bones[i].rotation)}°");
            Assert.True((rest[i].position - bones[i].position).Length() < 5e-3f, bones[i].name);
        }
    }
}
