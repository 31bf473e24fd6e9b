/*
 * Follows a contract through the client: ДоговорТело makes the request body from the typed form
 * fields, ДоговорВыставить posts it, and ДоговорСтрока, ДоговорКнопка and ДоговорСтавка turn a
 * received contract into its line, button and next bid. Those that build or format are tested on a
 * bare Клиент or as static calls, without a host. The last test runs a whole client, and its steps
 * build on one another because it counts requests to /api/contracts as the clock advances.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The contracts form, rows and bids over fixtures, and the fetch's pacing against the stand-in on the host's clock.</summary>
[Collection("item icons")]
public class ContractsTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public ContractsTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Comma and point both mark decimals, and hours are cut to a whole number: "12.9" gives 12.
    /// Hours of zero, below zero or not numeric become 24. A blank name or a quantity that is zero
    /// or unreadable leaves the cargo empty.
    /// </summary>
    [Theory]
    [InlineData("Железо", "5", "24", 0, """{"Железо":5}""", 24, "Сельмар")]
    [InlineData("  Железо ", "2,5", "12.9", 0, """{"Железо":2.5}""", 12, "Сельмар")]
    [InlineData("Железо", "0", "12,9", 1, "{}", 12, "Вельта")]
    [InlineData("", "5", "0", 5, "{}", 24, "Вельта")]
    [InlineData("Железо", "пять", "-3", -2, "{}", 24, "Сельмар")]
    [InlineData("Железо", "1", "сутки", 1, """{"Железо":1}""", 24, "Вельта")]
    public void TheNewContractsBodyReadsTypedNumbersWithTheirFallBacks(string what, string qty, string hours, int dest, string cargo, int sentHours, string sentDest)
    {
        // The client's own station, Ардена, is not offered, so index 0 is Сельмар and 1 is Вельта.
        // An index outside the list still picks a station: 5 gives Вельта and -2 gives Сельмар.
        var c = new Клиент
        {
            договоры = DeskKit.Obj("""{"stations": ["Ардена", "Сельмар", "Вельта"], "station": "Ардена"}"""),
            дЧто = what, дКол = qty, дЧасов = hours, дКуда = dest, дНаграда = "0,5", дЗалог = "1.5", дЦена = "много",
        };
        var body = c.ДоговорТело();
        Assert.Equal(cargo, JsonText.Compact(body["cargo"]));
        Assert.Equal(sentHours, body["hours"]!.GetValue<int>());
        Assert.Equal(sentDest, body["dest"]!.GetValue<string>());
        Assert.Equal(0.5, body["reward"]!.GetValue<double>());
        Assert.Equal(1.5, body["collateral"]!.GetValue<double>());
        // "много" is not a number and is sent as 0, without stopping the rest of the form.
        Assert.Equal(0, body["price"]!.GetValue<double>());
        Assert.Equal("перевозка", body["kind"]!.GetValue<string>());
    }

    [Fact]
    public void WithoutAnotherStationTheDestinationIsEmpty()
    {
        // The only station is the client's own, so index 3 has nothing to point at and the
        // destination is sent as an empty text. Kind 2 is the auction; a form left alone sends
        // "перевозка".
        var c = new Клиент { договоры = DeskKit.Obj("""{"stations": ["Ардена"], "station": "Ардена"}"""), дКуда = 3, дВид = 2 };
        Assert.Empty(c.ДоговорыКуда());
        var body = c.ДоговорТело();
        Assert.Equal("", body["dest"]!.GetValue<string>());
        Assert.Equal("аукцион", body["kind"]!.GetValue<string>());
    }

    /// <summary>
    /// On the pilot's own contracts the role decides: the carrier can hand the cargo in, the
    /// customer gets no button. On others' contracts the kind decides.
    /// </summary>
    [Theory]
    [InlineData("перевозка", "me", "", true, null)]
    [InlineData("перевозка", "x", "me", true, "сдать")]
    [InlineData("обмен", "me", "", true, null)]
    [InlineData("перевозка", "x", "", false, "взять")]
    [InlineData("обмен", "x", "", false, "выкупить")]
    [InlineData("аукцион", "x", "", false, "ставка +10%")]
    public void RowButtonsFollowRoleAndKind(string kind, string customer, string carrier, bool mine, string? caption)
    {
        var c = new Клиент { pid = "me" };
        var row = new JsonObject { ["kind"] = kind, ["customer"] = customer, ["carrier"] = carrier };
        Assert.Equal(caption, c.ДоговорКнопка(row, mine));
    }

    /// <summary>
    /// The base is the standing bid, or the price when there is none: 100 × 1.1 + 0.01 = 110.01,
    /// with the price of 80 ignored. For 0.123456 the sum 0.1458016 is rounded to 0.1458.
    /// </summary>
    [Theory]
    [InlineData("""{"bid": 100, "price": 80}""", 110.01)]
    [InlineData("""{"price": 0}""", 0.01)]
    [InlineData("""{"price": 80}""", 88.01)]
    [InlineData("""{"bid": 0.123456, "price": 0}""", 0.1458)]
    public void AnAuctionBidIsATenthMoreAndAHundredthRoundedToFourPlaces(string contract, double bid) =>
        Assert.Equal(bid, Клиент.ДоговорСтавка(DeskKit.Obj(contract)));

    [Fact]
    public void TheLineShowsEachKindsTerms()
    {
        // Once there is a bid, the line shows it with the bidder's name, and the starting price of
        // 80 is left out.
        Assert.Equal("аукцион №103   ·   Малая бронеплита ×1   ·   ставка 100 (Полоз)   ·   торги",
            Клиент.ДоговорСтрока(DeskKit.Obj("""{"kind": "аукцион", "number": 103, "cargo": {"Малая бронеплита": 1}, "price": 80, "bid": 100, "bidder_name": "Полоз", "status": "торги"}""")));
        Assert.Equal("перевозка №7   ·   Медь ×50   ·   до Сельмар   ·   плата 4000, залог 20000   ·   в пути",
            Клиент.ДоговорСтрока(DeskKit.Obj("""{"kind": "перевозка", "number": 7, "cargo": {"Медь": 50}, "dest": "Сельмар", "reward": 4000, "collateral": 20000, "status": "в пути"}""")));
    }

    [Fact]
    public void FetchesEveryFourSecondsWhileOpenAndAnActionBringsTheNextForward()
    {
        _f.Server.World.DockPilot(_f.Pid);
        using var rig = new ClientRig(_f);
        var c = rig.Client;
        // The window must be registered and a snapshot present before the baseline is taken.
        rig.Until(() => c.окна.ContainsKey("договоры") && c.срез != null);
        int Asked() => _f.Server.Requests.Count(r => r.Path == "/api/contracts");
        // The log may hold requests from earlier tests of the class, so later counts are compared
        // with this number.
        int before = Asked();
        rig.Host.AdvanceSeconds(2);
        // Two seconds with the window closed bring no request.
        Assert.Equal(before, Asked());

        c.OpenImguiWindow("договоры");
        rig.Host.AdvanceSeconds(0.4);
        rig.Until(() => Asked() == before + 1 && c.договоры != null);
        rig.Host.AdvanceSeconds(2);
        rig.Host.Frames(5);
        Assert.Equal(before + 1, Asked());
        // With the 2 seconds above this passes the four-second mark, and the second fetch goes
        // out.
        rig.Host.AdvanceSeconds(2.2);
        rig.Until(() => Asked() == before + 2);

        // A contract of what the hangar lacks is refused on the message line; posting forces the next pass.
        (c.дЧто, c.дКол) = ("Железо", "1000000");
        c.ДоговорВыставить();
        // The second press finds the first on its way and posts nothing.
        Assert.True(c.договорВыставляется);
        c.ДоговорВыставить();
        // Zero makes the next pass due at once, without waiting for the rest of the four seconds.
        Assert.Equal(0, c.договорыСледующий);
        rig.Until(() => c.ошибка == "груза нет на складе" && !c.договорВыставляется);
        rig.Host.AdvanceSeconds(0.4);
        // The third fetch comes after 0.4 s, which the usual pace would not allow.
        rig.Until(() => Asked() == before + 3);

        (c.дЧто, c.дКол, c.дВид) = ("Железо", "10", 1);
        c.ДоговорВыставить();
        rig.Host.AdvanceSeconds(0.4);
        // Waits until the list holds this pilot's own exchange, which is kind 1 on the form. Texts
        // are read with a default, so rows lacking a field do not throw.
        rig.Until(() => (c.договоры?["list"] as JsonArray)?.Any(x => JsonRead.Text(x?["customer"], "") == _f.Pid && JsonRead.Text(x?["kind"], "") == "обмен") == true);
        // The world is shared by the tests of the class, so the docking done at the start is
        // undone.
        _f.Server.World.UndockPilot(_f.Pid);
    }
}
