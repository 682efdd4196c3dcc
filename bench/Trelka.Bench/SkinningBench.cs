/*
 * Measures what skinned meshes cost on the CPU in nanoseconds per vertex, keeping the posing
 * before them out of that figure. Run makes a host, then has MakeFigure build the figures, and
 * calls Frame for warm-up frames and again for counted ones. Frame writes new rotations into the
 * same bone transforms the renderers hold, then returns the ticks spent in GetSkinnedMesh, which
 * Run sums. The whole measurement repeats three times with a new host and new figures.
 */
using System.Diagnostics;
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Bench;

/// <summary>
/// CPU skinning: 20 figures of 2,000 vertices, each vertex on 4 of 20 chained bones, with one blend
/// shape at a changing weight; every bone turns every frame, so every figure is skinned again.
/// </summary>
public static class SkinningBench
{
    private const int Figures = 20;
    private const int Vertices = 2000;
    private const int Bones = 20;
    private const int Frames = 500;

    public static void Run()
    {
        for (int round = 0; round < 3; round++)
        {
            _ = new HeadlessHost();
            var renderers = new SkinnedMeshRenderer[Figures];
            var bones = new Transform[Figures][];
            for (int f = 0; f < Figures; f++)
                (renderers[f], bones[f]) = MakeFigure(f);

            // Enough frames for the skinning loop to reach its optimised code before the clock starts.
            for (int frame = -200; frame <= 0; frame++)
                Frame(renderers, bones, frame);
            // Read after warm-up, on this thread only. Posing allocations count too, and the
            // whole-number division below prints 0 for a total under 500 bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long skinning = 0;
            var total = Stopwatch.StartNew();
            for (int frame = 1; frame <= Frames; frame++)
                skinning += Frame(renderers, bones, frame);
            total.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The divisor is 500 x 20 x 2000 = 20 million vertices, so one second of summed
            // skinning gives 50 ns per vertex.
            double ns = skinning * (1e9 / Stopwatch.Frequency) / ((double)Frames * Figures * Vertices);
            Console.WriteLine(
                $"skinning: {Figures} figures x {Vertices} vertices, {Bones} bones, 4 weights, 1 blend shape: " +
                $"{ns:F1} ns per vertex (target < 50), {total.Elapsed.TotalMilliseconds / Frames:F2} ms per frame with posing, " +
                $"{allocated / Frames} bytes allocated per frame");
        }
    }

    /// <summary>Poses every figure, then times the skinning alone; returns stopwatch ticks.</summary>
    private static long Frame(SkinnedMeshRenderer[] renderers, Transform[][] bones, int frame)
    {
        for (int f = 0; f < renderers.Length; f++)
        {
            var chain = bones[f];
            // Starts at 1, so the root bone keeps its rotation. Adding b to the phase gives
            // neighbouring bones different angles, each between -4 and 4.
            for (int b = 1; b < chain.Length; b++)
                chain[b].localRotation = Quat.Euler(0, 0, 4f * MathF.Sin(frame * 0.05f + b));
            // Swings between 0 and 100, with 50 at frame 0.
            renderers[f].SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(frame * 0.1f));
        }
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < renderers.Length; f++)
            renderers[f].GetSkinnedMesh();
        return Stopwatch.GetTimestamp() - start;
    }

    private static (SkinnedMeshRenderer, Transform[]) MakeFigure(int index)
    {
        var figure = new SceneObject("figure " + index);
        figure.transform.position = new Vector3(index * 3f, 0, 0);
        var chain = new Transform[Bones];
        var bindposes = new Matrix4x4[Bones];
        Transform parent = figure.transform;
        for (int b = 0; b < Bones; b++)
        {
            chain[b] = new SceneObject("bone " + b).transform;
            chain[b].SetParent(parent, false);
            // Each bone sits 0.1 above its parent, so bone 5 rests at height 0.5 in the figure and
            // its bind pose moves by -0.5 to cancel that. Changing the spacing means changing both
            // lines, and the 0.1 used for the vertex heights.
            chain[b].localPosition = b == 0 ? Vector3.Zero : new Vector3(0, 0.1f, 0);
            bindposes[b] = Matrix4x4.CreateTranslation(0, -0.1f * b, 0);
            parent = chain[b];
        }

        // Seeded by the figure's index, so each round gets the same weights.
        var rand = new Random(index);
        var vertices = new Vector3[Vertices];
        var normals = new Vector3[Vertices];
        var weights = new BoneWeight[Vertices];
        var deltas = new Vector3[Vertices];
        for (int i = 0; i < Vertices; i++)
        {
            // Runs from 0 to just under 1.9, the height of the last bone. Vertex 1000 is at 0.95,
            // which gives b0 = 9, b1 = 10 and b2 = 8.
            float height = 0.1f * (Bones - 1) * i / Vertices;
            float angle = i * 0.7f;
            vertices[i] = new Vector3(MathF.Cos(angle) * 0.2f, height, MathF.Sin(angle) * 0.2f);
            normals[i] = Vector3.Normalize(new Vector3(vertices[i].X, 0, vertices[i].Z));
            deltas[i] = normals[i] * 0.02f;
            int b0 = Math.Min((int)(height / 0.1f), Bones - 1);
            int b1 = Math.Min(b0 + 1, Bones - 1);
            int b2 = Math.Max(b0 - 1, 0);
            // May repeat one of the other three bones, as b2 repeats b0 in the lowest segment. The
            // four weights still add up to 1.
            int b3 = rand.Next(Bones);
            weights[i] = new BoneWeight
            {
                boneIndex0 = b0, weight0 = 0.4f,
                boneIndex1 = b1, weight1 = 0.3f,
                boneIndex2 = b2, weight2 = 0.2f,
                boneIndex3 = b3, weight3 = 0.1f,
            };
        }
        // Neighbouring triangles share two vertices, so the last starts at vertex 1997 and ends at
        // 1999.
        var triangles = new int[(Vertices - 2) * 3];
        for (int i = 0; i < Vertices - 2; i++)
            (triangles[i * 3], triangles[i * 3 + 1], triangles[i * 3 + 2]) = (i, i + 1, i + 2);

        var mesh = new Mesh("figure mesh")
        {
            vertices = vertices,
            normals = normals,
            boneWeights = weights,
            bindposes = bindposes,
            triangles = triangles,
        };
        mesh.AddBlendShape(new BlendShape("swell", deltas));
        var renderer = figure.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.sharedMesh = mesh;
            r.bones = chain;
            r.rootBone = chain[0];
        });
        return (renderer, chain);
    }
}
