using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// Keeps an icon image drawn at the pixel size it shows at, so its edges stay sharp at any window
/// size and display scale. Pictures are drawn once per shape and size and shared.
/// </summary>
public class CrispIcon : Component, ILateUpdate
{
    public IconShape shape;

    private static readonly Dictionary<(IconShape, int), Sprite> drawn = new();

    internal static void ResetStatics() => drawn.Clear();

    private Image? image;
    private int pixels;
    private IconShape drawnShape;

    /// <summary>The pixel size the icon is drawn at now (0 before it was first shown).</summary>
    public int drawnPixels => pixels;

    protected override void OnEnable() => Refresh();

    public void LateUpdate() => Refresh();

    private void Refresh()
    {
        image ??= GetComponent<Image>();
        if (image == null)
            return;
        var r = image.rectTransform.screenRect;
        int size = (int)MathF.Ceiling(MathF.Max(r.width, r.height));
        if (size < 4 || (size == pixels && shape == drawnShape))
            return;
        // Sizes from a window being dragged change every frame: whole pixels above 64 are rounded to even steps.
        if (size > 64)
            size = (size + 1) & ~1;
        pixels = size;
        drawnShape = shape;
        if (!drawn.TryGetValue((shape, size), out var sprite))
            drawn[(shape, size)] = sprite = ProceduralIcons.CreateSprite(shape, size);
        image.sprite = sprite;
    }
}
