using System.Runtime.InteropServices;

namespace Trelka.Engine;

/// <summary>
/// What the backend draws, kept up to date by the components themselves: each joins in its
/// OnEnable and leaves in its OnDisable, so the lists hold exactly the enabled, active components of
/// the running stages, in the order they were enabled. The spans are read without allocation; do
/// not enable or disable components while walking one. The lists belong to the current runtime
/// (<see cref="Runtime.Renders"/>), so a fresh runtime starts with none.
/// </summary>
public static class RenderRegistry
{
    private static long lastVersion;

    private static Lists Current => Runtime.Current.Renders;

    /// <summary>
    /// A version no list of any run had before: a fresh run's lists never repeat an old run's
    /// number, so whoever compares versions across a reset still sees the change.
    /// </summary>
    internal static long NextVersion() => Interlocked.Increment(ref lastVersion);

    /// <summary>Changes whenever a component joins or leaves any of the lists.</summary>
    public static long version => Current.version;

    public static ReadOnlySpan<Renderer> renderers => CollectionsMarshal.AsSpan(Current.renderers);

    public static ReadOnlySpan<Camera> cameras => CollectionsMarshal.AsSpan(Current.cameras);

    public static ReadOnlySpan<Light> lights => CollectionsMarshal.AsSpan(Current.lights);

    public static ReadOnlySpan<LineRenderer> lineRenderers => CollectionsMarshal.AsSpan(Current.lines);

    public static ReadOnlySpan<Outline> outlines => CollectionsMarshal.AsSpan(Current.outlines);

    internal static void Add(Renderer r) => Current.Join(Current.renderers, r);

    internal static void Remove(Renderer r) => Current.Leave(Current.renderers, r);

    internal static void Add(Camera c) => Current.Join(Current.cameras, c);

    internal static void Remove(Camera c) => Current.Leave(Current.cameras, c);

    internal static void Add(Light l) => Current.Join(Current.lights, l);

    internal static void Remove(Light l) => Current.Leave(Current.lights, l);

    internal static void Add(LineRenderer l) => Current.Join(Current.lines, l);

    internal static void Remove(LineRenderer l) => Current.Leave(Current.lines, l);

    internal static void Add(Outline o) => Current.Join(Current.outlines, o);

    internal static void Remove(Outline o) => Current.Leave(Current.outlines, o);

    /// <summary>One runtime's lists.</summary>
    internal sealed class Lists
    {
        public readonly List<Renderer> renderers = new();
        public readonly List<Camera> cameras = new();
        public readonly List<Light> lights = new();
        public readonly List<LineRenderer> lines = new();
        public readonly List<Outline> outlines = new();
        public readonly List<ParticleSystem> particles = new();
        public long version = NextVersion();
        public long particleVersion = NextVersion();

        // The lifecycle pairs every OnEnable with one OnDisable, so a component never joins twice.
        public void Join<T>(List<T> list, T item) where T : Component
        {
            list.Add(item);
            version = NextVersion();
        }

        public void Leave<T>(List<T> list, T item) where T : Component
        {
            if (list.Remove(item))
                version = NextVersion();
        }
    }
}
