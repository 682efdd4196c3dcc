/*
 * Drives the stage's OBJ export from typed name to written file and checks the file's content, the
 * stage afterwards, and how refusals and failures end. Most tests prepare a pose or view, record
 * the stage with Snapshot or DrawnPositions, then export through ExportRun and compare the parsed
 * file or the stage with that record. Export runs until isExporting falls, while OpenDialogAndType
 * followed by ClickExport stops after the export's first frame, so a test can look at or disturb
 * it midway. The log, the file picker in DeviceServices and the current culture are static state
 * that outlives a single call, so a test that replaces or counts them depends on what ran before.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Stages;
using static Trelka.Tests.Export.Quads;

namespace Trelka.Tests.Export;

/// <summary>The OBJ export on the real posing stage, driven through its dialog with the mouse.</summary>
[Collection("System")]
public sealed class ObjExportStageTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each starts from its own stage, with its
    /// own picker installed in DeviceServices.Files.
    /// </summary>
    private readonly ExportRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The second argument makes the decoder throw on malformed UTF-8 instead of putting in
    /// replacement characters, so a badly encoded file fails here and not later as a strange name.
    /// </summary>
    private static string Text(byte[] bytes) => new UTF8Encoding(false, true).GetString(bytes);

    [Fact]
    public void A_posed_scaled_blend_shaped_mannequin_exports_the_positions_it_is_drawn_at()
    {
        // Amount 1 turns three joints by Euler angles (25, -15, 10), scales the figure by 1.15 and
        // one shell unevenly, and sets blend shape weights 35, 70 and so on, so each of these has
        // to be in the exported positions.
        ExportRun.Pose(run.Stage.Mannequin, 1f);
        run.Stage.Step();
        // Read before the export, which detaches the pieces and moves the stage while it works.
        var drawn = ExportRun.DrawnPositions();

        var file = ObjFile.Parse(Text(run.Export()));

        // Also fixes the order: blocks follow the order in which the stage lists its renderers,
        // and equal lengths make the index m below valid for both lists.
        Assert.Equal(drawn.Select(d => d.Name), file.Blocks.Select(b => b.Name));
        for (int m = 0; m < drawn.Count; m++)
        {
            var block = file.Blocks[m];
            Assert.Equal(drawn[m].Positions.Length, block.Positions.Count);
            Assert.Equal(block.Positions.Count, block.Normals.Count);
            Assert.Equal(block.Positions.Count, block.TextureCoordinates.Count);
            for (int i = 0; i < block.Positions.Count; i++)
                Assert.True(Vector3.Distance(drawn[m].Positions[i], block.Positions[i]) < 1e-5f,
                    $"{block.Name} vertex {i}: drawn at {drawn[m].Positions[i]}, exported at {block.Positions[i]}");
            // The upper arm shell is scaled by (1.2, 0.9, 1.1), which would leave its normals off
            // unit length if they were only multiplied by the matrix.
            Assert.All(block.Normals, n => Assert.Equal(1f, n.Length(), 4));
        }
    }

    [Fact]
    public void The_file_holds_every_mannequin_piece_once_under_its_own_name_and_none_of_the_stage_helpers()
    {
        run.AddMannequin(0.8f);
        var text = Text(run.Export());
        var file = ObjFile.Parse(text);

        Assert.Equal(EngineObject.FindObjectsByType<SkinnedMeshRenderer>().Count, file.Blocks.Count);
        Assert.All(file.Blocks, b => Assert.StartsWith("geo.", b.Name));
        // Both figures name their pieces alike; a reader would join objects of one name.
        Assert.Equal(file.Blocks.Count, file.Blocks.Select(b => b.Name).Distinct().Count());
        Assert.Contains(file.Blocks, b => b.Name == "geo.head_2");
        // An OBJ object begins with an "o" line, so this catches a block whose name starts with
        // "ground".
        Assert.DoesNotContain("o ground", text);
        // Every face names vertices of its own block, counted over the whole file.
        int first = 1;
        // OBJ counts vertices from 1 and does not restart at a new object: after a block of 100
        // vertices, numbered 1 to 100, the next block's faces start at 101.
        foreach (var block in file.Blocks)
        {
            Assert.All(block.SubMeshes.SelectMany(s => s.Faces).SelectMany(f => f), i => Assert.InRange(i, first, first + block.Positions.Count - 1));
            first += block.Positions.Count;
        }
    }

    [Fact]
    public void Orbiting_and_moving_the_view_before_the_export_changes_no_byte_of_the_file()
    {
        ExportRun.Pose(run.Stage.Mannequin, 0.6f);
        var unturned = run.Export("first");

        run.Stage.Drag(run.Stage.EmptySpot, run.Stage.EmptySpot + new Vector2(140f, -60f));
        run.Stage.Input.Scroll(-2f);
        run.Stage.Step();
        // Guards the comparison below: had the drag missed and left the container unturned, equal
        // files would prove nothing about the orbit.
        Assert.NotEqual(Quaternion.Identity, run.Stage.Container.localRotation);

        // Compares whole files byte for byte, so neither the view nor the typed name, which
        // differs here, may reach the content.
        Assert.Equal(unturned, run.Export("second"));
    }

    [Fact]
    public void The_numbers_are_the_same_under_a_german_locale()
    {
        ExportRun.Pose(run.Stage.Mannequin, 0.8f);
        var invariant = run.Export("invariant");
        var previous = CultureInfo.CurrentCulture;
        // Built by hand: the program runs without the system's culture data, so "de-DE" would read as the invariant culture.
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Clone gives a writable copy; the invariant culture itself is read-only. The two
        // separators trade places, so 1234.5 would be formatted as 1.234,5 with grouping.
        german.NumberFormat.NumberDecimalSeparator = ",";
        german.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = german;
            // Proves that the swapped culture really reaches plain number formatting before the
            // export is judged under it.
            Assert.Equal("-1,5", (-1.5f).ToString());
            Assert.Equal(invariant, run.Export("german"));
        }
        finally
        {
            // Restored even when an assertion throws, since the culture would otherwise stay on
            // for code that runs later in this context.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void After_the_export_every_object_of_the_stage_is_back_in_its_place_and_pose()
    {
        ExportRun.Pose(run.Stage.Mannequin, 1f);
        run.TurnTheView(new Vector2(90f, 40f));
        var before = ExportRun.Snapshot();

        run.Export();

        ExportRun.AssertSameStage(before);
        Assert.False(run.Dialog.activeSelf);
    }

    /// <summary>
    /// One arm and one leg, each given as the middle joint, the joint above it and the end that is
    /// pinned.
    /// </summary>
    [Theory]
    [InlineData(DuvirerPart.BodyPart.foreArmL, DuvirerPart.BodyPart.upperArmL, DuvirerPart.BodyPart.handL)]
    [InlineData(DuvirerPart.BodyPart.shinL, DuvirerPart.BodyPart.upperLegL, DuvirerPart.BodyPart.footL)]
    public void An_export_of_an_orbited_stage_leaves_a_pinned_limb_as_it_was(DuvirerPart.BodyPart middle, DuvirerPart.BodyPart upper, DuvirerPart.BodyPart end)
    {
        // The stage turned first, so the export's move to the origin turns the pinned limb's solver's targets too.
        run.TurnTheView(new Vector2(-50f, 0f));
        run.Stage.PinEndAfterAFreeTurn(middle, upper, end);
        run.Stage.Click(run.Stage.EmptySpot);
        run.Stage.Step();
        var before = ExportRun.Snapshot();

        run.Export();

        ExportRun.AssertSameStage(before);
    }

    [Fact]
    public void While_the_export_runs_the_stage_stands_at_the_origin_and_the_pieces_are_detached()
    {
        run.Stage.Drag(run.Stage.EmptySpot, run.Stage.EmptySpot + new Vector2(120f, 0f));
        var turned = run.Stage.Container.localRotation;
        var piece = EngineObject.FindFirstObjectByType<SkinnedMeshRenderer>()!.transform;
        var parent = piece.parent;
        run.OpenDialogAndType("figure");

        // The mouse release is the export's first frame, so the assertions below see the stage
        // midway, before any further step.
        run.ClickExport();

        Assert.Equal(Quaternion.Identity, run.Stage.Container.localRotation);
        Assert.Null(piece.parent);
        Assert.Equal(Vector3.Zero, piece.localPosition);
        Assert.Equal(Quaternion.Identity, piece.localRotation);
        Assert.Equal(Vector3.One, piece.localScale);
        Assert.True(run.Exporter.isExporting);

        // The restoring is spread over frames: the container has its rotation back by the end of
        // the export's second frame, the piece its parent by the end of the third, when
        // isExporting falls too.
        run.Stage.Step();
        Assert.Equal(turned, run.Stage.Container.localRotation);
        run.Stage.Step();
        Assert.Same(parent, piece.parent);
        Assert.False(run.Exporter.isExporting);
    }

    [Fact]
    public void A_scaled_skinned_prop_keeps_its_world_pose_while_detached_and_exports_where_it_is_drawn()
    {
        var prop = new SceneObject("prop") { tag = ObjExporterScript.PropTag }.transform;
        prop.SetParent(run.Stage.Container, false);
        prop.localPosition = new Vector3(0.6f, 0.3f, -0.4f);
        prop.localRotation = Quat.Euler(0f, 30f, 15f);
        prop.localScale = new Vector3(2f, 2f, 2f);
        var bone = new SceneObject("prop bone").transform;
        bone.SetParent(prop, false);
        bone.localRotation = Quat.Euler(20f, 0f, 0f);
        var skin = SkinnedQuad("prop skin", prop, bone, Named("Prop wood"));
        skin.tag = ObjExporterScript.PropTag;
        run.Stage.Step();
        var drawn = ExportRun.DrawnPositions();
        // Taken while the skin still hangs under the prop, as the pose it must keep once it has no
        // parent.
        var world = skin.transform.localToWorldMatrix;

        run.OpenDialogAndType("props");
        run.ClickExport();
        Assert.Null(skin.transform.parent);
        Assert.Equal(world.Translation, skin.transform.position);
        // Without a parent the local scale has to carry the whole world scale: the prop's 2 times
        // the skin's own 1. Mannequin pieces differ, as they are detached to an identity pose.
        Assert.Equal(new Vector3(2f, 2f, 2f), skin.transform.localScale);
        run.Stage.Host.StepUntil(() => !run.Exporter.isExporting, 10);

        var file = ObjFile.Parse(Text(run.Files.Exports.Single().Bytes));
        var block = file.Blocks.Single(b => b.Name == "prop skin");
        var expected = drawn.Single(d => d.Name == "prop skin").Positions;
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], block.Positions[i]) < 1e-5f, $"prop vertex {i}: {expected[i]} drawn, {block.Positions[i]} exported");
        Assert.Same(prop, skin.transform.parent);
        Assert.Equal(Vector3.One, skin.transform.localScale);
    }

    /// <summary>A file dialog that breaks when handed the file.</summary>
    private sealed class BrokenFilePicker : IFilePicker
    {
        /// <summary>
        /// Reports itself free, so an exporter that asks first still goes on to the call that
        /// throws.
        /// </summary>
        public bool IsBusy => false;

        public Permission PickFile(IReadOnlyList<string> types, Action<string?> picked) => throw new InvalidOperationException("the dialog broke");

        /// <summary>
        /// Throws without ever calling done, so the export cannot count on the callback to finish.
        /// </summary>
        public Permission ExportFile(string path, Action<bool> done) => throw new InvalidOperationException("the dialog broke");
    }

    [Fact]
    public void An_export_that_throws_midway_still_puts_the_stage_back_and_a_later_export_works()
    {
        ExportRun.Pose(run.Stage.Mannequin, 1f);
        run.TurnTheView(new Vector2(-80f, 30f));
        var before = ExportRun.Snapshot();
        DeviceServices.Files = new BrokenFilePicker();

        run.OpenDialogAndType("figure");
        run.ClickExport();
        Assert.True(run.Stage.Host.StepUntil(() => !run.Exporter.isExporting, 10));

        ExportRun.AssertSameStage(before);
        // A failure is logged twice: as an error that carries the exception's text, and as a
        // warning with the fixed message checked next.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The OBJ export failed: ", StringComparison.Ordinal) && l.Text.Contains("the dialog broke"));
        Assert.True(Log.Contains(ObjExportMessages.ExportFailed, LogLevel.Warning));

        // Export counts the files handed to run.Files, so that picker must be installed again
        // before it is called.
        DeviceServices.Files = run.Files;
        run.Export();
        ExportRun.AssertSameStage(before);
    }

    [Fact]
    public void Switching_the_exporter_off_midway_puts_the_stage_back_at_once()
    {
        run.Stage.Drag(run.Stage.EmptySpot, run.Stage.EmptySpot + new Vector2(100f, 0f));
        var before = ExportRun.Snapshot();
        run.OpenDialogAndType("figure");
        run.ClickExport();
        // Kept in a local because the property searches the stage on each use, and the search may
        // not return the exporter once it is switched off.
        var exporter = run.Exporter;
        Assert.True(exporter.isExporting);

        // No frame runs between this call and the assertions, so the restoring has to happen
        // inside the switching off itself.
        exporter.gameObject.SetActive(false);

        ExportRun.AssertSameStage(before);
        Assert.False(exporter.isExporting);
        // Enough frames for a whole export, to show that nothing left of the stopped one moves the
        // stage again or hands over a file.
        run.Stage.Step(3);
        ExportRun.AssertSameStage(before);
        Assert.Empty(run.Files.Exports);
    }

    [Fact]
    public void A_mannequin_deleted_while_its_pieces_are_detached_leaves_none_of_them_behind()
    {
        var second = run.AddMannequin(0.8f);
        var figure = ExportRun.FigureRoot(second);
        var pieces = figure.GetComponentsInChildren<SkinnedMeshRenderer>();
        run.OpenDialogAndType("figure");
        run.ClickExport();

        // The pieces are not children of the figure at this moment, so destroying it does not
        // reach them through the hierarchy; the export has to see to them when it ends.
        EngineObject.Destroy(figure.gameObject);
        Assert.True(run.Stage.Host.StepUntil(() => !run.Exporter.isExporting, 10));
        run.Stage.Step();

        var left = EngineObject.FindObjectsByType<SkinnedMeshRenderer>();
        Assert.Equal(16, left.Count);
        // Keeps the next check from passing on an empty list: a mannequin has sixteen pieces, and
        // one mannequin's worth must also be left.
        Assert.Equal(16, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed, $"{p.name} of the deleted mannequin lives on"));
        Assert.All(left, r => Assert.True(r.transform.IsChildOf(run.Stage.Container), $"{r.name} is outside the stage's root"));
    }

    [Fact]
    public void A_second_request_while_an_export_runs_is_refused_and_the_first_one_completes()
    {
        var before = ExportRun.Snapshot();
        run.OpenDialogAndType("figure");
        run.ClickExport();

        run.Exporter.ExportAsObj();
        run.Stage.Step();
        // The export spans the click's frame and two more, so this request, one step after the
        // click, still falls within it and is refused like the one before.
        run.Exporter.ExportAsObj();
        run.Stage.Step(3);

        Assert.Single(run.Files.Exports);
        Assert.Equal(2, Log.Lines.Count(l => l.Text == "An OBJ export is already running: the new request is refused."));
        ExportRun.AssertSameStage(before);
    }

    [Fact]
    public void While_the_file_dialog_is_still_open_a_new_export_leaves_the_stage_alone()
    {
        run.Files.Hold = true;
        // Returns although the file dialog is unanswered: isExporting covers the work on the
        // stage, not the wait for the user's choice.
        run.Export();
        var before = ExportRun.Snapshot();

        run.OpenDialogAndType("again");
        run.ClickExport();
        run.Stage.Step(3);

        Assert.Single(run.Files.Exports);
        ExportRun.AssertSameStage(before);
        // Lets the held dialog answer; the first export's result line is looked for only after
        // that.
        run.Files.Release();
        run.Stage.Step();
        Assert.True(Log.Contains("File exported: True"));
    }

    /// <summary>
    /// The extension is appended to whatever was typed, so an empty name gives ".obj", and spaces
    /// are kept.
    /// </summary>
    [Theory]
    [InlineData("figure", "figure.obj")]
    [InlineData("", ".obj")]
    [InlineData("two words", "two words.obj")]
    public void The_typed_name_names_the_file_in_the_cache_folder(string typed, string fileName)
    {
        var bytes = run.Export(typed);

        var path = ExportRun.CacheFile(fileName);
        // GetFullPath brings the expected path to its absolute, normalised form before the strings
        // are compared.
        Assert.Equal(Path.GetFullPath(path), run.Files.Exports[^1].Path);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");
    }

    /// <summary>
    /// The first two name folders and the others contain a separator. The backslash is refused on
    /// every system, also where it is an ordinary character in file names.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("..\\up")]
    public void A_name_that_is_not_a_plain_file_name_writes_nothing_and_keeps_the_dialog_open(string typed)
    {
        var before = ExportRun.Snapshot();
        run.OpenDialogAndType(typed);
        run.ClickExport();
        run.Stage.Step(3);

        Assert.Empty(run.Files.Exports);
        // A missing folder and an empty one both pass; the existence test comes first because
        // enumerating a missing folder throws.
        Assert.False(Directory.Exists(Application.temporaryCachePath) && Directory.EnumerateFileSystemEntries(Application.temporaryCachePath).Any());
        Assert.True(run.Dialog.activeSelf);
        Assert.True(run.Exporter.nameRefusal!.gameObject.activeInHierarchy);
        Assert.Equal(ObjExportMessages.RefusedName, run.Exporter.nameRefusal.text);
        Assert.Equal(ObjExportMessages.RefusedName, run.Tip.body);
        ExportRun.AssertSameStage(before);

        // Changing the text, even from code, takes the refusal away, so the user is not shown a
        // complaint about a name already corrected.
        run.Exporter.fileNameInput!.text = "figure";
        Assert.False(run.Exporter.nameRefusal.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Only Granted ends in a successful export; ShouldAsk fails as Denied does, but without the
    /// warning to the user.
    /// </summary>
    [Theory]
    [InlineData(Permission.Granted, "Permission result: Granted", "File exported: True")]
    [InlineData(Permission.ShouldAsk, "Permission result: ShouldAsk", "File exported: False")]
    [InlineData(Permission.Denied, "Permission result: Denied", "File exported: False")]
    public void The_log_follows_the_export_and_a_denial_is_shown_to_the_user(Permission answer, string permissionLine, string exportedLine)
    {
        run.Files.Answer = answer;
        run.OpenDialogAndType("figure");
        // Cleared after the dialog has opened, so the lines examined come from the click onwards.
        Log.Clear();
        run.ClickExport();
        run.Stage.Step(3);

        var lines = Log.Lines.Select(l => l.Text).ToList();
        var expected = new[]
        {
            "attaching all skinned meshes to bake the correct vertex position for skinned meshes",
            "now we are writing the string",
            "Export Attempt triggered",
            permissionLine,
            exportedLine,
        };
        // Other lines may stand between the expected ones, but a missing, repeated or reordered
        // one fails.
        Assert.Equal(expected, lines.Where(expected.Contains));
        Assert.Equal(EngineObject.FindObjectsByType<SkinnedMeshRenderer>().Count, lines.Count(l => l.StartsWith("writing geo.", StringComparison.Ordinal)));
        // Compares two truth values, so the warning must appear for Denied and must be absent for
        // the other answers.
        Assert.Equal(answer == Permission.Denied, Log.Contains(ObjExportMessages.PermissionDenied, LogLevel.Warning));
        if (answer == Permission.Denied)
        {
            // The tip sets its own time to fade: it stays readable for that long.
            Assert.Equal(ObjExportMessages.PermissionDenied, run.Tip.body);
            // Checks half a second before the tip's time is up and half a second after; the margin
            // absorbs the few frames stepped since the tip appeared.
            run.Stage.Host.StepSeconds(ObjExportMessages.TipSeconds - 0.5f);
            Assert.True(run.Tip.panelPopUp!.activeSelf);
            run.Stage.Host.StepSeconds(1f);
            Assert.False(run.Tip.panelPopUp.activeSelf);
        }
    }

    [Fact]
    public void The_bakers_an_export_adds_stay_and_serve_the_next_export()
    {
        run.Export();
        var bakers = EngineObject.FindObjectsByType<SkinnedMesh>();
        Assert.Equal(EngineObject.FindObjectsByType<SkinnedMeshRenderer>().Count, bakers.Count);

        run.Export("again");
        // Compares the two lists element by element, so a second export may neither add bakers nor
        // replace them.
        Assert.Equal(bakers, EngineObject.FindObjectsByType<SkinnedMesh>());
    }

    [Fact]
    public void Ctrl_E_opens_the_dialog_ready_for_typing_and_Enter_exports_like_the_button()
    {
        run.Stage.Input.KeyDown(Key.LeftControl);
        run.Stage.Input.KeyDown(Key.E);
        run.Stage.Step();
        run.Stage.Input.KeyUp(Key.E);
        run.Stage.Input.KeyUp(Key.LeftControl);
        run.Stage.Step();
        Assert.True(run.Dialog.activeSelf);

        // Nothing has clicked the name field, so the text arrives only if opening the dialog gave
        // it the keyboard.
        run.Stage.Input.Type("typed");
        run.Stage.Step();
        run.Stage.Input.KeyDown(Key.Enter);
        run.Stage.Step();
        run.Stage.Input.KeyUp(Key.Enter);
        run.Stage.Step(3);

        Assert.Single(run.Files.Exports);
        Assert.EndsWith("typed.obj", run.Files.Exports[0].Path);
        Assert.False(run.Dialog.activeSelf);
    }

    [Fact]
    public void Esc_closes_the_dialog_once_the_name_field_has_let_go_of_the_keyboard()
    {
        run.OpenDialogAndType("figure");
        for (int i = 0; i < 2; i++)
        {
            // The first Esc ends the typing, the second closes the dialog.
            run.Stage.Input.KeyDown(Key.Escape);
            run.Stage.Step();
            run.Stage.Input.KeyUp(Key.Escape);
            run.Stage.Step();
        }
        Assert.False(run.Dialog.activeSelf);
        Assert.Empty(run.Files.Exports);
    }

    [Fact]
    public void Cancel_closes_the_dialog_without_exporting()
    {
        run.OpenDialogAndType("figure");
        run.Stage.Click(ExportRun.CentreOf(ExportRun.Control(ObjExportDialog.CancelButtonName)));
        // Leaves time for an export to run to its end, had the button started one.
        run.Stage.Step(3);

        Assert.False(run.Dialog.activeSelf);
        Assert.Empty(run.Files.Exports);
    }
}
