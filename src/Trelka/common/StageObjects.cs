using Trelka.Engine;

namespace Trelka.Common;

/// <summary>
/// The stage's one-of-a-kind objects ("ModelContainer", "PinsGroup", "GroundPlane", "ground") and
/// components (the central interaction, the scene manager), kept once found. A search walks the
/// whole stage, every mannequin first, so looking them up afresh for each new mannequin would make
/// adding the n-th cost n. A kept one is used while it is alive, active, still so named and on a
/// running stage; otherwise the search runs again.
/// </summary>
public static class StageObjects
{
    private static readonly Dictionary<string, SceneObject> named = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Component> firsts = new();

    /// <summary>As <see cref="SceneObject.Find(string)"/>, for a name the stage holds once.</summary>
    public static SceneObject? Find(string name)
    {
        if (named.TryGetValue(name, out var kept) && Running(kept) && kept.name == name)
            return kept;
        var found = SceneObject.Find(name);
        if (found is null)
            named.Remove(name);
        else
            named[name] = found;
        return found;
    }

    /// <summary>As <see cref="EngineObject.FindFirstObjectByType{T}(bool)"/>, for a component the stage holds once.</summary>
    public static T? First<T>() where T : Component
    {
        if (firsts.TryGetValue(typeof(T), out var kept) && Running(kept.gameObject) && !kept.IsDestroyed)
            return (T)kept;
        var found = EngineObject.FindFirstObjectByType<T>();
        if (found is null)
            firsts.Remove(typeof(T));
        else
            firsts[typeof(T)] = found;
        return found;
    }

    private static bool Running(SceneObject o)
    {
        if (!o || !o.activeInHierarchy)
            return false;
        var runtime = Runtime.Current;
        return ReferenceEquals(o.stage, runtime.ActiveStage) || ReferenceEquals(o.stage, runtime.PersistentStage);
    }
}
