using System.Numerics;

namespace Trelka.Desktop;

/// <summary>
/// Coarser versions of a mesh for drawing it small: each level is a new triangle list over the
/// same vertices, made by moving vertices onto a neighbour (edge collapse) where that moves the
/// surface least, measured by the sum of squared distances to the planes the vertex has gathered
/// (quadric error). Only vertices inside one smooth patch move: a vertex on an open edge, on a seam
/// (two vertices at one spot with different normals or uvs) or shared by two sub-meshes stays,
/// so outlines, seams and material borders keep their place, and since no vertex is made or
/// changed, skinning, blend shapes, normals and uvs serve every level as they are. A collapse that
/// would turn a triangle over or join two sheets of the surface is not made.
/// </summary>
internal static class MeshSimplifier
{
    /// <summary>
    /// One level: per sub-mesh triangle lists, how far the surface may have moved, and the root-mean-square
    /// length of its triangles' edges (both in mesh units).
    /// </summary>
    public sealed record Level(int[][] SubMeshes, float Error, float Edge)
    {
        public int Triangles => SubMeshes.Sum(s => s.Length) / 3;
    }

    /// <summary>The cosine of the largest angle between the normals of a vertex and the one it moves to (25 degrees).</summary>
    private const float MaxNormalTurn = 0.906f;

    /// <summary>Meshes of fewer triangles are not worth coarser levels.</summary>
    public const int MinTriangles = 256;

    /// <summary>
    /// Levels of about a half, a quarter, an eighth and a sixteenth of the triangles, as far as the
    /// surface lets; each level at least a quarter smaller than the one before. Empty for a small
    /// mesh, or a mesh whose triangles name vertices it does not have.
    /// </summary>
    public static Level[] Build(Vector3[] positions, Vector3[]? normals, IReadOnlyList<int[]> subMeshes)
    {
        int n = positions.Length;
        int total = 0;
        foreach (var s in subMeshes)
        {
            if (s.Length % 3 != 0)
                return [];
            foreach (int i in s)
                if ((uint)i >= (uint)n)
                    return [];
            total += s.Length / 3;
        }
        if (total < MinTriangles)
            return [];
        foreach (var p in positions)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                return [];
        if (normals is not null && normals.Length != n)
            normals = null;
        return new Work(positions, normals, subMeshes, total).Run();
    }

    private sealed class Work
    {
        private readonly Vector3[] pos;
        private readonly Vector3[]? normals;
        private readonly int[] weld;        // vertex -> the first vertex at its spot
        private readonly bool[] free;       // may move
        private readonly int[] tri;         // 3 vertices per triangle; -1 once gone
        private readonly int[] sub;         // sub-mesh of each triangle
        private readonly int subCount;
        private readonly Quadric[] q;       // per spot (weld id)
        private readonly int[] movedTo;     // the vertex each collapsed vertex went to; -1 while in place
        private int live;

        // Spot -> triangles, rebuilt each pass.
        private int[] first = [];
        private int[] list = [];

        public Work(Vector3[] positions, Vector3[]? normals, IReadOnlyList<int[]> subMeshes, int triangles)
        {
            pos = positions;
            this.normals = normals;
            int n = positions.Length;
            subCount = subMeshes.Count;
            tri = new int[triangles * 3];
            sub = new int[triangles];
            int t = 0;
            for (int s = 0; s < subMeshes.Count; s++)
            {
                var src = subMeshes[s];
                for (int i = 0; i < src.Length; i += 3, t++)
                {
                    tri[t * 3] = src[i];
                    tri[t * 3 + 1] = src[i + 1];
                    tri[t * 3 + 2] = src[i + 2];
                    sub[t] = s;
                }
            }
            live = triangles;

            weld = new int[n];
            var spots = new Dictionary<Vector3, int>(n);
            var copies = new int[n];
            for (int i = 0; i < n; i++)
            {
                if (!spots.TryGetValue(positions[i], out int id))
                    spots.Add(positions[i], id = i);
                weld[i] = id;
                copies[id]++;
            }

            movedTo = new int[n];
            Array.Fill(movedTo, -1);
            free = new bool[n];
            var used = new bool[n];
            var subOf = new int[n];
            Array.Fill(subOf, -1);
            for (int k = 0; k < triangles; k++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int v = tri[k * 3 + c];
                    used[v] = true;
                    subOf[v] = subOf[v] == -1 || subOf[v] == sub[k] ? sub[k] : -2;
                }
            }
            for (int i = 0; i < n; i++)
                free[i] = used[i] && copies[weld[i]] == 1 && subOf[i] >= 0;

