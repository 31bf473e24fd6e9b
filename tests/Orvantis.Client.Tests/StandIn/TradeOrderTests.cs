/*
 * Plays one direct trade between two pilots from invitation to swap, then a second one that
 * undocking breaks off. Both sides act through HTTP with their own keys, and each step is checked
 * in the snapshot of the pilot it concerns. The order of steps carries the test: an acceptance is
 * given early so that later changes can reset it, and the final sums depend on exactly what was
 * left on the table. The server belongs to this class alone, so the goods moved are not returned.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>Direct trade between the demo pilot and the second sample pilot, both docked at the sample station.</summary>
public sealed class TradeOrderTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Adds the sender's id to the body and returns null when the order was accepted, otherwise the
    /// reason; Assert.Null therefore reads as "went through".
    /// </summary>
    private async Task<string?> Refused(string path, JsonObject body, string pid, string key)
    {
        body["pid"] = pid;
        var a = await f.PostAsync(path, body, key);
        return a["ok"]!.GetValue<bool>() ? null : a["why"]!.GetValue<string>();
    }

    [Fact]
    public async Task AnInvitedTradeChecksWhatIsPutResetsAcceptanceOnChangeSwapsWhenBothAcceptAndEndsOnUndocking()
    {
        var (me, key) = await f.SignInAsync();
        var (other, otherKey) = f.Server.SecondPilot();
        // Refused while the first pilot is still in space; docking that pilot is enough for the
        // invitation the other way to pass.
        Assert.Equal("обмен — только в доке одной станции", await Refused("trade/invite", new() { ["whom"] = other }, me, key));
        f.Server.World.DockPilot(me);

        Assert.Null(await Refused("trade/invite", new() { ["whom"] = me }, other, otherKey));
        var invite = (await f.StateAsync(me, key))["trade_invite"]!.AsObject();
        // The invitation carries the inviter's id for the answer and the name inside the text for
        // the reader.
        Assert.Equal(other, invite["by"]!.GetValue<string>());
        Assert.Equal("Сапсан предлагает обмен", invite["text"]!.GetValue<string>());
        Assert.Equal("обмен между пилотами", (await f.StateAsync(me, key))["rules"]!["trade"]!["head"]!.GetValue<string>());
        Assert.Null(await Refused("trade/answer", new() { ["by"] = other, ["accept"] = true }, me, key));
        var snap = await f.StateAsync(me, key);
        Assert.Null(snap["trade_invite"]);
        var trade = snap["trade"]!.AsObject();
        Assert.Equal("Сапсан", trade["with_name"]!.GetValue<string>());
        // Compared as JSON text, so the check holds whatever JSON type the id has.
        Assert.Equal(trade["id"]!.ToJsonString(), (await f.StateAsync(other, otherKey))["trade"]!["id"]!.ToJsonString());

        // 5100 is the ship being flown and cannot be given; 5101, put on the table further down,
        // can.
        Assert.Equal("активный корабль не отдают", await Refused("trade/put", new() { ["kind"] = "ship", ["what"] = 5100, ["qty"] = 1 }, me, key));
        Assert.Equal("столько нет", await Refused("trade/put", new() { ["kind"] = "item", ["what"] = "Железо", ["qty"] = 1e6 }, me, key));
        Assert.Equal("столько нет", await Refused("trade/credits", new() { ["amount"] = 1e9 }, other, otherKey));
        Assert.Null(await Refused("trade/credits", new() { ["amount"] = 500 }, other, otherKey));
        // Accepted on purpose before the first pilot has put anything, so that the puts below have
        // an acceptance to reset.
        Assert.Null(await Refused("trade/accept", new() { ["accept"] = true }, other, otherKey));
        Assert.Null(await Refused("trade/put", new() { ["kind"] = "item", ["what"] = "Железо", ["qty"] = 100 }, me, key));
        Assert.Null(await Refused("trade/put", new() { ["kind"] = "module", ["what"] = "Форсажная камера", ["broken"] = true, ["qty"] = 1 }, me, key));
        // What lies on the table already counts as spent: the one broken module was put by the
        // line above, so a second is refused.
        Assert.Equal("столько нет", await Refused("trade/put", new() { ["kind"] = "module", ["what"] = "Форсажная камера", ["broken"] = true, ["qty"] = 1 }, me, key));
        Assert.Null(await Refused("trade/put", new() { ["kind"] = "ship", ["what"] = 5101, ["qty"] = 1 }, me, key));
        // The ship goes back, which leaves the iron and the module as the two rows counted below.
        // Here its number is sent as text, while trade/put took a number.
        Assert.Null(await Refused("trade/take", new() { ["kind"] = "ship", ["what"] = "5101", ["broken"] = false }, me, key));

        trade = (await f.StateAsync(other, otherKey))["trade"]!.AsObject();
        // "me" is the reader of the snapshot, here the second pilot, whose early acceptance has
        // been dropped.
        Assert.False(trade["accepted"]!["me"]!.GetValue<bool>());
        Assert.Contains("согласия сброшены", trade["change"]!.GetValue<string>());
        Assert.Equal(2, trade["theirs"]!["rows"]!.AsArray().Count);

        double kvd = (await f.StateAsync(me, key))["pilot"]!["kvd"]!.GetValue<double>();
        Assert.Null(await Refused("trade/accept", new() { ["accept"] = true }, me, key));
        // The second acceptance completes the swap; the trade is then gone from the snapshot, and
        // the 500 credits have moved to the first pilot.
        Assert.Null(await Refused("trade/accept", new() { ["accept"] = true }, other, otherKey));
        snap = await f.StateAsync(me, key);
        Assert.Null(snap["trade"]);
        Assert.Equal(kvd + 500, snap["pilot"]!["kvd"]!.GetValue<double>());
        Assert.Contains(snap["feed"]!.AsArray(), l => l!["text"]!.GetValue<string>() == "обмен с Сапсан завершён: +500 кр.");
        var theirs = (await f.StateAsync(other, otherKey))["pilot"]!;
        // 3400 is the second pilot's own iron and 100 what came through the trade.
        Assert.Equal(3400 + 100, theirs["store"]!["Железо"]!.GetValue<double>());
        Assert.Equal(2, theirs["mod_hangar"]!["Форсажная камера"]!["broken"]!.GetValue<int>());

        // Undocking cancels the next one.
        Assert.Null(await Refused("trade/invite", new() { ["whom"] = "Сапсан" }, me, key));
        // The roles are reversed this time, and the invitation above named the pilot by name where
        // the first one used an id.
        Assert.Null(await Refused("trade/answer", new() { ["by"] = me, ["accept"] = true }, other, otherKey));
        Assert.NotNull((await f.StateAsync(me, key))["trade"]);
        f.Server.World.UndockPilot(me);
        // The trade vanishes for the pilot who stayed docked as well, so there is nothing left for
        // that pilot to close.
        Assert.Null((await f.StateAsync(other, otherKey))["trade"]);
        Assert.Equal("обмена нет", await Refused("trade/close", new(), other, otherKey));
    }
}
