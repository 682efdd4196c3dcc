using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A scroll view: its <see cref="content"/> moves inside the <see cref="viewport"/> (its own
/// rectangle when none is set), which clips it. Dragging with the left button moves the content with
/// the pointer while held; wheel notches move it by <see cref="scrollSensitivity"/> units (vertically
/// when it scrolls vertically, else horizontally). Clamped to the content's bounds; no inertia unless
/// asked for. The pointer reaches it through raycast targets inside it (a background image, the items).
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler, ILateUpdate
{
    private RectTransform? viewportRect;
    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastDragPosition;
    private Vector2 velocityValue;

    public RectTransform? content;

    public bool horizontal = true;

    public bool vertical = true;

    public ScrollMovement movementType = ScrollMovement.Clamped;

    /// <summary>Keep moving after a drag is released, slowing by <see cref="decelerationRate"/>.</summary>
    public bool inertia;

    /// <summary>The part of the speed left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units one wheel notch moves the content.</summary>
    public float scrollSensitivity = 30f;

    /// <summary>Raised with <see cref="normalizedPosition"/> when a drag, the wheel or code moves the content.</summary>
    public readonly InterfaceEvent<Vector2> onValueChanged = new();

    public RectTransform? viewport
    {
        get => viewportRect;
        set
        {
            if (viewportRect is not null && ReferenceEquals(viewportRect.viewportOf, this))
                viewportRect.viewportOf = null;
            viewportRect = value;
            if (value is not null)
                value.viewportOf = this;
            InterfaceModule.Current.StructureChanged();
        }
    }

    /// <summary>Content units per second while gliding.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    /// <summary>
    /// Where the view is over the content, 0..1 on each axis: x 0 shows the content's left edge,
    /// 1 its right edge; y 0 its bottom, 1 its top. 0 on an axis where the content fits.
    /// </summary>
    public Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set
        {
            SetNormalized(0, value);
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set
        {
            SetNormalized(1, value);
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    private RectTransform ViewRect => viewportRect is not null && viewportRect ? viewportRect : GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != 0 || content is null || !content)
            return;
        dragging = true;
        pointerStart = eventData.pressPosition;
        contentStart = content.anchoredPosition;
        lastDragPosition = content.anchoredPosition;
        velocityValue = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != 0 || content is null || !content)
            return;
        var units = ToUnits(eventData.position - pointerStart);
        var target = contentStart + new Vector2(horizontal ? units.X : 0f, vertical ? units.Y : 0f);
        MoveContentTo(target);
        if (Time.deltaTime > 0f)
            velocityValue = (content.anchoredPosition - lastDragPosition) / Time.deltaTime;
        lastDragPosition = content.anchoredPosition;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != 0)
            return;
        dragging = false;
        if (!inertia)
            velocityValue = Vector2.Zero;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !content)
            return;
        float step = eventData.scrollDelta * scrollSensitivity;
        var pos = content.anchoredPosition;
        if (vertical)
            pos.Y -= step;
        else if (horizontal)
            pos.X += step;
        else
            return;
        MoveContentTo(pos);
    }

    /// <summary>Stops a glide and any drag in progress at once.</summary>
    public void StopMovement()
    {
        velocityValue = Vector2.Zero;
    }

    protected override void Awake()
    {
        if (viewportRect is not null)
            viewportRect.viewportOf = this;
    }

    protected override void OnEnable() => InterfaceModule.Current.StructureChanged();

    protected override void OnDisable()
    {
        dragging = false;
        velocityValue = Vector2.Zero;
        InterfaceModule.Current.StructureChanged();
    }

    public void LateUpdate()
    {
        if (dragging || !inertia || content is null || !content || velocityValue == Vector2.Zero)
            return;
        float dt = Time.deltaTime;
        velocityValue *= MathF.Pow(decelerationRate, dt);
        if (velocityValue.LengthSquared() < 1f)
        {
            velocityValue = Vector2.Zero;
            return;
        }
        var before = content.anchoredPosition;
        MoveContentTo(before + velocityValue * dt);
        var moved = content.anchoredPosition - before;
        if (MathF.Abs(moved.X) < 1e-4f)
            velocityValue.X = 0f;
        if (MathF.Abs(moved.Y) < 1e-4f)
            velocityValue.Y = 0f;
    }

    /// <summary>Called by the layout pass once the content's size is known; true when it moved the content.</summary>
    internal bool ClampAfterLayout()
    {
        if (movementType != ScrollMovement.Clamped || content is null || !content)
            return false;
        var offset = ClampOffset();
        if (offset == Vector2.Zero)
            return false;
        content.anchoredPosition += offset;
        return true;
    }

    private void MoveContentTo(Vector2 anchored)
    {
        var c = content!;
        var before = c.anchoredPosition;
        c.anchoredPosition = anchored;
        if (movementType == ScrollMovement.Clamped)
            c.anchoredPosition += ClampOffset();
        if (c.anchoredPosition != before)
            onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far the content must move, in its parent's units, to leave no gap at a scrolling edge.</summary>
    private Vector2 ClampOffset()
    {
        var c = content!.screenRect;
        var view = ViewRect.screenRect;
        float dx = 0f, dy = 0f;
        if (horizontal)
        {
            if (c.width <= view.width || c.xMin > view.xMin)
                dx = view.xMin - c.xMin;
            else if (c.xMax < view.xMax)
                dx = view.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= view.height || c.yMax < view.yMax)
                dy = view.yMax - c.yMax;
            else if (c.yMin > view.yMin)
                dy = view.yMin - c.yMin;
        }
        var units = ToUnits(new Vector2(dx, dy));
        if (MathF.Abs(units.X) < 1e-4f)
            units.X = 0f;
        if (MathF.Abs(units.Y) < 1e-4f)
            units.Y = 0f;
        return units;
    }

    private float Normalized(int axis)
    {
        if (content is null || !content)
            return 0f;
        var c = content.screenRect;
        var view = ViewRect.screenRect;
        float room = axis == 0 ? c.width - view.width : c.height - view.height;
        if (room <= 1e-3f)
            return 0f;
        float along = axis == 0 ? view.xMin - c.xMin : view.yMin - c.yMin;
        return Mathx.Clamp01(along / room);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !content)
            return;
        var c = content.screenRect;
        var view = ViewRect.screenRect;
        float room = axis == 0 ? c.width - view.width : c.height - view.height;
        if (room <= 0f)
            return;
        float wantMin = (axis == 0 ? view.xMin : view.yMin) - Mathx.Clamp01(value) * room;
        float delta = wantMin - (axis == 0 ? c.xMin : c.yMin);
        var units = ToUnits(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        content.anchoredPosition += units;
    }

    private Vector2 ToUnits(Vector2 pixels)
    {
        var parent = content!.ParentRect();
        var scale = parent is not null ? parent.pixelScale : Vector2.One;
        return new Vector2(scale.X != 0f ? pixels.X / scale.X : 0f, scale.Y != 0f ? pixels.Y / scale.Y : 0f);
    }
}
