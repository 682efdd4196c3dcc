/*
 * Builds small interfaces on an InterfaceStage and inspects what CanvasDrawing.BuildDrawList turns
 * them into: commands, vertices, clips and text runs. A command names a run of vertices in the
 * list's shared vertex array; Vertices cuts that run out and TriangleArea measures it, so coverage
 * can be tested without knowing how a shape was split into triangles. BuildDrawList and
 * EventSystem are static and take no stage, and the shared xUnit collection keeps these classes
 * from running in parallel. Expected positions assume 1280x720 at scale 1, where a default-placed
 * element is centred on (640, 360).
 */
using System.Numerics;

namespace Trelka.Engine.Tests.UI;

[Collection("Engine")]
public sealed class DrawListTests
{
    /// <summary>
    /// Copies the command's range, from First up to but not including First + Count, out of the
    /// vertex array that the commands share. The command has to fit the list passed with it, since
    /// its range is an index into that array.
    /// </summary>
    private static List<InterfaceVertex> Vertices(InterfaceDrawList list, InterfaceDrawCommand c)
    {
        var result = new List<InterfaceVertex>();
        for (int i = c.First; i < c.First + c.Count; i++)
            result.Add(list.Vertices[i]);
        return result;
    }

    /// <summary>
    /// Adds up signed areas, taking three consecutive vertices as one triangle. Counter-clockwise
    /// triangles count as positive with Y up: (0,0), (1,0), (0,1) gives 0.5, and the reverse order
    /// gives -0.5. Triangles of mixed winding therefore cancel out, so a correct total also
    /// confirms the winding. The count must be a multiple of three, or the indexing runs past the
    /// end.
    /// </summary>
    private static float TriangleArea(List<InterfaceVertex> v)
    {
        float area = 0f;
        for (int i = 0; i < v.Count; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    private static Texture2D Checker(int w, int h) => new(w, h);

    [Fact]
    public void Graphics_draw_in_sibling_order_with_group_alpha_multiplied()
    {
        var stage = new InterfaceStage();
        InterfaceBuilder.CreateImage(stage.Canvas, "back", new Vector2(200, 200), Color.Red);
        var faded = InterfaceBuilder.CreateElement(stage.Canvas, "faded", new Vector2(200, 200));
        faded.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        InterfaceBuilder.CreateImage(faded, "front", new Vector2(100, 100), new Color(0, 0, 1, 0.5f));
        var list = CanvasDrawing.BuildDrawList();

        // Neither image has a texture or a clip, so both quads share one command: 2 quads of 6
        // vertices make the 12 below. Colour is stored per vertex and does not split a command.
        Assert.Equal(1, list.Commands.Length);
        var v = Vertices(list, list.Commands[0]);
        Assert.Equal(12, v.Count);
        Assert.All(v.Take(6), x => Assert.Equal(new Color32(255, 0, 0, 255), x.Color));
        // The image's alpha 0.5 times the group's 0.5 is 0.25, and 0.25 * 255 = 63.75 rounds to
        // 64.
        Assert.All(v.Skip(6), x => Assert.Equal(new Color32(0, 0, 255, 64), x.Color));
        Assert.Equal(200f * 200f, TriangleArea(v.Take(6).ToList()), 1);
        Assert.Equal((1280, 720), (list.ScreenWidth, list.ScreenHeight));
    }

    [Fact]
    public void A_canvas_behind_the_stage_draws_first_whatever_its_order_is_hit_last_and_never_shares_a_command()
    {
        var stage = new InterfaceStage();
        stage.Canvas.sortingOrder = -5;
        var front = InterfaceBuilder.CreateImage(stage.Canvas, "front", new Vector2(200, 200), Color.Red);
        var behind = InterfaceBuilder.CreateCanvas("Behind", new Vector2(1280f, 720f), 0.5f);
        behind.behindStage = true;
        // The sorting orders (50 against -5) would put this canvas in front, so the results below
        // can only come from behindStage taking precedence over them.
        behind.sortingOrder = 50;
        var picture = InterfaceBuilder.CreateImage(behind, "picture", new Vector2(400, 400), Color.Red);
        var list = CanvasDrawing.BuildDrawList();

        // Same colour, no texture: without the boundary both quads would merge into one command.
        Assert.Equal(2, list.Commands.Length);
        Assert.Equal(1, list.BehindStageCommands);
        // The first command has the area of the 400-unit picture, which shows that the
        // behind-stage canvas was drawn first.
        Assert.Equal(400f * 400f, TriangleArea(Vertices(list, list.Commands[0])), 1);
        Assert.Same(front, EventSystem.RaycastGraphic(new Vector2(640, 360)));
        // 150 to the right is outside the front image (half width 100) but inside the picture
        // (half width 200), so the hit falls through to the canvas behind.
        Assert.Same(picture, EventSystem.RaycastGraphic(new Vector2(640 + 150, 360)));

        behind.enabled = false;
        list = CanvasDrawing.BuildDrawList();
        // Disabling the canvas removes its command and also brings the behind-stage count back to
        // zero.
        Assert.Equal((1, 0), (list.Commands.Length, list.BehindStageCommands));
    }

    [Fact]
    public void Textures_split_commands_and_carry_their_uvs()
    {
        var stage = new InterfaceStage();
        var texture = Checker(64, 32);
        // The sprite covers x 16 to 48 of a texture 64 wide, which gives the U range 16/64 = 0.25
        // to 48/64 = 0.75 expected below.
        var sprite = Sprite.Create(texture, new Rect(16, 0, 32, 32), new Vector2(0.5f, 0.5f));
        InterfaceBuilder.CreateImage(stage.Canvas, "plain", new Vector2(50, 50), Color.White);
        var icon = InterfaceBuilder.CreateImage(stage.Canvas, "icon", new Vector2(50, 50), Color.White);
        icon.sprite = sprite;
        var other = Checker(64, 32);
        var preview = InterfaceBuilder.CreateElement(stage.Canvas, "preview", new Vector2(80, 60)).gameObject.AddComponent<RawImage>(r =>
        {
            r.texture = other;
            r.uvRect = new Rect(0, 0.5f, 1, 0.5f);
        });
        var list = CanvasDrawing.BuildDrawList();

        // The three graphics are drawn with no texture, the sprite's texture and the second
        // texture. A change of texture ends a command, even though the two textures have equal
        // sizes.
        Assert.Equal(3, list.Commands.Length);
        Assert.Null(list.Commands[0].Texture);
        Assert.Same(texture, list.Commands[1].Texture);
        Assert.Same(other, list.Commands[2].Texture);
        var iconUvs = Vertices(list, list.Commands[1]).Select(x => x.Uv).ToList();
        Assert.Equal(0.25f, iconUvs.Min(u => u.X), 4);
        Assert.Equal(0.75f, iconUvs.Max(u => u.X), 4);
        var previewUvs = Vertices(list, list.Commands[2]).Select(x => x.Uv).ToList();
        Assert.Equal(0.5f, previewUvs.Min(u => u.Y), 4);
        Assert.Equal(1f, previewUvs.Max(u => u.Y), 4);
        // The preferred size is the texture size times the uvRect size: 64 * 1 by 32 * 0.5.
        Assert.Equal(new Vector2(64, 16), new Vector2(preview.preferredWidth, preview.preferredHeight));
    }

    [Theory]
    [InlineData(0, 0.25f, 540f, 590f)]
    [InlineData(1, 0.25f, 690f, 740f)]
    [InlineData(0, 0f, 0f, 0f)]
    public void Horizontal_fill_draws_that_share_of_the_rectangle(int origin, float amount, float xMin, float xMax)
    {
        var stage = new InterfaceStage();
        var bar = InterfaceBuilder.CreateImage(stage.Canvas, "progress", new Vector2(200, 20), Color.White);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        var list = CanvasDrawing.BuildDrawList();
        // An empty fill produces no vertices at all, so the test returns before it indexes a
        // command.
        if (amount == 0f)
        {
            Assert.Equal(0, list.Vertices.Length);
            return;
        }
        var v = Vertices(list, list.Commands[0]);
        Assert.Equal(xMin, v.Min(x => x.Position.X), 3);
        Assert.Equal(xMax, v.Max(x => x.Position.X), 3);
    }

    [Theory]
    [InlineData(0.25f, 2, true)]
    [InlineData(0.25f, 3, true)]
    [InlineData(0.125f, 1, true)]
    [InlineData(0.5f, 0, true)]
    public void Radial_fill_to_a_corner_or_edge_covers_that_share_of_the_area(float amount, int origin, bool clockwise)
    {
        var stage = new InterfaceStage();
        MakeDial(stage, amount, origin, clockwise);
        // The list comes from one build and the command from a second. The command's range fits
        // because nothing changes between the two calls.
        var v = Vertices(CanvasDrawing.BuildDrawList(), CanvasDrawing.BuildDrawList().Commands[0]);
        Assert.Equal(100f * 100f * amount, TriangleArea(v), 0);
        // The area alone cannot tell which quarter was filled. Going clockwise, origin 2 starts at
        // the top and fills the upper right, while origin 3 starts at the left and fills the upper
        // left. The 1e-3 slack absorbs rounding on the centre lines.
        if (amount == 0.25f)
            Assert.All(v, x => Assert.True(x.Position.Y >= 360f - 1e-3f && (origin == 2 ? x.Position.X >= 640f - 1e-3f : x.Position.X <= 640f + 1e-3f),
                $"{x} lies in the top quarter next to the origin"));
    }

    [Fact]
    public void Radial_fill_sweeps_by_angle_from_its_origin()
    {
        var stage = new InterfaceStage();
        MakeDial(stage, 0.6f, 0, false);
        var v = Vertices(CanvasDrawing.BuildDrawList(), CanvasDrawing.BuildDrawList().Commands[0]);
        // The second vertex is the first point on the rim and the last vertex is where the sweep
        // ends. Subtracting the dial's centre turns them into directions whose angles can be
        // compared.
        var first = v[1].Position - new Vector2(640, 360);
        var last = v[^1].Position - new Vector2(640, 360);
        Assert.Equal(-90f, MathF.Atan2(first.Y, first.X) * Mathx.Rad2Deg, 2);
        // Origin 0 points straight down (-90 degrees), and 0.6 of a turn anticlockwise adds 216,
        // which ends at 126. That stays within the -180 to 180 range of Atan2, so no wrap-around
        // is needed; an amount above 0.75 would need it.
        Assert.Equal(-90f + 0.6f * 360f, MathF.Atan2(last.Y, last.X) * Mathx.Rad2Deg, 2);
        Assert.True(TriangleArea(v) > 0f, "triangles wind counter-clockwise");
    }

    /// <summary>
    /// Puts a 100x100 radial image in the middle of the canvas, so its centre is (640, 360) and its
    /// edges are 50 away. Callers build the draw list afterwards, once all the fill settings are in
    /// place.
    /// </summary>
    private static Image MakeDial(InterfaceStage stage, float amount, int origin, bool clockwise)
    {
        var dial = InterfaceBuilder.CreateImage(stage.Canvas, "dial", new Vector2(100, 100), Color.White);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = origin;
        dial.fillClockwise = clockwise;
        dial.fillAmount = amount;
        return dial;
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        // At 1920x1080 the canvas scale is 1.5, which separates canvas units from pixels: the
        // border of 10 has to come out as 15 pixels.
        var stage = new InterfaceStage(1920, 1080);
        var texture = Checker(30, 30);
        var panel = InterfaceBuilder.CreateImage(stage.Canvas, "panel", new Vector2(200, 100), Color.White);
        panel.sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f));
        panel.type = ImageType.Sliced;
        panel.border = new Vector4(10, 10, 10, 10);
        var list = CanvasDrawing.BuildDrawList();
        var v = Vertices(list, list.Commands[0]);
        // The borders cut the panel into 3 by 3 patches of two triangles each. The first six
        // vertices are the bottom-left corner patch.
        Assert.Equal(9 * 6, v.Count);
        var r = panel.rectTransform.screenRect;
        var corner = v.Take(6).ToList();
        Assert.Equal(r.xMin + 15f, corner.Max(x => x.Position.X), 3);
        Assert.Equal(r.yMin + 15f, corner.Max(x => x.Position.Y), 3);
        // The texture coordinates ignore the canvas scale: the border takes 10 of the sprite's 30
        // texels, however large the corner is on screen.
        Assert.Equal(1f / 3f, corner.Max(x => x.Uv.X), 4);
        // The signed total equals the whole panel, so the patches neither leave gaps nor overlap.
        Assert.Equal(r.width * r.height, TriangleArea(v), 0);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite()
    {
        var stage = new InterfaceStage();
        var photo = InterfaceBuilder.CreateImage(stage.Canvas, "photo", new Vector2(200, 100), Color.White);
        photo.sprite = Sprite.Create(Checker(50, 50), new Rect(0, 0, 50, 50), new Vector2(0.5f, 0.5f));
        photo.preserveAspect = true;
        var v = Vertices(CanvasDrawing.BuildDrawList(), CanvasDrawing.BuildDrawList().Commands[0]);
        // A square sprite in a 200x100 box is limited by the height to 100x100. Centred on 640 it
        // spans 590 to 690, not the full 540 to 740.
        Assert.Equal(590f, v.Min(x => x.Position.X), 3);
        Assert.Equal(690f, v.Max(x => x.Position.X), 3);
    }

    [Fact]
    public void Scroll_content_is_clipped_to_the_viewport()
    {
        var stage = new InterfaceStage();
        var view = InterfaceBuilder.CreateScrollView(stage.Canvas, "list", new Vector2(200, 100), 300);
        InterfaceBuilder.CreateImage(view.content!, "row", new Vector2(100, 300), Color.White);
        var list = CanvasDrawing.BuildDrawList();
        // The first command is drawn by the scroll view outside its viewport and has no clip. The
        // row lies inside the viewport and carries a clip, so the two cannot share a command. The
        // row is 300 tall in a view of 100, yet its clip is exactly the viewport's screen
        // rectangle.
        Assert.Equal(2, list.Commands.Length);
        Assert.False(list.Commands[0].HasClip);
        Assert.True(list.Commands[1].HasClip);
        Assert.Equal(view.viewport!.screenRect, list.Commands[1].Clip);
    }

    [Fact]
    public void Hidden_branches_draw_nothing()
    {
        var stage = new InterfaceStage();
        var panel = InterfaceBuilder.CreateImage(stage.Canvas, "panel", new Vector2(100, 100), Color.White);
        // Zero alpha has to drop the branch from the list, not add transparent quads. Each cause
        // of hiding below is undone before the next one is tried, so an empty list has one
        // explanation at a time.
        var group = panel.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        Assert.Equal(0, CanvasDrawing.BuildDrawList().Commands.Length);
        group.alpha = 1f;
        panel.gameObject.SetActive(false);
        Assert.Equal(0, CanvasDrawing.BuildDrawList().Commands.Length);
        panel.gameObject.SetActive(true);
        var nested = panel.gameObject.AddComponent<Canvas>();
        Assert.Equal(1, CanvasDrawing.BuildDrawList().Commands.Length);
        nested.enabled = false;
        Assert.Equal(0, CanvasDrawing.BuildDrawList().Commands.Length);
        nested.enabled = true;
        // The nested canvas is enabled again here, so this shows that disabling the outer canvas
        // also hides a canvas inside it.
        stage.Canvas.enabled = false;
        Assert.Equal(0, CanvasDrawing.BuildDrawList().Commands.Length);
    }

    [Fact]
    public void Building_the_frame_allocates_nothing_once_warm()
    {
        var stage = new InterfaceStage();
        var button = InterfaceBuilder.CreateButton(stage.Canvas, "Undo", "Undo <b>last</b>", new Vector2(140, 40));
        button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 100);
        InterfaceBuilder.CreateSlider(stage.Canvas, "Size", new Vector2(200, 20));
        var view = InterfaceBuilder.CreateScrollView(stage.Canvas, "list", new Vector2(200, 100), 300);
        view.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -150);
        view.content!.gameObject.AddComponent<VerticalLayoutGroup>(g => g.childControlWidth = true);
        for (int i = 0; i < 5; i++)
            InterfaceBuilder.CreateText(view.content, $"row {i}", $"Row {i}", new Vector2(100, 30));
        var dial = InterfaceBuilder.CreateImage(stage.Canvas, "dial", new Vector2(40, 40), Color.White);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0.3f;
        // The button is never released, so the measured frames run with a press in progress.
        stage.Press(new Vector2(640, 360));
        stage.Step(3);

        // The delegate is fetched once and called directly, which leaves the rest of the host's
        // frame out of the measurement.
        var step = stage.Host.Runtime.InterfaceStep!;
        // Warm-up rounds make the same three calls as the measured loop, so that first-use costs
        // such as growing buffers are paid before counting starts. A call added to one loop
        // belongs in the other too.
        for (int i = 0; i < 5; i++)
        {
            step();
            CanvasDrawing.BuildDrawList();
            EventSystem.IsPointerOverInterface();
        }
        // The counter covers the current thread only and never goes down when memory is collected,
        // so one allocation anywhere in the 20 rounds makes the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            step();
            CanvasDrawing.BuildDrawList();
            EventSystem.IsPointerOverInterface();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
