/*
 * Runs the posing stage twice through the window fixture and compares what the two runs return.
 * The first run changes settings with xdotool clicks, stores a camera view, writes an autosave and
 * quits; the second only loads the stage and reads the state back. Both runs return plain values,
 * and the checks on them are made outside the window.
 */
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Settings;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>
/// Settings changed with real clicks in the window are there again after the program quits and
/// starts: two program lifetimes in one data folder. With TRELKA_SCREENSHOTS set to a folder, the
/// test also writes pictures of the settings panel and the autosave offer there.
/// </summary>
[Collection("Engine")]
public sealed class SettingsKeptTests(WindowFixture window)
{
    /// <summary>
    /// Hidden objects are searched too, so a closed panel or dialog can still be found. The name
    /// must be unique, or Single throws.
    /// </summary>
    private static RectTransform Rect(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(true).Single(r => r.gameObject.name == name);

    private static void Keep(DecodedImage picture, string name) => Screenshots.Keep(picture, name);

    [SkippableFact]
    public void A_setting_changed_in_the_window_is_kept_after_quitting_and_starting_again()
    {
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        // Both runs stay inside this block, because the second has to find the data that the first
        // one wrote.
        using (TestHome.Fresh())
        {
            var first = window.Run(host =>
            {
                Raylib.SetWindowSize(1280, 720);
                try
                {
                    TrelkaStages.Register();
                    StageManager.Load(StageIndex.Posing);
                    // The frames before each click give the stage, and later the opened panel,
                    // time to come to rest; a click aims at the rectangle as it is at that moment.
                    TestStage.Frame(host, 70);
                    XDoTool.Click(host, Rect("Button_quality").screenRect.center);
                    TestStage.Frame(host, 80);
                    XDoTool.Click(host, Rect("Toggle_stickyFeet").screenRect.center);
                    var zoom = Rect("Slider_zoomSens").screenRect;
                    // One pixel inside the left edge sets the slider close to its lowest value.
                    XDoTool.Click(host, new Vector2(zoom.xMin + 1f, zoom.center.Y));
                    var picture = TestStage.Frame(host, 5);
                    Keep(picture, "settings-panel.png");
                    var sticky = ProgressAndAchievement.StickyFeetOn;
                    // The camera panel with its first view stored.
                    XDoTool.Click(host, Rect("Button_camera").screenRect.center);
                    TestStage.Frame(host, 80);
                    var bookmarks = EngineObject.FindFirstObjectByType<CameraBookMarks>()!;
                    // The first view is stored directly in the array, not by a click, so the
                    // buttons are then brought up to date by a call.
                    bookmarks.cameraBookMarks[0] = bookmarks.SaveCurrentBookMark();
                    bookmarks.AdaptButtonToLoadedScene(null);
                    Keep(TestStage.Frame(host, 3), "camera-panel.png");
                    // The autosave the next start offers, with its preview.
                    PosingSceneManager.instance!.AutoSaveSceneToFile();
                    TestStage.Frame(host, 3);
                    // Pending file jobs are finished before quitting, since the second run depends
                    // on the autosave being on disk.
                    SceneFileJobs.Flush();
                    Runtime.Current.Quit();
                    return (sticky, MainLogic.dollySpeed);
                }
                finally
                {
                    // The window is shared with other tests, so its usual size is restored even
                    // after a failure, and one frame is run at that size.
                    Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                    host.StepFrame();
                }
            });
            Assert.False(first.sticky);
            // A range rather than an exact value, because the click lands a pixel away from the
            // slider's end.
            Assert.InRange(first.dollySpeed, 0.5f, 0.7f);

            var second = window.Run(host =>
            {
                Raylib.SetWindowSize(1280, 720);
                try
                {
                    TrelkaStages.Register();
                    StageManager.Load(StageIndex.Posing);
                    var picture = TestStage.Frame(host, 30);
                    Keep(picture, "autosave-offer.png");
                    // Rect also finds inactive objects, so an offer that is not shown gives false
                    // here and fails with its own message below.
                    var offer = Rect(SettingsInterface.AutoSaveDialogName).gameObject.activeSelf;
                    // The full name is needed because Raylib_cs has an Image type as well.
                    var preview = Rect(SettingsInterface.AutoSaveDialogName).transform.GetChild(0).GetComponent<Trelka.Engine.Image>()!.sprite;
                    var toggle = EngineObject.FindObjectsByType<Toggle>(true).Single(t => t.gameObject.name == "Toggle_stickyFeet").isOn;
                    return (toggle, ProgressAndAchievement.StickyFeetOn, MainLogic.dollySpeed, offer, preview is not null);
                }
                finally
                {
                    Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                    host.StepFrame();
                }
            });
            Assert.False(second.Item1, "the sticky-feet toggle was not kept");
            Assert.False(second.Item2);
            // Compared to five decimal places, which leaves room for rounding when the number is
            // stored and read back.
            Assert.Equal(first.dollySpeed, second.Item3, 5);
            Assert.True(second.offer, "the autosave was not offered");
            Assert.True(second.Item5, "the offer has no preview");
        }
    }
}
