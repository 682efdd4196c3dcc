namespace Trelka.Engine;

/// <summary>
/// The quality levels (Low, Medium, High by default) and which one is in use. <see cref="changed"/>
/// fires with the new index whenever the level changes. Each runtime starts from the defaults, with
/// no listeners (<see cref="Runtime.Quality"/>).
/// </summary>
public static class QualitySettings
{
    private static Levels Current => Runtime.Current.Quality;

    public static event Action<int>? changed
    {
        add => Current.changed += value;
        remove => Current.changed -= value;
    }

    public static IReadOnlyList<QualityLevel> levels => Current.list;

    /// <summary>A new array of the level names, in index order.</summary>
    public static string[] names => Array.ConvertAll(Current.list, l => l.name);

    public static QualityLevel currentLevel => Current.list[Current.selected];

    /// <summary>
    /// The render profile in use: when set, the backend draws by it rather than by the level's own
    /// values. Changing it fires <see cref="changed"/> with the current level.
    /// </summary>
    public static QualityLevel? renderPipeline
    {
        get => Current.pipeline;
        set
        {
            var q = Current;
            if (ReferenceEquals(q.pipeline, value))
                return;
            q.pipeline = value;
            q.changed?.Invoke(q.selected);
        }
    }

    /// <summary>What the backend draws by: the render profile when one is set, else the level.</summary>
    public static QualityLevel effective => Current.pipeline ?? Current.list[Current.selected];

    public static int GetQualityLevel() => Current.selected;

    public static void SetQualityLevel(int index)
    {
        var q = Current;
        if ((uint)index >= (uint)q.list.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {q.list.Length} quality levels.");
        if (index == q.selected)
            return;
        q.selected = index;
        q.changed?.Invoke(index);
    }

    /// <summary>Replaces the levels; the level in use becomes <paramref name="selected"/>.</summary>
    public static void SetLevels(IEnumerable<QualityLevel> newLevels, int selected)
    {
        var array = newLevels.ToArray();
        if (array.Length == 0)
            throw new ArgumentException("At least one quality level is needed.", nameof(newLevels));
        if ((uint)selected >= (uint)array.Length)
            throw new ArgumentOutOfRangeException(nameof(selected));
        var q = Current;
        q.list = array;
        q.selected = selected;
        q.changed?.Invoke(selected);
    }

    /// <summary>One runtime's levels, the one in use, the render profile and the listeners.</summary>
    internal sealed class Levels
    {
        public QualityLevel[] list =
        [
            new QualityLevel { name = "Low", shadows = false, softShadows = false, antiAliasing = 0, shadowResolution = 1024, ambientOcclusion = false },
            new QualityLevel { name = "Medium", shadows = true, softShadows = false, antiAliasing = 2, shadowResolution = 2048, ambientOcclusion = false },
            new QualityLevel { name = "High", shadows = true, softShadows = true, antiAliasing = 4, shadowResolution = 4096, ambientOcclusion = true },
        ];

        public int selected = 2;
        public QualityLevel? pipeline;
        public Action<int>? changed;
    }
}
