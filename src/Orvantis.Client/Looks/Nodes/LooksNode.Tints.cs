using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksNode
{
    private static readonly float[] White = [255, 255, 255];

    /// <summary>The 0–255 red, green and blue of the first palette entry of that name; white when there is none.</summary>
    public float[] Tint(string name)
    {
        foreach (NodeTint p in info.pal)
            if (p.name == name && p.c.Count >= 3) return [p.c[0], p.c[1], p.c[2]];
        return (float[])White.Clone();
    }

    /// <summary>The palette colour as 0xRRGGBB, each channel truncated.</summary>
    public int Hex(string name)
    {
        float[] c = Tint(name);
        return ((int)c[0] << 16) | ((int)c[1] << 8) | (int)c[2];
    }

    /// <summary>The palette colour in linear space, alpha 1.</summary>
    public Color Linear(string name)
    {
        float[] c = Tint(name);
        return new Color(ColorSpace.ToLinear(c[0] / 255), ColorSpace.ToLinear(c[1] / 255), ColorSpace.ToLinear(c[2] / 255), 1);
    }

    /// <summary>A stable variant number of an id: its code points hashed, then taken modulo <paramref name="variants"/> when that is positive.</summary>
    public static int VariantOf(string id, int variants)
    {
        uint h = 5381;
        for (int i = 0; i < id.Length; i++)
        {
            // A pair counts as one code point; a lone surrogate counts as itself.
            uint c = id[i];
            if (char.IsHighSurrogate(id[i]) && i + 1 < id.Length && char.IsLowSurrogate(id[i + 1]))
                c = (uint)char.ConvertToUtf32(id[i], id[++i]);
            h = unchecked(h * 33) ^ c;
        }
        h %= 100003;
        return variants > 0 ? (int)(h % (uint)variants) : (int)h;
    }
}
