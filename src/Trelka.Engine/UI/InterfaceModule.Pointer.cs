/*
 * Routes pointer and selection events to components on the laid-out interface. Step runs Pass,
 * does one hit test at the mouse position, and uses that hit for hover, the three buttons and the
 * wheel in turn, then serves the selected object. FindUp carries an event from the object hit to
 * the nearest ancestor that handles it. Each button keeps a PointerState from Press through Move
 * to Release, so the handlers chosen at the press stay with it while the pointer moves elsewhere.
 */
using System.Numerics;

namespace Trelka.Engine;

/// <summary>Pointer and keyboard routing: the hit test, hover, presses, drags, clicks, the wheel and the selected control.</summary>
internal sealed partial class InterfaceModule
{
    private const int DefaultDragThreshold = 5;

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

    private readonly List<Component> hovered = new();
    private readonly List<Component> hoverScratch = new();
    private readonly PointerState[] pointers = { new(), new(), new() };
    private readonly PointerEventData scrollData = new();
    private readonly PointerEventData hoverData = new();
    private SceneObject? selected;
    private SceneObject? pointerHit;

    /// <summary>
    /// The bare bool test asks the object itself, so a reference that is still held but fails the
    /// test reads as null.
    /// </summary>
    public SceneObject? Selected => selected is not null && selected ? selected : null;

    public SceneObject? PointerHit => pointerHit is not null && pointerHit ? pointerHit : null;

    public bool AnyPointerConsumed => pointers[0].consumed || pointers[1].consumed || pointers[2].consumed;

    public bool PointerConsumed(int button) => button is >= 0 and < 3 && pointers[button].consumed;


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

    /// <summary>
    /// Compares the new chain of hovered components with the last one and calls only the
    /// differences, exits first. Moving from child A to child B of one panel sends A an exit and B
    /// an enter, while the panel hears nothing.
    /// </summary>
    private void UpdateHover(InputState input, Vector2 p)
    {
        var d = hoverData;
        d.delta = p - d.position;
        d.position = p;
        d.pointerCurrentRaycast = pointerHit;
        hoverScratch.Clear();
        // With neither touch nor mouse the new chain stays empty, so whatever was hovered gets its
        // exit.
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

        // A new press while the last one is still open means its release was not seen, so that one
        // is closed first.
        if (down && s.active)
        {
            Release(s);
            releasedNow = true;
        }
        if (down)
            Press(s, p, button);
        else if (s.active && held)
            Move(s, p);
        // Also true when press and release both fell within one step: Press has just run and
        // Release follows at once, so the click is not lost.
        if (s.active && !held)
        {
            Release(s);
            releasedNow = true;
        }
        // overInterface is fixed at the press. A press begun on the interface stays consumed when
        // dragged off it, up to and including the step of its release; one begun elsewhere is not
        // consumed.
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
        // Pressing where no Selectable is found clears the selection. This comes before
        // OnPointerDown, so a handler can still choose another.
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
            // Compares squares: with the default of 5, a move of (3, 4) gives 25 against 25 and
            // starts the drag, while (3, 3) gives 18 and waits.
            if ((p - d.pressPosition).LengthSquared() < threshold * threshold)
                return;
            s.dragging = true;
            d.dragging = true;
            var pressedObject = (s.pressHandler ?? s.clickHandler)?.gameObject;
            // Take a button inside a scroll view: the drag belongs to another object, so the
            // pressed one gets its pointer up now and loses its click. Clearing the handlers keeps
            // Release from sending a second up. When one object takes both, its press goes on.
            if (pressedObject is not null && !ReferenceEquals(pressedObject, s.dragHandler.gameObject))
            {
                SendUp(s);
                s.pressHandler = null;
                s.clickHandler = null;
                d.pointerPress = null;
                d.eligibleForClick = false;
            }
            Call((IDragHandler)s.dragHandler, d, static (x, e) => x.OnBeginDrag(e));
            // OnBeginDrag may have destroyed the handler, so it is tested again before OnDrag.
            if (s.dragHandler is null || !s.dragHandler)
                return;
            Call((IDragHandler)s.dragHandler, d, static (x, e) => x.OnDrag(e));
            return;
        }
        if (d.delta != Vector2.Zero)
            Call((IDragHandler)s.dragHandler, d, static (x, e) => x.OnDrag(e));
    }

    /// <summary>
    /// Calls go out as up, click, end of drag, and the fields are cleared only afterwards, because
    /// the calls are chosen from them.
    /// </summary>
    private void Release(PointerState s)
    {
        var d = s.data;
        SendUp(s);
        // A click needs the release to find the same handler as the press. Sliding from a button's
        // label to its background still counts, as FindUp reaches the button from both.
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

    /// <summary>
    /// Tells the first active pointer-up handler on the pressed object, without climbing to its
    /// ancestors.
    /// </summary>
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
        // The wheel has event data of its own, so it does not disturb a press or drag in progress.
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
        // Set before the handlers run, so that one calling SetSelected again sees the new state.
        // If OnDeselect picks something else, the check below keeps OnSelect from going to obj.
        selected = obj;
        // Walks a copy, because a handler may add or remove components.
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
}
