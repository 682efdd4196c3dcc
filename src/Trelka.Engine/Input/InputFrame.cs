using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// The raw state an input source reports for one frame. Positions are in pixels with the origin at
/// the bottom left of the window; the buttons and keys are what is held now (the snapshot derives
/// presses and releases by comparing frames).
/// </summary>
public sealed class InputFrame
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public Vector2 MousePosition;
    public readonly bool[] MouseHeld = new bool[3];
    public float Wheel;
    public readonly bool[] KeysHeld = new bool[KeyCount];
    public readonly List<Touch> Touches = new();
    public string TypedText = "";
    public bool MousePresent = true;

    /// <summary>
    /// When the source saw the latest press and release of each button, in seconds on its own
    /// monotonic clock; NaN when the source keeps no times (the frame's own time then stands in).
    /// </summary>
    public readonly double[] PressTime = { double.NaN, double.NaN, double.NaN };
    public readonly double[] ReleaseTime = { double.NaN, double.NaN, double.NaN };

    public void Clear()
    {
        Wheel = 0;
        Array.Fill(PressTime, double.NaN);
        Array.Fill(ReleaseTime, double.NaN);
        Touches.Clear();
        TypedText = "";
        Array.Clear(MouseHeld);
        Array.Clear(KeysHeld);
    }

    internal void CopyFrom(InputFrame other)
    {
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseHeld, MouseHeld, MouseHeld.Length);
        Wheel = other.Wheel;
        Array.Copy(other.KeysHeld, KeysHeld, KeysHeld.Length);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        TypedText = other.TypedText;
        MousePresent = other.MousePresent;
        Array.Copy(other.PressTime, PressTime, PressTime.Length);
        Array.Copy(other.ReleaseTime, ReleaseTime, ReleaseTime.Length);
    }
}
