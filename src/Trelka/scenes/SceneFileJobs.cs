using Trelka.Engine;
using Trelka.Export;
using Trelka.Shell;

namespace Trelka.Scenes;

/// <summary>
/// The writes of scene files that leave the main thread (the autosave text; previews go through
/// the picture exporter's own jobs). Jobs run one after another in the order they were handed in, so the newest text of a
/// file is always the last written; each goes through <see cref="AtomicFile"/>, so a kill at any
/// moment leaves the old file or the new one whole.
/// </summary>
public static class SceneFileJobs
{
    private static readonly object gate = new();
    private static Task last = Task.CompletedTask;

    /// <summary>Queues a write; a failure ends that job with a log line and never reaches the main thread.</summary>
    public static void Run(string what, Action write)
    {
        lock (gate)
        {
            last = last.ContinueWith(_ =>
            {
                try
                {
                    write();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Log.Error("Could not write " + what + ": " + e.Message);
                }
            }, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until every queued write and every preview write has reached the disk (at quit, and in tests).</summary>
    public static void Flush()
    {
        Task pending;
        lock (gate)
            pending = last;
        pending.Wait();
        PreviewWrites.WaitAll(TimeSpan.FromSeconds(30));
    }
}

/// <summary>What the scene files tell the user: the stage's quick message and pop-up tip, and the log.</summary>
public static class SceneNotices
{
    /// <summary>A short message about something that went wrong, on the stage's quick message.</summary>
    public static void Quick(string title, string body)
    {
        Log.Warning(title + ": " + body);
        SendQuickMessage.Find()?.SendMessage(title, body, SendQuickMessage.StandardSeconds);
    }

    /// <summary>The first pop-up tip shows the message for the given time, then fades.</summary>
    public static void Tip(string message, float seconds)
    {
        Log.Info(message);
        var tip = EngineObject.FindFirstObjectByType<PopUpTip>(true);
        if (tip is null)
            return;
        tip.duration = seconds;
        tip.PopUpWithThisMessage(message);
        tip.Fade();
    }
}
