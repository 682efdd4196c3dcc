namespace Trelka.Engine;

/// <summary>Ray casts against the colliders of the current runtime (<see cref="Runtime.Physics"/>).</summary>
public static class Physics
{
    /// <summary>The layer whose objects ray casts skip unless a mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>Whether ray casts see trigger colliders; on by default, kept per runtime.</summary>
    public static bool queriesHitTriggers
    {
        get => Runtime.Current.Physics.QueriesHitTriggers;
        set => Runtime.Current.Physics.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The nearest hit along the ray among colliders on the mask's layers. A ray that starts inside a
    /// sphere, box or capsule hits it at distance 0, at the ray's origin; mesh colliders are surfaces.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Runtime.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>One hit per collider the ray meets, in no particular order: sort by distance where order matters.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Runtime.Current.Physics.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>
    /// Like <see cref="RaycastAll"/>, into the caller's array; returns how many were written. When
    /// more colliders are hit than the array holds, the nearest ones are kept.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Runtime.Current.Physics.RaycastNonAlloc(ray, results, maxDistance, layerMask);
}
