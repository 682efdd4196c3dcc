namespace Trelka.Engine;

/// <summary>
/// A name the user or the program gives becomes part of a path only when it is a plain file name: not
/// empty, not "." or "..", and holding no '/' or '\' (either separator, on every platform, so a name
/// made on one machine means the same on another) and no NUL.
/// </summary>
public static class PlainFileName
{
    public static bool Is(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;
}
