using Trelka.Common;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Surroundings;
using Trelka.Tools;

namespace Trelka.Scenes;

/// <summary>One slot of the older custom-pose file. Field names and order are the file format.</summary>
public class SaveFile
{
    public int fileNumber;
    public List<LightData> lightsData = new();
    public List<PropData> propDatas = new();
    public List<string> modelsName = new();
    public List<int> modelsMaterialsID = new();
    public List<float> matsColor = new();
    public List<PoseData> poseDatas = new();
    public List<CameraBookMark> CameraBookMarks = new();

    public SaveFile()
    {
    }

    public SaveFile(int fn, List<LightData> ld, List<PropData> pd, List<string> mn, List<int> mm, List<float> mc, List<PoseData> pos, List<CameraBookMark> cbm)
    {
        fileNumber = fn;
        lightsData = ld;
        propDatas = pd;
        modelsName = mn;
        modelsMaterialsID = mm;
        matsColor = mc;
        poseDatas = pos;
        CameraBookMarks = cbm;
    }
}

/// <summary>Every slot of the older custom-pose file; slot 0 is the stage when the file was made and is never shown.</summary>
public class AllSaveFiles
{
    public SaveFile[] saveFiles = Array.Empty<SaveFile>();
}

/// <summary>
/// The older custom-pose slots: one file of whole-stage poses, each slot with a portrait JPG
/// preview beside it. Store, overwrite, delete and apply each re-read and rewrite the whole file.
/// The models of a slot are the mannequins on the stage: applying a slot poses the mannequin at
/// each stored place by joint name and leaves the stage's mannequins in place.
/// </summary>
public class CustomPosesGalleryHandler : Component
{
    public const string FileName = "customPoses.pos";
    public const int PreviewWidth = 540;
    public const int PreviewHeight = 960;

    public int poseN;
    public GoInPosition? subjectPose;
    public AllSaveFiles allSaveFiles = new();
    /// <summary>The folder of the file and its previews; the program's data folder unless set.</summary>
    public string? folder;
    /// <summary>Called after every change of the file, to rebuild the strip.</summary>
    public event Action? SlotsChanged;

    public string path => string.IsNullOrEmpty(folder) ? Application.persistentDataPath : folder!;

    public static string PreviewPath(string path, int n) => path + "/customPose_" + n + ".jpg";

    /// <summary>The slots, after writing a file of slot 0 alone when there is none. A file that is not a slot file throws <see cref="FormatException"/>.</summary>
    public AllSaveFiles LoadAllPosesAsBinary()
    {
        string file = path + "/" + FileName;
        if (!File.Exists(file))
            SaveCustomPosesAsBinary(path, new AllSaveFiles { saveFiles = new[] { GetSceneState(0) } });
        var json = SaveAndLoadBinaryStrings.LoadString(file) ?? throw new FormatException("The custom-pose file holds no text.");
        var read = PlainJson.FromJson<AllSaveFiles>(json);
        if (read?.saveFiles is null || read.saveFiles.Any(s => s is null))
            throw new FormatException("The custom-pose file holds no slots.");
        return read;
    }

    public void SaveCustomPosesAsBinary(string savePath, AllSaveFiles asf)
    {
        string json = PlainJson.ToJson(asf, true);
        Log.Info("trying to save in" + savePath + "/" + FileName);
        Directory.CreateDirectory(savePath);
        SaveAndLoadBinaryStrings.SaveString(savePath + "/" + FileName, json);
    }

    /// <summary>The stage as a slot: bookmarks, lights, then per mannequin its name, colour and joints.</summary>
    public SaveFile GetSceneState(int fn)
    {
        var bookmarks = FindFirstObjectByType<CameraBookMarks>();
        var slot = new SaveFile
        {
            fileNumber = fn,
            CameraBookMarks = bookmarks is null ? new() : bookmarks.cameraBookMarks.Select(Copy).ToList(),
            lightsData = LightLogic.StageLights().Select(LightLogic.GetLightDataDescription).ToList(),
            // Later: props in pose slots, once the props can be placed back from a slot.
        };
        foreach (var armature in Mannequins())
        {
            slot.modelsName.Add(armature.gameObject.name);
            var colour = armature.GetComponentInChildren<MeshRenderer>()?.sharedMaterial?.color ?? default;
            slot.matsColor.AddRange(new[] { colour.r, colour.g, colour.b });
            slot.poseDatas.Add(new PoseData(0, Joints(armature).Select(Describe).ToArray()));
        }
        return slot;
    }

