namespace Trelka.Engine;

/// <summary>The settings of a host without a screen or a settings page (headless runs).</summary>
public sealed class HeadlessSystemSettings : ISystemSettings
{
    public void KeepScreenAwake(bool on)
    {
    }

    public void OpenPermissionSettings() => Log.Info("No permission settings on this host.");

    public AutoRotation ReadAutoRotation() => AutoRotation.Unavailable;

    public bool OpenUrl(Uri url)
    {
        Log.Info("No browser on this host for " + url.AbsoluteUri);
        return false;
    }
}
