using System.Numerics;
using System.Runtime.InteropServices;

namespace Trelka.Engine;

/// <summary>One particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Quaternion rotation;

    /// <summary>Axis times radians per second.</summary>
    public Vector3 angularVelocity;

    public float size;
    public float age;
    public float lifetime;
    public Color color;

    /// <summary>Lies on the floor: no longer moves or turns.</summary>
    public bool resting;
}

/// <summary>A number of particles given off at once, <see cref="time"/> seconds after the system starts playing.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>Where new particles start: at the object's position in a random direction, in a ball around it, or on a skinned mesh's surface.</summary>
public enum ParticleShapeType
{
    Point = 0,
    Sphere = 1,
    SkinnedMeshRenderer = 2,
}

/// <summary>
/// Particles given off in one-shot bursts, simulated in world space: they fly off with a start
/// speed (along the surface normal when they come off a mesh), fall under gravity, slow with drag,
/// tumble, optionally bounce on and rest on a floor plane, and fade out over the last part of their
/// lifetime. With the shape <see cref="ParticleShapeType.SkinnedMeshRenderer"/> they start on the
/// current pose of the renderer's surface, spread by area. A system holds at most
/// <see cref="maxParticles"/> particles (never more than <see cref="HardLimit"/>); a burst beyond
/// that gives off what fits. Ranges are (min, max) pairs, drawn from <see cref="Rand"/>.
/// </summary>
public sealed class ParticleSystem : Component, IUpdate
{
    /// <summary>The most particles one system ever holds, whatever it is asked for.</summary>
    public const int HardLimit = 100_000;

    // Longer frames are simulated in steps of at most this much, so bounces stay on the floor.
    private const float MaxStep = 1f / 60f;
    private const int MaxSteps = 12;

    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    private int nextBurst;
    private float clock;
    private bool playingFlag;
    private long versionValue;

    public int maxParticles = 5000;

    public Vector2 startLifetime = new(1f, 2f);

    /// <summary>Metres per second.</summary>
    public Vector2 startSpeed = new(1f, 2f);

    /// <summary>Random speed added in any direction, as a share of the start speed.</summary>
    public float spread = 0.5f;

    /// <summary>The length of a particle in metres.</summary>
    public Vector2 startSize = new(0.02f, 0.04f);

    /// <summary>Radians per second.</summary>
    public Vector2 startAngularSpeed = new(2f, 12f);

    /// <summary>Each particle's colour lies at random between these two.</summary>
    public Color startColorMin = Color.White;

    public Color startColorMax = Color.White;

    /// <summary>A particle's width over its length (drawn as a flat chip).</summary>
    public float aspect = 0.6f;

    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Share of the speed lost per second.</summary>
    public float drag = 0.5f;

    public bool collideWithFloor;

    public float floorHeight;

    /// <summary>Share of the downward speed kept when a particle hits the floor.</summary>
    public float bounce = 0.3f;

    /// <summary>Share of the sideways speed lost at each hit of the floor.</summary>
    public float floorFriction = 0.5f;

    /// <summary>Share of the lifetime, at its end, over which a particle fades to nothing.</summary>
    public float fadeOut = 0.3f;

    public ParticleShapeType shapeType = ParticleShapeType.Point;

    /// <summary>Off: particles start at the object's position whatever the shape says.</summary>
    public bool shapeEnabled;

    public SkinnedMeshRenderer? shapeSkinnedMeshRenderer;

    public float shapeRadius = 0.1f;

    /// <summary>The systems that have particles or bursts to come, in the order they started.</summary>
    public static ReadOnlySpan<ParticleSystem> active => CollectionsMarshal.AsSpan(Runtime.Current.Renders.particles);

    /// <summary>Changes whenever a system joins or leaves <see cref="active"/>.</summary>
    public static long registryVersion => Runtime.Current.Renders.particleVersion;

    /// <summary>Changes whenever the particles change (given off, moved, gone).</summary>
    public long version => versionValue;

    public bool isPlaying => playingFlag;

    /// <summary>Seconds since the system started playing.</summary>
    public float time => clock;

    public int particleCount => count;

    /// <summary>The live particles, without a copy; do not keep across frames.</summary>
    public ReadOnlySpan<Particle> particles => pool.AsSpan(0, count);

