using System.Numerics;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// Reused arrays for building vertex data, so re-uploading a skinned pose every frame allocates
/// nothing once they have grown to the largest mesh. A mesh without tangents of its own gets them
/// from its uvs (<see cref="MeshTangents"/>).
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

    /// <summary>The mesh's own tangents (a skinned pose carries its rest tangents turned with it), or ones made from the uvs.</summary>
    public ReadOnlySpan<Vector4> Tangents(Mesh mesh)
    {
        int n = mesh.vertexCount;
        if (mesh.tangents.Length == n)
            return mesh.tangents;
        Grow(ref tangents, n);
        Grow(ref tan, n);
        Grow(ref bitan, n);
        MeshTangents.Compute(mesh, Normals(mesh), tangents, tan, bitan);
        return new ReadOnlySpan<Vector4>(tangents, 0, n);
    }

    private Vector3[] Normals(Mesh mesh) => mesh.normals.Length == mesh.vertexCount ? mesh.normals : FaceNormals(mesh);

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

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            array = new T[Math.Max(size, array.Length * 3 / 2)];
    }
}
