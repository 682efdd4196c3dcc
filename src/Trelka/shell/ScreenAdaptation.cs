using System.Numerics;
using Trelka.Engine;

namespace Trelka.Shell;

// Small components that keep the interface inside the window whatever its shape. On the desktop the
// window plays the device: resizing it to a tall shape is turning the device to portrait.

/// <summary>Anchors its panel to the screen's safe area, again whenever that area changes.</summary>
public class SafeAreaAdapter : Component, IUpdate
{
    public RectTransform? Panel;

    /// <summary>The safe area last applied, in screen pixels.</summary>
    public Rect LastSafeArea = new(0f, 0f, 0f, 0f);

    protected override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        Refresh();
    }

    public void Update() => Refresh();

    public void Refresh()
    {
        var r = GetSafeArea();
        if (r.x != LastSafeArea.x || r.y != LastSafeArea.y || r.width != LastSafeArea.width || r.height != LastSafeArea.height)
            ApplySafeArea(r);
    }

    public void ApplySafeArea(Rect r)
    {
        // A minimised window has no size: keep the last anchors rather than divide by zero.
        if (Panel is null || Screen.width <= 0 || Screen.height <= 0)
            return;
        LastSafeArea = r;
        float w = Screen.width, h = Screen.height;
        Panel.anchorMin = new Vector2(r.x / w, r.y / h);
        Panel.anchorMax = new Vector2((r.x + r.width) / w, (r.y + r.height) / h);
        Panel.offsetMin = Vector2.Zero;
        Panel.offsetMax = Vector2.Zero;
    }

    public Rect GetSafeArea() => Screen.safeArea;
}

/// <summary>
/// Follows the device's own rotation lock when the program comes back to the front. A desktop
/// window has no such setting: it cannot be read, so the orientation settings stay as they are.
/// </summary>
public class AutoRotationAndroidFix : Component
{
    public static bool autorotateToPortrait = true;
    public static bool autorotateToPortraitUpsideDown = true;
    public static bool autorotateToLandscapeLeft = true;
    public static bool autorotateToLandscapeRight = true;

    /// <summary>Reads the device's automatic rotation setting; null where it cannot be read (every desktop).</summary>
    public static Func<bool?> ReadDeviceAutoRotation = () => null;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            ToggleAutoRotation();
    }

    public static void ToggleAutoRotation()
    {
        if (DeviceAutoRotationIsOn() is not bool on)
            return;
        autorotateToPortrait = autorotateToPortraitUpsideDown = autorotateToLandscapeLeft = autorotateToLandscapeRight = on;
    }

    public static bool? DeviceAutoRotationIsOn() => ReadDeviceAutoRotation();
}

/// <summary>The interface scales with the window's height in a wide window and with its width in a tall or square one.</summary>
public class PotraitToLandscapeAdapter : Component, IUpdate
{
    public CanvasScaler? canvasScaler;

    protected override void Start()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler != null)
            canvasScaler.matchWidthOrHeight = 0f;
        Update();
    }

    public void Update()
    {
        if (canvasScaler != null)
            canvasScaler.matchWidthOrHeight = Screen.width > Screen.height ? 1f : 0f;
    }
}

/// <summary>Shrinks its rectangle in portrait screens taller than <see cref="idealRatio"/> allows.</summary>
public class UI_aspectRatioScaler : Component, IUpdate
{
    public RectTransform? rectTransform;
    public float idealRatio = 0.57f;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        Update();
    }

    public void Update()
    {
        if (rectTransform != null)
            rectTransform.transform.localScale = ScaleFor(Screen.width, Screen.height, idealRatio);
    }

    /// <summary>(s, s, 1) with s = 1 / ((height / width) × ratio) in portrait; one otherwise.</summary>
    public static Vector3 ScaleFor(float width, float height, float idealRatio)
    {
        if (width <= 0f || height <= width || idealRatio <= 0f)
            return Vector3.One;
        float s = 1f / (height / width * idealRatio);
        return new Vector3(s, s, 1f);
    }
}

/// <summary>Keeps the aspect-ratio fitter on its object at the ratio of the picture shown.</summary>
public class AspectRatioFitterOrientationChange : Component, IUpdate
{
    public AspectRatioFitter? aspectRatioFitter;
    public Image? image;

    protected override void Start()
    {
        aspectRatioFitter = GetComponent<AspectRatioFitter>();
        image = GetComponent<Image>();
        if (aspectRatioFitter is null)
            Destroy(this);
    }

    public void Update()
    {
        // A picture not loaded yet, or one without height, has no ratio: the fitter keeps its own.
        if (aspectRatioFitter is null || image?.sprite is not { } sprite || !sprite || sprite.rect.height <= 0f)
            return;
        aspectRatioFitter.aspectRatio = sprite.rect.width / sprite.rect.height;
    }
}

/// <summary>Remembers its parent's rectangle; it has no behaviour of its own.</summary>
public class DynamicGuiAdjustment : Component
{
    public RectTransform? contentRect;

    protected override void Start() => contentRect = transform.parent?.GetComponent<RectTransform>();
}

/// <summary>
/// Keeps a top-centred strip at its width where the window allows, and narrower in a narrow window,
/// so it never runs under the controls at the window's corners.
/// </summary>
public class FitWidthToWindow : Component, IUpdate
{
    public float width = 760f;

    /// <summary>Canvas units kept free at each side (the corner controls and a gap).</summary>
    public float sideMargin = 144f;

    public void Update()
    {
        var rect = GetComponent<RectTransform>();
        var parent = transform.parent?.GetComponent<RectTransform>();
        if (rect is null || parent is null || parent.rect.width <= 0f)
            return;
        float w = MathF.Max(0f, MathF.Min(width, parent.rect.width - 2f * sideMargin));
        if (rect.sizeDelta.X != w)
            rect.sizeDelta = new Vector2(w, rect.sizeDelta.Y);
    }
}
