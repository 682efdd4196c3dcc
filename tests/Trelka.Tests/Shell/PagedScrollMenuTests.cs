/*
 * Drives a three-page horizontal scroll menu with simulated mouse drags and checks which page it
 * settles on and which dot lights up. The constructor builds the scene by hand and steps the host
 * once, so the menu has sized its content before a test reads it. Drag moves the pointer through
 * real frames, X reads the content's offset and Lit turns the dots' colours into a string. The
 * closing theory calls the static page choice directly, without a drag.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Shell;

namespace Trelka.Tests.Shell;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because scene
/// objects live in state shared by the whole process.
/// </summary>
[Collection("System")]
public sealed class PagedScrollMenuTests
{
    private readonly HeadlessHost host = new(1280, 720, 1f / 60f);
    private readonly FitContentScrollView menu;
    private readonly PageSignsForScrollMenu dots;

    public PagedScrollMenuTests()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(1280f, 720f);
            // The reference size equals the host's window, so the scale is 1 and a drag in pixels
            // moves the content by as many units.
            s.matchWidthOrHeight = 1f;
        });
        var view = new SceneObject("Menu");
        view.transform.SetParent(canvas.transform, false);
        view.AddComponent<RectTransform>().Stretch();
        view.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.01f));
        var content = new SceneObject("Content");
        content.transform.SetParent(view.transform, false);
        var contentRect = content.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = new Vector2(1f, 1f);
        });
        for (int i = 0; i < 3; i++)
        {
            var page = new SceneObject("Page" + i);
            page.transform.SetParent(content.transform, false);
            page.AddComponent<RectTransform>();
        }
        view.AddComponent<ScrollRect>(s =>
        {
            s.content = contentRect;
            s.vertical = false;
            // Content may be pulled past either end, so holding it to the first and last page is
            // left to the menu's own snapping.
            s.movementType = ScrollMovement.Unrestricted;
        });
        var dot = SceneObject.CreateTemplate("dot");
        dot.AddComponent<RectTransform>();
        dot.AddComponent<Image>();
        var row = new SceneObject("Dots");
        row.transform.SetParent(canvas.transform, false);
        row.AddComponent<RectTransform>();
        menu = content.AddComponent<FitContentScrollView>();
        dots = row.AddComponent<PageSignsForScrollMenu>(d =>
        {
            d.contentScrollView = menu;
            d.markerOn = dot;
        });
        // The menu and its dots refer to each other; this second link can be set only once both
        // exist, and is in place before the first frame.
        menu.pagMark = dots;
        host.Step();
    }

    private float X => menu.rect!.anchoredPosition.X;

    /// <summary>
    /// Moves dx pixels in five equal steps of one frame each, then releases and steps once more. A
    /// drag of -200 passes through -40, -80, -120, -160 and -200.
    /// </summary>
    private void Drag(float dx)
    {
        var from = new Vector2(700f, 200f);
        host.Input.MoveMouse(from);
        host.Step();
        host.Input.Press(0);
        host.Step();
        for (int i = 1; i <= 5; i++)
        {
            host.Input.MoveMouse(from + new Vector2(dx * i / 5f, 0f));
            host.Step();
        }
        host.Input.Release(0);
        host.Step();
    }

    private string Lit => string.Concat(dots.images.Select(i => i.color.r > 0.5f ? 'o' : '.'));

    [Fact]
    public void A_release_snaps_to_the_next_the_same_or_the_previous_page()
    {
        // Stretched content is as wide as its parent plus sizeDelta, so 1280 + 2560 gives 3840,
        // the width of three pages.
        Assert.Equal(2f * 1280f, menu.rect!.sizeDelta.X);
        Assert.Equal("o..", Lit);

        Drag(-100f);  // under a tenth of a page: springs back
        host.Step(120);
        Assert.Equal(0f, X, 1);
        Assert.Equal("o..", Lit);

        // 200 of 1280 pixels is about 0.16 of a page, enough to turn it. Targets count downwards
        // because the content moves left: page two is -1 and rests at -1280.
        Drag(-200f);
        Assert.Equal(-1, menu.pageTarget);
        Assert.Equal(".o.", Lit);
        host.Step(120);
        Assert.Equal(-1280f, X, 1);

        Drag(-300f);
        host.Step(120);
        Assert.Equal(-2560f, X, 1);
        Assert.Equal("..o", Lit);

        // Past the last page it stays on the last page; back past the first it stays on the first.
        Drag(-400f);
        host.Step(120);
        Assert.Equal(-2560f, X, 1);
        // Two drags bring the last page back to the first; the third pushes past the first.
        for (int i = 0; i < 3; i++)
        {
            Drag(400f);
            host.Step(120);
        }
        Assert.Equal(0f, X, 1);
        Assert.Equal("o..", Lit);
    }

    [Fact]
    public void The_content_eases_towards_its_page_and_jumps_at_five_frames_a_second()
    {
        Drag(-200f);
        float start = X, goal = -1280f;
        host.Step();
        // About 8 % of the rest at 60 frames a second.
        Assert.Equal((goal - start) / 12f, X - start, 1);

        // The easing covers five times the frame time of the remaining way: 5/60 is the twelfth
        // checked above, and 5 x 0.2 is the whole of it, so one slow frame lands on the page.
        Drag(400f);
        host.FrameTime = 0.2f;
        host.Step();
        Assert.Equal(0f, X, 1);
    }

    /// <summary>
    /// The arguments are the distance moved as a share of a page, the page at the start, the last
    /// page and the expected target. Moving -0.2 from page -2 would give -3, but the last page
    /// holds it at -2.
    /// </summary>
    [Theory]
    [InlineData(-0.05f, 0, -2, 0)]
    [InlineData(-0.2f, 0, -2, -1)]
    [InlineData(-0.2f, -2, -2, -2)]
    [InlineData(0.2f, -1, -2, 0)]
    [InlineData(0.2f, 0, -2, 0)]
    [InlineData(0.05f, -1, -2, -1)]
    public void Where_a_release_goes(float moved, int start, int last, int expected) =>
        Assert.Equal(expected, FitContentScrollView.TargetAfterRelease(moved, start, last));
}
