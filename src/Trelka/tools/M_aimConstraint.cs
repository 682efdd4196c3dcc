using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// Turns a visible clavicle or neck piece toward what it carries (the upper arm, the head) late in
/// every frame, after the shoulder and head constraints have placed them.
/// </summary>
public class M_aimConstraint : Component, ILateUpdate
{
    public UpAxis upAxis = UpAxis.y;
    public Vector3 postRotation;
    public Vector3 secondary;
    public bool invertY;
    public Transform? target;
    public Transform? secondayUpObject;

    public void LateUpdate()
    {
        if (target == null)
            return;
        DetermineSecondatyAxis();
        // The three turns follow one another about the piece's own axes as each leaves them:
        // forward first, then right, then up (not one Euler triple, which would turn y before x).
        transform.rotation = Quat.LookRotation(target.position - transform.position, secondary)
            * Quat.AngleAxis(postRotation.Z, Vector3.UnitZ)
            * Quat.AngleAxis(postRotation.X, Vector3.UnitX)
            * Quat.AngleAxis(postRotation.Y, Vector3.UnitY);
    }

    private void DetermineSecondatyAxis()
    {
        secondary = upAxis switch
        {
            UpAxis.x => secondayUpObject != null ? secondayUpObject.right : Vector3.UnitX,
            UpAxis.y => secondayUpObject != null ? secondayUpObject.up : Vector3.UnitY,
            _ => secondayUpObject != null ? secondayUpObject.forward : Vector3.UnitZ,
        };
        if (invertY)
            secondary = -secondary;
    }
}
