using System.Collections;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Posing;

// Tap selection: the pick under the pointer, front to back on repeated taps, the selection outline
// and what the selection allows.
public partial class MainLogic
{
    public const float OutlineWidth = 2f;

    public static readonly Color OutlineShown = new(1f, 1f, 1f, 0.5f);

    /// <summary>Outlines go invisible while the user poses, so they never hide the part being turned.</summary>
    public static readonly Color OutlineHidden = new(1f, 1f, 1f, 0f);

    private static readonly Comparison<RaycastHit> NearestFirst = (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>The tap handler, subscribed to the gesture reader's tap while this component is enabled.</summary>
    public void Tap()
    {
        if (ExtensionMethods.IsPointerOverUIObject())
            return;
        switch (selectionState)
        {
            case SelectionStates.PropSpawn:
                GetComponent<Props.Prop_manager>()?.SpawnTap(this);
                return;
            case SelectionStates.Reparent:
                GetComponent<Props.Prop_manager>()?.ReparentTap();
                return;
            case SelectionStates.FingersPosing or SelectionStates.FingerPosingNavigation:
                // Finger posing's own tap closes that mode; the body parts stay as they are.
                return;
        }

        SelectJoint();
        BlendShapeUImanager.Find()?.SetupForBlendShapeUI();
        var handle = selectedDuvirerPart ? selectedDuvirerPart.GetComponent<IkReady>() : null;
        if (handle is not null)
        {
            selectedIkReady = handle;
            ikControllerTranform = handle.IKcontroller;
            selectedIkTarget = ikControllerTranform ? ikControllerTranform.GetComponent<IKTargets>() : null;
            if (selectedIkTarget)
                TouchGestures.initialPartPos = selectedIkTarget.transform.position;
        }
        else if (selectedIkReady)
        {
            selectedIkReady = null;
            selectedIkTarget = null;
        }
        if (selectedDuvirerPart && selectedDuvirerPart.bodyPart is DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR)
        {
            // A hand brings up the hand-pose panel, the prop slider and its blend-shape sliders here, and leaves the other panels in.
            return;
        }
        // A selection other than a prop slides every panel out here, then the prop slider and the blend-shape sliders come up.
    }

    /// <summary>Picks under the pointer and selects: a shell piece selects its base bone.</summary>
    public void SelectJoint()
    {
        var previous = activeCol;
        var hit = XRaySelection();
        if (hit)
        {
            selectedJoint = hit.gameObject;
            TouchGestures.initialPartPos = selectedJoint.transform.position;
            activeCol = hit;
            if (hit == previous)
            {
                Deselect();
                return;
            }
            var shell = selectedJoint.GetComponentInParent<DuvirerPart>();
            if (selectedJoint.CompareTag("Prop"))
            {
                selectedPropLogic = selectedJoint.GetComponentInParent<Props.Prop_logic>();
                selectedDuvirerPart = null;
                isLockable = false;
                if (selectedPropLogic is { flexProp: true })
                    GetComponent<Props.Prop_manager>()?.SetupForPropAnimSlider(selectedPropLogic);
            }
            // An extra part's controller stays selected as hit here, with its log line, once extra parts exist.
            else if (shell && shell.respectiveTwinBodyPart)
            {
                selectedPropLogic = null;
                selectedJoint = shell.respectiveTwinBodyPart!;
                selectedDuvirerPart = selectedJoint.GetComponentInParent<DuvirerPart>();
                TouchGestures.initialPartPos = selectedDuvirerPart!.transform.position;
                isLockable = selectedJoint.GetComponent<LockJointOrientation>() is not null;
            }
            SetupOutline();
            DetectSelectionState();
        }
        else
        {
            Deselect();
            // Every sliding panel slides out here.
            isLockable = false;
            selectionState = SelectionStates.None;
            isDraggable = false;
        }
        if (selectedJoint && !selectedJoint.name.Contains("Light", StringComparison.Ordinal))
            lastSelectedJoint = selectedJoint;
    }

    /// <summary>
    /// The collider under the pointer: the nearest at a new spot, the next one behind on each repeated
    /// tap at the same spot, and none once the cycle has passed the last one.
    /// </summary>
    public Collider? XRaySelection()
    {
        xrayColliders.Clear();
        if (cam)
        {
            var hits = Physics.RaycastAll(cam.ScreenPointToRay(Input.mousePosition));
            Array.Sort(hits, NearestFirst);
            foreach (var h in hits)
                xrayColliders.Add(h.collider);
        }
        if (xrayColliders.Count == 0)
        {
            colliderIndex = 0;
            lastXrayColliders.Clear();
            return null;
        }
        if (lastXrayColliders.Count == 0 || lastXrayColliders[0] != xrayColliders[0])
        {
            colliderIndex = 0;
            lastXrayColliders = new List<Collider>(xrayColliders);
            return xrayColliders[0];
        }
        if (colliderIndex + 1 < xrayColliders.Count)
        {
            colliderIndex++;
            return xrayColliders[colliderIndex];
        }
        colliderIndex = 0;
        xrayColliders.Clear();
        lastXrayColliders.Clear();
        return null;
    }

    /// <summary>The nearest collider under the pointer, or none.</summary>
    public Collider? WhereToAttachTheProp()
    {
        if (!cam)
            return null;
        return Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit) ? hit.collider : null;
    }

