/*
 * Exercises the sliding panels of the posing interface on a headless stage, along with Esc,
 * tooltips, icons, idle hiding and the capture keys. The constructor runs a new stage past its
 * first second, and Dispose tears it down after the test. Tests look a panel up by its object
 * name, click its button at the button's place on screen and then step the host to let time pass.
 * A slide lasts one second, so waits of 1.1 s stand for a finished slide and shorter ones for a
 * panel still moving.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Shell;

[Collection("System")]
public sealed class PanelTests : IDisposable
{
    private readonly StageRun stage = new();

    public PanelTests()
    {
        // Past the panels' first second, so what moves is what the test pressed.
        stage.Host.StepSeconds(1.1f);
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The component sits on the button, while gui is the panel it moves, so the search goes by the
    /// panel's name. Inactive objects are included because a closed panel or a hidden button would
    /// otherwise be missed; with no match First throws.
    /// </summary>
    private static SlideUIelement Slide(string panel) =>
        EngineObject.FindObjectsByType<SlideUIelement>(true).First(s => s.gui != null && s.gui.gameObject.name == panel);

    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>
    /// The click goes through the pointer at the button's centre, so the button has to be on screen
    /// with nothing covering it.
    /// </summary>
    private void Press(string button) => stage.Click(Centre(button));

    private static Color Icon(SlideUIelement s) => s.img!.color;

    private static Vector2 At(SlideUIelement s) => s.gui!.anchoredPosition;

    [Fact]
    public void A_side_panel_slides_out_over_one_second_and_its_button_lights_up()
    {
        var light = Slide("Panel_light");
        Press("Button_light");
        Assert.False(light.hidden);
        Assert.True(light.isInterpolating);
        Assert.Equal(PosingInterface.ActiveColor, Icon(light));

        // 0.8 s after the press the panel still moves and at 1.1 s it rests, which brackets the
        // one-second slide.
        stage.Host.StepSeconds(0.8f);
        Assert.True(light.isInterpolating);
        stage.Host.StepSeconds(0.3f);
        Assert.False(light.isInterpolating);
        Assert.True(Vector2.Distance(new Vector2(light.endPos.X, light.endPos.Y), At(light)) < 2f, $"rests at {At(light)}");
        Assert.True(light.gui!.gameObject.activeInHierarchy);
        // The key light is directional at start: it is turned, not moved.
        Assert.Equal(HelperText.LightRotateText, HelperText.text!.text);
    }

    [Fact]
    public void At_six_frames_a_second_a_panel_still_ends_exactly_where_it_goes()
    {
        // Frames of a sixth of a second make the slide take very coarse steps. The checks below
        // compare positions exactly, so the last step has to land on the end point and neither
        // stop short nor run over.
        stage.Host.FrameTime = 1f / 6f;
        var mannequins = Slide("Panel_mannequins");
        Press("Button_mannequins");
        stage.Host.StepSeconds(1.2f);
        Assert.False(mannequins.isInterpolating);
        Assert.Equal(new Vector2(mannequins.endPos.X, mannequins.endPos.Y), At(mannequins));
        Press("Button_mannequins");
        stage.Host.StepSeconds(1.2f);
        Assert.Equal(new Vector2(mannequins.startPos.X, mannequins.startPos.Y), At(mannequins));
    }

    [Fact]
    public void A_panel_caught_mid_slide_by_hiding_the_interface_ends_its_slide_and_presses_work_again()
    {
        var light = Slide("Panel_light");
        Press("Button_light");
        // Stops about a third of the way through the slide.
        stage.Host.StepSeconds(0.3f);
        // What a picture export does for its capture, and the idle auto-hide.
        var hidable = SceneObject.Find(PosingInterface.HidableGroupName)!;
        // Deactivating the group also switches off the button that carries the slide. The slide
        // must then finish at once at its end point, or the panel would stay half way with
        // isInterpolating set.
        hidable.SetActive(false);
        stage.Host.Step();
        hidable.SetActive(true);
        stage.Host.Step();

        Assert.False(light.isInterpolating);
        Assert.Equal(new Vector2(light.endPos.X, light.endPos.Y), At(light));
        // This press would be refused if the interrupted slide still counted as running.
        Press("Button_light");
        Assert.True(light.hidden);
        stage.Host.StepSeconds(1.1f);
        Assert.Equal(new Vector2(light.startPos.X, light.startPos.Y), At(light));
    }

    [Fact]
    public void Opening_a_panel_slides_the_open_one_back_in_the_same_frame()
    {
        var light = Slide("Panel_light");
        var poses = Slide("Panel_bodyPoses");
        Press("Button_light");
        stage.Host.StepSeconds(1.1f);

        Press("Button_bodyPoses");
        // Nothing is stepped between the click and these checks, so one press has to start both
        // slides and swap both button colours.
        Assert.True(light.hidden && light.isInterpolating);
        Assert.True(!poses.hidden && poses.isInterpolating);
        Assert.Equal(SlideUIelement.RestColor, Icon(light));
        Assert.Equal(PosingInterface.ActiveColor, Icon(poses));

        stage.Host.StepSeconds(1.1f);
        // A panel that has slid in is deactivated at the end of its slide, not at the start, so
        // this is checked after the wait.
        Assert.False(light.gui!.gameObject.activeSelf);
        Assert.True(poses.gui!.gameObject.activeSelf);
        Assert.Equal(HelperText.BodyPosesText, HelperText.text!.text);
    }

    [Fact]
    public void A_press_while_a_panel_moves_is_refused_with_one_log_line()
    {
        var camera = Slide("Panel_camera");
        var props = Slide("Panel_props");
        Press("Button_camera");
        // Clearing the log here means the single line found below can come only from the second
        // press.
        Log.Clear();
        // Remembers where the camera panel is in mid-slide; a different position at the end shows
        // that the refused press did not stop it.
        var where = At(camera);
        Press("PropButton");

        Assert.True(props.hidden);
        Assert.False(props.isInterpolating);
        Assert.False(camera.hidden);
        var refused = Assert.Single(Log.Lines, l => l.Text.EndsWith(" is interpolating gonna stop here"));
        // The line names the button whose panel is still moving, not the one that was just
        // pressed.
        Assert.StartsWith("Button_camera", refused.Text);
        Assert.NotEqual(where, At(camera));
    }

    [Fact]
    public void Pressing_an_open_panels_button_closes_it_and_whitens_the_button()
    {
        var grid = Slide("Panel_grid");
        Press("Button_grid");
        stage.Host.StepSeconds(1.1f);
        Press("Button_grid");
        Assert.True(grid.hidden);
        Assert.Equal(SlideUIelement.RestColor, Icon(grid));
        stage.Host.StepSeconds(1.1f);
        Assert.False(grid.gui!.gameObject.activeSelf);
        Assert.True(Vector2.Distance(new Vector2(grid.startPos.X, grid.startPos.Y), At(grid)) < 2f);
    }

    [Fact]
    public void A_panel_that_ignores_colour_keeps_its_button_colour_both_ways()
    {
        var props = Slide("Panel_props");
        props.ignoreColorChange = true;
        // The colour is the test's own, so finding it unchanged after opening and after closing
        // means neither press wrote to the icon.
        props.img!.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Press("PropButton");
        stage.Host.StepSeconds(1.1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), Icon(props));
        Press("PropButton");
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), Icon(props));
    }

    [Fact]
    public void The_strip_on_a_panel_never_goes_below_the_bottom_edge_while_the_panel_slides_away()
    {
        var hands = Slide(SlideUIelement.HandPosesPanelName);
        var strip = PosingInterface.Element("strip", SceneObject.Find("Canvas")!.transform, new Vector2(0.5f, 0f), new Vector2(30f, 0f), new Vector2(200f, 20f));
        // From here the hand panel carries the strip along. The strip is anchored to the bottom
        // edge, so its y is its height above that edge.
        hands.panelInfoText = strip;
        Press("Button_handPoses");
        stage.Host.StepSeconds(1.1f);
        // The strip rides on the panel's top edge: a panel 300 high resting at y = 0 puts it at
        // 300, and one at y = -100 puts it at 200.
        Assert.Equal(hands.gui!.rect.height + At(hands).Y, strip.anchoredPosition.Y, 1);

        Press("Button_handPoses");
        // Keeps the smallest height seen in any frame of the slide, as a dip below the edge could
        // be over by the end. A result of exactly 0 means the strip reached the edge and never
        // went under it.
        float lowest = float.MaxValue;
        for (int i = 0; i < 40; i++)
        {
            stage.Step();
            lowest = MathF.Min(lowest, strip.anchoredPosition.Y);
            Assert.Equal(30f, strip.anchoredPosition.X);
        }
        Assert.Equal(0f, lowest);
    }

    [Fact]
    public void A_panel_opened_in_the_first_second_stays_open()
    {
        // The constructor has already run its own stage past the first second, so a second stage
        // is needed here, and the lookups are made after it is built.
        using var fresh = new StageRun();
        var light = Slide("Panel_light");
        fresh.Click(Centre("Button_light"));
        // 1.5 s covers both the rest of the first second and the slide itself, so a start-up step
        // that closed the panel would have shown by now.
        fresh.Host.StepSeconds(1.5f);
        Assert.False(light.hidden);
        Assert.True(light.gui!.gameObject.activeSelf);
    }

    [Fact]
    public void An_open_panel_whose_button_is_hidden_goes_in_when_another_opens()
    {
        var light = Slide("Panel_light");
        // This slide is fetched from its own object by name, not through the panel it moves.
        var scrub = SceneObject.Find(PosingInterface.AnimationScrubName)!.GetComponent<SlideUIelement>()!;
        Press("Button_light");
        stage.Host.StepSeconds(1.1f);
        // Hides the button that carries the open panel's slide component, so that component can no
        // longer move the panel frame by frame.
        SceneObject.Find(PosingInterface.SideBarName)!.SetActive(false);

        // Called directly, and no frame follows before the checks: the open panel must be put at
        // its start position and deactivated at once, without a slide.
        scrub.toggleUI();
        Assert.True(light.hidden);
        Assert.False(light.gui!.gameObject.activeSelf);
        Assert.Equal(new Vector2(light.startPos.X, light.startPos.Y), At(light));
        // Exactly one element is left open, the one just toggled.
        Assert.Single(EngineObject.FindObjectsByType<SlideUIelement>(true), s => !s.hidden);
    }

    [Fact]
    public void Esc_closes_the_quick_message_then_the_dialog_then_the_open_panel()
    {
        var saved = Slide("Panel_savedScenes");
        Press("Button_savedScenes");
        stage.Host.StepSeconds(1.1f);
        Press("Button_exportPicture");
        var dialog = SceneObject.Find(SaveImage.ExportDialogName)!;
        // With the panel and the dialog already open, this puts a third layer on top. Each Esc
        // below may close just one of them, from the top down.
        SendQuickMessage.Find()!.SendMessage("Note", "Read me", 7f);
        stage.Step();
        var quick = SendQuickMessage.Find()!.panelQuickMessage!.gameObject;

        // One frame with the key down and one with it up, so the next call counts as a new press.
        void Esc()
        {
            stage.Input.KeyDown(Key.Escape);
            stage.Step();
            stage.Input.KeyUp(Key.Escape);
            stage.Step();
        }

        Esc();
        Assert.False(quick.activeSelf);
        Assert.True(dialog.activeSelf);
        Esc();
        Assert.False(dialog.activeSelf);
        Assert.False(saved.hidden);
        Esc();
        Assert.True(saved.hidden);
    }

    [Fact]
    public void Esc_is_left_to_a_window_drawn_above_the_interface()
    {
        var light = Slide("Panel_light");
        Press("Button_light");
        stage.Host.StepSeconds(1.1f);
        // The high sorting order puts this canvas above the interface, which must then leave Esc
        // alone.
        var chooser = InterfaceBuilder.CreateCanvas("chooser", sortingOrder: 10_000);
        stage.Step();

        stage.Input.KeyDown(Key.Escape);
        stage.Step();
        stage.Input.KeyUp(Key.Escape);
        stage.Step();
        Assert.False(light.hidden);

        EngineObject.Destroy(chooser.gameObject);
        // This frame lets the destroyed canvas go before the key is pressed again.
        stage.Step();
        stage.Input.KeyDown(Key.Escape);
        stage.Step();
        Assert.True(light.hidden);
    }

    [Fact]
    public void Every_button_of_the_frame_names_itself_on_hover_and_shows_a_hover_state()
    {
        var buttons = EngineObject.FindObjectsByType<Button>(true);
        // Guards the loop below, which would pass without checking anything if the search found no
        // buttons.
        Assert.True(buttons.Count >= 18, $"{buttons.Count} buttons");
        foreach (var b in buttons)
        {
            var tip = b.GetComponent<ButtonTooltip>();
            Assert.True(tip is not null && tip.tooltip.Length > 0, $"{b.gameObject.name} has no name tooltip");
            Assert.True(b.transition == SelectableTransition.ColorTint && b.colors.highlightedColor != b.colors.normalColor, $"{b.gameObject.name} has no hover state");
        }
    }

    [Fact]
    public void Resting_the_pointer_on_a_button_shows_its_name_beside_it_and_leaving_hides_it()
    {
        var tooltip = EngineObject.FindFirstObjectByType<Tooltip>(true)!;
        var button = SceneObject.Find("Button_light")!.GetComponent<RectTransform>()!.screenRect;
        stage.Input.MoveMouse(button.center);
        stage.Step();
        // After one frame on the button the highlight is on but the tip is still waiting for its
        // delay.
        Assert.False(tooltip.gameObject.activeSelf);
        var plate = SceneObject.Find("Button_light")!.GetComponent<Button>()!;
        Assert.True(plate.IsHighlighted());

        stage.Host.StepSeconds(ButtonTooltip.Delay + 0.1f);
        Assert.True(tooltip.gameObject.activeSelf);
        Assert.Equal("Lights", tooltip.label!.text);
        var shown = tooltip.GetComponent<RectTransform>()!.screenRect;
        Assert.True(shown.x > button.xMax, "the tip sits right of a left-edge button");
        // The tip need not be centred on the button exactly; its middle has to lie between the
        // button's lower and upper edge.
        Assert.InRange(shown.center.Y, button.y, button.yMax);

        // Leaving has no delay: the tip must be gone after a single frame.
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Step();
        Assert.False(tooltip.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void Icons_are_drawn_at_the_pixel_size_they_show_at(int width, int height)
    {
        stage.Host.Runtime.ScreenWidth = width;
        stage.Host.Runtime.ScreenHeight = height;
        stage.Step();
        foreach (var icon in EngineObject.FindObjectsByType<CrispIcon>())
        {
            var r = icon.GetComponent<RectTransform>()!.screenRect;
            // The drawn size may exceed the icon's longer side by at most two pixels and never
            // fall short of it, so the picture is not stretched. An icon 41.3 pixels wide may be
            // drawn at 42 or 43.
            Assert.InRange(icon.drawnPixels, MathF.Max(r.width, r.height), MathF.Max(r.width, r.height) + 2f);
            Assert.Equal(icon.drawnPixels, icon.GetComponent<Image>()!.sprite!.texture.width);
        }
    }

    [Fact]
    public void With_auto_hide_switched_on_the_interface_hides_when_idle_and_returns_on_a_press()
    {
        var hidable = SceneObject.Find(PosingInterface.HidableGroupName)!;
        // The switch sits on the quality panel, which has to be open and at rest before the switch
        // can be clicked.
        Press("Button_quality");
        stage.Host.StepSeconds(1.1f);
        stage.Click(Centre("Toggle_autoHide"));
        Assert.True(SceneObject.Find("Toggle_autoHide")!.GetComponent<Toggle>()!.isOn);

        // Still shown 2.5 s after the last click and hidden at 3.5 s, so the idle limit lies
        // between the two.
        stage.Host.StepSeconds(2.5f);
        Assert.True(hidable.activeSelf);
        stage.Host.StepSeconds(1f);
        Assert.False(hidable.activeSelf);

        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Input.Press();
        stage.Step();
        Assert.True(hidable.activeSelf);
        stage.Input.Release();
        stage.Step();
    }

    [Fact]
    public void The_capture_chord_fires_only_when_all_three_keys_go_down_in_one_frame()
    {
        // A fresh name for each run keeps files of an earlier or parallel run out of the checks.
        // The folder is not created here, so the capture has to create it.
        var folder = Path.Combine(Path.GetTempPath(), "trelka-capture-" + Guid.NewGuid().ToString("N"));
        var capture = EngineObject.FindFirstObjectByType<Trelka.Export.CaputreScreenShot>()!;
        capture.fileName = folder + "/shot";
        try
        {
            stage.Input.KeyDown(Key.LeftControl);
            stage.Input.KeyDown(Key.LeftAlt);
            stage.Step();
            // S follows one frame after the other two keys, which are still held; that must not
            // count as the chord.
            stage.Input.KeyDown(Key.S);
            stage.Step();
            Assert.Equal(0, capture.n);
            // Lets go of the keys so that the second attempt starts with three new key presses in
            // one frame.
            stage.Input.ReleaseAll();
            stage.Step();

            stage.Input.KeyDown(Key.LeftControl);
            stage.Input.KeyDown(Key.LeftAlt);
            stage.Input.KeyDown(Key.S);
            stage.Step();
            stage.Input.ReleaseAll();
            stage.Step();
            // The counter also numbers the file, hence shot1.png. The picture is twice the 1280 by
            // 720 window in each direction.
            Assert.Equal(1, capture.n);
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(folder + "/shot1.png"), out var shot));
            Assert.Equal((2560, 1440), (shot.Width, shot.Height));
            Assert.True(Log.Contains("Screen capture saved"));
        }
        finally
        {
            // Runs after a failed check as well; the folder may not exist if no capture was
            // written.
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }
}
