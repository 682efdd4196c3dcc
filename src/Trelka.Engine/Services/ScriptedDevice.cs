namespace Trelka.Engine;

/// <summary>
/// Scripted device services for a test, put in place by <see cref="Install"/> until the next
/// <see cref="Runtime.Reset"/> (a new <see cref="HeadlessHost"/> makes one).
/// </summary>
public sealed class ScriptedDevice
{
    private ScriptedDevice()
    {
    }

    public ScriptedGallery Gallery { get; } = new();

    public ScriptedFilePicker Files { get; } = new();

    public ScriptedSystemSettings Settings { get; } = new();

    public static ScriptedDevice Install()
    {
        var device = new ScriptedDevice();
        DeviceServices.Gallery = device.Gallery;
        DeviceServices.Files = device.Files;
        DeviceServices.Settings = device.Settings;
        return device;
    }
}
