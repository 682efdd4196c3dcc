using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>
/// The touch display's markers: a soft disc with a ring under a held finger or mouse button, and a
/// ring that grows out of a tap. It starts switched off; the show-touches setting switches it on.
/// </summary>
public static class TouchDisplay
{
    public const string Name = "DisplayTouches";

    /// <summary>Marker sizes in canvas units: the finger's disc, and the tap's ring at rest (it starts at twice that).</summary>
    public const float FingerSize = 48f;

    public const float TapSize = 36f;

    public static DisplayTouches Build()
    {
        var finger = Marker("touch", FingerSize, fill: 0.35f, new Color(1f, 1f, 1f, 0.8f));
        var tap = Marker("tapMarker", TapSize, fill: 0f, PosingInterface.ActiveColor);
        var holder = new SceneObject(Name);
        holder.AddComponent<ExcludeFromMeshExport>();
        return holder.AddComponent<DisplayTouches>(d =>
        {
            d.touchGameObject = finger;
            d.touchSymbol1 = tap.GetComponent<RectTransform>();
            d.enabled = false;
        });
    }

    private static SceneObject Marker(string name, float size, float fill, Color color)
    {
        var marker = SceneObject.CreateTemplate(name);
        marker.AddComponent<ExcludeFromMeshExport>();
        marker.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.pivot = new Vector2(0.5f, 0.5f);
            r.sizeDelta = new Vector2(size, size);
        });
        marker.AddComponent<Image>(i =>
        {
            i.sprite = RingSprite(name, fill);
            i.color = color;
            i.raycastTarget = false;
        });
        return marker;
    }

    /// <summary>
    /// A light ring (tinted by the marker's colour) with a dark rim on both sides, so it shows on light and dark backgrounds alike,
    /// and a disc inside it of <paramref name="fill"/> opacity. Drawn large enough to stay smooth at 4K.
    /// </summary>
    private static Sprite RingSprite(string name, float fill)
    {
        const int size = 160;
        var pixels = new Color32[size * size];
        float half = size / 2f, px = 1f / half;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                float outer = Mathx.Clamp01((1f - d) / px);
                float ring = Mathx.Clamp01((d - 0.62f) / px) * outer;
                float white = Mathx.Clamp01((d - 0.68f) / px) * Mathx.Clamp01((0.93f - d) / px);
                float inside = Mathx.Clamp01((0.62f - d) / px) * fill;
                float alpha = MathF.Max(ring, inside);
                float shade = ring > 0f ? (white + (1f - white) * 0.15f) : 1f;
                byte s = (byte)(255f * shade);
                pixels[y * size + x] = new Color32(s, s, s, (byte)(255f * alpha));
            }
        var texture = new Texture2D(size, size, TextureFormat.RGBA32) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f));
    }
}
