/*
 * Poses limbs through a simulated stage and mouse, then checks where the bones and their IK
 * targets end up. A test selects a bone through StageRun, reads its target from the static
 * selectedIkReady, plays a drag with HoldAndMove and ends it with ReleaseAll. Selecting comes
 * first, because that static state belongs to the selected part. HoldAndMove leaves the buttons
 * down, so checks made before ReleaseAll see the solver at work and checks after it see the
 * settled pose.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

/// <summary>The selected-part step driving the rig: IK handles, pins, shoulders and hinges, with the mouse.</summary>
[Collection("System")]
public sealed class IkDriveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so no case starts from a rig that
    /// another one has posed.
    /// </summary>
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private InverseKinematics Solver(BodyPart upper) => stage.Bone(upper).GetComponent<InverseKinematics>()!;

    /// <summary>Presses the buttons over <paramref name="from"/>, moves by <paramref name="by"/> in four frames; the buttons stay held.</summary>
    private void HoldAndMove(Vector2 from, Vector2 by, params int[] buttons)
    {
        stage.Input.MoveMouse(from);
        stage.Step();
        // The presses share one frame, so a left and right pair reaches the posing step together
        // and not as a left drag that gains a button later.
        foreach (var b in buttons)
            stage.Input.Press(b);
        stage.Step();
        // Quarter steps end exactly on from + by: for (-60, 80) the offsets are (-15, 20), (-30,
        // 40), (-45, 60) and (-60, 80).
        for (int i = 1; i <= 4; i++)
        {
            stage.Input.MoveMouse(from + by * (i / 4f));
            stage.Step();
        }
    }

    private void ReleaseAll(params int[] buttons)
    {
        foreach (var b in buttons)
            stage.Input.Release(b);
        stage.Step();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0, 1)]
    public void A_two_button_drag_of_a_hand_moves_its_target_in_the_screen_plane_and_the_arm_follows(params int[] buttons)
    {
        var hand = stage.Select(BodyPart.handR);
        var target = selectedIkReady!.IKcontroller!;
        var start = target.position;
        HoldAndMove(stage.ScreenOf(hand.position), new Vector2(-60f, 80f), buttons);

        Assert.Equal(IntendedTouchGesture.Drag, intendedTouchGesture);
        Assert.True(Solver(BodyPart.upperArmR).m_operative);
        var moved = target.position - start;
        // The camera looks at the figure from the +Z side, so screen left is world +X: a pointer
        // going 60 px left must raise X, and 80 px up must raise Y.
        Assert.True(moved.Y > 0.05f && moved.X > 0.03f, $"the target moved by {moved}");
        Assert.Equal(0f, moved.Z, 3);
        Assert.True(Vector3.Distance(target.position, hand.position) < 0.01f, $"hand at {hand.position}, target at {target.position}");

        var posed = hand.position;
        ReleaseAll(buttons);
        Assert.False(Solver(BodyPart.upperArmR).m_operative);
        stage.Step(3);
        Assert.True(Vector3.Distance(posed, hand.position) < 1e-3f, "the arm keeps its pose after the release");
        Assert.True(Quat.Angle(hand.rotation, target.rotation) < 0.01f, "the target takes the hand's rotation");
    }

    [Fact]
    public void A_left_and_right_drag_lands_the_hand_where_a_middle_drag_does()
    {
        var hand = stage.Select(BodyPart.handR);
        var from = stage.ScreenOf(hand.position);
        HoldAndMove(from, new Vector2(-60f, 80f), 2);
        var byMiddle = hand.position;
        ReleaseAll(2);
        // Drags back by the opposite offset, so the hand is at its starting place again when the
        // left and right drag repeats the first path.
        HoldAndMove(from + new Vector2(-60f, 80f), new Vector2(60f, -80f), 2);
        ReleaseAll(2);

        HoldAndMove(from, new Vector2(-60f, 80f), 0, 1);
        Assert.True(Vector3.Distance(byMiddle, hand.position) < 2e-3f, $"{byMiddle} against {hand.position}");
        ReleaseAll(0, 1);
    }

    [Fact]
    public void A_pinned_hand_hands_the_selection_to_its_target_which_the_left_drag_turns()
    {
        var hand = stage.Select(BodyPart.handR);
        hand.GetComponent<LockJointOrientation>()!.LockThisJoint();
        // The target is read before the next frame, in which the locked joint gives up the
        // selection and the target object becomes the selected joint.
        var target = selectedIkReady!.IKcontroller!;
        stage.Step();
        Assert.True(selectedJoint == target.gameObject);

        var before = target.rotation;
        var from = stage.ScreenOf(hand.position) + new Vector2(40f, 0f);
        HoldAndMove(from, new Vector2(100f, 0f), 0);
        ReleaseAll(0);
        var view = stage.Camera.transform;
        // 100 px at 0.05 per pixel makes 5, times the part speed; the minus sign turns the target
        // with the pointer. The turn multiplies from the left, so it is about the camera's up axis
        // in world space.
        Assert.True(Quat.Angle(Quat.AngleAxis(-5f * stage.Main.bodyPartsRotationSpeed, view.up) * before, target.rotation) < 0.05f);
    }

    [Fact]
    public void A_middle_dragged_shoulder_stays_on_its_sphere_about_the_clavicle()
    {
        var shoulder = stage.Select(BodyPart.upperArmL);
        var clavicle = stage.Bone(BodyPart.clavicleL);
        float radius = Vector3.Distance(shoulder.position, clavicle.position);
        var before = shoulder.position;
        HoldAndMove(stage.ScreenOf(before), new Vector2(-80f, 60f), 2);
        // Without this check a shoulder that ignored the drag would pass the radius check below.
        Assert.True(Vector3.Distance(before, shoulder.position) > 0.005f, "the shoulder moved");
        Assert.Equal(radius, Vector3.Distance(shoulder.position, clavicle.position), 4);
        ReleaseAll(2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_hinge_turns_only_about_its_own_x_axis_and_follows_the_pointer_whichever_way_it_faces(float side)
    {
        var foreArm = stage.Bone(BodyPart.foreArmL);
        foreArm.gameObject.AddComponent<JointAxisLock>(l => l.useXOnly = true);
        stage.Select(BodyPart.foreArmL);
        // The hinge axis upright (or upside down), the forearm pointing at the camera.
        foreArm.rotation = Quat.LookRotation(side * Vector3.UnitX, Vector3.UnitZ);
        // LookRotation takes forward, then up, and right is up × forward: Z × X = Y for side 1,
        // and Z × -X = -Y for side -1.
        Assert.True(Vector3.Distance(side * Vector3.UnitY, foreArm.right) < 1e-4f);
        var tip = stage.Bone(BodyPart.handL);
        var before = stage.ScreenOf(tip.position);
        var from = stage.ScreenOf(foreArm.position) + new Vector2(30f, 30f);
        HoldAndMove(from, new Vector2(200f, 0f), 0);
        ReleaseAll(0);

        Assert.True(Vector3.Distance(side * Vector3.UnitY, foreArm.right) < 1e-4f, "the hinge axis stays put");
        // Both sides get the same rightward drag, so the sign of the turn has to depend on which
        // way the hinge axis faces.
        Assert.True(stage.ScreenOf(tip.position).X > before.X + 1f, $"the hand went from {before} to {stage.ScreenOf(tip.position)} on a rightward drag");
    }

    [Fact]
    public void A_foot_pushed_into_the_ground_stays_on_it_and_one_lifted_above_it_follows_the_drag()
    {
        var foot = stage.Select(BodyPart.footR);
        var target = selectedIkReady!.IKcontroller!;
        var start = target.position;
        var from = stage.ScreenOf(foot.position);
        HoldAndMove(from, new Vector2(-80f, -60f), 2);
        // The drag goes left as well as down, so an unchanged X shows that a grounded foot does
        // not slide sideways either.
        Assert.Equal(start.X, target.position.X, 2);
        Assert.InRange(target.position.Y, start.Y - 0.02f, start.Y + 0.02f);
        ReleaseAll(2);

        var grounded = target.position;
        HoldAndMove(stage.ScreenOf(foot.position), new Vector2(-80f, 160f), 2);
        Assert.True(target.position.Y > grounded.Y + 0.1f, $"the foot rose from {grounded} to {target.position}");
        Assert.True(target.position.X > grounded.X + 0.05f, $"the foot followed sideways from {grounded} to {target.position}");
        ReleaseAll(2);
    }

    [Fact]
    public void Dragging_a_foot_through_its_target_allocates_nothing_per_frame_once_warm()
    {
        var foot = stage.Select(BodyPart.footL);
        var from = stage.ScreenOf(foot.position);
        HoldAndMove(from, new Vector2(10f, 40f), 2);
        // The counter covers the current thread alone. The drag above has warmed the path up, and
        // the loop calls the input directly because the params array of HoldAndMove would itself
        // be an allocation. It carries on from offset (10, 40) with (11, 43).
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 20; i++)
        {
            stage.Input.MoveMouse(from + new Vector2(10f + i, 40f + 3f * i));
            stage.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        ReleaseAll(2);
    }
}
