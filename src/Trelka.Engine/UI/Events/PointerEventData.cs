using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// What the event system knows about one mouse button's pointer. One instance per button is reused
/// from frame to frame: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 left (and the first finger), 1 right, 2 middle.</summary>
    public int button { get; internal set; }

    /// <summary>Pixels, origin at the bottom left.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Motion since the previous frame, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The element under the pointer this frame (the topmost raycast target), or null.</summary>
    public SceneObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object whose handler took the press, or null.</summary>
    public SceneObject? pointerPress { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float scrollDelta { get; internal set; }

    /// <summary>Still true when a release now would count as a click on the pressed object.</summary>
    public bool eligibleForClick { get; internal set; }
}
