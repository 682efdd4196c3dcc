using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>Measures interface text with the same raylib font atlases the interface is drawn with.</summary>
internal sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float size, bool bold) => new(fonts.Width(text, size, bold), fonts.LineHeight(size));

    public float LineHeight(float size) => fonts.LineHeight(size);
}
