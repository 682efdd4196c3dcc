using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// What an in-window file chooser shows and does, without the drawing: the folder it is in, the
/// folders there and the files the filter accepts, going up and into folders, and the file chosen.
/// Folders come before files, each in name order without regard to case, as file managers show them;
/// hidden entries (names starting with a dot) are left out.
/// </summary>
public sealed class FolderBrowser
{
    private static readonly StringComparer ByName = StringComparer.OrdinalIgnoreCase;
    private readonly List<FolderEntry> entries = new();

    public FolderBrowser(FileTypeFilter filter, string startFolder)
    {
        ArgumentNullException.ThrowIfNull(filter);
        Filter = filter;
        Folder = Path.GetFullPath(string.IsNullOrEmpty(startFolder) ? "/" : startFolder);
        Refresh();
    }

    public FileTypeFilter Filter { get; }

    /// <summary>The folder shown, as a full path.</summary>
    public string Folder { get; private set; }

    public IReadOnlyList<FolderEntry> Entries => entries;

    /// <summary>The file chosen in the current folder, if any.</summary>
    public FolderEntry? Selected { get; private set; }

    /// <summary>Why the folder shows nothing, when it could not be read; else null.</summary>
    public string? Problem { get; private set; }

    public bool CanGoUp => Path.GetDirectoryName(Folder) is not null;

    public void Up()
    {
        if (Path.GetDirectoryName(Folder) is string parent)
            GoTo(parent);
    }

    /// <summary>Goes into a folder entry, or selects a file entry.</summary>
    public void Open(FolderEntry entry)
    {
        if (entry.IsFolder)
            GoTo(entry.Path);
        else
            Selected = entry;
    }

    public void GoTo(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Refresh();
    }

    /// <summary>Reads the folder again; the selection goes.</summary>
    public void Refresh()
    {
        entries.Clear();
        Selected = null;
        Problem = null;
        try
        {
            if (!Directory.Exists(Folder))
            {
                Problem = $"{Folder} does not exist.";
                return;
            }
            // The listing below passes over what cannot be read, the folder itself included; this
            // first look does not, so an unreadable folder says so instead of looking empty.
            using var probe = Directory.EnumerateFileSystemEntries(Folder).GetEnumerator();
            probe.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"{Folder} cannot be read: {e.Message}";
            return;
        }
        AddSorted(DirectoryListing.Directories(Folder), isFolder: true);
        AddSorted(DirectoryListing.Files(Folder).Where(Filter.Matches), isFolder: false);
    }

    private void AddSorted(IEnumerable<string> paths, bool isFolder)
    {
        var found = paths
            .Select(p => new FolderEntry(Path.GetFileName(p), p, isFolder))
            .Where(e => !e.Name.StartsWith('.'))
            .ToList();
        found.Sort((a, b) =>
        {
            int c = ByName.Compare(a.Name, b.Name);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        entries.AddRange(found);
    }
}
