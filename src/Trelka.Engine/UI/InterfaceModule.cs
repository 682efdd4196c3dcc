using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// The interface's per-runtime state: the canvases, the layout pass that walks them into a flat
/// draw order, hit-testing against that order, and the routing of the pointer and keyboard to the
/// controls (run as the frame's interface step). One exists per <see cref="Runtime"/>, which makes
/// it the first time it is asked for.
/// </summary>
internal sealed class InterfaceModule
{
    private const int DefaultDragThreshold = 5;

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

    private sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public Component? pressHandler;
        public Component? clickHandler;
        public Component? dragHandler;
        public bool active;
        public bool overInterface;
        public bool dragging;
        public bool consumed;
    }

    private readonly Runtime runtime;
    private readonly Action step;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> order = new();
    private readonly List<Entry> entries = new();
    private readonly List<Rect> clips = new();
    private readonly List<Component> hovered = new();
    private readonly List<Component> hoverScratch = new();
    private readonly PointerState[] pointers = { new(), new(), new() };
    private readonly PointerEventData scrollData = new();
    private readonly PointerEventData hoverData = new();
    private readonly InterfaceGeometry geometry = new();
    private readonly InterfaceDrawList drawList = new();
    private readonly List<EventSystem> systems = new();
    private int structureVersion;
    private int passVersion = -1;
    private long passFrame = -1;
    private SceneObject? selected;
    private SceneObject? pointerHit;

    internal InterfaceModule(Runtime runtime)
    {
        this.runtime = runtime;
        step = Step;
    }

    public static InterfaceModule Current => Runtime.Current.Interface;

    public SceneObject? Selected => selected is not null && selected ? selected : null;

    public SceneObject? PointerHit => pointerHit is not null && pointerHit ? pointerHit : null;

    public bool AnyPointerConsumed => pointers[0].consumed || pointers[1].consumed || pointers[2].consumed;

    public bool PointerConsumed(int button) => button is >= 0 and < 3 && pointers[button].consumed;

    public EventSystem? FirstSystem
    {
        get
        {
            foreach (var s in systems)
                if (s && s.isActiveAndEnabled)
                    return s;
            return null;
        }
    }

    // ---------------------------------------------------------------- registration

    public void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
        Hook();
        StructureChanged();
    }

    public void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        StructureChanged();
    }

    public void AddSystem(EventSystem system)
    {
        if (!systems.Contains(system))
            systems.Add(system);
        Hook();
    }

    public void RemoveSystem(EventSystem system) => systems.Remove(system);

    /// <summary>Something that changes the draw order or the hit test appeared, went or changed.</summary>
    public void StructureChanged() => structureVersion++;

    private void Hook()
    {
        // Removing first keeps exactly one copy of the step however many canvases and event systems hook it.
        runtime.InterfaceStep -= step;
        runtime.InterfaceStep += step;
    }

    // ---------------------------------------------------------------- layout pass

    /// <summary>Lays out every root canvas and rebuilds the flat draw order.</summary>
    public void Pass()
    {
        entries.Clear();
        clips.Clear();
        order.Clear();
        foreach (var c in canvases)
            if (c && c.isActiveAndEnabled)
                order.Add(c);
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
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable s)
                s.groupsAllowInteraction = interactable;
        if (rt.viewportOf is { } owner && owner && owner.isActiveAndEnabled && ReferenceEquals(owner.viewport, rt))
            clipsHere = true;
        if (scroll is not null && scroll.viewport is null)
            clipsHere = true;

        if (layout is not null)
            Call(layout, rt, static (l, r) => l.Arrange(r));
        if (graphic is not null)
            entries.Add(new Entry(graphic, null, null, clip, alpha, blocks));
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

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin);
        float yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax);
        float yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    // ---------------------------------------------------------------- hit test and drawing

    /// <summary>The topmost graphic that takes the pointer at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureFresh();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.graphic;
            if (g is null || !e.blocks || !g.raycastTarget || !g.isActiveAndEnabled)
                continue;
            if (e.clip >= 0 && !clips[e.clip].Contains(screenPoint))
                continue;
            if (g.IsRaycastLocationValid(screenPoint))
                return g;
        }
        return null;
    }

    public InterfaceDrawList BuildDrawList()
    {
        Pass();
        drawList.Clear(runtime.ScreenWidth, runtime.ScreenHeight);
        for (int index = 0; index < entries.Count; index++)
        {
            if (index == behindStageEntries)
                drawList.MarkBehindStageEnd();
            var e = entries[index];
            bool hasClip = e.clip >= 0;
            var clipRect = hasClip ? clips[e.clip] : default;
            if (hasClip && (clipRect.width <= 0f || clipRect.height <= 0f))
                continue;
            if (e.graphic is { } g)
            {
                if (!g.isActiveAndEnabled)
                    continue;
                var color = g.FinalColor(e.alpha);
                if (color.a <= 0f)
                    continue;
                var rt = g.rectTransform;
                geometry.Begin(drawList, rt.ScreenRectCached(), color, rt.pixelScale, g.mainTexture, hasClip, clipRect);
                Call(g, geometry, static (x, geo) => x.Populate(geo));
            }
            else if (e.overlay is { } o && e.overlayRect is { } ort && ort)
            {
                geometry.Begin(drawList, ort.ScreenRectCached(), new Color(1f, 1f, 1f, e.alpha), ort.pixelScale, null, hasClip, clipRect);
                Call(o, geometry, static (x, geo) => x.PopulateOverlay(geo));
            }
        }
        if (behindStageEntries >= entries.Count)
            drawList.MarkBehindStageEnd();
        return drawList;
    }

    // ---------------------------------------------------------------- routing

    private void Step()
    {
        Pass();
        var input = runtime.Input;
        var p = input.mousePosition;
        pointerHit = Raycast(p)?.gameObject;
        UpdateHover(input, p);
        for (int b = 0; b < 3; b++)
            ProcessButton(b, input, p);
        ProcessScroll(input, p);
        ProcessSelected();
    }

    private void UpdateHover(InputState input, Vector2 p)
    {
        var d = hoverData;
        d.delta = p - d.position;
        d.position = p;
        d.pointerCurrentRaycast = pointerHit;
        hoverScratch.Clear();
        if (input.touchCount > 0 || input.mousePresent)
        {
            for (var t = pointerHit?.transform; t is not null; t = t.parent)
                foreach (var c in t.gameObject.components)
                    if ((c is IPointerEnterHandler || c is IPointerExitHandler) && c.isActiveAndEnabled)
                        hoverScratch.Add(c);
        }
        foreach (var c in hovered)
            if (!hoverScratch.Contains(c) && c && c is IPointerExitHandler exit)
                Call(exit, d, static (h, e) => h.OnPointerExit(e));
        foreach (var c in hoverScratch)
            if (!hovered.Contains(c) && c && c is IPointerEnterHandler enter)
                Call(enter, d, static (h, e) => h.OnPointerEnter(e));
        hovered.Clear();
        hovered.AddRange(hoverScratch);
    }

    private void ProcessButton(int button, InputState input, Vector2 p)
    {
        var s = pointers[button];
        var d = s.data;
        bool down = input.GetMouseButtonDown(button);
        bool held = input.GetMouseButton(button);
        bool releasedNow = false;
        d.button = button;
        d.delta = s.active ? p - d.position : input.mouseDelta;
        d.position = p;
        d.pointerCurrentRaycast = pointerHit;
        d.scrollDelta = 0f;

        if (down && s.active)
        {
            Release(s);
            releasedNow = true;
        }
        if (down)
            Press(s, p, button);
        else if (s.active && held)
            Move(s, p);
        if (s.active && !held)
        {
            Release(s);
            releasedNow = true;
        }
        s.consumed = s.overInterface && (s.active || releasedNow);
    }

    private void Press(PointerState s, Vector2 p, int button)
    {
        var d = s.data;
        s.active = true;
        s.overInterface = pointerHit is not null;
        s.dragging = false;
        d.dragging = false;
        d.pressPosition = p;
        d.eligibleForClick = true;
        s.pressHandler = FindUp<IPointerDownHandler>(pointerHit) as Component;
        s.clickHandler = FindUp<IPointerClickHandler>(pointerHit) as Component;
        s.dragHandler = FindUp<IDragHandler>(pointerHit) as Component;
        var pressed = s.pressHandler ?? s.clickHandler;
        d.pointerPress = pressed?.gameObject;
        if (button == 0)
            SetSelected((FindUp<Selectable>(pointerHit) as Component)?.gameObject);
        if (s.pressHandler is IPointerDownHandler h && s.pressHandler)
            Call(h, d, static (x, e) => x.OnPointerDown(e));
    }

    private void Move(PointerState s, Vector2 p)
    {
        var d = s.data;
        if (s.dragHandler is null || !s.dragHandler)
            return;
        if (!s.dragging)
        {
            float threshold = FirstSystem?.pixelDragThreshold ?? DefaultDragThreshold;
            if ((p - d.pressPosition).LengthSquared() < threshold * threshold)
                return;
            s.dragging = true;
            d.dragging = true;
            var pressedObject = (s.pressHandler ?? s.clickHandler)?.gameObject;
            if (pressedObject is not null && !ReferenceEquals(pressedObject, s.dragHandler.gameObject))
            {
                SendUp(s);
                s.pressHandler = null;
                s.clickHandler = null;
                d.pointerPress = null;
                d.eligibleForClick = false;
            }
            Call((IDragHandler)s.dragHandler, d, static (x, e) => x.OnBeginDrag(e));
            if (s.dragHandler is null || !s.dragHandler)
                return;
            Call((IDragHandler)s.dragHandler, d, static (x, e) => x.OnDrag(e));
            return;
        }
        if (d.delta != Vector2.Zero)
            Call((IDragHandler)s.dragHandler, d, static (x, e) => x.OnDrag(e));
    }

    private void Release(PointerState s)
    {
        var d = s.data;
        SendUp(s);
        if (d.eligibleForClick && s.clickHandler is IPointerClickHandler click && s.clickHandler
            && ReferenceEquals(FindUp<IPointerClickHandler>(pointerHit), click))
            Call(click, d, static (x, e) => x.OnPointerClick(e));
        if (s.dragging && s.dragHandler is IDragHandler drag && s.dragHandler)
            Call(drag, d, static (x, e) => x.OnEndDrag(e));
        s.active = false;
        s.dragging = false;
        d.dragging = false;
        d.eligibleForClick = false;
        s.pressHandler = null;
        s.clickHandler = null;
        s.dragHandler = null;
        d.pointerPress = null;
    }

    private void SendUp(PointerState s)
    {
        var pressed = s.pressHandler ?? s.clickHandler;
        if (pressed is null || !pressed)
            return;
        foreach (var c in pressed.gameObject.components)
            if (c is IPointerUpHandler up && c.isActiveAndEnabled)
            {
                Call(up, s.data, static (x, e) => x.OnPointerUp(e));
                return;
            }
    }

    private void ProcessScroll(InputState input, Vector2 p)
    {
        float wheel = input.mouseScrollDelta;
        if (wheel == 0f || pointerHit is null)
            return;
        if (FindUp<IScrollHandler>(pointerHit) is not { } handler)
            return;
        scrollData.button = 0;
        scrollData.position = p;
        scrollData.delta = Vector2.Zero;
        scrollData.pointerCurrentRaycast = pointerHit;
        scrollData.scrollDelta = wheel;
        Call(handler, scrollData, static (x, e) => x.OnScroll(e));
    }

    private void ProcessSelected()
    {
        var sel = selected;
        if (sel is null)
            return;
        if (!sel || !sel.activeInHierarchy)
        {
            SetSelected(null);
            return;
        }
        var components = sel.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IUpdateSelectedHandler u && components[i].isActiveAndEnabled)
                Call(components[i], u, static (c, h) => h.OnUpdateSelected());
    }

    public void SetSelected(SceneObject? obj)
    {
        if (obj is not null && !obj)
            obj = null;
        if (ReferenceEquals(obj, selected))
            return;
        var old = selected;
        selected = obj;
        if (old is not null && old)
            foreach (var c in old.components.ToArray())
                if (c is IDeselectHandler h && c.isActiveAndEnabled)
                    Call(c, h, static (_, x) => x.OnDeselect());
        if (obj is not null && ReferenceEquals(selected, obj))
            foreach (var c in obj.components.ToArray())
                if (c is ISelectHandler h && c.isActiveAndEnabled)
                    Call(c, h, static (_, x) => x.OnSelect());
    }

    /// <summary>The first enabled component of type T on the object or its nearest ancestor that has one.</summary>
    public static T? FindUp<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T found && components[i].isActiveAndEnabled)
                    return found;
        }
        return null;
    }

    private void Call<TTarget, TArg>(TTarget target, TArg arg, Action<TTarget, TArg> action)
    {
        try
        {
            action(target, arg);
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, target as Component);
        }
    }
}
