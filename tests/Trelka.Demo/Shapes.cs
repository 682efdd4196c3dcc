using System.Numerics;
using Trelka.Engine;

namespace Trelka.Demo;

/// <summary>
/// Simple meshes built in code for the demo stage, the display tests and the frame bench. Each is
/// made with outward normals first; <see cref="Finish"/> then winds every triangle clockwise seen
/// from outside, the engine's front, so the shapes test the renderer's winding rather than assume it.
/// </summary>
public static class Shapes
{
    /// <summary>A UV sphere of the radius, centred on the origin; u runs round the equator, v from bottom to top.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 48, int rings = 24) => Capsule(radius, 0f, segments, rings, "Sphere");

    /// <summary>A capsule along y: two hemispheres of the radius joined by a cylinder of the given height.</summary>
    public static Mesh Capsule(float radius, float cylinderHeight, int segments = 32, int rings = 16, string name = "Capsule")
    {
        rings += rings % 2;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        float total = cylinderHeight + 2f * radius;
        for (int r = 0; r <= rings + 1; r++)
        {
            int ring = r <= rings / 2 ? r : r - 1;
            float phi = MathF.PI * ring / rings - MathF.PI / 2f;
            float y = MathF.Sin(phi) * radius + (r <= rings / 2 ? -cylinderHeight / 2f : cylinderHeight / 2f);
            float rr = MathF.Cos(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(rr * MathF.Cos(theta), MathF.Sin(phi), rr * MathF.Sin(theta));
                n.Add(dir);
                v.Add(new Vector3(dir.X * radius, y, dir.Z * radius));
                uv.Add(new Vector2((float)s / segments, (y + total / 2f) / total));
            }
        }
        var tris = new List<int>();
        int stride = segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        }
        return Finish(name, v, n, uv, tris);
    }

    /// <summary>An axis-aligned box of the size centred on the origin, with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        var h = size / 2f;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            int start = v.Count;
            for (int i = 0; i < 4; i++)
            {
                float su = i is 1 or 2 ? 1f : -1f;
                float sw = i >= 2 ? 1f : -1f;
                v.Add((normal + u * su + w * sw) * h);
                n.Add(normal);
                uv.Add(new Vector2(su * 0.5f + 0.5f, sw * 0.5f + 0.5f));
            }
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Finish("Box", v, n, uv, tris);
    }

    /// <summary>A square in the xz plane facing +y, split into a grid, its uvs repeating once per <paramref name="tile"/> units.</summary>
    public static Mesh Plane(float size, int divisions = 8, float tile = 1f)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= divisions; z++)
        {
            for (int x = 0; x <= divisions; x++)
            {
                var p = new Vector3((x / (float)divisions - 0.5f) * size, 0f, (z / (float)divisions - 0.5f) * size);
                v.Add(p);
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2(p.X / tile, p.Z / tile));
            }
        }
        int stride = divisions + 1;
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                int a = z * stride + x;
                tris.AddRange([a, a + 1, a + stride, a + 1, a + stride + 1, a + stride]);
            }
        return Finish("Plane", v, n, uv, tris);
    }

    /// <summary>
    /// A studio backdrop: a floor that bends up into a back wall along a rounded cove, so the floor
    /// meets the background without a visible edge. The floor spans x across and z from
    /// <paramref name="front"/> to the wall at <paramref name="back"/>.
    /// </summary>
    public static Mesh Cove(float width, float front, float back, float height, float radius, int across = 16, int bend = 16)
    {
        var profile = new List<(float Z, float Y, Vector3 N)>();
        int flat = 12;
        float flatEnd = back - radius;
        for (int i = 0; i <= flat; i++)
            profile.Add((front + (flatEnd - front) * i / flat, 0f, Vector3.UnitY));
        for (int i = 1; i <= bend; i++)
        {
            float a = MathF.PI / 2f * i / bend;
            profile.Add((flatEnd + MathF.Sin(a) * radius, radius - MathF.Cos(a) * radius, new Vector3(0f, MathF.Cos(a), -MathF.Sin(a))));
        }
        for (int i = 1; i <= 4; i++)
            profile.Add((back, radius + (height - radius) * i / 4, -Vector3.UnitZ));
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        float run = 0f;
        for (int p = 0; p < profile.Count; p++)
        {
            if (p > 0)
                run += MathF.Sqrt(MathF.Pow(profile[p].Z - profile[p - 1].Z, 2) + MathF.Pow(profile[p].Y - profile[p - 1].Y, 2));
            for (int x = 0; x <= across; x++)
            {
                float px = (x / (float)across - 0.5f) * width;
                v.Add(new Vector3(px, profile[p].Y, profile[p].Z));
                n.Add(profile[p].N);
                uv.Add(new Vector2(px, run));
            }
        }
        int stride = across + 1;
        for (int p = 0; p + 1 < profile.Count; p++)
            for (int x = 0; x < across; x++)
            {
                int a = p * stride + x;
                tris.AddRange([a, a + 1, a + stride, a + 1, a + stride + 1, a + stride]);
            }
        return Finish("Cove", v, n, uv, tris);
    }

    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = v[tris[i]];
            var face = Vector3.Cross(v[tris[i + 1]] - a, v[tris[i + 2]] - a);
            var outward = n[tris[i]] + n[tris[i + 1]] + n[tris[i + 2]];
            if (Vector3.Dot(face, outward) < 0f)
                (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        var mesh = new Mesh(name)
        {
            vertices = v.ToArray(),
            normals = n.ToArray(),
            uv = uv.ToArray(),
        };
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
