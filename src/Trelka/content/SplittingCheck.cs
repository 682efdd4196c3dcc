using System.Globalization;
using System.Numerics;
using System.Text;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The developer's splitting check: assembles each archetype into one whole model, cuts it with
/// the <see cref="DuvirerMannequinSplitter"/>, writes every container it made as an outline
/// ("&lt;folder&gt;/&lt;Archetype&gt;/cont.….txt") and compares each with the content's own piece of that
/// body part ("&lt;folder&gt;/report.txt"). On the stage only when the program starts with
/// TRELKA_SPLIT_MANNEQUINS set to the folder (see the content README).
/// </summary>
public class SplittingCheck : Component
{
    public const string EnvironmentVariable = "TRELKA_SPLIT_MANNEQUINS";

    /// <summary>A joint further than this from where the content's piece has it is reported as moved.</summary>
    public const float Tolerance = 0.0005f;

    /// <summary>The folder the outlines and the report go to.</summary>
    public string? folder;

    /// <summary>Adds the check to the stage when the environment names a folder for it.</summary>
    public static void AddWhenAsked()
    {
        var to = System.Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(to))
        {
            var check = new SceneObject("MannequinSplitting");
            check.AddComponent<Export.ExcludeFromMeshExport>();
            check.AddComponent<SplittingCheck>(s => s.folder = to);
        }
    }

    protected override void Start()
    {
        if (!string.IsNullOrWhiteSpace(folder))
            Run(folder!);
    }

    /// <summary>One container compared with the content's piece: what differs, nothing when they agree.</summary>
    public sealed record Finding(string Archetype, DuvirerPart.BodyPart Part, IReadOnlyList<string> Differences);

    /// <summary>Checks every archetype, writes the outlines and the report; the findings.</summary>
    public static List<Finding> Run(string folder)
    {
        var findings = new List<Finding>();
        var report = new StringBuilder();
        foreach (var archetype in ArchetypeProportions.All.Select(a => a.name))
        {
            var outlines = Path.Combine(folder, archetype);
            Directory.CreateDirectory(outlines);
            foreach (var (container, finding) in Check(archetype))
            {
                File.WriteAllText(Path.Combine(outlines, container.name + ".txt"), Outline(container.transform));
                EngineObject.DestroyImmediate(container);
                findings.Add(finding);
                report.Append(archetype).Append(' ').Append(finding.Part).Append(": ")
                    .AppendLine(finding.Differences.Count == 0 ? "as the content's piece" : string.Join("; ", finding.Differences));
            }
        }
        Directory.CreateDirectory(folder);
        var reportPath = Path.Combine(folder, "report.txt");
        File.WriteAllText(reportPath, report.ToString());
        int same = findings.Count(f => f.Differences.Count == 0);
        Log.Info($"Split {findings.Count} pieces: {same} as the content's pieces, {findings.Count - same} with differences; {Path.GetFullPath(reportPath)}");
        return findings;
    }

    /// <summary>Cuts the archetype's whole model and compares each container with the content's piece; the containers stay on the stage.</summary>
    public static List<(SceneObject Container, Finding Finding)> Check(string archetype)
    {
        var model = WholeModel.Assemble(archetype);
        var splitter = model.AddComponent<DuvirerMannequinSplitter>();
        var containers = splitter.Split();
        EngineObject.DestroyImmediate(model);
        var checks = new List<(SceneObject, Finding)>();
        foreach (var container in containers)
        {
            var label = container.GetComponent<DuvirerPart>()!;
            checks.Add((container, new Finding(archetype, label.bodyPart, Compare(container, archetype, label))));
        }
        return checks;
    }

    private static List<string> Compare(SceneObject container, string archetype, DuvirerPart label)
    {
        var differences = new List<string>();
        if (label.mannequinName != archetype || label.isBaseArmature)
            differences.Add($"labelled {label.mannequinName}{(label.isBaseArmature ? " base" : "")}");
        var template = ContentLibrary.PieceTemplate(archetype, label.bodyPart);
        if (container.name != template.name)
            differences.Add("named " + container.name + " for " + template.name);

        var joint = container.transform.GetChild(0);
        var expected = Joints(template.transform.GetChild(0));
        var found = Joints(joint);
        foreach (var (name, at) in expected)
            if (!found.TryGetValue(name, out var here))
                differences.Add("cut " + name);
            else if (Vector3.Distance(at, here) > Tolerance)
                differences.Add($"{name} moved {(Vector3.Distance(at, here) * 1000f).ToString("0.0", CultureInfo.InvariantCulture)} mm");
        foreach (var name in found.Keys.Where(n => !expected.ContainsKey(n)))
            differences.Add("more " + name);

        var labels = Labels(template.transform.GetChild(0));
        var given = Labels(joint);
        if (!labels.SequenceEqual(given))
            differences.Add("child labels " + string.Join(",", given) + " for " + string.Join(",", labels));

        var mesh = container.transform.Children.FirstOrDefault(t => t.name.StartsWith("geo.", StringComparison.Ordinal));
        var own = template.GetComponentInChildren<SkinnedMeshRenderer>(true);
        var renderer = mesh?.GetComponent<SkinnedMeshRenderer>();
        if (renderer is null)
        {
            if (own is not null)
                differences.Add("no mesh");
            return differences;
        }
        if (own?.sharedMesh is { } ownMesh && renderer.sharedMesh?.vertexCount != ownMesh.vertexCount)
            differences.Add($"mesh of {renderer.sharedMesh?.vertexCount} vertices for {ownMesh.vertexCount}");
        for (int i = 0; i < renderer.bones.Length; i++)
        {
            var bone = renderer.bones[i];
            if (!EngineObject.IsAlive(bone))
                differences.Add("mesh bone " + (own is not null && i < own.bones.Length ? own.bones[i]?.name : i.ToString(CultureInfo.InvariantCulture)) + " cut");
            else if (!bone.IsChildOf(container.transform))
                differences.Add("mesh bone " + bone.name + " outside the piece");
        }
        return differences;
    }

    /// <summary>Every joint and helper below a piece's joint, by name (an attachment joint as the joint it stands for), placed in the joint's frame.</summary>
    private static Dictionary<string, Vector3> Joints(Transform joint)
    {
        var all = new Dictionary<string, Vector3>();
        foreach (var t in joint.GetComponentsInChildren<Transform>(true).Skip(1))
            all[t.name.Replace("jnt.shell.att_", "jnt.shell.", StringComparison.Ordinal)] = joint.InverseTransformPoint(t.position);
        return all;
    }

    /// <summary>The shell labels of a joint's direct children, as "name=part".</summary>
    private static List<string> Labels(Transform joint) =>
        joint.Children.Select(c => (c, part: c.GetComponent<DuvirerPart>()))
            .Where(p => p.part is not null)
            .Select(p => p.c.name + "=" + p.part!.bodyPart)
            .ToList();

    /// <summary>A container as text: each object indented under its parent, with its local place and components.</summary>
    public static string Outline(Transform root)
    {
        var text = new StringBuilder();
        Write(root, 0);
        return text.ToString();

        void Write(Transform t, int depth)
        {
            var p = t.localPosition;
            var r = t.localEulerAngles;
            text.Append(' ', depth * 2).Append(t.name)
                .Append(string.Create(CultureInfo.InvariantCulture, $" at ({p.X:0.0000}, {p.Y:0.0000}, {p.Z:0.0000}) turned ({r.X:0.00}, {r.Y:0.00}, {r.Z:0.00})"));
            var kinds = t.gameObject.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType().Name).ToList();
            if (kinds.Count > 0)
                text.Append(" [").Append(string.Join(", ", kinds)).Append(']');
            if (t.GetComponent<SkinnedMeshRenderer>() is { } skinned)
                text.Append(string.Create(CultureInfo.InvariantCulture, $" {skinned.sharedMesh?.vertexCount ?? 0} vertices on "))
                    .Append(string.Join(", ", skinned.bones.Select(b => EngineObject.IsAlive(b) ? b.name : "(cut)")));
            text.AppendLine();
            foreach (var c in t.Children)
                Write(c, depth + 1);
        }
    }
}
