/*
 * Builds one list pairing raylib keys with the game's keys, then indexes it by raylib key. Two
 * raylib keys may lead to one game key, so a search by game key has to walk the list.
 */
using Korvella.Engine.Input;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Input;

/// <summary>Raylib's keys for each key the game reads (some game keys have two, such as both Enters).</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Raylib, Key Key)> Pairs = Build();

    /// <summary>
    /// Must stay below Pairs: static initialisers run in textual order and this one reads it. A
    /// raylib key listed twice would make ToDictionary throw while the class initialises; a
    /// repeated game key is fine.
    /// </summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> ByRaylib =
        Pairs.ToDictionary(p => p.Raylib, p => p.Key);

    public static bool IsModifier(Key key) =>
        key is Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift;

    private static List<(KeyboardKey, Key)> Build()
    {
        var pairs = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.F1, Key.F1),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.F12, Key.F12),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
        };
        // Both sets of digits lead to the same game keys: d = 3 pairs Three and Kp3 with D3. The
        // sums need consecutive digits in both enums.
        for (var d = 0; d <= 9; d++)
        {
            pairs.Add((KeyboardKey.Zero + d, Key.D0 + d));
            pairs.Add((KeyboardKey.Kp0 + d, Key.D0 + d));
        }

        for (var l = 0; l < 26; l++)
            pairs.Add((KeyboardKey.A + l, Key.A + l));
        return pairs;
    }
}
