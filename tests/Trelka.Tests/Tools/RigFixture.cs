/*
 * Assembles a small test figure in code, parents before children, and hands it to the armature to
 * be rigged. Build places the bones by world pose, hangs the shell pieces on them, adds the
 * optional pins and calls InitializeBaseArmature last, once the hierarchy is complete. Joint
 * creates the bones and pieces alike, and Bone and Shell mark them as base or shell parts. Build
 * first applies the frame order to Runtime.Current, so a test needs its host before calling it.
 * The solver and target properties look up what the initialisation added, so they are of use only
 * after Build.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

/// <summary>
/// A small right-handed half of a mannequin built the way the content builds one: base bones with
/// their parts, a few shell pieces, the ground, and the rig added by the armature itself. Bone
/// lengths are round numbers so reach and distances can be checked by hand.
/// </summary>
public sealed class RigFixture
{
    /// <summary>
    /// The arm reaches 0.3 + 0.25 = 0.55 and the leg 0.45 + 0.42 = 0.87. From a shoulder at y =
    /// 1.45 the elbow sits at 1.15 and the hand at 0.9; from 0.95 the knee sits at 0.5 and the foot
    /// at 0.08.
    /// </summary>
    public const float UpperArmLength = 0.3f;
    public const float ForeArmLength = 0.25f;
    public const float UpperLegLength = 0.45f;
    public const float ShinLength = 0.42f;

    /// <summary>Right arm at rest: +y down the arm, +x toward the back (the elbow's pole side).</summary>
    public static readonly Quaternion RightArmRest = Quat.LookRotation(new Vector3(-1, 0, 0), new Vector3(0, -1, 0));

    /// <summary>Right leg at rest: +y down the leg, +x toward the front (the knee's pole side).</summary>
    public static readonly Quaternion RightLegRest = Quat.LookRotation(new Vector3(1, 0, 0), new Vector3(0, -1, 0));

    /// <summary>Right clavicle: +y toward the right shoulder (world +x), +x down, +z front.</summary>
    public static readonly Quaternion RightClavicleRest = Quat.LookRotation(new Vector3(0, 0, 1), new Vector3(1, 0, 0));

    /// <summary>Right foot, flat: +y forward along the foot, +x up, +z toward world +x.</summary>
    public static readonly Quaternion RightFootRest = Quat.LookRotation(new Vector3(1, 0, 0), new Vector3(0, 0, 1));

    /// <summary>
    /// Build fills these fields; a fixture made with the constructor alone holds only nulls.
    /// </summary>
    public Transform Container = null!;
    public DuvirerBaseArmature Armature = null!;
    public Transform Hip = null!, Chest = null!, ClavicleR = null!, Neck = null!, Head = null!;
    public Transform UpperArmR = null!, ForeArmR = null!, HandR = null!;
    public Transform UpperLegR = null!, ShinR = null!, FootR = null!, BallR = null!;
    public Transform ShellClavicleR = null!, ShellNeck = null!, ShellUpperArmR = null!, ShellForeArmR = null!, ShellBallR = null!;
    public Transform HeelPointR = null!, BallPointR = null!;

    /// <summary>Every rig step in the order the stage runs them.</summary>
    public static void SetFrameOrder() => Trelka.Stages.FrameOrder.Apply(Runtime.Current.Order);

    /// <summary>Builds the figure standing on the ground and initialises its armature (the rig included).</summary>
    public static RigFixture Build(bool pins = true, SceneObject? pinIcon = null)
    {
        // Comes before any component is added, so the rig's first frame already runs in the
        // stage's order.
        SetFrameOrder();
        var f = new RigFixture();
        new SceneObject("ground");
        new SceneObject("GroundPlane");
        f.Container = new SceneObject("ModelContainer").transform;
        var root = new SceneObject("BaseArmature");
        root.transform.SetParent(f.Container, false);
        f.Armature = root.AddComponent<DuvirerBaseArmature>();

        // Positions are in world space even for nested bones: the chest at y = 1.4 under a hip at
        // 1.0 gets a local height of 0.4.
        f.Hip = Bone("jnt_hip", root.transform, new Vector3(0, 1.0f, 0), Quaternion.Identity, DuvirerPart.BodyPart.hip);
        f.Chest = Bone("jnt_chest", f.Hip, new Vector3(0, 1.4f, 0), Quaternion.Identity, DuvirerPart.BodyPart.chest);
        f.ClavicleR = Bone("jnt_clavicle.r", f.Chest, new Vector3(0.03f, 1.45f, 0), RightClavicleRest, DuvirerPart.BodyPart.clavicleR);
        f.Neck = Bone("jnt_neck", f.Chest, new Vector3(0, 1.5f, 0), Quaternion.Identity, DuvirerPart.BodyPart.neck);
        // The head hangs from the chest and not from the neck, as the upper arm does not hang from
        // the clavicle. The hierarchy therefore does not keep their distances, 0.1 from neck to
        // head and 0.17 from clavicle to shoulder.
        f.Head = Bone("jnt_head", f.Chest, new Vector3(0, 1.6f, 0), Quaternion.Identity, DuvirerPart.BodyPart.head);
        f.UpperArmR = Bone("jnt_upperArm.r", f.Chest, new Vector3(0.2f, 1.45f, 0), RightArmRest, DuvirerPart.BodyPart.upperArmR);
        f.ForeArmR = Bone("jnt_foreArm.r", f.UpperArmR, new Vector3(0.2f, 1.45f - UpperArmLength, 0), RightArmRest, DuvirerPart.BodyPart.foreArmR);
        f.HandR = Bone("jnt_base_hand.r", f.ForeArmR, new Vector3(0.2f, 1.45f - UpperArmLength - ForeArmLength, 0), RightArmRest, DuvirerPart.BodyPart.handR);
        f.UpperLegR = Bone("jnt_upperLeg.r", f.Hip, new Vector3(0.1f, 0.95f, 0), RightLegRest, DuvirerPart.BodyPart.upperLegR);
        f.ShinR = Bone("jnt_shin.r", f.UpperLegR, new Vector3(0.1f, 0.95f - UpperLegLength, 0), RightLegRest, DuvirerPart.BodyPart.shinR);
        f.FootR = Bone("jnt_foot.r", f.ShinR, new Vector3(0.1f, 0.95f - UpperLegLength - ShinLength, 0), RightFootRest, DuvirerPart.BodyPart.footR);
        // Made with Joint and not Bone, so the ball has no DuvirerPart and cannot be selected as a
        // part.
        f.BallR = Joint("jnt_ball.r", f.FootR, new Vector3(0.1f, 0.03f, 0.14f), RightFootRest);

        // The pieces are made after all the bones, which puts each one behind its bone's child
        // bones in the child list.
        var chestPiece = Piece("cont.jnt.shell.chest", f.Chest, DuvirerPart.BodyPart.chest, out var chestC);
        // The clavicle and neck shells are joints inside the chest piece, not pieces under their
        // own bones, so they are marked with Shell directly.
        f.ShellClavicleR = Joint("jnt.shell.clavicle.r", chestC, f.ClavicleR.position, RightClavicleRest);
        Shell(f.ShellClavicleR.gameObject, DuvirerPart.BodyPart.clavicleR);
        f.ShellNeck = Joint("jnt.shell.neck", chestC, f.Neck.position, Quaternion.Identity);
        Shell(f.ShellNeck.gameObject, DuvirerPart.BodyPart.neck);
        chestPiece.gameObject.AddComponent<BoxCollider>();

        Piece("cont.jnt.shell.upperArm.r", f.UpperArmR, DuvirerPart.BodyPart.upperArmR, out var armC).gameObject.AddComponent<CapsuleCollider>();
        f.ShellUpperArmR = armC;
        // The inner call runs first and makes the mid joint at the piece's own pose; the
        // attachment joint then hangs from it at the elbow. The forearm repeats this with the
        // hand.
        Joint("jnt.shell.att_foreArm.r", Joint("jnt.shell.upperArm.mid.r", armC, armC.position, RightArmRest), f.ForeArmR.position, RightArmRest);
        Piece("cont.jnt.shell.foreArm.r", f.ForeArmR, DuvirerPart.BodyPart.foreArmR, out var foreC).gameObject.AddComponent<CapsuleCollider>();
        f.ShellForeArmR = foreC;
        Joint("jnt.shell.att_hand.r", Joint("jnt.shell.foreArm.mid.r", foreC, foreC.position, RightArmRest), f.HandR.position, RightArmRest);
        Piece("cont.jnt.shell.hand.r", f.HandR, DuvirerPart.BodyPart.handR, out _).gameObject.AddComponent<BoxCollider>();
        Piece("cont.jnt.shell.foot.r", f.FootR, DuvirerPart.BodyPart.footR, out var footC).gameObject.AddComponent<BoxCollider>();
        f.ShellBallR = Joint("jnt.shell.ball.r", footC, f.BallR.position, RightFootRest);
        // Both contact points lie on the ground at y = 0, the heel 0.05 behind the foot joint and
        // the ball 0.14 in front, so neither is lower at rest.
        f.HeelPointR = Joint("heelPoint.r", footC, new Vector3(0.1f, 0.0f, -0.05f), Quaternion.Identity);
        f.BallPointR = Joint("ballPoint.r", footC, new Vector3(0.1f, 0.0f, 0.14f), Quaternion.Identity);
        footC.gameObject.AddComponent<BallJointAuxiliaryContacts>(a =>
        {
            a.heelPosition = f.HeelPointR;
            a.ballContactPosition = f.BallPointR;
        });

        // Nine bones get a pin; the clavicle, neck and ball do not. With pins set to false, Pin
        // finds nothing on any bone.
        if (pins)
            foreach (var bone in new[] { f.Hip, f.Chest, f.Head, f.UpperArmR, f.ForeArmR, f.HandR, f.UpperLegR, f.ShinR, f.FootR })
                bone.gameObject.AddComponent<LockJointOrientation>(pin => pin.pinIcon = pinIcon);

        // Has to stay last: the rig is added to the bones, pieces and contacts that exist at this
        // moment.
        f.Armature.InitializeBaseArmature();
        return f;
    }

    public InverseKinematics ArmSolver => UpperArmR.GetComponent<InverseKinematics>()!;
    public InverseKinematics LegSolver => UpperLegR.GetComponent<InverseKinematics>()!;
    public Transform HandTarget => Target("iKTargetsHandR");
    public Transform ElbowTarget => Target("iKTargetsForeArmR");
    public Transform FootTarget => Target("iKTargetsFootR");
    public Transform KneeTarget => Target("iKTargetsShinR");

    /// <summary>
    /// The null-forgiving operator hides a missing target, so a misspelt name shows up only where
    /// the result is used.
    /// </summary>
    public Transform Target(string name) => Armature.transform.Find(name)!;

    public static LockJointOrientation Pin(Transform bone) => bone.GetComponent<LockJointOrientation>()!;

    private static Transform Bone(string name, Transform parent, Vector3 position, Quaternion rotation, DuvirerPart.BodyPart part)
    {
        var t = Joint(name, parent, position, rotation);
        t.gameObject.AddComponent<DuvirerPart>(p =>
        {
            p.isBaseArmature = true;
            p.bodyPart = part;
        });
        return t;
    }

    /// <summary>
    /// Parents first and sets the world pose second. SetParent with false keeps the local values,
    /// so in the reverse order the position and rotation would end up relative to the parent.
    /// </summary>
    private static Transform Joint(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        t.SetPositionAndRotation(position, rotation);
        return t;
    }

    /// <summary>A shell piece hanging from its bone as its last child, with its first joint C at the bone's pose.</summary>
    private static Transform Piece(string name, Transform bone, DuvirerPart.BodyPart part, out Transform c)
    {
        var piece = Joint(name, bone, bone.position, bone.rotation);
        Shell(piece.gameObject, part);
        // Drops the prefix, so "cont.jnt.shell.chest" holds a joint named "jnt.shell.chest". Bone,
        // piece and joint share one pose, which leaves no offset between them.
        c = Joint(name.Replace("cont.", ""), piece, bone.position, bone.rotation);
        return piece;
    }

    /// <summary>
    /// A shell carries the same bodyPart value as its base bone; isBaseArmature is what tells the
    /// two apart.
    /// </summary>
    private static void Shell(SceneObject o, DuvirerPart.BodyPart part) =>
        o.AddComponent<DuvirerPart>(p =>
        {
            p.isBaseArmature = false;
            p.bodyPart = part;
        });
}
