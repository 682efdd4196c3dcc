namespace Trelka.Engine;

/// <summary>The gallery where there is none (headless runs): nothing is saved, and no pick can start.</summary>
public sealed class HeadlessGallery : IPictureGallery
{
    public Permission SavePicture(byte[] encoded, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        Log.Info($"No gallery on this host: the picture {fileName} is not saved.");
        return Permission.Denied;
    }

    public Permission PickPicture(Action<string?> picked, string title = "")
    {
        ArgumentNullException.ThrowIfNull(picked);
        Log.Info("No gallery on this host: the picture pick answers as cancelled.");
        Runtime.Current.Post(() => picked(null));
        return Permission.Denied;
    }
}
