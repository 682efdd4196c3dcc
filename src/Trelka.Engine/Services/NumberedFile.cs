using System.Globalization;

namespace Trelka.Engine;

/// <summary>
/// Writes a new file into a folder without ever replacing one that is there. The first file takes the
/// name as given ("trelka.png"); later ones take the next number after the highest already in the
/// folder ("trelka 2.png", "trelka 3.png", ...), so the newest file always carries the highest number,
/// even after the user deleted some of the earlier ones.
/// </summary>
public static class NumberedFile
{
    private const int MaxAttempts = 1000;

    /// <summary>
    /// Writes through <paramref name="write"/> and returns the full path used. Like
    /// <see cref="AtomicFile"/>, the bytes go to a hidden temporary file that is flushed before it takes
    /// its name, but the final step refuses to replace: a file that appears under the chosen name in
    /// the meantime (another program, another copy of this one) pushes the write to the next number.
    /// </summary>
    public static string Write(string folder, string fileName, Action<Stream> write)
    {
        string full = Path.GetFullPath(folder);
        string temp = AtomicFile.CreateTemporaryName(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            int number = HighestNumber(full, fileName) + 1;
            for (int attempt = 0; attempt < MaxAttempts; attempt++, number++)
            {
                string target = Path.Combine(full, NameFor(fileName, number));
                try
                {
                    File.Move(temp, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target) || Directory.Exists(target))
                {
                }
            }
            throw new IOException($"No free name for {fileName} in {full} after {MaxAttempts} attempts.");
        }
        finally
        {
            if (File.Exists(temp))
                RemoveQuietly(temp);
        }
    }

    /// <summary>The name for the <paramref name="number"/>-th file: the name itself for 1, else "stem N.ext".</summary>
    public static string NameFor(string fileName, int number)
    {
        if (number <= 1)
            return fileName;
        var (stem, extension) = Split(fileName);
        return $"{stem} {number.ToString(CultureInfo.InvariantCulture)}{extension}";
    }

    // 0 when neither the name nor a numbered form of it is taken.
    private static int HighestNumber(string folder, string fileName)
    {
        var (stem, extension) = Split(fileName);
        int highest = 0;
        foreach (var list in new[] { DirectoryListing.Files(folder), DirectoryListing.Directories(folder) })
        {
            foreach (string path in list)
            {
                string name = Path.GetFileName(path);
                if (name == fileName)
                    highest = Math.Max(highest, 1);
                else if (name.Length > stem.Length + 1 + extension.Length
                    && name.StartsWith(stem + " ", StringComparison.Ordinal)
                    && name.EndsWith(extension, StringComparison.Ordinal)
                    && int.TryParse(name.AsSpan(stem.Length + 1, name.Length - stem.Length - 1 - extension.Length),
                        NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                    && n >= 2)
                    highest = Math.Max(highest, n);
            }
        }
        return highest;
    }

    // A name with a leading dot and no other (".obj") is all stem, so its numbered forms stay hidden files.
    private static (string Stem, string Extension) Split(string fileName)
    {
        int dot = fileName.LastIndexOf('.');
        return dot <= 0 ? (fileName, "") : (fileName[..dot], fileName[dot..]);
    }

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
}
