using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trelka.Desktop;
using Trelka.Demo;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// Frame time of the real posing stage in a 1280x720 window with 4x MSAA: 1, 5 and 20 default
/// mannequins, still and moving (and still with ambient occlusion on) (every chest joint turning each frame), drawn by our renderer;
/// and, in the same run, window and camera, bare raylib drawing the same meshes (every mannequin
/// piece as posed, and the floor) with its default shader, re-uploading the moving pieces' vertices
/// and normals each frame for the moving case. Prints both and the ratio. Needs a display (xvfb-run).
/// With TRELKA_FRAME_PICTURES=FOLDER set, also saves each still crowd as drawn and as drawn with
/// the key shadow per pixel everywhere.
/// </summary>
public static class FrameBench
{
    private static readonly int[] Counts = [1, 5, 20];
    private const int WarmFrames = 10;
    private const int Frames = 60;
    private const float Spacing = 0.9f;

    /// <summary>Runs the bench for the crowd sizes given (1, 5 and 20 by default).</summary>
    public static void Run(IReadOnlyList<int>? counts = null)
    {
        var sizes = counts is { Count: > 0 } ? counts : Counts;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("frame: skipped, no display (run under xvfb-run)");
            return;
        }
        Runtime.Reset();
        using var host = new DesktopHost(1280, 720, "Trelka frame bench");
        host.DrawEveryFrame = true;
        // The stage sets its own frame rate; the measurement runs unthrottled.
        host.FrameStepped += () => Runtime.Current.TargetFrameRate = 0;
        DesktopServices.Install();
        try
        {
            TrelkaStages.Register();
            StageManager.Load(StageIndex.Posing);
            for (int i = 0; i < 3; i++)
                host.StepFrame();
            var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
            var figures = new List<DuvirerBaseArmature>(EngineObject.FindObjectsByType<DuvirerBaseArmature>());
            Console.WriteLine($"frame: posing stage, 1280x720, 4x MSAA, {Frames} frames each; goal at 20 mannequins: 1.5x or less");
            foreach (int count in sizes)
            {
                while (figures.Count < count)
                    figures.Add(archive.LaodManneqin("Adam", isArchetype: true, groundTheMannequin: true)!);
                Arrange(figures);
                var chests = figures.SelectMany(f => f.GetComponentsInChildren<Engine.Transform>()).Where(t => t.name == "jnt_chest").ToList();
                var rest = chests.Select(c => c.localRotation).ToList();
                host.StepFrame();

                var oursStill = Measure(host, null);
                if (Environment.GetEnvironmentVariable("TRELKA_FRAME_PICTURES") is { Length: > 0 } folder)
                    SavePictures(host, folder, count);
                int frame = 0;
                var oursMoving = Measure(host, () =>
                {
                    frame++;
                    for (int i = 0; i < chests.Count; i++)
                        chests[i].localRotation = rest[i] * Quat.Euler(0f, 12f * MathF.Sin(frame * 0.2f + i), 0f);
                });
                for (int i = 0; i < chests.Count; i++)
                    chests[i].localRotation = rest[i];
                host.RequestRedraw();
                host.StepFrame();
                RenderSettings.ambientOcclusion = true;
                var oursOcclusion = Measure(host, null);
                RenderSettings.ambientOcclusion = false;
                host.RequestRedraw();
                host.StepFrame();

                var (rayStill, rayMoving, vertices, meshes) = Baseline();
                Console.WriteLine($"frame: {count,2} mannequins ({meshes} meshes, {vertices} vertices), still:  {Compare(oursStill, rayStill)}");
                Console.WriteLine($"frame: {count,2} mannequins ({meshes} meshes, {vertices} vertices), moving: {Compare(oursMoving, rayMoving)}");
                Console.WriteLine($"frame: {count,2} mannequins, still, ambient occlusion on: {Compare(oursOcclusion, rayStill)}; {oursOcclusion.Ms / oursStill.Ms:F2}x the frame without it");
            }
        }
        finally
        {
            DesktopServices.Shutdown();
        }
    }

    /// <summary>
    /// The still stage as drawn, drawn with the key shadow looked up per pixel everywhere, and drawn
    /// with every mesh whole, as FOLDER/frame-N.png, frame-N-per-pixel.png and frame-N-whole.png, and
    /// the difference of the first and last four times brighter as frame-N-difference.png;
    /// prints how far the picture as drawn differs from the whole meshes'.
    /// </summary>
    private static void SavePictures(DesktopHost host, string folder, int count)
    {
        void Picture(string file, bool perVertex, bool levels)
        {
            host.Renderer.VertexShadows = perVertex;
            host.Renderer.DetailLevels = levels;
            var path = Path.Combine(folder, file);
            void Save() => host.SaveScreen(path);
            host.FrameDrawn += Save;
            host.RequestRedraw();
            host.StepFrame();
            host.FrameDrawn -= Save;
        }
        Picture($"frame-{count}.png", true, true);
        Picture($"frame-{count}-per-pixel.png", false, true);
        Picture($"frame-{count}-whole.png", true, false);
        host.Renderer.VertexShadows = true;
        host.Renderer.DetailLevels = true;
        host.RequestRedraw();
        host.StepFrame();
        using var drawn = SixLabors.ImageSharp.Image.Load<SixLabors.ImageSharp.PixelFormats.Rgb24>(Path.Combine(folder, $"frame-{count}.png"));
        using var whole = SixLabors.ImageSharp.Image.Load<SixLabors.ImageSharp.PixelFormats.Rgb24>(Path.Combine(folder, $"frame-{count}-whole.png"));
        long over8 = 0, over24 = 0, sum = 0, pixels = (long)drawn.Width * drawn.Height;
        using var difference = new SixLabors.ImageSharp.Image<SixLabors.ImageSharp.PixelFormats.Rgb24>(drawn.Width, drawn.Height);
        for (int y = 0; y < drawn.Height; y++)
        {
            for (int x = 0; x < drawn.Width; x++)
            {
                var a = drawn[x, y];
                var b = whole[x, y];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                sum += d;
                byte shown = (byte)Math.Min(255, d * 4);
                difference[x, y] = new SixLabors.ImageSharp.PixelFormats.Rgb24(shown, shown, shown);
                over8 += d > 8 ? 1 : 0;
                over24 += d > 24 ? 1 : 0;
            }
        }
        SixLabors.ImageSharp.ImageExtensions.SaveAsPng(difference, Path.Combine(folder, $"frame-{count}-difference.png"));
        Console.WriteLine($"frame: {count,2} mannequins, as drawn against whole meshes: {100.0 * over8 / pixels:F3}% of pixels differ by more than 8 levels, {100.0 * over24 / pixels:F3}% by more than 24, mean {(double)sum / pixels:F3}");
    }

    // A grid facing the camera, the camera pulled back until the whole crowd is in view.
    private static void Arrange(List<DuvirerBaseArmature> figures)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(figures.Count * 1.6f));
        int rows = (figures.Count + columns - 1) / columns;
        for (int i = 0; i < figures.Count; i++)
        {
            var t = figures[i].transform;
            var p = t.position;
            t.position = new Vector3((i % columns - (columns - 1) * 0.5f) * Spacing, p.Y, -(i / columns) * Spacing);
        }
        var cam = Camera.main!;
        float width = columns * Spacing, depth = rows * Spacing;
        float distance = MathF.Max(3.05f, width * 1.1f + depth);
        cam.transform.position = new Vector3(0f, 0.86f + 0.1f * distance, distance);
        cam.transform.LookAt(new Vector3(0f, 0.8f, -depth * 0.4f));
    }

    /// <summary>Wall time and CPU time (all threads, the software rasteriser's included) per frame.</summary>
    private readonly record struct Cost(double Ms, double CpuMs);

    private static Cost Time(int frames, Action frame)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            frame();
        sw.Stop();
        process.Refresh();
        return new Cost(sw.Elapsed.TotalMilliseconds / frames, (process.TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    private static string Compare(Cost ours, Cost raylib) =>
        $"ours {ours.Ms:F1} ms ({ours.CpuMs:F0} ms CPU), raylib {raylib.Ms:F1} ms ({raylib.CpuMs:F0} ms CPU), ratio {ours.Ms / raylib.Ms:F2}x wall, {ours.CpuMs / raylib.CpuMs:F2}x CPU";

    private static Cost Measure(DesktopHost host, Action? beforeFrame)
    {
        for (int i = 0; i < WarmFrames; i++)
        {
            beforeFrame?.Invoke();
            host.StepFrame();
        }
        return Time(Frames, () =>
        {
            beforeFrame?.Invoke();
            host.StepFrame();
        });
    }

    private sealed class Piece
    {
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Transform;
        public Engine.Mesh? Source;
    }

    /// <summary>Raylib drawing what our renderer drew last frame, with the stage camera's own matrices.</summary>
    private static (Cost Still, Cost Moving, int Vertices, int Meshes) Baseline()
    {
        var pieces = new List<Piece>();
        int vertices = 0;
        foreach (var r in RenderRegistry.renderers)
        {
            if (!r.isActiveAndEnabled || r.GetMeshToDraw() is not { } source || source.vertexCount == 0 || source.vertexCount > ushort.MaxValue)
                continue;
            var tris = source.triangles;
            var mesh = new Raylib_cs.Mesh(source.vertexCount, tris.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            source.vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
            source.normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
            var uv = source.uv;
            if (uv.Length == source.vertexCount)
                uv.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++)
                idx[i] = (ushort)tris[i];
            Raylib.UploadMesh(ref mesh, true);
            vertices += source.vertexCount;
            // raylib's matrices are column-vector: the engine's row-vector ones, transposed.
            pieces.Add(new Piece { Mesh = mesh, Transform = Matrix4x4.Transpose(r.localToWorldMatrix), Source = r is SkinnedMeshRenderer ? source : null });
        }
        var cam = Camera.main!;
        var view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
        var proj = Matrix4x4.Transpose(Camera.Perspective(cam.fieldOfView, (float)Raylib.GetRenderWidth() / Raylib.GetRenderHeight(), cam.nearClipPlane, cam.farClipPlane));
        var material = Raylib.LoadMaterialDefault();
        var dummy = new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 40f, CameraProjection.Perspective);
        var bg = cam.backgroundColor;
        var clear = new Raylib_cs.Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255);
        Cost Loop(int frames, bool moving) => Time(frames, () =>
            {
                if (moving)
                {
                    foreach (var p in pieces)
                    {
                        if (p.Source is null)
                            continue;
                        Raylib.UpdateMeshBuffer<Vector3>(p.Mesh, 0, p.Source.vertices, 0);
                        Raylib.UpdateMeshBuffer<Vector3>(p.Mesh, 2, p.Source.normals, 0);
                    }
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                Raylib.BeginMode3D(dummy);
                Rlgl.SetMatrixProjection(proj);
                Rlgl.SetMatrixModelView(view);
                // Our meshes wind clockwise seen from the front, raylib's counter-clockwise.
                Rlgl.SetCullFace(0);
                foreach (var p in pieces)
                    Raylib.DrawMesh(p.Mesh, material, p.Transform);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            });
        Loop(WarmFrames, false);
        var still = Loop(Frames, false);
        Loop(WarmFrames, true);
        var moving = Loop(Frames, true);
        foreach (var p in pieces)
            Raylib.UnloadMesh(p.Mesh);
        return (still, moving, vertices, pieces.Count);
    }
}
