using System.Diagnostics;
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Stages;

namespace Trelka.Bench;

/// <summary>
/// Filling the real posing stage (headless): mannequins 1 to 80 added one by one from the built-in
/// record, each timed from the load to the end of the frame that starts its components. Then the
/// leak check: the frame cost of the stage after one load-and-remove cycle and after a thousand.
/// Target: the last ten additions within 1.3x of the first ten; the two frame costs alike.
/// </summary>
public static class CrowdBench
{
    private const int Mannequins = 80;
    private const int Cycles = 1000;

    public static void Run()
    {
        for (int round = 0; round < 2; round++)
            Crowd(round == 1);
        Leak();
    }

    private static (HeadlessHost Host, Duvirer_MannequinsArchive Archive, StoredManneuqin Record) PosingStage()
    {
        var host = new HeadlessHost();
        TrelkaStages.Register();
        host.Load(StageIndex.Posing);
        host.Step();
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        if (archive.partsInResources.Length == 0)
            archive.GetAllDuvirerPartsInResources();
        var record = StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Adam")!);
        // The stage's own first mannequin: content is made, so the times below are of adding alone.
        foreach (var a in EngineObject.FindObjectsByType<DuvirerBaseArmature>())
            EngineObject.DestroyImmediate(a.transform.root.gameObject == a.gameObject ? a.gameObject : Top(a.transform));
        host.Step();
        return (host, archive, record);
    }

    private static SceneObject Top(Transform t)
    {
        while (t.parent is not null && t.parent.name != "ModelContainer")
            t = t.parent;
        return t.gameObject;
    }

    private static void Crowd(bool print)
    {
        var (host, archive, record) = PosingStage();
        var added = new double[Mannequins];
        var still = new double[Mannequins];
        var loads = new double[Mannequins];
        double still20 = 0;
        for (int i = 0; i < Mannequins; i++)
        {
            var sw = Stopwatch.StartNew();
            var root = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true)!;
            root.transform.position = new Vector3((i % 10) * 1.2f, 0f, (i / 10) * 1.2f);
            var loadMs = sw.Elapsed.TotalMilliseconds;
            host.Step();
            added[i] = sw.Elapsed.TotalMilliseconds;
            loads[i] = loadMs;
            if (i == 19)
                still20 = FrameCost(host);
            // The frame a crowd of n costs anyway, to tell the adding from the stepping.
            still[i] = double.MaxValue;
            for (int k = 0; k < 3; k++)
            {
                sw.Restart();
                host.Step();
                still[i] = Math.Min(still[i], sw.Elapsed.TotalMilliseconds);
            }
        }
        if (!print)
            return;
        var net = added.Select((t, i) => t - still[i]).ToArray();
        Console.WriteLine("crowd: adding mannequin n, load and its first frame (ms): " + string.Join(" ", added.Select((t, i) => $"{i + 1}:{t:F1}")));
        Console.WriteLine($"crowd: a still frame with 1 mannequin {still[0]:F2} ms, with {Mannequins} {still[^1]:F2} ms; the posing logic of a still stage of 20, {still20 * 1000:F0} us a frame over 500");
        Report("load and first frame", added);
        Report("less a still frame", net);
        Report("the load alone", loads);
    }

    private static void Report(string what, double[] times)
    {
        double first = Median(times.AsSpan(0, 10));
        double last = Median(times.AsSpan(Mannequins - 10, 10));
        Console.WriteLine($"crowd: {what}: median of mannequins 1-10 {first:F2} ms, of 71-80 {last:F2} ms, ratio {last / first:F2}x (target 1.3x)");
    }

    private static void Leak()
    {
        var (host, archive, record) = PosingStage();
        var afterOne = 0.0;
        for (int cycle = 1; cycle <= Cycles; cycle++)
        {
            var root = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true)!;
            host.Step();
            EngineObject.Destroy(root);
            host.Step();
            if (cycle == 1)
                afterOne = FrameCost(host);
        }
        var afterMany = FrameCost(host);
        Console.WriteLine($"crowd: empty stage frame after 1 load-and-remove cycle {afterOne * 1000:F1} us, after {Cycles} {afterMany * 1000:F1} us ({afterMany / afterOne:F2}x)");
    }

    private static double FrameCost(HeadlessHost host)
    {
        host.Step(50);
        var sw = Stopwatch.StartNew();
        host.Step(500);
        return sw.Elapsed.TotalMilliseconds / 500;
    }

    private static double Median(ReadOnlySpan<double> values)
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
