using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Trelka.Desktop.Tests;

/// <summary>
/// Real pointer events through the X server (XTEST), so a test exercises the window's own event
/// handling: move, press and release, stepping frames until the window has seen each one.
/// </summary>
public static class XDoTool
{
    public static bool Available { get; } = Probe();

    private static bool Probe()
    {
        try
        {
            return Exec("version");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Clicks the primary button at a point in framebuffer pixels from the bottom left.</summary>
    public static void Click(DesktopHost host, Vector2 point)
    {
        Move(host, point);
        Exec("mousedown 1");
        StepUntil(host, () => Raylib.IsMouseButtonDown(MouseButton.Left));
        Exec("mouseup 1");
        StepUntil(host, () => !Raylib.IsMouseButtonDown(MouseButton.Left));
        host.StepFrame();
        host.StepFrame();
    }

    /// <summary>Presses and releases the primary button with a short pause between, from any thread, without stepping frames.</summary>
    public static void QuickClick(int heldMilliseconds)
    {
        Exec("mousedown 1");
        Thread.Sleep(heldMilliseconds);
        Exec("mouseup 1");
    }

    /// <summary>
    /// A click of the primary button held for <paramref name="heldMilliseconds"/>, sent by one xdotool
    /// run (so a loaded machine's process start cannot stretch the hold), from any thread.
    /// </summary>
    public static void TimedClick(int heldMilliseconds) =>
        Exec(FormattableString.Invariant($"mousedown 1 sleep {heldMilliseconds / 1000.0:0.000} mouseup 1"));

    /// <summary>Presses and releases a key at once (the X name of the key, such as "l"), from any thread.</summary>
    public static void KeyTap(string key) => Exec($"key --delay 0 {key}");

    /// <summary>Runs <paramref name="send"/> on another thread while the window steps frames, then two more frames.</summary>
    public static void WhileStepping(DesktopHost host, Action send)
    {
        var task = Task.Run(send);
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("xdotool did not finish.");
            host.StepFrame();
        }
        task.GetAwaiter().GetResult();
        host.StepFrame();
        host.StepFrame();
    }

    /// <summary>Moves the pointer to a point in framebuffer pixels from the bottom left and steps until the window has seen it.</summary>
    public static void Move(DesktopHost host, Vector2 point)
    {
        var origin = Raylib.GetWindowPosition();
        var (x, y) = ScreenPoint(point);
        Exec($"mousemove {x} {y}");
        StepUntil(host, () =>
        {
            var m = Raylib.GetMousePosition();
            return MathF.Abs(m.X - (x - origin.X)) < 1.5f && MathF.Abs(m.Y - (y - origin.Y)) < 1.5f;
        });
    }

    /// <summary>
    /// A move to a point in framebuffer pixels from the bottom left and a click held for
    /// <paramref name="heldMilliseconds"/> at once after it, sent by one xdotool run while the window
    /// steps frames: at a low frame rate the move and the press arrive in one frame.
    /// </summary>
    public static void MoveAndClickWhileStepping(DesktopHost host, Vector2 point, int heldMilliseconds)
    {
        var (x, y) = ScreenPoint(point);
        WhileStepping(host, () => Exec(FormattableString.Invariant($"mousemove {x} {y} mousedown 1 sleep {heldMilliseconds / 1000.0:0.000} mouseup 1")));
    }

    /// <summary>The X screen point of a point in framebuffer pixels from the bottom left.</summary>
    private static (int x, int y) ScreenPoint(Vector2 point)
    {
        var origin = Raylib.GetWindowPosition();
        var scale = RaylibInput.PixelScale();
        return ((int)MathF.Round(origin.X + point.X / scale.X), (int)MathF.Round(origin.Y + (Raylib.GetRenderHeight() - point.Y) / scale.Y));
    }

    private static void StepUntil(DesktopHost host, Func<bool> seen)
    {
        var clock = Stopwatch.StartNew();
        while (!seen())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(5))
                throw new TimeoutException("The window did not receive the pointer event.");
            Thread.Sleep(5);
            host.StepFrame();
        }
    }

    private static bool Exec(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit(5000);
        return p.ExitCode == 0;
    }
}