            // Open or shared edges lock both ends: each edge (by spots) must be crossed once each way.
            var edges = new Dictionary<long, int>(triangles * 3);
            for (int k = 0; k < triangles; k++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int a = weld[tri[k * 3 + c]], b = weld[tri[k * 3 + (c + 1) % 3]];
                    if (a == b)
                        continue;
                    long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                    int dir = a < b ? 1 : 1 << 16;
                    edges[key] = edges.GetValueOrDefault(key) + dir;
                }
            }
            foreach (var (key, count) in edges)
            {
                if (count != (1 | 1 << 16))
                {
                    free[(int)(key >> 32)] = false;
                    free[(int)(key & 0xffffffff)] = false;
                }
            }

            q = new Quadric[n];
            for (int k = 0; k < triangles; k++)
            {
                var (a, b, c) = (pos[tri[k * 3]], pos[tri[k * 3 + 1]], pos[tri[k * 3 + 2]]);
                var normal = Vector3.Cross(b - a, c - a);
                float len = normal.Length();
                if (!(len > 1e-20f))
                    continue;
                var plane = Quadric.Plane(normal / len, a);
                for (int c2 = 0; c2 < 3; c2++)
                    q[weld[tri[k * 3 + c2]]].Add(plane);
            }
        }

        public Level[] Run()
        {
            int full = live;
            var levels = new List<Level>();
            int lastTriangles = full;
            foreach (int divisor in new[] { 2, 4, 8, 16 })
            {
                int target = full / divisor;
                while (live > target)
                {
                    if (!Pass(target))
                        break;
                }
                if (live * 4 > lastTriangles * 3)
                    break;
                var snapshot = Snapshot();
                levels.Add(new Level(snapshot, Deviation(snapshot), EdgeLength(snapshot)));
                lastTriangles = live;
                if (live > target)
                    break;
            }
            return levels.ToArray();
        }

        private int[][] Snapshot()
        {
            var counts = new int[subCount];
            for (int k = 0; k < sub.Length; k++)
                if (tri[k * 3] >= 0)
                    counts[sub[k]] += 3;
            var result = new int[subCount][];
            for (int s = 0; s < subCount; s++)
                result[s] = new int[counts[s]];
            var at = new int[subCount];
            for (int k = 0; k < sub.Length; k++)
            {
                if (tri[k * 3] < 0)
                    continue;
                var r = result[sub[k]];
                int o = at[sub[k]];
                r[o] = tri[k * 3];
                r[o + 1] = tri[k * 3 + 1];
                r[o + 2] = tri[k * 3 + 2];
                at[sub[k]] = o + 3;
            }
            return result;
        }

        private void Index()
        {
            int n = pos.Length;
            if (first.Length != n + 1)
                first = new int[n + 1];
            else
                Array.Clear(first);
            for (int k = 0; k < sub.Length; k++)
            {
                if (tri[k * 3] < 0)
                    continue;
                for (int c = 0; c < 3; c++)
                    first[weld[tri[k * 3 + c]] + 1]++;
            }
            for (int i = 0; i < n; i++)
                first[i + 1] += first[i];
            if (list.Length < first[n])
                list = new int[first[n]];
            var at = first.AsSpan(0, n).ToArray();
            for (int k = 0; k < sub.Length; k++)
            {
                if (tri[k * 3] < 0)
                    continue;
                for (int c = 0; c < 3; c++)
                    list[at[weld[tri[k * 3 + c]]]++] = k;
            }
        }

        private readonly record struct Candidate(double Cost, int From, int To);

        private double[] bestCost = [];
        private int[] bestTo = [];

        // One round of collapses whose neighbourhoods do not overlap, cheapest first; false when none was possible.
        private bool Pass(int target)
        {
            Index();
            // Each free vertex offers its cheapest way out; a vertex whose best is refused this pass
            // offers again on the next, measured on the changed surface.
            if (bestCost.Length != pos.Length)
            {
                bestCost = new double[pos.Length];
                bestTo = new int[pos.Length];
            }
            Array.Fill(bestCost, double.PositiveInfinity);
            for (int k = 0; k < sub.Length; k++)
            {
                if (tri[k * 3] < 0)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    int u = tri[k * 3 + c];
                    if (!free[u])
                        continue;
                    for (int d = 1; d < 3; d++)
                    {
                        int v = tri[k * 3 + (c + d) % 3];
                        double cost = Math.Max(q[u].Error(pos[v]), 0.0);
                        if (cost < bestCost[u] || (cost == bestCost[u] && v < bestTo[u]))
                        {
                            bestCost[u] = cost;
                            bestTo[u] = v;
                        }
                    }
                }
            }
            var candidates = new List<Candidate>();
            for (int u = 0; u < pos.Length; u++)
                if (bestCost[u] != double.PositiveInfinity)
                    candidates.Add(new Candidate(bestCost[u], u, bestTo[u]));
            if (candidates.Count == 0)
                return false;
            candidates.Sort(static (a, b) => a.Cost != b.Cost ? a.Cost.CompareTo(b.Cost) : a.From.CompareTo(b.From));
            // Each collapse takes two triangles; a pass takes at most what is needed, and stops where
            // the cost climbs well past the cost of the last collapse it needs, so the costs are
            // measured again on the changed surface before dearer collapses are made.
            int goal = Math.Max(1, (live - target + 1) / 2);
            double limit = candidates[Math.Min(goal, candidates.Count) - 1].Cost * 1.5 + 1e-30;
            var touched = new bool[pos.Length];
            int made = 0;
            foreach (var cand in candidates)
            {
                if (made >= goal || live <= target || cand.Cost > limit)
                    break;
                int u = cand.From;
                if (touched[u] || !free[u])
                    continue;
                int v = !touched[weld[cand.To]] && Allowed(u, cand.To) ? cand.To : NextBest(u, limit, touched);
                if (v < 0 || touched[weld[v]])
                    continue;
                Collapse(u, v, touched);
                made++;
            }
            return made > 0;
        }

        private bool Allowed(int u, int v)
        {
            // Light and shade follow the vertex normals: a vertex whose normal turns away from
            // its target's (a groove, a rim) keeps the bend it shades.
            if (normals is not null && Vector3.Dot(normals[u], normals[v]) < MaxNormalTurn * normals[u].Length() * normals[v].Length())
                return false;
            return CanCollapse(u, v);
        }

        private readonly List<(double Cost, int To)> others = new();

        // When a vertex's cheapest way out is refused: the cheapest of its other neighbours that is allowed, or -1.
        private int NextBest(int u, double limit, bool[] touched)
        {
            others.Clear();
            for (int i = first[u]; i < first[u + 1]; i++)
            {
                int k = list[i];
                if (tri[k * 3] < 0)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    int v = tri[k * 3 + c];
                    if (v == u || touched[weld[v]])
                        continue;
                    double cost = Math.Max(q[u].Error(pos[v]), 0.0);
                    if (cost <= limit)
                        others.Add((cost, v));
                }
            }
            others.Sort();
            int tried = -1;
            foreach (var (_, v) in others)
            {
                if (v == tried)
                    continue;
                tried = v;
                if (Allowed(u, v))
                    return v;
            }
            return -1;
        }

        // The two ends may share exactly the two neighbours of the triangles on their edge (else the
        // surface would pinch), and no triangle that stays may turn over or collapse to a sliver.
        private readonly HashSet<int> ring = new();
        private readonly HashSet<int> seen = new();

        private bool CanCollapse(int u, int v)
        {
            int wu = weld[u], wv = weld[v];
            ring.Clear();
            for (int i = first[wu]; i < first[wu + 1]; i++)
            {
                int k = list[i];
                if (tri[k * 3] < 0)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    int w = weld[tri[k * 3 + c]];
                    if (w != wu)
                        ring.Add(w);
                }
            }
            int shared = 0;
            seen.Clear();
            for (int i = first[wv]; i < first[wv + 1]; i++)
            {
                int k = list[i];
                if (tri[k * 3] < 0)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    int w = weld[tri[k * 3 + c]];
                    if (w != wv && ring.Contains(w) && seen.Add(w))
                        shared++;
                }
            }
            if (shared != 2)
                return false;
            var target = pos[v];
            for (int i = first[wu]; i < first[wu + 1]; i++)
            {
                int k = list[i];
                if (tri[k * 3] < 0)
                    continue;
                int a = tri[k * 3], b = tri[k * 3 + 1], c = tri[k * 3 + 2];
                if (weld[a] == wv || weld[b] == wv || weld[c] == wv)
                    continue;
                var pa = pos[a];
                var pb = pos[b];
                var pc = pos[c];
                var before = Vector3.Cross(pb - pa, pc - pa);
                if (a == u) pa = target;
                if (b == u) pb = target;
                if (c == u) pc = target;
                var after = Vector3.Cross(pb - pa, pc - pa);
                float lb = before.Length(), la = after.Length();
                if (!(la > lb * 1e-3f) || Vector3.Dot(before, after) < 0.2f * lb * la)
                    return false;
            }
            return true;
        }

        private void Collapse(int u, int v, bool[] touched)
        {
            int wu = weld[u], wv = weld[v];
            for (int i = first[wu]; i < first[wu + 1]; i++)
            {
                int k = list[i];
                if (tri[k * 3] < 0)
                    continue;
                for (int c = 0; c < 3; c++)
                {
                    touched[weld[tri[k * 3 + c]]] = true;
                    if (tri[k * 3 + c] == u)
                        tri[k * 3 + c] = v;
                }
                int a = weld[tri[k * 3]], b = weld[tri[k * 3 + 1]], d = weld[tri[k * 3 + 2]];
                if (a == b || b == d || a == d)
                {
                    tri[k * 3] = tri[k * 3 + 1] = tri[k * 3 + 2] = -1;
                    live--;
                }
            }
            touched[wu] = touched[wv] = true;
            q[wv].Add(q[wu]);
            free[u] = false;
            movedTo[u] = v;
        }

        private float EdgeLength(int[][] level)
        {
            double sum = 0;
            long edges = 0;
            foreach (var t in level)
            {
                for (int k = 0; k < t.Length; k += 3)
                {
                    sum += Vector3.DistanceSquared(pos[t[k]], pos[t[k + 1]]) + Vector3.DistanceSquared(pos[t[k + 1]], pos[t[k + 2]]) + Vector3.DistanceSquared(pos[t[k + 2]], pos[t[k]]);
                    edges += 3;
                }
            }
            return edges == 0 ? 0f : (float)Math.Sqrt(sum / edges);
        }

        /// <summary>
        /// How far the level's surface lies from the whole mesh: the largest distance from a vertex
        /// that moved to the triangles around where it went and around their corners. The nearest
        /// point of the level may lie elsewhere, so this never says less than the truth for those vertices.
        /// </summary>
        private float Deviation(int[][] level)
        {
            int n = pos.Length;
            var start = new int[n + 1];
            foreach (var t in level)
                foreach (int v in t)
                    start[weld[v] + 1]++;
            for (int i = 0; i < n; i++)
                start[i + 1] += start[i];
            var around = new int[start[n]];
            var aroundSub = new int[start[n]];
            var at = start.AsSpan(0, n).ToArray();
            for (int s = 0; s < level.Length; s++)
                for (int k = 0; k < level[s].Length; k += 3)
                    for (int c = 0; c < 3; c++)
                    {
                        int slot = at[weld[level[s][k + c]]]++;
                        around[slot] = k;
                        aroundSub[slot] = s;
                    }
            // Triangles of the level are numbered by their place in `around`'s sub-mesh and offset;
            // a stamp per sub-mesh triangle keeps each measured once per vertex.
            var stamps = new int[level.Length][];
            for (int s = 0; s < level.Length; s++)
                stamps[s] = new int[level[s].Length / 3];
            int stamp = 0;
            float worst = 0f;
            for (int i = 0; i < n; i++)
            {
                if (movedTo[i] < 0)
                    continue;
                int end = i;
                while (movedTo[end] >= 0)
                    end = movedTo[end];
                int w = weld[end];
                stamp++;
                float best = float.MaxValue;
                // The triangles around where the vertex went, and those around their corners.
                for (int j = start[w]; j < start[w + 1] && best > 0f; j++)
                {
                    var t = level[aroundSub[j]];
                    int k = around[j];
                    for (int c = 0; c < 3; c++)
                    {
                        int corner = weld[t[k + c]];
                        for (int m = start[corner]; m < start[corner + 1]; m++)
                        {
                            int ms = aroundSub[m], mk = around[m];
                            if (stamps[ms][mk / 3] == stamp)
                                continue;
                            stamps[ms][mk / 3] = stamp;
                            var u = level[ms];
                            best = MathF.Min(best, DistanceToTriangle(pos[i], pos[u[mk]], pos[u[mk + 1]], pos[u[mk + 2]]));
                        }
                    }
                }
                if (best != float.MaxValue)
                    worst = MathF.Max(worst, best);
            }
            return worst;
        }
    }

    /// <summary>The distance from a point to a triangle (its nearest point, edges and corners included).</summary>
    public static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return ap.Length();
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return bp.Length();
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f && d1 - d3 > 0f)
            return (p - (a + ab * (d1 / (d1 - d3)))).Length();
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return cp.Length();
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f && d2 - d6 > 0f)
            return (p - (a + ac * (d2 / (d2 - d6)))).Length();
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f && d4 - d3 + (d5 - d6) > 0f)
            return (p - (b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6))))).Length();
        float denom = va + vb + vc;
        float inside = denom > 0f ? (p - (a + ab * (vb / denom) + ac * (vc / denom))).Length() : float.NaN;
        // A triangle fallen to a line or a point: its nearest corner stands in (never nearer than the truth).
        return float.IsFinite(inside) ? inside : MathF.Min(ap.Length(), MathF.Min(bp.Length(), cp.Length()));
    }

    /// <summary>Sum of squared distances to planes: x'Ax + 2b'x + c, in doubles.</summary>
    private struct Quadric
    {
        private double a00, a01, a02, a11, a12, a22, b0, b1, b2, c;

        public static Quadric Plane(Vector3 n, Vector3 p)
        {
            double d = -Vector3.Dot(n, p);
            return new Quadric
            {
                a00 = n.X * (double)n.X, a01 = n.X * (double)n.Y, a02 = n.X * (double)n.Z,
                a11 = n.Y * (double)n.Y, a12 = n.Y * (double)n.Z, a22 = n.Z * (double)n.Z,
                b0 = n.X * d, b1 = n.Y * d, b2 = n.Z * d, c = d * d,
            };
        }

        public void Add(in Quadric o)
        {
            a00 += o.a00; a01 += o.a01; a02 += o.a02; a11 += o.a11; a12 += o.a12; a22 += o.a22;
            b0 += o.b0; b1 += o.b1; b2 += o.b2; c += o.c;
        }

        public readonly double Error(Vector3 p)
        {
            double x = p.X, y = p.Y, z = p.Z;
            return x * (a00 * x + a01 * y + a02 * z) + y * (a01 * x + a11 * y + a12 * z) + z * (a02 * x + a12 * y + a22 * z)
                 + 2 * (b0 * x + b1 * y + b2 * z) + c;
        }
    }
}
