/*
 * Shapes are appended to four growing lists and turned into a mesh at the end. Box, Cylinder and
 * Sphere each compute points directly in the prop's frame and return the same builder, so calls
 * chain in any order. Box passes its faces to Quad and Cylinder its ends to Disc, while Triangle
 * settles the winding for them all. Make then copies whatever has been gathered into a Mesh.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// Gathers boxes, cylinders, cones and spheres into one static mesh for a prop. Every shape is
/// placed by a matrix in the prop's own frame; faces wind clockwise seen from outside, and the
/// grain is laid by projecting each face onto its two widest axes, one repeat per
/// <see cref="MeshBuilder.MetresPerTile"/>.
/// </summary>
internal sealed class PropMeshes
{
    /// <summary>
    /// Positions, normals and uvs run in parallel: one vertex is one entry at the same index in
    /// each, so add to all three together. Triangles holds indices into them, three per face.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> triangles = new();

    public int VertexCount => positions.Count;

    /// <summary>A box of the given full size around <paramref name="center"/>, turned by <paramref name="turn"/>.</summary>
    public PropMeshes Box(Vector3 center, Vector3 size, Quaternion? turn = null)
    {
        var q = turn ?? Quaternion.Identity;
        var h = size / 2f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int a = 0; a < 3; a++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The corners lie half a size from the centre along each axis. For size (2, 4, 6)
                // and the +X face, c is (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3), giving corners
                // (1, ±2, ±3).
                var n = axes[a] * sign;
                var u = axes[(a + 1) % 3];
                var v = axes[(a + 2) % 3];
                var c = n * Dot(h, axes[a]);
                var du = u * Dot(h, u);
                var dv = v * Dot(h, v);
                Quad(center, q, c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        }
        return this;
    }

    private static float Dot(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b));

    /// <summary>
    /// Corners arrive unturned and relative to the centre. Each face gets four vertices of its own,
    /// which keeps the box's edges hard; the grain is projected after turning and placing.
    /// </summary>
    private void Quad(Vector3 center, Quaternion q, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int first = positions.Count;
        var wn = Vector3.Normalize(Vector3.Transform(n, q));
        foreach (var p in new[] { a, b, c, d })
        {
            var w = center + Vector3.Transform(p, q);
            positions.Add(w);
            normals.Add(wn);
            uvs.Add(Project(w, wn));
        }
        Triangle(first, first + 1, first + 2, wn);
        Triangle(first, first + 2, first + 3, wn);
    }

    /// <summary>A closed cylinder from <paramref name="from"/> to <paramref name="to"/>; radii may differ at the two ends (a cone at 0).</summary>
    public PropMeshes Cylinder(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 20, bool caps = true)
    {
        // The two ends must differ, as the axis is their normalized difference.
        var axis = Vector3.Normalize(to - from);
        // Crossing with a nearly parallel vector would give almost zero, so a steep axis takes X
        // as its helper instead of Y.
        var across = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(across, axis));
        var z = Vector3.Cross(axis, x);
        float length = Vector3.Distance(from, to);
        // Tilts the normals square to a tapering side: radii 0.3 and 0.1 over length 0.4 give a
        // slope of 0.5 toward the narrower end.
        float slope = (radiusFrom - radiusTo) / MathF.Max(length, 1e-6f);
        int first = positions.Count;
        // The last column repeats the first one's place with a different u, so the texture does
        // not run backwards across the seam.
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var dir = x * MathF.Cos(phi) + z * MathF.Sin(phi);
            var n = Vector3.Normalize(dir + axis * slope);
            // A whole number of repeats, at least one, makes the grain meet at the seam: a girth
            // of 2.6 tiles gets 3.
            float u = j / (float)segments * MathF.Max(1f, MathF.Round(2f * MathF.PI * MathF.Max(radiusFrom, radiusTo) / MeshBuilder.MetresPerTile));
            positions.Add(from + dir * radiusFrom);
            normals.Add(n);
            uvs.Add(new Vector2(u, 0f));
            positions.Add(to + dir * radiusTo);
            normals.Add(n);
            uvs.Add(new Vector2(u, length / MeshBuilder.MetresPerTile));
        }
        for (int j = 0; j < segments; j++)
        {
            // Even offsets lie on the from end and odd ones on the to end, so a and c are
            // neighbours on one rim, b and d on the other.
            int a = first + 2 * j, b = a + 1, c = a + 2, d = a + 3;
            var mid = Vector3.Normalize(normals[a] + normals[c]);
            Triangle(a, b, c, mid);
            Triangle(c, b, d, mid);
        }
        if (caps)
        {
            // A pointed end needs no cap. Caps have their own vertices, so the rim stays a sharp
            // edge.
            if (radiusFrom > 0f)
                Disc(from, -axis, x, z, radiusFrom, segments);
            if (radiusTo > 0f)
                Disc(to, axis, x, z, radiusTo, segments);
        }
        return this;
    }

    private void Disc(Vector3 center, Vector3 n, Vector3 x, Vector3 z, float radius, int segments)
    {
        // A fan around vertex c; its rim uses the same angles as the cylinder's side, so the two
        // outlines coincide.
        int c = positions.Count;
        positions.Add(center);
        normals.Add(n);
        uvs.Add(Project(center, n));
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var p = center + (x * MathF.Cos(phi) + z * MathF.Sin(phi)) * radius;
            positions.Add(p);
            normals.Add(n);
            uvs.Add(Project(p, n));
        }
        for (int j = 0; j < segments; j++)
            Triangle(c, c + 1 + j, c + 2 + j, n);
    }

    /// <summary>A sphere (or, with a scale, an ellipsoid) around <paramref name="center"/>.</summary>
    public PropMeshes Sphere(Vector3 center, Vector3 radii, int rings = 14, int segments = 24)
    {
        int first = positions.Count;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var unit = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                positions.Add(center + unit * radii);
                // Dividing by the radii keeps the normal square to a stretched surface: with radii
                // (2, 1, 1), unit (0.6, 0.8, 0) leans as (0.3, 0.8, 0). No radius may be zero.
                normals.Add(Vector3.Normalize(unit / radii));
                uvs.Add(new Vector2(j / (float)segments * 3f, i / (float)rings * 1.5f));
            }
        }
        int cols = segments + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                // Rows run from the +Y pole down, so b is below a, and c and d are one column on.
                // With 24 segments a row holds 25 vertices.
                int a = first + i * cols + j, b = a + cols, c = a + 1, d = b + 1;
                var n = Vector3.Normalize(normals[a] + normals[d]);
                // At the top pole a and c meet, and at the bottom pole b and d do, so the triangle
                // that would have no area is left out there.
                if (i > 0)
                    Triangle(a, c, b, n);
                if (i < rings - 1)
                    Triangle(c, d, b, n);
            }
        }
        return this;
    }

    /// <summary>A triangle wound clockwise seen from the side <paramref name="outward"/> points to.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        // Only the sign against outward matters, so callers may pass corners in either order;
        // swapping two of them reverses the face.
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0f)
            (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    private static Vector2 Project(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        // Drops the axis the normal leans to most, X winning ties, then Y. A normal of (0.6, 0.8,
        // 0) gives (p.X, p.Z).
        var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, p.Y) : a.Y >= a.Z ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
        return uv / MeshBuilder.MetresPerTile;
    }

    /// <summary>
    /// The lists are copied but not cleared, so shapes added later leave this mesh alone, and
    /// another call would include the earlier shapes too.
    /// </summary>
    public Mesh Make(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
