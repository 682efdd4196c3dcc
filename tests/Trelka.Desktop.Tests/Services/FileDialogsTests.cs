/*
 * Drives FileDialogs with a HeldChooser in place of a real dialog and a HeadlessHost that runs
 * frames on demand. A request goes in through Pick or ChooseSaveLocation, its answer comes from
 * the chooser's worker thread or from dropped files, and the callback runs only once the host
 * steps. Tests therefore answer first, step next, and then read what Record put into the answers
 * list. The log they check is static, and sharing the Engine collection keeps xUnit from running
 * these tests beside others that use it.
 */
using Trelka.Engine;
using Trelka.Engine.Tests.Storage;

namespace Trelka.Desktop.Tests.Services;

[Collection("Engine")]
public sealed class FileDialogsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();
    private readonly HeldChooser chooser = new();
    private readonly FileDialogs dialogs;
    private readonly List<(string? Path, int Thread, long Frame)> answers = new();

    public FileDialogsTests()
    {
        dialogs = new FileDialogs(chooser);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Runs inside the callback, so the thread and frame it stores are those of the delivery, not
    /// those of the later check.
    /// </summary>
    private void Record(string? path) =>
        answers.Add((path, Environment.CurrentManagedThreadId, host.Runtime.FrameNumber));

    private string MakeFile(string name)
    {
        string path = folder[name];
        // One byte is enough, because files are accepted here by existence and extension, not by
        // being a readable picture.
        File.WriteAllBytes(path, [1]);
        return path;
    }

    [Fact]
    public void An_answer_from_a_worker_thread_arrives_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        // Two steps bring the frame number to 2, so an answer delivered by the next step must
        // carry frame 3.
        host.Step(2);
        dialogs.Pick(FileTypeFilter.Pictures, folder.Path, "Choose", Record);

        chooser.AnswerFromWorker("/somewhere/picked.png");

        // AnswerFromWorker joins its thread, so the answer has already been given here. The empty
        // list shows that it is held back for the next frame.
        Assert.Empty(answers);
        Assert.True(dialogs.IsBusy);
        host.Step();
        Assert.Equal([("/somewhere/picked.png", Environment.CurrentManagedThreadId, 3L)], answers);
        Assert.False(dialogs.IsBusy);
        host.Step();
        Assert.Single(answers);
    }

    [Fact]
    public void The_dialogs_stay_busy_until_the_answer_has_run_and_refuse_a_second_request_meanwhile()
    {
        var second = new List<string?>();
        Assert.Equal(Permission.Granted, dialogs.Pick(FileTypeFilter.Pictures, folder.Path, "Choose", Record));

        Assert.Equal(Permission.Denied, dialogs.Pick(FileTypeFilter.AnyFile, folder.Path, "Again", second.Add));
        Assert.Equal(Permission.Denied, dialogs.ChooseSaveLocation(folder["a.obj"], "Save", second.Add));

        // The count is still 1: neither refused request reached the chooser.
        Assert.Equal(1, chooser.Opened);
        Assert.True(Log.Contains("A file dialog is already open: the new request is refused.", LogLevel.Warning));
        host.Step();
        // A refused request still gets its callback, with null, in the next frame, while the first
        // request stays open.
        Assert.Equal([null, null], second);
        Assert.True(dialogs.IsBusy);

        chooser.AnswerFromWorker(null);
        Assert.True(dialogs.IsBusy);
        host.Step();
        Assert.False(dialogs.IsBusy);
        Assert.Equal(Permission.Granted, dialogs.Pick(FileTypeFilter.AnyFile, folder.Path, "Now", second.Add));
        Assert.Equal(2, chooser.Opened);
    }

    [Fact]
    public void A_dropped_file_of_the_right_type_answers_the_waiting_pick_and_closes_its_dialog()
    {
        string text = MakeFile("notes.txt");
        string picture = MakeFile("photo.JPG");
        string other = MakeFile("second.png");
        dialogs.Pick(FileTypeFilter.Pictures, folder.Path, "Choose", Record);

        // The first two entries each fail one test: missing.png has the right extension but no
        // file, notes.txt is a file of the wrong type. photo.JPG is the first to pass both, upper
        // case and all, and second.png comes too late to count.
        bool taken = dialogs.OfferDroppedFiles([folder["missing.png"], text, picture, other]);

        Assert.True(taken);
        Assert.Equal(1, chooser.Closed);
        host.Step();
        Assert.Equal(picture, Assert.Single(answers).Path);
    }

    [Fact]
    public void The_dialogs_late_answer_after_a_drop_is_ignored()
    {
        string picture = MakeFile("photo.png");
        dialogs.Pick(FileTypeFilter.Pictures, folder.Path, "Choose", Record);
        dialogs.OfferDroppedFiles([picture]);

        // HeldChooser.Close only counts, so the old callback can still be called. If this null
        // were let through, answers would hold two entries.
        chooser.AnswerFromWorker(null);
        host.Step(2);

        Assert.Equal(picture, Assert.Single(answers).Path);
    }

    [Fact]
    public void Dropped_files_of_another_type_are_ignored_and_the_pick_keeps_waiting()
    {
        string text = MakeFile("notes.txt");
        // A folder with a picture's extension shows that the name alone does not make a dropped
        // entry acceptable.
        Directory.CreateDirectory(folder["folder.png"]);
        dialogs.Pick(FileTypeFilter.Pictures, folder.Path, "Choose", Record);

        bool taken = dialogs.OfferDroppedFiles([text, folder["folder.png"]]);

        Assert.False(taken);
        Assert.Equal(0, chooser.Closed);
        Assert.True(Log.Contains("Dropped files ignored: the open file dialog asks for Pictures (png, jpg, jpeg).", LogLevel.Info));
        host.Step();
        Assert.Empty(answers);
        Assert.True(dialogs.IsBusy);
    }

    [Fact]
    public void A_drop_is_ignored_without_a_waiting_pick_and_by_a_save_dialog()
    {
        string picture = MakeFile("photo.png");

        Assert.False(dialogs.OfferDroppedFiles([picture]));

        dialogs.ChooseSaveLocation(folder["pose.obj"], "Save", Record);
        Assert.False(dialogs.OfferDroppedFiles([picture]));
        host.Step();
        Assert.Empty(answers);
    }

    [Fact]
    public void Without_a_chooser_a_pick_answers_null_in_the_next_frame_with_a_log_line()
    {
        var none = new FileDialogs(null);

        var answer = none.Pick(FileTypeFilter.Pictures, folder.Path, "Choose", Record);

        Assert.Equal(Permission.Denied, answer);
        Assert.True(Log.Contains("No file dialog is available: the pick answers as cancelled.", LogLevel.Info));
        Assert.Empty(answers);
        host.Step();
        Assert.Equal([(null, Environment.CurrentManagedThreadId, 1L)], answers);
    }

    [Fact]
    public void A_start_folder_that_has_gone_opens_at_the_nearest_folder_still_there()
    {
        // Neither "gone" nor "deeper" exists, so the search has to climb two levels to reach the
        // temporary folder.
        dialogs.Pick(FileTypeFilter.AnyFile, folder["gone/deeper"], "Choose", Record);

        Assert.Equal(folder.Path, chooser.StartFolder);
    }

    [Fact]
    public void An_answer_for_a_runtime_that_was_reset_never_reaches_the_next_one()
    {
        dialogs.Pick(FileTypeFilter.AnyFile, folder.Path, "Choose", Record);
        // The pick belongs to the first host's runtime. The second host takes its place before the
        // answer comes, and its frames must not deliver it.
        var next = new HeadlessHost();

        chooser.AnswerFromWorker("/old/answer.txt");
        next.Step(2);

        Assert.Empty(answers);
    }
}
