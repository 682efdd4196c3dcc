/*
 * Drives the stored scenes and poses of the posing stage the way a user does, and checks both the
 * controls and the files left on disk. A test either saves through the name dialog or writes slot
 * files directly, then opens a gallery panel, clicks an item, and answers the slot dialog and its
 * confirmation question. Stage time moves only when a test steps it, while previews are written
 * and read outside those steps, so tests that look at previews must wait for both. The galleries
 * find their items in the Scenes and PoseScenes folders below the stage's data path.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Scenes;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Scenes;

/// <summary>The scene and pose galleries of the posing stage, driven with the mouse: the name dialog, the slot dialog and its questions.</summary>
[Collection("System")]
public sealed class GalleryTests : IDisposable
{
    private readonly StageRun stage = new();

    /// <summary>
    /// Lets the stage run for a little over a second before the first click, so that controls have
    /// settled where the clicks will aim.
    /// </summary>
    public GalleryTests() => stage.Host.StepSeconds(1.1f);

    public void Dispose()
    {
        // Preview writes may still be running when a test ends; they are given up to 20 seconds
        // before the stage is taken down. The result is not asserted here, unlike in
        // SettlePreviews.
        PreviewWrites.WaitAll(TimeSpan.FromSeconds(20));
        stage.Dispose();
    }

    private static string Data => PosingSceneManager.instance!.persistentDataPath;

    private static string ScenesFolder => Data + "/Scenes";

    /// <summary>
    /// The argument true brings in inactive objects, so a gallery is found while its panel is
    /// closed. First throws if the name is missing.
    /// </summary>
    private static Duvirer_UI_GalleriesHandler Gallery(string name) =>
        EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(g => g.gameObject.name == name);

    /// <summary>
    /// Searches inactive objects as well, because the tests ask whether a dialog is closed as often
    /// as whether it is open.
    /// </summary>
    private static SceneObject Dialog(string name) =>
        EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == name).gameObject;

    private static SceneObject NameDialog => Dialog(GalleryInterface.NameDialogName);

    private static SceneObject SlotDialog => Dialog(GalleryInterface.SlotDialogName);

    private static SaveDialog Names => NameDialog.GetComponent<SaveDialog>()!;

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>
    /// Presses the middle of the control's screen rectangle, so the control must be in view and
    /// uncovered for the click to reach it.
    /// </summary>
    private void Click(SceneObject o) => stage.Click(Centre(o));

    private void Click(string name) => Click(SceneObject.Find(name)!);

    /// <summary>The control named <paramref name="name"/> below <paramref name="under"/>.</summary>
    private static SceneObject Within(SceneObject under, string name) =>
        under.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == name).gameObject;

    /// <summary>The one open question.</summary>
    private static ConfirmationDialog Question() =>
        Assert.Single(EngineObject.FindObjectsByType<ConfirmationDialog>(), d => d.gameObject.name == "ConfirmationDialog" && d.gameObject.activeInHierarchy);

    private void OpenPanel(string button)
    {
        Click(button);
        stage.Host.StepSeconds(1.1f);
    }

    /// <summary>
    /// Lists the buttons made so far. A long row makes its buttons while scrolling, so this can be
    /// shorter than the folder's contents.
    /// </summary>
    private static string[] Labels(Duvirer_UI_GalleriesHandler g) =>
        g.itemButtons.Select(b => b.GetComponentInChildren<Text>(true)!.text).ToArray();

    /// <summary>
    /// Throws when no button with that label has been made yet; in a long row, scroll to it first.
    /// </summary>
    private Button Item(Duvirer_UI_GalleriesHandler g, string label) =>
        g.itemButtons.First(b => b.GetComponentInChildren<Text>(true)!.text == label);

    /// <summary>Lets the preview writes and the gallery's reads finish.</summary>
    private void SettlePreviews()
    {
        // The writes must be complete before the gallery can read them. After that, the loop gives
        // the reads at least a second of real time (200 * 5 ms), with a stage step in each round
        // to take up what has arrived.
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));
        for (int i = 0; i < 200; i++)
        {
            stage.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Writes a slot's files without the interface. The scene inside holds a name and no figures,
    /// which lets the overwrite test recognise a real save by its mannequin.
    /// </summary>
    private static void Slot(string folder, string name, bool preview = true)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), new SceneDescription { sceneName = name }.ToJson());
        if (preview)
        {
            var t = new Texture2D(64, 64);
            File.WriteAllBytes(Path.Combine(folder, name + ".jpg"), t.EncodeToJPG());
        }
    }

    /// <summary>
    /// Returns right after the click on save; the preview may still be on its way, so callers that
    /// need it wait for it themselves.
    /// </summary>
    private void SaveThroughDialog(string name)
    {
        Click("Button_saveScene");
        Assert.True(NameDialog.activeSelf);
        Assert.Equal("Name your Scene", Names.tilte!.text);
        // No click on the field comes first, so this also relies on the dialog taking the keyboard
        // when it opens. The step lets the typed text arrive before the button is pressed.
        stage.Input.Type(name);
        stage.Step();
        Click(Within(NameDialog, "Button_save"));
    }

    [Fact]
    public void The_save_button_names_and_stores_a_scene_that_then_shows_in_the_gallery_with_its_preview()
    {
        SaveThroughDialog("Sunrise");
        Assert.False(NameDialog.activeSelf);
        // The scene file is there at once after the click, while the preview is checked after
        // SettlePreviews.
        Assert.True(File.Exists(ScenesFolder + "/Sunrise.json"));

        OpenPanel("Button_savedScenes");
        SettlePreviews();
        var scenes = Gallery(GalleryInterface.ScenesGalleryName);
        Assert.Equal(new[] { "Save scene in a new slot", "Sunrise" }, Labels(scenes));
        Assert.True(File.Exists(ScenesFolder + "/Sunrise.jpg"));
        // An item's picture is its first child; its sprite stays null until a preview has been
        // read.
        var picture = Item(scenes, "Sunrise").transform.GetChild(0).GetComponent<Image>()!;
        Assert.NotNull(picture.sprite);

        // The new-slot button opens the same dialog; Ctrl+S too.
        Click(scenes.itemButtons[0].gameObject);
        Assert.True(NameDialog.activeSelf);
        // Closed by hand, so that the last check can pass only if the shortcut opens the dialog
        // again.
        NameDialog.SetActive(false);
        // Both keys go down before the step, so the stage sees S pressed while Ctrl is held. They
        // are released afterwards so that neither stays down.
        stage.Input.KeyDown(Key.LeftControl);
        stage.Input.KeyDown(Key.S);
        stage.Step();
        stage.Input.KeyUp(Key.S);
        stage.Input.KeyUp(Key.LeftControl);
        stage.Step();
        Assert.True(NameDialog.activeSelf);
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("...")]
    [InlineData("up\\down")]
    [InlineData("nul\0name")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_file_name_is_refused_in_the_dialog_and_stores_nothing(string name)
    {
        // Looks through the whole data folder and not just Scenes, so that a name such as "a/b" or
        // ".." would be noticed if it put a file elsewhere below it. Sorting makes the two lists
        // comparable, as the file system promises no order.
        string[] Files() => Directory.GetFiles(Data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var before = Files();
        Click("Button_saveScene");
        // Set on the field directly, since a NUL character or an empty name is not something to
        // type.
        Names.nameField!.text = name;
        Click(Within(NameDialog, "Button_save"));

        Assert.True(NameDialog.activeSelf, "the dialog stays open to take another name");
        Assert.False(string.IsNullOrEmpty(Names.refusal!.text));
        // A preview written late would otherwise be missed by the comparison.
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));
        Assert.Equal(before, Files());
    }

    [Fact]
    public void A_gallery_lists_exactly_the_json_items_of_its_folder_with_their_previews()
    {
        Slot(ScenesFolder, "with picture");
        Slot(ScenesFolder, "no picture", preview: false);
        File.WriteAllText(ScenesFolder + "/notes.txt", "x");
        File.WriteAllBytes(ScenesFolder + "/orphan.jpg", new Texture2D(8, 8).EncodeToJPG());
        File.WriteAllText(ScenesFolder + "/old.json.bak", "{}");
        // A valid item with an unreadable preview: it must be listed, but without a picture.
        File.WriteAllText(ScenesFolder + "/broken picture.json", "{}");
        File.WriteAllText(ScenesFolder + "/broken picture.jpg", "not a picture");
        // The link's target lies outside the data folder, so the stage's clean-up cannot be
        // counted on to remove it; the finally block does.
        var outside = Path.Combine(Path.GetTempPath(), "trelka-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{}");
        File.CreateSymbolicLink(ScenesFolder + "/linked.json", outside);
        try
        {
            var scenes = Gallery(GalleryInterface.ScenesGalleryName);
            scenes.PopulateScenesGallery();
            OpenPanel("Button_savedScenes");
            SettlePreviews();

            Assert.Equal("Save scene in a new slot", Labels(scenes)[0]);
            // The items are sorted before comparing because the test does not fix their order; the
            // new-slot button is checked apart, as it must come first.
            Assert.Equal(new[] { "broken picture", "no picture", "with picture" }, Labels(scenes).Skip(1).Order(StringComparer.Ordinal));
            Sprite? Preview(string label) => Item(scenes, label).transform.GetChild(0).GetComponent<Image>()!.sprite;
            Assert.NotNull(Preview("with picture"));
            Assert.Null(Preview("no picture"));
            Assert.Null(Preview("broken picture"));
            // Four items wide: the new-slot button and the three listed scenes. The skipped link
            // must not leave a gap.
            Assert.Equal(GalleryInterface.ItemSize.X * 4, scenes.ContentRT!.sizeDelta.X);
            Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("linked.json is skipped", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void Delete_asks_first_and_removes_the_tapped_slots_two_files_only()
    {
        foreach (var n in new[] { "a", "b", "c" })
            Slot(ScenesFolder, n);
        // Its name begins with the slot's full file name, so a delete that matched by prefix would
        // take it along.
        File.WriteAllText(ScenesFolder + "/b.json.txt", "kept");
        var scenes = Gallery(GalleryInterface.ScenesGalleryName);
        scenes.PopulateScenesGallery();
        OpenPanel("Button_savedScenes");

        Click(Item(scenes, "b").gameObject);
        Assert.True(SlotDialog.activeSelf);
        Click(Within(SlotDialog, "Button_delete"));
        var question = Question();
        Assert.Equal("Are you sure you want to Delete this scene slot? \n This operation can't be undone.", question.tilte!.text);

        // Cancel leaves everything, and the scene's slot dialog stays open behind the question.
        Click(question.cancelButton!.gameObject);
        // Checked before the second attempt, to show that cancelling leaves both the file and the
        // way back to the question.
        Assert.True(File.Exists(ScenesFolder + "/b.json"));
        Assert.True(SlotDialog.activeSelf);

        Click(Within(SlotDialog, "Button_delete"));
        Click(Question().okButton!.gameObject);
        Assert.False(SlotDialog.activeSelf);
        // Both files of b are gone, while its neighbours on either side and the text file remain.
        Assert.Equal(new[] { "a.jpg", "a.json", "b.json.txt", "c.jpg", "c.json" },
            Directory.GetFiles(ScenesFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal("Save scene in a new slot", Labels(scenes)[0]);
        Assert.Equal(new[] { "a", "c" }, Labels(scenes).Skip(1).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Overwrite_asks_first_and_stores_the_stage_in_the_tapped_slot_only()
    {
        foreach (var n in new[] { "a", "b", "c" })
            Slot(ScenesFolder, n);
        // The neighbours are kept as bytes, so that even a rewrite with the same meaning would be
        // seen.
        var before = new[] { "a", "c" }.ToDictionary(n => n, n => File.ReadAllBytes(ScenesFolder + "/" + n + ".json"));
        var oldB = File.ReadAllText(ScenesFolder + "/b.json");
        var scenes = Gallery(GalleryInterface.ScenesGalleryName);
        scenes.PopulateScenesGallery();
        OpenPanel("Button_savedScenes");

        Click(Item(scenes, "b").gameObject);
        Click(Within(SlotDialog, "Button_overwrite"));
        Assert.Equal("Are you sure you want to OverWrite this scene slot? \n This operation can't be undone.", Question().tilte!.text);
        Click(Question().okButton!.gameObject);
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));

        var stored = PosingSceneManager.LoadSceneDescriptionFormDirectory(ScenesFolder + "/b.json");
        Assert.NotEqual(oldB, File.ReadAllText(ScenesFolder + "/b.json"));
        // No name is typed on overwriting; the stored scene takes the name of the slot it
        // replaces.
        Assert.Equal("b", stored.sceneName);
        // The slot written by the test held no mannequin, so the one found here must come from the
        // stage.
        Assert.Single(stored.manneqiuns);
        foreach (var (n, bytes) in before)
            Assert.Equal(bytes, File.ReadAllBytes(ScenesFolder + "/" + n + ".json"));
        Assert.False(SlotDialog.activeSelf);
        // Three slots and the new-slot button: overwriting must not add an item.
        Assert.Equal(4, scenes.itemButtons.Count);
    }

    [Fact]
    public void A_pose_slot_closes_its_dialog_when_asked_and_its_delete_leaves_other_poses()
    {
        var poses = Data + "/PoseScenes";
        Slot(poses, "wave");
        Slot(poses, "sit");
        OpenPanel("Button_bodyPoses");
        // The body poses panel opens on another gallery; this button switches to the stored poses.
        Click("Button_switchPoseGallery");
        var stored = Gallery(GalleryInterface.PosesGalleryName);
        Assert.True(stored.gameObject.activeInHierarchy);
        stored.PopulateCustomPosesGallery();
        Assert.Equal("Save Pose in a new slot", Labels(stored)[0]);

        Click(Item(stored, "wave").gameObject);
        Click(Within(SlotDialog, "Button_delete"));
        Assert.False(SlotDialog.activeSelf, "a pose's slot dialog closes when the question is asked");
        // The slot dialog is already closed here, so the question itself has to remember which
        // pose was tapped.
        Click(Question().okButton!.gameObject);
        Assert.Equal(new[] { "sit.jpg", "sit.json" }, Directory.GetFiles(poses).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(new[] { "Save Pose in a new slot", "sit" }, Labels(stored));
    }

    [Fact]
    public void Loading_a_scene_slot_replaces_the_stage_and_a_damaged_one_changes_nothing()
    {
        SaveThroughDialog("two");
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));
        File.WriteAllText(ScenesFolder + "/damaged.json", "{ not a scene");
        var scenes = Gallery(GalleryInterface.ScenesGalleryName);
        OpenPanel("Button_savedScenes");

        // Kept as a reference, because loading makes a new figure: the same object afterwards
        // means that nothing was loaded.
        var before = stage.Mannequin;
        Click(Item(scenes, "damaged").gameObject);
        Click(Within(SlotDialog, "Button_load"));
        stage.Step(3);
        Assert.Same(before, stage.Mannequin);

        Click(Item(scenes, "two").gameObject);
        Click(Within(SlotDialog, "Button_load"));
        // Gives the load time to finish and the old figure time to go, so that exactly one is left
        // to find.
        stage.Host.StepSeconds(0.5f);
        Assert.False(SlotDialog.activeSelf);
        var now = EngineObject.FindObjectsByType<Trelka.Mannequin.DuvirerBaseArmature>();
        Assert.DoesNotContain(before, now);
        Assert.Single(now);
    }

    [Fact]
    public void A_long_row_makes_its_buttons_as_the_wheel_brings_them_and_the_last_one_opens_its_slot()
    {
        for (int i = 0; i < 40; i++)
            Slot(ScenesFolder, $"s{i:00}");
        var scenes = Gallery(GalleryInterface.ScenesGalleryName);
        scenes.PopulateScenesGallery();
        OpenPanel("Button_savedScenes");
        // Of 41 items, at most 20 may have buttons at first; the lower bound of 5 makes sure the
        // visible part is filled.
        Assert.InRange(scenes.itemButtons.Count, 5, 20);
        // The row has its full width from the start, 40 slots and the new-slot button, although
        // most buttons are still missing. That gives the wheel the whole distance to scroll.
        Assert.Equal(GalleryInterface.ItemSize.X * 41, scenes.ContentRT!.sizeDelta.X);

        var over = Centre(scenes.gameObject);
        // One notch a frame, so buttons are made along the way, and more notches than items, so
        // the row reaches its end.
        for (int i = 0; i < 120; i++)
        {
            stage.Input.MoveMouse(over);
            stage.Input.Scroll(-1f);
            stage.Step();
        }
        Assert.Equal(41, scenes.itemButtons.Count);
        SettlePreviews();
        var last = Item(scenes, "s39");
        Assert.NotNull(last.transform.GetChild(0).GetComponent<Image>()!.sprite);
        Click(last.gameObject);
        Assert.True(SlotDialog.activeSelf);
        Click(Within(SlotDialog, "Button_delete"));
        Click(Question().okButton!.gameObject);
        // The last item's button must stand for the last slot: a shift by one while buttons are
        // made late would delete s38 instead.
        Assert.False(File.Exists(ScenesFolder + "/s39.json"));
        Assert.True(File.Exists(ScenesFolder + "/s38.json"));
    }
}
