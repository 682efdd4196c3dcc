using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Measures text for layout in the font the renderer draws with. Sizes are pixels: the font size of
/// the em square, the result's x the advance width of the whole string (one line, no line breaks),
/// its y one line height.
/// </summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float size, bool bold);

    /// <summary>The distance between the baselines of two lines at this font size.</summary>
    float LineHeight(float size);
}
