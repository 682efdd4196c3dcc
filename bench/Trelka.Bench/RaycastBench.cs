/*
 * Times several kinds of ray cast against a crowd built from plain colliders, without loading a
 * stage. Run creates the host, then the figures, then the rays, which are aimed at colliders that
 * must already exist. Measure runs each kind of cast over the same ray array and Report prints its
 * median. The last measurement turns the figures between casts, so it comes after the ones that
 * want a still scene.
 */
using System.Diagnostics;
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Bench;

/// <summary>
/// Tap ray casts through a crowd: 20 figures of about 20 colliders each (spheres, capsules, boxes and
/// two mesh shells of some 500 triangles), 1,000 rays from a camera towards points near the colliders,
/// as taps on the figures would go. Each measurement first runs for a while so the code under test is
/// fully compiled before the clock starts.
/// </summary>
public static class RaycastBench
{
    private const int Figures = 20;
    private const int Rays = 1000;
    /// <summary>
    /// Odd, so that Rounds / 2 indexes the exact middle of the sorted times: index 3 of 7, with
    /// three rounds on either side.
    /// </summary>
    private const int Rounds = 7;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    public static void Run()
    {
        // Built for its side effect only: everything below reaches the scene through
        // Runtime.Current.
        _ = new HeadlessHost();
        var roots = BuildCrowd();
        // The fixed seed repeats the same choice of targets and jitter, so runs can be compared.
        var rays = AimRays(new Random(1));
        int colliders = Runtime.Current.Physics.Colliders.Count;
        int meshTriangles = CountMeshTriangles();
        Console.WriteLine($"raycast scene: {Figures} figures, {colliders} colliders, {meshTriangles} mesh triangles, {Rays} rays");

        var results = new RaycastHit[64];
        long hits = 0;
        foreach (var ray in rays)
            hits += Physics.RaycastAll(ray).Length;
        Console.WriteLine($"raycast hits: {hits / (double)Rays:F2} colliders per ray on average");

        Report("raycast all (warm)", Measure(rays, ray => Physics.RaycastAll(ray).Length));
        Report("raycast non-alloc (warm)", Measure(rays, ray => Physics.RaycastNonAlloc(ray, results)));
        Report("raycast nearest (warm)", Measure(rays, ray => Physics.Raycast(ray, out _) ? 1 : 0));

        // The counter covers the current thread alone, so allocations on other threads stay out of
        // the figure. It is read after the timed runs, when the cast has long been warmed up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var ray in rays)
            Physics.RaycastNonAlloc(ray, results);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"raycast non-alloc allocation: {bytes / (double)Rays:F1} bytes per cast");

