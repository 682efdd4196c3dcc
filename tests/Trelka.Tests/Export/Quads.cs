/*
 * Builds the one-unit square used by the export tests and hangs it on new scene objects.
 * SkinnedQuad and StaticQuad both take a fresh mesh from Quad, named like the object, and place
 * the object relative to its parent.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tests.Export;

/// <summary>Unit quads in the xy plane facing -z, static or skinned to one bone, for small export stages.</summary>
public static class Quads
{
    public static Mesh Quad(string name, int subMeshes)
    {
        var mesh = new Mesh(name)
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            normals = Enumerable.Repeat(new Vector3(0, 0, -1), 4).ToArray(),
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
        // Both triangles share the diagonal from corner 0 to corner 2. With one submesh they stay
        // together; any other count gives two submeshes of one triangle each.
        if (subMeshes == 1)
        {
            mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 }, 0);
        }
        else
        {
            mesh.SetTriangles(new[] { 0, 2, 1 }, 0);
            mesh.SetTriangles(new[] { 0, 3, 2 }, 1);
        }
        return mesh;
    }

    public static SkinnedMeshRenderer SkinnedQuad(string name, Transform parent, Transform bone, params Material[] materials)
    {
        var mesh = Quad(name, materials.Length);
        // Each corner hangs wholly on bone 0 with an identity bind pose, so the quad is drawn
        // where the bone is: a bone at (0, 2, 0) puts corner 0 there.
        mesh.boneWeights = Enumerable.Repeat(BoneWeight.Single(0), 4).ToArray();
        mesh.bindposes = new[] { Matrix4x4.Identity };
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        return o.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.sharedMesh = mesh;
            r.bones = new Transform?[] { bone };
            r.sharedMaterials = materials;
        });
    }

    public static SceneObject StaticQuad(string name, Transform? parent, Vector3 at, Material? material)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        // Local to the parent, or a world position when the parent is null.
        o.transform.localPosition = at;
        o.AddComponent<MeshFilter>(f => f.sharedMesh = Quad(name, 1));
        o.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        return o;
    }

    public static Material Named(string name) => new() { name = name };
}
