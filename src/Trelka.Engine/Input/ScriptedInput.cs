using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Input set by a script, for tests: what is set stays until changed, as a real mouse and keyboard
/// would. Wheel notches and typed text last one frame. A button or key pressed and released again
/// before the next frame reads the input counts as held in that one frame, as the window reports a
/// quick click or key tap between two frames. Presses and releases may carry the time the window
/// would have seen them at (seconds on any clock). Fingers go through Began, then Moved or
/// Stationary, then Ended in the frame after they lift, and are gone the frame after that.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastReported;
        public bool Reported;
        public bool Lifted;
        public bool Canceled;
        public bool EndReported;
    }

    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mousePressedSinceRead = new bool[3];
    private readonly double[] pressTime = { double.NaN, double.NaN, double.NaN };
    private readonly double[] releaseTime = { double.NaN, double.NaN, double.NaN };
    private readonly bool[] keysHeld = new bool[InputFrame.KeyCount];
    private readonly bool[] keysPressedSinceRead = new bool[InputFrame.KeyCount];
    private readonly List<Finger> fingers = new();
    private Vector2 mouse;
    private float wheel;
    private string typed = "";

    public Vector2 MousePosition => mouse;

    public void MoveMouse(float x, float y) => mouse = new Vector2(x, y);

    public void MoveMouse(Vector2 position) => mouse = position;

    /// <summary>Presses a button; <paramref name="at"/> is when the window saw it (left out: the frame's time stands in).</summary>
    public void Press(int button = 0, double at = double.NaN)
    {
        mouseHeld[button] = true;
        mousePressedSinceRead[button] = true;
        pressTime[button] = at;
        releaseTime[button] = double.NaN;
    }

    public void Release(int button = 0, double at = double.NaN)
    {
        mouseHeld[button] = false;
        releaseTime[button] = at;
    }

    public void Scroll(float notches) => wheel += notches;

    public void KeyDown(Key key)
    {
        keysHeld[(int)key] = true;
        keysPressedSinceRead[(int)key] = true;
    }

    public void KeyUp(Key key) => keysHeld[(int)key] = false;

    public void Type(string text) => typed += text;

    public void TouchDown(int fingerId, Vector2 position) =>
        fingers.Add(new Finger { Id = fingerId, Position = position, LastReported = position });

    public void TouchMove(int fingerId, Vector2 position)
    {
        var f = fingers.Find(x => x.Id == fingerId && !x.Lifted) ?? throw new InvalidOperationException($"No finger {fingerId} is down.");
        f.Position = position;
    }

    public void TouchUp(int fingerId, bool canceled = false)
    {
        var f = fingers.Find(x => x.Id == fingerId && !x.Lifted) ?? throw new InvalidOperationException($"No finger {fingerId} is down.");
        f.Lifted = true;
        f.Canceled = canceled;
    }

    /// <summary>Lets go of every button, key and finger.</summary>
    public void ReleaseAll()
    {
        Array.Clear(mouseHeld);
        Array.Clear(keysHeld);
        Array.Clear(mousePressedSinceRead);
        Array.Clear(keysPressedSinceRead);
        foreach (var f in fingers)
            f.Lifted = true;
    }

    public void Read(InputFrame frame)
    {
        frame.MousePosition = mouse;
        for (int b = 0; b < 3; b++)
        {
            frame.MouseHeld[b] = mouseHeld[b] || mousePressedSinceRead[b];
            frame.PressTime[b] = pressTime[b];
            frame.ReleaseTime[b] = releaseTime[b];
        }
        Array.Clear(mousePressedSinceRead);
        for (int k = 0; k < keysHeld.Length; k++)
            frame.KeysHeld[k] = keysHeld[k] || keysPressedSinceRead[k];
        Array.Clear(keysPressedSinceRead);
        frame.Wheel = wheel;
        frame.TypedText = typed;
        wheel = 0;
        typed = "";

        fingers.RemoveAll(f => f.EndReported);
        foreach (var f in fingers)
        {
            TouchPhase phase;
            if (!f.Reported)
                phase = TouchPhase.Began;
            else if (f.Lifted)
            {
                phase = f.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                f.EndReported = true;
            }
            else
                phase = f.Position == f.LastReported ? TouchPhase.Stationary : TouchPhase.Moved;
            var delta = f.Reported ? f.Position - f.LastReported : Vector2.Zero;
            frame.Touches.Add(new Touch(f.Id, f.Position, delta, phase));
            f.Reported = true;
            f.LastReported = f.Position;
        }
    }
}
