/*
 * Checks the pins that hold a joint's orientation while joints above it turn, and their interplay
 * with the limb solver, the input and the selection. A pin records an orientation when locked,
 * takes a new one when the button is released, and does not hold while its own joint is selected.
 * A pinned hand also keeps the arm solver on, except while the upper arm is being turned. Press,
 * turn and release are each followed by a host step, so they fall in separate frames. The
 * selection, its state and isLockable are static in MainLogic.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class LockJointOrientationTests
{
    private readonly HeadlessHost host = new();

    private static readonly Vector3 Side = new(0, 0, 1);

    /// <summary>The fixture with its right hand bent up by the IK and pinned there.</summary>
    private RigFixture WithPinnedHand()
    {
        var f = RigFixture.Build();
        host.Step();
        f.HandTarget.SetPositionAndRotation(new Vector3(0.3f, 1.1f, 0.25f), Quat.Euler(0, 30, 0));
        f.ArmSolver.m_operative = true;
        host.Step();
        // Pinned only after the solve, so the pin records the solved orientation; the last step
        // lets it act once before a test goes on.
        RigFixture.Pin(f.HandR).LockThisJoint();
        host.Step();
        return f;
    }

    [Fact]
    public void Pinned_chest_holds_while_the_hip_turns_and_follows_the_root()
    {
        var f = RigFixture.Build();
        host.Step();
        f.Chest.rotation = Quat.Euler(0, 0, 15);
        RigFixture.Pin(f.Chest).LockThisJoint();
        host.Step();

        f.Hip.Rotate(new Vector3(0, 1, 0), 40, Space.World);
        host.Step();
        Assert.True(Quat.Approximately(Quat.Euler(0, 0, 15), f.Chest.rotation, 1e-2f));

        f.Container.Rotate(new Vector3(0, 1, 0), 90, Space.World);
        host.Step();
        // The container's turn stands on the left because it is applied in world space on top of
        // the held 15 degrees: the pin holds relative to the container, not to the world.
        Assert.True(Quat.Approximately(Quat.AngleAxis(90, Vector3.UnitY) * Quat.Euler(0, 0, 15), f.Chest.rotation, 1e-2f));
    }

    [Fact]
    public void Turning_a_pinned_joint_itself_is_free_and_held_at_the_new_orientation_on_release()
    {
        var f = RigFixture.Build();
        host.Step();
        RigFixture.Pin(f.Chest).LockThisJoint();
        MainLogic.selectedJoint = f.Chest.gameObject;
        host.Input.Press(0);
        host.Step();
        // Three turns of 10 degrees with a frame after each; a pin that still acted would undo
        // them one by one.
        for (int i = 0; i < 3; i++)
        {
            f.Chest.Rotate(Side, 10, Space.World);
            host.Step();
        }
        Assert.True(Quat.Approximately(Quat.AngleAxis(30, Side), f.Chest.rotation, 1e-2f), "a selected pin does not hold");

        host.Input.Release(0);
        host.Step();
        // With the chest still selected the pin would not hold, so the selection is cleared before
        // the hip turns.
        MainLogic.selectedJoint = null;
        f.Hip.Rotate(new Vector3(0, 1, 0), 45, Space.World);
        host.Step();
        Assert.True(Quat.Approximately(Quat.AngleAxis(30, Side), f.Chest.rotation, 1e-2f), "held at the orientation of the release");
    }

    [Fact]
    public void Turning_the_upper_arm_of_a_pinned_hand_carries_the_hand_and_keeps_its_orientation()
    {
        var f = WithPinnedHand();
        var orientation = f.HandR.rotation;
        var start = f.HandR.position;
        MainLogic.selectedJoint = f.UpperArmR.gameObject;
        host.Input.Press(0);
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            f.UpperArmR.Rotate(Side, 10, Space.World);
            host.Step();
            // An active solver would pull the hand back to its target and so work against the turn
            // of the upper arm.
            Assert.False(f.ArmSolver.m_operative, "the pin holds the hand while the arm turns");
        }
        Assert.True(Quat.Approximately(orientation, f.HandR.rotation, 1e-2f));
        Assert.True(Vector3.Distance(f.HandR.position, start) > 0.05f, "the hand moved with the arm");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pinned_hand_stays_where_its_turned_upper_arm_left_it_after_the_release(bool finger)
    {
        var f = WithPinnedHand();
        MainLogic.selectedJoint = f.UpperArmR.gameObject;
        if (finger)
            host.Input.TouchDown(0, new Vector2(600, 300));
        else
            host.Input.Press(0);
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            f.UpperArmR.Rotate(Side, 10, Space.World);
            host.Step();
        }
        var turned = f.HandR.position;

        if (finger)
            host.Input.TouchUp(0);
        else
            host.Input.Release(0);
        // Several frames, because a target left at its old place would pull the hand back only
        // once the solver is on again.
        host.Step(4);

        Assert.True(f.ArmSolver.m_operative, "the pinned hand is held by its IK again");
        Assert.True(Vector3.Distance(turned, f.HandR.position) < 1e-3f, $"the hand snapped from {turned} to {f.HandR.position}");
        Assert.True(Vector3.Distance(turned, f.HandTarget.position) < 1e-3f, "its target followed it on the release");
    }

    [Fact]
    public void Lock_keeps_the_first_orientation_and_force_lock_takes_the_current_one()
    {
        var f = RigFixture.Build();
        host.Step();
        var pin = RigFixture.Pin(f.Chest);
        pin.LockThisJoint();
        f.Chest.rotation = Quat.Euler(0, 25, 0);
        // The pin is already locked at identity, so this second call changes nothing and the step
        // undoes the 25 degree turn.
        pin.LockThisJoint();
        host.Step();
        Assert.True(Quat.Approximately(Quaternion.Identity, f.Chest.rotation, 1e-2f));

        f.Chest.rotation = Quat.Euler(0, 25, 0);
        pin.ForceLockThisJoint();
        host.Step();
        Assert.True(Quat.Approximately(Quat.Euler(0, 25, 0), f.Chest.rotation, 1e-2f));
    }

    [Fact]
    public void Delayed_lock_pins_the_pose_of_the_end_of_the_frame()
    {
        var f = RigFixture.Build();
        host.Step();
        var pin = RigFixture.Pin(f.Chest);
        var late = f.Chest.gameObject.AddComponent<TurnLate>();
        pin.StartSequence(pin.DelayedLockJoint());
        // The sequence must not lock at once: the pose at this point lacks the turn that TurnLate
        // writes late in the frame.
        Assert.False(pin.locked);
        host.Step();
        Assert.True(pin.locked);
        // Switched off so that the 20 degrees can come only from the pin when the hip turns.
        late.enabled = false;

        f.Hip.Rotate(new Vector3(0, 1, 0), 30, Space.World);
        host.Step();
        Assert.True(Quat.Approximately(Quat.Euler(0, 0, 20), f.Chest.rotation, 1e-2f), "the pin took the late turn");
    }

    /// <summary>Stands for the late constraints: turns its joint after every per-frame step.</summary>
    private sealed class TurnLate : Component, ILateUpdate
    {
        public void LateUpdate() => transform.rotation = Quat.Euler(0, 0, 20);
    }

    [Fact]
    public void Unlocking_a_pinned_hand_switches_its_solver_off_and_keeps_the_selection()
    {
        var f = WithPinnedHand();
        MainLogic.selectedJoint = f.Head.gameObject;
        // Unlike LockIt with the hand's target selected, this call must not touch the selection,
        // here a joint outside the arm.
        RigFixture.Pin(f.HandR).UnlockThisJoint();
        Assert.False(RigFixture.Pin(f.HandR).locked);
        Assert.False(f.ArmSolver.m_operative);
        Assert.Equal(f.Head.gameObject, MainLogic.selectedJoint);
    }

    [Fact]
    public void The_lock_toggle_needs_a_lockable_selection_and_hands_an_unpinned_target_back_to_its_bone()
    {
        var f = WithPinnedHand();
        var pin = RigFixture.Pin(f.HandR);
        MainLogic.selectedJoint = f.HandTarget.gameObject;
        MainLogic.isLockable = false;
        pin.LockIt();
        Assert.True(pin.locked);

        // Now the same call goes through: it unpins the hand, and the selection moves from the
        // target to the hand bone.
        MainLogic.isLockable = true;
        pin.LockIt();
        Assert.False(pin.locked);
        Assert.False(f.ArmSolver.m_operative);
        Assert.Equal(f.HandR.gameObject, MainLogic.selectedJoint);
    }

    [Fact]
    public void Toggling_by_joint_restores_the_selection_state_of_the_joint()
    {
        var f = RigFixture.Build();
        host.Step();
        var pin = RigFixture.Pin(f.UpperArmR);
        // The overload with an argument toggles: the first call locks and the second unlocks.
        // Afterwards the selection state suits the joint, with rotation and translation for the
        // upper arm and rotation only for the forearm.
        pin.LockThisJoint(f.UpperArmR.gameObject);
        Assert.True(pin.locked);
        pin.LockThisJoint(f.UpperArmR.gameObject);
        Assert.False(pin.locked);
        Assert.Equal(MainLogic.SelectionStates.RotationAndTranslation, MainLogic.selectionState);

        var forearm = RigFixture.Pin(f.ForeArmR);
        forearm.LockThisJoint(f.ForeArmR.gameObject);
        forearm.LockThisJoint(f.ForeArmR.gameObject);
        Assert.Equal(MainLogic.SelectionStates.RotationOnly, MainLogic.selectionState);
    }

    [Fact]
    public void Pins_never_act_in_the_workshop()
    {
        new SceneObject("Logic").AddComponent<MainLogic>(m => m.appScene = MainLogic.AppScene.WorkshopScene);
        var f = RigFixture.Build();
        host.Step();
        RigFixture.Pin(f.Chest).LockThisJoint();
        f.Hip.Rotate(new Vector3(0, 1, 0), 40, Space.World);
        host.Step();
        // The chest takes the whole 40 degrees from the hip although it was pinned; a working pin
        // would have kept it at identity.
        Assert.True(Quat.Approximately(Quat.Euler(0, 40, 0), f.Chest.rotation, 1e-2f));
    }
}
