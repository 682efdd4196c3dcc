using Trelka.Engine;

namespace Trelka.Export;

/// <summary>
/// Preview files written off the main thread. Each write is its own job (path and bytes, owned by
/// one worker) and goes through a temporary file and a rename, so a reader or a crash never meets a
/// cut picture. Jobs for one path are numbered: a job that finds a newer one already written to its
/// path leaves the file alone, so the last request always wins.
/// </summary>
public static class PreviewWrites
{
    public readonly record struct Job(string path, byte[] bytes, long number);

    private static readonly object gate = new();
    private static readonly Dictionary<string, long> written = new();
    private static long issued;
    private static int running;

    /// <summary>Write jobs started and not yet finished.</summary>
    public static int Running => Volatile.Read(ref running);

    /// <summary>A job for a copy of the bytes, numbered after every earlier one.</summary>
    public static Job Next(string path, byte[] bytes) =>
        new(Path.GetFullPath(path), (byte[])bytes.Clone(), Interlocked.Increment(ref issued));

    /// <summary>Starts one worker thread for a fresh job; the caller does not wait.</summary>
    public static void Start(string path, byte[] bytes)
    {
        var job = Next(path, bytes);
        Interlocked.Increment(ref running);
        var worker = new Thread(() =>
        {
            try
            {
                Write(job);
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        })
        { IsBackground = false, Name = "preview write" };
        worker.Start();
    }

    /// <summary>The worker's body. A failing write is logged and leaves the old file (or none).</summary>
    public static void Write(Job job)
    {
        try
        {
            lock (PathLock(job.path))
            {
                lock (gate)
                {
                    if (written.TryGetValue(job.path, out var newest) && newest > job.number)
                        return;
                }
                AtomicFile.WriteAllBytes(job.path, job.bytes);
                lock (gate)
                    written[job.path] = job.number;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Preview not written to {job.path}: {e.Message}");
        }
    }

    private static readonly Dictionary<string, object> locks = new();

    private static object PathLock(string path)
    {
        lock (gate)
        {
            if (!locks.TryGetValue(path, out var l))
                locks[path] = l = new object();
            return l;
        }
    }

    /// <summary>Waits until every started write has ended (tests, and the program before it quits).</summary>
    public static bool WaitAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Running > 0)
        {
            if (DateTime.UtcNow > until)
                return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
