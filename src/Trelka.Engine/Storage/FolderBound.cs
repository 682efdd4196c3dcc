namespace Trelka.Engine;

/// <summary>
/// Files that must stay inside a folder: a symbolic link in the folder (or in any folder on the way)
/// that leads outside it is not followed, so a file dropped into the custom-mannequin folder cannot
/// make the program read, or list, something elsewhere on the disk. Links that stay inside are fine.
/// </summary>
public static class FolderBound
{
    private const int MaxLinkHops = 40;

    /// <summary>
    /// <paramref name="path"/> with every link on the way resolved, or null for a loop of links or a
    /// path that cannot be examined. Parts that do not exist are kept as written.
    /// </summary>
    public static string? RealPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            string full = Path.GetFullPath(path);
            string current = Path.GetPathRoot(full)!;
            var rest = new Queue<string>(full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
            int hops = 0;
            while (rest.TryDequeue(out string? part))
            {
                string next = Path.Combine(current, part);
                string? target = new FileInfo(next).LinkTarget;
                if (target is null)
                {
                    current = next;
                    continue;
                }
                if (++hops > MaxLinkHops)
                    return null;
                // Start again from the link's target, relative to the folder the link sits in.
                string resolved = Path.GetFullPath(target, current);
                current = Path.GetPathRoot(resolved)!;
                rest = new Queue<string>(resolved[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(rest));
            }
            return current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="path"/>, links resolved, lies inside <paramref name="folder"/>, links resolved.</summary>
    public static bool IsInside(string folder, string path)
    {
        string? root = RealPath(folder);
        string? real = RealPath(path);
        if (root is null || real is null)
            return false;
        string prefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text (UTF-8) of a file inside <paramref name="folder"/>, or null when it is missing, leads
    /// outside the folder, is not an ordinary file, is larger than <paramref name="maxBytes"/> or cannot be read.
    /// </summary>
    public static string? ReadText(string folder, string path, long maxBytes)
    {
        if (!File.Exists(path))
            return null;
        if (!IsInside(folder, path))
        {
            Log.Warning($"{path} leads outside {folder} and is not read.");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} is not read: {e.Message}");
            return null;
        }
        return new System.Text.UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
    }

    /// <summary>The files of <see cref="DirectoryListing.Files"/> that stay inside the folder.</summary>
    public static IReadOnlyList<string> Files(string folder, string pattern = "*") =>
        DirectoryListing.Files(folder, pattern).Where(f => IsInside(folder, f)).ToList();
}
