/*
 * Builds the objects for the background picture in one call and returns the manager that runs
 * them. Build makes a separate canvas for the picture, a blocker inside the interface canvas, and
 * a button row with a hint inside the given panel, then hands them to a new BGImageManager and
 * connects the clicks. The panel must already have its gui with a child named "Content", because
 * both are used without a check.
 */
using System.Numerics;
using Trelka.Background;
using Trelka.Engine;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The background picture's pieces of the posing stage: the canvas behind the stage that holds the
/// picture, the blocker that takes the pointer while the picture is edited, and the panel's buttons.
/// </summary>
public static class BackgroundPanel
{
    public const string CanvasName = "BackgroundCanvas";
    public const string ImageName = "bgImage";
    public const string BlockerName = "BGInteractionBlocker";

    /// <summary>The panel's buttons, in row order: object name, icon and tooltip.</summary>
    public static readonly (string name, IconShape icon, string tip)[] Buttons =
    {
        ("Button_bgBrowse", IconShape.Folder, "Choose a picture file (or drop one on the window)"),
        ("Button_bgToggle", IconShape.Eye, "Show or hide the picture"),
        ("Button_bgEdit", IconShape.MirrorArrows, "Move (drag) and zoom (wheel) the picture"),
        ("Button_bgRemove", IconShape.Trash, "Remove the picture"),
    };

    public static BGImageManager Build(Transform canvas, SlideUIelement panel)
    {
        var back = new SceneObject(CanvasName);
        back.AddComponent<RectTransform>();
        back.AddComponent<Canvas>(c => c.behindStage = true);
        back.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.referenceResolution = new Vector2(1280f, 720f);
            // A match of 1 scales by height alone: in a window 1080 pixels high one unit is 1080 /
            // 720 = 1.5 pixels, whatever the width.
            s.matchWidthOrHeight = 1f;
        });
        var picture = PosingInterface.Element(ImageName, back.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        var image = picture.gameObject.AddComponent<Image>(i =>
        {
            i.color = new Color(0f, 0f, 0f, 0f);
            i.raycastTarget = false;
        });

        // The blocker is the interface's first child: under every control, over the stage.
        var blocker = PosingInterface.Element(BlockerName, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        blocker.Stretch();
        blocker.transform.SetAsFirstSibling();
        var blockerImage = blocker.gameObject.AddComponent<Image>(i =>
        {
            i.color = new Color(0f, 0f, 0f, 0f);
            // Takes no pointer hits at first, so presses reach the stage until this is switched
            // on.
            i.raycastTarget = false;
        });

        var content = panel.gui!.transform.Find("Content")!;
        // Slots follow the order of the Buttons table, and the wiring below picks them by number,
        // so moving a table row without changing those numbers gives a button another one's
        // action.
        var buttons = new Button[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (name, icon, tip) = Buttons[i];
            // Each button sits 64 units right of the one before: x runs 28, 92, 156, 220, all 28
            // units below the top of Content.
            buttons[i] = IconButtons.Create(content, name, icon, tip, new Vector2(0f, 1f), new Vector2(28f + i * 64f, -28f), PosingInterface.ButtonSize);
        }
        var hint = PosingInterface.Label(content, "Hint", "PNG or JPEG. Larger than 2048 pixels a side is scaled down.\nEdit mode: drag moves it, the wheel zooms it.", 14, TextAnchor.UpperLeft);
        hint.color = PosingInterface.InkColor;
        // Anchored to both top corners with no extra width, the hint is as wide as Content and
        // covers 64 to 124 units below its top.
        hint.rectTransform.anchorMin = new Vector2(0f, 1f);
        hint.rectTransform.anchorMax = new Vector2(1f, 1f);
        hint.rectTransform.pivot = new Vector2(0.5f, 1f);
        hint.rectTransform.anchoredPosition = new Vector2(0f, -64f);
        hint.rectTransform.sizeDelta = new Vector2(0f, 60f);

        var manager = new SceneObject("BGImageManager").AddComponent<BGImageManager>(m =>
        {
            m.bgImage = image;
            m.interactionBlocker = blockerImage;
            m.slideUIelement = panel;
            m.browseButton = buttons[0];
            m.bgToggleButton = buttons[1];
            m.editButton = buttons[2];
        });
        buttons[0].onClick.AddListener(manager.OpenFilePicker);
        buttons[1].onClick.AddListener(manager.ToggleBGImage);
        buttons[2].onClick.AddListener(manager.ToggleIsInEditMode);
        buttons[3].onClick.AddListener(manager.RemoveBGImage);
        return manager;
    }
}
