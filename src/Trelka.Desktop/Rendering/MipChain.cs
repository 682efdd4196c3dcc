using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// A texture's smaller levels made on the CPU, each from the one above it as a GL mipmap
/// generation makes them: every texel of the smaller level is the bilinear sample of the larger
/// one at the texel's centre (the mean of a 2x2 block where a side halves exactly; weighted across
/// three texels where it is odd), in the driver's 8-bit steps. Sizes halve, rounded down, to 1x1. The software rasteriser
/// compiles a drawing program for every kind of texture it makes levels for, a tenth of a second
/// each on the first frame; made here, a level of a 512x512 texture costs well under a millisecond.
/// </summary>
internal static class MipChain
{
    /// <summary>The size of the level below a <paramref name="width"/> by <paramref name="height"/> one.</summary>
    public static (int Width, int Height) Below(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    /// <summary>How many levels a texture of this size has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = Below(width, height);
            n++;
        }
        return n;
    }

    /// <summary>The level below <paramref name="source"/>, written into <paramref name="target"/> (of the size <see cref="Below"/> gives).</summary>
    public static void Reduce(ReadOnlySpan<Color32> source, int width, int height, Span<Color32> target)
    {
        var (w, h) = Below(width, height);
        if (source.Length < width * height || target.Length < w * h)
            throw new ArgumentException("The levels are smaller than their sizes.");
        Span<int> x0 = w <= 1024 ? stackalloc int[w] : new int[w];
        Span<int> fx = w <= 1024 ? stackalloc int[w] : new int[w];
        for (int x = 0; x < w; x++)
            (x0[x], fx[x]) = Tap(x, w, width);
        for (int y = 0; y < h; y++)
        {
            var (y0, fy) = Tap(y, h, height);
            var row0 = source.Slice(y0 * width, width);
            var row1 = source.Slice(Math.Min(y0 + 1, height - 1) * width, width);
            var output = target.Slice(y * w, w);
            for (int x = 0; x < w; x++)
            {
                int a = x0[x], b = Math.Min(a + 1, width - 1);
                int t = fx[x];
                output[x] = new Color32(
                    Mix(row0[a].r, row0[b].r, row1[a].r, row1[b].r, t, fy),
                    Mix(row0[a].g, row0[b].g, row1[a].g, row1[b].g, t, fy),
                    Mix(row0[a].b, row0[b].b, row1[a].b, row1[b].b, t, fy),
                    Mix(row0[a].a, row0[b].a, row1[a].a, row1[b].a, t, fy));
            }
        }
    }

    // The first of the two texels a smaller level's texel centre falls between, and the weight of
    // the second in 256ths.
    private static (int First, int Weight) Tap(int index, int count, int sourceCount)
    {
        float at = (index + 0.5f) * sourceCount / count - 0.5f;
        int first = Math.Clamp((int)MathF.Floor(at), 0, sourceCount - 1);
        return (first, Math.Clamp((int)MathF.Round((at - first) * 256f), 0, 256));
    }

    // Two 8-bit lerps across, one down, each rounded to the nearest step, as the driver filters.
    private static byte Mix(byte a, byte b, byte c, byte d, int tx, int ty)
    {
        int top = Lerp(a, b, tx);
        int bottom = Lerp(c, d, tx);
        return (byte)Lerp(top, bottom, ty);
    }

    private static int Lerp(int from, int to, int weight) => from + (((to - from) * weight + 128) >> 8);
}
