using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;
using Trelka.Tools;

namespace Trelka.Props;

/// <summary>
/// The root of every prop: what the rest of the system knows about it (its identity is the object
/// name, the catalogue entry's name), its owner mannequin, what it hangs on, its flex point, its
/// magnetic state and the hands and feet stuck to it.
/// </summary>
public class Prop_logic : Component, IUpdate, ILateUpdate
{
    public const string PropTag = "Prop";

    /// <summary>The physics layer of the props hands and feet may stick to.</summary>
    public const int MagnetLayer = 12;

    public bool locationForWorld;
    public bool overrideProp;
    public bool flexProp;
    public bool metaProp;
    public float animPoint;
    public Collider? propMainCollider;
    public SlideUIelement? slideUIelement;
    public Slider? animationScrubSlider;
    public PropAnimator? animator;
    public bool magnetic;
    public List<Magnet> magnets = new();
    public Transform? _parent;
    public int _idPosableManequin;
    public Sprite? preview;
    public Transform? lastParent;
    public PosingSceneManager? posingSceneManager;
    public Prop_manager? prop_Manager;

    /// <summary>Set while a rebuilt prop waits for its delayed magnetic switch: its record already reports it magnetic.</summary>
    public bool magneticPending;

    protected override void OnCloned(Component original)
    {
        // Magnets and the pending switch belong to the original prop, not to its copy.
        magnets = new List<Magnet>();
        magneticPending = false;
    }

    protected override void Start()
    {
        posingSceneManager = PosingSceneManager.instance;
        propMainCollider = PropColliders.InOrder(transform, true).FirstOrDefault() ?? propMainCollider;
        prop_Manager = FindFirstObjectByType<Prop_manager>();
        slideUIelement = prop_Manager?.aniamtionScrubUI;
        if (flexProp)
        {
            animationScrubSlider = prop_Manager?.animationScrubSlider;
            animator = GetComponent<PropAnimator>();
            if (animator is not null)
                animator.speed = 0f;
        }
    }

    public void Update()
    {
        if (!flexProp || MainLogic.selectedPropLogic != this || animationScrubSlider is null)
            return;
        float value = animationScrubSlider.value;
        if (!float.IsFinite(value))
            return;
        animPoint = Math.Clamp(value, 0f, 1f);
        jumpToTime(currentAnimationName(), animPoint);
    }

    /// <summary>A prop moved this frame carries its stuck limbs' targets along before the contacts are next looked at.</summary>
    public void LateUpdate()
    {
        if (magnets.Count > 0)
            FollowMagnets();
    }

    /// <summary>The name of the clip playing on the first layer; the last matching clip wins.</summary>
    public string currentAnimationName()
    {
        var a = animator ?? GetComponent<PropAnimator>();
        if (a is null)
        {
            Log.Error("no animator in the currentAnimationName function");
            return "";
        }
        string found = "";
        foreach (var clip in a.clips)
            if (clip.name == a.currentState)
                found = clip.name;
        return found;
    }

    /// <summary>Holds the clip <paramref name="name"/> at the normalised time.</summary>
    public void jumpToTime(string name, float nTime)
    {
        var a = animator ?? GetComponent<PropAnimator>();
        if (a is null)
        {
            Log.Error("no animator");
            return;
        }
        a.Play(name, 0, nTime);
    }

    /// <summary>Holds the animation at <paramref name="point"/>; <see cref="animPoint"/> is the caller's.</summary>
    public void ValueChangeCheck(float point) => jumpToTime(currentAnimationName(), point);

    /// <summary>The owner index from the armature the prop hangs under; a magnetic prop keeps the one it had.</summary>
    public void UpdateMannequinOwner(DuvirerBaseArmature? baseArmature)
    {
        if (baseArmature is null && !magnetic)
        {
            _idPosableManequin = 0;
            return;
        }
        posingSceneManager ??= PosingSceneManager.instance;
        if (baseArmature is null || posingSceneManager is null)
            return;
        int index = posingSceneManager.baseArmaturesInScene.IndexOf(baseArmature);
        if (index < 0)
            return;
        _idPosableManequin = index;
        Log.Info("stored owner mannequin id = " + index);
    }

