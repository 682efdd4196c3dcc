namespace Trelka.Engine;

/// <summary>
/// File dialogs for tests: picks answer with the path the test set, exports keep a copy of what was
/// handed over. Like the desktop dialogs, it is busy until an answer has run, and refuses a second
/// request meanwhile.
/// </summary>
public sealed class ScriptedFilePicker : IFilePicker
{
    private readonly ScriptedRequests requests = new();

    /// <summary>What picks and exports answer; one not granted picks null or exports nothing.</summary>
    public Permission Answer { get; set; } = Permission.Granted;

    /// <summary>The path every granted pick answers with; null answers as the user's cancel.</summary>
    public string? PickedPath { get; set; }

    /// <summary>What a granted export reports once the user has "chosen" where it goes.</summary>
    public bool ExportSucceeds { get; set; } = true;

    /// <summary>While set, answers wait for <see cref="Release"/>, and the picker stays busy.</summary>
    public bool Hold
    {
        get => requests.Hold;
        set => requests.Hold = value;
    }

    public bool IsBusy => requests.Open > 0;

    /// <summary>The types of every pick asked for.</summary>
    public List<IReadOnlyList<string>> Picks { get; } = new();

    /// <summary>Every file handed to a granted export.</summary>
    public List<ExportedFile> Exports { get; } = new();

    public Permission PickFile(IReadOnlyList<string> types, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(types);
        ArgumentNullException.ThrowIfNull(picked);
        if (Refused(() => picked(null)))
            return Permission.Denied;
        Picks.Add(types.ToArray());
        var answer = Answer;
        string? path = answer == Permission.Granted ? PickedPath : null;
        requests.Answer(() => picked(path));
        return answer;
    }

    public Permission ExportFile(string path, Action<bool> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        if (Refused(() => done(false)))
            return Permission.Denied;
        if (!File.Exists(path))
        {
            Log.Error($"Export failed: {Path.GetFullPath(path)} does not exist.");
            Runtime.Current.Post(() => done(false));
            return Permission.Denied;
        }
        var answer = Answer;
        bool success = answer == Permission.Granted && ExportSucceeds;
        if (answer == Permission.Granted)
            Exports.Add(new ExportedFile(Path.GetFullPath(path), File.ReadAllBytes(path)));
        requests.Answer(() => done(success));
        return answer;
    }

    public void Release() => requests.Release();

    private bool Refused(Action answer)
    {
        if (!IsBusy)
            return false;
        Log.Warning("A file dialog is already open: the new request is refused.");
        Runtime.Current.Post(answer);
        return true;
    }
}
