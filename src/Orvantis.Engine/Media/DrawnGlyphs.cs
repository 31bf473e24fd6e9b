using System.Collections.Concurrent;
using System.Globalization;

namespace Orvantis.Engine.Media;

/// <summary>
/// Small icons drawn in place of characters that no font face has, in the text's colour, so every
/// text that holds one shows it. A character with neither a face nor an icon shows as an empty box,
/// never as a silent question mark.
/// </summary>
public static class DrawnGlyphs
{
    /// <summary>The room a missing character takes, in ems.</summary>
    public const float Advance = 1.05f;

    /// <summary>The icon's side, in ems.</summary>
    public const float Side = 0.9f;

    private static readonly ConcurrentDictionary<int, Texture> Icons = new();

    /// <summary>Draws <paramref name="icon"/> (white on clear, tinted by the text) for a code point the faces lack.</summary>
    public static void Set(int codepoint, Texture icon) => Icons[codepoint] = icon;

    /// <summary>The same for a glyph given as text; false when it is not one code point.</summary>
    public static bool Set(string glyph, Texture icon)
    {
        if (string.IsNullOrEmpty(glyph)) return false;
        int i = 0;
        int cp = FontFace.NextCodepoint(glyph, ref i);
        if (i != glyph.Length - 1) return false;
        Set(cp, icon);
        return true;
    }

    public static bool TryGet(int codepoint, out Texture icon)
    {
        if (Icons.TryGetValue(codepoint, out var t) && t.IsAlive)
        {
            icon = t;
            return true;
        }
        icon = null!;
        return false;
    }

    /// <summary>Characters that show nothing of their own: controls, format characters, joiners, combining marks, variation selectors.</summary>
    public static bool IsInvisible(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return true;
        return CharUnicodeInfo.GetUnicodeCategory(codepoint) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
    }
}
