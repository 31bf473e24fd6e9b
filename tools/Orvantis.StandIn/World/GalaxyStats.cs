using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// The galaxy's live statistics: made-up numbers per system that hold for a minute and then change,
/// the same for every caller within that minute. The pilot's own things and ships are in the sample system.
/// </summary>
public static class GalaxyStats
{
    public static readonly string[] Keys = ["jumps", "ships", "pods", "npc", "in_space", "docked", "jobs", "my_things", "my_ships"];

    /// <summary>The answer for the minute holding <paramref name="now"/>.</summary>
    public static JsonObject Answer(DateTimeOffset now)
    {
        long minute = now.ToUnixTimeSeconds() / 60;
        var systems = new JsonObject();
        var jumps = new JsonObject();
        foreach (var (name, _) in Galaxy.Systems)
        {
            var rnd = new Random(unchecked((int)(Seed(name) ^ minute * 7919)));
            var row = new JsonObject
            {
                ["jumps"] = rnd.Next(0, 400), ["ships"] = rnd.Next(0, 6), ["pods"] = rnd.Next(0, 3), ["npc"] = rnd.Next(0, 60),
                ["in_space"] = rnd.Next(0, 40), ["docked"] = rnd.Next(0, 80), ["jobs"] = rnd.Next(0, 25),
                ["my_things"] = name == "Ардена" ? 12 : 0, ["my_ships"] = name == "Ардена" ? 2 : 0,
            };
            systems[name] = row;
            jumps[name] = row["jumps"]!.GetValue<int>();
        }
        return new JsonObject
        {
            ["ok"] = true, ["systems"] = systems, ["jumps"] = jumps,
            ["periods"] = new JsonObject { ["jumps"] = 1, ["deaths"] = 24 },
        };
    }

    // A name's own seed, the same in every run (string hashes change from run to run).
    private static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h;
    }
}
