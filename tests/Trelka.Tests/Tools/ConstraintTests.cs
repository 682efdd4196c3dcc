/*
 * Checks the constraints a built figure carries: a joint kept at a fixed distance from its centre,
 * a visible piece aimed at that joint, and the IK targets made under the armature. The usual
 * course is to build the fixture, step the host once, record a distance, move a joint by hand,
 * step again and compare. Selecting goes through a static field of MainLogic, so these tests
 * belong to the System collection, whose tests run one at a time.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class ConstraintTests
{
    private readonly HeadlessHost host = new();

    private static void Select(Transform bone) => MainLogic.selectedDuvirerPart = bone.GetComponent<DuvirerPart>();

    [Fact]
    public void A_dragged_shoulder_ends_the_frame_on_its_sphere_in_the_dragged_direction_with_the_clavicle_aiming_at_it()
    {
        var f = RigFixture.Build();
        host.Step();
        // Measured before the drag, as this is the length the constraint has to restore.
        var radius = Vector3.Distance(f.UpperArmR.position, f.ClavicleR.position);
        Select(f.UpperArmR);
        // Kept in a local because the step overwrites the joint's position, while the direction to
        // compare with is that of the drag.
        var dragged = f.UpperArmR.position + new Vector3(0.2f, 0.15f, 0.1f);
        f.UpperArmR.position = dragged;
        host.Step();

        var centre = f.ClavicleR.position;
        Assert.Equal(radius, Vector3.Distance(f.UpperArmR.position, centre), 5);
        Assert.True(Vec3.Angle(dragged - centre, f.UpperArmR.position - centre) < 1e-2f);
        Assert.True(Vec3.Angle(f.UpperArmR.position - f.ShellClavicleR.position, f.ShellClavicleR.up) < 1e-2f,
            "the visible clavicle points its length at the corrected shoulder in the same frame");
        Assert.True(Vector3.Dot(f.ShellClavicleR.right, Vector3.UnitY) < 0, "the right clavicle keeps +x down, toward the chest's down");
    }

    [Fact]
    public void An_unselected_shoulder_is_left_where_it_is_until_it_is_forced_back()
    {
        var f = RigFixture.Build();
        host.Step();
        var keeper = f.UpperArmR.GetComponent<PreserveArmDistance>()!;
        var radius = keeper.distance;
        var moved = f.UpperArmR.position + new Vector3(0.2f, 0, 0);
        f.UpperArmR.position = moved;
        host.Step();
        // Compared without a tolerance: nothing may write the position of a joint that is neither
        // selected nor forced, although it is now off its sphere.
        Assert.Equal(moved, f.UpperArmR.position);

        keeper.RepositionShoulder(true);
        Assert.Equal(radius, Vector3.Distance(f.UpperArmR.position, f.ClavicleR.position), 5);
    }

    [Fact]
    public void A_joint_on_the_centre_of_its_sphere_is_put_on_the_centre()
    {
        var f = RigFixture.Build();
        host.Step();
        // With zero offset there is no direction to push the joint along, and normalising it would
        // give NaN; the expected answer is the centre itself, not a point one radius away.
        f.UpperArmR.position = f.ClavicleR.position;
        f.UpperArmR.GetComponent<PreserveArmDistance>()!.RepositionShoulder(true);
        Assert.True(Vector3.Distance(f.ClavicleR.position, f.UpperArmR.position) < 1e-6f);
        Assert.False(float.IsNaN(f.UpperArmR.position.X));
    }

    [Fact]
    public void The_head_keeps_its_distance_from_the_neck_which_aims_at_it_with_its_front_to_the_chest_front()
    {
        var f = RigFixture.Build();
        host.Step();
        var radius = Vector3.Distance(f.Head.position, f.Neck.position);
        Select(f.Head);
        f.Head.position += new Vector3(0.02f, 0, 0.05f);
        host.Step();

        Assert.Equal(radius, Vector3.Distance(f.Head.position, f.Neck.position), 5);
        Assert.True(Vec3.Angle(f.Head.position - f.ShellNeck.position, f.ShellNeck.up) < 1e-2f);
        // For unit vectors a dot product above 0.5 means less than 60 degrees apart, so only the
        // rough facing is checked.
        Assert.True(Vector3.Dot(f.ShellNeck.forward, f.Chest.forward) > 0.5f);
    }

    [Fact]
    public void The_hip_carries_a_constraint_without_a_centre_that_never_moves_it()
    {
        var f = RigFixture.Build();
        host.Step();
        var hipKeeper = f.Hip.GetComponent<PreserveArmDistance>()!;
        Assert.Null(hipKeeper.clavicle);
        Select(f.Hip);
        f.Hip.position += new Vector3(0.3f, 0, 0);
        // Read after the move; both the step with the hip selected and the forced call below must
        // leave it.
        var moved = f.Hip.position;
        host.Step();
        hipKeeper.RepositionShoulder(true);
        Assert.Equal(moved, f.Hip.position);
    }

    [Fact]
    public void The_rig_makes_eight_named_targets_under_the_armature()
    {
        var f = RigFixture.Build();
        var names = f.Armature.GetComponentsInChildren<IKTargets>().Select(t => t.name).ToArray();
        Assert.Equal(new[]
        {
            "iKTargetsForeArmL", "iKTargetsHandL", "iKTargetsShinL", "iKTargetsFootL",
            "iKTargetsForeArmR", "iKTargetsHandR", "iKTargetsShinR", "iKTargetsFootR",
        }, names);
        Assert.Single(f.UpperArmR.GetComponents<InverseKinematics>());
        Assert.Single(f.ShellClavicleR.GetComponents<M_aimConstraint>());
        Assert.Equal(f.Hip, f.Armature.transform.GetChild(0));
    }

    [Fact]
    public void A_workshop_armature_gets_no_rig()
    {
        // The scene kind is set before the figure is built, as no step follows and the checks see
        // what Build itself left.
        new SceneObject("Logic").AddComponent<MainLogic>(m => m.appScene = MainLogic.AppScene.WorkshopScene);
        var f = RigFixture.Build();
        Assert.Empty(f.Armature.GetComponentsInChildren<IKTargets>());
        Assert.Null(f.UpperArmR.GetComponent<PreserveArmDistance>());
        Assert.Null(f.Hip.GetComponent<PreserveArmDistance>());
    }

    [Fact]
    public void Left_targets_sit_on_the_other_side_by_their_inverted_pole_distance()
    {
        var f = RigFixture.Build();
        host.Step();
        Assert.Equal(-0.5f, f.Target("iKTargetsForeArmL").GetComponent<IKTargets>()!.poleVectorDistance);
        Assert.Equal(-0.5f, f.Target("iKTargetsShinL").GetComponent<IKTargets>()!.poleVectorDistance);
        Assert.Equal(0.5f, f.ElbowTarget.GetComponent<IKTargets>()!.poleVectorDistance);
    }
}
