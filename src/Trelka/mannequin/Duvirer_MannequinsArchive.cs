using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Surroundings;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Tools;
using Trelka.Workshop;

namespace Trelka.Mannequin;

/// <summary>
/// Builds mannequins: instantiates the bare base armature under "ModelContainer", hangs the
/// record's archetype pieces on its bones, initialises the armature, fits the skeleton to the pieces,
/// colours them and, when asked, applies the record's pose and grounds the result.
/// </summary>
public partial class Duvirer_MannequinsArchive : Component
{
    public string newMannequinName = "MyMannequin";
    public SceneObject[] partsInResources = Array.Empty<SceneObject>();
    public SceneObject? saveMannequinUI;
    public SceneObject? baseArmatureGO;

    public const string ArchetypesFolder = "ArchetypesParts";
    public const string NativeMannequinsFolder = "PlayableMannequins/NativeMannequins/";

    /// <summary>The largest custom-mannequin file that is read; a whole mannequin takes a few kilobytes.</summary>
    public const long MaxRecordBytes = 4L * 1024 * 1024;

    /// <summary>The persistent data folder.</summary>
    public static string path => Application.persistentDataPath;

    protected override void Start()
    {
        GetAllDuvirerPartsInResources();
    }

    public void GetAllDuvirerPartsInResources()
    {
        partsInResources = Resources.LoadAll<SceneObject>(ArchetypesFolder).ToArray();
    }

    /// <summary>Builds a stored or built-in mannequin by name, without its pose; null when its record is missing.</summary>
    public DuvirerBaseArmature? LaodManneqin(string manName, bool isArchetype, bool groundTheMannequin)
    {
        var folder = path + "/MyDummies";
        if (!Directory.Exists(folder))
        {
            Log.Info("creating a directory as: " + folder);
            Directory.CreateDirectory(folder);
        }
        string? text;
        if (isArchetype)
        {
            text = Resources.Load<string>(NativeMannequinsFolder + manName);
        }
        else
        {
            var file = folder + "/" + manName + ".json";
            text = PlainFileName.Is(manName) ? FolderBound.ReadText(folder, file, MaxRecordBytes) : null;
        }
        if (text is null)
        {
            Log.Error("could not find the mannequin " + manName);
            return null;
        }
        StoredManneuqin record;
        try
        {
            record = StoredManneuqin.FromJson(text);
        }
        catch (FormatException ex)
        {
            Log.Error("could not read the mannequin " + manName + ": " + ex.Message);
            return null;
        }
        var root = LoadMannequinFromFile(record, false, groundTheMannequin);
        return root?.GetComponentInChildren<DuvirerBaseArmature>();
    }

    /// <summary>
    /// Builds a mannequin from its record; the new root, or null when the stage has no "ModelContainer"
    /// or the record cannot be built. A record is checked before anything on the stage changes, and a
    /// build that fails midway removes what it made: a load builds all of the mannequin or none of it.
    /// </summary>
    public SceneObject? LoadMannequinFromFile(StoredManneuqin storedManneuqin, bool applyPose, bool groundTheMannequin)
    {
        var record = storedManneuqin;
        if (MannequinRecordCheck.Problem(record) is { } problem)
        {
            Log.Error("could not load the mannequin " + record.storedMannequinName + ": " + problem);
            return null;
        }
        // The workshop holds one mannequin at a time. The one there goes once the new one is built
        // (destroyed objects stay until the end of the frame either way), so a record that cannot be
        // built keeps it; a stage without its container loses it, as it always has.
        var replaced = MainLogic.CurrentScene == MainLogic.AppScene.WorkshopScene ? FindFirstObjectByType<DuvirerBaseArmature>() : null;

        var container = StageObjects.Find("ModelContainer");
        if (container is null)
        {
            if (replaced is not null)
                Destroy(replaced.gameObject);
            Log.Error("Can't find any ModelContainer gameObject.");
            return null;
        }
        if (baseArmatureGO is null)
        {
            Log.Error("The mannequin archive has no base armature template.");
            return null;
        }
        if (partsInResources.Length == 0)
            GetAllDuvirerPartsInResources();

        var root = Instantiate(baseArmatureGO, container.transform);
        DuvirerBaseArmature armature;
        try
        {
            armature = Build(root, record, applyPose, groundTheMannequin);
        }
        catch (Exception ex)
        {
            // Whatever the record held, no half-built mannequin may stay where clicks can select it.
            DestroyImmediate(root);
            Log.Error("could not load the mannequin " + record.storedMannequinName + ": " + ex.Message);
            return null;
        }
        if (replaced is not null)
            Destroy(replaced.gameObject);

        if (StageObjects.First<PosingSceneManager>() != null)
            PosingSceneManager.instance?.baseArmaturesInScene.Add(armature);

        root.name = "manCont_" + BaseName(record.storedMannequinName) + "_" + CountNamed(BaseName(record.storedMannequinName), armature, container.transform);
        StartSequence(LateAssignMaterial(armature, record));
        return root;
    }

