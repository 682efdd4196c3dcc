using System.Diagnostics;
using System.Globalization;
using Trelka.Desktop;
using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// Start-up as the program does it: the first frame's content starts being made on worker threads,
/// the window opens, the device services and stages are set up, the posing stage loads, builds its
/// default mannequin and draws its first frame (the finished picture, as a display test checks).
/// Measured from the process start and from the moment the window is asked for, in fresh processes
/// of this bench one after another (a start happens once a process), so the best and the spread
/// show through a busy machine. Needs a display (xvfb-run).
/// </summary>
public static class StartupBench
{
    private const int Runs = 3;
    private const string OnceVariable = "TRELKA_BENCH_STARTUP_ONCE";
    private const string ResultTag = "startup-once:";

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("startup: skipped, no display (run under xvfb-run)");
            return;
        }
        if (Environment.GetEnvironmentVariable(OnceVariable) == "1")
        {
            Once();
            return;
        }
        var firsts = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            if (Child() is not var (window, first))
            {
                Console.WriteLine("startup: a run did not report; measuring in this process instead");
                Once();
                return;
            }
            firsts.Add(first);
            Console.WriteLine($"startup: run {i + 1}: window open {window:F0} ms and first posing frame drawn {first:F0} ms after the process started");
        }
        Console.WriteLine($"startup: best {firsts.Min():F0} ms, spread {firsts.Max() - firsts.Min():F0} ms over {Runs} runs (target under 1000 ms)");
    }

    // One start in a fresh process of this bench: (window open, first frame), both from the process start.
    private static (double Window, double First)? Child()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        var args = Environment.GetCommandLineArgs();
        // Run through the dotnet host, the host is given the bench's own assembly.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet" && args.Length > 0 && args[0].EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(args[0]);
        start.ArgumentList.Add("startup");
        start.Environment[OnceVariable] = "1";
        using var process = Process.Start(start);
        if (process is null)
            return null;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(ResultTag, StringComparison.Ordinal))
                continue;
            var parts = line[ResultTag.Length..].Trim().Split(' ');
            if (parts.Length == 2
                && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var window)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var first))
                return (window, first);
        }
        return null;
    }

    private static void Once()
    {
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
        Console.WriteLine(FormattableString.Invariant($"{ResultTag} {(sinceProcess + window).TotalMilliseconds:F1} {(sinceProcess + first).TotalMilliseconds:F1}"));
        Console.WriteLine($"startup: window open after {window.TotalMilliseconds:F0} ms, first posing frame drawn after {first.TotalMilliseconds:F0} ms ({(sinceProcess + first).TotalMilliseconds:F0} ms after the process started; target under 1000 ms)");
        DesktopServices.Shutdown();
    }
}
