namespace Trelka.Engine;

/// <summary>An edge of a parent rectangle that a <see cref="RectTransform"/> can be inset from.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
