/*
 * Checks two tabs of a thing's card: the table of kindred items with its sorting, and the market
 * with its offers and history. Most tests queue a scripted answer under "info" or "market", open
 * the card through InfoKit and compare the texts and colours drawn. The answer must be queued
 * before the step that asks for it. The chosen tab, the sort column and the market answer live in
 * fields of the client, which the tests both set and wait on.
 */
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The thing card's tabs "родня" and "рынок" against the stand-in.</summary>
// The card paints its item icon into the process-wide icon cache, which the icon tests read.
[Collection("item icons")]
public class InfoTabsTests : IClassFixture<StandInFixture>
{
    private const string Gun = "Малая рельсовая пушка I";
    /// <summary>
    /// Green marks the best value of a column and the heading sorted by; Plain is the colour of the
    /// other cells.
    /// </summary>
    private const string Green = "#7bd88f", Plain = "#dbe7f5";
    private readonly StandInFixture _f;

    public InfoTabsTests(StandInFixture f) => _f = f;

    // Columns first met in different rows; "в" ties for the best "урон"; "а" and "б" lack it; the item on show is "г".
    private const string Shelf = """
        {"ok": true, "name": "г", "price": 8400.5, "kin": [
          {"name": "б", "size": "малый", "generation": "Т1", "columns": {"дальность": 5}, "price": 8400.5},
          {"name": "г", "size": "", "generation": "Т2", "columns": {"урон": 20, "дальность": 3.14159}},
          {"name": "а", "columns": {"дальность": null}},
          "не строка",
          {"name": "в", "generation": "Т3", "columns": {"урон": 20, "цикл": 1234.5}}
        ]}
        """;

    /// <summary>The kin table's lines under its heading: each row's name and its cells (text, colour).</summary>
    private static List<(string name, List<(string text, string colour)> cells)> Lines(InfoKit kit)
    {
        var lines = new List<(string, List<(string, string)>)>();
        // Among the body's direct children only the item rows carry a Button, which keeps the
        // heading out. Exists passes over elements already destroyed by a redraw.
        foreach (var line in kit.Body.Children.Where(e => UiElement.Exists(e) && e.GetComponent<Button>() != null))
        {
            var texts = InfoKit.Texts(line);
            // The first text is the item's name and the second its size and generation, so the
            // column cells start at the third.
            lines.Add((texts[0].Value, texts.Skip(2).Select(t => (t.Value, Hex(t))).ToList()));
        }
        return lines;
    }

    /// <summary>
    /// Alpha is left out, so colours compare as six hex digits.
    /// </summary>
    private static string Hex(Text t) => "#" + t.Color.R8.ToString("x2") + t.Color.G8.ToString("x2") + t.Color.B8.ToString("x2");

    [Fact]
    public void TheKinTableSortsByAColumnLargestFirstRowsWithoutAValueLastTiesAllGreenAndTheChoiceCarriesOn()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        c.infoTab = "родня";
        _f.Server.Faults.AnswerNext("info", Shelf);
        kit.Open("г");
        // The heading: the columns in the order first met, the chosen one in green.
        var head = InfoKit.Texts(kit.Body).SkipWhile(t => t.Value != "ВЕЩЬ").Take(5).ToList();
        Assert.Equal(["ВЕЩЬ", "ДАЛЬНОСТЬ", "УРОН", "ЦИКЛ", "ЦЕНА, КР."], head.Select(t => t.Value));
        // With no column chosen yet, the first one, "дальность", is sorted by and painted green.
        Assert.Equal([Green, "#5f7a99", "#5f7a99"], head.Skip(1).Take(3).Select(Hex));
        Assert.Equal("дальность", c.infoSort);
        // "б" with 5 leads "г" with 3.14159; "а" and "в" have no value (a null counts as none) and
        // follow by name. Both 20s share the best "урон", so both are green. The entry that is a
        // bare string makes no row, and a missing price shows as a dash.
        Assert.Equal(
            [("б", new List<(string, string)> { ("5", Green), ("—", Plain), ("—", Plain), ("8 401", "#8fa6c4") }),
             ("г", [("3,142", Plain), ("20", Green), ("—", Plain), ("—", "#8fa6c4")]),
             ("а", [("—", Plain), ("—", Plain), ("—", Plain), ("—", "#8fa6c4")]),
             ("в", [("—", Plain), ("20", Green), ("1 234,5", Green), ("—", "#8fa6c4")])],
            Lines(kit).Select(l => (l.name, l.cells.Select(x => (x.text.Replace('\u00a0', ' '), x.colour)).ToList())).ToList(),
            new LineComparer());
        // Size and generation are joined by a space.
        Assert.Equal("малый Т1", InfoKit.Texts(kit.Body).First(t => t.Value.StartsWith("малый")).Value);
        // The line of the item on show is marked under the pointer with its own colour.
        var own = kit.Body.Children.Where(e => UiElement.Exists(e) && e.GetComponent<Button>() != null).ElementAt(1);
        Assert.Equal("#15304d", Hex(own.GetComponent<Image>()!));

