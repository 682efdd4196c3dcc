namespace Trelka.Engine;

/// <summary>
/// The device's own auto-rotation setting. <see cref="Unavailable"/> means the setting could not be
/// read (every desktop), and the program then leaves its orientation settings as they are.
/// </summary>
public enum AutoRotation
{
    Unavailable = 0,
    Off = 1,
    On = 2,
}
