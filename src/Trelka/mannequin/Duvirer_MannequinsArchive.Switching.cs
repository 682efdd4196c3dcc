using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Surroundings;
using Trelka.Tools;

namespace Trelka.Mannequin;

/// <summary>Switching the selected mannequin to another body, adding one beside the others, and removing one.</summary>
public partial class Duvirer_MannequinsArchive
{
    /// <summary>The least distance between the hips of an added mannequin and every other one.</summary>
    public const float HipSpacing = 0.5f;

    /// <summary>
    /// Random places tried for an added mannequin before the last one is kept: with hips 0.5 apart
    /// in a 4-unit cube a free place is found in a few tries, but a crowded stage must not hang the program.
    /// </summary>
    public const int MaxSpacingTries = 1000;

    /// <summary>A custom-mannequin button: reads the file, then switches or adds. A file that cannot be read changes nothing.</summary>
    public void _ButtonLoadOrSwitchMannequin(string storedManneuqinPath, bool isArchetype, bool groundMannequin)
    {
        if (ReadCustomMannequin(storedManneuqinPath) is { } record)
            _ButtonLoadOrSwitchMannequin(record, isArchetype, groundMannequin);
    }

    /// <summary>A custom mannequin's record; null, with a message to the user, when the file is missing or not a record.</summary>
    public static StoredManneuqin? ReadCustomMannequin(string path)
    {
        try
        {
            return PosingSceneManager.LoadCustomMannequinFromDirectory(path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not read the mannequin " + path + ": " + e.Message);
            SceneNotices.Quick("Mannequin not opened", "This mannequin cannot be opened: the file is damaged or not a mannequin.");
            return null;
        }
    }

    /// <summary>A mannequin button: with a body part selected its mannequin takes the new body, else the mannequin is added.</summary>
    public void _ButtonLoadOrSwitchMannequin(StoredManneuqin storedManneuqin, bool isArchetype, bool groundMannequin)
    {
        var selected = MainLogic.selectedDuvirerPart;
        var armature = selected ? selected.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature is not null)
            SwitchMannequin(armature, storedManneuqin);
        else
            AddMannequinToScene(storedManneuqin, isArchetype, groundMannequin);
    }

    /// <summary>
    /// Gives a mannequin the body of <paramref name="storedManneuqin"/> while it keeps its pose, fingers,
    /// place, size, material and colour; the new body is selected at its hip. The new body is built
    /// before the old one goes, so a record that cannot be built leaves the mannequin as it was.
    /// </summary>
    public DuvirerBaseArmature? SwitchMannequin(DuvirerBaseArmature duvirerBaseArmature, StoredManneuqin storedManneuqin)
    {
        if (MannequinRecordCheck.Problem(storedManneuqin) is { } problem)
        {
            Log.Error("could not load the mannequin " + storedManneuqin.storedMannequinName + ": " + problem);
            return null;
        }
        var old = GetMannequinDescription(duvirerBaseArmature, "previousMannequin", 0);
        var merged = Merge(storedManneuqin, old);
        var oldRoot = RootOf(duvirerBaseArmature);
        var root = LoadMannequinFromFile(merged, true, true);
        var built = root?.GetComponentInChildren<DuvirerBaseArmature>();
        if (built is null)
            return null;

        if (MainLogic.CurrentScene == MainLogic.AppScene.PoseingScene)
            MainLogic.DestroyAllPinIcons();
        // Each prop on the old body moves to the joint of the same name of the new one, at the same local pose.
        var carried = Props.PropCarry.TakeFrom(oldRoot);
        PosingSceneManager.instance?.baseArmaturesInScene.Remove(duvirerBaseArmature);
        Destroy(oldRoot);
        Props.PropCarry.HangOn(carried, built);

        var ground = SceneObject.Find("GroundPlane");
        if (ground is not null)
            root!.transform.Translate(10f * ground.transform.up, Space.World);
        built.GroundTheMannequin();

        Select(built);
        foreach (var renderer in ColorPicker.GetPartRenderers(built))
            renderer.material.SetColor("_BaseColor", old.materialColor);
        if (MainLogic.selectedJoint)
            TouchGestures.initialPartPos = MainLogic.selectedJoint.transform.position;
        RecordUndoStep();
        return built;
    }

