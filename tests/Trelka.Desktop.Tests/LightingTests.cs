/*
 * Renders one grey ball lit by a point light from the left or the right, and compares the
 * brightness of two pixels in the frame. The scene is built and read inside window.Run, which
 * hands the two values back for the assertion.
 */
using System.Numerics;
using Trelka.Demo;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>How the stage's lights read in the real renderer.</summary>
[Collection("Engine")]
public sealed class LightingTests(WindowFixture window)
{
    [SkippableTheory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_point_light_lights_the_near_side_of_a_ball_brighter_than_the_far_side(float side)
    {
        var (near, far) = window.Run(host =>
        {
            TestStage.FrontCamera(new Color(0.1f, 0.1f, 0.1f));
            RenderSettings.ambientLight = new Color(0.05f, 0.05f, 0.05f);
            var bulb = new SceneObject("Point");
            // The light sits level with the ball's centre, so the mirrored sample points below
            // differ only in which side they face.
            bulb.transform.position = new Vector3(1.6f * side, 0f, -0.6f);
            bulb.AddComponent<Light>(l =>
            {
                l.type = LightType.Point;
                l.intensity = 1.5f;
                l.range = 6f;
            });
            TestStage.Solid("Ball", Shapes.Sphere(), new Color(0.8f, 0.8f, 0.8f), Vector3.Zero, 2f);
            var image = TestStage.Frame(host);
            var cam = Camera.main!;
            float At(Vector3 p)
            {
                // Projects the world point through the same camera that drew the frame, so the
                // sample follows the ball.
                var s = cam.WorldToScreenPoint(p);
                return image.At((int)s.X, (int)s.Y).Brightness();
            }
            return (At(new Vector3(0.8f * side, 0f, -0.5f)), At(new Vector3(-0.8f * side, 0f, -0.5f)));
        });
        Assert.True(near > far + 60, $"near {near}, far {far}");
    }
}
