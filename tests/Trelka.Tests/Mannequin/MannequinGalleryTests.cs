/*
 * Drives the posing stage with simulated mouse clicks and checks what the mannequin panel does to
 * the scene, the selection and the undo history. A test opens the panel, presses gallery items by
 * their label through Tap or finds other buttons by object name, and steps the stage so that the
 * effects land before it reads them. Results are read back from the live scene objects or from
 * records made by GetMannequinDescription. MainLogic's selection, the undo history and the scene
 * are static state shared with the code being tested, so the class joins the System collection,
 * whose tests xunit runs one after another.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Stages;
using Trelka.Surroundings;
using Trelka.Tests.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Mannequin;

/// <summary>The mannequin panel of the posing stage, with the mouse: adding, switching and deleting mannequins, and stored custom mannequins.</summary>
[Collection("System")]
public sealed class MannequinGalleryTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so a test gets its own stage, and
    /// Dispose takes it down again.
    /// </summary>
    private readonly StageRun stage = new();

    public MannequinGalleryTests() => stage.Host.StepSeconds(1.1f);

    /// <summary>
    /// Needed before Tap, which refuses to press an item that is not active on screen. The click on
    /// the panel button leaves the selection alone: tests that select a part first still find it in
    /// force when they tap an item.
    /// </summary>
    private void OpenPanel()
    {
        stage.Click(Centre(SceneObject.Find("Button_mannequins")!));
        stage.Host.StepSeconds(1.1f);
    }

    /// <summary>Grounded: grounding it again moves it less than a millimetre.</summary>
    private static void AssertGrounded(DuvirerBaseArmature a)
    {
        // Vector3 is a struct, so this copy keeps the old position while the next call may move
        // the hip. The check itself grounds the mannequin again, so a passing one may still shift
        // it by less than 0.001.
        var at = a.hip!.transform.position;
        a.GroundTheMannequin();
        Assert.True(Vector3.Distance(at, a.hip.transform.position) < 1e-3f, $"{a.gameObject.name} was not grounded: {at} -> {a.hip.transform.position}");
    }

    public void Dispose()
    {
        // The wait of up to 20 seconds comes before the stage is disposed. In the reverse order,
        // writes still running could meet a stage that is already gone.
        PreviewWrites.WaitAll(TimeSpan.FromSeconds(20));
        stage.Dispose();
    }

    /// <summary>
    /// Gives the point to click in screen coordinates. The object must carry a RectTransform, so
    /// this works for interface objects and fails on the null for others.
    /// </summary>
    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>
    /// The argument true includes inactive objects, which is needed because the gallery behind the
    /// unchosen tab is inactive. First throws when no gallery has the name.
    /// </summary>
    private static Duvirer_UI_GalleriesHandler Gallery(string name) =>
        EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(g => g.gameObject.name == name);

    /// <summary>
    /// Searches the scene again on each read, so the result is current, but two reads around a tap
    /// or a click can differ. Keep the list in a local where one snapshot is needed.
    /// </summary>
    private static List<DuvirerBaseArmature> Mannequins => EngineObject.FindObjectsByType<DuvirerBaseArmature>();

    private void Tap(string gallery, string label)
    {
        var button = Gallery(gallery).itemButtons.First(b => b.GetComponentInChildren<Text>(true)!.text == label);
        // Gallery also returns hidden galleries, so an item can be found that a user could not
        // press. This stops the test with the label before a click lands on whatever is visible at
        // that spot.
        Assert.True(button.gameObject.activeInHierarchy, label + " is not on screen");
        stage.Click(Centre(button.gameObject));
        stage.Step(2);
    }

    /// <summary>
    /// Reads the first part renderer only, so it speaks for the whole mannequin only where the
    /// parts share one colour.
    /// </summary>
    private static Color ColourOf(DuvirerBaseArmature a) => ColorPicker.GetPartRenderers(a)[0].material.GetColor("_BaseColor");

    [Fact]
    public void The_tab_bar_shows_the_built_in_mannequins_first_and_the_tabs_choose()
    {
        OpenPanel();
        var builtIn = Gallery(GalleryInterface.ArchetypesGalleryName);
        var custom = Gallery(GalleryInterface.CustomMannequinsGalleryName);
        Assert.True(builtIn.gameObject.activeInHierarchy);
        Assert.False(custom.gameObject.activeInHierarchy);
        // The labels are sorted by ordinal value before comparing, so the check covers which items
        // exist and not the order in which the gallery shows them.
        Assert.Equal(new[] { "Adam", "Bruno", "Eira" }, builtIn.itemButtons.Select(b => b.GetComponentInChildren<Text>(true)!.text).Order(StringComparer.Ordinal));
        Assert.All(builtIn.itemButtons, b => Assert.NotNull(b.transform.GetChild(0).GetComponent<Image>()!.sprite));

        stage.Click(Centre(SceneObject.Find("Tab_custom")!));
        Assert.False(builtIn.gameObject.activeInHierarchy);
        Assert.True(custom.gameObject.activeInHierarchy);
        // The chosen tab is told from the other by its normal colour: after the click on the
        // custom tab that one is white and the built-in one is half grey.
        var tabs = new[] { "Tab_builtIn", "Tab_custom" }.Select(n => SceneObject.Find(n)!.GetComponent<Button>()!.colors.normalColor).ToArray();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), tabs[0]);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), tabs[1]);
    }

    [Fact]
    public void With_nothing_selected_a_tap_adds_grounded_mannequins_at_least_half_a_unit_apart()
    {
        // Fixes the random sequence, so any placement drawn from it is the same from run to run.
        Rand.Seed(18);
        var first = stage.Mannequin;
        OpenPanel();
        Tap(GalleryInterface.ArchetypesGalleryName, "Eira");
        var eira = Mannequins.Single(a => a.mannequinName == "Eira");
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows a difference of about 2.6 degrees.
        Assert.True(Vector3.Dot(first.transform.forward, eira.transform.forward) > 0.999f, "the added mannequin does not face the way the other one does");
        Tap(GalleryInterface.ArchetypesGalleryName, "Bruno");
        Tap(GalleryInterface.ArchetypesGalleryName, "Adam");

        var all = Mannequins;
        // The stage starts with one mannequin and three taps add three. The manager's own list
        // must agree with what a search of the scene finds.
        Assert.Equal(4, all.Count);
        Assert.Equal(4, PosingSceneManager.instance!.baseArmaturesInScene.Count);
        Assert.Contains(first, all);
        foreach (var a in all)
        {
            AssertGrounded(a);
            // A mannequin is left out of the comparison with itself, as its distance of zero would
            // fail. Four mannequins give twelve comparisons, so each pair is measured twice.
            foreach (var b in all.Where(b => !ReferenceEquals(a, b)))
                Assert.True(Vector3.Distance(a.hip!.transform.position, b.hip!.transform.position) >= Duvirer_MannequinsArchive.HipSpacing,
                    $"{a.gameObject.name} and {b.gameObject.name} overlap");
        }
        // Adam appears twice, once as the stage's own mannequin and once as the added one: tapping
        // a name already on the stage still adds another.
        Assert.Equal(new[] { "Adam", "Adam", "Bruno", "Eira" }, all.Select(a => a.mannequinName!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void With_a_part_selected_a_tap_gives_its_mannequin_the_new_body_and_keeps_pose_place_size_colour_and_material()
    {
        var old = stage.Mannequin;
        stage.Select(DuvirerPart.BodyPart.chest);
        OpenPanel();
        // An off-centre place and a size other than one make sure that a new body left at the
        // origin or at unit scale would fail the checks below.
        old.transform.localPosition = new Vector3(0.4f, 0f, -0.3f);
        old.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        var fore = stage.Bone(DuvirerPart.BodyPart.foreArmL);
        // Multiplying from the left adds 35 degrees about the parent's z axis on top of the turn
        // the bone already has.
        fore.localRotation = Quat.Euler(0f, 0f, 35f) * fore.localRotation;
        var forearmTurn = fore.localRotation;
        // The material is switched before the red is painted, so nothing the switch does to the
        // colour can overwrite it.
        MaterialSwitch.SwitchToMaterial(old, MaterilaType.Metal, Resources.LoadAll<Texture>("Textures"));
        var red = new Color(0.9f, 0.1f, 0.1f, 1f);
        foreach (var r in ColorPicker.GetPartRenderers(old))
            r.material.SetColor("_BaseColor", red);
        stage.Step();
        // Recorded before the tap, because the tap replaces the old mannequin and its state is
        // needed for the comparison afterwards.
        var before = Duvirer_MannequinsArchive.GetMannequinDescription(old, "before", 0);
        Tap(GalleryInterface.ArchetypesGalleryName, "Bruno");
        stage.Step(2);

        var now = Assert.Single(Mannequins);
        Assert.NotSame(old, now);
        Assert.Equal("Bruno", now.mannequinName);
        var bruno = StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Bruno")!);
        // The chest was selected before, but the selection ends on the new body's hip, and both
        // selection fields must point at the same object.
        Assert.Same(now.hip, MainLogic.selectedDuvirerPart);
        Assert.Same(now.hip!.gameObject, MainLogic.selectedJoint);

        var after = Duvirer_MannequinsArchive.GetMannequinDescription(now, "after", 0);
        Assert.Equal(bruno.archetypeBodyPartNames, after.archetypeBodyPartNames);
        Assert.Contains("Bruno", after.archetypeBodyPartNames);
        Assert.Equal(MaterilaType.Metal, now.materilaType);
        Assert.Equal(red, ColourOf(now));
        Assert.Equal(before.baseArmatureContainerLocalScale, after.baseArmatureContainerLocalScale);
        // Grounding moves the mannequin up or down only: it stays where it stood on the floor.
        Assert.Equal(before.baseArmatureContainerLocalPosition.X, now.transform.localPosition.X, 3);
        Assert.Equal(before.baseArmatureContainerLocalPosition.Z, now.transform.localPosition.Z, 3);
        var newFore = now.foreArmL!.transform.localRotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 means the turns differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(forearmTurn, newFore)) > 0.9999f, $"the forearm turn is lost: {newFore}");
        AssertGrounded(now);
    }

    [Fact]
    public void The_delete_button_removes_the_selected_mannequin_with_its_pin_icons_only_and_deselects()
    {
        Rand.Seed(3);
        var keep = stage.Mannequin;
        OpenPanel();
        Tap(GalleryInterface.ArchetypesGalleryName, "Eira");
        var gone = Mannequins.First(a => !ReferenceEquals(a, keep));
        // Locking one joint on both mannequins gives each a pin icon, so the test can tell
        // removing the right icons from removing them all.
        foreach (var a in new[] { keep, gone })
            a.GetComponentsInChildren<LockJointOrientation>().First().ForceLockThisJoint();
        stage.Step(2);
        // The icon lists are filled before the delete with ToList. A lazy query would run only
        // afterwards, when the deleted mannequin's components can no longer be asked.
        var keptIcons = keep.GetComponentsInChildren<LockJointOrientation>().Where(l => l.rectTransform != null).Select(l => l.rectTransform!.gameObject).ToList();
        var goneIcons = gone.GetComponentsInChildren<LockJointOrientation>().Where(l => l.rectTransform != null).Select(l => l.rectTransform!.gameObject).ToList();
        Assert.NotEmpty(goneIcons);

        MainLogic.selectedJoint = gone.hip!.gameObject;
        MainLogic.selectedDuvirerPart = gone.hip;
        stage.Click(Centre(SceneObject.Find("Button_deleteMannequin")!));

        Assert.Same(keep, Assert.Single(Mannequins));
        Assert.DoesNotContain(gone, PosingSceneManager.instance!.baseArmaturesInScene);
        // The references stay non-null after the delete. The object's own conversion to bool is
        // tested instead, which is false once it has been destroyed.
        Assert.All(goneIcons, i => Assert.False(i));
        Assert.All(keptIcons, i => Assert.True(i));
        Assert.Null(MainLogic.selectedJoint);
        Assert.Null(MainLogic.selectedDuvirerPart);

        // With nothing selected the button only clears the selection.
        stage.Click(Centre(SceneObject.Find("Button_deleteMannequin")!));
        Assert.Single(Mannequins);
    }

    /// <summary>The mannequins on the stage by the archetype of most of their pieces, in name order: what each undo step must give back.</summary>
    private static string[] Cast() => Mannequins
        .Select(a => Duvirer_MannequinsArchive.GetMannequinDescription(a, "cast", 0).archetypeBodyPartNames.GroupBy(n => n).MaxBy(g => g.Count())!.Key)
        .Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The pointer is moved onto the button and one step passes before the click, unlike in Tap.
    /// The three steps afterwards give the replay time to rebuild the mannequins before the scene
    /// is read.
    /// </summary>
    private void ClickHistory(string button)
    {
        var at = Centre(SceneObject.Find(button)!);
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
        stage.Step(3);
    }

    [Fact]
    public void Adding_switching_and_deleting_are_one_undo_step_each_and_the_undo_button_walks_back_through_each()
    {
        Rand.Seed(11);
        // The history already holds one entry before the first action, so the three actions bring
        // it to four.
        int start = UndoRedo.history.Count;
        Assert.Equal(1, start);
        OpenPanel();
        Tap(GalleryInterface.ArchetypesGalleryName, "Eira");
        stage.Step(2);
        Assert.Equal(start + 1, UndoRedo.history.Count);
        // An entry holds records of the whole cast and not just of the mannequin that changed:
        // after adding Eira to Adam the newest one lists two.
        Assert.Equal(2, UndoRedo.history[^1].manneqiuns.Count);

        // The stage's first mannequin takes Bruno's body.
        var adam = Mannequins.Single(a => a.mannequinName == "Adam");
        // The filter on isBaseArmature picks the armature's own chest, since body pieces carry a
        // DuvirerPart with a bodyPart as well.
        var chest = adam.GetComponentsInChildren<DuvirerPart>().First(p => p.isBaseArmature && p.bodyPart == DuvirerPart.BodyPart.chest);
        MainLogic.selectedJoint = chest.gameObject;
        MainLogic.selectedDuvirerPart = chest;
        Tap(GalleryInterface.ArchetypesGalleryName, "Bruno");
        stage.Step(2);
        Assert.Equal(new[] { "Bruno", "Eira" }, Cast());
        Assert.Equal(start + 2, UndoRedo.history.Count);
        Assert.Contains("Bruno", UndoRedo.history[^1].manneqiuns.SelectMany(m => m.archetypeBodyPartNames));

        var eira = Mannequins.Single(a => a.mannequinName == "Eira");
        MainLogic.selectedJoint = eira.hip!.gameObject;
        MainLogic.selectedDuvirerPart = eira.hip;
        stage.Click(Centre(SceneObject.Find("Button_deleteMannequin")!));
        stage.Step(3);
        Assert.Equal(new[] { "Bruno" }, Cast());
        Assert.Equal(start + 3, UndoRedo.history.Count);
        Assert.Single(UndoRedo.history[^1].manneqiuns);

        // Each undo takes back exactly one of the three, the delete first; redo walks forward again.
        ClickHistory("Button_undo");
        Assert.Equal(new[] { "Bruno", "Eira" }, Cast());
        ClickHistory("Button_undo");
        Assert.Equal(new[] { "Adam", "Eira" }, Cast());
        ClickHistory("Button_undo");
        Assert.Equal(new[] { "Adam" }, Cast());
        // Undoing moves back through the history without shortening it. The entries ahead must
        // survive, or the two redo clicks below would have nothing to replay.
        Assert.Equal(start + 3, UndoRedo.history.Count);
        ClickHistory("Button_redo");
        // From Adam alone, the first redo brings back Eira and the second gives Adam's place to
        // Bruno.
        ClickHistory("Button_redo");
        Assert.Equal(new[] { "Bruno", "Eira" }, Cast());
        // A replay builds mannequins without taking steps of its own.
        Assert.Equal(start + 3, UndoRedo.history.Count);
    }

    [Fact]
    public void A_stored_custom_mannequin_lists_with_its_preview_and_a_tap_adds_it_with_its_pieces()
    {
        var folder = PosingSceneManager.instance!.persistentDataPath + "/MyDummies";
        OpenPanel();
        Directory.CreateDirectory(folder);
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(stage.Mannequin, "Mixed", 0);
        // A mixed body: Bruno's head on Adam.
        int head = record.bodyPartNames.IndexOf("head");
        // bodyPartNames and archetypeBodyPartNames run in parallel, so the index of a part in one
        // finds its archetype in the other.
        record.archetypeBodyPartNames[head] = "Bruno";
        File.WriteAllText(folder + "/Mixed.json", record.ToJson(indented: true));
        // The picture shares its base name with the record, which is how the preview belongs to
        // the Mixed item.
        File.WriteAllBytes(folder + "/Mixed.jpg", new Texture2D(32, 32).EncodeToJPG());
        File.WriteAllText(folder + "/Broken.json", "{ no");

        var custom = Gallery(GalleryInterface.CustomMannequinsGalleryName);
        stage.Click(Centre(SceneObject.Find("Tab_custom")!));
        // The files were written after the panel was opened, so the gallery has to be filled again
        // to list them.
        custom.PopulateCustomMannequinGallery();
        // The preview sprite may arrive some steps after the item does. The loop steps the stage
        // until it is there, for at most 100 rounds with a pause of ten milliseconds in each.
        for (int i = 0; i < 100 && custom.itemButtons.Any(b => b.GetComponentInChildren<Text>(true)!.text == "Mixed" && b.transform.GetChild(0).GetComponent<Image>()!.sprite is null); i++)
        {
            stage.Step();
            Thread.Sleep(10);
        }
        Assert.Equal(new[] { "Broken", "Mixed" }, custom.itemButtons.Select(b => b.GetComponentInChildren<Text>(true)!.text).Order(StringComparer.Ordinal));
        Assert.Equal(GalleryInterface.ItemSize.X * 2, custom.ContentRT!.sizeDelta.X);

        // A file that does not parse is still listed under its name, but tapping it adds nothing
        // and the stage keeps its single mannequin.
        Tap(GalleryInterface.CustomMannequinsGalleryName, "Broken");
        Assert.Single(Mannequins);

        Tap(GalleryInterface.CustomMannequinsGalleryName, "Mixed");
        var added = Assert.Single(Mannequins, a => a.mannequinName == "Mixed");
        Assert.Equal(record.archetypeBodyPartNames, Duvirer_MannequinsArchive.GetMannequinDescription(added, "x", 0).archetypeBodyPartNames);
    }

    [Fact]
    public void The_stage_switch_takes_the_selected_mannequin_to_the_workshop_painted_white_and_nothing_selected_keeps_the_workshops_own()
    {
        // With a part selected, the tap turns the stage's mannequin into Bruno and selects his
        // hip. That selection is what the switch then carries to the workshop.
        stage.Select(DuvirerPart.BodyPart.chest);
        OpenPanel();
        Tap(GalleryInterface.ArchetypesGalleryName, "Bruno");
        stage.Click(Centre(SceneObject.Find(PosingStageContent.SwitchButtonName)!));
        stage.Step(3);
        Assert.Equal(MainLogic.AppScene.WorkshopScene, MainLogic.CurrentScene);
        var there = Assert.Single(Mannequins);
        Assert.Contains("Bruno", Duvirer_MannequinsArchive.GetMannequinDescription(there, "x", 0).archetypeBodyPartNames);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), ColourOf(there));

        // Back, and over again with nothing selected: the mark is cleared and the workshop keeps its Adam.
        stage.Click(Centre(SceneObject.Find(PosingStageContent.SwitchButtonName)!));
        stage.Step(3);
        MainLogic.Deselect();
        stage.Click(Centre(SceneObject.Find(PosingStageContent.SwitchButtonName)!));
        stage.Step(3);
        Assert.DoesNotContain("Bruno", Duvirer_MannequinsArchive.GetMannequinDescription(Assert.Single(Mannequins), "x", 0).archetypeBodyPartNames);
    }
}
