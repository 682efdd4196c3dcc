using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// The IK handle of a forearm, shin, hand or foot: names the limb's solver and this joint's target,
/// and keeps the solver of a pinned hand or foot switched on.
/// </summary>
public class IkReady : Component, IUpdate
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

    public void Update()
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
        {
            // A solver that comes on solves from the pose as it stands: its targets may have stayed
            // where an earlier pose left them (the upper arm was turned since, or the forearm was the
            // pinned joint), and solving toward them would move the limb the pin is meant to hold.
            if (!inverseKinematics.m_operative)
            {
                SnapTargetsOf(inverseKinematics);
                inverseKinematics.HoldPose();
            }
            inverseKinematics.m_operative = true;
        }
    }

    /// <summary>
    /// The end target onto the end joint, and the pole beside the middle joint in the plane the limb
    /// bends in now, so that the next solve finds every joint where it stands (the pole's usual place,
    /// from the bones' side axes, may lie in another plane once the upper bone was turned freely).
    /// </summary>
    private static void SnapTargetsOf(InverseKinematics solver)
    {
        if (solver.target != null)
            solver.target.GetComponent<IKTargets>()?.FollowTargetJoints();
        var pole = solver.elbow != null ? solver.elbow.GetComponent<IKTargets>() : null;
        if (pole is null)
            return;
        if (solver.upperArm == null || solver.forearm == null || solver.hand == null)
        {
            pole.FollowTargetJoints();
            return;
        }
        var root = solver.upperArm.position;
        var middle = solver.forearm.position - root;
        var reach = solver.hand.position - root;
        float reach2 = reach.LengthSquared();
        var bend = reach2 > 1e-10f ? middle - reach * (Vector3.Dot(middle, reach) / reach2) : Vector3.Zero;
        if (bend.Length() < Vec3.NormalizeCutoff)
        {
            // A straight limb bends in no plane of its own: the pole's usual place decides.
            pole.FollowTargetJoints();
            return;
        }
        pole.transform.position = solver.forearm.position + Vec3.Normalize(bend) * MathF.Abs(pole.poleVectorDistance);
    }
}
