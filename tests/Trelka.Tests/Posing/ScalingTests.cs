/*
 * Checks scaling on two stages. On the posing stage the slider resizes the whole mannequin about a
 * point on the ground; in the workshop it resizes one piece, and a right-button gesture with the
 * wheel stretches a single axis. A slider value v multiplies the size by 0.5 + v, so the middle
 * means no change. The workshop tests share the Workshop helper, which opens the stage, taps a
 * piece and enters scaling mode, and leaves the disposal of the stage to its caller.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Posing;

/// <summary>The scaling mode driven by the mouse: the scale button, the slider and the right button with the wheel.</summary>
[Collection("System")]
public sealed class ScalingTests
{
    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    private static Slider ScaleSlider => EngineObject.FindFirstObjectByType<ScalingSystem>()!.scaleSlider!;

    /// <summary>Presses the slider's middle and drags its knob to a value from 0 to 1.</summary>
    private static void DragSlider(StageRun stage, float to)
    {
        // A value maps linearly to a place between the left and right edge. Each drag starts at
        // the middle, value 0.5, so dragging to 0.5 is a press without movement.
        var rect = ScaleSlider.GetComponent<RectTransform>()!.screenRect;
        stage.Drag(rect.center, new Vector2(rect.xMin + to * rect.width, rect.center.Y), 6);
    }

    /// <summary>
    /// The point that must stay put while the mannequin is scaled: the hip's X and Z at the height
    /// of the ground plane.
    /// </summary>
    private static Vector3 GroundUnderHip(DuvirerBaseArmature a)
    {
        var hip = a.hip!.transform.position;
        return new Vector3(hip.X, SceneObject.Find("GroundPlane")!.transform.position.Y, hip.Z);
    }

    [Fact]
    public void The_slider_scales_the_whole_mannequin_about_the_ground_under_its_hip_and_drags_compound()
    {
        using var stage = new StageRun();
        var mannequin = stage.Mannequin;
        // Off the origin and turned, so a pivot at the root or the origin would show.
        mannequin.transform.position = new Vector3(0.4f, 0f, 0.3f);
        stage.Step();
        stage.Select(BodyPart.chest);
        stage.Click(Centre(ScalingControls.ButtonName));
        Assert.Equal(MainLogic.SelectionStates.Scale, MainLogic.selectionState);
        Assert.True(ScaleSlider.gameObject.activeInHierarchy);

        var start = mannequin.transform.localScale.X;
        var ground = GroundUnderHip(mannequin);
        // Counted before and after, to show that scaling neither loses nor duplicates pieces.
        var pieces = mannequin.GetComponentsInChildren<DuvirerPart>().Count(p => !p.isBaseArmature);
        DragSlider(stage, 1f);
        // The knob at the right end gives 0.5 + 1 = 1.5 times the starting size.
        Assert.Equal(1.5f * start, mannequin.transform.localScale.X, 3);
        Assert.True(Vector3.Distance(ground, GroundUnderHip(mannequin)) < 1e-4f, $"the ground point moved from {ground} to {GroundUnderHip(mannequin)}");
        // After the release the knob is back in the middle, so the next drag starts from the size
        // reached so far.
        Assert.Equal(0.5f, ScaleSlider.value);

        // Factors multiply: 1.5 x 1.5 = 2.25, and the drag to 0 then halves that to 1.125.
        DragSlider(stage, 1f);
        Assert.Equal(2.25f * start, mannequin.transform.localScale.X, 3);
        DragSlider(stage, 0f);
        Assert.Equal(1.125f * start, mannequin.transform.localScale.X, 3);
        Assert.True(Vector3.Distance(ground, GroundUnderHip(mannequin)) < 1e-4f);
        Assert.Equal(pieces, mannequin.GetComponentsInChildren<DuvirerPart>().Count(p => !p.isBaseArmature));

        // The button again leaves the mode; the slider goes and the mannequin keeps its size.
        stage.Click(Centre(ScalingControls.ButtonName));
        Assert.NotEqual(MainLogic.SelectionStates.Scale, MainLogic.selectionState);
        Assert.False(ScaleSlider.gameObject.activeInHierarchy);
        Assert.Equal(1.125f * start, mannequin.transform.localScale.X, 3);
    }

    [Fact]
    public void A_drag_that_resized_the_mannequin_is_one_undo_step_and_a_press_that_did_not_is_none()
    {
        using var stage = new StageRun();
        stage.Step(3);
        var mannequin = stage.Mannequin;
        var start = mannequin.transform.localScale;
        stage.Select(BodyPart.chest);
        stage.Click(Centre(ScalingControls.ButtonName));
        // Counted after the selection and the mode change, so only the drags can alter it.
        int steps = Trelka.Scenes.UndoRedo.history.Count;
        // Ends where it began, at factor 1, so the size is the same and no step may be recorded.
        DragSlider(stage, 0.5f);
        Assert.Equal(steps, Trelka.Scenes.UndoRedo.history.Count);
        DragSlider(stage, 1f);
        // The knob passes through several sizes on its way, yet the whole drag counts as one step.
        Assert.Equal(steps + 1, Trelka.Scenes.UndoRedo.history.Count);

        var undo = Centre("Button_undo");
        stage.Input.MoveMouse(undo);
        stage.Step();
        stage.Click(undo);
        stage.Step(2);
        // The mannequin is looked up again and not taken from the variable above, so the check
        // also holds if undo puts another object in its place.
        Assert.Equal(start, EngineObject.FindFirstObjectByType<DuvirerBaseArmature>()!.transform.localScale);
    }

    [Fact]
    public void With_nothing_selected_the_slider_changes_nothing()
    {
        using var stage = new StageRun();
        var before = stage.Mannequin.transform.localScale;
        stage.Click(Centre(ScalingControls.ButtonName));
        // With a selection this drag would give 1.5 times the size, so an unchanged scale shows
        // that the missing selection stops it.
        DragSlider(stage, 1f);
        Assert.Equal(before, stage.Mannequin.transform.localScale);
    }

    /// <summary>
    /// The caller owns the returned stage and must dispose it. The piece is the twin of the
    /// selected bone: the bone is what MainLogic holds as selected, the twin is what changes size.
    /// </summary>
    private static (StageRun stage, Transform piece, ScalingSystem system) Workshop(BodyPart part)
    {
        var stage = new StageRun(StageIndex.Workshop);
        stage.Step(2);
        var bone = stage.Bone(part);
        // A tap on the piece edits it and shows the piece bar with its scale button.
        var at = stage.SpotOn(part);
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
        stage.Step();
        Assert.Same(bone.gameObject, MainLogic.selectedJoint);
        stage.Click(Centre(WorkshopInterface.ScaleButtonName));
        Assert.Equal(MainLogic.SelectionStates.Scale, MainLogic.selectionState);
        var piece = bone.GetComponent<DuvirerPart>()!.respectiveTwinBodyPart!.transform;
        return (stage, piece, EngineObject.FindFirstObjectByType<ScalingSystem>()!);
    }

    [Fact]
    public void In_the_workshop_the_right_button_and_one_wheel_notch_stretch_the_axis_the_pointer_points_along_by_003()
    {
        var (stage, piece, system) = Workshop(BodyPart.upperLegL);
        using var _ = stage;
        // Two lines for each of the three axes; the lines of axis i start at index 2 * i.
        Assert.Equal(6, system.axisLine.Count);
        var before = piece.localScale;
        // Straight above the bone on screen: the leg's long axis points up there.
        var at = stage.ScreenOf(stage.Bone(BodyPart.upperLegL).position) + new Vector2(0f, 120f);
        stage.Input.MoveMouse(at);
        stage.Input.Press(1);
        stage.Step();
        // The wheel is turned while the right button is still down, since the gesture needs both.
        stage.Input.Scroll(1f);
        stage.Step();
        stage.Input.Release(1);
        stage.Step();
        var change = piece.localScale - before;
        Assert.Equal(0.03f, change.Y, 4);
        Assert.Equal((0f, 0f), (change.X, change.Z));
    }

    /// <summary>
    /// The axis is picked by the size of the dot product, not its sign: (0.1, -1, 0) picks Y and
    /// still makes it grow. In (1, 1, 0) X and Y are equal, so neither wins.
    /// </summary>
    public static TheoryData<Vector3, Vector3, int> Gestures => new()
    {
        // gesture, scale before, the component that changes (-1: none)
        { new Vector3(1f, 0.1f, 0f), new Vector3(1f, 1f, 1f), 0 },
        { new Vector3(0.1f, -1f, 0f), new Vector3(1f, 1f, 1f), 1 },
        { new Vector3(0f, 0f, 1f), new Vector3(1f, 1f, 1f), 2 },
        { new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 1f), -1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_axis_most_parallel_to_the_gesture_wins_and_a_tie_changes_nothing(Vector3 gesture, Vector3 before, int axis)
    {
        var (stage, piece, system) = Workshop(BodyPart.chest);
        using var _ = stage;
        piece.localScale = before;
        // The axes are passed as plain unit vectors, so the outcome does not depend on how the
        // piece is turned. An amount of 0.1 changes the winning component by 0.3.
        system.ScalePropUnproportionally(gesture, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0.1f);
        var change = piece.localScale - before;
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == axis ? 0.3f : 0f, i == 0 ? change.X : i == 1 ? change.Y : change.Z, 4);
        // The winning axis is also shown by its line, drawn at three times the default width.
        if (axis >= 0)
            Assert.Equal(3f * system.lineDefautWidth, system.axisLine[axis * 2].startWidth);
    }

    [Fact]
    public void The_workshop_keeps_every_component_of_a_piece_at_01_or_above()
    {
        var (stage, piece, system) = Workshop(BodyPart.chest);
        using var _ = stage;
        piece.localScale = new Vector3(0.15f, 1f, 1f);
        // 0.15 - 3 x 0.1 would be -0.15, so the component stops at the lower limit of 0.1 and the
        // others keep their 1.
        system.ScalePropUnproportionally(Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -0.1f);
        Assert.Equal(new Vector3(0.1f, 1f, 1f), piece.localScale);

        // Proportionally, a size at or under 0.1 in every component is refused.
        piece.localScale = new Vector3(0.15f, 0.15f, 0.15f);
        // Value 0 means factor 0.5, and 0.15 would become 0.075. That is refused outright: the
        // piece stays at 0.15 and is not set to 0.1.
        system.scaleSlider!.SetValueWithoutNotify(0f);
        stage.Input.MoveMouse(Centre(ScalingControls.SliderName));
        stage.Input.Press(0);
        stage.Step();
        // Written again because the press lands on the slider's centre and may have moved the
        // knob; the held frame must see 0.
        system.scaleSlider.SetValueWithoutNotify(0f);
        stage.Step();
        Assert.Equal(new Vector3(0.15f), piece.localScale);
        stage.Input.Release(0);
        stage.Step();
    }

    [Fact]
    public void A_hand_in_the_workshop_scales_with_the_slider_but_shows_no_axis_lines()
    {
        var (stage, piece, system) = Workshop(BodyPart.handL);
        using var _ = stage;
        // Checked before and after the drag, so lines that only appeared during scaling would be
        // found too.
        Assert.Empty(system.axisLine);
        var before = piece.localScale;
        DragSlider(stage, 1f);
        Assert.Equal(1.5f * before.X, piece.localScale.X, 3);
        Assert.Empty(system.axisLine);
    }
}
