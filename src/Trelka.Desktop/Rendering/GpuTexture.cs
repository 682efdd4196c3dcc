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
            Gl.TexImage2D(Gl.Rgba8, texture.width, texture.height, Gl.Rgba, Gl.UnsignedByte, p);
        Gl.GenerateMipmap(Gl.Texture2D);
        Gl.TexParameter(Gl.TextureMinFilter, Gl.LinearMipmapLinear);
        Gl.TexParameter(Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameter(Gl.TextureWrapS, Gl.Repeat);
        Gl.TexParameter(Gl.TextureWrapT, Gl.Repeat);
    }

    public void Dispose() => Gl.DeleteTexture(Id);
}
