using Trelka.Engine;

namespace Trelka.Export;

/// <summary>Marks an object whose mesh the OBJ export leaves out: the stage's own helpers (floor, markers).</summary>
public sealed class ExcludeFromMeshExport : Component
{
}
