using System.Diagnostics;
using System.Numerics;
using Trelka.Content;
using Trelka.Demo;
using Trelka.Engine;
using Trelka.Mannequin;
using Xunit.Abstractions;

namespace Trelka.Desktop.Tests;

/// <summary>The coarser levels meshes are drawn with when small on screen.</summary>
public sealed class MeshSimplifierTests(ITestOutputHelper output)
{
    private static int[][] Subs(Mesh mesh) => Enumerable.Range(0, mesh.subMeshCount).Select(mesh.GetTriangles).ToArray();

    /// <summary>
    /// What every level must be: fewer triangles than the one before, only vertices of the mesh,
    /// no triangle collapsed to a line, every sub-mesh's triangles still its own, every vertex that
    /// must stay (on an open edge, on a seam, between sub-meshes) still in use, a closed surface
    /// still closed, and no moved vertex further from the level's surface than its error says.
    /// </summary>
    private static void AssertSound(Vector3[] positions, int[][] subs, MeshSimplifier.Level[] levels, int measureEvery = 1)
    {
        int previous = subs.Sum(s => s.Length) / 3;
        var fixedVertices = MustStay(positions, subs);
        bool closed = IsClosed(positions, subs.SelectMany(s => s).ToArray());
        foreach (var level in levels)
        {
            Assert.Equal(subs.Length, level.SubMeshes.Length);
            Assert.True(level.Triangles * 4 <= previous * 3, $"{level.Triangles} triangles after {previous}");
            previous = level.Triangles;
            Assert.True(float.IsFinite(level.Error) && level.Error >= 0f, $"error {level.Error}");
            Assert.True(float.IsFinite(level.Edge) && level.Edge > 0f);
            var used = new HashSet<int>();
            for (int s = 0; s < subs.Length; s++)
            {
                var own = subs[s].ToHashSet();
                var t = level.SubMeshes[s];
                Assert.Equal(0, t.Length % 3);
                for (int k = 0; k < t.Length; k += 3)
                {
                    Assert.All(t.AsSpan(k, 3).ToArray(), i => Assert.Contains(i, own));
                    Assert.True(t[k] != t[k + 1] && t[k + 1] != t[k + 2] && t[k] != t[k + 2]);
                    used.UnionWith(t.AsSpan(k, 3).ToArray());
                }
            }
            // A spot held by several vertices stays where any of them is used (the triangles of the
            // others may have fallen to lines around it).
            var usedSpots = used.Select(i => positions[i]).ToHashSet();
            Assert.All(fixedVertices, i => Assert.Contains(positions[i], usedSpots));
            if (closed)
                Assert.True(IsClosed(positions, level.SubMeshes.SelectMany(s => s).ToArray()), "a closed surface opened");
            // Every vertex of the whole mesh (or every so many, on large ones) lies within the error of some triangle of the level.
            var all = level.SubMeshes.SelectMany(s => s).ToArray();
            float worst = 0f;
            foreach (int v in subs.SelectMany(s => s).Distinct().Where((_, i) => i % measureEvery == 0))
            {
                float best = float.MaxValue;
                for (int k = 0; k < all.Length; k += 3)
                    best = MathF.Min(best, MeshSimplifier.DistanceToTriangle(positions[v], positions[all[k]], positions[all[k + 1]], positions[all[k + 2]]));
                worst = MathF.Max(worst, best);
            }
            Assert.True(worst <= level.Error * 1.0001f + 1e-6f, $"a vertex {worst} from the level, which says {level.Error}");
        }
    }

