using System.Runtime.CompilerServices;

namespace Trelka.Desktop.Tests;

/// <summary>Every test run keeps its data, cache and preferences in a fresh folder of its own, never in the user's.</summary>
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
}
