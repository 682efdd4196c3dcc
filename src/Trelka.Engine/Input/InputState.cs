using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// One input snapshot per frame. The primary pointer: every test of mouse button 0 also sees the
/// first finger, pressed in the frame it lands and released in the frame it lifts, and while a finger
/// touches, the pointer position is that finger's.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame current = new();
    private readonly InputFrame previous = new();
    private bool hasPrevious;

    // Per button: when the press of the current or last hold began and when it ended, on the source's
    // clock and on the frame clock (the source may keep no times of its own).
    private readonly double[] pressedAt = new double[3];
    private readonly double[] releasedAt = new double[3];
    private readonly double[] pressedAtFrame = new double[3];
    private readonly double[] releasedAtFrame = new double[3];

    public IInputSource? Source { get; set; }

    public Vector2 MouseDelta { get; private set; }

    internal void BeginFrame(double frameTime = 0)
    {
        previous.CopyFrom(current);
        var lastMouse = current.MousePosition;
        current.Clear();
        if (Source is not null)
        {
            current.MousePosition = lastMouse;
            Source.Read(current);
        }
        else
        {
            current.MousePosition = lastMouse;
        }
        MouseDelta = hasPrevious ? current.MousePosition - previous.MousePosition : Vector2.Zero;
        hasPrevious = true;
        StampButtons(frameTime);
    }

    private void StampButtons(double frameTime)
    {
        for (int b = 0; b < 3; b++)
        {
            if (GetMouseButtonDown(b))
            {
                // A finger carries no time of its own: the frame's time stands for its landing.
                bool finger = b == 0 && current.Touches.Count > 0 && current.Touches[0].phase == TouchPhase.Began;
                pressedAt[b] = finger ? double.NaN : current.PressTime[b];
                pressedAtFrame[b] = frameTime;
            }
            if (GetMouseButtonUp(b))
            {
                bool finger = b == 0 && current.Touches.Count > 0 && current.Touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled;
                releasedAt[b] = finger ? double.NaN : current.ReleaseTime[b];
                releasedAtFrame[b] = frameTime;
            }
        }
    }

    /// <summary>
    /// In the frame a button is released: how long it was held, from the times the source saw the
    /// press and the release (a click between two frames counts for what it really lasted, not for
    /// the frames it spanned). From the frame times when the source keeps none. NaN in other frames.
    /// </summary>
    public double GetMouseButtonHeldSeconds(int button)
    {
        if (!Valid(button) || !GetMouseButtonUp(button))
            return double.NaN;
        double source = releasedAt[button] - pressedAt[button];
        // A source may time a press and release seen in one poll the other way round: no hold at all.
        return double.IsFinite(source) ? Math.Max(source, 0) : releasedAtFrame[button] - pressedAtFrame[button];
    }

    internal void Reset()
    {
        current.Clear();
        previous.Clear();
        current.MousePosition = Vector2.Zero;
        previous.MousePosition = Vector2.Zero;
        hasPrevious = false;
        MouseDelta = Vector2.Zero;
        Array.Clear(pressedAt);
        Array.Clear(releasedAt);
        Array.Clear(pressedAtFrame);
        Array.Clear(releasedAtFrame);
    }

    /// <summary>The pointer in pixels, origin at the bottom left; the first finger's while one touches.</summary>
    public Vector2 MousePosition => current.Touches.Count > 0 ? current.Touches[0].position : current.MousePosition;

    /// <summary>The mouse alone, ignoring fingers.</summary>
    public Vector2 RawMousePosition => current.MousePosition;

    public bool MousePresent => current.MousePresent;

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float MouseScrollDelta => current.Wheel;

    public int TouchCount => current.Touches.Count;

    public Touch GetTouch(int index) => current.Touches[index];

    public string InputString => current.TypedText;

    public bool GetMouseButton(int button)
    {
        if (button == 0 && current.Touches.Count > 0 && IsDown(current.Touches[0].phase))
            return true;
        return Valid(button) && current.MouseHeld[button];
    }

    public bool GetMouseButtonDown(int button)
    {
        if (button == 0 && current.Touches.Count > 0 && current.Touches[0].phase == TouchPhase.Began)
            return true;
        return Valid(button) && current.MouseHeld[button] && !previous.MouseHeld[button];
    }

    public bool GetMouseButtonUp(int button)
    {
        if (button == 0 && current.Touches.Count > 0 && current.Touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled)
            return true;
        return Valid(button) && !current.MouseHeld[button] && previous.MouseHeld[button];
    }

    public bool GetKey(Key key) => current.KeysHeld[(int)key];

    public bool GetKeyDown(Key key) => current.KeysHeld[(int)key] && !previous.KeysHeld[(int)key];

    public bool GetKeyUp(Key key) => !current.KeysHeld[(int)key] && previous.KeysHeld[(int)key];

    public bool AnyKey
    {
        get
        {
            foreach (var k in current.KeysHeld)
                if (k)
                    return true;
            return current.MouseHeld[0] || current.MouseHeld[1] || current.MouseHeld[2];
        }
    }

    private static bool IsDown(TouchPhase p) => p is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    private static bool Valid(int button) => button is >= 0 and < 3;
}
