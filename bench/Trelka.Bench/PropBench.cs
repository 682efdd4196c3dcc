/*
 * Measures what props add to a frame by timing one headless stage twice, first bare and then with
 * props attached. Stage builds the host and the row of mannequins, FrameCost times it, AddProps
 * changes that same host in place, and FrameCost runs again. The order matters, because nothing
 * takes the props off again.
 */
using System.Diagnostics;
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Props;
using Trelka.Stages;
using Trelka.Tools;

namespace Trelka.Bench;

/// <summary>
/// The posing logic of a frame (the real posing stage stepped headless: gestures, selection, props,
/// trigger contacts, magnets, IK) with 5 mannequins and 20 props, magnets active: each mannequin holds
/// a magnetic staff in both hands and carries three more props. The reference is the same stage
/// with the same mannequins and no props, in the same process. Target: under 1 ms a frame.
/// </summary>
public static class PropBench
{
    private const int Mannequins = 5;
    private const int Frames = 500;

    public static void Run()
    {
        var (host, armatures) = Stage();
        var bare = FrameCost(host);
        int magnets = AddProps(host, armatures);
        var withProps = FrameCost(host);
        // FrameCost returns milliseconds, hence the factor 1000 for microseconds. The 20 props are
        // 5 mannequins times the four that AddProps attaches to each.
        Console.WriteLine($"props: posing logic of a frame, {Mannequins} mannequins: no props {bare * 1000:F0} us, 20 props with {magnets} hands stuck {withProps * 1000:F0} us ({withProps / bare:F2}x; target under 1000 us)");
    }

    private static (HeadlessHost, List<DuvirerBaseArmature>) Stage()
    {
        var host = new HeadlessHost();
        TrelkaStages.Register();
        host.Load(StageIndex.Posing);
        host.Step();
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        if (archive.partsInResources.Length == 0)
            archive.GetAllDuvirerPartsInResources();
        var record = StoredManneuqin.FromJson(Resources.Load<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder + "Adam")!);
        // Starts at 1 because the loaded stage already supplies the first mannequin; the loop adds
        // four, at x = 1.4, 2.8, 4.2 and 5.6, all from the one parsed record.
        for (int i = 1; i < Mannequins; i++)
        {
            var root = archive.LoadMannequinFromFile(record, applyPose: true, groundTheMannequin: true)!;
            root.transform.position = new Vector3(i * 1.4f, 0f, 0f);
            host.Step();
        }
        host.Step(3);
        return (host, EngineObject.FindObjectsByType<DuvirerBaseArmature>().ToList());
    }

    private static int AddProps(HeadlessHost host, List<DuvirerBaseArmature> armatures)
    {
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>()!;
        // Bone finds the armature joint of a body part, which carries the IK and lock components;
        // Piece finds the visible counterpart with a collider, which AttachProp takes. Both throw
        // if the mannequin has no match.
        Transform Bone(DuvirerBaseArmature a, DuvirerPart.BodyPart part) =>
            a.GetComponentsInChildren<DuvirerPart>().First(p => p.isBaseArmature && p.bodyPart == part).transform;
        Collider Piece(DuvirerBaseArmature a, DuvirerPart.BodyPart part) =>
            a.GetComponentsInChildren<DuvirerPart>().Where(p => !p.isBaseArmature && p.bodyPart == part).Select(p => p.GetComponent<Collider>()).First(c => c is not null)!;
        var staffs = new List<Prop_logic>();
        foreach (var a in armatures)
        {
            Prop_logic? staff = null;
            // The staff must stay first: the null-coalescing assignment below keeps the selection
            // left by the first attach and ignores the later ones, and that prop is the one made
            // magnetic.
            foreach (var (prop, part) in new[] { ("Staff", DuvirerPart.BodyPart.handR), ("Hat", DuvirerPart.BodyPart.head), ("Sword", DuvirerPart.BodyPart.handL), ("Book", DuvirerPart.BodyPart.chest) })
            {
                manager.objToSpawn = manager.Template(prop);
                manager.AttachProp(Piece(a, part));
                staff ??= Trelka.Posing.MainLogic.selectedPropLogic;
            }
            var held = staff!;
            manager.ToggleMagneticMode(held);
            staffs.Add(held);
            // The other hand reaches for the staff too.
            var left = Bone(a, DuvirerPart.BodyPart.handL);
            var ready = left.GetComponent<IkReady>()!;
            // Puts the left hand's IK target a quarter unit along world Z from the staff's origin,
            // then locks the joint, so the solver has a reach to work on in every timed frame.
            ready.IKcontroller!.position = held.transform.position + new Vector3(0f, 0f, 0.25f);
            left.GetComponent<LockJointOrientation>()!.LockThisJoint();
            if (ready.inverseKinematics is not null)
                ready.inverseKinematics.m_operative = true;
        }
        Trelka.Posing.MainLogic.Deselect();
        host.Step(10);
        // Read only after the ten frames above, so the printed count reflects the stage once it
        // has run with the new targets.
        return staffs.Sum(s => s.magnets.Count);
    }

    private static double FrameCost(HeadlessHost host)
    {
        // Fifty untimed frames let the stage settle after whatever was just changed.
        host.Step(50);
        var best = double.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            host.Step(Frames);
            // Keeps the fastest of three rounds, since interruptions from outside can only add
            // time. A round of 250 ms over 500 frames gives 0.5 ms a frame.
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / Frames);
        }
        return best;
    }
}
