/*
 * Turns a source mesh into a posed copy on the CPU and redoes the work only when an input has
 * changed. Update is the entry: it compares its inputs with the seen fields, runs Prepare when the
 * mesh is new or changed, then Remember and Skin. Prepare must have run for the current mesh
 * before Skin, since it sizes the buffers, packs the weights and hands the output arrays to the
 * result. Skin applies blend shapes first, then either blends bone matrices per vertex or copies
 * the positions through. Buffers are reused between calls, so an instance holds one pose at a
 * time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trelka.Engine;

/// <summary>
/// The skinned result of one renderer and what it was computed from. Skin matrices are kept as four
/// rows each (row-vector convention: p' = x*R0 + y*R1 + z*R2 + R3), plus one identity matrix past
/// the last bone that vertices without weights point at, so the vertex loop never branches.
/// </summary>
internal sealed class SkinningCache
{
    /// <summary>
    /// The same mesh object for the life of the cache; each new pose overwrites its contents, so a
    /// caller that needs to keep a pose must copy it, as BakeMesh does.
    /// </summary>
    public readonly Mesh result;

    private Mesh? seenMesh;
    private long seenMeshVersion;
    private long seenRendererVersion;
    private long seenWeightsVersion;
    /// <summary>
    /// Holds its own copy of the elements, because the renderer hands over its live array:
    /// comparing array references would miss a bone replaced inside it.
    /// </summary>
    private Transform?[] seenBones = Array.Empty<Transform?>();
    private long[] seenBoneVersions = Array.Empty<long>();
    private bool valid;

    /// <summary>
    /// One entry per vertex when skinned, otherwise empty; the indices are already checked and the
    /// weights sum to one.
    /// </summary>
    private BoneWeight[] packed = Array.Empty<BoneWeight>();
    private Vector4[] rows = Array.Empty<Vector4>();
    private Vector3[] shapedPositions = Array.Empty<Vector3>();
    private Vector3[] shapedNormals = Array.Empty<Vector3>();
    private Vector3[] outPositions = Array.Empty<Vector3>();
    private Vector3[] outNormals = Array.Empty<Vector3>();
    private Vector4[] restTangents = Array.Empty<Vector4>();
    private Vector4[] outTangents = Array.Empty<Vector4>();
    /// <summary>
    /// Counts the mesh's bind poses, not the renderer's bones array, which may be shorter or
    /// longer.
    /// </summary>
    private int boneCount;
    private bool skinned;

    public SkinningCache(string rendererName)
    {
        result = new Mesh(rendererName + " (Skinned)");
    }

    public void Update(Mesh mesh, Transform?[] bones, Transform renderer, float[] weights, long weightsVersion)
    {
        // A changed mesh version counts like a new mesh, since its vertex count, weights or
        // triangles may differ from what the buffers were sized and packed for.
        bool structural = !valid || !ReferenceEquals(mesh, seenMesh) || mesh.version != seenMeshVersion;
        if (structural)
            Prepare(mesh);
        else if (!PoseChanged(bones, renderer, weightsVersion))
            return;
        // Runs after Prepare too, where PoseChanged was skipped; without it the next call would
        // compare against an older pose and skin again for nothing.
        Remember(bones, renderer, weightsVersion);
        Skin(mesh, bones, renderer, weights);
        // Skin writes into arrays the result already has, so assigning vertices or normals does
        // not announce the new pose; this call does.
        result.MarkChanged();
    }

    private bool PoseChanged(Transform?[] bones, Transform renderer, long weightsVersion)
    {
        // The renderer's own movement counts because bone matrices are brought into its space: a
        // still skeleton under a moving renderer gives a different mesh. The length test also
        // keeps the loop below inside seenBones.
        if (renderer.version != seenRendererVersion || weightsVersion != seenWeightsVersion || bones.Length != seenBones.Length)
            return true;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (!ReferenceEquals(b, seenBones[i]) || PoseVersion(b) != seenBoneVersions[i])
                return true;
        }
        return false;
    }

    private void Remember(Transform?[] bones, Transform renderer, long weightsVersion)
    {
        seenRendererVersion = renderer.version;
        seenWeightsVersion = weightsVersion;
        if (seenBones.Length != bones.Length)
        {
            seenBones = new Transform?[bones.Length];
            seenBoneVersions = new long[bones.Length];
        }
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            seenBones[i] = b;
            seenBoneVersions[i] = PoseVersion(b);
        }
    }

    /// <summary>
    /// A bone destroyed since the last skin is still the same reference, so only the switch to -1
    /// reveals it. Empty slots compare equal at -1 and cause no new skin.
    /// </summary>
    private static long PoseVersion(Transform? bone) => bone is null || bone.IsDestroyed ? -1 : bone.version;

    /// <summary>Everything that depends on the mesh alone: checked weights, buffers, the result's topology.</summary>
    private void Prepare(Mesh mesh)
    {
        int n = mesh.vertexCount;
        var weights = mesh.boneWeights;
        boneCount = mesh.bindposes.Length;
        // Without bind poses or without weights the mesh takes the plain copy path in Skin, with
        // blend shapes still applied.
        skinned = boneCount > 0 && weights.Length > 0;
        if (weights.Length != 0 && weights.Length != n)
            throw new InvalidOperationException($"Mesh {mesh.name} has {weights.Length} bone weights for {n} vertices.");
        if (packed.Length != (skinned ? n : 0))
            packed = new BoneWeight[skinned ? n : 0];
        if (skinned)
        {
            for (int i = 0; i < n; i++)
                packed[i] = Pack(weights[i], boneCount, mesh.name, i);
        }
        // Four rows per matrix and one matrix extra: 3 bind poses need 16 rows, with the identity
        // in rows 12 to 15.
        if (rows.Length != (boneCount + 1) * 4)
            rows = new Vector4[(boneCount + 1) * 4];
        WriteRows(boneCount, Matrix4x4.Identity);

        // Normals whose count differs from the vertex count are treated as absent, which leaves
        // the normal and tangent outputs empty and makes the later loops skip them.
        bool hasNormals = mesh.normals.Length == n;
        Resize(ref shapedPositions, mesh.blendShapeCount > 0 ? n : 0);
        Resize(ref shapedNormals, mesh.blendShapeCount > 0 && hasNormals ? n : 0);
        Resize(ref outPositions, n);
        Resize(ref outNormals, hasNormals ? n : 0);
        // Tangents are turned with the pose like normals, from the rest tangents made once here,
        // rather than made again from the posed triangles for every pose.
        bool hasTangents = hasNormals && (mesh.tangents.Length == n || mesh.uv.Length == n);
        restTangents = !hasTangents ? Array.Empty<Vector4>()
            : mesh.tangents.Length == n ? (Vector4[])mesh.tangents.Clone()
            : MeshTangents.Compute(mesh, mesh.normals);
        if (outTangents.Length != restTangents.Length)
            outTangents = new Vector4[restTangents.Length];

        result.Clear();
        // Skin only fills these output buffers and does not assign them again, so the result must
        // go on holding these very arrays. A buffer replaced elsewhere would have to be assigned
        // here anew.
        result.vertices = outPositions;
        result.normals = outNormals;
        result.tangents = outTangents;
        result.uv = mesh.uv;
        result.subMeshCount = mesh.subMeshCount;
        for (int s = 0; s < mesh.subMeshCount; s++)
            result.SetTriangles(mesh.GetTriangles(s), s);

        // Recorded last, after the checks that can throw, so a rejected mesh is not taken as
        // prepared and is checked again on the next Update.
        seenMesh = mesh;
        seenMeshVersion = mesh.version;
        valid = true;
    }

    private static BoneWeight Pack(BoneWeight w, int boneCount, string meshName, int vertex)
    {
        Check(w.boneIndex0, w.weight0);
        Check(w.boneIndex1, w.weight1);
        Check(w.boneIndex2, w.weight2);
        Check(w.boneIndex3, w.weight3);
        float sum = w.weight0 + w.weight1 + w.weight2 + w.weight3;
        // Weights too small to divide by sensibly count as none: the vertex follows the identity
        // slot with full weight and keeps its place.
        if (!(sum > 1e-6f))
            return new BoneWeight { boneIndex0 = boneCount, weight0 = 1f, boneIndex1 = boneCount, boneIndex2 = boneCount, boneIndex3 = boneCount };
        // Weights 2, 1, 1, 0 sum to 4, so k is 0.25 and they become 0.5, 0.25, 0.25, 0, with the
        // fourth index moved to the identity slot.
        float k = 1f / sum;
        // Indices with no weight point at the identity slot, so an unused index never reads past the bones.
        return new BoneWeight
        {
            boneIndex0 = w.weight0 != 0f ? w.boneIndex0 : boneCount,
            boneIndex1 = w.weight1 != 0f ? w.boneIndex1 : boneCount,
            boneIndex2 = w.weight2 != 0f ? w.boneIndex2 : boneCount,
            boneIndex3 = w.weight3 != 0f ? w.boneIndex3 : boneCount,
            weight0 = w.weight0 * k,
            weight1 = w.weight1 * k,
            weight2 = w.weight2 * k,
            weight3 = w.weight3 * k,
        };

        void Check(int index, float weight)
        {
            // The unsigned cast rejects negative indices in the same test. An index with zero
            // weight may be anything, as Pack replaces it.
            if (weight != 0f && (uint)index >= (uint)boneCount)
                throw new InvalidOperationException($"Vertex {vertex} of mesh {meshName} uses bone {index}, but the mesh has {boneCount} bind poses.");
            if (weight < 0f || float.IsNaN(weight))
                throw new InvalidOperationException($"Vertex {vertex} of mesh {meshName} has the bone weight {weight}.");
        }
    }

    private static void Resize(ref Vector3[] array, int length)
    {
        if (array.Length != length)
            array = new Vector3[length];
    }

    private void WriteRows(int bone, in Matrix4x4 m)
    {
        // Only this first access is bounds-checked; the three after it rely on rows holding four
        // entries for each bone up to and including boneCount.
        ref var r = ref rows[bone * 4];
        r = new Vector4(m.M11, m.M12, m.M13, m.M14);
        Unsafe.Add(ref r, 1) = new Vector4(m.M21, m.M22, m.M23, m.M24);
        Unsafe.Add(ref r, 2) = new Vector4(m.M31, m.M32, m.M33, m.M34);
        Unsafe.Add(ref r, 3) = new Vector4(m.M41, m.M42, m.M43, m.M44);
    }

    private void Skin(Mesh mesh, Transform?[] bones, Transform renderer, float[] weights)
    {
        var positions = mesh.vertices.AsSpan();
        // Tests the output buffer rather than the mesh, so normals of a mismatched count are never
        // read.
        var normals = outNormals.Length > 0 ? mesh.normals.AsSpan() : Span<Vector3>.Empty;
        if (ApplyBlendShapes(mesh, weights))
        {
            positions = shapedPositions;
            if (normals.Length > 0)
                normals = shapedNormals;
        }

        if (skinned)
        {
            // Bones give world matrices, so this brings the result back to the renderer's space;
            // localToWorldMatrix is applied again when drawing.
            var toRenderer = Mat4.Inverse(renderer.localToWorldMatrix);
            var bindposes = mesh.bindposes;
            for (int i = 0; i < boneCount; i++)
            {
                // Covers a bones array shorter than the bind poses; bones past boneCount are not
                // used here.
                var bone = i < bones.Length ? bones[i] : null;
                if (bone is null || bone.IsDestroyed)
                    WriteRows(i, Matrix4x4.Identity);
                else
                    WriteRows(i, bindposes[i] * bone.localToWorldMatrix * toRenderer);
            }
            SkinVertices(positions, normals, restTangents, packed, rows, outPositions, outNormals, outTangents, out var lo, out var hi);
            result.bounds = Bounds.FromMinMax(lo, hi);
        }
        else
        {
            positions.CopyTo(outPositions);
            normals.CopyTo(outNormals);
            // Blend shape offsets can change a normal's length, and Across needs a unit normal, so
            // this loop comes before the tangents.
            for (int i = 0; i < outNormals.Length; i++)
                outNormals[i] = Vec3.Normalize(outNormals[i]);
            for (int i = 0; i < outTangents.Length; i++)
                outTangents[i] = Across(restTangents[i], new Vector3(restTangents[i].X, restTangents[i].Y, restTangents[i].Z), outNormals[i]);
            result.bounds = BoundsOf(outPositions);
        }
    }

    /// <summary>
    /// A turned rest tangent made perpendicular to its vertex's normal again (blend shapes may have
    /// tilted the normal) and unit long; its side (w) stays that of the rest tangent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Across(Vector4 rest, Vector3 turned, Vector3 normal)
    {
        // Subtracts the part lying along the normal: turned (1, 1, 0) with normal (0, 1, 0) leaves
        // (1, 0, 0). If almost nothing is left, the rest direction is used as it stands, since
        // dividing by that length would blow up.
        var along = turned - normal * Vector3.Dot(normal, turned);
        float lengthSquared = Vector3.Dot(along, along);
        along = lengthSquared > 1e-20f ? along * (1f / MathF.Sqrt(lengthSquared)) : new Vector3(rest.X, rest.Y, rest.Z);
        return new Vector4(along, rest.W);
    }

    /// <summary>Writes the shaped positions and normals when any weight is non-zero; false when the mesh's own arrays stand.</summary>
    private bool ApplyBlendShapes(Mesh mesh, float[] weights)
    {
        // The weights array may be shorter than the shape list, as the renderer grows it only when
        // a weight is set, or longer after a change of mesh.
        int count = Math.Min(mesh.blendShapeCount, weights.Length);
        bool any = false;
        for (int s = 0; s < count; s++)
        {
            float w = weights[s];
            if (w == 0f)
                continue;
            var shape = mesh.GetBlendShape(s);
            float k = w * 0.01f;
            // The first shape reads the mesh's own arrays, so the shaped buffers need no separate copy pass.
            AddScaled(shapedPositions, any ? shapedPositions : mesh.vertices, shape.deltaVertices, k);
            if (shapedNormals.Length > 0)
            {
                if (shape.deltaNormals.Length == shapedNormals.Length)
                    AddScaled(shapedNormals, any ? shapedNormals : mesh.normals, shape.deltaNormals, k);
                else if (!any)
                    mesh.normals.AsSpan().CopyTo(shapedNormals);
            }
            any = true;
        }
        return any;
    }

    /// <summary>into = from + delta * k, element by element; into and from may be the same array.</summary>
    private static void AddScaled(Span<Vector3> into, ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> delta, float k)
    {
        // Works on plain floats, three per vertex, and is driven by the length of into, so from
        // and delta must be at least as long.
        var a = MemoryMarshal.Cast<Vector3, float>(into);
        var f = MemoryMarshal.Cast<Vector3, float>(from);
        var d = MemoryMarshal.Cast<Vector3, float>(delta);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var kv = new Vector<float>(k);
            int width = Vector<float>.Count;
            // Takes whole vectors only and leaves the rest to the loop below: 5 vertices are 15
            // floats, so at width 8 one step covers 0 to 7 and the scalar loop 8 to 14.
            for (; i + width <= a.Length; i += width)
                (new Vector<float>(f.Slice(i)) + new Vector<float>(d.Slice(i)) * kv).CopyTo(a.Slice(i));
        }
        for (; i < a.Length; i++)
            a[i] = f[i] + d[i] * k;
    }

    private static void SkinVertices(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> tangents, ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Vector4> rows, Span<Vector3> outPositions, Span<Vector3> outNormals, Span<Vector4> outTangents, out Vector3 lo, out Vector3 hi)
    {
        // Indices were checked against the bind poses when the mesh was prepared; the rows array has
        // one matrix per bind pose plus the identity, so reads by them stay inside it.
        ref var row = ref MemoryMarshal.GetReference(rows);
        bool withNormals = outNormals.Length > 0;
        bool withTangents = outTangents.Length > 0;
        lo = new Vector3(float.PositiveInfinity);
        hi = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < positions.Length; i++)
        {
            ref readonly var w = ref weights[i];
            ref var a = ref Unsafe.Add(ref row, w.boneIndex0 * 4);
            ref var b = ref Unsafe.Add(ref row, w.boneIndex1 * 4);
            ref var c = ref Unsafe.Add(ref row, w.boneIndex2 * 4);
            ref var d = ref Unsafe.Add(ref row, w.boneIndex3 * 4);
            // Blends the four matrices row by row before touching the vertex, so position, normal
            // and tangent share one blended matrix. Unused influences add the identity times zero.
            var r0 = a * w.weight0 + b * w.weight1 + c * w.weight2 + d * w.weight3;
            var r1 = Unsafe.Add(ref a, 1) * w.weight0 + Unsafe.Add(ref b, 1) * w.weight1 + Unsafe.Add(ref c, 1) * w.weight2 + Unsafe.Add(ref d, 1) * w.weight3;
            var r2 = Unsafe.Add(ref a, 2) * w.weight0 + Unsafe.Add(ref b, 2) * w.weight1 + Unsafe.Add(ref c, 2) * w.weight2 + Unsafe.Add(ref d, 2) * w.weight3;
            var r3 = Unsafe.Add(ref a, 3) * w.weight0 + Unsafe.Add(ref b, 3) * w.weight1 + Unsafe.Add(ref c, 3) * w.weight2 + Unsafe.Add(ref d, 3) * w.weight3;

            var p = positions[i];
            var q = r0 * p.X + r1 * p.Y + r2 * p.Z + r3;
            var skinnedPosition = new Vector3(q.X, q.Y, q.Z);
            outPositions[i] = skinnedPosition;
            lo = Vector3.Min(lo, skinnedPosition);
            hi = Vector3.Max(hi, skinnedPosition);

            if (withNormals)
            {
                var n = normals[i];
                // Leaves out r3, the translation row, because a direction must turn with the bones
                // but not shift.
                var m = r0 * n.X + r1 * n.Y + r2 * n.Z;
                var skinnedNormal = new Vector3(m.X, m.Y, m.Z);
                float lengthSquared = Vector3.Dot(skinnedNormal, skinnedNormal);
                skinnedNormal = lengthSquared > 1e-20f ? skinnedNormal * (1f / MathF.Sqrt(lengthSquared)) : Vector3.Zero;
                outNormals[i] = skinnedNormal;
                // Nested under the normals because Across needs the finished normal; Prepare makes
                // tangents only when normals exist.
                if (withTangents)
                {
                    // Turned like the normal, from the rest tangent: no pass over the posed triangles.
                    var t = tangents[i];
                    var turned = r0 * t.X + r1 * t.Y + r2 * t.Z;
                    outTangents[i] = Across(t, new Vector3(turned.X, turned.Y, turned.Z), skinnedNormal);
                }
            }
        }
        // With no vertices the limits would still be infinite and inverted, so the box collapses
        // to a point at the origin.
        if (positions.Length == 0)
            lo = hi = Vector3.Zero;
    }

    private static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
            return default;
        var lo = points[0];
        var hi = points[0];
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return Bounds.FromMinMax(lo, hi);
    }
}
