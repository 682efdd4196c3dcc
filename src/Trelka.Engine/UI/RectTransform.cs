using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// The layout of an interface element: a rectangle placed inside its parent's rectangle by anchors,
/// a pivot, an anchored position and a size delta, in canvas units. It sits beside the object's
/// <see cref="Transform"/>, which keeps the hierarchy and the sibling order (the draw order); of the
/// transform only <see cref="Transform.localScale"/> (x and y) is read. Rotation is ignored and the
/// transform's position is not used: interface elements are axis-aligned rectangles.
///
/// Results are computed on demand and cached: a query walks up to the canvas and recomputes only
/// what changed (own settings, the parent's result, the scale, the window size or scale factor).
/// </summary>
public sealed class RectTransform : Component
{
    private static long stampCounter;

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    private bool dirty = true;
    private long stamp;
    private long parentStampSeen;
    private RectTransform? parentSeen;
    private Vector2 scaleSeen;
    private Vector3 rootInputsSeen;
    private Rect localRect;
    private Vector2 screenPivot;
    private Vector2 screenScale = Vector2.One;

    /// <summary>The scroll view this rectangle is the viewport of: it clips what lies below while that view is enabled.</summary>
    internal ScrollRect? viewportOf;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Set(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Set(ref anchorMaxValue, value);
    }

