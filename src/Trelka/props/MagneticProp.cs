using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Props;

/// <summary>
/// A joint's own magnet, on the hands, the feet and the hip. While the joint's piece touches a
/// magnetic prop, a parent constraint ties the joint's IK target (for the hip, the hip itself) to
/// the touched collider with the offset measured at the contact, so the limb goes along when the
/// prop moves. It lets go while the user poses that joint or its target and measures the offset
/// again on release; any contact that ends lets go. The pieces' colliders carry the contacts: the
/// props' own contacts reach it (a contact reaches both sides), so the pieces carry nothing for it.
/// </summary>
public sealed class MagneticProp : Component, IUpdate, ILateUpdate
{
    public IkReady? ikReady;
    public InverseKinematics? inverseKinematics;
    public LockJointOrientation? ljo;
    public bool isHip;
    public Collider? propCol;
    public Prop_logic? prop_Logic;
    public Vector3 offsetPosFromProp;
    public Vector3 offsetRotFromProp;
    public ParentConstraint? parentConstraint;
    public ConstraintSource cs;
    public SceneObject? pinIcon;
    public Transform? pinsFolder;
    public Sprite? magnetSprite;
    public Image? image;
    public RectTransform? rectTransform;
    public Collider? col;
    public bool attract = true;
    public bool lockInLateUpdate;

    /// <summary>Where the hip's icon waits while nothing is held: above the screen.</summary>
    public static readonly Vector2 HiddenIconPosition = LockJointOrientation.HiddenIconPosition;

    private Vector2 placed;
    private bool placedOnce;

    /// <summary>True while a magnetic prop is held.</summary>
    public bool Holding => propCol && prop_Logic && prop_Logic.magnetic;

    /// <summary>True while a prop's own magnet hangs this limb's target under its empty.</summary>
    private bool HeldByPropMagnet() =>
        ikReady?.IKcontroller?.parent is { } holder && holder.name.EndsWith("_bodyPartMagnetEmpty", StringComparison.Ordinal);

    protected override void OnCloned(Component original)
    {
        // A copied mannequin holds nothing: the held prop, its constraint source and the hip icon stay the original's.
        propCol = null;
        prop_Logic = null;
        cs = default;
        attract = true;
        lockInLateUpdate = false;
        image = null;
        rectTransform = null;
        placedOnce = false;
    }

    protected override void Start()
    {
        if (gameObject.name.Contains("hip", StringComparison.Ordinal))
        {
            isHip = true;
            pinsFolder = StageObjects.Find("PinsGroup")?.transform;
            parentConstraint = GetComponent<ParentConstraint>();
            col ??= GetComponent<DuvirerPart>()?.respectiveTwinBodyPart?.GetComponent<Collider>();
            EnsureIcon();
            return;
        }
        ikReady = GetComponent<IkReady>();
        ljo = GetComponent<LockJointOrientation>();
        inverseKinematics = ikReady?.inverseKinematics;
        parentConstraint = ikReady?.IKcontroller?.GetComponent<ParentConstraint>();
    }

    /// <summary>The magnets of the stage's mannequins.</summary>
    public static IEnumerable<MagneticProp> OnStage()
    {
        var manager = Scenes.PosingSceneManager.instance;
        if (manager is null)
            yield break;
        foreach (var armature in manager.baseArmaturesInScene)
        {
            if (armature is null || !armature)
                continue;
            foreach (var joint in armature.MagnetJoints())
                if (joint.GetComponent<MagneticProp>() is { } magnet)
                    yield return magnet;
        }
    }

    /// <summary>The magnet of the joint whose piece owns <paramref name="piece"/> (its own collider, not a child's), if any.</summary>
    internal static MagneticProp? OfPiece(Collider piece)
    {
        var part = piece.GetComponent<DuvirerPart>();
        if (part is null || part.isBaseArmature || part.respectiveTwinBodyPart is null)
            return null;
        return part.respectiveTwinBodyPart.GetComponent<MagneticProp>();
    }

