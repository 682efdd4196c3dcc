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
    public void AssumePose(float duration)
    {
        var part = MainLogic.selectedDuvirerPart;
        if (!part)
            return;
        mainLogic ??= FindFirstObjectByType<MainLogic>();
        if (mainLogic is null)
            return;
        if (itemFor == ItemFor.body)
        {
            // Only the selected mannequin is blended, so only its solvers and pins are released.
            var armature = part!.GetComponentInParent<DuvirerBaseArmature>();
            if (armature is not null)
            {
                foreach (var ik in armature.GetComponentsInChildren<InverseKinematics>(true))
                    ik.m_operative = false;
                foreach (var pin in armature.GetComponentsInChildren<LockJointOrientation>(true))
                    pin.UnlockThisJoint(pin.gameObject);
            }
        }
        mainLogic.AssumePose(MainLogic.PoseBlendSeconds, itemFor, part!.bodyPart != DuvirerPart.BodyPart.handR, poseN);
    }
}
