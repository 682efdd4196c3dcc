namespace Trelka.Engine;

/// <summary>
/// A piece of one line of text in one style. <see cref="rect"/> is the run's line box in window
/// pixels (origin at the bottom left): x is where the first glyph starts, the width is what the text
/// measurer gave, the height is one line. The font's em square of <see cref="fontSize"/> pixels is
/// centred vertically in the box.
/// </summary>
public readonly struct InterfaceTextRun
{
    public readonly string text;
    public readonly Rect rect;
    public readonly float fontSize;
    public readonly bool bold;
    public readonly Color32 color;

    public InterfaceTextRun(string text, Rect rect, float fontSize, bool bold, Color32 color)
    {
        this.text = text;
        this.rect = rect;
        this.fontSize = fontSize;
        this.bold = bold;
        this.color = color;
    }

    public override string ToString() => $"\"{text}\" at {rect} {fontSize:0.#}px{(bold ? " bold" : "")} {color}";
}