    /// <summary>Clears the selection. The orbit pivot, the IK target and the drag flag stay.</summary>
    public static void Deselect()
    {
        selectionState = SelectionStates.None;
        activeCol = null;
        selectedJoint = null;
        selectedDuvirerPart = null;
        selectedIkReady = null;
        selectedPropLogic = null;
        isLockable = false;
        foreach (var o in outlines)
            Destroy(o);
        outlines.Clear();
    }

    /// <summary>What the selection allows, from the selected object's own constraints.</summary>
    public static void DetectSelectionState()
    {
        var entry = selectionState;
        selectionState = SelectionStates.RotationOnly;
        if (!selectedJoint)
            return;
        if (selectedJoint.GetComponent<Light>() is not null)
        {
            isDraggable = true;
            selectionState = SelectionStates.TranslationOnly;
            return;
        }
        if (entry is SelectionStates.Scale or SelectionStates.FingersPosing or SelectionStates.FingerPosingNavigation)
        {
            selectionState = entry;
            return;
        }
        if (selectedJoint.name == "jnt_hip")
        {
            isDraggable = true;
            selectionState = SelectionStates.RotationAndTranslation;
        }
        if (selectedJoint.GetComponent<PreserveArmDistance>() is not null)
        {
            isDraggable = true;
            selectionState = SelectionStates.RotationAndTranslation;
        }
        var handle = selectedJoint.GetComponent<IkReady>();
        if (handle is not null)
        {
            isDraggable = true;
            var target = handle.IKcontroller ? handle.IKcontroller.GetComponent<IKTargets>() : null;
            bool solving = handle.inverseKinematics && handle.inverseKinematics.m_operative;
            selectionState = solving && target is { isPoleVector: true } ? SelectionStates.TranslationOnly : SelectionStates.RotationAndTranslation;
        }
        var solver = selectedJoint.GetComponent<InverseKinematics>();
        if (solver is not null)
        {
            // While its limb's solver holds the arm, an upper arm still slides on its shoulder sphere;
            // an upper leg is held fast. A solver that is on only because the hand or foot is pinned
            // does not hold the upper bone: the pin lets the user turn it and carries the pinned end along.
            bool held = solver.m_operative && !EndIsPinned(solver);
            if (selectedJoint.name.Contains("upperArm", StringComparison.Ordinal))
                selectionState = held ? SelectionStates.TranslationOnly : SelectionStates.RotationAndTranslation;
            else
                selectionState = held ? SelectionStates.FullLock : SelectionStates.RotationOnly;
        }
    }

    private static bool EndIsPinned(InverseKinematics solver) =>
        solver.hand != null && solver.hand.GetComponent<LockJointOrientation>() is { locked: true };

    /// <summary>Replaces the selection outline; the new one is added at the end of the frame, around what is selected then.</summary>
    public void SetupOutline()
    {
        foreach (var o in FindObjectsByType<Outline>())
            Destroy(o);
        foreach (var o in outlines)
            Destroy(o);
        outlines.Clear();
        StartSequence(AddOutlinesAtEndOfFrame());
    }

    private static IEnumerator AddOutlinesAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        // An extra part's controller is outlined through its own mesh here once extra parts exist.
        if (activeCol && selectedDuvirerPart)
        {
            var first = selectedDuvirerPart.GetComponentInChildren<SkinnedMeshRenderer>();
            var piece = activeCol.GetComponentInParent<DuvirerPart>();
            var mesh = piece ? piece.GetComponentInChildren<SkinnedMeshRenderer>() : null;
            if ((first is null || first.GetComponent<Outline>() is null) && mesh is not null)
                AddOutline(mesh.gameObject);
        }
        if (selectedPropLogic && activeCol && activeCol.CompareTag(Props.Prop_logic.PropTag))
            foreach (var r in selectedPropLogic.GetComponentsInChildren<MeshRenderer>())
                if (r.GetComponent<Outline>() is null)
                    AddOutline(r.gameObject);
        foreach (var o in outlines)
            o.OutlineColor = OutlineShown;
    }

    private static void AddOutline(SceneObject target)
    {
        var outline = target.AddComponent<Outline>();
        outline.OutlineWidth = OutlineWidth;
        outlines.Add(outline);
    }

    /// <summary>Hides the outline while a press poses the selection and shows it again on release.</summary>
    private static void FadeOutlines()
    {
        bool touching = Input.touchCount > 0;
        var phase = touching ? Input.GetTouch(0).phase : TouchPhase.Stationary;
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || (touching && phase == TouchPhase.Began))
            SetOutlineColor(OutlineHidden);
        if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || (touching && phase == TouchPhase.Ended))
            SetOutlineColor(OutlineShown);
    }

    private static void SetOutlineColor(Color color)
    {
        foreach (var o in outlines)
            if (o)
                o.OutlineColor = color;
    }

    /// <summary>Removes every pin and magnet icon: the children of "PinsGroup".</summary>
    public static void DestroyAllPinIcons()
    {
        var group = StageObjects.Find("PinsGroup");
        if (group is null)
            return;
        foreach (var child in group.transform.Children)
            Destroy(child.gameObject);
    }
}
