using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The book restored open on its galaxy beside the world research window, under real input: the map,
/// a search that centres the sample system, a click on it opening its point cards with painted
/// spheres, back to the map, and the eras.
/// </summary>
public class BookGalaxyWindowTests
{
    private sealed class Book(JsonObject json) : DemoView(json)
    {
        public string? System => Json["book_system"]?.GetValue<string>();
        public string? Selected => Json["selected"]?.GetValue<string>();
        public int Balls => Number("balls");
        public List<Rect> BallsAt => Json["balls_at"]!.AsArray().Select(n => RectOf(n!)).ToList();
        public (float X, float Y)? SystemAt(string name) =>
            Json["systems"]?[name] is JsonArray a ? (a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : null;
        public Rect Map => RectOf(Json["map"]!);
        public bool Also(string text) => Json["also"]?[text] != null;
        public Rect AlsoAt(string text) => RectOf(Json["also"]![text]!);
    }

    [Fact]
    public async Task TheBooksGalaxyFindsASystemOpensItsCardsAndTheErasAndWorldResearchShowTheEpochs()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "book.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetInt("ui_book_open", 1);
        // In canvas units, 0.9 of a pixel here: the two windows side by side on the screen.
        prefs.SetFloat("ui_book_x", 10);
        prefs.SetFloat("ui_book_y", -60);
        prefs.SetFloat("ui_book_w", 680);
        prefs.SetFloat("ui_book_h", 640);
        prefs.SetInt("ui_world_research_open", 1);
        prefs.SetFloat("ui_world_research_x", 700);
        prefs.SetFloat("ui_world_research_y", -60);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InfoDemo", "Orvantis.E2E.InfoDemo"),
            s.Args("-window=book", "-also=world_research", "-out=" + file), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<Book>(file, client, j => new Book(j));

        // The whole galaxy under the search field, its count in the note.
        // The book's own loads (its line of counts, the books' tab) push the section down as they come:
        // the map is read once they are in, so the search field is pressed where it stays.
        var book = await view.When(b => b.Has("поиск по названию") && b.First(t => t.EndsWith(" систем", StringComparison.Ordinal)) != null
            && b.SystemAt("Ардена") != null && b.Has("Книги") && b.First(t => t.StartsWith("v", StringComparison.Ordinal) && t.Contains(" рецепт")) != null);
        var map = book.Map;
        await ShotWhen(shots, "галактика-1-карта", img =>
            Assert.True(Bright(img, map.X, map.Y, map.Width, map.Height) > 300, "the galaxy's systems and labels"), client);

        // A search in the other letter case centres the sample system.
        // The demo keeps the typed text until a field has the focus: a click lost on a loaded machine
        // is clicked again, and the text goes in then.
        File.WriteAllText(file + ".type", "АРДЕНА");
        bool Centred(Book b) => b.Selected == "Ардена" && b.SystemAt("Ардена") is { } at
            && Math.Abs(at.X - (b.Map.X + b.Map.Width / 2)) < 3 && Math.Abs(at.Y - (b.Map.Y + b.Map.Height / 2)) < 3;
        for (int i = 0; i < 3 && !Centred(view.Now()); i++)
        {
            var field = view.Now().At("поиск по названию");
            await Click(field.Center.X, field.Center.Y, 1, 300 + 900 * i);
            var until = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < until && !Centred(view.Now())) await Task.Delay(200);
        }
        book = await view.When(Centred);
        var centre = book.SystemAt("Ардена")!.Value;
        await ShotWhen(shots, "галактика-2-поиск", img =>
            Assert.True(Bright(img, centre.X - 20, centre.Y - 20, 40, 40) > 20, "the ringed system in the map's middle"), client);

        // A click on it: the breadcrumb and a card per point, the spheres painted from the maps. Once the
        // system is open the map's places are no longer there to press, so a retry never lands on a card.
        book = await view.Press(book, b => b.System == null && b.SystemAt("Ардена") is { } p ? new Rect(p.X - 3, p.Y - 3, 6, 6) : null,
            b => b.System == "Ардена" && b.Has("Ардена · сейф · всё, к чему можно лететь"));
        book = await view.When(b => b.Balls >= 8 && b.BallsAt.Count >= 3);
        var ball = book.BallsAt[0];
        await ShotWhen(shots, "галактика-3-карточки", img =>
        {
            Assert.True(Bright(img, ball.X + ball.Width / 4, ball.Y + ball.Height / 4, ball.Width / 2, ball.Height / 2) > 100, "the star's sphere");
            var corner = Count(img, ball.X, ball.Y, 6, 6, c => c.R8 < 40 && c.G8 < 50 && c.B8 < 70);
            Assert.True(corner > 20, "the dark card through the sphere's transparent corner");
        }, client);

        // Back to the map, the system still selected.
        book = await view.Press(book, "← назад", b => b.System == null && b.SystemAt("Ардена") != null);
        Assert.Equal("Ардена", book.Selected);
        await ShotWhen(shots, "галактика-4-назад", img =>
            Assert.True(Bright(img, book.Map.X, book.Map.Y, book.Map.Width, book.Map.Height) > 300, "the map again"), client);

        // World research: the border zone collecting, the deep one's gate counting down, the hall.
        Assert.True(book.Also("58%") && book.Also("собрано 7 из 12 чертежей") && book.Also("собрано! врата через 1д 12ч"), book.Json.ToJsonString());
        var hall = book.AlsoAt("Зал Славы · погран (фонд 1\u00a0250\u00a0000 кр.)");
        await ShotWhen(shots, "галактика-5-исследование", img =>
        {
            Assert.True(Count(img, hall.X - 22, hall.Y, 20, hall.Height, c => c.R8 > 180 && c.G8 > 150 && c.B8 < 120) > 4, "the trophy in gold");
            Assert.True(Lit(img, hall.X, hall.Y, hall.Width, hall.Height) > 20, "the hall's heading");
        }, client);

        // The eras: one card per era, the later border era waiting with its empty showcase.
        book = await view.Press(book, "Древо эпох", b => b.Has("Эпоха заслонов") && b.First(t => t.StartsWith("витрина пуста", StringComparison.Ordinal)) != null);
        var first = book.At("Эпоха пограничья");
        await ShotWhen(shots, "галактика-6-эпохи", img =>
        {
            Assert.True(Lit(img, first.X, first.Y, first.Width, first.Height) > 20, "the first era's title");
            Assert.True(Count(img, first.X - 16, first.Y - 60, 8, 120, c => c.G8 > 100 && c.G8 > c.R8 + 40) > 2, "the open era's green outline");
        }, client);
        Keep(shots, "");
    }
}
