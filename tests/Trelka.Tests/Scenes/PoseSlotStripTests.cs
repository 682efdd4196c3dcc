/*
 * Drives the strip of stored pose slots with mouse and keys on a running stage, then checks the
 * slot file, the preview pictures and the stage itself. Most tests open the strip, bend the left
 * forearm to a known angle, store it with the add button, and use Press to open a slot's dialog
 * and choose an action. The forearm's angle serves as the mark that tells one slot from another,
 * and plain colours painted over the previews do the same for pictures. Entry 0 of the slot file
 * has no button, so the button at index i stands for file slot i + 1. Input takes effect as the
 * stage is stepped, so steps stand between an action and its check where needed.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Scenes;
using Trelka.Stages;
using Trelka.Tests.Posing;
using Trelka.Tools;
using static Trelka.Tests.Props.PropStage;

namespace Trelka.Tests.Scenes;

/// <summary>The pose-slot strip and its dialog on the real posing stage, driven with the mouse.</summary>
[Collection("System")]
public sealed class PoseSlotStripTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own stage, as xUnit makes a new instance per case and disposes it
    /// afterwards.
    /// </summary>
    private readonly StageRun stage = new();

    public PoseSlotStripTests() => stage.Host.StepSeconds(1.1f);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Looked up afresh at each use instead of being kept in a field.
    /// </summary>
    private static CustomPosesGalleryHandler Strip => EngineObject.FindFirstObjectByType<CustomPosesGalleryHandler>(true)!;

    private static string SlotFile => Strip.path + "/" + CustomPosesGalleryHandler.FileName;

    private static SceneObject DialogObject => Strip.dialogCustomPoses!;

    private Transform ForeArm => stage.Bone(DuvirerPart.BodyPart.foreArmL);

    /// <summary>
    /// Sets the angle outright and does not add to it: Bend(25) followed by Bend(50) leaves 50
    /// degrees.
    /// </summary>
    private void Bend(float degrees) => ForeArm.localRotation = Quat.Euler(degrees, 0f, 0f);

    /// <summary>
    /// An angle between two rotations has no sign, so a bend of -70 reads as 70.
    /// </summary>
    private float Bent => Quat.Angle(Quaternion.Identity, ForeArm.localRotation);

    private static Vector2 At(SceneObject o) => o.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>
    /// Clicks a point on the screen and calls no handler, so the object must be in view and
    /// uncovered at that moment.
    /// </summary>
    private void Click(SceneObject o) => ClickAt(stage, At(o));

    private void Click(string name) => Click(SceneObject.Find(name)!);

    /// <summary>
    /// Clicks aim at where a rectangle is right now, so time passes here before the next one is
    /// aimed.
    /// </summary>
    private void OpenStrip()
    {
        Click(PoseSlotsInterface.ButtonName);
        stage.Host.StepSeconds(1.1f);
    }

    private void AddSlot() => Click(PoseSlotsInterface.AddButtonName);

    /// <summary>
    /// Loads the slots again at each use and includes entry 0, which has no button; tests that
    /// check several things take a local copy first.
    /// </summary>
    private SaveFile[] Slots => Strip.LoadAllPosesAsBinary().saveFiles;

    /// <summary>The bend of the forearm a slot holds, in degrees.</summary>
    private float BendIn(SaveFile slot)
    {
        // Reads the first pose of the slot only, and Single insists on exactly one joint of the
        // forearm's name. The four numbers are stored as x, y, z, w.
        var q = slot.poseDatas[0].jointDetails.Single(j => j.jointName == ForeArm.name).quaternion;
        return Quat.Angle(Quaternion.Identity, new Quaternion(q[0], q[1], q[2], q[3]));
    }

    /// <summary>
    /// Demands exactly one active dialog of this name, so a question opened twice fails as surely
    /// as a missing one.
    /// </summary>
    private static ConfirmationDialog Question() =>
        Assert.Single(EngineObject.FindObjectsByType<ConfirmationDialog>(), d => d.gameObject.name == "ConfirmationDialog" && d.gameObject.activeInHierarchy);

    /// <summary>
    /// Searching below one object keeps a button of the same name elsewhere on the stage from being
    /// picked.
    /// </summary>
    private static SceneObject Within(SceneObject under, string name) =>
        under.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == name).gameObject;

    /// <summary>The picture a slot button shows, once the strip has read them all.</summary>
    private Sprite? Preview(GoInPosition button)
    {
        // Pictures arrive over several steps. The loop gives up after 4000 rounds, and the
        // assertion after it then fails the test, so a picture that never comes cannot hang it.
        for (int i = 0; i < 4000 && Strip.PicturesPending > 0; i++)
        {
            stage.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(0, Strip.PicturesPending);
        return button.transform.GetChild(0).GetComponent<Image>()!.sprite;
    }

    /// <summary>Opens the dialog of the <paramref name="index"/>th slot button and presses one of its buttons.</summary>
    private void Press(int index, string dialogButton)
    {
        // The index counts buttons from zero, so Press(0, ...) acts on file slot 1.
        Click(Strip.slotButtons[index].gameObject);
        Assert.True(DialogObject.activeSelf);
        Click(Within(DialogObject, dialogButton));
    }

    /// <summary>A 540 x 960 picture of one colour in place of slot <paramref name="n"/>'s preview.</summary>
    private static void Paint(int n, Color colour)
    {
        // Here n is the file's slot number, not a button index. Only the file on disk changes, so
        // the strip shows the colour once it reads that file again. JPEG is lossy, which is why
        // colour checks use bounds and not exact values.
        var t = new Texture2D(CustomPosesGalleryHandler.PreviewWidth, CustomPosesGalleryHandler.PreviewHeight);
        t.SetPixels32(Enumerable.Repeat((Color32)colour, t.width * t.height).ToArray());
        File.WriteAllBytes(CustomPosesGalleryHandler.PreviewPath(Strip.path, n), t.EncodeToJPG());
    }

    private static float Red(Sprite? s) => s!.texture.GetPixel(10, 10).r;

    [Fact]
    public void The_strip_starts_with_the_add_button_alone_and_each_press_of_it_stores_the_stage_in_a_new_slot_with_its_preview()
    {
        OpenStrip();
        var row = Strip.content!;
        // 0.5625 is 9 / 16, the shape of a slot: a row 160 high would give cells 90 wide.
        float cell = row.rect.height * 0.5625f;
        // Keeps the width checks below from passing on a row that has collapsed to nothing.
        Assert.True(cell > 50f);
        Assert.Empty(Strip.slotButtons);
        // One entry in the file and no button for it: this is entry 0.
        Assert.Single(Slots);
        Assert.Equal(cell, row.sizeDelta.X, 2);

        Bend(25f);
        AddSlot();
        Bend(50f);
        AddSlot();

        var slots = Slots;
        Assert.Equal(new[] { 0, 1, 2 }, slots.Select(s => s.fileNumber));
        Assert.Equal(25f, BendIn(slots[1]), 1);
        Assert.Equal(50f, BendIn(slots[2]), 1);
        Assert.Equal(new[] { 1, 2 }, Strip.slotButtons.Select(b => b.saveFile.fileNumber));
        foreach (var button in Strip.slotButtons)
        {
            var picture = Preview(button);
            Assert.NotNull(picture);
            // The strip shows previews at half the stored size in each direction; the dialog below
            // shows the full 540 x 960.
            Assert.Equal((270, 480), (picture!.texture.width, picture.texture.height));
        }
        // The dialog shows the whole preview; Esc closes it.
        Click(Strip.slotButtons[1].gameObject);
        var whole = Strip.subjectPoseImg!.sprite!.texture;
        Assert.Equal((540, 960), (whole.width, whole.height));
        stage.Input.KeyDown(Key.Escape);
        // The stage must take a step while the key is down to notice it, and another after the
        // release.
        stage.Step();
        stage.Input.KeyUp(Key.Escape);
        stage.Step();
        Assert.False(DialogObject.activeSelf);
        Assert.True(File.Exists(CustomPosesGalleryHandler.PreviewPath(Strip.path, 2)));

        // Three cells of 9:16, 20 apart, the add button last and at the end of the row.
        Assert.Equal(cell * 3 + 40f, row.sizeDelta.X, 2);
        var add = SceneObject.Find(PoseSlotsInterface.AddButtonName)!.transform;
        Assert.Equal(row.transform.childCount - 1, add.GetSiblingIndex());
        // Two cells and two gaps lie before the add button. With cells 90 wide it would start at
        // 220, and the row would be 3 * 90 + 40 = 310 wide.
        Assert.Equal(2 * (cell + 20f), add.GetComponent<RectTransform>()!.anchoredPosition.X, 2);
        var first = Strip.slotButtons[0].GetComponent<RectTransform>()!.screenRect;
        var second = Strip.slotButtons[1].GetComponent<RectTransform>()!.screenRect;
        Assert.True(second.x > first.x + first.width, "slot buttons overlap");
    }

    [Fact]
    public void Applying_a_slot_by_the_mouse_poses_the_mannequin_releases_the_pins_and_is_undone_by_the_undo_button()
    {
        OpenStrip();
        Bend(35f);
        AddSlot();
        // Differs from the stored 35 in size and direction, so applying the slot must visibly
        // change the arm.
        Bend(-70f);
        var pin = stage.Bone(DuvirerPart.BodyPart.handL).GetComponent<LockJointOrientation>()!;
        pin.locked = true;
        // Taken just before the press, so that only the steps added by applying are counted.
        int steps = UndoRedo.history.Count;

        Press(0, "Button_applyPose");
        stage.Step();

        Assert.False(DialogObject.activeSelf);
        Assert.Equal(35f, Bent, 1);
        Assert.False(pin.locked);
        Assert.All(EngineObject.FindObjectsByType<InverseKinematics>(), ik => Assert.False(ik.m_operative));
        // One step before the change and one after it.
        Assert.Equal(steps + 2, UndoRedo.history.Count);

        Click("Button_undo");
        // Undo brings back the bend of -70, which Bent reports as 70.
        Assert.Equal(70f, Bent, 1);
        Click("Button_redo");
        Assert.Equal(35f, Bent, 1);
    }

    [Fact]
    public void Overwrite_asks_first_cancel_keeps_the_slot_and_OK_stores_the_stage_and_a_new_preview_in_it()
    {
        OpenStrip();
        Bend(20f);
        AddSlot();
        Bend(60f);
        AddSlot();
        // A mark that a fresh render of the stage will not reproduce, so a preview left in place
        // can be told from a new one.
        Paint(1, new Color(1f, 0f, 0f, 1f));
        var before = File.ReadAllBytes(SlotFile);

        Bend(80f);
        Press(0, "Button_overwritePose");
        Assert.False(DialogObject.activeSelf);
        Assert.Equal(PoseSlotsInterface.OverwriteQuestion, Question().tilte!.text);
        Click(Question().cancelButton!.gameObject);
        stage.Step();
        Assert.DoesNotContain(EngineObject.FindObjectsByType<ConfirmationDialog>(), d => d.gameObject.name == "ConfirmationDialog" && d.gameObject.activeInHierarchy);
        // Compared byte for byte: after a cancel the file must not have changed at all.
        Assert.Equal(before, File.ReadAllBytes(SlotFile));

        Press(0, "Button_overwritePose");
        Click(Question().okButton!.gameObject);
        var slots = Slots;
        // Still three entries, namely entry 0 and two slots: overwriting replaces one and must not
        // append another.
        Assert.Equal(3, slots.Length);
        Assert.Equal(80f, BendIn(slots[1]), 1);
        Assert.Equal(60f, BendIn(slots[2]), 1);
        // The red picture is replaced by a render of the stage, and the strip shows it.
        Assert.True(Red(Preview(Strip.slotButtons[0])) < 0.9f);
        Assert.Equal(new[] { 1, 2 }, Strip.slotButtons.Select(b => b.saveFile.fileNumber));
    }

    [Fact]
    public void Delete_asks_first_then_the_later_slots_and_their_previews_move_down_in_the_file_and_the_strip()
    {
        OpenStrip();
        for (int n = 1; n <= 3; n++)
        {
            Bend(10f * n);
            AddSlot();
        }
        // One colour per slot, so that after the deletion each picture still shows which slot it
        // came from.
        Paint(1, new Color(1f, 0f, 0f, 1f));
        Paint(2, new Color(0f, 1f, 0f, 1f));
        Paint(3, new Color(0f, 0f, 1f, 1f));

        Press(0, "Button_deletePose");
        Assert.Equal(PoseSlotsInterface.DeleteQuestion, Question().tilte!.text);
        Click(Question().okButton!.gameObject);

        var slots = Slots;
        // Slots 2 and 3 have become 1 and 2, so the numbers run on without a gap and the file of
        // preview 3 must be gone.
        Assert.Equal(new[] { 0, 1, 2 }, slots.Select(s => s.fileNumber));
        Assert.Equal(new[] { 20f, 30f }, slots.Skip(1).Select(s => MathF.Round(BendIn(s))));
        Assert.False(File.Exists(CustomPosesGalleryHandler.PreviewPath(Strip.path, 3)));
        Assert.Equal(new[] { 1, 2 }, Strip.slotButtons.Select(b => b.saveFile.fileNumber));
        // The first button must now show what was slot 2's green, the second slot 3's blue.
        var green = Preview(Strip.slotButtons[0])!.texture.GetPixel(10, 10);
        var blue = Preview(Strip.slotButtons[1])!.texture.GetPixel(10, 10);
        Assert.True(green.g > 0.8f && green.r < 0.2f, $"first button shows {green}");
        Assert.True(blue.b > 0.8f && blue.g < 0.2f, $"second button shows {blue}");
        // Counts the buttons in the row itself, so a deleted one that stays visible is caught even
        // if the list has dropped it.
        Assert.Equal(2, Strip.content!.transform.Children.Count(c => c.GetComponent<GoInPosition>() is not null && c.gameObject.activeSelf));

        // Each button acts on the slot it shows: the second now applies the 30-degree bend.
        Bend(0f);
        Press(1, "Button_applyPose");
        Assert.Equal(30f, Bent, 1);
    }

    [Fact]
    public void Props_go_into_a_slot_and_come_back_where_they_were_and_a_prop_of_no_catalogue_entry_is_left_out_and_named()
    {
        var manager = Manager;
        // AttachProp takes the template set here, so this has to come before each call.
        manager.objToSpawn = manager.Template("Cup");
        manager.AttachProp(stage.Piece(DuvirerPart.BodyPart.handL));
        manager.objToSpawn = manager.Template("Chair");
        manager.AttachProp();
        MainLogic.Deselect();
        var cup = StageProps().Single(p => p.name == "Cup");
        // Moved and scaled away from where attaching put it, so merely attaching the cup again
        // would not pass.
        cup.transform.localPosition += new Vector3(0.02f, 0f, 0f);
        cup.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        var chair = StageProps().Single(p => p.name == "Chair");
        chair.transform.localPosition = new Vector3(0.4f, 0f, -0.3f);
        // Holds copies of the values, not the props, as both props are gone or replaced by the
        // time these are compared.
        var cupAt = (cup.transform.parent!.name, cup.transform.localPosition, cup.transform.localRotation, cup.transform.localScale);
        var chairAt = (chair.transform.parent!.name, chair.transform.localPosition);
        stage.Step();

        OpenStrip();
        AddSlot();
        Assert.Equal(new[] { "Cup", "Chair" }, Slots[1].propDatas.Select(p => p.propName));

        // The stage moves on: the chair goes, a sword comes.
        EngineObject.Destroy(chair.gameObject);
        manager.objToSpawn = manager.Template("Sword");
        manager.AttachProp(stage.Piece(DuvirerPart.BodyPart.handR));
        MainLogic.Deselect();
        stage.Step();

        Press(0, "Button_applyPose");
        stage.Step(2);
        var props = StageProps();
        // Sorted because the order in which props come back is not part of what is checked. The
        // sword is missing from the list since applying a slot removes what was on the stage.
        Assert.Equal(new[] { "Chair", "Cup" }, props.Select(p => p.name).Order());
        var back = props.Single(p => p.name == "Cup").transform;
        Assert.Equal(cupAt.Item1, back.parent!.name);
        Assert.True(Vector3.Distance(cupAt.Item2, back.localPosition) < 1e-4f);
        Assert.True(Quat.Angle(cupAt.Item3, back.localRotation) < 0.05f);
        Assert.Equal(cupAt.Item4, back.localScale);
        var chairBack = props.Single(p => p.name == "Chair").transform;
        Assert.Equal(chairAt, (chairBack.parent!.name, chairBack.localPosition));
        // The step after the change holds the slot's props, not the ones it replaced as well.
        Assert.Equal(new[] { "Chair", "Cup" }, UndoRedo.history[^1].props.Select(p => p.propName).Order());

        // A slot naming a prop the catalogue does not have: the rest comes back, the stranger is named.
        var file = Strip.LoadAllPosesAsBinary();
        file.saveFiles[1].propDatas[0].propName = "Teapot";
        Strip.SaveCustomPosesAsBinary(Strip.path, file);
        // The file was changed behind the strip's back, so the strip has to read it again before
        // the press.
        Strip.UpdateAndPopulateCustomPanel();
        Press(0, "Button_applyPose");
        stage.Step(2);
        Assert.Equal(new[] { "Chair" }, StageProps().Select(p => p.name));
        Assert.Contains("Teapot", QuickMessage());
    }

    [Fact]
    public void A_flex_prop_in_a_slot_comes_back_at_its_stored_point()
    {
        var manager = Manager;
        manager.objToSpawn = manager.Template("Book");
        manager.AttachProp(stage.Piece(DuvirerPart.BodyPart.handL));
        // The book's scrub strip slides in; a click on empty space lets the book go and slides it out.
        stage.Host.StepSeconds(1.1f);
        ClickAt(stage, stage.EmptySpot);
        stage.Host.StepSeconds(1.1f);
        var book = StageProps().Single(p => p.name == "Book");
        var shut = book.GetComponentsInChildren<Transform>().Select(t => t.localRotation).ToArray();
        book.animPoint = 0.7f;
        book.ValueChangeCheck(0.7f);
        stage.Step();
        var open = book.GetComponentsInChildren<Transform>().Select(t => t.localRotation).ToArray();
        // Proves that the flex turns some part by more than 5 degrees; otherwise a book that came
        // back shut could pass the comparison at the end.
        Assert.Contains(open.Zip(shut), p => Quat.Angle(p.First, p.Second) > 5f);

        OpenStrip();
        AddSlot();
        Assert.Equal(0.7f, Assert.Single(Slots[1].propDatas).propFlexStatus);
        Press(0, "Button_applyPose");
        stage.Step(2);
        var again = StageProps().Single(p => p.name == "Book");
        // Applying the slot builds a new book, so the values checked next come from the slot and
        // not from a prop that was left alone.
        Assert.NotSame(book, again);
        Assert.Equal(0.7f, again.animPoint);
        var turned = again.GetComponentsInChildren<Transform>().Select(t => t.localRotation).ToArray();
        // Parts are paired by index below, which makes sense only when both books have the same
        // number of them.
        Assert.Equal(open.Length, turned.Length);
        for (int i = 0; i < open.Length; i++)
            Assert.True(Quat.Angle(open[i], turned[i]) < 0.05f, $"part {i} of the book is not at its stored point");
    }

    /// <summary>A slot file of <paramref name="n"/> empty slots.</summary>
    private static string ManySlots(int n) => "{\"saveFiles\": [" + string.Join(",", Enumerable.Repeat("{}", n)) + "]}";

    [Theory]
    [InlineData("not slots")]
    [InlineData("too many slots")]
    [InlineData("a pipe")]
    public void A_slot_file_that_cannot_be_read_leaves_the_strip_with_the_add_button_and_a_press_on_it_changes_nothing(string kind)
    {
        // The folder must exist before a pipe can be made in it.
        Directory.CreateDirectory(Strip.path);
        if (kind == "a pipe")
        {
            // A reader that waited for a writer would hang here.
            using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [SlotFile]) { UseShellExecute = false })!;
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
            SaveAndLoadBinaryStrings.SaveString(SlotFile, kind == "not slots" ? "{\"saveFiles\": 7}" : ManySlots(CustomPosesGalleryHandler.MaxSlots + 1));
        // Reading the pipe here would block the test itself. The empty array only fills the
        // variable, as the comparison below leaves the pipe out.
        var before = kind == "a pipe" ? Array.Empty<byte>() : File.ReadAllBytes(SlotFile);
        Strip.UpdateAndPopulateCustomPanel();
        Assert.Empty(Strip.slotButtons);
        Assert.Contains(CustomPosesGalleryHandler.ReadFailedTitle, QuickMessage());

        // Puts eight seconds between the first message and the press, whose effect is checked at
        // the end.
        stage.Host.StepSeconds(8f);
        OpenStrip();
        AddSlot();
        if (kind != "a pipe")
            Assert.Equal(before, File.ReadAllBytes(SlotFile));
        Assert.Contains(CustomPosesGalleryHandler.ReadFailedTitle, QuickMessage());
    }

    /// <summary>Scrolls the strip with the wheel until the add button is in view.</summary>
    private void WheelToTheEnd()
    {
        // The wheel acts on what lies under the mouse, so the pointer goes over the strip first.
        stage.Input.MoveMouse(At(Strip.gameObject));
        stage.Step();
        var add = SceneObject.Find(PoseSlotsInterface.AddButtonName)!.GetComponent<RectTransform>()!;
        // Ends after 2000 turns even if the button never appears, and reports nothing itself; the
        // checks in the calling test reveal it.
        for (int i = 0; i < 2000 && !InView(add); i++)
        {
            stage.Input.Scroll(-5f);
            stage.Step();
        }
    }

    /// <summary>
    /// Looks at the horizontal extent only, with one unit of slack at either edge for rounding.
    /// </summary>
    private static bool InView(RectTransform r)
    {
        var view = Strip.GetComponent<RectTransform>()!.screenRect;
        return r.screenRect.x >= view.x - 1f && r.screenRect.x + r.screenRect.width <= view.x + view.width + 1f;
    }

    [Fact]
    public void A_slot_stored_at_the_end_of_a_long_strip_stays_in_view_with_the_add_button()
    {
        SaveAndLoadBinaryStrings.SaveString(SlotFile, ManySlots(20));
        OpenStrip();
        WheelToTheEnd();
        AddSlot();
        Assert.Equal(20, Strip.slotButtons[^1].saveFile.fileNumber);
        // Storing a slot lengthens the row, so without further scrolling the new button or the add
        // button could end up outside the strip.
        Assert.True(InView(Strip.slotButtons[^1].GetComponent<RectTransform>()!));
        Assert.True(InView(SceneObject.Find(PoseSlotsInterface.AddButtonName)!.GetComponent<RectTransform>()!));
    }

    [Fact]
    public void A_full_strip_refuses_another_slot_and_says_how_to_make_room()
    {
        SaveAndLoadBinaryStrings.SaveString(SlotFile, ManySlots(CustomPosesGalleryHandler.MaxSlots));
        var before = File.ReadAllBytes(SlotFile);
        OpenStrip();
        // Entry 0 counts towards the cap, hence one button fewer than slots in the file.
        Assert.Equal(CustomPosesGalleryHandler.MaxSlots - 1, Strip.slotButtons.Count);
        // The add button is at the far end of the strip: the wheel takes the strip there.
        WheelToTheEnd();
        AddSlot();
        Assert.Equal(before, File.ReadAllBytes(SlotFile));
        Assert.Contains(CustomPosesGalleryHandler.FullTitle, QuickMessage());
        // A refused slot would have had the number MaxSlots, so no preview of that number may be
        // left behind.
        Assert.False(File.Exists(CustomPosesGalleryHandler.PreviewPath(Strip.path, CustomPosesGalleryHandler.MaxSlots)));
    }

    [Theory]
    [InlineData("light")]
    [InlineData("bookmark")]
    [InlineData("joint")]
    public void A_slot_holding_numbers_that_cannot_stand_on_the_stage_changes_nothing_and_says_so(string where)
    {
        OpenStrip();
        Bend(35f);
        AddSlot();
        var file = Strip.LoadAllPosesAsBinary();
        // Entry 1 is the slot just stored, the one behind button 0.
        var slot = file.saveFiles[1];
        // Each case spoils one kind of number in an otherwise good slot, so it must be refused on
        // that ground alone.
        if (where == "light")
            slot.lightsData[0].localRot = new Quaternion(float.NaN, 0f, 0f, 1f);
        else if (where == "joint")
            slot.poseDatas[0].jointDetails.First(j => j.jointName == stage.Bone(DuvirerPart.BodyPart.head).name).quaternion = new[] { 0f, float.PositiveInfinity, 0f, 1f };
        else
            slot.CameraBookMarks = Enumerable.Range(0, 3).Select(_ => new CameraBookMark(new Vector3(float.PositiveInfinity, 0f, 0f), 0.5f, Vector3.Zero, Quaternion.Identity, true)).ToList();
        Strip.SaveCustomPosesAsBinary(Strip.path, file);
        Strip.UpdateAndPopulateCustomPanel();
        // Differs from the stored 35, so even a partly applied slot would show in the arm.
        Bend(-10f);
        int steps = UndoRedo.history.Count;
        // ToArray reads the rotations now; a lazy query would be evaluated after the press and
        // compare the lights with themselves.
        var lightTurns = Trelka.Surroundings.LightLogic.StageLights().Select(l => l.transform.localRotation).ToArray();

        Press(0, "Button_applyPose");
        stage.Step();
        Assert.Equal(10f, Bent, 1);
        // A refused slot must not leave an undo step behind either.
        Assert.Equal(steps, UndoRedo.history.Count);
        Assert.Equal(lightTurns, Trelka.Surroundings.LightLogic.StageLights().Select(l => l.transform.localRotation));
        Assert.Contains(CustomPosesGalleryHandler.ApplyFailedTitle, QuickMessage());
    }
}
