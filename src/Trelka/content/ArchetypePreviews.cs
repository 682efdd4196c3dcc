using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// A preview picture per archetype: its wood in a soft vertical fade, transparent at the corners,
/// until pictures of the assembled figures can be rendered.
/// </summary>
internal static class ArchetypePreviews
{
    public const int Size = 256;

    public static Sprite Make(ArchetypeProportions p)
    {
        var texture = new Texture2D(Size, Size) { name = p.name + "_preview" };
        var pixels = new Color32[Size * Size];
        Color early = p.earlyWood;
        Color late = p.lateWood;
        for (int y = 0; y < Size; y++)
        {
            var c = Color.Lerp(late, early, (float)y / (Size - 1));
            for (int x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f) / Size - 0.5f;
                var dy = (y + 0.5f) / Size - 0.5f;
                var alpha = Math.Clamp((0.5f - MathF.Sqrt(dx * dx + dy * dy)) * 40f, 0f, 1f);
                pixels[y * Size + x] = new Color(c.r, c.g, c.b, alpha);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }
}
