using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Common;

namespace Trelka.Tools;

/// <summary>
/// The pin of one base joint. A pinned joint keeps its orientation relative to the root of its
/// hierarchy while its parents turn; a pinned hand or foot is held by its limb's IK instead and the
/// pin only steps in while the user turns that limb's upper bone. The icon over the body part shows
/// while the pin is set.
/// </summary>
public class LockJointOrientation : Component, IUpdate
{
    /// <summary>Where a hidden icon waits: far above any screen.</summary>
    public static readonly Vector2 HiddenIconPosition = new(0, 10000);

    public bool locked;
    public Quaternion storedRotation = Quaternion.Identity;
    public Transform? root;
    public SceneObject? pinIcon;
    public RectTransform? rectTransform;
    public Image? image;
    public Sprite? lockSprite;
    public Sprite? magnetSprite;
    public Collider? col;
    public bool isHandOrFoot;
    public InverseKinematics? inverseKinematics;
    public Transform? pinsFolder;

    /// <summary>Where this pin last put its icon, so an unchanged icon is not moved again every frame.</summary>
    private Vector2? iconPlaced;

    protected override void Start()
    {
        if (MainLogic.CurrentScene == MainLogic.AppScene.WorkshopScene)
        {
            enabled = false;
            return;
        }
        root = transform.root;
        if (pinIcon != null)
            MakeIcon();
        var part = GetComponentInParent<DuvirerPart>();
        var visible = part?.respectiveTwinBodyPart;
        if (visible != null)
            col = visible.GetComponentInChildren<Collider>();
        var ready = GetComponent<IkReady>();
        var controller = ready?.IKcontroller;
        var targets = controller != null ? controller.GetComponent<IKTargets>() : null;
        if (targets is not null && !targets.isPoleVector)
        {
            isHandOrFoot = true;
            inverseKinematics = ready!.inverseKinematics;
        }
    }

