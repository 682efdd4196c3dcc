using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A square that takes a point by the mouse: a left press jumps the point under the pointer and the
/// point follows the pointer (clamped to the square) until release. x runs left to right, y bottom to top, both 0..1.
/// </summary>
public sealed class ColorSquare : Selectable, IDragHandler
{
    private bool grabbing;

    public Vector2 point { get; private set; }

    /// <summary>The marker that sits on the point (anchored inside this square).</summary>
    public RectTransform? marker;

    public readonly InterfaceEvent<Vector2> onPointChanged = new();

    public void SetPointWithoutNotify(Vector2 p)
    {
        point = new Vector2(Mathx.Clamp01(p.X), Mathx.Clamp01(p.Y));
        if (marker is not null && marker)
            marker.anchorMin = marker.anchorMax = point;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != 0 || !IsInteractable())
            return;
        grabbing = true;
        Follow(eventData.position);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.button == 0)
            grabbing = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (grabbing && eventData.button == 0 && IsInteractable())
            Follow(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void OnDisable()
    {
        grabbing = false;
        base.OnDisable();
    }

    private void Follow(Vector2 pointer)
    {
        var r = (GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>()).screenRect;
        float x = r.width > 0f ? (pointer.X - r.xMin) / r.width : 0f;
        float y = r.height > 0f ? (pointer.Y - r.yMin) / r.height : 0f;
        var before = point;
        SetPointWithoutNotify(new Vector2(x, y));
        if (point != before)
            onPointChanged.Invoke(point);
    }
}
