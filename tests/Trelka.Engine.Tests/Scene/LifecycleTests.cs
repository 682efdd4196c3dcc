/*
 * Checks when the engine calls a component's lifecycle methods and in which order, and how
 * destruction, activation and searches behave. Most tests hand a Recorder a shared journal, where
 * it writes its label and the step's name, then advance the host by frames and compare the
 * journal. The settings callback of AddComponent runs before Awake, so journal and label are in
 * place for the first entry. Within a frame the order is Start for new components, then Update,
 * LateUpdate and EndOfFrame.
 */
using System.Collections;

namespace Trelka.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class LifecycleTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Settings_given_to_AddComponent_are_in_place_before_Awake()
    {
        var journal = new List<string>();
        var go = new SceneObject("a");
        go.AddComponent<Recorder>(r =>
        {
            r.journal = journal;
            r.label = "a";
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_then_phases_follow_the_frame_order()
    {
        var journal = new List<string>();
        new SceneObject("a").AddComponent<Recorder>(r => { r.journal = journal; r.label = "a"; });
        host.Step(2);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start",
            "a.Update", "a.LateUpdate", "a.EndOfFrame",
            "a.Update", "a.LateUpdate", "a.EndOfFrame",
        }, journal);
    }

    private class LateOnly : Component, ILateUpdate
    {
        public List<string> journal = new();

        // Named like a step but not asked for: the engine must not call it.
        public void Update() => journal.Add("Update");

        public void LateUpdate() => journal.Add("LateUpdate");

        /// <summary>
        /// The type does not ask for this step either, so an entry from it would fail the test just
        /// as one from Update would.
        /// </summary>
        public void EndOfFrame() => journal.Add("EndOfFrame");
    }

    /// <summary>
    /// Declares no step itself, so it shows that the interface inherited from its base is honoured.
    /// </summary>
    private sealed class DerivedLateOnly : LateOnly
    {
    }

    [Fact]
    public void A_component_gets_only_the_per_frame_steps_its_type_asks_for()
    {
        var own = new SceneObject("own").AddComponent<LateOnly>();
        var derived = new SceneObject("derived").AddComponent<DerivedLateOnly>();
        var none = new SceneObject("none").AddComponent<NoStepAsked>();
        host.Step(2);
        Assert.Equal(new[] { "LateUpdate", "LateUpdate" }, own.journal);
        Assert.Equal(new[] { "LateUpdate", "LateUpdate" }, derived.journal);
        Assert.Equal(0, none.calls);
    }

    private sealed class NoStepAsked : Component
    {
        public int calls;

        public void Update() => calls++;
    }

    [Fact]
    public void Phase_table_orders_types_within_each_phase()
    {
        var journal = new List<string>();
        new SceneObject("s").AddComponent<SecondRecorder>(r => { r.journal = journal; r.label = "second"; });
        new SceneObject("f").AddComponent<FirstRecorder>(r => { r.journal = journal; r.label = "first"; });
        // Lower numbers run first, and a type without an entry falls between -10 and 10. This call
        // covers the phases in general, Start included, and the next one overrides LateUpdate
        // alone.
        host.Runtime.Order.Set(typeof(FirstRecorder), -10);
        host.Runtime.Order.Set(FramePhase.LateUpdate, typeof(FirstRecorder), 10);
        // Drops the Awake and OnEnable entries, which were written at once in creation order,
        // before the table was set.
        journal.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "first.Start", "second.Start",
            "first.Update", "second.Update",
            "second.LateUpdate", "first.LateUpdate",
            "first.EndOfFrame", "second.EndOfFrame",
        }, journal);
    }

    [Fact]
    public void Components_added_and_destroyed_on_a_running_stage_keep_the_table_and_creation_order()
    {
        var journal = new List<string>();
        host.Runtime.Order.Set(typeof(FirstRecorder), -10);
        // Labels the object and its recorder alike, so that journal entries can be traced to the
        // order of creation.
        SceneObject Add<T>(string label) where T : Recorder, new()
        {
            var o = new SceneObject(label);
            o.AddComponent<T>(r => { r.journal = journal; r.label = label; });
            return o;
        }
        var s1 = Add<SecondRecorder>("s1");
        Add<FirstRecorder>("f1");
        host.Step();
        // Later ones go behind the earlier ones of their own order, ahead of every later order.
        Add<SecondRecorder>("s2");
        Add<FirstRecorder>("f2");
        host.Step();
        // Destruction is deferred, so s1 goes only at the end of the next step, the same frame in
        // which f3 starts.
        EngineObject.Destroy(s1);
        Add<FirstRecorder>("f3");
        host.Step();
        journal.Clear();
        host.Step();
        // The dot in the filter matters: without it the LateUpdate entries would match as well.
        Assert.Equal(new[] { "f1.Update", "f2.Update", "f3.Update", "s2.Update" }, journal.Where(e => e.EndsWith(".Update")));
        Assert.Equal(new[] { "f1.EndOfFrame", "f2.EndOfFrame", "f3.EndOfFrame", "s2.EndOfFrame" }, journal.Where(e => e.EndsWith(".EndOfFrame")));

        // A change of the table reorders what is already running.
        host.Runtime.Order.Set(typeof(SecondRecorder), -20);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "s2.Update", "f1.Update", "f2.Update", "f3.Update" }, journal.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void A_component_added_during_update_starts_before_the_late_step_of_the_same_frame()
    {
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>(s => s.journal = journal);
        host.Step();
        // There is no child.Update: the child appears while that phase is running and joins the
        // frame from the next one on.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.LateUpdate", "child.EndOfFrame" }, journal);
        Assert.True(spawner.spawned);
    }

    private sealed class Spawner : Component, IUpdate
    {
        public List<string> journal = new();
        public bool spawned;

        public void Update()
        {
            // Limits the test to one child; without it each further frame would add another.
            if (spawned)
                return;
            spawned = true;
            new SceneObject("child").AddComponent<Recorder>(r => { r.journal = journal; r.label = "child"; });
        }
    }

    [Fact]
    public void Disabling_and_deactivating_call_OnDisable_and_Start_waits_for_enable()
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        // Disabling it inside the callback comes before OnEnable could run. Awake is still called,
        // since that depends on the object being active and not on the component being enabled.
        var r = child.AddComponent<Recorder>(x => { x.journal = journal; x.label = "c"; x.enabled = false; });
        host.Step();
        Assert.Equal(new[] { "c.Awake" }, journal);

        r.enabled = true;
        host.Step();
        // Switching off the parent disables the child's component although the child's own flag
        // stays set, and the step that follows adds no entries.
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.EndOfFrame", "c.OnDisable" }, journal);
    }

    [Fact]
    public void A_component_left_disabled_costs_no_allocation_per_frame_and_still_starts_when_enabled()
    {
        var journal = new List<string>();
        var r = new SceneObject("w").AddComponent<Recorder>(x => { x.journal = journal; x.label = "w"; x.enabled = false; });
        // Three frames run first so that one-off allocations of the early frames stay out of the
        // measurement.
        host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(20);
        // The counter covers the current thread, and the check asks for exactly 0 bytes over 20
        // frames, so even a single small allocation per frame fails it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        r.enabled = true;
        host.Step();
        Assert.Equal(new[] { "w.Awake", "w.OnEnable", "w.Start", "w.Update", "w.LateUpdate", "w.EndOfFrame" }, journal);
    }

    [Fact]
    public void Awake_of_a_component_on_an_inactive_object_waits_for_activation()
    {
        var journal = new List<string>();
        var go = new SceneObject("x");
        go.SetActive(false);
        go.AddComponent<Recorder>(r => { r.journal = journal; r.label = "x"; });
        Assert.Empty(journal);
        // Activation makes both calls at once, with no frame in between.
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, journal);
    }

    [Fact]
    public void Deferred_destroy_is_found_until_the_end_of_the_frame_and_empty_afterwards()
    {
        var journal = new List<string>();
        var go = new SceneObject("doomed");
        var child = new SceneObject("doomed child");
        child.transform.SetParent(go.transform);
        var rec = child.AddComponent<Recorder>(r => { r.journal = journal; r.label = "r"; });
        var killer = new SceneObject("killer").AddComponent<Killer>(k => k.target = go);
        var seenDuringFrame = new List<bool>();
        // Runs inside the killer's Update, right after Destroy. The pattern "is not null" tests
        // the bare reference and skips the overloaded ==, so it shows that the searches still
        // return the objects.
        killer.afterKill = () => seenDuringFrame.Add(SceneObject.Find("doomed") is not null && EngineObject.FindFirstObjectByType<Recorder>() is not null);

        host.Step();
        Assert.Equal(new[] { true }, seenDuringFrame);
        // The variable still holds its object; == and the conversion to bool report a destroyed
        // object as empty.
        Assert.True(go == null);
        Assert.True(rec == null);
        Assert.False(child);
        Assert.Null(SceneObject.Find("doomed"));
        Assert.Contains("r.OnDisable", journal);
        // OnDestroy comes last, after OnDisable, and reaches the child although only its parent
        // was destroyed.
        Assert.Equal("r.OnDestroy", journal[^1]);

        // A reference that only looks like null: tests still read as empty through ==.
        EngineObject? held = rec;
        Assert.True(held == null);
    }

    private sealed class Killer : Component, IUpdate
    {
        public SceneObject? target;
        public Action? afterKill;

        public void Update()
        {
            if (target is null)
                return;
            Destroy(target);
            // Cleared so that later frames neither destroy again nor call afterKill a second time.
            target = null;
            afterKill?.Invoke();
        }
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_long()
    {
        var go = new SceneObject("later");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s and past it.
        host.StepSeconds(0.4f);
        Assert.True(go);
        host.StepSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void Quit_and_focus_reach_every_live_component()
    {
        var journal = new List<string>();
        new SceneObject("a").AddComponent<Recorder>(r => { r.journal = journal; r.label = "a"; });
        host.Step();
        journal.Clear();
        host.Runtime.SetFocus(false);
        host.Runtime.SetFocus(true);
        host.Runtime.Quit();
        // The entries are there without a step, so focus and quit are passed on during the calls
        // themselves.
        Assert.Equal(new[] { "a.Blur", "a.Focus", "a.Quit" }, journal);
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void Component_and_object_searches_follow_walk_order_and_activity()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var a1 = new SceneObject("a1");
        a.transform.SetParent(root.transform);
        b.transform.SetParent(root.transform);
        a1.transform.SetParent(a.transform);
        var rb = b.AddComponent<Recorder>();
        var ra1 = a1.AddComponent<Recorder>();
        b.tag = "Prop";

        // The walk goes depth first: a1 lies under a, the first child, and so comes before b,
        // although b's recorder was added earlier.
        Assert.Equal(new[] { ra1, rb }, root.GetComponentsInChildren<Recorder>());
        Assert.Same(ra1, root.GetComponentInChildren<Recorder>());
        Assert.Same(ra1, a1.GetComponentInParent<Recorder>());
        // The search looks at the object itself and upwards, so the recorder on the child a1 does
        // not count.
        Assert.Null(a.GetComponentInParent<Recorder>());
        Assert.Same(b, SceneObject.FindWithTag("Prop"));

        a.SetActive(false);
        Assert.Equal(new[] { rb }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { ra1, rb }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        // a1 is still active by its own flag, but its inactive parent hides it from searches that
        // do not ask for inactive objects.
        Assert.Null(SceneObject.Find("a1"));
        Assert.Equal(new[] { rb }, EngineObject.FindObjectsByType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsByType<Recorder>(includeInactive: true).Count);
    }
}
