using System.Globalization;
using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// The scene's colour-space policy, in one place:
/// <list type="bullet">
/// <item>Shaders light and mix in linear light and encode to sRGB as their last step, because the
/// window's framebuffer holds sRGB values; blending then happens on encoded values, as the 2D
/// interface drawn over the scene does, so edges match.</item>
/// <item>Art pictures (PNG sprites, atlases) hold sRGB and are decoded in the shader; a texture given
/// to a material as <see cref="TextureSpace.Linear"/> (planet body maps) is read as stored.</item>
/// <item>Renderer colours (tints, line and particle colours, text) and <see cref="Material.SetColor"/>
/// take sRGB values, converted once on the GPU side; colours the caller has already converted to
/// linear go in through <see cref="Material.SetVector"/> and are never converted again.</item>
/// </list>
/// </summary>
public static class ColorSpace
{
    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    /// <summary>sRGB → linear for the colour channels; alpha is kept.</summary>
    public static Color ToLinear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), c.A);

    public static Color ToSrgb(Color c) => new(ToSrgb(c.R), ToSrgb(c.G), ToSrgb(c.B), c.A);

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or one of a few colour names; false (and
    /// opaque white) for anything else.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] != '#')
        {
            Color? named = s.ToLowerInvariant() switch
            {
                "red" => new Color(1, 0, 0), "green" => new Color(0, 1, 0), "blue" => new Color(0, 0, 1),
                "white" => Color.White, "black" => Color.Black, "yellow" => new Color(1, 0.92f, 0.016f),
                "cyan" => new Color(0, 1, 1), "magenta" => new Color(1, 0, 1), "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
                "clear" => Color.Clear,
                _ => null,
            };
            if (named is not { } n) return false;
            color = n;
            return true;
        }
        var hex = s.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            case 3: color = new Color(N4(v >> 8), N4(v >> 4), N4(v)); return true;
            case 4: color = new Color(N4(v >> 12), N4(v >> 8), N4(v >> 4), N4(v)); return true;
            case 6: color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            case 8: color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            default: return false;
        }
    }

    private static float N4(uint v) => (v & 0xF) * 17 / 255f;
}
