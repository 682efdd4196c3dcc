using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>The scaling mode's controls: the scale button under the pin button, and the slider on top that shows while the mode is on.</summary>
public static class ScalingControls
{
    public const string ButtonName = "Button_scale";
    public const string SliderName = "ScaleSlider";

    /// <summary>The axis lines' width in metres at rest; the one being stretched is three times as wide.</summary>
    public const float LineWidth = 0.008f;

    /// <summary>The mode with its slider and line template; <paramref name="withButton"/> off leaves the button to the stage (the workshop's piece bar has it).</summary>
    public static ScalingSystem Build(Transform canvas, bool withButton = true)
    {
        var button = !withButton ? null : IconButtons.Create(canvas, ButtonName, IconShape.Scale, "Scale (drag the slider; right button + wheel stretches a piece)", new Vector2(1f, 0.5f), new Vector2(-48f, -72f), PosingInterface.ButtonSize);

        var slider = InterfaceBuilder.CreateSlider(canvas.GetComponent<RectTransform>()!, SliderName, new Vector2(240f, 22f));
        var rect = slider.GetComponent<RectTransform>()!;
        // On top, under the helper line, where the line's scaling help points.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -96f);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(0.5f);
        slider.gameObject.SetActive(false);

        var template = SceneObject.CreateTemplate("axisLine");
        template.AddComponent<LineRenderer>(l =>
        {
            l.positionCount = 2;
            l.startWidth = l.endWidth = LineWidth;
            l.startColor = l.endColor = new Color(1f, 0.66f, 0.25f);
        });

        var system = new SceneObject("ScalingSystem").AddComponent<ScalingSystem>(s =>
        {
            s.scaleSlider = slider;
            s.linePrefab = template;
        });
        button?.onClick.AddListener(system.ToggleScaleMode);
        return system;
    }
}