    /// <summary>The add button: the stage goes into a new slot at the end.</summary>
    public void SaveCustomPose()
    {
        var slots = LoadAllPosesAsBinary().saveFiles;
        if (slots.Length == 0)
            return;
        Log.Info("Some poses were prevoiusly saved here");
        var next = new SaveFile[slots.Length + 1];
        for (int i = 0; i < slots.Length; i++)
        {
            next[i] = slots[i];
            next[i].fileNumber = i;
        }
        next[^1] = GetSceneState(slots.Length);
        SaveImageForCustomPose(path, slots.Length);
        SaveCustomPosesAsBinary(path, new AllSaveFiles { saveFiles = next });
        UpdateAndPopulateCustomPanel();
    }

    /// <summary>The dialog's overwrite button: slot <see cref="poseN"/> takes the stage and a new preview.</summary>
    public void ReplacePose()
    {
        allSaveFiles = LoadAllPosesAsBinary();
        var slots = allSaveFiles.saveFiles;
        if (poseN <= 0 || poseN >= slots.Length)
            return;
        var next = new SaveFile[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            if (i == poseN)
            {
                next[i] = GetSceneState(poseN);
                SaveImageForCustomPose(path, poseN);
            }
            else
            {
                next[i] = slots[i];
                next[i].fileNumber = i;
            }
        }
        SaveCustomPosesAsBinary(path, new AllSaveFiles { saveFiles = next });
        UpdateAndPopulateCustomPanel();
        HideDialog();
    }

    /// <summary>The dialog's delete button: slot <see cref="poseN"/> goes, the later slots and their previews move down one.</summary>
    public void DeleteCustomPoseSlot()
    {
        allSaveFiles = LoadAllPosesAsBinary();
        var slots = allSaveFiles.saveFiles;
        // Slot 0 is the hidden first state of the file; it is never deleted.
        if (poseN <= 0 || poseN >= slots.Length)
            return;
        var next = new SaveFile[slots.Length - 1];
        for (int i = 0; i < next.Length; i++)
        {
            if (i < poseN)
                next[i] = slots[i];
            else
            {
                next[i] = slots[i + 1];
                DeleteIfThere(PreviewPath(path, i));
                if (File.Exists(PreviewPath(path, i + 1)))
                    File.Move(PreviewPath(path, i + 1), PreviewPath(path, i));
            }
            next[i].fileNumber = i;
        }
        // The last preview has moved down or belonged to the deleted slot.
        DeleteIfThere(PreviewPath(path, next.Length));
        var asf = new AllSaveFiles { saveFiles = next };
        Log.Info(PlainJson.ToJson(asf, true));
        SaveCustomPosesAsBinary(path, asf);
        UpdateAndPopulateCustomPanel();
        HideDialog();
    }

    /// <summary>The dialog's apply button.</summary>
    public void TakeThisPose()
    {
        subjectPose?.GoToPose();
        HideDialog();
        FindFirstObjectByType<UndoRedo>()?.StorePoseInUndoHistory();
    }

    /// <summary>Puts a slot onto the stage: its light turns, its bookmarks and each mannequin's joints.</summary>
    public void LoadSaveFile(SaveFile saveFile)
    {
        var lights = LightLogic.StageLights();
        if (saveFile.lightsData.Count > 1)
            for (int i = 0; i < 2 && i < lights.Count; i++)
            {
                lights[i].transform.localRotation = saveFile.lightsData[i].localRot;
                lights[i].intensity = saveFile.lightsData[i].intensity;
            }

        var bookmarks = FindFirstObjectByType<CameraBookMarks>();
        if (bookmarks is not null && saveFile.CameraBookMarks.Count > 1)
        {
            bookmarks.InitializieCameraBookMarks();
            for (int i = 0; i < 3 && i < saveFile.CameraBookMarks.Count && i < bookmarks.cameraBookMarks.Count; i++)
            {
                if (!saveFile.CameraBookMarks[i].Booked)
                    continue;
                bookmarks.cameraBookMarks[i] = Copy(saveFile.CameraBookMarks[i]);
                if (i < bookmarks.bookmarksButtons.Length && bookmarks.bookmarksButtons[i].GetComponent<Image>() is { } picture)
                    picture.sprite = bookmarks.bookmarkTaken;
            }
        }

        if (StageObjects.Find("PinsGroup") is { } pins)
            foreach (var icon in pins.transform.Children.ToArray())
                Destroy(icon.gameObject);

        var mannequins = Mannequins();
        for (int m = 0; m < saveFile.poseDatas.Count && m < mannequins.Count; m++)
            ApplyJoints(mannequins[m], saveFile.poseDatas[m]);
        foreach (var keeper in FindObjectsByType<PreserveArmDistance>())
            keeper.RepositionShoulder(true);
    }