        // A press on "урон": the rows with a value first, the tie in its given order, then by name.
        kit.Click(kit.TextOf("УРОН").Element);
        Assert.Equal("урон", c.infoSort);
        // "г" and "в" tie at 20 and keep the order of the answer, where "г" comes first; by name
        // "в" would lead. "а" and "б" have no value and go by name, although the answer gives "б"
        // first.
        Assert.Equal(["г", "в", "а", "б"], Lines(kit).Select(l => l.name));
        Assert.Equal(Green, Hex(kit.TextOf("УРОН")));

        // The next card that has the column keeps it; one without it sorts by its first column.
        _f.Server.Faults.AnswerNext("info", Shelf.Replace("\"name\": \"г\", \"price\"", "\"name\": \"д\", \"price\""));
        kit.Open("д");
        Assert.Equal("урон", c.infoSort);
        // "урон" is missing from this card, so the sort falls to its only column, where 3 puts "y"
        // above "x".
        _f.Server.Faults.AnswerNext("info", """{"ok": true, "kin": [{"name": "x", "columns": {"цикл": 2}}, {"name": "y", "columns": {"цикл": 3}}]}""");
        kit.Open("x");
        Assert.Equal("цикл", c.infoSort);
        Assert.Equal(["y", "x"], Lines(kit).Select(l => l.name));

