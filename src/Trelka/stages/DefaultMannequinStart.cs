/*
 * Loads the mannequin named by archetype from the scene's archive when the component starts, or
 * logs an error and stops if there is no archive.
 */
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Stages;

/// <summary>Before the stage's first frame: builds the default archetype mannequin and grounds it.</summary>
public class DefaultMannequinStart : Component
{
    public string archetype = "Adam";

    protected override void Start()
    {
        var archive = FindFirstObjectByType<Duvirer_MannequinsArchive>();
        if (archive is null)
        {
            Log.Error("Cant find the mannequin archive!");
            return;
        }
        // Parts are gathered only while the list is empty, so an earlier gathering is not
        // repeated.
        if (archive.partsInResources.Length == 0)
            archive.GetAllDuvirerPartsInResources();
        var armature = archive.LaodManneqin(archetype, isArchetype: true, groundTheMannequin: true);
        armature?.GroundTheMannequin();
    }
}
