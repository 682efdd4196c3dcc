using Trelka.Scenes;

namespace Trelka.Bench;

/// <summary>A bench's own data folder: made fresh, used as TRELKA_HOME while it runs, removed after its file writes end.</summary>
public static class BenchHome
{
    public static void Run(string name, Action measure)
    {
        var home = Directory.CreateTempSubdirectory(name).FullName;
        Environment.SetEnvironmentVariable("TRELKA_HOME", home);
        try
        {
            measure();
        }
        finally
        {
            SceneFileJobs.Flush();
            Directory.Delete(home, true);
        }
    }
}
