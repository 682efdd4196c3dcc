using System.Numerics;

namespace Trelka.Engine;

/// <summary>A ray prepared once per cast: the slab test's reciprocal direction and the distance still of interest.</summary>
internal readonly struct RayQuery
{
    // A zero direction component becomes this tiny value before taking its reciprocal, so a ray
    // parallel to a slab gets a huge but finite slope and the slab test never multiplies 0 by infinity.
    private const float ParallelNudge = 1e-30f;

    private RayQuery(Vector3 origin, Vector3 direction, float maxDistance)
    {
        Origin = origin;
        Direction = direction;
        MaxDistance = maxDistance;
        InverseDirection = new Vector3(Reciprocal(direction.X), Reciprocal(direction.Y), Reciprocal(direction.Z));
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 InverseDirection { get; }

    public float MaxDistance { get; }

    /// <summary>False for a ray with no direction or a distance that is negative or not a number: nothing is hit.</summary>
    public static bool TryCreate(Ray ray, float maxDistance, out RayQuery query)
    {
        query = new RayQuery(ray.Origin, ray.Direction, maxDistance);
        return ray.Direction != Vector3.Zero && maxDistance >= 0f;
    }

    public RayQuery Within(float maxDistance) => new(Origin, Direction, maxDistance);

    public Vector3 PointAt(float distance) => Origin + Direction * distance;

    /// <summary>Slab test against an axis-aligned box: where the ray enters it (0 from inside), within the distance.</summary>
    public bool Enters(Vector3 min, Vector3 max, out float enter)
    {
        var t0 = (min - Origin) * InverseDirection;
        var t1 = (max - Origin) * InverseDirection;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, MaxDistance));
        return enter <= exit;
    }

    private static float Reciprocal(float d) => 1f / (d == 0f ? ParallelNudge : d);
}
