using System.Collections;
using System.Diagnostics;
using System.Reflection;

namespace Trelka.Engine;

/// <summary>
/// The running engine: stages, components, the frame loop, sequences, time and input. There is one
/// current runtime per process; <see cref="Reset"/> replaces it with a fresh one (tests start every
/// stage afresh this way, after the registered reset hooks have cleared the program's own statics).
///
/// One frame (<see cref="Step"/>):
/// 1. input snapshot, then actions posted from other threads; 2. start components not yet started; 3. interface events; 4. trigger
/// contacts; 5. Update by the phase table; 6. sequences waiting for a frame or a delay; 7. start
/// components made in 5-6; 8. LateUpdate, then the deferred destroys of the frame so far (what is
/// destroyed is not drawn, and end-of-frame sequences already see it as empty); 9. draw, then
/// EndOfFrame steps and end-of-frame sequences; 10. destroys asked for during step 9, then a
/// requested stage load. The host paces frames (11).
/// </summary>
public sealed class Runtime
{
    private static Runtime current = new();
    private static readonly List<Action> resetHooks = new();

    public static Runtime Current => current;

    /// <summary>Registers a reset of process-wide state, run by every <see cref="Reset"/>.</summary>
    public static void AddResetHook(Action hook)
    {
        lock (resetHooks)
            if (!resetHooks.Contains(hook))
                resetHooks.Add(hook);
    }

    /// <summary>Ends the current runtime without quit notices and starts a fresh one.</summary>
    public static Runtime Reset()
    {
        Action[] hooks;
        lock (resetHooks)
            hooks = resetHooks.ToArray();
        current.Sequences.Clear();
        current = new Runtime();
        foreach (var h in hooks)
            h();
        Log.Clear();
        return current;
    }

