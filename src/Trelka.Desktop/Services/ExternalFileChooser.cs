using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// File dialogs shown by an external program (zenity or kdialog), one process per dialog, run on a
/// worker thread. The program is started directly with an argument list, never through a shell, so a
/// file or folder name reaches it exactly as it is, whatever characters it holds. The dialog answers on
/// its standard output; exit code 1 is the user's cancel.
/// </summary>
public sealed class ExternalFileChooser : IFileChooser
{
    private readonly object gate = new();
    private Process? running;
    private int started;
    private int closedUpTo;

    public ExternalFileChooser(DialogTool tool, string executable)
    {
        ArgumentException.ThrowIfNullOrEmpty(executable);
        Tool = tool;
        Executable = executable;
    }

    public DialogTool Tool { get; }

    /// <summary>The full path of the program.</summary>
    public string Executable { get; }

    public bool CanChooseSaveLocation => true;

    /// <summary>
    /// The chooser for this session: <c>TRELKA_FILE_DIALOG</c> set to "zenity" or "kdialog" picks that
    /// program; unset, the one found on the PATH; set to anything else, none.
    /// </summary>
    public static ExternalFileChooser? FromEnvironment()
    {
        string wanted = (Environment.GetEnvironmentVariable("TRELKA_FILE_DIALOG") ?? "").Trim();
        string? path = Environment.GetEnvironmentVariable("PATH");
        string? desktop = Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP");
        if (wanted.Length == 0)
            return Find(path, desktop);
        var tool = wanted.ToLowerInvariant() switch
        {
            "zenity" => DialogTool.Zenity,
            "kdialog" => DialogTool.Kdialog,
            _ => (DialogTool?)null,
        };
        if (tool is null)
            return null;
        string? executable = ProgramPath.Find(ProgramName(tool.Value), path);
        if (executable is null)
            Log.Warning($"TRELKA_FILE_DIALOG asks for {wanted}, which is not on the PATH.");
        return executable is null ? null : new ExternalFileChooser(tool.Value, executable);
    }

    /// <summary>
    /// The first dialog program found in <paramref name="searchPath"/> (a PATH value). Zenity comes first,
    /// except on a KDE desktop (<paramref name="desktop"/> as in XDG_CURRENT_DESKTOP), where kdialog fits in.
    /// </summary>
    public static ExternalFileChooser? Find(string? searchPath, string? desktop)
    {
        bool kde = desktop?.Split(':').Any(d => d.Equals("KDE", StringComparison.OrdinalIgnoreCase)) == true;
        DialogTool[] order = kde ? [DialogTool.Kdialog, DialogTool.Zenity] : [DialogTool.Zenity, DialogTool.Kdialog];
        foreach (var tool in order)
            if (ProgramPath.Find(ProgramName(tool), searchPath) is string executable)
                return new ExternalFileChooser(tool, executable);
        return null;
    }

    private static string ProgramName(DialogTool tool) => tool == DialogTool.Zenity ? "zenity" : "kdialog";

