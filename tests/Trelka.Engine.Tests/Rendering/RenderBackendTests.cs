/*
 * Checks the border between the engine and its render backend, and the static registries and
 * settings a backend draws from. Two small backends stand in for a real one: one returns a fixed
 * picture, the other records calls. Tests install them through RenderBackends.Current and then go
 * through the public camera, capture and texture calls. That property, RenderRegistry,
 * QualitySettings and RenderSettings are static, so what one test sets lasts until Runtime.Reset,
 * which several tests call to check the return to defaults. The last tests cover line points and
 * world bounds.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class RenderBackendTests
{
    private readonly HeadlessHost host = new(320, 200);

    [Fact]
    public void Headless_backend_reads_back_blank_pictures_of_the_size_asked_for()
    {
        var backend = RenderBackends.Current;
        Assert.True(backend.IsHeadless);
        var rt = new RenderTexture(64, 32);
        rt.Create();

        var picture = backend.ReadRenderTexture(rt);
        // The screen has no object to take a size from; 320 by 200 comes from the host.
        var screen = backend.ReadScreen();

        Assert.Equal((64, 32), (picture.Width, picture.Height));
        Assert.All(picture.Rgba, b => Assert.Equal(0, b));
        Assert.Equal((320, 200), (screen.Width, screen.Height));
        Assert.All(screen.Rgba, b => Assert.Equal(0, b));
        Assert.Equal((64, 32), (rt.ToTexture2D().width, rt.ToTexture2D().height));
    }

    /// <summary>
    /// Supplies a screen whose two pixels differ in colour and alpha, so mixing, swapping or lost
    /// alpha shows in the enlarged picture.
    /// </summary>
    private sealed class PatternBackend : IRenderBackend
    {
        public bool IsHeadless => false;

        public void Render(Camera camera, RenderTexture? target)
        {
        }

        /// <summary>
        /// Throwing makes the test fail if a screen capture ever reads through a render texture
        /// instead of ReadScreen.
        /// </summary>
        public DecodedImage ReadRenderTexture(RenderTexture rt) => throw new NotSupportedException();

        // 2x1: a red pixel on the left, a half-transparent blue one on the right.
        public DecodedImage ReadScreen() => new(2, 1, [255, 0, 0, 255, 0, 0, 255, 128]);

        public void ReleaseRenderTexture(RenderTexture rt)
        {
        }
    }

    [Fact]
    public void Enlarged_screen_capture_repeats_each_pixel_in_a_block_and_keeps_alpha()
    {
        RenderBackends.Current = new PatternBackend();

        var shot = ScreenCapture.CaptureScreenshotAsTexture(3);

        Assert.Equal((6, 3), (shot.width, shot.height));
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 128);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 6; x++)
                Assert.Equal(x < 3 ? red : blue, (Color32)shot.GetPixel(x, y));
    }

    [Fact]
    public void Screen_capture_gives_a_texture_of_the_screen_size_times_the_super_size()
    {
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var big = ScreenCapture.CaptureScreenshotAsTexture(2);

        Assert.Equal((320, 200), (shot.width, shot.height));
        Assert.Equal((640, 400), (big.width, big.height));
        // Any index below 64000 would do here, since the headless screen is blank throughout,
        // alpha included.
        Assert.Equal(new Color32(0, 0, 0, 0), shot.GetPixels32()[123]);
    }

    /// <summary>
    /// Keeps the calls in order so that a test can compare them with the exact list it expects.
    /// </summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<(Camera Camera, RenderTexture? Target)> renders = new();
        public readonly List<RenderTexture> released = new();

        public bool IsHeadless => false;

        public void Render(Camera camera, RenderTexture? target)
        {
            renders.Add((camera, target));
            if (target is not null)
                target.BackendHandle = "gpu target";
        }

        /// <summary>
        /// Every byte is 7, four per pixel, so copied pixels stand out from the zeros of a new
        /// texture.
        /// </summary>
        public DecodedImage ReadRenderTexture(RenderTexture rt) => new(rt.width, rt.height, Enumerable.Repeat((byte)7, rt.width * rt.height * 4).ToArray());

        public DecodedImage ReadScreen() => new(2, 2, new byte[16]);

        public void ReleaseRenderTexture(RenderTexture rt) => released.Add(rt);
    }

    [Fact]
    public void Camera_render_goes_to_the_installed_backend_with_its_target_and_a_reset_restores_headless()
    {
        var backend = new RecordingBackend();
        RenderBackends.Current = backend;
        var rt = new RenderTexture(8, 8);
        var camera = new SceneObject("camera").AddComponent<Camera>(c => c.targetTexture = rt);

        camera.Render();
        rt.Release();
        // The second call must not reach the backend: the released list is expected to hold the
        // target once.
        rt.Release();
        var read = new Texture2D(8, 8);
        // ReadPixels takes its source from this static property, so it has to be set first.
        RenderTexture.active = rt;
        // The 4 by 4 area lands at offset (2, 2) and fills columns and rows 2 to 5. Index 2 * 8 +
        // 2 = 18 is its first pixel in the 8 wide texture, while index 0 lies outside and stays
        // zero.
        read.ReadPixels(new Rect(0, 0, 4, 4), 2, 2);

        Assert.Equal(new[] { (camera, (RenderTexture?)rt) }, backend.renders);
        Assert.Equal(new[] { rt }, backend.released);
        Assert.Equal(new Color32(7, 7, 7, 7), read.GetPixels32()[2 * 8 + 2]);
        Assert.Equal(new Color32(0, 0, 0, 0), read.GetPixels32()[0]);

        Runtime.Reset();
        Assert.IsType<HeadlessRenderBackend>(RenderBackends.Current);
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void Registry_holds_enabled_components_of_live_stages_only()
    {
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<MeshRenderer>();
        var go = new SceneObject("lamp");
        var light = go.AddComponent<Light>();
        var line = go.AddComponent<LineRenderer>();
        var outline = go.AddComponent<Outline>();
        var renderer = go.AddComponent<MeshRenderer>();

        // The template has a MeshRenderer as well, but components of a template are not
        // registered, so only the lamp's is listed.
        Assert.Equal(new Renderer[] { renderer }, RenderRegistry.renderers.ToArray());
        Assert.Equal(new[] { light }, RenderRegistry.lights.ToArray());
        Assert.Equal(new[] { line }, RenderRegistry.lineRenderers.ToArray());
        Assert.Equal(new[] { outline }, RenderRegistry.outlines.ToArray());

        long version = RenderRegistry.version;
        renderer.enabled = false;
        Assert.Equal(0, RenderRegistry.renderers.Length);
        Assert.NotEqual(version, RenderRegistry.version);

        var copy = EngineObject.Instantiate(template);
        // The lamp's renderer is still disabled, so the clone of the template is the only entry.
        Assert.Equal(new Renderer[] { copy.GetComponent<MeshRenderer>()! }, RenderRegistry.renderers.ToArray());

        go.SetActive(false);
        Assert.Equal(0, RenderRegistry.lights.Length);
        // The object is made active again so that its components are registered when it is
        // destroyed; otherwise the empty lists would prove nothing about destruction.
        go.SetActive(true);
        EngineObject.DestroyImmediate(go);
        Assert.Equal(0, RenderRegistry.lights.Length + RenderRegistry.lineRenderers.Length + RenderRegistry.outlines.Length);

        // The clone's renderer is still listed at this point, so the reset has something to clear.
        Runtime.Reset();
        Assert.Equal(0, RenderRegistry.renderers.Length);
    }

    [Fact]
    public void Stage_settings_and_quality_levels_return_to_their_defaults_on_reset()
    {
        var notices = new List<int>();
        QualitySettings.changed += notices.Add;
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
        int initial = QualitySettings.GetQualityLevel();

        QualitySettings.SetQualityLevel(0);
        // Setting the level already in force raises no notice, which is why only one 0 is expected
        // below.
        QualitySettings.SetQualityLevel(0);
        RenderSettings.ambientLight = Color.Red;
        RenderSettings.ambientOcclusion = true;
        RenderSettings.skybox = new Material("Sky");

        Assert.Equal(new[] { 0 }, notices);
        Assert.False(QualitySettings.currentLevel.shadows);
        // Three levels have the indices 0 to 2, so 3 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(3));

        Runtime.Reset();
        QualitySettings.SetQualityLevel(1);
        // The list still holds only the first 0: neither the reset nor the level set after it
        // reached the handler.
        Assert.Equal(new[] { 0 }, notices);
        // A second reset is needed because the level was changed to 1 after the first.
        Runtime.Reset();
        Assert.Equal(initial, QualitySettings.GetQualityLevel());
        Assert.NotEqual(Color.Red, RenderSettings.ambientLight);
        Assert.False(RenderSettings.ambientOcclusion);
        Assert.Null(RenderSettings.skybox);
    }

    [Fact]
    public void Line_positions_grow_keep_their_points_and_refuse_indices_past_the_count()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new(1, 0, 0), new(2, 0, 0)]);
        // Growing keeps the two points already there and adds a slot for SetPosition to fill.
        line.positionCount = 3;
        line.SetPosition(2, new Vector3(3, 0, 0));

        Assert.Equal(new Vector3[] { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) }, line.positions.ToArray());
        line.positionCount = 1;
        // Shrinking to 1 discards the point (2, 0, 0); the slot that comes back holds zero, not
        // the old value.
        line.positionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        // The bound is the current count of 2, although the line once had three points.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
    }

    [Fact]
    public void Mesh_renderer_bounds_are_the_mesh_box_carried_into_the_world()
    {
        var mesh = new Mesh("bar") { vertices = [new(-1, 0, 0), new(1, 0.5f, 0)] };
        // The box is computed from the vertices, so this comes after they are set. It measures 2
        // by 0.5 by 0.
        mesh.RecalculateBounds();
        var go = new SceneObject("bar");
        go.AddComponent<MeshFilter>(f => f.sharedMesh = mesh);
        var r = go.AddComponent<MeshRenderer>();
        go.transform.position = new Vector3(0, 0, 10);
        go.transform.rotation = Quat.Euler(0, 90, 0);
        go.transform.localScale = new Vector3(2, 2, 2);

        Assert.Same(mesh, r.GetMeshToDraw());
        // Scaling by 2 gives 4 by 1 by 0, and the quarter turn about y carries the long side from
        // x to z, leaving 0 by 1 by 4. The box is centred on x = 0 and z = 0 in the mesh, so its
        // world centre keeps the object's z of 10.
        Assert.Equal(0f, r.bounds.size.X, 4);
        Assert.Equal(1f, r.bounds.size.Y, 4);
        Assert.Equal(4f, r.bounds.size.Z, 4);
        Assert.Equal(10f, r.bounds.center.Z, 4);
    }
}
