/*
 * Drives prop spawning and the prop tool buttons, with the static selection fields of MainLogic as
 * the state its paths share. Start fills the catalogue panel and links the scrub slider. A spawn
 * tap goes through SpawnTap to one of the two AttachProp overloads, which copy objToSpawn, select
 * the copy through SelectNew and then add an undo step; while objToSpawn is null they create
 * nothing. Update steps the hip magnets and the reset hold first, then sets the buttons by the
 * collider in activeCol. Hip magnets are made on demand by HipMagnet and dropped in Update once
 * their hip is destroyed.
 */
using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;

namespace Trelka.Props;

/// <summary>
/// The props of the posing stage: the catalogue and its panel, the prop tool buttons kept in step
/// with the selection, spawning onto a body part or into the world, and the editing behind the
/// tool buttons (duplicate, re-parent, delete, meta-part reset, magnetic mode). Sits beside
/// <see cref="MainLogic"/>.
/// </summary>
public partial class Prop_manager : Component, IUpdate
{
    public const string DeniedTitle = "Action denied";
    public const string DeniedBody = "At the moment props can only be attached to bodyparts";
    public const float DeniedSeconds = 7f;
    public const string DuplicatedTip = "The prop has been duplicated.";
    public const string HoldToResetTip = "Hold to reset all Metaprop parts";
    /// <summary>
    /// Must match the name of the badge child in buttonPrefab; a button without such a child simply
    /// gets no badge.
    /// </summary>
    public const string BadgeName = "Type1";

    /// <summary>
    /// Besides being the object copied, it supplies the copy's name and, for a body part, its local
    /// offset and rotation.
    /// </summary>
    public SceneObject? objToSpawn;
    /// <summary>
    /// The order fixes each button's place and its propN index. Template searches by name and takes
    /// the first match, so of two entries sharing a name the later one can't be found that way.
    /// </summary>
    public SceneObject[] allProps = Array.Empty<SceneObject>();
    public SceneObject? buttonPrefab;
    public SceneObject? PropButton;
    public RectTransform? propPanelContent;
    public Sprite? overridePropIcon, flexPropIcon, metaPropIcon;
    public Sprite? magnetOff, magnetOn;
    public SceneObject? trashButton, reparentButton, customizeButton, duplicateButton, magneticButton;
    public Button? resetMetaPropButton;
    /// <summary>
    /// ResetMetaPropUpdateCheck counts only while resetMetaPropRunTimer is true and this is false,
    /// so a completed hold doesn't fire again on the next frame.
    /// </summary>
    public bool metaPropReset;
    public bool resetMetaPropRunTimer;
    /// <summary>
    /// In seconds. The button's fill is the held time over this value, so at 2 a hold of 1 second
    /// shows half full.
    /// </summary>
    public float resetMetaPropHoldTime = 2f;
    /// <summary>
    /// Seconds held so far. ReleaseButton compares it with resetMetaPropHoldTime: below it, only
    /// the selected part is reset.
    /// </summary>
    public float resetMetaProptimerCount;
    public FloatCurve animationCurve = new(new Keyframe(0f, 1f), new Keyframe(0.25f, 1.25f), new Keyframe(0.5f, 1f));
    public SceneObject? VFXparent;
    public MainLogic? mainLogic;
    public SlideUIelement? aniamtionScrubUI;
    public Slider? animationScrubSlider;

    protected override void Start()
    {
        trashButton?.SetActive(false);
        reparentButton?.SetActive(false);
        PopulatePropsPanel();
        mainLogic = GetComponent<MainLogic>();
        // The height is kept and only the width follows the catalogue. At height 160 a cell is 90
        // + 20 = 110 wide, so 10 entries give 1100.
        if (propPanelContent is not null)
        {
            float h = propPanelContent.sizeDelta.Y;
            propPanelContent.sizeDelta = new Vector2(ContentWidth(h, allProps.Length), h);
        }
        // The stage usually hands both over; the scrub strip starts hidden, so a lookup by name may not see it.
        aniamtionScrubUI ??= SceneObject.Find("UI_animationScrub")?.GetComponent<SlideUIelement>();
        animationScrubSlider ??= SceneObject.Find("SliderAnimationScrub")?.GetComponent<Slider>();
        // AttachProp for a body part writes the flex point through mainLogic.propAnimSlider, so
        // both references should lead to the same slider.
        if (mainLogic is not null && animationScrubSlider is not null)
            mainLogic.propAnimSlider = animationScrubSlider;
    }

    /// <summary>Each catalogue button takes a 9:16 cell of the content's height and 20 units of spacing.</summary>
    public static float ContentWidth(float height, int entries) => (height * 0.5625f + 20f) * entries;

