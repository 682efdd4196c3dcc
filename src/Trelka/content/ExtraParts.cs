using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The small posable joints inside the pieces (the jaw): a sphere tap target around what the joint
/// moves, and the round screen icon that selects it while its body part is selected.
/// </summary>
internal static class ExtraParts
{
    /// <summary>The icon's side in interface units.</summary>
    public const float IconSize = 30f;

    /// <summary>Turns <paramref name="joint"/> into an extra part whose tap target sits at <paramref name="center"/> in its own frame.</summary>
    public static ExtraPart Make(Transform joint, Vector3 center, float radius, SkinnedMeshRenderer outline)
    {
        joint.gameObject.AddComponent<SphereCollider>(c =>
        {
            c.center = center;
            c.radius = radius;
        });
        return joint.gameObject.AddComponent<ExtraPart>(e =>
        {
            e.extraControllerIcon = Icon();
            e.skinnedMesh4Outline = outline;
        });
    }

    /// <summary>The icon template: a light ring with a dark rim and a dot in the middle.</summary>
    public static SceneObject Icon()
    {
        const int n = 64;
        var pixels = new Color32[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                pixels[y * n + x] = r > 1f ? new Color32(0, 0, 0, 0)
                    : r > 0.86f ? new Color32(40, 40, 46, 230)
                    : r > 0.62f ? new Color32(250, 250, 250, 235)
                    : r < 0.24f ? new Color32(250, 250, 250, 235)
                    : new Color32(0, 0, 0, 0);
            }
        var texture = new Texture2D(n, n) { name = "extraPartIcon" };
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f));
        var icon = SceneObject.CreateTemplate("extraPartIcon");
        icon.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(IconSize, IconSize));
        icon.AddComponent<Image>(i => i.sprite = sprite);
        icon.AddComponent<Button>();
        return icon;
    }
}
