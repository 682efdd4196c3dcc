namespace Trelka.Engine;

/// <summary>
/// The root of an interface, drawn over the stage and covering the window (a screen-space overlay:
/// the only kind there is). Canvases draw, and take the pointer, in <see cref="sortingOrder"/>: the
/// highest on top. A canvas below another canvas is part of that canvas and its own order is not used;
/// disabling it hides its branch.
/// The first canvas enabled hooks the interface events into the frame.
/// </summary>
public sealed class Canvas : Component
{
    private float scaleFactorValue = 1f;

    /// <summary>Draw and hit order among root canvases: higher is drawn later and hit first.</summary>
    public int sortingOrder;

    /// <summary>
    /// A root canvas drawn behind the stage: after the window's camera clears it and before anything
    /// of the scene is drawn (a reference picture). Such canvases come first in draw order and are hit last.
    /// </summary>
    public bool behindStage;

    /// <summary>
    /// Canvas units to pixels. With an enabled <see cref="CanvasScaler"/> this is what the scaler
    /// computes for the current window; setting it then has no effect.
    /// </summary>
    public float scaleFactor
    {
        get => ComputeScaleFactor();
        set => scaleFactorValue = value > 0f ? value : 1f;
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.destroyed)
                    return false;
            return true;
        }
    }

    /// <summary>The outermost canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.destroyed)
                    root = c;
            return root;
        }
    }

    /// <summary>The window area the canvas covers, in pixels.</summary>
    public Rect pixelRect => new(0f, 0f, Screen.width, Screen.height);

    internal float ComputeScaleFactor()
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled)
            return scaler.Compute(Screen.width, Screen.height, Screen.scale);
        return scaleFactorValue;
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => InterfaceModule.Current.AddCanvas(this);

    protected override void OnDisable() => InterfaceModule.Current.RemoveCanvas(this);
}
