using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;

namespace Trelka.Tools;

/// <summary>
/// Keeps a dragged shoulder on a sphere around its clavicle and a dragged head on a sphere around
/// its neck, so neither ever stretches. On a joint it also marks the joint as draggable; the hip
/// carries one without a centre for that alone.
/// </summary>
public class PreserveArmDistance : Component, ILateUpdate
{
    public Transform? clavicle;
    public float distance;
    public DuvirerPart? duvirerPart;

    protected override void Start()
    {
        duvirerPart = GetComponentInParent<DuvirerPart>();
        GetDistance();
    }

    public void LateUpdate() => RepositionShoulder();

    /// <summary>Measures the sphere's radius from the joint's current place.</summary>
    public void GetDistance()
    {
        if (clavicle != null)
            distance = (transform.position - clavicle.position).Length();
    }

    /// <summary>Projects the joint onto its sphere while its body part is the selected one.</summary>
    public void RepositionShoulder()
    {
        var selected = MainLogic.selectedDuvirerPart;
        if (selected != null && duvirerPart != null && ReferenceEquals(selected, duvirerPart))
            Project();
    }

    /// <summary>Projects the joint onto its sphere when forced, selected or not.</summary>
    public void RepositionShoulder(bool forceRepositioning)
    {
        if (forceRepositioning)
            Project();
    }

    private void Project()
    {
        if (clavicle == null)
            return;
        var centre = clavicle.position;
        transform.position = centre + Vec3.Normalize(transform.position - centre) * distance;
    }
}
