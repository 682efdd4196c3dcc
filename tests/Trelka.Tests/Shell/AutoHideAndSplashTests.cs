using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Settings;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Shell;

[Collection("System")]
public sealed class AutoHideAndSplashTests : IDisposable
{
    private StageRun? stage;

    public void Dispose()
    {
        SplashScreen.showOnFreshStart = false;
        Welcome.showAtStart = false;
        stage?.Dispose();
    }

    private StageRun Start(bool splash = false, bool welcome = false)
    {
        SplashScreen.showOnFreshStart = splash;
        Welcome.showAtStart = welcome;
        stage = new StageRun();
        return stage;
    }

    private static SceneObject Hidable => EngineObject.FindFirstObjectByType<AutoHideUI>()!.hidableUIgrp!;

    private static void AutoHide(bool on) => EngineObject.FindFirstObjectByType<AutoHideUI>()!.toggleAutoHide!.isOn = on;

    [Fact]
    public void The_interface_hides_after_three_idle_seconds_and_a_held_button_brings_it_back()
    {
        var s = Start();
        AutoHide(true);
        s.Host.StepSeconds(2.8f);
        Assert.True(Hidable.activeSelf);
        s.Host.StepSeconds(0.3f);
        Assert.False(Hidable.activeSelf);

        s.Input.Press(0);
        s.Step();
        Assert.True(Hidable.activeSelf);
        // Held down, it stays however long.
        s.Host.StepSeconds(5f);
        Assert.True(Hidable.activeSelf);
        s.Input.Release(0);
        s.Host.StepSeconds(3.1f);
        Assert.False(Hidable.activeSelf);

        // With the setting off a hidden interface stays hidden until someone shows it.
        AutoHide(false);
        s.Input.Press(0);
        s.Step();
        Assert.False(Hidable.activeSelf);
        s.Input.Release(0);
        EngineObject.FindFirstObjectByType<AutoHideUI>()!.Show();
        Assert.True(Hidable.activeSelf);
    }

    [Fact]
    public void The_splash_shows_once_for_three_seconds_fades_in_the_fourth_and_holds_the_hiding_count()
    {
        var s = Start(splash: true);
        AutoHide(true);
        var splash = EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == PosingInterface.SplashName).gameObject;
        var picture = splash.GetComponent<Image>()!;
        Assert.True(splash.activeSelf);
        Assert.False(SplashScreen.splashScreenIsOver);
        // The splash never takes the pointer.
        Assert.False(picture.raycastTarget);

        s.Host.StepSeconds(2.9f);
        Assert.Equal(1f, picture.color.a);
        Assert.True(Hidable.activeSelf);
        s.Host.StepSeconds(0.6f);
        Assert.True(picture.color.a is > 0f and < 1f, $"alpha {picture.color.a} half way through the fade");
        s.Host.StepSeconds(0.6f);
        Assert.False(splash.activeSelf);
        Assert.True(SplashScreen.splashScreenIsOver);
        Assert.False(PosingSceneManager.appJustStarted);
        // The idle count only began when the splash was over.
        Assert.True(Hidable.activeSelf);
        s.Host.StepSeconds(3.1f);
        Assert.False(Hidable.activeSelf);

