/*
 * Opens the light panel of the posing stage with real xdotool pointer events, rests the pointer on
 * another button until its tooltip appears, and exports a transparent picture. The engine work
 * runs in the delegate handed to window.Run, on the window's own thread; the readings come back as
 * one tuple and are asserted afterwards on the test's thread. Two pieces of shared state are
 * changed on the way: the window size, put back inside the delegate, and the device services,
 * reset in the outer finally.
 */
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Export;
using Trelka.Shell;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>
/// The posing stage's interface frame in a real 1280x720 window, driven by real pointer events. With
/// TRELKA_SCREENSHOTS set to a folder, the test also writes the frame's pictures there.
/// </summary>
[Collection("Engine")]
public sealed class ShellFrameTests(WindowFixture window)
{
    private static string? ScreenshotFolder => Screenshots.Folder;

    /// <summary>
    /// The centre is passed to XDoTool unconverted, so it must be in framebuffer pixels from the
    /// bottom left. A missing object or RectTransform throws here.
    /// </summary>
    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    private static void Keep(DecodedImage picture, string name) => Screenshots.Keep(picture, name);

    [SkippableFact]
    public void A_real_click_opens_a_panel_and_a_resting_pointer_names_the_button()
    {
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        using var home = TestHome.Fresh();
        var gallery = new ScriptedGallery();
        try
        {
            var (open, line, tooltip, panelRect, panelPixel, export) = window.Run(host =>
            {
                Raylib.SetWindowSize(1280, 720);
                try
                {
                    // Set before the stage loads, so that the later export lands in gallery.Saved,
                    // where its bytes can be read.
                    DeviceServices.Gallery = gallery;
                    TrelkaStages.Register();
                    StageManager.Load(StageIndex.Posing);
                    TestStage.Frame(host, 70);

                    XDoTool.Click(host, Centre("Button_light"));
                    TestStage.Frame(host, 80);
                    var light = SceneObject.Find("Button_light")!.GetComponent<SlideUIelement>()!;
                    XDoTool.Move(host, Centre("Button_bodyPoses"));
                    // The wait is bounded by wall clock. If no tooltip comes within two seconds
                    // the loop just ends, the tip stays null and the "Body poses" assertion
                    // reports it.
                    var until = DateTime.UtcNow.AddSeconds(2);
                    while (EngineObject.FindFirstObjectByType<Tooltip>() is null && DateTime.UtcNow < until)
                        host.StepFrame();
                    EngineObject.FindFirstObjectByType<PopUpTip>()!.PopUpWithThisMessage("Select a body part first.");
                    var picture = TestStage.Frame(host, 3);
                    Keep(picture, "shell-panel-open.png");

                    var rect = light.gui!.screenRect;
                    // Samples the same picture 20 pixels in from the panel's left edge, at half
                    // its height.
                    var inside = picture.At((int)(rect.x + 20), (int)(rect.center.Y));
                    var tip = EngineObject.FindFirstObjectByType<Tooltip>();
                    var helperLine = HelperText.text!.text;

                    XDoTool.Move(host, new Vector2(900f, 300f));
                    var exporter = EngineObject.FindFirstObjectByType<SaveImage>()!;
                    exporter.saveWithAlphaToggle!.isOn = true;
                    exporter.OnSaveScreenshotPress();
                    TestStage.Frame(host, 2);
                    // A failed assertion here is caught by window.Run and rethrown on the test's
                    // thread, after the finally below has restored the window.
                    Assert.True(ImageCodec.TryDecode(gallery.Saved[^1].Bytes, out var clear));
                    if (ScreenshotFolder is { } folder)
                        File.WriteAllBytes(Path.Combine(folder, "export-transparent.png"), gallery.Saved[^1].Bytes);
                    return (!light.hidden, helperLine, tip?.label?.text, rect, inside, clear!);
                }
                finally
                {
                    // Other tests share this window and count on the fixture's size; the extra
                    // frame runs at that size before the next work item starts.
                    Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                    host.StepFrame();
                }
            });

            Assert.True(open, "the light panel did not open");
            Assert.Equal(HelperText.LightRotateText, line);
            Assert.Equal("Body poses", tooltip);
            Assert.True(panelRect.x > 50f, $"the panel rests at {panelRect}");
            Assert.True(panelPixel.Brightness() < 80f, $"the open panel is drawn dark, got {panelPixel}");
            Assert.Equal(0, export.At(2, 2).a);
        }
        finally
        {
            DeviceServices.Reset();
        }
    }
}
