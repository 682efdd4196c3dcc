namespace Trelka.Engine;

/// <summary>
/// The interface's per-runtime state: the canvases, the layout pass that walks them into a flat
/// draw order, hit-testing against that order, and the routing of the pointer and keyboard to the
/// controls (run as the frame's interface step). One exists per <see cref="Runtime"/>, which makes
/// it the first time it is asked for. This file holds the registration; the layout pass, the
/// pointer routing and the draw list have a file each.
/// </summary>
internal sealed partial class InterfaceModule
{
    private readonly Runtime runtime;
    private readonly Action step;
    private readonly List<Canvas> canvases = new();
    private readonly List<EventSystem> systems = new();
    private int structureVersion;
    private int passVersion = -1;
    private long passFrame = -1;

    internal InterfaceModule(Runtime runtime)
    {
        this.runtime = runtime;
        step = Step;
    }

    public static InterfaceModule Current => Runtime.Current.Interface;

    public EventSystem? FirstSystem
    {
        get
        {
            foreach (var s in systems)
                if (s && s.isActiveAndEnabled)
                    return s;
            return null;
        }
    }

    // ---------------------------------------------------------------- registration

    public void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
        Hook();
        StructureChanged();
    }

    public void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        StructureChanged();
    }

    public void AddSystem(EventSystem system)
    {
        if (!systems.Contains(system))
            systems.Add(system);
        Hook();
    }

    public void RemoveSystem(EventSystem system) => systems.Remove(system);

    /// <summary>Something that changes the draw order or the hit test appeared, went or changed.</summary>
    public void StructureChanged() => structureVersion++;

    private void Hook()
    {
        // Removing first keeps exactly one copy of the step however many canvases and event systems hook it.
        runtime.InterfaceStep -= step;
        runtime.InterfaceStep += step;
    }

    // Every handler call goes through here: a faulty control is reported and the routing goes on.
    private void Call<TTarget, TArg>(TTarget target, TArg arg, Action<TTarget, TArg> action)
    {
        try
        {
            action(target, arg);
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, target as Component);
        }
    }
}
