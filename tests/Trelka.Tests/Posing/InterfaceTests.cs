/*
 * Checks that on-screen controls and the stage behind them do not take each other's pointer input.
 * Tests find a control by name, turn a fraction of its rectangle into a pointer position with
 * Within, and click or drag there through StageRun. The outcome is read from the static
 * selectedJoint, the camera, the slider and a counter hooked to TouchGestures.OnTap. That event is
 * static, so a test that subscribes must also unsubscribe the same delegate.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Posing;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the
/// selection, the slider and the tap event are static.
/// </summary>
[Collection("System")]
public sealed class InterfaceTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Looks the control up again on each call, so it also works after a stage switch has replaced
    /// the objects.
    /// </summary>
    private static RectTransform Control(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!;

    private static Vector2 Within(RectTransform rect, float u, float v)
    {
        // Fractions run from the rectangle's x and y: with x = 100 and width = 200, u = 0.75 gives
        // 250.
        var r = rect.screenRect;
        return new Vector2(r.x + r.width * u, r.y + r.height * v);
    }

    private Vector2 ChestSpot => stage.SpotOn(BodyPart.chest);

    [Theory]
    [InlineData(0f, 24f)]
    [InlineData(0.5f, 62f)]
    [InlineData(1f, 100f)]
    public void The_field_of_view_follows_the_slider_from_24_to_100_degrees(float value, float degrees)
    {
        // Sets the value without the pointer. The range maps as 24 + 76 × value, so 0.5 gives 24 +
        // 38 = 62 degrees.
        FOV_logic.slider!.value = value;
        stage.Step();
        Assert.Equal(degrees, stage.Camera.fieldOfView, 4);
    }

    [Fact]
    public void The_slider_starts_at_the_cameras_own_view()
    {
        Assert.Equal(40f, stage.Camera.fieldOfView, 3);
        Assert.NotNull(EngineObject.FindFirstObjectByType<FOV_logic>()!.textMesh);
    }

    [Fact]
    public void A_click_on_a_control_sets_it_and_never_taps_the_stage_behind()
    {
        // Selecting the chest first gives the test something to lose: a tap that leaked through
        // the slider would change this selection.
        stage.Click(ChestSpot);
        Assert.True(selectedJoint == stage.Bone(BodyPart.chest).gameObject);

        stage.Input.MoveMouse(Within(Control(PosingStageContent.FovSliderName), 0.75f, 0.5f));
        stage.Step();
        stage.Click(Within(Control(PosingStageContent.FovSliderName), 0.75f, 0.5f));

        Assert.True(selectedJoint == stage.Bone(BodyPart.chest).gameObject);
        Assert.Equal(0.75f, FOV_logic.slider!.value, 1);
        // 24 + 57 = 81 degrees, compared as whole degrees. Half a degree is under 0.007 of the
        // slider's range, so this check is tighter than the one on the value.
        Assert.Equal(24f + 0.75f * 76f, stage.Camera.fieldOfView, 0);
    }

    [Fact]
    public void A_press_released_over_a_control_raises_no_tap_and_does_not_spoil_the_next_click()
    {
        int taps = 0;
        TouchGestures.TapAction count = () => taps++;
        TouchGestures.OnTap += count;
        var slider = Within(Control(PosingStageContent.FovSliderName), 0.5f, 0.5f);
        stage.Input.MoveMouse(slider);
        stage.Step();
        stage.Click(slider);
        Assert.Equal(0, taps);

        // The reverse case: the press begins on the empty stage and is let go over the slider,
        // which must not count as a tap either.
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Step();
        stage.Input.Press(0);
        stage.Step(10);
        stage.Input.MoveMouse(slider);
        stage.Step();
        stage.Input.Release(0);
        stage.Step();
        Assert.Equal(0, taps);

        stage.Input.MoveMouse(ChestSpot);
        stage.Step();
        stage.Click(ChestSpot);
        TouchGestures.OnTap -= count;
        Assert.Equal(1, taps);
        Assert.True(selectedJoint == stage.Bone(BodyPart.chest).gameObject);
    }

    [Theory]
    [InlineData("Button_camera")]
    [InlineData("Button_quality")]
    [InlineData("Button_bodyPoses")]
    [InlineData("ButtonJointLock")]
    [InlineData(PosingStageContent.FovSliderName)]
    public void The_first_click_on_the_stage_after_a_click_on_a_control_selects(string control)
    {
        int taps = 0;
        TouchGestures.TapAction count = () => taps++;
        TouchGestures.OnTap += count;
        try
        {
            stage.Select(BodyPart.handR);
            // Selecting the hand is itself a tap, so the count restarts here. With the hand
            // selected, the later click on the chest has to change the selection to pass.
            taps = 0;
            // The pointer rests on the control long enough for its tooltip, then clicks it.
            var at = Within(Control(control), 0.5f, 0.5f);
            stage.Input.MoveMouse(at);
            stage.Host.StepSeconds(0.6f);
            stage.Click(at);
            Assert.Equal(0, taps);

            // Straight on to the mannequin: the move and the press arrive in one frame, as they do at
            // the idle frame rate.
            stage.Click(ChestSpot);
            Assert.Equal(1, taps);
            Assert.True(selectedJoint == stage.Bone(BodyPart.chest).gameObject, $"after {control} the click selected {selectedJoint?.name ?? "nothing"}");

            // And every later click is as normal: the same spot again clears the selection.
            stage.Click(ChestSpot);
            Assert.Equal(2, taps);
            Assert.False(selectedJoint);
        }
        finally
        {
            // Runs even when an assertion throws, so the counter does not stay hooked to the
            // static event during later tests.
            TouchGestures.OnTap -= count;
        }
    }

    [Fact]
    public void Dragging_a_slider_past_its_end_never_turns_the_stage()
    {
        var slider = Control(PosingStageContent.FovSliderName);
        var start = Within(slider, 0.5f, 0.5f);
        stage.Input.MoveMouse(start);
        stage.Step();
        // The path leaves the slider on its low side while the button is down. The slider must
        // keep the drag and stop at exactly 0, and the container must not turn at all, hence the
        // exact comparison.
        stage.Drag(start, start - new Vector2(600f, 0f), 6);
        Assert.Equal(Quaternion.Identity, stage.Container.rotation);
        Assert.Equal(0f, FOV_logic.slider!.value);
    }

    [Fact]
    public void The_switch_button_loads_the_workshop_and_its_own_button_comes_back()
    {
        stage.Click(Within(Control(PosingStageContent.SwitchButtonName), 0.5f, 0.5f));
        Assert.Equal(StageIndex.Workshop, StageManager.ActiveIndex);
        // ActiveIndex changes with the click, but the old controls and CurrentScene are checked
        // only after one more frame.
        stage.Step();
        Assert.Null(SceneObject.Find(PosingStageContent.FovSliderName));
        Assert.Equal(AppScene.WorkshopScene, CurrentScene);

        // Both stages use the same button name, so this finds the workshop's own button.
        stage.Click(Within(Control(PosingStageContent.SwitchButtonName), 0.5f, 0.5f));
        Assert.Equal(StageIndex.Posing, StageManager.ActiveIndex);
        stage.Step();
        Assert.False(selectedJoint);
        Assert.Equal(AppScene.PoseingScene, CurrentScene);
    }
}
