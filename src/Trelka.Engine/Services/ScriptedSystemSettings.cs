namespace Trelka.Engine;

/// <summary>Device settings for tests: they remember what was asked of them and read what the test set.</summary>
public sealed class ScriptedSystemSettings : ISystemSettings
{
    public bool ScreenKeptAwake { get; private set; }

    public int PermissionSettingsOpened { get; private set; }

    public AutoRotation AutoRotation { get; set; } = AutoRotation.Unavailable;

    public void KeepScreenAwake(bool on) => ScreenKeptAwake = on;

    public void OpenPermissionSettings() => PermissionSettingsOpened++;

    public AutoRotation ReadAutoRotation() => AutoRotation;

    /// <summary>Every address handed to the browser, in order.</summary>
    public List<Uri> OpenedUrls { get; } = new();

    public bool OpenUrl(Uri url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
