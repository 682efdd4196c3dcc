/*
 * Compares what the SkinnedMesh baker produces with the mesh the renderer would draw. xUnit makes
 * a new instance for each test, so the constructor gives each one a fresh host and a column
 * already bent and widened. A test adds the baker to the renderer's object, steps the host so that
 * the baker runs, and sets its arrays against DrawnWorld or a hand-made transform. Changes to the
 * pose or to the baker's settings show up only after another step.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Engine.Tests.Math;
using Trelka.Export;

namespace Trelka.Tests.Export;

/// <summary>The baker on a small skinned column: two bones, a blend shape, under a turned and scaled parent.</summary>
[Collection("System")]
public sealed class SkinnedMeshTests
{
    private readonly HeadlessHost host = new();
    private readonly Transform parent;
    private readonly Transform root;
    private readonly Transform tip;
    private readonly SkinnedMeshRenderer skin;

    public SkinnedMeshTests()
    {
        parent = new SceneObject("parent").transform;
        parent.position = new Vector3(1f, -2f, 0.5f);
        parent.rotation = Quat.Euler(10f, 40f, -20f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        root = new SceneObject("root").transform;
        root.SetParent(parent, false);
        tip = new SceneObject("tip").transform;
        tip.SetParent(root, false);
        tip.localPosition = new Vector3(0f, 1f, 0f);

        // Vertices 0 and 1 hang on the root, 2 is shared half and half, and 3 hangs on the tip.
        // The second bind pose undoes the tip's offset of one unit, so vertex 3 at height 1.5 is
        // at 0.5 in the tip's space. One normal is zero to test that edge case.
        var mesh = new Mesh("column")
        {
            vertices = new[] { new Vector3(-0.1f, 0f, 0f), new Vector3(0.1f, 0f, 0f), new Vector3(-0.1f, 1.5f, 0f), new Vector3(0.1f, 1.5f, 0.2f) },
            normals = new[] { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, -1f) },
            uv = new Vector2[4],
            boneWeights = new[] { BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Two(0, 0.5f, 1, 0.5f), BoneWeight.Single(1) },
            bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f) },
        };
        mesh.SetTriangles(new[] { 0, 2, 1, 1, 2, 3 }, 0);
        mesh.AddBlendShape(new BlendShape("wide", new[] { new Vector3(-0.2f, 0, 0), new Vector3(0.2f, 0, 0), Vector3.Zero, new Vector3(0.3f, 0, 0) }));
        var geo = new SceneObject("geo");
        geo.transform.SetParent(parent, false);
        skin = geo.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.sharedMesh = mesh;
            r.bones = new Transform?[] { root, tip };
        });
        // Bent and widened before any test runs, so a baker that ignored the bones or the shape
        // would not match.
        tip.localRotation = Quat.Euler(0f, 0f, 35f);
        skin.SetBlendShapeWeight(0, 60f);
    }

    /// <summary>
    /// Worked out anew on each call from the current pose, so it must be read after the step being
    /// checked.
    /// </summary>
    private Vector3[] DrawnWorld() => skin.GetMeshToDraw()!.vertices.Select(v => Vector3.Transform(v, skin.localToWorldMatrix)).ToArray();

    [Fact]
    public void A_baker_has_no_results_until_the_late_phase_after_its_set_up_then_the_drawn_world_positions()
    {
        var baker = skin.gameObject.AddComponent<SkinnedMesh>();
        int ready = 0;
        baker.OnResultsReady = _ => ready++;
        Assert.Empty(baker.bakedVertices);

        host.Step();

        Assert.Equal(1, ready);
        MathAssert.Close(DrawnWorld(), baker.bakedVertices);
        // A zero normal must stay zero; plainly normalising it would give NaN.
        Assert.Equal(new Vector3(0f, 0f, 0f), baker.bakedNormals[2]);
        // The source normal (0, 1, -1) is longer than 1 and the parent doubles sizes, so the baker
        // has to bring it to unit length.
        Assert.Equal(1f, baker.bakedNormals[3].Length(), 5);
    }

    [Fact]
    public void The_results_follow_the_pose_every_frame()
    {
        var baker = skin.gameObject.AddComponent<SkinnedMesh>();
        host.Step();
        // Copied, so the later comparison holds even if the baker refills the same array.
        var first = baker.bakedVertices.ToArray();

        tip.localRotation = Quat.Euler(0f, 0f, -50f);
        skin.SetBlendShapeWeight(0, 0f);
        host.Step();
        MathAssert.Close(DrawnWorld(), baker.bakedVertices);
        Assert.NotEqual(first[3], baker.bakedVertices[3]);

        // Only the parent moves here, with no change to any local bone pose, and the world
        // positions must still follow.
        parent.position += new Vector3(0f, 3f, 0f);
        host.Step();
        MathAssert.Close(DrawnWorld(), baker.bakedVertices);
    }

    [Fact]
    public void Without_the_move_to_world_space_the_results_stay_in_the_renderers_space_and_unscaled()
    {
        var baker = skin.gameObject.AddComponent<SkinnedMesh>(b =>
        {
            // A scale of 3 is set but must have no effect while the move to world space is off;
            // once it is on, each vertex is multiplied by 3 before the object's transform.
            b.transformBaked = false;
            b.bakedScale = 3f;
        });
        host.Step();
        MathAssert.Close(skin.GetMeshToDraw()!.vertices, baker.bakedVertices);

        baker.transformBaked = true;
        host.Step();
        MathAssert.Close(skin.GetMeshToDraw()!.vertices.Select(v => skin.transform.TransformPoint(v * 3f)).ToArray(), baker.bakedVertices);
    }

    [Fact]
    public void A_copied_figure_bakes_its_own_pose_into_its_own_results()
    {
        var baker = skin.gameObject.AddComponent<SkinnedMesh>();
        host.Step();
        var copy = EngineObject.Instantiate(parent.gameObject);
        // Moved 5 units away, so a copy still reading the first figure's bones or sharing its
        // results would not match.
        copy.transform.position += new Vector3(5f, 0f, 0f);
        host.Step();

        var copied = copy.GetComponentInChildren<SkinnedMesh>()!;
        var copiedSkin = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        MathAssert.Close(DrawnWorld(), baker.bakedVertices);
        MathAssert.Close(copiedSkin.GetMeshToDraw()!.vertices.Select(v => Vector3.Transform(v, copiedSkin.localToWorldMatrix)).ToArray(), copied.bakedVertices);
        Assert.NotSame(baker.tempMesh, copied.tempMesh);
    }

    [Fact]
    public void On_the_processor_a_vertex_on_one_bone_follows_that_bones_skin_matrix_and_all_match_the_drawn_pose()
    {
        // The expected value below starts from the unshaped vertex, so the blend shape is turned
        // off first.
        skin.SetBlendShapeWeight(0, 0f);
        var baker = skin.gameObject.AddComponent<SkinnedMesh>(b => b.useBakeMesh = false);
        host.Step();

        // Vectors are rows here, so the left matrix acts first: the bind pose takes the vertex
        // into the tip's space, then the tip takes it to the world.
        var tipSkin = skin.sharedMesh!.bindposes[1] * tip.localToWorldMatrix;
        Assert.Equal(Vector3.Transform(skin.sharedMesh.vertices[3], tipSkin), baker.vertices[3]);
        MathAssert.Close(DrawnWorld(), baker.vertices);
        Assert.Equal(Vector3.Zero, baker.normals[2]);
        // With useBakeMesh off the results go to vertices and normals, and the baked arrays stay
        // empty.
        Assert.Empty(baker.bakedVertices);
    }
}
