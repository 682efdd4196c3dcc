/*
 * Checks which graphic EventSystem picks at a screen point and when the pointer counts as being
 * over the interface. Tests place overlapping images around the middle of the screen and probe
 * either there, where they overlap, or at an offset that leaves the smaller one. RaycastGraphic is
 * asked about a point directly, while the parameterless IsPointerOverInterface depends on scripted
 * mouse and touch input that a stage step has to process first.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class HitTestTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// canvas.
    /// </summary>
    private readonly InterfaceStage stage = new();
    private static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void Later_sibling_is_hit_first_and_sibling_order_can_change_it()
    {
        var back = InterfaceBuilder.CreateImage(stage.Canvas, "back", new Vector2(200, 200), Color.Red);
        var front = InterfaceBuilder.CreateImage(stage.Canvas, "front", new Vector2(100, 100), Color.Blue);
        stage.Step();
        Assert.Same(front, EventSystem.RaycastGraphic(Middle));
        // 80 to the right is past the front image's half width of 50 but within the back image's
        // 100.
        Assert.Same(back, EventSystem.RaycastGraphic(Middle + new Vector2(80, 0)));

        front.transform.SetAsFirstSibling();
        stage.Step();
        Assert.Same(back, EventSystem.RaycastGraphic(Middle));
    }

    [Fact]
    public void Children_are_hit_before_their_parent()
    {
        var panel = InterfaceBuilder.CreateImage(stage.Canvas, "panel", new Vector2(300, 300), Color.Gray);
        var inner = InterfaceBuilder.CreateImage(panel, "inner", new Vector2(50, 50), Color.White);
        // A later sibling would win if order alone decided. Centred at x = 1140 it contains
        // neither probe point, so it must be ruled out by its rectangle.
        InterfaceBuilder.CreateImage(stage.Canvas, "elsewhere", new Vector2(10, 10), Color.White).rectTransform.anchoredPosition = new Vector2(500, 0);
        stage.Step();
        Assert.Same(inner, EventSystem.RaycastGraphic(Middle));
        Assert.Same(panel, EventSystem.RaycastGraphic(Middle + new Vector2(100, 100)));
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_pointer_through()
    {
        var back = InterfaceBuilder.CreateImage(stage.Canvas, "back", new Vector2(200, 200), Color.Red);
        var overlay = InterfaceBuilder.CreateElement(stage.Canvas, "overlay", new Vector2(400, 400));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        InterfaceBuilder.CreateImage(overlay, "tooltip", new Vector2(100, 100), Color.Blue);
        stage.Step();
        // The overlay element has no graphic of its own; it is the tooltip inside it that covers
        // the middle.
        Assert.NotSame(back, EventSystem.RaycastGraphic(Middle));

        group.blocksRaycasts = false;
        // No step comes between the change and the query, so the raycast has to read the group's
        // current setting.
        Assert.Same(back, EventSystem.RaycastGraphic(Middle));
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_non_targets_are_passed_through()
    {
        var back = InterfaceBuilder.CreateImage(stage.Canvas, "back", new Vector2(200, 200), Color.Red);
        var front = InterfaceBuilder.CreateImage(stage.Canvas, "front", new Vector2(100, 100), Color.Blue);
        stage.Step();

        // Each way of being passed over is undone before the next is applied, so no check can
        // succeed because of the previous one.
        front.gameObject.SetActive(false);
        Assert.Same(back, EventSystem.RaycastGraphic(Middle));
        front.gameObject.SetActive(true);
        front.enabled = false;
        Assert.Same(back, EventSystem.RaycastGraphic(Middle));
        front.enabled = true;
        front.raycastTarget = false;
        Assert.Same(back, EventSystem.RaycastGraphic(Middle));
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        // The canvas with the highest order is created before the one with the lowest, and both
        // after the stage's own, so creation order would give a different answer.
        var top = InterfaceBuilder.CreateCanvas("Popups", new Vector2(1280, 720), 0.5f, sortingOrder: 10);
        var low = InterfaceBuilder.CreateCanvas("Backdrop", new Vector2(1280, 720), 0.5f, sortingOrder: -5);
        var onTop = InterfaceBuilder.CreateImage(top, "dialog", new Vector2(100, 100), Color.White);
        var onMain = InterfaceBuilder.CreateImage(stage.Canvas, "toolbar", new Vector2(100, 100), Color.White);
        var onLow = InterfaceBuilder.CreateImage(low, "backdrop", new Vector2(1000, 600), Color.White);
        stage.Step();
        Assert.Same(onTop, EventSystem.RaycastGraphic(Middle));
        top.enabled = false;
        Assert.Same(onMain, EventSystem.RaycastGraphic(Middle));
        // 300 to the right misses the toolbar (half width 50) but is still on the backdrop (half
        // width 500).
        Assert.Same(onLow, EventSystem.RaycastGraphic(Middle + new Vector2(300, 0)));
    }

    [Fact]
    public void Scroll_view_clips_hits_to_its_viewport()
    {
        var view = InterfaceBuilder.CreateScrollView(stage.Canvas, "list", new Vector2(200, 100), 400);
        // The width of 0 is an addition to the anchor span. With the anchors below, the row is as
        // wide as the content and hangs 300 down from its top edge.
        var row = InterfaceBuilder.CreateImage(view.content!, "row", new Vector2(0, 300), Color.White);
        row.rectTransform.anchorMin = new Vector2(0, 1);
        row.rectTransform.anchorMax = Vector2.One;
        row.rectTransform.pivot = new Vector2(0.5f, 1);
        stage.Step();
        Assert.Same(row, EventSystem.RaycastGraphic(Middle));
        // The row reaches 200 units below the viewport; down there the pointer is not over it.
        Assert.Null(EventSystem.RaycastGraphic(Middle - new Vector2(0, 120)));
    }

    [Fact]
    public void Pointer_over_interface_means_over_a_raycast_target()
    {
        InterfaceBuilder.CreateImage(stage.Canvas, "button", new Vector2(100, 100), Color.White);
        var decoration = InterfaceBuilder.CreateImage(stage.Canvas, "decoration", new Vector2(100, 100), Color.White);
        decoration.raycastTarget = false;
        decoration.rectTransform.anchoredPosition = new Vector2(300, 0);

        stage.MoveTo(Middle);
        Assert.True(EventSystem.IsPointerOverInterface());
        // Holding a button other than the primary one must not change the answer.
        stage.Input.Press(1);
        stage.Step();
        Assert.True(EventSystem.IsPointerOverInterface());
        stage.Input.Release(1);

        stage.MoveTo(Middle + new Vector2(300, 0));
        Assert.False(EventSystem.IsPointerOverInterface());
        stage.MoveTo(new Vector2(10, 10));
        Assert.False(EventSystem.IsPointerOverInterface());
        // The overload with a point ignores the pointer, which is resting at (10, 10) at this
        // moment.
        Assert.True(EventSystem.IsPointerOverInterface(Middle));
        Assert.False(EventSystem.IsPointerOverInterface(Middle + new Vector2(300, 0)));

        // The mouse is still away from the button, so the positive answer comes from the touch.
        stage.Input.TouchDown(3, Middle);
        stage.Step();
        Assert.True(EventSystem.IsPointerOverInterface());
        stage.Input.TouchMove(3, new Vector2(20, 20));
        // Now the mouse is over the button and the touch is not. The answer is negative, so an
        // active touch takes precedence over the mouse position.
        stage.Input.MoveMouse(Middle);
        stage.Step();
        Assert.False(EventSystem.IsPointerOverInterface());
    }
}
