namespace Trelka.Engine;

/// <summary>
/// Sizes its own object to its content's preferred size (a layout group's children, a text) on the
/// chosen axes, keeping the anchors: a scroll view's content grows with its list this way.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public FitMode horizontalFit;

    public FitMode verticalFit;

    void ILayoutSelfController.SetLayoutSelf(RectTransform self, RectTransform? parent)
    {
        if (horizontalFit == FitMode.PreferredSize)
            self.SetSizeWithCurrentAnchors(RectAxis.Horizontal, LayoutSizes.Preferred(self, 0));
        if (verticalFit == FitMode.PreferredSize)
            self.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutSizes.Preferred(self, 1));
    }
}
