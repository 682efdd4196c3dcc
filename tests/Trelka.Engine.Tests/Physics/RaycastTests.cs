/*
 * Checks ray queries against colliders of each shape: what is hit, how far away, and with which
 * normal. Most tests place shapes through Shapes.Make, cast a ray through the static Physics class
 * and compare with distances worked out by hand. The tables cover plain, missed and posed shapes;
 * the single tests cover filtering, lifetime, result arrays, and changes to a transform, shape or
 * mesh between two casts. Those casts must see the new state without any call to refresh it, apart
 * from a mesh edited in place, which has to be marked as changed.
 */
using System.Numerics;
using Trelka.Engine.Tests.Math;

namespace Trelka.Engine.Tests.Physics;

using Physics = Trelka.Engine.Physics;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel. These tests need that, because they
/// work on the static Physics class and its settings.
/// </summary>
[Collection("Engine")]
public sealed class RaycastTests
{
    /// <summary>
    /// Where most shapes stand. A shape reaching 0.5 towards the world origin is therefore met at
    /// distance 4.5.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 0f, 5f);

    public RaycastTests()
    {
        // xUnit constructs the class anew for each test case, so each one starts with a new host
        // and sees no colliders left by another.
        _ = new HeadlessHost();
    }

    /// <summary>
    /// At scale 1 the sphere has radius 0.5, the box and cube mesh have side 1, and the capsule has
    /// radius 0.5 and reaches 1 up and down. A ray falling on the capsule from y = 10 thus travels
    /// 9. Several rays are off centre, so that a hit point or normal taken from the centre would
    /// show.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> SurfaceHits => new()
    {
        // kind, ray origin, ray direction, distance, normal; every shape sits at (0, 0, 5).
        { Shapes.Sphere, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { Shapes.Sphere, new Vector3(0f, 10f, 5f), -Vector3.UnitY, 9.5f, Vector3.UnitY },
        { Shapes.Box, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { Shapes.Box, new Vector3(-4f, 0.2f, 5.3f), Vector3.UnitX, 3.5f, -Vector3.UnitX },
        { Shapes.Box, new Vector3(0.1f, -3f, 4.8f), Vector3.UnitY, 2.5f, -Vector3.UnitY },
        { Shapes.Box, new Vector3(0.1f, 3f, 4.8f), -Vector3.UnitY, 2.5f, Vector3.UnitY },
        { Shapes.Box, new Vector3(0.1f, 0.3f, 9f), -Vector3.UnitZ, 3.5f, Vector3.UnitZ },
        { Shapes.Capsule, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { Shapes.Capsule, new Vector3(0f, 10f, 5f), -Vector3.UnitY, 9f, Vector3.UnitY },
        { Shapes.Capsule, new Vector3(0f, -10f, 5f), Vector3.UnitY, 9f, -Vector3.UnitY },
        { Shapes.Capsule, new Vector3(-3f, 0.3f, 5f), Vector3.UnitX, 2.5f, -Vector3.UnitX },
        { Shapes.MeshCube, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { Shapes.MeshCube, new Vector3(3f, 0.1f, 5.2f), -Vector3.UnitX, 2.5f, Vector3.UnitX },
        // From inside the cube mesh: the far face is hit from behind, its normal turned to the ray.
        { Shapes.MeshCube, Ahead, Vector3.UnitZ, 0.5f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(SurfaceHits))]
    public void Ray_hits_each_shape_on_its_surface_with_the_outward_normal(string kind, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var collider = Shapes.Make(kind, Ahead);
        var ray = new Ray(origin, direction);

        Assert.True(Physics.Raycast(ray, out var hit));

        Assert.Same(collider, hit.collider);
        Assert.Same(collider.transform, hit.transform);
        MathAssert.Close(distance, hit.distance, 1e-4f);
        MathAssert.Close(ray.GetPoint(distance), hit.point, 1e-4f);
        MathAssert.Close(normal, hit.normal, 1e-4f);
        // The collider's own cast must agree with the world query. Its limit of 100 lies beyond
        // the longest distance in the table, 9.5.
        Assert.True(collider.Raycast(ray, out var own, 100f));
        MathAssert.Close(distance, own.distance, 1e-4f);
    }

    /// <summary>
    /// The ray at (0.4, 0.4) crosses the sphere's bounding box but passes 0.57 from its centre, so
    /// testing bounds alone is not enough. The limits 4.4 and 8.9 end just short of surfaces at 4.5
    /// and 9. The last two rows pin the degenerate input: a zero direction and a negative distance
    /// hit nothing, and do not throw.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Misses => new()
    {
        // kind, ray origin, ray direction, max distance; every shape sits at (0, 0, 5).
        { Shapes.Sphere, new Vector3(0.55f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.Sphere, new Vector3(0.4f, 0.4f, 0f), Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.Sphere, Vector3.Zero, -Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.Sphere, Vector3.Zero, Vector3.UnitZ, 4.4f },
        { Shapes.Box, new Vector3(0.55f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.Box, Vector3.Zero, -Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.Box, Vector3.Zero, Vector3.UnitZ, 4.4f },
        { Shapes.Box, new Vector3(0f, 0.6f, 0f), Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.Capsule, new Vector3(0.55f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity },
        // Beside the rounded end: inside the capsule's bounds, outside the capsule.
        { Shapes.Capsule, new Vector3(0.45f, 0.95f, 0f), Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.Capsule, new Vector3(0f, 10f, 5f), Vector3.UnitY, float.PositiveInfinity },
        { Shapes.Capsule, new Vector3(0f, 10f, 5f), -Vector3.UnitY, 8.9f },
        { Shapes.MeshCube, new Vector3(0.55f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.MeshCube, Vector3.Zero, -Vector3.UnitZ, float.PositiveInfinity },
        { Shapes.MeshCube, Vector3.Zero, Vector3.UnitZ, 4.4f },
        { Shapes.Sphere, Vector3.Zero, Vector3.Zero, float.PositiveInfinity },
        { Shapes.Box, Vector3.Zero, Vector3.UnitZ, -1f },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Ray_that_passes_by_points_away_or_falls_short_hits_nothing(string kind, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var collider = Shapes.Make(kind, Ahead);
        var ray = new Ray(origin, direction);

        Assert.False(Physics.Raycast(ray, out _, maxDistance));
        // The single cast, the collecting cast and the collider's own cast have to agree on a
        // miss; the collecting one reports it as an empty array.
        Assert.Empty(Physics.RaycastAll(ray, maxDistance));
        Assert.False(collider.Raycast(ray, out _, maxDistance));
    }

    /// <summary>
    /// The mesh cube is absent because a mesh is only a surface: a ray starting inside it travels
    /// on to the far face, as the last row of SurfaceHits shows.
    /// </summary>
    [Theory]
    [InlineData(Shapes.Sphere)]
    [InlineData(Shapes.Box)]
    [InlineData(Shapes.Capsule)]
    public void Ray_starting_inside_a_solid_shape_hits_at_distance_zero_at_its_origin(string kind)
    {
        var collider = Shapes.Make(kind, Ahead);
        var origin = Ahead + new Vector3(0.1f, 0.2f, -0.15f);
        var ray = new Ray(origin, new Vector3(1f, 2f, -3f));

        Assert.True(Physics.Raycast(ray, out var hit));

        Assert.Same(collider, hit.collider);
        Assert.Equal(0f, hit.distance);
        MathAssert.Close(origin, hit.point);
        // No surface is crossed at the start, so the normal is the reversed ray direction. The ray
        // is given (1, 2, -3), and the comparison uses its normalised form.
        MathAssert.Close(-ray.Direction, hit.normal);
    }

    /// <summary>
    /// A sphere stays round and takes the largest scale: (1, 3, 1) gives radius 1.5, met at 5 - 1.5
    /// = 3.5. A box of scale x = 2 turned 90 degrees about y reaches 1 along z, met at 4. Turned 45
    /// degrees, it shows an edge at 5 - 0.707; the ray at x = 0.05 meets the face beside that edge
    /// 0.05 further on.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float, Vector3> PosedHits => new()
    {
        // kind, scale, euler degrees, ray origin, ray direction, distance, normal; the object sits at (0, 0, 5).
        { Shapes.Sphere, new Vector3(1f, 3f, 1f), Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 3.5f, -Vector3.UnitZ },
        { Shapes.Sphere, new Vector3(1f, 3f, 1f), Vector3.Zero, new Vector3(-10f, 0f, 5f), Vector3.UnitX, 8.5f, -Vector3.UnitX },
        { Shapes.Box, new Vector3(2f, 1f, 1f), new Vector3(0f, 90f, 0f), Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { Shapes.Box, new Vector3(2f, 1f, 1f), new Vector3(0f, 90f, 0f), new Vector3(-10f, 0f, 5f), Vector3.UnitX, 9.5f, -Vector3.UnitX },
        { Shapes.Box, new Vector3(2f, 1f, 1f), new Vector3(0f, 90f, 0f), new Vector3(0f, 0f, 10f), -Vector3.UnitZ, 4f, Vector3.UnitZ },
        { Shapes.Box, Vector3.One, new Vector3(0f, 45f, 0f), new Vector3(0.05f, 0.1f, 0f), Vector3.UnitZ, 5.05f - MathF.Sqrt(0.5f), new Vector3(MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f)) },
        { Shapes.Box, new Vector3(1f, 1f, 4f), new Vector3(90f, 0f, 0f), new Vector3(0f, 10f, 5f), -Vector3.UnitY, 8f, Vector3.UnitY },
        // Height along the capsule's own axis (y, scaled 2) and radius by the larger other axis (z, 3).
        { Shapes.Capsule, new Vector3(1f, 2f, 3f), Vector3.Zero, new Vector3(0f, 10f, 5f), -Vector3.UnitY, 8f, Vector3.UnitY },
        { Shapes.Capsule, new Vector3(1f, 2f, 3f), Vector3.Zero, new Vector3(-10f, 0f, 5f), Vector3.UnitX, 8.5f, -Vector3.UnitX },
        { Shapes.Capsule, new Vector3(1f, 2f, 1f), new Vector3(0f, 0f, 90f), new Vector3(10f, 0f, 5f), -Vector3.UnitX, 8f, Vector3.UnitX },
        { Shapes.Capsule, new Vector3(1f, 2f, 1f), new Vector3(0f, 0f, 90f), Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { Shapes.MeshCube, new Vector3(2f, 1f, 4f), Vector3.Zero, Vector3.Zero, Vector3.UnitZ, 3f, -Vector3.UnitZ },
        { Shapes.MeshCube, new Vector3(2f, 1f, 4f), new Vector3(0f, 90f, 0f), Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { Shapes.MeshCube, Vector3.One, new Vector3(0f, 45f, 0f), new Vector3(0.05f, 0.1f, 0f), Vector3.UnitZ, 5.05f - MathF.Sqrt(0.5f), new Vector3(MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f)) },
    };

    [Theory]
    [MemberData(nameof(PosedHits))]
    public void Shapes_follow_the_scale_and_rotation_of_their_object(string kind, Vector3 scale, Vector3 euler, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var collider = Shapes.Make(kind, Ahead);
        // The pose is set after the collider exists, so the cast must use the transform as it is
        // now and not as it was on creation.
        collider.transform.localScale = scale;
        collider.transform.eulerAngles = euler;
        var ray = new Ray(origin, direction);

        Assert.True(Physics.Raycast(ray, out var hit));

        MathAssert.Close(distance, hit.distance, 1e-4f);
        MathAssert.Close(ray.GetPoint(distance), hit.point, 1e-4f);
        MathAssert.Close(normal, hit.normal, 1e-4f);
    }

    [Theory]
    [InlineData(Shapes.Box)]
    [InlineData(Shapes.MeshCube)]
    public void A_box_skewed_by_a_stretched_parent_keeps_its_slanted_faces(string kind)
    {
        // Turned 45 degrees inside a parent stretched twice along x: a rhombus from z 4.29 to 5.71.
        var parent = new SceneObject("stretched");
        parent.transform.position = Ahead;
        parent.transform.localScale = new Vector3(2f, 1f, 1f);
        var collider = Shapes.Make(kind, Vector3.Zero);
        // Passing false keeps the local pose, so the collider takes on the parent's position and
        // stretch. Turning it inside the stretched parent gives a skew, which no single rotation
        // and scale of a box can describe.
        collider.transform.SetParent(parent.transform, false);
        collider.transform.localEulerAngles = new Vector3(0f, 45f, 0f);
        var ray = new Ray(new Vector3(0.3f, 0.1f, 0f), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));

        // The front corner is at 5 - 0.707. Along the stretched face z rises by half of x, so the
        // ray at x = 0.3 goes 0.15 further. That slope also gives the normal (1, 0, -2) before
        // normalising.
        MathAssert.Close(5f - MathF.Sqrt(0.5f) + 0.15f, hit.distance, 1e-4f);
        MathAssert.Close(Vector3.Normalize(new Vector3(1f, 0f, -2f)), hit.normal, 1e-4f);
    }

    [Fact]
    public void Shapes_follow_a_scaled_and_turned_parent_and_its_later_moves()
    {
        var parent = new SceneObject("parent");
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        parent.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        var box = Shapes.Make(Shapes.Box, Vector3.Zero);
        box.transform.SetParent(parent.transform, false);
        // The parent doubles -2.5 to -5 along x, and its 90 degree turn about y carries that to z
        // = +5. The box's half side becomes 1, so the ray meets it at 4.
        box.transform.localPosition = new Vector3(-2.5f, 0f, 0f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        MathAssert.Close(4f, hit.distance, 1e-4f);

        // Only the parent moves here; the box's own transform is not touched, yet its world
        // position has to follow.
        parent.transform.position = new Vector3(0f, 0f, 3f);
        Assert.True(Physics.Raycast(ray, out hit));
        MathAssert.Close(7f, hit.distance, 1e-4f);

        parent.transform.position = new Vector3(0f, 5f, 0f);
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Fact]
    public void Changing_a_shape_after_a_cast_is_seen_by_the_next_cast()
    {
        var sphere = (SphereCollider)Shapes.Make(Shapes.Sphere, Ahead);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        MathAssert.Close(4.5f, hit.distance, 1e-4f);

        // The centre moves to z = 4 and the radius grows to 2, so the surface is at 2. The cast
        // before this makes sure that shape data worked out earlier is not used again.
        sphere.radius = 2f;
        sphere.center = new Vector3(0f, 0f, -1f);

        Assert.True(Physics.Raycast(ray, out hit));
        MathAssert.Close(2f, hit.distance, 1e-4f);
        MathAssert.Close(new Vector3(-2f, -2f, 2f), sphere.bounds.min, 1e-4f);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_destroyed_objects_are_never_hit()
    {
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // The four colliders that must be ignored stand in front of the one that counts, so
        // wrongly hitting any of them would give a nearer result than "behind".
        var disabled = Shapes.Make(Shapes.Sphere, new Vector3(0f, 0f, 2f), "disabled");
        var inactive = Shapes.Make(Shapes.Box, new Vector3(0f, 0f, 4f), "inactive");
        var underInactiveParent = Shapes.Make(Shapes.Capsule, new Vector3(0f, 0f, 6f), "child");
        var destroyed = Shapes.Make(Shapes.MeshCube, new Vector3(0f, 0f, 8f), "destroyed");
        var behind = Shapes.Make(Shapes.Sphere, new Vector3(0f, 0f, 10f), "behind");
        var parent = new SceneObject("parent");
        underInactiveParent.transform.SetParent(parent.transform);

        disabled.enabled = false;
        inactive.gameObject.SetActive(false);
        parent.SetActive(false);
        // Takes effect at once, so the casts below need no frame step in between.
        EngineObject.DestroyImmediate(destroyed.gameObject);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(behind, hit.collider);
        Assert.Equal(new[] { behind }, Physics.RaycastAll(ray).Select(h => h.collider));
        Assert.Equal(1, Physics.RaycastNonAlloc(ray, new RaycastHit[8]));

        // Enabling the collider and the parent brings two of them back, at 2 and 6. The object
        // switched off itself and the destroyed one stay out.
        disabled.enabled = true;
        parent.SetActive(true);
        Assert.Equal(new[] { "disabled", "child", "behind" }, Physics.RaycastAll(ray).OrderBy(h => h.distance).Select(h => h.collider.name));
    }

    [Fact]
    public void A_collider_destroyed_later_in_the_frame_is_hit_until_the_frame_ends()
    {
        // Replaces the host made by the constructor, because this test needs a reference to step
        // the frame and look into the physics world.
        var host = new HeadlessHost();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var sphere = Shapes.Make(Shapes.Sphere, Ahead);

        EngineObject.Destroy(sphere.gameObject);
        Assert.True(Physics.Raycast(ray, out _));

        // Destroy only takes effect when the frame is stepped. After that the collider must also
        // have left the world's list, not merely be skipped by casts.
        host.Step();
        Assert.False(Physics.Raycast(ray, out _));
        Assert.Empty(host.Runtime.Physics.Colliders);
    }

    /// <summary>
    /// An object is hit when the bit of its layer is set in the mask. The default mask leaves out
    /// the ignore layer, while AllLayers includes it. Layer 31 uses the sign bit of the int, so a
    /// check for a result greater than zero would lose it.
    /// </summary>
    [Theory]
    [InlineData(0, Physics.DefaultRaycastLayers, true)]
    [InlineData(8, Physics.DefaultRaycastLayers, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    [InlineData(0, 1 << 8, false)]
    [InlineData(Physics.IgnoreRaycastLayer, Physics.DefaultRaycastLayers, false)]
    [InlineData(Physics.IgnoreRaycastLayer, Physics.AllLayers, true)]
    [InlineData(31, Physics.AllLayers, true)]
    public void Layer_mask_selects_objects_by_their_layer(int layer, int mask, bool expectHit)
    {
        var collider = Shapes.Make(Shapes.Box, Ahead);
        collider.gameObject.layer = layer;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(expectHit, Physics.Raycast(ray, out _, float.PositiveInfinity, mask));
        Assert.Equal(expectHit ? 1 : 0, Physics.RaycastAll(ray, float.PositiveInfinity, mask).Length);
        Assert.Equal(expectHit ? 1 : 0, Physics.RaycastNonAlloc(ray, new RaycastHit[4], float.PositiveInfinity, mask));
    }

    [Fact]
    public void Triggers_are_hit_only_while_queries_hit_triggers()
    {
        var trigger = Shapes.Make(Shapes.Sphere, new Vector3(0f, 0f, 2f), "trigger");
        trigger.isTrigger = true;
        var solid = Shapes.Make(Shapes.Box, Ahead, "solid");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.queriesHitTriggers);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(trigger, hit.collider);
        Assert.Equal(2, Physics.RaycastAll(ray).Length);

        // The setting filters world queries only: the box behind now becomes the nearest hit,
        // while a cast on the trigger collider itself still succeeds.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(solid, hit.collider);
        Assert.Equal(new Collider[] { solid }, Physics.RaycastAll(ray).Select(h => h.collider));
        Assert.True(trigger.Raycast(ray, out _, 10f));

        // A new host restores the setting, so switching it off here cannot leak into later tests.
        _ = new HeadlessHost();
        Assert.True(Physics.queriesHitTriggers);
    }

    [Fact]
    public void RaycastAll_returns_one_hit_per_collider_along_the_ray()
    {
        // Created out of order along the ray, so creation order cannot pass for distance order.
        // The cube mesh is crossed at its front and back faces but must be reported once, with the
        // nearer one.
        Shapes.Make(Shapes.MeshCube, new Vector3(0f, 0f, 12f), "mesh");
        var near = Shapes.Make(Shapes.Sphere, new Vector3(0f, 0f, 3f), "sphere");
        Shapes.Make(Shapes.Capsule, new Vector3(0f, 0f, 9f), "capsule");
        Shapes.Make(Shapes.Box, new Vector3(0f, 0f, 6f), "box");
        Shapes.Make(Shapes.Box, new Vector3(3f, 0f, 6f), "aside");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Sorted here, so the test asks for no particular order from RaycastAll.
        var hits = Physics.RaycastAll(ray).OrderBy(h => h.distance).ToArray();

        Assert.Equal(new[] { "sphere", "box", "capsule", "mesh" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f, 11.5f }, hits.Select(h => MathF.Round(h.distance, 4)));
        Assert.True(Physics.Raycast(ray, out var nearest));
        Assert.Same(near, nearest.collider);
        // The limit of 10 keeps the capsule at 8.5 and drops the mesh at 11.5.
        Assert.Equal(new[] { "sphere", "box", "capsule" }, Physics.RaycastAll(ray, 10f).OrderBy(h => h.distance).Select(h => h.collider.name));
    }

    [Fact]
    public void RaycastNonAlloc_keeps_the_nearest_hits_when_the_array_is_short()
    {
        // Created from far to near, so filling the array with the first hits found in creation
        // order would keep s4 and s3 instead of the nearest two.
        for (int i = 4; i >= 1; i--)
            Shapes.Make(Shapes.Sphere, new Vector3(0f, 0f, 3f * i), $"s{i}");
        var results = new RaycastHit[2];

        int count = Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), results);

        // The count is the number of entries written, not the four spheres on the ray.
        Assert.Equal(2, count);
        Assert.Equal(new[] { "s1", "s2" }, results.OrderBy(h => h.distance).Select(h => h.collider.name));
    }

    [Fact]
    public void Warm_ray_casts_allocate_nothing()
    {
        foreach (var (kind, i) in new[] { Shapes.Sphere, Shapes.Box, Shapes.Capsule, Shapes.MeshCube }.Select((k, i) => (k, i)))
            Shapes.Make(kind, new Vector3(0f, 0f, 3f + 3f * i));
        var ray = new Ray(new Vector3(0.1f, 0.1f, 0f), Vector3.UnitZ);
        var results = new RaycastHit[8];
        // One call of each kind before measuring, so that work done only on first use is not
        // counted as allocation of the casts.
        Physics.RaycastNonAlloc(ray, results);
        Physics.Raycast(ray, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 100; i++)
        {
            total += Physics.RaycastNonAlloc(ray, results);
            total += Physics.Raycast(ray, out _) ? 1 : 0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each round gives 4 hits and 1 successful cast, so 100 rounds make 500. This proves the
        // measured loop really hit all four shapes.
        Assert.Equal(500, total);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Mesh_collider_follows_its_mesh_when_the_data_or_the_mesh_is_replaced()
    {
        var collider = new SceneObject("piece").AddComponent<MeshCollider>(m => m.sharedMesh = Shapes.Quad(4f));
        var ray = new Ray(new Vector3(0.2f, 0.3f, 0f), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        MathAssert.Close(4f, hit.distance, 1e-4f);

        // Same mesh object, new vertex array: the collider must notice the change inside the mesh,
        // although its own sharedMesh is not assigned again.
        collider.sharedMesh!.vertices = Shapes.QuadAt(6f);
        Assert.True(Physics.Raycast(ray, out hit));
        MathAssert.Close(6f, hit.distance, 1e-4f);

        collider.sharedMesh = Shapes.Quad(2f);
        Assert.True(Physics.Raycast(ray, out hit));
        MathAssert.Close(2f, hit.distance, 1e-4f);
        MathAssert.Close(2f, collider.bounds.center.Z, 1e-4f);

        // A bake writes into the arrays it already owns and then marks the mesh changed.
        var baked = collider.sharedMesh.vertices;
        for (int i = 0; i < baked.Length; i++)
            baked[i] = new Vector3(baked[i].X + 5f, baked[i].Y, baked[i].Z);
        // Writing into array elements runs no setter, so this call is what announces the edit. The
        // quad has moved 5 along x: the old ray now misses and one at x = 5 hits.
        collider.sharedMesh.MarkChanged();
        Assert.False(Physics.Raycast(ray, out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(5f, 0f, 0f), Vector3.UnitZ), out _));

        // A collider without a mesh stays valid and is simply not hit.
        collider.sharedMesh = null;
        Assert.False(Physics.Raycast(new Ray(new Vector3(5f, 0f, 0f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Mesh_collider_on_a_baked_skinned_mesh_follows_each_new_bake()
    {
        var strip = new Rendering.SkinnedStrip(Vector3.Zero, Quaternion.Identity);
        var baked = new Mesh("baked");
        strip.renderer.BakeMesh(baked);
        strip.figure.AddComponent<MeshCollider>(m => m.sharedMesh = baked);
        // One ray aims at the end of the straight strip, the other at empty space above its bend.
        // The pose change must swap which of them hits.
        var atTip = new Ray(new Vector3(1.5f, 0.1f, -5f), Vector3.UnitZ);
        var aboveElbow = new Ray(new Vector3(0.9f, 0.8f, -5f), Vector3.UnitZ);
        Assert.True(Physics.Raycast(atTip, out var hit));
        MathAssert.Close(5f, hit.distance, 1e-4f);
        Assert.False(Physics.Raycast(aboveElbow, out _));

        strip.BendSecondBone();
        // Baked into the same mesh the collider already holds, with no new assignment, so the
        // collider has to follow the mesh's contents.
        strip.renderer.BakeMesh(baked);

        Assert.False(Physics.Raycast(atTip, out _));
        Assert.True(Physics.Raycast(aboveElbow, out hit));
        MathAssert.Close(5f, hit.distance, 1e-4f);
    }

    [Fact]
    public void Mesh_collider_is_hit_from_behind_with_the_normal_facing_the_ray()
    {
        new SceneObject("piece").AddComponent<MeshCollider>(m => m.sharedMesh = Shapes.Quad(4f));

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var front));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 9f), -Vector3.UnitZ), out var back));

        // Both casts meet the same quad at z = 4, yet the normals are opposite, because the normal
        // is turned against the ray. From z = 9 the distance is 5.
        MathAssert.Close(-Vector3.UnitZ, front.normal);
        MathAssert.Close(Vector3.UnitZ, back.normal);
        MathAssert.Close(5f, back.distance, 1e-4f);
    }

    [Fact]
    public void Mesh_collider_reads_every_sub_mesh()
    {
        var mesh = new Mesh("two parts") { vertices = Shapes.QuadAt(3f).Concat(Shapes.QuadAt(7f, 5f)).ToArray() };
        mesh.subMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 }, 0);
        // Indices 4 to 7 point at the second quad's vertices, which follow the first four. The ray
        // at (3, 3) meets only that quad, so reading just sub-mesh 0 would miss.
        mesh.SetTriangles(new[] { 4, 6, 5, 4, 7, 6 }, 1);
        new SceneObject("piece").AddComponent<MeshCollider>(m => m.sharedMesh = mesh);

        Assert.True(Physics.Raycast(new Ray(new Vector3(3f, 3f, 0f), Vector3.UnitZ), out var hit));
        MathAssert.Close(7f, hit.distance, 1e-4f);
    }

    [Fact]
    public void Instantiated_copy_has_its_own_collider_in_the_world()
    {
        var original = Shapes.Make(Shapes.Sphere, Ahead, "original");
        // The copy stands at z = 2, in front of the original, so the nearest hit tells them apart.
        // Destroying the copy must leave the original's collider in place.
        var copy = EngineObject.Instantiate(original.gameObject, new Vector3(0f, 0f, 2f), Quaternion.Identity);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(2, Physics.RaycastAll(ray).Length);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(copy, hit.collider.gameObject);

        EngineObject.DestroyImmediate(copy);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(original, hit.collider);
    }

    /// <summary>
    /// Outside, the box clamps each axis: (3, 3, 5.2) becomes (0.5, 0.5, 5.2). Inside a solid shape
    /// the query point itself comes back. The mesh cube has no inside, so (0.1, 0.4, 5) goes to the
    /// top face, 0.1 away.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        // kind, query point, closest point; every shape sits at (0, 0, 5).
        { Shapes.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4.5f) },
        { Shapes.Sphere, new Vector3(0.1f, 0f, 5f), new Vector3(0.1f, 0f, 5f) },
        { Shapes.Box, new Vector3(3f, 3f, 5.2f), new Vector3(0.5f, 0.5f, 5.2f) },
        { Shapes.Box, new Vector3(0.2f, -0.3f, 5.1f), new Vector3(0.2f, -0.3f, 5.1f) },
        { Shapes.Capsule, new Vector3(0f, 4f, 5f), new Vector3(0f, 1f, 5f) },
        { Shapes.Capsule, new Vector3(3f, 0.2f, 5f), new Vector3(0.5f, 0.2f, 5f) },
        { Shapes.MeshCube, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4.5f) },
        { Shapes.MeshCube, new Vector3(0.1f, 0.4f, 5f), new Vector3(0.1f, 0.5f, 5f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_point_lies_on_the_shape_or_is_the_point_itself_inside(string kind, Vector3 query, Vector3 expected)
    {
        var collider = Shapes.Make(kind, Ahead);

        MathAssert.Close(expected, collider.ClosestPoint(query), 1e-4f);
    }

    [Fact]
    public void World_bounds_cover_the_posed_shape()
    {
        var box = Shapes.Make(Shapes.Box, Ahead);
        box.transform.eulerAngles = new Vector3(0f, 45f, 0f);
        var sphere = Shapes.Make(Shapes.Sphere, Vector3.Zero);
        sphere.transform.localScale = new Vector3(1f, 4f, 2f);
        var capsule = (CapsuleCollider)Shapes.Make(Shapes.Capsule, Vector3.Zero);
        capsule.direction = 2;

        // Turned 45 degrees about y, the box reaches half its diagonal, 0.707, in x and z and
        // keeps 0.5 in y. The sphere takes its largest scale: 0.5 * 4 = 2 on all axes. Direction 2
        // lays the capsule along z, so its long reach of 1 is there.
        MathAssert.Close(new Vector3(MathF.Sqrt(0.5f), 0.5f, MathF.Sqrt(0.5f)), box.bounds.extents, 1e-4f);
        MathAssert.Close(Ahead, box.bounds.center, 1e-4f);
        MathAssert.Close(new Vector3(2f, 2f, 2f), sphere.bounds.extents, 1e-4f);
        MathAssert.Close(new Vector3(0.5f, 0.5f, 1f), capsule.bounds.extents, 1e-4f);
    }
}
