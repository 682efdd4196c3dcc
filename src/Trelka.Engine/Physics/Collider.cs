using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// A shape on a scene object, in the object's local space and scaled by its transform, that ray casts
/// and trigger contacts see while the collider is enabled and its object active. The world form of
/// the shape (and its world bounds) is rebuilt only when the transform's <see cref="Transform.version"/>
/// or the shape itself changed, so casting against a still scene costs no rebuilds.
/// </summary>
public abstract class Collider : Component
{
    private int shapeVersion;
    private int builtShapeVersion = -1;
    private long builtTransformVersion = long.MinValue;
    private Vector3 boundsMin;
    private Vector3 boundsMax;
    private PhysicsWorld? world;

    /// <summary>A trigger reports contacts; ray casts see it only while the world's queries hit triggers.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The world axis-aligned box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            Refresh();
            return Bounds.FromMinMax(boundsMin, boundsMax);
        }
    }

    /// <summary>
    /// Casts against this collider alone, whatever its flags and layer. A ray that starts inside a
    /// solid shape (sphere, box, capsule) hits at distance 0, at the ray origin, with the normal
    /// pointing back along the ray. Nothing is hit farther than <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        if (!RayQuery.TryCreate(ray, maxDistance, out var query))
        {
            hit = default;
            return false;
        }
        return Cast(query, out hit);
    }

    /// <summary>
    /// The point of the shape nearest to <paramref name="position"/> in world space; a position inside
    /// a solid shape is its own closest point. A mesh collider answers with a point on its surface.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        return ClosestPointOnShape(position);
    }

    /// <summary>
    /// How deep <paramref name="position"/> lies inside the solid shape: its distance to the surface,
    /// positive inside and negative outside. A mesh collider answers for the box of its mesh.
    /// </summary>
    public float Depth(Vector3 position)
    {
        Refresh();
        var shape = ContactShape;
        switch (shape.Kind)
        {
            case WorldShape.Form.Rounded:
                return shape.Radius - Vector3.Distance(position, ShapeMath.ClosestOnSegment(position, shape.A, shape.B));
            case WorldShape.Form.Box:
                var d = position - shape.A;
                float outside = 0f, inside = float.MaxValue;
                foreach (var half in new[] { shape.AxisX, shape.AxisY, shape.AxisZ })
                {
                    float extent = half.Length();
                    if (extent < 1e-9f)
                        return float.NegativeInfinity;
                    float along = MathF.Abs(Vector3.Dot(d, half) / extent) - extent;
                    outside += along > 0f ? along * along : 0f;
                    inside = MathF.Min(inside, -along);
                }
                return outside > 0f ? -MathF.Sqrt(outside) : inside;
            default:
                return float.NegativeInfinity;
        }
    }

    protected override void OnEnable()
    {
        world = Runtime.Current.Physics;
        world.Add(this);
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }

    /// <summary>A copy starts unregistered: the original's world membership is not the copy's.</summary>
    protected override void OnCloned(Component original) => world = null;

    internal Vector3 BoundsMin => boundsMin;

    internal Vector3 BoundsMax => boundsMax;

    /// <summary>The world shape as trigger contacts test it; call <see cref="Refresh"/> first.</summary>
    internal abstract WorldShape ContactShape { get; }

    internal bool Cast(in RayQuery query, out RaycastHit hit)
    {
        Refresh();
        if (!query.Enters(boundsMin, boundsMax, out _))
        {
            hit = default;
            return false;
        }
        return CastShape(query, out hit);
    }

    /// <summary>Brings the world shape up to date with the transform and the shape's settings.</summary>
    internal void Refresh()
    {
        var t = transform;
        long version = t.version;
        if (version == builtTransformVersion && shapeVersion == builtShapeVersion && !SourceChanged())
            return;
        builtTransformVersion = version;
        builtShapeVersion = shapeVersion;
        var box = Rebuild(t);
        boundsMin = box.min;
        boundsMax = box.max;
    }

    /// <summary>Called by the shape's setters: the world shape is rebuilt before its next use.</summary>
    private protected void ShapeChanged() => shapeVersion++;

    /// <summary>True when data the shape reads from elsewhere (a mesh) changed since the last rebuild.</summary>
    private protected virtual bool SourceChanged() => false;

    /// <summary>Recomputes the world shape from the transform; returns its world bounds.</summary>
    private protected abstract Bounds Rebuild(Transform t);

    /// <summary>The exact shape test, after the bounds test passed.</summary>
    private protected abstract bool CastShape(in RayQuery query, out RaycastHit hit);

    private protected abstract Vector3 ClosestPointOnShape(Vector3 position);

    /// <summary>The absolute lossy scale, the scale every shape reads.</summary>
    private protected static Vector3 ScaleOf(Transform t) => Vector3.Abs(t.lossyScale);

    private protected static float Largest(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
