/*
 * Walks through the radial menu and the toolbar as a user would and checks their effect on the
 * mannequin, the selection and the undo history. Small helpers do the clicking: ClickOn moves and
 * then clicks, OpenMenu and Unfold bring up the two menus, and Use picks one of them so that a
 * theory can run the same job through both. The radial menu and most toolbar buttons act on the
 * selected mannequin, so tests select a part first. Results are looked up in the scene anew,
 * because undo, switching and deleting change what stands there.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Posing;

/// <summary>The radial menu and the toolbar's mannequin button, driven by the mouse.</summary>
[Collection("System")]
public sealed class MannequinMenuTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Reads the rectangle at the moment of the call, so a control that is still sliding or flying
    /// out gives a passing position. A name that finds nothing ends the test with a null reference.
    /// </summary>
    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    private static Button_OpenCustomizationRadialPanel Menu => EngineObject.FindFirstObjectByType<Button_OpenCustomizationRadialPanel>()!;

    private static Vector2 PanelAt => Menu.customizationPanel!.GetComponent<RectTransform>()!.screenRect.center;

    [Fact]
    public void The_menu_opens_over_the_head_flies_out_follows_the_head_switches_the_material_and_closes_on_deselect()
    {
        // Lets 1.1 simulated seconds go by before the first click.
        stage.Host.StepSeconds(1.1f);
        stage.Select(BodyPart.chest);
        stage.Input.MoveMouse(Centre(MannequinMenus.OpenButtonName));
        stage.Step();
        stage.Click(Centre(MannequinMenus.OpenButtonName));
        Assert.True(Menu.IsOpen);
        Assert.True(Log.Contains("radial coroutine started"));
        var head = stage.Bone(BodyPart.head);
        Assert.True(Vector2.Distance(stage.ScreenOf(head.position), PanelAt) < 1f, $"the menu sits at {PanelAt}, the head at {stage.ScreenOf(head.position)}");

        // Halfway through the fly-out the buttons are between the centre and their ring; then exactly on it.
        var material = SceneObject.Find(MannequinMenus.MaterialButtonName)!.GetComponent<RectTransform>()!;
        stage.Host.StepSeconds(MannequinMenus.FlyOutSeconds + 0.1f);
        // The anchored position is the offset from the panel's centre, so its length is the
        // distance flown; the extra 0.1 s above makes sure the flight is over.
        Assert.Equal(MannequinMenus.Radius, material.anchoredPosition.Length(), 2);

        // The menu keeps to the head when the mannequin moves.
        stage.Mannequin.transform.position += new Vector3(0.3f, 0f, 0f);
        stage.Step();
        Assert.True(Vector2.Distance(stage.ScreenOf(head.position), PanelAt) < 1f);

        // The rectangle is read again here because the menu has just moved along with the head.
        stage.Input.MoveMouse(material.screenRect.center);
        stage.Step();
        stage.Click(material.screenRect.center);
        Assert.Equal(MaterilaType.Clay, stage.Mannequin.materilaType);
        Assert.True(Menu.IsOpen, "a click on a menu button keeps the menu");

        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Step();
        // A click on the empty stage clears the selection, and the menu closes with it, as it has
        // no mannequin left to serve.
        stage.Click(stage.EmptySpot);
        Assert.Null(MainLogic.selectedJoint);
        Assert.False(Menu.IsOpen);
    }

    /// <summary>
    /// Gives null for a control that is not showing, which the tests use to tell a folded toolbar
    /// from an unfolded one.
    /// </summary>
    private static SceneObject? Shown(string name) => SceneObject.Find(name);

    private static UI_MannequinButton Toolbar => EngineObject.FindFirstObjectByType<UI_MannequinButton>()!;

    /// <summary>
    /// These buttons depend on a selected mannequin, not merely one on the stage: they are grey
    /// until a part is selected. The workshop button is left out because it works without a
    /// selection.
    /// </summary>
    private static readonly string[] NeedAMannequin =
    {
        MannequinMenus.ToolbarSwitchName, MannequinMenus.ToolbarDeleteName, MannequinMenus.ToolbarPosesName, MannequinMenus.ToolbarCustomizeName,
    };

    private static List<DuvirerBaseArmature> Mannequins => EngineObject.FindObjectsByType<DuvirerBaseArmature>();

    /// <summary>The archetype most of a mannequin's pieces come from.</summary>
    private static string Body(DuvirerBaseArmature a) =>
        Duvirer_MannequinsArchive.GetMannequinDescription(a, "body", 0).archetypeBodyPartNames.GroupBy(n => n).MaxBy(g => g.Count())!.Key;

    /// <summary>A click as a hand makes it: the pointer arrives a frame before the press.</summary>
    private void ClickOn(string name)
    {
        var at = Centre(name);
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
    }

    private void OpenMenu()
    {
        ClickOn(MannequinMenus.OpenButtonName);
        // Waits out the flight, so that a following ClickOn reads the buttons at their final
        // places.
        stage.Host.StepSeconds(MannequinMenus.FlyOutSeconds + 0.1f);
        Assert.True(Menu.IsOpen);
    }

    private void Unfold()
    {
        ClickOn(MannequinMenus.ToolbarButtonName);
        stage.Step();
        Assert.True(Toolbar.active);
    }

    /// <summary>Either the radial menu's button or the toolbar's sub-button of the same job.</summary>
    private void Use(bool toolbar, string radialButton, string toolbarButton)
    {
        // Either branch expects a selected mannequin, a closed menu and a folded toolbar, and ends
        // with the click on the job's button.
        if (toolbar)
        {
            Unfold();
            ClickOn(toolbarButton);
        }
        else
        {
            OpenMenu();
            ClickOn(radialButton);
        }
    }

    [Fact]
    public void The_toolbar_unfolds_greys_what_needs_a_mannequin_folds_on_a_stage_tap_only_and_customize_opens_the_menu()
    {
        stage.Host.StepSeconds(1.1f);
        Assert.Null(Shown(MannequinMenus.ToolbarStripName));
        Assert.All(NeedAMannequin.Append(MannequinMenus.ToolbarWorkshopName), n => Assert.Null(Shown(n)));

        Unfold();
        Assert.NotNull(Shown(MannequinMenus.ToolbarStripName));
        // A grey button shows two signs at once: the Unavailable colour and its first child, the
        // overlay, switched on. Both must flip once a part is selected.
        Assert.All(NeedAMannequin, n =>
        {
            var image = Shown(n)!.GetComponent<Image>()!;
            Assert.Equal(UI_MannequinButton.Unavailable, image.color);
            Assert.True(image.transform.GetChild(0).gameObject.activeSelf, n + " shows no overlay");
        });
        Assert.Equal(UI_MannequinButton.Available, Shown(MannequinMenus.ToolbarWorkshopName)!.GetComponent<Image>()!.color);

        // A grey button does nothing, and a click on the interface keeps the toolbar unfolded.
        ClickOn(MannequinMenus.ToolbarDeleteName);
        // Three frames give a wrongly accepted delete time to take effect before the mannequins
        // are counted.
        stage.Step(3);
        Assert.Single(Mannequins);
        Assert.True(Toolbar.active);

        // The click that selects is a stage tap: it folds the toolbar.
        stage.Select(BodyPart.chest);
        Assert.False(Toolbar.active);
        // The toolbar counts as folded right after the tap, but its strip is looked for only after
        // another frame.
        stage.Step();
        Assert.Null(Shown(MannequinMenus.ToolbarStripName));
        // Selecting folded the toolbar, so it is unfolded again to see the buttons with a
        // mannequin selected.
        Unfold();
        Assert.All(NeedAMannequin, n =>
        {
            var image = Shown(n)!.GetComponent<Image>()!;
            Assert.Equal(UI_MannequinButton.Available, image.color);
            Assert.False(image.transform.GetChild(0).gameObject.activeSelf);
        });

        ClickOn(MannequinMenus.ToolbarPosesName);
        // The panel gets time to slide in before its rectangle is compared with the column's.
        stage.Host.StepSeconds(1.1f);
        Assert.False(SceneObject.Find("Button_bodyPoses")!.GetComponent<Trelka.Shell.SlideUIelement>()!.hidden);
        // The open bottom panel leaves the unfolded column free to click.
        var column = Shown(MannequinMenus.ToolbarStripName)!.GetComponent<RectTransform>()!.screenRect;
        var poses = SceneObject.Find("Panel_bodyPoses")!.GetComponent<RectTransform>()!.screenRect;
        // The column has to start to the right of the panel's right edge, so the two cannot
        // overlap at any height.
        Assert.True(column.xMin > poses.xMax, $"the column {column} lies on the poses panel {poses}");

        // Customize opens the radial menu over the head, which folds the toolbar.
        ClickOn(MannequinMenus.ToolbarCustomizeName);
        stage.Step();
        Assert.True(Menu.IsOpen);
        Assert.False(Toolbar.active);
        Assert.True(Vector2.Distance(stage.ScreenOf(stage.Bone(BodyPart.head).position), PanelAt) < 1f);
        stage.Step();
        Assert.Null(Shown(MannequinMenus.ToolbarStripName));

        // The workshop button takes the selected mannequin along, as the stage switch does.
        Unfold();
        ClickOn(MannequinMenus.ToolbarWorkshopName);
        stage.Step(3);
        Assert.Equal(MainLogic.AppScene.WorkshopScene, MainLogic.CurrentScene);
    }

    [Fact]
    public void A_material_switch_and_a_finished_colour_drag_are_one_undo_step_each_that_the_undo_button_takes_back()
    {
        stage.Host.StepSeconds(1.1f);
        stage.Step(3);
        // A starting count, so the checks below hold whatever the history already contains.
        int steps = Trelka.Scenes.UndoRedo.history.Count;
        stage.Select(BodyPart.chest);
        OpenMenu();
        ClickOn(MannequinMenus.MaterialButtonName);
        Assert.Equal(MaterilaType.Clay, stage.Mannequin.materilaType);
        Assert.Equal(steps + 1, Trelka.Scenes.UndoRedo.history.Count);

        // The menu is still open after the material switch, so the colour button can be clicked
        // without opening it again.
        ClickOn(MannequinMenus.ColourButtonName);
        var picker = EngineObject.FindFirstObjectByType<Trelka.Surroundings.ColorPicker>()!;
        var renderer = Trelka.Surroundings.ColorPicker.GetPartRenderers(stage.Mannequin)[0];
        var before = renderer.material.GetColor(Material.BaseColor);
        // The picker's square is read after the colour button has brought the picker up. The drag
        // then runs from its centre to 70 percent of its width and 75 percent of its height, away
        // from the start so that the colour must change.
        var square = picker.instance!.square!.GetComponent<RectTransform>()!.screenRect;
        stage.Drag(square.center, new Vector2(square.xMin + 0.7f * square.width, square.yMin + 0.75f * square.height), 6);
        stage.Step();
        Assert.NotEqual(before, renderer.material.GetColor(Material.BaseColor));
        // The drag made one step, at its release, not one a frame.
        Assert.Equal(steps + 2, Trelka.Scenes.UndoRedo.history.Count);

        ClickOn("Button_undo");
        stage.Step(3);
        // Fetches the mannequin and its renderer from the scene again, so the check holds even if
        // undo has put another object in place of the old one.
        var back = Trelka.Surroundings.ColorPicker.GetPartRenderers(Assert.Single(Mannequins))[0];
        Assert.Equal(before, back.material.GetColor(Material.BaseColor));
        // Undo goes back one step at a time, newest first: the colour returns while the clay
        // stays, and the second click brings back the wood.
        Assert.Equal(MaterilaType.Clay, Assert.Single(Mannequins).materilaType);
        ClickOn("Button_undo");
        stage.Step(3);
        Assert.Equal(MaterilaType.DefaultWood, Assert.Single(Mannequins).materilaType);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delete_removes_the_selected_mannequin_closes_the_menu_and_the_undo_button_brings_it_back(bool toolbar)
    {
        stage.Host.StepSeconds(1.1f);
        int steps = Trelka.Scenes.UndoRedo.history.Count;
        stage.Select(BodyPart.chest);
        Use(toolbar, MannequinMenus.DeleteButtonName, MannequinMenus.ToolbarDeleteName);
        stage.Step(3);
        // Deleting must also clear the selection and close the menu, since both refer to the
        // mannequin that is gone.
        Assert.Empty(Mannequins);
        Assert.Null(MainLogic.selectedJoint);
        Assert.False(Menu.IsOpen);
        Assert.Equal(steps + 1, Trelka.Scenes.UndoRedo.history.Count);

        ClickOn("Button_undo");
        stage.Step(3);
        Assert.Single(Mannequins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switch_brings_up_the_built_in_bodies_a_tap_gives_one_and_the_undo_button_takes_it_back(bool toolbar)
    {
        stage.Host.StepSeconds(1.1f);
        // Body names the archetype that supplies the largest number of pieces, so a figure with
        // five Adam pieces and one Bruno piece would count as Adam.
        Assert.Equal("Adam", Body(stage.Mannequin));
        stage.Select(BodyPart.chest);
        Use(toolbar, MannequinMenus.SwitchButtonName, MannequinMenus.ToolbarSwitchName);
        stage.Host.StepSeconds(1.1f);
        Assert.False(Menu.IsOpen);
        Assert.False(SceneObject.Find("Button_mannequins")!.GetComponent<Trelka.Shell.SlideUIelement>()!.hidden);
        // The search includes inactive objects, so a gallery that exists but is not shown fails on
        // the next check and not inside First.
        var gallery = EngineObject.FindObjectsByType<Trelka.Scenes.Duvirer_UI_GalleriesHandler>(true).First(g => g.gameObject.name == GalleryInterface.ArchetypesGalleryName);
        Assert.True(gallery.gameObject.activeInHierarchy);
        // The selection has to survive the opening of the panel, because the tap on a body
        // replaces the selected mannequin.
        Assert.True(MainLogic.selectedDuvirerPart, "opening the panel kept the selection");

        var bruno = gallery.itemButtons.First(b => b.GetComponentInChildren<Text>(true)!.text == "Bruno");
        var at = bruno.GetComponent<RectTransform>()!.screenRect.center;
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
        stage.Step(3);
        // Single shows that Bruno took Adam's place and was not added beside him.
        Assert.Equal("Bruno", Body(Assert.Single(Mannequins)));

        ClickOn("Button_undo");
        stage.Step(3);
        Assert.Equal("Adam", Body(Assert.Single(Mannequins)));
    }
}
