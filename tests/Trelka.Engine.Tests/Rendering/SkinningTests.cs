/*
 * Checks how a skinned renderer turns a small strip with two bones into a posed mesh: vertices,
 * normals, tangents, bounds, blend shapes, baking, and when a pose is computed again. A test
 * builds a SkinnedStrip, bends its second bone or sets blend weights, then calls GetSkinnedMesh
 * and compares the outcome with values worked out by hand. Pose vertices are in the renderer's own
 * space, so the figure's place in the world does not show in them. The renderer refills one pose
 * mesh, and that mesh's version tells whether it was refilled.
 */
using System.Numerics;
using Trelka.Engine.Tests.Math;

namespace Trelka.Engine.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps two tests
/// from changing the engine's static state at once.
/// </summary>
[Collection("Engine")]
public sealed class SkinningTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no host is carried over from one case
    /// to the next.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The expected numbers are the same for both poses. Skinning that let the figure's position or
    /// yaw into the vertices would pass the first and fail the second.
    /// </summary>
    public static TheoryData<Vector3, float> FigurePoses => new()
    {
        { Vector3.Zero, 0f },
        { new Vector3(10, -2, 4), 30f },
    };

    [Theory]
    [MemberData(nameof(FigurePoses))]
    public void Bent_strip_with_half_a_blend_shape_lands_where_worked_out_by_hand_in_the_renderers_own_space(Vector3 at, float yaw)
    {
        var strip = new SkinnedStrip(at, Quat.AngleAxis(yaw, Vector3.UnitY));
        strip.BendSecondBone();
        strip.renderer.SetBlendShapeWeight(0, 50f);

        var pose = strip.renderer.GetSkinnedMesh()!;

        // Offsets at weight 50 are half the shape, applied before the bones move the vertices:
        // v3 (1, 0.2) becomes (1.1, 0.2); bone 0 keeps it, bone 1 turns it about (1, 0) to (0.8, 0.1).
        Vector3[] expected =
        [
            new(0, 0, 0), new(0, 0.2f, 0),
            new(1, 0, 0), new(0.95f, 0.15f, 0),
            new(1, 1, 0.5f), new(0.8f, 1.1f, 0),
        ];
        for (int i = 0; i < expected.Length; i++)
            MathAssert.Close(expected[i], pose.vertices[i], 1e-5f);

        // A vertex shared equally by both bones gets the mean of the upright normal (0, 1, 0) and
        // the turned one (-1, 0, 0). That mean is shorter than 1, so it has to be normalised
        // again.
        var half = new Vector3(-1, 1, 0) / MathF.Sqrt(2);
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, half, half, -Vector3.UnitX, -Vector3.UnitX];
        for (int i = 0; i < normals.Length; i++)
            MathAssert.Close(normals[i], pose.normals[i], 1e-5f);

        // Bounds must be taken from the posed vertices: x ends at 1 although the strip at rest
        // reaches 2, y = 1.1 comes from vertex 5, and z = 0.5 from the half-weight shape on vertex
        // 4.
        MathAssert.Close(new Vector3(0, 0, 0), pose.bounds.min, 1e-5f);
        MathAssert.Close(new Vector3(1, 1.1f, 0.5f), pose.bounds.max, 1e-5f);
        Assert.Equal(strip.mesh.triangles, pose.triangles);
        Assert.Equal(strip.mesh.uv, pose.uv);
    }

    [Fact]
    public void Tangents_turn_with_the_bones_from_the_rest_tangents_and_keep_their_side()
    {
        var strip = new SkinnedStrip(new Vector3(3, 1, 0), Quat.AngleAxis(40f, Vector3.UnitY));
        var rest = strip.renderer.GetSkinnedMesh()!;
        // Made from the uvs at rest: u grows along +x everywhere on the strip.
        Assert.Equal(6, rest.tangents.Length);
        foreach (var t in rest.tangents)
            MathAssert.Close(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z), 1e-5f);

        strip.BendSecondBone();
        var bent = strip.renderer.GetSkinnedMesh()!;
        // Vertices 2 and 3 blend the unturned tangent (1, 0, 0) with the turned one (0, 1, 0) and
        // are brought back to length 1.
        var diagonal = Vector3.Normalize(new Vector3(1, 1, 0));
        Vector3[] expected = [Vector3.UnitX, Vector3.UnitX, diagonal, diagonal, Vector3.UnitY, Vector3.UnitY];
        for (int i = 0; i < expected.Length; i++)
        {
            var t = bent.tangents[i];
            MathAssert.Close(expected[i], new Vector3(t.X, t.Y, t.Z), 1e-5f);
            Assert.Equal(rest.tangents[i].W, t.W);
            // Normal and tangent take the same turn, so they stay perpendicular: on a shared
            // vertex (-1, 1, 0) and (1, 1, 0) have the dot product 0.
            Assert.True(MathF.Abs(Vector3.Dot(bent.normals[i], new Vector3(t.X, t.Y, t.Z))) < 1e-5f, $"tangent {i} lies across its normal");
        }

        // Tangents the mesh brings are the rest tangents, their side (w) included.
        strip.mesh.tangents = Enumerable.Repeat(new Vector4(0, 0, 1, -1f), 6).ToArray();
        var given = strip.renderer.GetSkinnedMesh()!;
        // The bend turns about z, so a tangent along z comes out unchanged even on vertex 5, which
        // follows the bent bone.
        MathAssert.Close(Vector3.UnitZ, new Vector3(given.tangents[5].X, given.tangents[5].Y, given.tangents[5].Z), 1e-5f);
        Assert.All(given.tangents, t => Assert.Equal(-1f, t.W));
    }

    [Fact]
    public void Rest_pose_reproduces_the_mesh_and_world_bounds_follow_the_figure()
    {
        var strip = new SkinnedStrip(new Vector3(5, 0, 0), Quaternion.Identity);

        var pose = strip.renderer.GetSkinnedMesh()!;

        for (int i = 0; i < strip.mesh.vertexCount; i++)
            MathAssert.Close(strip.mesh.vertices[i], pose.vertices[i], 1e-6f);
        // Renderer bounds are in world space, unlike the pose: the strip covers x from 0 to 2, so
        // a figure at x = 5 covers 5 to 7.
        MathAssert.Close(new Vector3(5, 0, 0), strip.renderer.bounds.min, 1e-5f);
        MathAssert.Close(new Vector3(7, 0.2f, 0), strip.renderer.bounds.max, 1e-5f);
    }

    [Fact]
    public void Bake_gives_the_drawn_pose_as_an_independent_mesh()
    {
        var strip = new SkinnedStrip(new Vector3(1, 2, 3), Quat.AngleAxis(45, Vector3.UnitY));
        strip.BendSecondBone();
        strip.renderer.SetBlendShapeWeight(0, 100f);
        var baked = new Mesh("baked");

        strip.renderer.BakeMesh(baked);
        var drawn = strip.renderer.GetMeshToDraw()!;

        Assert.Equal(drawn.vertices, baked.vertices);
        Assert.Equal(drawn.normals, baked.normals);
        Assert.Equal(strip.mesh.triangles, baked.triangles);
        // Bones and shapes are already worked into the baked vertices. Weights or shapes left on
        // the mesh would let the pose be applied a second time.
        Assert.Empty(baked.boneWeights);
        Assert.Equal(0, baked.blendShapeCount);
        Assert.NotSame(drawn.vertices, baked.vertices);

        // Straightening the bone and skinning again takes the renderer's own vertex 4 to (2, 0,
        // 1), while the baked one must stay at the bent (1, 1, 1).
        strip.bone1.localRotation = Quaternion.Identity;
        strip.renderer.GetSkinnedMesh();
        MathAssert.Close(new Vector3(1, 1, 1), baked.vertices[4], 1e-5f);
    }

    [Fact]
    public void Pose_is_skinned_again_only_when_a_bone_the_figure_the_mesh_or_a_weight_changes()
    {
        var strip = new SkinnedStrip(Vector3.Zero, Quaternion.Identity);
        var bystander = new SceneObject("bystander").transform;
        var renderer = strip.renderer;
        var pose = renderer.GetSkinnedMesh()!;
        // The pose object stays the same through every change, so its identity cannot show a new
        // skinning; the version number can.
        long version = pose.version;

        void Unchanged(string what)
        {
            Assert.Same(pose, renderer.GetSkinnedMesh());
            Assert.True(pose.version == version, $"re-skinned after {what}");
        }

        // The remembered version is updated before asking again, so the second request proves that
        // one change causes one skinning and not one per call.
        void Changed(string what)
        {
            Assert.Same(pose, renderer.GetSkinnedMesh());
            Assert.True(pose.version != version, $"not re-skinned after {what}");
            version = pose.version;
            Unchanged($"asking again after {what}");
        }

        Unchanged("nothing");
        bystander.position = new Vector3(3, 0, 0);
        renderer.SetBlendShapeWeight(0, 0f);
        Unchanged("an unrelated object moved and a weight was set to its own value");

        strip.BendSecondBone();
        Changed("the second bone turned");
        MathAssert.Close(new Vector3(1, 1, 0), pose.vertices[4], 1e-5f);

        renderer.SetBlendShapeWeight(0, 25f);
        Changed("a blend weight changed");

        // Moving the figure leaves the vertices as they are in its own space but still counts as a
        // change. Vertex 4 keeps z = 0.25 from the weight of 25 set above.
        strip.figure.transform.position = new Vector3(0, 4, 0);
        Changed("the whole figure moved");
        MathAssert.Close(new Vector3(1, 1, 0.25f), pose.vertices[4], 1e-5f);

        strip.mesh.vertices = strip.mesh.vertices.Select(v => v * 2).ToArray();
        Changed("the mesh changed");

        // The entry is replaced in place, without assigning bones itself, so the renderer has to
        // notice it at the next request.
        renderer.bones[1] = bystander;
        Changed("a bone was replaced");
    }

    [Fact]
    public void A_destroyed_bone_holds_its_vertices_where_the_mesh_has_them()
    {
        var strip = new SkinnedStrip(Vector3.Zero, Quaternion.Identity);
        strip.BendSecondBone();
        // From here the bent bone no longer drives any vertex, so its turn plays no part in the
        // positions expected below.
        strip.renderer.bones[1] = new SceneObject("loose").transform;
        var loose = strip.renderer.bones[1]!;
        loose.position = new Vector3(0, 9, 0);
        // Bind pose 1 takes the vertex one unit back along x before the loose bone carries it to y = 9.
        MathAssert.Close(new Vector3(1, 9, 0), strip.renderer.GetSkinnedMesh()!.vertices[4], 1e-5f);

        EngineObject.DestroyImmediate(loose.gameObject);

        MathAssert.Close(new Vector3(2, 0, 0), strip.renderer.GetSkinnedMesh()!.vertices[4], 1e-5f);
    }

    [Fact]
    public void Blend_weights_are_per_renderer_and_an_instantiated_copy_skins_its_own_bones()
    {
        var strip = new SkinnedStrip(Vector3.Zero, Quaternion.Identity);
        strip.renderer.SetBlendShapeWeight(0, 100f);
        var originalPose = strip.renderer.GetSkinnedMesh()!;

        var copy = EngineObject.Instantiate(strip.figure);
        var copyRenderer = copy.GetComponent<SkinnedMeshRenderer>()!;
        copy.transform.Find("bone0/bone1")!.localRotation = Quat.FromToRotation(Vector3.UnitX, Vector3.UnitY);
        // With its weight cleared the copy shows the bend alone, (1, 1, 0). The original keeps
        // weight 100 and a straight bone, (2, 0, 1), so neither bones nor weights may be shared.
        copyRenderer.SetBlendShapeWeight(0, 0f);

        var copyPose = copyRenderer.GetSkinnedMesh()!;
        Assert.NotSame(originalPose, copyPose);
        MathAssert.Close(new Vector3(1, 1, 0), copyPose.vertices[4], 1e-5f);
        MathAssert.Close(new Vector3(2, 0, 1), strip.renderer.GetSkinnedMesh()!.vertices[4], 1e-5f);
        Assert.Equal(100f, strip.renderer.GetBlendShapeWeight(0));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(100f, 0f, 0f)]
    [InlineData(0f, 0f, 50f)]
    [InlineData(40f, 30f, 100f)]
    [InlineData(-50f, 0f, 200f)]
    public void Several_blend_shapes_add_up_by_weight_and_shapes_at_zero_change_nothing(float reach, float idle, float lift)
    {
        var strip = new SkinnedStrip(Vector3.Zero, Quaternion.Identity);
        var n = strip.mesh.vertexCount;
        // The new shapes take indexes 1 and 2. They must be added before their weights are set,
        // because an index past the mesh's shapes is refused.
        strip.mesh.AddBlendShape(new BlendShape("idle", Enumerable.Repeat(new Vector3(0, 0, -3), n).ToArray()));
        strip.mesh.AddBlendShape(new BlendShape("lift", Enumerable.Repeat(new Vector3(0, 1, 0), n).ToArray(),
            Enumerable.Repeat(new Vector3(0, 0, 1), n).ToArray()));
        strip.renderer.SetBlendShapeWeight(0, reach);
        strip.renderer.SetBlendShapeWeight(1, idle);
        strip.renderer.SetBlendShapeWeight(2, lift);

        var pose = strip.renderer.GetSkinnedMesh()!;

        for (int i = 0; i < n; i++)
        {
            // Weights are percentages and are not clamped: -50 runs the first shape backwards and
            // 200 raises y by 2. For 40, 30 and 100 a vertex gets 0.4 of the first shape, -0.9 in
            // z and +1 in y.
            var expected = strip.mesh.vertices[i]
                + strip.mesh.GetBlendShape(0).deltaVertices[i] * (reach / 100f)
                + new Vector3(0, 0, -3) * (idle / 100f)
                + new Vector3(0, 1, 0) * (lift / 100f);
            MathAssert.Close(expected, pose.vertices[i], 1e-5f);
        }
        // The normal delta is added before normalising: lift at 50 gives (0, 1, 0.5), which
        // becomes about (0, 0.894, 0.447).
        MathAssert.Close(Vector3.Normalize(new Vector3(0, 1, lift / 100f)), pose.normals[0], 1e-5f);
    }

    [Fact]
    public void A_bone_index_past_the_bind_poses_is_reported_with_the_mesh_and_vertex()
    {
        var strip = new SkinnedStrip(Vector3.Zero, Quaternion.Identity);
        var weights = strip.mesh.boneWeights;
        // The strip has bind poses 0 and 1, so 2 is the first index without one. Assigning the
        // weights is accepted; the error comes when the mesh is skinned.
        weights[5] = BoneWeight.Single(2);
        strip.mesh.boneWeights = weights;

        var error = Assert.Throws<InvalidOperationException>(() => strip.renderer.GetSkinnedMesh());
        Assert.Contains("Vertex 5 of mesh strip", error.Message);
    }

    [Fact]
    public void Blend_shape_weight_outside_the_mesh_shapes_is_refused()
    {
        var strip = new SkinnedStrip(Vector3.Zero, Quaternion.Identity);

        Assert.Throws<ArgumentOutOfRangeException>(() => strip.renderer.SetBlendShapeWeight(1, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => strip.renderer.GetBlendShapeWeight(-1));
        // The strip has one shape, so 0 is the only valid index, and the refused calls must leave
        // its weight untouched.
        Assert.Equal(0f, strip.renderer.GetBlendShapeWeight(0));
    }
}
