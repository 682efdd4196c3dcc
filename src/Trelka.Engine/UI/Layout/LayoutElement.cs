namespace Trelka.Engine;

/// <summary>
/// Overrides the sizes a layout group or fitter reads for its object, in canvas units; a negative
/// value leaves that size to the object's content.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layout group above skips this object and leaves its rectangle alone.</summary>
    public bool ignoreLayout;

    public float minWidth = -1f;
    public float minHeight = -1f;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;

    /// <summary>The share of a group's spare room this object takes, relative to its siblings.</summary>
    public float flexibleWidth = -1f;

    public float flexibleHeight = -1f;
}
