namespace Trelka.Common;

/// <summary>The rule for names the user types that become file names.</summary>
public static class FileNames
{
    /// <summary>Not empty, not "." or "..", and without "/" or "\": a name that cannot reach outside its folder.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(new[] { '/', '\\' }) < 0 && name.IndexOf('\0') < 0;
}
