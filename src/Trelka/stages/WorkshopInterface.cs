/*
 * Builds the workshop's on-screen controls in a single Build call and wires them to the objects
 * that do the work; the class keeps no state of its own. WorkshopStage calls it with the canvas
 * and the scaling system it has just made. Afterwards control runs through listeners: tabs go to
 * the strip's gallery handler, the scale button to the scaling system, and symmetry and reset to a
 * DuvirerCustomization created here. The order of the steps matters, because later siblings draw
 * over earlier ones and some steps bind to objects made before them.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Workshop;
using GalleryType = Trelka.Scenes.Duvirer_UI_GalleriesHandler.GalleryType;

namespace Trelka.Stages;

/// <summary>
/// The workshop's interface: the gallery strip at the bottom (the archetypes whose pieces part
/// swapping puts in place, and the stored mannequins with the new-slot button), the reference
/// picture, the piece buttons (scale, symmetry, reset) and the dialogs.
/// </summary>
public static class WorkshopInterface
{
    public const string StripName = "Panel_workshopGalleries";
    public const string ArchetypesGalleryName = "Gallery_workshopArchetypes";
    public const string StoredGalleryName = "Gallery_workshopStored";

    public const string ScaleButtonName = "Button_scalePiece";

    public static void Build(Transform canvas, ScalingSystem scaling)
    {
        var kit = GalleryInterface.MakeKit(canvas);
        // The dialogs draw above the strip and the buttons.
        var dialogs = canvas.Find("Dialogs")!;

        var strip = PosingInterface.Panel(canvas, StripName, new Vector2(0.5f, 0f), new Vector2(0f, 12f), PosingInterface.BottomPanelSize);
        var title = PosingInterface.Label(strip.transform, "Title", "Pieces and stored mannequins", 17, TextAnchor.UpperLeft, FontStyle.Bold);
        title.rectTransform.offsetMin = new Vector2(16f, 0f);
        title.rectTransform.offsetMax = new Vector2(-16f, -12f);
        var content = PosingInterface.Element("Content", strip.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Stretch();
        // The inset is 12 at the left, bottom and right but 42 at the top, so the galleries start
        // below the title, whose text begins 12 down.
        content.offsetMin = new Vector2(12f, 12f);
        content.offsetMax = new Vector2(-12f, -42f);
        var archetypes = kit.Gallery(content, ArchetypesGalleryName, GalleryType.ArchetypeMannequins);
        var stored = kit.Gallery(content, StoredGalleryName, GalleryType.CustomMannequins);
        var tabs = new[]
        {
            GalleryInterface.Tab(strip.transform, "Tab_archetypes", "Pieces", "Swap pieces for another archetype's", 0),
            GalleryInterface.Tab(strip.transform, "Tab_stored", "Stored", "Store this mannequin, or open a stored one", 1),
        };
        var tabBar = strip.gameObject.AddComponent<Scenes.Duvirer_UI_GalleriesHandler>(g =>
        {
            g.galleryType = GalleryType.GalleriesHandler;
            // Galleries and tabs are matched by position: index 0 is the archetypes and index 1
            // the stored mannequins, so both arrays must keep the same order.
            g.galleries = new[] { archetypes.gameObject, stored.gameObject };
            g.galleriesButtons = tabs;
        });
        for (int i = 0; i < tabs.Length; i++)
        {
            // Each listener needs its own copy of the index. Capturing i itself would share one
            // variable, which is 2 once the loop ends, and both tabs would ask for gallery 2.
            int n = i;
            tabs[i].onClick.AddListener(() => tabBar.EnableTheGallery(n));
        }

        // The target archetype's picture, shown while part swapping.
        var reference = PosingInterface.Element(DuvirerCustomization.ReferencePictureName, canvas, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(180f, 180f));
        reference.gameObject.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });

        // With button size S the height is 3S + 48: row 2 starts 2S + 36 down and ends at 3S + 36,
        // leaving the same 12 margin below as above row 0.
        var bar = PosingInterface.Panel(canvas, "Panel_pieceButtons", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(PosingInterface.BarThickness, 3 * (PosingInterface.ButtonSize + 12f) + 12f));
        // A button's pivot is its anchor, the bar's top middle: the position is the button's top edge.
        Button Piece(string name, IconShape icon, string tip, int row) =>
            IconButtons.Create(bar.transform, name, icon, tip, new Vector2(0.5f, 1f), new Vector2(0f, -12f - row * (PosingInterface.ButtonSize + 12f)), PosingInterface.ButtonSize);
        var scale = Piece(ScaleButtonName, IconShape.Scale, "Scale the piece (drag the slider; right button + wheel stretches it)", 0);
        var symmetry = Piece("Button_symmetry", IconShape.MirrorArrows, "Edit the mirror piece too", 1);
        var reset = Piece("Button_resetScale", IconShape.Undo, "Reset the piece's scale", 2);
        // WorkshopStage builds the scaling controls without a button, so this one does the
        // toggling.
        scale.onClick.AddListener(scaling.ToggleScaleMode);
        var symmetryIcon = symmetry.GetComponent<CrispIcon>();
        var customization = new SceneObject("DuvirerCustomization").AddComponent<DuvirerCustomization>(c =>
        {
            c.scaleButton = scale;
            c.symmetryButton = symmetry;
            c.symmetryOn = ProceduralIcons.CreateSprite(IconShape.MirrorArrows, 96, PosingInterface.ActiveColor);
            c.symmetryOff = ProceduralIcons.CreateSprite(IconShape.MirrorArrows, 96);
            c.pieceButtons = bar.gameObject;
            c.particleCarvingChipsFX = CarvingChips.Template();
        });
        if (symmetryIcon is not null)
            symmetryIcon.enabled = false;
        // These handlers are methods of the customization, so they can only be attached once it
        // exists.
        symmetry.onClick.AddListener(customization._ButtonSymmetry);
        reset.onClick.AddListener(customization._ButtonResetToDefaultScale);
        bar.gameObject.SetActive(false);

        PosingInterface.Tip(canvas);
        // Above the gallery strip, which stands where the posing stage's tip would.
        var tip = canvas.Find(PosingInterface.TipPanelName)!.GetComponent<RectTransform>()!;
        // The strip's bottom offset of 12, plus its height, plus a gap of 16.
        tip.anchoredPosition = new Vector2(0f, 12f + PosingInterface.BottomPanelSize.Y + 16f);
        var quick = PosingInterface.QuickMessage(canvas);
        new SceneObject("ShellKeys").AddComponent<ShellKeys>(k =>
        {
            // AddRange copies the list as it is now; a dialog added to the kit later would not
            // reach ShellKeys.
            k.dialogs.AddRange(kit.Dialogs);
            k.quickMessage = quick;
        });
        // Must follow the creation of the panels, or they would draw over the dialogs.
        dialogs.SetAsLastSibling();
        IconButtons.CreateTooltip(canvas, PosingInterface.PanelColor, PosingInterface.InkColor);
    }
}
