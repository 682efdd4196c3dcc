/*
 * Checks what the static Input members report frame by frame for mouse, touch, wheel, keys and
 * text. Events are queued on the host's input source and take effect at the next host.Step, so a
 * test queues, steps and then reads. Down, up, scroll and text last a single frame, while held
 * states last until the release.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class InputTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Mouse_buttons_are_down_held_and_up_in_the_right_frames()
    {
        var s = host.Input;
        s.MoveMouse(10, 20);
        s.Press(1);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetMouseButton(1));
        host.Step();
        Assert.False(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetMouseButton(1));
        s.Release(1);
        s.MoveMouse(15, 18);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
        // The delta runs from the position at the previous frame: (15, 18) minus (10, 20).
        Assert.Equal(new Vector2(5, -2), Input.mouseDelta);
        host.Step();
        Assert.False(Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void The_first_finger_counts_as_mouse_button_0_and_moves_the_pointer()
    {
        var s = host.Input;
        s.MoveMouse(1, 1);
        s.TouchDown(7, new Vector2(100, 50));
        host.Step();
        // GetTouch takes an index from 0 to touchCount - 1, not the finger's own number, which is
        // 7 here.
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(100, 50), Input.mousePosition);

        s.TouchMove(7, new Vector2(110, 50));
        host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).deltaPosition);
        Assert.True(Input.GetMouseButton(0));
        // With no new touch event in this frame the finger goes from Moved to Stationary.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        s.TouchUp(7);
        host.Step();
        // A lifted finger is still listed for one frame so that its end can be read; it leaves the
        // count in the next.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        host.Step();
        Assert.Equal(0, Input.touchCount);
        // With the touch gone the pointer goes back to where the mouse itself was last put, not to
        // where the finger left.
        Assert.Equal(new Vector2(1, 1), Input.mousePosition);
    }

    [Fact]
    public void Wheel_keys_and_text_last_one_frame_or_while_held()
    {
        var s = host.Input;
        s.Scroll(2);
        s.KeyDown(Key.M);
        s.Type("ab");
        host.Step();
        Assert.Equal(2, Input.mouseScrollDelta);
        Assert.True(Input.GetKeyDown(Key.M));
        Assert.Equal("ab", Input.inputString);
        // Nothing new is queued, so wheel and text fall back to 0 and empty, while the key stays
        // held because no KeyUp has come.
        host.Step();
        Assert.Equal(0, Input.mouseScrollDelta);
        Assert.False(Input.GetKeyDown(Key.M));
        Assert.True(Input.GetKey(Key.M));
        Assert.Equal("", Input.inputString);
        s.KeyUp(Key.M);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.M));
    }
}
