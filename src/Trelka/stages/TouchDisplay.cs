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
        const float px = 2f / size;
        return RoundSprite.Paint(name, size, d =>
        {
            float outer = Mathx.Clamp01((1f - d) / px);
            float ring = Mathx.Clamp01((d - 0.62f) / px) * outer;
            float white = Mathx.Clamp01((d - 0.68f) / px) * Mathx.Clamp01((0.93f - d) / px);
            float inside = Mathx.Clamp01((0.62f - d) / px) * fill;
            float alpha = MathF.Max(ring, inside);
            float shade = ring > 0f ? (white + (1f - white) * 0.15f) : 1f;
            byte s = (byte)(255f * shade);
            return new Color32(s, s, s, (byte)(255f * alpha));
        });
    }
}
