namespace Trelka.Engine;

/// <summary>
/// The device services the program calls. Until a host installs its own (the desktop does at start),
/// they are the headless ones, which log and answer as a device without the service would. The
/// services in use belong to the runtime (<see cref="Runtime.Services"/>): each runtime starts with
/// the installed set, so a test's scripted services never leak into the next test.
/// </summary>
public static class DeviceServices
{
    private static IPictureGallery installedGallery = new HeadlessGallery();
    private static IFilePicker installedFiles = new HeadlessFilePicker();
    private static ISystemSettings installedSettings = new HeadlessSystemSettings();

    private static InUse Current => Runtime.Current.Services;

    public static IPictureGallery Gallery
    {
        get => Current.gallery;
        set => Current.gallery = value;
    }

    public static IFilePicker Files
    {
        get => Current.files;
        set => Current.files = value;
    }

    public static ISystemSettings Settings
    {
        get => Current.settings;
        set => Current.settings = value;
    }

    /// <summary>Makes these the services of the process, the ones every runtime starts with.</summary>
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
    public static void Reset() => Current.SetInstalled();

    /// <summary>The services one runtime uses.</summary>
    internal sealed class InUse
    {
        public IPictureGallery gallery = installedGallery;
        public IFilePicker files = installedFiles;
        public ISystemSettings settings = installedSettings;

        public void SetInstalled()
        {
            gallery = installedGallery;
            files = installedFiles;
            settings = installedSettings;
        }
    }
}
