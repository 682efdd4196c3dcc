/*
 * Resizes the selection while the shared static selection state is Scale, and puts away the slider
 * and axis lines in any other state. Each Update in the mode first lets the slider scale the whole
 * target from the size recorded at the press. In the workshop it then redraws six lines along the
 * selection's axes and adds the wheel or pinch amount to one scale component. That order matters:
 * drawing the lines also stores the projected axes the stretch compares with the gesture, and
 * resets the widths the stretch then thickens.
 */
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>
/// The scaling mode: while the selection state is <see cref="MainLogic.SelectionStates.Scale"/> the
/// scale slider resizes what is selected (on the posing stage a whole mannequin about the point on
/// the ground under its hip; in the workshop the selected piece), and in the workshop the right mouse
/// button with the wheel (or a pinch) stretches a piece along the axis its gesture follows.
/// </summary>
public class ScalingSystem : Component, IUpdate
{
    /// <summary>No component of a workshop piece's scale goes below this.</summary>
    public const float WorkshopFloor = 0.1f;

    public Slider? scaleSlider;
    public SceneObject? linePrefab;
    public float lineDefautWidth = 0.01f;
    /// <summary>
    /// Either empty or six lines in the order +X, -X, +Y, -Y, +Z, -Z, so index / 2 gives the axis.
    /// </summary>
    public List<LineRenderer> axisLine = new();
    /// <summary>
    /// DrawAxisLines refreshes these three: the selection's world axes with the part along the
    /// camera's view direction removed.
    /// </summary>
    public Vector3 xAxis;
    public Vector3 yAxis;
    public Vector3 zAxis;
    public Camera? cam;
    public SceneObject? groundPlane;
    public SceneObject? objectToScale;
    /// <summary>
    /// The target's scale when the slider was pressed. Held frames multiply this and not the
    /// current scale, so a slider resting at factor 1.25 does not grow the object frame after
    /// frame.
    /// </summary>
    public Vector3 originalScale = Vector3.One;
    public MainLogic? mainLogic;

    protected override void Start()
    {
        mainLogic = FindFirstObjectByType<MainLogic>();
        // The state is static, so a mode set before this start would otherwise carry over.
        MainLogic.selectionState = MainLogic.SelectionStates.None;
        if (linePrefab?.GetComponent<LineRenderer>() is { } template)
            lineDefautWidth = template.startWidth;
        cam = Camera.main;
        groundPlane = SceneObject.Find("GroundPlane");
    }

    /// <summary>The scale button: into the mode (the slider shows), or out of it (the lines go).</summary>
    public void ToggleScaleMode()
    {
        if (MainLogic.selectionState == MainLogic.SelectionStates.Scale)
        {
            // The slider is not hidden here; the next Update does that once it sees the changed
            // state.
            MainLogic.selectionState = MainLogic.SelectionStates.None;
            ClearAxisLines();
            return;
        }
        scaleSlider?.gameObject.SetActive(true);
        MainLogic.selectionState = MainLogic.SelectionStates.Scale;
    }

    public void Update()
    {
        if (MainLogic.selectionState == MainLogic.SelectionStates.Scale)
        {
            ScaleMode();
            return;
        }
        // Done here as well as in the toggle, so the cleanup also happens when other code changes
        // the state.
        if (scaleSlider is not null && scaleSlider.gameObject.activeSelf)
            scaleSlider.gameObject.SetActive(false);
        ClearAxisLines();
    }

    private static bool InWorkshop => MainLogic.CurrentScene == MainLogic.AppScene.WorkshopScene;

