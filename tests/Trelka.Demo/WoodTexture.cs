/*
 * Builds a wood colour map and a matching normal map from one height field, so the grain seen and
 * the relief lit line up. Make fills the whole height array first, because the slope at a texel
 * needs neighbours on both sides, then turns it into both maps in a second pass. Noise blends four
 * lattice values from Hash, which depends on its inputs alone, so a given size yields the same
 * picture on each run.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Demo;

/// <summary>A procedural light wood: long grain along v, and the normal map of its fine relief.</summary>
public static class WoodTexture
{
    public static (Texture2D BaseMap, Texture2D BumpMap) Make(int size = 512)
    {
        var height = new float[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size;
                float v = (float)y / size;
                float warp = Noise(u * 6f, v * 1.5f) * 1.6f + Noise(u * 20f, v * 4f) * 0.35f;
                float rings = 0.5f + 0.5f * MathF.Sin((u * 7f + warp) * MathF.PI * 2f);
                float fibre = Noise(u * 160f, v * 10f);
                // Both terms start in 0..1, so height stays within 0..0.85 and the colour stops
                // short of full dark. Cubing thins the rings: 0.5 becomes 0.125.
                height[y * size + x] = MathF.Pow(rings, 3f) * 0.55f + fibre * 0.3f;
            }
        }
        var light = new Vector3(0.87f, 0.71f, 0.52f);
        var dark = new Vector3(0.74f, 0.56f, 0.38f);
        var baseMap = new Texture2D(size, size) { name = "Wood" };
        var bumpMap = new Texture2D(size, size) { name = "Wood normal" };
        var colors = new Color32[size * size];
        var normals = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float h = height[y * size + x];
                var c = Vector3.Lerp(light, dark, h);
                colors[y * size + x] = new Color(c.X, c.Y, c.Z, 1f);
                // Adding size before subtracting 1 keeps the index from going negative: at x = 0
                // it reads column size - 1.
                float dx = height[y * size + (x + 1) % size] - height[y * size + (x + size - 1) % size];
                float dy = height[((y + 1) % size) * size + x] - height[((y + size - 1) % size) * size + x];
                var n = Vector3.Normalize(new Vector3(-dx * 1.5f, -dy * 1.5f, 1f));
                // Packs -1..1 into 0..1, so level ground is stored as (0.5, 0.5, 1).
                normals[y * size + x] = new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f, 1f);
            }
        }
        baseMap.SetPixels32(colors);
        baseMap.Apply();
        bumpMap.SetPixels32(normals);
        bumpMap.Apply();
        return (baseMap, bumpMap);
    }

    // Value noise on a lattice that wraps every 64 cells, so the texture tiles.
    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float fx = x - xi;
        float fy = y - yi;
        // Smooths the blend so slopes vanish at cell borders: 0.25 becomes 0.156, while 0.5 stays.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x & 63) * 374761393u + (uint)(y & 63) * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
