using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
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
/// preview beside it, shown as a strip of slot buttons ending in the add button. Store, overwrite,
/// delete and apply each re-read and rewrite the whole file. The models of a slot are the
/// mannequins on the stage: applying a slot poses the mannequin at each stored place by joint
/// name and leaves the stage's mannequins in place; the slot's props are rebuilt on them.
/// </summary>
public class CustomPosesGalleryHandler : Component, IUpdate
{
    public const string FileName = "customPoses.pos";
    public const int PreviewWidth = 540;
    public const int PreviewHeight = 960;

    public const string ReadFailedTitle = "Pose slots unreadable";
    public const string ApplyFailedTitle = "Pose slot not applied";

    /// <summary>
    /// The strip's pictures are the previews at half size (270 x 480): sharp on a cell at 4K, a
    /// quarter of the memory. The dialog shows the whole preview.
    /// </summary>
    public const int StripPictureSide = 480;

    /// <summary>
    /// Most slots a file holds, the hidden first one included; a file of more is not read, and the
    /// add button refuses a slot beyond it. A slot is some tens of kilobytes: the file stays well
    /// under <see cref="MaxFileBytes"/>.
    /// </summary>
    public const int MaxSlots = 256;

    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const string FullTitle = "Pose slots full";

    /// <summary>Space between two cells of the strip, in canvas units.</summary>
    public const float Spacing = 20f;

    public int poseN;
    /// <summary>The slot button every slot of the strip is a copy of: its first child shows the preview.</summary>
    public SceneObject? slotButtonTemplate;
    /// <summary>The strip's content: the slot buttons, then the add button.</summary>
    public RectTransform? content;
    public SceneObject? addCustomSlotButton;
    public SceneObject? dialogCustomPoses;
    public Image? subjectPoseImg;
    public GoInPosition? subjectPose;
    public AllSaveFiles allSaveFiles = new();
    /// <summary>The folder of the file and its previews; the program's data folder unless set.</summary>
    public string? folder;
    /// <summary>Called after every change of the file, to rebuild the strip.</summary>
    public event Action? SlotsChanged;

    public string path => string.IsNullOrEmpty(folder) ? Application.persistentDataPath : folder!;

    public static string PreviewPath(string path, int n) => path + "/customPose_" + n + ".jpg";

    /// <summary>The slot buttons of the strip, in slot order.</summary>
    public readonly List<GoInPosition> slotButtons = new();

    /// <summary>The strip's pictures are read off the main thread, so a long strip rebuilds without a pause.</summary>
    private readonly GalleryPreviews pictures = new() { Side = StripPictureSide };

    /// <summary>Pictures asked for by the last rebuild and not yet shown (or found missing).</summary>
    public int PicturesPending { get; private set; }

    /// <summary>Pictures put on their buttons per frame.</summary>
    public const int PicturesPerFrame = 8;

    protected override void Start()
    {
        if (content is not null)
            UpdateAndPopulateCustomPanel();
    }

    public void Update()
    {
        foreach (var (index, picture) in pictures.TakeReady(PicturesPerFrame))
        {
            PicturesPending--;
            if (picture is null || index >= slotButtons.Count || !slotButtons[index]
                || slotButtons[index].transform.childCount == 0 || slotButtons[index].transform.GetChild(0).GetComponent<Image>() is not { } image)
                continue;
            image.sprite = GalleryPreviews.ToSprite(picture, "SpriteLoaded");
            image.color = Color.White;
        }
    }

    protected override void OnDestroy()
    {
        pictures.Cancel();
        ReleasePreviews();
        if (subjectPoseImg is not null && subjectPoseImg.sprite is { } shown)
            Destroy(shown.texture);
    }

    /// <summary>
    /// The slots, after writing a file of slot 0 alone when there is none. A file that is not a slot
    /// file, or one of more than <see cref="MaxSlots"/>, throws <see cref="FormatException"/>; one
    /// larger than <see cref="MaxFileBytes"/> or not an ordinary file throws <see cref="IOException"/>.
    /// </summary>
    public AllSaveFiles LoadAllPosesAsBinary()
    {
        string file = path + "/" + FileName;
        if (!File.Exists(file))
            SaveCustomPosesAsBinary(path, new AllSaveFiles { saveFiles = new[] { GetSceneState(0) } });
        var json = NrbfString.ReadStringOrNull(RegularFile.ReadAllBytes(file, MaxFileBytes)) ?? throw new FormatException("The custom-pose file holds no text.");
        var read = PlainJson.FromJson<AllSaveFiles>(json);
        if (read?.saveFiles is null || read.saveFiles.Any(s => s is null))
            throw new FormatException("The custom-pose file holds no slots.");
        if (read.saveFiles.Length > MaxSlots)
            throw new FormatException($"The custom-pose file holds {read.saveFiles.Length} slots, more than the {MaxSlots} it may hold.");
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
            // Each prop as a scene keeps it: its pose under its parent, its real scale and colour.
            propDatas = PropRecords.OfStage(),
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
        if (slots.Length >= MaxSlots)
        {
            SceneNotices.Quick(FullTitle, $"There is room for {MaxSlots - 1} pose slots; overwrite or delete one to store this pose.");
            return;
        }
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
        // The new slot and the add button stay in view however long the strip grows.
        if (GetComponent<ScrollRect>() is { } scroll)
            scroll.horizontalNormalizedPosition = 1f;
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
        bool applied = subjectPose is not null && subjectPose.GoToPose();
        HideDialog();
        if (applied)
            StartSequence(StepAfterTheChange());
    }

