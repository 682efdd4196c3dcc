/*
 * Covers the chooser that runs zenity or kdialog as a separate process, from the argument list
 * through finding the program to reading its answer. The first tests inspect commands and parsed
 * output without starting anything; the later ones write small shell scripts, let FileDialogs run
 * them and step the host until the callback has fired. Since the process ends in its own time,
 * those tests poll with a time limit instead of expecting an answer after a fixed number of
 * frames.
 */
using Trelka.Engine;
using System.Diagnostics;
using System.Runtime.Versioning;
using Trelka.Engine.Tests.Storage;

namespace Trelka.Desktop.Tests.Services;

// The dialog programs are stood in for by shell scripts.
[Collection("Engine")]
[UnsupportedOSPlatform("windows")]
public sealed class ExternalFileChooserTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// These two only build commands and parse answers, so the paths need not exist on the machine
    /// running the tests.
    /// </summary>
    private static readonly ExternalFileChooser Zenity = new(DialogTool.Zenity, "/usr/bin/zenity");
    private static readonly ExternalFileChooser Kdialog = new(DialogTool.Kdialog, "/usr/bin/kdialog");

    [Fact]
    public void A_zenity_pick_is_one_argument_per_option_with_the_filter_in_both_cases()
    {
        var info = Zenity.OpenCommand(FileTypeFilter.Pictures, "/home/u/My Pictures", "Choose a picture");

        Assert.Equal("/usr/bin/zenity", info.FileName);
        Assert.False(info.UseShellExecute);
        // The options must go through ArgumentList alone: it passes each entry as one argument, so
        // the space in "My Pictures" needs no quoting, and a process cannot be started with both
        // properties filled.
        Assert.Equal("", info.Arguments);
        Assert.Equal(
            [
                "--file-selection",
                "--title=Choose a picture",
                "--filename=/home/u/My Pictures/",
                "--file-filter=Pictures | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG",
            ],
            info.ArgumentList);
        Assert.True(info.RedirectStandardOutput);
    }

    [Fact]
    public void A_zenity_save_asks_before_replacing_and_proposes_the_documents_file()
    {
        var info = Zenity.SaveCommand("/home/u/Documents/pose.obj", "Export");

        Assert.Equal(
            ["--file-selection", "--save", "--confirm-overwrite", "--title=Export", "--filename=/home/u/Documents/pose.obj"],
            info.ArgumentList);
    }

    [Fact]
    public void A_kdialog_pick_and_save_take_the_folder_and_the_filter_as_their_own_arguments()
    {
        // The extension "obj" becomes "*.obj *.OBJ" in the filter, and the folder gains a trailing
        // slash that marks it as a folder and not a proposed file name.
        var open = Kdialog.OpenCommand(FileTypeFilter.From(["obj"]), "/data", "Choose a file");
        // An empty title drops the --title option and its value altogether.
        var save = Kdialog.SaveCommand("/home/u/Documents/pose.obj", "");

        Assert.Equal(["--title", "Choose a file", "--getopenfilename", "/data/", "Accepted files (*.obj *.OBJ)"], open.ArgumentList);
        Assert.Equal(["--getsavefilename", "/home/u/Documents/pose.obj"], save.ArgumentList);
    }

    [Fact]
    public void A_pick_of_any_file_offers_no_filter()
    {
        // Both optional parts are left out here: the empty title and the filter that accepts
        // anything.
        var info = Zenity.OpenCommand(FileTypeFilter.AnyFile, "/data", "");

        Assert.Equal(["--file-selection", "--filename=/data/"], info.ArgumentList);
    }

    /// <summary>
    /// Only the line ending is cut, so a file name ending in a space survives, and "\r\n" counts as
    /// one ending. Exit code 1 gives null even when something was printed, and an empty output with
    /// code 0 is also no choice; none of these cases is an error.
    /// </summary>
    [Theory]
    [InlineData(0, "/home/u/pose.obj\n", "/home/u/pose.obj")]
    [InlineData(0, "/home/u/ends in a space \n", "/home/u/ends in a space ")]
    [InlineData(0, "/home/u/a.png\r\n/home/u/b.png\n", "/home/u/a.png")]
    [InlineData(0, "", null)]
    [InlineData(1, "", null)]
    [InlineData(1, "/ignored\n", null)]
    public void The_answer_is_the_first_output_line_and_exit_code_one_is_a_cancel(int exitCode, string output, string? expected)
    {
        Assert.Equal(expected, Zenity.ReadAnswer(exitCode, output, ""));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_dialog_that_fails_answers_null_with_an_error_line()
    {
        // Any text the program wrote to its error stream ends up in the log line, without its
        // trailing line break.
        Assert.Null(Zenity.ReadAnswer(255, "", "cannot open display\n"));

        Assert.True(Log.Contains("The file dialog (zenity) failed with exit code 255: cannot open display", LogLevel.Error));
    }

    [Fact]
    public void The_dialog_program_is_found_on_the_path_and_kdialog_comes_first_on_kde()
    {
        string first = folder["first"];
        string second = folder["second"];
        WriteScript(Path.Combine(first, "kdialog"), "exit 0");
        WriteScript(Path.Combine(second, "zenity"), "exit 0");
        Directory.CreateDirectory(folder["third"]);
        File.WriteAllText(Path.Combine(folder["third"], "zenity"), "not executable");
        // The search list mixes entries that must be passed over, an empty one, a relative one and
        // a folder whose zenity lacks the execute bit, with two usable folders. On GNOME zenity
        // wins although kdialog's folder comes earlier; "ubuntu:KDE" is a colon-separated list,
        // and its KDE entry turns the preference round.
        string path = string.Join(':', "", "relative", folder["third"], first, second);

        var plain = ExternalFileChooser.Find(path, "GNOME");
        var kde = ExternalFileChooser.Find(path, "ubuntu:KDE");

        Assert.Equal((DialogTool.Zenity, Path.Combine(second, "zenity")), (plain!.Tool, plain.Executable));
        Assert.Equal((DialogTool.Kdialog, Path.Combine(first, "kdialog")), (kde!.Tool, kde.Executable));
        Assert.Null(ExternalFileChooser.Find(folder["third"], null));
        Assert.Null(ExternalFileChooser.Find(null, null));
    }

    [Fact]
    public void A_fake_zenity_gets_every_argument_unchanged_and_its_answer_reaches_the_main_thread()
    {
        string bin = folder["bin"];
        string picked = folder["it's a \"test\" $HOME; `x`.png"];
        // The script stores its arguments separated by NUL bytes, which no argument can contain,
        // so quotes, spaces and line breaks cannot blur the borders. It then prints the answer
        // taken from the environment.
        WriteScript(Path.Combine(bin, "zenity"),
            $"for a in \"$@\"; do printf '%s\\0' \"$a\"; done > '{bin}/args'\nprintf '%s\\n' \"$ZENITY_ANSWER\"");
        // The child process inherits this variable, which spares the script from quoting the
        // awkward path. It is set for the whole test process, hence the reset in the finally
        // block.
        Environment.SetEnvironmentVariable("ZENITY_ANSWER", picked);
        try
        {
            var chooser = ExternalFileChooser.Find(bin, null)!;
            var dialogs = new FileDialogs(chooser);
            string start = folder["start; rm -rf x"];
            Directory.CreateDirectory(start);
            var answers = new List<(string?, int)>();

            var permission = dialogs.Pick(FileTypeFilter.Pictures, start, "Pick $(whoami)", p => answers.Add((p, Environment.CurrentManagedThreadId)));

            Assert.Equal(Permission.Granted, permission);
            Assert.True(StepUntil(() => answers.Count > 0));
            // The test thread steps the host, so an equal thread id shows that the callback ran
            // within a frame and not on the thread that waited for the process.
            Assert.Equal([(picked, Environment.CurrentManagedThreadId)], answers);
            // A NUL follows the last argument too, so Split yields one empty piece at the end,
            // which the range removes.
            string[] args = File.ReadAllText(Path.Combine(bin, "args")).Split('\0')[..^1];
            Assert.Equal(chooser.OpenCommand(FileTypeFilter.Pictures, start, "Pick $(whoami)").ArgumentList, args);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZENITY_ANSWER", null);
        }
    }

    /// <summary>
    /// A cancel and a failure both answer null; only the error line in the log tells them apart.
    /// </summary>
    [Theory]
    [InlineData("exit 1", null, false)]
    [InlineData("echo broken >&2; exit 3", null, true)]
    [InlineData("printf '/tmp/saved.obj\\n'", "/tmp/saved.obj", false)]
    public void A_fake_zenity_exit_code_decides_the_answer(string body, string? expected, bool logsError)
    {
        string bin = folder["bin"];
        WriteScript(Path.Combine(bin, "zenity"), body);
        var dialogs = new FileDialogs(ExternalFileChooser.Find(bin, null));
        var answers = new List<string?>();

        dialogs.ChooseSaveLocation(folder["pose.obj"], "Export", answers.Add);

        Assert.True(StepUntil(() => answers.Count > 0));
        Assert.Equal([expected], answers);
        Assert.Equal(logsError, Log.Contains("The file dialog (zenity) failed with exit code 3: broken", LogLevel.Error));
    }

    [Fact]
    public void A_drop_closes_the_open_dialog_process_and_its_end_is_not_taken_for_an_answer()
    {
        string bin = folder["bin"];
        // The shell writes its own process id, and exec then replaces it with sleep under the same
        // id, so the id read below is that of the process to be closed. Sixty seconds is longer
        // than the wait limit, so the process cannot pass the check by ending by itself.
        WriteScript(Path.Combine(bin, "zenity"), $"echo $$ > '{bin}/pid'\nexec sleep 60");
        var dialogs = new FileDialogs(ExternalFileChooser.Find(bin, null));
        string picture = folder["dropped.png"];
        File.WriteAllBytes(picture, [1]);
        var answers = new List<string?>();
        dialogs.Pick(FileTypeFilter.Pictures, folder.Path, "Choose", answers.Add);
        // The redirection creates the file before echo fills it, so waiting for its existence
        // alone could read an empty id.
        Assert.True(WaitFor(() => File.Exists(Path.Combine(bin, "pid")) && File.ReadAllText(Path.Combine(bin, "pid")).Trim().Length > 0));
        int pid = int.Parse(File.ReadAllText(Path.Combine(bin, "pid")).Trim());

        Assert.True(dialogs.OfferDroppedFiles([picture]));

        Assert.True(WaitFor(() => !Running(pid)));
        // The extra frames give a late answer from the closed process the chance to arrive; the
        // list must still hold only the dropped picture.
        host.Step(3);
        Assert.Equal([picture], answers);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_dialog_program_that_cannot_start_answers_null_with_an_error_line()
    {
        var dialogs = new FileDialogs(new ExternalFileChooser(DialogTool.Zenity, folder["no-such-zenity"]));
        var answers = new List<string?>();

        // The program path does not exist, so starting it fails, yet the caller still gets its one
        // callback, with null.
        dialogs.Pick(FileTypeFilter.AnyFile, folder.Path, "Choose", answers.Add);

        Assert.True(StepUntil(() => answers.Count > 0));
        Assert.Equal([null], answers);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith($"The file dialog ({folder["no-such-zenity"]}) could not start", StringComparison.Ordinal));
    }

    /// <summary>
    /// A process that has ended but was not yet collected by its parent still has an entry under
    /// /proc, with state Z after the bracketed program name; it counts as not running. An id that
    /// is already gone, or vanishes between the two checks, raises one of the caught exceptions and
    /// gives false.
    /// </summary>
    private static bool Running(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    // The dialog runs in its own process: frames are stepped while it works, with a generous bound.
    private bool StepUntil(Func<bool> condition) => WaitFor(() =>
    {
        host.Step();
        return condition();
    });

    /// <summary>
    /// Polls about every 5 milliseconds for up to 20 seconds and returns as soon as the condition
    /// holds. The last call after the loop catches a condition that became true during the final
    /// sleep. Conditions run repeatedly, so they must tolerate that; StepUntil relies on it to
    /// advance one frame per try.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (condition())
                return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>
    /// Writes the body under a /bin/sh line, creating the folder if needed. The execute bit is
    /// essential, because the search for a dialog program passes over files without it.
    /// </summary>
    internal static void WriteScript(string path, string body)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
