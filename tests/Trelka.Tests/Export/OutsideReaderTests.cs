/*
 * Exports a full stage and checks that a separate program reads the same objects, face counts and
 * extent as ObjFile finds in the text. The test poses two mannequins, attaches three props and
 * exports, then has Run start the tool twice on the file: once with its usual processing and once
 * raw. Meshes and PointLine pick the figures out of the printed report, which are compared with
 * values worked out from the parsed blocks. The tool is looked up once on PATH, and the test is
 * skipped when it is not there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Trelka.Engine;
using Trelka.Posing;
using Trelka.Props;
using static Trelka.Mannequin.DuvirerPart;

namespace Trelka.Tests.Export;

/// <summary>
/// The exported stage read by an independent OBJ reader, the command-line tool of the Open Asset
/// Import Library ("assimp", Debian package assimp-utils; CI installs it).
/// </summary>
[Collection("System")]
public sealed partial class OutsideReaderTests
{
    private static readonly string? Tool = FindOnPath("assimp");

    /// <summary>
    /// Gives the first match in PATH order, or null when no folder holds the file; an unset PATH
    /// counts as empty.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);

    private static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Tool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is passed whole, so the space in "two mannequins.obj" needs no quoting.
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from before the wait. A process blocks once a pipe it writes to is
        // full, so waiting first could stall until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the reader finishes");
        Assert.True(process.ExitCode == 0, $"the reader failed ({process.ExitCode}): {errors.Result}");
        var all = output.Result + errors.Result;
        // An exit code of zero is not enough: the report must also hold this exact line and no
        // error word.
        Assert.Contains("Importing file ...                   OK", all);
        Assert.DoesNotMatch(ErrorWord(), all);
        return all;
    }

    /// <summary>
    /// The word boundaries let "Error:" match but not "errors".
    /// </summary>
    [GeneratedRegex(@"\b(ERROR|Error|error)\b")]
    private static partial Regex ErrorWord();

    /// <summary>"    3 (geo.upperArm.l): [1083 / 0 / 1896 | triangle]": name, vertices, faces.</summary>
    [GeneratedRegex(@"^\s+\d+ \((?<name>.*)\): \[(?<vertices>\d+) / \d+ / (?<faces>\d+) \| triangle\]$", RegexOptions.Multiline)]
    private static partial Regex MeshLine();

    [GeneratedRegex(@"^(?<which>Minimum|Maximum) point\s+\((?<x>\S+) (?<y>\S+) (?<z>\S+)\)$", RegexOptions.Multiline)]
    private static partial Regex PointLine();

    /// <summary>
    /// Lines that do not fit the pattern drop out silently, for instance a mesh that is not purely
    /// triangles, so callers compare the whole list, in order, with what was written.
    /// </summary>
    private static List<(string Name, int Vertices, int Faces)> Meshes(string info) =>
        MeshLine().Matches(info).Select(m => (m.Groups["name"].Value, int.Parse(m.Groups["vertices"].Value), int.Parse(m.Groups["faces"].Value))).ToList();

    [SkippableFact]
    public void The_start_stage_with_two_posed_mannequins_and_three_props_reads_back_with_the_objects_faces_and_extent_written()
    {
        Skip.If(Tool is null, "needs the assimp command-line tool (Debian package assimp-utils) on PATH");
        using var run = new ExportRun();
        var second = run.AddMannequin(0.8f);
        ExportRun.Pose(run.Stage.Mannequin, 1f);
        ExportRun.Pose(second, -0.7f);
        var manager = EngineObject.FindFirstObjectByType<Prop_manager>()!;
        foreach (var (prop, part) in new[] { ("Sword", BodyPart.handR), ("Hat", BodyPart.head) })
        {
            manager.objToSpawn = manager.Template(prop);
            // Uses the template chosen just above, and the turn below relies on the new prop being
            // the selected one.
            manager.AttachProp(run.Stage.Piece(part));
            MainLogic.selectedPropLogic!.transform.localRotation *= Quat.Euler(20f, 0f, 10f);
        }
        manager.objToSpawn = manager.Template("DeskLamp");
        manager.AttachProp();
        MainLogic.selectedPropLogic!.transform.localPosition = new Vector3(1.2f, 0f, 0.5f);
        MainLogic.Deselect();
        run.Stage.Step();
        var bytes = run.Export("two mannequins");
        // This decoder throws on invalid bytes instead of replacing them. It also keeps a byte
        // order mark as a character, which would spoil the first "o" keyword and fail the parse.
        var file = ObjFile.Parse(new UTF8Encoding(false, true).GetString(bytes));
        var path = ExportRun.CacheFile("two mannequins.obj");

        // The reader's own processing joins and splits vertices, so per object it is checked raw,
        // where every corner of every face is one vertex; the extent shows it read every "v" line as written.
        var processed = Run("info", path);
        var raw = Meshes(Run("info", path, "-r"));
        Assert.Equal(file.Blocks.Select(b => (b.Name, b.FaceCount)), Meshes(processed).Select(m => (m.Name, m.Faces)));
        // Raw, an object of 2 faces must show 6 vertices.
        Assert.Equal(file.Blocks.Select(b => (b.Name, 3 * b.FaceCount)), raw.Select(m => (m.Name, m.Vertices)));
        // 16 pieces a mannequin, the sword, the hat and the lamp's stand with its three parts.
        Assert.Equal(32 + 2 + 4, file.Blocks.Count);
        foreach (var name in new[] { "Sword", "Hat", "DeskLamp", "Lamp_Seg1", "Lamp_Seg2", "Lamp_Shade" })
            Assert.Contains(file.Blocks, b => b.Name == name);

        // Turns the numbers of the faces into indices from zero over all blocks joined. Positions
        // that no face names are left out, so they cannot widen the expected extent.
        var used = file.Blocks.SelectMany(b => b.SubMeshes.SelectMany(s => s.Faces).SelectMany(f => f).Select(i => i - 1)).ToHashSet();
        var all = file.Blocks.SelectMany(b => b.Positions).ToList();
        // Takes the smallest x, y and z separately, so the result is a corner of the box and need
        // not be a vertex.
        var lo = used.Select(i => all[i]).Aggregate(Vector3.Min);
        var hi = used.Select(i => all[i]).Aggregate(Vector3.Max);
        foreach (Match m in PointLine().Matches(processed))
        {
            var read = new Vector3(
                float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups["z"].Value, CultureInfo.InvariantCulture));
            var written = m.Groups["which"].Value == "Minimum" ? lo : hi;
            Assert.True(Vector3.Distance(written, read) < 1e-5f, $"{m.Groups["which"].Value} point read {read}, written {written}");
        }
        // Without this count the loop above would pass unnoticed when the report has no matching
        // line.
        Assert.Equal(2, PointLine().Matches(processed).Count);
    }
}
