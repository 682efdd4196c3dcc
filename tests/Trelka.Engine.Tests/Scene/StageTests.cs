/*
 * Checks how StageManager swaps one stage for another. A stage is a build callback registered
 * under an index, and loading that index runs the callback after the former stage's objects are
 * given up. Objects marked with DontDestroyOnLoad outlive the swap, and components wake only once
 * the callback has built everything.
 */
namespace Trelka.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class StageTests
{
    private readonly HeadlessHost host = new();

    private sealed class Switcher : Component, IUpdate
    {
        public int target;
        public bool go;

        public void Update()
        {
            if (!go)
                return;
            go = false;
            // Asks for the load in the middle of a frame, from a component of the very stage that
            // is to go; the swap is complete when the step returns.
            StageManager.Load(target);
        }
    }

    [Fact]
    public void Loading_a_stage_replaces_its_objects_but_keeps_those_kept_across_loads()
    {
        var journal = new List<string>();
        StageManager.Register(0, "posing", _ =>
        {
            new SceneObject("ModelContainer");
            new SceneObject("switch").AddComponent<Switcher>(s => s.target = 1);
        });
        StageManager.Register(1, "workshop", _ => new SceneObject("Workshop root"));
        host.Load(0);
        var keeper = new SceneObject("manager");
        keeper.AddComponent<Recorder>(r => { r.journal = journal; r.label = "m"; });
        EngineObject.DontDestroyOnLoad(keeper);
        var old = SceneObject.Find("ModelContainer")!;
        host.Step();

        EngineObject.FindFirstObjectByType<Switcher>()!.go = true;
        host.Step();
        Assert.Equal(1, StageManager.ActiveIndex);
        // The variable still holds a reference; the engine's own == counts a destroyed object as
        // null, which a plain reference check would not.
        Assert.True(old == null);
        Assert.NotNull(SceneObject.Find("Workshop root"));
        Assert.Null(SceneObject.Find("ModelContainer"));
        Assert.True(keeper);
        Assert.DoesNotContain("m.OnDestroy", journal);

        host.Load(0);
        Assert.NotNull(SceneObject.Find("ModelContainer"));
        Assert.NotNull(SceneObject.Find("manager"));
    }

    [Fact]
    public void A_stage_build_is_complete_before_any_of_its_components_wakes()
    {
        // Starts at -1 so that an Awake that never ran differs from one that ran too early, which
        // gives 0.
        int seen = -1;
        StageManager.Register(0, "posing", _ =>
        {
            new SceneObject("probe").AddComponent<Probe>(p => p.onAwake = () => seen = SceneObject.Find("built later") is null ? 0 : 1);
            new SceneObject("built later");
        });
        host.Load(0);
        Assert.Equal(1, seen);
    }

    private sealed class Probe : Component
    {
        public Action? onAwake;

        protected override void Awake() => onAwake?.Invoke();
    }
}