    /// <summary>The record of the prop whose root is <paramref name="g"/>.</summary>
    public static PropData GetPropDataDescription(SceneObject g)
    {
        var logic = g.GetComponent<Prop_logic>()!;
        logic.UpdateMannequinOwner(g.transform.parent?.GetComponentInParent<DuvirerBaseArmature>());
        var renderer = g.GetComponentInChildren<Renderer>();
        var colliders = PropColliders.InOrder(g.transform, false);
        var data = new PropData
        {
            propName = g.name,
            propParent = logic._parent ? logic._parent!.name : "",
            propLastParent = logic.lastParent ? logic.lastParent!.name : "",
            propMannequinId = logic._idPosableManequin,
            propMaterialID = 0,
            propColor = renderer?.sharedMaterial?.GetColor(Material.BaseColor) ?? Color.White,
            isMagnetic = logic.magnetic || logic.magneticPending,
            propPosition = g.transform.localPosition,
            propRotation = g.transform.localRotation,
            propScale = g.transform.localScale,
            propFlexStatus = logic.animPoint,
            propChildTramsforms = new List<PropChildTramsform>(),
        };
        if (colliders.Count > 1)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var t = colliders[i].transform;
                data.propChildTramsforms.Add(new PropChildTramsform
                {
                    index = i,
                    childPosition = t.localPosition,
                    childRotation = t.localRotation,
                    childScale = t.localScale,
                });
            }
        }
        return data;
    }

    /// <summary>True for an object under a hand or a foot.</summary>
    public static bool CheckIfIsMagnetizable(SceneObject gameObject)
    {
        var part = gameObject.GetComponentInParent<DuvirerPart>();
        return part is not null && part.bodyPart is DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR
            or DuvirerPart.BodyPart.footL or DuvirerPart.BodyPart.footR;
    }

    protected override void OnTriggerEnter(TriggerContact contact) => Contact(contact, transform, ContactMoment.Begin);

    protected override void OnTriggerStay(TriggerContact contact) => Contact(contact, transform, ContactMoment.Continue);

    protected override void OnTriggerExit(TriggerContact contact) => Contact(contact, transform, ContactMoment.End);

    internal enum ContactMoment
    {
        Begin,
        Continue,
        End,
    }

    /// <summary>A contact of the root or of an articulated part, handed to the magnets while the prop is magnetic.</summary>
    internal void Contact(TriggerContact contact, Transform holder, ContactMoment moment)
    {
        if (contact.Other is null || !contact.Other)
            return;
        if (contact.Other is Collider piece && HipContact(piece, contact, holder, moment))
            return;
        if (!magnetic)
            return;
        var other = contact.Other.gameObject!;
        if (moment != ContactMoment.End && !other.activeInHierarchy)
            return;
        if (!CheckIfIsMagnetizable(other))
            return;
        switch (moment)
        {
            case ContactMoment.Begin:
                InitializeMagnetSnapping(other, contact.Point, holder);
                break;
            case ContactMoment.Continue:
                KeepMagnetSnapping(other, contact.Point, holder);
                break;
            default:
                DeMagnetize(other);
                break;
        }
    }

    /// <summary>A contact with a hip piece goes to that hip's magnet; true when it was one.</summary>
    private bool HipContact(Collider piece, TriggerContact contact, Transform holder, ContactMoment moment)
    {
        var part = piece.GetComponentInParent<DuvirerPart>();
        if (part is null || part.isBaseArmature || part.bodyPart != DuvirerPart.BodyPart.hip || part.respectiveTwinBodyPart is null)
            return false;
        prop_Manager ??= FindFirstObjectByType<Prop_manager>();
        if (prop_Manager is null)
            return true;
        var magnet = prop_Manager.HipMagnet(part.respectiveTwinBodyPart.transform, piece);
        var mine = holder.GetComponent<Collider>() ?? propMainCollider;
        switch (moment)
        {
            case ContactMoment.Begin:
                if (mine is not null && magnetic)
                    magnet.Begin(mine, contact.Point);
                break;
            case ContactMoment.Continue:
                // A prop switched to magnetic while it touches the hip (the figure sat down first) takes hold then.
                if (!magnet.Holding && magnetic && mine is not null)
                    magnet.Begin(mine, contact.Point);
                else
                    magnet.Continue();
                break;
            default:
                magnet.ForceParentConstraintExit();
                break;
        }
        return true;
    }

    private static LockJointOrientation? PinOf(SceneObject bodyPart)
    {
        var joint = bodyPart.GetComponentInParent<DuvirerPart>()?.respectiveTwinBodyPart;
        return joint?.GetComponent<LockJointOrientation>();
    }

    /// <summary>A hand or foot begins to touch: its IK target hangs on an empty that copies a point of the prop, and the limb is pinned.</summary>
    public void InitializeMagnetSnapping(SceneObject collision, Vector3 contactPoint, Transform propParentTarget)
    {
        if (magnets.Any(m => m.magneticBodyPart == collision))
            return;
        Log.Info("Trying to find " + collision.name);
        var joint = collision.GetComponentInParent<DuvirerPart>()?.respectiveTwinBodyPart;
        var ready = joint?.GetComponent<IkReady>();
        var target = ready?.IKcontroller;
        // One magnet per limb: a palm and a finger of one hand both touching must not hang the
        // limb's target under two empties, or letting go would lose the target's own parent.
        if (joint is null || ready is null || target is null || magnets.Any(m => m.ikTarget == target))
            return;
        var propEmpty = new SceneObject(collision.name + "_propMagnetEmpty");
        var bodyEmpty = new SceneObject(collision.name + "_bodyPartMagnetEmpty");
        propEmpty.transform.SetPositionAndRotation(contactPoint, Quaternion.Identity);
        bodyEmpty.transform.SetPositionAndRotation(contactPoint, Quaternion.Identity);
        propEmpty.transform.SetParent(propParentTarget, true);
        target.GetComponent<IKTargets>()?.FollowTargetJoints();
        var pin = joint.GetComponent<LockJointOrientation>();
        pin?.LockThisJoint();
        if (pin is not null)
            StartSequence(UpdateMagnetIcon(pin));
        bodyEmpty.transform.SetParent(target.parent, true);
        target.SetParent(bodyEmpty.transform, true);
        magnets.Add(new Magnet(collision, bodyEmpty, propEmpty, target));
    }

    /// <summary>Shows the magnet picture on the pin at the end of the frame.</summary>
    private static System.Collections.IEnumerator UpdateMagnetIcon(LockJointOrientation pin)
    {
        yield return Wait.EndOfFrame;
        if (pin && pin.image is not null && pin.magnetSprite is not null)
            pin.image.sprite = pin.magnetSprite;
    }

    /// <summary>The contact lasts: every stuck limb's target follows its point on the prop.</summary>
    public void KeepMagnetSnapping(SceneObject collision, Vector3 contactPoint, Transform propParentTarget)
    {
        if (!magnets.Any(m => m.magneticBodyPart == collision))
            InitializeMagnetSnapping(collision, contactPoint, propParentTarget);
        FollowMagnets();
    }

    /// <summary>Carries each stuck limb's target to its point on the prop.</summary>
    public void FollowMagnets()
    {
        // A hand or foot removed with its mannequin lets go.
        for (int i = magnets.Count - 1; i >= 0; i--)
        {
            if (magnets[i].magneticBodyPart)
                continue;
            Release(magnets[i], false);
            magnets.RemoveAt(i);
        }
        foreach (var m in magnets)
        {
            if (!m.bodyPartMagnetEmpty || !m.propMagnetEmpty)
                continue;
            PinOf(m.magneticBodyPart)?.LockThisJoint();
            m.bodyPartMagnetEmpty.transform.SetPositionAndRotation(m.propMagnetEmpty.transform.position, m.propMagnetEmpty.transform.rotation);
        }
    }

    /// <summary>A hand or foot stops touching: it is unpinned and its target goes back to its own parent.</summary>
    public void DeMagnetize(SceneObject collision)
    {
        int i = magnets.FindIndex(m => m.magneticBodyPart == collision);
        if (i < 0)
            return;
        Release(magnets[i], false);
        magnets.RemoveAt(i);
    }

    /// <summary>Lets every stuck hand and foot go: the targets snap back onto their bones.</summary>
    public void ReleaseAllMagnets()
    {
        foreach (var m in magnets)
            Release(m, true);
        magnets.Clear();
    }

    private static void Release(Magnet m, bool snapTarget)
    {
        var pin = m.magneticBodyPart ? PinOf(m.magneticBodyPart) : null;
        if (pin is not null)
        {
            if (pin.image is not null && pin.lockSprite is not null)
                pin.image.sprite = pin.lockSprite;
            pin.UnlockThisJoint();
        }
        if (m.ikTarget && m.bodyPartMagnetEmpty)
            m.ikTarget.SetParent(m.bodyPartMagnetEmpty.transform.parent, true);
        if (snapTarget && m.ikTarget)
            m.ikTarget.GetComponent<IKTargets>()?.FollowTargetJoints();
        if (m.propMagnetEmpty)
            Destroy(m.propMagnetEmpty);
        if (m.bodyPartMagnetEmpty)
            Destroy(m.bodyPartMagnetEmpty);
    }

    protected override void OnDestroy()
    {
        // Hands and feet stuck to a prop that goes are let go rather than left pinned to nothing.
        ReleaseAllMagnets();
    }
}

