using System.Diagnostics.CodeAnalysis;

namespace Trelka.Engine;

/// <summary>
/// Base of everything that lives in a stage: scene objects and their components.
/// A destroyed object compares equal to null and converts to false, so a stale reference
/// held by any component reads as empty wherever it is tested (use <c>== null</c> or
/// <c>if (obj)</c>, never <c>is null</c>, which bypasses this).
/// </summary>
public abstract class EngineObject
{
    private string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>Gone: destroyed at the end of a frame, or immediately.</summary>
    internal bool destroyed;

    /// <summary>Destroy was asked for; the object lives (and is found) until the end of the frame.</summary>
    internal bool destroyPending;

    public bool IsDestroyed => destroyed;

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    public static implicit operator bool([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aEmpty = a is null || a.destroyed;
        bool bEmpty = b is null || b.destroyed;
        if (aEmpty || bEmpty)
            return aEmpty && bEmpty;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Runtime.Current.DestroyDeferred(obj, 0f);

    /// <summary>Destroys after a delay in seconds of frame time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => Runtime.Current.DestroyDeferred(obj, delaySeconds);

    /// <summary>Destroys at once, for tools that rebuild hierarchies in one step.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyNow(obj);

    /// <summary>Keeps a root object (and its hierarchy) alive when another stage loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => Runtime.Current.KeepAcrossLoads(obj);

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Instancer.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Instancer.Instantiate(original, parent, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        Instancer.Instantiate(original, parent, null, null, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject =>
        Instancer.Instantiate(original, null, position, rotation, true);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : EngineObject =>
        Instancer.Instantiate(original, parent, position, rotation, true);

    /// <summary>The first component of the type on an active object of the running stages, in walk order.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var c in Runtime.Current.WalkComponents<T>(includeInactive))
            return c;
        return null;
    }

    /// <summary>Every component of the type on the running stages, in walk order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var c in Runtime.Current.WalkComponents<T>(includeInactive))
            list.Add(c);
        return list;
    }
}
