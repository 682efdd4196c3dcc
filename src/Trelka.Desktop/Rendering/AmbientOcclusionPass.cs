using System.Numerics;

namespace Trelka.Desktop;

/// <summary>
/// Screen-space ambient occlusion at half resolution. The opaque items are drawn again, depth only,
/// into a half-size depth texture; a pass over it estimates, per pixel, how much of the hemisphere
/// over the surface nearby geometry covers (a few taps in a small disc, in world units); the result
/// is blurred and multiplied into the lit picture. Where a foot meets the floor or an arm rests on
/// the body the crease darkens; open floor, seen only by itself, stays as it was.
/// </summary>
internal sealed class AmbientOcclusionPass : IDisposable
{
    /// <summary>How far (in world units) a surface looks for what covers it: about a hand's width.</summary>
    public const float Radius = 0.12f;

    /// <summary>How dark a fully covered crease becomes (0 none, 1 black).</summary>
    public const float Strength = 0.85f;

    private readonly uint occlusionProgram;
    private readonly int invProjLocation;
    private readonly int projScaleLocation;
    private readonly int radiusLocation;
    private readonly int strengthLocation;
    private readonly uint applyProgram;
    private readonly uint emptyVao;
    private uint depthFbo;
    private uint depthTexture;
    private RenderTarget? occlusion;
    private int width;
    private int height;

    public AmbientOcclusionPass()
    {
        occlusionProgram = Gl.BuildProgram(ShaderSource.Load("fullscreen.vert"), ShaderSource.Load("ao.frag"));
        invProjLocation = Gl.UniformLocation(occlusionProgram, "uInvProj");
        projScaleLocation = Gl.UniformLocation(occlusionProgram, "uProjScale");
        radiusLocation = Gl.UniformLocation(occlusionProgram, "uRadius");
        strengthLocation = Gl.UniformLocation(occlusionProgram, "uStrength");
        Gl.UseProgram(occlusionProgram);
        Gl.Uniform(Gl.UniformLocation(occlusionProgram, "uDepth"), 0);
        applyProgram = Gl.BuildProgram(ShaderSource.Load("fullscreen.vert"), ShaderSource.Load("ao_apply.frag"));
        Gl.UseProgram(applyProgram);
        Gl.Uniform(Gl.UniformLocation(applyProgram, "uOcclusion"), 0);
        Gl.UseProgram(0);
        emptyVao = Gl.GenVertexArray();
    }

    /// <summary>The half-size framebuffer the caller draws the opaque depth into, cleared and bound.</summary>
    public void BeginDepth(int fullWidth, int fullHeight)
    {
        int w = Math.Max((fullWidth + 1) / 2, 1);
        int h = Math.Max((fullHeight + 1) / 2, 1);
        Ensure(w, h);
        Gl.BindFramebuffer(Gl.Framebuffer, depthFbo);
        Gl.Viewport(0, 0, w, h);
        Gl.DepthMask(true);
        Gl.ClearDepth(1.0);
        Gl.Clear(Gl.DepthBufferBit);
        Gl.Enable(Gl.DepthTest);
        Gl.DepthFunc(Gl.Lequal);
        Gl.ColorMask(false, false, false, false);
    }

    /// <summary>Estimates the occlusion from the depth drawn and multiplies it into the target's picture.</summary>
    public void Apply(in Matrix4x4 projection, uint targetFbo, int fullWidth, int fullHeight)
    {
        Gl.ColorMask(true, true, true, true);
        Gl.Disable(Gl.DepthTest);
        Gl.DepthMask(false);
        Gl.Disable(Gl.CullFaceCap);
        Gl.Disable(Gl.Blend);
        Gl.BindVertexArray(emptyVao);

        Gl.BindFramebuffer(Gl.Framebuffer, occlusion!.DrawFramebuffer);
        Gl.Viewport(0, 0, width, height);
        Gl.UseProgram(occlusionProgram);
        Matrix4x4.Invert(projection, out var inv);
        Gl.Uniform(invProjLocation, inv);
        // Pixels of the half-size buffer across one world unit at view depth 1.
        Gl.Uniform(projScaleLocation, projection.M22 * 0.5f * height);
        Gl.Uniform(radiusLocation, Radius);
        Gl.Uniform(strengthLocation, Strength);
        Gl.ActiveTexture(0);
        Gl.BindTexture(Gl.Texture2D, depthTexture);
        Gl.DrawArrays(0, 3);

        Gl.BindFramebuffer(Gl.Framebuffer, targetFbo);
        Gl.Viewport(0, 0, fullWidth, fullHeight);
        Gl.Enable(Gl.Blend);
        // Colour times the occlusion; alpha (coverage) untouched.
        Gl.BlendFuncSeparate(DstColor, Gl.Zero, Gl.Zero, Gl.One);
        Gl.UseProgram(applyProgram);
        Gl.BindTexture(Gl.Texture2D, occlusion.ColorTexture);
        Gl.DrawArrays(0, 3);

        Gl.BindVertexArray(0);
        Gl.BindTexture(Gl.Texture2D, 0);
        Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);
        Gl.Enable(Gl.DepthTest);
        Gl.DepthMask(true);
        Gl.Enable(Gl.CullFaceCap);
    }

    private const uint DstColor = 0x0306;

    private void Ensure(int w, int h)
    {
        if (w == width && h == height && depthFbo != 0)
            return;
        Release();
        width = w;
        height = h;
        (depthTexture, depthFbo) = Gl.DepthOnlyTarget(w, h, Gl.Nearest);
        if (!Gl.FramebufferIsComplete())
            throw new InvalidOperationException("The ambient occlusion depth target could not be made complete.");
        occlusion = new RenderTarget(w, h, 0, false, Gl.R8);
    }

    private void Release()
    {
        Gl.DeleteFramebuffer(depthFbo);
        Gl.DeleteTexture(depthTexture);
        depthFbo = 0;
        depthTexture = 0;
        occlusion?.Dispose();
        occlusion = null;
    }

    public void Dispose()
    {
        Release();
        Gl.DeleteProgram(occlusionProgram);
        Gl.DeleteProgram(applyProgram);
        Gl.DeleteVertexArray(emptyVao);
    }
}
