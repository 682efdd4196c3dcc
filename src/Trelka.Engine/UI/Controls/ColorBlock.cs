/*
 * Groups a control's tints and their shared multiplier into one value that is copied on assignment
 * and compared field by field.
 */
namespace Trelka.Engine;

/// <summary>The tints a control multiplies its target graphic's colour by, one per state.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>Multiplies whichever tint applies (values above 1 brighten).</summary>
    public float colorMultiplier;

    /// <summary>
    /// Builds a new block on each call; default(ColorBlock) is not the same, as its multiplier is 0
    /// instead of 1.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };

    /// <summary>
    /// The multiplier uses Equals rather than ==, so NaN matches NaN.
    /// </summary>
    public readonly bool Equals(ColorBlock other) =>
        normalColor == other.normalColor && highlightedColor == other.highlightedColor && pressedColor == other.pressedColor
        && disabledColor == other.disabledColor && colorMultiplier.Equals(other.colorMultiplier);

    public override readonly bool Equals(object? obj) => obj is ColorBlock other && Equals(other);

    /// <summary>
    /// Hashes the same five fields that Equals compares, so equal blocks can share a hash; keep
    /// both in step.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
