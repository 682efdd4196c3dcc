using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// The carved-wood look of an archetype: a seamless grain picture (growth rings running along v,
/// the length of a piece, with fine streaks and pores) and the matching normal map (tangent space,
/// x along u, y along v), both from one height field so the relief sits exactly on the drawn grain.
/// </summary>
internal static class WoodTextures
{
    public const int Size = 512;

    /// <summary>Growth rings across the tile; whole, so the rings meet across the u seam.</summary>
    private const int RingsAcross = 12;

    /// <summary>How steep the relief reads in the normal map.</summary>
    private const float Relief = 1.6f;

    public static (Texture2D albedo, Texture2D normal) Make(ArchetypeProportions p)
    {
        uint seed = Seed(p.name);
        var height = new float[Size * Size];
        var colors = new Color32[Size * Size];
        Color early = p.earlyWood;
        Color late = p.lateWood;
        // Rows are independent, so they are made side by side; every pixel is the same either way.
        Parallel.For(0, Size, y =>
        {
            var v = (y + 0.5f) / Size;
            for (int x = 0; x < Size; x++)
            {
                var u = (x + 0.5f) / Size;
                // Rings wander slowly across the tile and bunch up here and there, as real growth does.
                var wander = TileableNoise.Fractal(u, v, 2, 1, 3, seed) - 0.5f;
                var sway = TileableNoise.Fractal(u, v, 4, 3, 3, seed + 11u) - 0.5f;
                var ring = (u + 0.22f * wander + 0.035f * sway) * RingsAcross;
                var f = ring - MathF.Floor(ring);
                // Earlywood darkens slowly into the latewood line, which ends sharply at the next ring.
                var tone = MathF.Pow(f, 4f) * (1f - Mathx.SmoothRamp(0.955f, 1f, f));
                var streak = TileableNoise.Fractal(u, v, 128, 4, 3, seed + 23u) - 0.5f;
                var pore = Mathx.SmoothRamp(0.82f, 0.95f, TileableNoise.Value(u, v, 300, 40, seed + 37u));
                var figure = TileableNoise.Fractal(u, v, 3, 2, 3, seed + 51u) - 0.5f;

                var mix = Math.Clamp(0.85f * tone + 0.34f * streak + 0.2f * pore, 0f, 1f);
                var c = Color.Lerp(early, late, mix);
                var shade = 1f + 0.12f * figure - 0.05f * pore;
                colors[y * Size + x] = new Color(c.r * shade, c.g * shade, c.b * shade, 1f);
                // The relief rounds the ring's edge off over a wider band than the colour does: a
                // cliff one texel wide would shimmer as the figure turns.
                var ridge = MathF.Pow(f, 3f) * (1f - Mathx.SmoothRamp(0.78f, 1f, f));
                height[y * Size + x] = 0.5f * ridge + 0.3f * streak - 0.12f * pore;
            }
        });

        var albedo = new Texture2D(Size, Size, TextureFormat.RGB24) { name = p.name + "_wood" };
        albedo.SetPixels32(colors);
        albedo.Apply();

        var normals = new Color32[Size * Size];
        Parallel.For(0, Size, y =>
        {
            int up = (y + 1) % Size, down = (y + Size - 1) % Size;
            for (int x = 0; x < Size; x++)
            {
                int right = (x + 1) % Size, left = (x + Size - 1) % Size;
                var du = (height[y * Size + right] - height[y * Size + left]) * 0.5f * Relief;
                var dv = (height[up * Size + x] - height[down * Size + x]) * 0.5f * Relief;
                var n = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-du, -dv, 1f));
                normals[y * Size + x] = new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f, 1f);
            }
        });
        var normal = new Texture2D(Size, Size, TextureFormat.RGB24) { name = p.name + "_normal" };
        normal.SetPixels32(normals);
        normal.Apply();
        return (albedo, normal);
    }

    /// <summary>A seed from the archetype's name (FNV-1a), so each archetype has its own figure.</summary>
    private static uint Seed(string name)
    {
        uint h = 2166136261u;
        foreach (var ch in name)
            h = (h ^ ch) * 16777619u;
        return h;
    }
}
