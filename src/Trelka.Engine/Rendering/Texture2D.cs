using System.Runtime.InteropServices;

namespace Trelka.Engine;

/// <summary>
/// A picture held in memory as <see cref="Color32"/> pixels, bottom row first (pixel (x, y) counts y
/// from the bottom edge). Pixel changes reach the GPU copy only after <see cref="Apply"/>, which
/// raises <see cref="version"/>. An <see cref="TextureFormat.RGB24"/> texture is opaque: every pixel
/// it keeps has alpha 255.
/// </summary>
public sealed class Texture2D : Texture
{
    private static long versionCounter;

    private Color32[] pixels;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32)
    {
    }

    public Texture2D(int width, int height, TextureFormat format) : base(width, height)
    {
        this.format = format;
        pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24)
            Array.Fill(pixels, new Color32(0, 0, 0, 255));
        version = Interlocked.Increment(ref versionCounter);
    }

    public TextureFormat format { get; }

    /// <summary>Changes on every <see cref="Apply"/> and every successful <see cref="LoadImage"/>; the backend re-uploads when it does.</summary>
    public long version { get; private set; }

    /// <summary>The pixels as they are now (applied or not), bottom row first, without a copy.</summary>
    public ReadOnlySpan<Color32> pixelData => pixels;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = Opaque(color);

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"A {width}x{height} texture takes {pixels.Length} pixels, not {colors.Length}.", nameof(colors));
        if (format == TextureFormat.RGB24)
            for (int i = 0; i < colors.Length; i++)
                pixels[i] = Opaque(colors[i]);
        else
            colors.CopyTo(pixels, 0);
    }

    public void Apply() => version = Interlocked.Increment(ref versionCounter);

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG and applies them. Bytes that are not a
    /// picture give false and leave the texture exactly as it was.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ImageCodec.TryDecode(data, out var image))
            return false;
        CopyFrom(image);
        return true;
    }

    /// <summary>Takes the size and pixels of a decoded picture (bottom row first) and applies them.</summary>
    public void CopyFrom(DecodedImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        width = image.Width;
        height = image.Height;
        pixels = new Color32[width * height];
        MemoryMarshal.Cast<byte, Color32>(image.Rgba).CopyTo(pixels);
        if (format == TextureFormat.RGB24)
            for (int i = 0; i < pixels.Length; i++)
                pixels[i].a = 255;
        Apply();
    }

    /// <summary>Copies a rectangle (pixels from the bottom left) of the render texture <see cref="RenderTexture.active"/>, or of the screen when none is active, to (destX, destY).</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var backend = RenderBackends.Current;
        var active = RenderTexture.active;
        var image = active is null ? backend.ReadScreen() : backend.ReadRenderTexture(active);
        var sx = (int)MathF.Round(source.x);
        var sy = (int)MathF.Round(source.y);
        var w = (int)MathF.Round(source.width);
        var h = (int)MathF.Round(source.height);
        var from = MemoryMarshal.Cast<byte, Color32>(image.Rgba);
        for (int y = 0; y < h; y++)
        {
            int ry = sy + y;
            int ty = destY + y;
            if ((uint)ry >= (uint)image.Height || (uint)ty >= (uint)height)
                continue;
            for (int x = 0; x < w; x++)
            {
                int rx = sx + x;
                int tx = destX + x;
                if ((uint)rx >= (uint)image.Width || (uint)tx >= (uint)width)
                    continue;
                pixels[ty * width + tx] = Opaque(from[ry * image.Width + rx]);
            }
        }
    }

    /// <summary>A PNG of the pixels; an RGB24 texture gives one without an alpha channel.</summary>
    public byte[] EncodeToPNG() => format == TextureFormat.RGB24
        ? ImageCodec.EncodePngRgb(width, height, RgbaBytes())
        : ImageCodec.EncodePng(width, height, RgbaBytes());

    /// <summary>JPEG at quality 1 (smallest) to 100 (best); alpha is dropped.</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(width, height, RgbaBytes(), quality);

    private byte[] RgbaBytes() => MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width}x{height} texture {name}.");
        return y * width + x;
    }

    private Color32 Opaque(Color32 c)
    {
        if (format == TextureFormat.RGB24)
            c.a = 255;
        return c;
    }

    public override string ToString() => $"Texture2D {name} ({width}x{height} {format})";
}
