/*
 * Hands out one shared component per type T, cached in static fields that each closed generic type
 * has to itself, so one T's cache, lock and quit flag never affect another's. OnApplicationQuit
 * sets the flag that makes Instance return null, and only ResetInstance clears it.
 */
using Trelka.Engine;

namespace Trelka.Scenes;

/// <summary>
/// A component of which the stages hold one: <see cref="Instance"/> finds it, or makes one on an
/// object kept across stage loads. Once the program quits it is never made again.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    /// <summary>
    /// Forgets the cached reference without destroying the component, so the next read searches the
    /// stage again before making one.
    /// </summary>
    internal static void ResetInstance()
    {
        _instance = null;
        applicationIsQuitting = false;
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance == null)
                    _instance = FindFirstObjectByType<T>();
                // This search runs on every read, cached or not; with two or more found, the error
                // is logged and _instance is still returned.
                if (FindObjectsByType<T>().Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                }
                else if (_instance == null)
                {
                    var holder = new SceneObject("(singleton) " + typeof(T).Name);
                    _instance = holder.AddComponent<T>();
                    DontDestroyOnLoad(holder);
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + holder.name + "' was created and is kept across stage loads.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + _instance.gameObject.name);
                }
                return _instance;
            }
        }
    }

    /// <summary>
    /// An override in a subclass must call this base method, or a read during shutdown can still
    /// create a new holder.
    /// </summary>
    protected override void OnApplicationQuit() => applicationIsQuitting = true;
}
