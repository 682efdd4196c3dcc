/*
 * Drives a scroll view through simulated mouse input and reads the result from the content's
 * anchored position. The constructor builds the same view on a new stage for each test, and steps
 * once before anything is measured. Drag, wheel and normalized position are different ways to move
 * one offset, which runs from 0 at the top to content height minus view height. Input set directly
 * on stage.Input takes effect at the next Step.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ScrollRectTests
{
    private readonly InterfaceStage stage = new();
    private readonly ScrollRect view;
    private readonly RectTransform content;

    public ScrollRectTests()
    {
        // 200 high view over 600 high content: the content can move up by 400.
        view = InterfaceBuilder.CreateScrollView(stage.Canvas, "Scenes", new Vector2(300, 200), 600);
        content = view.content!;
        stage.Step();
    }

    [Fact]
    public void Content_starts_at_the_top()
    {
        Assert.Equal(view.GetComponent<RectTransform>()!.screenRect.yMax, content.screenRect.yMax, 3);
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Drag_moves_the_content_while_held_and_clamps_at_the_ends()
    {
        // The view is centred on (640, 360) and covers y 260 to 460, so this press lands inside
        // it. The offset then follows the distance from the press: 350 - 300 gives 50.
        stage.Press(new Vector2(640, 300));
        stage.MoveTo(new Vector2(640, 350));
        Assert.Equal(50, content.anchoredPosition.Y, 3);
        stage.MoveTo(new Vector2(640, 400));
        Assert.Equal(100, content.anchoredPosition.Y, 3);
        // The pointer may leave the view while held. A travel of 1700 would overshoot, so the
        // offset stops at 400, and the opposite move stops at 0.
        stage.MoveTo(new Vector2(640, 2000));
        Assert.Equal(400, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
        stage.MoveTo(new Vector2(640, -2000));
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        stage.Release();
        // Further frames after the release must not carry the content away from the end it was
        // clamped to.
        stage.Step(5);
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Wheel_scrolls_by_the_sensitivity_and_clamps()
    {
        var changes = new List<Vector2>();
        view.onValueChanged.AddListener(changes.Add);
        stage.Input.MoveMouse(640, 360);
        // A negative wheel step moves towards the end, at 30 units a step: -2 gives 60, and later
        // +1 takes 400 back to 370. The listener must hear one change for the whole frame.
        stage.Input.Scroll(-2);
        stage.Step();
        Assert.Equal(60, content.anchoredPosition.Y, 3);
        Assert.Single(changes);
        stage.Input.Scroll(-100);
        stage.Step();
        Assert.Equal(400, content.anchoredPosition.Y, 3);
        stage.Input.Scroll(1);
        stage.Step();
        Assert.Equal(370, content.anchoredPosition.Y, 3);
        // The pointer is now outside the view, so the wheel must leave the offset at 370; inside,
        // five steps would have brought it to 220.
        stage.Input.MoveMouse(100, 100);
        stage.Input.Scroll(5);
        stage.Step();
        Assert.Equal(370, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Normalized_position_moves_the_content_and_shrinking_content_is_clamped()
    {
        // Position 1 is the top and 0 the bottom, so the offset is (1 - 0.25) * 400 = 300.
        view.verticalNormalizedPosition = 0.25f;
        Assert.Equal(300, content.anchoredPosition.Y, 3);
        // A content height of 300 leaves 100 to scroll, so the old offset of 300 is pulled back at
        // the next step. At 100 the content is shorter than the view and the range collapses to 0.
        content.sizeDelta = new Vector2(0, 300);
        stage.Step();
        Assert.Equal(100, content.anchoredPosition.Y, 3);
        content.sizeDelta = new Vector2(0, 100);
        stage.Step();
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_from_a_button_in_the_list_scrolls_and_cancels_its_click()
    {
        var item = InterfaceBuilder.CreateButton(content, "Scene 1", "Scene 1", new Vector2(200, 40));
        // Anchoring to the top centre makes the position below count from the content's top edge,
        // so the button lies within the visible part.
        item.rectTransform().anchorMin = item.rectTransform().anchorMax = new Vector2(0.5f, 1);
        item.rectTransform().anchoredPosition = new Vector2(0, -60);
        int clicks = 0, ups = 0;
        item.onClick.AddListener(() => clicks++);
        item.onPointerUp.AddListener(_ => ups++);
        stage.Step();
        var at = item.rectTransform().screenRect.center;
        // A move of 30 turns the press into a scroll: the button still gets its pointer-up, but no
        // click.
        stage.Drag(at, at + new Vector2(0, 30));
        Assert.Equal(0, clicks);
        Assert.Equal(1, ups);
        Assert.Equal(30, content.anchoredPosition.Y, 3);

        // The scroll moved the button with the content, so its centre is read again. A move of
        // only 2 still counts as a click.
        at = item.rectTransform().screenRect.center;
        stage.Drag(at, at + new Vector2(0, 2));
        Assert.Equal(1, clicks);
    }
}

internal static class ComponentRect
{
    public static RectTransform rectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
