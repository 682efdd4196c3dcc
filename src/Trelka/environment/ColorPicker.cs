using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Surroundings;

/// <summary>Colours a whole mannequin or prop. Its renderer queries are how other parts find a mannequin's renderers.</summary>
public class ColorPicker : Component
{
    public static List<Renderer> partsRenderer = new();

    internal static void ResetStatics() => partsRenderer = new List<Renderer>();

    /// <summary>Every active renderer of the mannequin not tagged "Prop" (attached props excluded), as a new list.</summary>
    public static List<Renderer> GetPartRenderers(DuvirerBaseArmature duvirerBaseArmature)
    {
        partsRenderer.Clear();
        foreach (var r in duvirerBaseArmature.GetComponentsInChildren<Renderer>())
            if (!r.CompareTag("Prop"))
                partsRenderer.Add(r);
        return new List<Renderer>(partsRenderer);
    }
}
