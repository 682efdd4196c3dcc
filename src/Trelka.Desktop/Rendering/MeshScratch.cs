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
    private float[] interleaved = Array.Empty<float>();
    private Vector3[] tan = Array.Empty<Vector3>();
    private Vector3[] bitan = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();

    public float[] Interleave(Mesh mesh)
    {
        int n = mesh.vertexCount;
        Grow(ref interleaved, n * GpuMesh.FloatsPerVertex);
        Grow(ref tan, n);
        Grow(ref bitan, n);
        var pos = mesh.vertices;
        var uv = mesh.uv;
        bool hasUv = uv.Length == n;
        var nrm = mesh.normals.Length == n ? mesh.normals : FaceNormals(mesh);
        Array.Clear(tan, 0, n);
        Array.Clear(bitan, 0, n);
        if (hasUv)
            AccumulateTangents(mesh, pos, uv);
        var d = interleaved;
        for (int i = 0, o = 0; i < n; i++, o += GpuMesh.FloatsPerVertex)
        {
            var p = pos[i];
            var nn = nrm[i];
            d[o] = p.X;
            d[o + 1] = p.Y;
            d[o + 2] = p.Z;
            d[o + 3] = nn.X;
            d[o + 4] = nn.Y;
            d[o + 5] = nn.Z;
            var t = hasUv ? uv[i] : Vector2.Zero;
            d[o + 6] = t.X;
            d[o + 7] = t.Y;
            var tg = tan[i] - nn * Vector3.Dot(nn, tan[i]);
            if (tg.LengthSquared() < 1e-12f)
                tg = Perpendicular(nn);
            tg = Vector3.Normalize(tg);
            float w = Vector3.Dot(Vector3.Cross(nn, tg), bitan[i]) < 0f ? -1f : 1f;
            d[o + 8] = tg.X;
            d[o + 9] = tg.Y;
            d[o + 10] = tg.Z;
            d[o + 11] = w;
        }
        return d;
    }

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