    /// <summary>
    /// HipMagnetsOn enumerates this dictionary lazily, so a caller must not add a magnet through
    /// HipMagnet while looping over its result.
    /// </summary>
    private readonly Dictionary<Transform, MagneticProp> hipMagnets = new();
    private readonly List<Transform> goneHips = new();

    /// <summary>The magnet of a hip, made at its first contact with a prop.</summary>
    internal MagneticProp HipMagnet(Transform hip, Collider piece)
    {
        // The piece matters only when the magnet is created; later calls for the same hip return
        // the existing magnet and ignore it.
        if (!hipMagnets.TryGetValue(hip, out var magnet))
            hipMagnets[hip] = magnet = new MagneticProp(hip, piece);
        return magnet;
    }

    /// <summary>The hip magnets holding a prop.</summary>
    public IEnumerable<MagneticProp> HipMagnetsOn(Prop_logic prop) => hipMagnets.Values.Where(m => m.prop_Logic == prop);

    private void StepHipMagnets()
    {
        foreach (var (hip, magnet) in hipMagnets)
        {
            // A destroyed hip tests false here although its reference is still a key in the
            // dictionary.
            if (hip)
                magnet.Step();
            else
                goneHips.Add(hip);
        }
        // Gone hips are removed after the first loop, so that the dictionary isn't changed while
        // it is being enumerated. Remove is called on the magnet before its entry is dropped,
        // since the entry is the way to reach it.
        foreach (var hip in goneHips)
        {
            hipMagnets[hip].Remove();
            hipMagnets.Remove(hip);
        }
        // The list is reused from frame to frame; left uncleared, the next pass would look up keys
        // that no longer exist and throw.
        goneHips.Clear();
    }

    public void Update()
    {
        // Both steps come before the early returns below, so magnets and the reset hold advance
        // whatever is selected.
        StepHipMagnets();
        ResetMetaPropUpdateCheck();
        // The scrub strip belongs to a selected flex prop; once none is selected it goes back down.
        if (aniamtionScrubUI is { hidden: false, isInterpolating: false } && MainLogic.selectedPropLogic is not { flexProp: true })
            aniamtionScrubUI.toggleUI();
        var col = MainLogic.activeCol;
        if (col && col!.gameObject.CompareTag(Prop_logic.PropTag))
        {
            var prop = col.GetComponentInParent<Prop_logic>();
            if (prop is null)
                return;
            resetMetaPropButton?.gameObject.SetActive(prop.metaProp);
            if (magneticButton is not null)
            {
                var image = magneticButton.GetComponent<Image>();
                if (image is not null)
                {
                    // With no sprite assigned for the current state the old one stays, and the
                    // colour alone shows the mode.
                    var face = prop.magnetic ? magnetOn : magnetOff;
                    if (face is not null)
                        image.sprite = face;
                    image.color = prop.magnetic ? MagnetOnColor : MagnetOffColor;
                }
                // Depends on the layer of the touched collider, not on the prop, so pieces of one
                // prop can differ in whether they offer the button.
                magneticButton.SetActive(col.gameObject.layer == Prop_logic.MagnetLayer);
            }
            return;
        }
        // Runs on each frame without an active prop collider, so tools shown by _PropButton last
        // only while such a collider is active.
        _HideSubButtons();
        magneticButton?.SetActive(false);
    }

    /// <summary>The magnetic button's face: amber while the prop is magnetic.</summary>
    public static readonly Color MagnetOnColor = new(1f, 0.66f, 0.25f, 1f);

    public static readonly Color MagnetOffColor = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>The props button: the panel with no prop selected, the prop tools with one.</summary>
    public void _PropButton()
    {
        if (MainLogic.selectedPropLogic is null)
        {
            PropButton?.GetComponent<SlideUIelement>()?.toggleUI();
            return;
        }
        trashButton?.SetActive(true);
        reparentButton?.SetActive(true);
        customizeButton?.SetActive(true);
        duplicateButton?.SetActive(true);
    }

    /// <summary>
    /// Leaves the magnetic button alone; Update hides that one itself.
    /// </summary>
    public void _HideSubButtons()
    {
        resetMetaPropButton?.gameObject.SetActive(false);
        trashButton?.SetActive(false);
        reparentButton?.SetActive(false);
        customizeButton?.SetActive(false);
        duplicateButton?.SetActive(false);
    }

