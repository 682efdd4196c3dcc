using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// Gathers closed tubes (limbs, ball joints, blocks, the head) into one skinned mesh. Tubes are
/// laid out in world space on the rest skeleton, then carried into the piece's own frame (and, for
/// the left side, mirrored) before the mesh is made. Normals are the area-weighted face normals of
/// each tube with its uv seam and poles welded, so the seam never shows as a crease.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<BoneWeight> weights = new();
    private readonly List<float> inflates = new();
    private readonly List<int> triangles = new();

    /// <summary>Metres of surface, around and along, that one repeat of the grain texture covers.</summary>
    public const float MetresPerTile = 0.3f;

    public int VertexCount => positions.Count;

    /// <summary>
    /// A closed tube through the rings, in order along <paramref name="axis"/>. Faces wind clockwise
    /// seen from outside: with z = across × axis, a ring's points run from across toward z.
    /// The grain runs along the axis, wrapped around the tube like the rings of a turned limb; or,
    /// with <paramref name="flatGrain"/>, laid straight across it as on a ball cut from a board,
    /// which keeps the grain from gathering at the poles of round shapes.
    /// </summary>
    public void AddTube(IReadOnlyList<Ring> rings, Vector3 axis, Vector3 across, int segments, Func<Vector3, BoneWeight> weight, Vector2 uvOffset, bool flatGrain = false)
    {
        if (rings.Count < 2)
            throw new ArgumentException("A tube needs two rings at least.", nameof(rings));
        var a = Vector3.Normalize(axis);
        var x = Vector3.Normalize(across - a * Vector3.Dot(across, a));
        var z = Vector3.Cross(x, a);
        int rows = rings.Count;
        int cols = segments + 1;
        int first = positions.Count;

        var cos = new float[segments];
        var sin = new float[segments];
        for (int j = 0; j < segments; j++)
        {
            var phi = 2.0 * Math.PI * j / segments;
            cos[j] = (float)Math.Cos(phi);
            sin[j] = (float)Math.Sin(phi);
        }

        float widest = 0f;
        foreach (var r in rings)
            widest = MathF.Max(widest, Circumference(r.rx, r.rz));
        var uRepeat = MathF.Max(1f, MathF.Round(widest / MetresPerTile));

        var grid = new Vector3[rows * cols];
        for (int i = 0; i < rows; i++)
        {
            var r = rings[i];
            for (int j = 0; j < cols; j++)
            {
                int k = j % segments;
                var p = r.center + x * (r.rx * Squircle(cos[k], r.exponent)) + z * (r.rz * Squircle(sin[k], r.exponent));
                grid[i * cols + j] = p;
            }
        }

        // Welded face normals: column `segments` is column 0 again, and a pole row is one point.
        var welded = new Vector3[rows * segments];
        int Key(int i, int j) => rings[i].IsPole ? i * segments : i * segments + j % segments;
        var tris = new List<int>((rows - 1) * segments * 6);
        for (int i = 0; i + 1 < rows; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int ia = i * cols + j, ib = (i + 1) * cols + j, ic = i * cols + j + 1, id = (i + 1) * cols + j + 1;
                if (!rings[i].IsPole)
                    AddFace(ia, ib, ic, i, j, i + 1, j, i, j + 1);
                if (!rings[i + 1].IsPole)
                    AddFace(ib, id, ic, i + 1, j, i + 1, j + 1, i, j + 1);
            }
        }

        void AddFace(int p0, int p1, int p2, int i0, int j0, int i1, int j1, int i2, int j2)
        {
            var n = Vector3.Cross(grid[p1] - grid[p0], grid[p2] - grid[p0]);
            welded[Key(i0, j0)] += n;
            welded[Key(i1, j1)] += n;
            welded[Key(i2, j2)] += n;
            tris.Add(first + p0);
            tris.Add(first + p1);
            tris.Add(first + p2);
        }

        float v = 0f;
        for (int i = 0; i < rows; i++)
        {
            if (i > 0)
                v += MeridianStep(grid, cols, segments, i);
            for (int j = 0; j < cols; j++)
            {
                var p = grid[i * cols + j];
                positions.Add(p);
                var n = welded[Key(i, j)];
                normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : (i == 0 ? -a : a));
                if (flatGrain)
                {
                    var d = p - rings[0].center;
                    uvs.Add(new Vector2(Vector3.Dot(d, x) / MetresPerTile + uvOffset.X, Vector3.Dot(d, a) / MetresPerTile + uvOffset.Y));
                }
                else
                {
                    var u = rings[i].IsPole ? (j + 0.5f) / segments : (float)j / segments;
                    uvs.Add(new Vector2(u * uRepeat + uvOffset.X, v / MetresPerTile + uvOffset.Y));
                }
                weights.Add(weight(p));
                inflates.Add(rings[i].inflate);
            }
        }
        triangles.AddRange(tris);
    }

    /// <summary>An independent copy holding the same tubes so far.</summary>
    public MeshBuilder Copy()
    {
        var copy = new MeshBuilder();
        copy.positions.AddRange(positions);
        copy.normals.AddRange(normals);
        copy.uvs.AddRange(uvs);
        copy.weights.AddRange(weights);
        copy.inflates.AddRange(inflates);
        copy.triangles.AddRange(triangles);
        return copy;
    }

    /// <summary>Carries every point into another frame (the piece's own), directions with it.</summary>
    public void Transform(BonePose frame)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] = frame.ToLocal(positions[i]);
            normals[i] = Vector3.Normalize(frame.DirectionToLocal(normals[i]));
        }
    }

    /// <summary>Mirrors in the x = 0 plane, turning the faces over so they keep facing out.</summary>
    public void MirrorX()
    {
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] = Frames.Mirror(positions[i]);
            normals[i] = Frames.Mirror(normals[i]);
        }
        for (int t = 0; t + 2 < triangles.Count; t += 3)
            (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
    }

    /// <summary>The mesh; with any inflated ring it carries "Fuller" and "Thinner", offsets along the normal.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            boneWeights = weights.ToArray(),
        };
        mesh.SetTriangles(triangles.ToArray(), 0);
        if (inflates.Any(f => f > 0f))
        {
            var fuller = new Vector3[positions.Count];
            var thinner = new Vector3[positions.Count];
            for (int i = 0; i < positions.Count; i++)
            {
                fuller[i] = normals[i] * inflates[i];
                thinner[i] = normals[i] * (-ThinnerShare * inflates[i]);
            }
            mesh.AddBlendShape(new BlendShape("Fuller", fuller));
            mesh.AddBlendShape(new BlendShape("Thinner", thinner));
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Thinning takes away less than fullness adds, so a thin limb never sinks into its ball joints.</summary>
    public const float ThinnerShare = 0.7f;

    /// <summary>
    /// The point reaching furthest along <paramref name="direction"/> among those whose bone weight
    /// passes <paramref name="take"/>: the spot of the surface that meets a plane from that side.
    /// </summary>
    public Vector3 Support(Vector3 direction, Func<BoneWeight, bool> take)
    {
        var best = float.NegativeInfinity;
        var at = Vector3.Zero;
        for (int i = 0; i < positions.Count; i++)
        {
            var reach = Vector3.Dot(positions[i], direction);
            if (reach > best && take(weights[i]))
            {
                best = reach;
                at = positions[i];
            }
        }
        return at;
    }

    /// <summary>Local-space box around every point so far.</summary>
    public Bounds PointBounds()
    {
        var lo = positions[0];
        var hi = positions[0];
        foreach (var p in positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return Bounds.FromMinMax(lo, hi);
    }

    /// <summary>sign(t)·|t|^(2/e): the superellipse coordinate that squares a ring off as e grows.</summary>
    private static float Squircle(float t, float exponent)
    {
        if (exponent == 2f)
            return t;
        return MathF.CopySign(MathF.Pow(MathF.Abs(t), 2f / exponent), t);
    }

    private static float Circumference(float a, float b)
    {
        // Ramanujan's approximation, plenty for choosing how often the grain repeats around.
        var h = (a - b) * (a - b) / MathF.Max((a + b) * (a + b), 1e-12f);
        return MathF.PI * (a + b) * (1f + 3f * h / (10f + MathF.Sqrt(4f - 3f * h)));
    }

    /// <summary>The average distance between ring i−1 and ring i, over the columns.</summary>
    private static float MeridianStep(Vector3[] grid, int cols, int segments, int i)
    {
        float sum = 0f;
        for (int j = 0; j < segments; j++)
            sum += Vector3.Distance(grid[i * cols + j], grid[(i - 1) * cols + j]);
        return sum / segments;
    }
}
