/*
 * Calls its listeners from an array copied off the list, so a listener can change the list while
 * Invoke loops; the array is rebuilt only after a flagged change.
 */
namespace Trelka.Engine;

/// <summary>An <see cref="InterfaceEvent"/> whose listeners take one value (a new value, a button, a text).</summary>
public sealed class InterfaceEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Takes out the first equal entry only, so a listener added twice still runs once
        // afterwards.
        if (listeners.Remove(listener))
            changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed)
        {
            // A nested Invoke may put a new array here; the outer loop finishes on its old one.
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var listener in snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Runtime.Current.ReportException(ex, null);
            }
        }
    }
}
