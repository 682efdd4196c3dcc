using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Desktop;

public static class Program
{
    private const string Usage = "usage: Trelka.Desktop [--screenshot <file.png> [--frames N | --shot NAME]] [--size WxH] [--close-up hands|palm|feet|extremities|neck|shoulders]";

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
        StartAhead.Begin();
        AtomicFile.RemoveStaleTemporariesAtStart();
        using var host = new DesktopHost(options.Width, options.Height);
        DesktopServices.Install();
        // A drop answers an open file dialog first; otherwise a picture becomes the stage's background.
        host.FilesDropped += files =>
        {
            if (!DesktopServices.OfferDroppedFiles(files))
                Background.BGImageManager.OfferDroppedFiles(files);
        };
        host.FrameStepped += DesktopServices.AfterFrame;
        if (options.Shot is { } shot)
        {
            try
            {
                Shots.Take(host, shot, options.ScreenshotPath!);
            }
            finally
            {
                DesktopServices.Shutdown();
            }
            return 0;
        }
        // A close view is a picture of the stage: no splash or welcome card over it.
        Shell.SplashScreen.showOnFreshStart = options.CloseUp is null;
        Shell.Welcome.showAtStart = options.CloseUp is null;
        TrelkaStages.Register();
        StageManager.Load(StageIndex.Posing);
        if (options.CloseUp is { } view)
        {
            // After the first frame, once the view slider has started (it sets the field of view).
            void Once()
            {
                host.FrameDrawn -= Once;
                CloseUps.Frame(view);
            }
            host.FrameDrawn += Once;
        }
        if (options.ScreenshotPath is { } path)
        {
            // The picture saved is the one of the last frame, drawn whatever changed.
            host.FrameStepped += () =>
            {
                if (host.Frames + 2 >= options.Frames)
                    host.RequestRedraw();
            };
            host.FrameDrawn += () =>
            {
                if (host.Frames + 1 < options.Frames)
                    return;
                host.SaveScreen(path);
                Console.WriteLine($"saved {Path.GetFullPath(path)}");
                Application.Quit();
            };
        }
        try
        {
            host.Run();
        }
        finally
        {
            DesktopServices.Shutdown();
        }
        return 0;
    }
}
