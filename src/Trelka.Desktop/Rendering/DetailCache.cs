using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The coarser levels of each source mesh (a skinned renderer's shared mesh, a mesh filter's mesh),
/// made on a worker thread once per version of the mesh, so a crowd of the same mannequin pays for
/// its pieces once and no frame waits: until a mesh's levels are ready it is drawn whole. A mesh
/// that changes waits for new levels until it has held still for a while, so one rebuilt every
/// frame costs no simplifying at all.
/// </summary>
internal sealed class DetailCache
{
    private const int KeepFrames = 600;

    /// <summary>A mesh changed this many frames ago or less is drawn whole: one rebuilt every frame is never worth simplifying.</summary>
    private const int SettleFrames = 30;

    private sealed class Entry
    {
        public long Version;
        public long ChangedFrame;
        public Task<MeshSimplifier.Level[]>? Work;
        public long LastUsedFrame;
        public float Diagonal;
    }

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private long lastSweep;

    /// <summary>Makes the levels on the calling thread (for tests and pictures that must not depend on timing).</summary>
    public bool Synchronous { get; set; }

    /// <summary>
    /// The levels of <paramref name="source"/>, if made yet, and its box's diagonal when they were
    /// made; null while they are being made or when the mesh has none worth having.
    /// </summary>
    public MeshSimplifier.Level[]? Get(Mesh source, long frame, out float diagonal)
    {
        diagonal = 0f;
        if (!entries.TryGetValue(source, out var entry))
        {
            // First sight: made at once.
            entry = new Entry { Version = source.version, ChangedFrame = long.MinValue };
            entries[source] = entry;
        }
        else if (entry.Version != source.version)
        {
            entry.Version = source.version;
            entry.ChangedFrame = Synchronous ? long.MinValue : frame;
            entry.Work = null;
        }
        entry.LastUsedFrame = frame;
        // A change waits until the mesh holds still; until then the mesh draws whole.
        if (entry.Work is null && (entry.ChangedFrame == long.MinValue || frame - entry.ChangedFrame > SettleFrames))
        {
            int triangles = 0;
            for (int s = 0; s < source.subMeshCount; s++)
                triangles += source.GetTriangles(s).Length / 3;
            Task<MeshSimplifier.Level[]> work;
            float diag = source.bounds.size.Length();
            if (triangles < MeshSimplifier.MinTriangles)
            {
                work = Task.FromResult(Array.Empty<MeshSimplifier.Level>());
            }
            else
            {
                var positions = source.vertices.ToArray();
                var normals = source.normals.Length == positions.Length ? source.normals.ToArray() : null;
                var subs = new int[source.subMeshCount][];
                for (int s = 0; s < subs.Length; s++)
                    subs[s] = source.GetTriangles(s).ToArray();
                if (positions.Length > 0 && !(diag > 0f))
                {
                    Vector3 min = positions[0], max = positions[0];
                    foreach (var p in positions)
                    {
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                    diag = (max - min).Length();
                }
                work = Synchronous ? Task.FromResult(MeshSimplifier.Build(positions, normals, subs)) : Task.Run(() => MeshSimplifier.Build(positions, normals, subs));
                Builds++;
            }
            entry.Work = work;
            entry.Diagonal = diag;
        }
        diagonal = entry.Diagonal;
        return entry.Work is { IsCompletedSuccessfully: true } && entry.Work.Result.Length > 0 ? entry.Work.Result : null;
    }

    /// <summary>How many times levels have been set to be made (for tests that a changing mesh is left alone).</summary>
    internal int Builds { get; private set; }

    public void Sweep(long frame)
    {
        if (frame - lastSweep < 120)
            return;
        lastSweep = frame;
        foreach (var (mesh, entry) in entries)
            if (frame - entry.LastUsedFrame > KeepFrames)
                stale.Add(mesh);
        foreach (var mesh in stale)
            entries.Remove(mesh);
        stale.Clear();
    }
}
