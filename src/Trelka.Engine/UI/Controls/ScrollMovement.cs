namespace Trelka.Engine;

/// <summary>Whether a <see cref="ScrollRect"/> keeps its content over the viewport.</summary>
public enum ScrollMovement
{
    Unrestricted,

    /// <summary>The content never leaves a gap at an edge of the viewport; content smaller than the viewport sits at its top left.</summary>
    Clamped,
}
