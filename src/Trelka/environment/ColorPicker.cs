using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;

namespace Trelka.Surroundings;

/// <summary>
/// Colours a whole mannequin or prop through the colour popup. Its renderer queries are how other
/// parts find a mannequin's renderers (everything not tagged "Prop") or a prop's (those tagged "Prop").
/// </summary>
public class ColorPicker : Component
{
    public static List<Renderer> partsRenderer = new();

    internal static void ResetStatics() => partsRenderer = new List<Renderer>();

    /// <summary>The open popup, or none.</summary>
    public ColorPickerWindow? instance;

    /// <summary>Where the popup opens (centred in it); the stage's canvas when unset.</summary>
    public RectTransform? container;

    /// <summary>The popup's background.</summary>
    public Color panelColor = InterfaceBuilder.PanelColor;

    public bool isOpen => instance is not null && instance && instance.isOpen;

    protected override void OnEnable() => TouchGestures.OnTap += Tap;

    protected override void OnDisable() => TouchGestures.OnTap -= Tap;

    /// <summary>The colour button: opens the popup on the selected mannequin or prop.</summary>
    public void _ButtonColorPicker()
    {
        OpenColorPickerPanel();
        GetInitialColor();
    }

    /// <summary>Opens the popup if none is open, centred in the container, and brings it to the front.</summary>
    public void OpenColorPickerPanel()
    {
        if (!isOpen)
        {
            var parent = container is not null && container ? container : (Component?)StageObjects.Find("Canvas")?.transform;
            if (parent is null)
                return;
            instance = ColorPickerWindow.Create(parent, "ColorPicker");
            var rt = instance.GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
            if (instance.GetComponent<Image>() is { } background)
                background.color = panelColor;
            instance.onColorChanged.AddListener(OnColorChanged);
        }
        instance!.transform.SetAsLastSibling();
        if (container is not null && container)
            container.transform.SetAsLastSibling();
    }

    /// <summary>Closes the popup; what it coloured stays named until the next selection replaces it.</summary>
    public void CloseColorPicker()
    {
        if (isOpen)
            instance!.Close();
        instance = null;
    }

    /// <summary>Points the open popup at the selection's renderers and shows their colour.</summary>
    public void GetInitialColor()
    {
        if (!isOpen)
            return;
        List<Renderer> renderers;
        if (MainLogic.selectedDuvirerPart is { } part && part && part.GetComponentInParent<DuvirerBaseArmature>() is { } armature)
            renderers = GetPartRenderers(armature);
        else if (MainLogic.selectedPropLogic is { } prop && prop)
            renderers = GetPartRenderers(prop);
        else
            return;
        partsRenderer = renderers;
        if (renderers.Count > 0)
            instance!.color = renderers[0].material.GetColor(Material.BaseColor);
    }

    /// <summary>Every active renderer of the mannequin not tagged "Prop" (attached props excluded), as a new list.</summary>
    public static List<Renderer> GetPartRenderers(DuvirerBaseArmature duvirerBaseArmature)
    {
        partsRenderer.Clear();
        foreach (var r in duvirerBaseArmature.GetComponentsInChildren<Renderer>())
            if (!r.CompareTag(Prop_logic.PropTag))
                partsRenderer.Add(r);
        return new List<Renderer>(partsRenderer);
    }

    /// <summary>Every active renderer of the prop tagged "Prop", as a new list.</summary>
    public static List<Renderer> GetPartRenderers(Prop_logic prop_Logic)
    {
        partsRenderer.Clear();
        foreach (var r in prop_Logic.GetComponentsInChildren<Renderer>())
            if (r.CompareTag(Prop_logic.PropTag))
                partsRenderer.Add(r);
        return new List<Renderer>(partsRenderer);
    }

    /// <summary>Each renderer's own material instance takes the colour, so a shared material is never changed.</summary>
    public static void AssingColorToAllParts(Color color)
    {
        foreach (var r in partsRenderer)
            if (r)
                r.material.SetColor(Material.BaseColor, color);
    }

    public void OnColorChanged(Color color) => AssingColorToAllParts(isOpen ? instance!.color : color);

    /// <summary>A tap on a body part or prop re-targets the open popup; a tap on empty space closes it.</summary>
    public void Tap()
    {
        if (MainLogic.selectedJoint is { } joint && joint)
            GetInitialColor();
        else
            CloseColorPicker();
    }
}
