using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Tools;

/// <summary>
/// The lock tool button: sets and clears the pin of the selected joint, keeps the pins of one limb
/// from fighting each other, and dims itself while nothing lockable is selected. The L key presses it.
/// </summary>
public class ButtonJointLock : Component, ILateUpdate
{
    /// <summary>The button's alpha while nothing lockable is selected.</summary>
    public const float DimmedAlpha = 0.3f;

    public Sprite? spritelocked;
    public Sprite? spriteUnlocked;
    public Image? image;
    public LockJointOrientation? ljo;
    public Color color = Color.White;

    protected override void Start()
    {
        image = GetComponent<Image>();
        color = new Color(1, 1, 1, 1);
    }

    public void LateUpdate()
    {
        if (Input.GetKeyDown(Key.L))
            LockJointToggle();

        float alpha = DimmedAlpha;
        // A selection left from another stage is gone: nothing is selected, whatever the flag says.
        if (MainLogic.isLockable && MainLogic.selectedJoint)
        {
            var selected = MainLogic.selectedJoint;
            var pin = selected != null ? selected.GetComponent<LockJointOrientation>() : null;
            if (pin is null && selected != null)
            {
                // A pinned hand or foot hands the selection to its IK target, which carries no pin.
                var bone = selected.GetComponent<IKTargets>()?.ikBone;
                pin = bone != null ? bone.GetComponent<LockJointOrientation>() : null;
            }
            if (pin is not null)
                ljo = pin;
            if (image != null && ljo != null)
                image.sprite = ljo.locked ? spritelocked : spriteUnlocked;
            alpha = 1;
        }
        color.a = alpha;
        if (image != null)
            image.color = color;
    }

    /// <summary>
    /// Toggles the pin the button acts on. Pinning is exclusive within a limb: a hand or foot pin
    /// clears the forearm's or shin's and then the upper bone's; a forearm or shin pin clears the hand's
    /// or foot's and then the upper bone's. Pinning an upper bone clears nothing.
    /// </summary>
    public void LockJointToggle()
    {
        if (ljo == null)
            return;
        var solver = ljo.GetComponent<IkReady>()?.inverseKinematics;
        if (solver != null)
        {
            var upper = PinOf(solver.upperArm);
            var middle = PinOf(solver.forearm);
            var end = PinOf(solver.hand);
            if (ReferenceEquals(ljo, end))
            {
                ClearWithToggle(middle);
                ClearWithToggle(upper);
            }
            else if (ReferenceEquals(ljo, middle))
            {
                ClearWithToggle(end);
                ClearWithToggle(upper);
            }
        }
        ljo.LockIt();
    }

    private static LockJointOrientation? PinOf(Transform? joint) => joint != null ? joint.GetComponent<LockJointOrientation>() : null;

    private static void ClearWithToggle(LockJointOrientation? pin)
    {
        if (pin is not null && pin.locked)
            pin.LockIt();
    }
}
