using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Draws a mesh deformed by bones and blend shapes, skinned on the CPU into this renderer's own
/// space. Blend-shape offsets go first (weight 100 = the full offset; other values scale it, beyond
/// 100 or below 0 too), then linear blend skinning of positions and normals with up to four bones
/// per vertex. The skin matrix of bone i is <c>bindposes[i] * bones[i].localToWorldMatrix *
/// inverse(transform.localToWorldMatrix)</c> (row vectors: the bind pose first). A vertex whose
/// weights sum to zero stays where the mesh has it; other weights are normalised to sum to one. A
/// missing or destroyed bone holds its vertices where the mesh has them.
///
/// <see cref="GetSkinnedMesh"/> returns one cached mesh, skinned again only when the mesh, a blend
/// weight, a bone's or this renderer's world pose changed; its <see cref="Mesh.version"/> changes
/// exactly then. Drawing and <see cref="BakeMesh"/> both read it, so an export shows what is drawn.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? sharedMeshValue;
    private Transform?[] bonesValue = Array.Empty<Transform?>();
    private float[] blendWeights = Array.Empty<float>();
    private long weightsVersion;
    private Bounds? localBoundsValue;

    private SkinningCache? cache;

    public Mesh? sharedMesh
    {
        get => sharedMeshValue;
        set => sharedMeshValue = value;
    }

    /// <summary>
    /// The bones by the indices the mesh's bone weights use, matching the mesh's bind poses. The array
    /// is the renderer's own (not a copy): replacing an element is noticed on the next skin.
    /// </summary>
    public Transform?[] bones
    {
        get => bonesValue;
        set => bonesValue = value ?? Array.Empty<Transform?>();
    }

    /// <summary>The top of the skeleton, for tools walking it; skinning does not depend on it.</summary>
    public Transform? rootBone;

    /// <summary>Kept for callers that set it; skinning happens on demand whether or not the renderer is seen.</summary>
    public bool updateWhenOffscreen;

    /// <summary>
    /// The box around the mesh in this renderer's own space: the value assigned, or else the box
    /// around the current pose.
    /// </summary>
    public Bounds localBounds
    {
        get => localBoundsValue ?? GetSkinnedMesh()?.bounds ?? default;
        set => localBoundsValue = value;
    }

    public override Bounds bounds => localBounds.Transformed(transform.localToWorldMatrix);

    public override Mesh? GetMeshToDraw() => GetSkinnedMesh();

    public float GetBlendShapeWeight(int index)
    {
        CheckShapeIndex(index);
        return index < blendWeights.Length ? blendWeights[index] : 0f;
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckShapeIndex(index);
        if (index >= blendWeights.Length)
            Array.Resize(ref blendWeights, sharedMeshValue!.blendShapeCount);
        if (blendWeights[index] == weight)
            return;
        blendWeights[index] = weight;
        weightsVersion++;
    }

    private void CheckShapeIndex(int index)
    {
        var count = sharedMeshValue?.blendShapeCount ?? 0;
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Blend shape {index} does not exist on {name}: its mesh has {count}.");
    }

    /// <summary>The current pose as a mesh in this renderer's own space, or null without a mesh. Do not change it.</summary>
    public Mesh? GetSkinnedMesh()
    {
        var mesh = sharedMeshValue;
        if (mesh is null)
            return null;
        cache ??= new SkinningCache(name);
        cache.Update(mesh, bonesValue, transform, blendWeights, weightsVersion);
        return cache.result;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with a copy of the current pose (positions, normals, uvs and
    /// sub-meshes, in this renderer's own space), without bone weights or blend shapes.
    /// </summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var pose = GetSkinnedMesh();
        into.Clear();
        if (pose is null)
            return;
        into.vertices = (Vector3[])pose.vertices.Clone();
        into.normals = (Vector3[])pose.normals.Clone();
        into.uv = (Vector2[])pose.uv.Clone();
        into.subMeshCount = pose.subMeshCount;
        for (int i = 0; i < pose.subMeshCount; i++)
            into.SetTriangles((int[])pose.GetTriangles(i).Clone(), i);
        into.bounds = pose.bounds;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        cache = null;
    }
}
