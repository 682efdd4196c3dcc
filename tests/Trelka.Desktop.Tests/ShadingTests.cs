using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>How lit surfaces read: undersides, shadow edges, smooth gradients.</summary>
[Collection("Engine")]
public sealed class ShadingTests(WindowFixture window)
{
    [SkippableFact]
    public void Underside_of_a_ball_lit_from_above_keeps_its_shape()
    {
        // The floor bounces the overhead light back up: the bottom of the ball is dimmer than its
        // top but far from black.
        var (top, bottom) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(new Vector3(0f, -1f, 0.001f));
            TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero, 2f);
            var image = TestStage.Frame(host);
            var cam = Camera.main!;
            Color32 At(Vector3 p)
            {
                var s = cam.WorldToScreenPoint(p);
                return image.At((int)s.X, (int)s.Y);
            }
            return (At(new Vector3(0f, 0.85f, -0.5f)).Brightness(), At(new Vector3(0f, -0.85f, -0.5f)).Brightness());
        });
        Assert.True(top > bottom + 60, $"top {top}, bottom {bottom}");
        Assert.True(bottom > 75, $"the underside reads as a surface, not a hole: {bottom}");
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void Shadow_edge_is_a_smooth_slope(int level)
    {
        // Across the edge of a block's shadow on the floor, seen from above, brightness only falls
        // (give or take the dither's step): no grain of lit dots in the shadow or dark dots beside it.
        var profiles = window.Run(host =>
        {
            QualitySettings.SetQualityLevel(level);
            TestStage.Camera(new Vector3(0f, 5f, -0.01f), Vector3.Zero);
            // Light from the upper right: the block's shadow falls to its left, from x = 0.1 to 1.1.
            TestStage.KeyLight(new Vector3(-1f, -1f, 0.001f), 1f, LightShadows.Soft);
            var floor = TestStage.Solid("Floor", Shapes.Plane(6f), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero);
            floor.GetComponent<MeshRenderer>()!.castShadows = false;
            TestStage.Solid("Block", Shapes.Box(Vector3.One), new Color(0.8f, 0.8f, 0.8f), new Vector3(1.5f, 0.6f, 0f), 0.8f);
            var image = TestStage.Frame(host);
            var cam = Camera.main!;
            // From open floor at x = -0.4 into the shadow's middle at x = 0.6, on several rows.
            var from = cam.WorldToScreenPoint(new Vector3(-0.4f, 0f, 0f));
            var to = cam.WorldToScreenPoint(new Vector3(0.6f, 0f, 0f));
            var rows = new List<float[]>();
            foreach (float dz in new[] { -0.2f, 0f, 0.2f })
            {
                int y = (int)cam.WorldToScreenPoint(new Vector3(0f, 0f, dz)).Y;
                int x0 = (int)from.X, x1 = (int)to.X, step = Math.Sign(x1 - x0);
                var row = new List<float>();
                for (int x = x0; x != x1; x += step)
                    row.Add(image.At(x, y).Brightness());
                rows.Add(row.ToArray());
            }
            return rows;
        });
        foreach (var row in profiles)
        {
            Assert.True(row[0] > row[^1] + 40, $"the row runs from light into shadow: {string.Join(" ", row)}");
            for (int i = 1; i < row.Length; i++)
                Assert.True(row[i] <= row[i - 1] + 2.5f, $"brightness rises by {row[i] - row[i - 1]} at {i}: {string.Join(" ", row)}");
        }
    }

    [SkippableFact]
    public void Slow_gradient_is_dithered_instead_of_banded()
    {
        // A wall under a point light fades slowly from its middle to its edge. Stored in 8 bits
        // without dither that is a staircase, each value once in a band of its own; dithered, the
        // values interleave where one turns into the next.
        var (changes, range) = window.Run(host =>
        {
            TestStage.FrontCamera();
            var lamp = new SceneObject("Lamp").AddComponent<Light>();
            lamp.type = LightType.Point;
            lamp.range = 20f;
            lamp.intensity = 1f;
            lamp.transform.position = new Vector3(0f, 0f, -3f);
            var wall = TestStage.Solid("Wall", Shapes.Plane(3f), new Color(0.7f, 0.7f, 0.7f), Vector3.Zero);
            wall.transform.rotation = Quat.Euler(-90f, 0f, 0f);
            var image = TestStage.Frame(host);
            var cam = Camera.main!;
            int x0 = image.Width / 2, x1 = (int)cam.WorldToScreenPoint(new Vector3(1.4f, 0f, 0f)).X;
            int changes = 0, lo = 255, hi = 0;
            for (int y = image.Height / 2; y < image.Height / 2 + 4; y++)
                for (int x = x0; x < x1; x++)
                {
                    int g = image.At(x, y).g;
                    lo = Math.Min(lo, g);
                    hi = Math.Max(hi, g);
                    if (x > x0 && g != image.At(x - 1, y).g)
                        changes++;
                }
            return (changes / 4f, hi - lo);
        });
        Assert.True(range >= 6, $"the wall fades over {range} values");
        Assert.True(changes > 2.5f * range, $"{changes} changes a row over {range} values");
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void Floor_shaded_for_shadows_only_where_they_can_fall_looks_the_same(int level)
    {
        // A wide floor under a small caster is drawn with the shadowed program only around the
        // caster's reach and the plain one elsewhere; the picture must not change by a single value.
        var (split, whole, splits) = window.Run(host =>
        {
            QualitySettings.SetQualityLevel(level);
            TestStage.Camera(new Vector3(0f, 2.5f, -5f), new Vector3(0f, 0.3f, 0f));
            TestStage.KeyLight(Vector3.Normalize(new Vector3(-0.6f, -1f, 0.4f)), 1f, LightShadows.Soft);
            var floor = TestStage.Solid("Floor", Shapes.Plane(40f, 4), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero);
            floor.GetComponent<MeshRenderer>()!.castShadows = false;
            TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.8f, 0.5f, 0.3f), new Vector3(0.3f, 0.6f, 0f), 0.6f);
            long before = host.Renderer.SplitDraws;
            var a = TestStage.Frame(host);
            long splits = host.Renderer.SplitDraws - before;
            host.Renderer.SplitReceivers = false;
            try
            {
                return (a, TestStage.Frame(host), splits);
            }
            finally
            {
                host.Renderer.SplitReceivers = true;
            }
        });
        int dark = 0;
        for (int i = 0; i < whole.Rgba.Length; i += 4)
            if (whole.Rgba[i] < 110 && whole.Rgba[i + 1] < 110)
                dark++;
        Assert.True(dark > 100, $"the ball casts a shadow on the floor ({dark} dark pixels)");
        Assert.True(splits > 0, "the floor was drawn in parts");
        Assert.True(split.Rgba.AsSpan().SequenceEqual(whole.Rgba), "the split floor differs from the floor drawn whole");
    }
}
