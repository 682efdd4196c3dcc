namespace Trelka.Engine;

/// <summary>
/// The files or folders directly inside a folder, as full paths in ordinal order, so every run and every
/// machine sees the same order. Patterns ("*", "*.json") match names without regard to case on every
/// platform, as they do on Windows. A missing folder lists as empty.
/// </summary>
public static class DirectoryListing
{
    private static readonly EnumerationOptions Options = new()
    {
        RecurseSubdirectories = false,
        MatchCasing = MatchCasing.CaseInsensitive,
        MatchType = MatchType.Simple,
        IgnoreInaccessible = true,
        AttributesToSkip = 0,
    };

    public static IReadOnlyList<string> Files(string dir, string pattern = "*") =>
        List(dir, folder => Directory.GetFiles(folder, pattern, Options));

    public static IReadOnlyList<string> Directories(string dir) =>
        List(dir, folder => Directory.GetDirectories(folder, "*", Options));

    private static string[] List(string dir, Func<string, string[]> list)
    {
        ArgumentException.ThrowIfNullOrEmpty(dir);
        string folder = Path.GetFullPath(dir);
        string[] paths;
        try
        {
            paths = list(folder);
        }
        catch (DirectoryNotFoundException)
        {
            return [];
        }
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }
}
