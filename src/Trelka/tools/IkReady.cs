using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// The IK handle of a forearm, shin, hand or foot: names the limb's solver and this joint's target,
/// and keeps the solver of a pinned hand or foot switched on.
/// </summary>
public class IkReady : Component
{
    public InverseKinematics? inverseKinematics;
    public Transform? IKcontroller;
    public IKTargets? ikTarget;
    public LockJointOrientation? ljo;
    public string? iKtargetName;

    protected override void Start()
    {
        ljo = GetComponent<LockJointOrientation>();
        if (IKcontroller != null)
            ikTarget = IKcontroller.GetComponent<IKTargets>();
    }

    protected override void Update()
    {
        if (IKcontroller == null && !string.IsNullOrEmpty(iKtargetName))
        {
            var named = SceneObject.Find(iKtargetName);
            if (named is not null)
            {
                IKcontroller = named.transform;
                ikTarget = named.GetComponent<IKTargets>();
            }
        }
        if (ikTarget != null && !ikTarget.isPoleVector && ljo != null && ljo.locked && inverseKinematics != null)
            inverseKinematics.m_operative = true;
    }
}
