using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;

namespace Trelka.Surroundings;

/// <summary>
/// The light panel's behaviour: the key light (directional or point), the second light (always
/// directional) and the ambient colour; their intensity, type and fixing to the world or the camera;
/// the record of a light and the restore of a scene's light entries.
/// </summary>
public class LightLogic : Component, IUpdate
{
    public const string PointLightTip = "Key light can be dragged around with 2 fingers drag or pinch.";
    public const string AutoFixTip = "Automatically Fixing the lights to the world";
    public const string FixedToCameraTip = "The lights are fixed to the camera";
    public const string FixedToWorldTip = "The lights are fixed to the world";

    /// <summary>Highest intensity the slider reaches (slider 1).</summary>
    public const float MaxIntensity = 3f;

    /// <summary>How far a restored light may stand from the ground plane.</summary>
    public const float MaxGroundDistance = 3f;

    /// <summary>
    /// Share of the backdrop colour that reaches the figures as ambient light: the backdrop is a light
    /// grey wall, the light it sends back is about a third of it.
    /// </summary>
    public const float AmbientShare = 0.4f;

    public SceneObject? lightGizmo;
    public Light? mainLight;
    public Color lastMainLightColor;
    public Light? secondLight;
    public Color secondLightIconColorActive = new(1f, 0.66f, 0.25f, 1f);
    public Light? activeLight;
    public Transform? modelContainer;
    public float mainLightIntensity = 1f;
    public float secondLightIntensity = 1f;
    public Image? secondLightIcon;
    public Image? ambientLightIcon;
    public Image? mainLightIcon;
    public CrispIcon? lightsLocking;
    public IconShape lightsLocked = IconShape.Lock;
    public IconShape lightsUnlocked = IconShape.Unlock;
    public IconShape pointLightSprite = IconShape.LightBulb;
    public IconShape directionalLightSprite = IconShape.ChevronDown;
    public Image? buttonLightColor;
    public Button? buttonLightType;
    public ColorPicker? colorPicker;
    public SceneObject? gizmo3d;
    public MeshRenderer? lightBulbRenderer;
    public bool colorPicking;
    public Slider? slider;
    public Color defaultColor = Color.White;
    public SlideUIelement? lightPanel;
    public MainLogic? mainLogic;

    private static readonly Color White = new(1f, 1f, 1f, 1f);

    protected override void OnEnable() => TouchGestures.OnTap += Tap;

    protected override void OnDisable() => TouchGestures.OnTap -= Tap;

    protected override void Start()
    {
        if (mainLight != null)
            lastMainLightColor = mainLight.color;
        colorPicker ??= GetComponent<ColorPicker>();
        mainLogic ??= GetComponent<MainLogic>();
        lightGizmo?.SetActive(false);
        activeLight = null;
        if (lightBulbRenderer == null && mainLight != null)
            lightBulbRenderer = mainLight.GetComponentInChildren<MeshRenderer>(true);
        modelContainer = StageObjects.Find("ModelContainer")?.transform;
        if (secondLightIcon != null)
            defaultColor = secondLightIcon.color;
        mainLightIntensity = mainLight != null ? mainLight.intensity : 1f;
        secondLightIntensity = secondLight != null ? secondLight.intensity : 1f;
        ShowSlider(mainLight);
        secondLightIcon?.gameObject.SetActive(false);
        ShowBulb(false);
        // Nothing is selected when the stage starts; a selection made before the first frame is kept.
        // The stage has no reflection probe: the metal look reads the ambient colour directly.
        Log.Info("reflection probe = ");
        UpdateEnvironmentLightingBasedOnMainCameraBackground();
    }

    /// <summary>The ambient light follows the camera's background, the backdrop of the studio.</summary>
    public static void UpdateEnvironmentLightingBasedOnMainCameraBackground()
    {
        var cam = MainLogic.cam ?? Camera.main;
        if (cam is null)
            return;
        // The stage draws no sky: the background colour is the backdrop itself, and the metal look
        // reflects the ambient colour, so there is no probe to render again.
        SetAmbient(cam.backgroundColor);
    }

