using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// GPU buffers per mesh, kept while the mesh is drawn. A mesh not drawn for a few seconds' worth
/// of frames loses its buffers (a skinned renderer's pose mesh, a mesh replaced by a new one), so
/// memory follows what the stage shows without the engine telling the backend about lifetimes.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int KeepFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private readonly MeshScratch scratch = new();
    private long lastSweep;

    public int Count => entries.Count;

    /// <summary>The mesh's buffers, current; <paramref name="tangents"/> when a bump-mapped draw will read them.</summary>
    public GpuMesh Get(Mesh mesh, long frame, bool tangents = false)
    {
        if (!entries.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            entries.Add(mesh, gpu);
        }
        gpu.Sync(mesh, scratch, tangents);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public bool TryPeek(Mesh mesh, out GpuMesh gpu) => entries.TryGetValue(mesh, out gpu!);

    public void Sweep(long frame)
    {
        if (frame - lastSweep < 120)
            return;
        lastSweep = frame;
        foreach (var (mesh, gpu) in entries)
            if (frame - gpu.LastUsedFrame > KeepFrames)
                stale.Add(mesh);
        foreach (var mesh in stale)
        {
            entries[mesh].Dispose();
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in entries.Values)
            gpu.Dispose();
        entries.Clear();
    }
}
