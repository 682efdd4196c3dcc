namespace Trelka.Common;

/// <summary>The rule for names the user types that become file names.</summary>
public static class FileNames
{
    /// <summary>Not empty, not only dots, and without "/", "\" or NUL: a name that cannot reach outside its folder.</summary>
    public static bool IsPlainFileName(string? name) => WhyNotPlain(name) is null;

    /// <summary>Why a name cannot be a file name of its own folder, in words for the user; null when it can.</summary>
    public static string? WhyNotPlain(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "Type a name first.";
        if (name.IndexOfAny(new[] { '/', '\\' }) >= 0)
            return "A name cannot contain / or \\.";
        if (name.IndexOf('\0') >= 0)
            return "A name cannot contain a NUL character.";
        if (name.All(c => c == '.'))
            return "A name cannot be made of dots only.";
        return null;
    }
}