    private static void SetAmbient(Color background) =>
        RenderSettings.ambientLight = new Color(background.r * AmbientShare, background.g * AmbientShare, background.b * AmbientShare, 1f);

    // ---- the light button and the three icons ----

    /// <summary>The light button: opens the panel on the key light, or closes it.</summary>
    public void _LightModeOn()
    {
        ColorPicker.partsRenderer.Clear();
        gizmo3d?.SetActive(true);
        activeLight = mainLight;
        if (mainLight != null)
            SetSwatch(mainLight.color);
        if (lightPanel == null || mainLight == null)
            return;
        if (lightPanel.isInterpolating)
        {
            if (lightPanel.hidden)
                ShowBulb(false);
            return;
        }
        MainLogic.Deselect();
        if (lightPanel.hidden)
        {
            _CloseColorPicker();
            lightGizmo?.SetActive(true);
            mainLight.color = lastMainLightColor;
            TintIcons(defaultColor, defaultColor);
            buttonLightType?.gameObject.SetActive(true);
            secondLightIcon?.gameObject.SetActive(true);
            ShowSlider(mainLight);
            MainLogic.selectedJoint = mainLight.gameObject;
            lightPanel.toggleUI();
            TouchGestures.initialPartPos = mainLight.transform.position;
            if (mainLight.type == LightType.Point)
            {
                MainLogic.selectionState = MainLogic.SelectionStates.TranslationOnly;
                SetTypeIcon(pointLightSprite);
                ShowBulb(true);
                lightGizmo?.SetActive(false);
                gizmo3d?.SetActive(true);
            }
            else
            {
                MainLogic.selectionState = MainLogic.SelectionStates.RotationOnly;
                Log.Info("enabling 3d gizmo");
                SetTypeIcon(directionalLightSprite);
                lightGizmo?.SetActive(true);
                gizmo3d?.SetActive(false);
            }
        }
        else
        {
            Log.Info("exiting Lightmode");
            lightPanel.toggleUI();
            secondLightIcon?.gameObject.SetActive(false);
            gizmo3d?.SetActive(false);
            ShowBulb(false);
            activeLight = null;
        }
    }

    /// <summary>The key light becomes the edited one.</summary>
    public void EditMainLight()
    {
        if (mainLight == null)
            return;
        activeLight = mainLight;
        if (colorPicking && colorPicker != null && colorPicker.isOpen)
            colorPicker.instance!.color = mainLight.color;
        buttonLightType?.gameObject.SetActive(true);
        SetSwatch(mainLight.color);
        ShowSlider(mainLight);
        TintIcons(defaultColor, defaultColor);
        if (mainLight.type == LightType.Directional)
        {
            lightGizmo?.SetActive(true);
            ShowBulb(false);
            SetTypeIcon(directionalLightSprite);
            MainLogic.selectionState = MainLogic.SelectionStates.RotationOnly;
        }
        else
        {
            lightGizmo?.SetActive(false);
            ShowBulb(true);
            SetTypeIcon(pointLightSprite);
            MainLogic.selectionState = MainLogic.SelectionStates.TranslationOnly;
        }
        MainLogic.selectedJoint = mainLight.gameObject;
    }

    /// <summary>The second light becomes the edited one; a second press goes back to the key light.</summary>
    public void _EditSecondLight()
    {
        if (secondLight == null || ReferenceEquals(activeLight, secondLight))
        {
            EditMainLight();
            return;
        }
        buttonLightType?.gameObject.SetActive(false);
        activeLight = secondLight;
        if (colorPicker != null && colorPicker.isOpen)
            colorPicker.instance!.color = secondLight.color;
        SetSwatch(secondLight.color);
        ShowSlider(secondLight);
        TintIcons(secondLightIconColorActive, defaultColor);
        lightGizmo?.SetActive(true);
        gizmo3d?.SetActive(false);
        ShowBulb(false);
        MainLogic.selectionState = MainLogic.SelectionStates.RotationOnly;
        MainLogic.selectedJoint = secondLight.gameObject;
    }

