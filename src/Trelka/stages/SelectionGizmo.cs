/*
 * Builds a selection gizmo and keeps it on the selected part. SelectionGizmo.Build creates the
 * meshes, materials and interface marker and wires them to GizmoLogic and GizmoPlacement on one
 * root object. After that GizmoPlacement.LateUpdate reads the selection and camera from MainLogic
 * each frame, shows or hides the pieces, and moves and scales the root. The two classes share
 * SelectionGizmo.Layer: Piece puts renderers on it, while ViewFor removes it from the stage camera
 * and gives it to a child camera that draws on top.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>
/// Builds the selection gizmo (three rings and a translation marker round the selected part, drawn
/// over the stage by a camera of its own) and the tracking marker on the interface.
/// </summary>
public static class SelectionGizmo
{
    /// <summary>The layer only the gizmo's camera draws.</summary>
    public const int Layer = 30;

    public const string GizmoName = "SelectionGizmo";
    public const string MarkerName = "TrackingMarker";

    /// <summary>The gizmo's radius as a share of the window's height.</summary>
    public const float ScreenRadius = 0.085f;

    public static readonly Color DisabledColor = new(0.4f, 0.4f, 0.43f, 1f);
    public static readonly Color IdleColor = new(0.9f, 0.92f, 0.96f, 1f);
    public static readonly Color ActiveColor = new(1f, 0.66f, 0.25f, 1f);

    public static GizmoLogic Build(Transform hidableUI)
    {
        var root = new SceneObject(GizmoName);
        root.AddComponent<ExcludeFromMeshExport>();
        // The renderers hang under a child of their own so that they can be hidden without
        // deactivating the root. GizmoPlacement sits on the root, and switching that off would
        // stop the LateUpdate that has to show the gizmo again.
        var pieces = new SceneObject("Pieces");
        pieces.transform.SetParent(root.transform, false);

        Material Look(string name, Color c)
        {
            var m = new Material { name = name };
            m.SetColor(Material.BaseColor, c);
            return m;
        }
        var disable = Look("Gizmo disabled", DisabledColor);
        var inactive = Look("Gizmo idle", IdleColor);
        var active = Look("Gizmo active", ActiveColor);

        // The rings turn about X, Y and Z in that order, with the marker last. GizmoLogic receives
        // this same array, so check how it reads parts before reordering or inserting a piece.
        var parts = new Renderer[]
        {
            Piece(pieces.transform, "RingRight", Ring(Vector3.UnitX), inactive),
            Piece(pieces.transform, "RingUp", Ring(Vector3.UnitY), inactive),
            Piece(pieces.transform, "RingForward", Ring(Vector3.UnitZ), inactive),
            Piece(pieces.transform, "TranslationMarker", Tools.ToolGraphics.Sphere("gizmo marker", 0.16f, 10, 16), inactive),
        };
        var logic = root.AddComponent<GizmoLogic>(g =>
        {
            g.disable = disable;
            g.inactive = inactive;
            g.active = active;
            g.parts = parts;
        });

        var marker = PosingInterface.Element(MarkerName, hidableUI, new Vector2(0f, 0f), new Vector2(10000f, 0f), new Vector2(14f, 14f));
        marker.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = MarkerSprite();
            i.color = new Color(1f, 1f, 1f, 0.9f);
            // The marker would otherwise catch pointer hits meant for what lies beneath it.
            i.raycastTarget = false;
        });
        marker.gameObject.AddComponent<ImageTrackTheSelectedBodyPart>();

        root.AddComponent<GizmoPlacement>(p =>
        {
            p.pieces = pieces;
            p.interfaceShown = hidableUI.gameObject;
        });
        return logic;
    }

    private static Renderer Piece(Transform parent, string name, Mesh mesh, Material material)
    {
        // The layer is set on each piece because the cameras filter by the rendered object's own
        // layer; the root and its Pieces child draw nothing and need none.
        var o = new SceneObject(name) { layer = Layer };
        o.transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        o.AddComponent<ExcludeFromMeshExport>();
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.sharedMaterial = material;
            r.castShadows = false;
            r.receiveShadows = false;
        });
    }

    /// <summary>A thin ring of radius 1 round <paramref name="axis"/>.</summary>
    public static Mesh Ring(Vector3 axis, float tube = 0.035f, int around = 64, int sides = 8)
    {
        // The helper vector must not be parallel to the axis, or the cross product is zero and
        // normalizing it gives NaN. For UnitY the test picks UnitX, so a is (0, 0, -1) and b is
        // (-1, 0, 0). The axis must have length 1, since b and the tube's thickness scale with it.
        var u = MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var a = Vector3.Normalize(Vector3.Cross(axis, u));
        var b = Vector3.Cross(axis, a);
        var vertices = new List<Vector3>();
        // Both loops include their end value, so the last row and column repeat the first
        // positions and Grid can close the ring without wrapping indices. The defaults give 65 * 9
        // = 585 vertices.
        for (int i = 0; i <= around; i++)
        {
            float t = 2f * MathF.PI * i / around;
            var centre = a * MathF.Cos(t) + b * MathF.Sin(t);
            for (int j = 0; j <= sides; j++)
            {
                float s = 2f * MathF.PI * j / sides;
                // The cosine moves the point outward from the ring's middle and the sine lifts it
                // along the axis. With tube 0.035 the radius runs from 1.035 at s = 0 to 0.965 at
                // half a turn.
                vertices.Add(centre * (1f + tube * MathF.Cos(s)) + axis * (tube * MathF.Sin(s)));
            }
        }
        return Grid(vertices, around, sides, "gizmo ring");
    }

    /// <summary>
    /// Expects (rows + 1) * (columns + 1) vertices, stored row by row.
    /// </summary>
    private static Mesh Grid(List<Vector3> vertices, int rows, int columns, string name)
    {
        var triangles = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // p is a cell's first corner and q the same column one row on. With 8 columns, r =
                // 1 and c = 2 give p = 11 and q = 20, hence triangles 11, 12, 20 and 12, 21, 20.
                // Corner order decides which way a face points, so keep it the same in both.
                int p = r * (columns + 1) + c, q = p + columns + 1;
                triangles.AddRange(new[] { p, p + 1, q, p + 1, q + 1, q });
            }
        var mesh = new Mesh(name) { vertices = vertices.ToArray() };
        mesh.SetTriangles(triangles.ToArray(), 0);
        // Normals are worked out from the triangles, so these must be set first.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A white dot with a dark rim, 32 pixels across.</summary>
    private static Sprite MarkerSprite()
    {
        const int size = 32;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Opaque up to d = 0.9375, 15 of the 16 pixels of radius, then fading to nothing
                // over the last one. The clamp matters in the corners, where d exceeds 1 and the
                // negative result would not fit a byte.
                byte alpha = (byte)(255f * Mathx.Clamp01((1f - d) * 16f));
                byte shade = d > 0.7f ? (byte)40 : (byte)250;
                pixels[y * size + x] = new Color32(shade, shade, shade, alpha);
            }
        var texture = new Texture2D(size, size, TextureFormat.RGBA32) { name = "tracking marker" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f));
    }
}

/// <summary>
/// Puts the gizmo on the selected part at a steady size on screen, and shows it only while
/// something is selected and the interface is shown (so pictures and the idle stage leave it out).
/// </summary>
public class GizmoPlacement : Component, ILateUpdate
{
    /// <summary>
    /// When null, LateUpdate skips the showing and hiding; a null interfaceShown counts as a
    /// visible interface.
    /// </summary>
    public SceneObject? pieces;
    public SceneObject? interfaceShown;

    private Camera? gizmoCamera;

    /// <summary>The camera that draws the gizmo over the stage: a child of the stage's camera, seeing only the gizmo's layer.</summary>
    public static Camera ViewFor(Camera main)
    {
        // Runs on every call, even when the child camera already exists, so the stage camera does
        // not draw the gizmo a second time.
        main.cullingMask &= ~(1 << SelectionGizmo.Layer);
        var found = main.transform.Find("GizmoCamera")?.GetComponent<Camera>();
        if (found != null)
            return found;
        var view = new SceneObject("GizmoCamera");
        view.transform.SetParent(main.transform, false);
        return view.AddComponent<Camera>(c =>
        {
            // Clearing only depth keeps the stage's picture and lets the gizmo cover parts that
            // stand in front of it. This needs the higher depth below, which makes this camera
            // draw after the stage's.
            c.clearFlags = CameraClearFlags.Depth;
            c.cullingMask = 1 << SelectionGizmo.Layer;
            c.depth = main.depth + 1f;
            c.fieldOfView = main.fieldOfView;
            c.nearClipPlane = main.nearClipPlane;
            c.farClipPlane = main.farClipPlane;
        });
    }

    public void LateUpdate()
    {
        var view = MainLogic.cam ?? Camera.main;
        // A changed stage camera no longer matches the cached one's parent, so the view is looked
        // up or created again under the new camera.
        if (view != null && (gizmoCamera == null || gizmoCamera.transform.parent != view.transform))
            gizmoCamera = ViewFor(view);
        var joint = MainLogic.selectedJoint;
        // True only with a selected joint and a camera, which is why both can be used without null
        // checks after the early return.
        bool show = joint && view != null && (interfaceShown == null || interfaceShown.activeInHierarchy)
            && MainLogic.selectionState is not (MainLogic.SelectionStates.Scale or MainLogic.SelectionStates.FingersPosing or MainLogic.SelectionStates.FingerPosingNavigation);
        if (pieces != null && pieces.activeSelf != show)
            pieces.SetActive(show);
        if (!show)
            return;
        var at = MainLogic.activeCol != null ? MainLogic.activeCol.bounds.center : joint!.transform.position;
        transform.position = at;
        // Depth along the view direction, not straight-line distance, because perspective size
        // depends on depth alone.
        float distance = Vector3.Dot(at - view!.transform.position, view.transform.forward);
        // The window's visible height at a depth is 2 * depth * tan(fov / 2), and PI / 360 turns
        // the full angle in degrees into half of it in radians. At depth 2 and 60 degrees that is
        // about 2.31, so the radius is about 0.196. The near plane as lower limit keeps the scale
        // positive when the part is behind the camera. The rings have radius 1, so the radius
        // serves directly as scale.
        float radius = MathF.Max(distance, view.nearClipPlane) * MathF.Tan(view.fieldOfView * MathF.PI / 360f) * 2f * SelectionGizmo.ScreenRadius;
        transform.localScale = new Vector3(radius);
        // Follows changes of the stage camera's field of view; with differing angles the gizmo
        // would drift off the part.
        if (gizmoCamera != null)
            gizmoCamera.fieldOfView = view.fieldOfView;
    }
}
