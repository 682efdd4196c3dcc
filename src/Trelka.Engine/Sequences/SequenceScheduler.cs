using System.Collections;

namespace Trelka.Engine;

/// <summary>
/// Runs the timed sequences of a runtime. A sequence waiting for the next frame or a delay resumes
/// in the sequence step of a later frame than the one it began waiting in. A sequence waiting for
/// the end of the frame resumes in the first end-of-frame step that began after it started
/// waiting: one that waits from inside an end-of-frame step resumes at the end of the next frame,
/// never in the same pass.
/// </summary>
internal sealed class SequenceScheduler
{
    private readonly Runtime runtime;
    private readonly List<Sequence> frameWaiters = new();
    private readonly List<Sequence> endWaiters = new();
    private readonly List<Sequence> scratch = new();
    private long endPass;

    public SequenceScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int Count => frameWaiters.Count + endWaiters.Count;

    public Sequence Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner);
        seq.stack.Push(routine);
        Advance(seq);
        return seq;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in frameWaiters)
            if (ReferenceEquals(s.Owner, owner))
                s.Stop();
        foreach (var s in endWaiters)
            if (ReferenceEquals(s.Owner, owner))
                s.Stop();
    }

    public void Clear()
    {
        foreach (var s in frameWaiters)
            s.Stop();
        foreach (var s in endWaiters)
            s.Stop();
        frameWaiters.Clear();
        endWaiters.Clear();
    }

    /// <summary>The frame's sequence step.</summary>
    public void ResumeFrame()
    {
        scratch.Clear();
        scratch.AddRange(frameWaiters);
        frameWaiters.Clear();
        long frame = runtime.FrameNumber;
        float now = runtime.Time;
        foreach (var s in scratch)
        {
            if (!s.IsRunning)
                continue;
            if (!OwnerAlive(s))
            {
                s.Stop();
                continue;
            }
            bool due = s.wait switch
            {
                SequenceWait.NextFrame => s.registeredFrame < frame,
                SequenceWait.Seconds => s.registeredFrame < frame && now >= s.resumeAt,
                SequenceWait.OtherSequence => s.awaited is null || !s.awaited.IsRunning,
                _ => true,
            };
            if (due)
                Advance(s);
            else
                frameWaiters.Add(s);
        }
        scratch.Clear();
    }

    /// <summary>Marks the start of the end-of-frame phase: waits begun from here on belong to the next frame's end.</summary>
    public void BeginEndOfFrame() => endPass++;

    /// <summary>The end-of-frame sequence step.</summary>
    public void ResumeEndOfFrame()
    {
        scratch.Clear();
        scratch.AddRange(endWaiters);
        endWaiters.Clear();
        foreach (var s in scratch)
        {
            if (!s.IsRunning)
                continue;
            if (!OwnerAlive(s))
            {
                s.Stop();
                continue;
            }
            if (s.registeredEndPass < endPass)
                Advance(s);
            else
                endWaiters.Add(s);
        }
        scratch.Clear();
    }

    private static bool OwnerAlive(Sequence s) =>
        s.Owner is null || (!s.Owner.destroyed && s.Owner.gameObject.activeInHierarchy);

    private void Advance(Sequence seq)
    {
        while (seq.IsRunning && seq.stack.Count > 0)
        {
            var top = seq.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                seq.Stop();
                runtime.ReportException(ex, seq.Owner);
                return;
            }
            if (!seq.IsRunning)
                return;
            if (!moved)
            {
                seq.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    seq.stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    seq.wait = SequenceWait.Seconds;
                    seq.resumeAt = runtime.Time + ws.Seconds;
                    seq.registeredFrame = runtime.FrameNumber;
                    frameWaiters.Add(seq);
                    return;
                case WaitEndOfFrame:
                    seq.wait = SequenceWait.EndOfFrame;
                    seq.registeredEndPass = endPass;
                    endWaiters.Add(seq);
                    return;
                case Sequence other:
                    seq.wait = SequenceWait.OtherSequence;
                    seq.awaited = other;
                    seq.registeredFrame = runtime.FrameNumber;
                    frameWaiters.Add(seq);
                    return;
                default:
                    seq.wait = SequenceWait.NextFrame;
                    seq.registeredFrame = runtime.FrameNumber;
                    frameWaiters.Add(seq);
                    return;
            }
        }
        seq.IsRunning = false;
    }
}
