using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Tools;

namespace Trelka.Props;

/// <summary>
/// A hip's magnet: while the hip piece touches a magnetic prop, the hip keeps the place it had
/// relative to that prop's collider when the contact began, so a figure sitting on a magnetic block
/// goes along when the block is moved. It lets go while the user poses the hip and takes the new
/// place on release; any contact that ends lets go. A magnet icon marks the held hip. The props'
/// own contacts drive it (a contact reaches both sides), so the mannequin carries nothing for it;
/// the prop manager keeps one per hip and steps them every frame.
/// </summary>
public sealed class MagneticProp
{
    public readonly Transform joint;
    public Collider? col;
    public Collider? propCol;
    public Prop_logic? prop_Logic;
    public Vector3 offsetPosFromProp;
    public Quaternion offsetRotFromProp = Quaternion.Identity;
    public bool attract = true;
    public RectTransform? rectTransform;
    private Vector2 placed;
    private bool placedOnce;

    public MagneticProp(Transform joint, Collider col)
    {
        this.joint = joint;
        this.col = col;
    }

    public bool Holding => propCol && prop_Logic && prop_Logic!.magnetic;

    /// <summary>A contact of the hip piece with a prop collider begins.</summary>
    public void Begin(Collider other, Vector3 point)
    {
        propCol = other;
        prop_Logic = other.GetComponentInParent<Prop_logic>();
        if (prop_Logic is null || !prop_Logic.magnetic)
            return;
        // A contact that begins with nothing held draws the hip half-way to the touching point.
        Measure(attract ? (point + joint.position) / 2f : joint.position);
    }

    public void Continue() => attract = false;

    /// <summary>Lets go of the held prop at once (a contact ends, the prop goes).</summary>
    public void ForceParentConstraintExit()
    {
        propCol = null;
        prop_Logic = null;
        attract = true;
        Place(LockJointOrientation.HiddenIconPosition);
    }

    /// <summary>The hip's place in the held collider's frame, without the collider's scale.</summary>
    private void Measure(Vector3 at)
    {
        var t = propCol!.transform;
        var inverse = Quaternion.Inverse(t.rotation);
        offsetPosFromProp = Vector3.Transform(at - t.position, inverse);
        offsetRotFromProp = inverse * joint.rotation;
    }

    /// <summary>Every frame: the hip follows the held prop unless the user is posing it.</summary>
    public void Step()
    {
        if (!Holding || !joint)
        {
            Place(LockJointOrientation.HiddenIconPosition);
            if (!prop_Logic)
                attract = true;
            return;
        }
        if (MainLogic.selectedJoint == joint.gameObject)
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
        if (cam is not null && col)
        {
            if (rectTransform is null)
                MakeIcon();
            var screen = cam.WorldToScreenPoint(col!.bounds.center);
            Place(new Vector2(screen.X, screen.Y));
        }
    }

    private void MakeIcon()
    {
        var source = EngineObject.FindFirstObjectByType<PinIconSource>();
        var folder = StageObjects.Find("PinsGroup")?.transform;
        if (source?.pinIcon is null || folder is null)
            return;
        var icon = EngineObject.Instantiate(source.pinIcon, folder);
        icon.name = "hipMagnetIcon";
        var image = icon.GetComponent<Image>();
        if (image is not null)
            image.sprite = source.magnetSprite;
        rectTransform = icon.GetComponent<RectTransform>();
        placedOnce = false;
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

    /// <summary>Removes the icon (its mannequin is gone).</summary>
    public void Remove()
    {
        if (rectTransform is not null && rectTransform)
            EngineObject.Destroy(rectTransform.gameObject);
        rectTransform = null;
    }
}
