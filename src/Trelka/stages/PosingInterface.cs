/*
 * Assembles the posing stage's interface on one canvas and connects its controls to the logic they
 * drive. Build is the single entry and runs the builders in a fixed order, because later ones need
 * what earlier ones return: the dictionary of sliding panels, the helper line, the exporter, the
 * galleries and the key handler. Panels are found in that dictionary by name, and their controls
 * go into the "Content" child that TitleAndContent creates. What should vanish with the interface
 * goes under the hidable group; the dialogs, messages, splash and reference grid sit on the canvas
 * itself. Element, Panel and Label are the shared building blocks, and PoseSlotsInterface uses
 * Element as well.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Shell;

namespace Trelka.Stages;

/// <summary>
/// The posing stage's interface frame: the helper line, the tip and quick-message panels, the
/// export dialog, and the side and bottom panels with their buttons. docs/interface.md draws the
/// same layout; the names here are the ones other parts of the system find.
/// </summary>
public static class PosingInterface
{
    public const string HidableGroupName = "HidableUI";
    public const string HelperLineName = "HelperText";
    public const string TipPanelName = "Panel_PopUpTip";
    public const string QuickMessageName = "Panel_QuickMessage";
    public const string SideBarName = "SideBar";
    public const string BottomBarName = "BottomBar";
    public const string ActionBarName = "ActionBar";

    /// <summary>Panels and strips: dark slate, slightly see-through, so the stage shows behind.</summary>
    public static readonly Color PanelColor = new(0.15f, 0.16f, 0.18f, 0.9f);

    /// <summary>Text and icons at rest.</summary>
    public static readonly Color InkColor = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>An open panel's button and other "on" states.</summary>
    public static readonly Color ActiveColor = new(1f, 0.66f, 0.25f, 1f);

    /// <summary>Icon buttons on the bars, and the bars' thickness around them (canvas units).</summary>
    public const float ButtonSize = 40f;

    /// <summary>
    /// A 40 unit button centred in a 56 unit bar leaves 8 on either side.
    /// </summary>
    public const float BarThickness = 56f;

    /// <summary>
    /// Must equal the number of entries in the actions array of ActionBar. The bar's length is
    /// computed from this constant, and the side bar's position from that length.
    /// </summary>
    private const int ActionCount = 6;

    /// <summary>
    /// Six buttons of 40 with 12 between them and at both ends: 6 * 52 + 12 = 324.
    /// </summary>
    private const float ActionBarLength = ActionCount * (ButtonSize + 12f) + 12f;

    /// <summary>Side panels come out beside the left bar; bottom panels rise above the bottom bar.</summary>
    public static readonly Vector2 SidePanelSize = new(320f, 440f);

    /// <summary>
    /// SlidingPanels also derives the hidden position from this height, so a taller panel still
    /// starts fully below the window.
    /// </summary>
    public static readonly Vector2 BottomPanelSize = new(940f, 210f);

    /// <summary>One sliding panel of the frame: where its button sits and what it is for.</summary>
    public readonly record struct PanelSpec(string panel, string button, IconShape icon, string name, bool bottom);

    /// <summary>Every sliding panel with a button, in bar order. Contents are filled by the features that own them.</summary>
    public static readonly PanelSpec[] Panels =
    {
        new("Panel_camera", "Button_camera", IconShape.Eye, "Camera", false),
        new("Panel_light", "Button_light", IconShape.LightBulb, "Lights", false),
        new("Panel_background", "Button_background", IconShape.Picture, "Background picture", false),
        new("Panel_grid", "Button_grid", IconShape.Grid, "Reference grid", false),
        new("Panel_quality", "Button_quality", IconShape.Gear, "Settings and quality", false),
        new("Panel_mannequins", "Button_mannequins", IconShape.Person, "Mannequins", true),
        new("Panel_bodyPoses", "Button_bodyPoses", IconShape.Pose, "Body poses", true),
        new(SlideUIelement.HandPosesPanelName, "Button_handPoses", IconShape.Hand, "Hand poses", true),
        new("Panel_props", "PropButton", IconShape.Cube, "Props", true),
        new("Panel_savedScenes", "Button_savedScenes", IconShape.Folder, "Saved scenes", true),
        new(PoseSlotsInterface.PanelName, PoseSlotsInterface.ButtonName, IconShape.PoseSlots, "Pose slots", true),
    };

    /// <summary>
    /// HelperLine puts these three texts into the helper in place of its general lines; the line
    /// breaks and bold tags are part of the text.
    /// </summary>
    public const string DesktopNavigation = "<b>Orbit:</b> left drag.  <b>Zoom:</b> wheel.  <b>Pan:</b> middle drag. \n<b>Select body part:</b> click on it.";
    public const string DesktopRotationOnly = "<b>Rotate:</b> left drag.  <b>Twist:</b> right drag. \n<b>Deselect:</b> click on empty space.";
    public const string DesktopDraggable = "<b>Rotate:</b> left drag.  <b>Twist:</b> right drag.  \n<b>Drag:</b> middle drag.  <b>Deselect:</b> click on empty space.";

    /// <summary>The scrub strip of moving props: a sliding panel without a button of its own.</summary>
    public const string AnimationScrubName = "UI_animationScrub";

    /// <summary>
    /// Expects a canvas that already holds the stage's own controls, since the loop below moves
    /// them into the hidable group. The order of calls matters twice: for the objects passed on
    /// from one builder to the next, and for drawing, where later siblings lie on top.
    /// </summary>
    public static void Build(Transform canvas)
    {
        // Has to be a child of the canvas before the loop, which recognises it and leaves it out.
        var hidable = Element(HidableGroupName, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        hidable.Stretch();
        // What the stage built before the frame (the pins, the lock, the stage switch, the field-of-view
        // slider) hides with the rest of the interface.
        for (int i = canvas.childCount - 1; i >= 0; i--)
        {
            // Counting down keeps the index valid while children leave the canvas.
            var child = canvas.GetChild(i);
            if (child != hidable.transform)
            {
                child.SetParent(hidable.transform, false);
                // Going backwards and inserting at the front preserves the drawing order: with A
                // and B on the canvas, B is moved first and A is then put before it, giving A, B
                // again.
                child.SetAsFirstSibling();
            }
        }

        hidable.gameObject.AddComponent<SafeAreaAdapter>();
        SelectionGizmo.Build(hidable.transform);
        // Nearly everything below takes its panel from this dictionary, so the panels come before
        // the features that fill them. Indexing it with an unknown name throws.
        var panels = SlidingPanels(hidable.transform);
        Props.PropInterface.Build(hidable.transform, panels);
        NavigationButton(hidable.transform);
        var helper = HelperLine(hidable.transform, panels);
        var dialog = ExportDialog(canvas);
        // The grid goes on the canvas, outside the hidable group, while its buttons go into the
        // grid panel built above.
        var grid = ReferenceGrid(canvas, panels["Panel_grid"]);
        // The exporter was built before the grid, so it receives the grid's object only here.
        dialog.grid3d = grid.gameObject;
        // A function rather than a value: the helper line reads the current edit mode whenever it
        // asks.
        helper.gridLogic = () => grid.isIneditMode;
        // The galleries get a lookup from panel name to content rectangle, which keeps the
        // dictionary itself out of their hands.
        var galleries = GalleryInterface.Build(canvas, name => panels[name].gui!.transform.Find("Content")!.GetComponent<RectTransform>()!);
        // Waits for the exporter and the galleries, because its picture and save buttons call
        // them.
        ActionBar(hidable.transform, dialog, galleries.scenes);
        Tip(canvas);
        var quick = QuickMessage(canvas);
        // Gathers the dialogs built so far. Later builders receive this object and can add their
        // own, as PoseSlotsInterface does; ObjExportDialog finds it by type instead.
        var keys = new SceneObject("ShellKeys").AddComponent<ShellKeys>(k =>
        {
            k.dialogs.Add(dialog.exportDialog!);
            k.dialogs.AddRange(galleries.dialogs);
            k.quickMessage = quick;
            // The same call as the save button on the action bar makes, so key and button open the
            // same panel.
            k.saveScene.AddListener(() => galleries.scenes.SetSavePanelActive(0));
        });
        PosePanels.BuildHand(Content(panels[SlideUIelement.HandPosesPanelName]));
        // On a stage without a MainLogic the hand panel is still built and its button works; only
        // the link from selecting a hand is left out.
        if (EngineObject.FindFirstObjectByType<Posing.MainLogic>() is { } mainLogic)
        {
            // Selecting a hand slides this panel in, its previews turned for that hand.
            mainLogic.handSlider = panels[SlideUIelement.HandPosesPanelName];
            mainLogic.panelHandPoses = panels[SlideUIelement.HandPosesPanelName].gui!.gameObject;
        }
        // Follows the galleries and the keys: it looks for the confirmation dialog under the
        // canvas and adds its own dialog to the key handler's list.
        PoseSlotsInterface.Build(canvas, panels[PoseSlotsInterface.PanelName], keys);
        FingerPosingPanel.Build(hidable.transform, panels[SlideUIelement.HandPosesPanelName].gui!, helper);
        LightsInterface.Build(panels["Panel_light"], Content(panels["Panel_light"]));
        // Needs the helper, the exporter, the keys and the light panel, so it comes after all
        // four. Its result supplies the auto-hide toggle used further down.
        var settings = SettingsInterface.Build(canvas, Content(panels["Panel_quality"]), Content(panels["Panel_camera"]), helper, dialog, keys, panels["Panel_light"]);
        // The hand preference mirrors the frame for the left hand.
        hidable.gameObject.AddComponent<HandedInterface>();
        // The settings were built before the HandedInterface component was added, so they get the
        // group here.
        settings.handInterface = hidable;
        var background = BackgroundPanel.Build(canvas, panels["Panel_background"]);
        // Read at the time of asking, like the grid's edit mode above.
        helper.bGImageManager = () => background.isInEditMode;

        // Lives on an object of its own, outside the group it hides, so hiding the group does not
        // switch off the component that has to bring it back.
        new SceneObject("AutoHideUI").AddComponent<AutoHideUI>(a =>
        {
            a.hidableUIgrp = hidable.gameObject;
            a.toggleAutoHide = settings.autoHide;
        });
        // Markers for touches and clicks, drawn into the hidable group while the setting is on.
        TouchDisplay.Build();
        ShellControls.OrbitLock(hidable.transform);
        new SceneObject("CaputreScreenShot").AddComponent<CaputreScreenShot>(c =>
            c.fileName = Path.Combine(AppFolders.Pictures, SaveImage.Album, "screen capture "));
        // Placed on the canvas after the hidable group and the dialogs above, so it covers them.
        Splash(canvas);
        WelcomePane(hidable.transform);
        // The guide over the rest of the hidable group, its button over the guide.
        Tutorial.Build(hidable.transform);
        // Runs after the hidable group is filled, because it searches the group for buttons that
        // still lack a tooltip.
        DressExistingButtons(hidable.transform);
        IconButtons.CreateTooltip(canvas, PanelColor, InkColor);
    }

    /// <summary>
    /// Anchors and pivot share one point, so the position is the offset from that point of the
    /// parent to the same point of the element. With anchor (0, 1) and position (12, -12), the top
    /// left corner lies 12 right of and 12 below the parent's top left corner.
    /// </summary>
    internal static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        return o.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = anchor;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
    }

    /// <summary>
    /// Stretches over the whole parent; callers narrow it through the offsets afterwards. The text
    /// ignores the pointer, so a label on a panel or button does not take its clicks.
    /// </summary>
    internal static Text Label(Transform parent, string name, string text, int size, TextAnchor alignment, FontStyle style = FontStyle.Normal)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.AddComponent<RectTransform>().Stretch();
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.alignment = alignment;
            t.fontStyle = style;
            t.color = InkColor;
            t.raycastTarget = false;
        });
    }

    /// <summary>
    /// With blocks on, the panel takes the pointer, so a click on it does not reach the stage
    /// behind. Tip turns it off, because a passing hint must not get in the way.
    /// </summary>
    internal static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool blocks = true)
    {
        var panel = Element(name, parent, anchor, position, size);
        panel.gameObject.AddComponent<Image>(i =>
        {
            i.color = PanelColor;
            i.raycastTarget = blocks;
        });
        return panel;
    }

    /// <summary>A bold title at the panel's top left and the empty "Content" rectangle its controls go in.</summary>
    private static RectTransform TitleAndContent(RectTransform panel, string title, int size, float titleInset, float titleTop, Vector2 contentMin, Vector2 contentMax)
    {
        var label = Label(panel.transform, "Title", title, size, TextAnchor.UpperLeft, FontStyle.Bold);
        // The label is stretched, so positive minimum offsets and negative maximum offsets pull
        // its edges inwards.
        label.rectTransform.offsetMin = new Vector2(titleInset, 0f);
        label.rectTransform.offsetMax = new Vector2(-titleInset, -titleTop);
        // The name is a contract: Content, the galleries' lookup and PoseSlotsInterface.Build find
        // this rectangle by it.
        var content = Element("Content", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Stretch();
        // Insets from the panel's bottom left and top right corners. A side panel of 320 by 440
        // with (12, 12) and (-12, -42) keeps 296 by 386 for its controls, and the 42 at the top
        // hold the title.
        content.offsetMin = contentMin;
        content.offsetMax = contentMax;
        return content;
    }

    /// <summary>
    /// Returns the slides keyed by panel name, plus the scrub strip under AnimationScrubName. The
    /// slide component sits on the bar button, and its gui is the panel it moves.
    /// </summary>
    private static Dictionary<string, SlideUIelement> SlidingPanels(Transform root)
    {
        // The left column: the action bar at the top, the side panels' bar right below it.
        var side = Panel(root, SideBarName, new Vector2(0f, 1f), new Vector2(12f, -12f - ActionBarLength - 12f), new Vector2(BarThickness, 0f));
        var bottom = Panel(root, BottomBarName, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(0f, BarThickness));
        // Both arrays keep the order of Panels, so an entry's index in them is its place on its
        // bar.
        var sides = Panels.Where(p => !p.bottom).ToArray();
        var bottoms = Panels.Where(p => p.bottom).ToArray();
        // The lengths follow from the entries: five side buttons give 5 * 52 + 12 = 272, and six
        // bottom buttons give 6 * 56 + 16 = 352. A new entry in Panels lengthens its bar by
        // itself.
        side.sizeDelta = new Vector2(BarThickness, sides.Length * (ButtonSize + 12f) + 12f);
        bottom.sizeDelta = new Vector2(bottoms.Length * (ButtonSize + 16f) + 16f, BarThickness);

        var slides = new Dictionary<string, SlideUIelement>();
        // Panels are built before the bars are raised over them, so a panel slides out from behind its bar.
        for (int i = 0; i < Panels.Length; i++)
        {
            var spec = Panels[i];
            RectTransform panel;
            Vector3 hidden, shown;
            if (spec.bottom)
            {
                // The position set here does not matter, since the slide gets its two positions
                // below.
                panel = Panel(root, spec.panel, new Vector2(0.5f, 0f), Vector2.Zero, BottomPanelSize);
                // Tall portrait windows shrink the wide bottom panels a little, towards the bar.
                panel.gameObject.AddComponent<UI_aspectRatioScaler>();
                // The pivot is on the bottom edge, so at -230 the 210 tall panel ends 20 below the
                // window. Shown, it stands at 78: the margin of 12, the bar's 56 and a gap of 10.
                hidden = new Vector3(0f, -BottomPanelSize.Y - 20f, 0f);
                shown = new Vector3(0f, 12f + BarThickness + 10f, 0f);
            }
            else
            {
                panel = Panel(root, spec.panel, new Vector2(0f, 0.5f), Vector2.Zero, SidePanelSize);
                // The same reckoning sideways: the left edge at -340 puts the right edge 20
                // outside the window, and 78 clears the side bar by 10.
                hidden = new Vector3(-SidePanelSize.X - 20f, 0f, 0f);
                shown = new Vector3(12f + BarThickness + 10f, 0f, 0f);
            }
            TitleAndContent(panel, spec.name, 17, 16f, 12f, new Vector2(12f, 12f), new Vector2(-12f, -42f));

            var bar = spec.bottom ? bottom : side;
            // Records compare by value, and the entries differ in their names, so the search finds
            // the entry itself.
            int index = spec.bottom ? Array.IndexOf(bottoms, spec) : Array.IndexOf(sides, spec);
            // Offsets from the bar's centre to the button's centre. On the 352 long bottom bar,
            // index 0 gives 16 + 20 - 176 = -140 and index 5 gives 140. On the 272 long side bar,
            // index 0 gives 136 - 12 - 20 = 104 and index 4 gives -104, counting downwards.
            var at = spec.bottom
                ? new Vector2(16f + index * (ButtonSize + 16f) + ButtonSize / 2f - bottom.sizeDelta.X / 2f, 0f)
                : new Vector2(0f, side.sizeDelta.Y / 2f - 12f - ButtonSize / 2f - index * (ButtonSize + 12f));
            var button = IconButtons.Create(bar.transform, spec.button, spec.icon, spec.name, new Vector2(0.5f, 0.5f), at, ButtonSize);
            var slide = button.gameObject.AddComponent<SlideUIelement>(s =>
            {
                s.gui = panel;
                s.startPos = hidden;
                s.endPos = shown;
                s.activeColor = ActiveColor;
                // Only the hand-pose panel gets the hand kind, matched by the same constant that
                // names it in Panels.
                s.sliderFor = spec.panel == SlideUIelement.HandPosesPanelName ? SlideUIelement.SliderFor.Hand : SlideUIelement.SliderFor.Generic;
            });
            button.onClick.AddListener(slide.toggleUI);
            slides[spec.panel] = slide;
            // Out of sight from the start: the slide's own deactivation a second later then has nothing to do.
            panel.gameObject.SetActive(false);
        }

        // Gets no title and no "Content" child here, so Content cannot be used on this strip.
        var scrub = Panel(root, "Panel_animationScrub", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640f, 64f));
        scrub.gameObject.SetActive(false);
        // The scrub slider of a flex prop goes on this strip (props); a selected flex prop opens it.
        var carrier = new SceneObject(AnimationScrubName);
        // There is no bar button to hold the slide, so an empty object carries it. That object has
        // no graphic to tint, hence ignoreColorChange below.
        carrier.transform.SetParent(root, false);
        slides[AnimationScrubName] = carrier.AddComponent<SlideUIelement>(s =>
        {
            s.gui = scrub;
            // The strip is 64 tall, so at -90 its top edge lies 26 below the window.
            s.startPos = new Vector3(0f, -90f, 0f);
            s.endPos = new Vector3(0f, 12f + BarThickness + 10f, 0f);
            s.ignoreColorChange = true;
        });

        // The bars had to exist before the panels, as parents for the buttons, so they are raised
        // over them only now.
        side.transform.SetAsLastSibling();
        bottom.transform.SetAsLastSibling();
        return slides;
    }

    /// <summary>
    /// The reference grid over the stage, under the whole interface (so it stays while the interface
    /// hides), and its two buttons in the grid panel.
    /// </summary>
    private static Surroundings.Grid_Logic ReferenceGrid(Transform canvas, SlideUIelement panel)
    {
        var root = Element(Surroundings.Grid_Logic.GridName, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.Stretch();
        // The first sibling draws beneath the rest of the canvas, so the grid does not cover any
        // panel.
        root.transform.SetAsFirstSibling();
        root.gameObject.AddComponent<ExcludeFromMeshExport>();
        var img = root.gameObject.AddComponent<RawImage>(i =>
        {
            // Image and pattern both start disabled, and neither takes the pointer on the image's
            // account, so the grid shows nothing until it is switched on.
            i.color = new Color(0f, 0f, 0f, 0f);
            i.raycastTarget = false;
            i.enabled = false;
        });
        var pattern = Element("Pattern", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        pattern.Stretch();
        var lines = pattern.gameObject.AddComponent<Surroundings.GridPattern>(g =>
        {
            g.color = new Color(0.12f, 0.13f, 0.16f, 0.5f);
            g.enabled = false;
        });

        var content = Content(panel);
        // One line of the panel: a button with its caption beside it. Rows are 56 apart, so row 0
        // starts at -6 and row 1 at -62, 16 below the first button's lower edge. It returns the
        // button's image because Grid_Logic takes images; the Button is fetched from the same
        // object for the listeners.
        Image Row(string name, IconShape icon, string tip, string caption, int row)
        {
            var button = IconButtons.Create(content.transform, name, icon, tip, new Vector2(0f, 1f), new Vector2(6f, -6f - row * 56f), ButtonSize);
            var label = Label(content.transform, name + "Label", caption, 15, TextAnchor.MiddleLeft);
            label.rectTransform.anchorMin = new Vector2(0f, 1f);
            label.rectTransform.anchorMax = new Vector2(1f, 1f);
            label.rectTransform.pivot = new Vector2(0f, 1f);
            label.rectTransform.anchoredPosition = new Vector2(ButtonSize + 20f, -6f - row * 56f);
            // The anchors span the content's full width, so this width is relative: 60 less than
            // the content. Starting at 60, the caption ends at the content's right edge.
            label.rectTransform.sizeDelta = new Vector2(-(ButtonSize + 20f), ButtonSize);
            return button.GetComponent<Image>()!;
        }
        var toggle = Row(Surroundings.Grid_Logic.ToggleButtonName, IconShape.Grid, "Show or hide the grid", "Show the grid", 0);
        var edit = Row(Surroundings.Grid_Logic.EditButtonName, IconShape.Move, "Move and size the grid", "Move and size: middle drag, wheel", 1);
        // Added after both rows exist, because it holds their images. The listeners come last,
        // since they need the finished component.
        var logic = root.gameObject.AddComponent<Surroundings.Grid_Logic>(g =>
        {
            g.img = img;
            g.rend = lines;
            g.toggleButton = toggle;
            g.editButton = edit;
            g.slideingUI = panel;
        });
        toggle.GetComponent<Button>()!.onClick.AddListener(logic.ToggleGrid);
        edit.GetComponent<Button>()!.onClick.AddListener(logic.ToggleEditMode);
        return logic;
    }

    public const string WelcomePaneName = "Panel_welcome";

    public const string WelcomeText =
        "Click a body part to select it, then drag to turn it.\nDrag the empty stage to orbit, the wheel zooms, the middle button pans.\nHold the arrows button (or Left Alt) to move the view with a part selected.";

    /// <summary>
    /// A stage's welcome card, at the top right under the stage switch, clear of the mannequin: its
    /// text, "Don't show this again" and OK. The stage's <see cref="Welcome"/> decides whether it shows.
    /// </summary>
    internal static RectTransform WelcomePane(Transform root, string title = "Welcome", string body = WelcomeText)
    {
        // Title and body are parameters, so another stage can show the same card with its own
        // words.
        var pane = Panel(root, WelcomePaneName, new Vector2(1f, 1f), new Vector2(-16f, -88f), new Vector2(360f, 214f));
        // The lower 52 units are kept free for the controls: the toggle reaches up to 14 + 26 = 40
        // and the OK button to 12 + 30 = 42.
        var content = TitleAndContent(pane, title, 19, 16f, 12f, new Vector2(16f, 52f), new Vector2(-16f, -44f));
        Label(content.transform, "Body", body, 14, TextAnchor.UpperLeft);
        var dontShow = InterfaceBuilder.CreateToggle(pane, "Toggle_dontShowWelcome", "Don't show this again", new Vector2(200f, 26f), false);
        var toggleRect = dontShow.GetComponent<RectTransform>()!;
        toggleRect.anchorMin = toggleRect.anchorMax = toggleRect.pivot = new Vector2(0f, 0f);
        toggleRect.anchoredPosition = new Vector2(16f, 14f);
        StyleToggle(dontShow, 14);
        var close = MainAction(pane, "Button_closeWelcome", "OK", new Vector2(72f, 30f), new Vector2(-16f, 12f), "Close the welcome card");
        pane.gameObject.SetActive(false);
        // After an update the settings bring the card back (only where the stage shows it at all).
        if (Welcome.showAtStart && EngineObject.FindFirstObjectByType<Settings.ProgressAndAchievement>() is { } settings)
            settings.welcomeGraphic = pane.gameObject;
        // Sits on an object of its own that stays active, because the card is inactive until it is
        // to be shown.
        new SceneObject("Welcome").AddComponent<Welcome>(w =>
        {
            w.welcomeGraphic = pane.gameObject;
            w.close = close;
            w.dontShowWelcome = dontShow;
        });
        return pane;
    }

    public const string SplashName = "SplashScreen";

    /// <summary>The fresh start's overlay over everything: the program's name on a dark field. It never takes the pointer.</summary>
    private static void Splash(Transform canvas)
    {
        var overlay = Element(SplashName, canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        overlay.Stretch();
        overlay.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = SplashPicture();
            i.raycastTarget = false;
        });
        var title = Label(overlay.transform, "Title", "Trelka", 72, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Raising the bottom edge by 30 lifts the centred title by 15. The subtitle's top edge
        // comes down by 96, which lowers its text by 48, so the two lines stand apart.
        title.rectTransform.offsetMin = new Vector2(0f, 30f);
        var line = Label(overlay.transform, "Subtitle", "Pose a mannequin, light it, keep the picture", 19, TextAnchor.MiddleCenter);
        line.rectTransform.offsetMax = new Vector2(0f, -96f);
        overlay.gameObject.AddComponent<IgnoreFormUItoHide>();
        overlay.gameObject.SetActive(false);
        // The overlay starts inactive, so the component that shows it lives on a separate, active
        // object.
        new SceneObject("Splash").AddComponent<SplashScreen>(s => s.splashScreen = overlay.gameObject);
    }

    /// <summary>A dark slate field, lighter towards the middle, drawn once at a small size and stretched (it has no edges to blur).</summary>
    private static Sprite SplashPicture()
    {
        const int w = 256, h = 144;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Offsets of the pixel's centre from the middle as fractions of width and height,
                // each between -0.5 and 0.5. The glow is therefore an ellipse that keeps its
                // proportions when stretched.
                float dx = (x + 0.5f) / w - 0.5f, dy = (y + 0.5f) / h - 0.5f;
                // Falls from 1 in the middle to 0 at a distance of 0.625. In the middle of an
                // edge, at 0.5, about 0.2 is left; the corners, at about 0.7, would go negative
                // and are clamped.
                float t = Mathx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy) * 1.6f);
                // The colour runs from (30, 32, 38) at t = 0 to (52, 56, 66) at t = 1, so the
                // casts to byte cannot overflow.
                pixels[y * w + x] = new Color32((byte)(30 + 22 * t), (byte)(32 + 24 * t), (byte)(38 + 28 * t), 255);
            }
        var texture = new Texture2D(w, h, TextureFormat.RGBA32) { name = "splash" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, w, h), new Vector2(0.5f, 0.5f));
    }

    public const string NavigationButtonName = "Button_navigation";

    /// <summary>
    /// The navigation button, right under the pin button: while it is held (a drag that starts on it,
    /// or Left Alt) the view takes every gesture, whatever is selected.
    /// </summary>
    private static void NavigationButton(Transform root)
    {
        var plate = Panel(root, "NavigationButton", new Vector2(1f, 0.5f), new Vector2(-20f, -184f), new Vector2(BarThickness, BarThickness));
        var button = IconButtons.Create(plate.transform, NavigationButtonName, IconShape.Move,
            "Hold and drag to move the view, whatever is selected (or hold Left Alt)", new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize);
        // Only button 0, the left one, starts navigation. The logic is looked up at the press, so
        // a stage without it simply does nothing.
        button.onPointerDown.AddListener(b =>
        {
            if (b == 0)
                EngineObject.FindFirstObjectByType<Posing.MainLogic>()?._ButtonNavigationStart();
        });
        button.onPointerUp.AddListener(b =>
        {
            // Ends only what was started: a release without navigation in progress is ignored, so
            // start and end stay paired.
            var main = EngineObject.FindFirstObjectByType<Posing.MainLogic>();
            if (b == 0 && main != null && main.navigationStartedBeingPressed)
                main._ButtonNavigationEnd();
        });
    }

    private static HelperText HelperLine(Transform root, Dictionary<string, SlideUIelement> panels)
    {
        var line = Element(HelperLineName, root, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(760f, 62f));
        line.gameObject.AddComponent<Image>(i => i.color = PanelColor);
        line.gameObject.AddComponent<FitWidthToWindow>(f => f.width = 760f);
        var text = Label(line.transform, "Text", "", 15, TextAnchor.MiddleCenter);
        text.rectTransform.offsetMin = new Vector2(16f, 4f);
        // The right inset is wider than the left to keep the text clear of the close button, which
        // takes up the strip from 28 to 6 units before the edge.
        text.rectTransform.offsetMax = new Vector2(-36f, -4f);
        // The helper gets the slides of the panels it has words for, so SlidingPanels must have
        // run. The three texts replace whatever the component starts with.
        var helper = line.gameObject.AddComponent<HelperText>(h =>
        {
            h.cameraSlider = panels["Panel_camera"];
            h.lightSlider = panels["Panel_light"];
            h.bodyPosesSlider = panels["Panel_bodyPoses"];
            h.handSlider = panels[SlideUIelement.HandPosesPanelName];
            h.SavedScenePanel = panels["Panel_savedScenes"];
            h.mannequinPanel = panels["Panel_mannequins"];
            // The stage's own words for the three general lines: the mouse, not fingers.
            h.navigation = DesktopNavigation;
            h.selectedRotationOnlyPart = DesktopRotationOnly;
            h.selectedDraggablePart = DesktopDraggable;
        });
        var close = IconButtons.Create(line.transform, "Button_CloseHelper", IconShape.Close, "Hide the help line",
            new Vector2(1f, 1f), new Vector2(-6f, -6f), 22f);
        // Closing goes through the helper rather than deactivating the line, so the helper takes
        // part in the change.
        close.onClick.AddListener(helper.RemoveInfoText);
        return helper;
    }

    /// <summary>
    /// Works for the panels listed in Panels, which TitleAndContent gave this child. The lookup has
    /// no fallback, so a panel without it fails here.
    /// </summary>
    private static RectTransform Content(SlideUIelement panel) => panel.gui!.transform.Find("Content")!.GetComponent<RectTransform>()!;

    /// <summary>
    /// Places a toggle by row number from the top of the content: with the default step of 38 and
    /// height of 30, row 2 starts at -76 and rows are 8 apart. The width of 0 is relative to the
    /// stretched anchors and means the content's full width.
    /// </summary>
    internal static Toggle SettingToggle(RectTransform content, string name, string label, int row, bool on, float height = 30f, float step = 38f)
    {
        var toggle = InterfaceBuilder.CreateToggle(content, name, label, new Vector2(0f, height), on);
        var rect = toggle.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -row * step);
        rect.sizeDelta = new Vector2(0f, height);
        StyleToggle(toggle, 15);
        return toggle;
    }

    private static void ActionBar(Transform root, SaveImage exporter, Scenes.Duvirer_UI_GalleriesHandler scenes)
    {
        // This and the MainLogic below may be missing; their buttons are then still created but
        // get no listener.
        var history = EngineObject.FindFirstObjectByType<Scenes.UndoRedo>();
        var bar = Panel(root, ActionBarName, new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(BarThickness, ActionBarLength));
        var actions = new (string name, IconShape icon, string tip)[]
        {
            ("Button_saveScene", IconShape.Save, "Save the scene (Ctrl+S)"),
            ("Button_exportPicture", IconShape.Camera, "Export a picture or a mesh"),
            ("Button_undo", IconShape.Undo, "Undo (Ctrl+Z)"),
            ("Button_redo", IconShape.Redo, "Redo (Ctrl+Shift+Z)"),
            ("Button_mirrorPose", IconShape.MirrorArrows, "Mirror the selected mannequin's pose left to right"),
            ("Button_resetView", IconShape.Person, "Reset the view: camera and figures back to where they started"),
        };
        var main = EngineObject.FindFirstObjectByType<Posing.MainLogic>();
        for (int i = 0; i < actions.Length; i++)
        {
            var (name, icon, tip) = actions[i];
            // The first button starts 12 below the bar's top and the others follow 52 apart. The
            // sixth starts at 272 and ends at 312, which leaves 12 of the bar's 324.
            var button = IconButtons.Create(bar.transform, name, icon, tip, new Vector2(0.5f, 1f),
                new Vector2(0f, -12f - i * (ButtonSize + 12f)), ButtonSize);
            // Listeners are attached by comparing names, so a name changed in the array above has
            // to be changed in its condition too, or the button stays without an action.
            if (name == "Button_exportPicture")
                button.onClick.AddListener(exporter.ShowExportDialog);
            if (name == "Button_saveScene")
                button.onClick.AddListener(() => scenes.SetSavePanelActive(0));
            if (history is not null && name == "Button_undo")
                button.onClick.AddListener(history.Undo);
            if (history is not null && name == "Button_redo")
                button.onClick.AddListener(history.Redo);
            if (main is not null && name == "Button_mirrorPose")
                button.onClick.AddListener(main._ButtonMirrorPose);
            // The reset is expected on the same object as MainLogic; without it the button stays
            // unwired.
            if (main is not null && name == "Button_resetView" && main.GetComponent<Posing.ResetPose>() is { } reset)
                button.onClick.AddListener(reset._ButtonResetView);
        }
    }

    /// <summary>A dialog's main action: an amber text button at its bottom right, with a tooltip.</summary>
    private static Button MainAction(RectTransform dialog, string name, string caption, Vector2 size, Vector2 position, string tooltip)
    {
        var button = InterfaceBuilder.CreateButton(dialog, name, caption, size);
        var rect = button.GetComponent<RectTransform>()!;
        // Anchored at the bottom right, so callers pass a negative x and a positive y to move the
        // button inwards.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 0f);
        rect.anchoredPosition = position;
        button.GetComponent<Image>()!.color = ActiveColor;
        button.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = tooltip);
        return button;
    }

    /// <summary>The frame's look on a toggle: an amber check and off-white text.</summary>
    private static void StyleToggle(Toggle toggle, int fontSize)
    {
        // A toggle may have no check graphic; its texts are styled all the same.
        if (toggle.graphic != null)
            toggle.graphic.color = ActiveColor;
        // The argument includes inactive children, so a caption that is hidden at the moment is
        // styled too.
        foreach (var text in toggle.GetComponentsInChildren<Text>(true))
        {
            text.color = InkColor;
            text.fontSize = fontSize;
        }
    }

    /// <summary>
    /// Builds the dialog first and the SaveImage component last, since that takes the toggles and
    /// the dialog as references. The dialog is on the canvas, so it does not hide with the
    /// interface.
    /// </summary>
    private static SaveImage ExportDialog(Transform canvas)
    {
        var dialog = Panel(canvas, SaveImage.ExportDialogName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 230f));
        // The lower 70 units stay free for the two buttons, which reach up to 18 + 38 = 56. The
        // remaining height of 230 - 70 - 56 = 104 holds the two toggle rows, which need 68.
        var content = TitleAndContent(dialog, "Export a picture", 19, 20f, 16f, new Vector2(20f, 70f), new Vector2(-20f, -56f));
        var alpha = SettingToggle(content, "Toggle_transparent", "Transparent background", 0, false);
        // Starts switched on, so a picture leaves the grid out unless the user asks for it; the
        // transparent background starts off.
        var grid = SettingToggle(content, "Toggle_hideGrid", "Leave the grid out", 1, true);

        var save = MainAction(dialog, "Button_savePicture", "Save picture", new Vector2(160f, 38f), new Vector2(-20f, 18f), "Save the picture into your pictures folder");

        // The mesh export has its own dialog (a file name and the save dialog); this hands over to it.
        var mesh = InterfaceBuilder.CreateButton(dialog, "Button_exportObj", "OBJ mesh…", new Vector2(130f, 38f));
        var meshRect = mesh.GetComponent<RectTransform>()!;
        meshRect.anchorMin = meshRect.anchorMax = meshRect.pivot = new Vector2(0f, 0f);
        meshRect.anchoredPosition = new Vector2(20f, 18f);
        mesh.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = "Export the stage as an OBJ mesh (Ctrl+E)");
        // The exporter is looked up at the press, because ObjExportDialog is built separately and
        // does not exist yet here. This dialog closes first, so the two are not open together; if
        // there is no exporter, the press only closes it.
        mesh.onClick.AddListener(() =>
        {
            dialog.gameObject.SetActive(false);
            EngineObject.FindFirstObjectByType<ObjExporterScript>()?._ButtonShowDialog();
        });

        var close = IconButtons.Create(dialog.transform, "Button_closeExport", IconShape.Close, "Close", new Vector2(1f, 1f), new Vector2(-10f, -10f), 24f);

        // A stage may have no object called "ground"; the backdrop list then gets nothing from
        // here.
        var ground = SceneObject.Find("ground")?.GetComponent<Renderer>();
        // Kept on an object of its own, so the exporter stays active while its dialog is closed.
        // The camera is the main one at the time of building.
        var exporter = new SceneObject("SaveImage").AddComponent<SaveImage>(s =>
        {
            s.saveWithAlphaToggle = alpha;
            s.disableGridOnExportedImage = grid;
            s.exportDialog = dialog.gameObject;
            s.cam = Camera.main;
            if (ground != null)
                s.backdrop.Add(ground);
        });
        save.onClick.AddListener(exporter.OnSaveScreenshotPress);
        close.onClick.AddListener(() => dialog.gameObject.SetActive(false));
        dialog.gameObject.SetActive(false);
        return exporter;
    }

    internal static void Tip(Transform canvas)
    {
        var panel = Panel(canvas, TipPanelName, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(480f, 54f), blocks: false);
        var text = Label(panel.transform, "Text", "", 16, TextAnchor.MiddleCenter);
        text.rectTransform.offsetMin = new Vector2(12f, 2f);
        text.rectTransform.offsetMax = new Vector2(-12f, -2f);
        // The panel is hidden until a tip comes, while PopUpTip sits on a separate active object
        // that can show it again.
        panel.gameObject.SetActive(false);
        var tip = new SceneObject("PopUpTip");
        tip.transform.SetParent(canvas, false);
        tip.AddComponent<PopUpTip>(t => t.panelPopUp = panel.gameObject);
    }

    internal static DeactiveOnTouchOrAfterSeconds QuickMessage(Transform canvas)
    {
        var panel = Panel(canvas, QuickMessageName, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(500f, 180f));
        var title = Label(panel.transform, "Title", "", 21, TextAnchor.UpperCenter, FontStyle.Bold);
        title.rectTransform.offsetMin = new Vector2(20f, 0f);
        title.rectTransform.offsetMax = new Vector2(-20f, -18f);
        var body = Label(panel.transform, "Body", "", 16, TextAnchor.UpperCenter);
        body.rectTransform.offsetMin = new Vector2(24f, 16f);
        // The body starts 58 below the top edge, 40 below the title's start at 18, so a one-line
        // title of size 21 does not run into it.
        body.rectTransform.offsetMax = new Vector2(-24f, -58f);
        // Sits on the panel itself and is returned, so that Build can hand it to the key handler.
        var closer = panel.gameObject.AddComponent<DeactiveOnTouchOrAfterSeconds>(d =>
        {
            d.title = title;
            d.body = body;
            d.duration = SendQuickMessage.StandardSeconds;
        });
        panel.gameObject.SetActive(false);
        // The sender goes on the canvas, which stays active while the message panel is hidden.
        canvas.gameObject.AddComponent<SendQuickMessage>(s => s.panelQuickMessage = closer);
        return closer;
    }

    /// <summary>Buttons the stage built before the frame get the frame's hover wash and a name tooltip.</summary>
    private static void DressExistingButtons(Transform root)
    {
        // Keyed by object name, so renaming one of these buttons where it is created drops its
        // tooltip and hover colours without an error.
        var names = new Dictionary<string, string>
        {
            [Posing.PosingStageContent.SwitchButtonName] = "Go to the workshop",
            ["ButtonJointLock"] = "Pin the selected part (L)",
        };
        // Inactive buttons are included, so one that is hidden while the frame is built is dressed
        // as well.
        foreach (var button in root.GetComponentsInChildren<Button>(true))
        {
            // A button that already has a tooltip keeps its own look and text, which leaves the
            // frame's own buttons alone.
            if (button.GetComponent<ButtonTooltip>() is not null || !names.TryGetValue(button.gameObject.name, out var tip))
                continue;
            button.gameObject.AddComponent<ButtonTooltip>(t => t.tooltip = tip);
            // The whole block is read, changed in two colours and assigned back, so the button's
            // other colours stay as they were.
            var colors = button.colors;
            colors.highlightedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
            colors.pressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
            button.colors = colors;
        }
    }
}
