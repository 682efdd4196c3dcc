using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The radial customization menu over the selected mannequin's head (or the selected prop) with the
/// button on the right that opens it, and the toolbar's mannequin button under the navigation button
/// whose sub-buttons unfold in a column beside it.
/// </summary>
public static class MannequinMenus
{
    public const string OpenButtonName = "Button_mannequinMenu";
    public const string RadialPanelName = "Panel_customizationRadial";
    public const string MaterialButtonName = "Button_radialMaterial";
    public const string ScaleButtonName = "Button_radialScale";
    public const string ColourButtonName = "Button_radialColour";
    public const string DeleteButtonName = "Button_radialDelete";
    public const string SwitchButtonName = "Button_radialSwitch";

    public const string ToolbarButtonName = "Button_mannequinToolbar";
    public const string ToolbarStripName = "MannequinToolbarStrip";
    public const string ToolbarSwitchName = "Toolbar_switchMannequin";
    public const string ToolbarDeleteName = "Toolbar_deleteMannequin";
    public const string ToolbarCustomizeName = "Toolbar_customizeMannequin";
    public const string ToolbarPosesName = "Toolbar_posesGallery";
    public const string ToolbarWorkshopName = "Toolbar_workshop";

    /// <summary>How far the buttons rest from the menu's centre, and how long they take to fly out.</summary>
    public const float Radius = 92f;

    public const float FlyOutSeconds = 0.25f;

    /// <summary>The toolbar's height on the right edge, under the navigation button (canvas units from the middle).</summary>
    public const float ToolbarY = -244f;

    /// <summary>The right edge of the sub-buttons' column, left of the right edge's buttons.</summary>
    private const float StripRight = -92f;

    /// <summary>An unavailable sub-button's overlay: the bar's slate, half see-through, over the greyed icon.</summary>
    public static readonly Color OverlayColor = new(0.15f, 0.16f, 0.18f, 0.55f);

