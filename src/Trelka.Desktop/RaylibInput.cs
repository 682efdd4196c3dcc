using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine reads them: positions in framebuffer pixels with
/// the origin at the bottom left (the same pixels as <see cref="Screen"/>), buttons 0 left, 1 right,
/// 2 middle. The desktop reports no touches: raylib's touch calls only mirror the mouse.
///
/// The host polls the window several times between frames (<see cref="Latch"/> after each poll), so
/// a click or a key tap that begins and ends between two frames (a quick click at the idle frame
/// rate, a touchpad tap) is still seen: it counts as held for one frame. Where the window's own
/// button events can be had (<see cref="WindowButtonEvents"/>), a click inside one poll is kept too.
/// Each press and release
/// carries the time of the polls around it, so the frame knows how long a click really lasted.
/// Key presses come from the window's queue of pressed keys, which keeps a tap whose press and
/// release fall into one poll. Wheel turns and typed characters of every poll add up to the next frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Key[] keys = Enum.GetValues<Key>();
    private static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly StringBuilder typed = new();
    private readonly bool[] pressedSinceFrame = new bool[3];
    private readonly bool[] keyPressedSinceFrame = new bool[InputFrame.KeyCount];
    private readonly bool[] sawDown = new bool[3];
    private readonly double[] pressTime = { double.NaN, double.NaN, double.NaN };
    private readonly double[] releaseTime = { double.NaN, double.NaN, double.NaN };
    private float wheel;
    private double lastPoll = double.NaN;

    /// <summary>Seconds on the monotonic clock the press and release times are taken on.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Takes in what the latest window poll saw; call after every poll of the window's events.</summary>
    public void Latch()
    {
        double now = Now;
        // A press is timed at the poll that saw it and a release at the poll before, the last that
        // still saw the button held: the shortest hold the polls allow. Polls can lie far apart on a
        // busy machine, and a quick click must not be taken for a long press for that.
        double before = double.IsNaN(lastPoll) ? now : lastPoll;
        lastPoll = now;
        bool events = WindowButtonEvents.Installed;
        while (WindowButtonEvents.TryNext(out var e))
        {
            if (e.Pressed)
            {
                pressedSinceFrame[e.Button] = true;
                pressTime[e.Button] = e.Time;
            }
            else
            {
                releaseTime[e.Button] = before;
            }
        }
        for (int b = 0; b < buttons.Length; b++)
        {
            bool down = Raylib.IsMouseButtonDown(buttons[b]);
            if (events)
            {
                sawDown[b] = down;
                continue;
            }
            if (Raylib.IsMouseButtonPressed(buttons[b]) || (down && !sawDown[b]))
            {
                pressedSinceFrame[b] = true;
                pressTime[b] = now;
            }
            if (!down && sawDown[b])
                releaseTime[b] = before;
            sawDown[b] = down;
        }
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = KeyMap.FromRaylib(code);
            if (k != Key.None)
                keyPressedSinceFrame[(int)k] = true;
        }
        wheel += Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
                typed.Append(new Rune(c).ToString());
    }

    public void Read(InputFrame frame)
    {
        var scale = PixelScale();
        var m = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(m.X * scale.X, Raylib.GetRenderHeight() - m.Y * scale.Y);
        for (int b = 0; b < buttons.Length; b++)
        {
            frame.MouseHeld[b] = Raylib.IsMouseButtonDown(buttons[b]) || pressedSinceFrame[b];
            frame.PressTime[b] = pressTime[b];
            frame.ReleaseTime[b] = releaseTime[b];
            pressedSinceFrame[b] = false;
        }
        frame.Wheel = wheel;
        wheel = 0f;
        frame.MousePresent = true;
        foreach (var k in keys)
        {
            if (k == Key.None)
                continue;
            frame.KeysHeld[(int)k] = Raylib.IsKeyDown(KeyMap.ToRaylib(k)) || keyPressedSinceFrame[(int)k];
            keyPressedSinceFrame[(int)k] = false;
        }
        frame.TypedText = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();
    }

    /// <summary>Framebuffer pixels per window unit on each axis (raylib reports the mouse in window units).</summary>
    public static Vector2 PixelScale()
    {
        int sw = Raylib.GetScreenWidth();
        int sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0)
            return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }
}
