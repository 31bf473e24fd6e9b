using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The book window on the stand-in: chips, articles, the reader and its scroll, with the mended refusals and empty books.</summary>
public sealed class BookWindowTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    private readonly InfoKit _kit = new(f);

    public void Dispose() => _kit.Dispose();

    private Клиент C => _kit.Client;
    /// <summary>
    /// Looked up on every use, since a redraw replaces the children under it.
    /// </summary>
    private UiElement Body => C.uiWindows["book"].body!;
    private List<string> Shown() => InfoKit.Texts(Body).Select(t => t.Value).ToList();
    private Text TextOf(string v) => InfoKit.Texts(Body).First(t => t.Value == v);

    /// <summary>Opens the book and waits for its loads.</summary>
    private void Open()
    {
        C.ShowUiWindow("book", true);
        // Waiting for both conditions covers a first opening, where the books are still null. When
        // a test has set bookBooks beforehand, only bookLoading holds the wait.
        _kit.Rig.Until(() => !C.bookLoading && C.bookBooks != null);
        _kit.Rig.Host.Frames(2);
    }

    private void Low(float height)
    {
        var root = C.uiWindows["book"].root!;
        // Keeps the width and changes only the height; the reader's height follows at the next
        // drawing.
        root.SizeDelta = new System.Numerics.Vector2(root.SizeDelta.X, height);
        _kit.Rig.Host.Frames(1);
    }

    private void Section(string key)
    {
        // Sets the section without pressing a chip, so the other book fields keep their values and
        // the redraw must cope with them.
        C.bookSection = key;
        C.BookRender();
        _kit.Rig.Host.Frames(2);
    }

    [Fact]
    public void First_opening_draws_the_galaxy_at_once_then_the_summary_and_six_chips()
    {
        // No wait follows, so the two checks below see the window as it is before the server's
        // answers are in.
        C.ShowUiWindow("book", true);
        // The galaxy section's search and note, before anything of the book has come.
        Assert.Contains(Shown(), s => s == "грузится…" || s.EndsWith(" систем", StringComparison.Ordinal));
        // The summary line starts with its version, "v0.9.3", so no text starting with "v" means
        // that the summary is not drawn yet.
        Assert.DoesNotContain(Shown(), s => s.StartsWith("v", StringComparison.Ordinal));
        _kit.Rig.Until(() => !C.bookLoading && C.bookBooks != null);
        Assert.Contains("v0.9.3 · 2 систем · 5 корпусов · 17 модулей · 6 рецептов", Shown());
        Assert.Equal(["Мир", "Книги", "Как играть", "Древо эпох", "Галактика", "Каталог"], Chips());

        // Without a books title the books cannot be reached.
        C.bookSummary = new JsonObject { ["version"] = "1" };
        // The summary now holds a version and nothing else: the chip "Книги" must go, and the
        // missing counts must print as blanks.
        C.BookRender();
        Assert.Equal(["Мир", "Как играть", "Древо эпох", "Галактика", "Каталог"], Chips());
        // Replace strips the zeros, so the expected line is "v1 ·  систем ·  корпусов …" with two
        // spaces where a count would stand; "v1" has no zero and survives.
        Assert.Contains("v1 · 0 систем · 0 корпусов · 0 модулей · 0 рецептов".Replace("0", ""), Shown());
    }

    /// <summary>
    /// A label counts as a chip only if its parent is named "chip" and carries a Button, which
    /// leaves out plain texts and unpressable labels.
    /// </summary>
    private List<string> Chips() => InfoKit.Texts(Body).Where(t => t.Element.Parent?.Name == "chip" && t.Element.Parent.GetComponent<Button>() != null)
        .Select(t => t.Value).ToList();

    /// <summary>
    /// The text is cut at pairs of line breaks from left to right. Three breaks therefore leave one
    /// at the head of the next piece, four leave an empty piece between, and a single break stays
    /// inside its piece.
    /// </summary>
    [Theory]
    [InlineData("а\n\nб", new[] { "а", "б" })]
    [InlineData("а\n\n\nб", new[] { "а", "\nб" })]
    [InlineData("а\n\n\n\nб", new[] { "а", "", "б" })]
    [InlineData("а\nб", new[] { "а\nб" })]
    public void Articles_split_at_empty_lines(string text, string[] pieces) => Assert.Equal(pieces, Клиент.BookPieces(text));

    [Fact]
    public void An_article_section_shows_its_first_article_when_the_other_one_is_not_among_them()
    {
        Open();
        Section("world");
        _kit.Click(TextOf("Школы").Element.Parent!);
        Assert.Equal("schools", C.bookArticle);
        Assert.Contains("\nШкола учит, снабжает и защищает своих; чужих она терпит, пока те платят.", Shown());
        // bookArticle is still "schools" here, which this section lacks, so drawing must replace
        // it with the section's first article.
        Section("how_to_play");
        Assert.Equal("first_day", C.bookArticle);
        Assert.Contains("Первый день", Shown());
    }

    /// <summary>The reader's contents, its lines' texts in order.</summary>
    private List<string> Toc() => InfoKit.Texts(Row().Children.First()).Select(t => t.Value).ToList();

    /// <summary>
    /// The reader's row has no name to go by, so it is known by its shape: a minimum height of 120
    /// or more and exactly two children, the contents and then the page.
    /// </summary>
    private UiElement Row() => Body.Children.Last(e => e.GetComponent<LayoutElement>() is { MinHeight: >= 120 } && e.Children.Count() == 2);

    /// <summary>
    /// The row's second child is the scroll pane; its first child is the page that moves inside it.
    /// </summary>
    private UiElement Content() => Row().Children.Last().Children.First();

    [Fact]
    public void The_reader_lists_chapters_and_parts_clamps_the_chapter_and_starts_another_book_at_its_first()
    {
        Open();
        Section("books");
        Assert.Contains("Справочник пилота · глав: 3", Shown());
        // The lines before the first chapter are a chapter under the book's title; the part of
        // blanks is text in its chapter, so it is no line of the contents either.
        Assert.Equal(["Справочник пилота", "Корабль", "Слоты", "Корпуса", "Добыча", "Трюм", "Перевалка"], Toc());

        // Chapters count from zero and this book has three, so 7 is brought down to 2, and the
        // clamped value is written back to the field.
        C.bookChapter = 7;
        C.BookRender();
        Assert.Equal("Добыча", InfoKit.Texts(Content()).First().Value);
        Assert.Equal(2, C.bookChapter);

        _kit.Click(TextOf("Школы предела").Element.Parent!);
        // Another book starts at chapter 0, with -1 for no part chosen.
        Assert.Equal(("schools", 0, -1), (C.bookKey, C.bookChapter, C.bookPart));

        // A book of its title only: its line and an empty page, no chapter to scroll.
        C.BookPick("empty");
        Assert.Contains("Пустая книга · глав: 0", Shown());
        Assert.Empty(Toc());
        Assert.Empty(Content().Children);
    }

    [Fact]
    public void A_part_pressed_in_another_chapter_opens_it_scrolled_to_the_heading_and_a_part_past_them_scrolls_to_the_top()
    {
        Open();
        // Lowered before the section is drawn, so that the reader is laid out for the small height
        // and its page has room to scroll.
        Low(400);
        Section("books");
        // "Трюм" is the first part of the third chapter while the first chapter is on show, so one
        // press has to change both the chapter and the scroll.
        _kit.Click(TextOf("Трюм").Element);
        _kit.Rig.Host.Frames(3);
        Assert.Equal((2, 0), (C.bookChapter, C.bookPart));
        var content = Content();
        var heading = InfoKit.Texts(content).First(t => t.Value == "Трюм").Element;
        var pane = content.Parent!;
        float scale = C.uiCanvas!.ScaleFactor;
        Assert.True(content.AnchoredPosition.Y > 0);
        // Screen rectangles are in pixels, so the distance is divided by the canvas scale: the
        // heading stands 8 canvas units below the pane's top.
        Assert.Equal(8, (heading.ScreenRect.Y - pane.ScreenRect.Y) / scale, 1);

        // The chapter has two parts, 0 and 1, so part 5 has no heading to scroll to.
        C.bookPart = 5;
        C.BookRender();
        _kit.Rig.Host.Frames(3);
        Assert.Equal(0, Content().AnchoredPosition.Y);
    }

    [Fact]
    public void A_very_low_window_still_gives_the_reader_its_least_height()
    {
        Open();
        Low(90);
        Section("books");
        // A window of 90 is lower than the reader's floor of 120. Row() also demands at least 120,
        // so a smaller reader would already fail in the lookup.
        Assert.Equal(120, Row().GetComponent<LayoutElement>()!.MinHeight);
    }

    [Fact]
    public void Refusals_show_as_empty_content_and_are_asked_again_at_the_next_opening()
    {
        C.bookSummary = new JsonObject { ["ok"] = false, ["why"] = "закрыто" };
        C.bookChapters = new JsonObject { ["ok"] = false, ["why"] = "закрыто" };
        C.bookBooks = [];
        // The list is empty but not null, so it is this flag that marks the books as refused and
        // due to be asked for again.
        C.bookBooksRefused = true;
        C.bookSection = "world";
        // Taken before the opening, so that only the requests it causes are compared, in their
        // order.
        int mark = _kit.Mark;
        Open();
        Assert.Equal(["/api/book", "/api/book/chapters", "/api/book/books"],
            _kit.Server.Requests.Skip(mark).Select(r => r.Path).Where(p => p.StartsWith("/api/book", StringComparison.Ordinal)));
        Assert.Contains("Кордонский предел", Shown());
        Assert.DoesNotContain("закрыто", Shown());
    }
}