    /// <summary>Replaces the bursts; they are kept sorted by time. Negative counts count as none.</summary>
    public void SetBursts(params ParticleBurst[] newBursts)
    {
        ArgumentNullException.ThrowIfNull(newBursts);
        bursts = newBursts.Select(b => b with { count = Math.Max(0, b.count), time = float.IsFinite(b.time) ? b.time : float.MaxValue }).OrderBy(b => b.time).ToArray();
        nextBurst = 0;
    }

    public ReadOnlySpan<ParticleBurst> GetBursts() => bursts;

    /// <summary>Starts from time 0: the bursts at time 0 go off at once.</summary>
    public void Play()
    {
        clock = 0f;
        nextBurst = 0;
        playingFlag = true;
        Join();
        FireBursts();
    }

    /// <summary>How visible a particle is: 1 until the last <see cref="fadeOut"/> share of its lifetime, then down to 0.</summary>
    public float Fade(in Particle p)
    {
        float fadeTime = MathF.Max(0f, fadeOut) * p.lifetime;
        float left = p.lifetime - p.age;
        if (fadeTime <= 0f)
            return left > 0f ? 1f : 0f;
        return Math.Clamp(left / fadeTime, 0f, 1f);
    }

    /// <summary>Advances the system by the seconds given (the frame loop calls it with the frame time).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            return;
        int before = count;
        int steps = Math.Clamp((int)MathF.Ceiling(seconds / MaxStep), 1, MaxSteps);
        float dt = seconds / steps;
        for (int s = 0; s < steps; s++)
        {
            if (playingFlag)
            {
                clock += dt;
                FireBursts();
            }
            Integrate(dt);
        }
        if (before > 0 || count > 0)
            versionValue++;
        if (count == 0 && (!playingFlag || nextBurst >= bursts.Length))
        {
            playingFlag = false;
            Leave();
        }
    }

    protected override void OnEnable()
    {
        if (playingFlag || count > 0)
            Join();
    }

    protected override void OnDisable() => Leave();

    public void Update() => Simulate(Time.deltaTime);

    protected override void OnCloned(Component original)
    {
        pool = Array.Empty<Particle>();
        count = 0;
        clock = 0f;
        nextBurst = 0;
        playingFlag = false;
        bursts = (ParticleBurst[])((ParticleSystem)original).bursts.Clone();
    }

    private void Join()
    {
        var lists = Runtime.Current.Renders;
        if (!isActiveAndEnabled || lists.particles.Contains(this))
            return;
        lists.particles.Add(this);
        lists.particleVersion = RenderRegistry.NextVersion();
    }

    private void Leave()
    {
        var lists = Runtime.Current.Renders;
        if (lists.particles.Remove(this))
            lists.particleVersion = RenderRegistry.NextVersion();
    }

    private void FireBursts()
    {
        while (nextBurst < bursts.Length && bursts[nextBurst].time <= clock)
            Emit(bursts[nextBurst++].count);
    }

    /// <summary>Gives off up to <paramref name="n"/> particles from the shape at once (fewer when the system is full).</summary>
    public void Emit(int n)
    {
        int limit = Math.Clamp(maxParticles, 0, HardLimit);
        n = Math.Min(n, limit - count);
        if (n <= 0)
            return;
        if (pool.Length < count + n)
            Array.Resize(ref pool, Math.Min(limit, Math.Max(count + n, pool.Length * 2)));
        var surface = shapeEnabled && shapeType == ParticleShapeType.SkinnedMeshRenderer ? Surface.Of(shapeSkinnedMeshRenderer) : null;
        var origin = transform.position;
        for (int i = 0; i < n; i++)
        {
            Vector3 position, normal;
            if (surface is not null)
                (position, normal) = surface.Sample();
            else
            {
                normal = RandomDirection();
                position = shapeEnabled && shapeType == ParticleShapeType.Sphere ? origin + Rand.InsideUnitSphere * shapeRadius : origin;
            }
            float speed = Rand.Range(startSpeed.X, startSpeed.Y);
            var velocity = normal * speed + Rand.InsideUnitSphere * (speed * spread);
            var axis = RandomDirection();
            var p = new Particle
            {
                position = position,
                velocity = velocity,
                rotation = Quaternion.CreateFromAxisAngle(RandomDirection(), Rand.Range(0f, MathF.Tau)),
                angularVelocity = axis * Rand.Range(startAngularSpeed.X, startAngularSpeed.Y),
                size = MathF.Max(0f, Rand.Range(startSize.X, startSize.Y)),
                lifetime = MathF.Max(1e-3f, Rand.Range(startLifetime.X, startLifetime.Y)),
                color = Color.Lerp(startColorMin, startColorMax, Rand.Value),
            };
            if (!IsFinite(p.position) || !IsFinite(p.velocity) || !IsFinite(p.angularVelocity) || !float.IsFinite(p.size) || !float.IsFinite(p.lifetime))
                continue;
            pool[count++] = p;
        }
        versionValue++;
        Join();
    }

    private void Integrate(float dt)
    {
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i--] = pool[--count];
                continue;
            }
            if (p.resting)
                continue;
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            float turn = p.angularVelocity.Length() * dt;
            if (turn > 0f)
                p.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.angularVelocity / (turn / dt), turn) * p.rotation);
            if (collideWithFloor && p.position.Y < floorHeight)
            {
                p.position.Y = floorHeight;
                if (p.velocity.Y < 0f)
                    p.velocity.Y = -p.velocity.Y * Math.Clamp(bounce, 0f, 1f);
                float slide = 1f - Math.Clamp(floorFriction, 0f, 1f);
                p.velocity.X *= slide;
                p.velocity.Z *= slide;
                p.angularVelocity *= slide;
                // Too slow to hop again: it lies flat where it landed.
                if (p.velocity.LengthSquared() < 0.04f)
                {
                    p.resting = true;
                    p.velocity = Vector3.Zero;
                }
            }
        }
    }

    private static Vector3 RandomDirection()
    {
        while (true)
        {
            var v = Rand.InsideUnitSphere;
            float l = v.LengthSquared();
            if (l > 1e-4f)
                return v / MathF.Sqrt(l);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A skinned mesh's current pose in world space, its triangles picked by area.</summary>
    private sealed class Surface
    {
        private readonly Vector3[] corners;
        private readonly Vector3[] normals;
        private readonly float[] cumulative;

        private Surface(Vector3[] corners, Vector3[] normals, float[] cumulative)
        {
            this.corners = corners;
            this.normals = normals;
            this.cumulative = cumulative;
        }

        public static Surface? Of(SkinnedMeshRenderer? renderer)
        {
            if (!IsAlive(renderer) || renderer!.GetSkinnedMesh() is not { } mesh)
                return null;
            var toWorld = renderer.localToWorldMatrix;
            var vertices = mesh.vertices;
            var meshNormals = mesh.normals;
            bool hasNormals = meshNormals.Length == vertices.Length;
            var corners = new List<Vector3>();
            var normals = new List<Vector3>();
            var cumulative = new List<float>();
            float total = 0f;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                        continue;
                    var pa = Vector3.Transform(vertices[a], toWorld);
                    var pb = Vector3.Transform(vertices[b], toWorld);
                    var pc = Vector3.Transform(vertices[c], toWorld);
                    var cross = Vector3.Cross(pb - pa, pc - pa);
                    float area = cross.Length() * 0.5f;
                    if (!(area > 0f) || !float.IsFinite(area))
                        continue;
                    var face = cross / (2f * area);
                    Vector3 Normal(int i)
                    {
                        if (!hasNormals)
                            return face;
                        var n = Vector3.TransformNormal(meshNormals[i], toWorld);
                        float l = n.Length();
                        return l > 1e-6f && float.IsFinite(l) ? n / l : face;
                    }
                    corners.Add(pa);
                    corners.Add(pb);
                    corners.Add(pc);
                    normals.Add(Normal(a));
                    normals.Add(Normal(b));
                    normals.Add(Normal(c));
                    total += area;
                    cumulative.Add(total);
                }
            }
            if (cumulative.Count == 0 || !float.IsFinite(total))
                return null;
            return new Surface(corners.ToArray(), normals.ToArray(), cumulative.ToArray());
        }

        public (Vector3 position, Vector3 normal) Sample()
        {
            float pick = Rand.Value * cumulative[^1];
            int t = Array.BinarySearch(cumulative, pick);
            if (t < 0)
                t = ~t;
            t = Math.Min(t, cumulative.Length - 1);
            // A uniform point of the triangle.
            float r1 = MathF.Sqrt(Rand.Value);
            float r2 = Rand.Value;
            float wa = 1f - r1, wb = r1 * (1f - r2), wc = r1 * r2;
            int o = t * 3;
            var position = corners[o] * wa + corners[o + 1] * wb + corners[o + 2] * wc;
            var normal = normals[o] * wa + normals[o + 1] * wb + normals[o + 2] * wc;
            float l = normal.Length();
            return (position, l > 1e-6f ? normal / l : Vector3.UnitY);
        }
    }
}
