/*
 * Drives the scaling mode and the radial menu with simulated mouse input while a prop is selected.
 * A test first places a prop from the catalogue, which leaves it selected, then enters the mode by
 * its button or through the menu, and only then drags the slider or turns the wheel with the right
 * button held. Results are read from the prop's local scale, the undo history and, for one test, a
 * reloaded scene file. The order matters because the mode and the menu act on whatever is selected
 * at that moment.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Scenes;
using Trelka.Stages;
using Trelka.Tests.Posing;
using static Trelka.Tests.Props.PropStage;

namespace Trelka.Tests.Props;

/// <summary>A selected prop in the scaling mode and in the radial menu, driven by the mouse.</summary>
[Collection("System")]
public sealed class PropScalingTests : IDisposable
{
    private readonly StageRun stage = new();

    /// <summary>
    /// Runs after the field initializer has built the stage, so a test's first click comes no
    /// sooner than 1.1 seconds into it.
    /// </summary>
    public PropScalingTests() => stage.Host.StepSeconds(1.1f);

    public void Dispose() => stage.Dispose();

    private static ScalingSystem Scaling => EngineObject.FindFirstObjectByType<ScalingSystem>()!;

    private static Button_OpenCustomizationRadialPanel Menu => EngineObject.FindFirstObjectByType<Button_OpenCustomizationRadialPanel>()!;

    /// <summary>Places a prop in the world with the catalogue; it is selected then.</summary>
    private Prop_logic Place(string prop)
    {
        Pick(stage, prop);
        ClickAt(stage, stage.EmptySpot);
        // Single makes the name a key: placing the same prop twice in one test would throw here.
        var placed = StageProps().Single(p => p.name == prop);
        Assert.True(MainLogic.selectedPropLogic == placed);
        return placed;
    }

    private void ScaleMode()
    {
        ClickAt(stage, Centre(ScalingControls.ButtonName));
        Assert.Equal(MainLogic.SelectionStates.Scale, MainLogic.selectionState);
    }

    private void DragSlider(float to)
    {
        // The target is a fraction of the slider's width: 0 is its left edge, 1 its right edge.
        // The drag starts at the middle of the slider wherever the previous one left the handle.
        var rect = Scaling.scaleSlider!.GetComponent<RectTransform>()!.screenRect;
        stage.Drag(rect.center, new Vector2(rect.xMin + to * rect.width, rect.center.Y), 6);
    }

    /// <summary>Holds the right button at <paramref name="at"/>, turns the wheel by <paramref name="notches"/> and lets go; <paramref name="whileHeld"/> looks before the release.</summary>
    private void Stretch(Vector2 at, float notches, Action? whileHeld = null)
    {
        // Every input gets a frame of its own, so the press is seen at the new position, the wheel
        // while the button is down, and the release after the wheel.
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Input.Press(1);
        stage.Step();
        stage.Input.Scroll(notches);
        stage.Step();
        whileHeld?.Invoke();
        stage.Input.Release(1);
        stage.Step();
    }

    private static void AssertScale(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"scale {actual}, expected {expected}");
    }

    [Fact]
    public void The_slider_scales_the_prop_as_a_whole_each_drag_is_one_undo_step_and_the_size_survives_undo_and_a_scene_file()
    {
        var chair = Place("Chair");
        var start = chair.transform.localScale;
        // Placing the prop may already have filled the history, so later counts are measured from
        // here.
        int steps = UndoRedo.history.Count;
        ScaleMode();
        Assert.Equal(6, Scaling.axisLine.Count);

        DragSlider(1f);
        AssertScale(1.5f * start, chair.transform.localScale);
        Assert.Equal(steps + 1, UndoRedo.history.Count);
        DragSlider(0f);
        // The slider's factor applies to the size the prop had at first, not to its present one:
        // the left end gives 0.75 of start, where compounding with the earlier 1.5 would give
        // 1.125.
        AssertScale(0.75f * start, chair.transform.localScale);
        // The drag moves the mouse in six steps, yet adds one entry.
        Assert.Equal(steps + 2, UndoRedo.history.Count);
        // The newest history entry holds the state after the drag, so undo has to go back to the
        // entry before it.
        Assert.Equal(0.75f * start, UndoRedo.history[^1].props.Single().propScale);

        ClickAt(stage, Centre("Button_undo"));
        stage.Step();
        // Looked up afresh instead of through chair, so the check does not depend on the same
        // object outliving the undo.
        var back = StageProps().Single();
        AssertScale(1.5f * start, back.transform.localScale);

        var text = PosingSceneManager.GetCurrentSceneDescription("scaled", 1).ToJson();
        Assert.True(PosingSceneManager.instance!.LoadPosingScene(SceneDescription.FromJson(text)));
        stage.Step(2);
        AssertScale(1.5f * start, StageProps().Single().transform.localScale);
    }

    [Fact]
    public void The_right_button_and_the_wheel_stretch_the_prop_along_its_up_axis_with_thick_up_lines_and_never_below_the_floor()
    {
        var block = Place("Block");
        ScaleMode();
        var start = block.transform.localScale;
        int steps = UndoRedo.history.Count;
        // Straight above the prop on screen: its up axis points that way.
        var above = stage.ScreenOf(block.transform.position) + new Vector2(0f, 150f);
        Stretch(above, 1f, () =>
        {
            // Dividing by the default width turns the widths into plain factors. The lines come in
            // pairs per axis, and the pair in the middle, for the up axis, is three times as thick
            // while the button is held.
            var widths = Scaling.axisLine.Select(l => l.startWidth / Scaling.lineDefautWidth);
            Assert.Equal(new[] { 1f, 1f, 3f, 3f, 1f, 1f }, widths.Select(w => MathF.Round(w, 3)));
        });
        // One notch adds 0.03 to the Y scale, as a fixed amount and not as a factor.
        AssertScale(start + new Vector3(0f, 0.03f, 0f), block.transform.localScale);
        Assert.Equal(steps + 1, UndoRedo.history.Count);

        // Far down: the prop flattens to the floor, never to nothing or inside out.
        Stretch(above, -100f);
        // At 0.03 a notch, 100 notches down would take 3 off the height; the scale stops at the
        // floor instead.
        Assert.Equal(ScalingSystem.PropFloor, block.transform.localScale.Y, 5);
        Assert.Equal((start.X, start.Z), (block.transform.localScale.X, block.transform.localScale.Z));
        // And it grows back from there.
        Stretch(above, 10f);
        // Ten notches add 10 * 0.03 = 0.3 straight from the floor, so the notches that went past
        // it are not stored up and need not be unwound first.
        Assert.Equal(ScalingSystem.PropFloor + 0.3f, block.transform.localScale.Y, 4);
    }

    [Fact]
    public void A_click_on_a_meta_props_part_in_the_mode_scales_the_whole_prop_not_the_part()
    {
        var lamp = Place("DeskLamp");
        ScaleMode();
        var shade = lamp.GetComponentsInChildren<MetaPropPart>().Single(p => p.name == "Lamp_Shade");
        var shadeScale = shade.transform.localScale;
        var at = stage.ScreenOf(shade.GetComponent<Collider>()!);
        // Makes sure the shade is the first thing the ray meets at that point. If another part
        // covered it, the click would miss the shade and the test would prove nothing.
        Assert.True(Physics.Raycast(stage.Camera.ScreenPointToRay(at), out var hit) && hit.collider.gameObject == shade.gameObject, "the shade is covered");
        ClickAt(stage, at);
        stage.Step();
        // For a prop, selectedJoint holds the object of the whole prop, even when the click landed
        // on one of its parts.
        Assert.Same(lamp.gameObject, MainLogic.selectedJoint);
        Assert.Equal(MainLogic.SelectionStates.Scale, MainLogic.selectionState);

        var start = lamp.transform.localScale;
        DragSlider(1f);
        AssertScale(1.5f * start, lamp.transform.localScale);
        // A child's local scale is relative to its parent, so the shade grows along with the lamp
        // while its own value stays the same.
        Assert.Equal(shadeScale, shade.transform.localScale);
    }

    [Fact]
    public void Over_a_prop_the_radial_menu_sits_on_it_shows_only_what_acts_on_a_prop_and_its_delete_is_undone_by_the_undo_button()
    {
        var chair = Place("Chair");
        ClickAt(stage, Centre(MannequinMenus.OpenButtonName));
        // The menu's buttons fly out over this time; the extra tenth of a second lets them come to
        // rest before their positions are read and clicked.
        stage.Host.StepSeconds(MannequinMenus.FlyOutSeconds + 0.1f);
        Assert.True(Menu.IsOpen);
        var panelAt = Menu.customizationPanel!.GetComponent<RectTransform>()!.screenRect.center;
        Assert.True(Vector2.Distance(stage.ScreenOf(chair.transform.position), panelAt) < 1f, $"the menu sits at {panelAt}");
        // Material and body switch belong to a mannequin, so with a prop selected neither button
        // can be found by name.
        Assert.Null(SceneObject.Find(MannequinMenus.MaterialButtonName));
        Assert.Null(SceneObject.Find(MannequinMenus.SwitchButtonName));
        Assert.All(new[] { MannequinMenus.ColourButtonName, MannequinMenus.ScaleButtonName, MannequinMenus.DeleteButtonName },
            n => Assert.NotNull(SceneObject.Find(n)));

        // The colour button opens the popup on the chair's own renderers.
        var picker = EngineObject.FindFirstObjectByType<Trelka.Surroundings.ColorPicker>()!;
        ClickAt(stage, Centre(MannequinMenus.ColourButtonName));
        Assert.True(picker.isOpen);
        // Only renderers carrying the prop tag are offered for colouring, so the expected count
        // filters by that tag as well.
        Assert.Equal(chair.GetComponentsInChildren<Renderer>().Count(r => r.CompareTag(Prop_logic.PropTag)), Trelka.Surroundings.ColorPicker.partsRenderer.Count);
        Assert.All(Trelka.Surroundings.ColorPicker.partsRenderer, r => Assert.True(r.GetComponentInParent<Prop_logic>() == chair));
        ClickAt(stage, Centre(MannequinMenus.ColourButtonName));
        Assert.True(Menu.IsOpen);

        ClickAt(stage, Centre(MannequinMenus.ScaleButtonName));
        Assert.Equal(MainLogic.SelectionStates.Scale, MainLogic.selectionState);
        DragSlider(1f);
        Assert.True(Menu.IsOpen, "the slider's drag keeps the menu");
        // Kept after the drag: undoing the delete has to bring back the chair as it was scaled,
        // not as it was first placed.
        var scaled = chair.transform.localScale;

        ClickAt(stage, Centre(MannequinMenus.DeleteButtonName));
        stage.Host.StepSeconds(0.2f);
        Assert.Empty(StageProps());
        Assert.False(Menu.IsOpen);
        // The delete acts on the selected prop alone; the mannequin stays.
        Assert.Single(EngineObject.FindObjectsByType<DuvirerBaseArmature>());

        ClickAt(stage, Centre("Button_undo"));
        stage.Step();
        AssertScale(scaled, StageProps().Single().transform.localScale);
    }
}
