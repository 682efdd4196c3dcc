namespace Trelka.Engine;

/// <summary>What a <see cref="Text"/> does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Shows only the lines that fit wholly.</summary>
    Truncate,

    /// <summary>Shows every line, reaching past the rectangle.</summary>
    Overflow,
}
