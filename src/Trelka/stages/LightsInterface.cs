/*
 * Builds the controls of the light panel and adds to MainLogic's object the LightLogic that they
 * drive. Build first looks up the two lights and MainLogic, which must exist by then, makes the
 * controls, hands them to the new LightLogic and only then wires the clicks to its methods. Bulb
 * and DirectionArrow make the two markers on the stage, both from the pole marker's mesh. The
 * class keeps no state: after Build, a press or a slider move goes straight to LightLogic.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Surroundings;
using Trelka.Tools;

namespace Trelka.Stages;

/// <summary>
/// The light panel's controls, the key light's bulb and the direction arrow, and the light
/// component on the interaction object that drives them.
/// </summary>
public static class LightsInterface
{
    public const string KeyIconName = "Button_keyLight";
    public const string SecondIconName = "Button_secondLight";
    public const string AmbientIconName = "Button_ambientLight";
    public const string TypeButtonName = "Button_lightType";
    public const string FixingButtonName = "Button_lightsFixing";
    public const string SliderName = "Slider_lightIntensity";
    public const string SwatchName = "Button_lightColor";
    public const string BulbName = "LightBulb";
    public const string GizmoName = "LightDirectionGizmo";

    /// <summary>Fills the light panel's content and hands the light button to the light component.</summary>
    public static LightLogic Build(SlideUIelement panel, RectTransform content)
    {
        // Both lights are found by name and are required. If one is missing or renamed, the build
        // stops here with a null reference.
        var key = SceneObject.Find("Key Light")!.GetComponent<Light>()!;
        var second = SceneObject.Find("Second Light")!.GetComponent<Light>()!;
        // Passing true lets the search find MainLogic on an inactive object too.
        var interaction = EngineObject.FindFirstObjectByType<MainLogic>(true)!.gameObject;

        const float icon = 44f;
        var keyButton = IconButtons.Create(content.transform, KeyIconName, IconShape.LightBulb, "Key light", new Vector2(0f, 1f), new Vector2(4f, -4f), icon);
        // The smaller icons measure 44 * 0.8 = 35.2, which is 8.8 less than the key light's.
        // Placing them 4 units lower makes up for about half of that, so the row stays nearly
        // centred.
        var secondButton = IconButtons.Create(content.transform, SecondIconName, IconShape.LightBulb, "Second light", new Vector2(0f, 1f), new Vector2(64f, -8f), icon * 0.8f);
        var ambientButton = IconButtons.Create(content.transform, AmbientIconName, IconShape.Eye, "Ambient colour", new Vector2(0f, 1f), new Vector2(116f, -8f), icon * 0.8f);
        var typeButton = IconButtons.Create(content.transform, TypeButtonName, IconShape.ChevronDown, "Directional or point light", new Vector2(1f, 1f), new Vector2(-56f, -8f), icon * 0.8f);
        var fixing = IconButtons.Create(content.transform, FixingButtonName, IconShape.Lock, "Fix the lights to the camera or the world", new Vector2(1f, 1f), new Vector2(-4f, -8f), icon * 0.8f);

        var intensityLabel = PosingInterface.Label(content.transform, "Text_intensity", "Intensity", 15, TextAnchor.UpperLeft);
        intensityLabel.rectTransform.offsetMax = new Vector2(0f, -72f);
        var slider = InterfaceBuilder.CreateSlider(content, SliderName, new Vector2(260f, 18f));
        var sliderRect = slider.GetComponent<RectTransform>()!;
        sliderRect.anchorMin = sliderRect.anchorMax = sliderRect.pivot = new Vector2(0.5f, 1f);
        sliderRect.anchoredPosition = new Vector2(0f, -100f);
        // The range is set before the change handler is added further down, so setting it can't
        // call into LightLogic.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // A slider without a fill, or with a fill that has no image, just keeps its own look.
        if (slider.fillRect?.GetComponent<Image>() is { } fill)
            fill.color = PosingInterface.ActiveColor;

        var colourLabel = PosingInterface.Label(content.transform, "Text_lightColor", "Colour", 15, TextAnchor.UpperLeft);
        colourLabel.rectTransform.offsetMax = new Vector2(0f, -136f);
        var swatch = PosingInterface.Element(SwatchName, content.transform, new Vector2(0f, 1f), new Vector2(70f, -134f), new Vector2(60f, 24f));
        // Starts with the key light's colour. The image is handed to LightLogic below as
        // buttonLightColor.
        var swatchImage = swatch.gameObject.AddComponent<Image>(i => i.color = key.color);
        var swatchButton = swatch.gameObject.AddComponent<Button>();
        swatch.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Colour of the edited light");

        var help = PosingInterface.Label(content.transform, "Text_lightHelp",
            "Drag on the stage to turn the light. A point light moves with a middle drag.", 14, TextAnchor.UpperLeft);
        help.rectTransform.offsetMax = new Vector2(0f, -176f);
        help.color = new Color(0.96f, 0.96f, 0.96f, 0.7f);

        // Built under the topmost object and not in the panel's content, so the picker isn't bound
        // to the panel's area.
        var picker = ColouringInterface.Build(content.transform.root);
        var logic = interaction.AddComponent<LightLogic>(l =>
        {
            l.mainLight = key;
            l.secondLight = second;
            l.lightPanel = panel;
            l.mainLightIcon = keyButton.GetComponent<Image>();
            l.secondLightIcon = secondButton.GetComponent<Image>();
            l.ambientLightIcon = ambientButton.GetComponent<Image>();
            l.buttonLightType = typeButton;
            l.lightsLocking = fixing.GetComponent<CrispIcon>();
            l.slider = slider;
            l.buttonLightColor = swatchImage;
            l.secondLightIconColorActive = PosingInterface.ActiveColor;
            l.lightBulbRenderer = Bulb(key);
            l.lightGizmo = DirectionArrow();
            l.colorPicker = picker;
        });
        // The handlers are methods of the new component, so they can be added only after
        // AddComponent has returned it.
        keyButton.onClick.AddListener(logic.EditMainLight);
        secondButton.onClick.AddListener(logic._EditSecondLight);
        ambientButton.onClick.AddListener(logic._EditAmbientLight);
        typeButton.onClick.AddListener(logic._SwitchLightType);
        fixing.onClick.AddListener(logic.ToggleLightsWorldDependent);
        // The new value is dropped because LightIntensitySlider takes no argument; the component
        // was given the slider itself.
        slider.onValueChanged.AddListener(_ => logic.LightIntensitySlider());
        swatchButton.onClick.AddListener(logic._ToggleColorPicking);

        // The light button opens the panel through the light component, which sets up what is edited.
        var lightButton = panel.GetComponent<Button>()!;
        // Whatever the button did before is removed, otherwise a press would run that as well as
        // _LightModeOn. The panel's object must carry the Button.
        lightButton.onClick.RemoveAllListeners();
        lightButton.onClick.AddListener(logic._LightModeOn);

        // The key light can be moved by the screen-space drag once it is a point light.
        key.gameObject.AddComponent<PreserveArmDistance>();
        return logic;
    }

    /// <summary>A small glowing sphere at the key light, shown while it is a point light.</summary>
    private static MeshRenderer Bulb(Light key)
    {
        var bulb = new SceneObject(BulbName);
        // As a child of the light, with its local position left at zero, the bulb sits exactly at
        // the light and moves with it.
        bulb.transform.SetParent(key.transform, false);
        // The pole marker's sphere (0.025 across its radius), grown to a bulb.
        bulb.transform.localScale = new Vector3(2.4f, 2.4f, 2.4f);
        bulb.AddComponent<MeshFilter>(f => f.sharedMesh = ToolGraphics.PoleMarker);
        // The bulb is an aid on the stage and not part of the figure, so it is marked to stay out
        // of the mesh export.
        bulb.AddComponent<ExcludeFromMeshExport>();
        // The bulb has a material of its own, so tinting it changes nothing else. It takes the
        // light's colour as it is now; a later change of the light doesn't reach it by itself.
        var material = new Material { name = "Light bulb" };
        material.SetColor(Material.BaseColor, key.color);
        return bulb.AddComponent<MeshRenderer>(r =>
        {
            r.sharedMaterial = material;
            // Hidden by the light component's set-up, not here: a renderer switched off before it
            // first wakes costs the posing frames an allocation each.
            r.castShadows = false;
        });
    }

    /// <summary>An arrow along +z that takes the edited light's rotation: the way its light travels.</summary>
    private static SceneObject DirectionArrow()
    {
        // The arrow gets no parent, so it doesn't follow a light by itself: whatever shows it must
        // also turn it.
        var arrow = new SceneObject(GizmoName);
        arrow.AddComponent<ExcludeFromMeshExport>();
        // Shaft and head share this one material, so a change of its colour shows on both.
        var material = new Material { name = "Light direction" };
        material.SetColor(Material.BaseColor, PosingInterface.ActiveColor);
        var shaft = new SceneObject("Shaft");
        shaft.transform.SetParent(arrow.transform, false);
        shaft.transform.localPosition = new Vector3(0f, 0f, -0.15f);
        // Stretches the sphere into a rod: 12 along z against 0.6 across makes it 20 times as long
        // as it is thick. The offset of -0.15 puts its middle behind the head, which stays at the
        // arrow's origin.
        shaft.transform.localScale = new Vector3(0.6f, 0.6f, 12f);
        shaft.AddComponent<MeshFilter>(f => f.sharedMesh = ToolGraphics.PoleMarker);
        shaft.AddComponent<MeshRenderer>(r => { r.sharedMaterial = material; r.castShadows = false; });
        var head = new SceneObject("Head");
        head.transform.SetParent(arrow.transform, false);
        // The same sphere again, more than three times as wide as the shaft (2 against 0.6) and
        // drawn out along z, so the front end stands out.
        head.transform.localScale = new Vector3(2f, 2f, 3.2f);
        head.AddComponent<MeshFilter>(f => f.sharedMesh = ToolGraphics.PoleMarker);
        head.AddComponent<MeshRenderer>(r => { r.sharedMaterial = material; r.castShadows = false; });
        // Starts hidden; LightLogic holds it as lightGizmo.
        arrow.SetActive(false);
        return arrow;
    }
}
