/*
 * Drives one saved scene through its whole life by clicking objects that are looked up by name in
 * the live scene. The steps run inside a single host callback and depend on each other: the
 * gallery needs the saved file, and the delete button needs the slot's dialog to be open. What
 * must be judged midway is stored in locals and returned as a tuple, and the assertions run only
 * after the callback has ended.
 */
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
    private static Vector2 Centre(SceneObject o) => FlowRun.Centre(o);

    /// <summary>
    /// First throws when nothing carries the name, so a renamed button stops the flow at the lookup
    /// and not at a later assertion.
    /// </summary>
    private static SceneObject Named(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == name).gameObject;

    [SkippableFact]
    public void A_scene_saved_from_the_action_bar_shows_in_the_gallery_and_its_slot_deletes_after_the_question()
    {
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var (saved, listed, withPreview, gone) = FlowRun.InFreshHome(window, "trelka-scenes", host =>
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            FlowRun.For(host, 1.0);
            XDoTool.Click(host, Centre(Named("Button_saveScene")));
            var dialog = EngineObject.FindFirstObjectByType<SaveDialog>()!;
            dialog.nameField!.text = "Morning light";
            XDoTool.Click(host, Centre(dialog.saveButton!.gameObject));
            // The preview has to be complete before the gallery opens, otherwise a picture still
            // being written could be reported as a missing one.
            PreviewWrites.WaitAll(TimeSpan.FromSeconds(20));
            var file = Path.Combine(Application.persistentDataPath, "Scenes", "Morning light.json");
            // Checked now because the same path must be gone by the end of the flow.
            bool stored = File.Exists(file);

            XDoTool.Click(host, Centre(Named("Button_savedScenes")));
            var gallery = EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(g => g.gameObject.name == GalleryInterface.ScenesGalleryName);
            FlowRun.Keep(FlowRun.For(host, 1.5), "scenes-1-gallery.png");
            var item = gallery.itemButtons.First(b => b.GetComponentInChildren<Text>(true)!.text == "Morning light");
            // The slot's picture is taken from its first child, so the order of the slot's
            // children matters here.
            bool preview = item.transform.GetChild(0).GetComponent<Trelka.Engine.Image>()!.sprite is not null;

            XDoTool.Click(host, Centre(item.gameObject));
            FlowRun.Keep(FlowRun.For(host, 0.3), "scenes-2-slot-dialog.png");
            XDoTool.Click(host, Centre(Named("Button_delete")));
            FlowRun.Keep(FlowRun.For(host, 0.3), "scenes-3-confirm-delete.png");
            var question = EngineObject.FindObjectsByType<ConfirmationDialog>().First(d => d.gameObject.name == "ConfirmationDialog");
            XDoTool.Click(host, Centre(question.okButton!.gameObject));
            FlowRun.For(host, 0.3);
            // The count is read after the deletion, so the expected 1 describes what the gallery
            // still lists then. The last value is true only if both "Morning light.json" and
            // "Morning light.jpg" are gone.
            return (stored, gallery.itemButtons.Count, preview, !File.Exists(file) && !File.Exists(Path.ChangeExtension(file, ".jpg")));
        });

        Assert.True(saved, "the scene was not saved");
        Assert.True(withPreview, "the slot shows no preview");
        Assert.True(gone, "the slot's files are still there");
        Assert.Equal(1, listed);
    }
}
