using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Props;

/// <summary>
/// The hip's magnet: while the hip piece touches a magnetic prop, the hip keeps the place it had
/// relative to that prop's collider when the contact began, so a figure sitting on a magnetic block
/// goes along when the block is moved. It lets go while the user poses the hip and takes the new
/// place on release; any contact that ends lets go. A magnet icon marks the held hip.
/// Sits on the hip piece's collider object, which is where the contacts arrive.
/// </summary>
public class MagneticProp : Component
{
    public Transform? joint;
    public Collider? col;
    public Collider? propCol;
    public Prop_logic? prop_Logic;
    public Vector3 offsetPosFromProp;
    public Quaternion offsetRotFromProp = Quaternion.Identity;
    public bool attract = true;
    public RectTransform? rectTransform;

    public bool Holding => propCol && prop_Logic && prop_Logic!.magnetic;

    protected override void Start()
    {
        col ??= GetComponent<Collider>();
        var source = FindFirstObjectByType<PinIconSource>();
        var folder = SceneObject.Find("PinsGroup")?.transform;
        if (source?.pinIcon is null || folder is null)
            return;
        var icon = Instantiate(source.pinIcon, folder);
        icon.name = "hipMagnetIcon";
        var image = icon.GetComponent<Image>();
        if (image is not null)
            image.sprite = source.magnetSprite;
        rectTransform = icon.GetComponent<RectTransform>();
        Hide();
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        var other = contact.Other as Collider;
        if (other is null || joint is null)
            return;
        propCol = other;
        prop_Logic = other.GetComponentInParent<Prop_logic>();
        if (prop_Logic is null || !prop_Logic.magnetic)
            return;
        // A contact that begins with nothing held draws the hip half-way to the touching point.
        var at = attract ? (contact.Point + joint.position) / 2f : joint.position;
        Measure(at);
    }

    protected override void OnTriggerStay(TriggerContact contact) => attract = false;

    protected override void OnTriggerExit(TriggerContact contact) => ForceParentConstraintExit();

    /// <summary>Lets go of the held prop at once.</summary>
    public void ForceParentConstraintExit()
    {
        propCol = null;
        prop_Logic = null;
        attract = true;
        Hide();
    }

    /// <summary>The hip's place in the held collider's frame, without the collider's scale.</summary>
    private void Measure(Vector3 at)
    {
        var t = propCol!.transform;
        var inverse = Quaternion.Inverse(t.rotation);
        offsetPosFromProp = Vector3.Transform(at - t.position, inverse);
        offsetRotFromProp = inverse * joint!.rotation;
    }

    protected override void Update()
    {
        if (!Holding || joint is null)
        {
            Hide();
            if (!prop_Logic)
                attract = true;
            return;
        }
        bool posing = MainLogic.selectedJoint == joint.gameObject;
        if (posing)
        {
            if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || Input.GetMouseButtonUp(2))
            {
                Measure(joint.position);
                Log.Info("offset");
            }
        }
        else
        {
            var t = propCol!.transform;
            joint.SetPositionAndRotation(t.position + Vector3.Transform(offsetPosFromProp, t.rotation), t.rotation * offsetRotFromProp);
        }
        var cam = MainLogic.cam;
        if (rectTransform is not null && cam is not null && col is not null)
        {
            var screen = cam.WorldToScreenPoint(col.bounds.center);
            rectTransform.position = new Vector2(screen.X, screen.Y);
        }
    }

    private void Hide()
    {
        if (rectTransform is not null)
            rectTransform.position = LockJointOrientation.HiddenIconPosition;
    }

    protected override void OnDestroy()
    {
        if (rectTransform is not null)
            Destroy(rectTransform.gameObject);
    }

    /// <summary>Gives the hip of every mannequin on the stage its magnet, once.</summary>
    internal static void EquipAll(HashSet<DuvirerBaseArmature> equipped)
    {
        var list = Scenes.PosingSceneManager.instance?.baseArmaturesInScene;
        if (list is null)
            return;
        foreach (var armature in list)
        {
            if (armature is null || !armature || equipped.Contains(armature))
                continue;
            var hip = armature.hip;
            var shell = hip ? hip!.respectiveTwinBodyPart : null;
            var c = shell ? shell!.GetComponent<Collider>() ?? shell.GetComponentInChildren<Collider>() : null;
            if (hip is null || c is null)
                continue;
            equipped.Add(armature);
            if (c.GetComponent<MagneticProp>() is null)
                c.gameObject.AddComponent<MagneticProp>(m =>
                {
                    m.joint = hip.transform;
                    m.col = c;
                });
        }
        equipped.RemoveWhere(a => !a);
    }
}
