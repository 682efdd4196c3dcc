namespace Trelka.Content;

/// <summary>
/// Value noise on a lattice that wraps: with periods px and py (whole lattice cells across the unit
/// square), noise(u, v) equals noise(u + 1, v) and noise(u, v + 1), so a texture built from it tiles
/// without a seam. Integer hashing only: the same seed gives the same values on every machine.
/// </summary>
internal static class TileableNoise
{
    /// <summary>Smooth noise in [0, 1) at (u, v) of the unit square, px by py cells.</summary>
    public static float Value(float u, float v, int px, int py, uint seed)
    {
        var x = u * px;
        var y = v * py;
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        int ix = (int)fx;
        int iy = (int)fy;
        var tx = Fade(x - fx);
        var ty = Fade(y - fy);
        int x0 = Wrap(ix, px), x1 = Wrap(ix + 1, px), y0 = Wrap(iy, py), y1 = Wrap(iy + 1, py);
        var a = Lattice(x0, y0, seed);
        var b = Lattice(x1, y0, seed);
        var c = Lattice(x0, y1, seed);
        var d = Lattice(x1, y1, seed);
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Octaves of <see cref="Value"/>, each with twice the cells and half the weight, normalised to [0, 1).</summary>
    public static float Fractal(float u, float v, int px, int py, int octaves, uint seed)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, px << o, py << o, seed + (uint)o * 7919u) * weight;
            total += weight;
            weight *= 0.5f;
        }
        return sum / total;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static int Wrap(int i, int period)
    {
        var m = i % period;
        return m < 0 ? m + period : m;
    }

    private static float Lattice(int x, int y, uint seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }
}
