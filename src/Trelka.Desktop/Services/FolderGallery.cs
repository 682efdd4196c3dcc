using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// A photo gallery kept as folders: each album is a folder under the user's pictures folder
/// (<see cref="AppFolders.Pictures"/>), and a saved picture never replaces an earlier one: the same file
/// name saved again becomes "trelka 2.png", "trelka 3.png", ... (see <see cref="NumberedFile"/>).
/// There is nobody to ask for leave, so a save answers <see cref="Permission.Granted"/> once the
/// picture is on the disk and <see cref="Permission.Denied"/> when it could not be written.
/// </summary>
public sealed class FolderGallery : IPictureGallery
{
    private readonly FileDialogs dialogs;
    private readonly string? picturesFolder;

    /// <param name="dialogs">The dialogs picks are shown in.</param>
    /// <param name="picturesFolder">Where the albums are; null for the user's pictures folder, read at each use.</param>
    public FolderGallery(FileDialogs dialogs, string? picturesFolder = null)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        this.dialogs = dialogs;
        this.picturesFolder = picturesFolder;
    }

    private string PicturesFolder => picturesFolder ?? AppFolders.Pictures;

    public Permission SavePicture(byte[] encoded, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (!PlainFileName.Is(album))
        {
            Log.Error($"Picture not saved: the album name \"{album}\" is not a plain file name.");
            return Permission.Denied;
        }
        if (!PlainFileName.Is(fileName))
        {
            Log.Error($"Picture not saved: the file name \"{fileName}\" is not a plain file name.");
            return Permission.Denied;
        }
        string folder = Path.Combine(PicturesFolder, album);
        try
        {
            string path = NumberedFile.Write(folder, fileName, stream => stream.Write(encoded));
            Log.Info($"Picture saved to {path}");
            return Permission.Granted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Picture not saved in {folder}: {e.Message}");
            return Permission.Denied;
        }
    }

    /// <summary>Opens the picture dialog in the pictures folder.</summary>
    public Permission PickPicture(Action<string?> picked, string title = "") =>
        dialogs.Pick(FileTypeFilter.Pictures, PicturesFolder, title.Length > 0 ? title : "Choose a picture", picked);
}
