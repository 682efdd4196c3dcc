using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Tools;

/// <summary>
/// An IK target object: the end target of a limb (hand or foot) or its pole target (elbow or knee
/// direction). While its solver is off it returns onto its bone, so the next solve starts from the pose.
/// </summary>
public class IKTargets : Component, IUpdate
{
    public bool isPoleVector;
    public Transform? ikBone;
    public string? jointName;
    public float poleVectorDistance = 0.5f;
    public InverseKinematics? inverseKinematic;
    public bool invert;

    protected override void Start()
    {
        if (invert)
            poleVectorDistance = -poleVectorDistance;
        FollowTargetJoints();
    }

    public void Update()
    {
        if (inverseKinematic == null || !inverseKinematic.m_operative)
            FollowTargetOnTouch();
    }

    /// <summary>Follows the bone on a pointer release and while any limb joint with an IK handle is selected.</summary>
    public void FollowTargetOnTouch()
    {
        var selected = MainLogic.selectedJoint;
        if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1)
            || (selected != null && selected.GetComponent<IkReady>() is not null))
            FollowTargetJoints();
    }

    /// <summary>Puts the target back onto its bone: a pole beside the middle joint, an end target on the end joint.</summary>
    public void FollowTargetJoints()
    {
        if (ikBone == null)
            return;
        if (isPoleVector)
        {
            var sideways = ikBone.right;
            if (inverseKinematic != null)
                sideways += inverseKinematic.transform.right;
            transform.position = ikBone.position + Vec3.Normalize(sideways) * poleVectorDistance;
        }
        else
        {
            transform.SetPositionAndRotation(ikBone.position, ikBone.rotation);
        }
    }
}
