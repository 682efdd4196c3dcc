using System.Numerics;
using Trelka.Engine;

namespace Trelka.Demo;

/// <summary>
/// A skinned figure for tests and the frame bench: one capsule mesh of about 2,000 vertices, about
/// 1.7 units tall, on a chain of bones up its middle, each vertex weighted between the two bones
/// nearest its height. <see cref="Sway"/> bends the chain, so every frame has a new pose.
/// </summary>
public sealed class SkinnedColumn : Component, IUpdate
{
    public const int BoneCount = 6;
    private const float Height = 1.7f;

    public Transform[] Bones = Array.Empty<Transform>();

    public float Phase;

    public bool Animate = true;

    public static SkinnedColumn Build(string name, Material material)
    {
        var root = new SceneObject(name);
        var mesh = Shapes.Capsule(0.16f, Height - 0.32f, 32, 60);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
            v[i].Y += Height / 2f;
        mesh.vertices = v;
        var bones = new Transform[BoneCount];
        var bind = new Matrix4x4[BoneCount];
        float step = Height / BoneCount;
        Transform parent = root.transform;
        for (int b = 0; b < BoneCount; b++)
        {
            var bone = new SceneObject($"{name} bone {b}");
            bone.transform.SetParent(parent, false);
            bone.transform.localPosition = new Vector3(0f, b == 0 ? 0f : step, 0f);
            bones[b] = bone.transform;
            bind[b] = Mat4.Inverse(Mat4.TRS(new Vector3(0f, b * step, 0f), Quaternion.Identity, Vector3.One));
            parent = bone.transform;
        }
        var weights = new BoneWeight[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float f = Math.Clamp(v[i].Y / step - 0.5f, 0f, BoneCount - 1.001f);
            int lo = (int)f;
            float t = f - lo;
            weights[i] = BoneWeight.Two(lo, 1f - t, lo + 1, t);
        }
        mesh.boneWeights = weights;
        mesh.bindposes = bind;
        mesh.RecalculateBounds();
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = bones;
        skin.rootBone = bones[0];
        skin.sharedMaterial = material;
        var column = root.AddComponent<SkinnedColumn>();
        column.Bones = bones;
        return column;
    }

    /// <summary>Bends every bone a little about x and z, by the time and this figure's phase.</summary>
    public void Sway(float time)
    {
        for (int b = 1; b < Bones.Length; b++)
            Bones[b].localRotation = Quat.Euler(MathF.Sin(time * 2.1f + Phase + b) * 9f, 0f, MathF.Cos(time * 1.7f + Phase * 0.5f + b) * 7f);
    }

    public void Update()
    {
        if (Animate)
            Sway(Time.time);
    }
}