    private DuvirerBaseArmature Build(SceneObject root, StoredManneuqin record, bool applyPose, bool groundTheMannequin)
    {
        var armature = root.GetComponentInChildren<DuvirerBaseArmature>()!;
        armature.mannequinName = record.storedMannequinName;
        var bones = root.GetComponentsInChildren<DuvirerPart>();

        var pieces = new List<DuvirerPart>();
        for (int i = 0; i < record.bodyPartNames.Count; i++)
        {
            var partName = record.bodyPartNames[i];
            var archetype = i < record.archetypeBodyPartNames.Count ? record.archetypeBodyPartNames[i] : "";
            SceneObject? template = null;
            foreach (var candidate in partsInResources)
            {
                var p = candidate.GetComponentInChildren<DuvirerPart>(true);
                if (p is not null && p.bodyPart.ToString() == partName && p.mannequinName == archetype)
                    template = candidate;
            }
            if (template is null)
            {
                Log.Warning("could not find " + partName);
                continue;
            }
            foreach (var bone in bones)
            {
                if (bone.bodyPart.ToString() != partName)
                    continue;
                var piece = Instantiate(template, bone.transform.position, bone.transform.rotation, bone.transform);
                piece.transform.localScale = i < record.bodyPartsScale.Count ? record.bodyPartsScale[i] : Vector3.One;
                piece.name = template.name;
                var piecePart = piece.GetComponentInChildren<DuvirerPart>();
                if (piecePart is not null)
                    pieces.Add(piecePart);
            }
        }

        armature.InitializeBaseArmature();

        foreach (var basePart in armature.duvirerBaseParts.ToArray())
        {
            basePart.GetDirectChildJoints();
            for (int k = 0; k < basePart.directChildJoints.Count; k++)
                DuvirerCustomization.AdaptBaseSkeletonToShellEdit(armature);
        }

        foreach (var renderer in ColorPicker.GetPartRenderers(armature))
            renderer.material.SetColor("_BaseColor", record.materialColor);

        if (applyPose)
        {
            ApplyPose(armature, bones, record);
            RestorePins(pieces, record);
        }

        if (groundTheMannequin)
            armature.GroundTheMannequin();
        return armature;
    }

    /// <summary>
    /// The name a root is named after. Scene records store a root's own name ("manCont_Adam_1") as
    /// the record name; taking it literally would grow the name on every restore, so the prefix and
    /// count of an earlier root name are dropped.
    /// </summary>
    public static string BaseName(string storedName)
    {
        const string prefix = "manCont_";
        if (!storedName.StartsWith(prefix, StringComparison.Ordinal))
            return storedName;
        var rest = storedName[prefix.Length..];
        int underscore = rest.LastIndexOf('_');
        if (underscore > 0 && rest[(underscore + 1)..].Length > 0 && rest[(underscore + 1)..].All(char.IsAsciiDigit))
            return rest[..underscore];
        return rest;
    }

