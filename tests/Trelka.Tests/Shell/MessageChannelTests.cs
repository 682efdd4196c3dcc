using Trelka.Engine;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;
using static Trelka.Mannequin.DuvirerPart;
using static Trelka.Posing.MainLogic;

namespace Trelka.Tests.Shell;

[Collection("System")]
public sealed class MessageChannelTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    private static HelperText Helper => EngineObject.FindFirstObjectByType<HelperText>()!;

    private static string Line => HelperText.text!.text;

    private static SlideUIelement FakePanel(bool shown)
    {
        var panel = new SceneObject("fake panel").AddComponent<SlideUIelement>();
        panel.hidden = !shown;
        return panel;
    }

    public enum Open { None, Light, Camera, Saved, Body, Hand, Mannequin }

    public static TheoryData<Open, SelectionStates, string?, bool, bool, string> Rows => new()
    {
        // panel, state, selected joint, finger controls, background edit, expected
        { Open.None, SelectionStates.None, null, false, false, "navigation" },
        { Open.Hand, SelectionStates.Scale, "ankle_l", true, true, HelperText.FingerText },
        { Open.Light, SelectionStates.RotationOnly, null, false, false, HelperText.LightRotateText },
        { Open.Light, SelectionStates.RotationAndTranslation, "hip", false, false, HelperText.LightTranslateText },
        { Open.Light, SelectionStates.Scale, "chest", false, false, HelperText.ScalePartText },
        { Open.Camera, SelectionStates.RotationOnly, "knee_r", false, false, HelperText.CameraText },
        { Open.Saved, SelectionStates.None, null, false, false, HelperText.SavedScenesText },
        { Open.Body, SelectionStates.None, null, false, false, HelperText.BodyPosesText },
        { Open.Hand, SelectionStates.None, "wrist", false, false, HelperText.HandPosesText },
        { Open.None, SelectionStates.RotationOnly, "hip_ankle", false, false, HelperText.AnkleText },
        { Open.None, SelectionStates.RotationAndTranslation, "hips", false, false, HelperText.HipText },
        { Open.None, SelectionStates.RotationOnly, "elbow_l", false, false, HelperText.HingeText },
        { Open.None, SelectionStates.RotationOnly, "Knee", false, false, "rotation only" },
        { Open.None, SelectionStates.RotationOnly, "chest", false, false, "rotation only" },
        { Open.None, SelectionStates.RotationAndTranslation, "chest", false, false, "draggable" },
        { Open.None, SelectionStates.FullLock, "chest", false, false, "previous" },
        { Open.None, SelectionStates.Scale, null, false, false, HelperText.ScaleText },
        { Open.Mannequin, SelectionStates.None, null, false, false, HelperText.AddMannequinText },
        { Open.Mannequin, SelectionStates.RotationOnly, "chest", false, false, HelperText.ReplaceMannequinText },
        { Open.None, SelectionStates.None, null, false, true, HelperText.BackgroundEditText },
        { Open.Mannequin, SelectionStates.None, null, false, true, HelperText.AddMannequinText },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_helper_line_follows_its_table(Open open, SelectionStates state, string? joint, bool fingers, bool editing, string expected)
    {
        var helper = Helper;
        helper.lightSlider = FakePanel(open == Open.Light);
        helper.cameraSlider = FakePanel(open == Open.Camera);
        helper.SavedScenePanel = FakePanel(open == Open.Saved);
        helper.bodyPosesSlider = FakePanel(open == Open.Body);
        helper.handSlider = FakePanel(open == Open.Hand);
        helper.mannequinPanel = FakePanel(open == Open.Mannequin);
        helper.FingerPosingGUI = new SceneObject("finger controls");
        helper.FingerPosingGUI.SetActive(fingers);
        helper.bGImageManager = () => editing;
        helper.navigation = "navigation";
        helper.selectedRotationOnlyPart = "rotation only";
        helper.selectedDraggablePart = "draggable";

        selectionState = state;
        selectedJoint = joint is null ? null : new SceneObject(joint);
        // A selected joint stands for a selected body part here.
        selectedDuvirerPart = joint is null ? null : stage.Mannequin.GetComponentInChildren<Trelka.Mannequin.DuvirerPart>();

        Assert.Equal(expected, helper.LineFor("previous"));
    }

    [Fact]
    public void A_missing_saved_scene_panel_only_skips_its_row()
    {
        Helper.SavedScenePanel = null;
        Helper.bodyPosesSlider = FakePanel(true);
        stage.Step();
        Helper.bodyPosesSlider.hidden = false;
        stage.Step();
        Assert.Equal(HelperText.BodyPosesText, Line);
    }

    [Fact]
    public void Clicking_a_part_and_empty_space_changes_the_line()
    {
        stage.Step();
        Assert.Equal(PosingInterface.DesktopNavigation, Line);

        stage.Click(stage.SpotOn(BodyPart.chest));
        Assert.Equal(PosingInterface.DesktopRotationOnly, Line);

        stage.Click(stage.EmptySpot);
        Assert.Equal(PosingInterface.DesktopNavigation, Line);
    }

    [Fact]
    public void A_temporary_text_holds_for_two_seconds_even_during_finger_posing()
    {
        Helper.FingerPosingGUI = new SceneObject("finger controls");
        stage.Step();
        Assert.Equal(HelperText.FingerText, Line);

        Helper.StartSequence(HelperText.InfoText("Image saved to your gallery"));
        stage.Host.StepSeconds(1.9f);
        Assert.Equal("Image saved to your gallery", Line);
        stage.Host.StepSeconds(0.3f);
        Assert.Equal(HelperText.FingerText, Line);
    }

    [Fact]
    public void The_close_control_switches_the_line_off_through_its_setting_and_the_setting_brings_it_back()
    {
        var toggle = Helper.toggleHelperText!;
        Assert.True(toggle.isOn);

        var line = SceneObject.Find(PosingInterface.HelperLineName)!;
        var close = SceneObject.Find("Button_CloseHelper")!.GetComponent<RectTransform>()!.screenRect;
        stage.Click(close.center);
        Assert.False(toggle.isOn);
        Assert.False(line.activeSelf);

        stage.Host.StepSeconds(1.1f);
        stage.Click(SceneObject.Find("Button_quality")!.GetComponent<RectTransform>()!.screenRect.center);
        stage.Host.StepSeconds(1.1f);
        stage.Click(toggle.GetComponent<RectTransform>()!.screenRect.center);
        Assert.True(toggle.isOn);
        Assert.True(line.activeSelf);
    }

    private static PopUpTip Tip => EngineObject.FindFirstObjectByType<PopUpTip>()!;

    private static SceneObject TipPanel => Tip.panelPopUp!;

    private static float TipAlpha => Tip.textMeshProUGUI!.color.a;

    [Fact]
    public void A_three_second_tip_is_opaque_for_two_seconds_then_fades_and_hides()
    {
        stage.Host.FrameTime = 0.1f;
        Tip.PopUpWithThisMessage("Hold on", 3f);
        stage.Step();
        Assert.True(TipPanel.activeSelf);
        Assert.Equal("Hold on", Tip.textMeshProUGUI!.text);

        stage.Step(19);
        Assert.Equal(1f, TipAlpha);
        stage.Step(5);
        Assert.InRange(TipAlpha, 0.45f, 0.65f);
        Assert.True(TipPanel.activeSelf);
        stage.Step(6);
        Assert.False(TipPanel.activeSelf);
        Assert.False(Tip.startFading);
    }

    [Fact]
    public void A_held_tip_stays_until_told_to_fade_and_a_spent_one_hides_at_once()
    {
        stage.Host.FrameTime = 0.1f;
        Tip.duration = 1f;
        Tip.PopUpWithThisMessage("Pinned");
        stage.Host.StepSeconds(5f);
        Assert.True(TipPanel.activeSelf);
        Assert.Equal(1f, TipAlpha);

        Tip.Fade();
        stage.Step(11);
        Assert.False(TipPanel.activeSelf);

        // Shown again without a fresh time: nothing is left to fade over.
        Tip.PopUpWithThisMessage("Again");
        Tip.Fade();
        stage.Step();
        Assert.False(TipPanel.activeSelf);
    }

    [Fact]
    public void A_refused_press_shows_a_two_second_tip()
    {
        stage.Host.FrameTime = 0.1f;
        Tip._PreventFromTouchingWithMessage("Not now");
        stage.Step(15);
        Assert.True(TipPanel.activeSelf);
        stage.Step(6);
        Assert.False(TipPanel.activeSelf);
    }

    private static DeactiveOnTouchOrAfterSeconds QuickPanel => SendQuickMessage.Find()!.panelQuickMessage!;

    [Fact]
    public void A_quick_message_closes_after_its_time_or_at_once_on_a_press_and_each_counts_from_its_own_time()
    {
        stage.Host.FrameTime = 0.1f;
        var sender = SendQuickMessage.Find()!;
        sender.SendMessage("Saved", "The scene is stored.", 7f);
        stage.Step();
        Assert.True(QuickPanel.gameObject.activeSelf);
        Assert.Equal("Saved", QuickPanel.title!.text);
        Assert.Equal("The scene is stored.", QuickPanel.body!.text);
        stage.Step(67);
        Assert.True(QuickPanel.gameObject.activeSelf);
        stage.Step(4);
        Assert.False(QuickPanel.gameObject.activeSelf);

        sender.SendMessage("Again", "Click me away.", 7f);
        stage.Step(3);
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Input.Press();
        stage.Step();
        stage.Input.Release();
        Assert.False(QuickPanel.gameObject.activeSelf);

        sender.SendMessage("Short", "One second.", 1f);
        stage.Step(5);
        sender.SendMessage("Replaced", "Counts again.", 2f);
        stage.Step(15);
        Assert.True(QuickPanel.gameObject.activeSelf);
        Assert.Equal("Replaced", QuickPanel.title.text);
        stage.Step(6);
        Assert.False(QuickPanel.gameObject.activeSelf);
    }

    [Fact]
    public void A_touch_that_begins_closes_a_quick_message()
    {
        SendQuickMessage.Find()!.SendMessage("Touch", "Tap away.", 7f);
        stage.Step();
        stage.Input.TouchDown(1, stage.EmptySpot);
        stage.Step();
        Assert.False(QuickPanel.gameObject.activeSelf);
    }

    [Fact]
    public void A_message_sent_by_a_press_is_not_closed_by_that_same_press()
    {
        var canvas = SceneObject.Find("Canvas")!.GetComponent<RectTransform>()!;
        var button = InterfaceBuilder.CreateButton(canvas, "sender", "Send", new(120, 40));
        button.onPointerDown.AddListener(_ => SendQuickMessage.Find()!.SendMessage("Pressed", "Sent on the press.", 7f));
        stage.Step();

        stage.Input.MoveMouse(button.GetComponent<RectTransform>()!.screenRect.center);
        stage.Step();
        stage.Input.Press();
        stage.Step();
        stage.Input.Release();
        stage.Step(2);
        Assert.True(QuickPanel.gameObject.activeSelf);

        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Input.Press();
        stage.Step();
        Assert.False(QuickPanel.gameObject.activeSelf);
    }
}
