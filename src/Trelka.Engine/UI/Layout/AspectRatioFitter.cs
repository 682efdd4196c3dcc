/*
 * Derives one side of the rectangle from the other, or both from the parent's size, and stores the
 * result through RectTransform's setters, so the next rect query recomputes it.
 */
using System.Numerics;

namespace Trelka.Engine;

/// <summary>Keeps its object's width to height at <see cref="aspectRatio"/>, by the <see cref="aspectMode"/>.</summary>
public sealed class AspectRatioFitter : Component, ILayoutSelfController
{
    public AspectMode aspectMode;

    /// <summary>Width divided by height.</summary>
    public float aspectRatio = 1f;

    void ILayoutSelfController.SetLayoutSelf(RectTransform self, RectTransform? parent)
    {
        // Zero or negative leaves the rectangle untouched, as the ratio is a divisor below.
        if (aspectRatio <= 0f)
            return;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                self.SetSizeWithCurrentAnchors(RectAxis.Vertical, self.rect.width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                self.SetSizeWithCurrentAnchors(RectAxis.Horizontal, self.rect.height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parentSize = parent is not null ? parent.rect.size : new Vector2(Screen.width, Screen.height);
                if (parentSize.X <= 0f || parentSize.Y <= 0f)
                    return;
                bool parentWider = parentSize.X / parentSize.Y > aspectRatio;
                // For a 200 by 100 parent and ratio 1, parentWider is true: fitting keeps the
                // height (100 by 100), enveloping keeps the width (200 by 200).
                bool byHeight = aspectMode == AspectMode.FitInParent ? parentWider : !parentWider;
                var size = byHeight ? new Vector2(parentSize.Y * aspectRatio, parentSize.Y) : new Vector2(parentSize.X, parentSize.X / aspectRatio);
                self.anchorMin = Vector2.Zero;
                self.anchorMax = Vector2.One;
                self.anchoredPosition = Vector2.Zero;
                // The anchors span the parent, so sizeDelta holds only the difference: 100 by 100
                // in that parent gives (-100, 0). A pivot of 0.5 centres it.
                self.sizeDelta = size - parentSize;
                break;
            }
        }
    }
}