    /// <summary>
    /// How many mannequins on the stage, the new one included, carry the name: destroyed ones still
    /// count until the end of the frame. Mannequins are built under the container, so only its
    /// children are looked at, not the whole stage.
    /// </summary>
    private static int CountNamed(string name, DuvirerBaseArmature newOne, Transform container)
    {
        int n = 1;
        foreach (var root in container.Children)
        {
            var a = root.GetComponentInChildren<DuvirerBaseArmature>();
            if (a is not null && !ReferenceEquals(a, newOne) && a.gameObject.name.Contains(name, StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    /// <summary>Puts a record's pose (bone rotations, fingers, blend shapes, extra parts) on a built mannequin.</summary>
    public void ApplyRecordPose(DuvirerBaseArmature armature, StoredManneuqin record) =>
        ApplyPose(armature, armature.GetComponentsInChildren<DuvirerPart>().Where(p => p.isBaseArmature).ToList(), record);

    private static void ApplyPose(DuvirerBaseArmature armature, List<DuvirerPart> bones, StoredManneuqin record)
    {
        armature.transform.localPosition = record.baseArmatureContainerLocalPosition;
        armature.transform.localScale = record.baseArmatureContainerLocalScale;

        for (int i = 0; i < record.bodyPartNames.Count; i++)
        {
            var partName = record.bodyPartNames[i];
            foreach (var bone in bones)
            {
                if (bone.bodyPart.ToString() != partName)
                    continue;
                var b = bone.transform;
                var shell = bone.respectiveTwinBodyPart;
                switch (bone.bodyPart)
                {
                    case DuvirerPart.BodyPart.hip:
                        b.localPosition = record.hipLocalPosition;
                        break;
                    case DuvirerPart.BodyPart.head:
                        armature.ClavicleAndNeckSetup();
                        var headKeeper = b.GetComponent<PreserveArmDistance>();
                        headKeeper?.GetDistance();
                        b.localPosition = record.headLocalPosition;
                        headKeeper?.RepositionShoulder(true);
                        break;
                    case DuvirerPart.BodyPart.upperArmL:
                        PlaceUpperArm(armature, b, shell, armature.clavicleL, record, 0);
                        break;
                    case DuvirerPart.BodyPart.upperArmR:
                        PlaceUpperArm(armature, b, shell, armature.clavicleR, record, 1);
                        break;
                    case DuvirerPart.BodyPart.upperLegL:
                    case DuvirerPart.BodyPart.upperLegR:
                        KeepRestRotationForTwist(b, shell);
                        break;
                    case DuvirerPart.BodyPart.handL:
                        ApplyFingers(shell, record.leftFingerLocalRotation);
                        break;
                    case DuvirerPart.BodyPart.handR:
                        ApplyFingers(shell, record.rightFingerLocalRotation);
                        break;
                }
                if (i < record.bodyPartsblendShapesValues.Count && record.bodyPartsblendShapesValues[i].blendShapesValues.Count > 0 && shell != null)
                {
                    var skinned = shell.GetComponentInChildren<SkinnedMeshRenderer>();
                    var mesh = skinned?.sharedMesh;
                    if (skinned is not null && mesh is not null)
                    {
                        var values = record.bodyPartsblendShapesValues[i].blendShapesValues;
                        for (int k = 0; k < values.Count && k < mesh.blendShapeCount; k++)
                            skinned.SetBlendShapeWeight(k, values[k]);
                    }
                }
                if (i < record.bodyPartsLocalRotation.Count)
                    b.localRotation = record.bodyPartsLocalRotation[i];
            }
        }
        // The k-th extra part takes the k-th entry; names are not compared, and surplus entries are ignored.
        var extras = ActiveExtraParts(armature);
        for (int k = 0; k < extras.Count && k < record.extraPartsDatas.Count; k++)
            extras[k].transform.localEulerAngles = record.extraPartsDatas[k].localEuler;
    }

    /// <summary>
    /// Places an upper arm where the record's clavicle (entry 0 or 1, the shell clavicle's local
    /// rotation) points: one unit out along the clavicle from the base clavicle, in a frame under the
    /// chest, then onto the shoulder's sphere, which keeps only the direction.
    /// </summary>
    private static void PlaceUpperArm(DuvirerBaseArmature armature, Transform upperArm, SceneObject? shell, DuvirerPart? clavicle, StoredManneuqin record, int entry)
    {
        var keeper = upperArm.GetComponent<PreserveArmDistance>();
        keeper?.GetDistance();
        var chest = armature.chest != null ? armature.chest.transform : null;
        if (chest != null && clavicle != null && entry < record.bodyPartsLocalRotation.Count)
        {
            var frameRotation = chest.rotation * record.bodyPartsLocalRotation[entry];
            var place = clavicle.transform.position + Quat.Up(frameRotation);
            upperArm.localPosition = chest.InverseTransformPoint(place);
        }
        keeper?.RepositionShoulder(true);
        KeepRestRotationForTwist(upperArm, shell);
    }

    /// <summary>Gives the limb's twist sharing the bone's rest rotation, taken before the record's rotation is applied.</summary>
    private static void KeepRestRotationForTwist(Transform bone, SceneObject? shell)
    {
        if (shell == null)
            return;
        var twist = shell.GetComponentInChildren<MidJoint>();
        if (twist is null)
            return;
        var q = bone.localRotation;
        twist.localRotationDefaultGO = new[] { q.X, q.Y, q.Z, q.W };
    }

    /// <summary>Pins the record's pinned parts at the end of the frame, so the pins take the finished pose.</summary>
    private static void RestorePins(List<DuvirerPart> pieces, StoredManneuqin record)
    {
        if (record.isBodyPartLocked.Count == 0)
            return;
        foreach (var piece in pieces)
        {
            var partName = piece.bodyPart.ToString();
            for (int i = 0; i < record.bodyPartNames.Count && i < record.isBodyPartLocked.Count; i++)
            {
                if (record.bodyPartNames[i] != partName || !record.isBodyPartLocked[i])
                    continue;
                var twin = piece.respectiveTwinBodyPart;
                var pin = twin != null ? twin.GetComponent<LockJointOrientation>() : null;
                pin?.StartSequence(pin.DelayedLockJoint());
            }
        }
    }

    private static void ApplyFingers(SceneObject? handPiece, List<Quaternion> rotations)
    {
        if (handPiece == null)
            return;
        int k = 0;
        foreach (var t in handPiece.transform.GetComponentsInChildren<Transform>())
        {
            if (!t.name.Contains("jnt.", StringComparison.Ordinal))
                continue;
            if (k >= rotations.Count)
                break;
            t.localRotation = rotations[k++];
        }
    }

    /// <summary>At the end of the frame the mannequin is built in, gives it the record's material type.</summary>
    public IEnumerator LateAssignMaterial(DuvirerBaseArmature duvirerBaseArmature, StoredManneuqin storedManneuqin)
    {
        var materialID = storedManneuqin.materialID;
        yield return Wait.EndOfFrame;
        if (duvirerBaseArmature == null)
            yield break;
        MaterialSwitch.SwitchToMaterial(duvirerBaseArmature, materialID, Resources.LoadAll<Texture>("Textures"));
    }

    /// <summary>The record of a mannequin as it stands: pieces, pose, pins, place, size, material and colour.</summary>
    public static StoredManneuqin GetMannequinDescription(DuvirerBaseArmature baseArmature, string mannequinName, int mannequinN)
    {
        var r = new StoredManneuqin
        {
            baseArmatureContainerLocalPosition = baseArmature.transform.localPosition,
            baseArmatureContainerLocalScale = baseArmature.transform.localScale,
            materialID = baseArmature.materilaType,
        };
        var walk = baseArmature.transform.GetComponentsInChildren<Transform>();
        foreach (var t in walk)
        {
            var renderer = t.GetComponent<Renderer>();
            if (renderer is not null && renderer.enabled && !renderer.CompareTag("Prop"))
            {
                r.materialColor = renderer.material.GetColor("_BaseColor");
                break;
            }
        }

        foreach (var t in walk)
        {
            var part = t.GetComponent<DuvirerPart>();
            if (part is null)
                continue;
            bool isEntry = part.isBaseArmature
                ? part.bodyPart is DuvirerPart.BodyPart.clavicleL or DuvirerPart.BodyPart.clavicleR
                : part.bodyPart != DuvirerPart.BodyPart.neck && t.name.Contains("cont", StringComparison.Ordinal);
            if (!isEntry)
                continue;
            var twin = part.respectiveTwinBodyPart;
            r.bodyPartNames.Add(part.bodyPart.ToString());
            r.bodyPartsScale.Add(t.localScale);
            r.archetypeBodyPartNames.Add(part.mannequinName);
            r.bodyPartsLocalRotation.Add(twin == null ? Quaternion.Identity : twin.transform.localRotation);
            var pin = twin != null ? twin.GetComponent<LockJointOrientation>() : null;
            r.isBodyPartLocked.Add(pin is not null && pin.locked);
            var values = new List<float>();
            var skinned = t.GetComponentInChildren<SkinnedMeshRenderer>();
            var mesh = skinned?.sharedMesh;
            if (skinned is not null && mesh is not null && mesh.blendShapeCount > 0)
                for (int k = 0; k < mesh.blendShapeCount; k++)
                    values.Add(skinned.GetBlendShapeWeight(k));
            r.bodyPartsblendShapesValues.Add(new BodyPartBlendShapes(values));

            switch (part.bodyPart)
            {
                case DuvirerPart.BodyPart.handR:
                    CollectFingers(t, r.rightFingerLocalRotation);
                    break;
                case DuvirerPart.BodyPart.handL:
                    CollectFingers(t, r.leftFingerLocalRotation);
                    break;
                case DuvirerPart.BodyPart.head when twin != null:
                    r.headLocalPosition = twin.transform.localPosition;
                    break;
                case DuvirerPart.BodyPart.upperArmR when twin != null:
                    r.upperArmRLocalPosition = twin.transform.localPosition;
                    break;
                case DuvirerPart.BodyPart.upperArmL when twin != null:
                    r.upperArmLLocalPosition = twin.transform.localPosition;
                    break;
                case DuvirerPart.BodyPart.hip when twin != null:
                    r.hipLocalPosition = twin.transform.localPosition;
                    break;
            }
        }
        foreach (var extra in ActiveExtraParts(baseArmature))
            r.extraPartsDatas.Add(new ExtraPartData(extra.gameObject.name, extra.transform.parent?.name ?? "", extra.transform.localEulerAngles));
        r.storedMannequinName = mannequinName;
        r.storedMannequinNumber = mannequinN;
        return r;
    }

    /// <summary>The active extra parts below the armature, in hierarchy order: the order the record lists them in.</summary>
    public static List<ExtraPart> ActiveExtraParts(DuvirerBaseArmature armature) =>
        armature.GetComponentsInChildren<ExtraPart>().Where(e => e.gameObject.activeInHierarchy).ToList();

    private static void CollectFingers(Transform entry, List<Quaternion> into)
    {
        foreach (var t in entry.GetComponentsInChildren<Transform>())
            if (t.name.Contains("jnt.", StringComparison.Ordinal))
                into.Add(t.localRotation);
    }
}
