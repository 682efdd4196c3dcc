/*
 * Feeds mouse, touch and wheel input to the stage and reads what the gesture reader makes of it:
 * taps, one-finger and two-finger drags, twist, pinch, and drags in the plane facing the camera.
 * Input is queued first and takes effect at the next Step, so each test alternates the two. The
 * outputs are static members of TouchGestures, while the thresholds and the lock are read from
 * stage.Gestures. Taps arrive through the static OnTap event, which the class counts from its
 * constructor until Dispose.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;

namespace Trelka.Tests.Posing;

[Collection("System")]
public sealed class GestureReaderTests : IDisposable
{
    private readonly StageRun stage = new();
    private int taps;

    /// <summary>
    /// Field initializers run before this body, so the stage already exists when the handler is
    /// added.
    /// </summary>
    public GestureReaderTests() => TouchGestures.OnTap += CountTap;

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance and its counter attached
        // after the test.
        TouchGestures.OnTap -= CountTap;
        stage.Dispose();
    }

    private void CountTap() => taps++;

    private static readonly Vector2 Spot = new(200f, 600f);

    /// <summary>
    /// Both limits are exclusive in travel and time: 3.9 px is a tap and 4 px is not. At 30 frames
    /// a second, 8 held frames last 0.27 s and 10 last 0.33 s, on either side of 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, true)]
    [InlineData(2f, 1, true)]
    [InlineData(3.9f, 1, true)]
    [InlineData(4f, 1, false)]
    [InlineData(0f, 8, true)]
    [InlineData(0f, 10, false)]
    public void A_press_is_a_tap_below_four_pixels_of_travel_and_three_tenths_of_a_second(float travel, int heldFrames, bool isTap)
    {
        Assert.Equal(PosingStageContent.DesktopTapDistance, stage.Gestures.tapDistanceTollerance);
        Assert.Equal(PosingStageContent.DesktopTapSeconds, stage.Gestures.tapSpeed);

        stage.Input.MoveMouse(Spot);
        stage.Input.Press(0);
        stage.Step(heldFrames);
        // The travel and the release reach the reader in the same frame, so the last movement must
        // still count against the tap.
        stage.Input.MoveMouse(Spot + new Vector2(0f, travel));
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(isTap ? 1 : 0, taps);
    }

    /// <summary>
    /// Clicks timed as the window saw them, at a low frame rate: the press and the release fall
    /// between frames, and the frames they span last far longer than the click.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.05, 0.08, true)] // press and release between the same two frames
    [InlineData(6f, 0.15, 0.08, true)] // an 80 ms click across a frame
    [InlineData(6f, 0.02, 0.08, true)]
    [InlineData(6f, 0.10, 0.20, true)] // a slow 0.2 s click across two frames
    [InlineData(5f, 0.19, 0.25, true)]
    [InlineData(6f, 0.05, 0.35, false)] // held still past the tap time: the start of a turn
    [InlineData(30f, 0.01, 0.32, false)]
    public void A_click_counts_for_the_time_the_window_saw_it_held_not_for_the_frames_it_spans(float fps, double pressAfter, double held, bool isTap)
    {
        stage.Host.FrameTime = 1f / fps;
        stage.Input.MoveMouse(Spot);
        stage.Step();
        const double start = 5000.0; // the window's clock at that frame: any clock will do
        // Press and release carry their own times. With 5 fps, 0.19 and 0.25, the press comes at
        // 0.19 s and is seen at frame 0.2, the release at 0.44 s and seen at frame 0.6. That is
        // 0.4 s between frames, yet the click was held 0.25 s and is a tap.
        var events = new (double at, Action act)[]
        {
            (start + pressAfter, () => stage.Input.Press(0, start + pressAfter)),
            (start + pressAfter + held, () => stage.Input.Release(0, start + pressAfter + held)),
        };
        int next = 0;
        for (int frame = 1; frame <= (int)(fps * 2); frame++)
        {
            double frameAt = start + frame / (double)fps;
            // Delivers everything that happened up to this frame, in order; a short click may put
            // both press and release before one Step.
            while (next < events.Length && events[next].at <= frameAt)
                events[next++].act();
            stage.Step();
        }
        Assert.Equal(isTap ? 1 : 0, taps);
    }

    [Fact]
    public void A_click_right_after_the_idle_rate_is_still_a_tap()
    {
        // The press falls in a long 0.1 s frame. With the three frames and the release frame at
        // 1/30 s the total is about 0.23 s, still under the tap time.
        stage.Host.FrameTime = 0.1f;
        stage.Input.MoveMouse(Spot);
        stage.Input.Press(0);
        stage.Step();
        stage.Host.FrameTime = 1f / 30f;
        stage.Step(3);
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Tap_handlers_run_inside_the_gesture_step_before_the_central_step_of_the_same_frame()
    {
        var order = new List<string>();
        // Order 100 places the probe after the gesture reader, where it stands in for the central
        // step.
        stage.Host.Runtime.Order.Set(FramePhase.Update, typeof(StepProbe), 100);
        stage.Main.gameObject.AddComponent<StepProbe>(p => p.Seen = order);
        TouchGestures.OnTap += () => order.Add("tap");
        stage.Step();
        // Drops the entries of the settling frame, so that only the click's own frames are
        // compared.
        order.Clear();
        stage.Click(Spot);
        // The click spans two frames: the press frame gives "step" alone, the release frame gives
        // "tap" and then "step".
        Assert.Equal(new[] { "step", "tap", "step" }, order);
    }

    [Fact]
    public void The_left_drag_gives_a_twentieth_of_its_pixels_and_stops_with_the_button()
    {
        stage.Input.MoveMouse(Spot);
        stage.Input.Press(0);
        stage.Step();
        Assert.Equal(Vector3.Zero, TouchGestures.singleFingerDragOutput);
        stage.Input.MoveMouse(Spot + new Vector2(40f, -20f));
        stage.Step();
        // 40 / 20 = 2 and -20 / 20 = -1. The output is the movement of one frame, so the next
        // still frame gives zero.
        Assert.Equal(new Vector3(2f, -1f, 0f), TouchGestures.singleFingerDragOutput);
        stage.Step();
        Assert.Equal(Vector3.Zero, TouchGestures.singleFingerDragOutput);
        stage.Input.MoveMouse(Spot);
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(Vector3.Zero, TouchGestures.singleFingerDragOutput);
        Assert.False(TouchGestures.isOverUI);
    }

    [Fact]
    public void Two_fingers_drag_twist_and_pinch_from_their_second_frame()
    {
        var a = new Vector2(500f, 300f);
        var b = new Vector2(700f, 300f);
        stage.Input.TouchDown(0, a);
        stage.Input.TouchDown(1, b);
        stage.Step();
        Assert.Equal(0f, TouchGestures.twistOutput);
        Assert.Equal(0f, TouchGestures.zoomOutput);
        Assert.Equal(Vector2.Zero, TouchGestures.dragOutput);

        stage.Input.TouchMove(0, a + new Vector2(10f, 20f));
        stage.Input.TouchMove(1, b + new Vector2(10f, 20f));
        stage.Step();
        // Two-finger drag is in whole pixels, with y reversed. Both fingers moved alike, so their
        // angle and distance did not change.
        Assert.Equal(new Vector2(10f, -20f), TouchGestures.dragOutput);
        Assert.Equal(0f, TouchGestures.twistOutput, 4);
        Assert.Equal(0f, TouchGestures.zoomOutput, 4);

        // Finger 1 swings 30 degrees counter-clockwise about finger 0 and the pair spreads to 300 px.
        var pivot = a + new Vector2(10f, 20f);
        var turned = pivot + 300f * new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f));
        stage.Input.TouchMove(1, turned);
        stage.Step();
        Assert.Equal(30f, TouchGestures.twistOutput, 2);
        // The distance grew from 200 to 300 px, and the zoom output is a tenth of that difference.
        Assert.Equal(10f, TouchGestures.zoomOutput, 3);
    }

    [Fact]
    public void Lifting_one_of_two_fingers_locks_every_output_until_no_finger_remains()
    {
        var a = new Vector2(500f, 300f);
        var b = new Vector2(700f, 300f);
        stage.Input.TouchDown(0, a);
        stage.Input.TouchDown(1, b);
        stage.Step();
        stage.Input.TouchMove(1, b + new Vector2(30f, 0f));
        stage.Input.TouchUp(1);
        stage.Step();
        Assert.True(stage.Gestures.lockInteractionToAvoidJump);
        Assert.Equal(Vector2.Zero, TouchGestures.dragOutput);

        // A free finger moving 50 px would give 2.5; the lock holds it at zero.
        stage.Input.TouchMove(0, a + new Vector2(50f, 0f));
        stage.Step();
        Assert.Equal(Vector3.Zero, TouchGestures.singleFingerDragOutput);

        // A new second finger does not end the lock, because finger 0 has been down all along.
        stage.Input.TouchDown(2, b);
        stage.Step();
        stage.Input.TouchMove(0, a + new Vector2(80f, 0f));
        stage.Input.TouchMove(2, b + new Vector2(30f, 0f));
        stage.Step();
        Assert.True(stage.Gestures.lockInteractionToAvoidJump);
        Assert.Equal(Vector2.Zero, TouchGestures.dragOutput);
        Assert.Equal(0f, TouchGestures.zoomOutput);

        stage.Input.TouchUp(0);
        stage.Input.TouchUp(2);
        stage.Step(3);
        Assert.False(stage.Gestures.lockInteractionToAvoidJump);

        stage.Input.TouchDown(3, a);
        stage.Step();
        stage.Input.TouchMove(3, a + new Vector2(20f, 0f));
        stage.Step();
        // With the lock gone, 20 px give 1 again.
        Assert.Equal(new Vector3(1f, 0f, 0f), TouchGestures.singleFingerDragOutput);
    }

    [Fact]
    public void With_the_navigation_finger_counted_out_a_one_finger_drag_takes_two_touches()
    {
        // One touch is now left out of the count, so the first finger's 20 px give nothing and the
        // second finger's 40 px give 2.
        TouchGestures.touchCountingStart = 1;
        var a = new Vector2(100f, 100f);
        var b = new Vector2(600f, 300f);
        stage.Input.TouchDown(0, a);
        stage.Step();
        stage.Input.TouchMove(0, a + new Vector2(20f, 0f));
        stage.Step();
        Assert.Equal(Vector3.Zero, TouchGestures.singleFingerDragOutput);

        stage.Input.TouchDown(1, b);
        stage.Step();
        stage.Input.TouchMove(1, b + new Vector2(0f, 40f));
        stage.Step();
        Assert.Equal(new Vector3(0f, 2f, 0f), TouchGestures.singleFingerDragOutput);
        Assert.Equal(Vector2.Zero, TouchGestures.dragOutput);
    }

    /// <summary>
    /// Presses the given buttons together at the screen centre, moves 100 px right and 50 px up,
    /// and returns the drag seen while they are held. It has to be read before the release, which
    /// sets it back to zero.
    /// </summary>
    private Vector3 PlaneDragWhileHeld(params int[] buttons)
    {
        var from = new Vector2(640f, 360f);
        stage.Input.MoveMouse(from);
        foreach (var button in buttons)
            stage.Input.Press(button);
        stage.Step();
        stage.Input.MoveMouse(from + new Vector2(100f, 50f));
        stage.Step();
        var held = TouchGestures.screenSpaceDrag;
        foreach (var button in buttons)
            stage.Input.Release(button);
        stage.Step();
        return held;
    }

    private void SelectChest() => stage.Select(DuvirerPart.BodyPart.chest);

    [Fact]
    public void The_middle_drag_moves_the_selection_half_as_far_as_the_pointer_on_the_plane_facing_the_camera()
    {
        SelectChest();
        var chest = stage.Bone(DuvirerPart.BodyPart.chest).position;
        var drag = PlaneDragWhileHeld(2);

        // At the chest's depth a pixel spans depth × 2 tan(view / 2) / 720 m.
        float depth = stage.CameraStart.Z - chest.Z;
        float metresPerPixel = depth * 2f * MathF.Tan(stage.Camera.fieldOfView * 0.5f * Mathx.Deg2Rad) / 720f;
        // The plane faces the camera, not its axis, so it leans a little against the picture: within 2 %.
        Assert.InRange(drag.X / (-100f * metresPerPixel * 0.5f), 0.98f, 1.02f);
        // Both ratios divide by half the pointer's distance in metres. The x one is negative
        // because the camera looks towards -Z, where screen right is world -X.
        Assert.InRange(drag.Y / (50f * metresPerPixel * 0.5f), 0.98f, 1.02f);
        Assert.Equal(0f, drag.Z, 5);
        Assert.Equal(Vector3.Zero, TouchGestures.screenSpaceDrag);
    }

    [Fact]
    public void Left_and_right_held_together_drag_in_the_screen_plane_like_the_middle_button()
    {
        SelectChest();
        var middle = PlaneDragWhileHeld(2);
        var pair = PlaneDragWhileHeld(0, 1);
        Assert.True(Vec3.Approximately(middle, pair), $"{middle} against {pair}");
        // Without this, two drags of zero would also count as equal.
        Assert.NotEqual(Vector3.Zero, pair);
    }

    [Fact]
    public void The_wheel_moves_a_middle_dragged_part_along_the_view()
    {
        SelectChest();
        stage.Input.MoveMouse(new Vector2(640f, 360f));
        stage.Input.Press(2);
        stage.Step();
        stage.Input.Scroll(2f);
        stage.Step();
        // The pointer stays still, so the whole drag comes from the wheel: 2 units of scroll give
        // 0.2 along the camera's forward direction.
        Assert.True(Vec3.Approximately(stage.Camera.transform.forward * 0.2f, TouchGestures.screenSpaceDrag));
        stage.Input.Release(2);
        stage.Step();
        // The depth gathered from the wheel is cleared on release, so it does not carry into the
        // next drag.
        Assert.Equal(0f, stage.Gestures.depthCumulative);
    }

    [Fact]
    public void With_nothing_selected_the_plane_drag_is_zero_and_keeps_its_start()
    {
        SelectChest();
        // This drag with the chest selected fills in the start values that must survive the later
        // one.
        PlaneDragWhileHeld(2);
        var start = TouchGestures.initialPartPos;
        var hit = TouchGestures.initialHitOnPlanePose;
        // A click away from the figure clears the selection.
        stage.Click(Spot);
        var drag = PlaneDragWhileHeld(2);
        Assert.Equal(Vector3.Zero, drag);
        Assert.Equal(start, TouchGestures.initialPartPos);
        Assert.Equal(hit, TouchGestures.initialHitOnPlanePose);
    }

    /// <summary>Writes "step" in its per-frame step, which the table puts after the gesture reader's.</summary>
    private sealed class StepProbe : Component, IUpdate
    {
        /// <summary>
        /// The test replaces this list with its own, so steps and taps are written to one sequence.
        /// </summary>
        public List<string> Seen = new();

        public void Update() => Seen.Add("step");
    }
}
