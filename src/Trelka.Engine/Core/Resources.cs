namespace Trelka.Engine;

/// <summary>
/// The read-only resources that ship with the program, by path ("Folder/Name"). Content registers
/// them (or a factory that makes them on first use); lookups are exact and listings are in ordinal
/// order of path, so any tie broken by listing order is the same on every machine. The
/// registrations belong to the current runtime (<see cref="Runtime.Resources"/>): a fresh runtime
/// starts with none, and content registers again for it.
/// </summary>
public static class Resources
{
    private static Store Current => Runtime.Current.Resources;

    public static void Register(string path, object asset) => Current.Register(path, asset);

    public static void Register(string path, Func<object> factory) => Current.Register(path, factory);

    /// <summary>Registers a resource of type <typeparamref name="T"/> beside whatever else the path holds.</summary>
    public static void RegisterTyped<T>(string path, Func<T> factory) where T : class => Current.RegisterTyped(path, factory);

    public static bool Exists(string path) => Current.Exists(path);

    /// <summary>The resource at the path if it is of the type, else null.</summary>
    public static T? Load<T>(string path) where T : class => Current.Load<T>(path);

    /// <summary>Every resource of the type in the folder and below it, in ordinal order of path.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class => Current.LoadAll<T>(folder);

    /// <summary>Paths of the resources in a folder and below, in ordinal order.</summary>
    public static List<string> PathsIn(string folder) => Current.PathsIn(folder);

    /// <summary>Loaded resources stay registered; this only says so, as there is nothing to release.</summary>
    public static void UnloadUnusedAssets()
    {
    }

    /// <summary>Forgets every registration of the current runtime.</summary>
    public static void Clear() => Current.Clear();

    /// <summary>One runtime's registrations; safe from any thread (content is made on workers).</summary>
    internal sealed class Store
    {
        private readonly object gate = new();
        private readonly SortedDictionary<string, Lazy<object>> entries = new(StringComparer.Ordinal);

        /// <summary>Further resources under a path, one per type: a record, its picture and the picture's texture share one path.</summary>
        private readonly Dictionary<(string path, Type type), Lazy<object>> typed = new();

        public void Register(string path, object asset)
        {
            ArgumentNullException.ThrowIfNull(asset);
            lock (gate)
                entries[Normalize(path)] = new Lazy<object>(asset);
        }

        public void Register(string path, Func<object> factory)
        {
            lock (gate)
                entries[Normalize(path)] = new Lazy<object>(factory, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        /// <summary>Registers a resource of type <typeparamref name="T"/> beside whatever else the path holds.</summary>
        public void RegisterTyped<T>(string path, Func<T> factory) where T : class
        {
            lock (gate)
                typed[(Normalize(path), typeof(T))] = new Lazy<object>(factory, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        public bool Exists(string path)
        {
            lock (gate)
                return entries.ContainsKey(Normalize(path));
        }

        /// <summary>The resource at the path if it is of the type, else null.</summary>
        public T? Load<T>(string path) where T : class
        {
            Lazy<object>? entry;
            var key = Normalize(path);
            lock (gate)
                entries.TryGetValue(key, out entry);
            if (entry?.Value is T found)
                return found;
            lock (gate)
                typed.TryGetValue((key, typeof(T)), out entry);
            return entry?.Value as T;
        }

        /// <summary>Every resource of the type in the folder and below it, in ordinal order of path.</summary>
        public List<T> LoadAll<T>(string folder) where T : class
        {
            var prefix = Normalize(folder);
            prefix = prefix.Length == 0 ? "" : prefix + "/";
            List<Lazy<object>> matches = new();
            lock (gate)
            {
                foreach (var kv in entries)
                    if (kv.Key.StartsWith(prefix, StringComparison.Ordinal))
                        matches.Add(kv.Value);
                foreach (var kv in typed.Where(kv => kv.Key.type == typeof(T) && kv.Key.path.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(kv => kv.Key.path, StringComparer.Ordinal))
                    matches.Add(kv.Value);
            }
            var list = new List<T>();
            foreach (var m in matches)
                if (m.Value is T t)
                    list.Add(t);
            return list;
        }

        /// <summary>Paths of the resources in a folder and below, in ordinal order.</summary>
        public List<string> PathsIn(string folder)
        {
            var prefix = Normalize(folder);
            prefix = prefix.Length == 0 ? "" : prefix + "/";
            lock (gate)
                return entries.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        }

        public void Clear()
        {
            lock (gate)
            {
                entries.Clear();
                typed.Clear();
            }
        }

        private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
    }
}
