using System.Numerics;
using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// Shows the control's name in the stage's tooltip after the pointer rests on it a moment; the tip
/// sits on the side of the control that faces the middle of the window.
/// </summary>
public class ButtonTooltip : Component, IPointerEnterHandler, IPointerExitHandler, IUpdate
{
    /// <summary>How long the pointer rests on a control before its name shows.</summary>
    public const float Delay = 0.45f;

    public const string TooltipName = "Tooltip";

    public string tooltip = "";

    private float enteredAt = -1f;
    private bool shown;

    public static Tooltip? shared;

    internal static void ResetStatics() => shared = null;

    public void OnPointerEnter(PointerEventData eventData) => enteredAt = Time.time;

    public void OnPointerExit(PointerEventData eventData) => Leave();

    protected override void OnDisable() => Leave();

    private void Leave()
    {
        enteredAt = -1f;
        if (shown)
            shared?.Hide(this);
        shown = false;
    }

    public void Update()
    {
        // A press hides the name. Read here rather than as a press handler of its own, so the press
        // still reaches the control's own press handler (the interface gives it to one component only).
        if ((enteredAt >= 0f || shown) && (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)))
            Leave();
        if (enteredAt < 0f || shown || Time.time - enteredAt < Delay)
            return;
        shared ??= FindFirstObjectByType<Tooltip>(true);
        if (shared == null)
            return;
        shown = true;
        shared.Show(this, tooltip, GetComponent<RectTransform>()!.screenRect);
    }

    /// <summary>Where a tip beside <paramref name="control"/> is anchored, and which of its corners (its pivot) sits there.</summary>
    public static (Vector2 at, Vector2 pivot) Placement(Rect control, float screenWidth, float screenHeight, float gap)
    {
        float cx = control.x + control.width / 2f, cy = control.y + control.height / 2f;
        if (cx < screenWidth / 4f)
            return (new Vector2(control.xMax + gap, cy), new Vector2(0f, 0.5f));
        if (cx > screenWidth * 3f / 4f)
            return (new Vector2(control.x - gap, cy), new Vector2(1f, 0.5f));
        if (cy < screenHeight / 2f)
            return (new Vector2(cx, control.yMax + gap), new Vector2(0.5f, 0f));
        return (new Vector2(cx, control.y - gap), new Vector2(0.5f, 1f));
    }
}