    // Vertices on an open edge (between spots: seam copies count as one), at a spot shared with
    // another vertex, or used by two sub-meshes.
    private static HashSet<int> MustStay(Vector3[] positions, int[][] subs)
    {
        var stay = new HashSet<int>();
        var spots = positions.Select((p, i) => (p, i)).GroupBy(x => x.p).Where(g => g.Count() > 1).SelectMany(g => g.Select(x => x.i));
        stay.UnionWith(spots);
        var owner = new Dictionary<int, int>();
        for (int s = 0; s < subs.Length; s++)
            foreach (int v in subs[s])
                if (owner.TryGetValue(v, out int o) && o != s)
                    stay.Add(v);
                else
                    owner[v] = s;
        var first = new Dictionary<Vector3, int>();
        int Spot(int v) => first.TryGetValue(positions[v], out int id) ? id : first[positions[v]] = v;
        var uses = new Dictionary<(int, int), int>();
        foreach (var t in subs)
            for (int k = 0; k < t.Length; k += 3)
                for (int c = 0; c < 3; c++)
                {
                    var e = (Spot(t[k + c]), Spot(t[k + (c + 1) % 3]));
                    uses[e] = uses.GetValueOrDefault(e) + 1;
                }
        var open = uses.Keys.Where(e => uses[e] != 1 || uses.GetValueOrDefault((e.Item2, e.Item1)) != 1).SelectMany(e => new[] { e.Item1, e.Item2 }).ToHashSet();
        for (int v = 0; v < positions.Length; v++)
            if (first.ContainsKey(positions[v]) && open.Contains(Spot(v)))
                stay.Add(v);
        return stay;
    }

    // Every edge between two spots crossed once each way.
    private static bool IsClosed(Vector3[] positions, int[] triangles)
    {
        var spot = new Dictionary<Vector3, int>();
        int Weld(int v) => spot.TryGetValue(positions[v], out int id) ? id : spot[positions[v]] = v;
        var uses = new Dictionary<(int, int), int>();
        for (int k = 0; k < triangles.Length; k += 3)
            for (int c = 0; c < 3; c++)
            {
                int a = Weld(triangles[k + c]), b = Weld(triangles[k + (c + 1) % 3]);
                uses[(a, b)] = uses.GetValueOrDefault((a, b)) + 1;
            }
        return uses.All(u => uses.GetValueOrDefault((u.Key.Item2, u.Key.Item1)) == u.Value);
    }

    public static TheoryData<string> Shapes_ => new() { "sphere", "capsule", "plane", "two materials" };

    [Theory]
    [MemberData(nameof(Shapes_))]
    public void Every_level_of_a_shape_is_sound_and_smaller(string shape)
    {
        Mesh mesh = shape switch
        {
            "sphere" => Shapes.Sphere(),
            "capsule" => Shapes.Capsule(0.2f, 1f, 40, 20),
            "plane" => Shapes.Plane(2f, 24),
            _ => TwoMaterials(),
        };
        var subs = Subs(mesh);
        var levels = MeshSimplifier.Build(mesh.vertices, mesh.normals, subs);
        Assert.NotEmpty(levels);
        AssertSound(mesh.vertices, subs, levels);
        if (shape == "plane")
        {
            // A flat sheet loses its inside for next to nothing: the levels reach an eighth of the
            // triangles, and what they report is only the caution of the measure (the surface stays flat).
            Assert.True(levels[^1].Triangles * 8 <= mesh.triangles.Length / 3);
            Assert.All(levels, l => Assert.True(l.Error < 0.02f * 2f, $"error {l.Error}"));
        }
    }

    // A sphere whose upper half is one sub-mesh and lower half another.
    private static Mesh TwoMaterials()
    {
        var mesh = Shapes.Sphere();
        var all = mesh.triangles;
        var v = mesh.vertices;
        var upper = new List<int>();
        var lower = new List<int>();
        for (int k = 0; k < all.Length; k += 3)
            (v[all[k]].Y + v[all[k + 1]].Y + v[all[k + 2]].Y > 0f ? upper : lower).AddRange(all.AsSpan(k, 3).ToArray());
        mesh.subMeshCount = 2;
        mesh.SetTriangles(upper.ToArray(), 0);
        mesh.SetTriangles(lower.ToArray(), 1);
        return mesh;
    }

