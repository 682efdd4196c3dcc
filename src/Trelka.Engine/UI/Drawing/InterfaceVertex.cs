using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// One corner of an interface triangle: position in window pixels (origin at the bottom left),
/// texture coordinate (0..1, v = 0 at the texture's bottom row) and a straight (not premultiplied)
/// colour that multiplies the texture.
/// </summary>
public readonly struct InterfaceVertex
{
    public readonly Vector2 Position;
    public readonly Vector2 Uv;
    public readonly Color32 Color;

    public InterfaceVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }

    public override string ToString() => $"({Position.X:0.##}, {Position.Y:0.##}) uv ({Uv.X:0.###}, {Uv.Y:0.###}) {Color}";
}
