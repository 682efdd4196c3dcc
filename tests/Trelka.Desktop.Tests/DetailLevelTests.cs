/*
 * Checks that drawing with simplified mesh levels is both used and invisible. The picture tests go
 * through Both, which captures one scene with levels on and then off, and compare the results by
 * pixel or by byte. The other two follow a mesh's levels through changes, reading the renderer's
 * counters before and after chosen frames. DetailLevels and Details.Synchronous belong to the
 * shared renderer, so each switch is put back to true in a finally block for the tests that
 * follow.
 */
using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>Meshes drawn small on screen take their coarser levels without changing the picture.</summary>
[Collection("Engine")]
public sealed class DetailLevelTests(WindowFixture window)
{
    /// <summary>
    /// Expects DetailLevels to be on at entry, because the first capture relies on it and the
    /// finally block sets it to true whatever it was. CoarseDraws is a running total, so the count
    /// is a difference, taken before the second capture can add to it.
    /// </summary>
    private static (DecodedImage Coarse, DecodedImage Whole, long CoarseDraws) Both(DesktopHost host)
    {
        long before = host.Renderer.CoarseDraws;
        var coarse = TestStage.Frame(host, 2);
        long drawn = host.Renderer.CoarseDraws - before;
        try
        {
            host.Renderer.DetailLevels = false;
            // Only a renderer switch has changed, not the scene, so the new picture has to be
            // asked for.
            host.RequestRedraw();
            return (coarse, TestStage.Frame(host, 2), drawn);
        }
        finally
        {
            host.Renderer.DetailLevels = true;
        }
    }

