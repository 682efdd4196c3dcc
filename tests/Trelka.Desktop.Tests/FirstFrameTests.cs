/*
 * Compares the first frame that uses new textures with the one after it, which serves as the
 * reference because the uploads are over by then. Uploading in the middle of a frame can disturb
 * what is bound for drawing, so the scene holds a base map, a normal map and a soft shadow at
 * once. Two chosen points show which of them went wrong, and a mean over the whole picture catches
 * the rest.
 */
using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>The first frame that shows a texture, a normal map or a shadow is already the finished picture.</summary>
[Collection("Engine")]
public sealed class FirstFrameTests(WindowFixture window)
{
    /// <summary>
    /// One colour throughout, so the sampled value does not depend on texture coordinates or
    /// filtering.
    /// </summary>
    private static Texture2D Filled(int size, Color32 colour)
    {
        var t = new Texture2D(size, size);
        var pixels = new Color32[size * size];
        Array.Fill(pixels, colour);
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    [SkippableFact]
    public void Textures_first_used_in_a_frame_leave_the_maps_bound_for_that_frame_alone()
    {
        var (first, second, block, under) = window.Run(host =>
        {
            TestStage.Camera(new Vector3(0f, 4f, -4f), Vector3.Zero);
            TestStage.KeyLight(new Vector3(0f, -1f, 0.001f), 1f, LightShadows.Soft);
            var floor = TestStage.Solid("Floor", Shapes.Plane(6f), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero);
            floor.GetComponent<MeshRenderer>()!.castShadows = false;
            var solid = TestStage.Solid("Block", Shapes.Box(Vector3.One), Color.White, new Vector3(1.5f, 1f, 0f), 0.8f);
            // New texture objects: the backend has never uploaded them, so they go up inside the first frame.
            var material = solid.GetComponent<MeshRenderer>()!.sharedMaterial!;
            material.SetTexture(Material.BaseMap, Filled(8, new Color32(220, 30, 30, 255)));
            // This colour encodes a normal pointing straight out, so the map is in use without
            // bending the light.
            material.SetTexture(Material.BumpMap, Filled(8, new Color32(128, 128, 255, 255)));
            var one = TestStage.Frame(host);
            var two = TestStage.Frame(host);
            var cam = Camera.main!;
            // The block is centred at height 1 with half-height 0.4, so its top is at 1.4. The
            // sight line to the floor point beneath reaches the block's front at height 0.4, under
            // its bottom at 0.6, so the shadow there is visible.
            var top = cam.WorldToScreenPoint(new Vector3(1.5f, 1.4f, 0f));
            var shade = cam.WorldToScreenPoint(new Vector3(1.5f, 0f, 0f));
            return (one, two, ((int)top.X, (int)top.Y), ((int)shade.X, (int)shade.Y));
        });

        Assert.True(first.At(block.Item1, block.Item2).IsRed(), $"the block shows its base map in the first frame, not {first.At(block.Item1, block.Item2)}");
        Assert.InRange(first.At(under.Item1, under.Item2).Brightness() - second.At(under.Item1, under.Item2).Brightness(), -3f, 3f);
        long total = 0;
        for (int y = 0; y < first.Height; y++)
            for (int x = 0; x < first.Width; x++)
            {
                var a = first.At(x, y);
                var b = second.At(x, y);
                total += Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
            }
        // Mean difference per colour channel: a 1000 x 500 picture has 1.5 million channels, so
        // the total must stay below 750000.
        Assert.True(total / (3.0 * first.Width * first.Height) < 0.5, "the first frame is the picture the second one shows");
    }
}
