using System.Diagnostics;
using Trelka.Desktop;
using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// Start-up as the program does it: the content starts being made on worker threads, the window
/// opens, the device services and stages are set up, the posing stage loads, builds its default
/// mannequin and draws its first frame (the finished picture, as a display test checks). Measured from
/// the process start and from the moment the window is asked for. Needs a display (xvfb-run).
/// </summary>
public static class StartupBench
{
    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("startup: skipped, no display (run under xvfb-run)");
            return;
        }
        var sinceProcess = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var sw = Stopwatch.StartNew();
        Runtime.Reset();
        Trelka.StartAhead.Begin();
        using var host = new DesktopHost(1280, 720, "Trelka start-up bench");
        var window = sw.Elapsed;
        DesktopServices.Install();
        TrelkaStages.Register();
        StageManager.Load(StageIndex.Posing);
        host.StepFrame();
        var first = sw.Elapsed;
        Console.WriteLine($"startup: window open after {window.TotalMilliseconds:F0} ms, first posing frame drawn after {first.TotalMilliseconds:F0} ms ({(sinceProcess + first).TotalMilliseconds:F0} ms after the process started; target under 1000 ms)");
        DesktopServices.Shutdown();
    }
}
