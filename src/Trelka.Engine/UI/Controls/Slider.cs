using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging. A left press
/// anywhere on the track jumps the value there (a press on the handle keeps the handle under the
/// pointer instead), and the value follows the pointer until release. <see cref="onDragBegin"/> comes
/// at the press and <see cref="onDragEnd"/> at the release, so a jump is bracketed like a drag;
/// <see cref="onValueChanged"/> comes for every change in between. The fill rectangle's anchors
/// cover the track up to the value and the handle's anchors sit at the value; the track is the
/// handle's parent (else the fill's parent, else the slider itself).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private RectTransform? fill;
    private RectTransform? handle;
    private SliderDirection directionValue = SliderDirection.LeftToRight;
    private float min;
    private float max = 1f;
    private bool whole;
    private float current;
    private bool grabbing;
    private Vector2 grabOffset;

    public readonly InterfaceEvent<float> onValueChanged = new();

    public readonly InterfaceEvent onDragBegin = new();

    public readonly InterfaceEvent onDragEnd = new();

    public RectTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            UpdateVisuals();
        }
    }

    public SliderDirection direction
    {
        get => directionValue;
        set
        {
            directionValue = value;
            UpdateVisuals();
        }
    }

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, true);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true);
            UpdateVisuals();
        }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float normalizedValue
    {
        get => Mathx.Approximately(min, max) ? 0f : Mathx.InverseLerp(min, max, current);
        set => this.value = Mathx.Lerp(min, max, value);
    }

    /// <summary>True between the press that grabbed the slider and its release.</summary>
    public bool isDragging => grabbing;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != 0 || !IsInteractable())
            return;
        grabbing = true;
        onDragBegin.Invoke();
        grabOffset = Vector2.Zero;
        if (handle is not null && handle && handle.gameObject.activeInHierarchy && handle.screenRect.Contains(eventData.position))
            grabOffset = eventData.position - handle.screenRect.center;
        else
            Follow(eventData.position);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.button == 0)
            EndGrab();
    }

    /// <summary>The grab began with the press already; the drag threshold changes nothing for a slider.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (grabbing && eventData.button == 0 && IsInteractable())
            Follow(eventData.position);
    }

    /// <summary>The grab ends with the pointer up, which comes first.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        Set(current, false);
        UpdateVisuals();
    }

    protected override void OnDisable()
    {
        EndGrab();
        base.OnDisable();
    }

    private void EndGrab()
    {
        if (!grabbing)
            return;
        grabbing = false;
        onDragEnd.Invoke();
    }

    private void Follow(Vector2 pointer)
    {
        var track = Track().screenRect;
        var p = pointer - grabOffset;
        bool horizontalAxis = directionValue is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontalAxis
            ? (track.width > 0f ? (p.X - track.xMin) / track.width : 0f)
            : (track.height > 0f ? (p.Y - track.yMin) / track.height : 0f);
        if (Reversed)
            t = 1f - t;
        normalizedValue = Mathx.Clamp01(t);
    }

    private bool Reversed => directionValue is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private RectTransform Track()
    {
        if (handle is not null && handle && handle.ParentRect() is { } hp)
            return hp;
        if (fill is not null && fill && fill.ParentRect() is { } fp)
            return fp;
        return GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    private void Set(float newValue, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float v = Mathx.Clamp(newValue, lo, hi);
        if (whole)
            v = MathF.Round(v);
        if (v == current)
            return;
        current = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(current);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        bool horizontalAxis = directionValue is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        int axis = horizontalAxis ? 0 : 1;
        if (fill is not null && fill)
        {
            var aMin = fill.anchorMin;
            var aMax = fill.anchorMax;
            float from = Reversed ? 1f - n : 0f;
            float to = Reversed ? 1f : n;
            SetAxis(ref aMin, axis, from);
            SetAxis(ref aMax, axis, to);
            fill.anchorMin = aMin;
            fill.anchorMax = aMax;
        }
        if (handle is not null && handle)
        {
            var aMin = handle.anchorMin;
            var aMax = handle.anchorMax;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            handle.anchorMin = aMin;
            handle.anchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
