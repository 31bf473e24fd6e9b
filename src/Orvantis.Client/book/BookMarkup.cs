using System.Globalization;
using System.Text.RegularExpressions;
using Orvantis.Engine.Ui;
using Orvantis.Looks;

namespace Orvantis.Client;

/// <summary>One book as the server wrote it: its title and its chapters, each still its raw lines.</summary>
public sealed record BookText(string key, string title, IReadOnlyList<(string title, IReadOnlyList<string> lines)> chapters);

// The books' small markup: "# " the book's title, "## " a chapter, "### " a part, "- " items, "|" tables,
// "---" rules, "![h](a.svg|b.svg)" emblem rows, **bold** and *italic*. Anything else is text.
public partial class Клиент
{
    public static readonly Regex BOOK_EMBLEMS = BookEmblemsRx();
    public static readonly Regex BOOK_BOLD = BookBoldRx();
    public static readonly Regex BOOK_ITALIC = BookItalicRx();
    public static readonly Regex BOOK_RULE = BookRuleRx();
    public static readonly Regex BOOK_TABLE_LINE = BookTableLineRx();
    public static readonly Regex BOOK_EMBLEM_LINE = BookEmblemLineRx();
    public static readonly Regex BOOK_EMBLEM_NAME = BookEmblemNameRx();
    private static readonly Regex BOOK_ITEM = BookItemRx();
    private static readonly Regex BOOK_BAR_HEAD = BookBarHeadRx();
    private static readonly Regex BOOK_BAR_TAIL = BookBarTailRx();

    // Made by the source generator at build time: compiling them at start-up cost more than the first frame.
    [GeneratedRegex(@"!\[(\d+)\]\(([^)]+)\)")]
    private static partial Regex BookEmblemsRx();
    [GeneratedRegex(@"\*\*([^*]+)\*\*")]
    private static partial Regex BookBoldRx();
    [GeneratedRegex(@"(^|[^*A-Za-z0-9_])\*([^*\s][^*]*?)\*(?!\*)")]
    private static partial Regex BookItalicRx();
    [GeneratedRegex(@"^---+$")]
    private static partial Regex BookRuleRx();
    [GeneratedRegex(@"^\|[\s:|-]+\|?\s*$")]
    private static partial Regex BookTableLineRx();
    [GeneratedRegex(@"^\s*!\[\d+\]\([^)]+\)\s*$")]
    private static partial Regex BookEmblemLineRx();
    [GeneratedRegex(@"^[a-z0-9_]+\.svg$")]
    private static partial Regex BookEmblemNameRx();
    [GeneratedRegex(@"^\s*[-*] ")]
    private static partial Regex BookItemRx();
    [GeneratedRegex(@"^\|")]
    private static partial Regex BookBarHeadRx();
    [GeneratedRegex(@"\|\s*$")]
    private static partial Regex BookBarTailRx();

    /// <summary>Emblems taller than this are a slip of the writer's, not a picture anyone wants.</summary>
    public const int BOOK_EMBLEM_MOST = 512;

