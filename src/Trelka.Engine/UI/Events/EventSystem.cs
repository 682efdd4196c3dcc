using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// The interface's events. Each frame, after the input snapshot and before any component's Update,
/// the pointer is hit-tested against every canvas (highest sorting order first; within a canvas the
/// later sibling, drawn on top, first; branches under a canvas group that does not block raycasts,
/// inactive objects and disabled graphics are passed through) and routed:
/// hover to enter/exit handlers, a press to the nearest pointer-down handler at or above the hit,
/// its release to the same handler wherever the pointer then is, a click when released over the
/// same click handler, a drag past <see cref="pixelDragThreshold"/> to the nearest drag handler,
/// wheel notches to the nearest scroll handler, and the keyboard to the selected object.
///
/// The first canvas or event system enabled hooks this into the frame; several of either share one
/// step. This component only holds settings; every query is static and works without one.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>How far in pixels the pointer moves with a button held before a drag begins.</summary>
    public int pixelDragThreshold = 5;

    /// <summary>The first enabled event system component, or null.</summary>
    public static EventSystem? current => InterfaceModule.Current.FirstSystem;

    /// <summary>The last pressed control (a <see cref="Selectable"/>), or null after a press on anything else.</summary>
    public static SceneObject? currentSelectedGameObject => InterfaceModule.Current.Selected;

    /// <summary>The topmost element under the pointer at the start of this frame, or null.</summary>
    public static SceneObject? hoveredGameObject => InterfaceModule.Current.PointerHit;

    /// <summary>
    /// True from the frame a mouse button (or the first finger) went down over the interface to the
    /// frame it was released, both included: the stage ignores such presses.
    /// </summary>
    public static bool PointerConsumedThisFrame => InterfaceModule.Current.AnyPointerConsumed;

    /// <summary>As <see cref="PointerConsumedThisFrame"/> for one mouse button (0 includes the first finger).</summary>
    public static bool IsPointerConsumed(int button) => InterfaceModule.Current.PointerConsumed(button);

    /// <summary>True while an input field has the keyboard: the stage's single-key shortcuts should not act.</summary>
    public static bool isEditingText => currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };

    /// <summary>
    /// True when the pointer is over an element that takes it (a raycast target): with no finger
    /// down, the mouse, whatever its buttons; with fingers, the first finger.
    /// </summary>
    public static bool IsPointerOverInterface()
    {
        var input = Runtime.Current.Input;
        var p = input.TouchCount > 0 ? input.GetTouch(0).position : input.RawMousePosition;
        return InterfaceModule.Current.Raycast(p) is not null;
    }

    /// <summary>True when a screen point (pixels, origin at the bottom left) is over an element that takes the pointer.</summary>
    public static bool IsPointerOverInterface(Vector2 screenPoint) => InterfaceModule.Current.Raycast(screenPoint) is not null;

    /// <summary>The topmost graphic that takes the pointer at a screen point, or null.</summary>
    public static Graphic? RaycastGraphic(Vector2 screenPoint) => InterfaceModule.Current.Raycast(screenPoint);

    /// <summary>Makes an object the selected one (null: none), telling the old and the new.</summary>
    public static void SetSelectedGameObject(SceneObject? obj) => InterfaceModule.Current.SetSelected(obj);

    protected override void OnEnable() => InterfaceModule.Current.AddSystem(this);

    protected override void OnDisable() => InterfaceModule.Current.RemoveSystem(this);
}