    /// <summary>
    /// Counts pixels whose largest red, green or blue difference exceeds the limit; alpha is
    /// ignored. With a limit of 24, (200, 100, 50) against (210, 70, 50) differs by 30 and counts,
    /// while a difference of exactly 24 does not. Both images must have the same size, since the
    /// index runs over the first.
    /// </summary>
    private static int Differing(DecodedImage a, DecodedImage b, int by)
    {
        int count = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            count += d > by ? 1 : 0;
        }
        return count;
    }

    [SkippableFact]
    public void Far_balls_are_drawn_coarse_and_look_as_whole_ones_do()
    {
        var (coarse, whole, draws, ballPixels) = window.Run(host =>
        {
            TestStage.Camera(new Vector3(0f, 1.5f, -14f), new Vector3(0f, 0f, 0f));
            TestStage.KeyLight(new Vector3(-0.4f, -1f, 0.5f), 1f, LightShadows.Soft);
            var floor = TestStage.Solid("Floor", Shapes.Plane(12f), new Color(0.8f, 0.8f, 0.8f), new Vector3(0f, -0.5f, 0f));
            floor.GetComponent<MeshRenderer>()!.castShadows = false;
            // Three rows of three: x is -1.6, 0 or 1.6 and z is 0, 1.6 or 3.2, so ball 5 stands at
            // (1.6, 0, 1.6).
            for (int i = 0; i < 9; i++)
                TestStage.Solid("Ball" + i, Shapes.Sphere(), new Color(0.9f, 0.6f, 0.3f), new Vector3((i % 3 - 1) * 1.6f, 0f, (i / 3) * 1.6f));
            var (c, w, d) = Both(host);
            int pixels = 0;
            // Red well above blue picks out the orange balls and passes over the grey floor. The
            // count comes from the whole-mesh picture, so it does not depend on the levels under
            // test.
            for (int i = 0; i < w.Rgba.Length; i += 4)
                pixels += w.Rgba[i] > w.Rgba[i + 2] + 60 ? 1 : 0;
            return (c, w, d, pixels);
        });
        Assert.True(draws >= 9, $"{draws} coarse draws");
        Assert.True(ballPixels > 1000, $"the balls cover {ballPixels} pixels");
        // Only edge pixels may differ, and only a little.
        Assert.True(Differing(coarse, whole, 24) * 100 < ballPixels, $"{Differing(coarse, whole, 24)} of {ballPixels} pixels differ by more than 24");
    }

    [SkippableFact]
    public void A_ball_filling_the_view_is_drawn_whole()
    {
        var (coarse, whole, draws) = window.Run(host =>
        {
            TestStage.FrontCamera();
            TestStage.KeyLight(new Vector3(0f, -1f, 0.5f), 1f, LightShadows.Soft);
            TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.9f, 0.6f, 0.3f), Vector3.Zero, 2.5f);
            return Both(host);
        });
        Assert.Equal(0, draws);
        // With no coarse draw in the first capture both pictures come from the same triangles, so
        // they must match byte for byte, without a tolerance.
        Assert.Equal(whole.Rgba, coarse.Rgba);
    }

    [SkippableFact]
    public void New_triangles_get_new_levels_and_never_the_old_ones()
    {
        window.Run(host =>
        {
            TestStage.Camera(new Vector3(0f, 0f, -20f), Vector3.Zero);
            TestStage.KeyLight(new Vector3(0f, -1f, 0.5f));
            var mesh = Shapes.Sphere();
            TestStage.Solid("Ball", mesh, new Color(0.9f, 0.6f, 0.3f), Vector3.Zero);
            TestStage.Frame(host, 2);
            Assert.True(host.Renderer.Meshes.TryPeek(mesh, out var gpu));
            Assert.True(gpu.LevelCount > 0 && gpu.DetailLevel > 0);
            // The triangle count of level 1, taken while the ball is whole, is what the rebuilt
            // level must fall below.
            int before = gpu.SubMeshTriangles(0, 1);

            // Half the ball taken away: the levels of the whole ball would name triangles it no longer has.
            mesh.triangles = mesh.triangles[..(mesh.triangles.Length / 2 / 3 * 3)];
            mesh.MarkChanged();
            TestStage.Frame(host, 1);
            Assert.True(gpu.LevelCount > 0);
            Assert.True(gpu.SubMeshTriangles(0, 1) < before, $"{gpu.SubMeshTriangles(0, 1)} triangles, the whole ball's level had {before}");
            // Whole-number form of "at most three quarters": a mesh of 400 triangles may keep 300
            // at level 1.
            Assert.True(gpu.SubMeshTriangles(0, 1) * 4 <= gpu.SubMeshTriangles(0) * 3);

            // Detail off: the mesh draws whole.
            host.Renderer.DetailLevels = false;
            try
            {
                long coarse = host.Renderer.CoarseDraws;
                host.RequestRedraw();
                TestStage.Frame(host, 1);
                Assert.Equal(coarse, host.Renderer.CoarseDraws);
            }
            finally
            {
                host.Renderer.DetailLevels = true;
            }
        });
    }

    [SkippableFact]
    public void A_mesh_changed_every_frame_is_not_simplified_until_it_holds_still()
    {
        window.Run(host =>
        {
            TestStage.Camera(new Vector3(0f, 0f, -20f), Vector3.Zero);
            TestStage.KeyLight(new Vector3(0f, -1f, 0.5f));
            var mesh = Shapes.Sphere();
            TestStage.Solid("Ball", mesh, new Color(0.9f, 0.6f, 0.3f), Vector3.Zero);
            var details = host.Renderer.Details;
            // With building no longer synchronous, a mesh that keeps changing can be put off,
            // which is the behaviour counted here.
            details.Synchronous = false;
            try
            {
                int before = details.Builds;
                TestStage.Frame(host, 1);
                Assert.Equal(before + 1, details.Builds);
                var vertices = mesh.vertices;
                for (int i = 0; i < 40; i++)
                {
                    // A tiny move is enough, because what matters is that the mesh changes before
                    // each frame, not how far.
                    vertices[0] += new Vector3(0f, 0.001f, 0f);
                    mesh.vertices = vertices;
                    host.RequestRedraw();
                    TestStage.Frame(host, 1);
                }
                Assert.Equal(before + 1, details.Builds);
                for (int i = 0; i < 40; i++)
                {
                    host.RequestRedraw();
                    TestStage.Frame(host, 1);
                }
                // Exactly one more build: the 40 still frames must bring the postponed one, and
                // must not repeat it once it is done.
                Assert.Equal(before + 2, details.Builds);
            }
            finally
            {
                details.Synchronous = true;
            }
        });
    }
}
