namespace Trelka.Engine;

/// <summary>The component steps of a frame whose order between component types is set by a table.</summary>
public enum FramePhase
{
    Start,
    Update,
    LateUpdate,
    EndOfFrame,
}
