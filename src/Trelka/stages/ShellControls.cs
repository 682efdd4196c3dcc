using System.Numerics;
using Trelka.Engine;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The small controls of the posing stage: the orbit lock beside the field-of-view slider, the
/// percent labels of the sensitivity sliders and the quit button in the settings panel.
/// </summary>
public static class ShellControls
{
    public const string OrbitLockName = "Button_orientationLock";
    public const string QuitName = "Button_quit";

    /// <summary>The value label at the right end of each sensitivity slider's row (canvas units wide).</summary>
    public const float ValueLabelWidth = 38f;

    /// <summary>
    /// The orbit lock, left of the field-of-view slider at the bottom right: a padlock, closed while the
    /// view orbits level (the horizon stays), open while it orbits freely.
    /// </summary>
    public static ToggleOrientationLock OrbitLock(Transform hidable)
    {
        var button = IconButtons.Create(hidable, OrbitLockName, IconShape.Lock,
            "Level orbit (closed) or free orbit (open)", new Vector2(1f, 0f), new Vector2(-16f - 240f - 14f, 12f), PosingInterface.ButtonSize);
        button.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0f);
        // The picture follows the orbit, not the button's size: the two are drawn once, large enough for 4K.
        EngineObject.DestroyImmediate(button.GetComponent<CrispIcon>());
        var picture = button.GetComponent<Image>()!;
        var locked = ProceduralIcons.CreateSprite(IconShape.Lock, 128);
        picture.sprite = locked;
        var logic = button.gameObject.AddComponent<ToggleOrientationLock>(t =>
        {
            t.YlockedModelRot = locked;
            t.freeModelRot = ProceduralIcons.CreateSprite(IconShape.Unlock, 128);
            t.buttonSprite = picture;
        });
        button.onClick.AddListener(logic.ToggleOrientation);
        return logic;
    }

    /// <summary>A percent label at the right of each sensitivity slider, kept by one <see cref="SliderValuseTextSync"/>.</summary>
    public static SliderValuseTextSync SliderLabels(Slider zoom, Slider cam, Slider posing)
    {
        Text Label(Slider slider)
        {
            var rect = slider.GetComponent<RectTransform>()!;
            rect.offsetMax = new Vector2(rect.offsetMax.X - ValueLabelWidth, rect.offsetMax.Y);
            var row = slider.transform.parent!;
            var text = PosingInterface.Label(row, slider.gameObject.name + "Value", "", 14, TextAnchor.MiddleRight);
            text.rectTransform.anchorMin = new Vector2(1f, 0f);
            text.rectTransform.offsetMin = new Vector2(-ValueLabelWidth, 0f);
            text.rectTransform.offsetMax = new Vector2(-4f, 0f);
            return text;
        }
        // Outside the panel, which is out of sight at start: the labels are written before it first opens.
        var holder = new SceneObject(nameof(SliderValuseTextSync));
        return holder.AddComponent<SliderValuseTextSync>(s =>
        {
            s.zoomSld = zoom;
            s.camSensSld = cam;
            s.posingSensSld = posing;
            s.zoomValueText = Label(zoom);
            s.camSldValueText = Label(cam);
            s.posingSldValueText = Label(posing);
        });
    }

    /// <summary>
    /// "Quit" at the right end of the settings panel's title line, the version moved to its left: the
    /// program ends as when its window is closed.
    /// </summary>
    public static Button QuitButton(RectTransform settings)
    {
        var size = new Vector2(46f, 22f);
        var button = InterfaceBuilder.CreateButton(settings, QuitName, "Quit", size);
        foreach (var text in button.GetComponentsInChildren<Text>(true))
            text.fontSize = 13;
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(1f, 0f);
        rect.anchoredPosition = new Vector2(-2f, 9f);
        button.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Quit Trelka (the settings are kept)");
        if (settings.transform.Find("Text_version")?.GetComponent<RectTransform>() is { } version)
            version.offsetMax = new Vector2(version.offsetMax.X - size.X - 8f, version.offsetMax.Y);
        var quit = button.gameObject.AddComponent<Quit>();
        button.onClick.AddListener(quit.CloseApp);
        return button;
    }
}
