namespace Trelka.Engine;

/// <summary>What a <see cref="Text"/> does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces (inside a word that is too long on its own).</summary>
    Wrap,

    /// <summary>Keeps each line whole, reaching past the rectangle.</summary>
    Overflow,
}
