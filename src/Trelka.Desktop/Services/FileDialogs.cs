using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The one file dialog the program may have open, shared by the gallery's picture pick, the file pick
/// and the export. A second request while one is open is refused rather than queued: a user facing two
/// dialogs in a row, the second one unasked for, would take it for a fault.
///
/// Every request is answered exactly once, on the main thread, at the start of the frame after the
/// answer came (<see cref="Runtime.Post"/> of the runtime current when the request was made), and the
/// dialogs stay busy until that callback has run. The answer is whichever comes first: the chooser's,
/// or a file dropped on the window that the waiting pick accepts.
/// </summary>
public sealed class FileDialogs
{
    private readonly object gate = new();
    private readonly IFileChooser? chooser;
    private Request? open;

    /// <param name="chooser">The dialog to show; null where there is none, and every pick then answers null.</param>
    public FileDialogs(IFileChooser? chooser)
    {
        this.chooser = chooser;
    }

    public IFileChooser? Chooser => chooser;

    public bool IsBusy
    {
        get
        {
            lock (gate)
                return open is not null;
        }
    }

    public bool CanChooseSaveLocation => chooser?.CanChooseSaveLocation == true;

    /// <summary>Asks for one existing file that <paramref name="filter"/> accepts.</summary>
    public Permission Pick(FileTypeFilter filter, string startFolder, string title, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(picked);
        if (!TryOpen(filter, picked, out var request))
            return Permission.Denied;
        if (chooser is null)
        {
            Log.Info("No file dialog is available: the pick answers as cancelled.");
            Answer(request, null);
            return Permission.Denied;
        }
        chooser.ChooseFile(filter, ExistingFolder(startFolder), title, path => Answer(request, path));
        return Permission.Granted;
    }

    /// <summary>Asks where a file should be saved, suggesting <paramref name="suggestedPath"/>.</summary>
    public Permission ChooseSaveLocation(string suggestedPath, string title, Action<string?> chosen)
    {
        ArgumentException.ThrowIfNullOrEmpty(suggestedPath);
        ArgumentNullException.ThrowIfNull(chosen);
        if (!TryOpen(null, chosen, out var request))
            return Permission.Denied;
        if (chooser is null || !chooser.CanChooseSaveLocation)
        {
            Log.Info("No save dialog is available: the save answers as cancelled.");
            Answer(request, null);
            return Permission.Denied;
        }
        chooser.ChooseSaveLocation(suggestedPath, title, path => Answer(request, path));
        return Permission.Granted;
    }

    /// <summary>
    /// Offers files dropped on the window to the pick that is waiting: the first existing file it accepts
    /// answers the pick and closes the dialog. False, and nothing happens, when no pick waits or no file
    /// is of its type; a save dialog never takes a drop.
    /// </summary>
    public bool OfferDroppedFiles(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        Request? waiting;
        lock (gate)
            waiting = open;
        if (waiting?.Filter is null)
            return false;
        foreach (string path in paths)
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path) || !waiting.Filter.Matches(path))
                continue;
            string full = Path.GetFullPath(path);
            if (!Answer(waiting, full))
                return false;
            chooser?.Close();
            Log.Info($"The dropped file {full} answers the open file dialog.");
            return true;
        }
        Log.Info($"Dropped files ignored: the open file dialog asks for {waiting.Filter}.");
        return false;
    }

    /// <summary>Closes an open dialog without answering it; for the program's end.</summary>
    public void Close() => chooser?.Close();

    private bool TryOpen(FileTypeFilter? filter, Action<string?> callback, out Request request)
    {
        request = new Request(Runtime.Current, filter, callback);
        lock (gate)
        {
            if (open is null)
            {
                open = request;
                return true;
            }
        }
        Log.Warning("A file dialog is already open: the new request is refused.");
        var refused = request;
        refused.Runtime.Post(() => refused.Callback(null));
        return false;
    }

    private bool Answer(Request request, string? path)
    {
        lock (gate)
        {
            if (request.Answered || !ReferenceEquals(open, request))
                return false;
            request.Answered = true;
        }
        request.Runtime.Post(() =>
        {
            lock (gate)
                if (ReferenceEquals(open, request))
                    open = null;
            request.Callback(path);
        });
        return true;
    }

    // A remembered folder may have gone; the dialog opens at the nearest folder still there.
    private static string ExistingFolder(string folder)
    {
        string? at = string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder);
        while (at is not null && !Directory.Exists(at))
            at = Path.GetDirectoryName(at);
        return at ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    private sealed class Request(Runtime runtime, FileTypeFilter? filter, Action<string?> callback)
    {
        public Runtime Runtime { get; } = runtime;

        public FileTypeFilter? Filter { get; } = filter;

        public Action<string?> Callback { get; } = callback;

        public bool Answered { get; set; }
    }
}