    /// <summary>
    /// The step after an apply is taken a frame later: the props the slot replaced are only gone at
    /// the end of this frame, and a step taken now would hold them beside the new ones.
    /// </summary>
    private static IEnumerator StepAfterTheChange()
    {
        yield return null;
        FindFirstObjectByType<UndoRedo>()?.StorePoseInUndoHistory();
    }

    /// <summary>Null when every number of a slot (props aside: each is checked as it is rebuilt) can stand on the stage, else what is wrong.</summary>
    public static string? Problem(SaveFile saveFile)
    {
        if (saveFile.lightsData.Any(l => l is null) || saveFile.CameraBookMarks.Any(b => b is null) || saveFile.poseDatas.Any(p => p is null))
            return "it has an empty entry";
        if (saveFile.propDatas.Count > SceneRecordCheck.MaxProps)
            return $"it holds {saveFile.propDatas.Count} props";
        foreach (var joint in saveFile.poseDatas.SelectMany(p => p.jointDetails ?? Array.Empty<JointDataPositionAndQuaternion>()))
        {
            if (joint?.position is not { Length: 3 } position || joint.quaternion is not { Length: 4 } rotation || joint.jointName is null)
                return "a joint entry is incomplete";
            if ((SceneRecordCheck.ValuesProblem(position, joint.jointName) ?? SceneRecordCheck.ValuesProblem(rotation, joint.jointName)) is { } p)
                return p;
            if (rotation.Sum(x => x * x) < 1e-8f)
                return joint.jointName + " holds a rotation of no length";
        }
        return SceneRecordCheck.ValuesProblem(saveFile.lightsData, "a light")
            ?? SceneRecordCheck.ValuesProblem(saveFile.CameraBookMarks, "a bookmark")
            ?? (saveFile.lightsData.Take(2).Any(l => l.localRot.LengthSquared() < 1e-8f) ? "a light holds a rotation of no length" : null);
    }

