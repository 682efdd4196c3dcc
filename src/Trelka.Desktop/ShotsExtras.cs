using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Desktop;

// The extra parts' pictures.
internal sealed partial class Shots
{
    /// <summary>The head selected, the jaw picked through its icon and opened by a left drag (its icon still shown).</summary>
    private void JawOpened()
    {
        // The view turned to the figure's side first, where an open jaw shows.
        Drag(Px(1000f, 420f), Px(760f, 420f), release: true, 0);
        Frames(10);
        Click(Spot(BodyPart.head));
        Frames(2);
        var jaw = EngineObject.FindFirstObjectByType<ExtraPart>()!;
        var icon = jaw.instacedExtraControllerIcon!.GetComponent<RectTransform>()!.screenRect.center;
        Click(icon);
        Drag(icon + Px(50f, 0f), icon + Px(50f, -50f), release: true, 0);
        Frames(3);
        if (MainLogic.selectedJoint != jaw.gameObject)
            throw new InvalidOperationException("the jaw is not selected");
    }
}