/// <summary>The reader on a phone: the books head its contents and no book chips are drawn.</summary>
public sealed class BookPhoneTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    private readonly ClientRig _rig = new(f, args: ["-pid=" + f.Pid, "-key=" + f.Key, "-phone", "-phone_dpi=160"]);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_contents_begin_with_the_books_and_a_rule()
    {
        var c = _rig.Client;
        c.UiInit();
        c.UiWindowsMake();
        // Set before the opening, so that the books section is the one drawn when the loads end.
        c.bookSection = "books";
        c.ShowUiWindow("book", true);
        _rig.Until(() => !c.bookLoading && c.bookBooks != null);
        var body = c.uiWindows["book"].body!;
        var row = body.Children.Last();
        // The contents' lines lie one level deeper than the row's first child, inside its scrolled
        // column.
        var toc = row.Children.First().Children.First();
        var lines = toc.Children.ToList();
        Assert.Equal(["Справочник пилота", "Школы предела", "Пустая книга"], lines.Take(3).Select(l => InfoKit.Texts(l).Single().Value));
        Assert.Equal("#69f0ae".ToUpperInvariant(), Hex(InfoKit.Texts(lines[0]).Single().Color));
        Assert.Equal("rule", lines[3].Name);
        Assert.DoesNotContain(InfoKit.Texts(body), t => t.Element.Parent?.Name == "chip" && t.Value == "Школы предела");
    }

    /// <summary>
    /// Channels run from 0 to 1. Rounding keeps a value such as 104.9999 at 105 (69 in hex), where
    /// a bare cast would give 104; alpha is left out.
    /// </summary>
    private static string Hex(Engine.Media.Color c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}
