using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;

namespace Trelka.Content;

/// <summary>
/// The developer's pose authoring command: writes the selected part's mannequin as a pose record,
/// "&lt;folder&gt;/Resources/BodyPoses/BodyPose&lt;n&gt;.json" or ".../HandPoses/HandPose&lt;n&gt;.json", then
/// rebuilds the mannequin galleries. On the stage only when the program starts with
/// TRELKA_POSE_AUTHORING set to the folder; Ctrl+Alt+B writes a body pose, Ctrl+Alt+H a hand pose,
/// each numbered after the built-in poses of its kind (see the content README).
/// </summary>
public class SaveHandOrBodyToJson : Component, IUpdate
{
    public const string EnvironmentVariable = "TRELKA_POSE_AUTHORING";

    public enum WritingMode
    {
        Overwrite = 0,
        Insert = 1,
    }

    public enum SavePoseFor
    {
        hand = 0,
        body = 1,
    }

    public WritingMode writingMode;
    public int poseN;
    public SavePoseFor savePoseFor = SavePoseFor.body;
    /// <summary>The folder that holds "Resources"; the program's data folder unless set.</summary>
    public string? folder;

    /// <summary>Adds the tool to the stage when the environment names a folder for it.</summary>
    public static void AddWhenAsked()
    {
        var to = System.Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(to))
            new SceneObject("PoseAuthoring").AddComponent<SaveHandOrBodyToJson>(s => s.folder = to);
    }

    public void Update()
    {
        bool chord = (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) && (Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt));
        if (!chord)
            return;
        if (Input.GetKeyDown(Key.B))
            WriteNext(SavePoseFor.body);
        else if (Input.GetKeyDown(Key.H))
            WriteNext(SavePoseFor.hand);
    }

    private void WriteNext(SavePoseFor kind)
    {
        savePoseFor = kind;
        poseN = PictureCount();
        CallSavePoseDuvirerVersion();
    }

    public string PosePath(int n) =>
        (string.IsNullOrEmpty(folder) ? Application.persistentDataPath : folder) + "/Resources/"
        + (savePoseFor == SavePoseFor.body ? "BodyPoses/BodyPose" : "HandPoses/HandPose") + n + ".json";

    /// <summary>Writes the pose and rebuilds the mannequin galleries so the new record shows at once.</summary>
    public void CallSavePoseDuvirerVersion()
    {
        if (SavePoseToJsonGeneis(poseN) is null)
            return;
        foreach (var gallery in FindObjectsByType<Duvirer_UI_GalleriesHandler>())
        {
            if (gallery.galleryType is not (Duvirer_UI_GalleriesHandler.GalleryType.CustomMannequins or Duvirer_UI_GalleriesHandler.GalleryType.ArchetypeMannequins))
                continue;
            // Only these galleries' own buttons go: they are the ones rebuilt here.
            foreach (var button in gallery.GetComponentsInChildren<ItemButton>(true))
                Destroy(button.gameObject);
            if (gallery.galleryType == Duvirer_UI_GalleriesHandler.GalleryType.CustomMannequins)
                gallery.PopulateCustomMannequinGallery();
            else
                gallery.PopulateArchetypesSetsGallery();
        }
        // Later: pose panels — rebuild each pose panel's buttons from the resources.
    }

    /// <summary>Writes the selected part's mannequin as pose <paramref name="n"/> (compact JSON); the path written, or null with no part selected.</summary>
    public string? SavePoseToJsonGeneis(int n)
    {
        var part = MainLogic.selectedDuvirerPart;
        var armature = part ? part!.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature is null)
        {
            Log.Warning("Select a body part first");
            return null;
        }
        if (writingMode == WritingMode.Insert)
        {
            int count = PictureCount();
            Log.Info("There are " + count + " previews, poseN =" + n);
            for (int i = count - 1; i >= n; i--)
                Log.Info("Increasing poseN " + i + " to one more");
        }
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(armature, "pose", n);
        string file = PosePath(n);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        AtomicFile.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(record.ToJson(false)));
        Log.Info(Path.GetFullPath(file));
        return file;
    }

    private int PictureCount()
    {
        string kind = savePoseFor == SavePoseFor.body ? BuiltInPoses.BodyKind : BuiltInPoses.HandKind;
        int n = 0;
        while (Resources.Load<Sprite>(kind + "s/" + kind + n) is not null)
            n++;
        return n;
    }
}
