namespace Trelka.Engine;

/// <summary>
/// A dialog in which the user chooses a file: an external program or one drawn in the window.
/// The desktop's file dialogs (Trelka.Desktop) open at most one at a time and turn its answer into a main-thread
/// callback, so a chooser may answer on any thread, at any time, but at most once per dialog.
/// </summary>
public interface IFileChooser
{
    /// <summary>True when the chooser can also ask where to save a file.</summary>
    bool CanChooseSaveLocation { get; }

    /// <summary>Opens a dialog for one existing file; <paramref name="chosen"/> gets its path, or null on cancel.</summary>
    void ChooseFile(FileTypeFilter filter, string startFolder, string title, Action<string?> chosen);

    /// <summary>Opens a save dialog that suggests <paramref name="suggestedPath"/>; null on cancel.</summary>
    void ChooseSaveLocation(string suggestedPath, string title, Action<string?> chosen);

    /// <summary>Closes the open dialog, if any, without an answer (the pick was answered another way).</summary>
    void Close();
}
