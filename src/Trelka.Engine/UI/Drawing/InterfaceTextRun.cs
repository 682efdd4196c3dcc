namespace Trelka.Engine;

/// <summary>
/// A piece of one line of text in one style. <see cref="Rect"/> is the run's line box in window
/// pixels (origin at the bottom left): x is where the first glyph starts, the width is what the text
/// measurer gave, the height is one line. The font's em square of <see cref="FontSize"/> pixels is
/// centred vertically in the box.
/// </summary>
public readonly struct InterfaceTextRun
{
    public readonly string Text;
    public readonly Rect Rect;
    public readonly float FontSize;
    public readonly bool Bold;
    public readonly Color32 Color;

    public InterfaceTextRun(string text, Rect rect, float fontSize, bool bold, Color32 color)
    {
        Text = text;
        Rect = rect;
        FontSize = fontSize;
        Bold = bold;
        Color = color;
    }

    public override string ToString() => $"\"{Text}\" at {Rect} {FontSize:0.#}px{(Bold ? " bold" : "")} {Color}";
}