    /// <summary>The ambient colour becomes the edited one; a second press goes back to the key light.</summary>
    public void _EditAmbientLight()
    {
        if (activeLight == null)
        {
            EditMainLight();
            return;
        }
        buttonLightType?.gameObject.SetActive(false);
        activeLight = null;
        var background = MainLogic.cam?.backgroundColor ?? White;
        Log.Info("assigned to color picker the color of the camera bg which is: " + background);
        TintIcons(defaultColor, secondLightIconColorActive);
        MainLogic.selectedJoint = null;
        lightGizmo?.SetActive(false);
        ShowBulb(false);
        slider?.gameObject.SetActive(false);
        SetSwatch(background);
    }

    /// <summary>The type button: directional to point and back, for the key light.</summary>
    public void _SwitchLightType()
    {
        if (mainLight == null)
            return;
        if (mainLight.type == LightType.Directional)
        {
            mainLight.type = LightType.Point;
            SetTypeIcon(pointLightSprite);
            TouchGestures.initialPartPos = mainLight.transform.position;
            ShowBulb(true);
            if (mainLight.transform.parent == null)
                SetLightsWorldDependent(PointLightTip + "\n" + AutoFixTip);
            else
                Tip(PointLightTip);
            lightGizmo?.SetActive(false);
            gizmo3d?.SetActive(true);
            MainLogic.selectionState = MainLogic.SelectionStates.TranslationOnly;
        }
        else
        {
            SetTypeIcon(directionalLightSprite);
            mainLight.type = LightType.Directional;
            lightGizmo?.SetActive(true);
            gizmo3d?.SetActive(false);
            ShowBulb(false);
            MainLogic.selectionState = MainLogic.SelectionStates.RotationOnly;
        }
        MainLogic.selectedJoint = (activeLight ?? mainLight).gameObject;
    }

    // ---- fixing ----

    public void ToggleLightsWorldDependent()
    {
        if (mainLight != null && modelContainer != null && mainLight.transform.parent == modelContainer)
            SetLightsCameraDependent(FixedToCameraTip);
        else
            SetLightsWorldDependent(FixedToWorldTip);
    }

    /// <summary>Both lights turn with the stage; a key light high above it comes down to 3 over the root.</summary>
    public void SetLightsWorldDependent(string message)
    {
        modelContainer ??= StageObjects.Find("ModelContainer")?.transform;
        mainLight?.transform.SetParent(modelContainer, true);
        secondLight?.transform.SetParent(modelContainer, true);
        SetLockIcon(lightsUnlocked);
        if (mainLight != null && mainLight.transform.position.Y > 5f)
        {
            mainLight.transform.localPosition = new Vector3(0f, 3f, 0f);
            TouchGestures.initialPartPos = mainLight.transform.position;
        }
        Tip(message);
    }

    /// <summary>Both lights keep their place in the view when it orbits.</summary>
    public void SetLightsCameraDependent(string message)
    {
        mainLight?.transform.SetParent(null, true);
        secondLight?.transform.SetParent(null, true);
        SetLockIcon(lightsLocked);
        Tip(message);
    }

    // ---- intensity and colour ----

    /// <summary>The slider's value (0..1) sets the edited light's intensity (0..3).</summary>
    public void LightIntensitySlider()
    {
        if (activeLight != null && slider != null)
            activeLight.intensity = slider.value.Remap(0f, 1f, 0f, MaxIntensity);
    }

    /// <summary>The swatch: opens the colour popup on the edited light, or the ambient colour when none is edited; closes it when open.</summary>
    public void _ToggleColorPicking()
    {
        if (colorPicker == null)
            return;
        if (colorPicker.isOpen)
        {
            _CloseColorPicker();
            return;
        }
        colorPicker.OpenColorPickerPanel();
        if (!colorPicker.isOpen)
            return;
        colorPicking = true;
        colorPicker.instance!.color = activeLight != null ? activeLight.color : MainLogic.cam?.backgroundColor ?? White;
    }

