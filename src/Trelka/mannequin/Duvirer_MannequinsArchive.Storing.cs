using Trelka.Common;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Scenes;

namespace Trelka.Mannequin;

/// <summary>Storing the workshop's mannequin as a custom mannequin: its record and a preview picture.</summary>
public partial class Duvirer_MannequinsArchive
{
    public const string CustomMannequinsFolder = "/MyDummies";

    /// <summary>The store dialog's confirm button: stores under the typed name and hides the dialog.</summary>
    public void ButtonSaveMannequinToFile(string name)
    {
        newMannequinName = name;
        SaveMannquinToFile(name);
        saveMannequinUI?.SetActive(false);
    }

    /// <summary>Stores the stage's first mannequin as a new custom mannequin, numbered after the ones already stored.</summary>
    public bool SaveMannquinToFile(string mannequinName)
    {
        var folder = path + CustomMannequinsFolder;
        int n;
        try
        {
            Log.Info("creating a directory as: " + folder);
            Directory.CreateDirectory(folder);
            // One record and one preview per stored mannequin: the records alone count, so a preview
            // still being written, or one that is missing, does not change the next number.
            n = FolderBound.Files(folder, "*.json").Count(f => !Path.GetFileName(f).StartsWith('.'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NotStored(folder, e.Message);
        }
        return Store(mannequinName, n, refreshParts: true);
    }

    /// <summary>Stores the stage's first mannequin in place of a stored one, under its name and number.</summary>
    public bool SaveMannquinToFile(string mannequinName, int mannequinN) => Store(mannequinName, mannequinN, refreshParts: false);

    private bool Store(string mannequinName, int number, bool refreshParts)
    {
        var folder = path + CustomMannequinsFolder;
        if (PlainFileName.WhyNot(mannequinName) is { } why)
        {
            Log.Warning("The mannequin name \"" + mannequinName + "\" is refused: " + why);
            return false;
        }
        var armature = FindFirstObjectByType<DuvirerBaseArmature>();
        if (armature is null)
        {
            Log.Error("There is no mannequin to store.");
            return false;
        }
        if (refreshParts)
            armature.GetAllDuvirerParts();
        var text = GetMannequinDescription(armature, mannequinName, number).ToJson(indented: true);
        var file = folder + "/" + mannequinName + ".json";
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(file))
                Log.Warning("File already existed, overwriting it");
            AtomicFile.WriteAllText(file, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return NotStored(file, e.Message);
        }
        Log.Info("mannequin saved in " + file);
        SaveImageForCustomMannequin(mannequinName);
        SceneNotices.Tip("Mannequin Saved!", 2f);
        foreach (var gallery in FindObjectsByType<Duvirer_UI_GalleriesHandler>(true))
            gallery.PopulateCustomMannequinGallery();
        return true;
    }

    private static bool NotStored(string where, string why)
    {
        Log.Error("Could not write " + where + ": " + why);
        SceneNotices.Quick("Mannequin not saved", "The mannequin could not be saved: " + why);
        return false;
    }

    /// <summary>The preview beside the record: what the camera sees now, 1024 x 1024, written off the main thread.</summary>
    public void SaveImageForCustomMannequin(string name)
    {
        var exporter = FindFirstObjectByType<SaveImage>(true);
        if (exporter is null)
        {
            Log.Warning("There is no picture exporter on this stage: no preview for " + name);
            return;
        }
        exporter.cam ??= Camera.main;
        Destroy(exporter.SaveScreenshotToFileAsJPG(path + CustomMannequinsFolder + "/" + name + ".jpg", 1024, 1024));
    }
}
