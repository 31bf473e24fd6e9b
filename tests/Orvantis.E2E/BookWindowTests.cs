using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The book of the world restored open against the stand-in, under real input: an article, the
/// reader at a part pressed in its contents, the catalogue tree, its place menu and search, and a
/// leaf opening its card.
/// </summary>
public class BookWindowTests
{
    private static readonly Color ChipOn = Color.FromBytes(0x17, 0x51, 0x3c, 255);

    private sealed class Book(JsonObject json) : DemoView(json)
    {
        public string Section => Text("section");
        public int Chapter => Number("chapter");
        public int Part => Number("part");
        public bool InfoOpen => Flag("info_open");
        public bool InPopup(string text) => Json["popup"]![text] != null;
        public IEnumerable<string> Texts => Json["places"]!.AsObject().Select(p => p.Key);

        /// <summary>A row of the tree by its caption, without the blanks that indent it.</summary>
        public string? Row(string caption) => Texts.FirstOrDefault(t => t.Trim() == caption);

        public Rect? Find(string text, string where) => Json[where]?[text] is { } n ? RectOf(n) : null;

        public Rect Window => new(Num(0), Num(1), Num(2), Num(3));
        private float Num(int i) => Json["window"]![i]!.GetValue<float>();
    }

    [Fact]
    public async Task TheBookShowsAnArticleTheReaderAtAPartAndTheCatalogue()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "book.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_book_open", 1);
        prefs.SetFloat("ui_book_x", 20);
        // Below the message line, which the session check reads as dark.
        prefs.SetFloat("ui_book_y", -60);
        prefs.SetFloat("ui_book_w", 900);
        prefs.SetFloat("ui_book_h", 680);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InfoDemo", "Orvantis.E2E.InfoDemo"),
            s.Args("-window=book", "-out=" + file), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<Book>(file, client, j => new Book(j));
        Task<Book> When(Func<Book, bool> done) => view.When(done);
        Task<Book> Press(Book b, string text, Func<Book, bool> done, string where = "places") =>
            view.Press(b, x => x.Find(text, where), done);

        // An article of "Мир": its chip lit, its title and its first paragraph.
        var book = await When(b => b.Has("Мир") && b.Has("Каталог") && b.Texts.Any(t => t.StartsWith("v0.9.3", StringComparison.Ordinal)));
        book = await Press(book, "Мир", b => b.Section == "world" && b.Has("Кордонский предел") && b.Has("Школы"));
        var win = book.Window;
        await ShotWhen(shots, "книга-1-статья", img =>
        {
            var chip = book.At("Мир");
            Assert.True(Share(img, chip.X - 8, chip.Y - 4, chip.Width + 16, chip.Height + 8, ChipOn, 6) > 0.3, "the chosen chip in green");
            var para = book.At(book.Texts.First(t => t.StartsWith("Предел — окраина", StringComparison.Ordinal)));
            Assert.True(Lit(img, para.X, para.Y, Math.Min(para.Width, 400), para.Height) > 60, "the article's text");
        }, client);

        // The reader, and a part of the last chapter pressed in its contents.
        book = await Press(book, "Книги", b => b.Section == "books" && b.Has("Справочник пилота · глав: 3") && b.Has("Трюм"));
        book = await Press(book, "Трюм", b => b.Chapter == 2 && b.Part == 0 && b.Has("Руда лежит в поясах. Добытчик берёт <b>40 м³</b> за цикл, 2*3*4 — это не курсив."));
        await Task.Delay(500);
        book = view.Now();
        await ShotWhen(shots, "книга-2-часть", img =>
        {
            var toc = book.At("Трюм");
            Assert.True(Lit(img, toc.X, toc.Y, toc.Width, toc.Height) > 20, "the part in the contents");
            Assert.True(Lit(img, toc.XMax + 30, win.Y + 140, 400, 200) > 200, "the chapter's text beside the contents");
        }, client);

        // The catalogue: the tree, then a search that narrows it.
        book = await Press(book, "Каталог", b => b.Section == "catalog" && b.Texts.Any(t => t.StartsWith("всё   32", StringComparison.Ordinal)));
        await ShotWhen(shots, "книга-3-каталог", img =>
        {
            var all = book.At(book.Texts.First(t => t.StartsWith("всё   32", StringComparison.Ordinal)));
            Assert.True(Bright(img, all.X, all.Y, all.Width, all.Height) > 20, "the tree's first row");
        }, client);

        // The place menu opens at the pointer; "планета" narrows the recipes to the two built there.
        book = await Press(book, "место: везде ▾", b => b.InPopup("планета"));
        await ShotWhen(shots, "книга-4-место", img =>
        {
            var row = book.Find("планета", "popup")!.Value;
            var button = book.At("место: везде ▾");
            Assert.True(Math.Abs(row.Y - button.YMax) < 260, "the menu beside its button");
            Assert.True(Bright(img, row.X, row.Y, row.Width, row.Height) > 20, "the menu's rows");
        }, client);
        book = await Press(book, "планета", b => b.Has("место: планета ▾") && b.Texts.Any(t => t.StartsWith("всё   28", StringComparison.Ordinal)), "popup");
        book = await Press(book, "место: планета ▾", b => b.InPopup("везде"));
        book = await Press(book, "везде", b => b.Has("место: везде ▾") && b.Texts.Any(t => t.StartsWith("всё   32", StringComparison.Ordinal)), "popup");

        // A search the server answers: only the laser's recipe is left among the recipes.
        var field = book.At("поиск по названию");
        await Click(field.Center.X, field.Center.Y);
        await Type("I");
        book = await When(b => b.Texts.Any(t => t.StartsWith("всё   27", StringComparison.Ordinal)));
        book = await Press(book, "Модули   1", b => b.Row("Лазеры   1") != null);
        book = await Press(book, book.Row("Лазеры   1")!, b => b.Row("Импульсный лазер I — чертёж") != null);
        await ShotWhen(shots, "книга-5-поиск", img =>
        {
            var leaf = book.At(book.Row("Импульсный лазер I — чертёж")!);
            Assert.True(Lit(img, leaf.X, leaf.Y, leaf.Width, leaf.Height) > 20, "the found recipe");
        }, client);

        // Its leaf opens the blueprint in "сведения".
        book = await Press(book, book.Row("Импульсный лазер I — чертёж")!, b => b.InfoOpen);
        await ShotWhen(shots, "книга-6-сведения", img =>
            Assert.True(Lit(img, win.X, win.Y, win.Width, win.Height) > 500, "the card over the book"), client);
        Keep(shots, "");
    }
}
