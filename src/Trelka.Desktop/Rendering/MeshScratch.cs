using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Reused arrays for building vertex data, so re-uploading a skinned pose every frame allocates
/// nothing once they have grown to the largest mesh. Tangents come from the uvs: the direction of
/// growing u on each face, made perpendicular to the normal, with w telling whether growing v runs
/// along cross(normal, tangent) (+1) or against it (-1).
/// </summary>
internal sealed class MeshScratch
{
    private float[] surface = Array.Empty<float>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private Vector2[] noUv = Array.Empty<Vector2>();
    private Vector3[] tan = Array.Empty<Vector3>();
    private Vector3[] bitan = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();

    /// <summary>Position and normal of each vertex, side by side: what a new pose changes.</summary>
    public ReadOnlySpan<float> Surface(Mesh mesh)
    {
        int n = mesh.vertexCount;
        Grow(ref surface, n * GpuMesh.SurfaceFloats);
        var pos = mesh.vertices;
        var nrm = Normals(mesh);
        var d = surface;
        for (int i = 0, o = 0; i < n; i++, o += GpuMesh.SurfaceFloats)
        {
            var p = pos[i];
            var nn = nrm[i];
            d[o] = p.X;
            d[o + 1] = p.Y;
            d[o + 2] = p.Z;
            d[o + 3] = nn.X;
            d[o + 4] = nn.Y;
            d[o + 5] = nn.Z;
        }
        return new ReadOnlySpan<float>(d, 0, n * GpuMesh.SurfaceFloats);
    }

    /// <summary>The mesh's uvs, or zeros for a mesh without them.</summary>
    public ReadOnlySpan<Vector2> Uvs(Mesh mesh)
    {
        int n = mesh.vertexCount;
        if (mesh.uv.Length == n)
            return mesh.uv;
        Grow(ref noUv, n);
        Array.Clear(noUv, 0, n);
        return new ReadOnlySpan<Vector2>(noUv, 0, n);
    }

    public ReadOnlySpan<Vector4> Tangents(Mesh mesh)
    {
        int n = mesh.vertexCount;
        Grow(ref tangents, n);
        Grow(ref tan, n);
        Grow(ref bitan, n);
        var uv = mesh.uv;
        var nrm = Normals(mesh);
        Array.Clear(tan, 0, n);
        Array.Clear(bitan, 0, n);
        if (uv.Length == n)
            AccumulateTangents(mesh, mesh.vertices, uv);
        for (int i = 0; i < n; i++)
        {
            var nn = nrm[i];
            var tg = tan[i] - nn * Vector3.Dot(nn, tan[i]);
            if (tg.LengthSquared() < 1e-12f)
                tg = Perpendicular(nn);
            tg = Vector3.Normalize(tg);
            float w = Vector3.Dot(Vector3.Cross(nn, tg), bitan[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(tg, w);
        }
        return new ReadOnlySpan<Vector4>(tangents, 0, n);
    }

    private Vector3[] Normals(Mesh mesh) => mesh.normals.Length == mesh.vertexCount ? mesh.normals : FaceNormals(mesh);

    private void AccumulateTangents(Mesh mesh, Vector3[] pos, Vector2[] uv)
    {
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var e1 = pos[b] - pos[a];
                var e2 = pos[c] - pos[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f)
                    continue;
                float r = 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t;
                tan[b] += t;
                tan[c] += t;
                bitan[a] += bt;
                bitan[b] += bt;
                bitan[c] += bt;
            }
        }
    }

    private Vector3[] FaceNormals(Mesh mesh)
    {
        int n = mesh.vertexCount;
        Grow(ref normals, n);
        Array.Clear(normals, 0, n);
        var pos = mesh.vertices;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var face = Vector3.Cross(pos[tris[i + 1]] - pos[tris[i]], pos[tris[i + 2]] - pos[tris[i]]);
                normals[tris[i]] += face;
                normals[tris[i + 1]] += face;
                normals[tris[i + 2]] += face;
            }
        }
        for (int i = 0; i < n; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private static Vector3 Perpendicular(Vector3 n) =>
        MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            array = new T[Math.Max(size, array.Length * 3 / 2)];
    }
}
