namespace Trelka.Engine;

/// <summary>What layout groups and fitters read of an element: preferred and flexible sizes along an axis (0 x, 1 y).</summary>
internal static class LayoutSizes
{
    /// <summary>
    /// A layout element's preferred size, else a layout group's, else a graphic's content size; an
    /// element with none of these prefers the size it has.
    /// </summary>
    public static float Preferred(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        float min = 0f;
        if (go.GetComponent<LayoutElement>() is { } element && element.enabled)
        {
            min = MathF.Max(0f, axis == 0 ? element.minWidth : element.minHeight);
            float p = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (p >= 0f)
                return MathF.Max(p, min);
        }
        if (go.GetComponent<LayoutGroup>() is { } group && group.enabled)
            return MathF.Max(group.PreferredSize(axis), min);
        if (go.GetComponent<Graphic>() is { } graphic && graphic.enabled)
        {
            float p = axis == 0 ? graphic.preferredWidth : graphic.preferredHeight;
            if (p > 0f)
                return MathF.Max(p, min);
        }
        var size = rt.rect.size;
        return MathF.Max(axis == 0 ? size.X : size.Y, min);
    }

    public static float Flexible(RectTransform rt, int axis)
    {
        if (rt.gameObject.GetComponent<LayoutElement>() is { } element && element.enabled)
            return MathF.Max(0f, axis == 0 ? element.flexibleWidth : element.flexibleHeight);
        return 0f;
    }

    public static bool Ignored(RectTransform rt) => rt.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };
}
