namespace Trelka.Engine;

/// <summary>
/// A decoded picture as 8-bit RGBA, four bytes per pixel, rows stored BOTTOM row first: row 0 is the
/// bottom of the picture, matching textures, whose origin is the bottom-left corner. The pixel at
/// column x and row y from the bottom starts at <c>(y * Width + x) * 4</c>.
/// </summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.LongLength != (long)width * height * 4)
            throw new ArgumentException($"A {width}x{height} RGBA picture holds {(long)width * height * 4} bytes, not {rgba.LongLength}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, bottom row first.</summary>
    public byte[] Rgba { get; }
}
