using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>
/// The closed-form two-bone solver of one limb, on its upper arm or upper leg: while switched on it
/// aims the chain at the end target and bends the middle joint toward the pole target.
/// </summary>
public class InverseKinematics : Component, IUpdate
{
    /// <summary>The degrees in a radian, as the solve has always used it.</summary>
    private const float DegreesPerRadian = 57.29578f;

    public Transform? upperArm;
    public Transform? forearm;
    public Transform? hand;
    public Transform? elbow;
    public Transform? target;
    public Vector3 uppperArm_OffsetRotation;
    public Vector3 forearm_OffsetRotation;
    public Vector3 hand_OffsetRotation;
    public bool handMatchesTargetRotation = true;
    public bool debug;
    public float angle;
    public float upperArm_Length;
    public float forearm_Length;
    public float arm_Length;
    public float targetDistance;
    public float adyacent;
    public bool m_operative;

    /// <summary>The chain's and the targets' versions and the offsets right after the last solve.</summary>
    private (long, long, long, long, long) solvedVersions = (-1, -1, -1, -1, -1);
    private (Vector3, Vector3, Vector3, bool) solvedSettings;
    // A pose the solver was told to keep (see HoldPose): what the chain and its targets were then,
    // seen from the chain's parent, so that moving or turning the whole stage keeps the hold.
    private bool holding;
    private Vector3 heldTarget, heldPole, heldHand;
    private Quaternion heldTargetRotation, heldHandRotation;

    public void Update()
    {
        if (!m_operative)
        {
            holding = false;
            return;
        }
        if (holding && HeldPoseUnchanged())
            return;
        holding = false;
        Solve();
    }

    /// <summary>
    /// Keeps the chain as it stands, unsolved, until its targets or the chain itself move against the
    /// chain's parent: a solver switched on over a pose its targets were fitted to has nothing to do,
    /// and a solve could still turn the bones about their own length where the pose lies outside the
    /// bends it makes. Orbiting the view or the export's move of the stage to the origin carries the
    /// chain and its targets along together, and so keeps the hold.
    /// </summary>
    public void HoldPose()
    {
        if (upperArm == null || hand == null || elbow == null || target == null)
            return;
        holding = true;
        var frame = upperArm.parent;
        heldTarget = PointIn(frame, target.position);
        heldTargetRotation = TurnIn(frame, target.rotation);
        heldPole = PointIn(frame, elbow.position);
        heldHand = PointIn(frame, hand.position);
        heldHandRotation = TurnIn(frame, hand.rotation);
    }

    private bool HeldPoseUnchanged()
    {
        if (upperArm == null || hand == null || elbow == null || target == null)
            return false;
        var frame = upperArm.parent;
        return Vec3.Approximately(heldTarget, PointIn(frame, target.position))
            && Vec3.Approximately(heldPole, PointIn(frame, elbow.position))
            && Vec3.Approximately(heldHand, PointIn(frame, hand.position))
            && Quat.Approximately(heldTargetRotation, TurnIn(frame, target.rotation), 1e-3f)
            && Quat.Approximately(heldHandRotation, TurnIn(frame, hand.rotation), 1e-3f);
    }

    private static Vector3 PointIn(Transform? frame, Vector3 world) => frame is null ? world : frame.InverseTransformPoint(world);

    private static Quaternion TurnIn(Transform? frame, Quaternion world) => frame is null ? world : Quat.Inverse(frame.rotation) * world;

    /// <summary>One solve of the chain toward its targets; nothing when a transform of the chain is missing.</summary>
    public void Solve()
    {
        if (upperArm == null || forearm == null || hand == null || elbow == null || target == null)
            return;
        // A solve reads lengths off the pose it replaces, and those carry float noise that depends on
        // that pose: solving an unchanged chain again can flip between two poses an ulp apart forever.
        // Nothing moved since the last solve, so its pose stands.
        var settings = (uppperArm_OffsetRotation, forearm_OffsetRotation, hand_OffsetRotation, handMatchesTargetRotation);
        if (ChainVersions() == solvedVersions && settings == solvedSettings)
            return;
        if (!SolveNow())
        {
            solvedVersions = (-1, -1, -1, -1, -1);
            return;
        }
        solvedVersions = ChainVersions();
        solvedSettings = settings;
    }

    private (long, long, long, long, long) ChainVersions() =>
        (upperArm!.version, forearm!.version, hand!.version, elbow!.version, target!.version);

    /// <summary>False when the solve gave up (and was reported), so the next frame tries again.</summary>
    private bool SolveNow()
    {
        var upperArm = this.upperArm!;
        var forearm = this.forearm!;
        var hand = this.hand!;
        var elbow = this.elbow!;
        var target = this.target!;

        var root = upperArm.position;
        var goal = target.position;
        var toGoal = goal - root;
        // A target on the shoulder gives the aim no direction: the chain keeps its pose rather than
        // snapping to an arbitrary orientation, and the frame is reported like any other failed solve.
        if (toGoal.Length() < Vec3.NormalizeCutoff)
        {
            Log.Warning("nan catched");
            return false;
        }
        upperArm.rotation = Quat.LookRotation(toGoal, elbow.position - root) * Quat.Euler(uppperArm_OffsetRotation);

        var e = elbow.position - upperArm.position;
        var f = forearm.position - upperArm.position;
        upperArm_Length = (forearm.position - upperArm.position).Length();
        forearm_Length = (hand.position - forearm.position).Length();
        arm_Length = upperArm_Length + forearm_Length;
        targetDistance = MathF.Min((goal - upperArm.position).Length(), arm_Length - arm_Length * 1e-5f);
        // Nearer than the two bones can fold, the limb folds fully rather than failing the solve
        // after its aim (which threw the forearm about and reported every frame).
        targetDistance = MathF.Max(targetDistance, MathF.Abs(upperArm_Length - forearm_Length) + arm_Length * 1e-5f);
        var d = targetDistance;
        adyacent = (upperArm_Length * upperArm_Length - forearm_Length * forearm_Length + d * d) / (2f * d);
        angle = MathF.Acos(Math.Clamp(adyacent / upperArm_Length, -1f, 1f)) * DegreesPerRadian;

        var n = Vector3.Cross(e, f);
        var p = upperArm.position;
        if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z)
            || float.IsNaN(n.X) || float.IsNaN(n.Y) || float.IsNaN(n.Z) || float.IsNaN(angle))
        {
            Log.Warning("nan catched");
            return false;
        }

        // A turn about the joint's own position leaves the position where it is: only the rotation changes.
        upperArm.rotation = Quat.AngleAxis(-angle, n) * upperArm.rotation;
        forearm.rotation = Quat.LookRotation(goal - forearm.position, n) * Quat.Euler(forearm_OffsetRotation);
        if (handMatchesTargetRotation)
            hand.rotation = target.rotation * Quat.Euler(hand_OffsetRotation);
        return true;
    }
}
