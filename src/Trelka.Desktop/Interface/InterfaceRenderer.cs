using Raylib_cs;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Draws the interface's draw list over the 3D view through raylib's batch, in framebuffer pixels.
/// The projection puts the origin at the bottom left with y up, the draw list's own frame, so its
/// triangles and clip rectangles go through unchanged; only glyph boxes, which raylib measures
/// from the top, are turned over here.
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    private readonly GlRenderBackend renderer;
    private readonly FontLibrary fonts = new();

    internal InterfaceRenderer(GlRenderBackend renderer)
    {
        this.renderer = renderer;
        Measurer = new RaylibTextMeasurer(fonts);
        TextMeasurers.Current = Measurer;
    }

    /// <summary>The measurer the toolkit lays text out with, matching what is drawn here.</summary>
    public ITextMeasurer Measurer { get; }

    public void Draw() => Draw(CanvasDrawing.BuildDrawList());

    /// <summary>Draws a draw list already built this frame, except what lies behind the stage.</summary>
    public void Draw(InterfaceDrawList list) => Draw(list, list.Commands[list.BehindStageCommands..]);

    /// <summary>Draws the canvases of a draw list that lie behind the stage, into the framebuffer now bound.</summary>
    public void DrawBehindStage(InterfaceDrawList list) => Draw(list, list.Commands[..list.BehindStageCommands]);

    private void Draw(InterfaceDrawList list, ReadOnlySpan<InterfaceDrawCommand> commands)
    {
        if (commands.Length == 0)
            return;
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        var vertices = list.Vertices;
        var runs = list.TextRuns;
        bool clipping = false;
        Rect clip = default;
        foreach (var c in commands)
        {
            if (c.HasClip != clipping || (c.HasClip && c.Clip != clip))
            {
                Rlgl.DrawRenderBatchActive();
                clipping = c.HasClip;
                clip = c.Clip;
                if (clipping)
                {
                    int x0 = (int)MathF.Floor(clip.xMin), y0 = (int)MathF.Floor(clip.yMin);
                    int x1 = (int)MathF.Ceiling(clip.xMax), y1 = (int)MathF.Ceiling(clip.yMax);
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
            }
            if (c.Kind == InterfaceDrawKind.Triangles)
                DrawTriangles(vertices.Slice(c.First, c.Count), c.Texture);
            else
                foreach (var run in runs.Slice(c.First, c.Count))
                    DrawText(run);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    // Each triangle goes in as a quad with its last corner doubled: raylib's batch only keeps a
    // texture per draw reliably in quad mode (it resets the texture whenever the mode changes), and
    // that is the mode its own textured drawing uses.
    private void DrawTriangles(ReadOnlySpan<InterfaceVertex> vertices, Texture? texture)
    {
        var id = texture is null ? Rlgl.GetTextureIdDefault() : renderer.Textures.Resolve(texture, Rlgl.GetTextureIdDefault());
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Put(vertices[i]);
            Put(vertices[i + 1]);
            Put(vertices[i + 2]);
            Put(vertices[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Put(in InterfaceVertex v)
    {
        Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private unsafe void DrawText(in InterfaceTextRun run)
    {
        var font = fonts.Get(run.FontSize, run.Bold);
        bool builtIn = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        float scale = builtIn ? run.FontSize / font.BaseSize : 1f;
        // raylib's glyph offsets count down from the top of a box of BaseSize pixels; that box is
        // centred in the run's line box and snapped to whole pixels.
        float boxHeight = font.BaseSize * scale;
        float top = MathF.Round(run.Rect.yMax - (run.Rect.height - boxHeight) * 0.5f);
        float pen = MathF.Round(run.Rect.xMin);
        var color = run.Color;
        float aw = font.Texture.Width;
        float ah = font.Texture.Height;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        foreach (var rune in run.Text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rec.Width > 0 && rec.Height > 0)
            {
                float x0 = pen + glyph.OffsetX * scale;
                float y1 = top - glyph.OffsetY * scale;
                float x1 = x0 + rec.Width * scale;
                float y0 = y1 - rec.Height * scale;
                float u0 = rec.X / aw, u1 = (rec.X + rec.Width) / aw;
                float v0 = rec.Y / ah, v1 = (rec.Y + rec.Height) / ah;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y0);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y1);
            }
            pen += FontLibrary.Advance(font, rune.Value) * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => fonts.Dispose();
}
