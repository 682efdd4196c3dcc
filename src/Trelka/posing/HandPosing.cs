using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>The role of a <see cref="HandPosing"/>: one of the sixteen joint buttons, the manager or the buttons' container.</summary>
public enum FingerParts
{
    palm = 0,
    thumb = 1,
    thumb1 = 2,
    thumb2 = 3,
    index = 4,
    index1 = 5,
    index2 = 6,
    mid = 7,
    mid1 = 8,
    mid2 = 9,
    ring = 10,
    ring1 = 11,
    ring2 = 12,
    pinkie = 13,
    pinkie1 = 14,
    pinkie2 = 15,
    manager = 16,
    container = 17,
}

/// <summary>
/// Finger posing: on the manager (on the interaction's object) the mode itself, its panel, side and
/// selection of finger joints; on each joint button of the panel's hand diagram that button's joint;
/// on the diagram's container the catcher that turns a press near a button into that button's action.
/// The selected joints turn together with the drag and twist that turn body parts.
/// </summary>
public class HandPosing : Component, IUpdate
{
    /// <summary>Joint names of the sixteen buttons, by <see cref="FingerParts"/> value; the side (".l" or ".r") follows.</summary>
    public static readonly string[] JointNames =
    {
        "jnt_base_hand",
        "jnt.shell.thumb", "jnt.shell.thumb.001", "jnt.shell.thumb.002",
        "jnt.shell.index", "jnt.shell.index.001", "jnt.shell.index.002",
        "jnt.shell.mid", "jnt.shell.mid.001", "jnt.shell.mid.002",
        "jnt.shell.ring", "jnt.shell.ring.001", "jnt.shell.ring.002",
        "jnt.shell.pinkie", "jnt.shell.pinkie.001", "jnt.shell.pinkie.002",
    };

    /// <summary>The joints that become hinges, one bit per <see cref="FingerParts"/> value: the outer joints of each finger and of the thumb.</summary>
    public const int HingeMask = 0xdb68;

    public static readonly Color SelectedColor = new(1f, 1f, 1f, 1f);
    public static readonly Color UnselectedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public FingerParts fingerPart;
    public string? jointName;
    public string side = ".r";
    public SceneObject? handPosingPanel;
    public HandPosing? handPosingManager;
    public HandPosing? handPosingPalm;
    public Button? button;
    public MainLogic? mainLogic;
    public RightMouseTwist? rightMouseTwist;
    public List<SceneObject> selectedfingers = new();
    public Vector3 firstFingerRot;
    public RectTransform? containerRT;

    /// <summary>Where each joint button sits in the container, unturned and unmirrored; the alignment turns these.</summary>
    public readonly Dictionary<HandPosing, Vector2> diagramPositions = new();

    /// <summary>The angle the diagram is turned by (degrees) and whether it is mirrored, as the last alignment set them.</summary>
    public float diagramAngle;
    public bool diagramMirrored;

    public static bool IsHinge(FingerParts part) => (int)part < 16 && (HingeMask & (1 << (int)part)) != 0;

    private bool IsManager => fingerPart == FingerParts.manager;

    private bool PanelShown => handPosingPanel != null && handPosingPanel.activeSelf;

    protected override void OnEnable() => TouchGestures.OnTap += Tap;

    protected override void OnDisable() => TouchGestures.OnTap -= Tap;

    protected override void Start()
    {
        rightMouseTwist = FindFirstObjectByType<RightMouseTwist>();
        mainLogic = FindFirstObjectByType<MainLogic>();
        button = GetComponent<Button>();
        handPosingManager = mainLogic ? mainLogic.GetComponent<HandPosing>() : null;
        foreach (var h in FindObjectsByType<HandPosing>())
            if (h.fingerPart == FingerParts.palm)
                handPosingPalm = h;
        if (IsManager)
            CheckSetUp();
        if ((int)fingerPart < JointNames.Length)
            jointName = JointNames[(int)fingerPart];
        _ClearSelectionList();
    }

