using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;

namespace Trelka.Engine;

/// <summary>
/// Writes a whole file so that a crash, a kill or an exception in the middle leaves the previous file
/// whole: the bytes go to a temporary file in the same folder (same file system, so the rename is
/// atomic), are flushed to the disk, and the temporary file is renamed over the target. The target's
/// folder is created when missing. Every writer of the system goes through here.
/// <para>
/// Temporary names are short and the same length for every target (".trelka-" and twelve hex digits
/// and ".tmp"), so any name the file system allows can be written. A write killed midway leaves its
/// temporary file behind; <see cref="RemoveStaleTemporaries"/> removes those at start, and the first
/// write into a folder in each run does the same for that folder.
/// </para>
/// </summary>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>How long a temporary file nobody holds open must have stood still before it counts as left behind.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(10);

    private const int MaxDepth = 4;

    private static readonly ConcurrentDictionary<string, bool> SweptFolders = new(StringComparer.Ordinal);

    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }

    /// <summary>
    /// Runs <paramref name="write"/> on a fresh temporary file and puts it in place only when it returns.
    /// When it throws, the target is untouched, the temporary file is removed and the exception goes on.
    /// <paramref name="flushToDisk"/> false leaves the bytes to the system's cache before the rename:
    /// only for a working copy that is itself copied to its lasting place by a flushed write (an
    /// export's file in the cache folder), where waiting for the disk twice buys nothing.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"{path} names no file.", nameof(path));
        string temp = CreateTemporaryName(folder);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk);
            }
            KeepPermissions(target, temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            RemoveQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Creates <paramref name="folder"/> when missing and gives a fresh temporary file name in it: a dot
    /// name ending in .tmp, hidden on the desktop and never matched by a listing of "*.json" or "*.png".
    /// The first call for a folder in a run first removes what killed writes left there.
    /// </summary>
    internal static string CreateTemporaryName(string folder)
    {
        Directory.CreateDirectory(folder);
        if (SweptFolders.TryAdd(folder, true))
            RemoveStale(folder, recurse: 0);
        return Path.Combine(folder, $".trelka-{Guid.NewGuid():N}"[..20] + ".tmp");
    }

    /// <summary>
    /// Removes the temporary files that killed writes left in <paramref name="folder"/> and the folders
    /// below it (four levels at most, links not followed): files named as this class names them (or as
    /// earlier versions did), that no writer holds open, untouched for <see cref="StaleAfter"/>.
    /// Returns how many were removed; a folder or file that cannot be read is passed over.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return RemoveStale(Path.GetFullPath(folder), recurse: MaxDepth);
    }

    /// <summary>
    /// Starts removing what killed writes left in the program's own folders (data, preferences, cache),
    /// on a worker thread, so start-up does not wait on the disk.
    /// </summary>
    public static Task RemoveStaleTemporariesAtStart() => Task.Run(() =>
    {
        int removed = 0;
        foreach (string folder in new[] { AppFolders.Data, AppFolders.Config, AppFolders.Cache })
            removed += RemoveStaleTemporaries(folder);
        if (removed > 0)
            Log.Info(removed == 1 ? "Removed 1 temporary file left by an interrupted save." : $"Removed {removed} temporary files left by interrupted saves.");
    });

    private static int RemoveStale(string folder, int recurse)
    {
        int removed = 0;
        try
        {
            foreach (string path in Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = true }))
            {
                var info = new FileInfo(path);
                if (info.LinkTarget != null)
                    continue;
                if (Directory.Exists(path))
                {
                    if (recurse > 0)
                        removed += RemoveStale(path, recurse - 1);
                }
                else if (IsTemporaryName(info.Name) && DateTime.UtcNow - info.LastWriteTimeUtc > StaleAfter && NobodyWriting(path))
                {
                    File.Delete(path);
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>Whether a file name is one this class gives temporary files, now or in earlier versions.</summary>
    public static bool IsTemporaryName(string name) => TemporaryName().IsMatch(name);

    [GeneratedRegex(@"^\.(trelka-[0-9a-f]{12}|.+\.[0-9a-f]{32})\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    // A writer holds its temporary file open with no sharing until it is renamed; a killed one holds nothing.
    private static bool NobodyWriting(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The write's own failure is the one the caller must see, not a second one from the clean-up.
    private static void RemoveQuietly(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // A replaced file keeps the owner's choice of who may read it (a private preferences file stays private).
    private static void KeepPermissions(string target, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target))
            return;
        File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
    }
}
