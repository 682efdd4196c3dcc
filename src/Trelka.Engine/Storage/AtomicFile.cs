using System.Text;

namespace Trelka.Engine;

/// <summary>
/// Writes a whole file so that a crash, a kill or an exception in the middle leaves the previous file
/// whole: the bytes go to a temporary file in the same folder (same file system, so the rename is
/// atomic), are flushed to the disk, and the temporary file is renamed over the target. The target's
/// folder is created when missing. Every writer of the system goes through here.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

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
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"{path} names no file.", nameof(path));
        Directory.CreateDirectory(folder);

        // A dot name ending in .tmp: hidden on the desktop and never matched by a listing of "*.json" or "*.png".
        string temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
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
