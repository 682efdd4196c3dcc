using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;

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
        order.Sequence(FramePhase.Update,
            typeof(MainLogic),
            typeof(DuvirerBaseArmature));
    }
}
