/*
 * Runs the book's window: it loads the summary, chapters and books, and draws the chosen section.
 * BookOpen starts BookLoad, which draws at once, fetches what is missing and draws again.
 * BookRender clears the body and rebuilds it from the fields, so a click only changes fields and
 * calls BookRender. Anything that must outlast a drawing therefore has to be kept in a field, and
 * steps that wait a frame must check that their elements still exist.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The book of the world: a summary chip, the section chips, and the section chosen. The window is
// rebuilt whole on every action; what it shows is loaded once per client life.
public partial class Клиент
{
    /// <summary>The sections in chip order; the books' label comes from the summary.</summary>
    public static readonly (string key, string label)[] BOOK_SECTIONS =
    [
        ("world", "Мир"), ("books", ""), ("how_to_play", "Как играть"),
        ("eras", "Древо эпох"), ("galaxy", "Галактика"), ("catalog", "Каталог"),
    ];

    /// <summary>
    /// Null means not loaded. A refused answer is stored as it came, which lets BookLoad recognise
    /// it at the next opening.
    /// </summary>
    public JsonObject? bookSummary;
    public JsonObject? bookChapters;
    /// <summary>
    /// Holds parsed books rather than the answer, so a refusal cannot be read from it and has its
    /// own flag.
    /// </summary>
    public List<BookText>? bookBooks;
    public string bookSection = "galaxy";
    /// <summary>
    /// Shared by the world and how_to_play sections; BookArticles replaces a key that the current
    /// section does not have.
    /// </summary>
    public string? bookArticle;
    public string? bookKey;
    public int bookChapter;
    /// <summary>
    /// Index of the part to scroll to within the chapter, or -1 for the chapter's top.
    /// </summary>
    public int bookPart = -1;
    public bool bookLoading;

    /// <summary>Pictures the galaxy section painted for this drawing; gone at the next.</summary>
    public readonly List<Texture> bookBalls = [];

    public void BookWinMake()
    {
        // Sizes are worked out in units, not pixels. A wide screen of 1200 by 700 units gives 1080
        // by 620; from 1220 by 800 on, the window stays at 1100 by 720.
        float dp = UiDp();
        float w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("book", "книга мира", new(8, 46), new(w - 16, h - 62));
        else UiWin("book", "книга мира", new(100, 50), new(MathF.Min(w - 120, 1100), MathF.Min(h - 80, 720)));
    }

    public void BookOpen() => Host.StartStep(BookLoad, "книга мира");

    /// <summary>The books came in a refusal: shown as none until the next opening asks again.</summary>
    public bool bookBooksRefused;

    /// <summary>Draws the window, fetches what it lacks, and draws it again.</summary>
    public async Task BookLoad()
    {
        BookRender();
        // Opening the book again during a load only draws it; the running load will draw once more
        // when it ends.
        if (bookLoading) return;
        // A refusal was drawn as empty content for one opening; this one asks again.
        if (Refused(bookSummary)) bookSummary = null;
        if (Refused(bookChapters)) bookChapters = null;
        if (bookBooksRefused) (bookBooks, bookBooksRefused) = (null, false);
        // Nothing is missing, and the drawing above has already shown it all.
        if (bookSummary != null && bookChapters != null && bookBooks != null) return;
        bookLoading = true;
        try
        {
            // Each piece is asked for only if it is null, so one that failed is asked for again at
            // the next opening while the others are kept.
            if (bookSummary == null) await UiGet("book", a => bookSummary = a);
            if (bookChapters == null) await UiGet("book/chapters", a => bookChapters = a);
            if (bookBooks == null)
                await UiGet("book/books", a =>
                {
                    // Leaves bookBooks null, so the next opening asks again.
                    if (a == null) return;
                    bookBooks = (a["books"] as JsonArray ?? []).OfType<JsonObject>()
                        .Select(b => BookParse(JsonRead.Text(b["key"], ""), JsonRead.Text(b["text"], ""))).ToList();
                    // A refusal without a list parses to no books, which BookBooks shows as "книг
                    // нет"; the flag tells that apart from a world that really has none.
                    bookBooksRefused = Refused(a);
                });
        }
        finally
        {
            // Lowered even when a request throws; otherwise later openings would stop at the check
            // above and load nothing more.
            bookLoading = false;
        }
        BookRender();
    }

    /// <summary>An answer whose <c>ok</c> is false.</summary>
    public static bool Refused(JsonObject? a) => a != null && JsonRead.TryBool(a["ok"], out bool ok) && !ok;

    public void BookRender()
    {
        // Loads may finish after the window was closed; their answers stay in the fields for the
        // next opening.
        if (!uiWindows.TryGetValue("book", out var win) || !win.Open || win.body == null) return;
        var body = win.body;
        UiClear(body);
        // The pictures are cleared before the textures they show are destroyed. BookBall adds its
        // textures to this list, and this is where they are released.
        foreach (var t in bookBalls) t.Destroy();
        bookBalls.Clear();
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 8;
        float width = win.root!.RectSize.X;

        // Left out of the galaxy section on a phone, where the map's height is whatever the rows
        // above it leave.
        if (bookSummary != null && !(Phone && bookSection == "galaxy"))
        {
            // A missing or non-numeric count becomes empty text, so the chip is still drawn.
            string Num(string key) => bookSummary[key] is JsonValue v && JsonRead.TryDouble(v, out double d)
                ? d.ToString(CultureInfo.InvariantCulture) : "";
            BookChip(body, string.Format(CultureInfo.InvariantCulture, "v{0} · {1} систем · {2} корпусов · ",
                    JsonRead.Text(bookSummary["version"], "?"), Num("system_count"), Num("hull_count"))
                + string.Format(CultureInfo.InvariantCulture, "{0} модулей · {1} рецептов", Num("module_count"), Num("recipe_count")));
        }

        string booksTitle = bookSummary == null ? "" : JsonRead.Text(bookSummary["books_title"], "");
        var chips = new List<BookChip>();
        foreach (var (key, label) in BOOK_SECTIONS)
        {
            string shown = key == "books" ? booksTitle : label;
            // The books' chip has no label until the summary brings one, and is left out until
            // then.
            if (shown.Length == 0) continue;
            chips.Add(new BookChip(shown, key == bookSection, () =>
            {
                bookSection = key;
                // Forgets the part last jumped to, so returning to the books opens the chapter at
                // its top.
                bookPart = -1;
                BookRender();
            }));
        }
        var (last, used) = BookFlow(body, chips, UiPhonePx(13), width - 16);
        // On a phone the section may put its search beside the last chips if 330 units are left.
        // At width 400 with 50 used, 400 - 16 - 50 = 334 is enough; with 60 used it is not, and
        // the section makes its own row.
        UiElement? top = Phone && width - 16 - used >= 330 ? last : null;

        switch (bookSection)
        {
            case "books": BookBooks(win, body, width - 16); break;
            case "galaxy": BookGalaxy(win, body, top); break;
            case "eras": BookEras(body); break;
            case "catalog": BookCatalog(body, top); break;
            default:
                // The section's key is also the key of its article list, so a section added
                // without a case above is read from the chapters.
                if (bookChapters != null)
                    BookArticles(body, (bookChapters[bookSection] as JsonArray)?.OfType<JsonObject>().ToList(), width - 16);
                else UiLabel(body, "грузится…", true, UiPhonePx(12));
                break;
        }
    }

    /// <summary>
    /// The chip is as wide as its text: the fitter takes the preferred width, and the text's
    /// flexible width of 0 keeps it from stretching.
    /// </summary>
    public void BookChip(UiElement parent, string text)
    {
        var row = UiRow(parent);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
        var chip = UiRect("chip", row);
        chip.AddComponent<Image>().Color = UiHex("#070d18");
        var edge = chip.AddComponent<Outline>();
        edge.EffectColor = UiHex("#24405f");
        edge.EffectDistance = new System.Numerics.Vector2(1, -1);
        var g = chip.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new RectOffset(10, 10, 2, 2);
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        chip.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var t = UiPlain(chip, text, UiPhonePx(12), "#7b93b3", 0, false, true);
        t.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
    }

    public void BookArticles(UiElement body, List<JsonObject>? articles, float width)
    {
        UiPlain(body, bookSection == "world"
            ? "мир игры: что это за место и почему оно так устроено"
            : "руководство пилота: с чего начать и как здесь живут", UiPhonePx(12), "#5f7a99");
        if (articles == null || articles.Count == 0) return;
        // Makes sure the key belongs to this list, for example after a switch between sections;
        // the search for the chosen article below relies on that.
        if (bookArticle == null || !articles.Any(a => JsonRead.Text(a["key"], "") == bookArticle))
            bookArticle = JsonRead.Text(articles[0]["key"], "");
        BookFlow(body, articles.Select(a =>
        {
            string key = JsonRead.Text(a["key"], "");
            return new BookChip(JsonRead.Text(a["title"], ""), key == bookArticle, () =>
            {
                bookArticle = key;
                BookRender();
            });
        }), UiPhonePx(13), width);
        var chosen = articles.First(a => JsonRead.Text(a["key"], "") == bookArticle);
        UiPlain(body, JsonRead.Text(chosen["title"], ""), UiPhonePx(20), "#ffffff", 0, true);
        foreach (var piece in BookPieces(JsonRead.Text(chosen["text"], "")))
            UiPlain(body, piece, UiPhonePx(14), "#c8d6e8");
    }

    /// <summary>An article's paragraphs: split at every empty line, empty pieces kept.</summary>
    public static string[] BookPieces(string text) => text.Split("\n\n");

    /// <summary>The least height of the reader's panes, however low the window.</summary>
    public const float BOOK_READER_LEAST = 120;

    public void BookBooks(UiWindow win, UiElement body, float width)
    {
        var books = bookBooks;
        if (books == null)
        {
            UiLabel(body, "грузится…", true, UiPhonePx(12));
            return;
        }
        if (books.Count == 0)
        {
            UiPlain(body, "книг нет", UiPhonePx(12), "#5f7a99");
            return;
        }
        // An unknown or unset key falls back to the first book; the chapter then restarts at 0,
        // because the old number belonged to another book.
        var book = books.FirstOrDefault(b => b.key == bookKey) ?? books[0];
        if (book.key != bookKey)
        {
            bookKey = book.key;
            bookChapter = 0;
        }
        // A book of no chapter shows its title line and an empty page.
        int shown = book.chapters.Count == 0 ? -1 : Math.Clamp(bookChapter, 0, book.chapters.Count - 1);
        UiPlain(body, string.Format(CultureInfo.InvariantCulture, "{0} · глав: {1}", book.title, book.chapters.Count),
            UiPhonePx(12), "#5f7a99");
        // On a phone the books are listed at the top of the contents pane instead.
        if (!Phone)
            BookFlow(body, books.Select(b => new BookChip(b.title, b == book, () => BookPick(b.key))), UiPhonePx(13), width);

        // The rows above must be laid out before the body's height is read; the reader takes the
        // rest of the window.
        LayoutRebuilder.ForceRebuildLayoutImmediate(body);
        // The body sizes itself to its content, so its height is what it prefers.
        float p = body.RectSize.Y;
        var row = UiRow(body);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.Spacing = 20;
        g.ChildAlignment = TextAnchor.UpperLeft;
        var le = row.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = MathF.Max(BOOK_READER_LEAST, win.root!.RectSize.Y - 50 - p - 8);

        var toc = ScrollPane(row, Phone ? 220 : 250);
        var content = ScrollPane(row);
        var cg = content.GetComponent<VerticalLayoutGroup>()!;
        cg.Padding = new RectOffset(4, 12, 4, 12);
        cg.Spacing = 10;

        if (Phone)
        {
            foreach (var b in books)
            {
                bool on = b == book;
                var line = BookTocLine(toc, b.title, UiPhonePx(13), on ? "#69f0ae" : "#cfe0f5", 8, on);
                line.FontStyle = FontStyle.Bold;
                UiPress(line, _ => BookPick(b.key));
            }
            BookRule(toc);
        }
        for (int c = 0; c < book.chapters.Count; c++)
        {
            // Copied because the loop's variable is shared by all its handlers: without the copy,
            // each click in a book of 3 chapters would ask for chapter 3, past the last.
            int chapter = c;
            var (title, lines) = book.chapters[c];
            var line = BookTocLine(toc, title, UiPhonePx(13), c == shown ? "#69f0ae" : "#a9bcd3", 8, c == shown);
            UiPress(line, _ =>
            {
                bookPart = -1;
                bookChapter = chapter;
                BookRender();
            });
            int k = 0;
            foreach (var raw in lines)
            {
                // The same test as the chapter's own, so part k here is anchor k there.
                if (BookPartOf(raw) is not { } part) continue;
                int index = k++;
                UiPress(BookTocLine(toc, part, UiPhonePx(12), "#6e87a6", 20, false), _ =>
                {
                    bookChapter = chapter;
                    bookPart = index;
                    BookRender();
                });
            }
        }
        // With no chapter the page stays empty, and there is nothing to scroll.
        if (shown < 0) return;
        bookChapter = shown;
        var anchors = BookChapter(content, book.chapters[shown].title, book.chapters[shown].lines);
        // A part number outside this chapter gives no anchor, so the chapter opens at its top.
        var anchor = bookPart >= 0 && bookPart < anchors.Count ? anchors[bookPart] : null;
        Host.StartStep(() => BookScroll(content, anchor), "книга: прокрутка");
    }

    /// <summary>
    /// Returns the text so the caller can make it pressable or bold. The indent sets parts (20)
    /// apart from chapters and books (8), and the chosen line gets a background.
    /// </summary>
    public Text BookTocLine(UiElement toc, string text, int size, string colour, int indent, bool on)
    {
        var row = UiRow(toc);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.Padding = new RectOffset(indent, 8, 4, 4);
        g.ChildForceExpandHeight = false;
        if (on) row.AddComponent<Image>().Color = UiHex("#0f2133");
        var t = UiPlain(row, text, size, colour);
        t.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        return t;
    }

    /// <summary>
    /// Chapter and part are numbers within one book, so both are reset along with the key.
    /// </summary>
    public void BookPick(string key)
    {
        bookKey = key;
        bookChapter = 0;
        bookPart = -1;
        BookRender();
    }

    /// <summary>After the layout: the part's heading 8 below the pane's top, or the chapter from its top.</summary>
    public async Task BookScroll(UiElement content, UiElement? part)
    {
        await Step.NextFrame();
        // A newer drawing may have replaced the pane during the wait.
        if (!UiElement.Exists(content) || content.Parent is not { } pane) return;
        uiSystem?.ResolveLayout();
        float y = 0;
        if (part != null && UiElement.Exists(part))
        {
            float scale = content.Canvas?.ScaleFactor ?? 1;
            float below = (part.ScreenRect.Y - content.ScreenRect.Y) / scale;
            // Never scrolls past either end. With content 900 high in a pane of 400 the limit is
            // 500: a heading at 300 scrolls to 292, one at 700 stops at 500, and one at 4 stays at
            // 0. Content shorter than the pane stays at 0.
            y = Math.Clamp(below - 8, 0, MathF.Max(0, content.RectSize.Y - pane.RectSize.Y));
        }
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, y);
    }
}
