/*
 * Checks the camera's conversions between world, screen, viewport and ray, its clip-space depth,
 * its pixel size and the choice of the main camera. The tests build their cameras through
 * MakeCamera and compare results with numbers worked out by hand or with the inverse conversion.
 * The host supplies the 800 by 600 screen from which the pixel numbers follow, so another size
 * there changes the expected values. The test of the main camera reads static lists and needs a
 * start without cameras left over from elsewhere.
 */
using System.Numerics;
using Trelka.Engine.Tests.Math;

namespace Trelka.Engine.Tests.Rendering;

/// <summary>
/// Camera.main and Camera.allCameras are static, and xUnit runs the tests of one collection one
/// after another, so cameras made by another test in it cannot appear halfway through.
/// </summary>
[Collection("Engine")]
public sealed class CameraTests
{
    private readonly HeadlessHost host = new(800, 600);

    /// <summary>
    /// The pose is set before the camera is added. The angle is the vertical one, in degrees, and
    /// goes in through the AddComponent callback.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var go = new SceneObject("camera");
        go.transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    [Fact]
    public void Camera_at_the_origin_sees_plus_x_on_the_right_plus_y_above_and_z_as_depth()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 90f);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        var above = camera.WorldToScreenPoint(new Vector3(0, 1, 5));
        var behind = camera.WorldToScreenPoint(new Vector3(0, 0, -2));

        MathAssert.Close(new Vector3(400, 300, 5), centre, 1e-3f);
        Assert.True(right.X > 400 && MathF.Abs(right.Y - 300) < 1e-3f, $"{right}");
        Assert.True(above.Y > 300 && MathF.Abs(above.X - 400) < 1e-3f, $"{above}");
        // Depth keeps its sign, so a point behind the camera can be told from one in front by Z
        // alone.
        Assert.Equal(-2f, behind.Z, 4);

        // With a 90 degree vertical view, a point as far up as it is deep sits on the top edge; the
        // same distance to the right is half the height right of centre, whatever the aspect.
        MathAssert.Close(new Vector3(400, 600, 3), camera.WorldToScreenPoint(new Vector3(0, 3, 3)), 1e-3f);
        MathAssert.Close(new Vector3(700, 300, 3), camera.WorldToScreenPoint(new Vector3(3, 0, 3)), 1e-3f);
        MathAssert.Close(new Vector3(0.5f, 1f, 3), camera.WorldToViewportPoint(new Vector3(0, 3, 3)), 1e-5f);
    }

    /// <summary>
    /// Each row holds a position, Euler angles in degrees and a target. The target must lie in
    /// front of the turned camera, or the depth check in the theory fails.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(0.3f, -0.2f, 4f) },
        { new Vector3(2, 1, -5), new Vector3(10, 30, 0), new Vector3(2.5f, 1.5f, 0f) },
        { new Vector3(-3, 4, 2), new Vector3(35, -120, 15), new Vector3(-6f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_screen_and_ray_conversions_agree_for_a_turned_camera(Vector3 position, Vector3 euler, Vector3 target)
    {
        var camera = MakeCamera(position, Quat.Euler(euler));

        var screen = camera.WorldToScreenPoint(target);
        Assert.True(screen.Z > 0, "the target is in front of the camera");
        // Z of a screen point is the depth along forward, which makes the way back to the world
        // unique.
        MathAssert.Close(target, camera.ScreenToWorldPoint(screen), 1e-3f);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // A ray carries no depth, so the walk along it uses the known distance to the target; it
        // ends there only if the ray passes through the target.
        MathAssert.Close(target, ray.GetPoint(Vector3.Distance(ray.Origin, target)), 1e-3f);
        Assert.True(Vector3.Dot(ray.Direction, camera.transform.forward) > 0);
        // The ray starts on the near plane. Its offset is projected on forward because, away from
        // the centre, the straight distance from the camera is longer than nearClipPlane.
        MathAssert.Close(camera.nearClipPlane, Vector3.Dot(ray.Origin - position, camera.transform.forward), 1e-4f);

        var viewport = camera.WorldToViewportPoint(target);
        MathAssert.Close(screen, camera.ViewportToScreenPoint(viewport), 1e-2f);
        var viewportRay = camera.ViewportPointToRay(viewport);
        MathAssert.Close(ray.Direction, viewportRay.Direction, 1e-4f);
    }

    [Fact]
    public void Projection_maps_the_near_plane_to_minus_one_and_the_far_plane_to_plus_one_along_forward()
    {
        var camera = MakeCamera(new Vector3(1, 2, 3), Quat.Euler(0, 90, 0));
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 50f;
        // System.Numerics multiplies row vectors from the left, so the world-to-camera step comes
        // first in the product.
        var viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;

        var near = Mat4.MultiplyPoint(viewProjection, camera.transform.position + camera.transform.forward * 0.5f);
        var far = Mat4.MultiplyPoint(viewProjection, camera.transform.position + camera.transform.forward * 50f);
        // This is a whole point in camera space: one unit to the camera's right must land at (1,
        // 0, 0) despite the 90 degree turn.
        var depthOfRight = Vector3.Transform(camera.transform.position + camera.transform.right, camera.worldToCameraMatrix);

        MathAssert.Close(new Vector3(0, 0, -1), near, 1e-4f);
        MathAssert.Close(new Vector3(0, 0, 1), far, 1e-4f);
        MathAssert.Close(new Vector3(1, 0, 0), depthOfRight, 1e-5f);
    }

    [Fact]
    public void Pixel_size_follows_the_target_texture_or_else_the_screen()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Equal((800, 600), (camera.pixelWidth, camera.pixelHeight));
        Assert.Equal(800f / 600f, camera.aspect, 5);

        camera.targetTexture = new RenderTexture(256, 128);
        Assert.Equal((256, 128), (camera.pixelWidth, camera.pixelHeight));
        MathAssert.Close(new Vector3(128, 64, 2), camera.WorldToScreenPoint(new Vector3(0, 0, 2)), 1e-3f);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_camera_tagged_main()
    {
        var untagged = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Null(Camera.main);

        var first = MakeCamera(Vector3.One, Quaternion.Identity);
        first.gameObject.tag = Camera.MainCameraTag;
        var second = MakeCamera(Vector3.One, Quaternion.Identity);
        second.gameObject.tag = Camera.MainCameraTag;

        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // The disabled first camera drops out of the list, and the others stay in the order they
        // were made.
        Assert.Equal(new[] { untagged, second }, Camera.allCameras);
    }
}