    private void ScaleMode()
    {
        var selected = MainLogic.selectedJoint;
        if (selected == null)
            return;
        bool workshop = InWorkshop;
        // Later: props — a selected prop is scaled as a whole through its main collider's object, with the axis lines.
        bool singleAxis = workshop;
        if (axisLine.Count == 0 && singleAxis)
            SetupAxisLines();

        if (EventSystem.IsPointerOverInterface() && (Input.GetMouseButton(1) || Input.touchCount <= 1))
            ScaleProportionally();

        var part = MainLogic.selectedDuvirerPart;
        // Hands and feet scale only as a whole, through the slider, so they get neither lines nor
        // the single-axis stretch.
        if (workshop && part is not null && part.bodyPart is DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR or DuvirerPart.BodyPart.footL or DuvirerPart.BodyPart.footR)
        {
            ClearAxisLines();
            singleAxis = false;
        }

        // Recentres the slider, whose middle means factor 1, so the next press starts from the
        // unchanged size. It follows the slider step because a touch still counts in the frame it
        // ends: recentring first would snap the object back to its size at the press.
        if (Input.GetMouseButtonUp(0) || (Input.touchCount == 1 && Input.GetTouch(0).phase == TouchPhase.Ended))
            scaleSlider?.SetValueWithoutNotify(0.5f);

        if (!singleAxis)
        {
            ClearAxisLines();
            return;
        }
        DrawAxisLines(selected.transform);
        if (Input.GetMouseButton(1))
        {
            var c = cam ?? Camera.main;
            if (c is null)
                return;
            var screen = c.WorldToScreenPoint(selected.transform.position);
            var d = new Vector3(Input.mousePosition.X, Input.mousePosition.Y, 0f) - screen;
            d.X = -d.X;
            // A wheel delta of 1 becomes 0.01 here and, tripled in the callee, changes the scale
            // by 0.03. With the wheel at rest the call still thickens the lines of the chosen
            // axis.
            ScalePropUnproportionally(d, xAxis, yAxis, zAxis, Input.mouseScrollDelta * 0.01f);
        }
        else if (Input.touchCount == 2)
        {
            var spread = Input.GetTouch(1).position - Input.GetTouch(0).position;
            ScalePropUnproportionally(new Vector3(-spread.X, spread.Y, 0f), xAxis, yAxis, zAxis, TouchGestures.zoomOutput * 0.1f * Time.deltaTime);
            Log.Info("calculating pinchValue");
        }
    }

    /// <summary>The slider's drag: the press takes the scale, the held button applies 0.5 to 1.5 times it.</summary>
    public void ScaleProportionally()
    {
        var selected = MainLogic.selectedJoint;
        if (selected == null)
            return;
        objectToScale = selected;
        // A missing slider counts as 0.5, which gives factor 1.
        float k = ExtensionMethods.Remap(scaleSlider?.value ?? 0.5f, 0f, 1f, 0.5f, 1.5f);
        var part = MainLogic.selectedDuvirerPart;
        var armature = part?.GetComponentInParent<DuvirerBaseArmature>();
        bool workshop = InWorkshop;
        if (Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began))
        {
            // The recorded scale must belong to the object resized below: the armature on the
            // posing stage, the twin in the workshop. The selection's own scale is the fallback.
            originalScale = selected.transform.localScale;
            if (!workshop && part is not null && armature is not null)
                originalScale = armature.transform.localScale;
            else if (workshop && part?.respectiveTwinBodyPart is { } twin)
                originalScale = twin.transform.localScale;
        }
        if (!Input.GetMouseButton(0) && Input.touchCount == 0)
            return;

