namespace Trelka.Engine;

/// <summary>
/// The device's file dialogs: open a file of given types, and hand a prepared file to the user to
/// put where they like. Later answers arrive as with <see cref="IPictureGallery"/>: on the main
/// thread, at the start of a later frame, exactly once.
/// </summary>
public interface IFilePicker
{
    /// <summary>True from the start of a pick or an export until its answer has been delivered.</summary>
    bool IsBusy { get; }

    /// <summary>
    /// Lets the user choose one file whose type is among <paramref name="types"/>: extensions
    /// ("obj", ".png", "*.jpg") or MIME types ("image/png", "image/*"). An empty list takes any file.
    /// <paramref name="picked"/> later gets the path, or null on cancel. Granted when a pick started.
    /// </summary>
    Permission PickFile(IReadOnlyList<string> types, Action<string?> picked);

    /// <summary>
    /// Offers the file at <paramref name="path"/> to the user, who chooses where a copy goes;
    /// <paramref name="done"/> later says whether the copy was made. Granted when an export started.
    /// </summary>
    Permission ExportFile(string path, Action<bool> done);
}
