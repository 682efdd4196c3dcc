using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// File picks and exports through <see cref="FileDialogs"/>. A pick opens where the previous one
/// found its file (the user's home at first). An export proposes the user's documents folder
/// (<see cref="AppFolders.Documents"/>) under the prepared file's own name and copies the file, written
/// atomically, to where the user chose; a file there is replaced only after the dialog asked. Without
/// a save dialog the copy goes straight into the documents folder under a name not yet taken
/// ("pose.obj", "pose 2.obj", ...), and a log line says where.
/// </summary>
public sealed class DialogFilePicker : IFilePicker
{
    private readonly FileDialogs dialogs;
    private readonly string? documentsFolder;
    private string? lastFolder;

    /// <param name="dialogs">The dialogs to show.</param>
    /// <param name="documentsFolder">Where exports go by default; null for the user's documents folder, read at each use.</param>
    public DialogFilePicker(FileDialogs dialogs, string? documentsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        this.dialogs = dialogs;
        this.documentsFolder = documentsFolder;
    }

    private string DocumentsFolder => documentsFolder ?? AppFolders.Documents;

    public bool IsBusy => dialogs.IsBusy;

    public Permission PickFile(IReadOnlyList<string> types, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        string start = lastFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return dialogs.Pick(FileTypeFilter.From(types), start, "Choose a file", path =>
        {
            if (path is not null)
                lastFolder = Path.GetDirectoryName(path);
            picked(path);
        });
    }

    public Permission ExportFile(string path, Action<bool> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        var runtime = Runtime.Current;
        string source = Path.GetFullPath(path);
        if (!File.Exists(source))
        {
            Log.Error($"Export failed: {source} does not exist.");
            runtime.Post(() => done(false));
            return Permission.Denied;
        }
        string name = ExportName(source);
        if (!dialogs.CanChooseSaveLocation)
            return ExportWithoutDialog(runtime, source, name, done);
        return dialogs.ChooseSaveLocation(Path.Combine(DocumentsFolder, name), "Export", target =>
        {
            if (target is null)
            {
                Log.Info("Export cancelled.");
                done(false);
                return;
            }
            done(Copy(source, target));
        });
    }

    // A file named only by its extension (".obj", from an empty name) would be hidden in the user's folder.
    private static string ExportName(string source)
    {
        string name = Path.GetFileName(source);
        return Path.GetFileNameWithoutExtension(name).Length == 0 ? "untitled" + Path.GetExtension(name) : name;
    }

    private Permission ExportWithoutDialog(Runtime runtime, string source, string name, Action<bool> done)
    {
        if (dialogs.IsBusy)
        {
            Log.Warning("A file dialog is already open: the export is refused.");
            runtime.Post(() => done(false));
            return Permission.Denied;
        }
        try
        {
            string target = NumberedFile.Write(DocumentsFolder, name, CopyFrom(source));
            Log.Info($"No save dialog is available: exported to {target}");
            runtime.Post(() => done(true));
            return Permission.Granted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Export to {DocumentsFolder} failed: {e.Message}");
            runtime.Post(() => done(false));
            return Permission.Denied;
        }
    }

    private static bool Copy(string source, string target)
    {
        try
        {
            AtomicFile.Write(target, CopyFrom(source));
            Log.Info($"Exported to {target}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Export to {target} failed: {e.Message}");
            return false;
        }
    }

    private static Action<Stream> CopyFrom(string source) => stream =>
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        input.CopyTo(stream);
    };
}
