using System.Numerics;
using System.Text;
using Raylib_cs;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine reads them: positions in framebuffer pixels with
/// the origin at the bottom left (the same pixels as <see cref="Screen"/>), buttons 0 left, 1 right,
/// 2 middle. The desktop reports no touches: raylib's touch calls only mirror the mouse.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Key[] keys = Enum.GetValues<Key>();
    private readonly StringBuilder typed = new();

    public void Read(InputFrame frame)
    {
        var scale = PixelScale();
        var m = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(m.X * scale.X, Raylib.GetRenderHeight() - m.Y * scale.Y);
        frame.MouseHeld[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseHeld[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseHeld[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.MousePresent = true;
        foreach (var k in keys)
            if (k != Key.None)
                frame.KeysHeld[(int)k] = Raylib.IsKeyDown(KeyMap.ToRaylib(k));
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
                typed.Append(new Rune(c).ToString());
        frame.TypedText = typed.Length == 0 ? "" : typed.ToString();
    }

    /// <summary>Framebuffer pixels per window unit on each axis (raylib reports the mouse in window units).</summary>
    public static Vector2 PixelScale()
    {
        int sw = Raylib.GetScreenWidth();
        int sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0)
            return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }
}