        // Pressing a row opens its card with a way back.
        kit.Click(kit.Body.Children.Where(e => UiElement.Exists(e) && e.GetComponent<Button>() != null).First());
        kit.Rig.Until(() => c.infoWhat == "y");
        // The cards opened through the kit left no steps back, so the one step comes from the
        // press on the row.
        Assert.Single(c.infoBack);
    }

    private static string Hex(Image i) => "#" + i.Color.R8.ToString("x2") + i.Color.G8.ToString("x2") + i.Color.B8.ToString("x2");

    /// <summary>
    /// Lists inside a tuple compare by reference by default, so the cells need SequenceEqual for
    /// two tables with equal contents to match.
    /// </summary>
    private sealed class LineComparer : IEqualityComparer<(string, List<(string, string)>)>
    {
        public bool Equals((string, List<(string, string)>) a, (string, List<(string, string)>) b) => a.Item1 == b.Item1 && a.Item2.SequenceEqual(b.Item2);
        public int GetHashCode((string, List<(string, string)>) x) => x.Item1.GetHashCode();
    }

    /// <summary>
    /// A lone row has nothing to be compared with, a "kin" that is not an array counts as none, and
    /// so does a missing one.
    /// </summary>
    [Theory]
    [InlineData("""{"ok": true, "kin": [{"name": "один", "columns": {"урон": 1}}]}""")]
    [InlineData("""{"ok": true, "kin": {"name": "не массив"}}""")]
    [InlineData("""{"ok": true}""")]
    public void AShelfOfOneOrNoneSaysThereIsNoKin(string card)
    {
        using var kit = new InfoKit(_f);
        kit.Client.infoTab = "родня";
        _f.Server.Faults.AnswerNext("info", card);
        kit.Open("один");
        Assert.Equal("родни на этой полке нет", kit.Shown()[^1]);
    }

    [Fact]
    public void TheMarketTabShowsTheReferencePriceOffersAverageAndTheLastSevenDaysInOrder()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        _f.Server.Faults.AnswerNext("info", """{"ok": true, "name": "x", "price": 8400.5}""");
        kit.Open("x");
        // Ten days are sent and an entry that is no object is put after them; only the last seven
        // days may show, which are д4 to д10.
        var days = string.Join(",", Enumerable.Range(1, 10).Select(d =>
            $$"""{"day": "д{{d}}", "avg": {{1000 + d}}.5, "qty": 2.5, "low": 999.5, "high": -2.5, "deals": {{d}}}"""));
        // The halves tell the roundings apart: to even, 0.5 and 1236.5 would give 0 and 1 236 in
        // place of the expected 1 and 1 237. The best offer is the first in the list, not the
        // lowest price, so 12345.5 shows although the second seller asks 1.
        _f.Server.Faults.AnswerNext("market", $$"""
            {"region": "Предел", "sellers": [{"price": 12345.5, "qty": 3, "jumps": 0}, {"price": 1, "qty": 1, "jumps": 9}],
             "buyers": [{"price": 0.5, "qty": 7, "jumps": 2}], "avg": 1236.5, "history": [{{days}}, "не день"]}
            """);
        // Held back, so the tab is seen reading before it shows.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(0.5), 1, "market");
        int mark = kit.Mark;
        kit.Click(kit.Chip("рынок"));
        Assert.Contains("читаю…", kit.Shown());
        // The delayed answer has arrived once infoMarket is set; until then the tab shows that it
        // is reading.
        kit.Rig.Until(() => c.infoMarket != null);
        Assert.Equal(["x"], kit.Asked("market", mark));
        var shown = kit.Shown().Select(s => s.Replace('\u00a0', ' ')).SkipWhile(s => s != "справочная цена, кр.").ToList();
        // Halves away from zero throughout; the reference price in plain digits.
        Assert.Equal(["справочная цена, кр.", "8401", "РЕГИОН ПРЕДЕЛ",
            "лучшая продажа", "12 346 кр. · 3 шт · прыжков 0", "лучшая покупка", "1 кр. · 7 шт · прыжков 2",
            "средняя по региону, кр.", "1 237", "ИСТОРИЯ СДЕЛОК ПО РЕГИОНУ"], shown.Take(10));
        // Each day is two texts, its name and its line, so the names stand at the even places.
        Assert.Equal(["д4", "д5", "д6", "д7", "д8", "д9", "д10"], shown.Skip(10).Where((_, i) => i % 2 == 0).Take(7));
        // The line of д4: the average 1004.5 becomes 1 005, the quantity 2.5 becomes 3, the low
        // 999.5 becomes 1 000 and the high -2.5 becomes -3.
        Assert.Equal("средняя 1 005 кр. · 4 сделок · 3 шт · от 1 000 до -3", shown[11]);
        Assert.Equal("открыть рынок по этой вещи", shown[^1]);

        // The press goes to the parent of the text, the element that stands for the whole button.
        kit.Click(kit.TextOf("открыть рынок по этой вещи").Element.Parent!);
        Assert.Equal("x", c.marketItem);
        Assert.Equal("info", c.marketTab);
        Assert.True(c.WinOpen("market"));
    }

    [Theory]
    // Nobody trades implants here.
    [InlineData("Нейроусилитель «Искра»", "", new[] { "предложений нет", "заявок нет", "сделок по этой вещи в регионе ещё не было" })]
    [InlineData(Gun, "silent", new[] { "рынок недоступен" })]
    [InlineData(Gun, "refused", new[] { "рынок недоступен" })]
    public void AMarketWithoutTradeOrWithoutAnAnswerSaysSo(string what, string script, string[] lines)
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Open(what);
        if (script == "silent") _f.Server.Faults.FailNext(500, 1, "market");
        if (script == "refused") _f.Server.Faults.AnswerNext("market", """{"ok": false, "why": "закрыт"}""");
        kit.Click(kit.Chip("рынок"));
        // infoMarket has to be set after a failure as well, otherwise this wait would not end.
        kit.Rig.Until(() => c.infoMarket != null);
        var shown = kit.Shown();
        foreach (string line in lines) Assert.Contains(line, shown);
        Assert.DoesNotContain("средняя по региону, кр.", shown);
    }

    [Fact]
    public void AMarketAnswerForACardNoLongerOnShowIsDroppedAndTakenAgainOnTheWayBack()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Open(Gun);
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1.5), 1, "market");
        c.infoTab = "рынок";
        // Started without waiting, so the gun's request is still held back when the link below
        // changes the card. The delay covers one market request, and this one has to be the first
        // to go out.
        var late = kit.Rig.Host.Engine.Steps.Start(c.InfoMarketLoad);
        c.InfoLink("Рельсовый снаряд: железо", "thing");
        kit.Rig.Until(() => c.infoWhat == "Рельсовый снаряд: железо" && c.infoMarket != null);
        // Keeps the very object, because the check after the late load ends is that this answer
        // was not replaced, not merely that it looks alike.
        var charge = c.infoMarket;
        kit.Rig.Until(() => late.IsCompleted);
        Assert.Same(charge, c.infoMarket);
        Assert.Equal(ItemInfo.Price("Рельсовый снаряд: железо") * 1.04, Price(c), 2);

        c.InfoBackStep();
        // The late answer was dropped and not stored, so stepping back has to end with the gun's
        // own prices loaded.
        kit.Rig.Until(() => c.infoWhat == Gun && c.infoMarket != null);
        Assert.Equal(ItemInfo.Price(Gun) * 1.04, Price(c), 2);
    }

    /// <summary>
    /// The first seller's price; an answer without sellers makes the test throw here.
    /// </summary>
    private static double Price(Клиент c) => c.infoMarket!["sellers"]![0]!["price"]!.GetValue<double>();
}
