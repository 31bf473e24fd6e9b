using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvantis.Engine.Media;

/// <summary>One glyph of an atlas: where it sits in the atlas (pixels, top-left origin) and how it is placed.</summary>
public readonly record struct Glyph(int Codepoint, Rect Source, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A font rasterised at one pixel size into one texture. A character the face lacks takes the room
/// of <see cref="Fallback"/>, where the text drawing puts its drawn icon or a placeholder box
/// (<see cref="DrawnGlyphs"/>); marks, joiners and other invisible characters take none.
/// </summary>
public sealed class FontAtlas
{
    // Interface text is nearly all Latin and Cyrillic, below U+0500: their answers are kept in a
    // table, since a dictionary lookup per character was the dearest step of drawing and measuring text.
    private const int Dense = 0x500;
    private readonly Dictionary<int, Glyph> _glyphs;
    private readonly Glyph[] _dense = new Glyph[Dense];

    internal FontAtlas(int size, Texture texture, Dictionary<int, Glyph> glyphs, float lineHeight)
    {
        Size = size;
        Texture = texture;
        _glyphs = glyphs;
        LineHeight = lineHeight;
        // Russian numbers are grouped with a no-break space, which fonts often leave out: it is drawn as a space.
        foreach (int nb in (int[])[0xA0, 0x202F])
            if (!_glyphs.ContainsKey(nb) && _glyphs.TryGetValue(' ', out var space)) _glyphs[nb] = space with { Codepoint = nb };
        Fallback = new Glyph(-1, default, 0, 0, MathF.Round(size * DrawnGlyphs.Advance));
        for (int cp = 0; cp < Dense; cp++) _dense[cp] = Lookup(cp);
    }

    public int Size { get; }
    public Texture Texture { get; }
    public float LineHeight { get; }

    /// <summary>The room of a character the face lacks (code point −1): an empty picture about a square wide.</summary>
    public Glyph Fallback { get; }

    public Glyph Get(int codepoint) => (uint)codepoint < Dense ? _dense[codepoint] : Lookup(codepoint);

    private Glyph Lookup(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var g) ? g : DrawnGlyphs.IsInvisible(codepoint) ? new Glyph(codepoint, default, 0, 0, 0) : Fallback;

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);
}

/// <summary>
/// A TrueType font, rasterised lazily at each whole pixel size it is asked for, so small
/// interface text stays crisp. Rasterising and measuring run on the CPU only, so text measures
/// the same with and without a window.
/// </summary>
public sealed unsafe class FontFace
{
    /// <summary>Sizes above this are drawn from the largest atlas, scaled.</summary>
    public const int MaxAtlasSize = 128;

    private readonly byte[] _ttf;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    private readonly ConcurrentDictionary<int, Lazy<FontAtlas>> _shared;

    // Faces of the same bytes and characters share their atlases, made once for the process: the
    // client, the retained UI and the GUI skin each open the bundled font, and rasterising a size
    // costs more than a frame. An atlas never changes once made, so the faces' threads may share it.
    private static readonly ConcurrentDictionary<(int hash, int length), List<(byte[] ttf, int[] codepoints, ConcurrentDictionary<int, Lazy<FontAtlas>> atlases)>> Made = new();

