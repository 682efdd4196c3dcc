using System.Numerics;
using Trelka.Engine;

namespace Trelka.Posing;

/// <summary>
/// The selection gizmo: three rings and a translation marker whose materials tell what the selection
/// accepts (<see cref="disable"/>: not allowed, <see cref="inactive"/>: allowed, <see cref="active"/>:
/// in progress). While a gesture lasts the rings turn with the drag and the twist.
/// </summary>
public class GizmoLogic : Component, IUpdate
{
    public Material? disable;
    public Material? inactive;
    public Material? active;

    /// <summary>The ring about the camera's right axis, the one about its up axis, the one about its forward axis, and the translation marker (last).</summary>
    public Renderer[] parts = Array.Empty<Renderer>();

    public Camera? cam;
    public MainLogic? ml;
    public RightMouseTwist? rightMouseTwist;

    private Renderer? Marker => parts.Length > 0 ? parts[^1] : null;

    protected override void Start()
    {
        rightMouseTwist = FindFirstObjectByType<RightMouseTwist>();
        ml = FindFirstObjectByType<MainLogic>();
        cam = Camera.main;
        foreach (var p in parts)
            Give(p, inactive);
    }

    public void Update()
    {
        switch (MainLogic.selectionState)
        {
            case MainLogic.SelectionStates.FullLock:
                foreach (var p in parts)
                    Give(p, disable);
                break;
            case MainLogic.SelectionStates.RotationOnly:
                for (int i = 0; i < parts.Length - 1; i++)
                    Give(parts[i], inactive);
                if (Marker != null)
                    Marker.enabled = false;
                RingTurn();
                break;
            case MainLogic.SelectionStates.RotationAndTranslation:
                if (Marker != null)
                    Marker.enabled = true;
                foreach (var p in parts)
                    Give(p, inactive);
                RingTurn();
                TranslationHighlight();
                break;
            case MainLogic.SelectionStates.TranslationOnly:
                if (Marker != null)
                    Marker.enabled = true;
                for (int i = 0; i < parts.Length - 1; i++)
                    Give(parts[i], disable);
                Give(Marker, inactive);
                TranslationHighlight();
                break;
        }
    }

    private void TranslationHighlight() =>
        Give(Marker, Input.touchCount > 1 || Input.GetMouseButton(2) ? active : inactive);

    private void RingTurn()
    {
        float twist = Input.touchCount >= 2 ? TouchGestures.twistOutput
            : Input.GetMouseButton(1) ? RightMouseTwist.eval
            : 0f;
        if (Input.touchCount > 0 || Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            int rings = Math.Min(3, parts.Length);
            for (int i = 0; i < rings; i++)
                Give(parts[i], active);
            var view = cam ? cam! : Camera.main;
            if (MainLogic.selectedJoint && !Input.GetKey(Key.LeftAlt) && view != null && rings == 3)
            {
                var drag = TouchGestures.singleFingerDragOutput;
                var t = view.transform;
                parts[0].transform.Rotate(t.right, drag.Y, Space.World);
                parts[1].transform.Rotate(t.up, -drag.X, Space.World);
                parts[2].transform.Rotate(t.forward, twist, Space.World);
            }
            return;
        }
        foreach (var p in parts)
        {
            p.transform.rotation = Quaternion.Identity;
            Give(p, inactive);
        }
    }

    private static void Give(Renderer? part, Material? material)
    {
        if (part != null && material != null && !ReferenceEquals(part.sharedMaterial, material))
            part.sharedMaterial = material;
    }
}

/// <summary>An interface image that sits on the screen point of the selected part, and off the screen otherwise.</summary>
public class ImageTrackTheSelectedBodyPart : Component, ILateUpdate
{
    public RectTransform? rt;
    public Vector3 defaultPos = new(10000f, 0f, 0f);

    private Vector2 Parked => new(defaultPos.X, defaultPos.Y);

    protected override void Start() => rt = GetComponent<RectTransform>();

    public void LateUpdate()
    {
        if (rt is null)
            return;
        var state = MainLogic.selectionState;
        var view = MainLogic.cam;
        if (MainLogic.selectedJoint && view != null && state is not (MainLogic.SelectionStates.Scale or MainLogic.SelectionStates.FingersPosing or MainLogic.SelectionStates.FingerPosingNavigation))
        {
            var at = MainLogic.activeCol != null ? MainLogic.activeCol.bounds.center : MainLogic.selectedJoint.transform.position;
            var p = view.WorldToScreenPoint(at);
            // Behind the camera there is no screen point to sit on.
            rt.position = p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Vector2(p.X, p.Y) : Parked;
        }
        else
        {
            rt.position = Parked;
        }
    }
}
