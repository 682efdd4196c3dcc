/*
 * Edits or swaps the pieces of a mannequin, steered by one static state. A tap casts a ray: in
 * Navigation or Edit the hit becomes toEdit and is paired with its mirror piece, while in either
 * spawn state the hit shell piece goes to Swap. Update then shows the buttons that fit the state,
 * copies the edited scale to the mirror and, outside Navigation, moves the base bones onto the
 * shell joints. A piece is a child of its bone, and the two refer to each other through
 * respectiveTwinBodyPart; swapping, mirroring and skeleton fitting depend on both links.
 */
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;

namespace Trelka.Workshop;

/// <summary>
/// The workshop's part editing: a tap selects a piece for editing (its scale and symmetry buttons
/// show), or, while part swapping, replaces the tapped piece by the target archetype's piece. The
/// base skeleton follows the edited pieces every frame so the next pieces stay attached.
/// </summary>
public class DuvirerCustomization : Component, IUpdate
{
    /// <summary>
    /// Both spawn values take the same path through Swap here and stay set after it, so several
    /// pieces can be replaced in a row. A tap that finds no shell piece returns to Navigation.
    /// </summary>
    public enum State
    {
        Navigation = 0,
        SpawnSidePart = 1,
        SpawnSymmetrically = 2,
        Edit = 3,
    }

    public const string ReferencePictureName = "ReferencePicture";

    public static State state;
    public static SceneObject? refPic;
    public static SceneObject? toEdit;
    public static string mannequinTargetName = "";
    /// <summary>
    /// Equals toEdit itself when no mirror piece was found, so a set value does not prove that
    /// there is a second piece.
    /// </summary>
    public static SceneObject? toEditSymmetricPart;
    public static DuvirerPart? duvirerPartToEdit;

    public Camera? cam;
    public Transform? modelContainer;
    public SceneObject? particleCarvingChipsFX;
    public DuvirerBaseArmature? sceneDuvirerBaseArmature;
    public Button? scaleButton;
    public Button? symmetryButton;
    public Sprite? symmetryOn;
    public Sprite? symmetryOff;

    /// <summary>The strip that holds the piece buttons: shown while a piece is edited.</summary>
    public SceneObject? pieceButtons;

    /// <summary>
    /// Static fields outlive any one component, and Start sets only state and refPic, so the others
    /// keep their last values until this runs.
    /// </summary>
    internal static void ResetStatics()
    {
        state = State.Navigation;
        refPic = null;
        toEdit = null;
        mannequinTargetName = "";
        toEditSymmetricPart = null;
        duvirerPartToEdit = null;
    }

    /// <summary>
    /// Paired with the removal in OnDisable: without it a disabled component would still answer
    /// taps, and enabling it again would handle each tap twice.
    /// </summary>
    protected override void OnEnable() => TouchGestures.OnTap += TapInWorkshopRoom;

    protected override void OnDisable() => TouchGestures.OnTap -= TapInWorkshopRoom;

    protected override void Start()
    {
        modelContainer = SceneObject.Find("ModelContainer")?.transform;
        state = State.Navigation;
        cam = Camera.main;
        refPic = SceneObject.Find(ReferencePictureName);
        refPic?.SetActive(false);
    }

    public void Update()
    {
        if (state == State.Navigation)
            refPic?.SetActive(false);
        // Searched again each frame while missing, so an armature that reaches the stage after
        // this component is still picked up.
        if (sceneDuvirerBaseArmature == null)
            sceneDuvirerBaseArmature = FindFirstObjectByType<DuvirerBaseArmature>();
        bool editing = toEdit && state == State.Edit;
        scaleButton?.gameObject.SetActive(editing);
        pieceButtons?.SetActive(editing);
        if (symmetryButton is not null)
        {
            bool side = editing && IsSidePiece(toEdit!);
            symmetryButton.gameObject.SetActive(side);
            if (side)
                AdaptSymmetryIcon();
        }
        // The copy runs one way, from the edited piece to its mirror, so with symmetry on a
        // different scale given to the mirror is overwritten here. The reference test leaves out a
        // piece that stands in as its own mirror.
        if (editing && IsSidePiece(toEdit!) && Symmetric() && toEditSymmetricPart && !ReferenceEquals(toEditSymmetricPart, toEdit))
            toEditSymmetricPart!.transform.localScale = toEdit!.transform.localScale;
        // Runs after the scale copy, so the bones on the mirror side follow the new scale in the
        // same frame.
        if (state != State.Navigation && sceneDuvirerBaseArmature != null)
            AdaptBaseSkeletonToShellEdit(sceneDuvirerBaseArmature!);
    }

