namespace Trelka.Engine;

/// <summary>The stage set: the registered stages, the active and the kept stage, loading, and walks over them.</summary>
public sealed partial class Runtime
{
    private readonly Dictionary<int, (string Name, Action<Stage> Build)> stageBuilders = new();
    private readonly Stage persistentStage = new(-2, "Kept across loads");
    private int? pendingStageLoad;

    internal void RegisterStage(int index, string name, Action<Stage> build) => stageBuilders[index] = (name, build);

    public bool HasStage(int index) => stageBuilders.ContainsKey(index);

    internal void RequestStageLoad(int index)
    {
        if (!stageBuilders.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"No stage is registered under index {index}.");
        if (InFrame)
            pendingStageLoad = index;
        else
            LoadStageNow(index);
    }

    private void LoadStageNow(int index)
    {
        var (name, build) = stageBuilders[index];
        foreach (var root in ActiveStage.roots.ToArray())
            DestroyNow(root.gameObject);
        ActiveStage = new Stage(index, name);
        using (HoldLifecycle())
            build(ActiveStage);
    }

    internal void KeepAcrossLoads(EngineObject? obj)
    {
        var go = obj switch
        {
            SceneObject o => o,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go.destroyed || go.stage is null || ReferenceEquals(go.stage, persistentStage))
            return;
        var root = go.transform.root;
        root.gameObject.stage!.roots.Remove(root);
        persistentStage.roots.Add(root);
        SetStageRecursive(root, persistentStage);
    }

    internal static void SetStageRecursive(Transform t, Stage? stage)
    {
        t.gameObject.stage = stage;
        foreach (var c in t.children)
            SetStageRecursive(c, stage);
    }

    /// <summary>
    /// Transforms of the active stage, then the kept stage, depth first, parents before children.
    /// One iterator with its own stack: nested iterators per level would make every step of the
    /// walk cost the depth of the hierarchy. Children are taken when their parent is reached.
    /// </summary>
    public IEnumerable<Transform> WalkTransforms(bool includeInactive)
    {
        var pending = new Stack<Transform>();
        foreach (var stage in new[] { ActiveStage, persistentStage })
        {
            var roots = stage.roots.ToArray();
            for (int r = roots.Length - 1; r >= 0; r--)
                pending.Push(roots[r]);
            while (pending.Count > 0)
            {
                var t = pending.Pop();
                if (t.destroyed || (!includeInactive && !t.gameObject.activeInHierarchy))
                    continue;
                yield return t;
                for (int i = t.children.Count - 1; i >= 0; i--)
                    pending.Push(t.children[i]);
            }
        }
    }

    internal IEnumerable<T> WalkComponents<T>(bool includeInactive) where T : Component
    {
        foreach (var t in WalkTransforms(includeInactive))
            foreach (var c in t.gameObject.components)
                if (c is T typed && !c.destroyed)
                    yield return typed;
    }
}
