using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>Screen-space ambient occlusion: contact shadows where things meet, nothing on open surfaces.</summary>
[Collection("Engine")]
public sealed class AmbientOcclusionTests(WindowFixture window)
{
    [SkippableFact]
    public void Darkens_the_floor_beside_a_foot_and_leaves_open_floor_as_it_was()
    {
        // A foot-sized block standing on the floor, no shadows: with the switch off and on, only
        // the floor right against the block may change, and there it must darken.
        var (off, on, drawsOff, drawsOn) = window.Run(host =>
        {
            TestStage.Camera(new Vector3(0f, 1.2f, -1.6f), Vector3.Zero, fieldOfView: 40f);
            TestStage.KeyLight(new Vector3(0.3f, -1f, 0.5f));
            TestStage.Solid("Floor", Shapes.Plane(8f), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero);
            var foot = TestStage.Solid("Foot", Shapes.Box(new Vector3(0.12f, 0.08f, 0.26f)), new Color(0.8f, 0.7f, 0.5f), new Vector3(0f, 0.04f, 0f));
            var cam = Camera.main!;
            float[] Sample(DecodedImage image, Vector3[] points) =>
                points.Select(p => { var s = cam.WorldToScreenPoint(p); return image.At((int)s.X, (int)s.Y).Brightness(); }).ToArray();
            // Against the block's near face and its side, then open floor a hand or more away.
            Vector3[] points =
            [
                new(0f, 0f, -0.145f), new(0.075f, 0f, 0f),
                new(0.5f, 0f, 0f), new(-0.6f, 0f, 0.4f), new(0f, 0f, -0.6f), new(0.3f, 0f, 0.8f),
            ];
            var renderer = host.Renderer;
            RenderSettings.ambientOcclusion = false;
            int before = renderer.AmbientOcclusionDraws;
            var a = Sample(TestStage.Frame(host), points);
            int afterOff = renderer.AmbientOcclusionDraws;
            RenderSettings.ambientOcclusion = true;
            var b = Sample(TestStage.Frame(host), points);
            int afterOn = renderer.AmbientOcclusionDraws;
            RenderSettings.ambientOcclusion = false;
            return (a, b, afterOff - before, afterOn - afterOff);
        });
        Assert.Equal(0, drawsOff);
        Assert.Equal(1, drawsOn);
        for (int i = 0; i < 2; i++)
            Assert.True(on[i] < off[i] - 12, $"contact point {i}: off {off[i]}, on {on[i]}");
        for (int i = 2; i < off.Length; i++)
            Assert.True(MathF.Abs(on[i] - off[i]) <= 2, $"open floor point {i}: off {off[i]}, on {on[i]}");
    }
}
