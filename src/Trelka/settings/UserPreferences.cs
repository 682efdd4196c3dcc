using Trelka.Engine;

namespace Trelka.Settings;

/// <summary>
/// The user's preferences store for the running program: made on first use from the preferences
/// folder and made afresh for every run, so each start reads what the last one saved.
/// </summary>
public static class UserPreferences
{
    private static PreferenceStore? store;

    internal static void ResetStatics() => store = null;

    public static PreferenceStore Store
    {
        get
        {
            if (store is null)
            {
                store = new PreferenceStore(AppFolders.Config);
                if (store.LoadError is { } error)
                    Log.Warning("The preferences could not be read, the defaults apply: " + error);
            }
            return store;
        }
    }

    /// <summary>True when the store was made from a file that could not be read.</summary>
    public static bool Damaged => Store.LoadError is not null;

    /// <summary>Writes the store to disk; a failure is logged, the settings stay in memory.</summary>
    public static bool Flush()
    {
        try
        {
            Store.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The preferences could not be saved: " + e.Message);
            return false;
        }
    }
}
