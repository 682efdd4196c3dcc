namespace Trelka.Engine.Tests.Scene;

/// <summary>How long a button was held, as the frame of its release reports it.</summary>
[Collection("Engine")]
public sealed class ButtonHoldTests
{
    private readonly HeadlessHost host = new(frameTime: 0.2f);

    private InputState State => host.Runtime.Input;

    /// <summary>
    /// Times as the window saw the press and the release (NaN: the source keeps none); frames are
    /// 0.2 s long and the press comes before the first of them.
    /// </summary>
    [Theory]
    [InlineData(10.00, 10.08, 1, 0.08)] // a click between two frames: its own 80 ms, not a frame
    [InlineData(10.00, 10.45, 3, 0.45)]
    [InlineData(10.05, 10.02, 1, 0.0)] // seen in one poll, timed the other way round: no hold
    [InlineData(double.NaN, double.NaN, 1, 0.2)] // no times: the frames'
    [InlineData(double.NaN, double.NaN, 3, 0.6)]
    public void The_release_frame_reports_the_hold_from_the_sources_times_or_else_the_frames(double pressAt, double releaseAt, int heldFrames, double expected)
    {
        host.Input.Press(0, pressAt);
        host.Step(heldFrames);
        Assert.True(double.IsNaN(State.GetMouseButtonHeldSeconds(0)), "a hold is reported only in the release frame");
        host.Input.Release(0, releaseAt);
        host.Step();
        Assert.Equal(expected, State.GetMouseButtonHeldSeconds(0), 4);
        host.Step();
        Assert.True(double.IsNaN(State.GetMouseButtonHeldSeconds(0)));
    }

    [Fact]
    public void A_press_and_release_before_the_next_frame_count_as_one_held_frame_then_a_release()
    {
        host.Input.Press(1, 3.0);
        host.Input.Release(1, 3.05);
        host.Input.KeyDown(Key.G);
        host.Input.KeyUp(Key.G);
        host.Step();
        Assert.True(State.GetMouseButtonDown(1) && State.GetMouseButton(1));
        Assert.True(State.GetKeyDown(Key.G));
        host.Step();
        Assert.True(State.GetMouseButtonUp(1));
        Assert.True(State.GetKeyUp(Key.G));
        Assert.Equal(0.05, State.GetMouseButtonHeldSeconds(1), 4);
        host.Step();
        Assert.False(State.GetMouseButton(1) || State.GetMouseButtonUp(1) || State.GetKey(Key.G));
    }
}
