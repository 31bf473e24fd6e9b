using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;

namespace Orvantis.Looks;

// Painting one icon: the shaded tile, the pictogram with its drop shadow, the gloss and the marks;
// and the texture cache that keeps every painted icon for the run.
public static partial class LooksItemIcon
{
    /// <summary>Icon key → its texture; never emptied.</summary>
    // Concurrent: the game paints on its main thread only, but the unit tests' hosts share these.
    public static readonly ConcurrentDictionary<string, Texture> kept = new(StringComparer.Ordinal);

    /// <summary>Icon keys whose markup could not be painted; they are answered with nothing for the rest of the run.</summary>
    public static readonly ConcurrentDictionary<string, bool> failed = new(StringComparer.Ordinal);

    private const string GLOSS = "<path d=\"M9 30 Q48 4 87 30 L87 14 Q87 5 78 5 L18 5 Q9 5 9 14 Z\" fill=\"#ffffff\" opacity=\".06\"/>";
    private const string RICH = "<path d=\"M34 56l10-8 8 6 12-10\" stroke=\"#fff3b0\" stroke-width=\"3\" fill=\"none\" stroke-linecap=\"round\"/>"
                                + "<path d=\"M62 30l2-6 2 6 6 2-6 2-2 6-2-6-6-2z\" fill=\"#fff3b0\"/>";
    private static readonly string[] Lettered = ["Модули", "Оснастка", "Боеприпасы", "Дроны"];

    public static string KeyOf(string? name, int side, string? genus, string? seat) =>
        (name ?? "") + "|" + side.ToString(CultureInfo.InvariantCulture) + "|" + (genus ?? "") + "|" + (seat ?? "");

    public static bool TryGet(string? name, int side, string? genus, string? seat, out Texture tex)
    {
        if (kept.TryGetValue(KeyOf(name, side, genus, seat), out var t) && t.IsAlive)
        {
            tex = t;
            return true;
        }
        tex = null!;
        return false;
    }

    /// <summary>Whether the icon's markup failed to paint once; it is not tried again.</summary>
    public static bool Failed(string? name, int side, string? genus, string? seat) => failed.ContainsKey(KeyOf(name, side, genus, seat));

    /// <summary>The cached texture, or a new one painted, cached and returned; null for an icon that cannot be painted.</summary>
    public static Texture? Draw(string? name, ItemKind? kind, int side, string? genus, string? seat)
    {
        string key = KeyOf(name, side, genus, seat);
        if (kept.TryGetValue(key, out var known) && known.IsAlive) return known;
        if (failed.ContainsKey(key)) return null;
        var (c, layer) = Canvases(side);
        try { PaintOn(c, layer, name, kind, side, genus, seat); }
        catch (Exception e) when (e is FormatException or ArgumentException or RegexMatchTimeoutException or OverflowException)
        {
            // Bad markup in the book: one warning, and the icon stays empty instead of failing every frame.
            failed[key] = true;
            Log.Warn($"значок «{name}» не рисуется: {e.Message}");
            return null;
        }
        var tex = new Texture(side, side, "icon " + name, mipmaps: false)
        {
            Filter = FilterMode.Bilinear, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp,
        };
        c.Into(tex);
        kept[key] = tex;
        return tex;
    }

    /// <summary>The tile's kept fill and stroke by side.</summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<int, (LooksCanvas.Kept fill, LooksCanvas.Kept stroke)> tiles = new();

    /// <summary>A new side × side canvas with the item's icon painted on it.</summary>
    public static LooksCanvas Paint(string? name, ItemKind? k, int side, string? genus, string? seat)
    {
        var c = new LooksCanvas(side, side, default);
        PaintOn(c, new LooksCanvas(side, side, default), name, k, side, genus, seat);
        return c;
    }

    // The icon and its pictogram layer are painted on canvases kept per side, so painting icons
    // allocates only their textures; per thread, since the unit tests' hosts paint side by side.
    [ThreadStatic] private static Dictionary<int, (LooksCanvas icon, LooksCanvas layer)>? spare;

    private static (LooksCanvas icon, LooksCanvas layer) Canvases(int side)
    {
        spare ??= [];
        if (!spare.TryGetValue(side, out var pair))
            spare[side] = pair = (new LooksCanvas(side, side, default), new LooksCanvas(side, side, default));
        else
        {
            pair.icon.Reset();
            pair.layer.Reset();
        }
        return pair;
    }

