using System.Runtime.ExceptionServices;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Settings;

/// <summary>
/// The autosave the posing stage offers at start (its record and its preview), read on a worker
/// thread while the window opens rather than on the first frame. What was read is used once, and
/// only while both files are still the ones read (same length and time of last change); otherwise,
/// and after a reset, they are read again where they are asked for. A failure is raised where the
/// file is asked for, as the read there would have raised it.
/// </summary>
internal static class AutoSaveReadAhead
{
    private sealed record Stamp(bool Exists, long Length, DateTime Written)
    {
        public static Stamp Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new Stamp(true, info.Length, info.LastWriteTimeUtc) : new Stamp(false, 0, default);
        }
    }

    private sealed class Read<T>(string path, Stamp stamp, T? value, ExceptionDispatchInfo? failure)
        where T : class
    {
        public bool Matches(string asked) => string.Equals(path, asked, StringComparison.Ordinal) && Stamp.Of(asked) == stamp;

        public T? Value()
        {
            failure?.Throw();
            return value;
        }

        public static Read<T>? Of(string path, Func<string, T?> read)
        {
            try
            {
                var stamp = Stamp.Of(path);
                if (!stamp.Exists)
                    return null;
                try
                {
                    return new Read<T>(path, stamp, read(path), null);
                }
                catch (Exception e)
                {
                    return new Read<T>(path, stamp, null, ExceptionDispatchInfo.Capture(e));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return null;
            }
        }
    }

    private static Task<Read<SceneDescription>?>? record;
    private static Task<Read<Sprite>?>? preview;

    public static string RecordPath => Application.persistentDataPath + "/" + PosingSceneManager.AutoSaveName + ".json";

    public static string PreviewPath => Application.persistentDataPath + "/" + ProgressAndAchievement.AutoSavePreviewName;

    /// <summary>Starts reading both files (the program calls it before its window opens).</summary>
    public static void Start()
    {
        string recordPath = RecordPath, previewPath = PreviewPath;
        record = Task.Run(() => Read<SceneDescription>.Of(recordPath, PosingSceneManager.LoadSceneDescriptionFormDirectory));
        preview = Task.Run(() => Read<Sprite>.Of(previewPath, ExtensionMethods.LoadSprite));
    }

    /// <summary>Both reads started, done (for tests).</summary>
    internal static Task Reading => Task.WhenAll((Task?)record ?? Task.CompletedTask, (Task?)preview ?? Task.CompletedTask);

    /// <summary>The autosave's record at <paramref name="path"/>: as read ahead if the file is unchanged, else read now.</summary>
    public static SceneDescription LoadRecord(string path) =>
        Take(ref record, path)?.Value() ?? PosingSceneManager.LoadSceneDescriptionFormDirectory(path);

    /// <summary>The autosave's preview at <paramref name="path"/> (null when there is none): as read ahead if unchanged, else read now.</summary>
    public static Sprite? LoadPreview(string path) =>
        Take(ref preview, path) is { } read ? read.Value() : ExtensionMethods.LoadSprite(path);

    private static Read<T>? Take<T>(ref Task<Read<T>?>? ahead, string path)
        where T : class
    {
        var task = Interlocked.Exchange(ref ahead, null);
        if (task is null)
            return null;
        var read = task.GetAwaiter().GetResult();
        return read is not null && read.Matches(path) ? read : null;
    }

    /// <summary>Lets go of what was read ahead and not asked for (no offer is made).</summary>
    public static void Discard()
    {
        record = null;
        preview = null;
    }

    internal static void ResetStatics() => Discard();
}