    /// <summary>The new build and pins of <paramref name="build"/> with the pose, place, size, material and colour of <paramref name="pose"/>.</summary>
    public static StoredManneuqin Merge(StoredManneuqin build, StoredManneuqin pose) => new()
    {
        storedMannequinName = build.storedMannequinName,
        storedMannequinNumber = build.storedMannequinNumber,
        bodyPartNames = new(build.bodyPartNames),
        isBodyPartLocked = new(build.isBodyPartLocked),
        archetypeBodyPartNames = new(build.archetypeBodyPartNames),
        bodyPartsScale = new(build.bodyPartsScale),
        bodyPartsblendShapesValues = build.bodyPartsblendShapesValues.Select(v => new BodyPartBlendShapes { blendShapesValues = new(v.blendShapesValues) }).ToList(),
        extraPartsDatas = new(build.extraPartsDatas),
        upperArmRLocalPosition = build.upperArmRLocalPosition,
        upperArmLLocalPosition = build.upperArmLLocalPosition,
        bodyPartsLocalRotation = new(pose.bodyPartsLocalRotation),
        rightFingerLocalRotation = new(pose.rightFingerLocalRotation),
        leftFingerLocalRotation = new(pose.leftFingerLocalRotation),
        headLocalPosition = pose.headLocalPosition,
        hipLocalPosition = pose.hipLocalPosition,
        baseArmatureContainerLocalPosition = pose.baseArmatureContainerLocalPosition,
        baseArmatureContainerLocalScale = pose.baseArmatureContainerLocalScale,
        materialID = pose.materialID,
        materialColor = pose.materialColor,
    };

    /// <summary>Selects a mannequin at its hip, as a click on the hip would, and outlines it.</summary>
    private static void Select(DuvirerBaseArmature armature)
    {
        var hip = armature.hip;
        MainLogic.isLockable = false;
        MainLogic.selectedDuvirerPart = hip;
        MainLogic.selectedJoint = hip ? hip.gameObject : null;
        var shell = hip ? hip.respectiveTwinBodyPart : null;
        MainLogic.activeCol = shell ? shell.GetComponent<Collider>() ?? shell.GetComponentInChildren<Collider>() : null;
        MainLogic.selectedIkReady = hip ? hip.GetComponent<IkReady>() : null;
        FindFirstObjectByType<MainLogic>()?.SetupOutline();
    }

