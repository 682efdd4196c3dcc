using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Common;

namespace Trelka.Mannequin;

/// <summary>
/// Spreads a limb's twist across its visible piece late in every frame: an upper arm or upper leg
/// piece follows its bone's direction but only a quarter of its twist, while the twist joint inside
/// takes the whole; a forearm's twist joint turns with the hand.
/// </summary>
public class MidJoint : Component, ILateUpdate
{
    public Transform? baseJointT;
    public Transform? midJointT;
    public Transform? parentJoint;
    public Transform? childJointT;
    public SceneObject? defaultGO;
    public bool isForeArm;
    public MainLogic? mainLogic;
    public float blend = 0.75f;

    /// <summary>The base bone's rest local rotation as x, y, z, w; a single element means not set.</summary>
    public float[] localRotationDefaultGO = new float[1];

    protected override void Start()
    {
        transform.localEulerAngles = Vector3.Zero;
        mainLogic = StageObjects.First<MainLogic>();
        var piece = GetComponentInParent<DuvirerPart>();
        var twin = piece?.respectiveTwinBodyPart;
        if (piece is null || twin == null)
            return;
        baseJointT = twin.transform;
        childJointT = baseJointT.childCount > 0 ? baseJointT.GetChild(0) : null;
        isForeArm = piece.bodyPart is DuvirerPart.BodyPart.foreArmL or DuvirerPart.BodyPart.foreArmR;
        midJointT = transform.childCount > 0 ? transform.GetChild(0) : null;
        parentJoint = baseJointT.parent;

        defaultGO = new SceneObject("defaultGO");
        defaultGO.transform.SetParent(parentJoint, true);
        defaultGO.transform.position = baseJointT.position;
        if (localRotationDefaultGO.Length < 4)
            defaultGO.transform.rotation = baseJointT.rotation;
        else
            defaultGO.transform.localRotation = new Quaternion(
                localRotationDefaultGO[0], localRotationDefaultGO[1], localRotationDefaultGO[2], localRotationDefaultGO[3]);
    }

    public void LateUpdate()
    {
        if ((mainLogic != null && mainLogic.appScene != MainLogic.AppScene.PoseingScene) || !Settings.ProgressAndAchievement.JointTwistOn)
        {
            blend = 0;
            return;
        }
        if (baseJointT == null || childJointT == null || midJointT == null)
            return;
        blend = 0.75f;
        if (isForeArm)
        {
            midJointT.rotation = Quat.LookRotation(childJointT.position - midJointT.position, childJointT.right)
                * Quat.AngleAxis(90, Vector3.UnitZ) * Quat.AngleAxis(90, Vector3.UnitX);
            return;
        }
        var b = Mathx.Clamp01(blend);
        var reference = defaultGO != null ? defaultGO.transform.forward : baseJointT.forward;
        var up = baseJointT.forward + (reference - baseJointT.forward) * b;
        transform.rotation = Quat.LookRotation(childJointT.position - transform.position, up)
            * Quat.AngleAxis(180, Vector3.UnitZ) * Quat.AngleAxis(90, Vector3.UnitX);
        midJointT.rotation = baseJointT.rotation;
    }
}
