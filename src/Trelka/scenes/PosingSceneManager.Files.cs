using System.Text;
using CompressString;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;

namespace Trelka.Scenes;

/// <summary>Scene, pose and autosave files with their previews.</summary>
public partial class PosingSceneManager : IUpdate
{
    public const string AutoSaveName = "TrelkaAutoSave";
    public const int PreviewSize = 1024;

    /// <summary>Files larger than this are not scene files: a pose with a 2048 x 2048 picture stays well below it.</summary>
    public const long MaxSceneFileBytes = 256L * 1024 * 1024;

    public string autoSavePath => persistentDataPath + "/" + AutoSaveName + ".json";

    /// <summary>Saves the whole stage as scene <paramref name="sceneName"/>, then its preview.</summary>
    public void SaveSceneToFile(string sceneName)
    {
        if (!PlainFileName.Is(sceneName))
            return;
        var folder = persistentDataPath + "/Scenes";
        Log.Info("creating a directory as: " + folder);
        if (!WriteSceneFile(folder, sceneName, "Scene", n => StringCompressor.CompressString(GetCurrentSceneDescription(sceneName, n).ToJson())))
            return;
        SaveImageForSceneToSave(sceneName, persistentDataPath + "/Scenes/", PreviewSize, PreviewSize);
        SceneNotices.Tip("Scene Saved!", 2f);
    }

    /// <summary>Saves the selected mannequin as pose <paramref name="sceneName"/>, in plain JSON, then its preview.</summary>
    public void SavePoseToFile(string sceneName)
    {
        if (!PlainFileName.Is(sceneName))
            return;
        var folder = persistentDataPath + "/PoseScenes";
        if (!Directory.Exists(folder))
            Log.Info("creating a directory as: " + folder);
        if (!WriteSceneFile(folder, sceneName, "Pose", n => GetCurrentPoseDescription(sceneName, n).ToJson()))
            return;
        SaveImageForSceneToSave(sceneName, persistentDataPath + "/PoseScenes/", PreviewSize, PreviewSize);
        SceneNotices.Tip("Pose Saved!", 2f);
    }

    private static bool WriteSceneFile(string folder, string name, string kind, Func<int, string> text)
    {
        var path = folder + "/" + name + ".json";
        try
        {
            Directory.CreateDirectory(folder);
            int count = CountFiles(folder);
            if (kind == "Pose")
                Log.Info("There are currentyly " + count + "in the pose directory");
            var content = text(count / 2);
            if (File.Exists(path))
                Log.Warning("File already existed, overwriting it");
            AtomicFile.WriteAllText(path, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not write " + path + ": " + e.Message);
            SceneNotices.Quick(kind + " not saved", "The " + kind.ToLowerInvariant() + " could not be saved: " + e.Message);
            return false;
        }
        Log.Info(kind + " saved in " + path);
        return true;
    }

    /// <summary>Files of a folder, previews included; the hidden temporary files of writes still under way are not files of it.</summary>
    private static int CountFiles(string folder)
    {
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (!(name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal)))
                n++;
        }
        return n;
    }

    /// <summary>
    /// The record a scene, pose or autosave file holds, in plain JSON or compressed. A missing,
    /// oversized or unreadable file, or text of neither form, throws FormatException or IOException.
    /// </summary>
    public static SceneDescription LoadSceneDescriptionFormDirectory(string path)
    {
        var text = ReadCapped(path);
        SceneDescription sd;
        try
        {
            sd = SceneDescription.FromJson(text);
        }
        catch (FormatException)
        {
            sd = SceneDescription.FromJson(StringCompressor.DecompressString(text.Trim()));
        }
        sd.bgImageData ??= new BGImageData();
        return sd;
    }

    /// <summary>Reads a scene file and restores it; a file that cannot be read leaves the stage as it is and says so.</summary>
    public bool LoadPosingSceneFromDirectory(string dir)
    {
        SceneDescription sd;
        try
        {
            sd = LoadSceneDescriptionFormDirectory(dir);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not read the scene " + dir + ": " + e.Message);
            SceneNotices.Quick(NotOpenedTitle, "This scene cannot be opened: the file is damaged or not a scene.");
            return false;
        }
        return LoadPosingScene(sd);
    }

    /// <summary>A custom mannequin's record, from plain JSON only.</summary>
    public static StoredManneuqin LoadCustomMannequinFromDirectory(string dir) => StoredManneuqin.FromJson(ReadCapped(dir));

    private static string ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxSceneFileBytes)
            throw new FormatException($"{path} is {stream.Length} bytes, larger than any scene.");
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Snapshots and compresses the stage here, writes the autosave off the main thread, then its preview.</summary>
    public void AutoSaveSceneToFile()
    {
        fileForThread = StringCompressor.CompressString(GetCurrentSceneDescription(AutoSaveName, 0).ToJson());
        var text = fileForThread;
        var path = autoSavePath;
        SceneFileJobs.Run(path, () => WirteFileThreaded(path, text));
        SaveImageForSceneToSave(AutoSaveName, persistentDataPath, PreviewSize, PreviewSize);
    }

    /// <summary>The autosave write job: one whole text, put in place at once.</summary>
    public static void WirteFileThreaded(string path, string text)
    {
        AtomicFile.WriteAllText(path, text);
        Log.Info("Scene saved in " + path);
    }

    /// <summary>Has the stage's picture exporter render the stage and write path + "/" + name + ".jpg" at w x h.</summary>
    public void SaveImageForSceneToSave(string name, string path, int w, int h)
    {
        var exporter = Exporter();
        if (exporter is null)
        {
            Log.Warning("There is no picture exporter on this stage: no preview for " + name);
            return;
        }
        Destroy(exporter.SaveScreenshotToFileAsJPG(path + "/" + name + ".jpg", w, h));
    }

    /// <summary>The current stage's picture exporter, capturing through the main camera.</summary>
    private SaveImage? Exporter()
    {
        if (si == null)
        {
            si = FindFirstObjectByType<SaveImage>(true);
            if (si != null)
                si.cam = Camera.main;
        }
        return si;
    }

    public void Update()
    {
        if (Input.GetKeyDown(Key.F5) && this == instance && MainLogic.CurrentScene == MainLogic.AppScene.PoseingScene)
            AutoSaveSceneToFile();
    }

    /// <summary>A window closed right after a save still gets its files whole.</summary>
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (this == instance)
            SceneFileJobs.Flush();
    }
}