    private void CheckSetUp()
    {
        if (!mainLogic || mainLogic.GetComponent<HandPosing>() is null)
            Log.Warning("No handPose script found on Main Logic, one is needed to hand the custom hand posing system");
        if (handPosingPanel == null)
            Log.Warning("No handPose panel");
    }

    private HandPosing Manager => handPosingManager ?? this;

    /// <summary>A joint by name under the selected hand: its base bone first, then the hand's shell piece.</summary>
    private static Transform? FindJoint(string name)
    {
        var part = MainLogic.selectedDuvirerPart;
        if (!part)
            return null;
        var found = part.transform.FindDeepChild(name);
        if (found is null && part.respectiveTwinBodyPart)
            found = part.respectiveTwinBodyPart.transform.FindDeepChild(name);
        return found;
    }

    public void _StartHandPosingSystem()
    {
        CheckSetUp();
        var part = MainLogic.selectedDuvirerPart;
        if (!part)
            return;
        side = part.name.EndsWith(".l", StringComparison.Ordinal) ? ".l" : ".r";
        if (handPosingPanel != null)
            handPosingPanel.SetActive(true);
        AlignPanel();
        MainLogic.selectionState = MainLogic.SelectionStates.FingerPosingNavigation;
        StartSequence(HingeJointLock());
    }

    /// <summary>At the end of the frame, puts an x-and-y axis lock on every hinge joint of the selected hand that has none.</summary>
    public IEnumerator HingeJointLock()
    {
        yield return Wait.EndOfFrame;
        LockHinges();
    }

    public void LockHinges()
    {
        foreach (var h in FindObjectsByType<HandPosing>())
        {
            if (!IsHinge(h.fingerPart))
                continue;
            var joint = FindJoint(JointNames[(int)h.fingerPart] + Manager.side);
            if (joint is null || joint.GetComponent<JointAxisLock>() is not null)
                continue;
            joint.gameObject.AddComponent<JointAxisLock>(l =>
            {
                l.AxisX = true;
                l.AxisY = true;
            });
        }
    }

    public void _ExitFignerPosingMode()
    {
        var m = Manager;
        if (!m.PanelShown)
            return;
        m._ClearSelectionList();
        MainLogic.selectionState = MainLogic.SelectionStates.RotationAndTranslation;
        m.handPosingPanel!.SetActive(false);
    }

    public void Tap()
    {
        if (IsManager && !ExtensionMethods.IsPointerOverUIObject())
            _ExitFignerPosingMode();
    }

    public void _AddRemoveJointToListOfSelectedFingers()
    {
        var m = Manager;
        string name = jointName + m.side;
        var joint = FindJoint(name);
        if (joint is null)
        {
            Log.Error("Couldn't find the finger joint " + name);
            return;
        }
        var palm = FindJoint(JointNames[0] + m.side);
        if (palm is not null && m.selectedfingers.Remove(palm.gameObject) && handPosingPalm?.button != null)
            handPosingPalm.Tint(UnselectedColor);
        if (m.selectedfingers.Remove(joint.gameObject))
            Tint(UnselectedColor);
        else
        {
            m.selectedfingers.Add(joint.gameObject);
            Tint(SelectedColor);
        }
        MainLogic.selectionState = m.selectedfingers.Count > 0
            ? MainLogic.SelectionStates.FingersPosing
            : MainLogic.SelectionStates.FingerPosingNavigation;
    }

    public void _PalmButton()
    {
        var m = Manager;
        bool palmAlone = m.selectedfingers.Count == 1 && m.selectedfingers[0] && m.selectedfingers[0].name.Contains("hand", StringComparison.Ordinal);
        m._ClearSelectionList();
        if (palmAlone)
            MainLogic.selectionState = MainLogic.SelectionStates.FingerPosingNavigation;
        else
            _AddRemoveJointToListOfSelectedFingers();
    }

