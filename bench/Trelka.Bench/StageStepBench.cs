/*
 * Times whole engine steps over a hierarchy of moving objects. Run builds the stage under a new
 * host, with 100 spinners, 100 followers and 100 objects with neither, then steps it once untimed
 * and 1,000 frames timed. Spinners turn in Update and followers close in on their target in
 * LateUpdate. Three rounds each start from a new stage.
 */
using System.Diagnostics;
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Bench;

/// <summary>A stage of a few hundred objects, a third of them with a per-frame step, stepped 1,000 frames headless.</summary>
public static class StageStepBench
{
    private sealed class Spinner : Component, IUpdate
    {
        public void Update() => transform.Rotate(Vector3.UnitY, 1f, Space.Self);
    }

    private sealed class Follower : Component, ILateUpdate
    {
        public Transform? target;

        public void LateUpdate()
        {
            // Covers a tenth of the remaining distance per frame, so a gap of 1 becomes 0.9, then
            // 0.81.
            if (target is not null)
                transform.position = Vector3.Lerp(transform.position, target.position, 0.1f);
        }
    }

    public static void Run()
    {
        const int objects = 300;
        const int frames = 1000;
        for (int round = 0; round < 3; round++)
        {
            var host = new HeadlessHost();
            Transform? previous = null;
            for (int i = 0; i < objects; i++)
            {
                var go = new SceneObject("object " + i);
                // Every tenth object has no parent, which gives 30 chains of ten.
                if (i % 10 != 0 && previous is not null)
                    go.transform.SetParent(previous, false);
                go.transform.localPosition = new Vector3(0.1f, 0, 0);
                if (i % 3 == 0)
                    go.AddComponent<Spinner>();
                else if (i % 3 == 1)
                    go.AddComponent<Follower>(f => f.target = previous);
                // Must stay after the follower is added: the lambda captures this variable, so
                // assigning it earlier would make an object its own target.
                previous = go.transform;
            }
            // Keeps the first frame's one-time work out of the time and allocation counts.
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"stage: {objects} objects, {frames} frames in {sw.Elapsed.TotalMilliseconds:F1} ms ({sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame), {allocated / frames} bytes allocated per frame");
        }
    }
}
