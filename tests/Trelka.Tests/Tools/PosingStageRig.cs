using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Tests.Posing;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

/// <summary>
/// The real posing stage with one built-in mannequin assembled at rest by the stage's own archive,
/// its rig added by the armature as in the program.
/// </summary>
public sealed class PosingStageRig
{
    public readonly HeadlessHost host;
    public readonly DuvirerBaseArmature armature;

    public PosingStageRig(string archetype = "Adam")
    {
        host = StageRun.Open(frames: 0);
        var archive = EngineObject.FindFirstObjectByType<Duvirer_MannequinsArchive>()!;
        if (archive.partsInResources.Length == 0)
            archive.GetAllDuvirerPartsInResources();
        var proportions = ContentLibrary.Archetypes.Single(a => a.name == archetype);
        var root = archive.LoadMannequinFromFile(NativeMannequins.RestRecord(proportions, 0), applyPose: false, groundTheMannequin: true);
        armature = root!.GetComponentInChildren<DuvirerBaseArmature>()!;
    }

    public Transform Bone(DuvirerPart? part) => part!.transform;

    public Transform Shell(DuvirerPart? part) => part!.respectiveTwinBodyPart!.transform;

    public Transform Target(string name) => armature.transform.Find(name)!;

    public InverseKinematics Solver(DuvirerPart? upper) => upper!.GetComponent<InverseKinematics>()!;
}
