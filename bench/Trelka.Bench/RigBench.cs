using System.Diagnostics;
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Stages;
using Trelka.Tools;

namespace Trelka.Bench;

/// <summary>
/// The rig step of a crowded posing stage: 20 built-in mannequins whose hands are pinned and whose
/// hand and foot targets move every frame, so every solver, handle, pin, target, constraint, twist
/// and toe bend does its full work. The stage's trigger contacts are switched off, so the frame is
/// the rig (and the few other per-frame steps of the stage).
/// </summary>
public static class RigBench
{
    /// <summary>Moves every hand and foot target on a small circle before the rig runs.</summary>
    private sealed class TargetDriver : Component, IUpdate
    {
        public readonly List<(Transform Target, Vector3 Centre, float Phase)> targets = new();

        public void Update()
        {
            float t = Time.time * 2f;
            foreach (var (target, centre, phase) in targets)
                target.position = centre + 0.08f * new Vector3(MathF.Cos(t + phase), MathF.Sin(t + phase), 0.5f);
        }
    }

    public static void Run()
    {
        const int mannequins = 20;
        const int frames = 1000;
        for (int round = 0; round < 3; round++)
        {
            var host = new HeadlessHost();
            TrelkaStages.Register();
            host.Load(StageIndex.Posing);
            host.Runtime.ContactStep = null;
            var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
            archive.GetAllDuvirerPartsInResources();
            var adam = ContentLibrary.Archetypes.Single(a => a.name == "Adam");
            var armatures = new List<DuvirerBaseArmature>();
            for (int i = 0; i < mannequins; i++)
            {
                var root = archive.LoadMannequinFromFile(NativeMannequins.RestRecord(adam, 0), applyPose: false, groundTheMannequin: true)!;
                root.transform.position = new Vector3((i % 5) * 1.2f, 0, (i / 5) * 1.2f);
                armatures.Add(root.GetComponentInChildren<DuvirerBaseArmature>()!);
            }
            host.Step();

            var driver = new SceneObject("driver").AddComponent<TargetDriver>();
            int pins = 0;
            foreach (var a in armatures)
            {
                foreach (var (part, target) in new[] { (a.handL, "iKTargetsHandL"), (a.handR, "iKTargetsHandR"), (a.footL, "iKTargetsFootL"), (a.footR, "iKTargetsFootR") })
                {
                    part!.GetComponent<LockJointOrientation>()!.LockThisJoint();
                    pins++;
                    var t = a.transform.Find(target)!;
                    driver.targets.Add((t, t.position + new Vector3(0, 0.12f, 0), driver.targets.Count));
                }
                a.chest!.GetComponent<LockJointOrientation>()!.LockThisJoint();
                pins++;
            }
            MainLogic.selectedDuvirerPart = armatures[0].upperArmL;
            MainLogic.selectedJoint = armatures[0].hip!.gameObject;
            // Long enough for the tiered compiler to settle on the rig's steps before the clock runs.
            host.Step(2000);
            GC.Collect();
            GC.WaitForPendingFinalizers();

            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            int solvers = armatures.Sum(a => a.GetComponentsInChildren<InverseKinematics>().Count(s => s.m_operative));
            Console.WriteLine(
                $"rig: {mannequins} mannequins ({solvers} solvers on, {pins} pins set), {frames} frames in {sw.Elapsed.TotalMilliseconds:F1} ms " +
                $"({sw.Elapsed.TotalMilliseconds / frames:F3} ms/frame, target 0.5), {allocated / frames} bytes allocated per frame");
        }
    }
}