    /// <summary>A contact of the joint's piece with collider <paramref name="c"/> begins; <paramref name="point"/> is its first point.</summary>
    public void ContactBegins(Collider c, Vector3 point)
    {
        propCol = c;
        prop_Logic = c.GetComponentInParent<Prop_logic>();
        if (isHip)
            ShowMagnetOnIcon();
        if (prop_Logic is null || !prop_Logic.magnetic)
            return;
        TakeHold(attract ? (point + transform.position) / 2f : transform.position);
    }

    /// <summary>The contact lasts: the hip's icon follows the hip.</summary>
    public void ContactContinues(Collider c)
    {
        // A prop made magnetic while it already touches (the figure sat down first) takes hold now.
        if (!cs.sourceTransform && propCol == c && prop_Logic is { magnetic: true })
            TakeHold(transform.position);
        if (isHip && rectTransform is not null && col && MainLogic.cam is { } cam)
            PlaceIcon(cam);
        attract = false;
    }

    /// <summary>Any contact that ends lets go of the held prop.</summary>
    public void ContactEnds()
    {
        if (prop_Logic && prop_Logic.magnetic)
        {
            RestAtJoint();
            propCol = null;
            prop_Logic = null;
            ClearSource();
            if (ljo is not null)
            {
                ljo.UnlockThisJoint(gameObject);
                if (ikReady?.IKcontroller is { } target && MainLogic.selectedJoint == target.gameObject)
                {
                    MainLogic.selectedJoint = gameObject;
                    MainLogic.DetectSelectionState();
                }
            }
        }
        if (parentConstraint is not null)
            parentConstraint.constraintActive = false;
        propCol = null;
        prop_Logic = null;
        Place(HiddenIconPosition);
        attract = true;
    }

    /// <summary>Lets go of the held prop at once (the prop is deleted).</summary>
    public void ForceParentConstraintExit()
    {
        if (propCol)
        {
            RestAtJoint();
            propCol = null;
            ClearSource();
            ljo?.UnlockThisJoint(gameObject);
        }
        if (parentConstraint is not null)
            parentConstraint.constraintActive = false;
    }

    /// <summary>Ties the constraint to the held collider with the offset of the joint measured at <paramref name="at"/>.</summary>
    private void TakeHold(Vector3 at)
    {
        if (parentConstraint is null)
            return;
        RestAtJoint();
        Measure(at);
        SnapMagnetOn();
        if (!isHip)
        {
            RestAtTarget();
            lockInLateUpdate = true;
        }
    }

    /// <summary>On release of the pointer with the constrained object selected: the offset where the joint is now.</summary>
    public void SetOffsets()
    {
        if (parentConstraint is null || !propCol)
            return;
        RestAtJoint();
        if (!isHip)
            RestAtTarget();
        Measure(transform.position);
        parentConstraint.SetTranslationOffset(0, offsetPosFromProp);
        parentConstraint.SetRotationOffset(0, offsetRotFromProp);
    }

    /// <summary>Source 0 is the held collider at full weight with the measured offsets; the constraint acts.</summary>
    public void SnapMagnetOn()
    {
        if (parentConstraint is null || !EngineObject.IsAlive(propCol))
            return;
        cs = new ConstraintSource { sourceTransform = propCol.transform, weight = 1f };
        parentConstraint.SetSource(0, cs);
        parentConstraint.SetTranslationOffset(0, offsetPosFromProp);
        parentConstraint.SetRotationOffset(0, offsetRotFromProp);
        parentConstraint.constraintActive = true;
        parentConstraint.weight = 1f;
    }

    /// <summary>The joint's pose in the held collider's frame, without the collider's scale.</summary>
    private void Measure(Vector3 at)
    {
        if (!EngineObject.IsAlive(propCol))
            return;
        var t = propCol.transform;
        var inverse = Quaternion.Inverse(t.rotation);
        offsetPosFromProp = Vector3.Transform(at - t.position, inverse);
        offsetRotFromProp = Quat.ToEuler(inverse * transform.rotation);
    }

    private void ClearSource()
    {
        cs = default;
        if (parentConstraint is not null && parentConstraint.sourceCount > 0)
            parentConstraint.SetSource(0, cs);
    }