    /// <summary>Renders the main camera into a portrait JPG preview of slot <paramref name="n"/>.</summary>
    public void SaveImageForCustomPose(string folderPath, int n)
    {
        var exporter = FindFirstObjectByType<SaveImage>();
        if (exporter is null || Camera.main is null)
            return;
        var texture = exporter.ScreenshotNotTransparentBG(PreviewWidth, PreviewHeight);
        try
        {
            texture.name = "CustomPoseImage";
            Directory.CreateDirectory(folderPath);
            AtomicFile.WriteAllBytes(PreviewPath(folderPath, n), texture.EncodeToJPG(SaveImage.PreviewQuality));
        }
        finally
        {
            Destroy(texture);
        }
    }

    public void UpdateAndPopulateCustomPanel() => SlotsChanged?.Invoke();

    private void HideDialog()
    {
    }

    private static void DeleteIfThere(string file)
    {
        if (File.Exists(file))
            File.Delete(file);
    }

    private static CameraBookMark Copy(CameraBookMark b) => new(b.CameraPos, b.CameraFovSlider, b.WorldPos, b.WorldRotation, b.Booked);

    private static List<DuvirerBaseArmature> Mannequins() =>
        PosingSceneManager.instance is { } manager
            ? manager.baseArmaturesInScene.Where(a => a is not null && a).ToList()
            : FindObjectsByType<DuvirerBaseArmature>();

    /// <summary>The parts that make a pose: every base part and every finger joint, in hierarchy order.</summary>
    public static IEnumerable<Transform> Joints(DuvirerBaseArmature armature)
    {
        var parts = armature.duvirerBaseParts.Where(p => p).Select(p => p.transform).ToHashSet();
        return armature.GetComponentsInChildren<Transform>(true)
            .Where(t => parts.Contains(t) || t.name.StartsWith("jnt", StringComparison.Ordinal));
    }

    private static JointDataPositionAndQuaternion Describe(Transform t) => new()
    {
        jointName = t.name,
        position = new[] { t.localPosition.X, t.localPosition.Y, t.localPosition.Z },
        quaternion = new[] { t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W },
    };

    /// <summary>Sets each stored joint on the mannequin's joint of that name; a name that occurs more than once pairs its occurrences in hierarchy order.</summary>
    private static void ApplyJoints(DuvirerBaseArmature armature, PoseData pose)
    {
        var byName = Joints(armature).GroupBy(t => t.name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => new Queue<Transform>(g), StringComparer.Ordinal);
        foreach (var joint in pose.jointDetails ?? Array.Empty<JointDataPositionAndQuaternion>())
        {
            if (joint?.position is not { Length: 3 } p || joint.quaternion is not { Length: 4 } q || joint.jointName is null
                || !byName.TryGetValue(joint.jointName, out var named) || !named.TryDequeue(out var t))
                continue;
            var position = new System.Numerics.Vector3(p[0], p[1], p[2]);
            var rotation = new System.Numerics.Quaternion(q[0], q[1], q[2], q[3]);
            if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)
                || rotation.LengthSquared() < 1e-6f)
                continue;
            t.localPosition = position;
            t.localRotation = System.Numerics.Quaternion.Normalize(rotation);
        }
    }
}

/// <summary>A slot button of the custom-pose strip: it holds its slot.</summary>
public class GoInPosition : Component
{
    public SaveFile saveFile = new();
    public MainLogic? mainLogic;

    /// <summary>Opens the slot dialog for this button's slot.</summary>
    public void PassThisButtonToDialog()
    {
        var handler = FindFirstObjectByType<CustomPosesGalleryHandler>();
        if (handler is null)
            return;
        handler.poseN = saveFile.fileNumber;
        handler.subjectPose = this;
    }

    /// <summary>Applies this button's slot: every pin released and every solver off first, one undo step before the change.</summary>
    public void GoToPose()
    {
        foreach (var pin in FindObjectsByType<LockJointOrientation>())
            pin.locked = false;
        mainLogic = FindFirstObjectByType<MainLogic>();
        UndoRedo.AddToHistory();
        foreach (var solver in FindObjectsByType<InverseKinematics>())
            solver.m_operative = false;
        var handler = FindFirstObjectByType<CustomPosesGalleryHandler>();
        handler?.LoadSaveFile(PlainJson.FromJson<SaveFile>(PlainJson.ToJson(saveFile)));
    }
}
