/*
 * Allocates its GL objects once, in the constructor, at a fixed size, so a new size or sample
 * count needs a new instance; Matches tells whether an existing one still fits. Callers draw into
 * DrawFramebuffer, call Resolve, then sample ColorTexture or read ReadFramebuffer. Without
 * multisampling the two framebuffers are one and Resolve does nothing.
 */
namespace Trelka.Desktop;

/// <summary>
/// An offscreen colour texture with a depth buffer. With samples above 1 the drawing goes to a
/// multisampled twin that <see cref="Resolve"/> copies into the texture, so pictures made offscreen
/// get the same smooth edges as the window.
/// </summary>
internal sealed class RenderTarget : IDisposable
{
    private readonly uint fbo;
    private readonly uint depth;
    private readonly uint msaaFbo;
    private readonly uint msaaColor;
    private readonly uint msaaDepth;

    public RenderTarget(int width, int height, int samples, bool withDepth, int colorFormat = Gl.Rgba8)
    {
        Width = width;
        Height = height;
        // Counts of 1 and below are stored as 0, so Samples > 0 alone tells whether the
        // multisampled twin exists: 1 gives 0, 4 stays 4.
        Samples = samples > 1 ? samples : 0;
        ColorTexture = Gl.GenTexture();
        Gl.BindForUpload(ColorTexture);
        unsafe
        {
            // Null pixels reserve storage only; the contents are undefined until something is
            // drawn or cleared.
            Gl.TexImage2D(colorFormat, width, height, colorFormat == Gl.R8 ? Gl.Red : Gl.Rgba, Gl.UnsignedByte, null);
        }
        // The texture has one mip level, and GL's default minifying filter would need the full
        // chain.
        Gl.TexParameter(Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameter(Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameter(Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TexParameter(Gl.TextureWrapT, Gl.ClampToEdge);
        fbo = Gl.GenFramebuffer();
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture(Gl.ColorAttachment0, ColorTexture);
        // With multisampling the depth buffer belongs to the twin, since attachments of one
        // framebuffer must share a sample count.
        if (withDepth && Samples == 0)
        {
            depth = Gl.GenRenderbuffer();
            Gl.BindRenderbuffer(depth);
            Gl.RenderbufferStorage(0, Gl.Depth24Stencil8, width, height);
            Gl.FramebufferRenderbuffer(Gl.DepthStencilAttachment, depth);
        }
        // Tests the framebuffer bound at this moment, so it must run before the twin is bound.
        Check();
        if (Samples > 0)
        {
            msaaFbo = Gl.GenFramebuffer();
            Gl.BindFramebuffer(Gl.Framebuffer, msaaFbo);
            msaaColor = Gl.GenRenderbuffer();
            Gl.BindRenderbuffer(msaaColor);
            Gl.RenderbufferStorage(Samples, colorFormat, width, height);
            Gl.FramebufferRenderbuffer(Gl.ColorAttachment0, msaaColor);
            if (withDepth)
            {
                msaaDepth = Gl.GenRenderbuffer();
                Gl.BindRenderbuffer(msaaDepth);
                Gl.RenderbufferStorage(Samples, Gl.Depth24Stencil8, width, height);
                Gl.FramebufferRenderbuffer(Gl.DepthStencilAttachment, msaaDepth);
            }
            Check();
        }
        Gl.BindRenderbuffer(0);
    }

    public int Width { get; }

    public int Height { get; }

    public int Samples { get; }

    public uint ColorTexture { get; }

    /// <summary>The framebuffer to draw into.</summary>
    public uint DrawFramebuffer => Samples > 0 ? msaaFbo : fbo;

    /// <summary>The framebuffer holding the finished picture, to read back.</summary>
    public uint ReadFramebuffer => fbo;

    /// <summary>
    /// Normalises samples as the constructor does, so 0 and 1 match alike; depth and colour format
    /// are not compared.
    /// </summary>
    public bool Matches(int width, int height, int samples) => Width == width && Height == height && Samples == (samples > 1 ? samples : 0);

    public void Resolve()
    {
        if (Samples > 0)
            Gl.BlitColor(msaaFbo, fbo, Width, Height);
    }

    private static void Check()
    {
        if (!Gl.FramebufferIsComplete())
            throw new InvalidOperationException("An offscreen drawing target could not be made complete.");
    }

    public void Dispose()
    {
        // Objects that were not created have the name 0, which GL ignores on deletion.
        Gl.DeleteFramebuffer(fbo);
        Gl.DeleteFramebuffer(msaaFbo);
        Gl.DeleteRenderbuffer(depth);
        Gl.DeleteRenderbuffer(msaaColor);
        Gl.DeleteRenderbuffer(msaaDepth);
        Gl.DeleteTexture(ColorTexture);
    }
}