    /// <summary>Acts as the joint button nearest to the pointer.</summary>
    public void _TouchCatcher()
    {
        var pointer = new Vector3(Input.mousePosition, 0f);
        HandPosing? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var h in GetComponentsInChildren<HandPosing>(true).Skip(1))
        {
            var rect = h.GetComponent<RectTransform>();
            if (rect is null)
                continue;
            float d = Vector3.DistanceSquared(new Vector3(rect.screenRect.center, 0f), pointer);
            if (d < best)
            {
                best = d;
                nearest = h;
            }
        }
        if (nearest is null)
            return;
        if (nearest.fingerPart == FingerParts.palm)
            nearest._PalmButton();
        else
            nearest._AddRemoveJointToListOfSelectedFingers();
    }

    public void _ClearSelectionList()
    {
        selectedfingers.Clear();
        foreach (var h in FindObjectsByType<HandPosing>())
            if (h.button != null)
                h.Tint(UnselectedColor);
    }

    /// <summary>The button's colour; the alpha of its image is kept.</summary>
    private void Tint(Color c)
    {
        var image = button != null ? button.targetGraphic as Image ?? GetComponent<Image>() : GetComponent<Image>();
        if (image is null)
            return;
        image.color = new Color(c.r, c.g, c.b, image.color.a);
    }

    /// <summary>
    /// Turns the diagram so the hand's up axis points the way it does on the screen, and mirrors it
    /// when the hand shows its other face. Interface rectangles stay upright, so the buttons' places
    /// are turned about the container's centre rather than the container itself.
    /// </summary>
    public void AlignPanel()
    {
        var part = MainLogic.selectedDuvirerPart;
        var cam = MainLogic.cam;
        if (containerRT == null || !PanelShown || !part || !cam)
            return;
        var view = cam.transform;
        var u = Vec3.ProjectOnPlane(part.transform.up, view.forward);
        float a = Vec3.SignedAngle(view.up, u, view.forward);
        var joint = MainLogic.selectedJoint ? MainLogic.selectedJoint.transform : part.transform;
        float d = Vector3.Dot(view.forward, joint.forward);
        bool mirrored = (d < 0f && side == ".l") || (d >= 0f && side == ".r");
        diagramAngle = a;
        diagramMirrored = mirrored;
        float rad = a * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        foreach (var (h, at) in diagramPositions)
        {
            var rect = h.GetComponent<RectTransform>();
            if (rect is null)
                continue;
            var p = mirrored ? new Vector2(-at.X, at.Y) : at;
            rect.anchoredPosition = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
    }

    public void Update()
    {
        if (!IsManager)
            return;
        if (PanelShown && selectedfingers.Count > 0 && !selectedfingers[0])
        {
            handPosingPanel!.SetActive(false);
            _ClearSelectionList();
            return;
        }
        AlignPanel();
        if (!PanelShown || TouchGestures.isOverUI)
        {
            HingeKey();
            return;
        }
        var first = selectedfingers.Count > 0 ? selectedfingers[0] : null;
        if (first && Input.GetMouseButtonDown(0))
            firstFingerRot = first.transform.eulerAngles;
        if (first && Input.GetMouseButtonUp(0) && Vector3.DistanceSquared(first.transform.eulerAngles, firstFingerRot) >= 1e-10f)
            Scenes.UndoRedo.AddToHistory();
        HingeKey();
        if (!first || !mainLogic || mainLogic.navigationStartedBeingPressed)
            return;
        float posing = MainLogic.posingSens;
        float twist = Input.touchCount == 0
            ? RightMouseTwist.EvaluateTwist(first.transform.position)
            : TouchGestures.twistOutput * 0.5f;
        foreach (var joint in selectedfingers)
            if (joint)
                mainLogic.RotateBodyPart(joint, twist * posing, posing);
    }

    private void HingeKey()
    {
        if (PanelShown && Input.GetKeyUp(Key.H))
            StartSequence(HingeJointLock());
    }
}