    /// <summary>Paints the item's icon on c, a transparent side × side canvas, with layer (another) for its pictogram.</summary>
    private static void PaintOn(LooksCanvas c, LooksCanvas layer, string? name, ItemKind? k, int side, string? genus, string? seat)
    {
        Load();
        string family = Family(name, k, genus);
        string prefix = B?.cluster_prefix ?? "";
        bool cluster = prefix.Length > 0 && family.StartsWith(prefix, StringComparison.Ordinal);
        string markup;
        string volume;
        if (cluster)
        {
            string? sign = signOf.GetValueOrDefault(family[prefix.Length..]);
            volume = Colour(name, sign ?? family, k);
            string signPict = "";
            if (sign != null)
            {
                signPict = pict.GetValueOrDefault(sign) ?? implant.GetValueOrDefault(sign) ?? pict.GetValueOrDefault(OTHER) ?? "";
                var si = B?.stand_in;
                if (!string.IsNullOrEmpty(si?.bright) && si.sign_bright != null) signPict = signPict.Replace(si.bright, si.sign_bright);
                if (!string.IsNullOrEmpty(si?.dark) && si.sign_dark != null) signPict = signPict.Replace(si.dark, si.sign_dark);
            }
            markup = (B?.cluster ?? "").Replace("@SIGN@", signPict);
        }
        else
        {
            volume = Colour(name, family, k);
            markup = pict.GetValueOrDefault(family) ?? implant.GetValueOrDefault(family) ?? gear.GetValueOrDefault(family)
                     ?? pict.GetValueOrDefault(OTHER) ?? "";
        }

        string dark = Darken(volume, 0.42);
        var paints = new Dictionary<string, string>(StringComparer.Ordinal);
        var words = B?.stand_in;
        if (words?.bright != null) paints[words.bright] = volume;
        if (words?.dark != null) paints[words.dark] = dark;
        if (words?.sign_bright != null) paints[words.sign_bright] = Lighten(volume, 0.15);
        if (words?.sign_dark != null) paints[words.sign_dark] = Darken(volume, 0.35);

        float s = side / 96f;
        c.Scale(s, s);

        var ground = c.CreateRadialGradient(36.72f, 29.2f, 0, 36.72f, 29.2f, 79.9f);
        ground.AddColorStop(0, Col(Darken(volume, 0.62), 1));
        ground.AddColorStop(0.55f, Col(dark, 1));
        ground.AddColorStop(1, Col("#070c16", 1));
        c.FillStyle = ground;
        c.StrokeStyle = Col(volume, 0.45f);
        c.LineWidth = 2;
        // Every tile of a side has the same shape and gradient geometry, only other colours: its fill
        // and stroke coverage and the gradient's parameter are kept from the first, the pixels the same.
        if (tiles.TryGetValue(side, out var kept))
        {
            c.Lay(kept.fill, c.st.fill);
            c.Lay(kept.stroke, c.st.stroke);
        }
        else
        {
            var tile = new Path();
            RoundRect(tile, 1, 1, 94, 94, 12, 12);
            tiles[side] = (c.Keep(k => k.Fill(tile)), c.Keep(k => k.Stroke(tile)));
        }

        layer.Scale(s, s);
        DrawSvg(layer, markup, paints, volume);
        c.Composite(layer, 1.6f * s, 2.4f * s, 1.6f * s, new LooksCanvas.Rgba(0, 0, 0, 0.6f));

        DrawSvg(c, GLOSS, paints, null);
        string? place = !string.IsNullOrEmpty(k?.seat) ? k.seat : seat;
        if (!string.IsNullOrEmpty(place) && seats.TryGetValue(place, out var seatSvg)) DrawSvg(c, seatSvg, paints, null);
        Marks(c, name, k, dark, paints);
        c.ClipRound(8);
    }

    /// <summary>The marks over the pictogram: rich and dense ores, the letter plate with its size dots, tier bars, zone and meta.</summary>
    public static void Marks(LooksCanvas c, string? name, ItemKind? k, string dark, IReadOnlyDictionary<string, string> paints)
    {
        string low = (name ?? "").ToLowerInvariant();
        if (low.Contains("(богатая)", StringComparison.Ordinal)) DrawSvg(c, RICH, paints, null);
        if (low.Contains("(плотная)", StringComparison.Ordinal))
            DrawSvg(c, $"<path d=\"M20 64l10-22 18-10 24 6 8 18-10 14H28z\" fill=\"none\" stroke=\"{dark}\" stroke-width=\"6\" opacity=\".55\"/>", paints, null);
        if (k == null) return;

        if (!string.IsNullOrEmpty(k.letter) && Array.IndexOf(Lettered, k.kind) >= 0)
        {
            int n = k.size != null && dots.TryGetValue(k.size.ToLowerInvariant(), out int d) && d > 0 ? d : 1;
            DrawSvg(c, $"<rect x=\"6\" y=\"70\" width=\"{5 * n + 20}\" height=\"18\" rx=\"4\" fill=\"#0a1220\" stroke=\"#4f7aa8\"/>", paints, null);
            if (letters.TryGetValue(k.letter, out var glyph) && glyph.l.box is { Length: >= 4 } box)
                c.FillMask(glyph.mask, glyph.l.w, glyph.l.h, box[0], box[1], box[2], box[3], Col("#dbe7f5", 1));
            var dotsSvg = new StringBuilder();
            for (int i = 0; i < n; i++)
                dotsSvg.Append("<circle cx=\"").Append((28 + 5 * i).ToString(CultureInfo.InvariantCulture))
                    .Append("\" cy=\"79\" r=\"1.8\" fill=\"#dbe7f5\"/>");
            DrawSvg(c, dotsSvg.ToString(), paints, null);
        }

        int bars = k.tier switch { "Т1" => 1, "Т2" => 2, "Т3" => 3, _ => 0 };
        if (bars > 0)
        {
            var tier = new StringBuilder();
            for (int i = 0; i < bars; i++)
                tier.Append("<rect x=\"").Append((71 + 7 * i).ToString(CultureInfo.InvariantCulture))
                    .Append("\" y=\"8\" width=\"4\" height=\"10\" rx=\"1\" fill=\"#ffd54f\"/>");
            DrawSvg(c, tier.ToString(), paints, null);
        }

        var zones = B?.zone_marks;
        if (zones != null && k.zone >= 0 && k.zone < zones.Count && zones[k.zone] is string zone && marks.TryGetValue(zone, out var zoneSvg))
            DrawSvg(c, zoneSvg, paints, null);
        if (k.meta > 0 && marks.TryGetValue("meta_" + k.meta.ToString(CultureInfo.InvariantCulture), out var metaSvg))
            DrawSvg(c, metaSvg, paints, null);
    }
}
