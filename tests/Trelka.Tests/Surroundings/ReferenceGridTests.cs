using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Surroundings;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Surroundings;

public sealed class GridSizeStepTests
{
    [Theory]
    // size, fingers, pinch output, wheel, size after the frame
    [InlineData(10f, false, 0f, 2f, 12f)]
    [InlineData(50f, false, 0f, 1f, 50f)]   // at the top a step up is refused
    [InlineData(50f, false, 0f, -1f, 49f)]  // and one down is taken
    [InlineData(49.5f, false, 0f, 3f, 50f)] // a step past the top is clamped
    [InlineData(3f, false, 0f, -1f, 3f)]    // at the bottom a step down is refused
    [InlineData(3f, false, 0f, 2f, 5f)]     // and one up is taken
    [InlineData(10f, true, 20f, 0f, 8f)]    // spreading the fingers makes fewer, larger cells
    [InlineData(50f, true, -5f, 0f, 50f)]   // a pinch that would raise it at the top is refused
    [InlineData(50f, true, 5f, 0f, 49.5f)]
    [InlineData(3f, true, 5f, 0f, 3f)]      // a spread that would lower it at the bottom is refused
    [InlineData(3f, true, -5f, 0f, 3.5f)]
    [InlineData(80f, false, 0f, 0f, 50f)]   // never above the range after a frame
    [InlineData(float.NaN, false, 0f, 0f, 3f)]
    public void A_size_step_is_refused_past_a_bound_and_clamped(float size, bool fingers, float pinch, float wheel, float expected)
    {
        Assert.Equal(expected, Grid_Logic.SizeAfterStep(size, fingers, pinch, wheel), 4);
    }

    [Fact]
    public void The_lines_cover_the_window_at_any_shift_and_refuse_a_runaway_count()
    {
        Assert.Equal((15f, 3), GridPattern.Lines(100f, 30f, -75f));
        Assert.Equal((0f, 4), GridPattern.Lines(100f, 30f, 300f));
        Assert.Equal(0, GridPattern.Lines(100f, 0.5f, 0f).count);
        Assert.Equal(0, GridPattern.Lines(100f, 30f, float.NaN).count);
    }
}

[Collection("System")]
public sealed class ReferenceGridTests : IDisposable
{
    private readonly StageRun stage = new();

    public ReferenceGridTests() => stage.Host.StepSeconds(1.1f);

    public void Dispose() => stage.Dispose();

    private static Grid_Logic Grid => EngineObject.FindFirstObjectByType<Grid_Logic>()!;

    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    private void OpenPanelAndEdit()
    {
        stage.Click(Centre("Button_grid"));
        stage.Host.StepSeconds(1.1f);
        stage.Click(Centre(Grid_Logic.EditButtonName));
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Step();
    }

    [Fact]
    public void Edit_mode_shows_the_grid_and_ends_when_the_grid_or_its_panel_goes()
    {
        var g = Grid;
        Assert.False(g.shown);
        Assert.False(g.rend!.enabled);
        OpenPanelAndEdit();
        Assert.True(g.isIneditMode);
        Assert.True(g.shown && g.rend.enabled, "entering edit mode did not show the grid");
        Assert.True(g.img!.raycastTarget);
        Assert.Equal(g.activeColor, g.editButton!.color);
        Assert.Equal(HelperText.BackgroundEditText, HelperText.text!.text);

        // Hiding the grid ends editing at once.
        stage.Click(Centre(Grid_Logic.ToggleButtonName));
        Assert.False(g.shown);
        Assert.False(g.isIneditMode);
        Assert.False(g.img.raycastTarget);
        Assert.Equal(g.disactiveColor, g.toggleButton!.color);

        // Closing the panel ends it too, and leaves the grid shown.
        stage.Click(Centre(Grid_Logic.EditButtonName));
        Assert.True(g.isIneditMode);
        stage.Click(Centre("Button_grid"));
        stage.Step();
        Assert.False(g.isIneditMode);
        Assert.True(g.shown);
    }

    [Fact]
    public void While_the_grid_is_edited_the_stage_takes_no_gesture()
    {
        OpenPanelAndEdit();
        var g = Grid;
        var view = stage.Container.rotation;
        var camera = stage.Camera.transform.position;
        float size = g.rend!.size;

        // A click on an arm selects nothing; a left drag turns nothing; the wheel sizes the grid, not the view.
        stage.Click(stage.ScreenOf(stage.Piece(DuvirerPart.BodyPart.upperArmL)));
        Assert.Null(MainLogic.selectedJoint);
        stage.Drag(new Vector2(900f, 300f), new Vector2(1000f, 360f));
        Assert.Equal(view, stage.Container.rotation);
        stage.Input.Scroll(3f);
        stage.Step();
        Assert.Equal(size + 3f, g.rend.size);
        Assert.Equal(camera, stage.Camera.transform.position);

        // A middle drag to the right and up moves the pattern with the pointer.
        var before = g.rend.position;
        stage.Drag(new Vector2(900f, 300f), new Vector2(1000f, 340f), 4, 2);
        var moved = (g.rend.position - before) * GridPattern.PixelsPerUnit(720f);
        Assert.True(MathF.Abs(-moved.X - 100f) < 1f && MathF.Abs(-moved.Y - 40f) < 1f, $"the pattern moved {moved}");
        Assert.Equal(camera, stage.Camera.transform.position);

        // Out of edit mode the same click selects the arm again.
        stage.Click(Centre(Grid_Logic.EditButtonName));
        stage.Click(stage.ScreenOf(stage.Piece(DuvirerPart.BodyPart.upperArmL)));
        Assert.NotNull(MainLogic.selectedJoint);
    }
}
