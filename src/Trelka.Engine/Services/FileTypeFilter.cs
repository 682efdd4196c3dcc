namespace Trelka.Engine;

/// <summary>
/// The kinds of file a pick accepts, as lower-case extensions without the dot. Built from a mix of
/// extensions ("png", ".PNG", "*.jpg") and MIME types ("image/png", "image/*", "video/*"). A filter
/// with no known extension accepts any file: the user can still choose, and the caller checks what
/// it got, as it must for any file anyway.
/// </summary>
public sealed class FileTypeFilter
{
    // "image/*" means the pictures the program can decode, not every picture format there is: offering
    // a file the program then refuses would look like a fault.
    private static readonly Dictionary<string, string[]> MimeExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ["image/*"] = ["png", "jpg", "jpeg"],
        ["image/png"] = ["png"],
        ["image/jpeg"] = ["jpg", "jpeg"],
        ["image/jpg"] = ["jpg", "jpeg"],
        ["video/*"] = ["mp4", "m4v", "mov", "webm", "mkv", "avi"],
        ["model/obj"] = ["obj"],
        ["application/json"] = ["json"],
        ["text/plain"] = ["txt"],
    };

    private readonly string[] extensions;

    private FileTypeFilter(string name, string[] extensions)
    {
        Name = name;
        this.extensions = extensions;
    }

    /// <summary>PNG and JPEG pictures.</summary>
    public static FileTypeFilter Pictures { get; } = new("Pictures", ["png", "jpg", "jpeg"]);

    /// <summary>Any file at all.</summary>
    public static FileTypeFilter AnyFile { get; } = new("All files", []);

    /// <summary>
    /// The filter for <paramref name="types"/>. "*", "*/*" and an empty list take any file; a MIME type
    /// this filter does not know is left out with a warning line.
    /// </summary>
    public static FileTypeFilter From(IReadOnlyList<string> types, string name = "Accepted files")
    {
        ArgumentNullException.ThrowIfNull(types);
        var found = new List<string>();
        foreach (string raw in types)
        {
            string type = (raw ?? "").Trim();
            if (type is "*" or "*/*" or "*.*")
                return AnyFile;
            if (type.Contains('/'))
            {
                if (MimeExtensions.TryGetValue(type, out var known))
                    foreach (string e in known)
                        AddOnce(found, e);
                else
                    Log.Warning($"No file extension is known for the type \"{type}\"; it is left out of the file filter.");
                continue;
            }
            string extension = type.TrimStart('*').TrimStart('.').ToLowerInvariant();
            if (extension.Length > 0)
                AddOnce(found, extension);
        }
        return found.Count == 0 ? AnyFile : new FileTypeFilter(name, found.ToArray());
    }

    private static void AddOnce(List<string> list, string extension)
    {
        if (!list.Contains(extension))
            list.Add(extension);
    }

    /// <summary>What a dialog shows for the filter.</summary>
    public string Name { get; }

    /// <summary>The extensions accepted, in the order given; empty when any file is.</summary>
    public IReadOnlyList<string> Extensions => extensions;

    public bool AcceptsAny => extensions.Length == 0;

    /// <summary>True when the file's extension, in any case, is one of <see cref="Extensions"/>.</summary>
    public bool Matches(string path)
    {
        if (AcceptsAny)
            return true;
        string extension = Path.GetExtension(path);
        return extension.Length > 1 && Array.IndexOf(extensions, extension[1..].ToLowerInvariant()) >= 0;
    }

    public override string ToString() => AcceptsAny ? Name : $"{Name} ({string.Join(", ", extensions)})";
}
