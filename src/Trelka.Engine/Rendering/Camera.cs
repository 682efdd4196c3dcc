using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A perspective view of the stage, looking along its object's +z with +y up (left-handed).
/// Screen points are in pixels from the BOTTOM-left corner of <see cref="pixelWidth"/> x
/// <see cref="pixelHeight"/>; their z is the depth in world units along the camera's forward axis.
/// Viewport points are the same with x and y in 0..1. The camera's scale does not enter its view.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.1f;

    public float farClipPlane = 1000f;

    public Color backgroundColor = new(0.2f, 0.2f, 0.22f, 1f);

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>Where <see cref="Render"/> and the frame's drawing put this camera's picture; null for the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Cameras draw in increasing depth order; a later one draws over an earlier one.</summary>
    public float depth;

    /// <summary>Bit <c>1 &lt;&lt; layer</c> set: renderers on that layer are seen. All layers by default.</summary>
    public int cullingMask = -1;

    /// <summary>The first enabled camera on an object tagged "MainCamera", in the order cameras were enabled; null when none.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderRegistry.cameras)
                if (c.CompareTag(MainCameraTag))
                    return c;
            return null;
        }
    }

    /// <summary>A new array of every enabled camera.</summary>
    public static Camera[] allCameras => RenderRegistry.cameras.ToArray();

    public static int allCamerasCount => RenderRegistry.cameras.Length;

    public int pixelWidth => targetTexture is not null ? targetTexture.width : Screen.width;

    public int pixelHeight => targetTexture is not null ? targetTexture.height : Screen.height;

    /// <summary>Width over height of the picture.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    public bool IsLayerVisible(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The camera's pose without scale: camera space to world (row-vector).</summary>
    public Matrix4x4 cameraToWorldMatrix => Mat4.TRS(transform.position, transform.rotation, Vector3.One);

    /// <summary>World to camera space: x right, y up, z forward (depth), in world units.</summary>
    public Matrix4x4 worldToCameraMatrix => Mat4.Inverse(cameraToWorldMatrix);

    /// <summary>Camera space to clip space for this camera's field of view, aspect and clip planes (see <see cref="Perspective"/>).</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// A left-handed perspective projection in row-vector form: camera-space +z maps forward, w is
    /// the depth, and after the divide x and y are in -1..1 across the picture and z is -1 at the near
    /// plane and +1 at the far plane.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 360f));
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>x and y in 0..1 across the picture (for points in front of the camera), z the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, worldToCameraMatrix);
        float f = FocalScale();
        float x = c.X * f / aspect / c.Z;
        float y = c.Y * f / c.Z;
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, c.Z);
    }

    /// <summary>The world point at the pixel (x, y) and depth z along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float f = FocalScale();
        float x = (position.X * 2f - 1f) * aspect / f * position.Z;
        float y = (position.Y * 2f - 1f) / f * position.Z;
        return Vector3.Transform(new Vector3(x, y, position.Z), cameraToWorldMatrix);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position) => new(position.X * pixelWidth, position.Y * pixelHeight, position.Z);

    public Vector3 ScreenToViewportPoint(Vector3 position) => new(position.X / pixelWidth, position.Y / pixelHeight, position.Z);

    /// <summary>The ray from the near plane through the pixel, directed away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(position.X, position.Y, 1f + nearClipPlane));
        return new Ray(origin, far - origin);
    }

    public Ray ViewportPointToRay(Vector2 position) => ViewportPointToRay(new Vector3(position, 0f));

    /// <summary>Draws this camera now, through the current backend, into its target texture (or the screen).</summary>
    public void Render() => RenderBackends.Current.Render(this, targetTexture);

    private float FocalScale() => 1f / MathF.Tan(fieldOfView * (MathF.PI / 360f));

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
