using System.Numerics;

namespace Trelka.Engine;

/// <summary>Closest points and overlap tests of the world shapes, shared by the colliders and the contact step.</summary>
internal static class ShapeMath
{
    private const float Tiny = 1e-12f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSq = Vector3.Dot(ab, ab);
        if (lengthSq < Tiny)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2, with the closest point on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a < Tiny && e < Tiny)
        {
            s = t = 0f;
        }
        else if (a < Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Tiny * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// The point of a box (centre, half-edge vectors) nearest to p, by clamping p's coordinate along
    /// each edge. Exact for boxes with square corners, which is every box short of one skewed by a
    /// rotated child under a non-uniformly scaled parent.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 p, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        var d = p - center;
        return center + Along(d, axisX) + Along(d, axisY) + Along(d, axisZ);
    }

    private static Vector3 Along(Vector3 d, Vector3 halfEdge)
    {
        float lengthSq = Vector3.Dot(halfEdge, halfEdge);
        if (lengthSq < Tiny)
            return Vector3.Zero;
        return halfEdge * Math.Clamp(Vector3.Dot(d, halfEdge) / lengthSq, -1f, 1f);
    }

    /// <summary>Nearest point of triangle abc to p, by the region of the triangle p projects into.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = va + vb + vc;
        if (MathF.Abs(denom) < Tiny)
            return a;
        float v = vb / denom;
        float w = vc / denom;
        return a + ab * v + ac * w;
    }

    /// <summary>Where a ray from outside a sphere enters it, if it does.</summary>
    public static bool RayEntersSphere(in RayQuery query, Vector3 center, float radius, out float distance)
    {
        var m = query.Origin - center;
        float b = Vector3.Dot(m, query.Direction);
        float c = Vector3.Dot(m, m) - radius * radius;
        float disc = b * b - c;
        distance = 0f;
        if ((c > 0f && b > 0f) || disc < 0f)
            return false;
        distance = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        return true;
    }

    public static bool Overlap(in WorldShape s, in WorldShape t)
    {
        if (s.Kind == WorldShape.Form.None || t.Kind == WorldShape.Form.None)
            return false;
        if (s.Kind == WorldShape.Form.Rounded && t.Kind == WorldShape.Form.Rounded)
        {
            float reach = s.Radius + t.Radius;
            return SegmentSegment(s.A, s.B, t.A, t.B, out _, out _) <= reach * reach;
        }
        if (s.Kind == WorldShape.Form.Rounded)
            return RoundedTouchesBox(s, t);
        if (t.Kind == WorldShape.Form.Rounded)
            return RoundedTouchesBox(t, s);
        return BoxesOverlap(s, t);
    }

    /// <summary>
    /// The squared distance from a point of the segment to a box is convex along the segment, so a
    /// golden-section search finds its least value; the search stops as soon as it is within reach.
    /// </summary>
    private static bool RoundedTouchesBox(in WorldShape rounded, in WorldShape box)
    {
        float reachSq = rounded.Radius * rounded.Radius;
        var a = rounded.A;
        var b = rounded.B;
        if (BoxDistanceSq(a, box) <= reachSq || BoxDistanceSq(b, box) <= reachSq)
            return true;
        if (Vector3.DistanceSquared(a, b) < Tiny)
            return false;
        const float golden = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        float x1 = hi - golden * (hi - lo);
        float x2 = lo + golden * (hi - lo);
        float f1 = BoxDistanceSq(Vector3.Lerp(a, b, x1), box);
        float f2 = BoxDistanceSq(Vector3.Lerp(a, b, x2), box);
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= reachSq || f2 <= reachSq)
                return true;
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - golden * (hi - lo);
                f1 = BoxDistanceSq(Vector3.Lerp(a, b, x1), box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + golden * (hi - lo);
                f2 = BoxDistanceSq(Vector3.Lerp(a, b, x2), box);
            }
        }
        return f1 <= reachSq || f2 <= reachSq;
    }

    private static float BoxDistanceSq(Vector3 p, in WorldShape box) =>
        Vector3.DistanceSquared(p, ClosestOnBox(p, box.A, box.AxisX, box.AxisY, box.AxisZ));

    /// <summary>
    /// Separating axes of two parallelepipeds: the face normals of each and the crosses of their edge
    /// directions. Axes from parallel edges have no length and are skipped.
    /// </summary>
    private static bool BoxesOverlap(in WorldShape s, in WorldShape t)
    {
        var between = t.A - s.A;
        if (Separates(Vector3.Cross(s.AxisY, s.AxisZ), between, s, t)
            || Separates(Vector3.Cross(s.AxisZ, s.AxisX), between, s, t)
            || Separates(Vector3.Cross(s.AxisX, s.AxisY), between, s, t)
            || Separates(Vector3.Cross(t.AxisY, t.AxisZ), between, s, t)
            || Separates(Vector3.Cross(t.AxisZ, t.AxisX), between, s, t)
            || Separates(Vector3.Cross(t.AxisX, t.AxisY), between, s, t))
            return false;
        Span<Vector3> edgesS = [s.AxisX, s.AxisY, s.AxisZ];
        Span<Vector3> edgesT = [t.AxisX, t.AxisY, t.AxisZ];
        foreach (var e in edgesS)
            foreach (var f in edgesT)
                if (Separates(Vector3.Cross(e, f), between, s, t))
                    return false;
        return true;
    }

    private static bool Separates(Vector3 axis, Vector3 between, in WorldShape s, in WorldShape t)
    {
        float lengthSq = Vector3.Dot(axis, axis);
        if (lengthSq < Tiny * Tiny)
            return false;
        float reach = Spread(axis, s) + Spread(axis, t);
        return MathF.Abs(Vector3.Dot(between, axis)) > reach;
    }

    private static float Spread(Vector3 axis, in WorldShape box) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) + MathF.Abs(Vector3.Dot(box.AxisY, axis)) + MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
