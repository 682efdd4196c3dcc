using System.Numerics;
using Trelka.Engine;
using Trelka.Props;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Props;

/// <summary>The collider of a blend-shaped prop part follows its shape once a scrub is finished.</summary>
[Collection("System")]
public sealed class BlendShapedColliderTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>A small skinned prop far off to the side: a square facing +Z whose "Open" shape lifts its top edge by 1.</summary>
    private (Prop_logic Prop, SkinnedMeshRenderer Skin, MeshCollider Col) SkinnedProp()
    {
        var root = new SceneObject("Sack");
        root.transform.SetParent(stage.Container, false);
        root.transform.position = new Vector3(10f, 0f, 0f);
        var prop = root.AddComponent<Prop_logic>();
        var part = new SceneObject("Sack_Body");
        part.transform.SetParent(root.transform, false);
        var mesh = new Mesh("Sack")
        {
            vertices = new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0.5f, 1f, 0f), new Vector3(-0.5f, 1f, 0f) },
        };
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.RecalculateBounds();
        mesh.AddBlendShape(new BlendShape("Open", new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitY, Vector3.UnitY }));
        var skin = part.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        var col = part.AddComponent<MeshCollider>();
        col.sharedMesh = mesh;
        part.AddComponent<blendShapedMeshCollider>();
        stage.Step();
        return (prop, skin, col);
    }

    /// <summary>Whether a ray along -Z at height <paramref name="y"/> through the prop's middle hits its part.</summary>
    private static bool HitsAt(MeshCollider col, float y) =>
        Physics.Raycast(new Ray(new Vector3(10f, y, 5f), -Vector3.UnitZ), out var hit) && hit.collider == col;

    [Fact]
    public void The_collider_is_rebuilt_when_the_pointer_is_released_after_the_flex_point_moved_and_only_then()
    {
        var (prop, skin, col) = SkinnedProp();
        var first = col.sharedMesh;
        Assert.True(HitsAt(col, 0.5f));
        Assert.False(HitsAt(col, 1.5f));

        // The scrub is under way: the shape and the point change while the button is held.
        stage.Input.MoveMouse(stage.EmptySpot);
        stage.Input.Press(0);
        stage.Step();
        skin.SetBlendShapeWeight(0, 100f);
        prop.animPoint = 0.5f;
        stage.Step(3);
        Assert.Same(first, col.sharedMesh);
        Assert.False(HitsAt(col, 1.5f));

        // Released: the collider takes the shape as it is now, once.
        stage.Input.Release(0);
        stage.Step();
        var rebuilt = col.sharedMesh;
        Assert.NotSame(first, rebuilt);
        Assert.True(HitsAt(col, 1.5f));
        Assert.Equal(0.5f, col.GetComponent<blendShapedMeshCollider>()!.lastAnimPoint);
        stage.Click(stage.EmptySpot);
        Assert.Same(rebuilt, col.sharedMesh);

        // A release of another button is not the end of a scrub.
        skin.SetBlendShapeWeight(0, 0f);
        prop.animPoint = 0f;
        stage.Click(stage.EmptySpot, 1);
        Assert.Same(rebuilt, col.sharedMesh);
        stage.Click(stage.EmptySpot);
        Assert.NotSame(rebuilt, col.sharedMesh);
        Assert.False(HitsAt(col, 1.5f));
    }
}
