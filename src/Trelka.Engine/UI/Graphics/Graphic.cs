namespace Trelka.Engine;

/// <summary>
/// Base of everything an interface shows. A graphic draws in its object's rectangle, in hierarchy
/// order (later siblings on top), multiplied by the alpha of the canvas groups above it and tinted by
/// the control that targets it. With <see cref="raycastTarget"/> it takes the pointer: it is what the
/// event system hits, and the press goes to the nearest handler at or above it.
/// Subclasses that override the lifecycle methods call the base.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransformCache;

    /// <summary>The colour, alpha included, that multiplies what the graphic draws.</summary>
    public Color color = Color.White;

    /// <summary>Whether the pointer hits this graphic (also when fully transparent).</summary>
    public bool raycastTarget = true;

    /// <summary>The control whose state tints this graphic.</summary>
    internal Selectable? tinter;

    /// <summary>A visibility a control sets without touching <see cref="color"/> (a toggle's check mark, a placeholder).</summary>
    internal float controlAlpha = 1f;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.destroyed || !ReferenceEquals(rectTransformCache.gameObject, gameObject))
                rectTransformCache = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    /// <summary>The root canvas the graphic is drawn on, or null outside every canvas.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>The texture the graphic's triangles sample; null draws plain colour.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>The width in canvas units the graphic would like for its content (a layout group's preferred size).</summary>
    public virtual float preferredWidth => 0f;

    public virtual float preferredHeight => 0f;

    /// <summary>Writes the graphic's triangles and text for this frame; the default is one quad of the final colour.</summary>
    protected virtual void OnPopulateMesh(InterfaceGeometry geometry) => geometry.AddQuad(geometry.Rect, geometry.Color);

    internal void Populate(InterfaceGeometry geometry) => OnPopulateMesh(geometry);

    /// <summary>True when the pointer at a screen point should hit this graphic: by default anywhere in its rectangle.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint) => rectTransform.screenRect.Contains(screenPoint);

    /// <summary>The colour the graphic draws with, given the alpha of the canvas groups above it.</summary>
    internal Color FinalColor(float groupAlpha)
    {
        var c = color;
        if (tinter is not null && !tinter.destroyed && tinter.isActiveAndEnabled)
            c *= tinter.CurrentTint;
        c.a *= groupAlpha * controlAlpha;
        return c;
    }

    protected override void Awake()
    {
        _ = rectTransform;
    }

    protected override void OnEnable() => InterfaceModule.Current.StructureChanged();

    protected override void OnDisable() => InterfaceModule.Current.StructureChanged();
}
