/*
 * Follows one mannequin through both stages with real clicks: pieces are swapped in the workshop,
 * the result is stored under a name, and the stored item is added on the posing stage. Each step
 * relies on the one before, and the name "Bruno head" ties them together as file name, gallery
 * label and mannequin name. The helpers find click targets from live objects just before each
 * click, since panels and pieces may have moved. The delegate returns the head's archetype from
 * the stored record and from the added mannequin, and the asserts compare them on the test's
 * thread.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>
/// In a real 1280x720 window with real pointer events: swap a piece in the workshop, store the
/// mannequin, go back to the posing stage and add it from the mannequin panel. With
/// TRELKA_SCREENSHOTS set to a folder, each step's picture is written there.
/// </summary>
[Collection("Engine")]
public sealed class WorkshopFlowTests(WindowFixture window)
{
    private static Vector2 Centre(SceneObject o) => FlowRun.Centre(o);

    private static Vector2 Centre(string name) => Centre(SceneObject.Find(name)!);

    /// <summary>
    /// A null label picks the gallery's first button, otherwise the button's text must match
    /// exactly. First throws when nothing matches, so a missing gallery or item stops the flow
    /// here.
    /// </summary>
    private static Button Item(string gallery, string? label)
    {
        var g = EngineObject.FindObjectsByType<Duvirer_UI_GalleriesHandler>(true).First(h => h.gameObject.name == gallery);
        return label is null ? g.itemButtons[0] : g.itemButtons.First(b => b.GetComponentInChildren<Text>(true)!.text == label);
    }

    /// <summary>
    /// Looks up the piece anew on each call, because a swap may have replaced it. Base armature
    /// parts are passed over, and the centre of the first collider found is projected through the
    /// main camera to give the point to click.
    /// </summary>
    private static Vector2 OnScreen(DuvirerPart.BodyPart part)
    {
        var piece = EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!.GetComponentsInChildren<DuvirerPart>()
            .Where(p => !p.isBaseArmature && p.bodyPart == part).Select(p => p.GetComponentInChildren<Collider>()).First(c => c is not null)!;
        var p = Camera.main!.WorldToScreenPoint(piece.bounds.center);
        return new Vector2(p.X, p.Y);
    }

    [SkippableFact]
    public void A_mannequin_built_and_stored_in_the_workshop_is_added_on_the_posing_stage()
    {
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        var (head, stored, added, count) = FlowRun.InFreshHome(window, "trelka-workshop", host =>
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            FlowRun.For(host, 1.0);
            XDoTool.Click(host, Centre(PosingStageContent.SwitchButtonName));
            FlowRun.For(host, 1.0);

            XDoTool.Click(host, Centre(Item(WorkshopInterface.ArchetypesGalleryName, "Bruno").gameObject));
            XDoTool.Move(host, OnScreen(DuvirerPart.BodyPart.head));
            // Move can return without stepping when the pointer is already at its target, so this
            // step makes sure a frame runs with the pointer on the piece before the press.
            host.StepFrame();
            XDoTool.Click(host, OnScreen(DuvirerPart.BodyPart.head));
            FlowRun.Keep(FlowRun.For(host, 0), "workshop-chip-burst.png");
            XDoTool.Move(host, OnScreen(DuvirerPart.BodyPart.chest));
            host.StepFrame();
            XDoTool.Click(host, OnScreen(DuvirerPart.BodyPart.chest));
            FlowRun.Keep(FlowRun.For(host, 0.5), "workshop-1-parts-swapped.png");
            // A fixed point in framebuffer pixels from the bottom left, unlike the targets looked
            // up from objects, so it depends on the window's size and the stage's layout.
            XDoTool.Move(host, new Vector2(1100f, 420f));
            host.StepFrame();
            XDoTool.Click(host, new Vector2(1100f, 420f));
            // A piece tapped for editing shows the piece bar; its scale button starts the scaling mode.
            XDoTool.Move(host, OnScreen(DuvirerPart.BodyPart.upperArmL));
            host.StepFrame();
            XDoTool.Click(host, OnScreen(DuvirerPart.BodyPart.upperArmL));
            XDoTool.Click(host, Centre(WorkshopInterface.ScaleButtonName));
            FlowRun.Keep(FlowRun.For(host, 0.5), "workshop-scale-part.png");
            XDoTool.Click(host, Centre(WorkshopInterface.ScaleButtonName));
            XDoTool.Move(host, new Vector2(1100f, 420f));
            host.StepFrame();
            XDoTool.Click(host, new Vector2(1100f, 420f));

            XDoTool.Click(host, Centre("Tab_stored"));
            // The first item of the stored gallery is the one that brings up the save dialog used
            // next.
            XDoTool.Click(host, Centre(Item(WorkshopInterface.StoredGalleryName, null).gameObject));
            var dialog = EngineObject.FindFirstObjectByType<SaveDialog>()!;
            // Written straight into the field, not typed. The file path, the gallery item and the
            // search for the added mannequin below all repeat this text and must change with it.
            dialog.nameField!.text = "Bruno head";
            FlowRun.Keep(FlowRun.For(host, 0.3), "workshop-2-name-dialog.png");
            XDoTool.Click(host, Centre(dialog.saveButton!.gameObject));
            // Allows up to 20 seconds for preview writes before the flow goes on to look at the
            // stored results.
            PreviewWrites.WaitAll(TimeSpan.FromSeconds(20));
            FlowRun.Keep(FlowRun.For(host, 1.0), "workshop-3-stored.png");
            var file = Path.Combine(Application.persistentDataPath, "MyDummies", "Bruno head.json");
            // A missing file becomes a null record, not an exception, so that the stored flag can
            // report it.
            var record = File.Exists(file) ? StoredManneuqin.FromJson(File.ReadAllText(file)) : null;

            XDoTool.Click(host, Centre(PosingStageContent.SwitchButtonName));
            FlowRun.For(host, 1.0);
            XDoTool.Click(host, Centre("Button_mannequins"));
            FlowRun.For(host, 1.2);
            XDoTool.Click(host, Centre("Tab_custom"));
            FlowRun.Keep(FlowRun.For(host, 1.0), "posing-4-stored-mannequins.png");
            // Clears the selection before the item is clicked; the flow expects a second mannequin
            // beside the first.
            MainLogic.Deselect();
            XDoTool.Click(host, Centre(Item(GalleryInterface.CustomMannequinsGalleryName, "Bruno head").gameObject));
            XDoTool.Click(host, Centre("Button_mannequins"));
            FlowRun.Keep(FlowRun.For(host, 1.2), "posing-5-mannequin-added.png");
            var all = EngineObject.FindObjectsByType<DuvirerBaseArmature>();
            var newOne = all.FirstOrDefault(a => a.mannequinName == "Bruno head");
            // The two name lists run in parallel: the position of "head" in bodyPartNames selects
            // its archetype in archetypeBodyPartNames, so position 3 in one would read entry 3 of
            // the other. The added mannequin is read with the stored record's position, which
            // requires both descriptions to list their pieces in the same order.
            return (record is null ? "" : record.archetypeBodyPartNames[record.bodyPartNames.IndexOf("head")], record is not null,
                newOne is null ? "" : Duvirer_MannequinsArchive.GetMannequinDescription(newOne, "x", 0).archetypeBodyPartNames[record!.bodyPartNames.IndexOf("head")],
                all.Count);
        });

        // Checked first because a missing record also leaves the head empty, and this message
        // names the real cause.
        Assert.True(stored, "the mannequin was not stored");
        Assert.Equal("Bruno", head);
        Assert.Equal("Bruno", added);
        // One mannequin that was already on the posing stage plus the one added from the panel.
        Assert.Equal(2, count);
    }
}
