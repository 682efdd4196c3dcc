using System.Diagnostics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Bench;

/// <summary>
/// Assembling one mannequin from its built-in record, as the program does when one is added to the
/// stage: base armature, sixteen pieces, skeleton fit, colouring and grounding. Target: under 20 ms
/// each once the content is made (the first assembly also makes the wood and the pieces).
/// </summary>
public static class AssembleBench
{
    public static void Run()
    {
        var host = new HeadlessHost();
        var first = Stopwatch.StartNew();
        ContentLibrary.RegisterAll();
        new SceneObject("ModelContainer");
        new SceneObject("ground");
        var archive = new SceneObject("archive").AddComponent<Duvirer_MannequinsArchive>(a => a.baseArmatureGO = ContentLibrary.BaseArmature);
        archive.GetAllDuvirerPartsInResources();
        var record = StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Adam")!);
        var built = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true);
        first.Stop();
        EngineObject.DestroyImmediate(built);
        Console.WriteLine($"assemble: content made and first mannequin in {first.Elapsed.TotalMilliseconds:F1} ms");

        const int count = 50;
        for (int round = 0; round < 3; round++)
        {
            var times = new double[count];
            for (int i = 0; i < count; i++)
            {
                var sw = Stopwatch.StartNew();
                var root = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true);
                sw.Stop();
                times[i] = sw.Elapsed.TotalMilliseconds;
                EngineObject.DestroyImmediate(root);
                host.Step();
            }
            Array.Sort(times);
            Console.WriteLine($"assemble: Adam from its record, median {times[count / 2]:F2} ms, worst {times[^1]:F2} ms over {count} (target < 20 ms)");
        }
    }
}