    /// <summary>
    /// The side is read from the object's name, so a piece renamed without its ".l" or ".r" loses
    /// the symmetry button and the mirroring.
    /// </summary>
    private static bool IsSidePiece(SceneObject piece) =>
        piece.name.Contains(".l", StringComparison.Ordinal) || piece.name.Contains(".r", StringComparison.Ordinal);

    /// <summary>The part whose symmetry flag counts: the selected body part, else the piece being edited.</summary>
    private static DuvirerPart? SymmetryHolder() => MainLogic.selectedDuvirerPart ? MainLogic.selectedDuvirerPart : duvirerPartToEdit;

    private static bool Symmetric() => SymmetryHolder() is { toEditSymmetrically: true };

    public void SetStateToNavigation() => state = State.Navigation;

    /// <summary>A tap on the stage, unless the pointer is over the interface.</summary>
    public void TapInWorkshopRoom()
    {
        // Without this, a press on a button would also cast a ray into the stage behind it and
        // could change the selection or swap a piece.
        if (ExtensionMethods.IsPointerOverUIObject())
            return;
        if (state is State.Navigation or State.Edit)
        {
            // A miss is stored as well; InitializePartToBeEdit then clears the selection, which is
            // how a tap on empty space ends editing.
            toEdit = RaycastSelection();
            InitializePartToBeEdit();
            refPic?.SetActive(false);
            return;
        }
        if (state is not (State.SpawnSidePart or State.SpawnSymmetrically))
            return;
        var hit = RaycastSelection();
        var old = hit ? PartOf(hit!) : null;
        if (old is null)
        {
            state = State.Navigation;
            return;
        }
        Swap(old, hit!.transform.localScale);
    }

    /// <summary>The shell piece an object belongs to: the part on it or its nearest ancestor.</summary>
    private static DuvirerPart? PartOf(SceneObject o)
    {
        var part = o.GetComponent<DuvirerPart>() ?? o.GetComponentInParent<DuvirerPart>();
        // Only the nearest part is judged: when that is a base bone the result is null, and the
        // search does not go on upward.
        return part is { isBaseArmature: false } ? part : null;
    }

    /// <summary>Replaces a piece by the target archetype's piece of the same body part, keeping its scale.</summary>
    public SceneObject? Swap(DuvirerPart old, Vector3 scale)
    {
        if (mannequinTargetName == old.mannequinName)
        {
            Log.Info("part already in place");
            return null;
        }
        // The joint and the template are both looked up before anything is destroyed, so a swap
        // without a match leaves the old piece standing.
        var joint = old.transform.parent;
        var template = Duvirer_UI_GalleriesHandler.archetypesParts.FirstOrDefault(p => p && p.mannequinName == mannequinTargetName && p.bodyPart == old.bodyPart);
        if (template is null || joint is null)
            return null;
        Destroy(old.gameObject);
        var copy = Instantiate(template.gameObject, joint.position, joint.rotation, joint);
        // IsSidePiece reads the side from this name, so the copy has to carry the template's.
        copy.name = template.gameObject.name;
        copy.transform.localScale = scale;
        var part = copy.GetComponent<DuvirerPart>()!;
        part.scale = scale;
        // The link is set in both directions. Skeleton fitting reaches the shell only through the
        // bone's side of it, so a bone not relinked would not follow the new piece.
        part.respectiveTwinBodyPart = joint.gameObject;
        if (joint.GetComponent<DuvirerPart>() is { } bone)
            bone.respectiveTwinBodyPart = copy;
        part.GetDirectChildJoints();
        SpanwChippingWoodFX(copy);
        return copy;
    }

