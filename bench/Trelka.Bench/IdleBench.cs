using System.Diagnostics;
using Trelka.Desktop;
using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// CPU use of the program left alone: the posing stage as the program starts it, run until it has
/// dropped to its idle frame rate, then 10 s of wall time measured as the process's CPU time (all
/// threads) over that time, against the goal of 5% of one core. Needs a display (xvfb-run).
/// </summary>
public static class IdleBench
{
    private const double Goal = 0.05;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("idle: skipped, no display (run under xvfb-run)");
            return;
        }
        Runtime.Reset();
        Application.targetFrameRate = 60;
        using var host = new DesktopHost(1280, 720, "Trelka idle bench");
        DesktopServices.Install();
        host.FrameStepped += DesktopServices.AfterFrame;
        TrelkaStages.Register();
        StageManager.Load(StageIndex.Posing);
        try
        {
            // The stage lowers its frame rate some seconds after the last touch.
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed.TotalSeconds < 12)
                host.StepFrame();
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            long frames = host.Frames, drawn = host.DrawnFrames;
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed.TotalSeconds < 10)
                host.StepFrame();
            wall.Stop();
            process.Refresh();
            double share = (process.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
            Console.WriteLine($"idle: posing stage, 1280x720, {wall.Elapsed.TotalSeconds:F1} s: {host.Frames - frames} frames stepped, {host.DrawnFrames - drawn} drawn, target {Runtime.Current.TargetFrameRate} fps");
            Console.WriteLine($"idle: CPU {share * 100:F1}% of one core (goal under {Goal * 100:F0}%){(share < Goal ? "" : "  OVER THE GOAL")}");
        }
        finally
        {
            DesktopServices.Shutdown();
        }
    }
}
