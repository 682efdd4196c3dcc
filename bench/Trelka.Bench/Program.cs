namespace Trelka.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "raycast":
                return RaycastBench.Run();
            default:
                Console.Error.WriteLine("usage: Trelka.Bench <benchmark>   benchmarks: raycast");
                return 2;
        }
    }
}
