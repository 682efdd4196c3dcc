using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>
/// The saved-scenes gallery in a real 1280x720 window with real pointer events: save a scene from
/// the action bar, see it with its preview, open its slot and delete it after the question. With
/// TRELKA_SCREENSHOTS set to a folder, each step's picture is written there.
/// </summary>
[Collection("Engine")]
public sealed class SceneGalleryFlowTests(WindowFixture window)
{
    private static string? ScreenshotFolder => System.Environment.GetEnvironmentVariable("TRELKA_SCREENSHOTS");

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.screenRect.center;

    private static void Keep(DecodedImage picture, string name)
    {
        if (ScreenshotFolder is not { } folder)
            return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), ImageCodec.EncodePngRgb(picture.Width, picture.Height, picture.Rgba));
    }

    private static DecodedImage For(DesktopHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            host.StepFrame();
        return TestStage.Frame(host, 2);
    }

    private static SceneObject Named(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == name).gameObject;

    [SkippableFact]
    public void A_scene_saved_from_the_action_bar_shows_in_the_gallery_and_its_slot_deletes_after_the_question()
    {
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var home = Path.Combine(Path.GetTempPath(), "trelka-scenes-" + Guid.NewGuid().ToString("N"));
        var previousHome = System.Environment.GetEnvironmentVariable("TRELKA_HOME");
        System.Environment.SetEnvironmentVariable("TRELKA_HOME", home);
        try
        {
            var (saved, listed, withPreview, gone) = window.Run(host =>
            {
                Raylib.SetWindowSize(1280, 720);
                var origin = Raylib.GetWindowPosition();
                Raylib.SetWindowPosition(0, 0);
                try
                {
                    TrelkaStages.Register();
                    StageManager.Load(StageIndex.Posing);
                    For(host, 1.0);
                    XDoTool.Click(host, Centre(Named("Button_saveScene")));
                    var dialog = EngineObject.FindFirstObjectByType<SaveDialog>()!;
                    dialog.nameField!.text = "Morning light";
                    XDoTool.Click(host, Centre(dialog.saveButton!.gameObject));
                    PreviewWrites.WaitAll(TimeSpan.FromSeconds(20));
                    var file = Path.Combine(Application.persistentDataPath, "Scenes", "Morning light.json");
                    bool stored = File.Exists(file);

                    XDoTool.Click(host, Centre(Named("Button_savedScenes")));
                    var gallery = EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(g => g.gameObject.name == GalleryInterface.ScenesGalleryName);
                    Keep(For(host, 1.5), "scenes-1-gallery.png");
                    var item = gallery.itemButtons.First(b => b.GetComponentInChildren<Text>(true)!.text == "Morning light");
                    bool preview = item.transform.GetChild(0).GetComponent<Trelka.Engine.Image>()!.sprite is not null;

                    XDoTool.Click(host, Centre(item.gameObject));
                    Keep(For(host, 0.3), "scenes-2-slot-dialog.png");
                    XDoTool.Click(host, Centre(Named("Button_delete")));
                    Keep(For(host, 0.3), "scenes-3-confirm-delete.png");
                    var question = EngineObject.FindObjectsByType<ConfirmationDialog>().First(d => d.gameObject.name == "ConfirmationDialog");
                    XDoTool.Click(host, Centre(question.okButton!.gameObject));
                    For(host, 0.3);
                    return (stored, gallery.itemButtons.Count, preview, !File.Exists(file) && !File.Exists(Path.ChangeExtension(file, ".jpg")));
                }
                finally
                {
                    Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                    Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
                    host.StepFrame();
                }
            });

            Assert.True(saved, "the scene was not saved");
            Assert.True(withPreview, "the slot shows no preview");
            Assert.True(gone, "the slot's files are still there");
            Assert.Equal(1, listed);
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("TRELKA_HOME", previousHome);
            if (Directory.Exists(home))
                Directory.Delete(home, true);
        }
    }
}