    /// <summary>
    /// Adds a mannequin beside the one nearest the camera, facing the same way, at least
    /// <see cref="HipSpacing"/> from every other hip and grounded.
    /// </summary>
    public DuvirerBaseArmature? AddMannequinToScene(StoredManneuqin storedManneuqin, bool isArchetype, bool groundMannequin)
    {
        var onStage = PosingSceneManager.instance?.baseArmaturesInScene.Where(a => a).ToList() ?? new List<DuvirerBaseArmature>();
        if (onStage.Count == 0)
        {
            var first = LaodManneqin(storedManneuqin.storedMannequinName, isArchetype, groundMannequin);
            if (first is not null)
                RecordUndoStep();
            return first;
        }

        var groundObject = SceneObject.Find("GroundPlane");
        var g = groundObject?.transform;
        var n = g is null ? Vector3.UnitY : Vec3.Normalize(g.up);
        float d0 = g is null ? 0f : Vector3.Dot(n, g.position);

        var reference = NearestTheCamera(onStage);
        if (reference is null)
            return null;
        Log.Info("most in front mannequi =" + reference.gameObject.name);

        var added = LaodManneqin(storedManneuqin.storedMannequinName, isArchetype, groundMannequin);
        if (added is null || added.hip == null || reference.hip == null)
            return added;
        var x = added.transform;
        var h = reference.hip.transform;
        var p = h.position;

        Vector3 Proj(Vector3 v)
        {
            float nn = Vector3.Dot(n, n);
            return nn < float.Epsilon ? v : v - n * (Vector3.Dot(n, v) / nn);
        }

        float d = Vec3.SignedAngle(Proj(h.forward), Proj(x.forward), n);
        x.position = p - n * (Vector3.Dot(n, p) - d0) + n;
        x.Translate(Proj(reference.transform.right), Space.World);
        // Our armatures face along their forward axis, so turning back by the angle between the two
        // forward axes leaves the new mannequin facing the way the reference one does.
        x.Rotate(g is null ? Vector3.UnitY : g.up, -d, Space.World);
        added.GroundTheMannequin();

        var others = FindObjectsByType<DuvirerBaseArmature>()
            .Where(a => !ReferenceEquals(a, added) && a.hip != null)
            .Select(a => a.hip!.transform)
            .ToList();
        float Nearest()
        {
            float l = 100f;
            foreach (var o in others)
                l = MathF.Min(l, Vector3.Distance(added.hip.transform.position, o.position));
            return l;
        }
        for (int tries = 0; Nearest() < HipSpacing && tries < MaxSpacingTries; tries++)
        {
            float r1 = Rand.Range(-2f, 2f), r2 = Rand.Range(-2f, 2f), r3 = Rand.Range(-2f, 2f);
            added.hip.transform.position = p + new Vector3(r1, r2, r3);
        }
        added.GroundTheMannequin();
        RecordUndoStep();
        return added;
    }

    /// <summary>The mannequin whose hip lies furthest along the camera's view towards it; the first wins a tie.</summary>
    private static DuvirerBaseArmature? NearestTheCamera(List<DuvirerBaseArmature> mannequins)
    {
        var cam = Camera.main;
        DuvirerBaseArmature? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var a in mannequins)
        {
            if (a.hip == null)
                continue;
            float score = cam is null ? 0f : Vector3.Dot(cam.transform.forward, cam.transform.position - a.hip.transform.position);
            if (best is null || score > bestScore)
            {
                best = a;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Removes the selected joint's mannequin with its pin icons; the selection is cleared in every case.</summary>
    public void DeleteMannequin()
    {
        var joint = MainLogic.selectedJoint;
        var armature = joint ? joint.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature is not null)
        {
            foreach (var pin in armature.GetComponentsInChildren<LockJointOrientation>())
                if (pin.rectTransform != null)
                    Destroy(pin.rectTransform.gameObject);
            PosingSceneManager.instance?.baseArmaturesInScene.Remove(armature);
            Destroy(RootOf(armature));
            RecordUndoStep();
        }
        MainLogic.Deselect();
        FindFirstObjectByType<MainLogic>()?.SetupOutline();
    }

    /// <summary>
    /// Adding, switching and deleting a mannequin are one undo step each on the posing stage. The step
    /// is taken two frame ends later, as the stage's first step is: once the new body has its material
    /// and the removed one is really gone, so undoing to it gives back what the stage showed.
    /// </summary>
    private void RecordUndoStep()
    {
        if (MainLogic.CurrentScene != MainLogic.AppScene.PoseingScene || UndoRedo.Find() is null)
            return;
        StartSequence(UndoStepAfterTheBuild());
    }

    private static IEnumerator UndoStepAfterTheBuild()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (UndoRedo.Find() is not null)
            UndoRedo.AddToHistory();
    }

    /// <summary>The object a mannequin was built as: the child of "ModelContainer" that holds its armature.</summary>
    public static SceneObject RootOf(DuvirerBaseArmature armature)
    {
        var t = armature.transform;
        while (t.parent is not null && t.parent.name != "ModelContainer")
            t = t.parent;
        return t.gameObject;
    }
}