        // Back from the workshop in the same run: no splash.
        StageManager.Load(StageIndex.Workshop);
        s.Step(2);
        StageManager.Load(StageIndex.Posing);
        s.Step(2);
        var again = EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == PosingInterface.SplashName).gameObject;
        Assert.False(again.activeSelf);
        Assert.True(SplashScreen.splashScreenIsOver);
    }

    [Fact]
    public void The_welcome_card_shows_until_closed_with_do_not_show_and_holds_the_count_while_up()
    {
        var s = Start(welcome: true);
        AutoHide(true);
        var pane = EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == PosingInterface.WelcomePaneName).gameObject;
        Assert.True(pane.activeInHierarchy);
        Assert.Equal(1, UserPreferences.Store.GetInt(Welcome.posingShowWelcome));
        s.Host.StepSeconds(4f);
        Assert.True(Hidable.activeSelf, "the interface hid under the welcome card");

        var welcome = EngineObject.FindFirstObjectByType<Welcome>()!;
        // Closed without the choice: the key stays at 1.
        welcome.CloseWelcomePane();
        Assert.False(pane.activeSelf);
        Assert.Equal(1, UserPreferences.Store.GetInt(Welcome.posingShowWelcome));
        welcome.SetWelcomePlayerPref(Welcome.posingShowWelcome);
        Assert.True(pane.activeSelf);

        // Closed with it: the key is 0 and a new start shows no card.
        welcome.dontShowWelcome!.isOn = true;
        var close = welcome.close!.GetComponent<RectTransform>()!.screenRect.center;
        s.Click(close);
        Assert.False(pane.activeSelf);
        Assert.Equal(0, UserPreferences.Store.GetInt(Welcome.posingShowWelcome));
        welcome.SetWelcomePlayerPref(Welcome.posingShowWelcome);
        Assert.False(pane.activeSelf);
        // The count starts from 0 once the card is away.
        s.Host.StepSeconds(2.5f);
        Assert.True(Hidable.activeSelf);
        s.Host.StepSeconds(0.7f);
        Assert.False(Hidable.activeSelf);
    }

    [Fact]
    public void The_workshop_has_its_own_welcome_card_under_its_own_key()
    {
        Welcome.showAtStart = true;
        stage = new StageRun(StageIndex.Workshop);
        var s = stage;
        SceneObject Pane() => EngineObject.FindObjectsByType<RectTransform>(true).Single(r => r.gameObject.name == PosingInterface.WelcomePaneName).gameObject;
        Vector2 Centre(string name) => EngineObject.FindObjectsByType<RectTransform>(true).Single(r => r.gameObject.name == name).screenRect.center;
        var welcome = EngineObject.FindFirstObjectByType<Welcome>()!;
        Assert.Equal(Welcome.workshopShowWelcome, welcome.correctString);
        Assert.True(Pane().activeInHierarchy);
        Assert.Equal(1, UserPreferences.Store.GetInt(Welcome.workshopShowWelcome));
        Assert.Contains("workshop", Pane().GetComponentsInChildren<Text>().Select(t => t.text).First(t => t.Length > 0), StringComparison.OrdinalIgnoreCase);

        // Closed with the mouse, "Don't show this again" on: the workshop's key only.
        s.Click(Centre("Toggle_dontShowWelcome"));
        Assert.True(welcome.dontShowWelcome!.isOn);
        s.Click(Centre("Button_closeWelcome"));
        Assert.False(Pane().activeSelf);
        Assert.Equal(0, UserPreferences.Store.GetInt(Welcome.workshopShowWelcome));
        Assert.Equal(1, UserPreferences.Store.GetInt(Welcome.posingShowWelcome));

        // The posing stage still greets; the workshop does not any more.
        StageManager.Load(StageIndex.Posing);
        s.Step(2);
        Assert.True(Pane().activeInHierarchy);
        StageManager.Load(StageIndex.Workshop);
        s.Step(2);
        Assert.False(Pane().activeSelf);
    }

    [Fact]
    public void The_workshop_hides_its_controls_picture_by_picture_and_leaving_during_the_splash_ends_it()
    {
        var s = Start(splash: true);
        UserPreferences.Store.SetInt("autoHide", 1);
        s.Host.StepSeconds(1f);
        Assert.False(SplashScreen.splashScreenIsOver);
        // To the workshop with the mouse while the splash still shows: it never takes the pointer.
        var switchButton = SceneObject.Find(PosingStageContent.SwitchButtonName)!.GetComponent<RectTransform>()!.screenRect.center;
        s.Click(switchButton);
        s.Step(2);
        Assert.Equal(MainLogic.AppScene.WorkshopScene, MainLogic.CurrentScene);
        Assert.True(SplashScreen.splashScreenIsOver);

        var group = SceneObject.Find(PosingInterface.HidableGroupName)!;
        Image Picture(string name) => group.GetComponentsInChildren<Image>(true).First(i => i.gameObject.name == name);
        var strip = Picture(WorkshopInterface.StripName);
        var stageSwitch = Picture(PosingStageContent.SwitchButtonName);
        // A picture made after the first frame, as a gallery makes its buttons while its row scrolls.
        var made = new SceneObject("made later");
        made.transform.SetParent(strip.transform, false);
        made.AddComponent<RectTransform>();
        var item = made.AddComponent<Image>();
        var tip = SceneObject.Find("Canvas")!.transform.Find(PosingInterface.TipPanelName)!.GetComponent<Image>()!;
        s.Host.StepSeconds(2.8f);
        Assert.True(strip.enabled && stageSwitch.enabled && item.enabled);
        s.Host.StepSeconds(0.4f);
        Assert.False(strip.enabled || stageSwitch.enabled || item.enabled);
        // Outside the group: the message panels keep their own state.
        Assert.True(tip.enabled);

        s.Input.MoveMouse(new Vector2(640f, 400f));
        s.Input.Press(0);
        s.Step();
        s.Input.Release(0);
        Assert.True(strip.enabled && stageSwitch.enabled && item.enabled);

        // Back in the posing stage: no second splash in the same run.
        StageManager.Load(StageIndex.Posing);
        s.Step(2);
        var again = EngineObject.FindObjectsByType<RectTransform>(true).First(r => r.gameObject.name == PosingInterface.SplashName).gameObject;
        Assert.False(again.activeSelf);
    }

    [Fact]
    public void Hiding_graphic_by_graphic_gives_each_its_own_state_back()
    {
        var s = Start();
        var root = new SceneObject("HideRoot");
        root.transform.SetParent(SceneObject.Find("Canvas")!.transform, false);
        root.AddComponent<RectTransform>();
        Graphic Child<T>(string name, bool enabled, bool exempt = false) where T : Graphic, new()
        {
            var o = new SceneObject(name);
            o.transform.SetParent(root.transform, false);
            o.AddComponent<RectTransform>();
            if (exempt)
                o.AddComponent<IgnoreFormUItoHide>();
            var g = o.AddComponent<T>();
            g.enabled = enabled;
            return g;
        }
        var shown = Child<Image>("shown", true);
        var off = Child<Image>("off", false);
        var rawOff = Child<RawImage>("rawOff", false);
        var label = Child<Text>("label", true);
        var kept = Child<Image>("kept", true, exempt: true);
        var toggle = EngineObject.FindFirstObjectByType<AutoHideUI>()!.toggleAutoHide!;
        toggle.isOn = true;
        root.AddComponent<HideUI>(h => h.toggleAutoHide = toggle);
        s.Host.StepSeconds(3.1f);
        Assert.False(shown.enabled || label.enabled);
        Assert.True(kept.enabled);

        s.Input.Press(0);
        s.Step();
        s.Input.Release(0);
        Assert.True(shown.enabled && label.enabled && kept.enabled);
        // What was off before the hiding stays off: the hidden grid does not come back with the interface.
        Assert.False(off.enabled);
        Assert.False(rawOff.enabled);
    }
}
