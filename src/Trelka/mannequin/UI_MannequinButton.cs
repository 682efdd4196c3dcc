/*
 * Folds and unfolds a group of sub-buttons through one flag, active. Taps and the button methods
 * only set that flag; Update carries it over to the sub-buttons on its next run. While unfolded,
 * Update also polls the selection, so the tints and overlays follow a mannequin being selected or
 * deselected without any event.
 */
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Mannequin;

/// <summary>
/// The toolbar's mannequin button: a tap folds or unfolds its sub-buttons; while no body part is
/// selected the four that need a mannequin are grey with their overlays shown.
/// </summary>
public class UI_MannequinButton : Component, IUpdate
{
    public static readonly Color Available = new(1f, 1f, 1f, 1f);
    public static readonly Color Unavailable = new(0.5f, 0.5f, 0.5f, 1f);

    public bool active;
    public Image[] elemsntsToActivate = Array.Empty<Image>();
    public Image? switchMannequin;
    public Image? deleteMannequin;
    public Image? posesGallery;
    public Image? customizeMannequin;
    public Image? workshop;
    public Shell.SlideUIelement? slideUIelement;

    /// <summary>
    /// Paired with OnDisable, so a disabled button gets no taps and repeated enabling does not
    /// subscribe twice.
    /// </summary>
    protected override void OnEnable() => TouchGestures.OnTap += Tap;

    protected override void OnDisable() => TouchGestures.OnTap -= Tap;

    public void Tap()
    {
        // Taps over the interface are left alone; otherwise pressing a sub-button would also fold
        // the group.
        if (!Common.ExtensionMethods.IsPointerOverUIObject() && active)
        {
            active = false;
            Log.Info("closing the mannequin button Sub buttons");
        }
    }

    protected override void Start()
    {
        slideUIelement = GetComponent<Shell.SlideUIelement>();
        foreach (var e in elemsntsToActivate)
            if (e != null)
                e.gameObject.SetActive(false);
    }

    public void _ButtonActiveToggle() => active = !active;

    public void _HideButtonElements() => active = false;

    public void Update()
    {
        // Comparing with activeSelf first limits SetActive to real changes.
        foreach (var e in elemsntsToActivate)
            if (e != null && e.gameObject.activeSelf != active)
                e.gameObject.SetActive(active);
        if (!active)
            return;
        bool available = MainLogic.selectedDuvirerPart != null;
        // The workshop image is not in this list, so its colour does not depend on the selection.
        foreach (var image in new[] { switchMannequin, deleteMannequin, customizeMannequin, posesGallery })
        {
            if (image == null)
                continue;
            image.color = available ? Available : Unavailable;
            // The first child is the overlay, shown only while the button is grey.
            if (image.transform.childCount > 0)
                image.transform.GetChild(0).gameObject.SetActive(!available);
        }
    }
}
