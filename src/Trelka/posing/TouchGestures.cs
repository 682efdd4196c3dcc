using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>
/// Turns the frame's touches and the mouse into the gesture values every other component reads: the
/// tap event, one- and two-finger drags, the twist, the pinch and the drag of the selection on a plane
/// facing the camera. It steps before every other component, so all of them see the same values in
/// a frame; the values are static and hold until the next step overwrites them.
///
/// Fingers are counted from touch <see cref="touchCountingStart"/> on (1 while the navigation button
/// holds touch 0). Screen positions are pixels from the bottom left.
/// </summary>
public class TouchGestures : Component, IUpdate
{
    public delegate void TapAction();

    public static event TapAction? OnTap;

    public float tapTimer;
    public float tapSpeed = 0.15f;
    public float tapDistanceTollerance = 0.2f;
    public Vector2 tapStart;
    public Vector2 tapEnd;
    public static Vector2 dragOutput;
    public static Vector3 screenSpaceDrag;
    public static Vector3 initialHitOnPlanePose;
    public static Vector3 initialPartPos;
    public float depthCumulative;
    public static float twistOutput;
    public static float zoomOutput;
    public Vector3 lastDir;
    public Vector3 initialDir;
    public float initialDist;
    public float lastDist;
    public static bool isOverUI;
    public Vector3 newTouch;
    public Vector3 oldTouch;
    public static Vector3 singleFingerDragOutput;
    public bool lockInteractionToAvoidJump;
    public static int touchCountingStart;

    /// <summary>Left and right were held together in the previous step (the desktop form of two fingers).</summary>
    private bool buttonPairWasHeld;

    /// <summary>
    /// A hit on the drag plane farther from its anchor than this many times the camera's distance to
    /// the anchor lies outside any view (the ray all but runs along the plane) and is ignored.
    /// </summary>
    public const float SaneHitDistance = 3f;

    // The running drag's plane goes through where the dragged object stood when the drag began: a
    // plane through its current place would move with it, and once the object is far off the view's
    // axis a ray almost along that plane would send it ever farther.
    private bool dragRunning;
    private Vector3 dragAnchor;
    private Vector3 lastDragHit;

    internal static void ResetStatics()
    {
        OnTap = null;
        dragOutput = Vector2.Zero;
        screenSpaceDrag = Vector3.Zero;
        initialHitOnPlanePose = Vector3.Zero;
        initialPartPos = Vector3.Zero;
        twistOutput = 0f;
        zoomOutput = 0f;
        isOverUI = false;
        singleFingerDragOutput = Vector3.Zero;
        touchCountingStart = 0;
    }

    public void Update()
    {
        int n = Input.touchCount;
        int k = touchCountingStart;

        zoomOutput = Pinch(n, k);
        TapCheck();
        singleFingerDragOutput = OneFingerDrag(n, k);

        bool counted = n > k;
        if (n == k + 2 && (Input.GetTouch(k).phase == TouchPhase.Ended || Input.GetTouch(k + 1).phase == TouchPhase.Ended))
        {
            lockInteractionToAvoidJump = true;
            dragOutput = Vector2.Zero;
        }
        else if (lockInteractionToAvoidJump && counted)
        {
            dragOutput = Vector2.Zero;
        }
        else
        {
            lockInteractionToAvoidJump = false;
            dragOutput = TwoFingerDrag(n, k);
            twistOutput = Twist(n, k);
            // A press that began on a control stays the interface's until it is released, even when the
            // pointer leaves the control, so dragging a slider past its end never also turns the stage.
            isOverUI = PointerIsTheInterfaces();
            screenSpaceDrag = ScreenPlaneDrag(n, k);
            return;
        }

        // Once a finger has left a two-finger gesture the other one must not carry on as a one-finger
        // drag: every output stays still until no counted finger remains.
        twistOutput = 0f;
        zoomOutput = 0f;
        singleFingerDragOutput = Vector3.Zero;
    }

    /// <summary>The pointer is over a control now, or its button went down on one and is not yet released.</summary>
    private static bool PointerIsTheInterfaces() =>
        ExtensionMethods.IsPointerOverUIObject() || EventSystem.PointerConsumedThisFrame;