/// <summary>A hand or foot stuck to a prop: its two empties and the IK target it holds.</summary>
public sealed record Magnet(SceneObject magneticBodyPart, SceneObject bodyPartMagnetEmpty, SceneObject propMagnetEmpty, Transform ikTarget);

/// <summary>An articulated part of a prop: it carries its own collider and rests at its pivot.</summary>
public class MetaPropPart : Component
{
    public Prop_logic? prop_Logic;

    protected override void Start() => prop_Logic = GetComponentInParent<Prop_logic>();

    /// <summary>Back to the rest pose at the pivot.</summary>
    public void ResetThisArticulation()
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }

    protected override void OnTriggerEnter(TriggerContact contact) => Forward(contact, Prop_logic.ContactMoment.Begin);

    protected override void OnTriggerStay(TriggerContact contact) => Forward(contact, Prop_logic.ContactMoment.Continue);

    protected override void OnTriggerExit(TriggerContact contact) => Forward(contact, Prop_logic.ContactMoment.End);

    private void Forward(TriggerContact contact, Prop_logic.ContactMoment moment)
    {
        prop_Logic ??= GetComponentInParent<Prop_logic>();
        prop_Logic?.Contact(contact, transform, moment);
    }
}

/// <summary>The colliders of a prop in one order for records and loads: the root's first, then depth-first.</summary>
public static class PropColliders
{
    public static List<Collider> InOrder(Transform root, bool includeInactive)
    {
        var list = new List<Collider>();
        Walk(root, includeInactive, list);
        return list;
    }

    private static void Walk(Transform t, bool includeInactive, List<Collider> list)
    {
        if (!includeInactive && !t.gameObject.activeInHierarchy)
            return;
        foreach (var c in t.gameObject.GetComponents<Collider>())
            list.Add(c);
        foreach (var child in t.Children)
            Walk(child, includeInactive, list);
    }
}

/// <summary>Hands the selection from a prop's sub-object to another object of the same prop (a chair's back selects the chair).</summary>
public class RedirectSelection : Component, ILateUpdate
{
    public Transform? target;
    public Prop_logic? prop_Logic;
    public MainLogic? mainLogic;

    protected override void Start()
    {
        prop_Logic = GetComponentInParent<Prop_logic>();
        mainLogic = FindFirstObjectByType<MainLogic>();
    }

    // Late in the frame, so the tap that selected the sub-object hands over in the same frame.
    public void LateUpdate()
    {
        if (MainLogic.selectedJoint != gameObject || target is null)
            return;
        MainLogic.selectedJoint = target.gameObject;
        MainLogic.activeCol = target.GetComponent<Collider>();
        if (prop_Logic is { flexProp: true })
            mainLogic?.GetComponent<Prop_manager>()?.SetupForPropAnimSlider(prop_Logic);
    }
}