    /// <summary>Splits a book's text into its title and its chapters; an empty text is a book of nothing.</summary>
    public static BookText BookParse(string? key, string? text)
    {
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        string title = "";
        var chapters = new List<(string title, IReadOnlyList<string> lines)>();
        string open = "";
        var buffer = new List<string>();

        void Close()
        {
            if (open.Length > 0 || buffer.Any(l => l.Trim().Length > 0)) chapters.Add((open, buffer));
            buffer = [];
        }

        foreach (var line in lines)
        {
            if (title.Length == 0 && line.StartsWith("# ", StringComparison.Ordinal)) title = line[2..].Trim();
            else if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                Close();
                open = line[3..].Trim();
            }
            else buffer.Add(line);
        }
        Close();
        for (int i = 0; i < chapters.Count; i++)
            if (chapters[i].title.Length == 0) chapters[i] = (title, chapters[i].lines);
        return new BookText(key ?? "", title, chapters);
    }

    /// <summary>A part heading as the reader's contents and the chapter both see it: null when the line is none.</summary>
    public static string? BookPartOf(string line)
    {
        line = line.TrimEnd();
        return line.StartsWith("### ", StringComparison.Ordinal) ? line[4..].Trim() : null;
    }

    /// <summary>
    /// Appends one chapter's elements to the column and gives its part headings in order, for the
    /// reader to scroll to.
    /// </summary>
    public List<UiElement> BookChapter(UiElement parent, string? title, IReadOnlyList<string> lines)
    {
        BookLabel(parent, BookInline(title), UiPhonePx(24), "#ffffff", true);
        var anchors = new List<UiElement>();
        string kind = "";
        var buffer = new List<string>();

        void Flush()
        {
            switch (kind)
            {
                case "para": BookPara(parent, string.Join(" ", buffer)); break;
                case "list": foreach (var item in buffer) BookItem(parent, item); break;
                case "table": BookTable(parent, buffer.Where(l => !BOOK_TABLE_LINE.IsMatch(l)).ToList()); break;
            }
            kind = "";
            buffer.Clear();
        }

        foreach (var raw in lines)
        {
            string line = raw.TrimEnd();
            if (line.Length == 0)
            {
                Flush();
                continue;
            }
            if (BookPartOf(line) is { } part)
            {
                Flush();
                var h = BookLabel(parent, BookInline(part), UiPhonePx(17), "#e3ecf7", true);
                h.Alignment = TextAnchor.LowerLeft;
                h.Element.GetComponent<LayoutElement>()!.MinHeight = UiPhonePx(17) + 26;
                anchors.Add(h.Element);
                continue;
            }
            if (BOOK_RULE.IsMatch(line.Trim()))
            {
                Flush();
                BookRule(parent);
                continue;
            }
            if (BookEmblemCell(line))
            {
                Flush();
                BookEmblems(parent, line.Trim(), true);
                continue;
            }
            string next = line[0] == '|' ? "table" : BOOK_ITEM.IsMatch(line) ? "list" : "para";
            if (next != kind) Flush();
            kind = next;
            buffer.Add(next switch
            {
                "list" => BOOK_ITEM.Replace(line, "", 1),
                "para" => line.Trim(),
                _ => line,
            });
        }
        Flush();
        return anchors;
    }

    /// <summary>
    /// Bold, then italic, as rich-text tags. The server's words are escaped first, so a "&lt;" it wrote
    /// shows as written instead of opening a tag of its own.
    /// </summary>
    public static string BookInline(string? text)
    {
        string s = BOOK_BOLD.Replace(UiEscape(text), "<b>$1</b>");
        return BOOK_ITALIC.Replace(s, "$1<i>$2</i>");
    }

    private Text BookLabel(UiElement parent, string text, int size, string colour, bool bold = false)
    {
        var t = UiLabel(parent, text, false, size, bold);
        t.Color = UiHex(colour);
        return t;
    }

    public void BookPara(UiElement parent, string text) =>
        BookLabel(parent, BookInline(text), UiPhonePx(15), "#c8d6e8").LineSpacing = 1.2f;

    public void BookItem(UiElement parent, string text)
    {
        var row = TableLine(parent);
        row.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(8, 0, 0, 2);
        TableCell(row, "•", UiPhonePx(15), "#c8d6e8", 0, UiPhonePx(14));
        BookLabel(row, BookInline(text), UiPhonePx(15), "#c8d6e8").Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
    }

    public void BookRule(UiElement parent)
    {
        var rule = UiRect("rule", parent);
        var le = rule.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = 1;
        var img = rule.AddComponent<Image>();
        img.Color = UiHex("#1d3550");
        img.RaycastTarget = false;
    }

    public void BookTable(UiElement parent, IReadOnlyList<string> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = TableLine(parent, i > 0);
            var g = row.GetComponent<HorizontalLayoutGroup>()!;
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.Padding = new RectOffset(10, 10, 6, 6);
            g.Spacing = 20;
            foreach (var cell in Cells(rows[i]))
            {
                if (BookEmblemCell(cell))
                {
                    BookEmblems(row, cell, false);
                    continue;
                }
                var t = i == 0
                    ? UiPlain(row, cell.ToUpperInvariant(), UiPhonePx(12), "#8fa6c4", 0, true)
                    : BookLabel(row, BookInline(cell), UiPhonePx(14), "#c8d6e8");
                t.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            }
        }
    }

    /// <summary>A table row's cells: the bars at its ends dropped, the rest split at every bar and trimmed.</summary>
    public static List<string> Cells(string row)
    {
        string inner = BOOK_BAR_TAIL.Replace(BOOK_BAR_HEAD.Replace(row, "", 1), "", 1);
        return inner.Split('|').Select(c => c.Trim()).ToList();
    }

    /// <summary>
    /// A line or cell of one emblem and nothing else, whose height reads as a plain whole number
    /// within reason; any other height leaves the line to be shown as text.
    /// </summary>
    public static bool BookEmblemCell(string text)
    {
        if (!BOOK_EMBLEM_LINE.IsMatch(text)) return false;
        return BookEmblemHeight(BOOK_EMBLEMS.Match(text).Groups[1].Value) > 0;
    }

    /// <summary>The height written in an emblem's brackets, or 0 when it is not one the row can show.</summary>
    public static int BookEmblemHeight(string digits) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h <= BOOK_EMBLEM_MOST ? h : 0;

    public void BookEmblems(UiElement parent, string markup, bool centre)
    {
        var row = UiRow(parent);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.Spacing = 14;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = centre ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        if (centre) g.Padding = new RectOffset(0, 0, 10, 18);
        foreach (Match m in BOOK_EMBLEMS.Matches(markup))
        {
            float h = UiPhonePx(BookEmblemHeight(m.Groups[1].Value));
            foreach (var source in m.Groups[2].Value.Split('|'))
            {
                var t = BookEmblem(source);
                var e = UiRect("emblem", row);
                var img = e.AddComponent<RawImage>();
                img.RaycastTarget = false;
                img.Texture = t;
                if (t == null) img.Color = Engine.Media.Color.Clear;
                var le = e.AddComponent<LayoutElement>();
                le.MinHeight = le.PreferredHeight = h;
                le.MinWidth = le.PreferredWidth = t != null && t.Height > 0 ? h * t.Width / t.Height : h;
                le.FlexibleWidth = 0;
            }
        }
    }

    /// <summary>An emblem by its source "emblems/name.svg"; null for a name the markup does not allow or a picture not packaged.</summary>
    public static Engine.Media.Texture? BookEmblem(string source)
    {
        string name = source.Trim();
        if (name.StartsWith("emblems/", StringComparison.Ordinal)) name = name["emblems/".Length..];
        return BOOK_EMBLEM_NAME.IsMatch(name) ? LooksIcons.Emblem(name[..^4]) : null;
    }
}
