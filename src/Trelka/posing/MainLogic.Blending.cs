using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Tools;

namespace Trelka.Posing;

// Pose blending: a built-in or stored pose reaches the mannequin over half a second along the
// blend curve instead of jumping. A hand pose turns the finger joints of one hand; a body pose turns
// every body part and both hands, moves the shoulders and the head, keeps the direction the hip
// faces and puts the mannequin back on the ground.
public partial class MainLogic
{
    public const string BodyPosesFolder = "BodyPoses";
    public const string HandPosesFolder = "HandPoses";

    /// <summary>How long the pose buttons blend, in seconds.</summary>
    public const float PoseBlendSeconds = 0.5f;

    /// <summary>The resource path of built-in pose <paramref name="poseN"/> of a kind.</summary>
    public static string PosePath(ItemButton.ItemFor poseFor, int poseN) =>
        poseFor == ItemButton.ItemFor.hand
            ? HandPosesFolder + "/HandPose" + poseN.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : BodyPosesFolder + "/BodyPose" + poseN.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Applies built-in pose <paramref name="poseN"/>; a number without a pose does nothing.</summary>
    public void AssumePose(float duration, ItemButton.ItemFor poseFor, bool leftOrRight, int poseN)
    {
        var text = Resources.Load<string>(PosePath(poseFor, poseN));
        if (text is null)
            return;
        if (isDuvirerVersion)
        {
            StoredManneuqin record;
            try
            {
                record = StoredManneuqin.FromJson(text);
            }
            catch (FormatException ex)
            {
                Log.Error("could not read the pose " + PosePath(poseFor, poseN) + ": " + ex.Message);
                return;
            }
            RunBlendInPositionCoroutine(record, duration, poseFor, leftOrRight);
            return;
        }
        try
        {
            PoseData.FromJson(text);
        }
        catch (FormatException ex)
        {
            Log.Error("could not read the pose " + PosePath(poseFor, poseN) + ": " + ex.Message);
            return;
        }
        UndoRedo.AddToHistory();
        // Later: older mannequin model — its blend of the pose record starts here; this stage's mannequins take mannequin records.
    }

    /// <summary>Starts the blend of a mannequin record; a body pose first releases the pins of the selected part's mannequin.</summary>
    public Sequence? RunBlendInPositionCoroutine(StoredManneuqin storedManneuqin, float duration, ItemButton.ItemFor poseFor, bool leftOrRight)
    {
        ArgumentNullException.ThrowIfNull(storedManneuqin);
        if (poseFor == ItemButton.ItemFor.body)
        {
            var armature = selectedDuvirerPart ? selectedDuvirerPart.GetComponentInParent<DuvirerBaseArmature>() : null;
            if (armature is null)
                return null;
            foreach (var pin in armature.GetComponentsInChildren<LockJointOrientation>(true))
                pin.UnlockThisJoint(pin.gameObject);
            Log.Info("Unlocking all joints!!");
        }
        return StartSequence(BlendInPositionDuvirerVersion(storedManneuqin.Copy(), duration, poseFor, leftOrRight));
    }

    /// <summary>
    /// The blend, one step per frame after the frame's per-frame steps: the first in the frame of the
    /// request at factor 0, and a last one at the curve's end once the time has passed the duration,
    /// so the mannequin lands on the pose at any frame rate.
    /// </summary>
    public IEnumerator BlendInPositionDuvirerVersion(StoredManneuqin storedMannequin, float duration, ItemButton.ItemFor poseFor, bool leftOrRight)
    {
        // The sticky-feet setting is off while the blend runs, so the feet go where the pose puts them.
        var sticky = FindFirstObjectByType<Settings.ProgressAndAchievement>()?.stickyFeet;
        bool stickyWasOn = sticky is not null && sticky.isOn;
        if (sticky is not null)
            sticky.isOn = false;
        coroutineRunning = true;
        float t = 0f;
        var groundObject = SceneObject.Find("ground");
        var hipProxy = new SceneObject("hipProxy");
        try
        {
            var armature = selectedDuvirerPart ? selectedDuvirerPart.GetComponentInParent<DuvirerBaseArmature>() : null;
            armature ??= FindFirstObjectByType<DuvirerBaseArmature>();
            BlendStep? step = armature is null ? null : poseFor switch
            {
                ItemButton.ItemFor.hand => HandBlend(armature, storedMannequin, leftOrRight),
                ItemButton.ItemFor.body => BodyBlend(armature, storedMannequin, groundObject?.transform, hipProxy.transform),
                _ => null,
            };
            if (step is not null)
            {
                bool first = true;
                while (true)
                {
                    if (!first)
                        FollowDraggedHip();
                    first = false;
                    bool last = t > duration;
                    float f = blendingPoseCurve.Evaluate(last || duration <= 0f ? 1f : t / duration);
                    if (armature)
                        step(f);
                    if (last)
                        break;
                    yield return null;
                    t += Time.deltaTime;
                }
            }
        }
        finally
        {
            coroutineRunning = false;
            Destroy(hipProxy);
            if (stickyWasOn && sticky is not null)
                sticky.isOn = true;
        }
        UndoRedo.AddToHistory();
    }

