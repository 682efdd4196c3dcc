using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Props;

/// <summary>The posing stage with the props' controls reached by the mouse.</summary>
public static class PropStage
{
    public static Prop_manager Manager => EngineObject.FindFirstObjectByType<Prop_manager>()!;

    public static Vector2 Centre(string name)
    {
        var r = SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    /// <summary>The catalogue button of a prop, found also while the panel is hidden.</summary>
    public static Transform CatalogueButton(string prop) =>
        Manager.propPanelContent!.transform.Children.First(c => c.name == "PropButton_" + prop);

    /// <summary>Props on the stage (templates are not).</summary>
    public static List<Prop_logic> StageProps() =>
        EngineObject.FindObjectsByType<Prop_logic>().Where(p => !p.gameObject.IsTemplate && p.gameObject.name != "removedProp").ToList();

    /// <summary>Opens the props panel with its button and waits for the slide to end.</summary>
    public static void OpenPanel(StageRun stage)
    {
        ClickAt(stage, Centre("PropButton"));
        stage.Host.StepSeconds(1.2f);
        Assert.False(SceneObject.Find("PropButton")!.GetComponent<SlideUIelement>()!.hidden);
    }

    /// <summary>Opens the panel and clicks the catalogue button of <paramref name="prop"/>, scrolling it into view first.</summary>
    public static void Pick(StageRun stage, string prop)
    {
        OpenPanel(stage);
        var button = CatalogueButton(prop).GetComponent<RectTransform>()!;
        var viewport = SceneObject.Find("Panel_props")!.transform.Find("Content")!.GetComponent<RectTransform>()!.screenRect;
        var strip = Manager.propPanelContent!;
        // Scroll by moving the strip so the button's middle is inside the visible part.
        for (int i = 0; i < 40; i++)
        {
            var r = button.screenRect;
            float mid = r.x + r.width / 2f;
            if (mid > viewport.x + 10f && mid < viewport.x + viewport.width - 10f)
                break;
            strip.anchoredPosition += new Vector2(mid > viewport.x + viewport.width ? -60f : 60f, 0f);
            stage.Step();
        }
        var at = button.screenRect;
        ClickAt(stage, new Vector2(at.x + at.width / 2f, at.y + at.height / 2f));
        Assert.Equal(MainLogic.SelectionStates.PropSpawn, MainLogic.selectionState);
        Assert.True(Manager.objToSpawn!.name == prop);
        stage.Host.StepSeconds(1.2f);
    }

    /// <summary>A click as a hand makes it: the pointer arrives a frame before the press.</summary>
    public static void ClickAt(StageRun stage, Vector2 at)
    {
        stage.Input.MoveMouse(at);
        stage.Step();
        stage.Click(at);
    }

    /// <summary>The body of the quick message when it shows, else null.</summary>
    public static string? QuickMessage()
    {
        var panel = SceneObject.Find(PosingInterface.QuickMessageName);
        if (panel is null || !panel.activeInHierarchy)
            return null;
        var d = panel.GetComponent<DeactiveOnTouchOrAfterSeconds>()!;
        return d.title!.text + " / " + d.body!.text;
    }
}
