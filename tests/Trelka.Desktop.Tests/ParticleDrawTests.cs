/*
 * Fires a single burst of orange particles and counts orange pixels before, during and after its
 * life, while host.DrawnFrames tells which steps really drew. Together these show that the chips
 * appear with varied shading, that the window keeps drawing while particles live, and that it
 * stops once they are gone. The order matters, as each draw count is a difference from a reading
 * taken just before its own run of steps.
 */
using System.Diagnostics;
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>Particles drawn as chips in a real window, and the window drawing exactly while they live.</summary>
[Collection("Engine")]
public sealed class ParticleDrawTests(WindowFixture window)
{
    /// <summary>
    /// The start colour is about (242, 153, 51) and passes all three tests, while the dark grey
    /// background, with equal channels, fails them.
    /// </summary>
    private static bool IsOrange(Color32 c) => c.r > 120 && c.r > c.b + 60 && c.g > c.b + 20;

    private static int Chips(DecodedImage image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            n += image.CountInRow(y, IsOrange);
        return n;
    }

    [SkippableFact]
    public void A_burst_draws_shaded_chips_every_frame_while_they_live_and_nothing_once_they_are_gone()
    {
        var (before, during, shades, drawnWhileLive, after, drawnAfter) = window.Run(host =>
        {
            TestStage.FrontCamera(new Color(0.1f, 0.1f, 0.1f));
            TestStage.KeyLight(Vector3.Normalize(new Vector3(0.1f, -0.3f, 1f)));
            var fx = new SceneObject("fx").AddComponent<ParticleSystem>(p =>
            {
                p.gravity = Vector3.Zero;
                p.drag = 0f;
                p.startSpeed = new Vector2(0.05f, 0.1f);
                p.startSize = new Vector2(0.12f, 0.12f);
                // Equal bounds give each chip the same 0.8 s, so the whole burst dies together,
                // well inside the 5 s limit below.
                p.startLifetime = new Vector2(0.8f, 0.8f);
                p.startColorMin = p.startColorMax = new Color(0.95f, 0.6f, 0.2f);
                p.shapeEnabled = true;
                p.shapeType = ParticleShapeType.Sphere;
                p.shapeRadius = 1f;
                p.SetBursts(new ParticleBurst(0f, 60));
            });
            int before = Chips(TestStage.Frame(host));
            fx.Play();
            var image = TestStage.Frame(host);
            int during = Chips(image);
            var shades = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                    if (IsOrange(image.At(x, y)))
                        shades.Add(image.At(x, y).r / 16);
            long drawn = host.DrawnFrames;
            int frames = 0;
            var clock = Stopwatch.StartNew();
            while (fx.particleCount > 0 && clock.Elapsed.TotalSeconds < 5)
            {
                host.StepFrame();
                frames++;
            }
            long drawnWhileLive = host.DrawnFrames - drawn;
            host.StepFrame();
            int after = Chips(TestStage.Frame(host));
            drawn = host.DrawnFrames;
            for (int i = 0; i < 10; i++)
                host.StepFrame();
            // One step may go undrawn: 48 steps need at least 47 drawn frames.
            return (before, during, shades.Count, drawnWhileLive >= frames - 1, after, host.DrawnFrames - drawn);
        });
        Assert.Equal(0, before);
        Assert.True(during > 200, $"{during} chip pixels");
        Assert.True(shades > 2, "the chips are not shaded by their facing");
        Assert.True(drawnWhileLive, "a frame with moving chips was not drawn");
        Assert.Equal(0, after);
        // Ten steps with nothing moving must not draw at all. The count was read again after the
        // last Frame call, so that capture is not included.
        Assert.Equal(0L, drawnAfter);
    }
}
