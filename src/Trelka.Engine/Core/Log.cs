namespace Trelka.Engine;

/// <summary>
/// The program's log: info, warning and error lines. Every line is kept (up to a bound) so tests
/// can read what was said; <see cref="Written"/> lets the desktop print them. Safe from worker threads.
/// </summary>
public static class Log
{
    private const int MaxKept = 10_000;
    private static readonly object gate = new();
    private static readonly List<LogLine> lines = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLine>? Written;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (gate)
        {
            if (lines.Count >= MaxKept)
                lines.RemoveRange(0, MaxKept / 2);
            lines.Add(line);
        }
        Written?.Invoke(line);
    }

    /// <summary>A copy of the lines kept so far.</summary>
    public static List<LogLine> Lines
    {
        get
        {
            lock (gate)
                return new List<LogLine>(lines);
        }
    }

    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
            return lines.Exists(l => l.Text == text && (level is null || l.Level == level));
    }

    public static void Clear()
    {
        lock (gate)
            lines.Clear();
    }
}
