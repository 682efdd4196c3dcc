namespace Trelka.Engine;

/// <summary>
/// One step of drawing the interface: a range of triangles with one texture (null: colour only) or
/// a range of text runs, optionally clipped to a scissor rectangle in window pixels (origin at the
/// bottom left). Consecutive pieces with the same texture and clip are merged into one command.
/// </summary>
public readonly struct InterfaceDrawCommand
{
    public readonly InterfaceDrawKind Kind;

    /// <summary>For triangles: the texture the uvs sample, or null for plain colour.</summary>
    public readonly Texture? Texture;

    /// <summary>The first vertex (triangles) or text run (text).</summary>
    public readonly int First;

    /// <summary>How many vertices (a multiple of three) or text runs.</summary>
    public readonly int Count;

    public readonly bool HasClip;

    /// <summary>The scissor rectangle when <see cref="HasClip"/>; pieces outside it are not drawn.</summary>
    public readonly Rect Clip;

    public InterfaceDrawCommand(InterfaceDrawKind kind, Texture? texture, int first, int count, bool hasClip, Rect clip)
    {
        Kind = kind;
        Texture = texture;
        First = first;
        Count = count;
        HasClip = hasClip;
        Clip = clip;
    }

    internal InterfaceDrawCommand WithCount(int newCount) => new(Kind, Texture, First, newCount, HasClip, Clip);
}
