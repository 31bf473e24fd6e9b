using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

/// <summary>
/// The small line icons: a few SVG elements (path, circle, rect) on a 16-unit box, flattened to
/// straight segments and painted as one soft white stroke on a transparent ground. Callers tint
/// the texture. Every markup and size is painted once per run.
/// </summary>
public static partial class SvgIcons
{
    /// <summary>The view box is VIEW × VIEW units, origin top-left, y down.</summary>
    public const float VIEW = 16f;

    /// <summary>The one stroke width, in view units.</summary>
    public const float STROKE = 1.5f;

    /// <summary>Straight pieces per Bézier curve and per arc.</summary>
    public const int CURVE_STEPS = 16;

    /// <summary>Painted icons by "px|markup"; never emptied.</summary>
    // Concurrent: the game paints on its main thread only, but tests on several threads share these.
    public static readonly ConcurrentDictionary<string, Texture> made = new();

    /// <summary>The same icons by (markup, px): asked for every frame, and a pair is looked up without building its text key.</summary>
    public static readonly ConcurrentDictionary<(string svg, int px), Texture> madeFor = new();

    public static readonly Regex elementRx = new(@"<(path|circle|rect)\b([^>]*)/?>", RegexOptions.CultureInvariant);

    public static readonly Regex attrRx = new(@"([A-Za-z-]+)=""([^""]*)""", RegexOptions.CultureInvariant);

    public static readonly Regex tokenRx = new(@"[MmLlHhVvCcSsQqTtAaZz]|-?(?:\d+\.?\d*|\.\d+)(?:[eE]-?\d+)?", RegexOptions.CultureInvariant);

    /// <summary>One straight piece of an icon's outline, in view units.</summary>
    public readonly record struct Segment(Vector2 From, Vector2 To);

    /// <summary>The icon for this markup at px × px pixels.</summary>
    public static Texture Get(string? svg, int px)
    {
        svg ??= "";
        if (madeFor.TryGetValue((svg, px), out var known)) return known;
        string key = px.ToString(CultureInfo.InvariantCulture) + "|" + svg;
        if (made.TryGetValue(key, out var cached)) return madeFor[(svg, px)] = cached;

        var lines = new List<Segment>();
        var attrs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match el in elementRx.Matches(svg))
        {
            attrs.Clear();
            foreach (Match a in attrRx.Matches(el.Groups[2].Value))
                attrs[a.Groups[1].Value] = a.Groups[2].Value;
            switch (el.Groups[1].Value)
            {
                case "path":
                    PathLines(attrs.TryGetValue("d", out string? d) ? d : "", lines);
                    break;
                case "circle":
                    CircleLines(Num(attrs, "cx"), Num(attrs, "cy"), Num(attrs, "r"), lines);
                    break;
                case "rect":
                    RectLines(Num(attrs, "x"), Num(attrs, "y"), Num(attrs, "width"), Num(attrs, "height"), Num(attrs, "rx"), lines);
                    break;
            }
        }

        var texture = Draw(lines, px);
        made[key] = texture;
        madeFor[(svg, px)] = texture;
        return texture;
    }

    /// <summary>A numeric attribute; 0 when it is missing or no number.</summary>
    public static float Num(IReadOnlyDictionary<string, string> a, string k) =>
        a.TryGetValue(k, out string? v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;

    /// <summary>
    /// Paints the segments as a stroke of width <see cref="STROKE"/>: each pixel's alpha follows its
    /// centre's distance to the nearest segment, full up to half a pixel inside the stroke's edge
    /// and fading to nothing over one pixel.
    /// </summary>
    public static Texture Draw(List<Segment> lines, int px)
    {
        var texture = new Texture(px, px, "svg icon") { Filter = FilterMode.Bilinear, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp };
        float s = px / VIEW;
        float half = s * STROKE / 2f;
        // Beyond this many view units from every segment a pixel is fully clear, so a row only
        // needs the segments that come that close to it: the same picture, far fewer tests.
        float reach = (half + 0.5f) / s;
        var near = new List<Segment>(lines.Count);
        byte[] pixels = texture.Pixels;

        for (int i = 0; i < px; i++)
        {
            float y = (i + 0.5f) / s;
            near.Clear();
            foreach (var seg in lines)
                if (MathF.Min(seg.From.Y, seg.To.Y) - reach <= y && MathF.Max(seg.From.Y, seg.To.Y) + reach >= y)
                    near.Add(seg);

            int row = (px - 1 - i) * px * 4;
            for (int j = 0; j < px; j++)
            {
                var p = new Vector2((j + 0.5f) / s, y);
                float d = float.MaxValue;
                foreach (var seg in near)
                    d = MathF.Min(d, DistanceToSegment(p, seg.From, seg.To));
                float coverage = near.Count == 0 ? 0f : Math.Clamp(half - s * d + 0.5f, 0f, 1f);
                int o = row + j * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(int)(coverage * 255f);
            }
        }

        texture.Apply();
        return texture;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
