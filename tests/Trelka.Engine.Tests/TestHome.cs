using System.Runtime.CompilerServices;

namespace Trelka.Engine.Tests;

/// <summary>
/// Every test run keeps its data, cache and preferences in a fresh folder of its own, never in the
/// user's; a test that needs a home of its own takes one inside it (<see cref="Fresh"/>). The one test
/// home of every test project (the other projects link this file).
/// </summary>
internal static class TestHome
{
#pragma warning disable CA2255 // a test assembly, not a library: the folder must be set before any test touches it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("TRELKA_HOME")))
            return;
        var folder = Path.Combine(Path.GetTempPath(), "trelka-tests-" + System.Environment.ProcessId);
        Directory.CreateDirectory(folder);
        System.Environment.SetEnvironmentVariable("TRELKA_HOME", folder);
    }

    /// <summary>
    /// Points the home at a new empty folder inside the run's home until disposed; disposing puts the
    /// previous home back and removes the folder with everything in it.
    /// </summary>
    /// <param name="name">Starts the folder's name, so a test's leftovers can be told apart.</param>
    internal static Scope Fresh(string name = "home") => new(name);

    internal sealed class Scope : IDisposable
    {
        private readonly string? previous = System.Environment.GetEnvironmentVariable("TRELKA_HOME");

        public Scope(string name)
        {
            Folder = Path.Combine(previous ?? Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
            System.Environment.SetEnvironmentVariable("TRELKA_HOME", Folder);
        }

        public string Folder { get; }

        public void Dispose()
        {
            System.Environment.SetEnvironmentVariable("TRELKA_HOME", previous);
            try
            {
                if (Directory.Exists(Folder))
                    Directory.Delete(Folder, true);
            }
            catch (IOException)
            {
                // A write the test left running may still hold a file; the run's own home is temporary.
            }
        }
    }
}
