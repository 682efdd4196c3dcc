namespace Trelka.Desktop.Tests;

/// <summary>Every test here shares the one window and the process-wide runtime, so none run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection : ICollectionFixture<WindowFixture>
{
}
