/*
 * Measures the generated piece meshes by skinning them and comparing positions, volumes and
 * weights. Most tests take a placed copy of one piece, bake it with GetSkinnedMesh, sometimes turn
 * a bone or set a blend shape, and bake again to see what moved. The vertex budget is read
 * straight from the templates, and the mirror test needs a whole assembled figure, because left
 * and right can only be compared in world space. Vertex indices are taken to mean the same vertex
 * before and after a bake, so the comparisons go index by index.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>The pieces' meshes: closed, facing out, lit smoothly, skinned so that rest is rest, and within budget.</summary>
[Collection("System")]
public sealed class MeshTests
{
    public static TheoryData<string, DuvirerPart.BodyPart> AllPieces => Pieces.Data();

    private static (SkinnedMeshRenderer Renderer, Mesh Mesh) Instance(string archetype, DuvirerPart.BodyPart part)
    {
        // Built for what its constructor sets up, and before the copy is made; each call starts
        // over with a new host.
        new HeadlessHost();
        var piece = EngineObject.Instantiate(Pieces.Template(archetype, part));
        // An arbitrary place and turn, so that a bake mixing up world and local space cannot pass
        // by sitting at the origin.
        piece.transform.SetPositionAndRotation(new Vector3(0.3f, 1.1f, -0.4f), Quat.Euler(20f, 70f, -10f));
        var renderer = piece.GetComponentInChildren<SkinnedMeshRenderer>()!;
        return (renderer, renderer.sharedMesh!);
    }

    /// <summary>Six times the enclosed volume: positive when the faces wind clockwise seen from outside.</summary>
    private static double SignedVolume(Vector3[] v, int[] tris)
    {
        // Each triangle adds the signed volume, times six, of the tetrahedron it forms with the
        // origin. On a closed mesh the parts outside cancel out. The triangle (1,0,0), (0,1,0),
        // (0,0,1) adds 1, for a tetrahedron of 1/6.
        double sum = 0;
        for (int i = 0; i < tris.Length; i += 3)
            sum += Vector3.Dot(v[tris[i]], Vector3.Cross(v[tris[i + 1]], v[tris[i + 2]]));
        // Left undivided, since the callers use only its sign or a ratio, where the six drops out.
        return sum;
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void At_rest_the_skinned_mesh_is_the_mesh(string archetype, DuvirerPart.BodyPart part)
    {
        var (renderer, mesh) = Instance(archetype, part);
        var skinned = renderer.GetSkinnedMesh()!;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // Both positions are in the renderer's own space, so the piece's placement must leave
            // no trace in the skinned result.
            Assert.True(Vector3.Distance(mesh.vertices[i], skinned.vertices[i]) < 1e-4f, $"vertex {i} moved to {skinned.vertices[i]} from {mesh.vertices[i]}");
            Assert.True(Vector3.Distance(mesh.normals[i], skinned.normals[i]) < 1e-4f, $"normal {i}");
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Faces_turn_outward_and_agree_with_the_normals(string archetype, DuvirerPart.BodyPart part)
    {
        var (_, mesh) = Instance(archetype, part);
        var v = mesh.vertices;
        var n = mesh.normals;
        var tris = mesh.triangles;
        // The sign settles the winding for the mesh as a whole; the loop below then finds single
        // triangles that disagree with their normals.
        Assert.True(SignedVolume(v, tris) > 0, "the mesh is inside out");
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The cross product of two edges points along the face and has twice its area as
            // length, so a length of zero means a collapsed triangle.
            var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            Assert.True(face.LengthSquared() > 0f, $"degenerate triangle {i / 3}");
            // The sum of the three corner normals stands for their average direction. A positive
            // dot product allows less than 90 degrees between it and the face.
            Assert.True(Vector3.Dot(face, n[tris[i]] + n[tris[i + 1]] + n[tris[i + 2]]) > 0f, $"triangle {i / 3} faces against its normals");
        }
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 4));
        Assert.All(mesh.uv, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y)));
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Bone_weights_sum_to_one_over_the_pieces_bones(string archetype, DuvirerPart.BodyPart part)
    {
        var (renderer, mesh) = Instance(archetype, part);
        int bones = renderer.bones.Length;
        foreach (var w in mesh.boneWeights)
        {
            Assert.Equal(1f, w.weight0 + w.weight1 + w.weight2 + w.weight3, 5);
            // An influence of weight zero may hold any index. The cast to uint tests both bounds
            // at once, as a negative index such as -1 turns into 4294967295 and fails.
            foreach (var (index, weight) in new[] { (w.boneIndex0, w.weight0), (w.boneIndex1, w.weight1), (w.boneIndex2, w.weight2), (w.boneIndex3, w.weight3) })
                Assert.True(weight == 0f || (uint)index < (uint)bones, $"bone {index} of {bones}");
        }
    }

    [Theory]
    [InlineData("Adam", DuvirerPart.BodyPart.upperArmL, "jnt.shell.upperArm.mid.l")]
    [InlineData("Eira", DuvirerPart.BodyPart.foreArmR, "jnt.shell.foreArm.mid.r")]
    [InlineData("Bruno", DuvirerPart.BodyPart.upperLegL, "jnt.shell.upperLeg.mid.l")]
    public void A_twist_winds_the_far_end_and_leaves_the_ball_joint_still(string archetype, DuvirerPart.BodyPart part, string twistJoint)
    {
        var (renderer, mesh) = Instance(archetype, part);
        var c = renderer.rootBone!;
        var twist = renderer.bones.Single(b => b!.name == twistJoint)!;
        // The twist joint is taken to sit halfway along the limb, so twice its distance from the
        // root bone is the full length.
        var length = Vector3.Distance(c.position, twist.position) * 2f;
        // Cloned so that the later bake cannot overwrite the positions it is compared with.
        var before = (Vector3[])renderer.GetSkinnedMesh()!.vertices.Clone();
        twist.localRotation = Quat.AngleAxis(60f, Vector3.UnitY);
        var after = renderer.GetSkinnedMesh()!.vertices;
        var toWorld = renderer.transform.localToWorldMatrix;
        float nearMoved = 0f, farMoved = 0f;
        for (int i = 0; i < before.Length; i++)
        {
            // Position along the limb, 0 at the root bone and 1 at the far end. With a length of
            // 0.3, a vertex 0.02 up gives 0.07 and counts as near, one 0.29 up gives 0.97 and
            // counts as far; those between are not judged.
            var along = Vector3.Dot(Vector3.Transform(before[i], toWorld) - c.position, c.up) / length;
            var moved = Vector3.Distance(before[i], after[i]);
            if (along < 0.1f)
                nearMoved = MathF.Max(nearMoved, moved);
            if (along > 0.95f)
                farMoved = MathF.Max(farMoved, moved);
        }
        Assert.True(nearMoved < 1e-4f, $"the joint end moved {nearMoved}");
        // A full 60 degree turn moves a point by its own distance from the axis (2r sin 30° = r),
        // so this asks for surface more than 0.01 away from it.
        Assert.True(farMoved > 0.01f, $"the far end moved only {farMoved}");
    }

    [Fact]
    public void Bending_a_finger_moves_that_finger_alone()
    {
        var (renderer, mesh) = Instance("Adam", DuvirerPart.BodyPart.handR);
        var before = (Vector3[])renderer.GetSkinnedMesh()!.vertices.Clone();
        var index = renderer.bones.Single(b => b!.name == "jnt.shell.index.001.r")!;
        index.localRotation = Quat.AngleAxis(70f, Vector3.UnitX);
        var after = renderer.GetSkinnedMesh()!.vertices;
        // Collects every bone with weight on a vertex that moved, not just the bone that was
        // turned, so skin shared with the palm or another finger gives itself away.
        var touched = new HashSet<int>();
        for (int i = 0; i < before.Length; i++)
        {
            if (Vector3.Distance(before[i], after[i]) < 1e-5f)
                continue;
            var w = mesh.boneWeights[i];
            foreach (var (bone, weight) in new[] { (w.boneIndex0, w.weight0), (w.boneIndex1, w.weight1), (w.boneIndex2, w.weight2), (w.boneIndex3, w.weight3) })
                if (weight > 0f)
                    touched.Add(bone);
        }
        var names = touched.Select(b => renderer.bones[b]!.name).ToHashSet();
        // The joint after the turned one must be carried along, which also shows that something
        // moved at all.
        Assert.Contains("jnt.shell.index.002.r", names);
        Assert.All(names, n => Assert.Contains("index", n));
    }

    [Fact]
    public void The_chest_and_upper_legs_of_every_archetype_thicken_and_thin()
    {
        foreach (var archetype in ArchetypeProportions.All)
        {
            foreach (var part in new[] { DuvirerPart.BodyPart.chest, DuvirerPart.BodyPart.upperLegL, DuvirerPart.BodyPart.upperLegR })
            {
                var (renderer, mesh) = Instance(archetype.name, part);
                // The indices are pinned because the weights below are set by number: 0 for
                // fuller, 1 for thinner.
                Assert.Equal(0, mesh.GetBlendShapeIndex("Fuller"));
                Assert.Equal(1, mesh.GetBlendShapeIndex("Thinner"));
                var tris = mesh.triangles;
                // Bakes anew at each call, so it sees the weights as they are then. The triangle
                // list is fetched once, as blend shapes move vertices and leave the faces alone.
                double Volume() => SignedVolume(renderer.GetSkinnedMesh()!.vertices, tris);
                var rest = Volume();
                renderer.SetBlendShapeWeight(0, 100f);
                var fuller = Volume();
                // Fuller goes back to zero first; otherwise the next volume would mix both shapes.
                renderer.SetBlendShapeWeight(0, 0f);
                renderer.SetBlendShapeWeight(1, 100f);
                var thinner = Volume();
                Assert.True(fuller > rest * 1.15, $"{archetype.name} {part} fuller {fuller / rest}");
                Assert.True(thinner < rest * 0.9, $"{archetype.name} {part} thinner {thinner / rest}");
            }
        }
    }

    [Fact]
    public void A_whole_mannequin_stays_within_the_vertex_budget()
    {
        foreach (var archetype in ArchetypeProportions.All)
        {
            var total = NativeMannequins.PieceParts.Sum(p => Pieces.Template(archetype.name, p).GetComponentInChildren<SkinnedMeshRenderer>(true)!.sharedMesh!.vertexCount);
            Assert.InRange(total, 10_000, 25_000);
        }
    }

    [Fact]
    public void Left_pieces_are_mirror_images_of_the_right_ones()
    {
        foreach (var archetype in ArchetypeProportions.All)
        {
            var scene = new Assembly();
            var root = scene.BuildRest(archetype).transform;
            foreach (var key in new[] { "upperArm", "foreArm", "hand", "upperLeg", "shin", "foot" })
            {
                var left = World(Assembly.Find(root, "geo." + key + ".l").GetComponent<SkinnedMeshRenderer>()!);
                var right = World(Assembly.Find(root, "geo." + key + ".r").GetComponent<SkinnedMeshRenderer>()!);
                // Checked before the loop, which walks both arrays with one index.
                Assert.Equal(left.Length, right.Length);
                // Mirrored across the plane x = 0, vertex by vertex, so both sides must also list
                // their vertices in the same order.
                for (int i = 0; i < left.Length; i++)
                    Assert.True(Vector3.Distance(left[i], new Vector3(-right[i].X, right[i].Y, right[i].Z)) < 1e-4f, $"{archetype.name} {key} vertex {i}");
            }
        }

        static Vector3[] World(SkinnedMeshRenderer r) =>
            r.GetSkinnedMesh()!.vertices.Select(v => Vector3.Transform(v, r.transform.localToWorldMatrix)).ToArray();
    }
}
