using Trelka.Engine;

namespace Trelka.Desktop.Tests.Services;

/// <summary>A dialog that stays open until the test answers it, from whichever thread it likes.</summary>
public sealed class HeldChooser : IFileChooser
{
    public bool CanChooseSaveLocation { get; set; } = true;

    public Action<string?>? Pending { get; private set; }

    public FileTypeFilter? Filter { get; private set; }

    public string? StartFolder { get; private set; }

    public string? SuggestedPath { get; private set; }

    public int Opened { get; private set; }

    public int Closed { get; private set; }

    public void ChooseFile(FileTypeFilter filter, string startFolder, string title, Action<string?> chosen)
    {
        Opened++;
        Filter = filter;
        StartFolder = startFolder;
        Pending = chosen;
    }

    public void ChooseSaveLocation(string suggestedPath, string title, Action<string?> chosen)
    {
        Opened++;
        SuggestedPath = suggestedPath;
        Pending = chosen;
    }

    public void Close() => Closed++;

    /// <summary>Answers the open dialog from a worker thread, as an external program's reader does.</summary>
    public void AnswerFromWorker(string? path)
    {
        var answer = Pending ?? throw new InvalidOperationException("No dialog is open.");
        var worker = new Thread(() => answer(path));
        worker.Start();
        worker.Join();
    }
}