    /// <summary>The object of the nearest collider under the pointer, or none.</summary>
    public SceneObject? RaycastSelection()
    {
        var camera = cam ? cam : Camera.main;
        if (camera is null)
            return null;
        return Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit) ? hit.collider.gameObject : null;
    }

    /// <summary>Takes <see cref="toEdit"/> for editing with its mirror piece, or goes back to navigation when nothing was hit.</summary>
    public void InitializePartToBeEdit()
    {
        if (!toEdit)
        {
            toEdit = null;
            toEditSymmetricPart = null;
            state = State.Navigation;
            return;
        }
        // The collider hit may sit below the object that holds the part. When neither it nor its
        // children have one, the selection climbs to the nearest ancestor that does.
        if (toEdit.GetComponentInChildren<DuvirerPart>() is null)
        {
            var above = toEdit.GetComponentInParent<DuvirerPart>();
            if (above is null)
            {
                toEdit = null;
                toEditSymmetricPart = null;
                state = State.Navigation;
                return;
            }
            toEdit = above.gameObject;
        }
        duvirerPartToEdit = toEdit.GetComponentInChildren<DuvirerPart>();
        var baseBone = toEdit.transform.parent;
        var armature = baseBone?.GetComponentInParent<DuvirerBaseArmature>();
        toEditSymmetricPart = toEdit;
        if (baseBone is not null && armature is not null)
        {
            // The mirror is reached through the skeleton: from the piece's bone to the bone of the
            // opposite name, then to that bone's twin piece. Both tests read the unchanged name,
            // since testing the replaced one would turn the side straight back: "arm.l" becomes
            // "arm.r" and stays so because "arm.l" holds no ".r".
            var name = baseBone.name;
            var mirror = name;
            if (name.Contains(".l", StringComparison.Ordinal))
                mirror = mirror.Replace(".l", ".r", StringComparison.Ordinal);
            if (name.Contains(".r", StringComparison.Ordinal))
                mirror = mirror.Replace(".r", ".l", StringComparison.Ordinal);
            var other = armature.transform.FindDeepChild(mirror)?.GetComponent<DuvirerPart>();
            if (other?.respectiveTwinBodyPart is { } twin && twin)
                toEditSymmetricPart = twin;
        }
        state = State.Edit;
    }

    /// <summary>Switches mirrored editing on or off for the edited piece and its mirror; switching it on copies the scale across.</summary>
    public void _ButtonSymmetry()
    {
        var selected = SymmetryHolder();
        if (selected is null)
            return;
        bool on = !selected.toEditSymmetrically;
        // The holder may be a shell piece or a base bone, so the flag is set on it, its twin, the
        // mirror piece and that one's twin. The new value is worked out once beforehand, so a part
        // listed twice, as when a piece is its own mirror, is not flipped back.
        var parts = new List<DuvirerPart?> { selected, Twin(selected), toEditSymmetricPart?.GetComponent<DuvirerPart>() };
        parts.Add(parts[2] is { } mirror ? Twin(mirror) : null);
        foreach (var p in parts)
            if (p is not null)
                p.toEditSymmetrically = on;
        if (on && toEdit && toEditSymmetricPart)
            toEditSymmetricPart.transform.localScale = toEdit.transform.localScale;
        AdaptSymmetryIcon();
    }

    private static DuvirerPart? Twin(DuvirerPart p) => p.respectiveTwinBodyPart ? p.respectiveTwinBodyPart.GetComponent<DuvirerPart>() : null;

    public void AdaptSymmetryIcon()
    {
        if (symmetryButton?.GetComponent<Image>() is not { } image)
            return;
        bool on = toEdit && toEdit.GetComponentInChildren<DuvirerPart>() is { toEditSymmetrically: true };
        image.sprite = on ? symmetryOn : symmetryOff;
    }

    /// <summary>
    /// Resets the edited piece alone; with symmetry on, Update carries the scale over to a side
    /// piece's mirror.
    /// </summary>
    public void _ButtonResetToDefaultScale()
    {
        if (toEdit)
            toEdit.transform.localScale = Vector3.One;
    }

    /// <summary>The burst of wood chips off a newly placed piece.</summary>
    public void SpanwChippingWoodFX(SceneObject spawned)
    {
        var renderer = spawned.GetComponentInChildren<SkinnedMeshRenderer>();
        if (renderer is null || particleCarvingChipsFX is null)
            return;
        var box = renderer.bounds;
        var e = box.extents;
        // Extents are half sizes, so each is doubled. A box of 0.5 by 0.2 by 0.3 has extents 0.25,
        // 0.1 and 0.15, which gives a size of 1.0 and so 80 chips.
        float size = 2f * e.X + 2f * e.Y + 2f * e.Z;
        var fx = Instantiate(particleCarvingChipsFX, box.center, Quaternion.Identity);
        fx.name = particleCarvingChipsFX.name;
        fx.AddComponent<DestroyAfterSeconds>(d => d.duration = CarvingChips.Seconds);
        if (fx.GetComponent<ParticleSystem>() is not { } chips)
            return;
        // NaN would pass through Clamp and leave the int cast without a meaningful result, so a
        // size that is not finite gives no chips. A huge box is capped at HardLimit.
        int count = float.IsFinite(size) ? (int)MathF.Round(Math.Clamp(size * CarvingChips.ChipsPerUnit, 0f, ParticleSystem.HardLimit)) : 0;
        // The burst is due at time 0, so it and the emitting shape are set before Play.
        chips.SetBursts(new ParticleBurst(0f, count));
        chips.shapeEnabled = true;
        chips.shapeType = ParticleShapeType.SkinnedMeshRenderer;
        chips.shapeSkinnedMeshRenderer = renderer;
        chips.Play();
    }

    /// <summary>Fits every base bone's children to its shell twin's joints, except the chest's neck and clavicles and the hands.</summary>
    public static void AdaptBaseSkeletonToShellEdit(DuvirerBaseArmature duvirerBaseArmature)
    {
        // Moving a bone also moves the shell piece under it, and with it that piece's joints. A
        // child bone handled before its parent is therefore fitted to joints that still shift, and
        // catches up on a later frame.
        foreach (var part in duvirerBaseArmature.duvirerBaseParts)
        {
            // Skipping a bone leaves its children alone, not the bone itself: the neck and
            // clavicles can still be moved as children of the chest.
            if (part.bodyPart is DuvirerPart.BodyPart.neck or DuvirerPart.BodyPart.clavicleL or DuvirerPart.BodyPart.clavicleR
                && part.transform.parent is not null
                && part.transform.parent.name.Contains("chest", StringComparison.Ordinal))
                continue;
            if (part.bodyPart is DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR)
                continue;
            MatchDirectChildBaseJointsToShellJoints(part);
        }
    }

    /// <summary>Moves each child bone (position only) onto the twin piece's joint of the same index.</summary>
    public static void MatchDirectChildBaseJointsToShellJoints(DuvirerPart basePart)
    {
        var twin = basePart.respectiveTwinBodyPart;
        if (twin == null)
            return;
        var shell = twin.GetComponent<DuvirerPart>();
        if (shell is null || shell.directChildJoints.Count == 0)
            return;
        // Bones and joints are paired by index alone, so both lists must keep the same order. The
        // shorter one sets the end: with three bones and two joints, the third bone stays where it
        // is.
        for (int i = 0; i < basePart.directChildJoints.Count && i < shell.directChildJoints.Count; i++)
        {
            var bone = basePart.directChildJoints[i];
            var joint = shell.directChildJoints[i];
            if (bone == null || joint == null)
                continue;
            bone.position = joint.position;
        }
    }
}
