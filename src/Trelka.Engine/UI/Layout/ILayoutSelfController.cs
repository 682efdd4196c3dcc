namespace Trelka.Engine;

/// <summary>A component that sets its own object's size before the object's rectangle is computed (a fitter).</summary>
internal interface ILayoutSelfController
{
    void SetLayoutSelf(RectTransform self, RectTransform? parent);
}
