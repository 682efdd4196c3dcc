namespace Trelka.Engine;

/// <summary>
/// Everything the interface shows this frame, in draw order (later commands cover earlier ones).
/// The renderer walks <see cref="Commands"/>: a <see cref="InterfaceDrawKind.Triangles"/> command
/// draws vertices [First, First + Count) as a triangle list with its texture (or plain colour), a
/// <see cref="InterfaceDrawKind.Text"/> command draws text runs [First, First + Count); both inside
/// their clip rectangle when they have one. Coordinates are window pixels with the origin at the
/// bottom left: flip y once at the renderer's boundary. The list is reused: its contents are valid
/// until the next build.
/// </summary>
public sealed class InterfaceDrawList
{
    private InterfaceDrawCommand[] commandItems = new InterfaceDrawCommand[64];
    private InterfaceVertex[] vertexItems = new InterfaceVertex[1024];
    private InterfaceTextRun[] textItems = new InterfaceTextRun[64];
    private int commandCount;
    private int vertexCount;
    private int textCount;

    /// <summary>The window size in pixels the list was built for.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public ReadOnlySpan<InterfaceDrawCommand> Commands => commandItems.AsSpan(0, commandCount);

    /// <summary>How many of the first <see cref="Commands"/> belong to canvases drawn behind the stage (<see cref="Canvas.behindStage"/>).</summary>
    public int BehindStageCommands { get; private set; }

    internal void MarkBehindStageEnd() => BehindStageCommands = commandCount;

    public ReadOnlySpan<InterfaceVertex> Vertices => vertexItems.AsSpan(0, vertexCount);

    public ReadOnlySpan<InterfaceTextRun> TextRuns => textItems.AsSpan(0, textCount);

    internal void Clear(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Array.Clear(commandItems, 0, commandCount);
        Array.Clear(textItems, 0, textCount);
        commandCount = 0;
        BehindStageCommands = 0;
        vertexCount = 0;
        textCount = 0;
    }

    internal void AddVertex(in InterfaceVertex vertex, Texture? texture, bool hasClip, Rect clip)
    {
        if (vertexCount == vertexItems.Length)
            Array.Resize(ref vertexItems, vertexItems.Length * 2);
        vertexItems[vertexCount] = vertex;
        Extend(InterfaceDrawKind.Triangles, texture, vertexCount, hasClip, clip);
        vertexCount++;
    }

    internal void AddText(in InterfaceTextRun run, bool hasClip, Rect clip)
    {
        if (textCount == textItems.Length)
            Array.Resize(ref textItems, textItems.Length * 2);
        textItems[textCount] = run;
        Extend(InterfaceDrawKind.Text, null, textCount, hasClip, clip);
        textCount++;
    }

    private void Extend(InterfaceDrawKind kind, Texture? texture, int index, bool hasClip, Rect clip)
    {
        // Nothing drawn in front of the stage joins a command drawn behind it.
        if (commandCount > BehindStageCommands)
        {
            ref var last = ref commandItems[commandCount - 1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && last.HasClip == hasClip && (!hasClip || last.Clip == clip)
                && last.First + last.Count == index)
            {
                last = last.WithCount(last.Count + 1);
                return;
            }
        }
        if (commandCount == commandItems.Length)
            Array.Resize(ref commandItems, commandItems.Length * 2);
        commandItems[commandCount++] = new InterfaceDrawCommand(kind, texture, index, 1, hasClip, clip);
    }
}