    /// <summary>The point the rectangle is placed and scaled about, in 0..1 of its own size.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => Set(ref pivotValue, value);
    }

    /// <summary>The pivot's offset from the reference point that the anchors give, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => Set(ref anchoredPositionValue, value);
    }

    /// <summary>The size minus the size of the anchor box: the size itself when both anchors coincide.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Set(ref sizeDeltaValue, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var change = value - offsetMin;
            sizeDelta = sizeDeltaValue - change;
            anchoredPosition = anchoredPositionValue + change * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var change = value - offsetMax;
            sizeDelta = sizeDeltaValue + change;
            anchoredPosition = anchoredPositionValue + change * pivotValue;
        }
    }

    /// <summary>The transform's scale, x and y.</summary>
    public Vector2 localScale
    {
        get
        {
            var s = transform.localScale;
            return new Vector2(s.X, s.Y);
        }
        set => transform.localScale = new Vector3(value.X, value.Y, transform.localScale.Z);
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Ensure();
            return localRect;
        }
    }

    /// <summary>The rectangle on the screen in pixels, origin at the bottom left.</summary>
    public Rect screenRect
    {
        get
        {
            Ensure();
            return ScreenRectCached();
        }
    }

    /// <summary>Pixels per canvas unit of this element along x and y (canvas scale times the scales above).</summary>
    public Vector2 pixelScale
    {
        get
        {
            Ensure();
            return screenScale;
        }
    }

    /// <summary>The pivot on the screen in pixels; setting it moves the element by its anchored position.</summary>
    public Vector2 position
    {
        get
        {
            Ensure();
            return screenPivot;
        }
        set
        {
            Ensure();
            var parentScale = ParentRect() is { } p ? p.pixelScale : RootScale();
            var delta = value - screenPivot;
            anchoredPosition = anchoredPositionValue + new Vector2(SafeDivide(delta.X, parentScale.X), SafeDivide(delta.Y, parentScale.Y));
        }
    }

    /// <summary>The four corners on the screen in pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are written.", nameof(corners));
        var r = screenRect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>True when a screen point (pixels, origin bottom left) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>A screen point in this element's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Ensure();
        return new Vector2(SafeDivide(screenPoint.X - screenPivot.X, screenScale.X), SafeDivide(screenPoint.Y - screenPivot.Y, screenScale.Y));
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var delta = sizeDeltaValue;
        var span = i == 0 ? (anchorMaxValue.X - anchorMinValue.X) * parentSize.X : (anchorMaxValue.Y - anchorMinValue.Y) * parentSize.Y;
        if (i == 0)
            delta.X = size - span;
        else
            delta.Y = size - span;
        sizeDelta = delta;
    }

    /// <summary>Anchors the element to one edge of its parent, <paramref name="inset"/> units in from it, with the size given.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        bool fromMax = edge is RectEdge.Right or RectEdge.Top;
        float anchor = fromMax ? 1f : 0f;
        var aMin = anchorMinValue;
        var aMax = anchorMaxValue;
        var pos = anchoredPositionValue;
        var delta = sizeDeltaValue;
        if (horizontal)
        {
            aMin.X = aMax.X = anchor;
            delta.X = size;
            pos.X = fromMax ? -inset - size * (1f - pivotValue.X) : inset + size * pivotValue.X;
        }
        else
        {
            aMin.Y = aMax.Y = anchor;
            delta.Y = size;
            pos.Y = fromMax ? -inset - size * (1f - pivotValue.Y) : inset + size * pivotValue.Y;
        }
        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = delta;
        anchoredPosition = pos;
    }

    /// <summary>Fills the parent exactly: anchors at its corners and no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Forces the next query to recompute, for changes the element cannot see (a new parent).</summary>
    public void MarkLayoutDirty() => dirty = true;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        dirty = true;
    }

    internal RectTransform? ParentRect()
    {
        var p = transform.parent;
        return p is null ? null : p.gameObject.GetComponent<RectTransform>();
    }

    private Vector2 ParentSize()
    {
        var p = ParentRect();
        if (p is not null)
            return p.rect.size;
        var scale = RootScale();
        return new Vector2(SafeDivide(Screen.width, scale.X), SafeDivide(Screen.height, scale.Y));
    }

    /// <summary>Brings this element and everything above it up to date.</summary>
    internal void Ensure()
    {
        var p = ParentRect();
        p?.Ensure();
        ComputeFrom(p);
    }

    internal Rect ScreenRectCached() => new(
        screenPivot.X + localRect.x * screenScale.X,
        screenPivot.Y + localRect.y * screenScale.Y,
        localRect.width * screenScale.X,
        localRect.height * screenScale.Y);

    /// <summary>Recomputes when an input changed; the parent must be up to date.</summary>
    internal void ComputeFrom(RectTransform? parent)
    {
        var s3 = transform.localScale;
        var scale = new Vector2(s3.X, s3.Y);
        if (parent is null)
        {
            var canvas = gameObject.GetComponent<Canvas>();
            float factor = canvas is null ? 1f : canvas.ComputeScaleFactor();
            var inputs = new Vector3(Screen.width, Screen.height, factor);
            if (!dirty && parentSeen is null && inputs == rootInputsSeen && scale == scaleSeen)
                return;
            rootInputsSeen = inputs;
            parentSeen = null;
            if (canvas is not null)
            {
                // A root canvas covers the window whatever its own settings say.
                var size = new Vector2(SafeDivide(inputs.X, factor), SafeDivide(inputs.Y, factor));
                localRect = new Rect(-size * pivotValue, size);
                screenScale = new Vector2(factor, factor);
                screenPivot = new Vector2(inputs.X, inputs.Y) * pivotValue;
            }
            else
            {
                var parentRect = new Rect(0f, 0f, inputs.X, inputs.Y);
                Place(parentRect, Vector2.Zero, Vector2.One, scale);
            }
        }
        else
        {
            if (!dirty && ReferenceEquals(parent, parentSeen) && parent.stamp == parentStampSeen && scale == scaleSeen)
                return;
            parentSeen = parent;
            parentStampSeen = parent.stamp;
            Place(parent.localRect, parent.screenPivot, parent.screenScale, scale);
        }
        scaleSeen = scale;
        dirty = false;
        stamp = ++stampCounter;
    }

    private void Place(Rect parentRect, Vector2 parentPivot, Vector2 parentScale, Vector2 scale)
    {
        var aMin = parentRect.position + anchorMinValue * parentRect.size;
        var aMax = parentRect.position + anchorMaxValue * parentRect.size;
        var size = aMax - aMin + sizeDeltaValue;
        var pivotInParent = aMin + (aMax - aMin) * pivotValue + anchoredPositionValue;
        localRect = new Rect(-size * pivotValue, size);
        screenPivot = parentPivot + pivotInParent * parentScale;
        screenScale = parentScale * scale;
    }

    private Vector2 RootScale()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        float f = canvas is null ? 1f : canvas.ComputeScaleFactor();
        return new Vector2(f, f);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
