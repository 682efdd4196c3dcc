using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Surroundings;

namespace Trelka.Stages;

/// <summary>The colouring component beside the interaction, its popup opening in an area at the right of the view, clear of the figure.</summary>
public static class ColouringInterface
{
    public const string PopupAreaName = "ColorPickerArea";

    /// <summary>How far the popup's right edge stays from the window's right edge, clear of the button column.</summary>
    public const float RightMargin = 120f;

    /// <summary>The stage's one colouring component, made on first call.</summary>
    public static ColorPicker Build(Transform canvas)
    {
        var interaction = EngineObject.FindFirstObjectByType<MainLogic>(true)!.gameObject;
        if (interaction.GetComponent<ColorPicker>() is { } existing)
            return existing;
        var area = PosingInterface.Element(PopupAreaName, canvas, new Vector2(1f, 0.5f), new Vector2(-RightMargin, 0f), ColorPickerWindow.Size);
        return interaction.AddComponent<ColorPicker>(c =>
        {
            c.container = area;
            c.panelColor = PosingInterface.PanelColor;
        });
    }
}
