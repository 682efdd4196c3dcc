/*
 * Checks how anchors, pivots, canvas scale and layout components turn into screen rectangles.
 * Plain RectTransform tests change a property or the window size and read screenRect straight
 * away, because the rectangle is worked out from current values when asked. Tests with layout
 * groups or fitters call Step first, since those components write their results to the children
 * during a frame. Screen rectangles are in pixels with Y pointing up, while sizes and offsets are
 * in canvas units, so expected values are multiplied by the scale factor.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>
    /// Compares position and size separately within the tolerance, because scaled values carry
    /// rounding error. A NaN also fails, as no comparison with it is true.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    [InlineData(640, 1440, 0.5f, 1f)]
    public void Scaler_blends_width_and_height_ratios_on_a_log_scale(int width, int height, float match, float expected)
    {
        var stage = new InterfaceStage(width, height, match);
        Assert.Equal(expected, stage.Canvas.scaleFactor, 4);
        var canvasRect = stage.Canvas.rectTransform;
        AssertRect(new Rect(0, 0, width, height), canvasRect.screenRect);
        // The canvas's own rectangle is in canvas units, so it is the window width divided by the
        // factor.
        Assert.Equal(width / expected, canvasRect.rect.width, 3);
    }

    [Fact]
    public void Constant_pixel_size_canvas_uses_its_factor_whatever_the_window()
    {
        // Uses a bare host because the stage always creates its canvas with a reference size, and
        // this case needs one without.
        var host = new HeadlessHost(1920, 1080);
        var canvas = InterfaceBuilder.CreateCanvas();
        canvas.GetComponent<CanvasScaler>()!.scaleFactor = 2f;
        Assert.Equal(2f, canvas.scaleFactor);
        var panel = InterfaceBuilder.CreateElement(canvas, "panel", new Vector2(100, 50));
        AssertRect(new Rect(960 - 100, 540 - 50, 200, 100), panel.screenRect);
        // Only the width changes: the centre moves from x = 960 to 400, while the size stays at
        // 200x100 pixels.
        host.Runtime.ScreenWidth = 800;
        AssertRect(new Rect(400 - 100, 540 - 50, 200, 100), panel.screenRect);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Corner_anchored_panel_keeps_its_margin_in_canvas_units(int width, int height, float factor)
    {
        var stage = new InterfaceStage(width, height);
        var panel = InterfaceBuilder.CreateElement(stage.Canvas, "panel", new Vector2(200, 100));
        panel.anchorMin = panel.anchorMax = Vector2.One;
        panel.pivot = Vector2.One;
        panel.anchoredPosition = new Vector2(-10, -10);
        // Anchor and pivot are both the top right corner, so the left edge is margin plus width
        // (10 + 200) from the window's right. At 1920 that is 1920 - 210 * 1.5 = 1605.
        AssertRect(new Rect(width - 210 * factor, height - 110 * factor, 200 * factor, 100 * factor), panel.screenRect);
        // The local rectangle is measured from the pivot in canvas units, so it is negative and
        // the same at both window sizes.
        Assert.Equal(new Rect(-200, -100, 200, 100), panel.rect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Stretched_element_follows_the_window_with_its_offsets(int width, int height)
    {
        var stage = new InterfaceStage(width, height);
        float f = stage.Canvas.scaleFactor;
        var bar = InterfaceBuilder.CreateElement(stage.Canvas, "bar", Vector2.Zero);
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = Vector2.One;
        // The offsets are distances from the anchored corners, and the maximum one is negative to
        // move inwards. The width loses 10 + 30 and the height 20 + 40; at scale 1.5 this gives
        // (15, 30, 1860, 990).
        bar.offsetMin = new Vector2(10, 20);
        bar.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), bar.offsetMin);
        Assert.Equal(new Vector2(-30, -40), bar.offsetMax);
        AssertRect(new Rect(10 * f, 20 * f, width - 40 * f, height - 60 * f), bar.screenRect, 1e-2f);
    }

    [Fact]
    public void Window_resize_is_seen_by_the_next_query()
    {
        var stage = new InterfaceStage();
        var bottomBar = InterfaceBuilder.CreateElement(stage.Canvas, "bar", new Vector2(0, 50));
        bottomBar.anchorMin = Vector2.Zero;
        bottomBar.anchorMax = new Vector2(1, 0);
        bottomBar.pivot = new Vector2(0.5f, 0);
        AssertRect(new Rect(0, 0, 1280, 50), bottomBar.screenRect);
        stage.Host.Runtime.ScreenWidth = 2560;
        stage.Host.Runtime.ScreenHeight = 1440;
        // Doubling both dimensions gives a scale of 2, so the 50-unit bar is 100 pixels high. No
        // frame is stepped in between.
        AssertRect(new Rect(0, 0, 2560, 100), bottomBar.screenRect);
    }

    [Fact]
    public void Parent_scale_and_reparenting_change_the_child_rectangle()
    {
        var stage = new InterfaceStage();
        var a = InterfaceBuilder.CreateElement(stage.Canvas, "a", new Vector2(200, 200));
        var b = InterfaceBuilder.CreateElement(stage.Canvas, "b", new Vector2(400, 400));
        b.anchoredPosition = new Vector2(300, 0);
        var child = InterfaceBuilder.CreateElement(a, "child", new Vector2(50, 50));
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.pivot = Vector2.Zero;
        // Parent a covers 540 to 740 by 260 to 460, and the child sits in its lower left corner.
        AssertRect(new Rect(540, 260, 50, 50), child.screenRect);

        a.localScale = new Vector2(2, 2);
        // The parent grows around its central pivot, moving its corner to (440, 160), and the
        // child doubles along with it.
        AssertRect(new Rect(440, 160, 100, 100), child.screenRect);

        child.transform.SetParent(b.transform, false);
        // Passing false keeps the child's local values, so it takes the same corner of b, whose
        // centre is (940, 360). It also loses the doubling, since b is not scaled.
        AssertRect(new Rect(740, 160, 50, 50), child.screenRect);
    }

    [Fact]
    public void Inset_from_an_edge_and_size_with_current_anchors()
    {
        var stage = new InterfaceStage();
        var side = InterfaceBuilder.CreateElement(stage.Canvas, "side", Vector2.Zero);
        side.anchorMin = Vector2.Zero;
        side.anchorMax = Vector2.One;
        // Only the horizontal axis is set, so the height still follows the stretched anchors. The
        // anchors stay as they were.
        side.SetInsetAndSizeFromParentEdge(RectEdge.Right, 20, 300);
        var r = side.screenRect;
        Assert.Equal(1280 - 20 - 300, r.xMin, 3);
        Assert.Equal(300, r.width, 3);
        Assert.Equal(720, r.height, 3);

        side.SetSizeWithCurrentAnchors(RectAxis.Vertical, 100);
        Assert.Equal(100, side.screenRect.height, 3);
        // sizeDelta is the size minus the anchor span, so a height of 100 across a span of 720 is
        // stored as -620.
        Assert.Equal(100 - 720, side.sizeDelta.Y, 3);
    }

    [Fact]
    public void Screen_to_local_and_position_round_trip()
    {
        var stage = new InterfaceStage(1920, 1080);
        var panel = InterfaceBuilder.CreateElement(stage.Canvas, "panel", new Vector2(100, 100));
        // At scale 1.5 the pixel offsets of 30 and -15 from the panel's centre become 20 and -10
        // in local units.
        var local = panel.ScreenToLocal(new Vector2(960 + 30, 540 - 15));
        Assert.Equal(20f, local.X, 3);
        Assert.Equal(-10f, local.Y, 3);
        panel.position = new Vector2(100, 200);
        // Position places the pivot in screen pixels, and the default pivot is the middle of the
        // panel.
        Assert.Equal(new Vector2(100, 200), panel.screenRect.center);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing()
    {
        var stage = new InterfaceStage();
        var column = InterfaceBuilder.CreateElement(stage.Canvas, "column", new Vector2(200, 400));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = new RectOffset(10, 10, 5, 5);
            g.spacing = 4;
            g.childControlWidth = true;
            g.childForceExpandWidth = true;
        });
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
            items.Add(InterfaceBuilder.CreateElement(column, $"item{i}", new Vector2(50, 30)));
        stage.Step();
        var top = column.screenRect.yMax;
        for (int i = 0; i < 3; i++)
        {
            var r = items[i].screenRect;
            Assert.Equal(column.screenRect.xMin + 10, r.xMin, 3);
            // The group overrides the item's own width of 50: 200 minus the padding of 10 on both
            // sides leaves 180.
            Assert.Equal(180, r.width, 3);
            // Items are placed from the top down, each 30 + 4 = 34 below the one before, starting
            // after the top padding of 5.
            Assert.Equal(top - 5 - i * 34, r.yMax, 3);
            Assert.Equal(30, r.height, 3);
        }
        // The preferred height comes to 108, from the children, spacing and padding, not from the
        // column's actual height of 400.
        Assert.Equal(5 + 30 * 3 + 4 * 2 + 5, group.preferredHeight, 3);
    }

    [Fact]
    public void Horizontal_group_centres_and_fitter_grows_content()
    {
        var stage = new InterfaceStage();
        var row = InterfaceBuilder.CreateElement(stage.Canvas, "row", new Vector2(100, 40));
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = 10;
            g.childAlignment = TextAnchor.MiddleCenter;
        });
        row.gameObject.AddComponent<ContentSizeFitter>(f => f.horizontalFit = FitMode.PreferredSize);
        var a = InterfaceBuilder.CreateElement(row, "a", new Vector2(60, 20));
        var b = InterfaceBuilder.CreateElement(row, "b", new Vector2(80, 30));
        stage.Step();
        // The fitter replaces the row's width of 100 with what its children need: 60 + 10 + 80.
        // With no space left over, the first child starts at the row's left edge even though the
        // alignment is centred.
        Assert.Equal(150, row.screenRect.width, 3);
        Assert.Equal(row.screenRect.xMin, a.screenRect.xMin, 3);
        Assert.Equal(a.screenRect.xMax + 10, b.screenRect.xMin, 3);
        Assert.Equal(row.screenRect.center.Y, a.screenRect.center.Y, 3);
    }

    [Fact]
    public void Aspect_fitter_fits_inside_the_parent()
    {
        var stage = new InterfaceStage();
        var frame = InterfaceBuilder.CreateElement(stage.Canvas, "frame", new Vector2(400, 200));
        var picture = InterfaceBuilder.CreateElement(frame, "picture", new Vector2(10, 10));
        picture.gameObject.AddComponent<AspectRatioFitter>(f =>
        {
            f.aspectMode = AspectMode.FitInParent;
            f.aspectRatio = 1f;
        });
        stage.Step();
        // The largest square inside 400x200 has sides of 200, so the picture's initial 10x10 size
        // is replaced and it is centred in the frame.
        AssertRect(new Rect(640 - 100, 360 - 100, 200, 200), picture.screenRect);
    }
}
