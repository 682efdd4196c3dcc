using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// The twist sharing of the older mannequin model, placed with the stage: its own object takes half
/// of the posed arm's twist against the arm's starting twist, and its first child the elbow's whole twist.
/// </summary>
public class MidArmSetup : Component, ILateUpdate
{
    public Transform? controllerArm;
    public Transform? midArm;
    public Transform? elbow;
    public Transform? chest;
    public SceneObject? originalShoulderTransform;
    public System.Numerics.Vector3 differenceAngle;

    protected override void Start()
    {
        if (transform.childCount > 0)
            midArm = transform.GetChild(0);
        if (controllerArm == null)
            return;
        originalShoulderTransform = new SceneObject("originalShoulderTransform");
        originalShoulderTransform.transform.SetParent(chest, false);
        originalShoulderTransform.transform.SetPositionAndRotation(controllerArm.position, controllerArm.rotation);
    }

    public void LateUpdate()
    {
        if (controllerArm == null || originalShoulderTransform == null)
            return;
        transform.position = controllerArm.position;
        differenceAngle = Vec3.Normalize(originalShoulderTransform.transform.up + controllerArm.up);
        transform.rotation = Quat.LookRotation(controllerArm.forward, differenceAngle);
        if (midArm != null && elbow != null)
            midArm.rotation = Quat.LookRotation(controllerArm.forward, elbow.up);
    }
}
