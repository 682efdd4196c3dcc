/*
 * Gathers a mannequin's parts, pairs its base bones with the visible shell pieces, and builds the
 * posing rig on them. InitializeBaseArmature runs the steps in a fixed order: the walk fills the
 * part lists and sets the twins, the slots are filled from the base list, and the rig is then
 * built from slots and twins. The slots hold base bones, and code that needs the visible piece
 * goes through respectiveTwinBodyPart. Grounding can run on its own, since it first fills whatever
 * lists are still empty, then shifts the hip so that the lowest shell joint ends just above the
 * ground.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Tools;
using Trelka.Common;

namespace Trelka.Mannequin;

/// <summary>
/// The root of one mannequin's base armature: its part lists and one slot per body part, the
/// pairing of base bones with shell pieces, the shell joints that can touch the ground, grounding,
/// and (in the posing stage) the rig.
/// </summary>
public class DuvirerBaseArmature : Component, IUpdate
{
    public string? mannequinName;
    public List<DuvirerPart> duvirerBaseParts = new();
    public List<DuvirerPart> duvirerShellParts = new();
    /// <summary>
    /// Filled by GetAllShellJoints from object names, not from DuvirerPart components, so renaming
    /// a shell joint can drop it from grounding.
    /// </summary>
    public List<Transform> allShellJoints = new();
    public MaterilaType materilaType = MaterilaType.DefaultWood;
    /// <summary>
    /// This slot and those below stay null until AssignDuvirerParts finds a base part of that kind,
    /// so the rig methods check for null and skip what is missing.
    /// </summary>
    public DuvirerPart? hip;
    public DuvirerPart? abs;
    public DuvirerPart? chest;
    public DuvirerPart? neck;
    public DuvirerPart? head;
    public DuvirerPart? clavicleL;
    public DuvirerPart? clavicleR;
    public DuvirerPart? upperArmL;
    public DuvirerPart? foreArmL;
    public DuvirerPart? handL;
    public DuvirerPart? upperLegL;
    public DuvirerPart? shinL;
    public DuvirerPart? footL;
    public DuvirerPart? upperArmR;
    public DuvirerPart? foreArmR;
    public DuvirerPart? handR;
    public DuvirerPart? upperLegR;
    public DuvirerPart? shinR;
    public DuvirerPart? footR;
    /// <summary>
    /// Set as the last step of InitializeBaseArmature. Code that initializes the armature before
    /// Start runs thereby keeps Start from doing it again.
    /// </summary>
    public bool armatureInitialized;

    /// <summary>Height above the ground plane that grounding leaves the lowest shell joint at.</summary>
    public const float GroundClearance = 0.006f;

    protected override void Start()
    {
        if (!armatureInitialized)
            InitializeBaseArmature();
    }

    public void Update()
    {
        if (Input.GetKeyDown(Key.G))
            GroundTheMannequin();
    }

    public void InitializeBaseArmature()
    {
        // The order matters: this fills the base list that AssignDuvirerParts reads, and sets the
        // twins that the aim, ball and twist steps of the rig follow.
        GetAllDuvirerParts();
        AssignDuvirerParts();
        GetAllShellJoints();
        // Other scenes get the lists, slots and twins but no constraints, solvers or pins.
        if (MainLogic.CurrentScene == MainLogic.AppScene.PoseingScene)
        {
            RigSetUp();
            // The hip's constraint has no centre: it only marks the hip as draggable.
            hip?.gameObject.AddComponent<PreserveArmDistance>();
        }
        armatureInitialized = true;
    }

    /// <summary>Adds the posing rig once: aim and distance constraints, limb IK, ball bend and twist sharing.</summary>
    public void RigSetUp()
    {
        // Checked once, before the first step: ClavicleAndNeckSetup adds the very component HasRig
        // looks for, so a check placed between the later steps would stop the rig half built.
        if (HasRig)
            return;
        ClavicleAndNeckSetup();
        InverseKinematicSetup();
        BallSystemSetup();
        MidjointSetup();
        PinSetup();
    }

    /// <summary>
    /// The distance keeper on the left upper arm stands for the whole rig. ClavicleAndNeckSetup
    /// puts it there, so removing or moving that step changes what counts as already rigged.
    /// </summary>
    private bool HasRig => upperArmL != null && upperArmL.GetComponent<PreserveArmDistance>() is not null;

    /// <summary>Aims the visible clavicles and neck at what they carry, and keeps shoulders and head on their spheres.</summary>
    public void ClavicleAndNeckSetup()
    {
        // Repeated from RigSetUp because this method is public and can be called alone; a second
        // pass would add the aims and keepers again.
        if (HasRig)
            return;
        var chestT = chest != null ? chest.transform : null;
        AddAim(clavicleL, upperArmL, new Vector3(90, 90, 0), chestT, false, UpAxis.y);
        AddAim(clavicleR, upperArmR, new Vector3(90, -90, 0), chestT, false, UpAxis.y);
        AddAim(neck, head, new Vector3(90, 0, 0), chestT, true, UpAxis.z);
        AddDistance(upperArmL, clavicleL);
        AddDistance(upperArmR, clavicleR);
        AddDistance(head, neck);
    }

    private static void AddAim(DuvirerPart? bone, DuvirerPart? aimAt, Vector3 postRotation, Transform? upObject, bool invertY, UpAxis upAxis)
    {
        // The constraint goes on the shell piece while its target is a base bone, so the visible
        // clavicle or neck turns and the base bone gets no aim of its own. Without a twin from
        // GetAllDuvirerParts nothing is added.
        var piece = bone != null ? bone.respectiveTwinBodyPart : null;
        if (piece == null || aimAt == null)
            return;
        piece.AddComponent<M_aimConstraint>(aim =>
        {
            aim.target = aimAt.transform;
            aim.postRotation = postRotation;
            aim.secondayUpObject = upObject;
            aim.invertY = invertY;
            aim.upAxis = upAxis;
        });
    }

    private static void AddDistance(DuvirerPart? bone, DuvirerPart? centre)
    {
        if (bone == null || centre == null)
            return;
        bone.gameObject.AddComponent<PreserveArmDistance>(keeper =>
        {
            keeper.clavicle = centre.transform;
            // The radius is measured from the pose at the moment the rig is built: a shoulder 0.15
            // from its clavicle gets a distance of 0.15. Building the rig in an altered pose would
            // store altered distances.
            keeper.distance = (bone.transform.position - centre.transform.position).Length();
        });
    }

    /// <summary>A two-bone solver on each limb with its pole and end targets, and the IK handles of the joints below the root.</summary>
    public void InverseKinematicSetup()
    {
        // Solvers come first, because the handles and targets below store a reference to them.
        // Left and right limbs take different offsets: the upper one starts with 180 on the left
        // and 0 on the right, the middle one with 90 and -90.
        var armL = AddSolver(upperArmL, foreArmL, handL, new Vector3(180, 90, 90), new Vector3(90, 90, 90));
        var armR = AddSolver(upperArmR, foreArmR, handR, new Vector3(0, 90, 90), new Vector3(-90, 90, 90));
        var legL = AddSolver(upperLegL, shinL, footL, new Vector3(180, 90, 90), new Vector3(90, 90, 90));
        var legR = AddSolver(upperLegR, shinR, footR, new Vector3(0, 90, 90), new Vector3(-90, 90, 90));

        var readyForeArmL = AddHandle(foreArmL, armL);
        var readyForeArmR = AddHandle(foreArmR, armR);
        var readyHandL = AddHandle(handL, armL);
        var readyHandR = AddHandle(handR, armR);
        var readyShinL = AddHandle(shinL, legL);
        var readyShinR = AddHandle(shinR, legR);
        var readyFootL = AddHandle(footL, legL);
        var readyFootR = AddHandle(footR, legR);

        // The middle joint of a limb drives the pole and the end joint drives the end target. Only
        // the left-side poles are inverted.
        AddTarget("iKTargetsForeArmL", true, true, foreArmL, armL, readyForeArmL);
        AddTarget("iKTargetsHandL", false, false, handL, armL, readyHandL);
        AddTarget("iKTargetsShinL", true, true, shinL, legL, readyShinL);
        AddTarget("iKTargetsFootL", false, false, footL, legL, readyFootL);
        AddTarget("iKTargetsForeArmR", true, false, foreArmR, armR, readyForeArmR);
        AddTarget("iKTargetsHandR", false, false, handR, armR, readyHandR);
        AddTarget("iKTargetsShinR", true, false, shinR, legR, readyShinR);
        AddTarget("iKTargetsFootR", false, false, footR, legR, readyFootR);
    }

    private static InverseKinematics? AddSolver(DuvirerPart? upper, DuvirerPart? middle, DuvirerPart? end, Vector3 upperOffset, Vector3 middleOffset)
    {
        // The solver sits on the upper bone, so a limb without one gets null here. Its handles and
        // targets are still made, with no solver to refer to.
        if (upper == null)
            return null;
        return upper.gameObject.AddComponent<InverseKinematics>(ik =>
        {
            ik.upperArm = upper.transform;
            ik.forearm = middle != null ? middle.transform : null;
            ik.hand = end != null ? end.transform : null;
            ik.uppperArm_OffsetRotation = upperOffset;
            ik.forearm_OffsetRotation = middleOffset;
            ik.hand_OffsetRotation = Vector3.Zero;
            ik.handMatchesTargetRotation = true;
        });
    }

    private static IkReady? AddHandle(DuvirerPart? joint, InverseKinematics? solver)
    {
        if (joint == null)
            return null;
        return joint.gameObject.AddComponent<IkReady>(ready => ready.inverseKinematics = solver);
    }

    private void AddTarget(string targetName, bool isPole, bool invert, DuvirerPart? bone, InverseKinematics? solver, IkReady? handle)
    {
        var target = new SceneObject(targetName);
        // Targets hang under the armature root rather than under the bone they serve, so they are
        // not carried along when that bone turns.
        target.transform.SetParent(transform, true);
        target.AddComponent<IKTargets>(t =>
        {
            t.isPoleVector = isPole;
            t.invert = invert;
            t.ikBone = bone != null ? bone.transform : null;
            t.inverseKinematic = solver;
        });
        // Links the joint to its target, the reverse of ikBone above. This happens before the
        // solver check, so a joint keeps its target even on a limb without a solver.
        if (handle is not null)
            handle.IKcontroller = target.transform;
        if (solver is null)
            return;
        if (isPole)
            solver.elbow = target.transform;
        else
            solver.target = target.transform;
    }

    /// <summary>
    /// A pin on every joint the lock tool acts on, unless it carries one already: the spine, the head
    /// and all three joints of each limb. The clavicles and the neck get none, since the mannequin
    /// record could not keep their pins. The icon template comes with the stage's "PinsGroup".
    /// </summary>
    public void PinSetup()
    {
        // May be null when the stage has no such group; the pins are then still added, only
        // without icon and sprites.
        var icons = StageObjects.Find("PinsGroup")?.GetComponent<PinIconSource>();
        foreach (var bone in new[] { hip, abs, chest, head, upperArmL, foreArmL, handL, upperLegL, shinL, footL, upperArmR, foreArmR, handR, upperLegR, shinR, footR })
        {
            if (bone == null || bone.GetComponent<LockJointOrientation>() is not null)
                continue;
            bone.gameObject.AddComponent<LockJointOrientation>(pin =>
            {
                pin.pinIcon = icons?.pinIcon;
                pin.lockSprite = icons?.lockSprite;
                pin.magnetSprite = icons?.magnetSprite;
            });
        }
    }

    /// <summary>The ball-of-foot bend on both feet's shell ball joints.</summary>
    public void BallSystemSetup()
    {
        AddBallBend(footL);
        AddBallBend(footR);
    }

    private static void AddBallBend(DuvirerPart? foot)
    {
        var piece = foot != null ? foot.respectiveTwinBodyPart : null;
        // The path is fixed by child order: the first child of the piece is the ankle joint, and
        // that joint's first child is the ball. Reordering children in a foot piece would put the
        // bend on the wrong object.
        if (piece == null || piece.transform.childCount == 0)
            return;
        var joint = piece.transform.GetChild(0);
        if (joint.childCount == 0)
            return;
        AddContacts(joint);
        var ball = joint.GetChild(0).gameObject;
        if (ball.GetComponent<BallJointBendSystem>() is null)
            ball.AddComponent<BallJointBendSystem>(b => b.bendThrashold = 0.03f);
    }

    /// <summary>
    /// The heel and ball contact points of a foot piece, when the piece has the points but not the
    /// component that names them: the pieces are made before the component exists.
    /// </summary>
    private static void AddContacts(Transform ankle)
    {
        if (ankle.GetComponent<BallJointAuxiliaryContacts>() is not null)
            return;
        Transform? heel = null, ball = null;
        foreach (var child in ankle.Children)
        {
            // Only direct children are looked at and the match is case-sensitive. A name holding
            // both words counts as the heel, and of several matches the last one wins.
            if (child.name.Contains("heelPoint", StringComparison.Ordinal))
                heel = child;
            else if (child.name.Contains("ballPoint", StringComparison.Ordinal))
                ball = child;
        }
        // One point is enough to add the component; the other reference then stays null.
        if (heel is null && ball is null)
            return;
        ankle.gameObject.AddComponent<BallJointAuxiliaryContacts>(c =>
        {
            c.heelPosition = heel;
            c.ballContactPosition = ball;
        });
    }

    /// <summary>Twist sharing on the visible upper arms, upper legs and forearms.</summary>
    public void MidjointSetup()
    {
        foreach (var bone in new[] { upperArmL, upperLegL, upperLegR, upperArmR, foreArmL, foreArmR })
        {
            var piece = bone != null ? bone.respectiveTwinBodyPart : null;
            // Nothing here looks for an existing MidJoint, so a second call would add another. The
            // HasRig check in RigSetUp is what keeps it from repeating.
            if (piece != null && piece.transform.childCount > 0)
                piece.transform.GetChild(0).gameObject.AddComponent<MidJoint>();
        }
    }

    /// <summary>The armature root and every active object below it, parents before children.</summary>
    private List<Transform> Walk() => transform.GetComponentsInChildren<Transform>();

    public void GetAllDuvirerParts()
    {
        // Cleared first so the method can be called again after pieces change, as storing a new
        // mannequin does. The walk covers active objects only, so a hidden part is left out.
        duvirerBaseParts.Clear();
        duvirerShellParts.Clear();
        foreach (var t in Walk())
        {
            var part = t.GetComponent<DuvirerPart>();
            if (part is null)
                continue;
            if (part.isBaseArmature)
            {
                if (!duvirerBaseParts.Contains(part))
                    duvirerBaseParts.Add(part);
            }
            else if (!duvirerShellParts.Contains(part)
                     && !(t.name.Contains("head", StringComparison.Ordinal) && t.GetComponent<Collider>() is null))
            {
                duvirerShellParts.Add(part);
            }
        }
        foreach (var b in duvirerBaseParts)
        {
            foreach (var s in duvirerShellParts)
            {
                if (b.bodyPart != s.bodyPart)
                    continue;
                // Later matches overwrite earlier ones: with shells A and B for one base hand,
                // both point at that hand, but the hand points at B, the later in walk order.
                b.respectiveTwinBodyPart = s.gameObject;
                s.respectiveTwinBodyPart = b.gameObject;
            }
        }
    }

    public void AssignDuvirerParts()
    {
        // Reads the base list, so GetAllDuvirerParts must have run. Shell parts never fill a slot,
        // and if two base parts share a kind the later one takes it.
        foreach (var part in duvirerBaseParts)
        {
            switch (part.bodyPart)
            {
                case DuvirerPart.BodyPart.hip: hip = part; break;
                case DuvirerPart.BodyPart.abs: abs = part; break;
                case DuvirerPart.BodyPart.chest: chest = part; break;
                case DuvirerPart.BodyPart.neck: neck = part; break;
                case DuvirerPart.BodyPart.head: head = part; break;
                case DuvirerPart.BodyPart.clavicleL: clavicleL = part; break;
                case DuvirerPart.BodyPart.clavicleR: clavicleR = part; break;
                case DuvirerPart.BodyPart.upperArmL: upperArmL = part; break;
                case DuvirerPart.BodyPart.foreArmL: foreArmL = part; break;
                case DuvirerPart.BodyPart.handL: handL = part; break;
                case DuvirerPart.BodyPart.upperLegL: upperLegL = part; break;
                case DuvirerPart.BodyPart.shinL: shinL = part; break;
                case DuvirerPart.BodyPart.footL: footL = part; break;
                case DuvirerPart.BodyPart.upperArmR: upperArmR = part; break;
                case DuvirerPart.BodyPart.foreArmR: foreArmR = part; break;
                case DuvirerPart.BodyPart.handR: handR = part; break;
                case DuvirerPart.BodyPart.upperLegR: upperLegR = part; break;
                case DuvirerPart.BodyPart.shinR: shinR = part; break;
                case DuvirerPart.BodyPart.footR: footR = part; break;
                default:
                    Log.Error("could not find the correct body part to assing");
                    break;
            }
        }
    }

    public void GetAllShellJoints()
    {
        allShellJoints.Clear();
        // Case-sensitive name test: "shell" must occur and "cont" must not, anywhere in the name.
        foreach (var t in Walk())
            if (t.name.Contains("shell", StringComparison.Ordinal) && !t.name.Contains("cont", StringComparison.Ordinal))
                allShellJoints.Add(t);
    }

    public void CheckForListsCompletion()
    {
        // Only empty lists are filled, in the order they depend on each other. The hip stands for
        // all slots, so a filled but outdated list is not refreshed here.
        if (duvirerBaseParts.Count == 0)
            GetAllDuvirerParts();
        if (hip == null)
            AssignDuvirerParts();
        if (allShellJoints.Count == 0)
            GetAllShellJoints();
    }

    /// <summary>Puts the lowest shell joint just above the ground plane, whether the mannequin floats or sinks.</summary>
    public void GroundTheMannequin()
    {
        CheckForListsCompletion();
        var groundObject = StageObjects.Find("ground");
        if (groundObject is null || hip == null)
            return;
        var ground = groundObject.transform;
        var n = Vec3.Normalize(ground.up);

        Transform? lowest = null;
        float lowestHeight = float.PositiveInfinity;
        foreach (var joint in allShellJoints)
        {
            // The list is not rebuilt on each grounding, so an entry may have been destroyed since
            // it was gathered.
            if (joint == null)
                continue;
            // Height is taken in the ground's own space, which also works for a tilted ground. It
            // serves only to compare joints; the distance to move is measured in world space
            // below.
            float h = ground.InverseTransformPoint(joint.position).Y;
            if (h < lowestHeight)
            {
                lowestHeight = h;
                lowest = joint;
            }
        }
        if (lowest is null)
            return;

        // When a ball joint is lowest, its whole parent branch is searched too, because points
        // such as the heel may lie lower without being in allShellJoints. Names with "tip" are
        // passed over, and only a strictly lower point replaces the current one.
        if (lowest.name.Contains("ball", StringComparison.Ordinal) && lowest.parent is not null)
        {
            foreach (var t in lowest.parent.GetComponentsInChildren<Transform>())
            {
                if (t.name.Contains("tip", StringComparison.Ordinal))
                    continue;
                float h = ground.InverseTransformPoint(t.position).Y;
                if (h < lowestHeight)
                {
                    lowestHeight = h;
                    lowest = t;
                }
            }
        }

        var p = lowest.position;
        // Signed distance from the ground plane along its normal: positive above, negative below.
        float d = Vector3.Dot(n, p) - Vector3.Dot(n, ground.position);
        // Cancels the distance, then adds the clearance. At d = 0.05 the hip moves by -0.044, and
        // at d = -0.02 by +0.026; either way the lowest point ends 0.006 above the plane. World
        // space is needed because the normal is a world direction.
        hip.transform.Translate(-d * n + GroundClearance * ground.up, Space.World);
    }
}
