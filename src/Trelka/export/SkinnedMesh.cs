using System.Numerics;
using Trelka.Engine;

namespace Trelka.Export;

/// <summary>
/// Reads the posed shape of the skinned mesh renderer on its own object, late in every frame, after
/// every posing step, so it holds the pose the frame ends with. In bake mode (the default) it takes
/// the renderer's own skinned result, blend shapes included, so it is exactly what is drawn; with
/// <see cref="transformBaked"/> the results are in world space. In processor mode it skins the mesh
/// itself with four bone weights (no blend shapes).
///
/// Once added it stays and works every frame; a bake whose renderer, pose and settings are the
/// same as the frame before keeps its results without redoing them.
/// </summary>
public sealed class SkinnedMesh : Component, ILateUpdate
{
    public Mesh? mesh;
    public SkinnedMeshRenderer? skin;
    public Mesh? tempMesh;
    public bool useBakeMesh = true;
    public int vertexCount;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Action<SkinnedMesh>? OnResultsReady;
    public Matrix4x4[] boneMatrices = Array.Empty<Matrix4x4>();
    public BoneWeight[] meshBoneWeights = Array.Empty<BoneWeight>();
    public Matrix4x4[] meshBindposes = Array.Empty<Matrix4x4>();
    public Vector3[] meshVerts = Array.Empty<Vector3>();
    public Vector3[] meshNormals = Array.Empty<Vector3>();
    public Transform?[] skinnedBones = Array.Empty<Transform?>();
    public List<Vector3> bakedVertices = new();
    public List<Vector3> bakedNormals = new();
    public float bakedScale = 1f;
    public bool transformBaked = true;

    private long bakedPoseVersion = -1;
    private long bakedTransformVersion = -1;
    private float bakedWithScale;
    private bool bakedInWorld;

    /// <summary>True once a bake has filled <see cref="bakedVertices"/> for the current mesh.</summary>
    public bool HasBakedResults => mesh is not null && bakedVertices.Count == mesh.vertexCount && bakedPoseVersion >= 0;

    /// <summary>A copied figure's baker sets itself up afresh from its own renderer, with a mesh of its own for the bakes.</summary>
    protected override void OnCloned(Component original)
    {
        tempMesh = null;
        bakedPoseVersion = -1;
    }

    protected override void Start()
    {
        if (tempMesh is null)
            SetUp();
    }

    private Mesh SetUp()
    {
        skin = GetComponent<SkinnedMeshRenderer>();
        mesh = skin?.sharedMesh;
        vertexCount = mesh?.vertexCount ?? 0;
        vertices = new Vector3[vertexCount];
        normals = new Vector3[vertexCount];
        boneMatrices = new Matrix4x4[skin?.bones.Length ?? 0];
        if (mesh is not null)
        {
            meshBoneWeights = (BoneWeight[])mesh.boneWeights.Clone();
            meshBindposes = (Matrix4x4[])mesh.bindposes.Clone();
            meshVerts = (Vector3[])mesh.vertices.Clone();
            meshNormals = (Vector3[])mesh.normals.Clone();
        }
        skinnedBones = skin is null ? Array.Empty<Transform?>() : (Transform?[])skin.bones.Clone();
        return tempMesh = new Mesh((mesh?.name ?? name) + " (Baked)");
    }

    // Runs last in the late phase (the stage's frame order), after every constraint has corrected the pose.
    public void LateUpdate()
    {
        if (useBakeMesh)
            Bake();
        else
            SkinOnProcessor();
        OnResultsReady?.Invoke(this);
    }

    /// <summary>
    /// The bake of the late phase, also callable at once: the renderer's current pose into
    /// <see cref="tempMesh"/> and the baked lists, moved into world space when <see cref="transformBaked"/>.
    /// </summary>
    public void Bake()
    {
        var into = tempMesh ?? SetUp();
        if (skin == null)
            return;
        // A piece whose mesh was swapped since the set-up bakes its new mesh.
        if (!ReferenceEquals(skin.sharedMesh, mesh))
        {
            mesh = skin.sharedMesh;
            vertexCount = mesh?.vertexCount ?? 0;
        }
        var pose = skin.GetSkinnedMesh();
        if (mesh is null || pose is null)
        {
            bakedVertices.Clear();
            bakedNormals.Clear();
            bakedPoseVersion = -1;
            return;
        }
        long transformVersion = transform.version;
        if (pose.version == bakedPoseVersion && transformVersion == bakedTransformVersion
            && bakedScale == bakedWithScale && transformBaked == bakedInWorld && HasBakedResults)
            return;

        CopyPose(pose, into);
        var baked = into.vertices;
        var bakedNormalsOfPose = into.normals;
        bakedVertices.Clear();
        bakedNormals.Clear();
        if (transformBaked)
        {
            var toWorld = transform.localToWorldMatrix;
            var turn = transform.rotation;
            int n = mesh.vertexCount;
            for (int i = 0; i < n && i < baked.Length; i++)
                bakedVertices.Add(Vector3.Transform(baked[i] * bakedScale, toWorld));
            for (int i = 0; i < n && i < bakedNormalsOfPose.Length; i++)
                bakedNormals.Add(ObjText.UnitOrZero(Vector3.Transform(bakedNormalsOfPose[i], turn)));
        }
        else
        {
            bakedVertices.AddRange(baked);
            bakedNormals.AddRange(bakedNormalsOfPose);
        }
        bakedPoseVersion = pose.version;
        bakedTransformVersion = transformVersion;
        bakedWithScale = bakedScale;
        bakedInWorld = transformBaked;
    }

    /// <summary>The pose's positions and normals into <paramref name="into"/>, reusing its arrays once they have the size.</summary>
    private static void CopyPose(Mesh pose, Mesh into)
    {
        var positions = into.vertices.Length == pose.vertices.Length ? into.vertices : new Vector3[pose.vertices.Length];
        var turned = into.normals.Length == pose.normals.Length ? into.normals : new Vector3[pose.normals.Length];
        pose.vertices.AsSpan().CopyTo(positions);
        pose.normals.AsSpan().CopyTo(turned);
        into.vertices = positions;
        into.normals = turned;
    }

    private void SkinOnProcessor()
    {
        if (skin == null || mesh is null)
            return;
        var toWorld = transform.localToWorldMatrix;
        for (int i = 0; i < boneMatrices.Length; i++)
        {
            var bone = i < skinnedBones.Length ? skinnedBones[i] : null;
            // A missing bone holds its vertices where the mesh has them, as the renderer draws them.
            boneMatrices[i] = bone == null || i >= meshBindposes.Length ? toWorld : meshBindposes[i] * bone.localToWorldMatrix;
        }
        int count = Math.Min(vertices.Length, Math.Min(meshVerts.Length, meshBoneWeights.Length));
        for (int v = 0; v < count; v++)
        {
            var w = meshBoneWeights[v];
            var blended = BoneMatrix(w.boneIndex0, toWorld) * w.weight0
                + BoneMatrix(w.boneIndex1, toWorld) * w.weight1
                + BoneMatrix(w.boneIndex2, toWorld) * w.weight2
                + BoneMatrix(w.boneIndex3, toWorld) * w.weight3;
            vertices[v] = Vector3.Transform(meshVerts[v], blended);
            normals[v] = v < meshNormals.Length && v < normals.Length ? ObjText.UnitOrZero(Vector3.TransformNormal(meshNormals[v], blended)) : Vector3.Zero;
        }
    }

    private Matrix4x4 BoneMatrix(int index, in Matrix4x4 fallback) =>
        (uint)index < (uint)boneMatrices.Length ? boneMatrices[index] : fallback;
}
