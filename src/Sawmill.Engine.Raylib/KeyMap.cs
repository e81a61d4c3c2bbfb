/*
 * Builds a table indexed by engine key once, on first use, and answers lookups from it. Keys that
 * Build leaves out keep the value 0, KeyboardKey.Null, which is also the answer for a key outside
 * the table.
 */
using Raylib_cs;

namespace Sawmill.Engine.Raylib;

/// <summary>The Raylib key behind each engine key.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] s_keys = Build();

    /// <summary>
    /// The unsigned casts turn a negative key into a huge number, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)s_keys.Length ? s_keys[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        // Letters, digits and function keys are contiguous in both enums.
        for (var i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++) map[(int)Key.D0 + i] = KeyboardKey.Zero + i;
        for (var i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }
}
