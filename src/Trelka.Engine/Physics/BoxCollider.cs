using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A box of <see cref="size"/> around <see cref="center"/> in local space. It takes the full
/// transform, so under any scale it stays exactly the box drawn in local space.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;
    private Vector3 half;
    private Matrix4x4 worldToBox;
    private bool invertible;
    private Vector3 worldCenter;
    private Vector3 axisX;
    private Vector3 axisY;
    private Vector3 axisZ;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ContactShape => WorldShape.Box(worldCenter, axisX, axisY, axisZ);

    private protected override Bounds Rebuild(Transform t)
    {
        half = Vector3.Abs(sizeValue) * 0.5f;
        var boxToWorld = Matrix4x4.CreateTranslation(centerValue) * t.localToWorldMatrix;
        invertible = Matrix4x4.Invert(boxToWorld, out worldToBox);
        worldCenter = boxToWorld.Translation;
        axisX = new Vector3(boxToWorld.M11, boxToWorld.M12, boxToWorld.M13) * half.X;
        axisY = new Vector3(boxToWorld.M21, boxToWorld.M22, boxToWorld.M23) * half.Y;
        axisZ = new Vector3(boxToWorld.M31, boxToWorld.M32, boxToWorld.M33) * half.Z;
        return new Bounds(Vector3.Zero, half * 2f).Transformed(boxToWorld);
    }

    /// <summary>
    /// The slab test runs in the box's own space, where the ray's parameter is still the world
    /// distance (the map is affine and the world direction is unit).
    /// </summary>
    private protected override bool CastShape(in RayQuery query, out RaycastHit hit)
    {
        hit = default;
        if (!invertible)
            return false;
        var o = Vector3.Transform(query.Origin, worldToBox);
        var d = Vector3.TransformNormal(query.Direction, worldToBox);
        float enter = 0f;
        float exit = query.MaxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis];
            float da = d[axis];
            float h = half[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h)
                    return false;
                continue;
            }
            float t0 = (-h - oa) / da;
            float t1 = (h - oa) / da;
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit)
                return false;
        }
        if (enterAxis < 0)
        {
            hit = new RaycastHit(this, query.Origin, -query.Direction, 0f);
            return true;
        }
        // A face normal maps to the world by the inverse transpose: the column of worldToBox.
        var normal = enterAxis switch
        {
            0 => new Vector3(worldToBox.M11, worldToBox.M21, worldToBox.M31),
            1 => new Vector3(worldToBox.M12, worldToBox.M22, worldToBox.M32),
            _ => new Vector3(worldToBox.M13, worldToBox.M23, worldToBox.M33),
        };
        hit = new RaycastHit(this, query.PointAt(enter), Vec3.Normalize(normal * enterSign), enter);
        return true;
    }

    private protected override Vector3 ClosestPointOnShape(Vector3 position) =>
        ShapeMath.ClosestOnBox(position, worldCenter, axisX, axisY, axisZ);
}