    static FontFace()
    {
        // Raylib warns about every glyph taller than the font size; the atlas here packs them anyway.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }

    public FontFace(byte[] ttf, IEnumerable<int>? codepoints = null, string name = "font")
    {
        _ttf = ttf;
        _codepoints = (codepoints ?? InterfaceCodepoints()).Distinct().Order().ToArray();
        Name = name;
        _shared = SharedAtlases(ttf, _codepoints);
        // Fail now, not at the first label, when the bytes are no font.
        AtSize(16);
    }

    public string Name { get; }

    /// <summary>What the interface shows: Latin, Cyrillic, punctuation, arrows and the symbols of glyph labels.</summary>
    public static IEnumerable<int> InterfaceCodepoints()
    {
        static IEnumerable<int> R(int a, int b) => Enumerable.Range(a, b - a + 1);
        return R(0x20, 0x7E).Concat(R(0xA0, 0xFF)).Concat(R(0x400, 0x45F)).Concat(R(0x2010, 0x2044))
            .Concat(R(0x2070, 0x209F)).Concat(R(0x20AC, 0x20BD)).Concat([0x2116, 0x2122])
            .Concat(R(0x2190, 0x21FF)).Concat(R(0x2200, 0x22FF)).Concat([0x2302, 0x2318, 0x231A, 0x231B, 0x2328, 0x23CE, 0x23CF])
            .Concat(R(0x23E9, 0x23FA)).Concat(R(0x25A0, 0x25FF)).Concat(R(0x2600, 0x26FF)).Concat(R(0x2700, 0x27BF))
            .Concat(R(0x2B00, 0x2B59));
    }

    /// <summary>The atlas for a size in pixels (rounded; at least 1, at most <see cref="MaxAtlasSize"/>).</summary>
    public FontAtlas AtSize(float size)
    {
        int px = Math.Clamp((int)MathF.Round(size), 1, MaxAtlasSize);
        if (!_atlases.TryGetValue(px, out var atlas))
            _atlases[px] = atlas = _shared.GetOrAdd(px, p => new Lazy<FontAtlas>(() => Rasterise(p))).Value;
        return atlas;
    }

    private static ConcurrentDictionary<int, Lazy<FontAtlas>> SharedAtlases(byte[] ttf, int[] codepoints)
    {
        var hash = new HashCode();
        hash.AddBytes(ttf);
        foreach (int c in codepoints) hash.Add(c);
        var same = Made.GetOrAdd((hash.ToHashCode(), ttf.Length), _ => []);
        lock (same)
        {
            foreach (var (t, c, atlases) in same)
                if ((ReferenceEquals(t, ttf) || t.AsSpan().SequenceEqual(ttf)) && c.AsSpan().SequenceEqual(codepoints)) return atlases;
            var made = new ConcurrentDictionary<int, Lazy<FontAtlas>>();
            same.Add((ttf, codepoints, made));
            return made;
        }
    }

    /// <summary>Width and height of a text, lines split at '\n'.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var atlas = AtSize(size);
        float scale = Scale(atlas, size);
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0;
                lines++;
                continue;
            }
            line += atlas.Get(cp).Advance * scale;
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines * atlas.LineHeight * scale);
    }

    public float LineHeight(float size)
    {
        var atlas = AtSize(size);
        return atlas.LineHeight * Scale(atlas, size);
    }

    /// <summary>How much an atlas's metrics are stretched to reach a size (1 below the largest atlas).</summary>
    public static float Scale(FontAtlas atlas, float size) => size > atlas.Size ? size / atlas.Size : 1f;

    /// <summary>Reads one code point, joining surrogate pairs; <paramref name="i"/> ends on its last char.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    private FontAtlas Rasterise(int px)
    {
        GlyphInfo* infos;
        fixed (byte* data = _ttf)
        fixed (int* cps = _codepoints)
            infos = Raylib.LoadFontData(data, _ttf.Length, px, cps, _codepoints.Length, FontType.Default);
        if (infos == null) throw new InvalidDataException($"шрифт {Name} не читается");
        try
        {
            return Pack(px, new ReadOnlySpan<GlyphInfo>(infos, _codepoints.Length));
        }
        finally
        {
            Raylib.UnloadFontData(infos, _codepoints.Length);
        }
    }

    /// <summary>
    /// Packs the glyph bitmaps into one texture on shelves, tallest first. Done here rather than by
    /// raylib's atlas builder, which overruns its buffer on glyphs taller than the font size.
    /// </summary>
    private FontAtlas Pack(int px, ReadOnlySpan<GlyphInfo> infos)
    {
        const int pad = 1;
        long area = 0;
        var order = new int[infos.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            order[i] = i;
            area += (long)(infos[i].Image.Width + 2 * pad) * (infos[i].Image.Height + 2 * pad);
        }
        var heights = new int[infos.Length];
        for (int i = 0; i < infos.Length; i++) heights[i] = infos[i].Image.Height;
        Array.Sort(order, (a, b) => heights[b].CompareTo(heights[a]));

        int width = 64;
        while ((long)width * width < area * 1.2) width *= 2;
        var places = new (int X, int Y)[infos.Length];
        int x = pad, y = pad, shelf = 0;
        foreach (int i in order)
        {
            int w = infos[i].Image.Width, h = infos[i].Image.Height;
            if (x + w + pad > width)
            {
                x = pad;
                y += shelf + pad;
                shelf = 0;
            }
            places[i] = (x, y);
            x += w + pad;
            shelf = Math.Max(shelf, h);
        }
        int height = 1;
        while (height < y + shelf + pad) height *= 2;

        var tex = new Texture(width, height, $"{Name} {px}px");
        var dst = tex.Pixels.AsSpan();
        for (int p = 0; p < dst.Length; p += 4) dst[p] = dst[p + 1] = dst[p + 2] = 255;
        var glyphs = new Dictionary<int, Glyph>(infos.Length);
        for (int i = 0; i < infos.Length; i++)
        {
            var g = infos[i];
            int w = g.Image.Width, h = g.Image.Height;
            var (gx, gy) = places[i];
            if (g.Image.Data != null && w > 0 && h > 0)
            {
                var src = new ReadOnlySpan<byte>(g.Image.Data, w * h);
                for (int row = 0; row < h; row++)
                {
                    // The texture keeps its bottom row first.
                    int outRow = height - 1 - (gy + row);
                    for (int col = 0; col < w; col++) dst[(outRow * width + gx + col) * 4 + 3] = src[row * w + col];
                }
            }
            // A code point the font lacks comes back with no advance and no picture: leave it to the fallback.
            if (g.AdvanceX == 0 && w <= 0) continue;
            float advance = g.AdvanceX != 0 ? g.AdvanceX : w;
            glyphs[g.Value] = new Glyph(g.Value, new Rect(gx, gy, w, h), g.OffsetX, g.OffsetY, advance);
        }
        tex.Filter = FilterMode.Bilinear;
        tex.Apply();
        return new FontAtlas(px, tex, glyphs, MathF.Ceiling(px * 1.17f));
    }
}
