using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Arranges the active children of its object in a row or a column, in sibling order, inside the
/// padding, with spacing between them, once a frame before drawing and hit-testing. With
/// <c>childControlWidth</c>/<c>Height</c> it sets the children's sizes to their preferred sizes
/// (plus a share of the spare room when forced to expand or flexible); otherwise it keeps their sizes
/// and only places them. Children are anchored to the top left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly bool vertical;
    private readonly List<RectTransform> items = new();

    public RectOffset padding;

    public float spacing;

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public bool childControlWidth;

    public bool childControlHeight;

    public bool childForceExpandWidth;

    public bool childForceExpandHeight;

    private protected LayoutGroup(bool vertical)
    {
        this.vertical = vertical;
    }

    /// <summary>The size the group needs for its children at their preferred sizes, in canvas units.</summary>
    public float preferredWidth => PreferredSize(0);

    public float preferredHeight => PreferredSize(1);

    internal float PreferredSize(int axis)
    {
        Collect();
        int main = vertical ? 1 : 0;
        float total = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            float p = LayoutSizes.Preferred(items[i], axis);
            total = axis == main ? total + p : MathF.Max(total, p);
        }
        if (axis == main && items.Count > 1)
            total += spacing * (items.Count - 1);
        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    internal void Arrange(RectTransform self)
    {
        Collect();
        if (items.Count == 0)
            return;
        int main = vertical ? 1 : 0;
        int cross = 1 - main;
        var size = self.rect.size;
        float innerMain = (main == 0 ? size.X - padding.horizontal : size.Y - padding.vertical);
        float innerCross = (cross == 0 ? size.X - padding.horizontal : size.Y - padding.vertical);
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        float preferredTotal = spacing * (items.Count - 1);
        float weights = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            preferredTotal += controlMain ? LayoutSizes.Preferred(items[i], main) : Extent(items[i], main);
            weights += Weight(items[i], main, expandMain);
        }
        float spare = MathF.Max(0f, innerMain - preferredTotal);
        float used = preferredTotal + (controlMain && weights > 0f ? spare : 0f);
        int row = (int)childAlignment / 3;
        int column = (int)childAlignment % 3;
        float mainFraction = main == 0 ? column / 2f : row / 2f;
        float crossFraction = cross == 0 ? column / 2f : row / 2f;
        float cursor = MathF.Max(0f, innerMain - used) * mainFraction;

        for (int i = 0; i < items.Count; i++)
        {
            var child = items[i];
            float mainSize = controlMain
                ? LayoutSizes.Preferred(child, main) + (weights > 0f ? spare * Weight(child, main, expandMain) / weights : 0f)
                : Extent(child, main);
            float crossSize = controlCross
                ? (expandCross ? innerCross : LayoutSizes.Preferred(child, cross))
                : Extent(child, cross);
            float crossOffset = (innerCross - crossSize) * crossFraction;
            var sizeVector = main == 0 ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize);
            // Offsets from the top left corner, with y growing downwards.
            float fromLeft = padding.left + (main == 0 ? cursor : crossOffset);
            float fromTop = padding.top + (main == 1 ? cursor : crossOffset);
            var pivot = child.pivot;
            child.anchorMin = new Vector2(0f, 1f);
            child.anchorMax = new Vector2(0f, 1f);
            child.sizeDelta = sizeVector;
            child.anchoredPosition = new Vector2(fromLeft + sizeVector.X * pivot.X, -(fromTop + sizeVector.Y * (1f - pivot.Y)));
            cursor += mainSize + spacing;
        }
    }

    private static float Weight(RectTransform rt, int axis, bool expand)
    {
        float flexible = LayoutSizes.Flexible(rt, axis);
        return expand ? MathF.Max(flexible, 1f) : flexible;
    }

    private static float Extent(RectTransform rt, int axis)
    {
        var size = rt.rect.size;
        return axis == 0 ? size.X : size.Y;
    }

    private void Collect()
    {
        items.Clear();
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeInHierarchy || go.GetComponent<RectTransform>() is not { } rt || LayoutSizes.Ignored(rt))
                continue;
            items.Add(rt);
        }
    }
}