    private void TapCheck()
    {
        // Tested for this frame, not read from the flag, which the previous step left: at a low frame
        // rate the pointer leaves a control and presses on the stage within one frame, and that press
        // would be skipped and its release measured from the press before.
        if (PointerIsTheInterfaces())
            return;
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            tapStart = pointer;
            // A press whose release fell on the interface was never evaluated; its time must not
            // count against this one.
            tapTimer = 0f;
        }
        if (Input.GetMouseButton(0))
            tapTimer += Time.deltaTime;
        if (!Input.GetMouseButtonUp(0))
            return;
        // The hold as the window timed the press and the release: at a low frame rate a quick click
        // spans whole frames that it did not last.
        double held = Input.GetMouseButtonHeldSeconds(0);
        float elapsed = double.IsFinite(held) ? (float)held : tapTimer;
        tapTimer = 0f;
        tapEnd = pointer;
        if (Vector2.Distance(tapStart, tapEnd) < tapDistanceTollerance && elapsed < tapSpeed)
            OnTap?.Invoke();
    }

    private Vector3 OneFingerDrag(int n, int k)
    {
        if (n > 0)
        {
            if (n != k + 1)
                return Vector3.Zero;
            var touch = Input.GetTouch(k);
            if (touch.phase == TouchPhase.Began)
                newTouch = oldTouch = new Vector3(touch.position, 0f);
            if (touch.phase != TouchPhase.Moved)
                return Vector3.Zero;
            newTouch = new Vector3(touch.position, 0f);
            var moved = (newTouch - oldTouch) * 0.05f;
            oldTouch = newTouch;
            return new Vector3(moved.X, moved.Y, 0f);
        }
        if (Input.GetMouseButtonDown(0))
            newTouch = oldTouch = new Vector3(Input.mousePosition, 0f);
        if (!Input.GetMouseButton(0))
            return Vector3.Zero;
        newTouch = new Vector3(Input.mousePosition, 0f);
        var drag = (newTouch - oldTouch) * 0.05f;
        oldTouch = newTouch;
        return new Vector3(drag.X, drag.Y, 0f);
    }

    private static Vector2 TwoFingerDrag(int n, int k)
    {
        if (n != k + 2)
            return Vector2.Zero;
        var d0 = Input.GetTouch(k).deltaPosition;
        var d1 = Input.GetTouch(k + 1).deltaPosition;
        return new Vector2((d0.X + d1.X) * 0.5f, (d0.Y + d1.Y) * -0.5f);
    }

    private float Twist(int n, int k)
    {
        float twist = 0f;
        if (n == k + 2)
        {
            initialDir = new Vector3(Input.GetTouch(k + 1).position - Input.GetTouch(k).position, 0f);
            var axis = MainLogic.cam ? MainLogic.cam.transform.forward : Vector3.UnitZ;
            twist = Vec3.SignedAngle(initialDir, lastDir, axis);
            lastDir = initialDir;
        }
        if (n <= 1)
        {
            initialDir = Vector3.Zero;
            lastDir = Vector3.Zero;
        }
        return twist;
    }

    private float Pinch(int n, int k)
    {
        float pinch = 0f;
        if (n == k + 2)
        {
            var a = Input.GetTouch(k).position;
            var b = Input.GetTouch(k + 1).position;
            float dist = Vector2.Distance(a, b);
            initialDir = new Vector3(b - a, 0f);
            initialDist = dist;
            if (lastDist == 0f)
                lastDist = dist;
            pinch = (dist - lastDist) * 0.1f;
            lastDist = dist;
        }
        if (n <= 1)
        {
            initialDist = 0f;
            lastDist = 0f;
        }
        return pinch;
    }

    /// <summary>
    /// The offset of the selection on the plane facing the camera. Two counted fingers drive it; on the
    /// desktop so do the middle button and left and right held together, with the wheel for depth.
    /// </summary>
    private Vector3 ScreenPlaneDrag(int n, int k)
    {
        bool pairHeld = n == 0 && Input.GetMouseButton(0) && Input.GetMouseButton(1);
        bool pairBegan = pairHeld && !buttonPairWasHeld;
        bool pairEnded = !pairHeld && buttonPairWasHeld;
        buttonPairWasHeld = pairHeld;

        if (!MainLogic.selectedJoint)
            return Vector3.Zero;

        bool two = n == k + 2;
        bool twoBegan = two && (Input.GetTouch(k).phase == TouchPhase.Began || Input.GetTouch(k + 1).phase == TouchPhase.Began);
        bool twoEnded = two && (Input.GetTouch(k).phase == TouchPhase.Ended || Input.GetTouch(k + 1).phase == TouchPhase.Ended);
        bool buttonHeld = Input.GetMouseButton(2) || pairHeld;

        if (twoBegan || Input.GetMouseButtonDown(2) || pairBegan)
        {
            depthCumulative = 0f;
            initialPartPos = DragSubjectPosition();
            dragRunning = false;
            dragAnchor = DragAnchor();
            dragRunning = true;
            // Without a sane hit at the start the drag starts from the anchor and waits for one.
            initialHitOnPlanePose = TryDragHit(out var start) ? start : dragAnchor;
            lastDragHit = initialHitOnPlanePose;
        }

        var planeDelta = Vector3.Zero;
        if (two || buttonHeld)
        {
            if (TryDragHit(out var hit))
                lastDragHit = hit;
            planeDelta = (dragRunning ? lastDragHit : GetDragHitPos()) - initialHitOnPlanePose;
            planeDelta.Z = 0f;
        }

        if (twoEnded || Input.GetMouseButtonUp(2) || pairEnded)
        {
            depthCumulative = 0f;
            initialPartPos = DragSubjectPosition();
            planeDelta = Vector3.Zero;
            dragRunning = false;
        }

        if (buttonHeld)
            depthCumulative += Input.mouseScrollDelta * 0.1f;
        else if (two)
            depthCumulative += zoomOutput * -0.005f;

        var forward = MainLogic.cam ? MainLogic.cam.transform.forward : Vector3.UnitZ;
        return new Vector3(planeDelta.X * 0.5f, planeDelta.Y * 0.5f, 0f) + forward * depthCumulative;
    }

    /// <summary>Where a drag of the selection starts from: a limb end or pole joint is dragged through its IK target.</summary>
    private static Vector3 DragSubjectPosition()
    {
        var selected = MainLogic.selectedJoint!;
        var handle = selected.GetComponent<IkReady>();
        return handle is not null && handle.ikTarget ? handle.ikTarget.transform.position : selected.transform.position;
    }

    /// <summary>
    /// Where the pointer ray (through the midpoint of two counted fingers) meets the plane through the
    /// selection that faces the camera; zero when nothing is selected or the ray misses the plane.
    /// While a drag runs, the plane goes through where the drag began and hits beyond a sane
    /// distance from there count as misses.
    /// </summary>
    public Vector3 GetDragHitPos() => TryDragHit(out var hit) ? hit : Vector3.Zero;

    private bool TryDragHit(out Vector3 hit)
    {
        hit = Vector3.Zero;
        var cam = MainLogic.cam;
        if (!MainLogic.selectedJoint || !cam)
            return false;
        var anchor = dragRunning ? dragAnchor : DragAnchor();
        var toCamera = cam.transform.position - anchor;
        var normal = Vec3.Normalize(toCamera);

        int n = Input.touchCount;
        int k = touchCountingStart;
        Vector2 screen = n == k + 2
            ? (Input.GetTouch(k).position + Input.GetTouch(k + 1).position) * 0.5f
            : Input.mousePosition;
        var ray = cam.ScreenPointToRay(screen);

        float d = Vector3.Dot(normal, ray.Direction);
        if (d == 0f)
            return false;
        float t = (Vector3.Dot(normal, anchor) - Vector3.Dot(normal, ray.Origin)) / d;
        if (!(t > 0f))
            return false;
        var at = ray.Origin + ray.Direction * t;
        if (dragRunning && Vector3.Distance(at, anchor) > SaneHitDistance * toCamera.Length())
            return false;
        hit = at;
        return true;
    }

    /// <summary>The point the drag plane goes through: a selected pole target's place, else the selection's.</summary>
    private static Vector3 DragAnchor() =>
        MainLogic.selectedIkTarget is { isPoleVector: true } pole && pole
            ? pole.transform.position
            : MainLogic.selectedJoint!.transform.position;
}