    /// <summary>Puts a slot onto the stage: its light turns, its bookmarks, each mannequin's joints and the props.</summary>
    public void LoadSaveFile(SaveFile saveFile)
    {
        var lights = LightLogic.StageLights();
        if (saveFile.lightsData.Count > 1)
            for (int i = 0; i < 2 && i < lights.Count; i++)
            {
                lights[i].transform.localRotation = Quaternion.Normalize(saveFile.lightsData[i].localRot);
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

        PropRecords.RemoveAll();

        var mannequins = Mannequins();
        for (int m = 0; m < saveFile.poseDatas.Count && m < mannequins.Count; m++)
            ApplyJoints(mannequins[m], saveFile.poseDatas[m]);
        foreach (var keeper in FindObjectsByType<PreserveArmDistance>())
            keeper.RepositionShoulder(true);

        // Props go on once their mannequins are posed; a prop of no catalogue entry, or whose
        // mannequin is not on the stage, is left out and named in a message. Flex props take their
        // point at the end of the frame.
        PropRecords.Restore(saveFile.propDatas);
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

    /// <summary>
    /// Rebuilds the strip from the file: one button per slot from slot 1 on, each showing its
    /// preview, then the add button; the strip is one 9:16 cell of its height per entry of the file
    /// (slot 0 counts for the add button), 20 units apart. A file that cannot be read leaves the
    /// strip with the add button alone and says so.
    /// </summary>
    public void UpdateAndPopulateCustomPanel()
    {
        SaveFile[] slots;
        try
        {
            slots = LoadAllPosesAsBinary().saveFiles;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            slots = new[] { new SaveFile() };
            SceneNotices.Quick(ReadFailedTitle, "The pose slots file could not be read (" + e.Message + "). It is left as it is.");
        }
        if (content is not null)
        {
            ReleasePreviews();
            foreach (var child in content.transform.Children.ToArray())
            {
                if (addCustomSlotButton is not null && child == addCustomSlotButton.transform)
                    continue;
                child.gameObject.SetActive(false);
                Destroy(child.gameObject);
            }
            float height = content.rect.height;
            float cell = height * 0.5625f;
            for (int i = 1; i < slots.Length && slotButtonTemplate is not null; i++)
            {
                var o = Instantiate(slotButtonTemplate, Vector3.Zero, Quaternion.Identity);
                o.name = "CustomPoseSlot_" + i;
                o.transform.SetParent(content.transform, false);
                o.SetActive(true);
                Place(o, i - 1, cell);
                if (o.transform.childCount > 0 && o.transform.GetChild(0).GetComponent<Image>() is { } picture)
                {
                    // Grey until the picture is read; a missing preview stays grey.
                    picture.sprite = null;
                    picture.color = new Color(0.3f, 0.31f, 0.34f, 1f);
                }
                if (o.GetComponent<GoInPosition>() is not { } slot)
                    continue;
                slot.saveFile = slots[i];
                slot.handler = this;
                if (o.GetComponent<Button>() is { } press)
                {
                    press.onClick.RemoveAllListeners();
                    press.onClick.AddListener(slot.PassThisButtonToDialog);
                }
                slotButtons.Add(slot);
            }
            if (addCustomSlotButton is not null)
            {
                addCustomSlotButton.transform.SetAsLastSibling();
                Place(addCustomSlotButton, slots.Length - 1, cell);
            }
            var files = Enumerable.Range(1, slotButtons.Count).Select(i => PreviewPath(path, i)).ToList();
            PicturesPending = files.Count;
            pictures.Request(files);
            int l = slots.Length;
            content.sizeDelta = new Vector2(height * 0.5625f * l + (l * Spacing - Spacing), content.sizeDelta.Y);
        }
        SlotsChanged?.Invoke();
    }

    private static void Place(SceneObject cell, int index, float width)
    {
        if (cell.GetComponent<RectTransform>() is not { } rect)
            return;
        rect.anchorMin = new Vector2(0f, 0f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(width, 0f);
        rect.anchoredPosition = new Vector2(index * (width + Spacing), 0f);
    }

    /// <summary>The strip's preview textures go with their buttons.</summary>
    private void ReleasePreviews()
    {
        pictures.Cancel();
        PicturesPending = 0;
        foreach (var slot in slotButtons)
            if (slot && slot.transform.childCount > 0 && slot.transform.GetChild(0).GetComponent<Image>()?.sprite is { } sprite)
                Destroy(sprite.texture);
        slotButtons.Clear();
    }

    /// <summary>Opens the dialog over the whole preview of slot <paramref name="n"/> (its aspect kept).</summary>
    public void ShowDialog(int n)
    {
        if (subjectPoseImg is not null)
        {
            if (subjectPoseImg.sprite is { } old)
                Destroy(old.texture);
            var preview = ExtensionMethods.LoadSprite(PreviewPath(path, n));
            subjectPoseImg.sprite = preview;
            subjectPoseImg.preserveAspect = true;
            subjectPoseImg.color = preview is null ? new Color(0.3f, 0.31f, 0.34f, 1f) : Color.White;
        }
        dialogCustomPoses?.SetActive(true);
    }

    private void HideDialog() => dialogCustomPoses?.SetActive(false);

    /// <summary>
    /// Runs a strip action; a slot file that cannot be read or written fails the action, leaves the
    /// file as it was and tells the user, rather than escaping into the interface.
    /// </summary>
    public void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            HideDialog();
            SceneNotices.Quick(ReadFailedTitle, "The pose slots file could not be used (" + e.Message + "). It is left as it is.");
        }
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
            var position = new Vector3(p[0], p[1], p[2]);
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)
                || rotation.LengthSquared() < 1e-6f)
                continue;
            t.localPosition = position;
            t.localRotation = Quaternion.Normalize(rotation);
        }
    }
}

/// <summary>A slot button of the custom-pose strip: it holds its slot.</summary>
public class GoInPosition : Component
{
    public SaveFile saveFile = new();
    public MainLogic? mainLogic;
    /// <summary>The strip this button is on; the stage's first when not set.</summary>
    public CustomPosesGalleryHandler? handler;

    private CustomPosesGalleryHandler? Handler => handler ??= FindFirstObjectByType<CustomPosesGalleryHandler>(true);

    /// <summary>Opens the slot dialog for this button's slot, over its preview.</summary>
    public void PassThisButtonToDialog()
    {
        var strip = Handler;
        if (strip is null)
            return;
        strip.poseN = saveFile.fileNumber;
        strip.ShowDialog(saveFile.fileNumber);
        strip.subjectPose = this;
    }

    /// <summary>
    /// Applies this button's slot: every pin released and every solver off first, one undo step
    /// before the change. A slot holding numbers that cannot stand on the stage changes nothing and
    /// is refused with a message; false then.
    /// </summary>
    public bool GoToPose()
    {
        if (CustomPosesGalleryHandler.Problem(saveFile) is { } problem)
        {
            SceneNotices.Quick(CustomPosesGalleryHandler.ApplyFailedTitle, "This pose slot cannot be applied: " + problem + ".");
            return false;
        }
        foreach (var pin in FindObjectsByType<LockJointOrientation>())
            pin.locked = false;
        mainLogic = FindFirstObjectByType<MainLogic>();
        UndoRedo.AddToHistory();
        foreach (var solver in FindObjectsByType<InverseKinematics>())
            solver.m_operative = false;
        Handler?.LoadSaveFile(PlainJson.FromJson<SaveFile>(PlainJson.ToJson(saveFile)));
        return true;
    }
}

/// <summary>The strip's add button: stores the stage in a new slot.</summary>
public class AddCustomPoseSlotButton : Component
{
    public void Press()
    {
        var strip = GetComponentInParent<CustomPosesGalleryHandler>() ?? FindFirstObjectByType<CustomPosesGalleryHandler>(true);
        strip?.Guarded(strip.SaveCustomPose);
    }
}
