using System.Numerics;
using Trelka.Engine;

namespace Trelka.Demo;

/// <summary>A white rounded square with smooth edges, to draw sliced panels, buttons and knobs in any colour.</summary>
public static class RoundedSprite
{
    public const int Radius = 12;
    private const int Size = Radius * 2 + 2;

    public static Sprite Make()
    {
        var t = new Texture2D(Size, Size) { name = "Rounded" };
        var px = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, Radius, Size - Radius);
                float cy = Math.Clamp(y + 0.5f, Radius, Size - Radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                float a = Math.Clamp(Radius - d + 0.5f, 0f, 1f);
                px[y * Size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        }
        t.SetPixels32(px);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Makes the image a sliced rounded shape with corners of <paramref name="radius"/> canvas units.</summary>
    public static void Apply(Image image, Sprite sprite, float radius)
    {
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.border = new Vector4(Radius);
        image.pixelsPerUnitMultiplier = MathF.Max(radius, 0.5f) / Radius;
    }
}
