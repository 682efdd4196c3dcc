using System.Diagnostics.CodeAnalysis;
using SixLabors.ImageSharp;
using Picture = SixLabors.ImageSharp.Image;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.Formats.Png;
using SixLabors.ImageSharp.Memory;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using StbImageWriteSharp;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Trelka.Engine;

/// <summary>
/// PNG and JPEG to and from RGBA pixels stored bottom row first (see <see cref="DecodedImage"/>).
/// The files themselves store the top row first; the flip happens here and nowhere else.
/// </summary>
public static class ImageCodec
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>The widest or tallest picture that is decoded.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels a decoded picture may hold (a quarter of a gigabyte as RGBA).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    // Outside pictures arrive from any file the user points at. The decoder reads only the two formats
    // the system offers, and no single buffer it asks for may pass the cap, so a forged header or a
    // damaged stream ends in a refusal rather than gigabytes of memory or a decode that never returns.
    private static readonly Configuration Decoding = new(new PngConfigurationModule(), new JpegConfigurationModule())
    {
        // A small pool: pictures are decoded now and then, and the memory of a large one is not kept.
        MemoryAllocator = MemoryAllocator.Create(new MemoryAllocatorOptions { AllocationLimitMegabytes = 320, MaximumPoolSizeMegabytes = 16 }),
    };

    /// <summary>
    /// Decodes PNG or JPEG bytes. Anything else, a damaged file, or a picture that declares more than
    /// <see cref="MaxSide"/> pixels a side or <see cref="MaxPixels"/> in all gives false and no exception;
    /// the size is checked from the header, before any pixel memory is taken.
    /// </summary>
    public static bool TryDecode(byte[] bytes, [NotNullWhen(true)] out DecodedImage? image)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        image = null;
        // Formats without a signature would let arbitrary bytes pass for a picture; only the two
        // formats the system offers are let through.
        if (!bytes.AsSpan().StartsWith(PngSignature) && !bytes.AsSpan().StartsWith(JpegSignature))
            return false;

        try
        {
            IImageInfo? info = Picture.Identify(Decoding, bytes, out _);
            if (info is null || !SizeAllowed(info.Width, info.Height))
                return false;
            using Image<Rgba32> picture = Picture.Load<Rgba32>(Decoding, bytes);
            if (!SizeAllowed(picture.Width, picture.Height))
                return false;
            image = new DecodedImage(picture.Width, picture.Height, BottomRowFirst(picture));
            return true;
        }
        catch (Exception)
        {
            // Damaged data is reported through assorted exception types, the allocation cap among them;
            // all mean "not a picture".
            image = null;
            return false;
        }
    }

    /// <summary>The largest picture file that is read: a 64-megapixel PNG stored with no compression fits.</summary>
    public const long MaxFileBytes = 320L * 1024 * 1024;

    /// <summary>
    /// The bytes of a picture file, or null when it is missing, unreadable, not an ordinary file (a pipe
    /// would wait forever) or larger than <see cref="MaxFileBytes"/>; the size is checked before anything is read.
    /// </summary>
    public static byte[]? ReadFile(string path)
    {
        try
        {
            return RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A copy of a decoded picture scaled to the given size with a bicubic filter (rows stay bottom first).</summary>
    public static DecodedImage Resize(DecodedImage image, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!SizeAllowed(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is no size a picture may have.");
        using var picture = Picture.LoadPixelData<Rgba32>(Decoding, image.Rgba, image.Width, image.Height);
        picture.Mutate(c => c.Resize(width, height, KnownResamplers.Bicubic));
        var pixels = new byte[(long)width * height * 4];
        picture.CopyPixelDataTo(pixels);
        return new DecodedImage(width, height, pixels);
    }

    /// <summary>Whether a picture of this size may be decoded.</summary>
    public static bool SizeAllowed(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;

    private static byte[] BottomRowFirst(Image<Rgba32> picture)
    {
        int w = picture.Width, h = picture.Height;
        var pixels = new byte[(long)w * h * 4];
        picture.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < h; y++)
            {
                Span<Rgba32> row = rows.GetRowSpan(y);
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(row).CopyTo(pixels.AsSpan((h - 1 - y) * w * 4, w * 4));
            }
        });
        return pixels;
    }

    public static bool TryDecode(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out DecodedImage? image) =>
        TryDecode(bytes.ToArray(), out image);

    /// <summary>PNG with alpha from RGBA pixels, bottom row first.</summary>
    public static byte[] EncodePng(int w, int h, byte[] rgbaBottomFirst)
    {
        Check(w, h, rgbaBottomFirst);
        byte[] topFirst = (byte[])rgbaBottomFirst.Clone();
        FlipRows(topFirst, w * 4, h);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(topFirst, w, h, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// JPEG at <paramref name="quality"/> 1 (smallest) to 100 (best) from RGBA pixels, bottom row first.
    /// JPEG holds no alpha: the alpha bytes are dropped, not blended over a background.
    /// </summary>
    public static byte[] EncodeJpg(int w, int h, byte[] rgbaBottomFirst, int quality)
    {
        Check(w, h, rgbaBottomFirst);
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(RgbTopFirst(w, h, rgbaBottomFirst), w, h, WriteComponents.RedGreenBlue, output, quality);
        return output.ToArray();
    }

    /// <summary>PNG without an alpha channel (colour type 2) from RGBA pixels, bottom row first; alpha is dropped.</summary>
    public static byte[] EncodePngRgb(int w, int h, byte[] rgbaBottomFirst)
    {
        Check(w, h, rgbaBottomFirst);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(RgbTopFirst(w, h, rgbaBottomFirst), w, h, WriteComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    private static byte[] RgbTopFirst(int w, int h, byte[] rgbaBottomFirst)
    {
        var rgbTopFirst = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            int from = (h - 1 - y) * w * 4;
            int to = y * w * 3;
            for (int x = 0; x < w; x++, from += 4, to += 3)
            {
                rgbTopFirst[to] = rgbaBottomFirst[from];
                rgbTopFirst[to + 1] = rgbaBottomFirst[from + 1];
                rgbTopFirst[to + 2] = rgbaBottomFirst[from + 2];
            }
        }
        return rgbTopFirst;
    }

    private static void Check(int w, int h, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(w);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(h);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.LongLength != (long)w * h * 4)
            throw new ArgumentException($"A {w}x{h} RGBA picture holds {(long)w * h * 4} bytes, not {rgba.LongLength}.", nameof(rgba));
    }

    private static void FlipRows(byte[] pixels, int stride, int rows)
    {
        var row = new byte[stride];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = pixels.AsSpan(top * stride, stride);
            Span<byte> b = pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}