    private delegate void BlendStep(float f);

    /// <summary>While the hip is selected, a drag that follows the blend starts from where the blend put it.</summary>
    private static void FollowDraggedHip()
    {
        if (selectedDuvirerPart && selectedDuvirerPart.bodyPart == DuvirerPart.BodyPart.hip)
            TouchGestures.initialPartPos = selectedDuvirerPart.transform.position;
    }

    /// <summary>The finger joints at and below a transform: every one whose name holds "jnt.", depth first.</summary>
    public static List<Transform> FingerJoints(Transform? under)
    {
        var joints = new List<Transform>();
        if (under is null)
            return joints;
        foreach (var t in under.GetComponentsInChildren<Transform>(true))
            if (t.name.Contains("jnt.", StringComparison.Ordinal))
                joints.Add(t);
        return joints;
    }

    /// <summary>A left-hand rotation as the right hand's mirror image: Euler angles (x, y, z) become (x, -y, -z).</summary>
    public static Quaternion MirrorForRightHand(Quaternion left)
    {
        var e = Quat.ToEuler(left);
        return Quat.Euler(e.X, -e.Y, -e.Z);
    }

    private static BlendStep? HandBlend(DuvirerBaseArmature armature, StoredManneuqin record, bool left)
    {
        var hand = left ? armature.handL : armature.handR;
        var piece = hand != null ? hand.respectiveTwinBodyPart : null;
        if (piece == null)
            return null;
        var joints = FingerJoints(piece.transform);
        var targets = record.leftFingerLocalRotation.Select(q => left ? q : MirrorForRightHand(q)).ToArray();
        int n = Math.Min(joints.Count, targets.Length);
        var start = joints.Take(n).Select(j => j.localRotation).ToArray();
        return f =>
        {
            for (int k = 0; k < n; k++)
                if (joints[k] != null)
                    joints[k].localRotation = Quat.SlerpUnclamped(start[k], targets[k], f);
        };
    }

