using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Stages;
using Trelka.Tests.Settings;

namespace Trelka.Tests.Posing;

[Collection("System")]
public sealed class TouchDisplayTests : IDisposable
{
    private readonly Starts starts = new();

    public void Dispose() => starts.Dispose();

    private static SceneObject Hidable => SceneObject.Find(DisplayTouches.HidableName)!;

    private static List<SceneObject> Under(string name) =>
        Hidable.GetComponentsInChildren<RectTransform>(true).Select(r => r.gameObject).Where(o => o.name == name).ToList();

    private static Vector2 At(SceneObject o)
    {
        var p = o.GetComponent<RectTransform>()!.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A spot on the empty stage, clear of the mannequin and the panels.</summary>
    private static readonly Vector2 Empty = new(900f, 300f);

    private void SwitchWithTheMouse()
    {
        starts.OpenPanel("Button_quality");
        starts.Click(Starts.Centre("Toggle_showTouches"));
        // Closed again, so the stage is free.
        starts.Click(Starts.Centre("Button_quality"));
        starts.Host!.StepSeconds(1.1f);
    }

    [Fact]
    public void With_the_setting_on_a_held_button_and_a_click_show_markers_and_the_next_start_keeps_it()
    {
        var host = starts.Start();
        var input = starts.Input;
        var display = EngineObject.FindFirstObjectByType<DisplayTouches>(true)!;
        Assert.False(display.enabled);

        // Off: pressing and clicking leave nothing behind.
        starts.Click(Empty);
        input.MoveMouse(Empty);
        input.Press();
        host.Step();
        Assert.Empty(Under("touch0"));
        Assert.Empty(Under("tapMarker"));
        input.Release();
        host.Step(2);

        SwitchWithTheMouse();
        Assert.True(Starts.Control<Toggle>("Toggle_showTouches").isOn);
        Assert.True(display.enabled);

        // The held button is touch 0: its marker follows and goes with the release.
        input.MoveMouse(Empty);
        host.Step();
        input.Press();
        host.Step();
        var finger = Assert.Single(Under("touch0"));
        Assert.Equal(Empty, At(finger));
        input.MoveMouse(Empty + new Vector2(60f, -25f));
        host.Step();
        Assert.Equal(Empty + new Vector2(60f, -25f), At(finger));
        input.Release();
        host.Step();
        Assert.Empty(Under("touch0"));

        // A click leaves a ring that fades 1.5 a second, shrinking from twice its size, and is gone within 0.7 s.
        var spot = new Vector2(1000f, 250f);
        starts.Click(spot);
        var ring = Assert.Single(Under("tapMarker"));
        Assert.Equal(spot, At(ring));
        var image = ring.GetComponent<Image>()!;
        float a0 = image.color.a;
        Assert.InRange(a0, 0.9f, 1f);
        Assert.Equal(1f + a0, ring.transform.localScale.X, 4);
        host.Step(6);
        Assert.Equal(a0 - 6 * 1.5f * host.FrameTime, image.color.a, 3);
        Assert.Equal(1f + image.color.a, ring.transform.localScale.Y, 4);
        host.StepSeconds(0.6f);
        Assert.Empty(Under("tapMarker"));

        // Stored with the other settings: a new start shows markers at once.
        starts.Start();
        Assert.True(EngineObject.FindFirstObjectByType<DisplayTouches>(true)!.enabled);
        starts.Input.MoveMouse(Empty);
        starts.Host!.Step();
        starts.Input.Press();
        starts.Host.Step();
        Assert.Single(Under("touch0"));
        starts.Input.Release();
        starts.Host.Step();

        // Switched off with the mouse: no more markers, and a marker held at that moment goes at once.
        SwitchWithTheMouse();
        Assert.False(EngineObject.FindFirstObjectByType<DisplayTouches>(true)!.enabled);
        starts.Click(Empty);
        Assert.Empty(Under("tapMarker"));
        Assert.Empty(Under("touch0"));
    }

    [Fact]
    public void Each_finger_has_its_marker_and_a_lifted_first_finger_hands_touch_0_to_the_next()
    {
        var host = starts.Start();
        var input = starts.Input;
        var display = EngineObject.FindFirstObjectByType<DisplayTouches>(true)!;
        Starts.Control<Toggle>("Toggle_showTouches").isOn = true;
        Assert.True(display.enabled);

        var a = new Vector2(700f, 300f);
        var b = new Vector2(1000f, 420f);
        input.TouchDown(1, a);
        host.Step();
        input.TouchDown(2, b);
        host.Step();
        Assert.Equal(new[] { "touch0", "touch1" }, display.touchesGO.Select(m => m.name));
        Assert.Equal(a, At(display.touchesGO[0]));
        Assert.Equal(b, At(display.touchesGO[1]));
        Assert.All(display.touchesGO, m => Assert.Same(Hidable.transform, m.transform.parent));

        // The first finger lifts while the second moves: its marker goes in that frame, the second
        // marker waits one frame and then follows as the first in the list.
        var first = display.touchesGO[0];
        var second = display.touchesGO[1];
        input.TouchUp(1);
        input.TouchMove(2, b + new Vector2(-40f, 10f));
        host.Step();
        Assert.False(first);
        Assert.Same(second, Assert.Single(display.touchesGO));
        Assert.Equal(b, At(second));
        input.TouchMove(2, b + new Vector2(-80f, 20f));
        host.Step();
        Assert.Equal(b + new Vector2(-80f, 20f), At(second));

        // Off while a finger is down: the marker goes at once and no new one comes.
        Starts.Control<Toggle>("Toggle_showTouches").isOn = false;
        Assert.Empty(display.touchesGO);
        host.Step();
        Assert.False(second);
        input.TouchDown(3, a);
        host.Step(2);
        Assert.Empty(Under("touch0"));
        Assert.Empty(Under("touch1"));
        input.TouchUp(2);
        input.TouchUp(3);
        host.Step(2);
    }

    [Fact]
    public void The_workshop_shows_touches_too_while_the_setting_is_on()
    {
        var host = starts.Start();
        SwitchWithTheMouse();
        starts.Click(Starts.Centre(PosingStageContent.SwitchButtonName));
        host.Step(2);
        Assert.Equal(MainLogic.AppScene.WorkshopScene, MainLogic.CurrentScene);

        starts.Input.MoveMouse(Empty);
        host.Step();
        starts.Input.Press();
        host.Step();
        Assert.Equal(Empty, At(Assert.Single(Under("touch0"))));
        starts.Input.Release();
        host.Step();
        Assert.Empty(Under("touch0"));
        Assert.Single(Under("tapMarker"));
    }
}
