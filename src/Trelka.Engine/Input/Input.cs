/*
 * Forwards queries to the input snapshot of the current runtime, looked up anew on each access, so
 * nothing is cached here when the runtime changes.
 */
using System.Numerics;

namespace Trelka.Engine;

/// <summary>The frame's input snapshot of the running program (see <see cref="InputState"/>).</summary>
public static class Input
{
    public static InputState State => Runtime.Current.Input;

    public static Vector2 mousePosition => State.MousePosition;

    public static Vector2 mouseDelta => State.MouseDelta;

    public static float mouseScrollDelta => State.MouseScrollDelta;

    public static int touchCount => State.TouchCount;

    public static string inputString => State.InputString;

    /// <summary>
    /// Held mouse buttons count as well as keys; the touch list is not consulted.
    /// </summary>
    public static bool anyKey => State.AnyKey;

    /// <summary>
    /// The index must be from 0 to touchCount - 1, or the list lookup throws.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>
    /// NaN except in the release frame, so a test such as "held &lt; 0.3" is false in other frames.
    /// </summary>
    public static double GetMouseButtonHeldSeconds(int button) => State.GetMouseButtonHeldSeconds(button);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
