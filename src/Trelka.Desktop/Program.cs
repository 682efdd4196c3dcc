using Trelka.Engine;

namespace Trelka.Desktop;

public static class Program
{
    private const string Usage = "usage: Trelka.Desktop [--screenshot <file.png> [--frames N]] [--size WxH]";

    public static int Main(string[] args)
    {
        if (!ProgramOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Log.Written += line => (line.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
        Application.targetFrameRate = 60;
        using var host = new DesktopHost(options.Width, options.Height);
        Stages.Register(0, "Demo", DemoStage.Build);
        Stages.Load(0);
        if (options.ScreenshotPath is { } path)
        {
            host.FrameDrawn += () =>
            {
                if (host.Frames + 1 < options.Frames)
                    return;
                host.SaveScreen(path);
                Console.WriteLine($"saved {Path.GetFullPath(path)}");
                Application.Quit();
            };
        }
        host.Run();
        return 0;
    }
}
