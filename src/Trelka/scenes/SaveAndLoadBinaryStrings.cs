using Trelka.Engine;

namespace Trelka.Scenes;

/// <summary>One string per file, in the binary serialisation format of a single string object.</summary>
public static class SaveAndLoadBinaryStrings
{
    /// <summary>Writes the file atomically, so a crash mid-write leaves the previous file whole; failures reach the caller.</summary>
    public static void SaveString(string path, string stringToSave) => AtomicFile.WriteAllBytes(path, NrbfString.Write(stringToSave));

    /// <summary>
    /// The string a file holds; null when it holds another kind of object; "error" after a log line
    /// when there is no file. A malformed file throws FormatException.
    /// </summary>
    public static string? LoadString(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("The file you are trying to load doesn't exist!");
            return "error";
        }
        return NrbfString.ReadStringOrNull(File.ReadAllBytes(path));
    }
}
