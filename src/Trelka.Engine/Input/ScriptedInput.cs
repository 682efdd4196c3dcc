using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Input set by a script, for tests: what is set stays until changed, as a real mouse and keyboard
/// would. Wheel notches and typed text last one frame. Fingers go through Began, then Moved or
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
    private readonly bool[] keysHeld = new bool[InputFrame.KeyCount];
    private readonly List<Finger> fingers = new();
    private Vector2 mouse;
    private float wheel;
    private string typed = "";

    public Vector2 MousePosition => mouse;

    public void MoveMouse(float x, float y) => mouse = new Vector2(x, y);

    public void MoveMouse(Vector2 position) => mouse = position;

    public void Press(int button = 0) => mouseHeld[button] = true;

    public void Release(int button = 0) => mouseHeld[button] = false;

    public void Scroll(float notches) => wheel += notches;

    public void KeyDown(Key key) => keysHeld[(int)key] = true;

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
        foreach (var f in fingers)
            f.Lifted = true;
    }

    public void Read(InputFrame frame)
    {
        frame.MousePosition = mouse;
        Array.Copy(mouseHeld, frame.MouseHeld, 3);
        Array.Copy(keysHeld, frame.KeysHeld, keysHeld.Length);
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
