using System.Numerics;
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

    /// <summary>
    /// The view turned to the figure's side, panned down to the feet and zoomed in; the nearer foot
    /// selected, its toes picked through their icon and curled up by a right drag, which twists them
    /// about the line of sight, across the foot in this view (their icon still shown).
    /// </summary>
    private void ToesCurled()
    {
        Drag(Px(1000f, 420f), Px(760f, 420f), release: true, 0);
        Frames(5);
        Drag(Px(1000f, 200f), Px(1000f, 450f), release: true, 2);
        input.MoveMouse(Px(640f, 360f));
        Frames(2);
        input.Scroll(8f);
        Frames(10);
        // The nearer foot, which nothing covers.
        var feet = EngineObject.FindObjectsByType<ExtraPart>().Where(e => e.name.StartsWith("toes.", StringComparison.Ordinal)).ToList();
        var toes = feet.OrderBy(e => Vector3.Distance(MainLogic.cam!.transform.position, e.transform.position)).First();
        Click(Spot(toes.name.EndsWith(".r", StringComparison.Ordinal) ? BodyPart.footR : BodyPart.footL));
        Frames(2);
        if (toes.instacedExtraControllerIcon == null)
            throw new InvalidOperationException("the foot is not selected");
        var icon = toes.instacedExtraControllerIcon.GetComponent<RectTransform>()!.screenRect.center;
        Click(icon);
        Drag(icon + Px(0f, 160f), icon + Px(160f, 160f), release: true, 1);
        Frames(3);
        if (MainLogic.selectedJoint != toes.gameObject)
            throw new InvalidOperationException("the toes are not selected");
    }
}
