using Raylib_cs;
using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>Runs a picture test at 1280 x 720 and gives the window back at the fixture's size, so later tests see the window they expect.</summary>
public static class LargeWindow
{
    public static T Run<T>(DesktopHost host, Func<T> body)
    {
        Raylib.SetWindowSize(1280, 720);
        try
        {
            return body();
        }
        finally
        {
            Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            host.StepFrame();
        }
    }

    /// <summary>The program's posing stage, two frames in, at 1280 x 720.</summary>
    public static T OnPosingStage<T>(WindowFixture window, Func<DesktopHost, T> body) =>
        window.Run(host => Run(host, () =>
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            TestStage.Frame(host, 2);
            return body(host);
        }));
}
