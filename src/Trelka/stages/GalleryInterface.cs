/*
 * Builds the galleries of the posing stage and their dialogs from engine objects. Build first
 * makes a Kit, which holds one name dialog, one slot dialog, one confirmation question and one
 * item template, and Kit.Gallery hands those same four to each gallery it creates. The galleries
 * go into the panels that the panelContent callback returns, and each button beside them is wired
 * once the component it calls exists. Last, the click handlers of the stage switch are replaced,
 * which takes effect only if the switch object is already in the scene. The dialogs are switched
 * off as soon as they are put together.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Shell;
using GalleryType = Trelka.Scenes.Duvirer_UI_GalleriesHandler.GalleryType;

namespace Trelka.Stages;

/// <summary>
/// The galleries of the posing stage and their dialogs: the saved scenes, the stored poses, the
/// built-in and stored mannequins (with the delete button), the name dialog, the slot dialog and
/// the confirmation question.
/// </summary>
public static class GalleryInterface
{
    public const string NameDialogName = "Panel_saveDialog";
    public const string SlotDialogName = "Panel_loadOverwriteDelete";
    public const string ConfirmationName = "Panel_confirmation";
    public const string ScenesGalleryName = "Gallery_savedScenes";
    public const string PosesGalleryName = "Gallery_customPoses";
    public const string BuiltInPosesGalleryName = "Gallery_bodyPoses";
    public const string ArchetypesGalleryName = "Gallery_archetypes";
    public const string CustomMannequinsGalleryName = "Gallery_customMannequins";

    /// <summary>One gallery button: a 112 x 112 picture over its name, 124 units apart.</summary>
    public static readonly Vector2 ItemSize = new(124f, 150f);

    /// <summary>
    /// The picture leaves 6 units free on each side of the 124-unit item. With its 4-unit gap at
    /// the top it ends 116 units down, and the 32-unit label starts at 150 - 32 = 118, so the two
    /// don't overlap. Change these sizes together.
    /// </summary>
    private const float PictureSide = 112f;

    internal static readonly Color ItemColor = new(0.24f, 0.25f, 0.28f, 1f);

    /// <summary>
    /// Drawn when the first gallery is made and then kept, so the galleries share one sprite
    /// instead of drawing one each.
    /// </summary>
    private static readonly Lazy<Sprite> newSlot = new(() => ProceduralIcons.CreateSprite(IconShape.Plus, 96));

    private static Sprite NewSlotPicture => newSlot.Value;

    private static readonly Color RefusalColor = new(1f, 0.55f, 0.45f, 1f);

    /// <summary>What the frame needs from the galleries: the scenes gallery (the save button and Ctrl+S open its name dialog) and the dialogs Esc closes.</summary>
    public readonly record struct Built(Duvirer_UI_GalleriesHandler scenes, SceneObject[] dialogs);

    /// <summary>The dialogs and the item template a stage's galleries share.</summary>
    public sealed record Kit(SceneObject nameDialog, SceneObject slotDialog, ConfirmationDialog question, SceneObject item)
    {
        /// <summary>A gallery filling <paramref name="parent"/> (less <paramref name="top"/> units at the top): a row of item buttons that scrolls sideways.</summary>
        public Duvirer_UI_GalleriesHandler Gallery(RectTransform parent, string name, GalleryType type, float top = 0f)
        {
            // Half an item per wheel notch: 124 / 2 = 62 units, so two notches move the row by one
            // item.
            var (o, row) = SidewaysRow(parent, name, "Row", ItemSize.X / 2f);
            // SidewaysRow stretches the view over its parent, so this moves only the top edge: a
            // top of 40 gives (0, -40), and 0 leaves the whole parent covered.
            o.offsetMax = new Vector2(0f, -top);
            return o.gameObject.AddComponent<Duvirer_UI_GalleriesHandler>(g =>
            {
                g.galleryType = type;
                g.ContentRT = row;
                // The item and the dialogs below are the kit's own objects, not copies made here.
                // What one gallery changes on a dialog, the next gallery to open it will find
                // there.
                g.mannequinKindButton = item;
                g.saveDialogGO = nameDialog;
                g.loadOverwriteDeleteDialogGO = slotDialog;
                g.confirmationDialog = question;
                g.newSlotPicture = NewSlotPicture;
            });
        }

        /// <summary>
        /// Leaves out the confirmation question, so the dialogs that Build reports for Esc are
        /// these two. Each read makes a new array, so changing the result doesn't affect the kit.
        /// </summary>
        public SceneObject[] Dialogs => new[] { nameDialog, slotDialog };
    }

    /// <summary>
    /// A scroll view named <paramref name="name"/> filling <paramref name="parent"/>, with a clear
    /// background (the drag and the wheel reach it between the items), a clipping viewport and a
    /// row named <paramref name="rowName"/> that scrolls sideways, anchored at the top left.
    /// </summary>
    internal static (RectTransform view, RectTransform row) SidewaysRow(RectTransform parent, string name, string rowName, float unitsPerNotch)
    {
        // Three levels are needed: the view takes the pointer, the viewport inside it clips, and
        // the row inside that is what the scroll moves. Callers get the view to place it and the
        // row to fill it.
        var view = PosingInterface.Element(name, parent.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        view.Stretch();
        view.gameObject.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0f));
        var viewport = PosingInterface.Element("Viewport", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var row = PosingInterface.Element(rowName, viewport.transform, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        // These anchors replace the corner anchor given above: the row now follows the viewport's
        // full height and stays at its left edge. Its width is still zero here and has to come
        // from whatever fills the row.
        row.anchorMin = new Vector2(0f, 0f);
        row.anchorMax = new Vector2(0f, 1f);
        row.pivot = new Vector2(0f, 1f);
        view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = row;
            s.horizontal = true;
            s.vertical = false;
            s.scrollSensitivity = unitsPerNotch;
        });
        return (view, row);
    }

    /// <summary>The dialogs (under a "Dialogs" holder on the interface root, above the panels) and the item template.</summary>
    public static Kit MakeKit(Transform canvas)
    {
        var holder = PosingInterface.Element("Dialogs", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        // C# evaluates the arguments from left to right, so the holder's children come in the
        // order name, slot, question. Keep the question last, as later siblings are drawn over
        // earlier ones. The item template gets no parent.
        return new Kit(NameDialog(holder.transform), SlotDialog(holder.transform), Confirmation(holder.transform), ItemTemplate());
    }

    /// <summary>
    /// Fills three panels and returns the scenes gallery with the dialogs Esc closes. The callback
    /// must know the names Panel_savedScenes, Panel_bodyPoses and Panel_mannequins. For the last
    /// two, the content it returns must already have a parent, because the switch, the tabs and the
    /// delete button go on that parent, outside the content the galleries fill.
    /// </summary>
    public static Built Build(Transform canvas, Func<string, RectTransform> panelContent)
    {
        var kit = MakeKit(canvas);
        // The inferred delegate type keeps the optional top parameter, so the calls below can
        // leave it out and fill the whole content.
        var Gallery = kit.Gallery;
        var scenes = Gallery(panelContent("Panel_savedScenes"), ScenesGalleryName, GalleryType.SavedScenes);

        // The body-pose panel: the built-in poses, or the stored ones behind the switch at the top right.
        var poses = panelContent("Panel_bodyPoses");
        var builtIn = PosePanels.BuildBody(poses, BuiltInPosesGalleryName);
        // Goes into the same content as the built-in gallery and fills all of it, which is why the
        // switch component below is given both.
        var stored = Gallery(poses, PosesGalleryName, GalleryType.CustomPoses);
        var switchButton = IconButtons.Create(poses.transform.parent!, "Button_switchPoseGallery", IconShape.Folder,
            "Built-in or stored poses", new Vector2(1f, 1f), new Vector2(-14f, -8f), 26f);
        var switcher = switchButton.gameObject.AddComponent<SwitchPoseGallery>(s =>
        {
            s.premadePoseGallery = builtIn;
            s.customPoseGallery = stored.gameObject;
            s.premadePosesIcon = ProceduralIcons.CreateSprite(IconShape.Pose, 64);
            s.customPosesIcon = ProceduralIcons.CreateSprite(IconShape.Folder, 64);
        });
        // The switch draws its own picture: the icon of the gallery a press brings up.
        KeepOwnPicture(switchButton);
        switchButton.onClick.AddListener(switcher.SwitchGallery);

        // The mannequin panel: built-in and stored mannequins on two tabs, and the delete button.
        var mannequins = panelContent("Panel_mannequins");
        var archetypes = Gallery(mannequins, ArchetypesGalleryName, GalleryType.ArchetypeMannequins);
        var custom = Gallery(mannequins, CustomMannequinsGalleryName, GalleryType.CustomMannequins);
        var panel = mannequins.transform.parent!;
        // The position in this array must match the last argument of Tab, which sets the place on
        // the bar, and the order of the galleries array below.
        var tabs = new[] { Tab(panel, "Tab_builtIn", "Built-in", "The built-in mannequins", 0), Tab(panel, "Tab_custom", "Yours", "Your stored mannequins", 1) };
        // Here the gallery class serves as the tab bar and not as a gallery, so it has no row to
        // fill and its ContentRT is null. Its two arrays run in parallel: 0 is the built-in
        // gallery with its tab, 1 the stored one. A new tab needs an entry in both.
        var tabBar = panel.gameObject.AddComponent<Duvirer_UI_GalleriesHandler>(g =>
        {
            g.galleryType = GalleryType.GalleriesHandler;
            g.galleries = new[] { archetypes.gameObject, custom.gameObject };
            g.galleriesButtons = tabs;
            g.ContentRT = null;
        });
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has a single i for all its passes, so handlers capturing it would both
            // see 2 once the loop has ended. The copy is new in each pass and keeps 0 for the
            // first tab and 1 for the second.
            int n = i;
            tabs[i].onClick.AddListener(() => tabBar.EnableTheGallery(n));
        }
        var delete = IconButtons.Create(panel, "Button_deleteMannequin", IconShape.Trash, "Delete the selected mannequin",
            new Vector2(1f, 1f), new Vector2(-14f, -8f), 26f);
        // The archive is looked up at each press and not while building, so it may be created or
        // replaced later. If there is none, the press does nothing.
        delete.onClick.AddListener(() => EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()?.DeleteMannequin());

        MarkForWorkshop();
        return new Built(scenes, kit.Dialogs);
    }

    /// <summary>The stage switch first marks the selected mannequin for the workshop (or clears the mark), then switches.</summary>
    private static void MarkForWorkshop()
    {
        var switchObject = SceneObject.Find(Posing.PosingStageContent.SwitchButtonName);
        var button = switchObject?.GetComponent<Button>();
        var stageSwitch = switchObject?.GetComponent<SwitchScene>();
        // Without the object, its button or its switch component, the handlers it already has are
        // left as they are.
        if (button is null || stageSwitch is null)
            return;
        // Clearing first means the stage change isn't also run by an earlier handler, ahead of the
        // mark. It also keeps repeated builds from piling up handlers: after each one there are
        // just the two added here.
        button.onClick.RemoveAllListeners();
        // The mark has to be added before the switch, since it reads the selection of the stage
        // that is about to be left. The manager is looked up at the press; when there is none, the
        // mark is skipped and the stage still changes.
        button.onClick.AddListener(() => PosingSceneManager.instance?._ButtonCheckIfLoadMannequinInWorkshop());
        button.onClick.AddListener(stageSwitch.Button_GoToNextScene);
    }

    /// <summary>The switch shows a picture of its own instead of the redrawn icon.</summary>
    private static void KeepOwnPicture(Button button)
    {
        var crisp = button.GetComponent<CrispIcon>();
        if (crisp is not null)
            crisp.enabled = false;
    }

    /// <summary>
    /// Makes one tab of a two-tab bar at the panel's top right, with index 0 on the left and 1 on
    /// the right. The panel must have a RectTransform. No click handler is added, so the caller
    /// wires the returned button.
    /// </summary>
    public static Button Tab(Transform panel, string name, string label, string tip, int index)
    {
        var tab = InterfaceBuilder.CreateButton(panel.GetComponent<RectTransform>()!, name, label, new Vector2(96f, 26f));
        var rect = tab.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        // Index 1 gives x = -56 and index 0 gives -56 - 104 = -160. With tabs 96 wide that leaves
        // 8 units between them, and the 56 at the right leave room for a button in the corner. The
        // formula fits two tabs only: index 2 would give +48, outside the panel.
        rect.anchoredPosition = new Vector2(-56f - (1 - index) * 104f, -8f);
        tab.GetComponent<Image>()!.color = PosingInterface.ActiveColor;
        // The colours are read, changed and assigned back as a whole, so the other button states
        // keep theirs.
        var colors = tab.colors;
        colors.highlightedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        tab.colors = colors;
        tab.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = tip);
        tab.GetComponentInChildren<Text>(true)!.color = new Color(0.1f, 0.1f, 0.1f, 1f);
        return tab;
    }

    /// <summary>The item button every gallery copies: the picture first, then the name.</summary>
    private static SceneObject ItemTemplate()
    {
        var item = SceneObject.CreateTemplate("GalleryItem");
        item.AddComponent<RectTransform>(r =>
        {
            // With anchor and pivot both at the top left, a copy's position is that of its top
            // left corner, measured from the row's. At 124 units apart, the third item belongs at
            // x = 248.
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0f, 1f);
            r.sizeDelta = ItemSize;
        });
        var back = item.AddComponent<Image>(i => i.color = new Color(1f, 1f, 1f, 0f));
        var picture = SceneObject.CreateTemplate("Preview");
        picture.transform.SetParent(item.transform, false);
        picture.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0.5f, 1f);
            r.anchoredPosition = new Vector2(0f, -4f);
            r.sizeDelta = new Vector2(PictureSide, PictureSide);
        });
        picture.AddComponent<Image>(i =>
        {
            i.color = ItemColor;
            i.preserveAspect = true;
            // The picture and the label both let the pointer through, so a press anywhere on the
            // item lands on the clear image behind them, which is the button's own.
            i.raycastTarget = false;
        });
        var label = SceneObject.CreateTemplate("Label");
        label.transform.SetParent(item.transform, false);
        label.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new Vector2(0f, 0f);
            r.anchorMax = new Vector2(1f, 0f);
            r.pivot = new Vector2(0.5f, 0f);
            // The label is stretched between the item's sides, so its width is the item's less 6:
            // 124 - 6 = 118. The 32 is its full height, as both anchors lie on the bottom edge.
            r.sizeDelta = new Vector2(-6f, 32f);
        });
        label.AddComponent<Text>(t =>
        {
            // Every row names its items; the label stays only on the workshop's new-slot button.
            t.text = "Store in a new slot";
            t.fontSize = 13;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = PosingInterface.InkColor;
            t.raycastTarget = false;
        });
        item.AddComponent<ButtonTooltip>(t => t.tooltip = "Open");
        item.AddComponent<Button>(b =>
        {
            b.targetGraphic = back;
            var colors = b.colors;
            colors.normalColor = new Color(1f, 1f, 1f, 0f);
            colors.highlightedColor = new Color(1f, 1f, 1f, 0.2f);
            colors.pressedColor = new Color(1f, 1f, 1f, 0.34f);
            b.colors = colors;
        });
        return item;
    }

    /// <summary>
    /// Makes a centred box with just its background and leaves it active. The dialogs here add
    /// their contents first and then switch it off themselves.
    /// </summary>
    internal static RectTransform Dialog(Transform parent, string name, Vector2 size, string title)
    {
        var dialog = PosingInterface.Element(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Dialogs are opaque: a question over the slot dialog reads cleanly.
        dialog.gameObject.AddComponent<Image>(i => i.color = new Color(PosingInterface.PanelColor.r, PosingInterface.PanelColor.g, PosingInterface.PanelColor.b, 1f));
        return dialog;
    }

    internal static Text Title(RectTransform dialog, string text)
    {
        var title = PosingInterface.Label(dialog.transform, "Title", text, 19, TextAnchor.UpperLeft, FontStyle.Bold);
        title.rectTransform.offsetMin = new Vector2(20f, 0f);
        // The close button is 24 wide and set 10 in from this corner, so the 48 units on the right
        // keep a long title off it.
        title.rectTransform.offsetMax = new Vector2(-48f, -16f);
        return title;
    }

    /// <summary>
    /// The anchor is also the pivot, so the offset runs from a corner of the dialog to the same
    /// corner of the button: (1, 0) with (-20, 16) puts it 20 in from the right and 16 up. The
    /// height is fixed at 36, which the layouts below count on. Click handlers are left to others.
    /// </summary>
    internal static Button TextButton(RectTransform dialog, string name, string label, string tip, Vector2 anchor, Vector2 at, float width, bool main)
    {
        var button = InterfaceBuilder.CreateButton(dialog, name, label, new Vector2(width, 36f));
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition = at;
        if (main)
            button.GetComponent<Image>()!.color = PosingInterface.ActiveColor;
        button.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = tip);
        return button;
    }

    /// <summary>
    /// Comes without a click handler, because closing differs: the name dialog also has to end the
    /// text input.
    /// </summary>
    internal static Button CloseButton(RectTransform dialog) =>
        IconButtons.Create(dialog.transform, "Button_close", IconShape.Close, "Close", new Vector2(1f, 1f), new Vector2(-10f, -10f), 24f);

    private static SceneObject NameDialog(Transform parent)
    {
        var dialog = Dialog(parent, NameDialogName, new Vector2(440f, 210f), "");
        var title = Title(dialog, "Name your Scene");
        var field = InterfaceBuilder.CreateInputField(dialog, "InputField_name", new Vector2(400f, 38f), "Name");
        field.characterLimit = 120;
        var fieldRect = field.GetComponent<RectTransform>()!;
        fieldRect.anchorMin = fieldRect.anchorMax = fieldRect.pivot = new Vector2(0.5f, 1f);
        fieldRect.anchoredPosition = new Vector2(0f, -58f);
        var refusal = PosingInterface.Label(dialog.transform, "Refusal", "", 14, TextAnchor.UpperLeft);
        refusal.color = RefusalColor;
        // The refusal text takes what is left between field and button. The field ends 58 + 38 =
        // 96 down and the text starts at 104; the button's top is 16 + 36 = 52 up and the text
        // ends at 60. That leaves 210 - 104 - 60 = 46 units for the message.
        refusal.rectTransform.offsetMin = new Vector2(20f, 60f);
        refusal.rectTransform.offsetMax = new Vector2(-20f, -104f);
        var save = TextButton(dialog, "Button_save", "Save", "Save under this name", new Vector2(1f, 0f), new Vector2(-20f, 16f), 120f, true);
        var close = CloseButton(dialog);
        // The Save button gets no handler here; it goes to SaveDialog together with the title, the
        // field and the refusal text it works with.
        dialog.gameObject.AddComponent<SaveDialog>(d =>
        {
            d.tilte = title;
            d.saveButton = save;
            d.nameField = field;
            d.refusal = refusal;
        });
        close.onClick.AddListener(() =>
        {
            // Ends the editing while the field is still active, before the dialog is hidden, so
            // that a hidden field isn't left holding the keyboard.
            field.DeactivateInputField();
            dialog.gameObject.SetActive(false);
        });
        dialog.gameObject.SetActive(false);
        return dialog.gameObject;
    }

    /// <summary>A dialog's preview picture, square, not taking the pointer.</summary>
    private static Image Preview(RectTransform dialog, Vector2 anchor, Vector2 at, float side)
    {
        var picture = PosingInterface.Element("Preview", dialog.transform, anchor, at, new Vector2(side, side));
        return picture.gameObject.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
    }

    private static SceneObject SlotDialog(Transform parent)
    {
        var dialog = Dialog(parent, SlotDialogName, new Vector2(300f, 360f), "");
        // The first child shows the slot's preview.
        Preview(dialog, new Vector2(0.5f, 1f), new Vector2(0f, -44f), 200f);
        Title(dialog, "Saved slot");
        // The buttons fill the 300-unit width less 16 at each side: Load takes 268, and the two
        // below it take 128 each with 12 between them. Load's top is 60 + 36 = 96 up, or 264 down,
        // and the preview ends at 44 + 200 = 244, so 20 units stay free.
        var load = TextButton(dialog, "Button_load", "Load", "Open this slot", new Vector2(0f, 0f), new Vector2(16f, 60f), 268f, true);
        var overwrite = TextButton(dialog, "Button_overwrite", "Overwrite", "Store the stage in this slot instead", new Vector2(0f, 0f), new Vector2(16f, 16f), 128f, false);
        var delete = TextButton(dialog, "Button_delete", "Delete", "Remove this slot", new Vector2(1f, 0f), new Vector2(-16f, 16f), 128f, false);
        var close = CloseButton(dialog);
        // A scene's load closes the dialog through its button's switch.
        load.gameObject.AddComponent<SetObjectActive>(a => a.target = dialog.gameObject);
        // The three buttons are handed over without a slot of their own, since this one dialog
        // serves the slots of several galleries. Only the close button is wired here.
        dialog.gameObject.AddComponent<LoadOverwriteDeleteDialog>(d =>
        {
            d.load = load;
            d.overwrite = overwrite;
            d.delete = delete;
        });
        close.onClick.AddListener(() => dialog.gameObject.SetActive(false));
        dialog.gameObject.SetActive(false);
        return dialog.gameObject;
    }

    /// <summary>The question template; each question is a copy beside it, so it shows over the slot dialog.</summary>
    private static ConfirmationDialog Confirmation(Transform parent)
    {
        var dialog = Dialog(parent, ConfirmationName, new Vector2(460f, 250f), "");
        var image = Preview(dialog, new Vector2(0f, 1f), new Vector2(20f, -20f), 140f);
        var question = PosingInterface.Label(dialog.transform, "Question", "", 16, TextAnchor.UpperLeft);
        // The text starts 16 units right of the picture, which ends at 20 + 140 = 160, and stops
        // 18 above the buttons, whose top is at 16 + 36 = 52.
        question.rectTransform.offsetMin = new Vector2(176f, 70f);
        question.rectTransform.offsetMax = new Vector2(-20f, -24f);
        var ok = TextButton(dialog, "Button_ok", "OK", "Go ahead", new Vector2(1f, 0f), new Vector2(-20f, 16f), 110f, true);
        // OK covers 20 to 130 units from the right edge, so an offset of 142 leaves 12 between the
        // two buttons.
        var cancel = TextButton(dialog, "Button_cancel", "Cancel", "Leave the slot as it is", new Vector2(1f, 0f), new Vector2(-142f, 16f), 110f, false);
        var component = dialog.gameObject.AddComponent<ConfirmationDialog>(d =>
        {
            d.tilte = question;
            d.okButton = ok;
            d.image = image;
            d.cancelButton = cancel;
        });
        // Only copies are meant to be seen, so the template itself is hidden. The component is
        // returned, and not the object, because the galleries keep it as their confirmationDialog.
        dialog.gameObject.SetActive(false);
        return component;
    }
}
