using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The device services of the desktop program: pictures saved into album folders under the user's
/// pictures folder, file picks and exports in zenity or kdialog when one is on the PATH (set
/// <c>TRELKA_FILE_DIALOG</c> to choose), files dropped on the window answering a waiting pick, and the
/// screen kept awake through systemd-inhibit. The host calls <see cref="Install"/> at start,
/// <see cref="OfferDroppedFiles"/> when files are dropped, <see cref="AfterFrame"/> after every frame and
/// <see cref="Shutdown"/> at the end.
/// </summary>
public static class DesktopServices
{
    private static FileDialogs? dialogs;
    private static DesktopSystemSettings? settings;

    /// <summary>Makes the desktop services the program's own, before the first stage loads.</summary>
    public static void Install()
    {
        var chooser = ExternalFileChooser.FromEnvironment();
        Log.Info(chooser is null
            ? "No file dialog program (zenity or kdialog) was found: picks answer as cancelled and exports go to the documents folder."
            : $"File dialogs are shown by {chooser.Executable}.");
        dialogs = new FileDialogs(chooser);
        settings = new DesktopSystemSettings();
        DeviceServices.Install(new FolderGallery(dialogs), new DialogFilePicker(dialogs), settings);
    }

    /// <summary>
    /// Hands files dropped on the window to the pick that is waiting, if any; true when one of them
    /// answered it. Call on the main thread, with the paths in the order they were dropped.
    /// </summary>
    public static bool OfferDroppedFiles(IReadOnlyList<string> paths) => dialogs?.OfferDroppedFiles(paths) ?? false;

    /// <summary>Carries out what the frame asked of the device: the screen's sleep follows <see cref="Application.keepScreenAwake"/>.</summary>
    public static void AfterFrame() => DeviceServices.Settings.KeepScreenAwake(Application.keepScreenAwake);

    /// <summary>Closes an open file dialog and lets the screen sleep again.</summary>
    public static void Shutdown()
    {
        dialogs?.Close();
        settings?.Release();
    }
}
