using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// The OBJ export of the posing stage with 10 posed mannequins holding 20 props, headless: the three frames of the
/// export (bakes, text, the file written to the cache folder and handed over), beside the same
/// frames without an export, and beside a reference that writes the same vertices, normals,
/// texture coordinates and faces with a plain string builder and number formatting.
/// </summary>
public static class ObjExportBench
{
    private const int Mannequins = 10;

    /// <summary>Two props a mannequin, one in each hand.</summary>
    private static readonly string[] PropsHeld = ["Sword", "Cup", "Staff", "Book", "Ball"];

    /// <summary>Takes every export at once, as a user who picked a place at once.</summary>
    private sealed class AcceptingFilePicker : IFilePicker
    {
        public bool IsBusy => false;

        public Permission PickFile(IReadOnlyList<string> types, Action<string?> picked) => Permission.Denied;

        public Permission ExportFile(string path, Action<bool> done)
        {
            Runtime.Current.Post(() => done(true));
            return Permission.Granted;
        }
    }

    public static void Run() => BenchHome.Run("trelka-bench-export", () =>
    {
        for (int round = 0; round < 3; round++)
            Round();
    });

    private static void Round()
    {
        var host = new HeadlessHost();
        TrelkaStages.Register();
        host.Load(StageIndex.Posing);
        host.Step();
        DeviceServices.Files = new AcceptingFilePicker();
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var proportions = ContentLibrary.Archetypes;
        for (int i = 1; i < Mannequins; i++)
        {
            var root = archive.LoadMannequinFromFile(NativeMannequins.RestRecord(proportions[i % proportions.Count], 0), applyPose: false, groundTheMannequin: true)!;
            root.transform.localPosition += new Vector3(0.8f * i, 0f, 0f);
        }
        foreach (var part in EngineObject.FindObjectsByType<DuvirerPart>().Where(p => p.isBaseArmature && p.bodyPart is DuvirerPart.BodyPart.foreArmL or DuvirerPart.BodyPart.shinR))
            part.transform.localRotation *= Quat.Euler(30f, 10f, -20f);
        host.Step(3);
        int props = AttachProps(host);
        var exporter = EngineObject.FindFirstObjectByType<ObjExporterScript>()!;

        // Warm both paths once, then time the export's three frames and the same three frames without it.
        Export(host, exporter);
        var plain = Stopwatch.StartNew();
        host.Step(3);
        plain.Stop();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var export = Export(host, exporter);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        var (text, file) = Parts(host, exporter);

        var path = Path.Combine(Application.temporaryCachePath, "bench.obj");
        long bytes = new FileInfo(path).Length;
        var reference = Reference(out int vertices, out int faces);

        double exportMs = export.TotalMilliseconds - plain.Elapsed.TotalMilliseconds;
        Console.WriteLine(
            $"obj export: {Mannequins} mannequins, {props} props, {vertices} vertices, {faces} faces, {bytes / 1e6:F1} MB file: " +
            $"{exportMs:F1} ms over the stage's own frames (target < 200; of it text {text:F1} ms, file {file:F1} ms), " +
            $"{cpu.TotalMilliseconds:F0} ms processor time on all threads, {allocated / 1e6:F1} MB allocated; " +
            $"reference text {reference.TotalMilliseconds:F1} ms, ratio {exportMs / reference.TotalMilliseconds:F2}");
    }

    /// <summary>A prop in each hand of every mannequin, posed a little off the hand.</summary>
    private static int AttachProps(HeadlessHost host)
    {
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>()!;
        var hands = EngineObject.FindObjectsByType<DuvirerPart>()
            .Where(p => !p.isBaseArmature && p.bodyPart is DuvirerPart.BodyPart.handR or DuvirerPart.BodyPart.handL)
            .Select(p => p.GetComponent<Collider>())
            .OfType<Collider>()
            .ToList();
        for (int i = 0; i < hands.Count; i++)
        {
            manager.objToSpawn = manager.Template(PropsHeld[i % PropsHeld.Length]);
            manager.AttachProp(hands[i]);
            MainLogic.selectedPropLogic!.transform.localRotation *= Quat.Euler(10f * i, 0f, 15f);
        }
        MainLogic.Deselect();
        host.Step(3);
        return hands.Count;
    }

    private static TimeSpan Export(HeadlessHost host, ObjExporterScript exporter)
    {
        var sw = Stopwatch.StartNew();
        exporter.fileNameInput!.text = "bench";
        exporter.ExportAsObj();
        while (exporter.isExporting)
            host.Step();
        sw.Stop();
        return sw.Elapsed;
    }

    /// <summary>
    /// The text and the file once more, each alone, by the whole-string path (which joins the blocks
    /// the export itself streams to the file): where the export's time goes, give or take the join.
    /// </summary>
    private static (double Text, double File) Parts(HeadlessHost host, ObjExporterScript exporter)
    {
        var sw = Stopwatch.StartNew();
        exporter.WholeFileToString();
        double text = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        ObjExporterScript.NativePickerExportString("bench", exporter.fileAsString);
        double file = sw.Elapsed.TotalMilliseconds;
        // The text pass detached the renderers; their return comes with the next frame.
        host.Step();
        return (text, file);
    }

    /// <summary>The same data as text the plain way: each number through float.ToString, no care for channel counts or names.</summary>
    private static TimeSpan Reference(out int vertices, out int faces)
    {
        var renderers = EngineObject.FindObjectsByType<SkinnedMeshRenderer>();
        var sw = Stopwatch.StartNew();
        var text = new StringBuilder();
        int offset = 0;
        faces = 0;
        foreach (var r in renderers)
            AppendMesh(text, r.name, r.GetMeshToDraw()!, r.localToWorldMatrix, ref offset, ref faces);
        foreach (var filter in EngineObject.FindObjectsByType<MeshFilter>())
        {
            if (filter.GetComponent<MeshRenderer>() is not { enabled: true } || filter.GetComponent<ExcludeFromMeshExport>() is not null || filter.sharedMesh is not { } mesh)
                continue;
            AppendMesh(text, filter.name, mesh, filter.transform.localToWorldMatrix, ref offset, ref faces);
        }
        File.WriteAllText(Path.Combine(Application.temporaryCachePath, "reference.obj"), text.ToString());
        sw.Stop();
        vertices = offset;
        return sw.Elapsed;
    }

    private static void AppendMesh(StringBuilder text, string name, Mesh mesh, Matrix4x4 toWorld, ref int offset, ref int faces)
    {
        var c = CultureInfo.InvariantCulture;
        text.Append("o ").Append(name).Append('\n');
        foreach (var v in mesh.vertices)
        {
            var w = Vector3.Transform(v, toWorld);
            text.Append("v ").Append(w.X.ToString("G7", c)).Append(' ').Append(w.Y.ToString("G7", c)).Append(' ').Append(w.Z.ToString("G7", c)).Append('\n');
        }
        foreach (var n in mesh.normals)
            text.Append("vn ").Append(n.X.ToString("G7", c)).Append(' ').Append(n.Y.ToString("G7", c)).Append(' ').Append(n.Z.ToString("G7", c)).Append('\n');
        foreach (var t in mesh.uv)
            text.Append("vt ").Append(t.X.ToString("G7", c)).Append(' ').Append(t.Y.ToString("G7", c)).Append('\n');
        var tris = mesh.triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            text.Append("f ").Append(offset + tris[i] + 1).Append(' ').Append(offset + tris[i + 1] + 1).Append(' ').Append(offset + tris[i + 2] + 1).Append('\n');
            faces++;
        }
        offset += mesh.vertexCount;
    }
}