    public void Update()
    {
        // A lost icon (the stage's pin icons are destroyed on a mannequin switch or a scene load) is
        // made again and the pin rests for that frame.
        if (pinIcon != null && rectTransform == null && MakeIcon())
            return;

        var selected = MainLogic.selectedJoint;
        bool isSelected = selected != null && ReferenceEquals(selected, gameObject);
        if (locked && !isSelected)
        {
            if (!isHandOrFoot)
            {
                Apply();
            }
            else if (inverseKinematics != null && inverseKinematics.upperArm != null
                     && selected != null && ReferenceEquals(selected, inverseKinematics.upperArm.gameObject)
                     && UserTurnsUpperBone())
            {
                inverseKinematics.m_operative = false;
                Apply();
            }
            Store();
            ShowIcon();
        }
        else if (locked)
        {
            ShowIcon();
            if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1)
                || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended))
                Store();
        }
        else
        {
            HideIcon();
        }
    }

    /// <summary>
    /// One finger, the twist intent, or exactly one of the two turning buttons. A finger still counts
    /// in the frame it lifts, so on touch the limb's target follows the turned limb on release; the
    /// mouse buttons count in their release frame for the same reason. Without it the solver, switched
    /// back on by the pinned hand's handle, would pull the limb back to the target it had before the turn.
    /// </summary>
    private static bool UserTurnsUpperBone()
    {
        if (MainLogic.intendedTouchGesture == MainLogic.IntendedTouchGesture.Twist || Input.touchCount == 1)
            return true;
        bool left = Input.GetMouseButton(0) || Input.GetMouseButtonUp(0);
        bool right = Input.GetMouseButton(1) || Input.GetMouseButtonUp(1);
        return left != right;
    }

    private Transform Root => root ??= transform.root;

    /// <summary>Takes the joint's orientation relative to the root of its hierarchy.</summary>
    private void Store() => storedRotation = Quat.Inverse(Root.rotation) * transform.rotation;

    private void Apply() => transform.rotation = Root.rotation * storedRotation;

    /// <summary>Toggles the pin of the selected lockable joint (the lock button).</summary>
    public void LockIt()
    {
        if (!MainLogic.isLockable)
            return;
        Store();
        if (!locked)
        {
            locked = true;
            return;
        }
        locked = false;
        var selected = MainLogic.selectedJoint;
        if (selected != null)
        {
            var ready = selected.GetComponent<IkReady>();
            if (ready?.inverseKinematics != null)
                ready.inverseKinematics.m_operative = false;
            var targets = selected.GetComponentInParent<IKTargets>();
            if (targets is not null)
            {
                if (targets.inverseKinematic != null)
                    targets.inverseKinematic.m_operative = false;
                if (targets.ikBone != null)
                    MainLogic.selectedJoint = targets.ikBone.gameObject;
            }
        }
        MainLogic.DetectSelectionState();
    }

    /// <summary>Sets the pin unless it is set already; a set pin keeps its orientation.</summary>
    public void LockThisJoint()
    {
        if (locked)
            return;
        Store();
        locked = true;
    }

    /// <summary>Sets the pin and takes the current orientation, also when it was set.</summary>
    public void ForceLockThisJoint()
    {
        Store();
        locked = true;
    }

    public void UnlockThisJoint() => UnlockThisJoint(gameObject);

    /// <summary>Clears the pin and switches off the solvers the joint drives; the selection stays.</summary>
    public void UnlockThisJoint(SceneObject joint)
    {
        if (!locked)
            return;
        locked = false;
        SwitchOffSolversOf(joint);
        MainLogic.DetectSelectionState();
    }

    /// <summary>Toggles the pin for a control that names the joint, whether or not it is selected.</summary>
    public void LockThisJoint(SceneObject joint)
    {
        if (!locked)
        {
            Store();
            locked = true;
            return;
        }
        locked = false;
        SwitchOffSolversOf(joint);
        MainLogic.selectionState = GetComponent<PreserveArmDistance>() is not null
            ? MainLogic.SelectionStates.RotationAndTranslation
            : MainLogic.SelectionStates.RotationOnly;
    }

    /// <summary>Pins the joint at the end of the frame, once the mannequin stands in its finished pose.</summary>
    public IEnumerator DelayedLockJoint()
    {
        yield return Wait.EndOfFrame;
        LockThisJoint();
    }

    private static void SwitchOffSolversOf(SceneObject? joint)
    {
        if (joint == null)
            return;
        var ready = joint.GetComponent<IkReady>();
        if (ready?.inverseKinematics != null)
            ready.inverseKinematics.m_operative = false;
        var targets = joint.GetComponentInParent<IKTargets>();
        if (targets?.inverseKinematic != null)
            targets.inverseKinematic.m_operative = false;
    }

    /// <summary>Makes this pin's icon under "PinsGroup", hidden; false when the stage has no "PinsGroup".</summary>
    private bool MakeIcon()
    {
        if (pinsFolder == null)
            pinsFolder = StageObjects.Find("PinsGroup")?.transform;
        if (pinsFolder == null || pinIcon == null)
            return false;
        var icon = Instantiate(pinIcon, pinsFolder);
        icon.transform.localRotation = Quaternion.Identity;
        image = icon.GetComponent<Image>();
        rectTransform = icon.GetComponent<RectTransform>() ?? icon.AddComponent<RectTransform>();
        PlaceIcon(HiddenIconPosition);
        return true;
    }

    private void HideIcon()
    {
        if (rectTransform != null)
            PlaceIcon(HiddenIconPosition);
    }

    private void PlaceIcon(Vector2 at)
    {
        if (iconPlaced == at && rectTransform!.position == at)
            return;
        rectTransform!.position = at;
        iconPlaced = at;
    }

    /// <summary>The icon lives under the stage's "PinsGroup", outside the mannequin: it goes with its pin.</summary>
    protected override void OnDestroy()
    {
        if (rectTransform != null)
            Destroy(rectTransform.gameObject);
        rectTransform = null;
        image = null;
    }

    private void ShowIcon()
    {
        var cam = MainLogic.cam;
        if (rectTransform == null || col == null || cam == null)
            return;
        var screen = cam.WorldToScreenPoint(col.bounds.center);
        PlaceIcon(new Vector2(screen.X, screen.Y));
    }
}
