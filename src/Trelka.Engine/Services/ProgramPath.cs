namespace Trelka.Engine;

/// <summary>Finds helper programs (dialogs, the screen-sleep inhibitor) the way a shell would, minus its surprises.</summary>
public static class ProgramPath
{
    /// <summary>The full path of an executable file <paramref name="name"/> in a PATH value, or null.</summary>
    public static string? Find(string name, string? searchPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (string.IsNullOrEmpty(searchPath))
            return null;
        foreach (string folder in searchPath.Split(Path.PathSeparator))
        {
            // An empty or relative entry means a folder relative to wherever the program was started,
            // and running whatever sits there is not what anyone asked for.
            if (folder.Length == 0 || !Path.IsPathRooted(folder))
                continue;
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>The program in this process's PATH.</summary>
    public static string? Find(string name) => Find(name, Environment.GetEnvironmentVariable("PATH"));

    private static bool IsExecutable(string path) =>
        OperatingSystem.IsWindows()
        || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
