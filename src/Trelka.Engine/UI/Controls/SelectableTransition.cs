namespace Trelka.Engine;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>Multiplies the target graphic's colour by the state's tint, at once (no fade).</summary>
    ColorTint,
}
