using System.Numerics;

namespace Trelka.Engine.Tests.Physics;

/// <summary>Builds scene objects carrying one collider each, and the small meshes the tests cast at.</summary>
internal static class Shapes
{
    public const string Sphere = "sphere";
    public const string Box = "box";
    public const string Capsule = "capsule";
    public const string MeshCube = "mesh";

    /// <summary>A unit-sized collider of the kind named (sphere radius 0.5, box and mesh cube of size 1, capsule 0.5 by 2 along y).</summary>
    public static Collider Make(string kind, Vector3 position, string? name = null)
    {
        var go = new SceneObject(name ?? kind);
        go.transform.position = position;
        return kind switch
        {
            Sphere => go.AddComponent<SphereCollider>(),
            Box => go.AddComponent<BoxCollider>(),
            Capsule => go.AddComponent<CapsuleCollider>(),
            MeshCube => go.AddComponent<MeshCollider>(m => m.sharedMesh = Cube(1f)),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>A closed cube of the given edge around the origin, twelve triangles.</summary>
    public static Mesh Cube(float size)
    {
        float h = size * 0.5f;
        var mesh = new Mesh("cube")
        {
            vertices = new[]
            {
                new Vector3(-h, -h, -h), new Vector3(h, -h, -h), new Vector3(h, h, -h), new Vector3(-h, h, -h),
                new Vector3(-h, -h, h), new Vector3(h, -h, h), new Vector3(h, h, h), new Vector3(-h, h, h),
            },
        };
        mesh.triangles = new[]
        {
            0, 2, 1, 0, 3, 2,
            4, 5, 6, 4, 6, 7,
            0, 1, 5, 0, 5, 4,
            3, 7, 6, 3, 6, 2,
            0, 4, 7, 0, 7, 3,
            1, 2, 6, 1, 6, 5,
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One square facing -z at depth <paramref name="z"/>, split in two triangles.</summary>
    public static Vector3[] QuadAt(float z, float half = 1f) => new[]
    {
        new Vector3(-half, -half, z), new Vector3(half, -half, z), new Vector3(half, half, z), new Vector3(-half, half, z),
    };

    public static Mesh Quad(float z)
    {
        var mesh = new Mesh("quad") { vertices = QuadAt(z) };
        mesh.triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return mesh;
    }
}
