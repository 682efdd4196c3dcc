/*
 * Checks that a button cloned with Instantiate becomes an independent row of a vertical layout
 * group. The test builds one row, steps a frame, clones it under the same list, steps again so the
 * group places the copy, then compares rectangles, click counts and drawn text.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class CopyTests
{
    [Fact]
    public void A_copied_row_lays_out_on_its_own_and_has_its_own_listeners()
    {
        var stage = new InterfaceStage();
        var list = InterfaceBuilder.CreateElement(stage.Canvas, "list", new Vector2(200, 300));
        list.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.childControlWidth = true;
            g.childForceExpandWidth = true;
            g.spacing = 5;
        });
        var row = InterfaceBuilder.CreateButton(list, "row", "First", new Vector2(200, 40));
        int originalClicks = 0;
        row.onClick.AddListener(() => originalClicks++);
        stage.Step();

        var copy = EngineObject.Instantiate(row, list.transform);
        copy.GetComponentInChildren<Text>()!.text = "Second";
        int copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);
        stage.Step();

        var first = row.GetComponent<RectTransform>()!.screenRect;
        var second = copy.GetComponent<RectTransform>()!.screenRect;
        // Y grows upwards, so the copy's bottom edge sits one spacing (5) and one row height (40)
        // below the first row's.
        Assert.Equal(first.yMin - 5 - 40, second.yMin, 3);
        Assert.Equal(first.width, second.width, 3);
        var label = copy.GetComponentInChildren<Text>()!.rectTransform.screenRect;
        Assert.Equal(second, label);

        stage.Click(second.center);
        // If the clone shared the first row's listener list, this click would raise both counters.
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        stage.Click(first.center);
        Assert.Equal((1, 1), (originalClicks, copyClicks));
        Assert.Contains(CanvasDrawing.BuildDrawList().TextRuns.ToArray(), r => r.Text == "Second");
    }
}
