using System.Numerics;
using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// The stage's icon buttons: a drawn icon (white at rest, tinted by the button's state), a light
/// plate over it while hovered or pressed, and the button's name in a tooltip.
/// </summary>
public static class IconButtons
{
    /// <summary>The hover plate: unseen at rest, a light wash while hovered, stronger while pressed.</summary>
    public static readonly ColorBlock PlateColors = new()
    {
        normalColor = new Color(1f, 1f, 1f, 0f),
        highlightedColor = new Color(1f, 1f, 1f, 0.2f),
        pressedColor = new Color(1f, 1f, 1f, 0.34f),
        disabledColor = new Color(1f, 1f, 1f, 0f),
        colorMultiplier = 1f,
    };

    public const string PlateName = "Hover";

    /// <summary>
    /// A square icon button named <paramref name="name"/> under <paramref name="parent"/>; its own image is
    /// the icon (the picture a sliding panel colours), its child "Hover" the plate.
    /// </summary>
    public static Button Create(Transform parent, string name, IconShape shape, string tooltip, Vector2 anchor, Vector2 position, float size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = anchor;
            r.anchoredPosition = position;
            r.sizeDelta = new Vector2(size, size);
        });
        o.AddComponent<Image>(i => i.preserveAspect = true);
        o.AddComponent<CrispIcon>(c => c.shape = shape);
        var plate = new SceneObject(PlateName);
        plate.transform.SetParent(o.transform, false);
        plate.AddComponent<RectTransform>(r =>
        {
            r.Stretch();
            r.offsetMin = new Vector2(-size * 0.15f, -size * 0.15f);
            r.offsetMax = new Vector2(size * 0.15f, size * 0.15f);
        });
        var plateImage = plate.AddComponent<Image>(i => i.raycastTarget = false);
        o.AddComponent<ButtonTooltip>(t => t.tooltip = tooltip);
        return o.AddComponent<Button>(b =>
        {
            b.targetGraphic = plateImage;
            b.colors = PlateColors;
        });
    }

    /// <summary>The stage's tooltip, built once as the last child of the interface root.</summary>
    public static Tooltip CreateTooltip(Transform canvas, Color panel, Color ink)
    {
        var o = new SceneObject(ButtonTooltip.TooltipName);
        o.transform.SetParent(canvas, false);
        o.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(120f, 28f));
        o.AddComponent<Image>(i =>
        {
            i.color = panel;
            i.raycastTarget = false;
        });
        var label = new SceneObject("Text");
        label.transform.SetParent(o.transform, false);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>(t =>
        {
            t.fontSize = 14;
            t.alignment = TextAnchor.MiddleCenter;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.color = ink;
            t.raycastTarget = false;
        });
        var tooltip = o.AddComponent<Tooltip>(t => t.label = text);
        o.SetActive(false);
        return tooltip;
    }
}
