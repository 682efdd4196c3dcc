namespace Trelka.Engine;

/// <summary>The lifecycle: Awake, OnEnable and OnDisable kept up to date with the flags, and the hold over a build.</summary>
public sealed partial class Runtime
{
    private readonly List<Component> live = new();
    private readonly List<Component> held = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> waitingStart = new();
    private int holdDepth;
    private long nextCreationIndex;

    /// <summary>
    /// While held, components added to stage objects get their Awake and OnEnable only when the
    /// outermost hold ends, so a stage's build or an instantiated copy is complete before any of
    /// its components runs.
    /// </summary>
    public IDisposable HoldLifecycle()
    {
        holdDepth++;
        return new Hold(this);
    }

    private sealed class Hold(Runtime runtime) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            runtime.ReleaseHold();
        }
    }

    private void ReleaseHold()
    {
        if (--holdDepth > 0)
            return;
        while (held.Count > 0)
        {
            var batch = held.ToArray();
            held.Clear();
            foreach (var c in batch)
                RefreshEnabled(c);
        }
    }

    internal void Register(Transform t)
    {
        t.creationIndex = Interlocked.Increment(ref nextCreationIndex);
    }

    internal void OnComponentAdded(Component c)
    {
        // Atomic: templates (content made ahead on worker threads) number their parts too.
        c.creationIndex = Interlocked.Increment(ref nextCreationIndex);
        if (c.gameObject.stage is null)
            return;
        live.Add(c);
        NoteAdded(c);
        if (holdDepth > 0)
            held.Add(c);
        else
            RefreshEnabled(c);
    }

    /// <summary>Brings a component's Awake, OnEnable and OnDisable up to date with its flags.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (c is Transform || c.destroyed || c.gameObject.stage is null)
            return;
        if (holdDepth > 0 && held.Contains(c))
            return;
        bool active = c.gameObject.activeInHierarchy;
        if (active && !c.awoken)
        {
            c.awoken = true;
            Invoke(c, static x => x.CallAwake());
            if (c.destroyed)
                return;
            pendingStart.Add(c);
        }
        bool want = c.awoken && c.enabled && c.gameObject.activeInHierarchy && !c.destroyed;
        if (want && !c.enableCalled)
        {
            c.enableCalled = true;
            Invoke(c, static x => x.CallOnEnable());
        }
        else if (!want && c.enableCalled)
        {
            c.enableCalled = false;
            Invoke(c, static x => x.CallOnDisable());
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="t"/> and runs the enable changes it causes.</summary>
    internal void RefreshActivation(Transform t)
    {
        bool parentActive = t.parent is null || t.parent.gameObject.activeInHierarchyFlag;
        bool now = parentActive && t.gameObject.activeSelf;
        if (now == t.gameObject.activeInHierarchyFlag)
            return;
        SetActiveRecursive(t, parentActive);
    }

    private void SetActiveRecursive(Transform t, bool parentActive)
    {
        var go = t.gameObject;
        bool now = parentActive && go.activeSelf;
        if (now == go.activeInHierarchyFlag)
            return;
        go.activeInHierarchyFlag = now;
        foreach (var c in go.components.ToArray())
        {
            if (!now)
                Sequences.StopAll(c);
            RefreshEnabled(c);
        }
        foreach (var child in t.children.ToArray())
            SetActiveRecursive(child, now);
    }
}
