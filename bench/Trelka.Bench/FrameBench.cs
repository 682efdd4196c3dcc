using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trelka.Desktop;
using Trelka.Demo;
using Trelka.Engine;
using Color = Trelka.Engine.Color;

namespace Trelka.Bench;

/// <summary>
/// Frame time in a real window: 20 skinned figures (about 40,000 vertices in all) swaying every
/// frame, drawn by our renderer (shadow pass, lit shader, CPU skinning and re-upload each frame),
/// against raylib drawing the same meshes unskinned with its default shader. Needs a display
/// (run it under xvfb-run).
/// </summary>
public static class FrameBench
{
    private const int Figures = 20;
    private const int WarmFrames = 30;
    private const int Frames = 300;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("frame: skipped, no display (run under xvfb-run)");
            return;
        }
        Runtime.Reset();
        Application.targetFrameRate = 0;
        using var host = new DesktopHost(1280, 720, "Trelka frame bench");
        var columns = BuildStage();
        int vertices = columns.Sum(c => c.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.vertexCount);

        var ours = Measure(host);
        QualitySettings.SetQualityLevel(0);
        var noShadows = Measure(host);
        QualitySettings.SetQualityLevel(QualitySettings.levels.Count - 1);
        foreach (var c in columns)
            c.Animate = false;
        var still = Measure(host);
        var baseline = RaylibBaseline(columns);

        Console.WriteLine($"frame: {Figures} skinned figures, {vertices} vertices, 1280x720, {Frames} frames");
        Console.WriteLine($"frame: ours, swaying, soft shadows  {ours.Ms:F2} ms/frame, {ours.Bytes} bytes allocated per frame");
        Console.WriteLine($"frame: ours, swaying, no shadows    {noShadows.Ms:F2} ms/frame, {noShadows.Bytes} bytes allocated per frame");
        Console.WriteLine($"frame: ours, still, soft shadows    {still.Ms:F2} ms/frame, {still.Bytes} bytes allocated per frame");
        Console.WriteLine($"frame: raylib default shader, static meshes  {baseline:F2} ms/frame");
        Console.WriteLine($"frame: ratio ours/raylib  {ours.Ms / baseline:F2}x swaying with shadows (target 1.5x), {noShadows.Ms / baseline:F2}x without, {still.Ms / baseline:F2}x still with shadows");
    }

    private static List<SkinnedColumn> BuildStage()
    {
        var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = DemoStage.Backdrop;
        camera.transform.position = new Vector3(0f, 3.2f, -9f);
        camera.transform.LookAt(new Vector3(0f, 0.8f, 1.5f));
        var key = new SceneObject("Key");
        var light = key.AddComponent<Light>();
        light.shadows = LightShadows.Soft;
        light.intensity = 1.1f;
        key.transform.rotation = Quat.Euler(50f, 30f, 0f);
        var fill = new SceneObject("Fill").AddComponent<Light>();
        fill.intensity = 0.4f;
        fill.transform.rotation = Quat.Euler(20f, -120f, 0f);
        var material = DemoStage.Mat(new Color(0.85f, 0.68f, 0.5f));
        var columns = new List<SkinnedColumn>();
        for (int i = 0; i < Figures; i++)
        {
            var c = SkinnedColumn.Build("Figure " + i, material);
            c.Phase = i * 0.7f;
            c.transform.position = new Vector3((i % 5 - 2) * 1.2f, 0f, (i / 5) * 1.2f);
            columns.Add(c);
        }
        return columns;
    }

    private static (double Ms, long Bytes) Measure(DesktopHost host)
    {
        for (int i = 0; i < WarmFrames; i++)
            host.StepFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
            host.StepFrame();
        sw.Stop();
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        return (sw.Elapsed.TotalMilliseconds / Frames, bytes);
    }

    private static double RaylibBaseline(List<SkinnedColumn> columns)
    {
        var meshes = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform)>();
        foreach (var c in columns)
        {
            var source = c.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
            var mesh = new Raylib_cs.Mesh(source.vertexCount, source.triangles.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < source.vertexCount; i++)
            {
                v[i] = source.vertices[i];
                n[i] = source.normals[i];
                t[i] = source.uv[i];
            }
            var tris = source.triangles;
            for (int i = 0; i < tris.Length; i++)
                idx[i] = (ushort)tris[i];
            Raylib.UploadMesh(ref mesh, false);
            // raylib's matrices are column-vector: the engine's row-vector pose, transposed.
            meshes.Add((mesh, Matrix4x4.Transpose(c.transform.localToWorldMatrix)));
        }
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0f, 3.2f, -9f), new Vector3(0f, 0.8f, 1.5f), Vector3.UnitY, 40f, CameraProjection.Perspective);
        Raylib.SetTargetFPS(0);
        double Loop(int frames)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(188, 199, 214, 255));
                Raylib.BeginMode3D(camera);
                foreach (var (mesh, transform) in meshes)
                    Raylib.DrawMesh(mesh, material, transform);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            return sw.Elapsed.TotalMilliseconds / frames;
        }
        Loop(WarmFrames);
        var ms = Loop(Frames);
        foreach (var (mesh, _) in meshes)
            Raylib.UnloadMesh(mesh);
        return ms;
    }
}
