using Trelka.Scenes;

namespace Trelka.Bench;

/// <summary>A bench's own data folder: made fresh, used as TRELKA_HOME while it runs, removed after its file writes end (the folder before it is used again).</summary>
public static class BenchHome
{
    public static void Run(string name, Action measure)
    {
        var before = Environment.GetEnvironmentVariable("TRELKA_HOME");
        var home = Directory.CreateTempSubdirectory(name).FullName;
        Environment.SetEnvironmentVariable("TRELKA_HOME", home);
        try
        {
            measure();
        }
        finally
        {
            SceneFileJobs.Flush();
            Environment.SetEnvironmentVariable("TRELKA_HOME", before);
            Directory.Delete(home, true);
        }
    }
}
