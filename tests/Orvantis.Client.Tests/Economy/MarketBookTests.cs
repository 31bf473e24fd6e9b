/*
 * Feeds small hand-written market answers to the client and reads back the texts, colours and open
 * row that the market window ends up with. Each test makes its own MarketKit, sets client fields
 * such as the filter, the tab or the search, and then calls Draw, which assigns marketData
 * directly, so the book's content does not come from a server load. Later changes to those fields
 * show only after MarketRender or MarketListRender is called again. Rows are found by the text of
 * one of their cells, so a cell used for lookup must be the first with that text in the window
 * body.
 */
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The order book, the own orders and the goods list, drawn from small market answers.</summary>
[Collection("item icons")]
public class MarketBookTests : IClassFixture<StandInFixture>
{
    /// <summary>
    /// One fixture serves the whole class, while xUnit makes a new class instance per test; client
    /// state is kept apart by the MarketKit that each test creates and disposes.
    /// </summary>
    private readonly StandInFixture _f;

    public MarketBookTests(StandInFixture f) => _f = f;

    // A seller here, one a jump away without a system, an own seller dear enough for a deviation filter to hide it,
    // a buyer covering the station in the own system but at another station, and two own buy orders.
    private const string Sample = """
        {"region": "Р", "station": "S", "system": "А", "avg": 100, "broker": 0.03, "tax": 0.025, "orders": 3, "limit": 12, "escrow": 500,
         "sellers": [
           {"order_no": 1, "item": "x", "side": "продажа", "qty": 5, "price": 101, "station": "S", "system": "А", "jumps": 0, "npc": true},
           {"order_no": 2, "item": "x", "side": "продажа", "qty": 6, "price": 99, "station": "T2", "jumps": 1, "owner_name": "Ирбис"},
           {"order_no": 3, "item": "x", "side": "продажа", "qty": 1, "price": 150, "station": "S", "system": "А", "jumps": 0, "mine": true},
           {"order_no": 4, "item": "x", "side": "продажа", "qty": 2, "price": 98, "station": "F", "system": "Ф", "jumps": 2, "school": "Ш", "currency": "баллы"}],
         "buyers": [
           {"order_no": "b1", "item": "x", "side": "купля", "qty": 9, "price": 95, "station": "T", "system": "А", "jumps": 0, "covers": true, "range": 5, "min_qty": 2}],
         "my_orders": [
           {"order_no": 3, "item": "x", "side": "продажа", "qty": 1, "price": 150, "station": "S", "system": "А", "mine": true},
           {"order_no": 5, "item": "y", "side": "купля", "qty": 10, "price": 50, "station": "S", "system": "А", "mine": true, "range": "регион", "min_qty": 1}],
         "tape": {"deals": 9, "tape": [
           {"price": 1, "qty": 1}, {"price": 2, "qty": 2, "currency": "баллы"}, {"price": 3, "qty": 3}, {"price": 4, "qty": 4},
           {"price": 5, "qty": 5}, {"price": 6, "qty": 6}, {"price": 7, "qty": 7}]}}
        """;

