using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Binds engine textures to texture units: a <see cref="Texture2D"/> through its GPU copy, a
/// <see cref="RenderTexture"/> through the colour of its target. Destroyed textures lose their GPU
/// copies at the next sweep.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<Texture2D> uploaded = new();
    private readonly uint white;
    private readonly uint flatNormal;

    public TextureCache()
    {
        white = OnePixel(255, 255, 255, 255);
        flatNormal = OnePixel(128, 128, 255, 255);
    }

    public uint White => white;

    /// <summary>The GL texture for an engine texture, or <paramref name="fallback"/> when there is none.</summary>
    public uint Resolve(Texture? texture, uint fallback)
    {
        switch (texture)
        {
            case Texture2D t2 when t2:
                if (t2.BackendHandle is not GpuTexture gpu)
                {
                    gpu = new GpuTexture();
                    t2.BackendHandle = gpu;
                    uploaded.Add(t2);
                }
                gpu.Sync(t2);
                return gpu.Id;
            case RenderTexture rt when rt && rt.BackendHandle is RenderTarget target:
                return target.ColorTexture;
            default:
                return fallback;
        }
    }

    public uint ResolveNormal(Texture? texture) => Resolve(texture, flatNormal);

    public void Bind(int unit, uint id)
    {
        Gl.ActiveTexture(unit);
        Gl.BindTexture(Gl.Texture2D, id);
    }

    public void Sweep()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var t = uploaded[i];
            if (t)
                continue;
            (t.BackendHandle as GpuTexture)?.Dispose();
            t.BackendHandle = null;
            uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var t in uploaded)
        {
            (t.BackendHandle as GpuTexture)?.Dispose();
            t.BackendHandle = null;
        }
        uploaded.Clear();
        Gl.DeleteTexture(white);
        Gl.DeleteTexture(flatNormal);
    }

    private static unsafe uint OnePixel(byte r, byte g, byte b, byte a)
    {
        var id = Gl.GenTexture();
        Gl.BindForUpload(id);
        byte* px = stackalloc byte[4] { r, g, b, a };
        Gl.TexImage2D(Gl.Rgba8, 1, 1, Gl.Rgba, Gl.UnsignedByte, px);
        Gl.TexParameter(Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameter(Gl.TextureMagFilter, Gl.Linear);
        return id;
    }
}
