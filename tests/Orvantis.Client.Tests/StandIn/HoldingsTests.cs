/*
 * Follows the demo pilot's belongings through one long scenario: in space, docked at a station,
 * landed on a moon and in space again. After each change of place made through the world's test
 * controls, it reads a new snapshot, and for the first three also the "assets" list. The stages
 * build on each other, so their order matters. The server belongs to this class, which keeps the
 * exact starting amounts free of other tests' changes.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>What the demo pilot keeps, as the snapshot and "assets" tell it, in space, docked and down on a moon.</summary>
public sealed class HoldingsTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private static JsonObject Obj(JsonNode? n) => n!.AsObject();

    /// <summary>
    /// Fetches the stations where the pilot's things lie. It reads "ok" first, so a refusal fails
    /// there and not as a missing "places" entry.
    /// </summary>
    private async Task<JsonArray> PlacesAsync(string pid, string key)
    {
        using var rs = await f.GetAsync("assets?pid=" + pid, key);
        var a = JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
        Assert.True(a["ok"]!.GetValue<bool>());
        return a["places"]!.AsArray();
    }

    [Fact]
    public async Task TheDemoPilotsThingsShowInSpaceDockedAndOnAMoonAndTheStationsListMarksWhereItIs()
    {
        var (pid, key) = await f.SignInAsync();
        var snap = await f.StateAsync(pid, key);
        var pilot = Obj(snap["pilot"]);
        Assert.False(pilot["docked"]!.GetValue<bool>());
        // A null store means there is nowhere to store things, as in flight; the moon stage below
        // shows an empty object instead, a store with nothing in it.
        Assert.Null(pilot["store"]);
        Assert.Equal(1250, pilot["cargo"]!["Железная руда"]!.GetValue<double>());
        Assert.Equal(2200, pilot["holds"]!["ore"]!["Кобальтовая руда"]!.GetValue<double>());
        // The hold's total weight is reported apart from the amounts of single goods: 2840 in all,
        // against 2200 for the cobalt ore.
        Assert.Equal(2840, pilot["holds_kg"]!["ore"]!.GetValue<double>());
        // The bays name their capacity, not their load.
        Assert.Equal("""[{"key":"ore","name":"рудный отсек","kg":8000},{"key":"fuel","name":"топливный отсек","kg":400}]""",
            snap["ship"]!["holds"]!.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.Equal([0.35], pilot["charge_wear"]!["drone_bay"]!["Пчела I"]!.AsArray().Select(x => x!.GetValue<double>()));
        Assert.Equal(2, pilot["drones"]!.AsArray().Count(d => d!.GetValue<string>() == "Пчела I"));
        Assert.Equal(1, pilot["mod_hangar"]!["Форсажная камера"]!["broken"]!.GetValue<int>());
        Assert.Equal(2, pilot["point_copies"]!.AsArray().Count);
        var ships = pilot["ships"]!.AsArray();
        // The order counts here: the next check takes the first ship as the active one and the
        // last as the ground vehicle.
        Assert.Equal(["Буревестник", "Сокол", "Вездеход «Тур»"], ships.Select(s => s!["hull"]!.GetValue<string>()));
        Assert.True(ships[0]!["active"]!.GetValue<bool>() && ships[2]!["vehicle"]!.GetValue<bool>());
        Assert.Contains("{name}", snap["rules"]!["trade"]!["copy_name"]!.GetValue<string>());
        var wrecks = snap["scene"]!["wrecks"]!.AsArray();
        Assert.True(wrecks[1]!["hidden"]!.GetValue<bool>());
        Assert.Equal("Железная руда", wrecks[0]!["goods"]![0]!["what"]!.GetValue<string>());
        // In space every station where things lie is elsewhere.
        Assert.All(await PlacesAsync(pid, key), p => Assert.False(p!["здесь"]!.GetValue<bool>()));

        f.Server.World.DockPilot(pid);
        // A parsed snapshot does not follow the world, so the pilot is read anew after each move.
        pilot = Obj((await f.StateAsync(pid, key))["pilot"]);
        Assert.True(pilot["docked"]!.GetValue<bool>());
        Assert.Equal((SampleSystem.StationName, "станция"), (pilot["place"]!.GetValue<string>(), pilot["place_kind"]!.GetValue<string>()));
        Assert.Equal(2, pilot["store"]!["Импульсный лазер I"]!.GetValue<double>());
        var places = await PlacesAsync(pid, key);
        Assert.Equal(3, places.Count);
        // Things lie in three places, but just the station where the pilot is docked may be marked
        // as "here".
        Assert.Equal([SampleSystem.StationName], places.Where(p => p!["здесь"]!.GetValue<bool>()).Select(p => p!["станция"]!.GetValue<string>()));

        f.Server.World.LandPilot(pid, "Ардена II-a");
        pilot = Obj((await f.StateAsync(pid, key))["pilot"]);
        // Being on a moon is not being docked, yet the pilot still has a place, with a kind of its
        // own and its own store.
        Assert.False(pilot["docked"]!.GetValue<bool>());
        Assert.Equal(("Ардена II-a", "Ардена II-a", "луна"), (pilot["surface"]!.GetValue<string>(), pilot["place"]!.GetValue<string>(), pilot["place_kind"]!.GetValue<string>()));
        Assert.Empty(pilot["store"]!.AsObject());
        // The count stays at three: the moon's empty store does not add a place to the list.
        Assert.Equal(3, (await PlacesAsync(pid, key)).Count);

        // Iron is put into the moon's store before take-off, so the null store below shows that
        // leaving hides a store that does have contents.
        f.Server.World.SetHoldings(pid, (h, _) => h.StoreAt("Ардена II-a")["Железо"] = 12);
        f.Server.World.SetWreckGoods(0, [("Медь", 3)]);
        f.Server.World.UndockPilot(pid);
        snap = await f.StateAsync(pid, key);
        Assert.Equal("", snap["pilot"]!["surface"]!.GetValue<string>());
        Assert.Null(snap["pilot"]!["store"]);
        // The new list replaces the wreck's goods entirely; the iron ore seen at the start is
        // gone.
        Assert.Equal("""[{"what":"Медь","kg":3}]""", snap["scene"]!["wrecks"]![0]!["goods"]!.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }
}
