namespace Trelka.Engine;

/// <summary>
/// The device's photo gallery: pictures saved into albums, and a picture picked by the user.
/// Every answer that comes later arrives on the main thread at the start of a later frame, through
/// <see cref="Runtime.Post"/>, and comes exactly once, whatever the permission said.
/// </summary>
public interface IPictureGallery
{
    /// <summary>
    /// Saves encoded picture bytes (a PNG or JPEG matching the extension of <paramref name="fileName"/>)
    /// into <paramref name="album"/>. An earlier picture of the same name is never replaced.
    /// <see cref="Permission.Granted"/> means the picture is in the gallery when this returns.
    /// </summary>
    Permission SavePicture(byte[] encoded, string album, string fileName);

    /// <summary>
    /// Lets the user choose a PNG or JPEG picture; <paramref name="picked"/> later gets its path, or
    /// null when the user cancelled or the pick could not start. Granted when a pick started.
    /// </summary>
    Permission PickPicture(Action<string?> picked, string title = "");
}
