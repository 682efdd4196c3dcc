using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>The GPU copy of a <see cref="Texture2D"/>, kept in its backend slot and re-uploaded when its version moves.</summary>
internal sealed class GpuTexture : IDisposable
{
    public GpuTexture()
    {
        Id = Gl.GenTexture();
    }

    public uint Id { get; }

    public long Version { get; private set; } = long.MinValue;

    public unsafe void Sync(Texture2D texture)
    {
        if (texture.version == Version)
            return;
        Version = texture.version;
        Gl.BindForUpload(Id);
        Gl.PixelStore(Gl.UnpackAlignment, 1);
        // Pictures are kept bottom row first, which is the row order GL expects; no flip here.
        fixed (Color32* p = texture.pixelData)
            Gl.TexImage2D(0, Gl.Rgba8, texture.width, texture.height, Gl.Rgba, Gl.UnsignedByte, p);
        UploadLevels(texture.pixelData, texture.width, texture.height);
        Gl.TexParameter(Gl.TextureMinFilter, Gl.LinearMipmapLinear);
        Gl.TexParameter(Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameter(Gl.TextureWrapS, Gl.Repeat);
        Gl.TexParameter(Gl.TextureWrapT, Gl.Repeat);
    }

    // The smaller levels, made on the CPU (see MipChain), through two scratch buffers that take turns.
    private static unsafe void UploadLevels(ReadOnlySpan<Color32> top, int width, int height)
    {
        if (width <= 1 && height <= 1)
            return;
        var (w, h) = MipChain.Below(width, height);
        var first = new Color32[w * h];
        var second = new Color32[Math.Max(1, MipChain.Below(w, h).Width * MipChain.Below(w, h).Height)];
        MipChain.Reduce(top, width, height, first);
        for (int level = 1; ; level++)
        {
            fixed (Color32* p = first)
                Gl.TexImage2D(level, Gl.Rgba8, w, h, Gl.Rgba, Gl.UnsignedByte, p);
            if (w <= 1 && h <= 1)
                return;
            var (nw, nh) = MipChain.Below(w, h);
            MipChain.Reduce(first.AsSpan(0, w * h), w, h, second);
            (first, second) = (second, first);
            (w, h) = (nw, nh);
        }
    }

    public void Dispose() => Gl.DeleteTexture(Id);
}
