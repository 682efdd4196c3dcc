/*
 * Builds the controls of the settings panel, the camera panel's view buttons and two hidden
 * dialogs, then wires them to the components that run them. Build is the entry point: it lays the
 * rows out from top to bottom with one running row number, using small helpers that turn that
 * number into a position. It then creates the dialogs and bookmarks, lets ShellControls add to the
 * finished sliders and title line, and last creates the status object. ProgressAndAchievement and
 * VariableQuality sit together on that object and receive references to the controls made before.
 * Nothing here reads or stores a setting; the values given are only starting states.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;
using Trelka.Settings;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The settings panel's controls, the camera panel's bookmark buttons, the autosave offer and the
/// old-version notice of the posing stage, with the settings component that drives them.
/// </summary>
public static class SettingsInterface
{
    public const string AutoSaveDialogName = "Panel_dialogAutoSave";
    public const string WarningName = "Panel_importantWarning";

    /// <summary>Seconds between autosaves: a minute keeps the snapshot and preview work out of the way of posing.</summary>
    public const float AutoSaveSeconds = 60f;

    /// <summary>Height of a settings row and the step between rows (canvas units).</summary>
    private const float RowHeight = 26f;

    /// <summary>
    /// Must stay larger than RowHeight or neighbouring rows overlap; 31 - 26 leaves a gap of 5. The
    /// toggles and the labelled rows are both given these two constants, so a change here reaches
    /// both kinds.
    /// </summary>
    private const float RowStep = 31f;

    /// <summary>
    /// The position in this array is the dropdown's value, so reordering the names changes what a
    /// given number means. Build starts at 2, which is "Good".
    /// </summary>
    public static readonly string[] QualityNames = { "Fast", "Balanced", "Good", "Best" };

    /// <summary>
    /// Chosen by position too: 0 is "Right hand", the starting choice.
    /// </summary>
    public static readonly string[] HandNames = { "Right hand", "Left hand" };

    /// <summary>Fills the settings panel, returns the settings component (built, not yet started).</summary>
    public static ProgressAndAchievement Build(Transform canvas, RectTransform settings, RectTransform camera, HelperText helper, SaveImage exporter, ShellKeys keys, SlideUIelement? lightPanel = null)
    {
        // Each call below takes the current number and then moves it on, so the order of the
        // statements is the order on the panel. The last control, the quality dropdown, gets row
        // 11 and ends 11 * 31 + 26 = 367 units below the top of the panel.
        int row = 0;
        var helpToggle = Toggle(settings, "Toggle_helperText", "Show the help line", row++, true);
        // The line listens to its setting when it wakes, after the stage is built.
        helper.toggleHelperText = helpToggle;
        var autoHide = Toggle(settings, "Toggle_autoHide", "Hide the interface when idle", row++, false);
        var sticky = Toggle(settings, "Toggle_stickyFeet", "Sticky feet", row++, true);
        var twist = Toggle(settings, "Toggle_jointTwist", "Share the twist along the limbs", row++, true);
        var touches = Toggle(settings, "Toggle_showTouches", "Show touches", row++, false);
        // The row number is not moved on here, so this toggle and the next both get row 5.
        var occlusion = Toggle(settings, "Toggle_ambientOcclusion", "Ambient occlusion", row, false);
        // The idle preview shares the row: both are about how the stage is drawn.
        var preview = Toggle(settings, "Toggle_automaticPreview", "Idle preview", row++, false);
        // Both toggles start out on the same row, so without this split they would lie on top of
        // each other.
        HalfRow(occlusion.GetComponent<RectTransform>()!, preview.GetComponent<RectTransform>()!);
        var autoSave = Toggle(settings, "Toggle_autoSave", "Autosave every minute", row++, true);
        var posing = LabelledSlider(settings, "Slider_posingSens", "Posing speed", row++);
        var cam = LabelledSlider(settings, "Slider_camSens", "Camera speed", row++);
        var zoom = LabelledSlider(settings, "Slider_zoomSens", "Zoom speed", row++);
        var hand = LabelledDropdown(settings, "Dropdown_preferredHand", "Hand", row++, HandNames, 0);
        var quality = LabelledDropdown(settings, "Dropdown_graphics", "Quality", row++, QualityNames, 2);
        // The version sits at the right end of the panel's title line.
        var version = PosingInterface.Label(settings.transform, "Text_version", "", 13, TextAnchor.MiddleRight);
        // Anchored to the panel's top edge, so the positive offsets below lift the text above the
        // panel, its lower edge 6 units up.
        version.rectTransform.anchorMin = new Vector2(0f, 1f);
        version.rectTransform.offsetMin = new Vector2(0f, 6f);
        version.rectTransform.offsetMax = new Vector2(-4f, 34f);
        version.color = new Color(0.96f, 0.96f, 0.96f, 0.6f);

        // Both dialogs come back switched off. The same two objects go to the key handling and to
        // the settings component, so each works on the one instance.
        var offer = AutoSaveDialog(canvas);
        var warning = Warning(canvas);
        keys.dialogs.Add(offer);
        keys.dialogs.Add(warning);
        Bookmarks(camera);
        // Needs the sliders already placed in their rows: it takes 38 units off each slider's
        // right offset (-6 becomes -44) and puts the percent label in that space, as a child of
        // the slider's parent row.
        ShellControls.SliderLabels(zoom, cam, posing);
        // Must follow the creation of the version label, which it looks up by the name
        // "Text_version" and shortens to make room. Its right offset goes from -4 to -4 - 46 - 8 =
        // -58; if the name is not found, the label is left as it is.
        ShellControls.QuitButton(settings);

        var status = new SceneObject(nameof(ProgressAndAchievement));
        var result = status.AddComponent<ProgressAndAchievement>(p =>
        {
            p.versionText = version;
            p.autoSaveTimeSpan = AutoSaveSeconds;
            p.autoSaveTimer = AutoSaveSeconds;
            p.dialogAutoSave = offer;
            p.importantWarning = warning;
            p.preferredHandDropDown = hand;
            p.graphicsDropDown = quality;
            p.stickyFeet = sticky;
            p.helperText = helpToggle;
            p.autoHide = autoHide;
            p.autoSave = autoSave;
            p.jointTwist = twist;
            p.ambientOcclusion = occlusion;
            p.showTouches = touches;
            p.sldPosingSens = posing;
            p.sldCamSens = cam;
            p.sldZoomSens = zoom;
            p.saveImage = exporter;
        });
        // Shares the occlusion toggle and the quality dropdown with the component above, so a
        // change to either control is visible to both. The idle preview toggle is handed only to
        // this one, and lightSlider is null when the caller passes no light panel.
        status.AddComponent<VariableQuality>(q =>
        {
            q.ambientOcclusionToggle = occlusion;
            q.AutomaticPreviewToggle = preview;
            q.qualityDropDown = quality;
            q.lightSlider = lightPanel;
        });
        return result;
    }

    /// <summary>Two toggles side by side on one row.</summary>
    private static void HalfRow(RectTransform left, RectTransform right)
    {
        // Only the inner edges move: the left toggle now ends at 58 % of the width, where the
        // right one begins.
        left.anchorMax = new Vector2(0.58f, 1f);
        right.anchorMin = new Vector2(0.58f, 1f);
    }

    private static Toggle Toggle(RectTransform content, string name, string label, int row, bool on) =>
        PosingInterface.SettingToggle(content, name, label, row, on, RowHeight, RowStep);

    /// <summary>
    /// Stretches the rectangle across the parent and hangs it from the top edge. With the pivot at
    /// the top, row 3 starts at -93 and ends at -119. The zero width in sizeDelta means no change
    /// to the stretched width, not an empty row.
    /// </summary>
    private static void Row(RectTransform rect, int row)
    {
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -row * RowStep);
        rect.sizeDelta = new Vector2(0f, RowHeight);
    }

    /// <summary>A row with its name at the left and the control in the right 58 %.</summary>
    private static RectTransform LabelledRow(RectTransform content, string name, string label, int row)
    {
        // The suffix leaves the plain name to the control inside, so a search for
        // "Slider_zoomSens" does not meet the row first. The zero position and size are
        // placeholders that Row overwrites at once.
        var line = PosingInterface.Element(name + "_row", content.transform, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        Row(line, row);
        var text = PosingInterface.Label(line.transform, "Label", label, 15, TextAnchor.MiddleLeft);
        text.rectTransform.anchorMax = new Vector2(0.42f, 1f);
        return line;
    }

    /// <summary>
    /// Fills the part of the row that the label leaves free, from 42 % to the right end at full
    /// height. This replaces the size the control was created with: in a row 300 wide it covers 126
    /// to 300.
    /// </summary>
    private static void PlaceRight(RectTransform rect)
    {
        rect.anchorMin = new Vector2(0.42f, 0f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
    }

    private static Slider LabelledSlider(RectTransform content, string name, string label, int row)
    {
        var line = LabelledRow(content, name, label, row);
        var slider = InterfaceBuilder.CreateSlider(line, name, new Vector2(160f, 16f));
        var rect = slider.GetComponent<RectTransform>()!;
        PlaceRight(rect);
        // Has to come after PlaceRight, which resets the size and position. The insets of 5 above
        // and below leave 26 - 10 = 16 units for the slider's height.
        rect.offsetMin = new Vector2(8f, 5f);
        rect.offsetMax = new Vector2(-6f, -5f);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Starts in the middle of the 0 to 1 range without calling the change listeners, so
        // building the panel does not look like a change made by the user.
        slider.SetValueWithoutNotify(0.5f);
        // A slider without a fill rectangle, or whose fill has no image, keeps its own look.
        if (slider.fillRect?.GetComponent<Image>() is { } fill)
            fill.color = PosingInterface.ActiveColor;
        return slider;
    }

    private static Dropdown LabelledDropdown(RectTransform content, string name, string label, int row, string[] options, int value)
    {
        var line = LabelledRow(content, name, label, row);
        var dropdown = InterfaceBuilder.CreateDropdown(line, name, new Vector2(160f, RowHeight), options);
        PlaceRight(dropdown.GetComponent<RectTransform>()!);
        // An index into the options, set quietly for the same reason as the sliders' start value.
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>The offer of the autosave: its preview first (the settings component fills it), then "Restore" and "Not now".</summary>
    private static SceneObject AutoSaveDialog(Transform canvas)
    {
        var dialog = PosingInterface.Element(AutoSaveDialogName, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 380f));
        dialog.gameObject.AddComponent<Image>(i => i.color = PosingInterface.PanelColor);
        var preview = PosingInterface.Element("Preview", dialog.transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(240f, 240f));
        preview.gameObject.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            // The preview is only a picture, so it lets the pointer through.
            i.raycastTarget = false;
        });
        var restore = InterfaceBuilder.CreateButton(dialog, "Button_restoreAutoSave", "Restore", new Vector2(150f, 38f));
        var rect = restore.GetComponent<RectTransform>()!;
        // Anchor and pivot share the corner, so the position below is simply the inset from it. In
        // the 420 wide dialog this button covers 250 to 400 and "Not now" covers 20 to 170, which
        // leaves 80 between them.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 0f);
        rect.anchoredPosition = new Vector2(-20f, 18f);
        restore.GetComponent<Image>()!.color = PosingInterface.ActiveColor;
        restore.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Put the autosaved scene on the stage");
        var later = InterfaceBuilder.CreateButton(dialog, "Button_dismissAutoSave", "Not now", new Vector2(150f, 38f));
        var laterRect = later.GetComponent<RectTransform>()!;
        laterRect.anchorMin = laterRect.anchorMax = laterRect.pivot = new Vector2(0f, 0f);
        laterRect.anchoredPosition = new Vector2(20f, 18f);
        later.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Keep the stage as it is");
        var title = PosingInterface.Label(dialog.transform, "Title", "Continue where you left off?", 19, TextAnchor.UpperCenter, FontStyle.Bold);
        title.rectTransform.offsetMax = new Vector2(-20f, -16f);
        title.rectTransform.offsetMin = new Vector2(20f, 0f);
        // This listener and the next only hide the dialog; neither loads the autosave. The object
        // is kept, so it can be shown again.
        restore.onClick.AddListener(() => dialog.gameObject.SetActive(false));
        later.onClick.AddListener(() => dialog.gameObject.SetActive(false));
        // Stays out of sight until the holder of the returned object switches it on.
        dialog.gameObject.SetActive(false);
        return dialog.gameObject;
    }

    private static SceneObject Warning(Transform canvas)
    {
        var panel = PosingInterface.Element(WarningName, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 200f));
        panel.gameObject.AddComponent<Image>(i => i.color = PosingInterface.PanelColor);
        var title = PosingInterface.Label(panel.transform, "Title", "Welcome back", 19, TextAnchor.UpperCenter, FontStyle.Bold);
        title.rectTransform.offsetMax = new Vector2(-20f, -16f);
        var body = PosingInterface.Label(panel.transform, "Body",
            "This version stores scenes, poses and settings in a new way. Scenes saved with a much older version may not open.",
            15, TextAnchor.UpperCenter);
        // The bottom inset of 60 keeps the text clear of the OK button, which reaches from 16 to
        // 16 + 36 = 52.
        body.rectTransform.offsetMin = new Vector2(24f, 60f);
        body.rectTransform.offsetMax = new Vector2(-24f, -56f);
        var ok = InterfaceBuilder.CreateButton(panel, "Button_closeWarning", "OK", new Vector2(120f, 36f));
        var rect = ok.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0f, 16f);
        ok.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Close this notice");
        ok.onClick.AddListener(() => panel.gameObject.SetActive(false));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The three bookmark buttons in a row under a line that says how to use them.</summary>
    private static void Bookmarks(RectTransform camera)
    {
        var help = PosingInterface.Label(camera.transform, "Text_bookmarks", "Views: hold a button to keep the view, click it to go back to it.", 14, TextAnchor.UpperLeft);
        help.rectTransform.offsetMin = new Vector2(4f, 0f);
        // One pair of pictures serves all the buttons and is also handed to CameraBookMarks below.
        // The buttons start with the free one.
        var free = ProceduralIcons.CreateSprite(IconShape.Plus, 128);
        var taken = ProceduralIcons.CreateSprite(IconShape.Camera, 128);
        var buttons = new Button[CameraBookMarks.SlotCount];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Names count from 1 while the array counts from 0. The offset (i - 1) * 84 gives -84,
            // 0 and 84, which is centred only for three slots; another slot count needs a
            // different middle.
            var o = PosingInterface.Element("Button_bookmark" + (i + 1), camera.transform, new Vector2(0.5f, 1f),
                new Vector2((i - 1) * 84f, -96f), new Vector2(56f, 56f));
            var picture = o.gameObject.AddComponent<Image>(img =>
            {
                img.sprite = free;
                img.preserveAspect = true;
                // The radial fill lets the picture be drawn as a partial circle.
                img.type = ImageType.Filled;
                img.fillMethod = FillMethod.Radial360;
            });
            buttons[i] = o.gameObject.AddComponent<Button>(b =>
            {
                // The button's highlight and press colours tint this picture, so it has to exist
                // before the button is set up.
                b.targetGraphic = picture;
                var colors = b.colors;
                colors.highlightedColor = new Color(1f, 0.85f, 0.6f, 1f);
                colors.pressedColor = PosingInterface.ActiveColor;
                b.colors = colors;
            });
            // After the button: the press and release go to the first of an object's handlers.
            o.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "View " + (i + 1) + ": hold to keep, click to go back");
        }
        // Sits on an object of its own rather than in the camera panel, so hiding the panel does
        // not switch it off. The array order is the slot order: index 0 is "View 1".
        new SceneObject(nameof(CameraBookMarks)).AddComponent<CameraBookMarks>(c =>
        {
            c.bookmarksButtons = buttons;
            c.bookmarkFree = free;
            c.bookmarkTaken = taken;
        });
    }
}
