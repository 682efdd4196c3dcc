/*
 * Compares the silhouette of a mannequin's colliders with that of its skinned meshes on one shared
 * pixel grid. Measure sizes the grid from the collider bounds, rasterises the triangles into a
 * mask with Fill, then casts one ray per pixel and counts hits on and off the mask. Mask and rays
 * have to use the same origin and pixel size, or the two silhouettes would shift against each
 * other. Result carries the totals and the counts for each piece, so a failing test can name the
 * piece at fault.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>
/// How closely a mannequin's colliders fit what it draws, seen straight on from one side: a grid
/// of parallel rays, each pixel counted as collider where a ray meets any collider and as figure
/// where it meets any drawn triangle. The loose share is the collider pixels with no figure.
/// </summary>
internal static class ColliderFit
{
    public const float Pixel = 0.004f;

    /// <summary>
    /// A pixel covered by several colliders counts once in the totals but once for each collider in
    /// perPiece, so the piece counts can add up to more than the total.
    /// </summary>
    public sealed record Result(int colliderPixels, int loosePixels, IReadOnlyDictionary<string, (int pixels, int loose)> perPiece)
    {
        /// <summary>
        /// Zero collider pixels give 0 and avoid a division by zero.
        /// </summary>
        public float LooseShare => colliderPixels == 0 ? 0f : loosePixels / (float)colliderPixels;

        public override string ToString() =>
            $"{LooseShare:P1} of {colliderPixels} loose; " + string.Join(", ",
                perPiece.OrderByDescending(p => p.Value.loose).Select(p => $"{p.Key} {p.Value.loose}/{p.Value.pixels}"));
    }

    /// <summary>Looks along <paramref name="toward"/> (from the front: −z), with y up on the picture.</summary>
    public static Result Measure(DuvirerBaseArmature armature, Vector3 toward)
    {
        var forward = Vector3.Normalize(toward);
        // A vertical view would make this cross product zero and its normalised form NaN, so
        // toward must not run along y. For a view along -z, right is -x and up is +y.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);

        var renderers = armature.GetComponentsInChildren<SkinnedMeshRenderer>();
        var colliders = armature.GetComponentsInChildren<Collider>();
        // Inverted extremes, so the first corner replaces both.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in colliders)
            foreach (var corner in Corners(c.bounds))
            {
                var q = new Vector2(Vector3.Dot(corner, right), Vector3.Dot(corner, up));
                lo = Vector2.Min(lo, q);
                hi = Vector2.Max(hi, q);
            }
        // The extra one gives the far edge its own pixel: a width of 0.402 is 100.5 pixels,
        // rounded up to 101, plus one makes 102.
        int w = (int)MathF.Ceiling((hi.X - lo.X) / Pixel) + 1;
        int h = (int)MathF.Ceiling((hi.Y - lo.Y) / Pixel) + 1;

        var figure = new bool[w * h];
        foreach (var r in renderers)
        {
            var mesh = r.GetSkinnedMesh()!;
            var toWorld = r.transform.localToWorldMatrix;
            var p = mesh.vertices.Select(v =>
            {
                var world = Vector3.Transform(v, toWorld);
                // Turns a world position into pixel units from the grid's corner, the inverse of
                // how the ray origins are laid out below.
                return (new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, up)) - lo) / Pixel;
            }).ToArray();
            var tris = mesh.GetTriangles(0);
            for (int t = 0; t + 2 < tris.Length; t += 3)
                Fill(figure, w, h, p[tris[t]], p[tris[t + 1]], p[tris[t + 2]]);
        }

        int total = 0, loose = 0;
        var perPiece = new Dictionary<string, (int, int)>();
        // Rays start 5 units before the armature and reach 20, covering from 5 in front of it to
        // 15 behind.
        var depth = Vector3.Dot(armature.transform.position, forward) - 5f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var origin = right * (lo.X + x * Pixel) + up * (lo.Y + y * Pixel) + forward * depth;
                var ray = new Ray(origin, forward);
                bool any = false;
                bool drawn = figure[y * w + x];
                foreach (var c in colliders)
                {
                    if (!c.Raycast(ray, out _, 20f))
                        continue;
                    any = true;
                    var name = c.GetComponentInParent<DuvirerPart>()!.name;
                    // A name not seen yet leaves the counts at zero, so the first hit needs no
                    // special case.
                    perPiece.TryGetValue(name, out var counts);
                    perPiece[name] = (counts.Item1 + 1, counts.Item2 + (drawn ? 0 : 1));
                }
                if (!any)
                    continue;
                total++;
                if (!drawn)
                    loose++;
            }
        return new Result(total, loose, perPiece);
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // The three low bits of i choose the signs: 5 is binary 101, giving (1, -1, 1).
        for (int i = 0; i < 8; i++)
            yield return b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
    }

    /// <summary>Marks the pixel centres inside a triangle, either winding.</summary>
    private static void Fill(bool[] mask, int w, int h, Vector2 a, Vector2 b, Vector2 c)
    {
        // Clamping to the grid leaves an empty range for a triangle wholly outside it.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // Twice the signed area. Triangles seen edge on come out near zero and are dropped before
        // the divisions below.
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f)
            return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var q = new Vector2(x, y);
                // Dividing by the signed area cancels the winding. For (0,0), (4,0), (0,4) the
                // area is 16 and the point (1,1) gives 0.25, 0.5 and 0.25, all inside.
                var e0 = Cross(b - a, q - a) / area;
                var e1 = Cross(c - b, q - b) / area;
                var e2 = Cross(a - c, q - c) / area;
                if (e0 >= 0f && e1 >= 0f && e2 >= 0f)
                    mask[y * w + x] = true;
            }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
