/*
 * Checks the real renderer by drawing small scenes and reading the pixels back. A typical test
 * places a camera, a light and a few solids in strong plain colours, takes a frame inside
 * window.Run and asserts on the picture afterwards. The colour tests and counters in Picture turn
 * pixels into hues, columns and heights, so the checks tolerate shading but not a wrong side,
 * order or shape. Coordinates are measured from the bottom-left corner throughout. Two tests
 * render to a texture instead of the window, and one compares the read-back with raylib's own
 * grab.
 */
using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

[Collection("Engine")]
public sealed class RendererTests(WindowFixture window)
{
    /// <summary>
    /// The light travels away from the camera, along +z and slightly downwards, so the faces turned
    /// to the viewer are lit and keep enough colour for the hue tests.
    /// </summary>
    private static readonly Vector3 FromBehindCamera = Vector3.Normalize(new Vector3(0.1f, -0.3f, 1f));

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Lit_sphere_is_brighter_on_the_key_lights_side(float side)
    {
        var (lit, shaded) = window.Run(host =>
        {
            TestStage.FrontCamera();
            // This is the direction the light travels, so a negative x lights the right-hand side.
            // For side = 1 the samples lie at 0.62 of the width for the lit side and 0.38 for the
            // far side.
            TestStage.KeyLight(new Vector3(-side, 0f, 0.3f));
            TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero, 1.5f);
            var image = TestStage.Frame(host);
            return (image.AtFraction(0.5f + 0.12f * side, 0.5f), image.AtFraction(0.5f - 0.12f * side, 0.5f));
        });
        Assert.True(lit.Brightness() > shaded.Brightness() + 60, $"lit side {lit}, far side {shaded}");
    }

    [SkippableFact]
    public void Positive_x_is_drawn_on_the_right()
    {
        var (red, blue) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            TestStage.Solid("Plus x", Shapes.Box(Vector3.One), new Color(1f, 0.1f, 0.1f), new Vector3(1f, 0f, 0f), 0.6f);
            TestStage.Solid("Minus x", Shapes.Box(Vector3.One), new Color(0.1f, 0.1f, 1f), new Vector3(-1f, 0f, 0f), 0.6f);
            var image = TestStage.Frame(host);
            return (image.MeanColumn(Picture.IsRed), image.MeanColumn(Picture.IsBlue));
        });
        Assert.True(red > WindowFixture.Width / 2f, $"the +x box is at column {red}");
        // MeanColumn returns -1 when no pixel matches, which would pass as left of the middle; the
        // lower bound rules that out. The red check needs no such guard, since -1 already fails
        // it.
        Assert.True(blue >= 0 && blue < WindowFixture.Width / 2f, $"the -x box is at column {blue}");
    }

    [SkippableFact]
    public void Positive_y_is_drawn_at_the_top()
    {
        var image = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            TestStage.Solid("Up", Shapes.Box(Vector3.One), new Color(1f, 0.1f, 0.1f), new Vector3(0f, 0.9f, 0f), 0.5f);
            return TestStage.Frame(host);
        });
        // Row 0 is the bottom, so the top quarter begins at three quarters of the height. For 720
        // rows this sums 540 to 719, and the next line sums 0 to 359.
        int top = Enumerable.Range(image.Height * 3 / 4, image.Height / 4).Sum(y => image.CountInRow(y, Picture.IsRed));
        int bottom = Enumerable.Range(0, image.Height / 2).Sum(y => image.CountInRow(y, Picture.IsRed));
        Assert.True(top > 100 && bottom == 0, $"red pixels: {top} in the top quarter, {bottom} in the bottom half");
    }

    [SkippableFact]
    public void Positive_z_is_farther_smaller_and_hidden_behind_a_nearer_object()
    {
        var (nearHeight, farHeight, overlap) = window.Run(host =>
        {
            var cam = TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            TestStage.Solid("Near", Shapes.Sphere(), new Color(0.1f, 1f, 0.1f), new Vector3(-0.3f, 0f, 0f), 0.8f);
            TestStage.Solid("Far", Shapes.Sphere(), new Color(1f, 0.1f, 0.1f), new Vector3(0.3f, 0f, 3f), 0.8f);
            var image = TestStage.Frame(host);
            // Measures a ball's drawn height by counting matching pixels in the one column through
            // its projected centre. Parts hidden behind the other ball are not counted.
            int ColumnCount(Vector3 centre, Func<Color32, bool> test)
            {
                int x = (int)cam.WorldToScreenPoint(centre).X;
                int n = 0;
                for (int y = 0; y < image.Height; y++)
                    if (test(image.At(x, y)))
                        n++;
                return n;
            }
            // Both balls cover the middle of the picture; the nearer one must be the one seen there.
            return (ColumnCount(new Vector3(-0.3f, 0f, 0f), Picture.IsGreen), ColumnCount(new Vector3(0.3f, 0f, 3f), Picture.IsRed), image.At(image.Width / 2, image.Height / 2));
        });
        // The balls have the same size, so the far one's shorter column comes from distance. It
        // must still be above 0, or a ball that was not drawn would pass as a small one.
        Assert.True(farHeight > 0 && farHeight < nearHeight * 0.75f, $"near ball {nearHeight} px tall, far ball {farHeight} px");
        Assert.True(overlap.IsGreen(), $"where they overlap the picture shows {overlap}");
    }

    [SkippableFact]
    public void Back_faces_are_culled_and_front_faces_drawn()
    {
        var (outside, inside) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            TestStage.Solid("Seen from outside", Shapes.Box(Vector3.One), new Color(1f, 0.1f, 0.1f), new Vector3(-0.8f, 0f, 0f), 0.8f);
            // Here the camera looks at the box's inner faces. These are back faces, so culling
            // must leave no green pixel at all, which MeanColumn reports as -1.
            var room = TestStage.Solid("Camera inside", Shapes.Box(Vector3.One), new Color(0.1f, 1f, 0.1f), new Vector3(0f, 0f, -4f), 0.5f);
            var image = TestStage.Frame(host);
            return (image.MeanColumn(Picture.IsRed), image.MeanColumn(Picture.IsGreen));
        });
        Assert.True(outside >= 0, "a box seen from outside is drawn");
        Assert.Equal(-1f, inside);
    }

    [SkippableFact]
    public void Transparent_render_texture_has_clear_corners_and_an_opaque_object()
    {
        var image = window.Run(host =>
        {
            var cam = TestStage.FrontCamera(new Color(0f, 0f, 0f, 0f));
            // Neither side equals the window's size, and they differ from each other, so swapped
            // dimensions or a wrong row length would show in the checks below.
            cam.targetTexture = new RenderTexture(250, 130);
            TestStage.KeyLight(FromBehindCamera);
            TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.9f, 0.6f, 0.3f), Vector3.Zero, 1f);
            TestStage.Frame(host);
            return host.Renderer.ReadRenderTexture(cam.targetTexture);
        });
        Assert.Equal((250, 130), (image.Width, image.Height));
        // The four corners plus a point near the left edge at half height, all outside the ball.
        // The last corner, (249, 129), reads bytes 129996 to 129999 of the 130000 in the picture.
        foreach (var (x, y) in new[] { (0, 0), (249, 0), (0, 129), (249, 129), (20, 65) })
            Assert.Equal(0, image.At(x, y).a);
        Assert.Equal(255, image.At(125, 65).a);
        Assert.True(image.At(125, 65).r > 100);
    }

    [SkippableFact]
    public void Clear_colour_fills_the_background_with_its_alpha()
    {
        var image = window.Run(host =>
        {
            var cam = TestStage.FrontCamera(new Color(0.2f, 0.4f, 0.6f, 0.5f));
            cam.targetTexture = new RenderTexture(64, 64);
            TestStage.Frame(host);
            return host.Renderer.ReadRenderTexture(cam.targetTexture);
        });
        var c = image.At(10, 10);
        // The clear colour must arrive as given, neither converted nor multiplied by its alpha:
        // 0.2, 0.4 and 0.6 times 255 are 51, 102 and 153, and half alpha is 127.5. The ranges
        // allow for rounding.
        Assert.InRange(c.r, 49, 53);
        Assert.InRange(c.g, 100, 104);
        Assert.InRange(c.b, 151, 155);
        Assert.InRange(c.a, 126, 129);
    }

    [SkippableFact]
    public void Screen_read_back_is_bottom_row_first_and_matches_the_window()
    {
        var (ours, reference, width, height) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            TestStage.Solid("Top", Shapes.Box(Vector3.One), new Color(1f, 0.1f, 0.1f), new Vector3(0f, 1.1f, 0f), 0.4f);
            TestStage.Solid("Bottom", Shapes.Box(Vector3.One), new Color(0.1f, 0.1f, 1f), new Vector3(0f, -1.1f, 0f), 0.4f);
            DecodedImage? mine = null;
            byte[]? theirs = null;
            void Capture()
            {
                mine = host.Renderer.ReadScreen();
                theirs = RaylibScreen.TopRowFirst(out _, out _);
            }
            // Both grabs run inside the same drawn-frame event, so they see the same picture. The
            // handler is removed after one step, because otherwise later frames would call it too.
            host.FrameDrawn += Capture;
            host.StepFrame();
            host.FrameDrawn -= Capture;
            return (mine!, theirs!, mine!.Width, mine.Height);
        });
        int topRows = Enumerable.Range(height * 3 / 4, height / 4).Sum(y => ours.CountInRow(y, Picture.IsRed));
        int bottomRows = Enumerable.Range(0, height / 4).Sum(y => ours.CountInRow(y, Picture.IsBlue));
        Assert.True(topRows > 50 && bottomRows > 50, $"red at the top {topRows}, blue at the bottom {bottomRows}");
        // raylib's own screen grab is top row first: our row y is its row height-1-y.
        for (int y = 0; y < height; y += 7)
            for (int x = 0; x < width; x += 11)
            {
                // For a height of 720, our row 0 is compared with raylib's row 719. The steps of 7
                // rows and 11 columns sample the picture instead of comparing every pixel.
                int o = ((height - 1 - y) * width + x) * 4;
                // Alpha is set to 255 on both sides, so only the colours are compared.
                var expected = new Color32(reference[o], reference[o + 1], reference[o + 2], 255);
                Assert.Equal(expected, ours.At(x, y) with { a = 255 });
            }
    }

    [SkippableFact]
    public void Sub_meshes_draw_with_their_own_materials()
    {
        var (left, right) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            var mesh = Shapes.Plane(2f, 2);
            var tris = mesh.triangles;
            // The count is raised before the triangles are assigned, so that index 1 exists when
            // the second half is set.
            mesh.subMeshCount = 2;
            // The list holds three indices per triangle. Cutting it in the middle keeps triangles
            // whole as long as their number is even, so a change to the plane's divisions must
            // respect that.
            mesh.SetTriangles(tris.Take(tris.Length / 2).ToArray(), 0);
            mesh.SetTriangles(tris.Skip(tris.Length / 2).ToArray(), 1);
            var o = new SceneObject("Two halves");
            o.AddComponent<MeshFilter>().sharedMesh = mesh;
            o.AddComponent<MeshRenderer>().sharedMaterials = [DemoStage.Mat(new Color(1f, 0.1f, 0.1f)), DemoStage.Mat(new Color(0.1f, 0.1f, 1f))];
            o.transform.rotation = Quat.Euler(-90f, 0f, 0f);
            var image = TestStage.Frame(host);
            // The samples are taken in the middle column, at 35 and 65 percent of the height: the
            // first value is the lower one, the second the upper.
            return (image.AtFraction(0.5f, 0.35f), image.AtFraction(0.5f, 0.65f));
        });
        // Either order of the halves passes. One sample must be red and the other not, and since a
        // red pixel cannot also count as blue, the other one has to be the blue one.
        Assert.True(left.IsRed() != right.IsRed() && (left.IsBlue() || right.IsBlue()), $"halves: {left} and {right}");
    }

    [SkippableFact]
    public void Key_light_casts_a_shadow_only_when_the_quality_level_has_shadows()
    {
        // Returns how much brighter the open floor is than the floor under the block, at mirrored
        // points 1.5 to either side. The scene is built anew for each quality level.
        float Shadowed(int level) => window.Run(host =>
        {
            QualitySettings.SetQualityLevel(level);
            TestStage.Camera(new Vector3(0f, 4f, -4f), Vector3.Zero);
            TestStage.KeyLight(new Vector3(0f, -1f, 0.001f), 1f, LightShadows.Soft);
            var floor = TestStage.Solid("Floor", Shapes.Plane(6f), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero);
            // The floor casts no shadow, so any darkening comes from the block. The light falls
            // almost straight down, which puts the block's shadow directly beneath it, at x = 1.5.
            floor.GetComponent<MeshRenderer>()!.castShadows = false;
            TestStage.Solid("Block", Shapes.Box(Vector3.One), new Color(0.8f, 0.8f, 0.8f), new Vector3(1.5f, 1f, 0f), 0.8f);
            var image = TestStage.Frame(host);
            var cam = Camera.main!;
            var under = cam.WorldToScreenPoint(new Vector3(1.5f, 0f, 0f));
            var open = cam.WorldToScreenPoint(new Vector3(-1.5f, 0f, 0f));
            return image.At((int)open.X, (int)open.Y).Brightness() - image.At((int)under.X, (int)under.Y).Brightness();
        });
        Assert.True(Shadowed(2) > 40, "the floor under the block is darker with shadows on");
        // Without shadows the two points may differ by at most 3 in either direction, which also
        // shows that the lighting alone does not explain the gap of 40 above.
        Assert.InRange(Shadowed(0), -3f, 3f);
    }

    [SkippableFact]
    public void Outline_rings_the_silhouette_in_its_colour()
    {
        var (ring, beyond, inside) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            var ball = TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.5f, 0.5f, 0.5f), Vector3.Zero, 1f);
            ball.AddComponent<Outline>(o =>
            {
                o.OutlineWidth = 4f;
                o.OutlineColor = new Color(0f, 1f, 0f, 1f);
            });
            var image = TestStage.Frame(host);
            int row = image.Height / 2;
            int edge = 0;
            // Walks right from the centre and keeps the last column that is bright but not green.
            // The ring is skipped for its hue and the background for its darkness, so edge ends on
            // the ball's outermost pixel.
            for (int x = image.Width / 2; x < image.Width; x++)
                if (image.At(x, row).Brightness() > 60 && !image.At(x, row).IsGreen())
                    edge = x;
            // With a ring 4 pixels wide, 2 pixels past the edge is inside it and 9 is well beyond
            // it.
            return (image.At(edge + 2, row), image.At(edge + 9, row), image.At(image.Width / 2, row));
        });
        Assert.True(ring.IsGreen(), $"just outside the ball: {ring}");
        Assert.False(beyond.IsGreen(), $"well outside the ball: {beyond}");
        Assert.False(inside.IsGreen(), $"on the ball: {inside}");
    }

    [SkippableFact]
    public void Outlines_of_objects_with_overlapping_rectangles_ring_only_their_silhouettes()
    {
        // A ball's screen rectangle reaches well beyond its round silhouette, over the block behind
        // it: the block's mask must not leak into the ball's ring pass as a straight line along the
        // ball's rectangle.
        const int width = 4;
        var (stray, ring) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            var block = TestStage.Solid("Block", Shapes.Box(Vector3.One), new Color(1f, 0.1f, 0.1f), Vector3.Zero, 2f);
            var ball = TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.1f, 0.1f, 1f), new Vector3(0.55f, 0.35f, -1.2f), 0.5f);
            foreach (var o in new[] { block, ball })
                o.AddComponent<Outline>(l =>
                {
                    l.OutlineWidth = width;
                    l.OutlineColor = new Color(0f, 1f, 0f, 1f);
                });
            var image = TestStage.Frame(host);
            // Every ring pixel lies within the width (and a pixel of smoothing) of something that is
            // not the block: the ball, or the background around the block.
            bool NearOther(int x, int y)
            {
                // The search reaches 6 pixels each way, a square of 13 by 13 around the ring
                // pixel.
                for (int dy = -width - 2; dy <= width + 2; dy++)
                    for (int dx = -width - 2; dx <= width + 2; dx++)
                    {
                        int qx = x + dx, qy = y + dy;
                        // Beyond the picture's border counts as background, so ring pixels near
                        // the border are not reported as strays.
                        if (qx < 0 || qy < 0 || qx >= image.Width || qy >= image.Height)
                            return true;
                        var c = image.At(qx, qy);
                        // Blue means the ball. A dark pixel that is neither red nor green means
                        // the background; the brightness limit keeps mixed edge colours from
                        // passing as background.
                        if (c.IsBlue() || (!c.IsRed() && !c.IsGreen() && c.Brightness() < 45))
                            return true;
                    }
                return false;
            }
            int strays = 0, rings = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    if (!image.At(x, y).IsGreen())
                        continue;
                    rings++;
                    // A green pixel with nothing but block and ring around it lies in the block's
                    // interior, where no silhouette runs.
                    if (!NearOther(x, y))
                        strays++;
                }
            return (strays, rings);
        });
        // The minimum keeps the stray check meaningful, since a picture without any ring would
        // also have no strays.
        Assert.True(ring > 200, $"both objects are ringed ({ring} ring pixels)");
        Assert.Equal(0, stray);
    }

    [SkippableFact]
    public void Line_renderer_draws_a_camera_facing_strip_with_its_widths()
    {
        var (thick, thin) = window.Run(host =>
        {
            TestStage.FrontCamera();
            var o = new SceneObject("Line");
            var line = o.AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(-1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f)]);
            // The strip narrows from left to right, from 0.3 to 0.05 in world units. No light is
            // placed, so the red must come from the line's own colours.
            line.startWidth = 0.3f;
            line.endWidth = 0.05f;
            line.startColor = line.endColor = new Color(1f, 0f, 0f, 1f);
            var image = TestStage.Frame(host);
            // Counts the red pixels in one column, which is the strip's height at that fraction of
            // the width.
            int Column(float fx)
            {
                int x = (int)(fx * image.Width);
                int n = 0;
                for (int y = 0; y < image.Height; y++)
                    if (image.At(x, y).IsRed())
                        n++;
                return n;
            }
            return (Column(0.25f), Column(0.75f));
        });
        Assert.True(thick > 0 && thin > 0, $"the line is drawn ({thick}, {thin} px tall)");
        Assert.True(thick > thin * 2, $"{thick} px at the start, {thin} px near the end");
    }

    [SkippableFact]
    public void Skinned_mesh_is_uploaded_again_only_when_its_pose_changed()
    {
        var uploads = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            var column = SkinnedColumn.Build("Column", DemoStage.Mat(new Color(0.8f, 0.7f, 0.6f)));
            // The column's own motion is off, so the single Sway call below is what changes the
            // pose between the two counts.
            column.Animate = false;
            column.transform.position = new Vector3(0f, -0.85f, 0f);
            var skin = column.GetComponent<SkinnedMeshRenderer>()!;
            // Looks the mesh up without uploading it and answers 0 when the renderer holds no
            // entry for it yet.
            int Count() => host.Renderer.Meshes.TryPeek(skin.GetSkinnedMesh()!, out var gpu) ? gpu.UploadCount : 0;
            TestStage.Frame(host, 3);
            var still = Count();
            column.Sway(0.7f);
            TestStage.Frame(host, 3);
            var moved = Count();
            return (still, moved);
        });
        // Three frames in one pose must cost one upload, and three more after the sway must add
        // exactly one.
        Assert.Equal((1, 2), uploads);
    }

    [SkippableFact]
    public void Skinned_pose_is_what_is_drawn()
    {
        var (straight, bent) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(FromBehindCamera);
            var column = SkinnedColumn.Build("Column", DemoStage.Mat(new Color(1f, 0.1f, 0.1f)));
            column.Animate = false;
            column.transform.position = new Vector3(0f, -0.85f, 0f);
            var before = TestStage.Frame(host).MeanColumn(Picture.IsRed);
            // The first bone stays still, and each later one turns a further 12 degrees relative
            // to its parent. The bend adds up along the chain: the third bone already leans 24
            // degrees.
            foreach (var bone in column.Bones.Skip(1))
                bone.localRotation = Quat.Euler(0f, 0f, -12f);
            var after = TestStage.Frame(host).MeanColumn(Picture.IsRed);
            return (before, after);
        });
        // The unbent column stands at x = 0, so its mean must lie within 3 pixels of the window's
        // middle. This fixes the starting point for the shift of more than 15 pixels checked next.
        Assert.InRange(straight, WindowFixture.Width / 2f - 3f, WindowFixture.Width / 2f + 3f);
        Assert.True(bent > straight + 15f, $"bending the chain towards +x moves the drawn column right: {straight} to {bent}");
    }
}
