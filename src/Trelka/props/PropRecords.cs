using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Props;

/// <summary>The props of the stage in scene records: one entry per prop, and the rebuild at a restore.</summary>
public static class PropRecords
{
    public const string SkippedTitle = "Prop left out";

    /// <summary>One record per prop of the stage, in stage order.</summary>
    public static List<PropData> OfStage()
    {
        var list = new List<PropData>();
        foreach (var prop in EngineObject.FindObjectsByType<Prop_logic>())
            if (prop && !prop.gameObject.IsTemplate)
                list.Add(Prop_logic.GetPropDataDescription(prop.gameObject));
        return list;
    }

    /// <summary>Removes every prop of the stage (before a restore puts the record's in).</summary>
    public static void RemoveAll()
    {
        foreach (var prop in EngineObject.FindObjectsByType<Prop_logic>(true))
        {
            prop.ReleaseAllMagnets();
            // Renamed now, so a lookup by name this frame no longer finds the old prop.
            prop.gameObject.name = "removedProp";
            EngineObject.Destroy(prop.gameObject);
        }
    }

    /// <summary>
    /// Rebuilds the record's props in order. A record that names no catalogue prop, holds numbers
    /// that cannot stand on a stage, or whose parent is not found is left out; the user is told
    /// which props were skipped and why.
    /// </summary>
    public static void Restore(IReadOnlyList<PropData?> props)
    {
        if (props.Count == 0)
            return;
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>();
        var skipped = new List<string>();
        for (int i = 0; i < props.Count; i++)
        {
            var record = props[i];
            string label = record is null || string.IsNullOrEmpty(record.propName) ? $"prop {i + 1}" : $"\"{Shorten(record.propName)}\"";
            if (SceneRecordCheck.PropProblem(record) is { } problem)
            {
                skipped.Add($"{label} ({problem})");
                continue;
            }
            if (manager is null || manager.Template(record!.propName) is null)
            {
                skipped.Add($"{label} (no such prop)");
                continue;
            }
            var logic = manager.LoadProp(record);
            if (logic is not null && logic._parent is null)
            {
                // Left at the top of the stage it would float free of any mannequin and be lost from
                // the next record; a prop whose parent is gone is left out instead.
                logic.gameObject.name = "removedProp";
                EngineObject.Destroy(logic.gameObject);
                skipped.Add($"{label} (what it was attached to is not in the scene)");
            }
        }
        if (skipped.Count == 0)
            return;
        var body = (skipped.Count == 1 ? "This prop was left out: " : "These props were left out: ") + string.Join(", ", skipped.Take(4))
            + (skipped.Count > 4 ? $" and {skipped.Count - 4} more" : "") + ".";
        SceneNotices.Quick(SkippedTitle, body);
    }

    private static string Shorten(string name) => name.Length <= 40 ? name : name[..40] + "…";
}