    /// <summary>The command that opens a dialog for one existing file.</summary>
    public ProcessStartInfo OpenCommand(FileTypeFilter filter, string startFolder, string title)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var info = NewStartInfo();
        var args = info.ArgumentList;
        string folder = Path.TrimEndingDirectorySeparator(startFolder) + Path.DirectorySeparatorChar;
        if (Tool == DialogTool.Zenity)
        {
            args.Add("--file-selection");
            if (title.Length > 0)
                args.Add("--title=" + title);
            // The trailing separator makes zenity open the folder instead of proposing it as a file name.
            args.Add("--filename=" + folder);
            if (!filter.AcceptsAny)
                args.Add($"--file-filter={filter.Name} | {string.Join(' ', Patterns(filter))}");
        }
        else
        {
            if (title.Length > 0)
            {
                args.Add("--title");
                args.Add(title);
            }
            args.Add("--getopenfilename");
            args.Add(folder);
            if (!filter.AcceptsAny)
                args.Add($"{filter.Name} ({string.Join(' ', Patterns(filter))})");
        }
        return info;
    }

    /// <summary>The command that opens a save dialog suggesting <paramref name="suggestedPath"/>.</summary>
    public ProcessStartInfo SaveCommand(string suggestedPath, string title)
    {
        ArgumentException.ThrowIfNullOrEmpty(suggestedPath);
        var info = NewStartInfo();
        var args = info.ArgumentList;
        if (Tool == DialogTool.Zenity)
        {
            args.Add("--file-selection");
            args.Add("--save");
            args.Add("--confirm-overwrite");
            if (title.Length > 0)
                args.Add("--title=" + title);
            args.Add("--filename=" + suggestedPath);
        }
        else
        {
            if (title.Length > 0)
            {
                args.Add("--title");
                args.Add(title);
            }
            args.Add("--getsavefilename");
            args.Add(suggestedPath);
        }
        return info;
    }

    // Both cases: the dialogs match patterns case-sensitively, and cameras write ".JPG".
    private static IEnumerable<string> Patterns(FileTypeFilter filter)
    {
        foreach (string e in filter.Extensions)
        {
            yield return "*." + e;
            if (e.ToUpperInvariant() != e)
                yield return "*." + e.ToUpperInvariant();
        }
    }

    private ProcessStartInfo NewStartInfo() => new(Executable)
    {
        UseShellExecute = false,
        RedirectStandardInput = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        StandardOutputEncoding = new UTF8Encoding(false),
        StandardErrorEncoding = new UTF8Encoding(false),
        CreateNoWindow = true,
    };

    /// <summary>
    /// The path a dialog answered with: the first line of its output when it exited with 0, null on a
    /// cancel (1) or an empty answer. Other exit codes are failures of the dialog itself, logged.
    /// Only the line ending is cut from the answer: a file name may end in a space.
    /// </summary>
    public string? ReadAnswer(int exitCode, string output, string errors)
    {
        if (exitCode == 1)
            return null;
        if (exitCode != 0)
        {
            string detail = errors.Trim();
            Log.Error($"The file dialog ({ProgramName(Tool)}) failed with exit code {exitCode}{(detail.Length > 0 ? ": " + detail : ".")}");
            return null;
        }
        int end = output.IndexOfAny(['\n', '\r']);
        string line = end < 0 ? output : output[..end];
        return line.Length == 0 ? null : line;
    }

    public void ChooseFile(FileTypeFilter filter, string startFolder, string title, Action<string?> chosen) =>
        RunOnWorker(OpenCommand(filter, startFolder, title), chosen);

    public void ChooseSaveLocation(string suggestedPath, string title, Action<string?> chosen) =>
        RunOnWorker(SaveCommand(suggestedPath, title), chosen);

    public void Close()
    {
        Process? process;
        lock (gate)
        {
            closedUpTo = started;
            process = running;
        }
        if (process is not null)
            Kill(process);
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It ended on its own in the meantime.
        }
    }

    private void RunOnWorker(ProcessStartInfo info, Action<string?> chosen)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        int dialog;
        lock (gate)
            dialog = ++started;
        var thread = new Thread(() => chosen(Run(info, dialog))) { IsBackground = true, Name = "File dialog" };
        thread.Start();
    }

    // Each dialog has a number, so a close that comes before its process is up still closes it, and a
    // close of an earlier dialog never reaches a later one.
    private string? Run(ProcessStartInfo info, int dialog)
    {
        using var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"The file dialog ({info.FileName}) could not start: {e.Message}");
            return null;
        }
        bool closedEarly;
        lock (gate)
        {
            running = process;
            closedEarly = closedUpTo >= dialog;
        }
        try
        {
            if (closedEarly)
                Kill(process);
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            bool closed;
            lock (gate)
                closed = closedUpTo >= dialog;
            return closed ? null : ReadAnswer(process.ExitCode, output.Result, errors.Result);
        }
        finally
        {
            lock (gate)
                if (ReferenceEquals(running, process))
                    running = null;
        }
    }
}
