/*
 * Checks the solver that turns an upper and a middle bone so that the limb's end lands on a target
 * and its middle joint bends toward a pole. The usual course is to build the fixture, step once so
 * the targets come to rest on their bones, move a target, set m_operative and step again to read
 * the solved pose. Later tests cover a solver that is off, when targets follow their bones, and
 * pinned joints, of which the hand keeps its solver on. Log and MainLogic are used through static
 * members, so the class runs in the System collection.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class InverseKinematicsTests
{
    private readonly HeadlessHost host = new();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The angle at the elbow between the upper arm's and the forearm's directions.</summary>
    private static float Bend(Transform upper, Transform middle, Transform end) =>
        Vec3.Angle(middle.position - upper.position, end.position - middle.position);

    /// <summary>
    /// A goal counts as reachable when its distance from the shoulder lies between 0.30 - 0.25 =
    /// 0.05 and 0.30 + 0.25 = 0.55, so a new case has to stay within that band.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1.1f, 0.3f)]
    [InlineData(0.5f, 1.3f, 0.1f)]
    [InlineData(0.2f, 0.96f, 0.0f)]
    [InlineData(-0.1f, 1.5f, 0.2f)]
    public void Hand_lands_on_a_reachable_target(float x, float y, float z)
    {
        var f = RigFixture.Build();
        host.Step();
        var goal = new Vector3(x, y, z);
        f.HandTarget.SetPositionAndRotation(goal, Quat.Euler(10, 20, 30));
        f.ArmSolver.m_operative = true;
        host.Step();

        Assert.True(Vector3.Distance(goal, f.HandR.position) < 1e-3f, $"hand at {f.HandR.position}, target {goal}");
        Assert.True(Quat.Approximately(Quat.Euler(10, 20, 30), f.HandR.rotation, 1e-2f));
        // The solver may only turn bones: if it reached the goal by shifting the forearm or the
        // hand, these lengths would change.
        Assert.Equal(RigFixture.UpperArmLength, Vector3.Distance(f.UpperArmR.position, f.ForeArmR.position), 4);
        Assert.Equal(RigFixture.ForeArmLength, Vector3.Distance(f.ForeArmR.position, f.HandR.position), 4);
    }

    [Fact]
    public void Target_beyond_reach_straightens_the_limb_toward_it()
    {
        var f = RigFixture.Build();
        host.Step();
        var shoulder = f.UpperArmR.position;
        var goal = shoulder + Vec3.Normalize(new Vector3(0.3f, -0.5f, 0.6f)) * 1.5f;
        f.HandTarget.position = goal;
        f.ArmSolver.m_operative = true;
        host.Step();

        var reach = RigFixture.UpperArmLength + RigFixture.ForeArmLength;
        Assert.True(Bend(f.UpperArmR, f.ForeArmR, f.HandR) < 1f, "the limb stays a hair short of straight");
        Assert.True(Vec3.Angle(goal - shoulder, f.HandR.position - shoulder) < 0.5f, "the hand points at the target");
        // A bend of one degree shortens the full 0.55 by only about 0.00002, so three decimals
        // still match.
        Assert.Equal(reach, Vector3.Distance(shoulder, f.HandR.position), 3);
        Assert.False(Log.Contains("nan catched"));
    }

    /// <summary>The bones are 0.30 and 0.25 long: the limb folds no nearer than 0.05 to the shoulder.</summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.049f)]
    [InlineData(0.06f)]
    public void A_target_inside_the_fold_distance_folds_the_limb_fully_without_a_warning(float offset)
    {
        var f = RigFixture.Build();
        host.Step();
        var shoulder = f.UpperArmR.position;
        var direction = Vec3.Normalize(new Vector3(0.3f, -0.2f, 0.9f));
        // A first solve at 0.2, well outside the fold distance, gives a bent pose to start from;
        // the second target then comes closer along the same line.
        f.HandTarget.position = shoulder + direction * 0.2f;
        f.ArmSolver.m_operative = true;
        host.Step();
        // Start of the travel check below: with offset 0.02 the hand may move less than 0.2 - 0.05
        // + 0.01 = 0.16, so a swing to the far side and back fails.
        var reached = f.HandR.position;

        f.HandTarget.position = shoulder + direction * offset;
        host.Step();
        const float fold = RigFixture.UpperArmLength - RigFixture.ForeArmLength;
        Assert.False(Log.Contains("nan catched"));
        // Offsets 0.02 and 0.049 both stop at 0.30 - 0.25 = 0.05, while 0.06 can be reached and
        // stays 0.06.
        Assert.Equal(MathF.Max(offset, fold), Vector3.Distance(shoulder, f.HandR.position), 3);
        Assert.True(Vec3.Angle(direction, f.HandR.position - shoulder) < 1f, "the hand lies toward the target");
        // The hand came in along with the target: no throw of the forearm on the way.
        Assert.True(Vector3.Distance(reached, f.HandR.position) < 0.2f - MathF.Max(offset, fold) + 0.01f);
        host.Step(3);
        Assert.False(Log.Contains("nan catched"));
    }

    [Fact]
    public void Target_on_the_shoulder_leaves_no_nan_and_warns()
    {
        var f = RigFixture.Build();
        host.Step();
        // At distance zero the direction from shoulder to target is undefined, unlike for the
        // merely too near targets above, so here the warning is expected.
        f.HandTarget.position = f.UpperArmR.position;
        f.ArmSolver.m_operative = true;
        host.Step(3);

        Assert.True(Log.Contains("nan catched", LogLevel.Warning));
        foreach (var t in new[] { f.UpperArmR, f.ForeArmR, f.HandR })
        {
            Assert.True(IsFinite(t.position), t.name);
            Assert.True(float.IsFinite(t.rotation.W) && float.IsFinite(t.rotation.X), t.name);
        }
    }

    [Fact]
    public void Target_at_the_shoulder_keeps_the_pose()
    {
        var f = RigFixture.Build();
        host.Step();
        var before = f.HandR.position;
        f.HandTarget.position = f.UpperArmR.position;
        f.ArmSolver.m_operative = true;
        host.Step();
        Assert.True(Vector3.Distance(before, f.HandR.position) < 1e-5f);
    }

    [Fact]
    public void Knee_bends_toward_its_pole_and_follows_it_sideways()
    {
        var f = RigFixture.Build();
        MainLogic.selectedJoint = f.FootR.gameObject;
        host.Step();
        var hipJoint = f.UpperLegR.position;
        // Raising the foot by 0.3 shortens the limb's span, so the knee has to bend and shows
        // which side it chose.
        var goal = f.FootR.position + new Vector3(0, 0.3f, 0);
        f.FootTarget.position = goal;
        f.LegSolver.m_operative = true;
        host.Step();

        Assert.True(Vector3.Distance(goal, f.FootR.position) < 1e-3f);
        Assert.True(f.ShinR.position.Z > hipJoint.Z + 0.1f, $"the knee points forward, to its pole: {f.ShinR.position}");

        // Only the pole moves, to two units along +x from the knee: the limb should swing about
        // the line from hip to foot, with both ends in place.
        f.KneeTarget.position = f.ShinR.position + new Vector3(2f, 0, 0);
        host.Step();
        Assert.True(Vector3.Distance(goal, f.FootR.position) < 1e-3f, "the foot stays on its target");
        Assert.True(f.ShinR.position.X > hipJoint.X + 0.1f, $"the knee turned toward the moved pole: {f.ShinR.position}");
    }

    [Fact]
    public void Solver_left_off_never_moves_the_limb()
    {
        var f = RigFixture.Build();
        host.Step();
        var before = f.HandR.position;
        f.HandTarget.position = new Vector3(0.5f, 1.3f, 0.1f);
        host.Step(2);
        Assert.Equal(before, f.HandR.position);
    }

    [Fact]
    public void Hand_keeps_its_own_rotation_when_not_matching_the_target()
    {
        var f = RigFixture.Build();
        host.Step();
        f.ArmSolver.handMatchesTargetRotation = false;
        // Local, because the solve turns the forearm and the hand's world rotation changes with
        // it; the target's 90 degree turn would show up here if it were copied.
        var local = f.HandR.localRotation;
        f.HandTarget.SetPositionAndRotation(new Vector3(0.2f, 1.1f, 0.3f), Quat.Euler(0, 90, 0));
        f.ArmSolver.m_operative = true;
        host.Step();
        Assert.True(Quat.Approximately(local, f.HandR.localRotation, 1e-3f));
    }

    [Fact]
    public void Targets_rest_on_their_bones_and_poles_half_a_unit_out_on_the_pole_side()
    {
        var f = RigFixture.Build();
        host.Step();

        Assert.True(Vector3.Distance(f.HandR.position, f.HandTarget.position) < 1e-5f);
        Assert.True(Quat.Approximately(f.HandR.rotation, f.HandTarget.rotation));
        // Right arm: +x is the back, so the elbow's pole sits behind the forearm; right leg: in front of the shin.
        Assert.True(Vector3.Distance(f.ForeArmR.position + new Vector3(0, 0, -0.5f), f.ElbowTarget.position) < 1e-5f);
        Assert.True(Vector3.Distance(f.ShinR.position + new Vector3(0, 0, 0.5f), f.KneeTarget.position) < 1e-5f);
    }

    [Fact]
    public void Switched_off_targets_follow_their_bones_on_release_and_while_a_limb_joint_is_selected()
    {
        var f = RigFixture.Build();
        host.Step();
        // Neither a button release nor a selection happens here, so the hand moves away and its
        // target stays behind.
        f.UpperArmR.Rotate(new Vector3(0, 0, 1), 40, Space.World);
        host.Step();
        Assert.True(Vector3.Distance(f.HandR.position, f.HandTarget.position) > 0.1f, "nothing asks the target to follow yet");

        host.Input.Press(0);
        host.Step();
        host.Input.Release(0);
        host.Step();
        Assert.True(Vector3.Distance(f.HandR.position, f.HandTarget.position) < 1e-5f, "a release brings it back");

        f.UpperArmR.Rotate(new Vector3(0, 0, 1), -30, Space.World);
        MainLogic.selectedJoint = f.ForeArmR.gameObject;
        host.Step();
        Assert.True(Vector3.Distance(f.HandR.position, f.HandTarget.position) < 1e-5f);
        // The pole lies half a unit from the elbow, along the direction halfway between the +x
        // axes of the two bones, so both bones have a say in where it goes.
        Assert.True(Vector3.Distance(f.ForeArmR.position + Vec3.Normalize(f.UpperArmR.right + f.ForeArmR.right) * 0.5f, f.ElbowTarget.position) < 1e-5f);
    }

    [Fact]
    public void A_pinned_hand_keeps_its_solver_on_and_its_place_while_the_body_moves()
    {
        var f = RigFixture.Build();
        host.Step();
        f.HandTarget.position = new Vector3(0.3f, 1.1f, 0.25f);
        f.ArmSolver.m_operative = true;
        host.Step();
        RigFixture.Pin(f.HandR).LockThisJoint();
        host.Step();
        var held = f.HandR.position;
        // Turning the chest carries the shoulder along, so the hand keeps its place only if the
        // solver bends the arm anew.
        f.Chest.Rotate(new Vector3(0, 1, 0), 20, Space.World);
        host.Step(2);

        Assert.True(f.ArmSolver.m_operative);
        Assert.True(Vector3.Distance(held, f.HandR.position) < 1e-3f, $"the hand was at {held}, now {f.HandR.position}");
    }

    [Fact]
    public void A_pinned_forearm_does_not_switch_its_solver_on()
    {
        var f = RigFixture.Build();
        host.Step();
        // The solver holds the limb's end, so a pin on the middle joint has to leave it off.
        RigFixture.Pin(f.ForeArmR).LockThisJoint();
        host.Step(2);
        Assert.False(f.ArmSolver.m_operative);
    }

    [Fact]
    public void A_handle_without_a_target_adopts_the_stage_object_of_its_target_name()
    {
        var f = RigFixture.Build();
        var handle = f.HandR.GetComponent<IkReady>()!;
        // With both references cleared, the name is the only way left to find the target; the step
        // does the lookup.
        handle.IKcontroller = null;
        handle.ikTarget = null;
        handle.iKtargetName = "iKTargetsHandR";
        RigFixture.Pin(f.HandR).LockThisJoint();
        host.Step();
        Assert.Equal(f.HandTarget, handle.IKcontroller);
        Assert.True(f.ArmSolver.m_operative, "the adopted end target lets the pinned hand hold its solver on");
    }
}
