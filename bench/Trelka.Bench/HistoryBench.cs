using System.Diagnostics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Scenes;

namespace Trelka.Bench;

/// <summary>
/// The undo history on the real posing stage holding 10 posed mannequins: one step (the snapshot of
/// the whole stage) and one replay (undo: restore the step and pin again what was pinned). Targets:
/// a snapshot under 5 ms, a replay under 30 ms. References in the same process: a deep copy of the
/// same scene record (the floor a snapshot pays) and building the same 10 mannequins from their
/// records with the archive (the floor a replay pays). Also the memory a full history of 27 steps holds.
/// </summary>
public static class HistoryBench
{
    public static void Run() => BenchHome.Run("trelka-bench-history", Measure);

    private static void Measure()
    {
        var host = SceneFileBench.PosingStageWithTenMannequins();
        var manager = PosingSceneManager.instance!;
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        var history = UndoRedo.Find()!;
        // The 10 mannequins are the first step, so every undo below replays all of them.
        UndoRedo.history.Clear();
        UndoRedo.historyPlace = -1;
        UndoRedo.AddToHistory();

        const int count = 30;
        var snapshot = new double[count];
        var copy = new double[count];
        var replay = new double[count];
        // The collections each replay ran into (generation 1 and 2): what a replay's worst case pays beside its own work.
        var collections = new (int Gen1, int Gen2)[count];
        var build = new double[count];
        // One untimed round first: the first snapshot and replay also compile their code.
        UndoRedo.AddToHistory();
        history.Undo();
        host.Step(2);
        for (int i = 0; i < count; i++)
        {
            var sw = Stopwatch.StartNew();
            UndoRedo.AddToHistory();
            snapshot[i] = sw.Elapsed.TotalMilliseconds;

            var step = UndoRedo.history[UndoRedo.historyPlace];
            sw.Restart();
            step.Copy();
            copy[i] = sw.Elapsed.TotalMilliseconds;

            host.Step();
            int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            sw.Restart();
            history.Undo();
            replay[i] = sw.Elapsed.TotalMilliseconds;
            collections[i] = (GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
            host.Step(2);

            sw.Restart();
            var built = step.manneqiuns.Select(r => archive.LoadMannequinFromFile(r, true, false)).ToList();
            build[i] = sw.Elapsed.TotalMilliseconds;
            foreach (var root in built)
                if (root is not null)
                {
                    manager.baseArmaturesInScene.Remove(root.GetComponentInChildren<DuvirerBaseArmature>()!);
                    EngineObject.Destroy(root);
                }
            host.Step(2);
        }

        // A full history: the memory its 27 steps hold once everything else is collected.
        UndoRedo.history.Clear();
        UndoRedo.historyPlace = -1;
        long before = Settled();
        for (int i = 0; i < UndoRedo.MaxSteps; i++)
            UndoRedo.AddToHistory();
        long after = Settled();

        int worst = Array.IndexOf(replay, replay.Max());
        double calm = replay.Where((_, i) => collections[i] == (0, 0)).DefaultIfEmpty(double.NaN).Max();
        Array.Sort(snapshot);
        Array.Sort(copy);
        Array.Sort(replay);
        Array.Sort(build);
        double Median(double[] t) => t[t.Length / 2];
        Console.WriteLine($"history: {manager.baseArmaturesInScene.Count} mannequins");
        Console.WriteLine($"undo step (snapshot): median {Median(snapshot):F2} ms, worst {snapshot[^1]:F2} ms (target < 5 ms); a deep copy of the same record {Median(copy):F2} ms, ratio {Median(snapshot) / Median(copy):F1}");
        Console.WriteLine($"undo replay: median {Median(replay):F2} ms, worst {replay[^1]:F2} ms (target < 30 ms); building the same mannequins {Median(build):F2} ms, ratio {Median(replay) / Median(build):F1}");
        Console.WriteLine($"undo replay, worst: it ran {collections[worst].Gen1} generation-1 and {collections[worst].Gen2} generation-2 collections; the worst replay that ran none {calm:F2} ms");
        Console.WriteLine($"a full history of {UndoRedo.history.Count} steps holds {(after - before) / 1024.0 / 1024.0:F1} MB ({(after - before) / UndoRedo.history.Count / 1024} KB a step)");
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
