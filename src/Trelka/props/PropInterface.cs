/*
 * Builds the widgets through which props are picked, edited and scrubbed, and joins them to a
 * Prop_manager that it adds to the MainLogic object. Build needs the slide panels to exist
 * already: it fills the props panel, creates the tool buttons hidden, hands the manager its
 * templates and only then connects the clicks, since the listeners are the manager's own methods.
 * The catalogue button, hint and burst are made as template objects, whereas ScrubSlider puts a
 * live slider into an existing panel. PressAndRelease serves the reset button, whose press and
 * release reach the manager as separate calls.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;
using Trelka.Shell;
using Trelka.Stages;

namespace Trelka.Props;

/// <summary>
/// The props' share of the posing interface: the catalogue's picture buttons in the props panel,
/// the prop tool buttons (right edge, above the pin button), the scrub slider of flex props, the
/// spawn hint and the attach burst. The manager sits beside the central interaction component.
/// </summary>
public static class PropInterface
{
    public const string ScrubSliderName = "SliderAnimationScrub";
    public const string SpawnHint = "Click a body part to attach the prop, or empty space to place it in the world.";

    /// <summary>Tool buttons: size and spacing in canvas units, and the lowest one's height above the window's middle.</summary>
    public const float ToolSize = 40f;

    /// <summary>
    /// Measured from one button to the next, so with a ToolSize of 40 a gap of 12 units remains
    /// between neighbours.
    /// </summary>
    public const float ToolSpacing = 52f;

    /// <summary>
    /// Button i sits at ToolsFrom + i * ToolSpacing: the trash button at 64, the reset button (i =
    /// 5) at 64 + 260 = 324.
    /// </summary>
    public const float ToolsFrom = 64f;

    /// <summary>
    /// Needs a MainLogic in the scene, both panels under their keys, and a child named "Content"
    /// with a RectTransform in the props panel's gui; a missing one throws here, possibly after
    /// part of the interface has been made.
    /// </summary>
    public static Prop_manager Build(Transform root, IReadOnlyDictionary<string, SlideUIelement> panels)
    {
        var main = EngineObject.FindFirstObjectByType<MainLogic>()!;
        var slide = panels["Panel_props"];
        var content = slide.gui!.transform.Find("Content")!.GetComponent<RectTransform>()!;
        var scroller = content.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.horizontal = true;
            s.vertical = false;
        });
        content.gameObject.AddComponent<RectMask>();
        content.gameObject.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.001f));
        // The strip starts with no width, and its height equals the 140 passed to ButtonTemplate
        // below; change the two together.
        var strip = PosingInterface.Element("PropPanelContent", content.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 140f));
        scroller.viewport = content;
        scroller.content = strip;

        // The order counts twice: it stacks the buttons from the bottom up, and the code below
        // picks them out of made by index. A tool inserted in the middle shifts every later index,
        // in the manager's fields and in the listeners.
        var tools = new (string name, IconShape icon, string tip)[]
        {
            ("Button_propTrash", IconShape.Trash, "Delete the prop"),
            ("Button_propReparent", IconShape.Pin, "Attach the prop to what you click next"),
            ("Button_propCustomize", IconShape.Picture, "Colour the prop"),
            ("Button_propDuplicate", IconShape.Plus, "Duplicate the prop"),
            ("Button_propMagnetic", IconShape.Magnet, "Magnetic: hands and feet stick to the prop"),
            ("Button_propResetMeta", IconShape.Undo, "Reset the part (hold: every part)"),
        };
        var made = new Button[tools.Length];
        for (int i = 0; i < tools.Length; i++)
        {
            var (name, icon, tip) = tools[i];
            made[i] = IconButtons.Create(root, name, icon, tip, new Vector2(1f, 0.5f), new Vector2(-28f, ToolsFrom + i * ToolSpacing), ToolSize);
            made[i].gameObject.SetActive(false);
        }

        // The manager has to share MainLogic's object, because RedirectSelection looks it up with
        // GetComponent on the MainLogic.
        var manager = main.gameObject.AddComponent<Prop_manager>(m =>
        {
            m.allProps = PropCatalogue.Templates;
            m.buttonPrefab = ButtonTemplate(140f);
            m.PropButton = slide.gameObject;
            m.propPanelContent = strip;
            m.trashButton = made[0].gameObject;
            m.reparentButton = made[1].gameObject;
            m.customizeButton = made[2].gameObject;
            m.duplicateButton = made[3].gameObject;
            m.magneticButton = made[4].gameObject;
            m.resetMetaPropButton = made[5];
            m.VFXparent = BurstTemplate();
            m.overridePropIcon = Badges.Override;
            m.flexPropIcon = Badges.Flex;
            m.metaPropIcon = Badges.Meta;
        });
        made[0].onClick.AddListener(manager.DeleteProp);
        made[1].onClick.AddListener(manager.ReparentProp);
        // The colouring interface is itself built on this line, under the topmost transform; only
        // its picker method is kept, as the click listener.
        made[2].onClick.AddListener(ColouringInterface.Build(root.root)._ButtonColorPicker);
        made[3].onClick.AddListener(manager._DuplicateProp);
        made[4].onClick.AddListener(manager.ToggleMagneticMode);
        // A plain click cannot tell a tap from a hold, so the manager gets both ends of the press:
        // StartTimer when it begins, ReleaseButton when it ends.
        var reset = made[5].gameObject.AddComponent<PressAndRelease>();
        reset.pressed += manager.StartTimer;
        reset.released += manager.ReleaseButton;

        var propButton = slide.GetComponent<Button>()!;
        // The listeners added to the panel's button in code before this are dropped, so that a
        // click goes to the manager's _PropButton instead of running both.
        propButton.onClick.RemoveAllListeners();
        propButton.onClick.AddListener(manager._PropButton);

        // Prop_logic copies the scrub panel, and for a flex prop the slider, from the manager in
        // its Start, so both must be set before a prop starts.
        manager.aniamtionScrubUI = panels[PosingInterface.AnimationScrubName];
        manager.animationScrubSlider = ScrubSlider(manager.aniamtionScrubUI);
        return manager;
    }

    /// <summary>The catalogue button: its first child the picture, a "Type1" badge at the top right and the name below.</summary>
    private static SceneObject ButtonTemplate(float height)
    {
        // A 9:16 upright plate: a height of 140 gives a width of 78.75.
        var width = height * 0.5625f;
        var o = SceneObject.CreateTemplate("PropButton");
        o.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0f, 0.5f);
            r.sizeDelta = new Vector2(width, height);
        });
        var plate = o.AddComponent<Image>(i => i.color = new Color(0.24f, 0.25f, 0.28f, 1f));
        // Parented before the name so that it stays the first child.
        var picture = Part(o.transform, "Picture");
        picture.Stretch();
        // Leaves 3 units at the sides and top and 18 at the bottom, the height of the name strip:
        // 72.75 by 119 units on a 140 high button.
        picture.offsetMin = new Vector2(3f, 18f);
        picture.offsetMax = new Vector2(-3f, -3f);
        picture.gameObject.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        var name = Part(o.transform, "Name");
        name.anchorMin = new Vector2(0f, 0f);
        name.anchorMax = new Vector2(1f, 0f);
        name.pivot = new Vector2(0.5f, 0f);
        name.sizeDelta = new Vector2(0f, 18f);
        name.gameObject.AddComponent<Text>(t =>
        {
            t.fontSize = 12;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = PosingInterface.InkColor;
            t.raycastTarget = false;
        });
        var badge = Part(picture.transform, Prop_manager.BadgeName);
        badge.anchorMin = badge.anchorMax = badge.pivot = new Vector2(1f, 1f);
        badge.sizeDelta = new Vector2(18f, 18f);
        badge.gameObject.AddComponent<Image>(i => i.raycastTarget = false);
        // Prop_button.AttachPropAnim instantiates this hint when spawn mode begins, and does
        // nothing if it is null.
        var button = o.AddComponent<Prop_button>(b => b.messagePrefab = HintTemplate());
        o.AddComponent<ButtonTooltip>(t => t.tooltip = "Prop");
        o.AddComponent<Button>(b =>
        {
            b.targetGraphic = plate;
            b.colors = IconButtons.PlateColors;
        });
        return o;
    }

    private static RectTransform Part(Transform parent, string name)
    {
        var o = SceneObject.CreateTemplate(name);
        o.transform.SetParent(parent, false);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>The spawn hint: a strip above the bottom bar.</summary>
    private static SceneObject HintTemplate()
    {
        var o = SceneObject.CreateTemplate("PropSpawnHint");
        o.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0.5f, 0f);
            r.anchoredPosition = new Vector2(0f, 150f);
            r.sizeDelta = new Vector2(600f, 48f);
        });
        o.AddComponent<Image>(i =>
        {
            i.color = PosingInterface.PanelColor;
            // The hint stays out of raycasts so that it does not take the very click it asks for.
            i.raycastTarget = false;
        });
        var text = Part(o.transform, "Text");
        text.Stretch();
        text.gameObject.AddComponent<Text>(t =>
        {
            t.text = SpawnHint;
            t.fontSize = 15;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = PosingInterface.InkColor;
            t.raycastTarget = false;
        });
        return o;
    }

    /// <summary>A small amber sphere that swells and fades where a prop was attached.</summary>
    private static SceneObject BurstTemplate()
    {
        var o = SceneObject.CreateTemplate("PropAttachBurst");
        o.AddComponent<MeshFilter>(f => f.sharedMesh = new PropMeshes().Sphere(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.5f), 8, 12).Make("Burst"));
        o.AddComponent<MeshRenderer>(r =>
        {
            var m = new Material { name = "Attach burst" };
            // Starts opaque; AttachBurst keeps the red, green and blue and lowers alpha from 1 to
            // 0 while it scales the object from 0.04 to 0.16.
            m.SetColor(Material.BaseColor, new Color(1f, 0.66f, 0.25f, 1f));
            r.sharedMaterial = m;
            r.castShadows = false;
        });
        o.AddComponent<ExcludeFromMeshExport>();
        o.AddComponent<AttachBurst>();
        return o;
    }

    private static Slider ScrubSlider(SlideUIelement scrub)
    {
        var strip = scrub.gui!;
        var rect = PosingInterface.Element(ScrubSliderName, strip.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(560f, 18f));
        rect.gameObject.AddComponent<Image>(i => i.color = new Color(0.3f, 0.31f, 0.34f, 1f));
        var fill = PosingInterface.Element("Fill", rect.transform, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.gameObject.AddComponent<Image>(i =>
        {
            i.color = PosingInterface.ActiveColor;
            i.raycastTarget = false;
        });
        var handle = PosingInterface.Element("Handle", rect.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(14f, 0f));
        // Anchored to the full height of the track, so the 0 in its size means no extra height,
        // while the width stays 14.
        handle.anchorMin = new Vector2(0f, 0f);
        handle.anchorMax = new Vector2(0f, 1f);
        var handleImage = handle.gameObject.AddComponent<Image>(i => i.color = PosingInterface.InkColor);
        var slider = rect.gameObject.AddComponent<Slider>(s =>
        {
            s.targetGraphic = handleImage;
            s.fillRect = fill;
            s.handleRect = handle;
            // The range is the normalised clip time. No listener is needed, as Prop_logic.Update
            // reads the value each frame for the selected flex prop: 0.25 shows the clip a quarter
            // of the way through.
            s.minValue = 0f;
            s.maxValue = 1f;
            s.value = 0f;
        });
        var caption = PosingInterface.Label(strip.transform, "Caption", "Flex", 13, TextAnchor.UpperLeft);
        caption.rectTransform.offsetMin = new Vector2(40f, 0f);
        caption.rectTransform.offsetMax = new Vector2(-40f, -4f);
        return slider;
    }
}

/// <summary>Reports a press on its control and the release that ends it: a button that acts while held.</summary>
public class PressAndRelease : Component, IUpdate
{
    public event Action? pressed;
    public event Action? released;
    /// <summary>
    /// True between pressed and released. It changes before the event is raised, so a handler that
    /// disables this object is handled properly: during pressed, OnDisable still reports the
    /// release; during released, it does not report a second one.
    /// </summary>
    private bool holding;

    public void Update()
    {
        var rect = GetComponent<RectTransform>();
        // The press must begin inside the control; dragging in with the button already down does
        // not count. The release counts wherever the pointer is.
        if (!holding && Input.GetMouseButtonDown(0) && rect is not null && rect.screenRect.Contains(Input.mousePosition))
        {
            holding = true;
            pressed?.Invoke();
        }
        else if (holding && !Input.GetMouseButton(0))
        {
            holding = false;
            released?.Invoke();
        }
    }

    /// <summary>
    /// Update no longer runs on a disabled object, so a hold cut short by hiding the button is
    /// ended here; otherwise the listener would never hear of the release.
    /// </summary>
    protected override void OnDisable()
    {
        if (!holding)
            return;
        holding = false;
        released?.Invoke();
    }
}
