using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Tangents from the uvs: the direction of growing u on each face, summed per vertex and made
/// perpendicular to the normal, with w telling whether growing v runs along cross(normal, tangent)
/// (+1) or against it (-1). A vertex without a usable uv gradient gets any direction perpendicular
/// to its normal.
/// </summary>
public static class MeshTangents
{
    /// <summary>
    /// Writes the tangents of <paramref name="mesh"/> (its positions, uvs and triangles) for the
    /// given normals into <paramref name="into"/>; <paramref name="tan"/> and <paramref name="bitan"/>
    /// are scratch space of at least the vertex count.
    /// </summary>
    public static void Compute(Mesh mesh, ReadOnlySpan<Vector3> normals, Span<Vector4> into, Span<Vector3> tan, Span<Vector3> bitan)
    {
        int n = mesh.vertexCount;
        tan = tan[..n];
        bitan = bitan[..n];
        tan.Clear();
        bitan.Clear();
        var uv = mesh.uv;
        var pos = mesh.vertices;
        if (uv.Length == n)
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
        for (int i = 0; i < n; i++)
        {
            var nn = normals[i];
            var tg = tan[i] - nn * Vector3.Dot(nn, tan[i]);
            if (tg.LengthSquared() < 1e-12f)
                tg = Perpendicular(nn);
            tg = Vector3.Normalize(tg);
            float w = Vector3.Dot(Vector3.Cross(nn, tg), bitan[i]) < 0f ? -1f : 1f;
            into[i] = new Vector4(tg, w);
        }
    }

    /// <summary>The tangents of the mesh as it stands, in new arrays.</summary>
    public static Vector4[] Compute(Mesh mesh, ReadOnlySpan<Vector3> normals)
    {
        int n = mesh.vertexCount;
        var into = new Vector4[n];
        Compute(mesh, normals, into, new Vector3[n], new Vector3[n]);
        return into;
    }

    private static Vector3 Perpendicular(Vector3 n) =>
        MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
}
