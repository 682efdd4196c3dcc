using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object from the window size. In
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor blends the width ratio and the
/// height ratio to the reference resolution on a log scale, so that a window twice as wide and half
/// as high keeps the factor 1 at a match of 0.5. In <see cref="CanvasScaleMode.ConstantPixelSize"/>
/// the factor is <see cref="scaleFactor"/> times the display's pixels per window unit, so a doubled
/// display shows the interface at the same size as a plain one.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The factor in constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>The window size the layout was designed for.</summary>
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>0 follows the width ratio, 1 the height ratio; between them a log-average.</summary>
    public float matchWidthOrHeight;

    /// <summary>The factor for a window of the given size in pixels.</summary>
    public float Compute(float screenWidth, float screenHeight, float pixelsPerWindowUnit = 1f)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return MathF.Max(scaleFactor, 1e-4f) * MathF.Max(pixelsPerWindowUnit, 1e-4f);
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
            return 1f;
        float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        float blended = Mathx.LerpUnclamped(logWidth, logHeight, Mathx.Clamp01(matchWidthOrHeight));
        return MathF.Pow(2f, blended);
    }
}
