namespace Trelka.Engine;

/// <summary>
/// The quality levels (Low, Medium, High by default) and which one is in use. <see cref="changed"/>
/// fires with the new index whenever the level changes. Back to the defaults, with no listeners,
/// when the runtime resets.
/// </summary>
public static class QualitySettings
{
    private static QualityLevel[] levelList = Defaults();
    private static int current = levelList.Length - 1;

    static QualitySettings()
    {
        Runtime.AddResetHook(Reset);
    }

    public static event Action<int>? changed;

    public static IReadOnlyList<QualityLevel> levels => levelList;

    /// <summary>A new array of the level names, in index order.</summary>
    public static string[] names => Array.ConvertAll(levelList, l => l.name);

    public static QualityLevel currentLevel => levelList[current];

    private static QualityLevel? pipeline;

    /// <summary>
    /// The render profile in use: when set, the backend draws by it rather than by the level's own
    /// values. Changing it fires <see cref="changed"/> with the current level.
    /// </summary>
    public static QualityLevel? renderPipeline
    {
        get => pipeline;
        set
        {
            if (ReferenceEquals(pipeline, value))
                return;
            pipeline = value;
            changed?.Invoke(current);
        }
    }

    /// <summary>What the backend draws by: the render profile when one is set, else the level.</summary>
    public static QualityLevel effective => pipeline ?? levelList[current];

    public static int GetQualityLevel() => current;

    public static void SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)levelList.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {levelList.Length} quality levels.");
        if (index == current)
            return;
        current = index;
        changed?.Invoke(index);
    }

    /// <summary>Replaces the levels; the level in use becomes <paramref name="selected"/>.</summary>
    public static void SetLevels(IEnumerable<QualityLevel> newLevels, int selected)
    {
        var array = newLevels.ToArray();
        if (array.Length == 0)
            throw new ArgumentException("At least one quality level is needed.", nameof(newLevels));
        if ((uint)selected >= (uint)array.Length)
            throw new ArgumentOutOfRangeException(nameof(selected));
        levelList = array;
        current = selected;
        changed?.Invoke(selected);
    }

    private static QualityLevel[] Defaults() =>
    [
        new QualityLevel { name = "Low", shadows = false, softShadows = false, antiAliasing = 0, shadowResolution = 1024, ambientOcclusion = false },
        new QualityLevel { name = "Medium", shadows = true, softShadows = false, antiAliasing = 2, shadowResolution = 2048, ambientOcclusion = false },
        new QualityLevel { name = "High", shadows = true, softShadows = true, antiAliasing = 4, shadowResolution = 4096, ambientOcclusion = true },
    ];

    private static void Reset()
    {
        levelList = Defaults();
        current = levelList.Length - 1;
        pipeline = null;
        changed = null;
    }
}
