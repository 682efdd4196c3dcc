/*
 * Checks the corrections applied to the feet and the visible pieces while bones are posed: toes
 * that flatten at the ground, a foot target lifted so the foot clears it, and twist passed to the
 * arm pieces. The usual course is to pose bones directly, step the host and compare the shell
 * transforms with the bones or with the fixture's rest rotations. The foot tests depend on which
 * of three spots on the foot is lowest, and some also on the static selected joint.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class LimbCorrectionTests
{
    private readonly HeadlessHost host = new();

    private static readonly Vector3 Lateral = Vector3.UnitX;

    /// <summary>Raises the figure, then pitches the right foot about its ankle (positive: toes down).</summary>
    private static void PoseFoot(RigFixture f, float raise, float pitch)
    {
        f.Hip.position += new Vector3(0, raise, 0);
        // Turning about the ankle's own position leaves the ankle in place, so the pitch moves
        // only the parts around it.
        f.FootR.RotateAround(f.FootR.position, Lateral, pitch);
    }

    /// <summary>
    /// Two axes fix the third, so this compares whole orientations, and a quaternion and its
    /// negative count as equal.
    /// </summary>
    private static bool SameAxes(Quaternion a, Quaternion b) =>
        Vec3.Approximately(Quat.Right(a), Quat.Right(b)) && Vec3.Approximately(Quat.Up(a), Quat.Up(b));

    [Fact]
    public void Toes_lie_flat_when_the_ball_of_the_foot_reaches_the_ground()
    {
        var f = RigFixture.Build();
        host.Step();
        PoseFoot(f, 0.02f, 5);
        host.Step();

        Assert.InRange(f.BallPointR.position.Y, 0f, 0.03f);
        Assert.True(Quat.Approximately(RigFixture.RightFootRest, f.ShellBallR.rotation, 1e-2f), "the toes are flat on the ground");
        Assert.True(Quat.Angle(RigFixture.RightFootRest, f.BallR.rotation) > 4.9f, "while the foot bone is pitched");
    }

    /// <summary>
    /// In the first case the toes point down but are too high to touch; in the second the foot is
    /// low enough, but the toes point up and the heel is lowest.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 5f)]
    [InlineData(0.02f, -10f)]
    public void Toes_keep_their_rest_turn_in_the_air_and_on_the_heel(float raise, float pitch)
    {
        var f = RigFixture.Build();
        host.Step();
        PoseFoot(f, raise, pitch);
        host.Step();
        Assert.True(Quat.Approximately(f.FootR.rotation, f.ShellBallR.rotation, 1e-2f), "the toes turn with the foot only");
    }

    [Fact]
    public void The_lowest_spot_is_found_afresh_each_frame()
    {
        var f = RigFixture.Build();
        host.Step();
        PoseFoot(f, 0.02f, -10);
        host.Step();
        var bend = f.ShellBallR.GetComponent<BallJointBendSystem>()!;
        Assert.Equal(f.HeelPointR, bend.lowestSpot);

        // -10 + 190 = 180 degrees, so the foot is now upside down and the heel found above is no
        // longer lowest; a remembered spot would give the wrong height.
        f.FootR.RotateAround(f.FootR.position, Lateral, 190);
        host.Step();
        Assert.Equal(f.ShellBallR, bend.lowestSpot);
        Assert.Equal(f.FootR.position.Y - f.ShellBallR.position.Y, bend.ankeToLowestSpot, 5);
    }

    [Fact]
    public void Sticky_feet_put_the_foot_target_over_the_ankle_raised_by_the_ankle_height()
    {
        var f = RigFixture.Build();
        MainLogic.selectedJoint = f.FootR.gameObject;
        host.Step();
        f.Hip.position += new Vector3(0, -0.05f, 0);
        var ankle = f.FootR.position;
        var lowest = MathF.Min(f.BallPointR.position.Y, MathF.Min(f.HeelPointR.position.Y, f.ShellBallR.position.Y));
        host.Step();

        Assert.True(f.LegSolver.m_operative);
        // With the ankle at 0.05 and the lowest spot at -0.05, the target goes to 0.05 + 0.05 +
        // 0.01 = 0.11, which lifts the lowest spot to 0.01.
        var expected = new Vector3(ankle.X, ankle.Y - lowest + 0.01f, ankle.Z);
        Assert.True(Vector3.Distance(expected, f.FootTarget.position) < 1e-4f, $"target at {f.FootTarget.position}, expected {expected}");
        // The first step places the target and switches the solver on; the foot's own height is
        // checked after a second.
        host.Step();
        Assert.Equal(0.01f, f.BallPointR.position.Y, 3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Releasing_the_button_ends_the_IK_of_an_unpinned_foot_only(bool pinned, bool stillOn)
    {
        var f = RigFixture.Build();
        MainLogic.selectedJoint = f.FootR.gameObject;
        host.Step();
        if (pinned)
            RigFixture.Pin(f.FootR).LockThisJoint();
        f.LegSolver.m_operative = true;
        host.Input.Press(2);
        host.Step();
        Assert.True(f.LegSolver.m_operative);
        host.Input.Release(2);
        host.Step();
        Assert.Equal(stillOn, f.LegSolver.m_operative);
    }

    [Fact]
    public void The_forearm_twist_joint_turns_with_the_hand()
    {
        var f = RigFixture.Build();
        host.Step();
        f.HandR.Rotate(Vector3.UnitY, 60, Space.Self);
        host.Step();
        var twist = f.ShellForeArmR.GetChild(0);
        Assert.True(SameAxes(f.HandR.rotation, twist.rotation), "the twist joint takes the hand's twist");
        Assert.True(SameAxes(RigFixture.RightArmRest, f.ShellForeArmR.rotation), "the piece itself stays");
    }

    /// <summary>
    /// With a rest given, a straight-line blend by a quarter between two directions 40 degrees
    /// apart gives atan(0.25 sin 40 / (0.75 + 0.25 cos 40)) = 9.69 degrees, not 10. Without one the
    /// piece turns the whole 40, which the assertion subtracts to get 0.
    /// </summary>
    [Theory]
    [InlineData(true, 9.69f)]
    [InlineData(false, 0f)]
    public void An_upper_arm_piece_takes_a_quarter_of_the_twist_from_its_rest_reference(bool restGiven, float pieceTwist)
    {
        var f = RigFixture.Build();
        var shell = f.ShellUpperArmR.GetComponent<MidJoint>()!;
        if (restGiven)
        {
            var q = f.UpperArmR.localRotation;
            shell.localRotationDefaultGO = new[] { q.X, q.Y, q.Z, q.W };
        }
        f.UpperArmR.Rotate(Vector3.UnitY, 40, Space.Self);
        host.Step();

        Assert.True(SameAxes(f.UpperArmR.rotation, f.ShellUpperArmR.GetChild(0).rotation), "the twist joint takes the whole turn");
        Assert.True(Vec3.Approximately(f.UpperArmR.up, f.ShellUpperArmR.up), "the piece follows the bone's direction");
        var twist = Vec3.SignedAngle(Quat.Right(RigFixture.RightArmRest), f.ShellUpperArmR.right, f.UpperArmR.up);
        Assert.Equal(pieceTwist, twist - (restGiven ? 0 : 40), 1);
    }

    [Fact]
    public void The_rest_pose_is_a_fixed_point_of_every_rig_turn()
    {
        var f = RigFixture.Build();
        var shell = f.Armature.GetComponentsInChildren<Transform>().Where(t => t.name.Contains("shell")).ToArray();
        // Taken before any step, so a jump in the first frame counts too; the three steps let a
        // small drift add up.
        var rest = shell.Select(t => (t.position, t.rotation)).ToArray();
        host.Step(3);

        for (int i = 0; i < shell.Length; i++)
        {
            Assert.True(Vector3.Distance(rest[i].position, shell[i].position) < 1e-4f, shell[i].name);
            Assert.True(SameAxes(rest[i].rotation, shell[i].rotation), $"{shell[i].name} turned by {Quat.Angle(rest[i].rotation, shell[i].rotation)}");
        }
    }
}