    [Fact]
    public void TheBookShowsBothSidesAndTheTapeCutToSixWhileOwnOrdersTheFilterHidesStayAmongOwnOrders()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        // With an average of 100 and a deviation of 10, prices from 90 to 110 pass. Sellers at
        // 101, 99 and 98 and the buyer at 95 stay, while the own order at 150 is 50 % off and
        // drops out of the book.
        c.marketFilterSaved = JsonText.Parse("""{"deviation": 10}""");
        kit.Draw(Sample);
        var rows = kit.Rows();
        // Rows keep the order of the answer, not of price: 101, 99, 98. The first cell tells where
        // the order is, and the last two, present only for buyers, are the minimum quantity and
        // the range.
        Assert.Equal([
            ["станция", "5", "101,00", "заказчик", "S", "—"],
            ["1", "6", "99,00", "Ирбис", "T2", "—"],
            ["2", "2", "98,00 б.", "Ш", "F", "—"],
            ["система", "9", "95,00", "", "T", "—", "2", "5 прыжк."]], rows);
        var shown = kit.Shown();
        // The texts after the heading alternate between price and quantity, so five of them reach
        // into the third deal. The sample holds seven deals priced 1 to 7, so a missing 7,00
        // beside a present 6,00 proves the cut at six.
        Assert.Equal(["1,00 кр.", "× 1", "2,00 б.", "× 2", "3,00 кр."], shown.SkipWhile(s => s != "последние сделки здесь").Skip(1).Take(5));
        Assert.DoesNotContain("7,00 кр.", shown);
        Assert.Contains("6,00 кр.", shown);
        // A buyer with "covers" set gets its own background, even though its order stands at
        // another station; a plain seller row keeps the ordinary one.
        Assert.Equal(Клиент.MARKET_COVERS, RowBack(kit, "система"));
        Assert.Equal(Клиент.MARKET_ROW, RowBack(kit, "заказчик"));

