/*
 * Checks the rules that decide which market orders are hidden, how the filter and the bookmarks
 * survive in the preferences, and how single order cells are worded. Tests that need client state
 * start a WinKit and call the client directly, without drawing the market window. The filter is
 * kept as JSON under "market_filter" and the bookmarks under "market_bookmarks", and a text that
 * cannot be used there must read as empty. The wording helpers are mostly static and take the JSON
 * of one order or one value.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Windows;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The order filter's test, its summary and storage, and the bookmarks, on the headless host.</summary>
public class MarketFilterTests
{
    /// <summary>
    /// Limits are inclusive: a value equal to its bound stays. Deviation is measured in percent of
    /// the average, so with 100 and a limit of 10 a price of 110 is exactly 10 % off and stays,
    /// while 89 is 11 % off and goes.
    /// </summary>
    [Theory]
    // Each condition just inside and just past its boundary.
    [InlineData("""{"only_here": true}""", """{"jumps": 0}""", 0, false)]
    [InlineData("""{"only_here": true}""", """{"jumps": 1}""", 0, true)]
    [InlineData("""{"jumps": 2}""", """{"jumps": 2}""", 0, false)]
    [InlineData("""{"jumps": 2}""", """{"jumps": 3}""", 0, true)]
    [InlineData("""{"price_from": 10}""", """{"price": 10}""", 0, false)]
    [InlineData("""{"price_from": 10}""", """{"price": 9.99}""", 0, true)]
    [InlineData("""{"price_to": 10}""", """{"price": 10}""", 0, false)]
    [InlineData("""{"price_to": 10}""", """{"price": 10.01}""", 0, true)]
    [InlineData("""{"qty_from": 5}""", """{"qty": 5}""", 0, false)]
    [InlineData("""{"qty_from": 5}""", """{"qty": 4}""", 0, true)]
    [InlineData("""{"deviation": 10}""", """{"price": 110}""", 100, false)]
    [InlineData("""{"deviation": 10}""", """{"price": 89}""", 100, true)]
    // jumps missing or fractional: out with only_here, in with a jump limit.
    [InlineData("""{"only_here": true}""", """{}""", 0, true)]
    [InlineData("""{"only_here": true}""", """{"jumps": 0.5}""", 0, true)]
    [InlineData("""{"jumps": 1}""", """{}""", 0, false)]
    [InlineData("""{"jumps": 1}""", """{"jumps": 2.5}""", 0, false)]
    // A deviation means nothing without an average; zeros and a text that is no filter switch nothing on.
    [InlineData("""{"deviation": 1}""", """{"price": 1000}""", 0, false)]
    [InlineData("""{"only_here": false, "jumps": 0, "price_from": 0, "price_to": 0, "qty_from": 0, "deviation": 0}""", """{"jumps": 9, "price": 5}""", 50, false)]
    [InlineData("""{"only_here": "да"}""", """{"jumps": 4}""", 0, false)]
    public void AnOrderIsLeftOutWhenAnyConditionHolds(string filter, string order, double avg, bool skipped)
    {
        using var kit = new WinKit();
        // The filter is given as parsed JSON straight to the client, so these cases test the
        // conditions alone and not the reading of stored text.
        kit.Client.marketFilterSaved = JsonText.Parse(filter);
        Assert.Equal(skipped, kit.Client.MarketSkip(JsonText.Parse(order)!, avg));
    }

    [Fact]
    public void TheSummaryNamesTheActiveConditionsAndTheFilterIsStoredCompact()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        Assert.Equal("фильтры не заданы", c.MarketFilterSummary());
        // This is the client's live filter object: the writes below show up in the summary with no
        // call to hand them back, and only MarketFilterSave puts them in the preferences.
        var f = c.MarketFilter;
        f["deviation"] = 12.5;
        f["qty_from"] = 100;
        f["only_here"] = true;
        f["price_to"] = 0;
        f["jumps"] = 3;
        f["price_from"] = 2;
        // The summary has a fixed order of its own, whatever order the keys were set in, and
        // leaves out price_to because 0 means no limit. The stored text keeps both the order of
        // setting and the zero.
        Assert.Equal("только здесь · до 3 прыж. · от 2 · объём от 100 · ±12.5% к средней", c.MarketFilterSummary());
        c.MarketFilterSave();
        Assert.Equal("""{"deviation":12.5,"qty_from":100,"only_here":true,"price_to":0,"jumps":3,"price_from":2}""",
            kit.Host.Engine.Prefs.GetString("market_filter"));
        // After the restart the filter is asked of kit.Client anew, so the value has to come from
        // the stored text and not from the object edited above.
        kit.Restart();
        Assert.Equal(3, kit.Client.MarketFilter["jumps"]!.GetValue<double>());
    }

    /// <summary>
    /// Covers broken JSON and valid JSON of the wrong kind, a list for the filter and an object for
    /// the bookmarks. The last text would fit only inside surrounding brackets, so the stored value
    /// has to be judged on its own. Just one key is set per case, and the other must read as empty
    /// too.
    /// </summary>
    [Theory]
    [InlineData("market_filter", "{не json")]
    [InlineData("market_filter", "[1, 2]")]
    [InlineData("market_bookmarks", "[\"а\", ")]
    [InlineData("market_bookmarks", "{\"а\": 1}")]
    [InlineData("market_bookmarks", "1], \"b\": [\"подмена\"")]
    public void AnUnreadableStoredFilterOrBookmarkListReadsAsEmpty(string key, string text)
    {
        using var kit = new WinKit();
        kit.Host.Engine.Prefs.SetString(key, text);
        Assert.Empty(kit.Client.MarketFilter);
        Assert.Empty(kit.Client.MarketBookmarks());
    }

    [Fact]
    public void ABookmarkAddedTwiceIsKeptOnceInTheOrderAdded()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        c.MarketBookmark("Медь");
        c.MarketBookmark("Железо \"чистое\"");
        // The repeat adds nothing and does not move the entry to the end, but the notice still
        // names it, as the last assertion shows.
        c.MarketBookmark("Медь");
        Assert.Equal(["Медь", "Железо \"чистое\""], c.MarketBookmarks());
        Assert.Equal("[\"Медь\",\"Железо \\\"чистое\\\"\"]", kit.Host.Engine.Prefs.GetString("market_bookmarks"));
        Assert.Equal("в закладках рынка: Медь", c.marketSay);
    }

    /// <summary>
    /// Parts are cut off, not rounded: 277199 seconds are 3 days and 17999 seconds, one second
    /// short of 5 hours, so 4 is shown. JsonNode.Parse gives a C# null for the text "null", so the
    /// first two cases reach the method alike.
    /// </summary>
    [Theory]
    [InlineData(null, "—")]
    [InlineData("null", "—")]
    [InlineData("59", "0 мин")]
    [InlineData("3599.9", "59 мин")]
    [InlineData("3600", "1 ч 0 мин")]
    [InlineData("86399", "23 ч 59 мин")]
    [InlineData("86400", "1 дн 0 ч")]
    [InlineData("277199", "3 дн 4 ч")]
    public void ExpiryReadsInDaysHoursOrMinutes(string? json, string shown) =>
        Assert.Equal(shown, Клиент.MarketExpires(json == null ? null : JsonNode.Parse(json)));

    [Theory]
    [InlineData("""{"system": "А", "station": "S"}""", "станция")]
    [InlineData("""{"system": "А", "station": "T", "jumps": 0}""", "система")]
    [InlineData("""{"system": "Б", "jumps": 2}""", "2")]
    [InlineData("""{"system": "Б"}""", "")]
    public void WhereAnOrderIsReadsAgainstTheMarketsSystemAndStation(string order, string shown)
    {
        using var kit = new WinKit();
        // The order is compared with the system and station of the loaded answer, so that has to
        // be set first. The closest match wins: same station, then same system, then the number of
        // jumps, and nothing when jumps are missing.
        kit.Client.marketData = JsonText.Parse("""{"system": "А", "station": "S"}""");
        Assert.Equal(shown, kit.Client.MarketWhere(JsonText.Parse(order)!));
    }

    /// <summary>
    /// The name is taken from the first that applies: a non-empty school, the owner, then the word
    /// for an npc order. Amounts have two decimals and a no-break space between thousands, but
    /// 0.12345 keeps four and rounds to 0,1235. Only points add a unit here; "кр." adds none.
    /// </summary>
    [Theory]
    [InlineData("""{"school": "Кордонская", "owner_name": "Ирбис", "npc": true, "price": 12, "currency": "баллы"}""", "Кордонская", "12,00 б.")]
    [InlineData("""{"school": "", "owner_name": "Ирбис", "npc": true, "price": 1234.5}""", "Ирбис", "1\u00a0234,50")]
    [InlineData("""{"npc": true, "price": 0.12345, "currency": "кр."}""", "заказчик", "0,1235")]
    [InlineData("""{}""", "", "0,00")]
    public void WhoseAndMoney(string order, string whose, string money)
    {
        var o = JsonText.Parse(order)!;
        Assert.Equal(whose, Клиент.MarketWhose(o));
        Assert.Equal(money, Клиент.MarketMoney(o));
    }

    /// <summary>
    /// A number is read as a count of jumps and a text is shown unchanged; a missing range gives an
    /// empty cell.
    /// </summary>
    [Theory]
    [InlineData("5", "5 прыжк.")]
    [InlineData("\"станция\"", "станция")]
    [InlineData("null", "")]
    [InlineData(null, "")]
    public void ARangeIsJumpsOrItsWord(string? json, string shown) =>
        Assert.Equal(shown, Клиент.MarketRange(json == null ? null : JsonNode.Parse(json)));
}
