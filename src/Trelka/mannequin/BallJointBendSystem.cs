using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Tools;
using Trelka.Common;

namespace Trelka.Mannequin;

/// <summary>
/// On the shell ball joint of a foot: lays the toes flat when the ball of the foot reaches the
/// ground, and with sticky feet holds the foot on the ground through the leg's IK.
/// </summary>
public class BallJointBendSystem : Component, IUpdate
{
    public enum Side
    {
        Left = 0,
        Right = 1,
    }

    public Transform? heelPosition;
    public Transform? ballContactPosition;
    public Transform? groundPlane;
    public Vector3 initialEulers;
    public IkReady? ikReady;
    public float bendThrashold = -0.01f;
    public float stickyFeetActivationThreshold;
    public Vector3 relativePos;
    public float ankeToLowestSpot;
    public Vector3 contactDistancedPosition;
    public IKTargets? endEffector;
    public IKTargets? poleVector;
    public MainLogic? mainLogic;
    public DuvirerPart? duvirerPartFoot;
    public Transform? jointBaseball;
    public List<Transform> footContactsSpots = new();
    public Transform? lowestSpot;
    public BallJointAuxiliaryContacts? ballJointAuxiliaryContacts;
    public Vector3 closestPointToGroundAtContactEvent;
    public Side side = Side.Left;

    /// <summary>
    /// Where the lowest contact spot stood when the running screen-plane drag began: the foot drag
    /// moves this point with the pointer to decide whether the foot reaches the ground.
    /// </summary>
    public Vector3 lowestSpotPosAtClickEvent;

    private bool working;

    protected override void Start()
    {
        mainLogic = StageObjects.First<MainLogic>();
        lowestSpot = transform;
        footContactsSpots.Add(transform);
        ballJointAuxiliaryContacts = transform.parent?.GetComponent<BallJointAuxiliaryContacts>();
        if (mainLogic != null && mainLogic.appScene == MainLogic.AppScene.WorkshopScene)
            return;
        groundPlane = StageObjects.Find("GroundPlane")?.transform;
        if (groundPlane == null)
        {
            enabled = false;
            return;
        }
        initialEulers = transform.localEulerAngles;
        duvirerPartFoot = GetComponentInParent<DuvirerPart>();
        if (name.EndsWith(".r", StringComparison.Ordinal))
            side = Side.Right;
        var footBone = duvirerPartFoot?.respectiveTwinBodyPart;
        if (footBone != null && footBone.transform.childCount > 0)
            jointBaseball = footBone.transform.GetChild(0);
        ikReady = mainLogic == null || mainLogic.isDuvirerVersion
            ? jointBaseball?.GetComponentInParent<IkReady>()
            : GetComponentInParent<IkReady>();
        if (ikReady?.IKcontroller != null)
            endEffector = ikReady.IKcontroller.GetComponent<IKTargets>();
        if (ikReady?.inverseKinematics?.elbow != null)
            poleVector = ikReady.inverseKinematics.elbow.GetComponent<IKTargets>();
        if (ballJointAuxiliaryContacts is not null)
        {
            heelPosition = ballJointAuxiliaryContacts.heelPosition;
            ballContactPosition = ballJointAuxiliaryContacts.ballContactPosition;
            if (heelPosition != null)
                footContactsSpots.Add(heelPosition);
            if (ballContactPosition != null)
                footContactsSpots.Add(ballContactPosition);
        }
        working = true;
    }

    public void Update()
    {
        if (!working || groundPlane == null)
            return;

        FindLowestSpot();

        var ball = jointBaseball;
        if (ball != null && relativePos.Y <= bendThrashold && !ReferenceEquals(lowestSpot, heelPosition))
        {
            var up = groundPlane.up;
            var hint = side == Side.Right ? ball.up + ball.right : ball.up - ball.right;
            transform.rotation = Quat.LookRotation(Vec3.ProjectOnPlane(ball.forward, up), Vec3.ProjectOnPlane(hint, up));
        }
        else
        {
            transform.localEulerAngles = initialEulers;
        }

        var n = Vec3.Normalize(groundPlane.up);
        var d0 = Vector3.Dot(n, groundPlane.position);
        var ankle = transform.parent != null ? transform.parent.position : transform.position;
        var lowest = lowestSpot != null ? lowestSpot.position : transform.position;
        ankeToLowestSpot = (Vector3.Dot(n, ankle) - d0) - (Vector3.Dot(n, lowest) - d0);

        var solver = ikReady?.inverseKinematics;
        if (Settings.ProgressAndAchievement.StickyFeetOn && relativePos.Y < stickyFeetActivationThreshold && solver != null && ikReady!.IKcontroller != null)
        {
            closestPointToGroundAtContactEvent = ankle - n * (Vector3.Dot(n, ankle) - d0);
            contactDistancedPosition = closestPointToGroundAtContactEvent + n * (ankeToLowestSpot + stickyFeetActivationThreshold + 0.01f);
            solver.m_operative = true;
            ikReady.IKcontroller.position = contactDistancedPosition;
            poleVector?.FollowTargetJoints();
        }

        bool gestureEnds = (Input.touchCount == 2
                && (Input.GetTouch(0).phase == TouchPhase.Ended || Input.GetTouch(1).phase == TouchPhase.Ended))
            || Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1) || Input.GetMouseButtonUp(2)
            || MainLogic.selectedJoint == null;
        if (gestureEnds && solver != null && !(ikReady!.ljo != null && ikReady.ljo.locked))
            solver.m_operative = false;

        if (!ScreenPlaneDragRuns())
            lowestSpotPosAtClickEvent = lowestSpot != null ? lowestSpot.position : transform.position;
    }

    /// <summary>
    /// The lowest of the contact spots in the ground plane's local space. The scan starts from the
    /// joint itself every frame: a spot found low in an earlier frame must not stay the lowest once
    /// the foot has lifted off it, or the heel test and the ankle height would read a stale spot.
    /// </summary>
    private void FindLowestSpot()
    {
        relativePos = groundPlane!.InverseTransformPoint(transform.position);
        lowestSpot = transform;
        foreach (var spot in footContactsSpots)
        {
            if (spot == null)
                continue;
            var p = groundPlane.InverseTransformPoint(spot.position);
            if (p.Y < relativePos.Y)
            {
                relativePos = p;
                lowestSpot = spot;
            }
        }
    }

    /// <summary>The middle button, left and right together, or two fingers: the drag that places an IK handle.</summary>
    private static bool ScreenPlaneDragRuns() =>
        Input.GetMouseButton(2) || (Input.GetMouseButton(0) && Input.GetMouseButton(1)) || Input.touchCount >= 2;
}
