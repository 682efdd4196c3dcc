using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Engine.Tests;

namespace Trelka.Desktop.Tests;

/// <summary>
/// What the flow tests share: a fresh data folder, the window at 1280x720 wholly on the screen (the
/// stage switch sits at its top right), wall-clock frames, and the step pictures kept in the folder
/// TRELKA_SCREENSHOTS names.
/// </summary>
public static class FlowRun
{
    public static T InFreshHome<T>(WindowFixture window, string name, Func<DesktopHost, T> flow)
    {
        using (TestHome.Fresh(name))
        {
            return window.Run(host =>
            {
                Raylib.SetWindowSize(1280, 720);
                var origin = Raylib.GetWindowPosition();
                Raylib.SetWindowPosition(0, 0);
                try
                {
                    return flow(host);
                }
                finally
                {
                    Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                    Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
                    host.StepFrame();
                }
            });
        }
    }

    /// <summary>Frames for a while of wall-clock time (panels slide in a second of it), then the screen.</summary>
    public static DecodedImage For(DesktopHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            host.StepFrame();
        return TestStage.Frame(host, 2);
    }

    public static void Keep(DecodedImage picture, string name)
    {
        if (System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOTS") is not { } folder)
            return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), ImageCodec.EncodePngRgb(picture.Width, picture.Height, picture.Rgba));
    }

    public static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.screenRect.center;
}
