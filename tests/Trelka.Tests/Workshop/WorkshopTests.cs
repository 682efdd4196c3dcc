/*
 * Drives the workshop stage headlessly and checks what the clicks leave behind. Helpers turn a
 * control's name, a gallery label or a body part into a screen position, and the click goes
 * through the simulated input. Results are read from static editing state, from the pieces on the
 * mannequin and from files in the stored-mannequin folder. Many effects show only after another
 * frame, and previews are written in the background, so tests step the stage or wait for the
 * writes before they assert.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;
using Trelka.Workshop;

namespace Trelka.Tests.Workshop;

/// <summary>The workshop driven with the mouse: part swapping from the archetype gallery, piece editing with symmetry, and storing a custom mannequin that the posing stage then adds.</summary>
[Collection("System")]
public sealed class WorkshopTests : IDisposable
{
    private readonly StageRun stage = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one begins with a freshly loaded workshop
    /// that has run for half a second.
    /// </summary>
    public WorkshopTests()
    {
        stage.Host.Load(StageIndex.Workshop);
        stage.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Pending preview writes get up to 20 seconds to finish before the stage they belong to is
    /// disposed. The result of the wait is not checked, so a timeout here does not fail a test.
    /// </summary>
    public void Dispose()
    {
        PreviewWrites.WaitAll(TimeSpan.FromSeconds(20));
        stage.Dispose();
    }

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>
    /// The name must belong to an object that is in the scene and has a RectTransform; otherwise
    /// the lookup ends in an exception, not in a missed click.
    /// </summary>
    private void Click(string name) => stage.Click(Centre(SceneObject.Find(name)!));

    /// <summary>
    /// Matches on the object's name because several galleries share this handler type. First throws
    /// when no gallery has the name.
    /// </summary>
    private static Duvirer_UI_GalleriesHandler Gallery(string name) =>
        EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(g => g.gameObject.name == name);

    /// <summary>
    /// A null label picks the first button, which in the stored gallery is the entry for saving a
    /// new mannequin, ahead of the stored ones. The on-screen check comes before the click, so a
    /// hidden tab fails with a clear message.
    /// </summary>
    private void Tap(string gallery, string? label)
    {
        var g = Gallery(gallery);
        var button = label is null ? g.itemButtons[0] : g.itemButtons.First(b => b.GetComponentInChildren<Text>(true)!.text == label);
        Assert.True(button.gameObject.activeInHierarchy, (label ?? "the first item") + " is not on screen");
        stage.Click(Centre(button.gameObject));
    }

    /// <summary>A click on the stage, the pointer brought there a frame earlier, as a hand on a mouse does, so the press does not count as one on the control left behind.</summary>
    private void TapStage(Vector2 at)
    {
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
    }

    /// <summary>
    /// Searches the mannequin anew on each call, so after a swap it returns the new piece while a
    /// variable filled earlier still holds the old one. The filters leave out the base armature's
    /// own parts, which carry the same bodyPart values.
    /// </summary>
    private DuvirerPart Piece(DuvirerPart.BodyPart part) =>
        stage.Mannequin.GetComponentsInChildren<DuvirerPart>().First(p => !p.isBaseArmature && p.bodyPart == part && p.name.StartsWith("cont", StringComparison.Ordinal));

    [Fact]
    public void An_archetype_tap_starts_part_swapping_and_a_tapped_piece_becomes_that_archetypes_keeping_its_scale()
    {
        var head = Piece(DuvirerPart.BodyPart.head);
        // An uneven scale, unlike the default of one, lets the later check tell a scale carried
        // over from one that was reset.
        head.transform.localScale = new Vector3(1.2f, 1.1f, 1.2f);
        stage.Step();
        var at = stage.SpotOn(DuvirerPart.BodyPart.head);

        Tap(WorkshopInterface.ArchetypesGalleryName, "Bruno");
        Assert.Equal(DuvirerCustomization.State.SpawnSymmetrically, DuvirerCustomization.state);
        Assert.True(DuvirerCustomization.refPic!.activeSelf);
        Assert.True(Log.Contains(Duvirer_UI_GalleriesHandler.PartSwappingTip));

        TapStage(at);
        var swapped = Piece(DuvirerPart.BodyPart.head);
        Assert.Equal("Bruno", swapped.mannequinName);
        Assert.Equal(new Vector3(1.2f, 1.1f, 1.2f), swapped.transform.localScale);
        // The bone's own part must point at the new piece, so a swap has to renew this link as
        // well as replace the object.
        Assert.Same(swapped.gameObject, stage.Bone(DuvirerPart.BodyPart.head).GetComponent<DuvirerPart>()!.respectiveTwinBodyPart);
        // Part swapping stays on after a swap, so several pieces can be tapped in a row.
        Assert.Equal(DuvirerCustomization.State.SpawnSymmetrically, DuvirerCustomization.state);

        // The same archetype again changes nothing; an empty spot ends part swapping.
        TapStage(stage.SpotOn(DuvirerPart.BodyPart.head));
        Assert.True(Log.Contains("part already in place"));
        Assert.Same(swapped, Piece(DuvirerPart.BodyPart.head));
        TapStage(stage.EmptySpot);
        Assert.Equal(DuvirerCustomization.State.Navigation, DuvirerCustomization.state);
        // The state changes with the click, but the reference picture is checked one frame later.
        stage.Step();
        Assert.False(DuvirerCustomization.refPic.activeSelf);
    }

    [Fact]
    public void A_swapped_piece_gives_off_a_chip_burst_sized_by_its_box_from_its_surface_that_is_gone_three_seconds_later()
    {
        var at = stage.SpotOn(DuvirerPart.BodyPart.head);
        Tap(WorkshopInterface.ArchetypesGalleryName, "Bruno");
        // With no burst in the scene beforehand, the one found after the tap must come from the
        // swap.
        Assert.Null(SceneObject.Find(CarvingChips.TemplateName));

        TapStage(at);
        var swapped = Piece(DuvirerPart.BodyPart.head);
        Assert.Equal("Bruno", swapped.mannequinName);
        var fx = SceneObject.Find(CarvingChips.TemplateName);
        Assert.NotNull(fx);
        Assert.NotNull(fx.GetComponent<ExcludeFromMeshExport>());
        var chips = fx.GetComponent<ParticleSystem>()!;
        var renderer = swapped.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(renderer, chips.shapeSkinnedMeshRenderer);
        var box = renderer.bounds;
        // Extents are half sizes, so doubling their sum gives width plus height plus depth, and
        // each unit is worth 80 chips. A box of 0.2 by 0.4 by 0.2 has extents adding up to 0.4,
        // which gives 0.8 × 80 = 64.
        int expected = (int)MathF.Round(2f * (box.extents.X + box.extents.Y + box.extents.Z) * 80f);
        // Guards the comparison below: with a tiny box, a wrong formula could round to the same
        // count.
        Assert.True(expected > 10, "the head's box is too small to tell");
        Assert.Equal(expected, chips.GetBursts()[0].count);
        Assert.Equal(expected, chips.particleCount);
        // They come off the new piece: every chip starts on its box.
        var grown = new Bounds(box.center, box.size + new Vector3(0.002f));
        foreach (var chip in chips.particles)
            Assert.True(grown.Contains(chip.position), $"{chip.position} is off the piece");

        // A second piece gives its own burst beside the first.
        TapStage(stage.SpotOn(DuvirerPart.BodyPart.chest));
        Assert.Equal(2, EngineObject.FindObjectsByType<ParticleSystem>(true).Count);

        // After one second the burst must still be there with its chips above the floor; the next
        // 2.1 seconds take it past its three-second life.
        stage.Host.StepSeconds(1f);
        Assert.True(fx);
        Assert.True(chips.particleCount > 0);
        foreach (var chip in chips.particles)
            Assert.True(chip.position.Y >= 0f, "a chip fell through the floor");
        stage.Host.StepSeconds(2.1f);
        // The variable still holds a reference, but an engine object converts to false once
        // destroyed, so this checks destruction and not null. The system must also have left the
        // static active list.
        Assert.False(fx);
        Assert.DoesNotContain(chips, ParticleSystem.active.ToArray());
    }

    /// <summary>
    /// The rows follow the sum of the sizes: 0.8 × 80 = 64 and 0.3 × 80 = 24. An empty box gives no
    /// chips, yet its effect object is still created and lives as long as the others.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 0.2f, 64)]
    [InlineData(0.1f, 0.1f, 0.1f, 24)]
    [InlineData(0f, 0f, 0f, 0)]
    public void A_pieces_burst_is_eighty_chips_per_unit_of_its_summed_box_size(float x, float y, float z, int chips)
    {
        var piece = new SceneObject("piece");
        piece.transform.position = new Vector3(0f, 1f, 0f);
        // Half the size, so the corners −h and h span the full box around the piece. The other two
        // vertices are also corners and do not enlarge it.
        var h = new Vector3(x, y, z) / 2f;
        var mesh = new Mesh("box")
        {
            vertices = [-h, h, new(h.X, -h.Y, -h.Z), new(-h.X, h.Y, h.Z)],
            triangles = [0, 1, 2, 0, 3, 1],
        };
        // The chip count depends on the renderer's box, so the mesh bounds have to be computed
        // from the vertices before the burst is asked for.
        mesh.RecalculateBounds();
        piece.AddComponent<SkinnedMeshRenderer>(r => r.sharedMesh = mesh);
        EngineObject.FindFirstObjectByType<DuvirerCustomization>()!.SpanwChippingWoodFX(piece);

        var fx = SceneObject.Find(CarvingChips.TemplateName)!;
        Assert.Equal(chips, fx.GetComponent<ParticleSystem>()!.particleCount);
        // Checking at 2.9 and again at 3.1 seconds brackets the three-second lifetime from both
        // sides.
        stage.Host.StepSeconds(2.9f);
        Assert.True(fx);
        stage.Host.StepSeconds(0.2f);
        Assert.False(fx);
    }

    [Fact]
    public void The_extra_parts_take_no_clicks_so_a_tap_on_the_chin_edits_the_head()
    {
        // The extra parts are posed on the posing stage; here their tap targets stay off.
        var extras = stage.Mannequin.GetComponentsInChildren<ExtraPart>();
        // The order matters too, because the tap below uses the first entry as the jaw.
        Assert.Equal(new[] { "jaw", "toes.l", "toes.r" }, extras.Select(e => e.name));
        Assert.All(extras, e => Assert.False(e.GetComponent<SphereCollider>()!.enabled));
        // Aims at the centre of the jaw's switched-off collider, so the click has to pass through
        // it and land on the head piece.
        TapStage(stage.ScreenOf(extras[0].GetComponent<SphereCollider>()!.bounds.center));
        Assert.Same(Piece(DuvirerPart.BodyPart.head).gameObject, DuvirerCustomization.toEdit);
        Assert.Equal(DuvirerPart.BodyPart.head, MainLogic.selectedDuvirerPart!.bodyPart);
    }

    [Fact]
    public void A_tapped_side_piece_is_edited_with_its_mirror_until_symmetry_is_switched_off_and_reset_restores_its_scale()
    {
        // With no archetype picked beforehand, a tap on a piece opens it for editing instead of
        // swapping it. The left leg becomes the edited piece and the right one its symmetric
        // partner.
        stage.Click(stage.SpotOn(DuvirerPart.BodyPart.upperLegL));
        Assert.Equal(DuvirerCustomization.State.Edit, DuvirerCustomization.state);
        var left = Piece(DuvirerPart.BodyPart.upperLegL);
        var right = Piece(DuvirerPart.BodyPart.upperLegR);
        Assert.Same(left.gameObject, DuvirerCustomization.toEdit);
        Assert.Same(right.gameObject, DuvirerCustomization.toEditSymmetricPart);
        stage.Step();
        Assert.True(SceneObject.Find("Button_symmetry")!.activeInHierarchy);

        // The scale is set directly on the left piece; the mirror receives it during the next
        // frame, hence the step.
        left.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        stage.Step();
        Assert.Equal(new Vector3(1.3f, 1.3f, 1.3f), right.transform.localScale);

        Click("Button_symmetry");
        left.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        // Copying happens as frames run, so the stage has to step before an unchanged 1.3 on the
        // right proves that symmetry is off.
        stage.Step(2);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1.3f), right.transform.localScale);

        // With symmetry still off, the reset returns only the left piece to one; the right keeps
        // 1.3.
        Click("Button_resetScale");
        Assert.Equal(Vector3.One, left.transform.localScale);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1.3f), right.transform.localScale);
    }

    [Fact]
    public void The_piece_bars_scale_button_scales_the_edited_piece_with_the_slider_and_its_mirror_follows_while_symmetry_is_on()
    {
        var left = Piece(DuvirerPart.BodyPart.upperArmL);
        var right = Piece(DuvirerPart.BodyPart.upperArmR);
        TapStage(stage.SpotOn(DuvirerPart.BodyPart.upperArmL));
        Assert.Same(left.gameObject, DuvirerCustomization.toEdit);
        stage.Step();
        // The scale button known from ScalingControls must be absent here; the workshop's piece
        // bar has its own button under another name.
        Assert.Null(SceneObject.Find(ScalingControls.ButtonName));
        Click(WorkshopInterface.ScaleButtonName);
        Assert.Equal(MainLogic.SelectionStates.Scale, MainLogic.selectionState);
        var slider = EngineObject.FindFirstObjectByType<ScalingSystem>()!.scaleSlider!;
        Assert.True(slider.gameObject.activeInHierarchy);

        // Drags from the middle of the slider to a fraction of its width: 0 ends at the left edge,
        // 1 at the right edge. The rectangle is read on each call, and the extra step lets the
        // scale reach the pieces.
        void DragSlider(float to)
        {
            var rect = slider.GetComponent<RectTransform>()!.screenRect;
            stage.Drag(rect.center, new Vector2(rect.xMin + to * rect.width, rect.center.Y), 6);
            stage.Step();
        }
        // The right end of the slider means a scale of 1.5 and the left end, used below, 0.75. The
        // mirror follows the first drag and stays at 1.5 through the second, made with symmetry
        // off.
        DragSlider(1f);
        Assert.Equal(1.5f, left.transform.localScale.X, 3);
        Assert.Equal(left.transform.localScale, right.transform.localScale);

        Click("Button_symmetry");
        DragSlider(0f);
        Assert.Equal(0.75f, left.transform.localScale.X, 3);
        Assert.Equal(1.5f, right.transform.localScale.X, 3);

        // The button again ends the mode; the slider goes.
        Click(WorkshopInterface.ScaleButtonName);
        Assert.NotEqual(MainLogic.SelectionStates.Scale, MainLogic.selectionState);
        stage.Step();
        Assert.False(slider.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_mannequin_stored_in_the_workshop_lists_with_its_preview_and_the_posing_stage_adds_it()
    {
        // Makes the mannequin a mix, with one head from another archetype, so the stored record
        // has something distinctive to keep. The tap on an empty spot ends part swapping before
        // the tabs are used.
        Tap(WorkshopInterface.ArchetypesGalleryName, "Eira");
        TapStage(stage.SpotOn(DuvirerPart.BodyPart.head));
        TapStage(stage.EmptySpot);

        Click("Tab_stored");
        Tap(WorkshopInterface.StoredGalleryName, null);
        var dialog = EngineObject.FindObjectsByType<SaveDialog>(true).Single();
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal("Name your Mannequin", dialog.tilte!.text);
        // Text is typed without clicking a field first, so the dialog must already take keyboard
        // input when it opens.
        stage.Input.Type("Eira head");
        stage.Step();
        stage.Click(Centre(dialog.saveButton!.gameObject));
        Assert.False(dialog.gameObject.activeSelf);
        // The preview image is written in the background; listing the folder before this wait
        // could miss the jpg.
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));

        var folder = PosingSceneManager.instance!.persistentDataPath + "/MyDummies";
        Assert.Equal(new[] { "Eira head.jpg", "Eira head.json" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var record = StoredManneuqin.FromJson(File.ReadAllText(folder + "/Eira head.json"));
        Assert.Equal(("Eira head", 0), (record.storedMannequinName, record.storedMannequinNumber));
        // The two name lists run in parallel: the archetype at an index belongs to the body part
        // at the same index. The head's entry must therefore name the archetype that was tapped.
        Assert.Equal("Eira", record.archetypeBodyPartNames[record.bodyPartNames.IndexOf("head")]);
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(folder + "/Eira head.jpg"), out var preview));
        Assert.Equal((1024, 1024), (preview.Width, preview.Height));
        var stored = Gallery(WorkshopInterface.StoredGalleryName);
        // Skip(1) passes over the entry for saving a new mannequin, which stays in front of the
        // stored ones.
        Assert.Equal(new[] { "Eira head" }, stored.itemButtons.Skip(1).Select(b => b.GetComponentInChildren<Text>(true)!.text));

        // Back on the posing stage, the stored mannequin is in the mannequin panel's second tab.
        Click(PosingStageContent.SwitchButtonName);
        stage.Host.StepSeconds(1.1f);
        Click("Button_mannequins");
        stage.Host.StepSeconds(1.1f);
        Click("Tab_custom");
        var custom = Gallery(GalleryInterface.CustomMannequinsGalleryName);
        // Unlike the workshop's stored gallery, this one has no entry for saving, so the stored
        // mannequin is its only item.
        var item = custom.itemButtons.Single();
        // The preview's sprite arrives some frames after the item does. The loop steps and sleeps
        // 5 ms up to 200 times and stops once the sprite is there; the assertion after it reports
        // a preview that never came.
        for (int i = 0; i < 200 && item.transform.GetChild(0).GetComponent<Image>()!.sprite is null; i++)
        {
            stage.Step();
            Thread.Sleep(5);
        }
        Assert.NotNull(item.transform.GetChild(0).GetComponent<Image>()!.sprite);
        MainLogic.Deselect();
        stage.Click(Centre(item.gameObject));
        var added = Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>(), a => a.mannequinName == "Eira head");
        // Describes the added mannequin again and compares its part list with the stored one,
        // which proves the mixed pieces survived the round trip. The name "x" and number 0 only
        // fill the arguments and are not compared.
        Assert.Equal(record.archetypeBodyPartNames, Duvirer_MannequinsArchive.GetMannequinDescription(added, "x", 0).archetypeBodyPartNames);
        // The stored mannequin joins the one already on the stage and does not replace it.
        Assert.Equal(2, EngineObject.FindObjectsByType<DuvirerBaseArmature>().Count);
    }

    private static string Dummies => PosingSceneManager.instance!.persistentDataPath + "/MyDummies";

    /// <summary>
    /// Writes a slot straight to disk from the mannequin on the stage, so the file name and the
    /// name inside the record can differ. The small blank picture stands beside it because a slot
    /// consists of two files. The gallery does not learn of it until it is populated again.
    /// </summary>
    private static void StoredSlot(string file, string recordName, int number)
    {
        Directory.CreateDirectory(Dummies);
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!, recordName, number);
        File.WriteAllText(Dummies + "/" + file + ".json", record.ToJson(indented: true));
        File.WriteAllBytes(Dummies + "/" + file + ".jpg", new Texture2D(16, 16).EncodeToJPG());
    }

    private SceneObject SlotDialog => EngineObject.FindObjectsByType<LoadOverwriteDeleteDialog>(true).Single().gameObject;

    /// <summary>
    /// Only "ok" presses the confirming button; any other text presses cancel. The question must be
    /// on screen, or Single throws.
    /// </summary>
    private void Answer(string button)
    {
        var question = EngineObject.FindObjectsByType<ConfirmationDialog>().Single(d => d.gameObject.name == "ConfirmationDialog" && d.gameObject.activeInHierarchy);
        stage.Click(Centre(button == "ok" ? question.okButton!.gameObject : question.cancelButton!.gameObject));
    }

    /// <summary>
    /// Populates the gallery again before tapping, since slots written directly to disk would not
    /// be listed yet.
    /// </summary>
    private void OpenSlot(string label)
    {
        Click("Tab_stored");
        Gallery(WorkshopInterface.StoredGalleryName).PopulateCustomMannequinGallery();
        Tap(WorkshopInterface.StoredGalleryName, label);
        Assert.True(SlotDialog.activeSelf);
    }

    /// <summary>
    /// Looks only among the children of the slot dialog, so a button of the same name elsewhere
    /// cannot be hit.
    /// </summary>
    private void SlotButton(string name) =>
        stage.Click(Centre(SlotDialog.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == name).gameObject));

    [Fact]
    public void A_new_stored_mannequin_is_numbered_after_the_ones_stored_before()
    {
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        // Stored one after the other, without waiting for the previews.
        Assert.True(archive.SaveMannquinToFile("first"));
        Assert.True(archive.SaveMannquinToFile("second"));
        Assert.True(archive.SaveMannquinToFile("third"));
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));
        Assert.Equal(new[] { 0, 1, 2 }, new[] { "first", "second", "third" }.Select(n => StoredManneuqin.FromJson(File.ReadAllText(Dummies + "/" + n + ".json")).storedMannequinNumber));
        // A name that climbs out of the folder is refused with false, and the count stays at six:
        // three mannequins with two files each.
        Assert.False(archive.SaveMannquinToFile("../outside"));
        Assert.Equal(6, Directory.GetFiles(Dummies).Length);
    }

    [Fact]
    public void Overwriting_a_stored_mannequin_slot_stores_under_the_name_and_number_its_record_holds()
    {
        // File name, record name and number all differ from each other, so the result shows which
        // of them the overwrite goes by.
        StoredSlot("slot file", "inner name", 7);
        StoredSlot("other", "other", 1);
        // The raw bytes of a second slot are kept to show that overwriting one slot leaves its
        // neighbour unchanged.
        var other = File.ReadAllBytes(Dummies + "/other.json");
        OpenSlot("slot file");
        SlotButton("Button_overwrite");
        Assert.False(SlotDialog.activeSelf, "a mannequin's slot dialog closes when the question is asked");
        Assert.Equal("Are you sure you want to OverWrite this mannequin slot? \n This operation can't be undone.",
            EngineObject.FindObjectsByType<ConfirmationDialog>().Single(d => d.gameObject.name == "ConfirmationDialog").tilte!.text);
        Answer("ok");
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));

        // The new record lands under the name held inside the old one, not under the tapped file's
        // name, and keeps number 7 instead of taking the next one.
        var written = StoredManneuqin.FromJson(File.ReadAllText(Dummies + "/inner name.json"));
        Assert.Equal(("inner name", 7), (written.storedMannequinName, written.storedMannequinNumber));
        Assert.True(File.Exists(Dummies + "/inner name.jpg"));
        Assert.Equal(other, File.ReadAllBytes(Dummies + "/other.json"));
    }

    [Fact]
    public void Deleting_a_stored_mannequin_slot_asks_and_removes_its_two_files_only()
    {
        StoredSlot("keep", "keep", 0);
        StoredSlot("drop", "drop", 1);
        OpenSlot("drop");
        SlotButton("Button_delete");
        // Cancelling closes the slot dialog too and keeps all four files, two for each slot, so
        // the slot has to be opened again before the real deletion.
        Answer("cancel");
        Assert.False(SlotDialog.activeSelf);
        Assert.Equal(4, Directory.GetFiles(Dummies).Length);

        OpenSlot("drop");
        SlotButton("Button_delete");
        Answer("ok");
        Assert.Equal(new[] { "keep.jpg", "keep.json" }, Directory.GetFiles(Dummies).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The test does not populate the gallery after confirming, so the deletion itself must
        // have refreshed the list.
        Assert.Equal(new[] { "keep" }, Gallery(WorkshopInterface.StoredGalleryName).itemButtons.Skip(1).Select(b => b.GetComponentInChildren<Text>(true)!.text));
    }
}
