namespace Trelka.Engine;

/// <summary>
/// One step of drawing the interface: a range of triangles with one texture (null: colour only) or
/// a range of text runs, optionally clipped to a scissor rectangle in window pixels (origin at the
/// bottom left). Consecutive pieces with the same texture and clip are merged into one command.
/// </summary>
public readonly struct InterfaceDrawCommand
{
    public readonly InterfaceDrawKind kind;

    /// <summary>For triangles: the texture the uvs sample, or null for plain colour.</summary>
    public readonly Texture? texture;

    /// <summary>The first vertex (triangles) or text run (text).</summary>
    public readonly int first;

    /// <summary>How many vertices (a multiple of three) or text runs.</summary>
    public readonly int count;

    public readonly bool hasClip;

    /// <summary>The scissor rectangle when <see cref="hasClip"/>; pieces outside it are not drawn.</summary>
    public readonly Rect clip;

    public InterfaceDrawCommand(InterfaceDrawKind kind, Texture? texture, int first, int count, bool hasClip, Rect clip)
    {
        this.kind = kind;
        this.texture = texture;
        this.first = first;
        this.count = count;
        this.hasClip = hasClip;
        this.clip = clip;
    }

    internal InterfaceDrawCommand WithCount(int newCount) => new(kind, texture, first, newCount, hasClip, clip);
}