    private void RestAtJoint()
    {
        if (parentConstraint is null)
            return;
        parentConstraint.translationAtRest = transform.localPosition;
        parentConstraint.rotationAtRest = transform.localEulerAngles;
    }

    private void RestAtTarget()
    {
        if (parentConstraint is null)
            return;
        var target = parentConstraint.transform;
        parentConstraint.translationAtRest = target.localPosition;
        parentConstraint.rotationAtRest = target.localEulerAngles;
    }

    public void Update()
    {
        if (parentConstraint is null)
            return;
        bool holding = Holding;
        if (!holding)
        {
            parentConstraint.constraintActive = false;
            if (!prop_Logic)
                attract = true;
        }
        var selected = MainLogic.selectedJoint;
        // The middle button moves a joint's target on the desktop: its release counts like the others'.
        bool released = Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || Input.GetMouseButtonUp(2)
            || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended);
        if (holding && released)
        {
            if (selected == parentConstraint.gameObject)
            {
                SetOffsets();
                Log.Info("offset");
            }
            SnapMagnetOn();
        }

        if (isHip)
        {
            if (holding && col && MainLogic.cam is { } cam)
            {
                EnsureIcon();
                PlaceIcon(cam);
            }
            else
                Place(HiddenIconPosition);
        }
        else if (ljo?.image is { } pinImage)
        {
            // The prop's own magnet may hold the limb (through a finger) while this one holds nothing: the picture says either.
            var sprite = holding || HeldByPropMagnet() ? ljo.magnetSprite : ljo.lockSprite;
            if (sprite is not null && pinImage.sprite != sprite)
                pinImage.sprite = sprite;
        }

        if (selected == gameObject || (!isHip && ikReady?.IKcontroller is { } target && selected == target.gameObject))
        {
            parentConstraint.constraintActive = false;
            RestAtJoint();
        }
        else
            parentConstraint.constraintActive = holding;

        bool left = Input.GetMouseButtonUp(0) && !Input.GetMouseButton(1);
        bool right = Input.GetMouseButtonUp(1) && !Input.GetMouseButton(0);
        if ((left || right) && holding && inverseKinematics?.elbow is { } pole)
            pole.GetComponent<IKTargets>()?.FollowTargetJoints();
    }

    public void LateUpdate()
    {
        if (!lockInLateUpdate)
            return;
        lockInLateUpdate = false;
        ljo?.ForceLockThisJoint();
    }

    private void ShowMagnetOnIcon()
    {
        magnetSprite ??= FirstPinMagnetSprite();
        if (image is not null && image && magnetSprite is not null)
            image.sprite = magnetSprite;
    }

    private static Sprite? FirstPinMagnetSprite() => EngineObject.FindFirstObjectByType<LockJointOrientation>()?.magnetSprite;

    /// <summary>The hip's icon, made hidden above the screen (again, when a restore cleared the pins).</summary>
    private void EnsureIcon()
    {
        if (rectTransform is not null && rectTransform)
            return;
        rectTransform = null;
        if (pinIcon is null || pinsFolder is null || !pinsFolder)
            return;
        var icon = Instantiate(pinIcon, pinsFolder);
        icon.name = "hipMagnetIcon";
        image = icon.GetComponent<Image>();
        if (image is not null && magnetSprite is not null)
            image.sprite = magnetSprite;
        rectTransform = icon.GetComponent<RectTransform>();
        placedOnce = false;
        Place(HiddenIconPosition);
    }

    private void PlaceIcon(Camera cam)
    {
        if (!EngineObject.IsAlive(col))
            return;
        var screen = cam.WorldToScreenPoint(col.bounds.center);
        Place(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Moves the icon only when it must.</summary>
    private void Place(Vector2 at)
    {
        if (rectTransform is null || !rectTransform || (placedOnce && placed == at))
            return;
        rectTransform.position = at;
        placed = at;
        placedOnce = true;
    }

    protected override void OnDestroy()
    {
        if (rectTransform is not null && rectTransform)
            Destroy(rectTransform.gameObject);
        rectTransform = null;
    }
}
