/*
 * Checks how the file picker turns export and pick requests into dialog requests, file copies and
 * callbacks, with no real dialog involved. The chooser records what it was asked and holds the
 * request until a test answers it through AnswerFromWorker; the callback's result is then checked
 * after host.Step has run a frame. Files live in a temporary folder that is removed after each
 * test, and results gather in the shared list of callback values.
 */
using Trelka.Engine;
using Trelka.Engine.Tests.Storage;

namespace Trelka.Desktop.Tests.Services;

[Collection("Engine")]
public sealed class DialogFilePickerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly HeldChooser chooser = new();
    private readonly DialogFilePicker picker;
    private readonly List<bool> done = new();

    public DialogFilePickerTests()
    {
        // The Documents folder is only named here, not created, which lets the cancel test prove
        // that nothing was written by finding it still absent.
        picker = new DialogFilePicker(new FileDialogs(chooser), folder["Documents"]);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Creates the source file an export starts from and returns its full path.
    /// </summary>
    private string Prepared(string name, string text)
    {
        Directory.CreateDirectory(folder["cache"]);
        string path = Path.Combine(folder["cache"], name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void An_export_proposes_the_documents_folder_and_copies_the_file_where_the_user_chose()
    {
        string source = Prepared("pose.obj", "v 1 2 3\n");
        // Neither "chosen" nor "place" exists yet, so the export has to create the folders of the
        // target as well.
        string target = folder["chosen/place/my pose.obj"];

        Assert.Equal(Permission.Granted, picker.ExportFile(source, done.Add));

        Assert.Equal(Path.Combine(folder["Documents"], "pose.obj"), chooser.SuggestedPath);
        // The picker counts as busy from the request until the answer has been delivered in a
        // frame.
        Assert.True(picker.IsBusy);
        chooser.AnswerFromWorker(target);
        host.Step();
        Assert.Equal([true], done);
        Assert.False(picker.IsBusy);
        Assert.Equal("v 1 2 3\n", File.ReadAllText(target));
        Assert.True(Log.Contains($"Exported to {target}", LogLevel.Info));
    }

    [Fact]
    public void A_cancelled_export_reports_false_and_writes_nothing()
    {
        string source = Prepared("pose.obj", "v 0 0 0\n");

        picker.ExportFile(source, done.Add);
        chooser.AnswerFromWorker(null);
        host.Step();

        Assert.Equal([false], done);
        Assert.False(Directory.Exists(folder["Documents"]));
        Assert.True(Log.Contains("Export cancelled.", LogLevel.Info));
    }

    [Fact]
    public void An_export_that_cannot_be_written_reports_false_with_an_error_line()
    {
        string source = Prepared("pose.obj", "v 0 0 0\n");
        // A plain file takes the place of the target's parent folder, so "blocked/pose.obj" cannot
        // be created and the copy must fail.
        File.WriteAllText(folder["blocked"], "a file, not a folder");

        picker.ExportFile(source, done.Add);
        chooser.AnswerFromWorker(folder["blocked/pose.obj"]);
        host.Step();

        Assert.Equal([false], done);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"Export to {folder["blocked/pose.obj"]} failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_save_dialog_exports_go_into_the_documents_folder_under_free_names()
    {
        chooser.CanChooseSaveLocation = false;
        string source = Prepared("pose.obj", "first\n");

        Assert.Equal(Permission.Granted, picker.ExportFile(source, done.Add));
        // Rewriting the source between the calls shows that the first export copied its content at
        // once: "pose.obj" must still hold "first" although no frame has run yet.
        File.WriteAllText(source, "second\n");
        Assert.Equal(Permission.Granted, picker.ExportFile(source, done.Add));
        host.Step();

        Assert.Equal([true, true], done);
        Assert.Equal(0, chooser.Opened);
        Assert.Equal("first\n", File.ReadAllText(Path.Combine(folder["Documents"], "pose.obj")));
        // The name "pose.obj" is taken by the first export, so the second goes to "pose 2.obj" and
        // overwrites nothing.
        Assert.Equal("second\n", File.ReadAllText(Path.Combine(folder["Documents"], "pose 2.obj")));
        Assert.True(Log.Contains($"No save dialog is available: exported to {Path.Combine(folder["Documents"], "pose 2.obj")}", LogLevel.Info));
    }

    [Fact]
    public void A_file_named_only_by_its_extension_is_exported_as_untitled()
    {
        // For ".obj" the part before the extension is empty, which leaves no name to propose.
        string source = Prepared(".obj", "v\n");

        picker.ExportFile(source, done.Add);

        Assert.Equal(Path.Combine(folder["Documents"], "untitled.obj"), chooser.SuggestedPath);
    }

    [Fact]
    public void Exporting_a_missing_file_is_denied_and_reports_false_in_the_next_frame()
    {
        Assert.Equal(Permission.Denied, picker.ExportFile(folder["cache/none.obj"], done.Add));

        // The denial is returned immediately, but the callback must wait for the next frame, so
        // callers never get it while still inside ExportFile.
        Assert.Empty(done);
        host.Step();
        Assert.Equal([false], done);
        Assert.Equal(0, chooser.Opened);
        Assert.True(Log.Contains($"Export failed: {folder["cache/none.obj"]} does not exist.", LogLevel.Error));
    }

    [Fact]
    public void A_file_pick_filters_by_the_types_asked_and_reopens_where_the_last_file_was()
    {
        var picked = new List<string?>();
        string chosen = Prepared("scene.json", "{}");

        picker.PickFile(["image/*", "video/*"], picked.Add);
        // Each wildcard expands to its own extensions in the order asked: the three picture types
        // first, then the six video types.
        Assert.Equal(["png", "jpg", "jpeg", "mp4", "m4v", "mov", "webm", "mkv", "avi"], chooser.Filter!.Extensions);
        chooser.AnswerFromWorker(chosen);
        host.Step();
        // An empty type list means any file. This second pick stays unanswered, so the list below
        // holds just the first answer, while the start folder is already that of the chosen file.
        picker.PickFile([], picked.Add);

        Assert.Equal([chosen], picked);
        Assert.Equal(folder["cache"], chooser.StartFolder);
        Assert.True(chooser.Filter.AcceptsAny);
    }
}
