using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// A file chooser drawn with the interface toolkit, over everything else in the window, for a desktop
/// without a dialog program: the folder's path, an Up button, the folders and the accepted files of
/// the folder (a <see cref="FolderBrowser"/>), Cancel and Open. A click on a folder goes into it; a
/// click on a file selects it, a second click on it opens it, as does Open; Escape cancels,
/// Backspace goes up, Enter opens the selection. It only opens files: asked where to save, the
/// caller falls back (<see cref="CanChooseSaveLocation"/> is false). The panel is kept across stage
/// loads, so a stage switch behind it does not lose the pick.
/// </summary>
public sealed class InterfaceFileChooser : IFileChooser
{
    private FileChooserPanel? panel;

    /// <summary>The canvas order of the panel: above the program's own interface.</summary>
    public int SortingOrder { get; set; } = 10_000;

    public bool CanChooseSaveLocation => false;

    public bool IsOpen => OpenPanel is not null;

    internal FileChooserPanel? OpenPanel => panel is not null && panel && panel.gameObject.activeSelf ? panel : null;

    public void ChooseFile(FileTypeFilter filter, string startFolder, string title, Action<string?> chosen)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(chosen);
        Close();
        panel = FileChooserPanel.Create(new FolderBrowser(filter, startFolder), title.Length > 0 ? title : "Open", SortingOrder, chosen);
    }

    public void ChooseSaveLocation(string suggestedPath, string title, Action<string?> chosen) =>
        throw new NotSupportedException("The in-window chooser only opens files.");

    public void Close()
    {
        OpenPanel?.Dismiss();
        panel = null;
    }
}