        // "мои ордера": the filtered-out order is there, the sections split by side.
        c.marketTab = "mine";
        // Setting the tab field redraws nothing by itself, so the render has to be called and a
        // frame run before the rows are read again.
        c.MarketRender();
        kit.Rig.Host.Frames(1);
        Assert.Equal(Клиент.MARKET_MINE, RowBack(kit, "150,00"));
        // Own rows start with the item and have no owner cell. The buy row adds range and minimum
        // quantity, here in the reverse order of the buyers' table.
        Assert.Equal([["x", "1", "150,00", "S", "—"], ["y", "10", "50,00", "S", "—", "регион", "1"]], kit.Rows());
        shown = kit.Shown();
        // The 3 comes from the answer's "orders" field, whereas the tab caption checked below
        // counts the two entries of "my_orders"; the sample makes them differ so that the two
        // sources cannot be confused. The fractions 0.03 and 0.025 are shown as percentages.
        Assert.Equal("выставлено 3 из 12 · в залоге 500,00 кр. · брокер 3.0 % · налог 2.5 %", shown.First(s => s.StartsWith("выставлено")));
        Assert.Contains("продаю", shown);
        Assert.Contains("покупаю", shown);
        Assert.Equal("мои ордера (2)", shown.First(s => s.StartsWith("мои ордера")));
        Assert.Equal("щелчок — изменить цену, снять или посмотреть товар",
            c.UiTipOf(kit.TextOf("y").Element.Parent)!.Value.Head);
    }

    /// <summary>
    /// Relies on the row layout: a cell's text element is a direct child of the row, and the row
    /// itself carries the Image with the background. Another element put between them would make
    /// this read the wrong parent.
    /// </summary>
    private static Orvantis.Engine.Media.Color RowBack(MarketKit kit, string cell) =>
        kit.TextOf(cell).Element.Parent!.GetComponent<Orvantis.Engine.Ui.Image>()!.Color;

    [Theory]
    [InlineData("""{"deals": 0, "tape": [{"price": 1, "qty": 1}]}""")]
    [InlineData("""[{"price": 1, "qty": 1}]""")]
    [InlineData("""{"tape": [{"price": 1, "qty": 1}]}""")]
    public void NoTapeWithoutDeals(string tape)
    {
        using var kit = new MarketKit(_f);
        // The tape is spliced in as raw JSON, so it can be an object or a bare array. "sellers" is
        // a string and "buyers" is absent, and both must read as empty tables, not as an error.
        kit.Draw("""{"sellers": "нет", "tape": """ + tape + "}");
        var shown = kit.Shown();
        Assert.DoesNotContain("последние сделки здесь", shown);
        Assert.Contains("никто не продаёт", shown);
        Assert.Contains("никто не покупает", shown);
    }

    [Fact]
    public void ARowOpensItsActionsUnderItMovesToAnotherAndCloses()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Draw(Sample);
        Assert.Equal("", c.marketRowOpen);
        Assert.DoesNotContain("свойства", kit.Shown());

        kit.Click(kit.TextOf("заказчик").Element.Parent!);
        // The open row is remembered by its order number as text, although the sample gives this
        // number as a JSON integer.
        Assert.Equal("1", c.marketRowOpen);
        var shown = kit.Shown();
        // Another's sell order here: buy from it, look, bookmark; no course in the own system.
        Assert.Equal(["купить", "свойства", "в закладки", "1"], shown.SkipWhile(s => s != "—").Skip(1).Take(4));
        Assert.DoesNotContain("⚑ курс на станцию", shown);

        kit.Click(kit.TextOf("Ш").Element.Parent!);
        Assert.Equal("4", c.marketRowOpen);
        shown = kit.Shown();
        Assert.Single(shown, "свойства");
        // Skipping three texts passes the owner, the station and the expiry of order 4, so the
        // actions must follow directly under that row. It lies two jumps away in a named system,
        // which is why a course is offered here.
        Assert.Equal(["купить", "свойства", "в закладки", "курс на станцию"], shown.SkipWhile(s => s != "Ш").Skip(3).Take(4));

        // The own order offers its own actions; the buyer sells into; an order without a system gets no course.
        kit.Click(kit.TextOf("150,00").Element.Parent!);
        Assert.Equal("3", c.marketRowOpen);
        Assert.Contains("снять ордер", kit.Shown());
        Assert.Contains("изменить цену", kit.Shown());
        Assert.DoesNotContain("купить", kit.Shown());
        // This range text occurs only in the single buyer row, so it picks out that row without
        // depending on its order number.
        kit.Click(kit.TextOf("5 прыжк.").Element.Parent!);
        Assert.Contains("продать в этот ордер", kit.Shown());
        kit.Click(kit.TextOf("Ирбис").Element.Parent!);
        Assert.DoesNotContain("курс на станцию", kit.Shown());

        // Clicking the row that is already open closes it and empties the key, where a click on a
        // different row moves the actions there.
        kit.Click(kit.TextOf("Ирбис").Element.Parent!);
        Assert.Equal("", c.marketRowOpen);
        Assert.DoesNotContain("свойства", kit.Shown());
    }

    [Fact]
    public void RowsWithoutANumberAreKeyedByTheirPlaceAndOpenOneAtATime()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Draw("""
            {"system": "А", "sellers": [{"item": "x", "side": "продажа", "owner_name": "п1"}, {"item": "x", "side": "продажа", "owner_name": "п2"}],
             "buyers": [{"item": "x", "side": "купля", "owner_name": "к1"}]}
            """);
        Assert.DoesNotContain("свойства", kit.Shown());
        kit.Click(kit.TextOf("п2").Element.Parent!);
        // Without an order number the key is "#" and the zero-based place in the row's own table,
        // so the second seller becomes "#1".
        Assert.Equal("#1", c.marketRowOpen);
        Assert.Single(kit.Shown(), "свойства");
        // The buyers' first row is "#0" too, and the sellers' first row stays closed while another table's is open.
        kit.Click(kit.TextOf("к1").Element.Parent!);
        Assert.Equal("#0", c.marketRowOpen);
        Assert.Single(kit.Shown(), "свойства");
        Assert.Contains("продать в этот ордер", kit.Shown());
        // The key is "#0" before and after this click, yet the click must move the actions and not
        // close them. The key alone therefore cannot identify the open row; its table counts too.
        // The offer to buy shows that the sellers' row is now the open one.
        kit.Click(kit.TextOf("п1").Element.Parent!);
        Assert.Equal("#0", c.marketRowOpen);
        Assert.Single(kit.Shown(), "свойства");
        Assert.Contains("купить", kit.Shown());
        kit.Click(kit.TextOf("п1").Element.Parent!);
        Assert.Equal("", c.marketRowOpen);
    }

    /// <summary>
    /// Each level is a name with a number, and siblings follow the number: Оружие with 0 comes
    /// before Защита with 1, which alphabetical order would reverse. The good with empty data has
    /// no levels and still has to appear in the tree.
    /// </summary>
    private const string Kinds = """
        {"ok": true, "Медь": {"levels": [["Материалы", 1]]}, "ёж": {"levels": [["Материалы", 1]]}, "Ёлка": {"levels": [["Материалы", 1]]},
         "Пушка": {"levels": [["Модули", 0], ["Оружие", 0]]}, "Броня": {"levels": [["Модули", 0], ["Защита", 1]]}, "Прочее": {}}
        """;

    [Fact]
    public void TheGoodsListIsATreeASearchInRussianOrderOrTheBookmarks()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        c.kinds = JsonText.Parse(Kinds);
        // The path names the open branches from the top down and is set before drawing, so only
        // Оружие unfolds to its leaf while Защита shows just its count.
        c.marketPath = ["Модули", "Оружие"];
        kit.Draw("""{"goods": ["Пушка", "Медь"]}""", "Пушка");
        var list = c.marketList!;
        // MarketListRender refills the same element, so this one reference serves all the
        // searches; after the full MarketRender further down, the list is read from the client's
        // field again.
        List<string> Listed() => Listing.Texts(list);

        // The tree: "ok" is no good; the open branch shows its leaf, marked as listed.
        Assert.Equal(["всё   6", "Модули   2", "   Оружие   1", "      • Пушка", "ⓘ", "   Защита   1", "Прочее   1", "Материалы   3"], Listed());
        Assert.Equal(Клиент.UI_BUTTON_ON, kit.ButtonOf("      • Пушка").Element.GetComponent<Orvantis.Engine.Ui.Image>()!.Color);
        Assert.Equal(Клиент.MARKET_LISTED, kit.TextOf("      • Пушка").Color);

        // A search lists matches flat, in Russian order whatever the case; "е" does not find "ё".
        c.marketSearch = " Ё ";
        c.MarketListRender();
        Assert.Equal(["ёж", "ⓘ", "Ёлка", "ⓘ"], Listed());
        c.marketSearch = "е";
        c.MarketListRender();
        Assert.Equal(["• Медь", "ⓘ", "Прочее", "ⓘ"], Listed());
        c.marketSearch = "щ";
        c.MarketListRender();
        Assert.Equal(["ничего не найдено"], Listed());

        // Only the listed goods.
        c.marketSearch = "";
        c.marketOnlyListed = true;
        // With the path emptied every branch is folded, so only top-level counts remain, now taken
        // over the two listed goods.
        c.marketPath.Clear();
        c.MarketRender();
        Assert.Contains("☑ только в продаже · 2", kit.Shown());
        Assert.Equal(["всё   2", "Модули   1", "Материалы   1"], Listing.Texts(c.marketList!));

        // The bookmarks, in the order added; none, or none matching, give the same label.
        c.marketLeft = "bookmarks";
        c.MarketListRender();
        Assert.Equal([Клиент.MARKET_NO_BOOKMARKS], Listing.Texts(c.marketList!));
        c.MarketBookmark("Пушка");
        c.MarketBookmark("Медь");
        c.MarketListRender();
        Assert.Equal(["• Пушка", "ⓘ", "• Медь", "ⓘ"], Listing.Texts(c.marketList!));
        // The search narrows the bookmarks as well: neither Пушка nor Медь contains this text, so
        // the list falls back to the label for having none.
        c.marketSearch = "броня";
        c.MarketListRender();
        Assert.Equal([Клиент.MARKET_NO_BOOKMARKS], Listing.Texts(c.marketList!));
    }

    private static class Listing
    {
        public static List<string> Texts(Orvantis.Engine.Ui.UiElement e) => Orvantis.Client.Tests.Book.InfoKit.Texts(e).Select(t => t.Value).ToList();
    }
}
