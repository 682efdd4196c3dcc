using System.Numerics;
using Trelka.Engine;

namespace Trelka.Props;

/// <summary>
/// The catalogue badges, drawn once: a round mark at the picture's top right, amber for a prop that
/// overrides, green for a flex prop (a ring: it moves), blue for a meta prop (a dot in a ring: it has parts).
/// </summary>
public static class Badges
{
    private const int Size = 48;

    private static readonly Lazy<Sprite> overrideMark = new(() => Mark("badge_override", new Color(1f, 0.66f, 0.25f, 1f), 0f, 0f));
    private static readonly Lazy<Sprite> flexMark = new(() => Mark("badge_flex", new Color(0.35f, 0.8f, 0.45f, 1f), 0.55f, 0f));
    private static readonly Lazy<Sprite> metaMark = new(() => Mark("badge_meta", new Color(0.35f, 0.6f, 1f, 1f), 0.55f, 0.3f));

    public static Sprite Override => overrideMark.Value;

    public static Sprite Flex => flexMark.Value;

    public static Sprite Meta => metaMark.Value;

    /// <summary>A disc with an optional hole (as a fraction of the radius) and an optional centre dot.</summary>
    private static Sprite Mark(string name, Color color, float hole, float dot)
    {
        var pixels = new Color32[Size * Size];
        float r = Size / 2f - 1f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f, Size / 2f)) / r;
                float a = Math.Clamp((1f - d) * r, 0f, 1f);
                if (hole > 0f)
                    a *= Math.Clamp((d - hole) * r, 0f, 1f) + Math.Clamp((dot - d) * r, 0f, 1f);
                pixels[y * Size + x] = new Color(color.r, color.g, color.b, Math.Clamp(a, 0f, 1f));
            }
        }
        var texture = new Texture2D(Size, Size) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
