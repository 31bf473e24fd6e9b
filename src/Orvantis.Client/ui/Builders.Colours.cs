using System.Text;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// Colours written as text, the two generated textures, and the escape that keeps a player's
// text from acting as markup.
public partial class Клиент
{
    private static Texture? _мягкий;

    /// <summary>
    /// An HTML colour: "#" and 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA; no
    /// alpha is opaque). Anything else, a missing text included, is opaque white.
    /// </summary>
    public static Color UiHex(string? hex)
    {
        if (hex == null || hex.Length < 4 || hex[0] != '#') return Color.White;
        int n = hex.Length - 1;
        if (n is not (3 or 4 or 6 or 8)) return Color.White;
        Span<byte> d = stackalloc byte[8];
        for (int i = 0; i < n; i++)
        {
            int v = HexDigit(hex[i + 1]);
            if (v < 0) return Color.White;
            d[i] = (byte)v;
        }
        if (n <= 4)
            return Color.FromBytes((byte)(d[0] * 17), (byte)(d[1] * 17), (byte)(d[2] * 17), n == 4 ? (byte)(d[3] * 17) : (byte)255);
        return Color.FromBytes((byte)(d[0] * 16 + d[1]), (byte)(d[2] * 16 + d[3]), (byte)(d[4] * 16 + d[5]),
            n == 8 ? (byte)(d[6] * 16 + d[7]) : (byte)255);
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>A colour from 0xRRGGBB, opaque.</summary>
    public static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    /// <summary>The shared soft disc: white, alpha falling from the centre as the square of (1 − r / 32).</summary>
    public static Texture МягкийКругТекс()
    {
        if (_мягкий is { IsAlive: true }) return _мягкий;
        var t = new Texture(64, 64, "soft disc", mipmaps: false);
        var px = t.Pixels;
        for (int i = 0; i < 64; i++)
        for (int j = 0; j < 64; j++)
        {
            float a = Math.Clamp(1 - MathF.Sqrt((i - 32) * (i - 32) + (j - 32) * (j - 32)) / 32f, 0, 1);
            int o = (i * 64 + j) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)MathF.Round(a * a * 255);
        }
        t.Apply();
        return _мягкий = t;
    }

    /// <summary>A new 2 × 2 texture of one colour (immediate-mode backgrounds); not cached.</summary>
    public static Texture Однотон(Color colour)
    {
        var t = new Texture(2, 2, "plain", mipmaps: false);
        var px = t.Pixels;
        for (int o = 0; o < px.Length; o += 4)
        {
            px[o] = colour.R8;
            px[o + 1] = colour.G8;
            px[o + 2] = colour.B8;
            px[o + 3] = colour.A8;
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A text from outside (a name, a call sign, a message) made safe for a text with markup on:
    /// it shows exactly as written. Every "&lt;" is followed by an empty, invisible tag pair, so no
    /// tag can begin there, and nothing else changes.
    /// </summary>
    public static string UiEscape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            sb.Append(c);
            if (c == '<') sb.Append(ESCAPE_BREAK);
        }
        return sb.ToString();
    }

    /// <summary>Consumed by the markup, shows nothing, and stops the "&lt;" before it from opening a tag.</summary>
    private const string ESCAPE_BREAK = "<b></b>";
}
