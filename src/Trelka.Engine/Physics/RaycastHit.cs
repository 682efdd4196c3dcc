using System.Numerics;

namespace Trelka.Engine;

/// <summary>Where a ray met a collider: the world point, the surface normal there and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider hit; null in a hit that was never filled in.</summary>
    public Collider collider { get; }

    public Vector3 point { get; }

    /// <summary>Unit, facing back towards the ray's origin side.</summary>
    public Vector3 normal { get; }

    public float distance { get; }

    public Transform transform => collider.transform;

    public override string ToString() => $"Hit {collider?.name} at {point}, {distance}";
}
