using System.Collections;

namespace Trelka.Engine;

/// <summary>The frame (<see cref="Step"/>): its steps in order, the actions posted from other threads, the calls into components, focus and quit.</summary>
public sealed partial class Runtime
{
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
                        Invoke(c, static x => ((IUpdate)x).Update());
                        break;
                    case FramePhase.LateUpdate:
                        Invoke(c, static x => ((ILateUpdate)x).LateUpdate());
                        break;
                    case FramePhase.EndOfFrame:
                        Invoke(c, static x => ((IEndOfFrame)x).EndOfFrame());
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
}
