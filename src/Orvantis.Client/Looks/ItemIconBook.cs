/*
 * Reads the icon book from JSON, turns its lists into look-up tables and picks an item's family
 * and main colour from them. Load hands the parsed book to Use, which refills the static tables
 * and then publishes the book in B. PaintOn calls Load, then Family, then Colour with that family
 * or, for a cluster, the sign found for it. Family, OreGroup and Colour do not load the book
 * themselves, so Load has to come first.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Orvantis.Engine.App;
using Orvantis.Engine.Storage;

namespace Orvantis.Looks;

/// <summary>The catalogue facts of one item that its icon shows.</summary>
public sealed class ItemKind
{
    public string? family, kind, letter, size, tier, seat;
    public int meta;
    /// <summary>
    /// Zero is a valid index into the book's zone_marks, so -1 stands for no zone mark.
    /// </summary>
    public int zone = -1;
}

// The item-icon book: its records, the tables built from it, and the look-ups of family and colour.
public static partial class LooksItemIcon
{
    public const string BOOK = "LooksItemIcons";
    public const string OTHER = "Прочее";

    /// <summary>
    /// The serializer matches these property names to the JSON exactly, case included, so renaming
    /// one leaves it null without an error. Use treats a null list as empty.
    /// </summary>
    public sealed class Book
    {
        public StandIn? stand_in { get; set; }
        public List<Svg>? pictograms { get; set; }
        public List<Svg>? implant { get; set; }
        public List<Svg>? gear { get; set; }
        public List<Svg>? marks { get; set; }
        public List<Svg>? seats { get; set; }
        public string? cluster { get; set; }
        public string? cluster_prefix { get; set; }
        public string? ore_else { get; set; }
        public List<Pair>? sign_of { get; set; }
        public List<Pair>? spin_tone { get; set; }
        public List<Pair>? drone_accent { get; set; }
        public List<Pair>? size_dots { get; set; }
        public List<string>? zone_marks { get; set; }
        public List<Colours>? colours { get; set; }
        public List<Pattern>? materials { get; set; }
        public List<Pattern>? ore_groups { get; set; }
        public List<Letter>? letters { get; set; }
    }

    public sealed class Svg { public string? key { get; set; } public string? svg { get; set; } }
    public sealed class Colours { public string? key { get; set; } public string? bright { get; set; } public string? dark { get; set; } }
    public sealed class Pattern { public string? pattern { get; set; } public string? colour { get; set; } public string? group { get; set; } }
    /// <summary>
    /// One shape serves four lists: sign_of uses sign, spin_tone and drone_accent use colour,
    /// size_dots uses n.
    /// </summary>
    public sealed class Pair { public string? key { get; set; } public string? colour { get; set; } public string? sign { get; set; } public int n { get; set; } }
    public sealed class Letter
    {
        public string? key { get; set; }
        public string? alpha { get; set; }
        /// <summary>
        /// Four numbers that Marks passes to FillMask as the glyph's placement; with null or fewer,
        /// the plate is drawn without its letter.
        /// </summary>
        public float[]? box { get; set; }
        public int w { get; set; }
        public int h { get; set; }
    }
    /// <summary>
    /// Colour words that PaintOn maps to shades of the item's colour. In a cluster sign's markup,
    /// bright and dark are first replaced by sign_bright and sign_dark, so the sign gets shades of
    /// its own.
    /// </summary>
    public sealed class StandIn
    {
        public string? bright { get; set; }
        public string? dark { get; set; }
        public string? sign_bright { get; set; }
        public string? sign_dark { get; set; }
    }

    /// <summary>Where the book is read from; the client points it at the host's resources.</summary>
    public static PackagedResources Resources { get; set; } = new();

    /// <summary>
    /// Null means not loaded yet; a book that could not be read is a non-null empty Book.
    /// </summary>
    public static Book? B;
    public static readonly Dictionary<string, string> pict = new(), implant = new(), gear = new(), marks = new(), seats = new();
    public static readonly Dictionary<string, string> signOf = new(), spinTone = new(), droneAccent = new();
    public static readonly Dictionary<string, int> dots = new();
    public static readonly Dictionary<string, Colours> colours = new();
    public static readonly Dictionary<string, (byte[] mask, Letter l)> letters = new();
    private static readonly List<(Regex re, string? colour)> materialRes = [];
    private static readonly List<(Regex re, string? group)> oreRes = [];

    /// <summary>
    /// Both patterns hold lower-case letters only and ignore no case, so Colour lowers the name
    /// before using them. The size word must be followed by a space, so a name made of that word
    /// alone stays whole.
    /// </summary>
    public static readonly Regex SizeWord = new(@"^(малый|малая|малое|средний|средняя|среднее|большой|большая|большое|капитальный|капитальная|капитальное)\s+", RegexOptions.CultureInvariant);
    public static readonly Regex GenWord = new(@"[-\s]*(i{1,3}|т[123])\s*$", RegexOptions.CultureInvariant);

    /// <summary>Reads the packaged book once; a missing or unreadable book leaves an empty one.</summary>
    public static void Load()
    {
        if (Volatile.Read(ref B) != null) return;
        // Hosts on several threads (the unit tests') may ask at once: the book is read by one of them.
        lock (LoadGate)
        {
            // Checked again under the lock, because another thread may have loaded the book while
            // this one waited.
            if (B == null) Read();
        }
    }

    private static readonly object LoadGate = new();

    private static void Read()
    {
        string? text = Resources.TryReadText(BOOK);
        Book? book = null;
        if (text == null) Log.Warn("книга значков предметов не найдена: " + BOOK);
        else
            try { book = JsonSerializer.Deserialize<Book>(text); }
            catch (JsonException e) { Log.Warn("книга значков предметов не читается: " + e.Message); }
        // Even an empty Book makes B non-null, so a failed read is logged once and not repeated
        // for each icon.
        Use(book ?? new Book());
    }

    /// <summary>Builds the tables from a book (a later entry with the same key replaces an earlier one).</summary>
    public static void Use(Book book)
    {
        foreach (var d in new[] { pict, implant, gear, marks, seats, signOf, spinTone, droneAccent }) d.Clear();
        dots.Clear();
        colours.Clear();
        letters.Clear();
        materialRes.Clear();
        oreRes.Clear();
        Markup(pict, book.pictograms);
        Markup(implant, book.implant);
        Markup(gear, book.gear);
        Markup(marks, book.marks);
        Markup(seats, book.seats);
        foreach (var p in book.sign_of ?? []) if (p.key != null && p.sign != null) signOf[p.key] = p.sign;
        foreach (var p in book.spin_tone ?? []) if (p.key != null && p.colour != null) spinTone[p.key] = p.colour;
        foreach (var p in book.drone_accent ?? []) if (p.key != null && p.colour != null) droneAccent[p.key] = p.colour;
        // A count of zero or less is kept here, but Marks draws one dot for it.
        foreach (var p in book.size_dots ?? []) if (p.key != null) dots[p.key] = p.n;
        foreach (var c in book.colours ?? []) if (c.key != null) colours[c.key] = c;
        foreach (var l in book.letters ?? [])
        {
            if (l.key == null || l.alpha == null) continue;
            try { letters[l.key] = (Convert.FromBase64String(l.alpha), l); }
            catch (FormatException) { Log.Warn("буква книги значков не читается: " + l.key); }
        }
        // A pattern the regular-expression engine refuses is left out rather than spoiling every icon.
        foreach (var p in book.materials ?? []) if (Pat(p.pattern) is Regex re) materialRes.Add((re, p.colour));
        foreach (var p in book.ore_groups ?? []) if (Pat(p.pattern) is Regex re) oreRes.Add((re, p.group));
        // Last, so a reader that finds the book finds its tables filled.
        Volatile.Write(ref B, book);
    }

    private static void Markup(Dictionary<string, string> into, List<Svg>? list)
    {
        // A record without markup is stored as empty text, so its key still counts as found:
        // nothing is drawn, and the pictogram of OTHER does not take its place.
        foreach (var s in list ?? []) if (s.key != null) into[s.key] = s.svg ?? "";
    }

    private static Regex? Pat(string? pattern)
    {
        if (pattern == null) return null;
        // A match that runs over 50 ms throws RegexMatchTimeoutException, which Draw catches,
        // marking that icon as failed.
        try { return new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50)); }
        catch (ArgumentException) { Log.Warn("образец книги значков не читается: " + pattern); return null; }
    }

    /// <summary>The family whose pictogram and colour an item takes.</summary>
    public static string Family(string? name, ItemKind? k, string? genus)
    {
        // Once catalogue facts are given, genus is not consulted, even when their family is empty.
        if (k != null) return string.IsNullOrEmpty(k.family) ? OTHER : k.family;
        genus ??= "";
        string prefix = B?.cluster_prefix ?? "";
        // The length check matters: every text starts with an empty prefix, so without it any
        // genus would be accepted as a cluster.
        if (pict.ContainsKey(genus) || colours.ContainsKey(genus) || (prefix.Length > 0 && genus.StartsWith(prefix, StringComparison.Ordinal)))
            return genus;
        return genus switch { "корпус" => "Боевые", "дрон" => "боевой", _ => OTHER };
    }

    /// <summary>The ore group of a name, in lower case: the first pattern that matches, else the book's default.</summary>
    public static string? OreGroup(string? name)
    {
        string low = (name ?? "").ToLowerInvariant();
        // Book order decides between overlapping patterns. A matching pattern with no group
        // returns null rather than ore_else, and Colour then uses its fixed ore colour.
        foreach (var (re, group) in oreRes)
            if (re.IsMatch(low)) return group;
        return B?.ore_else;
    }

    /// <summary>A stable number in [0, 1) from a text.</summary>
    public static double Lot(string s)
    {
        int h = 0;
        // Taking the remainder at each character keeps h below 100000, so the product cannot
        // overflow an int. For "ab": 97, then 97 * 31 + 98 = 3105, giving 0.03105. The built-in
        // string hash would not do, as it differs between runs.
        foreach (char c in s) h = (h * 31 + c) % 100000;
        return h / 100000.0;
    }

    /// <summary>The main colour of an item's icon, a hex text.</summary>
    public static string Colour(string? name, string family, ItemKind? k)
    {
        string low = (name ?? "").ToLowerInvariant();
        if (k?.kind == "Сырьё" && family == "Руды поясов")
            return OreGroup(low) is string g && spinTone.TryGetValue(g, out var tone) ? tone : "#b5a89a";
        // A matching pattern without a colour is passed over and the search goes on; if none gives
        // a colour, the family colour below applies.
        if (k?.kind == "Материалы и компоненты")
            foreach (var (re, colour) in materialRes)
                if (re.IsMatch(low) && colour != null) return colour;
        if (k?.kind == "Дроны")
        {
            // Drones try the family's bright colour, then its accent, then a fixed green, so they
            // never reach the exception below.
            if (colours.TryGetValue(family, out var fc) && !string.IsNullOrEmpty(fc.bright)) return fc.bright;
            return droneAccent.TryGetValue(family, out var accent) ? accent : "#69f0ae";
        }
        // The exception is a FormatException, so Draw catches it and leaves the icon empty. With
        // an empty book, every item that gets this far ends that way.
        string bright = (colours.TryGetValue(family, out var own) ? own.bright : null)
            ?? (colours.TryGetValue(OTHER, out var other) ? other.bright : null)
            ?? throw new ItemIconMarkupException("в книге нет цвета «" + OTHER + "»");
        if (k == null || (k.kind != "Модули" && k.kind != "Оснастка")) return bright;
        // Size and generation are cut off so that variants of one module share a shade: "малый щит
        // т2" and "большой щит т3" both become "щит".
        string base0 = SizeWord.Replace(low, "", 1);
        string baseName = GenWord.Replace(base0, "", 1).Trim();
        // Lot lies in [0, 1), so the shift lies in [-0.18, 0.18); a Lot of 0.75 gives 0.25 * 0.36
        // = 0.09.
        return Shift(bright, (Lot(baseName) - 0.5) * 0.36);
    }
}
