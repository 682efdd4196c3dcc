/*
 * Refuses each request with Denied, yet still posts the callback, so a caller waiting for its
 * answer can go on.
 */
namespace Trelka.Engine;

/// <summary>The file dialogs where there are none (headless runs): picks answer as cancelled, exports fail.</summary>
public sealed class HeadlessFilePicker : IFilePicker
{
    /// <summary>
    /// Stays false even while a posted answer is waiting to run.
    /// </summary>
    public bool IsBusy => false;

    public Permission PickFile(IReadOnlyList<string> types, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        Log.Info("No file dialog on this host: the file pick answers as cancelled.");
        Runtime.Current.Post(() => picked(null));
        return Permission.Denied;
    }

    public Permission ExportFile(string path, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Log.Info($"No file dialog on this host: {path} is not exported.");
        // Posted, not called directly, so the caller has Denied in hand before done runs.
        Runtime.Current.Post(() => done(false));
        return Permission.Denied;
    }
}