    /// <summary>One button per catalogue entry, in order, with the entry's preview and its badge.</summary>
    public void PopulatePropsPanel()
    {
        if (buttonPrefab is null || propPanelContent is null)
            return;
        for (int i = 0; i < allProps.Length; i++)
        {
            var template = allProps[i];
            var button = Instantiate(buttonPrefab, propPanelContent.transform, false);
            button.name = "PropButton_" + template.name;
            var pb = button.GetComponent<Prop_button>()!;
            pb.propN = i;
            pb.propPrefab = template;
            button.GetComponent<Button>()?.onClick.AddListener(pb.GoInPropSpawnMode);
            // Each catalogue entry needs a Prop_logic, which supplies the preview and the badge
            // flags.
            var logic = template.GetComponent<Prop_logic>()!;
            var rect = button.GetComponent<RectTransform>()!;
            // Starts 10 units in and steps by width plus 20: at width 90 the buttons sit at 10,
            // 120 and 230. This fills the width from ContentWidth exactly when a button is 9:16 of
            // the content's height.
            rect.anchoredPosition = new Vector2(i * (rect.sizeDelta.X + 20f) + 10f, 0f);
            // The preview goes to the first child by position, so the order of children in
            // buttonPrefab matters.
            var picture = button.transform.childCount > 0 ? button.transform.GetChild(0).GetComponent<Image>() : null;
            if (picture is not null)
                picture.sprite = logic.preview;
            var label = button.transform.FindDeepChild("Name")?.GetComponent<Text>();
            if (label is not null)
                label.text = template.name;
            var tip = button.GetComponent<ButtonTooltip>();
            if (tip is not null)
                tip.tooltip = template.name;
            var badge = button.transform.FindDeepChild(BadgeName)?.gameObject;
            if (badge is null)
                continue;
            if (!logic.overrideProp && !logic.flexProp && !logic.metaProp)
            {
                badge.SetActive(false);
                continue;
            }
            // Later tests overwrite earlier ones, so flex wins over override and override over
            // meta. A prop with meta and override shows the override icon only.
            Sprite? sprite = null;
            if (logic.metaProp)
                sprite = metaPropIcon;
            if (logic.overrideProp)
                sprite = overridePropIcon;
            if (logic.flexProp)
                sprite = flexPropIcon;
            SetBadge(badge, sprite);
            // Flex has taken the first badge, so meta gets a copy to its left: for a badge 20
            // wide, 24 units over. With all three flags set, override shows no icon.
            if (logic.flexProp && logic.metaProp)
            {
                var second = Instantiate(badge, badge.transform.parent, false);
                var r = second.GetComponent<RectTransform>();
                if (r is not null)
                    r.anchoredPosition -= new Vector2(r.sizeDelta.X + 4f, 0f);
                SetBadge(second, metaPropIcon);
            }
        }
    }

    private static void SetBadge(SceneObject badge, Sprite? sprite)
    {
        var image = badge.GetComponent<Image>();
        if (image is not null)
            image.sprite = sprite;
    }

    /// <summary>Creates the spawn template on the body part that owns the collider.</summary>
    public void AttachProp(Collider bodypart)
    {
        if (objToSpawn is null)
            return;
        var part = bodypart.GetComponentInParent<DuvirerPart>();
        // The twin's transform is preferred; a part without a twin serves as the joint itself only
        // if it belongs to the base armature. Otherwise the joint is null and nothing is spawned.
        var joint = part?.respectiveTwinBodyPart?.transform ?? (part is { isBaseArmature: true } ? part.transform : null);
        if (joint is null)
            return;
        // The template's local pose is read as an offset from the joint. The copy is first created
        // at the joint, then given this pose in the joint's space.
        var p = objToSpawn.transform.localPosition;
        var q = objToSpawn.transform.localRotation;
        var prop = Instantiate(objToSpawn, joint.position, Quaternion.Identity, joint);
        prop.transform.localPosition = p;
        prop.transform.localRotation = q;
        var logic = prop.GetComponent<Prop_logic>()!;
        var armature = bodypart.GetComponentInParent<DuvirerBaseArmature>();
        Log.Info("target base armature = " + (armature is null ? "" : armature.gameObject.name));
        logic.UpdateMannequinOwner(armature);
        // The comparison is case-sensitive: "hand.l" gets the turn, "hand.L" and "hand.r" don't.
        // The template's rotation applies first and the half turn after it, in the joint's frame;
        // the position offset is not mirrored.
        if (joint.name.EndsWith(".l", StringComparison.Ordinal))
            prop.transform.localRotation = LeftTurn * q;
        // Keeps the catalogue name on the copy, the key that Template searches by.
        prop.name = objToSpawn.name;
        SelectNew(logic, joint);
        if (logic.flexProp && mainLogic?.propAnimSlider is not null)
            mainLogic.propAnimSlider.value = logic.animPoint;
        Effect(bodypart.bounds.center);
        if (logic.flexProp)
        {
            Log.Info("try to setUp for prop anim slider");
            SetupForPropAnimSlider(logic);
        }
        // Comes after parent, pose, owner and selection are set, so the undo step is taken of the
        // finished prop.
        History.Add();
        TouchGestures.initialPartPos = prop.transform.position;
    }

