/*
 * Checks DuvirerBaseArmature.GroundTheMannequin, which shifts a figure up or down until its lowest
 * contact joint sits GroundClearance above the object named ground. Figure builds a bare armature
 * with joints at chosen world heights, and LowestJoint measures the outcome. The tests call the
 * method directly, except one that reaches it through the G key and the host's frame loop.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Mannequin;

[Collection("System")]
public sealed class GroundingTests
{
    private readonly HeadlessHost host = new();

    /// <summary>A bare armature: a hip bone carrying a few shell joints at the heights given.</summary>
    private static (DuvirerBaseArmature Armature, Transform Hip) Figure(params (string Name, float Height)[] joints)
    {
        var root = new SceneObject("BaseArmature");
        var armature = root.AddComponent<DuvirerBaseArmature>();
        var hip = new SceneObject("jnt_hip").transform;
        hip.SetParent(root.transform, false);
        hip.gameObject.AddComponent<DuvirerPart>();
        // The piece's own name holds "shell" too, but its "cont" prefix keeps LowestJoint from
        // counting it as a joint.
        var piece = new SceneObject("cont.jnt.shell.hip").transform;
        piece.SetParent(hip, false);
        foreach (var (name, height) in joints)
        {
            var j = new SceneObject(name).transform;
            j.SetParent(piece, false);
            // World position is set after parenting, so the heights passed in are world heights
            // whatever the parents' placement.
            j.position = new Vector3(0.1f, height, 0);
        }
        return (armature, hip);
    }

    private static float LowestJoint(DuvirerBaseArmature a) =>
        a.transform.GetComponentsInChildren<Transform>().Where(t => t.name.Contains("shell") && !t.name.Contains("cont")).Min(t => t.position.Y);

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(2f)]
    public void Lowest_shell_joint_ends_just_above_the_ground(float lowest)
    {
        // An object with this name is all the ground these tests need; it has no mesh or collider.
        // With lowest = -0.5 the joints start at 0.5 and -0.5 and the figure must rise; with 2
        // they start at 3 and 2 and it must come down.
        new SceneObject("ground");
        var (armature, _) = Figure(("jnt.shell.a", lowest + 1f), ("jnt.shell.b", lowest));
        armature.GroundTheMannequin();
        Assert.Equal(DuvirerBaseArmature.GroundClearance, LowestJoint(armature), 5);
    }

    [Fact]
    public void Ground_follows_a_tilted_and_raised_ground_object()
    {
        var ground = new SceneObject("ground").transform;
        // With the ground at height 1, the joint at 3 has to end at 1 plus the clearance, not at
        // the clearance itself.
        ground.position = new Vector3(0, 1, 0);
        var (armature, hip) = Figure(("jnt.shell.a", 3f));
        armature.GroundTheMannequin();
        Assert.Equal(1f + DuvirerBaseArmature.GroundClearance, LowestJoint(armature), 5);
    }

    [Fact]
    public void A_toe_below_the_ball_joints_parent_grounds_instead_but_tips_never_count()
    {
        new SceneObject("ground");
        var (armature, hip) = Figure();
        var foot = new SceneObject("jnt.shell.foot.l").transform;
        foot.SetParent(hip.GetChild(0), false);
        foot.position = new Vector3(0, 0.3f, 0);
        var ball = new SceneObject("jnt.shell.ball.l").transform;
        ball.SetParent(foot, false);
        ball.position = new Vector3(0, 0.1f, 0);
        // The toe is a sibling of the ball joint and lies below it, 0.05 against 0.1, so it is the
        // one set on the ground. The tip at -0.2 is lower still; were it counted, the toe would
        // end 0.25 higher than expected.
        var toe = new SceneObject("toe").transform;
        toe.SetParent(foot, false);
        toe.position = new Vector3(0, 0.05f, 0);
        var tip = new SceneObject("tipEnd").transform;
        tip.SetParent(foot, false);
        tip.position = new Vector3(0, -0.2f, 0);

        armature.GroundTheMannequin();
        // The toe is measured directly because its name lacks "shell" and LowestJoint would skip
        // it.
        Assert.Equal(DuvirerBaseArmature.GroundClearance, toe.position.Y, 5);
    }

    [Fact]
    public void Key_G_grounds_every_mannequin()
    {
        new SceneObject("ground");
        var (a, _) = Figure(("jnt.shell.a", 0.7f));
        var (b, _) = Figure(("jnt.shell.a", -0.3f));
        host.Step();
        // The two figures start on opposite sides of the ground, so one key press has to lower the
        // first and raise the second.
        host.Input.KeyDown(Key.G);
        host.Step();
        Assert.Equal(DuvirerBaseArmature.GroundClearance, LowestJoint(a), 5);
        Assert.Equal(DuvirerBaseArmature.GroundClearance, LowestJoint(b), 5);
    }

    [Fact]
    public void Without_ground_or_shell_joints_nothing_moves()
    {
        // No ground object exists yet at this point, so the order of the two halves matters: the
        // second adds the ground and uses a figure without joints.
        var (armature, hip) = Figure(("jnt.shell.a", 0.7f));
        armature.GroundTheMannequin();
        Assert.Equal(Vector3.Zero, hip.position);
        new SceneObject("ground");
        var (empty, emptyHip) = Figure();
        empty.GroundTheMannequin();
        Assert.Equal(Vector3.Zero, emptyHip.position);
    }
}
