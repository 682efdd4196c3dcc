using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>The radial customization menu over the selected mannequin's head, and the button on the right that opens it.</summary>
public static class MannequinMenus
{
    public const string OpenButtonName = "Button_mannequinMenu";
    public const string RadialPanelName = "Panel_customizationRadial";
    public const string MaterialButtonName = "Button_radialMaterial";
    public const string ScaleButtonName = "Button_radialScale";
    public const string ColourButtonName = "Button_radialColour";

    /// <summary>How far the buttons rest from the menu's centre, and how long they take to fly out.</summary>
    public const float Radius = 72f;

    public const float FlyOutSeconds = 0.25f;

    public static Button_OpenCustomizationRadialPanel Build(Transform canvas, ScalingSystem scaling)
    {
        var open = IconButtons.Create(canvas, OpenButtonName, IconShape.More, "Mannequin menu (material, scale)", new Vector2(1f, 0.5f), new Vector2(-48f, -124f), PosingInterface.ButtonSize);

        var panel = PosingInterface.Element(RadialPanelName, canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        var hub = PosingInterface.Element("Hub", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f));
        hub.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = ProceduralIcons.CreateSprite(IconShape.Material, 18);
            i.color = PosingInterface.ActiveColor;
            i.raycastTarget = false;
        });

        var material = new SceneObject("MaterialSwitch").AddComponent<MaterialSwitch>();
        var colouring = ColouringInterface.Build(canvas);
        // Later: switching mannequins — delete and switch join the ring too.
        var entries = new (string name, IconShape icon, string tip, Action click)[]
        {
            (MaterialButtonName, IconShape.Material, "Material: wood, clay, metal", material.SwitchMannequinMaterial),
            (ScaleButtonName, IconShape.Scale, "Scale", scaling.ToggleScaleMode),
            (ColourButtonName, IconShape.Disc, "Colour of the whole mannequin", colouring._ButtonColorPicker),
        };
        var buttons = new RectTransform[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            // A ring beside the head, from its left round over the top to its right.
            float a = MathF.PI * (entries.Length == 1 ? 0.5f : 0.9f - 0.8f * i / (entries.Length - 1));
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
            var b = IconButtons.Create(panel.transform, entries[i].name, entries[i].icon, entries[i].tip, new Vector2(0.5f, 0.5f), at, PosingInterface.ButtonSize);
            b.onClick.AddListener(entries[i].click);
            buttons[i] = b.GetComponent<RectTransform>()!;
            // A dark disc behind each icon keeps it readable over the studio and over wood, clay or metal;
            // the icon's own image is drawn first on its object, so the disc goes below it on a child of its own.
            var disc = PosingInterface.Element("Disc", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PosingInterface.ButtonSize + 14f, PosingInterface.ButtonSize + 14f));
            disc.gameObject.AddComponent<Image>(d =>
            {
                d.sprite = ProceduralIcons.CreateSprite(IconShape.Disc, 64);
                d.color = PosingInterface.PanelColor;
                d.raycastTarget = false;
            });
            disc.transform.SetAsFirstSibling();
            var icon = PosingInterface.Element("Icon", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PosingInterface.ButtonSize, PosingInterface.ButtonSize));
            icon.gameObject.AddComponent<Image>(m =>
            {
                m.sprite = ProceduralIcons.CreateSprite(entries[i].icon, 64);
                m.raycastTarget = false;
            });
            icon.transform.SetSiblingIndex(1);
            // The button keeps its picture for hit tests and hover, drawn clear under the disc.
            b.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0f);
        }

        var menu = new SceneObject("RadialMenu").AddComponent<Button_OpenCustomizationRadialPanel>(m =>
        {
            m.customizationPanel = panel.gameObject;
            m.buttonsToRadialize = buttons;
            m.animationCurve = FloatCurve.EaseInOut(0f, 0f, FlyOutSeconds, 1f);
        });
        open.onClick.AddListener(menu.ButtonOpenMenu);
        return menu;
    }
}
