using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Settings;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;
using Trelka.Tests.Settings;

namespace Trelka.Tests.Shell;

[Collection("System")]
public sealed class InterfaceGlueTests : IDisposable
{
    private readonly Starts starts = new();

    public void Dispose() => starts.Dispose();

    private static Slider Slider(string name) => Starts.Control<Slider>(name);

    private static string Label(string slider) => Starts.Control<Text>(slider + "Value").text;

    private static SceneObject Loose(string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(SceneObject.Find("Canvas")!.transform, false);
        return o;
    }

    [Fact]
    public void The_orbit_lock_switches_with_the_mouse_and_going_back_to_level_stands_the_stage_upright()
    {
        var host = starts.Start();
        var button = Starts.Control<ToggleOrientationLock>(ShellControls.OrbitLockName);
        var picture = button.GetComponent<Image>()!;
        var container = SceneObject.Find("ModelContainer")!.transform;
        Assert.Equal(MainLogic.ModelRotationState.Ylocked, MainLogic.modelRotationState);
        Assert.Same(button.YlockedModelRot, picture.sprite);

        starts.Click(Starts.Centre(ShellControls.OrbitLockName));
        Assert.Equal(MainLogic.ModelRotationState.Free, MainLogic.modelRotationState);
        Assert.Same(button.freeModelRot, picture.sprite);

        // A free orbit with a right drag rolls the stage off level.
        var from = new Vector2(1000f, 300f);
        starts.Input.MoveMouse(from);
        host.Step();
        starts.Input.Press(1);
        host.Step();
        for (int i = 1; i <= 6; i++)
        {
            starts.Input.MoveMouse(from + new Vector2(0f, 30f * i));
            host.Step();
        }
        starts.Input.Release(1);
        host.Step();
        starts.Input.MoveMouse(from);
        host.Step();
        starts.Input.Press(0);
        host.Step();
        starts.Input.MoveMouse(from + new Vector2(90f, 70f));
        host.Step();
        starts.Input.Release(0);
        host.Step();
        float turned = Quaternion.Dot(container.rotation, Quaternion.Identity);
        Assert.True(MathF.Abs(turned) < 0.9999f, "the free orbit did not turn the stage");

        // Back to level: upright, not the rotation it had before the free orbit.
        starts.Click(Starts.Centre(ShellControls.OrbitLockName));
        Assert.Equal(MainLogic.ModelRotationState.Ylocked, MainLogic.modelRotationState);
        Assert.Same(button.YlockedModelRot, picture.sprite);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(container.rotation, Quaternion.Identity)), 5);

        // Switched from elsewhere, the picture follows in the next frame.
        MainLogic.modelRotationState = MainLogic.ModelRotationState.Free;
        host.Step();
        Assert.Same(button.freeModelRot, picture.sprite);
    }

    [Fact]
    public void Moving_one_sensitivity_slider_rewrites_every_label_and_the_zoom_speed()
    {
        starts.Start();
        Assert.Equal("50", Label("Slider_zoomSens"));
        Assert.Equal("50", Label("Slider_camSens"));
        Assert.Equal("50", Label("Slider_posingSens"));
        starts.OpenPanel("Button_quality");

        // A stale label is put right by a move of another slider.
        Starts.Control<Text>("Slider_zoomSensValue").text = "stale";
        var cam = Slider("Slider_camSens").GetComponent<RectTransform>()!.screenRect;
        starts.Click(new Vector2(cam.xMax - 1f, cam.center.Y));
        float camValue = Slider("Slider_camSens").value;
        Assert.InRange(camValue, 0.95f, 1f);
        Assert.Equal(MathF.Round(camValue * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture), Label("Slider_camSens"));
        Assert.Equal("50", Label("Slider_zoomSens"));
        Assert.Equal("50", Label("Slider_posingSens"));
        Assert.Equal(5f, MainLogic.dollySpeed, 4);

        // The zoom slider dragged to its left end: its label and the dolly speed follow, by the same
        // mapping the settings keep at start and on saving.
        var zoom = Slider("Slider_zoomSens").GetComponent<RectTransform>()!.screenRect;
        starts.Input.MoveMouse(zoom.center);
        starts.Host!.Step();
        starts.Input.Press();
        starts.Host.Step();
        starts.Input.MoveMouse(new Vector2(zoom.xMin - 30f, zoom.center.Y));
        starts.Host.Step();
        Assert.Equal("0", Label("Slider_zoomSens"));
        Assert.Equal(ProgressAndAchievement.DollySpeed(0f), MainLogic.dollySpeed, 4);
        starts.Input.Release();
        starts.Host.Step(2);
        Assert.Equal(ProgressAndAchievement.DollySpeed(0f), MainLogic.dollySpeed, 4);

        // A new start writes the labels from the stored values.
        starts.Start();
        Assert.Equal("0", Label("Slider_zoomSens"));
        Assert.Equal(MathF.Round(camValue * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture), Label("Slider_camSens"));
    }

    [Fact]
    public void Quit_in_the_settings_panel_ends_the_program_as_closing_the_window_does()
    {
        var host = starts.Start();
        starts.OpenPanel("Button_quality");
        // Changed without a release over the panel, so only the end of the program writes it.
        Starts.Control<Toggle>("Toggle_stickyFeet").SetIsOnWithoutNotify(false);
        Assert.False(host.Runtime.QuitRequested);
        starts.Click(Starts.Centre(ShellControls.QuitName));
        Assert.True(host.Runtime.QuitRequested);
        // What a host does when asked: the same end as a closed window.
        starts.Quit();
        Assert.Equal(0, starts.ReadPrefs().GetInt("stickyFeet"));
    }

    [Fact]
    public void Switches_act_on_their_own_object_without_a_target_also_when_added_at_run_time()
    {
        var host = starts.Start();
        var panel = Loose("panel");
        var next = Loose("next");
        next.SetActive(false);

        // Added and used before its first frame: its own object.
        var added = panel.AddComponent<SetObjectActive>();
        added.ChangeActiveStatus();
        Assert.False(panel.activeSelf);
        Assert.Same(panel, added.target);
        added.setToActive = true;
        added.ChangeActiveStatus();
        Assert.True(panel.activeSelf);

        // The next panel comes up, then this one goes.
        added.nextPanelToActivate = next;
        added.DeactivateAndDisplayNextPanel();
        Assert.True(next.activeSelf);
        Assert.False(panel.activeSelf);

        // At start, and a second late.
        var atStart = Loose("atStart");
        atStart.AddComponent<SetObjectActive>(s => s.atStart = true);
        host.Step();
        Assert.False(atStart.activeSelf);
        var holder = Loose("holder");
        var late = holder.AddComponent<SetObjectActive>(s => s.target = next);
        host.Step();
        late.StartSequence(late.DelaiedChange());
        host.StepSeconds(0.9f);
        Assert.True(next.activeSelf);
        host.StepSeconds(0.2f);
        Assert.False(next.activeSelf);

        var toggle = holder.AddComponent<ToggleObject>(t => t.obj = next);
        toggle.Toggle();
        Assert.True(next.activeSelf);
        toggle.Toggle();
        Assert.False(next.activeSelf);
    }

    [Theory]
    [InlineData(PlatformDependentActivation.Platform.Android, false)]
    [InlineData(PlatformDependentActivation.Platform.iOS, false)]
    [InlineData(PlatformDependentActivation.Platform.PC, true)]
    public void A_platform_object_stays_only_on_its_own_platform(PlatformDependentActivation.Platform platform, bool stays)
    {
        var host = starts.Start();
        var o = Loose("only there");
        o.AddComponent<PlatformDependentActivation>(p => p.platform = platform);
        host.Step();
        Assert.Equal(stays, o.activeSelf);
    }

    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://example.org/a?b=1&c=$(reboot);d`id`", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("http://", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nrm", false)]
    public void A_link_opens_only_a_web_address_and_hands_it_over_whole(string url, bool opens)
    {
        starts.Start();
        var device = new ScriptedSystemSettings();
        DeviceServices.Settings = device;
        var link = Loose("link").AddComponent<LinkToUrl>(l => l.url = url);
        link.SendToUrl();
        if (opens)
            Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(device.OpenedUrls).AbsoluteUri);
        else
            Assert.Empty(device.OpenedUrls);
    }

    [Fact]
    public void A_link_address_longer_than_any_browser_takes_is_refused()
    {
        Assert.True(WebLink.TryParse("https://example.org/" + new string('a', WebLink.MaxLength - 20), out _));
        Assert.False(WebLink.TryParse("https://example.org/" + new string('a', WebLink.MaxLength), out _));
    }

    [Fact]
    public void The_diagnostic_displays_write_their_text_every_frame()
    {
        var host = starts.Start();
        var debug = Loose("debug").AddComponent<Text>();
        debug.gameObject.AddComponent<DebugText>();
        var size = Loose("size").AddComponent<Text>();
        size.gameObject.AddComponent<printScreenSize>();
        DebugText.textToShow = "frame time 33 ms";
        host.Step();
        Assert.Equal("frame time 33 ms", debug.text);
        Assert.Equal("Current screen resolution: 1280x720", size.text);
        DebugText.textToShow = "changed";
        debug.text = "overwritten";
        host.Step();
        Assert.Equal("changed", debug.text);

        // Without a text: said once in the log, not once a frame.
        var said = starts.Said.Count(l => l == "No text component found");
        Loose("bare").AddComponent<DebugText>();
        host.Step(5);
        Assert.Equal(said + 1, starts.Said.Count(l => l == "No text component found"));
    }
}
