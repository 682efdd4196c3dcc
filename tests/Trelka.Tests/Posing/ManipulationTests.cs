/*
 * Covers turning, rolling and carrying the selected part by mouse and by touch, with the expected
 * motion worked out from pixels, sensitivity and camera axes. A test selects the chest for
 * rotation or the hip for moving the whole figure, plays a gesture through StageRun, and compares
 * the transform with its earlier value. Sensitivity, motion state and gesture kind are static
 * members of MainLogic, so a test sets posingSens before its gesture and reads the other two
 * between frames.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

[Collection("System")]
public sealed class ManipulationTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case and disposed after it; transforms taken from it are live
    /// references, so a value needed for comparison is copied out before the gesture.
    /// </summary>
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private Transform SelectChest() => stage.Select(BodyPart.chest);

    private Transform SelectHip() => stage.Select(BodyPart.hip);

    /// <summary>
    /// The turn multiplies from the left, so the axis is in world space. The check measures the
    /// angle left between the expected and the actual rotation, which also catches a turn of the
    /// right size about a wrong axis.
    /// </summary>
    private static void AssertTurned(Quaternion before, Vector3 axis, float degrees, Quaternion after, float tolerance) =>
        Assert.True(Quat.Angle(Quat.AngleAxis(degrees, axis) * before, after) < tolerance,
            $"expected a turn of {degrees} about {axis}, got {Quat.Angle(before, after)} degrees");

    [Theory]
    [InlineData(1f, 100f, 0f)]
    [InlineData(1.9f, 100f, 0f)]
    [InlineData(0.5f, 0f, -60f)]
    public void A_left_drag_turns_the_part_about_the_cameras_up_then_right_axis_by_the_sensitivity(float sensitivity, float dx, float dy)
    {
        posingSens = sensitivity;
        var chest = SelectChest();
        var before = chest.rotation;
        var view = stage.Camera.transform;
        // The expected rotation reads view.up and view.right after the drag, from the live camera
        // transform. The later check that the camera stayed put is what makes those axes valid for
        // the whole drag.
        var cameraBefore = view.position;
        var containerBefore = stage.Container.rotation;
        var start = stage.ScreenOf(chest.position) + new Vector2(60f, 0f);

        stage.Drag(start, start + new Vector2(dx, dy));

        float speed = stage.Main.bodyPartsRotationSpeed;
        // Worked rows: dx = 100 at sensitivity 1.9 gives a yaw of -9.5 × speed, and dy = -60 at
        // 0.5 gives a pitch of -1.5 × speed. In each row one of the two is zero, so its factor
        // below is the identity.
        float yaw = -(dx * 0.05f * speed) * sensitivity;
        float pitch = dy * 0.05f * speed * sensitivity;
        var expected = Quat.AngleAxis(pitch, view.right) * Quat.AngleAxis(yaw, view.up) * before;
        Assert.True(Quat.Angle(expected, chest.rotation) < 0.01f, $"{Quat.Angle(expected, chest.rotation)} degrees off");
        Assert.Equal(cameraBefore, view.position);
        Assert.Equal(containerBefore, stage.Container.rotation);
        Assert.Equal(MotionsStates.None, motionState);
    }

    [Fact]
    public void A_rightward_drag_turns_the_front_of_the_part_to_the_right_on_screen()
    {
        var chest = SelectChest();
        // A point 0.1 in front of the chest stands for its front. It is rebuilt from the turned
        // forward vector after the drag, and its screen X must have grown.
        var front = chest.position + chest.forward * 0.1f;
        var before = stage.ScreenOf(front);
        var start = stage.ScreenOf(chest.position) + new Vector2(60f, 0f);
        stage.Drag(start, start + new Vector2(200f, 0f));
        var after = stage.ScreenOf(chest.position + chest.forward * 0.1f);
        Assert.True(after.X > before.X + 1f, $"front moved from {before} to {after}");
    }

    [Fact]
    public void A_selected_part_stays_exactly_still_while_nothing_is_pressed()
    {
        var chest = SelectChest();
        var before = chest.rotation;
        stage.Step(120);
        // Exact equality over 120 frames, so even a rounding error added on each idle frame would
        // fail.
        Assert.Equal(before, chest.rotation);
    }

    [Fact]
    public void Posing_a_part_allocates_nothing_per_frame_once_warm()
    {
        var chest = SelectChest();
        var start = stage.ScreenOf(chest.position) + new Vector2(60f, 0f);
        stage.Input.MoveMouse(start);
        stage.Input.Press(0);
        stage.Step(5);
        // Five moving frames warm the drag path up, ending at offset (12, 4). The measured loop
        // goes on at (15, 5) with the same stride, so it sees no jump and no new press.
        for (int i = 0; i < 5; i++)
        {
            stage.Input.MoveMouse(start + new Vector2(3f * i, i));
            stage.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            stage.Input.MoveMouse(start + new Vector2(15f + 3f * i, 5f + i));
            stage.Step();
        }
        // Read before the release, so that the work of ending a drag is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        stage.Input.Release(0);
        stage.Step();
    }

    [Fact]
    public void Motion_is_rotating_while_the_left_drag_lasts()
    {
        var chest = SelectChest();
        var start = stage.ScreenOf(chest.position) + new Vector2(60f, 0f);
        stage.Input.MoveMouse(start);
        stage.Input.Press(0);
        stage.Step();
        stage.Input.MoveMouse(start + new Vector2(30f, 0f));
        stage.Step();
        // Checked while the button is still down and just after a frame with movement; the release
        // must bring the state back to None within one frame.
        Assert.Equal(MotionsStates.Rotating, motionState);
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(MotionsStates.None, motionState);
    }

    /// <summary>Right-drags a quarter circle counter-clockwise about <paramref name="centre"/>, radius 120 px, in six steps.</summary>
    private void QuarterTurnWithTheRightButton(Vector2 centre)
    {
        // Angle 0 lies to the right of the centre and 90 straight above it, so growing angles run
        // counter-clockwise on screen.
        Vector2 At(float degrees) => centre + 120f * new Vector2(MathF.Cos(degrees * Mathx.Deg2Rad), MathF.Sin(degrees * Mathx.Deg2Rad));
        stage.Input.MoveMouse(At(0f));
        stage.Input.Press(1);
        stage.Step();
        // Six steps of 15 degrees make the 90 degrees; the press was made at angle 0.
        for (int i = 1; i <= 6; i++)
        {
            stage.Input.MoveMouse(At(15f * i));
            stage.Step();
        }
        stage.Input.Release(1);
        stage.Step();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_right_drag_about_the_part_rolls_it_about_the_view_by_the_pointers_turn(float sensitivity)
    {
        posingSens = sensitivity;
        var chest = SelectChest();
        var before = chest.rotation;
        // The centre is the chest's own screen point, so the pointer's angle about the part equals
        // the angle passed to At. At sensitivity 0.5 the expected roll is 45 degrees.
        QuarterTurnWithTheRightButton(stage.ScreenOf(chest.position));
        // The pointer's turn is measured against the part's screen point at its depth, a hair under 90 degrees.
        AssertTurned(before, stage.Camera.transform.forward, 90f * sensitivity, chest.rotation, 0.1f);
    }

    [Fact]
    public void A_counter_clockwise_right_drag_rolls_the_part_counter_clockwise_on_screen()
    {
        var chest = SelectChest();
        var up = stage.ScreenOf(chest.position + chest.up * 0.2f) - stage.ScreenOf(chest.position);
        QuarterTurnWithTheRightButton(stage.ScreenOf(chest.position));
        var upAfter = stage.ScreenOf(chest.position + chest.up * 0.2f) - stage.ScreenOf(chest.position);
        // The cross product of the two screen directions is positive for a counter-clockwise turn:
        // from (0, 1) to (-1, 0) it is 0 × 0 - 1 × -1 = 1.
        float cross = up.X * upAfter.Y - up.Y * upAfter.X;
        Assert.True(cross > 0f, $"up went from {up} to {upAfter}");
    }

    [Fact]
    public void Letting_go_of_left_while_right_stays_down_does_not_jolt_the_part()
    {
        var chest = SelectChest();
        var centre = stage.ScreenOf(chest.position);
        // This first right press leaves a pointer angle of 0 degrees behind. The next one starts
        // at 90 degrees, straight above the part, so a roll that still measured from the old angle
        // would show up as a jolt.
        stage.Input.MoveMouse(centre + new Vector2(120f, 0f));
        stage.Input.Press(1);
        stage.Step();
        stage.Input.Release(1);
        stage.Step();

        stage.Input.MoveMouse(centre + new Vector2(0f, 120f));
        stage.Input.Press(0);
        stage.Input.Press(1);
        stage.Step();
        // Taken after a frame with both buttons down, so the check covers nothing but the frame in
        // which left is let go.
        var before = chest.rotation;
        stage.Input.Release(0);
        stage.Step();
        Assert.True(Quat.Angle(before, chest.rotation) < 1e-3f, $"turned by {Quat.Angle(before, chest.rotation)} degrees");
        stage.Input.Release(1);
        stage.Step();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_middle_drag_carries_the_whole_figure_by_its_hip_in_the_screen_plane(float sensitivity)
    {
        posingSens = sensitivity;
        var hip = SelectHip();
        var before = hip.position;
        // The chest is not dragged itself; it must shift by the same vector as the hip, which
        // shows that the whole figure was carried.
        var chestBefore = stage.Bone(BodyPart.chest).position;
        var start = stage.ScreenOf(before);
        stage.Input.MoveMouse(start);
        stage.Step();
        stage.Input.Press(2);
        stage.Step();
        for (int i = 1; i <= 3; i++)
        {
            stage.Input.MoveMouse(start + new Vector2(30f * i, 10f * i));
            stage.Step();
        }

        // The hip follows half the pointer's travel on the plane through it facing the camera.
        float depth = stage.CameraStart.Z - before.Z;
        // The view is 2 × depth × tan(fov / 2) high at the hip's depth, spread over 720 pixels. At
        // 40 degrees and a depth of 3 that is about 2.18 / 720 = 0.003 per pixel.
        float metresPerPixel = depth * 2f * MathF.Tan(stage.Camera.fieldOfView * 0.5f * Mathx.Deg2Rad) / 720f;
        var moved = hip.position - before;
        // Three steps of (30, 10) make 90 px right and 30 px up. Screen right is world -X here,
        // hence the minus. The ratio must be 1 within two percent; at sensitivity 2 the halving
        // cancels out and the hip keeps up with the pointer.
        Assert.InRange(moved.X / (-90f * metresPerPixel * 0.5f * sensitivity), 0.98f, 1.02f);
        Assert.InRange(moved.Y / (30f * metresPerPixel * 0.5f * sensitivity), 0.98f, 1.02f);
        Assert.Equal(0f, moved.Z, 4);
        Assert.True(Vector3.Distance(chestBefore + moved, stage.Bone(BodyPart.chest).position) < 1e-4f);
        stage.Input.Release(2);
        stage.Step();
    }

    [Fact]
    public void The_outline_hides_while_a_press_poses_the_part_and_returns_on_release()
    {
        SelectChest();
        var outline = Assert.Single(EngineObject.FindObjectsByType<Outline>());
        stage.Input.Press(0);
        stage.Step();
        Assert.Equal(0f, outline.OutlineColor.a);
        stage.Step(10);
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(0.5f, outline.OutlineColor.a);
        // The same outline object must still be alive, since it is hidden through its alpha and
        // not removed.
        Assert.True(outline);
        stage.Input.Press(1);
        stage.Step();
        Assert.Equal(0f, outline.OutlineColor.a);
        stage.Input.Release(1);
        stage.Step();
        Assert.Equal(0.5f, outline.OutlineColor.a);
    }

    [Fact]
    public void Two_fingers_decide_between_drag_and_twist_by_which_sum_leads()
    {
        SelectHip();
        var a = new Vector2(400f, 300f);
        var b = new Vector2(600f, 300f);
        stage.Input.TouchDown(0, a);
        stage.Input.TouchDown(1, b);
        stage.Step();
        // Neither finger has moved yet, so there is nothing to decide between drag and twist.
        Assert.Equal(IntendedTouchGesture.Unknown, intendedTouchGesture);
        for (int i = 1; i <= 3; i++)
        {
            // Both fingers shift by the same amount, so the line between them keeps its length and
            // angle and the movement is pure drag.
            stage.Input.TouchMove(0, a + new Vector2(20f * i, 0f));
            stage.Input.TouchMove(1, b + new Vector2(20f * i, 0f));
            stage.Step();
        }
        Assert.Equal(IntendedTouchGesture.Drag, intendedTouchGesture);
        Assert.Equal(MotionsStates.RotationAndTranslation, motionState);
        stage.Input.TouchUp(0);
        stage.Input.TouchUp(1);
        stage.Step(3);

        stage.Input.TouchDown(0, a);
        stage.Input.TouchDown(1, b);
        stage.Step();
        for (int i = 1; i <= 3; i++)
        {
            // The second finger circles the resting first one at 200 px, starting from b, by 5
            // degrees a frame. The line between them turns while its length stays the same.
            float angle = 5f * i * Mathx.Deg2Rad;
            stage.Input.TouchMove(1, a + 200f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            stage.Step();
        }
        Assert.Equal(IntendedTouchGesture.Twist, intendedTouchGesture);
    }

    [Fact]
    public void The_workshop_never_turns_the_hip()
    {
        // The load comes before the selection, so the hip picked is the one standing in the
        // workshop.
        stage.Host.Load(StageIndex.Workshop);
        stage.Step();
        var hip = SelectHip();
        var before = hip.rotation;
        var start = stage.ScreenOf(hip.position) + new Vector2(80f, 0f);
        // The drag has both a sideways and an upward share, so a turn about either camera axis
        // would break the exact comparison.
        stage.Drag(start, start + new Vector2(100f, 40f));
        Assert.Equal(before, hip.rotation);
    }

    /// <summary>
    /// The hip panned far off the view's axis (Left Alt held, a 2000 px middle drag), then a short
    /// middle drag on the hip: the drag plane stays where the drag began, and a ray almost along it
    /// throws nothing across the stage, nor keeps moving the hip while the pointer rests.
    /// </summary>
    [Theory]
    [InlineData(2000f, 0f)]
    [InlineData(0f, -2000f)]
    public void A_middle_drag_after_a_long_pan_moves_the_hip_no_farther_than_the_pointer_goes(float panX, float panY)
    {
        var hip = SelectHip();
        var from = new Vector2(640f, 360f);
        stage.Input.MoveMouse(from);
        stage.Input.KeyDown(Key.LeftAlt);
        stage.Step();
        stage.Drag(from, from + new Vector2(panX, panY), 20, 2);
        stage.Input.KeyUp(Key.LeftAlt);
        stage.Step();
        // The pan must not drop the selection, or the short drag below would have no hip to move
        // and would pass for the wrong reason.
        Assert.True(selectedJoint == hip.gameObject);

        var before = hip.position;
        stage.Input.MoveMouse(226f, 235f);
        stage.Step();
        stage.Input.Press(2);
        stage.Step();
        // The offset is (-36, 34), just under 50 px long.
        stage.Input.MoveMouse(190f, 269f);
        stage.Step();
        // Recorded one frame after the pointer stops, so ten further frames at rest reveal a hip
        // that keeps drifting.
        var moved = hip.position;
        stage.Step(10);
        Assert.True(Vector3.Distance(before, hip.position) < 1f, $"the hip moved {Vector3.Distance(before, hip.position)} for a 50 px drag");
        Assert.True(Vector3.Distance(moved, hip.position) < 1e-4f, "the hip went on moving while the pointer rested");
        stage.Input.Release(2);
        stage.Step();
    }
}
