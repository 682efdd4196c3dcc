/*
 * Checks when a particle system gives off particles, where they start, how they move and when the
 * system stops. Systems are made with gravity off, get their bursts through SetBursts and start
 * with Play, which gives off the bursts of time zero before any frame runs. After that, time
 * passes through the host's steps or through direct calls to Simulate. The tests with a mesh
 * surface take a bent or turned SkinnedStrip and compare particles with its posed triangles and
 * normals. Random choices are seeded for each test, so the statistical check repeats.
 */
using System.Numerics;
using Trelka.Engine.Tests.Math;

namespace Trelka.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ParticleSystemTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, and field initializers run before the constructor
    /// body, so the seed is set after the host exists and every test starts from the same one.
    /// </summary>
    public ParticleSystemTests() => Rand.Seed(7);

    /// <summary>
    /// Gravity is cleared before configure runs, so a test that needs it can set it there.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem>? configure = null) =>
        new SceneObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.gravity = Vector3.Zero;
            configure?.Invoke(p);
        });

    /// <summary>
    /// The limit applies to the running total, not to each burst: with 40 and 40 under a limit of
    /// 50, the first gives 40 and the second only 10. Negative counts and limits act as zero.
    /// </summary>
    public static TheoryData<int[], int, int> Bursts => new()
    {
        // counts of the bursts at time 0, the system's limit, particles given off
        { new[] { 64 }, 5000, 64 },
        { new[] { 0 }, 5000, 0 },
        { new[] { -5 }, 5000, 0 },
        { new[] { 20, 30 }, 5000, 50 },
        { new[] { 100 }, 30, 30 },
        { new[] { 40, 40 }, 50, 50 },
        // Neither the count asked for nor the limit set decides the memory taken.
        { new[] { int.MaxValue }, int.MaxValue, ParticleSystem.HardLimit },
        { new[] { 10 }, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void A_burst_at_time_zero_gives_off_its_count_at_once_within_the_systems_limit(int[] counts, int limit, int expected)
    {
        var p = System(s => s.maxParticles = limit);
        p.SetBursts(counts.Select(c => new ParticleBurst(0f, c)).ToArray());

        p.Play();

        Assert.Equal(expected, p.particleCount);
        // The system counts as playing even in the rows that give off nothing.
        Assert.True(p.isPlaying);
    }

    [Fact]
    public void A_later_burst_goes_off_when_the_systems_time_reaches_it_once_only()
    {
        var p = System();
        // The bursts are listed out of time order on purpose of the check: the one at 0 must go
        // off first all the same.
        p.SetBursts(new ParticleBurst(0.5f, 12), new ParticleBurst(0f, 3));
        // A fixed lifetime of 10 seconds keeps particles from dying during the test, so the counts
        // show emission alone.
        p.startLifetime = new Vector2(10f, 10f);
        p.Play();
        Assert.Equal(3, p.particleCount);

        host.StepSeconds(0.4f);
        Assert.Equal(3, p.particleCount);
        host.StepSeconds(0.2f);
        Assert.Equal(15, p.particleCount);
        host.StepSeconds(1f);
        Assert.Equal(15, p.particleCount);

        // Playing again starts over: both bursts go off again.
        p.Play();
        host.StepSeconds(0.6f);
        // Play does not clear living particles: 15 from the first run, then 3 at once and 12 at
        // 0.5 seconds make 30. The oldest are about 2.2 seconds old.
        Assert.Equal(30, p.particleCount);
    }

    /// <summary>
    /// No spread and a speed of exactly 1 make each velocity equal to the unit normal at the start
    /// point. The system itself stands at x = -50, far from the strip, so a particle started at the
    /// object's position instead of on the surface would be noticed.
    /// </summary>
    private static ParticleSystem OffSurface(SkinnedMeshRenderer renderer, int count) => System(s =>
    {
        s.shapeEnabled = true;
        s.shapeType = ParticleShapeType.SkinnedMeshRenderer;
        s.shapeSkinnedMeshRenderer = renderer;
        s.spread = 0f;
        s.startSpeed = new Vector2(1f, 1f);
        s.maxParticles = 4000;
        s.transform.position = new Vector3(-50, 0, 0);
        s.SetBursts(new ParticleBurst(0f, count));
    });

    [Fact]
    public void Particles_start_on_the_current_pose_of_the_skinned_surface_spread_by_area()
    {
        var strip = new SkinnedStrip(new Vector3(10, -2, 4), Quat.AngleAxis(30f, Vector3.UnitY));
        strip.BendSecondBone();
        var p = OffSurface(strip.renderer, 2000);
        p.Play();

        var pose = strip.renderer.GetSkinnedMesh()!;
        // The skinned mesh is in the renderer's own space, whereas particle positions are in the
        // world, so the vertices are moved before comparing.
        var toWorld = strip.renderer.localToWorldMatrix;
        var world = pose.vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
        var tris = pose.triangles;
        int onBentHalf = 0;
        Assert.Equal(2000, p.particleCount);
        foreach (var particle in p.particles)
        {
            int on = -1;
            // The search stops at the first triangle that fits, so a particle on a shared edge
            // counts for the lower index. Triangles 0 and 1 form the straight half, 2 and 3 the
            // bent one.
            for (int t = 0; t < tris.Length && on < 0; t += 3)
                if (DistanceToTriangle(particle.position, world[tris[t]], world[tris[t + 1]], world[tris[t + 2]]) < 1e-4f)
                    on = t / 3;
            Assert.True(on >= 0, $"{particle.position} is off the bent surface");
            if (on >= 2)
                onBentHalf++;
        }
        // The bent pose leaves both halves 0.14 square units: about half the particles land on each.
        Assert.InRange(onBentHalf, 880, 1120);
    }

    [Fact]
    public void Particles_leave_the_surface_along_its_normals_turned_into_the_world()
    {
        // Despite its name this turns about the x axis. That tilts the strip's upward normals by
        // 30 degrees; a turn about y would leave them unchanged and could not show whether they
        // are carried into the world.
        var yaw = Quat.AngleAxis(30f, Vector3.UnitX);
        var strip = new SkinnedStrip(new Vector3(1, 2, 3), yaw);
        var p = OffSurface(strip.renderer, 300);
        p.Play();

        var up = Vector3.Transform(Vector3.UnitY, yaw);
        foreach (var particle in p.particles)
            MathAssert.Close(up, particle.velocity, 1e-4f);
    }

    [Fact]
    public void Without_a_usable_surface_particles_start_at_the_objects_position()
    {
        // This renderer has no mesh, so there is no triangle to start from and the system falls
        // back to its own position.
        var empty = new SceneObject("empty").AddComponent<SkinnedMeshRenderer>();
        var p = System(s =>
        {
            s.shapeEnabled = true;
            s.shapeType = ParticleShapeType.SkinnedMeshRenderer;
            s.shapeSkinnedMeshRenderer = empty;
        });
        p.transform.position = new Vector3(1, 2, 3);
        p.SetBursts(new ParticleBurst(0f, 10));
        p.Play();

        Assert.Equal(10, p.particleCount);
        foreach (var particle in p.particles)
            MathAssert.Close(new Vector3(1, 2, 3), particle.position);
    }

    [Fact]
    public void Particles_fall_settle_on_the_floor_fade_over_the_end_of_their_lifetime_and_the_system_stops_when_all_are_gone()
    {
        var p = System(s =>
        {
            s.gravity = new Vector3(0, -9.81f, 0);
            s.startLifetime = new Vector2(2f, 2f);
            s.fadeOut = 0.25f;
            s.collideWithFloor = true;
            s.floorHeight = -0.5f;
            s.bounce = 0.3f;
        });
        p.SetBursts(new ParticleBurst(0f, 200));
        p.Play();
        Assert.Contains(p, ParticleSystem.active.ToArray());
        long version = p.version;

        host.StepSeconds(1f);
        Assert.NotEqual(version, p.version);
        Assert.Equal(200, p.particleCount);
        foreach (var particle in p.particles)
        {
            Assert.True(particle.position.Y >= -0.5f, "a particle fell through the floor");
            // After 1 of 2 seconds the fade has not begun; at 1.8 seconds, further down, it must
            // have.
            Assert.Equal(1f, p.Fade(particle));
        }
        // A resting particle is put exactly at the floor height, which is why the comparison needs
        // no tolerance.
        Assert.Contains(p.particles.ToArray(), q => q.resting && q.position.Y == -0.5f);

        host.StepSeconds(0.8f);
        foreach (var particle in p.particles)
            Assert.InRange(p.Fade(particle), 0f, 0.9f);

        // The total is now about 2.1 seconds, past the lifetime of 2, so the system must stop by
        // itself, leave the active list and no longer raise its version.
        host.StepSeconds(0.3f);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
        Assert.DoesNotContain(p, ParticleSystem.active.ToArray());
        version = p.version;
        host.Step(3);
        Assert.Equal(version, p.version);
    }

    [Fact]
    public void A_long_frame_keeps_particles_finite_and_above_the_floor_and_bad_frame_times_change_nothing()
    {
        var p = System(s =>
        {
            s.gravity = new Vector3(0, -9.81f, 0);
            s.startSpeed = new Vector2(3f, 6f);
            s.startLifetime = new Vector2(5f, 5f);
            s.collideWithFloor = true;
        });
        p.transform.position = new Vector3(0, 0.05f, 0);
        p.SetBursts(new ParticleBurst(0f, 100));
        p.Play();
        // ToArray takes a snapshot, so the later comparison does not look at the system's live
        // particles twice.
        var before = p.particles.ToArray();

        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, -1f, 0f })
            p.Simulate(bad);
        Assert.Equal(before, p.particles.ToArray());

        // A frame as at 6 fps, then one far longer.
        p.Simulate(1f / 6f);
        // Free fall over 2 seconds covers about 19.6 units, while the start is only 0.05 above the
        // floor. The lifetime of 5 seconds outlasts both frames, so there are still particles to
        // check.
        p.Simulate(2f);
        foreach (var particle in p.particles)
        {
            Assert.True(float.IsFinite(particle.position.X) && float.IsFinite(particle.position.Y) && float.IsFinite(particle.position.Z));
            Assert.True(particle.position.Y >= 0f);
        }
    }

    [Fact]
    public void A_copy_of_a_playing_system_keeps_its_settings_and_bursts_but_none_of_its_particles()
    {
        var p = System(s => s.aspect = 0.3f);
        p.SetBursts(new ParticleBurst(0f, 25));
        p.Play();

        var copy = EngineObject.Instantiate(p.gameObject).GetComponent<ParticleSystem>()!;

        Assert.Equal(0, copy.particleCount);
        Assert.False(copy.isPlaying);
        Assert.Equal(0.3f, copy.aspect);
        // The clone kept the burst list, so Play gives off its own 25 and leaves the 25 of the
        // source alone.
        copy.Play();
        Assert.Equal(25, copy.particleCount);
        Assert.Equal(25, p.particleCount);
    }

    /// <summary>
    /// Gives the distance to the triangle's plane if the point projects into the triangle,
    /// otherwise float.MaxValue, so it is no true distance beyond the edges. The normal follows the
    /// winding of a, b and c, which makes the edge test work for either winding. A triangle without
    /// area yields NaN, fails that test and also gives float.MaxValue.
    /// </summary>
    private static float DistanceToTriangle(Vector3 point, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float height = Vector3.Dot(point - a, n);
        var q = point - n * height;
        // Inside when q lies on the inner side of all three edges.
        bool Inside(Vector3 from, Vector3 to) => Vector3.Dot(Vector3.Cross(to - from, q - from), n) >= -1e-5f;
        return Inside(a, b) && Inside(b, c) && Inside(c, a) ? MathF.Abs(height) : float.MaxValue;
    }
}
