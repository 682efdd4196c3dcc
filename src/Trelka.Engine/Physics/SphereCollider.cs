/*
 * Keeps a ball's world centre and radius, derived from its local values, for the physics queries.
 * The setters store a local value and call ShapeChanged; Rebuild then derives the world pair from
 * the transform. ContactShape, CastShape and ClosestPointOnShape read only that pair, so they
 * reflect a change only once Rebuild has run.
 */
using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A ball around <see cref="center"/> in local space. Under a non-uniform scale it stays a ball, its
/// radius scaled by the largest axis, so it always covers what it was drawn around.
/// </summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private Vector3 worldCenter;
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

    internal override WorldShape ContactShape => WorldShape.Rounded(worldCenter, worldCenter, worldRadius);

    private protected override Bounds Rebuild(Transform t)
    {
        worldCenter = Vector3.Transform(centerValue, t.localToWorldMatrix);
        // Abs lets a negative radius work: -0.5 under a largest scale of 2 gives 1.
        worldRadius = MathF.Abs(radiusValue) * Largest(ScaleOf(t));
        return new Bounds(worldCenter, new Vector3(worldRadius * 2f));
    }

    private protected override bool CastShape(in RayQuery query, out RaycastHit hit)
    {
        hit = default;
        if (!ShapeMath.RayEntersSphere(query, worldCenter, worldRadius, out float distance) || distance > query.MaxDistance)
            return false;
        // The hit is the ray's origin here, so the normal is the reversed ray direction, not one
        // taken from the centre.
        if (distance == 0f)
        {
            hit = new RaycastHit(this, query.Origin, -query.Direction, 0f);
            return true;
        }
        var point = query.PointAt(distance);
        hit = new RaycastHit(this, point, Vec3.Normalize(point - worldCenter), distance);
        return true;
    }

    private protected override Vector3 ClosestPointOnShape(Vector3 position)
    {
        var offset = position - worldCenter;
        float lengthSq = offset.LengthSquared();
        // Points inside or on the ball return unchanged, which also keeps a zero length out of the
        // division below.
        if (lengthSq <= worldRadius * worldRadius)
            return position;
        return worldCenter + offset * (worldRadius / MathF.Sqrt(lengthSq));
    }
}
