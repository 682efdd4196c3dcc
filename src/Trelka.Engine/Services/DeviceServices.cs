namespace Trelka.Engine;

/// <summary>
/// The device services the program calls. Until a host installs its own (the desktop does at start),
/// they are the headless ones, which log and answer as a device without the service would. Every
/// <see cref="Runtime.Reset"/> puts the installed set back, so a test's scripted services never leak
/// into the next test.
/// </summary>
public static class DeviceServices
{
    private static IPictureGallery installedGallery = new HeadlessGallery();
    private static IFilePicker installedFiles = new HeadlessFilePicker();
    private static ISystemSettings installedSettings = new HeadlessSystemSettings();

    static DeviceServices()
    {
        Runtime.AddResetHook(Reset);
    }

    public static IPictureGallery Gallery { get; set; } = installedGallery;

    public static IFilePicker Files { get; set; } = installedFiles;

    public static ISystemSettings Settings { get; set; } = installedSettings;

    /// <summary>Makes these the services of the process, the ones a reset returns to.</summary>
    public static void Install(IPictureGallery gallery, IFilePicker files, ISystemSettings settings)
    {
        ArgumentNullException.ThrowIfNull(gallery);
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(settings);
        installedGallery = gallery;
        installedFiles = files;
        installedSettings = settings;
        Reset();
    }

    /// <summary>Puts the installed services back in place of any set since.</summary>
    public static void Reset()
    {
        Gallery = installedGallery;
        Files = installedFiles;
        Settings = installedSettings;
    }
}
