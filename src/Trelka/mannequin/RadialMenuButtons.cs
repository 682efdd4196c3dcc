using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Mannequin;

/// <summary>
/// On the radial menu's panel: the menu comes up over everything else of the interface, and over a
/// selected prop it leaves out the buttons that only act on a mannequin (material, body switch).
/// </summary>
public class RadialMenuButtons : Component, ILateUpdate
{
    public SceneObject[] mannequinOnly = Array.Empty<SceneObject>();

    /// <summary>True while the menu serves a prop rather than a mannequin.</summary>
    public static bool ForProp => !MainLogic.selectedDuvirerPart && MainLogic.selectedPropLogic is { } prop && prop;

    protected override void OnEnable()
    {
        transform.SetAsLastSibling();
        Apply();
    }

    public void LateUpdate() => Apply();

    private void Apply()
    {
        bool show = !ForProp;
        foreach (var b in mannequinOnly)
            if (b && b.activeSelf != show)
                b.SetActive(show);
    }
}