    public void _PassAmbientColorToColorPicker()
    {
        if (colorPicker != null && colorPicker.isOpen)
            colorPicker.instance!.color = MainLogic.cam?.backgroundColor ?? White;
    }

    /// <summary>Closes the popup and unbinds it; a closed popup is never read.</summary>
    public void _CloseColorPicker()
    {
        colorPicker?.CloseColorPicker();
        colorPicking = false;
    }

    public void _UpdateInitialScreenSpaceDragPos()
    {
        if (activeLight != null)
            TouchGestures.initialPartPos = activeLight.transform.position;
    }

    // ---- every frame and taps ----

    public void Update()
    {
        if (lightPanel == null)
            return;
        if (activeLight != null && !lightPanel.hidden)
        {
            if (lightGizmo != null)
            {
                lightGizmo.transform.rotation = activeLight.transform.rotation;
                // The arrow stands beside the figure's shoulder, where the light's direction reads best.
                if (modelContainer != null)
                    lightGizmo.transform.position = modelContainer.position + new Vector3(0.55f, 1.55f, 0f);
            }
            TintBulb();
            if (colorPicking && colorPicker != null && colorPicker.isOpen)
            {
                activeLight.color = colorPicker.instance!.color;
                TintBulb();
                SetSwatch(activeLight.color);
            }
            if (!TouchGestures.isOverUI && activeLight.type == LightType.Point && mainLogic != null
                && (Input.touchCount == 1 || (Input.GetMouseButton(0) && !Input.GetMouseButton(1) && Input.touchCount == 0)))
                mainLogic.RotateModelYlocked(MainLogic.camSens);
        }
        if (activeLight == null && !lightPanel.hidden && colorPicker != null && colorPicker.isOpen && MainLogic.cam is { } cam)
        {
            var picked = colorPicker.instance!.color;
            if (cam.backgroundColor != picked)
            {
                cam.backgroundColor = picked;
                SetSwatch(picked);
                UpdateEnvironmentLightingBasedOnMainCameraBackground();
            }
        }
        if (activeLight != null && lightPanel.hidden && !lightPanel.isInterpolating)
        {
            // Another control closed the panel.
            secondLightIcon?.gameObject.SetActive(false);
            activeLight = null;
            MainLogic.Deselect();
            lightGizmo?.SetActive(false);
            ShowBulb(false);
        }
    }

    public void Tap()
    {
        bool shown = lightPanel != null && !lightPanel.hidden && !lightPanel.isInterpolating;
        bool secondShown = secondLightIcon != null && secondLightIcon.gameObject.activeSelf;
        if (!shown && !secondShown)
            return;
        ShowBulb(false);
        secondLightIcon?.gameObject.SetActive(false);
        lightGizmo?.SetActive(false);
        gizmo3d?.SetActive(true);
        MainLogic.selectionState = MainLogic.SelectionStates.None;
        if (mainLight != null)
            lastMainLightColor = mainLight.color;
        _CloseColorPicker();
    }

    // ---- the record of a light and the restore of a scene's ----

    /// <summary>The record of one light, with the ambient colour of the view.</summary>
    public static LightData GetLightDataDescription(Light l)
    {
        bool directional = l.type == LightType.Directional;
        var background = (MainLogic.cam ?? Camera.main)?.backgroundColor ?? White;
        return new LightData
        {
            intensity = l.intensity,
            localRot = l.transform.localRotation,
            localPos = l.transform.localPosition,
            lightType = directional ? 0 : 1,
            lightRange = directional ? 3f : l.range,
            boundToCamera = l.transform.parent == null,
            lightColor = new Color(l.color.r, l.color.g, l.color.b, 1f),
            ambientColor = new Color(background.r, background.g, background.b, 1f),
        };
    }

    /// <summary>The stage's lights in record order: the key light, then the second light.</summary>
    public static List<Light> StageLights()
    {
        var logic = FindFirstObjectByType<LightLogic>(true);
        var list = new List<Light>();
        if (logic?.mainLight is { } key)
            list.Add(key);
        if (logic?.secondLight is { } second)
            list.Add(second);
        if (list.Count == 0)
            list.AddRange(FindObjectsByType<Light>());
        return list;
    }

