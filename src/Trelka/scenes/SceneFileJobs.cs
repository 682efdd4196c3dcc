using Trelka.Engine;

namespace Trelka.Scenes;

/// <summary>
/// The writes of scene files that leave the main thread: the autosave text and the preview
/// pictures. Jobs run one after another in the order they were handed in, so the newest text of a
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

    /// <summary>Waits until every queued write has reached the disk (at quit, and in tests).</summary>
    public static void Flush()
    {
        Task pending;
        lock (gate)
            pending = last;
        pending.Wait();
    }
}

/// <summary>
/// What the scene files tell the user and the previews they ask for, in one place.
/// Later: the message channels and the picture exporter take these over once they land.
/// </summary>
public static class SceneNotices
{
    /// <summary>A short message about something that went wrong.</summary>
    public static void Quick(string message) => Log.Warning(message);

    /// <summary>The pop-up tip of a finished save.</summary>
    public static void Tip(string message, float seconds) => Log.Info(message);

    /// <summary>Renders the main camera at w x h and writes the JPG folder + "/" + name + ".jpg" off the main thread.</summary>
    public static void Preview(string name, string folder, int w, int h)
    {
        var camera = Camera.main;
        if (camera is null)
            return;
        var target = new RenderTexture(w, h, 16);
        var previous = camera.targetTexture;
        Texture2D picture;
        try
        {
            camera.targetTexture = target;
            camera.Render();
            picture = target.ToTexture2D();
        }
        finally
        {
            camera.targetTexture = previous;
            target.Release();
        }
        var path = folder + "/" + name + ".jpg";
        SceneFileJobs.Run(path, () => AtomicFile.WriteAllBytes(path, picture.EncodeToJPG(75)));
    }
}
