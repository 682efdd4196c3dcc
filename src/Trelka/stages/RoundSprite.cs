using System.Numerics;
using Trelka.Engine;

namespace Trelka.Stages;

/// <summary>Round interface pictures (markers, rings, dots) painted from the distance to their middle.</summary>
internal static class RoundSprite
{
    /// <summary>
    /// A square picture <paramref name="size"/> pixels across; each pixel's colour comes from its
    /// distance to the middle, 0 there and 1 at the edge of the inscribed circle.
    /// </summary>
    public static Sprite Paint(string name, int size, Func<float, Color32> at)
    {
        var pixels = new Color32[size * size];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = at(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half);
        var texture = new Texture2D(size, size, TextureFormat.RGBA32) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f));
    }
}
