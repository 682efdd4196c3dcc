using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tools;

namespace Trelka.Posing;

/// <summary>
/// A pose button: a click blends the selected mannequin into built-in pose <see cref="poseN"/>. A
/// button under the hand-pose panel's content is a hand pose, any other a body pose.
/// </summary>
public class ItemButton : Component
{
    /// <summary>The kind of a pose request.</summary>
    public enum ItemFor
    {
        hand = 0,
        body = 1,
        mannequin = 2,
    }

    public const string HandContentName = "Content_handPoses";

    public int poseN;
    public Image? image;
    public ItemFor itemFor;
    public MainLogic? mainLogic;

    protected override void Start()
    {
        mainLogic = FindFirstObjectByType<MainLogic>();
        itemFor = transform.parent is not null && transform.parent.name == HandContentName ? ItemFor.hand : ItemFor.body;
    }

    /// <summary>The button's click; the argument is not used. Nothing happens while no body part is selected.</summary>
    public void AssumePose(float duration) => AssumeBuiltInPose(mainLogic ??= FindFirstObjectByType<MainLogic>(), itemFor, poseN);

    /// <summary>
    /// Blends the selected part's mannequin (a body pose) or hand (a hand pose; the left one unless
    /// the right hand is selected) into built-in pose <paramref name="poseN"/>. A body pose first
    /// releases that mannequin's solvers and pins, and only that mannequin's.
    /// </summary>
    public static void AssumeBuiltInPose(MainLogic? mainLogic, ItemFor itemFor, int poseN)
    {
        var part = MainLogic.selectedDuvirerPart;
        if (!part || mainLogic is null)
            return;
        if (itemFor == ItemFor.body && part.GetComponentInParent<DuvirerBaseArmature>() is { } armature)
        {
            foreach (var ik in armature.GetComponentsInChildren<InverseKinematics>(true))
                ik.m_operative = false;
            foreach (var pin in armature.GetComponentsInChildren<LockJointOrientation>(true))
                pin.UnlockThisJoint(pin.gameObject);
        }
        mainLogic.AssumePose(MainLogic.PoseBlendSeconds, itemFor, part.bodyPart != DuvirerPart.BodyPart.handR, poseN);
    }
}
