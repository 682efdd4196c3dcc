using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A segment with hemispherical ends around <see cref="center"/>, along local x, y or z
/// (<see cref="direction"/> 0, 1, 2). <see cref="height"/> is end to end, caps included, and never
/// shorter than the diameter. Under scale, the height follows the scale of its own axis and the
/// radius the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;
    private Vector3 endA;
    private Vector3 endB;
    private float worldRadius;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 for x, 1 for y, 2 for z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if ((uint)value > 2u)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule runs along axis 0 (x), 1 (y) or 2 (z).");
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ContactShape => WorldShape.Rounded(endA, endB, worldRadius);

    private protected override Bounds Rebuild(Transform t)
    {
        var scale = ScaleOf(t);
        var (axis, along, across) = directionValue switch
        {
            0 => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            1 => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
            _ => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
        };
        worldRadius = MathF.Abs(radiusValue) * across;
        float half = MathF.Max(MathF.Abs(heightValue) * along * 0.5f - worldRadius, 0f);
        var mid = Vector3.Transform(centerValue, t.localToWorldMatrix);
        var offset = Vector3.Transform(axis, t.rotation) * half;
        endA = mid - offset;
        endB = mid + offset;
        var reach = new Vector3(worldRadius);
        return Bounds.FromMinMax(Vector3.Min(endA, endB) - reach, Vector3.Max(endA, endB) + reach);
    }

    /// <summary>
    /// From outside, the ray enters the capsule where it first enters either end ball or the side of
    /// the cylinder between them; the cylinder's flat ends lie inside the balls and need no test.
    /// </summary>
    private protected override bool CastShape(in RayQuery query, out RaycastHit hit)
    {
        hit = default;
        var o = query.Origin;
        var d = query.Direction;
        float rSq = worldRadius * worldRadius;
        if (Vector3.DistanceSquared(o, ShapeMath.ClosestOnSegment(o, endA, endB)) <= rSq)
        {
            hit = new RaycastHit(this, o, -d, 0f);
            return true;
        }
        float best = float.PositiveInfinity;
        Vector3 normal = default;
        var segment = endB - endA;
        float length = segment.Length();
        if (length > 1e-6f)
        {
            var u = segment / length;
            var m = o - endA;
            var dPerp = d - u * Vector3.Dot(d, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float a = Vector3.Dot(dPerp, dPerp);
            float b = Vector3.Dot(mPerp, dPerp);
            float c = Vector3.Dot(mPerp, mPerp) - rSq;
            float disc = b * b - a * c;
            if (a > 1e-12f && disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float s = Vector3.Dot(m + d * t, u);
                if (t >= 0f && s >= 0f && s <= length)
                {
                    best = t;
                    normal = Vec3.Normalize(o + d * t - (endA + u * s));
                }
            }
        }
        TryEnd(query, endA, ref best, ref normal);
        TryEnd(query, endB, ref best, ref normal);
        if (float.IsPositiveInfinity(best) || best > query.MaxDistance)
            return false;
        hit = new RaycastHit(this, query.PointAt(best), normal, best);
        return true;
    }

    private void TryEnd(in RayQuery query, Vector3 end, ref float best, ref Vector3 normal)
    {
        if (!ShapeMath.RayEntersSphere(query, end, worldRadius, out float t) || t >= best)
            return;
        best = t;
        normal = Vec3.Normalize(query.PointAt(t) - end);
    }

    private protected override Vector3 ClosestPointOnShape(Vector3 position)
    {
        var core = ShapeMath.ClosestOnSegment(position, endA, endB);
        var offset = position - core;
        float lengthSq = offset.LengthSquared();
        if (lengthSq <= worldRadius * worldRadius)
            return position;
        return core + offset * (worldRadius / MathF.Sqrt(lengthSq));
    }
}
