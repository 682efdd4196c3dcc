namespace Trelka.Engine;

/// <summary>A component that draws over its object's subtree (an input field's caret), and may clip that subtree to its rectangle.</summary>
internal interface IOverlayDrawer
{
    bool clipsChildren { get; }

    /// <summary>Called after the subtree is drawn; the geometry's rectangle is the component's object.</summary>
    void PopulateOverlay(InterfaceGeometry geometry);
}
