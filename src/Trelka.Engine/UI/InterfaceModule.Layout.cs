/*
 * Lays out the enabled root canvases and flattens them into entries, in draw order, and clips, the
 * rectangles those entries point at by index. Pass sorts the canvases and sends each root through
 * Visit, which computes a rect from its parent, then adds its graphic, its children and its
 * overlay in that order. BuildDrawList reads the entries forwards and Raycast backwards, so what
 * is drawn last is hit first. EnsureFresh repeats the pass only when the frame or the structure
 * version has moved on.
 */
namespace Trelka.Engine;

/// <summary>The layout pass: every root canvas laid out and walked into a flat draw order with its clips.</summary>
internal sealed partial class InterfaceModule
{
    /// <summary>
    /// Holds either a graphic, or an overlay with its rect; an overlay entry has a null graphic, so
    /// Raycast passes over it.
    /// </summary>
    private readonly struct Entry
    {
        public readonly Graphic? graphic;
        public readonly IOverlayDrawer? overlay;
        public readonly RectTransform? overlayRect;
        public readonly int clip;
        public readonly float alpha;
        public readonly bool blocks;

        public Entry(Graphic? graphic, IOverlayDrawer? overlay, RectTransform? overlayRect, int clip, float alpha, bool blocks)
        {
            this.graphic = graphic;
            this.overlay = overlay;
            this.overlayRect = overlayRect;
            this.clip = clip;
            this.alpha = alpha;
            this.blocks = blocks;
        }
    }

    private readonly List<Canvas> order = new();
    private readonly List<Entry> entries = new();
    private readonly List<Rect> clips = new();

    /// <summary>Lays out every root canvas and rebuilds the flat draw order.</summary>
    public void Pass()
    {
        entries.Clear();
        clips.Clear();
        order.Clear();
        foreach (var c in canvases)
            if (c && c.isActiveAndEnabled)
                order.Add(c);
        // An insertion sort, which leaves canvases that compare equal in the order they came:
        // sorting orders 2, 0, 2 become 0, 2, 2 without swapping the two 2s.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(order[j], c))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
        behindStageEntries = 0;
        foreach (var c in order)
        {
            if (!c.isRootCanvas)
                continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt is not null)
                Visit(rt, null, -1, 1f, true, true);
            if (c.behindStage)
                behindStageEntries = entries.Count;
        }
        passVersion = structureVersion;
        passFrame = runtime.FrameNumber;
    }

    // Canvases behind the stage first, then by sorting order.
    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.behindStage != b.behindStage ? b.behindStage : a.sortingOrder > b.sortingOrder;

    /// <summary>
    /// The count of leading entries from canvases behind the stage. If those give 3 entries and the
    /// rest 5, it is 3, and BuildDrawList sets its mark before index 3.
    /// </summary>
    private int behindStageEntries;

    private void EnsureFresh()
    {
        if (passVersion != structureVersion || passFrame != runtime.FrameNumber)
            Pass();
    }

    private void Visit(RectTransform rt, RectTransform? parent, int clip, float alpha, bool blocks, bool interactable)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy)
            return;
        // A disabled canvas inside another hides its branch, as a disabled root canvas hides its whole interface.
        if (parent is not null && go.GetComponent<Canvas>() is { enabled: false })
            return;
        var components = go.components;
        // Has to run before ComputeFrom, so that what a component sets on its own rect counts in
        // this pass.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSelfController self && components[i].isActiveAndEnabled)
                self.SetLayoutSelf(rt, parent);
        rt.ComputeFrom(parent);

        Graphic? graphic = null;
        LayoutGroup? layout = null;
        ScrollRect? scroll = null;
        IOverlayDrawer? overlay = null;
        bool clipsHere = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isActiveAndEnabled)
                continue;
            switch (c)
            {
                // Group values combine down the branch: alpha 0.5 inside 0.5 gives 0.25. Only this
                // call's parameters change, so siblings keep theirs.
                case CanvasGroup g:
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    interactable &= g.interactable;
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case LayoutGroup l:
                    layout ??= l;
                    break;
                case ScrollRect s:
                    scroll ??= s;
                    break;
                case RectMask:
                    clipsHere = true;
                    break;
            }
            if (c is IOverlayDrawer o)
            {
                overlay ??= o;
                clipsHere |= o.clipsChildren;
            }
        }
        // Waits for the loop above to end, since a CanvasGroup may come later in the list than the
        // Selectable it governs.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable s)
                s.groupsAllowInteraction = interactable;
        // The back link alone is not enough: the owner must be active and still name this rect as
        // its viewport.
        if (rt.viewportOf is { } owner && owner && owner.isActiveAndEnabled && ReferenceEquals(owner.viewport, rt))
            clipsHere = true;
        if (scroll is not null && scroll.viewport is null)
            clipsHere = true;

        if (layout is not null)
            Call(layout, rt, static (l, r) => l.Arrange(r));
        if (graphic is not null)
            entries.Add(new Entry(graphic, null, null, clip, alpha, blocks));
        // The graphic went in under the outer clip, so a mask does not cut its own graphic;
        // children and the overlay get the new clip. Intersecting with the outer one lets a single
        // index stand for all the clips above.
        if (clipsHere)
        {
            var r = rt.ScreenRectCached();
            if (clip >= 0)
                r = Intersect(r, clips[clip]);
            clips.Add(r);
            clip = clips.Count - 1;
        }
        var children = rt.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var childRect = children[i].gameObject.GetComponent<RectTransform>();
            if (childRect is not null)
                Visit(childRect, rt, clip, alpha, blocks, interactable);
        }
        // Comes after the children are laid out; when the clamp returns true, the content's branch
        // is computed again, parents first.
        if (scroll is not null && scroll.content is { } content && content && scroll.ClampAfterLayout())
            Recompute(content);
        if (overlay is not null)
            entries.Add(new Entry(null, overlay, rt, clip, alpha, blocks));
    }

    private static void Recompute(RectTransform rt)
    {
        rt.Ensure();
        var children = rt.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var childRect = children[i].gameObject.GetComponent<RectTransform>();
            if (childRect is not null && childRect.gameObject.activeInHierarchy)
                Recompute(childRect);
        }
    }

    /// <summary>
    /// The far edges are clamped so that rects that do not meet give zero size, not a negative one:
    /// x from 0 to 10 and from 20 to 30 gives 20 to 20, which BuildDrawList skips.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin);
        float yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax);
        float yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