        if (!workshop && part is not null && armature is not null)
        {
            objectToScale = armature.gameObject;
            ExtensionMethods.ScaleAround(armature.gameObject, GroundPivot(armature), k * originalScale);
            // Comes after the scaling, so that the keepers take their distance at the new size.
            foreach (var keeper in armature.GetComponentsInChildren<PreserveArmDistance>())
                if (keeper.clavicle != null)
                    keeper.GetDistance();
        }
        else if (workshop && part?.respectiveTwinBodyPart is { } twin)
        {
            objectToScale = twin;
            var s = k * originalScale;
            Log.Info(s.ToString());
            if (s.X > WorkshopFloor || s.Y > WorkshopFloor || s.Z > WorkshopFloor)
                twin.transform.localScale = s;
        }
        // Later: props — a selected prop's main collider object takes k times its scale at the press.
    }

    /// <summary>The foot of the perpendicular from the hip onto the ground plane, in the armature's parent's space.</summary>
    public Vector3 GroundPivot(DuvirerBaseArmature armature)
    {
        var root = armature.transform;
        var hip = armature.hip != null ? armature.hip.transform.position : root.position;
        var ground = groundPlane ?? SceneObject.Find("GroundPlane");
        // Without a ground plane the pivot stays at the hip, or at the armature's root when there
        // is no hip.
        Vector3 onGround = hip;
        if (ground != null)
        {
            var n = ground.transform.up;
            n = n.Length() > 0.00001f ? Vector3.Normalize(n) : Vector3.Zero;
            // With the hip at (1, 3, 2) and a level ground through the origin, the dot product is
            // 3 and the pivot is (1, 0, 2).
            onGround = hip - n * Vector3.Dot(hip - ground.transform.position, n);
        }
        return root.parent is null ? onGround : root.parent.InverseTransformPoint(onGround);
    }

    /// <summary>Stretches the selected object along the axis whose on-screen direction is most parallel to the gesture.</summary>
    public void ScalePropUnproportionally(Vector3 userDirection, Vector3 xProjected, Vector3 yProjected, Vector3 zProjected, float value)
    {
        var selected = MainLogic.selectedJoint;
        if (selected == null)
            return;
        objectToScale = selected;
        bool workshop = InWorkshop;
        if (workshop && selected.GetComponentInParent<DuvirerPart>() is { } holder && holder.respectiveTwinBodyPart is { } twin)
            objectToScale = twin;

        var d = Unit(userDirection);
        // The absolute cosine makes both directions along an axis count alike. The result runs
        // from -1 (perpendicular) to 0 (parallel); an axis pointing at the camera projects to zero
        // and gets -1, so it cannot win.
        float cx = MathF.Abs(Vector3.Dot(d, Unit(xProjected))) - 1f;
        float cy = MathF.Abs(Vector3.Dot(d, Unit(yProjected))) - 1f;
        float cz = MathF.Abs(Vector3.Dot(d, Unit(zProjected))) - 1f;
        // Scores of -0.2, -0.4 and -1 choose X. A tie for the best, or a zero gesture that scores
        // -1 throughout, chooses nothing and leaves the scale alone.
        int axis = cx > cy && cx > cz ? 0 : cy > cx && cy > cz ? 1 : cz > cx && cz > cy ? 2 : -1;
        if (axis < 0)
            return;
        var scale = objectToScale.transform.localScale;
        switch (axis)
        {
            case 0: scale.X += 3f * value; break;
            case 1: scale.Y += 3f * value; break;
            default: scale.Z += 3f * value; break;
        }
        for (int i = 0; i < axisLine.Count; i++)
        {
            float width = i / 2 == axis ? 3f * lineDefautWidth : lineDefautWidth;
            axisLine[i].startWidth = axisLine[i].endWidth = width;
        }
        // Clamps each component: 0.11 with a value of -0.01 would become 0.08 and is raised to
        // 0.1.
        if (workshop)
            scale = Vector3.Max(scale, new Vector3(WorkshopFloor));
        objectToScale.transform.localScale = scale;
    }

    private static Vector3 Unit(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;

    private void SetupAxisLines()
    {
        for (int i = 0; i < 6; i++)
        {
            var o = linePrefab != null ? Instantiate(linePrefab!) : new SceneObject("axisLine");
            o.name = "axisLine" + i;
            var line = o.GetComponent<LineRenderer>() ?? o.AddComponent<LineRenderer>(l => l.startWidth = l.endWidth = lineDefautWidth);
            line.positionCount = 2;
            // A prefab that already carries the component does not get a second one.
            if (o.GetComponent<Export.ExcludeFromMeshExport>() is null)
                o.AddComponent<Export.ExcludeFromMeshExport>();
            axisLine.Add(line);
        }
    }

    private void DrawAxisLines(Transform target)
    {
        var p = target.position;
        var axes = new[] { target.right, target.up, target.forward };
        for (int i = 0; i < axisLine.Count && i < 6; i++)
        {
            var line = axisLine[i];
            // Clears the previous frame's highlight before a stretch sets a new one.
            line.startWidth = line.endWidth = lineDefautWidth;
            var a = axes[i / 2] * (i % 2 == 0 ? 1f : -1f);
            line.SetPosition(0, p);
            line.SetPosition(1, p + a);
        }
        var c = cam ?? Camera.main;
        var n = c is not null ? c.transform.forward : Vector3.UnitZ;
        xAxis = OnViewPlane(axes[0], n);
        yAxis = OnViewPlane(axes[1], n);
        zAxis = OnViewPlane(axes[2], n);
    }

    private static Vector3 OnViewPlane(Vector3 v, Vector3 n)
    {
        // Dividing by the squared length lets the normal have any length; a zero normal returns
        // the vector unchanged. For example, (0, 0.6, 0.8) seen along (0, 0, 1) becomes (0, 0.6,
        // 0).
        float nn = Vector3.Dot(n, n);
        return nn < float.Epsilon ? v : v - n * (Vector3.Dot(v, n) / nn);
    }

    /// <summary>Removes the six axis lines.</summary>
    public void ClearAxisLines()
    {
        if (axisLine.Count == 0)
            return;
        foreach (var line in axisLine)
            if (line)
                Destroy(line.gameObject);
        // The empty list is what makes ScaleMode build new lines; keeping destroyed entries would
        // stop that.
        axisLine.Clear();
    }
}
