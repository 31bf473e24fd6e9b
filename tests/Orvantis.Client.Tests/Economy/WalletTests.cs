/*
 * Checks what the wallet window lists and when it redraws. Open fills the snapshot with a feed, a
 * balance and school points, then shows the window and draws a frame. The redraw test keeps hold
 * of the first drawn element: if it still exists after a refresh, the body was left alone.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The wallet over the test's own snapshot.</summary>
public class WalletTests
{
    /// <summary>
    /// Even lines mention credits and odd ones do not, so 50 lines hold 25 about money. The extra
    /// entry has no text at all and must be passed over.
    /// </summary>
    private static DeskKit Open(int lines)
    {
        var kit = new DeskKit();
        var feed = new JsonArray();
        for (int i = 0; i < lines; i++) feed.Add(new JsonObject { ["text"] = i % 2 == 0 ? "сделка " + i + ": +10 кр." : "прыжок " + i });
        feed.Add(new JsonObject { ["at"] = 1 });
        kit.Client.срез!["feed"] = feed;
        kit.Pilot["kvd"] = 1234.5;
        kit.Pilot["points"] = new JsonObject { ["Кордонская"] = 40, ["Террианская"] = 125.5, ["Разломская"] = 7 };
        kit.Client.ShowUiWindow("wallet", true);
        kit.Rig.Host.Frames(1);
        return kit;
    }

    [Fact]
    public void OnlyMoneyLinesAtMostTwentyAndPointsHighestFirst()
    {
        using var kit = Open(50);
        var moves = kit.Client.WalletMoves();
        Assert.Equal(20, moves.Count);
        Assert.All(moves, m => Assert.Contains("кр.", m));
        Assert.Equal("сделка 0: +10 кр.", moves[0]);
        var shown = kit.Texts("wallet");
        Assert.DoesNotContain(shown, t => t.StartsWith("прыжок", StringComparison.Ordinal));
        int t = shown.IndexOf("Террианская"), k = shown.IndexOf("Кордонская"), r = shown.IndexOf("Разломская");
        Assert.True(t < k && k < r, string.Join(" | ", shown));
        Assert.Contains("125.5 б.", shown);
    }

    [Fact]
    public void NothingIsRedrawnUntilWhatItShowsChanges()
    {
        using var kit = Open(3);
        var first = kit.Body("wallet").Children[0];
        // The clock and a feed line without money are not displayed, so changing them must leave
        // the body as it is.
        kit.Client.срез!["clock"] = new JsonObject { ["now"] = 99 };
        (kit.Client.срез["feed"] as JsonArray)!.Add(new JsonObject { ["text"] = "без денег" });
        kit.Client.WalletRefresh();
        kit.Rig.Host.Frames(1);
        Assert.True(UiElement.Exists(first));

        kit.Pilot["kvd"] = 99;
        kit.Client.WalletRefresh();
        kit.Rig.Host.Frames(1);
        Assert.False(UiElement.Exists(first));
    }

    [Fact]
    public void AnEmptyWalletSaysSo()
    {
        using var kit = new DeskKit();
        // With the balance key missing the window still has to draw.
        kit.Pilot.Remove("kvd");
        kit.Client.ShowUiWindow("wallet", true);
        var shown = kit.Texts("wallet");
        Assert.Contains("баллов пока нет — их дают за снабжение школ", shown);
        Assert.Contains("пока пусто", shown);
    }
}
