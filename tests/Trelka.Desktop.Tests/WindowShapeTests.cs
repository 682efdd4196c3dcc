/*
 * Turns the real window from 1280x720 to 720x1280 and back, and after each turn collects the
 * controls and bars that stick out of it. Outside does the measuring from the live scene, while
 * the test resizes, steps frames so the layout can follow, and reads the canvas scaler's match
 * value. Results are gathered on the window's thread and asserted after the fixture's window size
 * has been restored.
 */
using Raylib_cs;
using Trelka.Engine;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The real window turned from landscape to portrait and back: the interface follows and stays inside.</summary>
[Collection("Engine")]
public sealed class WindowShapeTests(WindowFixture window)
{
    /// <summary>Every control and bar of the frame, with its rectangle in window pixels, that lies partly outside the window.</summary>
    private static List<string> Outside(int width, int height)
    {
        var root = SceneObject.Find(PosingInterface.HidableGroupName)!.transform;
        // Selectables are taken from below the hidable group, while the named bars and the
        // navigation button are looked up in the whole scene. A name that is not found throws
        // instead of being passed over.
        var rects = root.GetComponentsInChildren<Selectable>().Select(s => (s.gameObject.name, s.GetComponent<RectTransform>()!.screenRect))
            .Concat(new[] { PosingInterface.SideBarName, PosingInterface.BottomBarName, PosingInterface.ActionBarName, PosingInterface.HelperLineName, "NavigationButton" }
                .Select(n => (n, SceneObject.Find(n)!.GetComponent<RectTransform>()!.screenRect)));
        // Half a pixel of overhang is allowed on each side: in a window 720 wide, a right edge at
        // 720.4 passes and one at 720.6 is listed. ToList runs the query at once, while the window
        // still has the shape being measured.
        return rects.Where(c => c.Item2.x < -0.5f || c.Item2.y < -0.5f || c.Item2.x + c.Item2.width > width + 0.5f || c.Item2.y + c.Item2.height > height + 0.5f)
            .Select(c => $"{c.Item1} at {c.Item2}").ToList();
    }

    [SkippableFact]
    public void Resizing_the_window_to_portrait_and_back_keeps_the_interface_inside()
    {
        var (portraitSize, portraitOut, portraitMatch, backSize, backOut, backMatch) = window.Run(host =>
        {
            Raylib.SetWindowSize(1280, 720);
            try
            {
                TrelkaStages.Register();
                StageManager.Load(StageIndex.Posing);
                TestStage.Frame(host, 20);

                Raylib.SetWindowSize(720, 1280);
                var picture = TestStage.Frame(host, 10);
                Screenshots.Keep(picture, "portrait-window.png");
                var scaler = SceneObject.Find("Canvas")!.GetComponent<CanvasScaler>()!;
                // Screen size, list and match value are all read now, so the turn back below
                // cannot change what was recorded for portrait.
                var portrait = ((Screen.width, Screen.height), Outside(Screen.width, Screen.height), scaler.matchWidthOrHeight);

                Raylib.SetWindowSize(1280, 720);
                TestStage.Frame(host, 10);
                return (portrait.Item1, portrait.Item2, portrait.matchWidthOrHeight,
                    (Screen.width, Screen.height), Outside(Screen.width, Screen.height), scaler.matchWidthOrHeight);
            }
            finally
            {
                Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                host.StepFrame();
            }
        });

        // Guards the checks that follow: had the resize not taken effect, the interface could fit
        // the old landscape window and prove nothing about portrait.
        Assert.True(portraitSize.Item2 > portraitSize.Item1, $"the window did not turn tall: {portraitSize}");
        Assert.Equal(0f, portraitMatch);
        Assert.True(portraitOut.Count == 0, "outside the tall window: " + string.Join("; ", portraitOut));
        Assert.True(backSize.Item1 > backSize.Item2, $"the window did not turn back: {backSize}");
        // The match value flips with the shape: 0 in the tall window, 1 in the wide one.
        Assert.Equal(1f, backMatch);
        Assert.True(backOut.Count == 0, "outside the wide window: " + string.Join("; ", backOut));
    }
}
