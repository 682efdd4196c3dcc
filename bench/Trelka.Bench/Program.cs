/*
 * Picks benchmarks by the first command-line argument and runs them one after another in this
 * process. Main calls Run inside the BenchHome folder and carries its exit code out through a
 * captured local. Run tests the name in a row of independent ifs, so that "all" can enter every
 * branch in source order, while a name that enters none leaves ran false and ends in exit code 2.
 */
namespace Trelka.Bench;

/// <summary>Speed measurements, one subcommand each; run with -c Release.</summary>
public static class Program
{
    /// <summary>Every bench writes into a data folder of its own, never the user's.</summary>
    public static int Main(string[] args)
    {
        int code = 0;
        BenchHome.Run("trelka-bench", () => code = Run(args));
        return code;
    }

    private static int Run(string[] args)
    {
        // The match is exact and case-sensitive: "Stage" counts as unknown.
        var which = args.Length > 0 ? args[0] : "all";
        var all = which == "all";
        bool ran = false;
        if (all || which == "stage")
        {
            StageStepBench.Run();
            ran = true;
        }
        if (all || which == "skinning")
        {
            SkinningBench.Run();
            ran = true;
        }
        if (all || which == "raycast")
        {
            RaycastBench.Run();
            ran = true;
        }
        if (all || which == "frame")
        {
            // Keeps only arguments that parse as whole numbers above zero, in order: "frame 5 x 0
            // 20" passes 5 and 20, plain "frame" an empty list. Numbers after "all" arrive here
            // too.
            FrameBench.Run(args.Skip(1).Select(a => int.TryParse(a, out var n) && n > 0 ? n : 0).Where(n => n > 0).ToList());
            ran = true;
        }
        if (all || which == "assemble")
        {
            AssembleBench.Run();
            ran = true;
        }
        if (all || which == "startup")
        {
            StartupBench.Run();
            ran = true;
        }
        if (all || which == "rig")
        {
            RigBench.Run();
            ran = true;
        }
        if (all || which == "crowd")
        {
            CrowdBench.Run();
            ran = true;
        }
        if (all || which == "scene")
        {
            SceneFileBench.Run();
            ran = true;
        }
        if (all || which == "props")
        {
            PropBench.Run();
            ran = true;
        }
        if (all || which == "export")
        {
            ObjExportBench.Run();
            ran = true;
        }
        if (all || which == "idle")
        {
            IdleBench.Run();
            ran = true;
        }
        if (all || which == "gallery")
        {
            GalleryBench.Run();
            ran = true;
        }
        if (all || which == "history")
        {
            HistoryBench.Run();
            ran = true;
        }
        if (!ran)
        {
            // The names are written out by hand, so a new branch above needs its name added here.
            Console.Error.WriteLine($"unknown benchmark '{which}'; try: all, stage, skinning, raycast, frame, assemble, startup, rig, crowd, scene, props, export, idle, gallery, history");
            return 2;
        }
        return 0;
    }
}
