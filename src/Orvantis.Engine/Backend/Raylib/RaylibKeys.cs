/*
 * Pairs the engine's keys with raylib's in one table and builds a lookup dictionary for each
 * direction from it. RaylibInput.Sample turns queued key codes into engine keys with ToKey, then
 * goes back through ToRaylib to poll whether a held key is still down. A key missing from the
 * table comes out as None or Null.
 */
using Orvantis.Engine.Input;
using RKey = Raylib_cs.KeyboardKey;

namespace Orvantis.Engine.Backend.Raylib;

internal static class RaylibKeys
{
    /// <summary>
    /// Must stay above the two dictionaries: static fields initialise in textual order, and both
    /// read Map.
    /// </summary>
    public static readonly (Key Key, RKey Raylib)[] Map = Build();

    /// <summary>
    /// ToDictionary throws on a repeated key, so a duplicate on either side of a pair fails the
    /// type's initialisation.
    /// </summary>
    private static readonly Dictionary<RKey, Key> FromRaylib = Map.ToDictionary(m => m.Raylib, m => m.Key);

    private static readonly Dictionary<Key, RKey> ToRaylibMap = Map.ToDictionary(m => m.Key, m => m.Raylib);

    public static Key ToKey(RKey k) => FromRaylib.TryGetValue(k, out var key) ? key : Key.None;

    public static RKey ToRaylib(Key k) => ToRaylibMap.TryGetValue(k, out var r) ? r : RKey.Null;

    private static (Key, RKey)[] Build()
    {
        var list = new List<(Key, RKey)>();
        // The ranges need both enums to number these keys consecutively: i = 2 pairs Key.A + 2
        // with RKey.A + 2.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        list.AddRange([
            (Key.Escape, RKey.Escape), (Key.Enter, RKey.Enter), (Key.KeypadEnter, RKey.KpEnter), (Key.Tab, RKey.Tab),
            (Key.Backspace, RKey.Backspace), (Key.Delete, RKey.Delete), (Key.Insert, RKey.Insert), (Key.Space, RKey.Space),
            (Key.Left, RKey.Left), (Key.Right, RKey.Right), (Key.Up, RKey.Up), (Key.Down, RKey.Down),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift), (Key.LeftControl, RKey.LeftControl),
            (Key.RightControl, RKey.RightControl), (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.LeftSuper, RKey.LeftSuper), (Key.RightSuper, RKey.RightSuper),
            (Key.Minus, RKey.Minus), (Key.Equal, RKey.Equal), (Key.Comma, RKey.Comma), (Key.Period, RKey.Period),
            (Key.Slash, RKey.Slash), (Key.Backslash, RKey.Backslash), (Key.Semicolon, RKey.Semicolon),
            (Key.Apostrophe, RKey.Apostrophe), (Key.LeftBracket, RKey.LeftBracket), (Key.RightBracket, RKey.RightBracket),
            (Key.Grave, RKey.Grave),
        ]);
        return list.ToArray();
    }
}
