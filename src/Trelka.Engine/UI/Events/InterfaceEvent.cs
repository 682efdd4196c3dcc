namespace Trelka.Engine;

/// <summary>
/// A list of listeners a control calls, in the order they were added. A listener may add or remove
/// listeners while the event runs; the change counts from the next call. A listener that throws is
/// reported like a failing component, and the others still run. Copies of an object start with no
/// listeners.
/// </summary>
public sealed class InterfaceEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener))
            changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Runtime.Current.ReportException(ex, null);
            }
        }
    }
}