    [Fact]
    public void Every_built_in_piece_gets_sound_levels()
    {
        ContentLibrary.RegisterAll();
        var watch = new Stopwatch();
        int pieces = 0;
        foreach (var archetype in ContentLibrary.Archetypes)
        {
            foreach (var part in Enum.GetValues<DuvirerPart.BodyPart>())
            {
                SceneObject piece;
                try
                {
                    piece = ContentLibrary.PieceTemplate(archetype.name, part);
                }
                catch (Exception e) when (e is KeyNotFoundException or ArgumentException or InvalidOperationException)
                {
                    continue;
                }
                foreach (var r in piece.GetComponentsInChildren<SkinnedMeshRenderer>())
                {
                    var mesh = r.sharedMesh!;
                    var subs = Subs(mesh);
                    watch.Start();
                    var levels = MeshSimplifier.Build(mesh.vertices, mesh.normals, subs);
                    watch.Stop();
                    pieces++;
                    if (mesh.triangles.Length / 3 >= 1000)
                        Assert.NotEmpty(levels);
                    AssertSound(mesh.vertices, subs, levels, measureEvery: 11);
                }
            }
        }
        Assert.True(pieces >= 48, $"{pieces} pieces");
        output.WriteLine($"{pieces} pieces simplified in {watch.ElapsedMilliseconds} ms");
    }

    [Theory]
    [InlineData("index past the end")]
    [InlineData("negative index")]
    [InlineData("not a whole triangle")]
    [InlineData("not a number")]
    [InlineData("too small")]
    [InlineData("empty")]
    public void A_mesh_that_cannot_be_simplified_gets_no_levels(string fault)
    {
        var mesh = Shapes.Sphere();
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        switch (fault)
        {
            case "index past the end": triangles[30] = vertices.Length; break;
            case "negative index": triangles[30] = -1; break;
            case "not a whole triangle": triangles = triangles[..^1]; break;
            case "not a number": vertices[5] = new Vector3(float.NaN, 0f, 0f); break;
            case "too small": triangles = triangles[..(MeshSimplifier.MinTriangles * 3 - 3)]; break;
            case "empty": vertices = []; triangles = []; break;
        }
        Assert.Empty(MeshSimplifier.Build(vertices, null, [triangles]));
    }

    [Fact]
    public void Random_surfaces_and_soups_never_break_it()
    {
        var random = new Random(20261230);
        for (int round = 0; round < 60; round++)
        {
            int n = random.Next(20, 600);
            var positions = new Vector3[n];
            for (int i = 0; i < n; i++)
                positions[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (round % 3 == 0 ? 1e-6f : 1f);
            // Some rounds repeat spots; some reuse triangles, turn them over or make lines.
            if (round % 4 == 1)
                for (int i = 0; i < n / 3; i++)
                    positions[random.Next(n)] = positions[random.Next(n)];
            int triangles = random.Next(MeshSimplifier.MinTriangles, 1500);
            var subs = new int[1 + round % 3][];
            for (int s = 0; s < subs.Length; s++)
            {
                subs[s] = new int[triangles / subs.Length * 3];
                for (int k = 0; k < subs[s].Length; k++)
                    subs[s][k] = random.Next(n);
            }
            var levels = MeshSimplifier.Build(positions, round % 2 == 0 ? null : positions, subs);
            foreach (var level in levels)
            {
                Assert.True(float.IsFinite(level.Error));
                Assert.All(level.SubMeshes.SelectMany(t => t), i => Assert.InRange(i, 0, n - 1));
            }
        }
        // A grid of random heights: a real surface, simplified as far as it goes.
        for (int round = 0; round < 10; round++)
        {
            var grid = Shapes.Plane(1f, 20);
            var v = grid.vertices;
            for (int i = 0; i < v.Length; i++)
                v[i].Y = random.NextSingle() * 0.05f * round;
            var levels = MeshSimplifier.Build(v, null, Subs(grid));
            AssertSound(v, Subs(grid), levels);
        }
    }
}
