using System.Numerics;

namespace Trelka.Engine;

/// <summary>A stand-in font without a window: every character is 0.55 of the size wide, a line 1.2 of the size high, bold or not.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;
    public const float LineSpacing = 1.2f;

    public Vector2 Measure(string text, float size, bool bold) => new(text.Length * CharacterWidth * size, LineHeight(size));

    public float LineHeight(float size) => LineSpacing * size;
}
