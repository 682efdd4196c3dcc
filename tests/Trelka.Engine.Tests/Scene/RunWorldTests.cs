namespace Trelka.Engine.Tests.Scene;

/// <summary>What one run owns starts afresh with the next, and a host binds to each new run once.</summary>
[Collection("Engine")]
public sealed class RunWorldTests : IDisposable
{
    public RunWorldTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Nothing_of_one_run_reaches_the_next()
    {
        var first = Runtime.Current;
        Resources.Register("Pieces/Arm", "arm");
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        new SceneObject("lamp").AddComponent<Light>();
        var backend = new HeadlessRenderBackend();
        RenderBackends.Current = backend;
        RenderTexture.active = new RenderTexture(4, 4);
        var module = InterfaceModule.Current;
        new SceneObject("burst").AddComponent<ParticleSystem>().Play();
        Assert.Equal(1, ParticleSystem.active.Length);
        long drawnVersion = RenderRegistry.version, particleVersion = ParticleSystem.registryVersion;

        var second = Runtime.Reset();

        Assert.NotSame(first, second);
        Assert.Null(Resources.Load<string>("Pieces/Arm"));
        Assert.Equal(0, RenderRegistry.lights.Length);
        Assert.NotSame(backend, RenderBackends.Current);
        Assert.Null(RenderTexture.active);
        Assert.NotSame(module, InterfaceModule.Current);
        Assert.Same(InterfaceModule.Current, InterfaceModule.Current);
        Assert.Equal(0, ParticleSystem.active.Length);
        // A picture compared by these numbers sees the new run as a change, never as the old run's state.
        Assert.True(RenderRegistry.version > drawnVersion);
        Assert.True(ParticleSystem.registryVersion > particleVersion);

        // What the new run registers is its own; the old run's world is left as it was.
        Resources.Register("Pieces/Leg", "leg");
        Assert.Equal("leg", Resources.Load<string>("Pieces/Leg"));
        Assert.Null(first.Resources.Load<string>("Pieces/Leg"));
        Assert.Equal("arm", first.Resources.Load<string>("Pieces/Arm"));
    }

    [Fact]
    public void A_host_binds_once_to_each_new_run_after_the_resets()
    {
        var backend = new HeadlessRenderBackend();
        var bound = new List<Runtime>();
        bool hookRan = false;
        void Hook() => hookRan = true;
        void Bind(Runtime runtime)
        {
            // The program's statics are cleared before the host sees the new run.
            Assert.True(hookRan);
            Assert.Same(Runtime.Current, runtime);
            bound.Add(runtime);
            runtime.RenderBackend = backend;
        }
        Runtime.AddResetHook(Hook);
        Runtime.Started += Bind;
        try
        {
            var run = Runtime.Reset();
            for (int i = 0; i < 3; i++)
                run.Step(1f / 30f);
            Assert.Equal(new[] { run }, bound);
            Assert.Same(backend, RenderBackends.Current);
        }
        finally
        {
            Runtime.Started -= Bind;
        }
        Runtime.Reset();
        Assert.Single(bound);
        Assert.IsType<HeadlessRenderBackend>(RenderBackends.Current);
        Assert.NotSame(backend, RenderBackends.Current);
    }
}
