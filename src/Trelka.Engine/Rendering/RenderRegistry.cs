using System.Runtime.InteropServices;

namespace Trelka.Engine;

/// <summary>
/// What the backend draws, kept up to date by the components themselves: each joins in its
/// OnEnable and leaves in its OnDisable, so the lists hold exactly the enabled, active components of
/// the running stages, in the order they were enabled. The spans are read without allocation; do
/// not enable or disable components while walking one. Cleared when the runtime resets.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> rendererList = new();
    private static readonly List<Camera> cameraList = new();
    private static readonly List<Light> lightList = new();
    private static readonly List<LineRenderer> lineList = new();
    private static readonly List<Outline> outlineList = new();

    static RenderRegistry()
    {
        Runtime.AddResetHook(Clear);
    }

    /// <summary>Changes whenever a component joins or leaves any of the lists.</summary>
    public static long version { get; private set; }

    public static ReadOnlySpan<Renderer> renderers => CollectionsMarshal.AsSpan(rendererList);

    public static ReadOnlySpan<Camera> cameras => CollectionsMarshal.AsSpan(cameraList);

    public static ReadOnlySpan<Light> lights => CollectionsMarshal.AsSpan(lightList);

    public static ReadOnlySpan<LineRenderer> lineRenderers => CollectionsMarshal.AsSpan(lineList);

    public static ReadOnlySpan<Outline> outlines => CollectionsMarshal.AsSpan(outlineList);

    internal static void Add(Renderer r) => Join(rendererList, r);

    internal static void Remove(Renderer r) => Leave(rendererList, r);

    internal static void Add(Camera c) => Join(cameraList, c);

    internal static void Remove(Camera c) => Leave(cameraList, c);

    internal static void Add(Light l) => Join(lightList, l);

    internal static void Remove(Light l) => Leave(lightList, l);

    internal static void Add(LineRenderer l) => Join(lineList, l);

    internal static void Remove(LineRenderer l) => Leave(lineList, l);

    internal static void Add(Outline o) => Join(outlineList, o);

    internal static void Remove(Outline o) => Leave(outlineList, o);

    // The lifecycle pairs every OnEnable with one OnDisable, so a component never joins twice.
    private static void Join<T>(List<T> list, T item) where T : Component
    {
        list.Add(item);
        version++;
    }

    private static void Leave<T>(List<T> list, T item) where T : Component
    {
        if (list.Remove(item))
            version++;
    }

    private static void Clear()
    {
        rendererList.Clear();
        cameraList.Clear();
        lightList.Clear();
        lineList.Clear();
        outlineList.Clear();
        version++;
    }
}
