using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using CompressString;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// Scene save and load on the real posing stage holding 10 posed mannequins in the three materials
/// and a 1024x1024 background picture, saved with its pixels. Save is the
/// main-thread part (record, JSON, compression; the file write leaves the main thread); load is read,
/// decompress, parse, check and rebuild. Target: under 50 ms each. The reference is bare gzip of the
/// same JSON bytes on one thread in the same process (what a save cost when it compressed in one piece).
/// </summary>
public static class SceneFileBench
{
    public static void Run() => BenchHome.Run("trelka-bench-scene", Measure);

    /// <summary>The real posing stage with 10 mannequins in a row, each posed a little differently.</summary>
    public static HeadlessHost PosingStageWithTenMannequins()
    {
        var host = new HeadlessHost();
        TrelkaStages.Register();
        host.Load(StageIndex.Posing);
        host.Step();
        var manager = PosingSceneManager.instance!;
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        for (int i = 1; i < 10; i++)
            archive.LaodManneqin(PosingSceneManager.ArchetypeAtStart, true, true);
        int k = 0;
        foreach (var armature in manager.baseArmaturesInScene)
        {
            armature.transform.localPosition = new Vector3(k * 0.7f, 0f, 0f);
            foreach (var part in armature.GetComponentsInChildren<DuvirerPart>())
                if (part.isBaseArmature)
                    part.transform.localRotation *= Quat.Euler(k * 3f, 5f, -k * 2f);
            k++;
        }
        host.Step(2);
        return host;
    }

    private static void Measure()
    {
        var host = PosingStageWithTenMannequins();
        var manager = PosingSceneManager.instance!;
        var normals = Resources.LoadAll<Texture>("Textures");
        int k = 0;
        foreach (var armature in manager.baseArmaturesInScene)
            MaterialSwitch.SwitchToMaterial(armature, (MaterilaType)(k++ % 3), normals);
        var picture = Path.Combine(Path.GetTempPath(), "trelka-bench-background-" + Environment.ProcessId + ".png");
        var rgba = new byte[1024 * 1024 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int x = i / 4 % 1024, y = i / 4 / 1024;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)x, (byte)y, (byte)(x ^ y), 255);
        }
        File.WriteAllBytes(picture, ImageCodec.EncodePng(1024, 1024, rgba));
        if (!EngineObject.FindFirstObjectByType<Background.BGImageManager>()!.LoadPictureFile(picture))
            throw new InvalidOperationException("the bench picture did not load");
        File.Delete(picture);
        host.Step(2);

        const int count = 30;
        var save = new double[count];
        var reference = new double[count];
        var load = new double[count];
        // The collections each load ran into (generation 1 and 2): what a load's worst case pays beside its own work.
        var collections = new (int Gen1, int Gen2)[count];
        var path = manager.persistentDataPath + "/Scenes/bench.json";
        byte[] json = Array.Empty<byte>();
        // One untimed round first: the first save and load also compile their code.
        AtomicFile.WriteAllText(path, StringCompressor.CompressUtf8(PosingSceneManager.GetCurrentSceneDescription("bench", 0).ToUtf8Json()));
        manager.LoadPosingSceneFromDirectory(path);
        host.Step(2);
        for (int i = 0; i < count; i++)
        {
            var sw = Stopwatch.StartNew();
            json = PosingSceneManager.GetCurrentSceneDescription("bench", 0).ToUtf8Json();
            var text = StringCompressor.CompressUtf8(json);
            save[i] = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            using (var gzip = new GZipStream(Stream.Null, CompressionLevel.Optimal))
                gzip.Write(json);
            reference[i] = sw.Elapsed.TotalMilliseconds;

            AtomicFile.WriteAllText(path, text);
            int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            sw.Restart();
            bool loaded = manager.LoadPosingSceneFromDirectory(path);
            load[i] = sw.Elapsed.TotalMilliseconds;
            collections[i] = (GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
            if (!loaded)
                throw new InvalidOperationException("the bench scene did not load");
            host.Step(2);
        }
        int worst = Array.IndexOf(load, load.Max());
        double calm = load.Where((_, i) => collections[i] == (0, 0)).DefaultIfEmpty(double.NaN).Max();
        Array.Sort(save);
        Array.Sort(reference);
        Array.Sort(load);
        double Median(double[] t) => t[t.Length / 2];
        Console.WriteLine($"scene: {manager.baseArmaturesInScene.Count} mannequins in three materials, a 1024x1024 background, {json.Length / 1024} KB of JSON");
        Console.WriteLine($"scene save (record, JSON, compression): median {Median(save):F2} ms, worst {save[^1]:F2} ms (target < 50 ms); bare gzip of the same JSON {Median(reference):F2} ms, ratio {Median(save) / Median(reference):F1}");
        Console.WriteLine($"scene load (read, parse, check, rebuild): median {Median(load):F2} ms, worst {load[^1]:F2} ms (target < 50 ms)");
        Console.WriteLine($"scene load, worst: it ran {collections[worst].Gen1} generation-1 and {collections[worst].Gen2} generation-2 collections; the worst load that ran none {calm:F2} ms");
    }
}
