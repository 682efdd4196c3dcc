namespace Trelka.Engine;

/// <summary>Where a frame's input comes from: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the state at the start of the new frame.</summary>
    void Read(InputFrame frame);
}
