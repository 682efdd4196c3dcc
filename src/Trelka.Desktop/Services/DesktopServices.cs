using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The device services of the desktop program: pictures saved into album folders under the user's
/// pictures folder; file picks and exports in zenity or kdialog when one is on the PATH, else picks
/// in a chooser drawn in the window and exports copied straight into the documents folder; files
/// dropped on the window answering a waiting pick; the screen kept awake through systemd-inhibit.
///
/// <c>TRELKA_FILE_DIALOG</c> overrides the choice of dialog: "zenity" or "kdialog" for that program,
/// "window" for the in-window chooser, "none" for no dialog at all (picks answer as cancelled).
///
/// The host calls <see cref="Install"/> at start, <see cref="OfferDroppedFiles"/> when files are
/// dropped, <see cref="AfterFrame"/> after every frame and <see cref="Shutdown"/> at the end.
/// </summary>
public static class DesktopServices
{
    private static FileDialogs? dialogs;
    private static DesktopSystemSettings? settings;

    /// <summary>Makes the desktop services the program's own, before the first stage loads.</summary>
    public static void Install()
    {
        var chooser = ChooseDialog();
        Log.Info(chooser switch
        {
            null => "No file dialog: picks answer as cancelled and exports go to the documents folder.",
            ExternalFileChooser external => $"File dialogs are shown by {external.Executable}.",
            _ => "File picks are shown in the window; exports go to the documents folder.",
        });
        dialogs = new FileDialogs(chooser);
        settings = new DesktopSystemSettings();
        DeviceServices.Install(new FolderGallery(dialogs), new DialogFilePicker(dialogs), settings);
    }

    private static IFileChooser? ChooseDialog()
    {
        string wanted = (System.Environment.GetEnvironmentVariable("TRELKA_FILE_DIALOG") ?? "").Trim().ToLowerInvariant();
        return wanted switch
        {
            "none" => null,
            "window" => new InterfaceFileChooser(),
            "" or "zenity" or "kdialog" => (IFileChooser?)ExternalFileChooser.FromEnvironment() ?? new InterfaceFileChooser(),
            _ => Unknown(wanted),
        };
    }

    private static InterfaceFileChooser Unknown(string wanted)
    {
        Log.Warning($"TRELKA_FILE_DIALOG=\"{wanted}\" is none of zenity, kdialog, window or none; the in-window chooser is used.");
        return new InterfaceFileChooser();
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
