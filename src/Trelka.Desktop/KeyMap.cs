/*
 * Translates key codes both ways between the engine's Key and raylib's KeyboardKey for
 * RaylibInput, which asks ToRaylib when it polls held keys and FromRaylib when it drains the queue
 * of pressed ones. Both lookups read tables filled once at type initialization. Build writes the
 * forward table by hand and BuildReverse inverts it, so a key added to Build works in both
 * directions.
 */
using Raylib_cs;
using Trelka.Engine;

namespace Trelka.Desktop;

/// <summary>The raylib key behind each engine <see cref="Key"/>.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] table = Build();
    /// <summary>
    /// Must stay below table: static fields initialize in textual order, and BuildReverse reads
    /// table.
    /// </summary>
    private static readonly Dictionary<int, Key> reverse = BuildReverse();

    /// <summary>
    /// A key that Build leaves out yields KeyboardKey.Null, the array's default value.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => table[(int)key];

    /// <summary>The engine key of a raylib key code; <see cref="Key.None"/> for a key the program does not read.</summary>
    public static Key FromRaylib(int code) => reverse.TryGetValue(code, out var k) ? k : Key.None;

    private static Dictionary<int, Key> BuildReverse()
    {
        var d = new Dictionary<int, Key>();
        // Slot 0 is skipped, and so are slots still Null, so code 0 never enters the dictionary.
        for (int i = 1; i < table.Length; i++)
            if (table[i] != KeyboardKey.Null)
                d[(int)table[i]] = (Key)i;
        return d;
    }

    private static KeyboardKey[] Build()
    {
        var t = new KeyboardKey[InputFrame.KeyCount];
        // The three loops rely on both enums numbering these keys consecutively: i = 2 pairs Key.A
        // + 2 with KeyboardKey.A + 2, which is C.
        for (int i = 0; i < 26; i++)
            t[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
            t[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++)
            t[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        t[(int)Key.Space] = KeyboardKey.Space;
        t[(int)Key.Enter] = KeyboardKey.Enter;
        t[(int)Key.Escape] = KeyboardKey.Escape;
        t[(int)Key.Backspace] = KeyboardKey.Backspace;
        t[(int)Key.Tab] = KeyboardKey.Tab;
        t[(int)Key.Delete] = KeyboardKey.Delete;
        t[(int)Key.Insert] = KeyboardKey.Insert;
        t[(int)Key.Home] = KeyboardKey.Home;
        t[(int)Key.End] = KeyboardKey.End;
        t[(int)Key.PageUp] = KeyboardKey.PageUp;
        t[(int)Key.PageDown] = KeyboardKey.PageDown;
        t[(int)Key.LeftArrow] = KeyboardKey.Left;
        t[(int)Key.RightArrow] = KeyboardKey.Right;
        t[(int)Key.UpArrow] = KeyboardKey.Up;
        t[(int)Key.DownArrow] = KeyboardKey.Down;
        t[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        t[(int)Key.RightShift] = KeyboardKey.RightShift;
        t[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        t[(int)Key.RightControl] = KeyboardKey.RightControl;
        t[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        t[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        t[(int)Key.Minus] = KeyboardKey.Minus;
        t[(int)Key.Equals] = KeyboardKey.Equal;
        t[(int)Key.Comma] = KeyboardKey.Comma;
        t[(int)Key.Period] = KeyboardKey.Period;
        t[(int)Key.Slash] = KeyboardKey.Slash;
        return t;
    }
}
