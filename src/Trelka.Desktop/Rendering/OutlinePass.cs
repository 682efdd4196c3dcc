using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Outlines in screen space. For each outlined object, its renderers (and its children's) are drawn
/// flat into a mask; then a pass over the pixels around the mask paints those within the outline
/// width of it, with a smooth outer edge. The ring is held to the object's rectangle on screen; the
/// mask is cleared and drawn over that rectangle grown by the ring's reach, since the ring pass looks
/// that far beyond its own pixels and must find no other object's mask (or an older frame's) there.
/// The mask ignores depth, so the whole silhouette is ringed even where something stands in front:
/// an outline marks what is selected, wherever it is.
/// </summary>
internal sealed class OutlinePass : IDisposable
{
    private readonly FlatProgram flat;
    private readonly uint program;
    private readonly int colorLocation;
    private readonly int widthLocation;
    private readonly uint emptyVao;
    private readonly List<Renderer> renderers = new();
    private RenderTarget? mask;

    public OutlinePass(FlatProgram flat)
    {
        this.flat = flat;
        program = Gl.BuildProgram(ShaderSource.Load("fullscreen.vert"), ShaderSource.Load("outline.frag"));
        colorLocation = Gl.UniformLocation(program, "uColor");
        widthLocation = Gl.UniformLocation(program, "uWidth");
        Gl.UseProgram(program);
        Gl.Uniform(Gl.UniformLocation(program, "uMask"), 0);
        Gl.UseProgram(0);
        emptyVao = Gl.GenVertexArray();
    }

    public void Draw(Camera camera, in Matrix4x4 viewProj, uint targetFbo, int width, int height, float pixelScale, MeshCache meshes, long frame)
    {
        var outlines = RenderRegistry.outlines;
        if (outlines.Length == 0)
            return;
        if (mask is null || !mask.Matches(width, height, 0))
        {
            mask?.Dispose();
            mask = new RenderTarget(width, height, 0, false);
        }
        Gl.Disable(Gl.DepthTest);
        Gl.Disable(Gl.CullFaceCap);
        Gl.Enable(Gl.ScissorTest);
        foreach (var outline in outlines)
        {
            float w = outline.OutlineWidth * pixelScale;
            if (w <= 0f || outline.OutlineColor.a <= 0f)
                continue;
            renderers.Clear();
            outline.transform.GetComponentsInChildren(renderers);
            if (!ScreenRect(camera, viewProj, width, height, (int)MathF.Ceiling(w) + 2, out var x0, out var y0, out var x1, out var y1))
                continue;
            // As far as outline.frag samples around a pixel.
            int reach = (int)MathF.Ceiling(w) + 1;
            int mx0 = Math.Max(x0 - reach, 0), my0 = Math.Max(y0 - reach, 0);
            int mx1 = Math.Min(x1 + reach, width), my1 = Math.Min(y1 + reach, height);
            Gl.Scissor(mx0, my0, mx1 - mx0, my1 - my0);

            Gl.BindFramebuffer(Gl.Framebuffer, mask.DrawFramebuffer);
            Gl.Viewport(0, 0, width, height);
            Gl.ClearColor(0f, 0f, 0f, 0f);
            Gl.Clear(Gl.ColorBufferBit);
            Gl.Disable(Gl.Blend);
            Gl.UseProgram(flat.Id);
            Gl.Uniform(flat.Color, 1f, 1f, 1f, 1f);
            foreach (var r in renderers)
            {
                if (!r.isActiveAndEnabled || !camera.IsLayerVisible(r.layer) || r.GetMeshToDraw() is not { } mesh)
                    continue;
                var gpu = meshes.Get(mesh, frame);
                Gl.Uniform(flat.ModelViewProj, r.localToWorldMatrix * viewProj);
                gpu.Bind();
                gpu.DrawAll();
            }

            Gl.BindFramebuffer(Gl.Framebuffer, targetFbo);
            Gl.Scissor(x0, y0, x1 - x0, y1 - y0);
            Gl.Enable(Gl.Blend);
            Gl.UseProgram(program);
            var c = outline.OutlineColor;
            Gl.Uniform(colorLocation, c.r, c.g, c.b, c.a);
            Gl.Uniform(widthLocation, w);
            Gl.ActiveTexture(0);
            Gl.BindTexture(Gl.Texture2D, mask.ColorTexture);
            Gl.BindVertexArray(emptyVao);
            Gl.DrawArrays(0, 3);
        }
        Gl.BindVertexArray(0);
        Gl.Disable(Gl.ScissorTest);
        Gl.Enable(Gl.CullFaceCap);
        Gl.Enable(Gl.DepthTest);
    }

    private bool ScreenRect(Camera camera, in Matrix4x4 viewProj, int width, int height, int pad, out int x0, out int y0, out int x1, out int y1)
    {
        var box = ScreenBox.Empty;
        foreach (var r in renderers)
        {
            if (!r.isActiveAndEnabled || !camera.IsLayerVisible(r.layer))
                continue;
            var b = r.bounds;
            box.AddBox(b.min, b.max, viewProj);
        }
        bool onScreen = box.ToPixels(width, height, pad, out var rect);
        (x0, y0, x1, y1) = (rect.X0, rect.Y0, rect.X1, rect.Y1);
        return onScreen;
    }

    public void Dispose()
    {
        Gl.DeleteProgram(program);
        Gl.DeleteVertexArray(emptyVao);
        mask?.Dispose();
    }
}
