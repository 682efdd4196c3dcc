using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// One corner of an interface triangle: position in window pixels (origin at the bottom left),
/// texture coordinate (0..1, v = 0 at the texture's bottom row) and a straight (not premultiplied)
/// colour that multiplies the texture.
/// </summary>
public readonly struct InterfaceVertex
{
    public readonly Vector2 position;
    public readonly Vector2 uv;
    public readonly Color32 color;

    public InterfaceVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }

    public override string ToString() => $"({position.X:0.##}, {position.Y:0.##}) uv ({uv.X:0.###}, {uv.Y:0.###}) {color}";
}
