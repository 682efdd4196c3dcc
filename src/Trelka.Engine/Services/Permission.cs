namespace Trelka.Engine;

/// <summary>
/// The answer a device service gives when asked for something that may need the user's leave. The
/// numbers are the ones the program logs and stores, so they never change.
/// </summary>
public enum Permission
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}