    public static Button_OpenCustomizationRadialPanel Build(Transform canvas, ScalingSystem scaling)
    {
        var open = IconButtons.Create(canvas, OpenButtonName, IconShape.More, "Menu of the selected mannequin or prop", new Vector2(1f, 0.5f), new Vector2(-48f, -124f), PosingInterface.ButtonSize);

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
        Button_OpenCustomizationRadialPanel? menu = null;
        // From the head's left round over the top to its right; over a prop only the middle three show.
        var entries = new (string name, IconShape icon, string tip, Action click, bool mannequinOnly)[]
        {
            (MaterialButtonName, IconShape.Material, "Material: wood, clay, metal", () => SwitchMaterial(material), true),
            (ColourButtonName, IconShape.Disc, "Colour of the whole mannequin or prop", colouring._ButtonColorPicker, false),
            (ScaleButtonName, IconShape.Scale, "Scale", scaling.ToggleScaleMode, false),
            (DeleteButtonName, IconShape.Trash, "Delete the mannequin or prop (Ctrl+Z brings it back)", DeleteSelection, false),
            (SwitchButtonName, IconShape.Swap, "Switch the body: pick one in the mannequin panel", () =>
            {
                menu?.HideRadialMenu();
                OpenPanel(MannequinsPanelButton, builtInTab: true);
            }, true),
        };
        var buttons = new RectTransform[entries.Length];
        var mannequinOnly = new List<SceneObject>();
        for (int i = 0; i < entries.Length; i++)
        {
            // 165 degrees round to 15: even the outer buttons stay above the head's centre.
            float a = MathF.PI * (entries.Length == 1 ? 0.5f : (11f - 10f * i / (entries.Length - 1)) / 12f);
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
            var b = IconButtons.Create(panel.transform, entries[i].name, entries[i].icon, entries[i].tip, new Vector2(0.5f, 0.5f), at, PosingInterface.ButtonSize);
            b.onClick.AddListener(entries[i].click);
            buttons[i] = b.GetComponent<RectTransform>()!;
            if (entries[i].mannequinOnly)
                mannequinOnly.Add(b.gameObject);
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
        buttons[Array.FindIndex(entries, e => e.name == SwitchButtonName)].gameObject.AddComponent<ButtonGenderSwitch>();
        panel.gameObject.AddComponent<RadialMenuButtons>(r => r.mannequinOnly = mannequinOnly.ToArray());

        menu = new SceneObject("RadialMenu").AddComponent<Button_OpenCustomizationRadialPanel>(m =>
        {
            m.customizationPanel = panel.gameObject;
            m.buttonsToRadialize = buttons;
            m.animationCurve = FloatCurve.EaseInOut(0f, 0f, FlyOutSeconds, 1f);
        });
        open.onClick.AddListener(menu.ButtonOpenMenu);
        BuildToolbar(canvas, menu);
        return menu;
    }

    /// <summary>
    /// The toolbar's mannequin button on a plate like the navigation button's, and its sub-buttons on a
    /// column beside it. The four that act on a mannequin do nothing while no body part is selected
    /// (they show grey with their overlays then).
    /// </summary>
    private static UI_MannequinButton BuildToolbar(Transform canvas, Button_OpenCustomizationRadialPanel menu)
    {
        var plate = PosingInterface.Panel(canvas, "MannequinToolbar", new Vector2(1f, 0.5f), new Vector2(-20f, ToolbarY), new Vector2(PosingInterface.BarThickness, PosingInterface.BarThickness));
        var toggle = IconButtons.Create(plate.transform, ToolbarButtonName, IconShape.Person, "Mannequin: switch, delete, customize, poses, workshop",
            new Vector2(0.5f, 0.5f), Vector2.Zero, PosingInterface.ButtonSize);

        var subs = new (string name, IconShape icon, string tip, Action click, bool needsMannequin)[]
        {
            (ToolbarCustomizeName, IconShape.Material, "Customize: material, colour, scale", menu.ButtonOpenMenu, true),
            (ToolbarSwitchName, IconShape.Swap, "Switch the body: pick one in the mannequin panel", () => OpenPanel(MannequinsPanelButton, builtInTab: true), true),
            (ToolbarPosesName, IconShape.Pose, "Body poses", () => OpenPanel("Button_bodyPoses", builtInTab: false), true),
            (ToolbarWorkshopName, IconShape.ChevronRight, "Take the mannequin to the workshop", GoToWorkshop, false),
            (ToolbarDeleteName, IconShape.Trash, "Delete the mannequin (Ctrl+Z brings it back)", DeleteSelection, true),
        };
        // A column beside the right edge's buttons, rising from the toolbar button's foot: it stays clear
        // of the bottom panels, which end 170 units from the right edge.
        const float step = PosingInterface.ButtonSize + 12f;
        var strip = PosingInterface.Panel(canvas, ToolbarStripName, new Vector2(1f, 0.5f), new Vector2(StripRight, 0f),
            new Vector2(PosingInterface.BarThickness, subs.Length * step + 12f));
        strip.pivot = new Vector2(1f, 0f);
        strip.anchoredPosition = new Vector2(StripRight, ToolbarY - PosingInterface.BarThickness / 2f);
        var images = new Image[subs.Length];
        for (int i = 0; i < subs.Length; i++)
        {
            var (name, icon, tip, click, needsMannequin) = subs[i];
            var b = IconButtons.Create(canvas, name, icon, tip, new Vector2(1f, 0.5f),
                new Vector2(StripRight - (PosingInterface.BarThickness - PosingInterface.ButtonSize) / 2f, ToolbarY + i * step), PosingInterface.ButtonSize);
            b.onClick.AddListener(needsMannequin ? () =>
            {
                if (MainLogic.selectedDuvirerPart)
                    click();
            } : click);
            images[i] = b.GetComponent<Image>()!;
            if (!needsMannequin)
                continue;
            var overlay = PosingInterface.Element("Unavailable", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            overlay.Stretch();
            overlay.gameObject.AddComponent<Image>(o =>
            {
                o.color = OverlayColor;
                o.raycastTarget = false;
            });
            overlay.transform.SetAsFirstSibling();
        }
        Image Sub(string name) => images[Array.FindIndex(subs, s => s.name == name)];
        var stripImage = strip.GetComponent<Image>()!;
        var mannequinButton = toggle.gameObject.AddComponent<UI_MannequinButton>(m =>
        {
            m.elemsntsToActivate = images.Prepend(stripImage).ToArray();
            m.switchMannequin = Sub(ToolbarSwitchName);
            m.deleteMannequin = Sub(ToolbarDeleteName);
            m.posesGallery = Sub(ToolbarPosesName);
            m.customizeMannequin = Sub(ToolbarCustomizeName);
            m.workshop = Sub(ToolbarWorkshopName);
        });
        toggle.onClick.AddListener(mannequinButton._ButtonActiveToggle);
        return mannequinButton;
    }

    private const string MannequinsPanelButton = "Button_mannequins";

    /// <summary>Brings up a bottom panel (a shown one stays); the mannequin panel on its built-in tab.</summary>
    private static void OpenPanel(string button, bool builtInTab)
    {
        var slide = StageObjects.Find(button)?.GetComponent<SlideUIelement>();
        if (slide is null)
            return;
        if (slide.hidden)
            slide.toggleUI();
        if (builtInTab && slide.gui?.GetComponent<Scenes.Duvirer_UI_GalleriesHandler>() is { } tabs)
            tabs.EnableTheGallery(0);
    }

    /// <summary>The next material for the selected mannequin; a switch that happened is one undo step.</summary>
    private static void SwitchMaterial(MaterialSwitch material)
    {
        var armature = MainLogic.selectedDuvirerPart is { } part && part ? part.GetComponentInParent<DuvirerBaseArmature>() : null;
        var before = armature?.materilaType;
        material.SwitchMannequinMaterial();
        if (armature is not null && armature.materilaType != before && Scenes.UndoRedo.Find() is not null)
            Scenes.UndoRedo.AddToHistory();
    }

    /// <summary>Removes the selected prop, else the selected body part's mannequin; each is one undo step.</summary>
    private static void DeleteSelection()
    {
        if (RadialMenuButtons.ForProp)
            StageObjects.First<Props.Prop_manager>()?.DeleteProp();
        else if (MainLogic.selectedDuvirerPart)
            StageObjects.First<Duvirer_MannequinsArchive>()?.DeleteMannequin();
    }

    /// <summary>As the stage switch: the selected mannequin goes along to the workshop.</summary>
    private static void GoToWorkshop() =>
        StageObjects.Find(Posing.PosingStageContent.SwitchButtonName)?.GetComponent<Button>()?.onClick.Invoke();
}
