using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>
/// Builds mannequins the way the program does: a fresh headless runtime, a "ModelContainer" and a
/// "ground", the mannequin archive with the content's base armature, and the system's own assembly.
/// </summary>
internal sealed class Assembly
{
    public Assembly()
    {
        host = new HeadlessHost();
        ContentLibrary.RegisterAll();
        new SceneObject("ModelContainer");
        new SceneObject("ground");
        archive = new SceneObject("archive").AddComponent<Duvirer_MannequinsArchive>(a => a.baseArmatureGO = ContentLibrary.BaseArmature);
        archive.GetAllDuvirerPartsInResources();
    }

    public readonly HeadlessHost host;

    public readonly Duvirer_MannequinsArchive archive;

    /// <summary>Assembles from a record, grounded and unposed, as the record generator does.</summary>
    public DuvirerBaseArmature Build(StoredManneuqin record)
    {
        var root = archive.LoadMannequinFromFile(record, applyPose: false, groundTheMannequin: true);
        Assert.NotNull(root);
        return root.GetComponentInChildren<DuvirerBaseArmature>()!;
    }

    /// <summary>An archetype assembled at rest from its hand-written seed record.</summary>
    public DuvirerBaseArmature BuildRest(ArchetypeProportions archetype) =>
        Build(NativeMannequins.RestRecord(archetype, ArchetypeIndex(archetype)));

    public static int ArchetypeIndex(ArchetypeProportions archetype)
    {
        for (int i = 0; i < ArchetypeProportions.All.Count; i++)
            if (ReferenceEquals(ArchetypeProportions.All[i], archetype))
                return i;
        throw new ArgumentException(archetype.name);
    }

    /// <summary>The record the program ships for an archetype: assembled at rest and described by the record writer.</summary>
    public static string GenerateRecordText(ArchetypeProportions archetype)
    {
        var assembly = new Assembly();
        var armature = assembly.BuildRest(archetype);
        var record = Duvirer_MannequinsArchive.GetMannequinDescription(armature, archetype.name, ArchetypeIndex(archetype));
        return record.ToJson(indented: true) + "\n";
    }

    public static ArchetypeProportions Archetype(string name) => ArchetypeProportions.All.Single(a => a.name == name);

    public static Transform Find(Transform root, string name) =>
        root.GetComponentsInChildren<Transform>(true).Single(t => t.name == name);
}
