using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// One mesh on the GPU: positions and normals side by side in one vertex buffer, uvs and tangents
/// each in their own, and one index buffer holding every sub-mesh back to back. It follows the
/// mesh's version: a new pose of the same topology rewrites only positions and normals in place;
/// uvs go up again only when they differ, and tangents only when a bump-mapped draw needs them.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public const int SurfaceFloats = 6;
    private const int SurfaceStride = SurfaceFloats * sizeof(float);

    private readonly uint vao;
    private readonly uint surfaceVbo;
    private readonly uint uvVbo;
    private readonly uint tangentVbo;
    private readonly uint ebo;
    private int[] indexCopy = Array.Empty<int>();
    private Vector2[] uvCopy = Array.Empty<Vector2>();
    private int uploadedVertices = -1;
    private int uploadedIndices = -1;
    private long tangentVersion = long.MinValue;
    private int[] subStart = Array.Empty<int>();
    private int[] subCount = Array.Empty<int>();
    private bool[] vertexShadowed = Array.Empty<bool>();
    private MeshSimplifier.Level[]? levels;
    private int[][] levelStart = Array.Empty<int[]>();
    private int[][] levelCount = Array.Empty<int[]>();

    public GpuMesh()
    {
        vao = Gl.GenVertexArray();
        surfaceVbo = Gl.GenBuffer();
        uvVbo = Gl.GenBuffer();
        tangentVbo = Gl.GenBuffer();
        ebo = Gl.GenBuffer();
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ArrayBuffer, surfaceVbo);
        Gl.VertexAttrib(ShaderAttributes.Position, 3, Gl.Float, false, SurfaceStride, 0);
        Gl.VertexAttrib(ShaderAttributes.Normal, 3, Gl.Float, false, SurfaceStride, 3 * sizeof(float));
        Gl.BindBuffer(Gl.ArrayBuffer, uvVbo);
        Gl.VertexAttrib(ShaderAttributes.Uv, 2, Gl.Float, false, 2 * sizeof(float), 0);
        Gl.BindBuffer(Gl.ArrayBuffer, tangentVbo);
        Gl.VertexAttrib(ShaderAttributes.Tangent, 4, Gl.Float, false, 4 * sizeof(float), 0);
        Gl.BindBuffer(Gl.ElementArrayBuffer, ebo);
        Gl.BindVertexArray(0);
    }

    public long Version { get; private set; } = long.MinValue;

    public long LastUsedFrame { get; set; }

    /// <summary>How many times vertex data went to the GPU (for tests of the cache).</summary>
    public int UploadCount { get; private set; }

    public int SubMeshCount => subStart.Length;

    public int TotalIndexCount { get; private set; }

    /// <summary>
    /// True when the triangles close around a volume (every edge, with vertices matched by position
    /// so that seams count as joined, is crossed once each way): such a mesh casts the same shadow
    /// from its back faces alone.
    /// </summary>
    public bool IsClosed { get; private set; }

    /// <summary>
    /// Brings the buffers up to the mesh's current version; tangents too when <paramref name="tangents"/>
    /// asks for them. Tangents left behind a newer pose are read by no program: only bump mapping uses them.
    /// </summary>
    public void Sync(Mesh mesh, MeshScratch scratch, bool tangents)
    {
        if (mesh.version != Version)
        {
            Version = mesh.version;
            UploadCount++;
            int n = mesh.vertexCount;
            bool sameTopology = n == uploadedVertices && SameTriangles(mesh);
            Gl.BindVertexArray(0);
            Upload(surfaceVbo, scratch.Surface(mesh), sameTopology);
            var uv = scratch.Uvs(mesh);
            if (!sameTopology || !uv.SequenceEqual(uvCopy))
            {
                Upload(uvVbo, uv, sameTopology);
                uvCopy = uv.ToArray();
            }
            if (!sameTopology)
            {
                // A resized mesh gets tangents at once, so every buffer the vertex array names spans every vertex.
                Upload(tangentVbo, scratch.Tangents(mesh), false);
                tangentVersion = Version;
                UploadIndices(mesh);
            }
            uploadedVertices = n;
        }
        if (tangents && tangentVersion != Version)
        {
            Gl.BindVertexArray(0);
            Upload(tangentVbo, scratch.Tangents(mesh), true);
            tangentVersion = Version;
        }
    }

    private static void Upload<T>(uint buffer, ReadOnlySpan<T> data, bool inPlace) where T : unmanaged
    {
        Gl.BindBuffer(Gl.ArrayBuffer, buffer);
        if (inPlace)
            Gl.BufferSubData(Gl.ArrayBuffer, data);
        else
            Gl.BufferData(Gl.ArrayBuffer, data, Gl.DynamicDraw);
    }

    // Compared by content: a mesh may change a triangle array in place and only mark itself changed.
    private bool SameTriangles(Mesh mesh)
    {
        if (subStart.Length != mesh.subMeshCount)
            return false;
        for (int i = 0; i < subStart.Length; i++)
        {
            var t = mesh.GetTriangles(i);
            if (t.Length != subCount[i] || !t.AsSpan().SequenceEqual(indexCopy.AsSpan(subStart[i], subCount[i])))
                return false;
        }
        return true;
    }

    private void UploadIndices(Mesh mesh)
    {
        int subs = mesh.subMeshCount;
        subStart = new int[subs];
        subCount = new int[subs];
        int total = 0;
        for (int i = 0; i < subs; i++)
        {
            subStart[i] = total;
            subCount[i] = mesh.GetTriangles(i).Length;
            total += subCount[i];
        }
        indexCopy = new int[total];
        for (int i = 0; i < subs; i++)
            mesh.GetTriangles(i).CopyTo(indexCopy, subStart[i]);
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ElementArrayBuffer, ebo);
        Gl.BufferData(Gl.ElementArrayBuffer, new ReadOnlySpan<int>(indexCopy), Gl.StaticDraw);
        Gl.BindVertexArray(0);
        TotalIndexCount = total;
        uploadedIndices = total;
        IsClosed = Encloses(mesh.vertices, indexCopy);
        levels = null;
        levelStart = levelCount = Array.Empty<int[]>();
        DetailLevel = 0;
    }

    /// <summary>How many coarser levels the mesh has on the GPU (see <see cref="UseLevels"/>).</summary>
    public int LevelCount => levels?.Length ?? 0;

    /// <summary>The level last chosen for drawing on screen: 0 whole, 1 and up coarser.</summary>
    public int DetailLevel { get; set; }

    /// <summary>How far the surface of a coarser level (1 and up) may lie from the whole mesh's, in mesh units.</summary>
    public float LevelError(int level) => levels![level - 1].Error;

    /// <summary>The root-mean-square edge of a coarser level's triangles (1 and up), in mesh units.</summary>
    public float LevelEdge(int level) => levels![level - 1].Edge;

    /// <summary>
    /// Puts coarser levels of the same vertices beside the whole mesh's triangles (null takes them
    /// away). The caller makes sure they were made from a mesh of this topology.
    /// </summary>
    public void UseLevels(MeshSimplifier.Level[]? given)
    {
        if (ReferenceEquals(given, levels))
            return;
        if (given is not null && given.Any(l => l.SubMeshes.Length != subStart.Length))
            given = null;
        levels = given;
        DetailLevel = Math.Min(DetailLevel, LevelCount);
        int total = TotalIndexCount;
        int count = LevelCount;
        levelStart = new int[count][];
        levelCount = new int[count][];
        for (int l = 0; l < count; l++)
        {
            var subs = given![l].SubMeshes;
            levelStart[l] = new int[subs.Length];
            levelCount[l] = new int[subs.Length];
            for (int s = 0; s < subs.Length; s++)
            {
                levelStart[l][s] = total;
                levelCount[l][s] = subs[s].Length;
                total += subs[s].Length;
            }
        }
        var all = new int[total];
        indexCopy.AsSpan(0, TotalIndexCount).CopyTo(all);
        for (int l = 0; l < count; l++)
            for (int s = 0; s < subStart.Length; s++)
                given![l].SubMeshes[s].CopyTo(all, levelStart[l][s]);
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ElementArrayBuffer, ebo);
        Gl.BufferData(Gl.ElementArrayBuffer, new ReadOnlySpan<int>(all), Gl.StaticDraw);
        Gl.BindVertexArray(0);
    }

    private static bool Encloses(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length == 0)
            return false;
        var welded = new int[vertices.Length];
        // Matched to a tenth of a millimetre: a seam's two copies of a vertex, made by sine and
        // cosine at both ends of the turn, differ in the last bits. A pair split by a cell border
        // only makes the mesh count as open, which draws it whole: slower, never wrong.
        var byPosition = new Dictionary<(int, int, int), int>();
        for (int i = 0; i < vertices.Length; i++)
        {
            var q = vertices[i] * 1e4f;
            var cell = ((int)MathF.Round(q.X), (int)MathF.Round(q.Y), (int)MathF.Round(q.Z));
            if (!byPosition.TryGetValue(cell, out var id))
                byPosition.Add(cell, id = i);
            welded[i] = id;
        }
        // Closed means every undirected edge is crossed as often one way as the other. Each use is
        // a number (both ends, lower first, then one bit for the way it runs); sorted, each edge's
        // uses lie side by side.
        if (vertices.Length >= 1 << 30)
            return false;
        var uses = new long[triangles.Length];
        int count = 0;
        void Edge(int a, int b)
        {
            if (a != b)
                uses[count++] = a < b ? ((long)a << 33) | ((long)b << 1) | 1 : ((long)b << 33) | ((long)a << 1);
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = welded[triangles[t]], b = welded[triangles[t + 1]], c = welded[triangles[t + 2]];
            Edge(a, b);
            Edge(b, c);
            Edge(c, a);
        }
        Array.Sort(uses, 0, count);
        for (int i = 0; i < count;)
        {
            long edge = uses[i] >> 1;
            int sum = 0;
            for (; i < count && uses[i] >> 1 == edge; i++)
                sum += (uses[i] & 1) == 1 ? 1 : -1;
            if (sum != 0)
                return false;
        }
        return true;
    }

    public void Bind() => Gl.BindVertexArray(vao);

    /// <summary>The triangles of one sub-mesh.</summary>
    public int SubMeshTriangles(int index, int level = 0) => (level == 0 ? subCount[index] : levelCount[level - 1][index]) / 3;

    /// <summary>Whether a sub-mesh was last drawn with its key shadow per vertex (see <see cref="ShadowDetail"/>).</summary>
    public bool IsVertexShadowed(int index) => index < vertexShadowed.Length && vertexShadowed[index];

    public void SetVertexShadowed(int index, bool perVertex)
    {
        if (vertexShadowed.Length != subStart.Length)
            vertexShadowed = new bool[subStart.Length];
        vertexShadowed[index] = perVertex;
    }

    public void DrawSubMesh(int index, int level = 0)
    {
        int count = level == 0 ? subCount[index] : levelCount[level - 1][index];
        if (count > 0)
            Gl.DrawElements(count, level == 0 ? subStart[index] : levelStart[level - 1][index]);
    }

    public void DrawAll(int level = 0)
    {
        if (level == 0)
        {
            if (uploadedIndices > 0)
                Gl.DrawElements(uploadedIndices, 0);
            return;
        }
        int count = 0;
        foreach (int c in levelCount[level - 1])
            count += c;
        if (count > 0)
            Gl.DrawElements(count, levelStart[level - 1][0]);
    }

    public void Dispose()
    {
        Gl.DeleteVertexArray(vao);
        Gl.DeleteBuffer(surfaceVbo);
        Gl.DeleteBuffer(uvVbo);
        Gl.DeleteBuffer(tangentVbo);
        Gl.DeleteBuffer(ebo);
    }
}
