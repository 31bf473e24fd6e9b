/*
 * Checks that LooksStore.Describe refuses a broken description with null and a single warning, and
 * that it hands back the same record when asked again for a good one. Bad pairs each broken pack
 * with the record type it should be read as, and one theory runs them all. Station derives the
 * broken station descriptions by changing the sample fortress.
 */
using System.Text.Json.Nodes;
using Orvantis.Looks;
using Xunit;
using static Orvantis.Client.Tests.Looks.Store.StorePacks;

namespace Orvantis.Client.Tests.Looks.Store;

[Collection("looks store")]
public class StoreCheckTests
{
    /// <summary>
    /// The sample text is parsed anew on each call, so a change made for one case cannot leak into
    /// another.
    /// </summary>
    private static JsonObject Station(Action<JsonObject> change)
    {
        JsonObject o = JsonNode.Parse(Sample("station_fortress").Text("assets/looks/baked/station_fortress/station_fortress.json")!)!.AsObject();
        change(o);
        return o;
    }

    /// <summary>
    /// Packs are given as factories, so they are built only when their case runs, and each has its
    /// own name, by which the theory finds its warning. The station cases sit at the edge of a
    /// rule: node 1 with parent 1 fails because a parent must come earlier in the list, and group
    /// index 8 is one past the eight factors 0 to 7.
    /// </summary>
    public static TheoryData<string, Func<Engine.Packs.ArtPack>, Type> Bad() => new()
    {
        { "not JSON", () => Described("a", "<html>"), typeof(ShipInfo) },
        { "no description", () => Described("b", (string?)null), typeof(ShipInfo) },
        { "rock without stages", () => Described("c", "{\"seeds\": [1], \"spin\": [0.1]}"), typeof(RockInfo) },
        { "rock without seeds", () => Described("d", "{\"stages\": [40], \"spin\": []}"), typeof(RockInfo) },
        { "rock with a seed lacking its spin", () => Described("e", "{\"seeds\": [1, 2], \"stages\": [40], \"spin\": [0.1]}"), typeof(RockInfo) },
        { "gas without variants", () => Described("f", "{\"R\": 4}"), typeof(GasInfo) },
        { "body book without kinds", () => Described("g", "{\"sun\": [0, 0, 1], \"glow\": {\"tint\": [1, 1, 1]}}"), typeof(BodyBook) },
        { "node colour of two channels", () => Described("h", "{\"pal\": [{\"name\": \"a\", \"c\": [1, 2]}]}"), typeof(NodeInfo) },
        { "node parent after itself", () => Described("i", Station(o => o["nodes"]![1]!["parent"] = 1)), typeof(StationInfo) },
        { "node without a stand", () => Described("j", Station(o => o["nodes"]![0]!["base"] = new JsonArray(0, 0))), typeof(StationInfo) },
        { "glow on a missing node", () => Described("k", Station(o => o["glows"]![0]!["node"] = 3)), typeof(StationInfo) },
        { "lamp of a missing glow", () => Described("l", Station(o => o["lamps"]![0]!["glow"] = 13)), typeof(StationInfo) },
        { "spin of a missing node", () => Described("m", Station(o => o["spins"]![0]!["index"] = -1)), typeof(StationInfo) },
        { "wave of a missing glow", () => Described("n", Station(o => o["waves"]![0]!["index"] = 40)), typeof(StationInfo) },
        { "wave of a ninth group factor", () => Described("o", Station(o => o["waves"]![1]!["index"] = 8)), typeof(StationInfo) },
        { "wave with fewer phases than amplitudes", () => Described("p", Station(o => o["waves"]![0]!["ph"] = new JsonArray())), typeof(StationInfo) },
        { "chase order shorter than its glows", () => Described("q", Station(o => o["chases"]![0]!["order"] = new JsonArray(0, 1))), typeof(StationInfo) },
        { "picture without its size", () => Described("r", Station(o => o["pictures"]![0]!["size"] = new JsonArray(128))), typeof(StationInfo) },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_description_that_fails_its_check_gives_no_look_and_one_warning(string what, Func<Engine.Packs.ArtPack> make, Type record)
    {
        var pack = make();
        // The record type is known only at run time, so the generic method is closed over it by
        // reflection.
        var describe = typeof(LooksStore).GetMethod(nameof(LooksStore.Describe))!.MakeGenericMethod(record);
        var lines = new List<string>();
        // Only lines naming this pack count, so other log output cannot upset the total; the lock
        // covers lines raised from another thread.
        void Take(string l) { lock (lines) if (l.Contains("[Looks] " + pack.Name + ":")) lines.Add(l); }
        Engine.App.Log.ToStandardError = false;
        Engine.App.Log.Line += Take;
        try
        {
            Assert.Null(describe.Invoke(null, [pack]));
            // The second call must fail as well, but without warning again, so the refusal has to
            // be remembered.
            Assert.Null(describe.Invoke(null, [pack]));
        }
        finally
        {
            // Log.Line is static; a handler left on it would go on collecting during later tests.
            Engine.App.Log.Line -= Take;
        }
        Assert.True(lines.Count == 1, what);
    }

    [Fact]
    public void A_good_description_is_read_once_and_the_same_record_comes_back()
    {
        var pack = Sample("rock_quartz");
        RockInfo first = LooksStore.Describe<RockInfo>(pack)!;
        Assert.Same(first, LooksStore.Describe<RockInfo>(pack));
    }

    /// <summary>
    /// Any negative node means unattached, so -5 passes like -1. A spin differs: it needs a real
    /// target, and its index of -1 is among the refused cases.
    /// </summary>
    [Fact]
    public void Negative_glow_and_picture_nodes_mean_none_and_pass()
    {
        var pack = Described("s", Station(o =>
        {
            o["glows"]![0]!["node"] = -1;
            o["pictures"]![0]!["node"] = -5;
        }));
        Assert.NotNull(LooksStore.Describe<StationInfo>(pack));
    }
}
