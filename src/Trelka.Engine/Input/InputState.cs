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

    public IInputSource? Source { get; set; }

    public Vector2 mouseDelta { get; private set; }

    internal void BeginFrame()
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
        mouseDelta = hasPrevious ? current.MousePosition - previous.MousePosition : Vector2.Zero;
        hasPrevious = true;
    }

    internal void Reset()
    {
        current.Clear();
        previous.Clear();
        current.MousePosition = Vector2.Zero;
        previous.MousePosition = Vector2.Zero;
        hasPrevious = false;
        mouseDelta = Vector2.Zero;
    }

    /// <summary>The pointer in pixels, origin at the bottom left; the first finger's while one touches.</summary>
    public Vector2 mousePosition => current.Touches.Count > 0 ? current.Touches[0].position : current.MousePosition;

    /// <summary>The mouse alone, ignoring fingers.</summary>
    public Vector2 rawMousePosition => current.MousePosition;

    public bool mousePresent => current.MousePresent;

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float mouseScrollDelta => current.Wheel;

    public int touchCount => current.Touches.Count;

    public Touch GetTouch(int index) => current.Touches[index];

    public string inputString => current.TypedText;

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

    public bool anyKey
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
