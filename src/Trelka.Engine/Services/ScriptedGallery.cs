namespace Trelka.Engine;

/// <summary>
/// A gallery for tests: it keeps the pictures saved into it and answers picks with the path the test
/// set. Names are checked as the desktop gallery checks them, so a test sees the same refusals.
/// </summary>
public sealed class ScriptedGallery : IPictureGallery
{
    private readonly ScriptedRequests picks = new();

    /// <summary>What saves answer; only a granted save keeps the picture.</summary>
    public Permission SaveAnswer { get; set; } = Permission.Granted;

    /// <summary>What picks answer; a pick that is not granted calls back with null.</summary>
    public Permission PickAnswer { get; set; } = Permission.Granted;

    /// <summary>The path every granted pick answers with; null answers as the user's cancel.</summary>
    public string? PickedPath { get; set; }

    /// <summary>While set, pick answers wait for <see cref="ReleasePicks"/>.</summary>
    public bool HoldPicks
    {
        get => picks.Hold;
        set => picks.Hold = value;
    }

    /// <summary>Picks asked for and not yet answered on the main thread.</summary>
    public int OpenPicks => picks.Open;

    /// <summary>Every pick asked for, by its title.</summary>
    public List<string> PickTitles { get; } = new();

    public List<SavedPicture> Saved { get; } = new();

    public Permission SavePicture(byte[] encoded, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (!PlainFileName.Is(album) || !PlainFileName.Is(fileName))
        {
            Log.Error($"Picture not saved: \"{album}/{fileName}\" is not made of plain file names.");
            return Permission.Denied;
        }
        if (SaveAnswer == Permission.Granted)
            Saved.Add(new SavedPicture(album, fileName, (byte[])encoded.Clone()));
        return SaveAnswer;
    }

    public Permission PickPicture(Action<string?> picked, string title = "")
    {
        ArgumentNullException.ThrowIfNull(picked);
        PickTitles.Add(title);
        var answer = PickAnswer;
        string? path = answer == Permission.Granted ? PickedPath : null;
        picks.Answer(() => picked(path));
        return answer;
    }

    public void ReleasePicks() => picks.Release();
}