        int turn = 0;
        Report("raycast all after every figure moved", Measure(rays, ray =>
        {
            // Odd turns rotate by -0.5 degrees and even ones by +0.5, so the figures swing in
            // place instead of drifting away from the aimed rays. Turning all 20 roots happens
            // inside the timed delegate and is part of the reported cost.
            turn++;
            foreach (var root in roots)
                root.Rotate(0f, (turn & 1) == 0 ? 0.5f : -0.5f, 0f);
            return Physics.RaycastAll(ray).Length;
        }));
    }

    private static void Report(string what, double microseconds) =>
        Console.WriteLine($"{what}: {microseconds:F2} us per cast (median of {Rounds} rounds of {Rays})");

    /// <summary>Microseconds per ray cast, the median over the rounds after the warm-up.</summary>
    private static double Measure(Ray[] rays, Func<Ray, int> cast)
    {
        var perRound = new double[Rounds];
        long sink = 0;
        var warm = Stopwatch.StartNew();
        // The clock is checked only between full passes over the rays, so the warm-up lasts at
        // least WarmUp and ends on a whole pass.
        while (warm.Elapsed < WarmUp)
            foreach (var ray in rays)
                sink += cast(ray);
        for (int r = 0; r < Rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            foreach (var ray in rays)
                sink += cast(ray);
            watch.Stop();
            perRound[r] = watch.Elapsed.TotalMicroseconds / rays.Length;
        }
        // Gives the summed results a use, so the casts' return values are not dead to the
        // compiler.
        GC.KeepAlive(sink);
        Array.Sort(perRound);
        return perRound[Rounds / 2];
    }

    private static Ray[] AimRays(Random random)
    {
        var camera = new Vector3(0f, 1.4f, -9f);
        var colliders = Runtime.Current.Physics.Colliders;
        var rays = new Ray[Rays];
        for (int i = 0; i < Rays; i++)
        {
            // Picks a collider, not a figure, so body parts are equally likely targets. An empty
            // scene would fail here on index 0.
            var near = colliders[random.Next(colliders.Count)].bounds.center;
            // Each axis shifts by -0.1 to 0.1, so some rays miss the centre or the collider
            // altogether.
            var jitter = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 0.2f;
            rays[i] = new Ray(camera, near + jitter - camera);
        }
        return rays;
    }

    private static int CountMeshTriangles()
    {
        int total = 0;
        // Counts per collider, not per distinct mesh: the two shared shells of 512 triangles on 20
        // figures give 20,480.
        foreach (var c in Runtime.Current.Physics.Colliders)
            if (c is MeshCollider { sharedMesh: { } mesh })
                total += mesh.GetTriangles(0).Length / 3;
        return total;
    }

    private static List<Transform> BuildCrowd()
    {
        // Both shells are made once and shared by all the figures.
        var torso = Ellipsoid(new Vector3(0.17f, 0.25f, 0.11f));
        var head = Ellipsoid(new Vector3(0.1f, 0.12f, 0.11f));
        var roots = new List<Transform>();
        for (int i = 0; i < Figures; i++)
        {
            // Five columns by four rows: x runs from -3.6 to 3.6 and z from 0.5 to 5. Figure 7 is
            // column 2, row 1, so it stands at x = 0, z = 2 with a yaw of 259 degrees.
            var position = new Vector3(-3.6f + 1.8f * (i % 5), 0f, 0.5f + 1.5f * (i / 5));
            roots.Add(BuildFigure($"figure{i}", position, 37f * i, torso, head));
        }
        return roots;
    }

    private static Transform BuildFigure(string name, Vector3 position, float yaw, Mesh torso, Mesh head)
    {
        var root = new SceneObject(name).transform;
        root.position = position;
        root.eulerAngles = new Vector3(0f, yaw, 0f);
        // Offsets add up along the chain: hips at 0.95, spine 1.07, chest 1.32, neck 1.57, head
        // 1.73. Six colliders lie on this axis and seven on each side, which makes 20 a figure.
        var hips = Part(root, "hips", new Vector3(0f, 0.95f, 0f), Vector3.Zero);
        Box(hips, new Vector3(0.32f, 0.18f, 0.2f));
        var spine = Part(hips, "spine", new Vector3(0f, 0.12f, 0f), Vector3.Zero);
        Capsule(spine, 0.12f, 0.3f, 1);
        var chest = Part(spine, "chest", new Vector3(0f, 0.25f, 0f), Vector3.Zero);
        chest.gameObject.AddComponent<MeshCollider>(m => m.sharedMesh = torso);
        var neck = Part(chest, "neck", new Vector3(0f, 0.25f, 0f), Vector3.Zero);
        Capsule(neck, 0.05f, 0.14f, 1);
        var skull = Part(neck, "head", new Vector3(0f, 0.16f, 0f), Vector3.Zero);
        skull.gameObject.AddComponent<SphereCollider>(s => s.radius = 0.11f);
        var face = Part(skull, "face", new Vector3(0f, 0f, 0.02f), Vector3.Zero);
        face.gameObject.AddComponent<MeshCollider>(m => m.sharedMesh = head);
        // The sign mirrors the sideways offsets and the shoulder's roll, so one body of code
        // builds both an arm under the chest and a leg under the hips.
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = Part(chest, "shoulder", new Vector3(0.2f * side, 0.18f, 0f), new Vector3(0f, 0f, -70f * side));
            shoulder.gameObject.AddComponent<SphereCollider>(s => s.radius = 0.07f);
            var upper = Part(shoulder, "upper arm", new Vector3(0f, -0.15f, 0f), Vector3.Zero);
            Capsule(upper, 0.05f, 0.3f, 1);
            var fore = Part(upper, "forearm", new Vector3(0f, -0.28f, 0f), new Vector3(-20f, 0f, 0f));
            Capsule(fore, 0.045f, 0.27f, 1);
            var hand = Part(fore, "hand", new Vector3(0f, -0.2f, 0f), Vector3.Zero);
            Box(hand, new Vector3(0.08f, 0.16f, 0.03f));
            var thigh = Part(hips, "thigh", new Vector3(0.1f * side, -0.25f, 0f), Vector3.Zero);
            Capsule(thigh, 0.08f, 0.45f, 1);
            var shin = Part(thigh, "shin", new Vector3(0f, -0.43f, 0f), new Vector3(5f, 0f, 0f));
            Capsule(shin, 0.06f, 0.43f, 1);
            var foot = Part(shin, "foot", new Vector3(0f, -0.25f, 0.05f), Vector3.Zero);
            Box(foot, new Vector3(0.09f, 0.07f, 0.24f));
        }
        return root;
    }

    private static Transform Part(Transform parent, string name, Vector3 localPosition, Vector3 localEuler)
    {
        var t = new SceneObject(name).transform;
        // Parented before the pose is set, so position and angles count from the parent joint.
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        t.localEulerAngles = localEuler;
        return t;
    }

    private static void Box(Transform t, Vector3 size) => t.gameObject.AddComponent<BoxCollider>(b => b.size = size);

    private static void Capsule(Transform t, float radius, float height, int direction) =>
        t.gameObject.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = radius;
            c.height = height;
            c.direction = direction;
        });

    /// <summary>A closed latitude-longitude shell, 16 rings of 16 quads: 512 triangles.</summary>
    private static Mesh Ellipsoid(Vector3 radii)
    {
        const int rings = 16;
        const int segments = 16;
        // One extra row and column: 17 x 17 = 289 vertices. The last column repeats the first at a
        // full turn, so quads at the seam need no wrap-around index.
        var vertices = new Vector3[(rings + 1) * (segments + 1)];
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float around = 2f * MathF.PI * s / segments;
                var unit = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                vertices[r * (segments + 1) + s] = unit * radii;
            }
        }
        var triangles = new List<int>(rings * segments * 6);
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // Here a and b are the same column on neighbouring rings. For r = 1, s = 2 they
                // are 19 and 36, giving triangles 19, 20, 36 and 20, 37, 36. At the poles one
                // triangle of each quad shrinks to practically no area but still counts towards
                // the 512.
                int a = r * (segments + 1) + s;
                int b = a + segments + 1;
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        var mesh = new Mesh("shell") { vertices = vertices };
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
