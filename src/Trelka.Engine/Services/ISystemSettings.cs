namespace Trelka.Engine;

/// <summary>The device settings the program reads or asks for.</summary>
public interface ISystemSettings
{
    /// <summary>Keeps the display from sleeping while on. Called with the same value again, it does nothing.</summary>
    void KeepScreenAwake(bool on);

    /// <summary>Opens the page where the user grants the application its permissions, where there is one.</summary>
    void OpenPermissionSettings();

    /// <summary>The device's auto-rotation setting, read afresh.</summary>
    AutoRotation ReadAutoRotation();

    /// <summary>Opens a web address (one <see cref="WebLink"/> accepts) in the user's browser; false when it could not be handed over.</summary>
    bool OpenUrl(Uri url);
}
