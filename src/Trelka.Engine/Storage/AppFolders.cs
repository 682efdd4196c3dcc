namespace Trelka.Engine;

/// <summary>
/// Where the application keeps its files, following the XDG base directories:
/// <list type="bullet">
/// <item><see cref="Data"/>: persistent data, <c>$XDG_DATA_HOME/Trelka</c> (default <c>~/.local/share/Trelka</c>).</item>
/// <item><see cref="Cache"/>: files that may be lost, <c>$XDG_CACHE_HOME/Trelka</c> (default <c>~/.cache/Trelka</c>).</item>
/// <item><see cref="Config"/>: preferences, <c>$XDG_CONFIG_HOME/Trelka</c> (default <c>~/.config/Trelka</c>).</item>
/// <item><see cref="Pictures"/> and <see cref="Documents"/>: the user's own folders, from XDG_PICTURES_DIR and
/// XDG_DOCUMENTS_DIR in <c>user-dirs.dirs</c> under the config home, else <c>~/Pictures</c> and <c>~/Documents</c>.</item>
/// </list>
/// When <c>TRELKA_HOME</c> is set, all five move under it as <c>data</c>, <c>cache</c>, <c>config</c>,
/// <c>Pictures</c> and <c>Documents</c>, so a test or a portable install touches nothing else.
/// Every property reads the environment afresh. Nothing here creates a folder; the writer does.
/// </summary>
public static class AppFolders
{
    private const string AppName = "Trelka";

    public static string Data => Home("data") ?? Path.Combine(XdgBase("XDG_DATA_HOME", ".local/share"), AppName);

    public static string Cache => Home("cache") ?? Path.Combine(XdgBase("XDG_CACHE_HOME", ".cache"), AppName);

    public static string Config => Home("config") ?? Path.Combine(XdgBase("XDG_CONFIG_HOME", ".config"), AppName);

    public static string Pictures => Home("Pictures") ?? UserDir("XDG_PICTURES_DIR", "Pictures");

    public static string Documents => Home("Documents") ?? UserDir("XDG_DOCUMENTS_DIR", "Documents");

    private static string? Home(string folder)
    {
        string? home = Environment.GetEnvironmentVariable("TRELKA_HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(Path.GetFullPath(home), folder);
    }

    private static string UserHome()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // The base directory rules ignore empty and relative values, as though the variable were unset.
    private static string XdgBase(string variable, string fallback)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(UserHome(), fallback);
    }

    /// <summary>
    /// Reads one entry of user-dirs.dirs: lines such as <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>, where the value
    /// is either relative to <c>$HOME</c> or absolute. An entry equal to the home folder itself means the folder
    /// is switched off, which here gives the usual default rather than files dropped loose in home. A value
/// holding a NUL, which no path can, gives the default too, with a warning in the log.
    /// </summary>
    private static string UserDir(string key, string fallback)
    {
        string home = UserHome();
        string file = Path.Combine(XdgBase("XDG_CONFIG_HOME", ".config"), "user-dirs.dirs");
        string? found = null;
        try
        {
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (line.StartsWith(key + "=", StringComparison.Ordinal))
                    found = line[(key.Length + 1)..].Trim().Trim('"');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            found = null;
        }

        if (found != null && found.Contains('\0'))
        {
            // No path can hold a NUL; a damaged setting must not stop a save or a pick.
            Log.Warning($"The {key} setting in {file} holds a NUL character; using {Path.Combine(home, fallback)} instead.");
            found = null;
        }
        if (found != null && found.StartsWith("$HOME", StringComparison.Ordinal))
            found = home + found["$HOME".Length..];
        if (string.IsNullOrEmpty(found) || !Path.IsPathRooted(found)
            || Path.TrimEndingDirectorySeparator(found) == Path.TrimEndingDirectorySeparator(home))
            return Path.Combine(home, fallback);
        return Path.TrimEndingDirectorySeparator(found);
    }
}
