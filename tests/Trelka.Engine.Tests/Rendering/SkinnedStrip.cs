using System.Numerics;

namespace Trelka.Engine.Tests.Rendering;

/// <summary>
/// A strip of six vertices along +x on two bones: bone 0 at the figure's origin, bone 1 (its child)
/// at x = 1. Bottom and top rows at y = 0 and y = 0.2; the two vertices at x = 1 weigh half and half.
/// All normals point up. One blend shape, "reach", pushes the top row's two outer vertices along +x
/// and the tip pair forward.
/// </summary>
internal sealed class SkinnedStrip
{
    public readonly SceneObject figure;
    public readonly Transform bone0;
    public readonly Transform bone1;
    public readonly SkinnedMeshRenderer renderer;
    public readonly Mesh mesh;

    public SkinnedStrip(Vector3 figurePosition, Quaternion figureRotation)
    {
        figure = new SceneObject("figure");
        figure.transform.SetPositionAndRotation(figurePosition, figureRotation);
        bone0 = new SceneObject("bone0").transform;
        bone0.SetParent(figure.transform, false);
        bone1 = new SceneObject("bone1").transform;
        bone1.SetParent(bone0, false);
        bone1.localPosition = new Vector3(1, 0, 0);

        mesh = new Mesh("strip")
        {
            vertices =
            [
                new(0, 0, 0), new(0, 0.2f, 0),
                new(1, 0, 0), new(1, 0.2f, 0),
                new(2, 0, 0), new(2, 0.2f, 0),
            ],
        };
        mesh.normals = Enumerable.Repeat(Vector3.UnitY, 6).ToArray();
        mesh.uv = [new(0, 0), new(0, 1), new(0.5f, 0), new(0.5f, 1), new(1, 0), new(1, 1)];
        mesh.triangles = [0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5];
        mesh.boneWeights =
        [
            BoneWeight.Single(0), BoneWeight.Single(0),
            BoneWeight.Two(0, 0.5f, 1, 0.5f), BoneWeight.Two(0, 0.5f, 1, 0.5f),
            BoneWeight.Single(1), BoneWeight.Single(1),
        ];
        // Bind poses relative to the renderer's space: bone 0 sits at its origin, bone 1 one unit along x.
        mesh.bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1, 0, 0)];
        mesh.AddBlendShape(new BlendShape("reach",
        [
            Vector3.Zero, Vector3.Zero,
            Vector3.Zero, new(0.2f, 0, 0),
            new(0, 0, 1), new(0.2f, 0, 0),
        ]));
        mesh.RecalculateBounds();

        renderer = figure.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.sharedMesh = mesh;
            r.bones = [bone0, bone1];
            r.rootBone = bone0;
        });
    }

    /// <summary>Turns bone 1 so it points along +y (x goes to y, y goes to -x).</summary>
    public void BendSecondBone() => bone1.localRotation = Quat.FromToRotation(Vector3.UnitX, Vector3.UnitY);
}
