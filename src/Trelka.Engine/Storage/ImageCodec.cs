using System.Diagnostics.CodeAnalysis;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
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

    /// <summary>
    /// Decodes PNG or JPEG bytes. Anything else, or a damaged file, gives false and no exception.
    /// </summary>
    public static bool TryDecode(byte[] bytes, [NotNullWhen(true)] out DecodedImage? image)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        image = null;
        // The decoder also takes formats without a signature (TGA among them) and would read some
        // arbitrary bytes as a picture; only the two formats the system offers are let through.
        if (!bytes.AsSpan().StartsWith(PngSignature) && !bytes.AsSpan().StartsWith(JpegSignature))
            return false;

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            // The decoder reports damaged data through assorted exception types; all mean "not a picture".
            return false;
        }
        if (result.Width <= 0 || result.Height <= 0 || result.Data.LongLength != (long)result.Width * result.Height * 4)
            return false;

        FlipRows(result.Data, result.Width * 4, result.Height);
        image = new DecodedImage(result.Width, result.Height, result.Data);
        return true;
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
