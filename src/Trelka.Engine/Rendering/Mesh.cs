using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Triangle mesh data: positions, normals, first texture coordinates, triangles per sub-mesh (one
/// material each), bone weights and bind poses for skinning, and named blend shapes. The arrays are
/// the mesh's own: assign a new array (or call <see cref="MarkChanged"/>) after changing one, so the
/// renderer and colliders that cache it see the new <see cref="version"/>. Triangles wind clockwise
/// seen from the front, in this left-handed frame.
/// </summary>
public sealed class Mesh
{
    private static long versionCounter;

    private Vector3[] verticesValue = Array.Empty<Vector3>();
    private Vector3[] normalsValue = Array.Empty<Vector3>();
    private Vector2[] uvValue = Array.Empty<Vector2>();
    private Vector4[] tangentsValue = Array.Empty<Vector4>();
    private BoneWeight[] boneWeightsValue = Array.Empty<BoneWeight>();
    private Matrix4x4[] bindposesValue = Array.Empty<Matrix4x4>();
    private readonly List<int[]> submeshes = new() { Array.Empty<int>() };
    private readonly List<BlendShape> blendShapes = new();

    public string name = "";

    public Bounds bounds;

    public Mesh()
    {
        version = Interlocked.Increment(ref versionCounter);
    }

    public Mesh(string name) : this()
    {
        this.name = name;
    }

    /// <summary>Changes whenever the data changes; caches compare it.</summary>
    public long version { get; private set; }

    public void MarkChanged() => version = Interlocked.Increment(ref versionCounter);

    public Vector3[] vertices
    {
        get => verticesValue;
        set
        {
            verticesValue = value ?? Array.Empty<Vector3>();
            MarkChanged();
        }
    }

    public Vector3[] normals
    {
        get => normalsValue;
        set
        {
            normalsValue = value ?? Array.Empty<Vector3>();
            MarkChanged();
        }
    }

    public Vector2[] uv
    {
        get => uvValue;
        set
        {
            uvValue = value ?? Array.Empty<Vector2>();
            MarkChanged();
        }
    }

    /// <summary>
    /// Per vertex: the direction of growing u (xyz, perpendicular to the normal) and in w +1 or -1
    /// for the side growing v runs on. Empty unless set; a renderer then makes them from the uvs.
    /// </summary>
    public Vector4[] tangents
    {
        get => tangentsValue;
        set
        {
            tangentsValue = value ?? Array.Empty<Vector4>();
            MarkChanged();
        }
    }

    public BoneWeight[] boneWeights
    {
        get => boneWeightsValue;
        set
        {
            boneWeightsValue = value ?? Array.Empty<BoneWeight>();
            MarkChanged();
        }
    }

    /// <summary>Per bone: the inverse of the bone's world matrix at bind time, relative to the mesh's own space.</summary>
    public Matrix4x4[] bindposes
    {
        get => bindposesValue;
        set
        {
            bindposesValue = value ?? Array.Empty<Matrix4x4>();
            MarkChanged();
        }
    }

    public int vertexCount => verticesValue.Length;

    public int subMeshCount
    {
        get => submeshes.Count;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value));
            while (submeshes.Count < value)
                submeshes.Add(Array.Empty<int>());
            while (submeshes.Count > value)
                submeshes.RemoveAt(submeshes.Count - 1);
            MarkChanged();
        }
    }

    public int[] GetTriangles(int submesh) => submeshes[submesh];

    public void SetTriangles(int[] triangles, int submesh)
    {
        if (submesh >= submeshes.Count)
            subMeshCount = submesh + 1;
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)verticesValue.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {verticesValue.Length} vertices.", nameof(triangles));
        submeshes[submesh] = triangles;
        MarkChanged();
    }

    /// <summary>All triangles, sub-mesh after sub-mesh; setting makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (submeshes.Count == 1)
                return submeshes[0];
            return submeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            subMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int blendShapeCount => blendShapes.Count;

    public BlendShape GetBlendShape(int index) => blendShapes[index];

    public string GetBlendShapeName(int index) => blendShapes[index].name;

    public int GetBlendShapeIndex(string shapeName) => blendShapes.FindIndex(b => b.name == shapeName);

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.deltaVertices.Length != verticesValue.Length)
            throw new ArgumentException($"Blend shape {shape.name} has {shape.deltaVertices.Length} offsets for {verticesValue.Length} vertices.", nameof(shape));
        blendShapes.Add(shape);
        MarkChanged();
    }

    public void ClearBlendShapes()
    {
        blendShapes.Clear();
        MarkChanged();
    }

    public void Clear()
    {
        verticesValue = Array.Empty<Vector3>();
        normalsValue = Array.Empty<Vector3>();
        uvValue = Array.Empty<Vector2>();
        tangentsValue = Array.Empty<Vector4>();
        boneWeightsValue = Array.Empty<BoneWeight>();
        bindposesValue = Array.Empty<Matrix4x4>();
        submeshes.Clear();
        submeshes.Add(Array.Empty<int>());
        blendShapes.Clear();
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0)
        {
            bounds = default;
            return;
        }
        var lo = verticesValue[0];
        var hi = verticesValue[0];
        foreach (var v in verticesValue)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces: n = (b−a)×(c−a)).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        foreach (var tris in submeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = verticesValue[tris[i]];
                var b = verticesValue[tris[i + 1]];
                var c = verticesValue[tris[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = Vec3.Normalize(n[i]);
        normals = n;
    }

    /// <summary>A deep copy of the data under another name.</summary>
    public Mesh Copy(string? newName = null)
    {
        var m = new Mesh(newName ?? name)
        {
            verticesValue = (Vector3[])verticesValue.Clone(),
            normalsValue = (Vector3[])normalsValue.Clone(),
            uvValue = (Vector2[])uvValue.Clone(),
            tangentsValue = (Vector4[])tangentsValue.Clone(),
            boneWeightsValue = (BoneWeight[])boneWeightsValue.Clone(),
            bindposesValue = (Matrix4x4[])bindposesValue.Clone(),
            bounds = bounds,
        };
        m.submeshes.Clear();
        foreach (var s in submeshes)
            m.submeshes.Add((int[])s.Clone());
        m.blendShapes.AddRange(blendShapes);
        return m;
    }

    public override string ToString() => $"Mesh {name} ({vertexCount} vertices)";
}
