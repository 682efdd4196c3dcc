using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// The stages' floor: a studio sweep that runs back from in front of the camera and curves up into
/// a wall behind the figure, so there is no horizon line and shadows fall on a soft backdrop. One
/// mesh and one material serve every stage.
/// </summary>
public static class StudioSweep
{
    private static readonly Lazy<Mesh> mesh = new(BuildMesh);
    private static readonly Lazy<Material> material = new(BuildMaterial);

    public static Mesh Mesh => mesh.Value;

    public static Material Material => material.Value;

    private static Mesh BuildMesh()
    {
        const float halfWidth = 30f, front = 20f, curveStart = -6f, radius = 4f, top = 24f;
        var profile = new List<Vector2> { new(front, 0f) };
        for (float z = front - 2f; z > curveStart; z -= 2f)
            profile.Add(new Vector2(z, 0f));
        const int arcSteps = 16;
        for (int k = 0; k <= arcSteps; k++)
        {
            float a = k * MathF.PI * 0.5f / arcSteps;
            profile.Add(new Vector2(curveStart - radius * MathF.Sin(a), radius - radius * MathF.Cos(a)));
        }
        for (float y = radius + 2f; y <= top; y += 4f)
            profile.Add(new Vector2(curveStart - radius, y));

        const int columns = 12;
        var vertices = new List<Vector3>();
        foreach (var p in profile)
            for (int j = 0; j <= columns; j++)
                vertices.Add(new Vector3(-halfWidth + 2f * halfWidth * j / columns, p.Y, p.X));
        var triangles = new List<int>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                int a = i * (columns + 1) + j, b = a + 1, c = a + columns + 1, d = c + 1;
                triangles.AddRange(new[] { a, d, c, a, b, d });
            }
        }
        var m = new Mesh("studio sweep") { vertices = vertices.ToArray(), uv = new Vector2[vertices.Count] };
        m.SetTriangles(triangles.ToArray(), 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    private static Material BuildMaterial()
    {
        var m = new Material { name = "Studio floor" };
        m.SetColor(Material.BaseColor, new Color(0.7f, 0.71f, 0.74f));
        m.SetFloat(Material.Metallic, 0f);
        return m;
    }
}