    /// <summary>The record's light entries onto the stage's lights, entry i to light i.</summary>
    public static void ApplyLightEntries(SceneDescription sd)
    {
        var entries = sd.lights;
        if (entries == null || entries.Count == 0)
            return;
        var logic = FindFirstObjectByType<LightLogic>(true);
        if (logic != null)
        {
            if (entries[0].boundToCamera)
                logic.SetLightsCameraDependent("");
            else
                logic.SetLightsWorldDependent("");
        }
        var lights = StageLights();
        var ground = StageObjects.Find("GroundPlane")?.transform;
        for (int i = 0; i < entries.Count && i < lights.Count; i++)
        {
            var e = entries[i];
            var l = lights[i];
            l.color = White;
            l.intensity = e.intensity;
            l.transform.localRotation = e.localRot;
            l.transform.localPosition = e.localPos;
            if (e.lightType == 0)
                l.type = LightType.Directional;
            else if (e.lightType == 1)
                l.type = LightType.Point;
            l.range = e.lightRange;
            l.intensity = e.intensity;
            var c = e.lightColor;
            bool empty = c.r * c.r + c.g * c.g + c.b * c.b + c.a * c.a < 1e-10f;
            l.color = empty ? White : new Color(c.r, c.g, c.b, 1f);
            if (ground != null)
            {
                var away = l.transform.position - ground.position;
                if (away.Length() > MaxGroundDistance)
                {
                    Log.Info(l.gameObject.name + "was to far, repositioning it to be within  3 meters");
                    l.transform.position = ground.position + Vector3.Normalize(away) * MaxGroundDistance;
                }
            }
        }
        if (logic != null && logic.mainLight != null)
            logic.lastMainLightColor = logic.mainLight.color;
        var cam = MainLogic.cam ?? Camera.main;
        var a = entries[0].ambientColor;
        if (cam is not null)
        {
            if (a.a != 0f)
                cam.backgroundColor = new Color(a.r, a.g, a.b, 0f);
            else
                cam.backgroundColor = PosingSceneManager.instance?.defaultAmbientLightColor ?? cam.backgroundColor;
        }
        UpdateEnvironmentLightingBasedOnMainCameraBackground();
    }

    // ---- helpers ----

    private void ShowSlider(Light? light)
    {
        if (slider == null || light == null)
            return;
        slider.SetValueWithoutNotify(light.intensity.Remap(0f, MaxIntensity, 0f, 1f));
        slider.gameObject.SetActive(true);
    }

    private void ShowBulb(bool on)
    {
        if (lightBulbRenderer != null)
            lightBulbRenderer.enabled = on;
        TintBulb();
    }

    private void TintBulb()
    {
        if (lightBulbRenderer?.sharedMaterial is { } m && mainLight != null)
            m.SetColor(Material.BaseColor, mainLight.color);
    }

    private void SetSwatch(Color c)
    {
        if (buttonLightColor != null)
            buttonLightColor.color = new Color(c.r, c.g, c.b, 1f);
    }

    private void TintIcons(Color second, Color ambient)
    {
        if (secondLightIcon != null)
            secondLightIcon.color = second;
        if (ambientLightIcon != null)
            ambientLightIcon.color = ambient;
    }

    private void SetTypeIcon(IconShape shape)
    {
        if (buttonLightType?.GetComponent<CrispIcon>() is { } icon)
            icon.shape = shape;
    }

    private void SetLockIcon(IconShape shape)
    {
        if (lightsLocking != null)
            lightsLocking.shape = shape;
    }

    /// <summary>A 3-second fading tip; an empty message shows none (a scene restore fixes the lights silently).</summary>
    private static void Tip(string message)
    {
        if (string.IsNullOrEmpty(message))
            return;
        FindFirstObjectByType<PopUpTip>(true)?.PopUpWithThisMessage(message, 3f);
    }
}