    private static BlendStep? BodyBlend(DuvirerBaseArmature armature, StoredManneuqin record, Transform? ground, Transform hipProxy)
    {
        armature.CheckForListsCompletion();
        var hip = armature.hip != null ? armature.hip.transform : null;
        if (hip is null)
            return null;
        var groundUp = ground is not null ? Vec3.Normalize(ground.up) : Vector3.UnitY;
        var head = armature.head != null ? armature.head.transform : null;
        var headStart = head?.localPosition ?? Vector3.Zero;
        var hipStartLocal = hip.localRotation;
        var hipStartWorld = hip.rotation;
        var startHeading = Heading(hip.right, groundUp);

        var parts = armature.duvirerBaseParts.Where(p => p).ToArray();
        var partStarts = parts.Select(p => p.transform.localRotation).ToArray();
        var entries = parts.Select(p => record.bodyPartNames.LastIndexOf(p.bodyPart.ToString())).ToArray();

        var upperArmL = armature.upperArmL != null ? armature.upperArmL.transform : null;
        var upperArmR = armature.upperArmR != null ? armature.upperArmR.transform : null;
        var armLStart = upperArmL?.localPosition ?? Vector3.Zero;
        var armRStart = upperArmR?.localPosition ?? Vector3.Zero;
        var armLTarget = UpperArmTarget(armature, armature.clavicleL, record, "clavicleL") ?? armLStart;
        var armRTarget = UpperArmTarget(armature, armature.clavicleR, record, "clavicleR") ?? armRStart;

        var leftFingers = FingerJoints(armature.handL != null ? armature.handL.transform : null);
        var rightFingers = FingerJoints(armature.handR != null ? armature.handR.transform : null);
        var headKeeper = head?.GetComponentInChildren<PreserveArmDistance>();

        return f =>
        {
            BlendFingers(leftFingers, record.leftFingerLocalRotation, f);
            BlendFingers(rightFingers, record.rightFingerLocalRotation, f);

            if (upperArmL is not null)
                upperArmL.localPosition = Vec3.Lerp(armLStart, armLTarget, f);
            if (upperArmR is not null)
                upperArmR.localPosition = Vec3.Lerp(armRStart, armRTarget, f);
            if (head is not null)
                head.localPosition = Vec3.Lerp(headStart, record.headLocalPosition, f);
            headKeeper?.RepositionShoulder(true);

            for (int i = 0; i < parts.Length; i++)
            {
                int j = entries[i];
                var part = parts[i];
                if (j < 0 || j >= record.bodyPartsLocalRotation.Count || !part)
                    continue;
                var bone = part.transform;
                if (part.bodyPart == DuvirerPart.BodyPart.hip)
                {
                    // The stored hip gives its tilt and roll; the heading stays where the mannequin faced.
                    bone.localRotation = record.bodyPartsLocalRotation[j];
                    var stored = bone.rotation;
                    var heading = Heading(bone.right, groundUp);
                    float angle = Vec3.SignedAngle(heading, startHeading, groundUp);
                    hipProxy.rotation = stored;
                    hipProxy.Rotate(groundUp, angle, Space.World);
                    bone.localRotation = hipStartLocal;
                    bone.rotation = Quat.SlerpUnclamped(hipStartWorld, hipProxy.rotation, f);
                    continue;
                }
                bone.localRotation = Quat.SlerpUnclamped(partStarts[i], record.bodyPartsLocalRotation[j], f);
                switch (part.bodyPart)
                {
                    case DuvirerPart.BodyPart.upperArmL:
                    case DuvirerPart.BodyPart.upperArmR:
                        bone.GetComponent<PreserveArmDistance>()?.RepositionShoulder(true);
                        break;
                    case DuvirerPart.BodyPart.footL:
                    case DuvirerPart.BodyPart.footR:
                        var ready = bone.GetComponentInChildren<IkReady>();
                        var target = ready?.ikTarget ?? (ready?.IKcontroller != null ? ready.IKcontroller.GetComponent<IKTargets>() : null);
                        target?.FollowTargetJoints();
                        break;
                }
            }
            armature.GroundTheMannequin();
        };
    }

    /// <summary>
    /// Fingers start each step from where the last one left them, so they run ahead of the curve;
    /// a hand takes as many entries as it has joints.
    /// </summary>
    private static void BlendFingers(List<Transform> joints, List<Quaternion> stored, float f)
    {
        for (int k = 0; k < stored.Count && k < joints.Count; k++)
            if (joints[k] != null)
                joints[k].localRotation = Quat.SlerpUnclamped(joints[k].localRotation, stored[k], f);
    }

    /// <summary>
    /// Where the record puts an upper arm, in the chest's space: one unit out from the base clavicle
    /// along the stored clavicle rotation taken in a frame under the chest. None when the record or
    /// the mannequin lacks the clavicle.
    /// </summary>
    private static Vector3? UpperArmTarget(DuvirerBaseArmature armature, DuvirerPart? clavicle, StoredManneuqin record, string entryName)
    {
        var chest = armature.chest != null ? armature.chest.transform : null;
        int j = record.bodyPartNames.LastIndexOf(entryName);
        if (chest is null || clavicle == null || j < 0 || j >= record.bodyPartsLocalRotation.Count)
            return null;
        var frame = chest.rotation * record.bodyPartsLocalRotation[j];
        return chest.InverseTransformPoint(clavicle.transform.position + Quat.Up(frame));
    }

    /// <summary>A direction laid on the ground plane and normalised; zero when it stands almost upright.</summary>
    private static Vector3 Heading(Vector3 direction, Vector3 groundUp)
    {
        var flat = Vec3.ProjectOnPlane(direction, groundUp);
        return flat.Length() > 0.00001f ? Vector3.Normalize(flat) : Vector3.Zero;
    }
}
