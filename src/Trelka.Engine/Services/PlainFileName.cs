namespace Trelka.Engine;

/// <summary>
/// A name the user or the program gives becomes part of a path only when it is a plain file name: not
/// empty, not made of dots only ("." and ".." are folders, and a longer run of dots is no name on some
/// systems), and holding no '/' or '\' (either separator, on every platform, so a name made on one
/// machine means the same on another) and no NUL.
/// </summary>
public static class PlainFileName
{
    public static bool Is(string? name) => WhyNot(name) is null;

    /// <summary>Why a name cannot be a file name of its own folder, in words for the user; null when it can.</summary>
    public static string? WhyNot(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "Type a name first.";
        if (name.IndexOfAny(['/', '\\']) >= 0)
            return "A name cannot contain / or \\.";
        if (name.Contains('\0'))
            return "A name cannot contain a NUL character.";
        if (name.All(c => c == '.'))
            return "A name cannot be made of dots only.";
        return null;
    }
}
