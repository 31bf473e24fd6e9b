/*
 * Checks which towing rows the client offers by setting the pilot and ship nodes of its snapshot
 * срез and collecting the labels that TowItems and TowOwnItems hand to a callback. The labels are
 * joined with "|", so a case compares their order as well as their presence. A separate test
 * covers how TugSlot picks a slot from the ship's list.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The towing rows of the space menu over the own ship's state and the other ship's.</summary>
public class TowMenuTests
{
    /// <summary>
    /// Ends with "|" so that a case can append its next row directly.
    /// </summary>
    private const string Pull = "подтянуть захватом|взять на сцепку|";

    // fuel bay, tow, towed_by, pulling, ore_open, tug, tow_consent → the other ship's rows.
    [Theory]
    [InlineData(true, false, false, false, "", false, "", Pull + "перекачать топливо|открыть рудный трюм для него")]
    [InlineData(false, false, false, false, "", false, "", "")]
    [InlineData(false, false, false, false, "", true, "", "разрешить сцепку этому буксиру|переложить всю руду в буксир")]
    [InlineData(true, true, false, false, "н1", false, "", "перекачать топливо|отцепить|закрыть рудный трюм для него")]
    [InlineData(true, false, false, true, "н2", false, "", "отпустить захват|взять на сцепку|перекачать топливо|открыть рудный трюм для него")]
    [InlineData(true, false, true, false, "", true, "н1",
        Pull + "перекачать топливо|открыть рудный трюм для него|отозвать разрешение на сцепку|переложить всю руду в буксир")]
    public void AnotherShipsRowsFollowTheState(bool fuel, bool tow, bool towed, bool pulling, string oreOpen, bool tug, string consent, string rows)
    {
        using var o = FlightSky.Offline();
        var c = o.Client;
        // ore_open and tow_consent hold a ship's key, so the rows depend on whose it is: "н1" is
        // the ship under test and gives the closing or withdrawing row, while "н2" still gives the
        // opening one.
        var pilot = (JsonObject)c.срез!["pilot"]!;
        (pilot["tow"], pilot["towed_by"], pilot["pulling"]) = (tow ? "н1" : "", towed ? "н2" : "", pulling);
        (pilot["ore_open"], pilot["tow_consent"]) = (oreOpen, consent);
        c.срез["ship"] = JsonNode.Parse(fuel ? """{"holds": [{"key": "ore"}, {"key": "fuel"}]}""" : """{"holds": [{"key": "ore"}]}""");
        var ship = new JsonObject { ["key"] = "н1", ["tug"] = tug };
        var got = new List<string>();
        c.TowItems(ship, (label, _) => got.Add(label));
        Assert.Equal(rows, string.Join("|", got));

        // The list is reused, so the other ship's rows must go first. Being at either end of a tow
        // gives the same single row.
        got.Clear();
        c.TowOwnItems((label, _) => got.Add(label));
        Assert.Equal(tow || towed ? "отцепить" : "", string.Join("|", got));
    }

    [Fact]
    public void TheGrappleIsTheFirstTugModuleThatPassesTheFilter()
    {
        using var o = FlightSky.Offline();
        var c = o.Client;
        c.срез!["ship"] = JsonNode.Parse("""
            {"slots": [{"key": "а", "family": "буксир", "target": "камень"},
             {"key": "б", "family": "буксир", "target": "корабль"}, {"key": "в", "family": "буксир", "target": "корабль"}]}
            """);
        // Slot "а" comes first but targets "камень", so it is passed over, and a filter naming it
        // yields null.
        Assert.Equal("б", c.TugSlot()?["key"]?.ToString());
        Assert.Equal("в", c.TugSlot(k => k == "в")?["key"]?.ToString());
        Assert.Null(c.TugSlot(k => k == "а"));
    }
}
