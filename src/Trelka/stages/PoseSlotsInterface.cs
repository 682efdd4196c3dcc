/*
 * Puts the pose-slot strip into a sliding panel that already exists and connects its buttons to
 * the handler that works on the slots. Build makes the scrolling row, the add button and the
 * hidden slot dialog first, then hands them to a CustomPosesGalleryHandler on the strip, and last
 * wires the dialog's buttons to that handler. Apply reaches the handler directly, while overwrite
 * and delete pass through the local Ask, which closes the dialog and puts the question in between.
 * The dialog's preview picture is shared: the handler holds it as its subject picture, and Ask
 * reads its sprite for the question.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Scenes;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The pose-slot strip of the posing stage: a bottom panel holding a row of portrait slot buttons
/// that scrolls sideways and ends in the add button, and the slot dialog (apply, overwrite,
/// delete) over the slot's preview. Overwrite and delete ask first.
/// </summary>
public static class PoseSlotsInterface
{
    /// <summary>
    /// PosingInterface.Panels uses this name and the next one to create the sliding panel and its
    /// bar button; this class only fills the panel.
    /// </summary>
    public const string PanelName = "Panel_poseSlots";
    public const string ButtonName = "Button_poseSlots";
    public const string StripName = "Strip_customPoses";
    public const string AddButtonName = "Button_addCustomPoseSlot";
    public const string DialogName = "Panel_dialogCustomPoses";
    public const string OverwriteQuestion = "Are you sure you want to OverWrite this Pose slot? \n This operation can't be undone.";
    public const string DeleteQuestion = "Are you sure you want to Delete this Pose slot? \n This operation can't be undone.";

    /// <summary>The dialog's portrait preview, 9:16 like the stored pictures.</summary>
    private static readonly Vector2 DialogPreview = new(180f, 320f);

    public static CustomPosesGalleryHandler Build(Transform canvas, SlideUIelement panel, ShellKeys keys)
    {
        // "Content" is the child that PosingInterface adds to a sliding panel under the title. The
        // lookup has no fallback, so the panel must be complete before Build is called.
        var content = panel.gui!.transform.Find("Content")!.GetComponent<RectTransform>()!;
        var (strip, row) = GalleryInterface.SidewaysRow(content, StripName, "Row", 60f);

        var add = AddButton(row);
        var (dialog, picture, apply, overwrite, delete) = Dialog(canvas);
        // The handler's references are set as the component is added, so the row, the add button
        // and the dialog have to be built before it.
        var handler = strip.gameObject.AddComponent<CustomPosesGalleryHandler>(h =>
        {
            h.slotButtonTemplate = SlotTemplate();
            h.content = row;
            h.addCustomSlotButton = add.gameObject;
            h.dialogCustomPoses = dialog.gameObject;
            h.subjectPoseImg = picture;
        });

        apply.onClick.AddListener(handler.TakeThisPose);
        // Looked up once, while building, so the confirmation dialog must already be under
        // "Dialogs" at this point. A missing link anywhere in the chain gives null, and Ask then
        // runs the action without a question.
        var question = canvas.Find("Dialogs")?.Find(GalleryInterface.ConfirmationName)?.GetComponent<ConfirmationDialog>();
        void Ask(Action action, string text)
        {
            // The preview is taken at the press, not while building, so the question shows the
            // slot the dialog was open for. The slot dialog closes before the question opens, and
            // nothing here reopens it after the answer.
            var preview = picture.sprite;
            dialog.gameObject.SetActive(false);
            if (question is null)
                handler.Guarded(action);
            else
                ConfirmationDialog.Ask(question, question.transform.parent, () => handler.Guarded(action), preview, text);
        }
        // The handler's methods are passed as actions and run only from Ask, so a direct listener
        // on either button would skip the question.
        overwrite.onClick.AddListener(() => Ask(handler.ReplacePose, OverwriteQuestion));
        delete.onClick.AddListener(() => Ask(handler.DeleteCustomPoseSlot, DeleteQuestion));
        // Joins the list of dialogs that Esc closes.
        keys.dialogs.Add(dialog.gameObject);
        return handler;
    }

    /// <summary>The add button: a plus on a dark 9:16 cell, the strip's last child.</summary>
    private static Button AddButton(RectTransform row)
    {
        // The cell starts with zero size. The plate stretches over it, so it follows whatever size
        // the cell gets, while the plus stays centred at 36 units.
        var cell = PosingInterface.Element(AddButtonName, row.transform, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The clear backing takes the pointer and the hover wash; the plate under the plus is its own child.
        var back = cell.gameObject.AddComponent<Image>(i => i.color = new Color(1f, 1f, 1f, 0f));
        var plate = PosingInterface.Element("Plate", cell.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        plate.Stretch();
        plate.gameObject.AddComponent<Image>(i =>
        {
            i.color = GalleryInterface.ItemColor;
            i.raycastTarget = false;
        });
        // Siblings draw in order, so the first place keeps the plate beneath the plus.
        plate.transform.SetAsFirstSibling();
        var icon = PosingInterface.Element("Icon", cell.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        icon.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = ProceduralIcons.CreateSprite(IconShape.Plus, 96);
            i.color = PosingInterface.InkColor;
            i.raycastTarget = false;
        });
        // Holds the same shape as the sprite set above; change the two together.
        icon.gameObject.AddComponent<CrispIcon>(c => c.shape = IconShape.Plus);
        var adder = cell.gameObject.AddComponent<AddCustomPoseSlotButton>();
        cell.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Store the stage in a new pose slot");
        var button = cell.gameObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = back;
            b.colors = IconButtons.PlateColors;
        });
        button.onClick.AddListener(adder.Press);
        return button;
    }

    /// <summary>The slot button: its first child shows the slot's preview; a press opens the dialog.</summary>
    private static SceneObject SlotTemplate()
    {
        var item = SceneObject.CreateTemplate("CustomPoseSlot");
        item.AddComponent<RectTransform>(r => r.anchorMin = r.anchorMax = r.pivot = new Vector2(0f, 0.5f));
        var back = item.AddComponent<Image>(i => i.color = new Color(1f, 1f, 1f, 0f));
        var picture = SceneObject.CreateTemplate("Preview");
        picture.transform.SetParent(item.transform, false);
        picture.AddComponent<RectTransform>(r => r.Stretch());
        // The picture ignores the pointer, so a press lands on the clear backing of the item,
        // which is the button's target graphic.
        picture.AddComponent<Image>(i =>
        {
            i.color = GalleryInterface.ItemColor;
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        item.AddComponent<GoInPosition>();
        item.AddComponent<ButtonTooltip>(t => t.tooltip = "Apply, overwrite or delete this pose slot");
        item.AddComponent<Button>(b =>
        {
            b.targetGraphic = back;
            b.colors = IconButtons.PlateColors;
        });
        return item;
    }

    /// <summary>The slot dialog, with the other dialogs above the panels: the preview (its first child), the title, apply, overwrite, delete and close.</summary>
    private static (RectTransform dialog, Image picture, Button apply, Button overwrite, Button delete) Dialog(Transform canvas)
    {
        // Without a "Dialogs" group the slot dialog goes straight onto the canvas.
        var holder = canvas.Find("Dialogs") ?? canvas;
        // The title is left empty here and added after the preview, in keeping with the preview's
        // place as first child.
        var dialog = GalleryInterface.Dialog(holder, DialogName, new Vector2(300f, 472f), "");
        // The preview starts 46 below the top edge and is 320 tall, so it ends at 366 of the
        // dialog's 472 and leaves 106 for the buttons.
        var frame = PosingInterface.Element("Preview", dialog.transform, new Vector2(0.5f, 1f), new Vector2(0f, -46f), DialogPreview);
        var picture = frame.gameObject.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        GalleryInterface.Title(dialog, "Pose slot");
        var apply = GalleryInterface.TextButton(dialog, "Button_applyPose", "Apply", "Pose the stage as this slot", new Vector2(0f, 0f), new Vector2(16f, 60f), 268f, true);
        // Overwrite and delete share the lowest row under apply: 16 to 144 and 156 to 284 in the
        // 300 wide dialog, a gap of 12. Together they span the same 268 units as apply.
        var overwrite = GalleryInterface.TextButton(dialog, "Button_overwritePose", "Overwrite", "Store the stage in this slot instead", new Vector2(0f, 0f), new Vector2(16f, 16f), 128f, false);
        var delete = GalleryInterface.TextButton(dialog, "Button_deletePose", "Delete", "Remove this slot", new Vector2(1f, 0f), new Vector2(-16f, 16f), 128f, false);
        var close = GalleryInterface.CloseButton(dialog);
        close.onClick.AddListener(() => dialog.gameObject.SetActive(false));
        dialog.gameObject.SetActive(false);
        return (dialog, picture, apply, overwrite, delete);
    }
}
