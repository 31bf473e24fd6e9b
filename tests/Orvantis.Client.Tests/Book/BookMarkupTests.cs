using Orvantis.Client.Tests.Toolkit;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The books' markup: the split into chapters, the inline tags, and the blocks a chapter builds.</summary>
public sealed class BookMarkupTests : IDisposable
{
    private readonly Kit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>A book as "title|chapter:[line¶line]|…".</summary>
    private static string Summary(BookText b) =>
        b.title + "|" + string.Join("|", b.chapters.Select(c => c.title + ":[" + string.Join("¶", c.lines) + "]"));

    [Theory]
    [InlineData("# Книга\n## Один\nа\n## Два\nб", "Книга|Один:[а]|Два:[б]")]
    [InlineData("# Книга\r\n## Один\r\nа\r\n## Два\r\nб", "Книга|Один:[а]|Два:[б]")]
    [InlineData("# Книга", "Книга|")]
    [InlineData("", "|")]
    [InlineData("# Книга\nа\nб", "Книга|Книга:[а¶б]")]
    [InlineData("а", "|:[а]")]
    // Blanks before the first chapter make none; a chapter with a title and no lines is one.
    [InlineData("\n  \n# К\n\n## Один", "К|Один:[]")]
    // "##" with only blanks after it, and only blank lines under it, is dropped.
    [InlineData("# К\n## Один\nа\n##   \n  \n", "К|Один:[а]")]
    [InlineData("# К\n## Один\n# Другая", "К|Один:[# Другая]")]
    // The title line may stand after the text it names; "##" without a blank is text.
    [InlineData("##нет\n# К", "К|К:[##нет]")]
    public void Parse_splits_a_text_into_title_and_chapters(string text, string expected) =>
        Assert.Equal(expected, Summary(Клиент.BookParse("k", text)));

    [Theory]
    [InlineData("**жир**", "<b>жир</b>")]
    [InlineData("*кур*", "<i>кур</i>")]
    [InlineData("**ж** и *к*", "<b>ж</b> и <i>к</i>")]
    [InlineData("***оба***", "<i><b>оба</b></i>")]
    [InlineData("2*3*4", "2*3*4")]
    [InlineData("word*a*", "word*a*")]
    [InlineData("слово*кур*", "слово<i>кур</i>")]
    [InlineData("* не", "* не")]
    [InlineData("*конец *", "<i>конец </i>")]
    [InlineData("звезда *", "звезда *")]
    // The server's own angle brackets show as written.
    [InlineData("<i>x</i>", "<<b></b>i>x<<b></b>/i>")]
    public void Inline_makes_bold_and_italic(string text, string expected) =>
        Assert.Equal(expected, Клиент.BookInline(text));

    /// <summary>Every block of the chapter in order: "H1:", "H3:", "P:", "•", "T:"/"T_:" (a body row's line under it), "---", "E^"/"E&lt;" emblem rows.</summary>
    private static List<string> Blocks(UiElement column)
    {
        var all = new List<string>();
        foreach (var e in column.Children)
        {
            if (e.Name == "rule") { all.Add("---"); continue; }
            if (e.GetComponent<Text>() is { } t)
            {
                all.Add((t.FontSize switch { 24 => "H1:", 17 => "H3:", _ => "P:" }) + t.Value);
                continue;
            }
            var g = e.GetComponent<HorizontalLayoutGroup>()!;
            var parts = new List<string>();
            foreach (var c in e.Children)
            {
                if (c.Name == "rule") continue;
                if (c.GetComponent<Text>() is { } ct) parts.Add(ct.Value);
                else if (c.Name == "emblem") parts.Add(Emblem(c));
                else parts.Add("E<" + string.Join(" ", c.Children.Select(Emblem)));
            }
            bool ruled = e.Children.Any(c => c.Name == "rule");
            if (e.Children.Any(c => c.Name == "emblem"))
                all.Add((g.ChildAlignment == TextAnchor.MiddleCenter ? "E^" : "E<") + string.Join(" ", parts));
            else if (parts.Count > 0 && parts[0] == "•") all.Add("•" + parts[1]);
            else all.Add((ruled ? "T_:" : "T:") + string.Join("|", parts));
        }
        return all;
    }

    /// <summary>An emblem as its size, "□" when it shows nothing.</summary>
    private static string Emblem(UiElement e)
    {
        var le = e.GetComponent<LayoutElement>()!;
        var img = e.GetComponent<RawImage>()!;
        return (img.Texture == null && img.Color.A == 0 ? "□" : "▣") + le.PreferredWidth + "x" + le.PreferredHeight;
    }

    [Fact]
    public void Chapter_builds_its_blocks_and_gives_its_parts_in_order()
    {
        string[] lines =
        [
            "первая", "вторая  ", "третья", "",
            "абзац", "- пункт", "хвост",
            "  - отступ", "* звезда *", "-буква",
            "---", "  -----  ", "--", "- - -",
            "### Часть *один*", "### ", "### Часть два",
            "| Имя | **Сила** |", "|---|:-:|", "| а | **б** |",
            "", "| Имя | **Сила** |", "| а | **б** |",
            "", "![24](emblems/gold_crest.svg|frigate.svg|Bad.svg)",
            "текст ![24](a.svg) текст",
            "![\u0663](a.svg)", "![99999999999](a.svg)",
            "", "| ![16](a.svg) | x |",
        ];
        var column = _kit.Column();
        var anchors = _kit.Client.BookChapter(column, "Глава **1**", lines);

        Assert.Equal(
        [
            "H1:Глава <b>1</b>",
            "P:первая вторая третья",
            "P:абзац", "•пункт", "P:хвост",
            "•отступ", "•звезда *", "P:-буква",
            "---", "---", "P:--", "•- -",
            "H3:Часть <i>один</i>", "P:###", "H3:Часть два",
            "T:ИМЯ|**СИЛА**", "T_:а|<b>б</b>",
            "T:ИМЯ|**СИЛА**", "T_:а|<b>б</b>",
            "E^□24x24 ▣24x24 □24x24",
            // Neither height is a number the row can show, so both lines join the running text.
            "P:текст ![24](a.svg) текст ![\u0663](a.svg) ![99999999999](a.svg)",
            "T:E<□16x16|X",
        ], Blocks(column));
        Assert.Equal(["Часть <i>один</i>", "Часть два"], anchors.Select(a => a.GetComponent<Text>()!.Value));
    }

    [Theory]
    [InlineData("| a | b |", "a/b")]
    [InlineData("|a||b|  ", "a//b")]
    [InlineData("| a | b", "a/b")]
    [InlineData("|", "")]
    public void Cells_split_a_row_at_its_bars(string row, string expected) =>
        Assert.Equal(expected, string.Join("/", Клиент.Cells(row)));
}
