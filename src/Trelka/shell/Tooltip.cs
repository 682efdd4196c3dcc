/*
 * Shares one label among the controls: the last one to call Show owns it, and only that owner's
 * Hide takes effect, so a late Hide from a control already left cannot remove its successor's
 * text.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>The stage's one tooltip: a small dark label drawn above everything else.</summary>
public class Tooltip : Component
{
    public Text? label;

    private ButtonTooltip? owner;

    public ButtonTooltip? shownFor => owner;

    public void Show(ButtonTooltip control, string text, Rect controlRect)
    {
        var rect = GetComponent<RectTransform>()!;
        if (label == null)
            return;
        owner = control;
        label.text = text;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        // The box follows the text: 20 units wider than it and, at font size 14, 14 * 1.2 + 12 =
        // 28.8 units high.
        rect.sizeDelta = new Vector2(label.preferredWidth + 20f, label.fontSize * 1.2f + 12f);
        var (at, pivot) = ButtonTooltip.Placement(controlRect, Screen.width, Screen.height, 8f * rect.pixelScale.X);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = pivot;
        rect.position = at;
    }

    public void Hide(ButtonTooltip control)
    {
        if (!ReferenceEquals(owner, control))
            return;
        owner = null;
        gameObject.SetActive(false);
    }
}
