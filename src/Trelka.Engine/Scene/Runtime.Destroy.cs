namespace Trelka.Engine;

/// <summary>The destroy queue: deferred and timed destroys, and taking a subtree down in order.</summary>
public sealed partial class Runtime
{
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, float Due)> timedDestroys = new();

    internal void DestroyDeferred(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed)
            return;
        if (obj is Transform)
            throw new InvalidOperationException("Destroy the scene object, not its transform.");
        if (delay > 0f)
        {
            timedDestroys.Add((obj, Time + delay));
            return;
        }
        if (obj.destroyPending)
            return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].Due <= Time)
            {
                DestroyDeferred(timedDestroys[i].Obj, 0f);
                timedDestroys.RemoveAt(i);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
                DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.destroyed)
            return;
        switch (obj)
        {
            case Transform:
                throw new InvalidOperationException("Destroy the scene object, not its transform.");
            case SceneObject go:
                var all = new List<Transform>();
                CollectSubtree(go.transform, all);
                foreach (var t in all)
                    foreach (var c in t.gameObject.components.ToArray())
                        DisableForDestroy(c);
                foreach (var t in all)
                    foreach (var c in t.gameObject.components.ToArray())
                        FinishDestroy(c);
                go.transform.DetachFromParentRaw();
                foreach (var t in all)
                {
                    t.gameObject.destroyed = true;
                    t.gameObject.activeInHierarchyFlag = false;
                }
                break;
            case Component comp:
                DisableForDestroy(comp);
                FinishDestroy(comp);
                comp.gameObject.components.Remove(comp);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    private static void CollectSubtree(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.children)
            CollectSubtree(c, into);
    }

    private void DisableForDestroy(Component c)
    {
        Sequences.StopAll(c);
        if (c.enableCalled)
        {
            c.enableCalled = false;
            Invoke(c, static x => x.CallOnDisable());
        }
    }

    private void FinishDestroy(Component c)
    {
        if (c.destroyed)
            return;
        if (c.awoken)
            Invoke(c, static x => x.CallOnDestroy());
        c.destroyed = true;
        if (live.Remove(c))
            foreach (var g in phaseGroups)
                g.removed = true;
    }
}
