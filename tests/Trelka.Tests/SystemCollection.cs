namespace Trelka.Tests;

/// <summary>System tests share the process-wide runtime and the program's static state: one at a time.</summary>
[CollectionDefinition("System", DisableParallelization = true)]
public sealed class SystemCollection
{
}
