/*
 * Checks when an iterator started on a component is resumed, and what ends it early. The iterators
 * write to a journal, most with the frame number, while the test steps a headless host by frames
 * of 0.1 s and then compares the whole list. StartSequence itself runs an iterator up to its first
 * yield, so the first entry is there before any step. xUnit makes a new instance for each test, so
 * host and journal are not shared between them.
 */
using System.Collections;

namespace Trelka.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class SequenceTests
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly List<string> journal = new();

    private sealed class Owner : Component
    {
    }

    private Owner MakeOwner() => new SceneObject("owner").AddComponent<Owner>();

    private IEnumerator Steps()
    {
        journal.Add($"begin {Time.frameCount}");
        yield return null;
        journal.Add($"next {Time.frameCount}");
        yield return Wait.Seconds(0.25f);
        journal.Add($"after delay {Time.frameCount}");
        yield return Wait.EndOfFrame;
        journal.Add($"end of frame {Time.frameCount}");
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_resumes_by_what_it_waits_for()
    {
        var owner = MakeOwner();
        var seq = owner.StartSequence(Steps());
        Assert.Equal(new[] { "begin 0" }, journal);
        // The delay starts in frame 1 at 0.1 s and is due at 0.35 s; frame 3 is at 0.3 s, so frame
        // 4 at 0.4 s is the first to reach it. The end-of-frame wait then ends within that same
        // frame.
        host.Step(5);
        Assert.Equal(new[] { "begin 0", "next 1", "after delay 4", "end of frame 4" }, journal);
        Assert.False(seq.IsRunning);
    }

    private IEnumerator EndOfFrameTwice()
    {
        journal.Add($"first {Time.frameCount}");
        yield return Wait.EndOfFrame;
        journal.Add($"second {Time.frameCount}");
        yield return null;
        journal.Add($"third {Time.frameCount}");
    }

    private sealed class StartsAtEndOfFrame : Component, IEndOfFrame
    {
        public Func<IEnumerator>? make;
        public bool done;

        public void EndOfFrame()
        {
            // EndOfFrame comes with every frame, so without this guard each of the three steps
            // would start another sequence.
            if (done)
                return;
            done = true;
            StartSequence(make!());
        }
    }

    [Fact]
    public void A_sequence_started_at_the_end_of_a_frame_waits_for_the_next_frames_end()
    {
        // The sequence starts during the end of frame 1, and that same end must not satisfy its
        // wait: it resumes at the end of frame 2, and the plain yield takes it to frame 3.
        new SceneObject("s").AddComponent<StartsAtEndOfFrame>(c => c.make = EndOfFrameTwice);
        host.Step(3);
        Assert.Equal(new[] { "first 1", "second 2", "third 3" }, journal);
    }

    private IEnumerator Outer()
    {
        journal.Add("outer");
        yield return Inner();
        journal.Add($"outer again {Time.frameCount}");
    }

    private IEnumerator Inner()
    {
        journal.Add("inner");
        yield return null;
        journal.Add($"inner again {Time.frameCount}");
    }

    [Fact]
    public void A_yielded_iterator_runs_nested_and_the_outer_one_continues_after_it()
    {
        MakeOwner().StartSequence(Outer());
        host.Step(2);
        // The inner iterator's end costs no extra frame: both resume in frame 1.
        Assert.Equal(new[] { "outer", "inner", "inner again 1", "outer again 1" }, journal);
    }

    private IEnumerator Forever()
    {
        while (true)
        {
            journal.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Destroying_or_deactivating_the_owner_stops_its_sequences()
    {
        var a = MakeOwner();
        var seqA = a.StartSequence(Forever());
        host.Step();
        a.gameObject.SetActive(false);
        host.Step(2);
        Assert.False(seqA.IsRunning);
        // One tick came from the start and one from the first step; the two steps after
        // deactivation add none.
        Assert.Equal(2, journal.Count);

        journal.Clear();
        var b = MakeOwner();
        var seqB = b.StartSequence(Forever());
        // Destroy does not act at once: the sequence still ticks in the next step, which with the
        // tick at the start makes two.
        EngineObject.Destroy(b.gameObject);
        host.Step(3);
        Assert.False(seqB.IsRunning);
        Assert.Equal(2, journal.Count);
    }

    private IEnumerator Throws()
    {
        // The yield puts the throw into a later step, so StartSequence returns normally and the
        // second sequence can be started.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_and_ends_only_that_sequence_when_not_rethrowing()
    {
        // Set before stepping, so that the exception ends up in the log instead of leaving
        // host.Step and failing the test.
        host.Runtime.RethrowExceptions = false;
        var owner = MakeOwner();
        var bad = owner.StartSequence(Throws());
        var good = owner.StartSequence(Forever());
        host.Step(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}