    /// <summary>Half a turn about the joint's own up axis, for props on a left-side joint.</summary>
    public static readonly Quaternion LeftTurn = Quat.AngleAxis(180f, Vector3.UnitY);

    /// <summary>Creates the spawn template in the world, under the posable root.</summary>
    public void AttachProp()
    {
        if (objToSpawn is null)
            return;
        var root = PosableRoot();
        if (root is null)
            return;
        var template = objToSpawn.GetComponent<Prop_logic>()!;
        SceneObject prop;
        // With locationForWorld the template's own local pose is kept under the root. Otherwise
        // the copy goes to the root's origin without rotation, and only the template's scale is
        // carried over.
        if (template.locationForWorld)
        {
            prop = Instantiate(objToSpawn, root, false);
        }
        else
        {
            prop = Instantiate(objToSpawn, root.position, root.rotation, root);
            prop.transform.localPosition = Vector3.Zero;
            prop.transform.localRotation = Quaternion.Identity;
            prop.transform.localScale = objToSpawn.transform.localScale;
        }
        prop.name = objToSpawn.name;
        var logic = prop.GetComponent<Prop_logic>()!;
        SelectNew(logic, root);
        if (logic.flexProp)
        {
            Log.Info("try to setUp for prop anim slider");
            SetupForPropAnimSlider(logic);
        }
        History.Add();
        TouchGestures.initialPartPos = prop.transform.position;
    }

    /// <summary>
    /// Searched anew on each call, and null when the object is absent. The name must stay equal to
    /// PosableRootName, which LoadProp compares with a record's parent.
    /// </summary>
    private static Transform? PosableRoot() => SceneObject.Find("ModelContainer")?.transform;

    private static void SelectNew(Prop_logic logic, Transform parent)
    {
        // A prop with no collider leaves activeCol and selectedJoint null while selectedPropLogic
        // is still set; Update then hides its tool buttons.
        var main = logic.propMainCollider ?? PropColliders.InOrder(logic.transform, true).FirstOrDefault();
        MainLogic.activeCol = main;
        MainLogic.selectedJoint = main?.gameObject;
        MainLogic.selectedDuvirerPart = null;
        MainLogic.selectedPropLogic = logic;
        MainLogic.isLockable = false;
        logic._parent = parent;
        // Called last, once the selection fields and the prop's parent are in place.
        MainLogic.DetectSelectionState();
    }

    /// <summary>Slides the scrub strip in and puts the prop's flex point on its slider.</summary>
    public void SetupForPropAnimSlider(Prop_logic logic)
    {
        if (animationScrubSlider is not null)
            animationScrubSlider.value = logic.animPoint;
        // toggleUI flips the strip, so calling it on one already open would close it.
        if (aniamtionScrubUI is not null && aniamtionScrubUI.hidden)
            aniamtionScrubUI.toggleUI();
    }

    /// <summary>The short burst that marks where a prop was attached; it removes itself.</summary>
    private void Effect(Vector3 at)
    {
        if (VFXparent is not null)
            Instantiate(VFXparent, at, Quaternion.Identity);
    }

    /// <summary>The spawn tap: onto the tapped body part, into the world, or refused over a prop.</summary>
    public void SpawnTap(MainLogic main)
    {
        // Must run first: the choice below rests on the joint selected by this tap, not by an
        // earlier one.
        main.SelectJoint();
        if (MainLogic.selectedJoint is { } selected)
        {
            if (selected.CompareTag(Prop_logic.PropTag))
            {
                Denied();
                return;
            }
            // With no collider to attach to, nothing is spawned, yet the outline is still
            // refreshed. A refusal returns before that.
            var hit = main.WhereToAttachTheProp();
            if (hit is not null)
                AttachProp(hit);
        }
        else
        {
            AttachProp();
        }
        main.SetupOutline();
    }

    private static void Denied() =>
        SendQuickMessage.Find()?.SendMessage(DeniedTitle, DeniedBody, DeniedSeconds);

    /// <summary>Slides every panel of the stage out.</summary>
    public static void HideAllSlidePannels()
    {
        var panels = FindObjectsByType<SlideUIelement>(true);
        // Taken once before the loop, so a toggle made there can't change how later panels are
        // treated. If one of three open panels is mid-slide, all three snap; if none is, active
        // ones slide and inactive ones snap.
        bool moving = panels.Any(p => p.isInterpolating);
        foreach (var panel in panels)
        {
            if (panel.hidden)
                continue;
            if (!moving && panel.gameObject.activeInHierarchy)
                panel.toggleUI();
            else
                panel.SnapIn();
        }
    }

    /// <summary>Undo steps of prop changes.</summary>
    internal static class History
    {
        public static void Add() => UndoRedo.AddToHistory();
    }
}
