using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Tools;

namespace Trelka.Stages;

/// <summary>
/// The order of component types within each phase of the frame, in one place. The gesture reader
/// runs first in the per-frame step (its tap handlers run inside it); then the manipulation of the
/// selected part; then the posing tools. Late in the frame the limb constraints correct the pose;
/// last the history's change test and the export bake see the final pose.
/// </summary>
public static class FrameOrder
{
    public static void Apply(PhaseOrder order)
    {
        order.Clear();
        // The workshop's own mannequin is on the stage before the scene manager may replace it with the marked one.
        // The settings start first: the interaction takes the stored sensitivities from them.
        order.Sequence(FramePhase.Start,
            typeof(Settings.ProgressAndAchievement),
            typeof(DefaultMannequinStart),
            typeof(MainLogic),
            typeof(Scenes.UndoRedo));
        order.Sequence(FramePhase.Update,
            typeof(TouchGestures),
            typeof(MainLogic),
            typeof(HandPosing),
            typeof(DuvirerBaseArmature),
            // The joints' magnets decide, then their constraints place the targets the solve reaches for.
            typeof(Props.MagneticProp),
            typeof(ParentConstraint),
            // Sticky feet move a foot's target before the solve; the pins come after the solve and
            // the handles, so a pin can switch a solver off, and the targets see what the pins left.
            typeof(BallJointBendSystem),
            typeof(InverseKinematics),
            typeof(IkReady),
            typeof(LockJointOrientation),
            typeof(IKTargets),
            // The helper line reads the selection this frame's tap made.
            typeof(HelperText));
        // The aim constraints aim at the shoulders and head the distance constraints have just
        // placed; the locks correct what the twist sharing left; the lock button and the pole
        // display show the settled pose.
        order.Sequence(FramePhase.LateUpdate,
            typeof(PreserveArmDistance),
            typeof(M_aimConstraint),
            typeof(MidArmSetup),
            typeof(MidJoint),
            typeof(JointAxisLock),
            typeof(JointTranslationLock),
            typeof(ButtonJointLock),
            typeof(PoleVectorVisualizer),
            typeof(SkinnedMesh),
            typeof(Scenes.UndoRedo));
    }
}