    private readonly Dictionary<int, (string Name, Action<Stage> Build)> stageBuilders = new();
    private readonly Stage persistentStage = new(-2, "Kept across loads");
    private readonly List<Component> live = new();
    private readonly List<Component> held = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> waitingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, float Due)> timedDestroys = new();
    private readonly PhaseGroups[] phaseGroups = { new(), new(), new(), new() };
    private static readonly Dictionary<Type, PhaseMask> overrides = new();
    private int holdDepth;
    private long nextCreationIndex;
    private int? pendingStageLoad;

    public Runtime()
    {
        ActiveStage = new Stage(-1, "Untitled");
        Sequences = new SequenceScheduler(this);
        Physics = new PhysicsWorld(this);
        ContactStep = Physics.StepContacts;
    }

    public Stage ActiveStage { get; private set; }

    public Stage PersistentStage => persistentStage;

    public PhaseOrder Order { get; } = new();

    public InputState Input { get; } = new();

    internal SequenceScheduler Sequences { get; }

    /// <summary>The colliders of the running stages: ray casts and the trigger contacts of step 4.</summary>
    public PhysicsWorld Physics { get; }

    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    public float DeltaTime { get; set; } = 1f / 30f;

    public float Time { get; private set; }

    public long FrameNumber { get; private set; }

    public bool InFrame { get; private set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float ScreenScale { get; set; } = 1f;

    public string Version { get; set; } = "1.0.0";

    public int TargetFrameRate { get; set; } = 30;

    public bool KeepScreenAwake { get; set; }

    public bool QuitRequested { get; set; }

    public bool IsQuitting { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>When set, an exception thrown by a component fails the frame instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Step 3: the interface's event system.</summary>
    public Action? InterfaceStep { get; set; }

    /// <summary>Step 4: trigger contacts.</summary>
    public Action? ContactStep { get; set; }

    /// <summary>Step 9: drawing, before the end-of-frame steps.</summary>
    public Action? DrawStep { get; set; }

    /// <summary>Objects of the running stages (the active one, then the kept one).</summary>
    public int LiveComponentCount => live.Count;

    public int RunningSequenceCount => Sequences.Count;

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    /// <summary>
    /// Runs an action on the main thread at the start of the next frame, right after the input
    /// snapshot. Safe from any thread: device services answer through it.
    /// </summary>
    public void Post(Action action) => posted.Enqueue(action);

    private void RunPosted()
    {
        int n = posted.Count;
        while (n-- > 0 && posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                ReportException(ex, null);
            }
        }
    }

    /// <summary>Starts a sequence that belongs to no component.</summary>
    public Sequence StartSequence(IEnumerator routine) => Sequences.Start(null, routine);

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        try
        {
            DeltaTime = deltaTime;
            Time += deltaTime;
            FrameNumber++;

            Input.BeginFrame(Time);
            RunPosted();
            StartPending();
            InterfaceStep?.Invoke();
            ContactStep?.Invoke();
            RunPhase(FramePhase.Update);
            Sequences.ResumeFrame();
            StartPending();
            RunPhase(FramePhase.LateUpdate);
            ProcessDestroys();
            DrawStep?.Invoke();
            Sequences.BeginEndOfFrame();
            RunPhase(FramePhase.EndOfFrame);
            Sequences.ResumeEndOfFrame();
            ProcessDestroys();
        }
        finally
        {
            InFrame = false;
        }
        if (pendingStageLoad is int index)
        {
            pendingStageLoad = null;
            LoadStageNow(index);
        }
    }

    private void StartPending()
    {
        for (int guard = 0; guard < 64 && (pendingStart.Count > 0 || waitingStart.Count > 0); guard++)
        {
            if (pendingStart.Count == 0 && !AnyWaitingReady())
                break;
            // Only Step calls this, never a Start: one list serves every frame, so a component that
            // waits disabled for its Start costs no allocation per frame.
            var batch = startBatch;
            batch.Clear();
            batch.AddRange(waitingStart);
            batch.AddRange(pendingStart);
            waitingStart.Clear();
            pendingStart.Clear();
            batch.Sort((a, b) =>
            {
                int c = Order.Of(FramePhase.Start, a.GetType()).CompareTo(Order.Of(FramePhase.Start, b.GetType()));
                return c != 0 ? c : a.creationIndex.CompareTo(b.creationIndex);
            });
            bool startedAny = false;
            foreach (var c in batch)
            {
                if (c.destroyed || c.started)
                    continue;
                if (!c.enableCalled)
                {
                    waitingStart.Add(c);
                    continue;
                }
                c.started = true;
                startedAny = true;
                Invoke(c, static x => x.CallStart());
            }
            batch.Clear();
            if (!startedAny || pendingStart.Count == 0)
                break;
        }
    }

    private readonly List<Component> startBatch = new();

    /// <summary>Whether a component that waited for its Start has been enabled (or destroyed) since.</summary>
    private bool AnyWaitingReady()
    {
        foreach (var c in waitingStart)
            if (c.enableCalled || c.destroyed || c.started)
                return true;
        return false;
    }

    private void RunPhase(FramePhase phase)
    {
        var groups = PhaseGroupsOf(phase);
        // What is added during the phase waits for the next frame: each group is read up to the
        // count it had when the phase began (a group that grows gets a new array; the old one stands).
        int n = groups.TakeSnapshot();
        var snapshot = groups.snapshot;
        for (int g = 0; g < n; g++)
        {
            var (items, count) = snapshot[g];
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (!c.started || !c.enableCalled || c.destroyed)
                    continue;
                switch (phase)
                {
                    case FramePhase.Update:
                        Invoke(c, static x => x.CallUpdate());
                        break;
                    case FramePhase.LateUpdate:
                        Invoke(c, static x => x.CallLateUpdate());
                        break;
                    case FramePhase.EndOfFrame:
                        Invoke(c, static x => x.CallEndOfFrame());
                        break;
                }
            }
        }
        Array.Clear(snapshot, 0, n);
    }

    /// <summary>
    /// The components with a step in one phase, in groups by their number in the order table
    /// (groups in ascending order), each group in creation order. A new component goes to the end
    /// of its group, which keeps both orders, so adding a mannequin to a full stage costs its own
    /// components and not a new sort of every live one. Destroyed ones are dropped when the phase
    /// next begins; a change of the table regroups everything.
    /// </summary>
    private sealed class PhaseGroups
    {
        public readonly List<(int Key, Group Items)> groups = new();
        public int orderVersion = int.MinValue;
        public bool removed;
        public (Component[] Items, int Count)[] snapshot = Array.Empty<(Component[], int)>();

        public void Add(int key, Component c)
        {
            int lo = 0, hi = groups.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (groups[mid].Key < key)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            if (lo == groups.Count || groups[lo].Key != key)
                groups.Insert(lo, (key, new Group()));
            groups[lo].Items.Append(c);
        }

        public void DropDestroyed()
        {
            foreach (var (_, g) in groups)
                g.DropDestroyed();
            removed = false;
        }

        public int TakeSnapshot()
        {
            if (snapshot.Length < groups.Count)
                snapshot = new (Component[], int)[groups.Count * 2];
            for (int i = 0; i < groups.Count; i++)
                snapshot[i] = (groups[i].Items.items, groups[i].Items.count);
            return groups.Count;
        }
    }

    private sealed class Group
    {
        public Component[] items = new Component[8];
        public int count;

        public void Append(Component c)
        {
            if (count == items.Length)
            {
                // A new array rather than a resize in place: a running phase may be reading the old one.
                var grown = new Component[items.Length * 2];
                Array.Copy(items, grown, count);
                items = grown;
            }
            items[count++] = c;
        }

        public void DropDestroyed()
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (!items[i].destroyed)
                    items[n++] = items[i];
            Array.Clear(items, n, count - n);
            count = n;
        }
    }

    private PhaseGroups PhaseGroupsOf(FramePhase phase)
    {
        var groups = phaseGroups[(int)phase];
        if (groups.orderVersion != Order.Version)
        {
            groups.groups.Clear();
            var mask = MaskOf(phase);
            foreach (var c in live)
                if ((Overrides(c.GetType()) & mask) != 0)
                    groups.Add(Order.Of(phase, c.GetType()), c);
            groups.orderVersion = Order.Version;
            groups.removed = false;
        }
        else if (groups.removed)
        {
            groups.DropDestroyed();
        }
        return groups;
    }

    private void NoteAdded(Component c)
    {
        var mask = Overrides(c.GetType());
        for (var phase = FramePhase.Update; phase <= FramePhase.EndOfFrame; phase++)
        {
            var groups = phaseGroups[(int)phase];
            // Groups made for an older table are made again from the live list anyway.
            if ((mask & MaskOf(phase)) != 0 && groups.orderVersion == Order.Version)
                groups.Add(Order.Of(phase, c.GetType()), c);
        }
    }

    private static PhaseMask MaskOf(FramePhase phase) => phase switch
    {
        FramePhase.Update => PhaseMask.Update,
        FramePhase.LateUpdate => PhaseMask.Late,
        _ => PhaseMask.End,
    };

    [Flags]
    private enum PhaseMask
    {
        None = 0,
        Update = 1,
        Late = 2,
        End = 4,
    }

    private static PhaseMask Overrides(Type type)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(type, out var m))
                return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            m = PhaseMask.None;
            if (type.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component))
                m |= PhaseMask.Update;
            if (type.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component))
                m |= PhaseMask.Late;
            if (type.GetMethod("EndOfFrame", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component))
                m |= PhaseMask.End;
            overrides[type] = m;
            return m;
        }
    }

    internal void Invoke(Component c, Action<Component> call)
    {
        if (RethrowExceptions)
        {
            call(c);
            return;
        }
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportException(ex, c);
        }
    }

    internal void ReportException(Exception ex, Component? where)
    {
        if (RethrowExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        Log.Error(where is null ? ex.ToString() : $"{where.GetType().Name} on {where.gameObject?.name}: {ex}");
    }

    // ---------------------------------------------------------------- focus and quit

    public void SetFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
            return;
        IsFocused = hasFocus;
        NotifyFocus(hasFocus);
    }

    // Apart from the check above: the notice's closure would otherwise be allocated on every call, and the host calls every frame.
    private void NotifyFocus(bool hasFocus)
    {
        foreach (var c in live.ToArray())
            if (c.awoken && !c.destroyed)
                Invoke(c, x => x.CallOnApplicationFocus(hasFocus));
    }

    /// <summary>Tells every live component that the program quits.</summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        foreach (var c in live.ToArray())
            if (c.awoken && !c.destroyed)
                Invoke(c, static x => x.CallOnApplicationQuit());
    }

    // ---------------------------------------------------------------- stages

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

    // ---------------------------------------------------------------- lifecycle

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

    // ---------------------------------------------------------------- destroy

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

    // ---------------------------------------------------------------- walks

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
