/*
 * Builds one fixed picture of a war between schools and serves it as JSON to requests that pass
 * the session guard. Build takes the systems from Area, settles their owners, derives front,
 * approach and rear in two passes, fills in places and fights from a seeded random generator, and
 * then sums up each school from the tallies kept on the way. These stages must keep their order,
 * as the later ones read what the earlier ones stored.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The war between the four schools over thirty systems of the galaxy about "Ардена": owners as the
/// galaxy's stations have them (the deep school takes some unowned ones), front, approach and rear
/// worked out from the gates, places held by squads, fights of the last hour and recent takeovers.
/// The same war every run.
/// </summary>
public static class SchoolWar
{
    public const int Size = 30;

    /// <summary>Name, crest code, letter (the deep school has none) and colour.</summary>
    public static readonly (string Name, string Letter, string Colour)[] Schools =
        [("Террианская", "Т", "#5fa8ff"), ("Кордонская", "К", "#ffb74d"), ("Разломская", "Р", "#b388ff"), ("Бездненская", "", "#4dd0c8")];

    private static readonly string[] PlaceWords = ["пояс I", "пояс II", "луна III", "кольцо IV"];

    /// <summary>
    /// Built on the first request that needs it, and once even when several arrive together; an
    /// exception from Build would be kept and thrown again on later requests.
    /// </summary>
    private static readonly Lazy<JsonObject> Model = new(Build);

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/school_war", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            // The cached tree is shared by all requests, so each answer gets its own copy and the
            // model stays as built.
            await Json.AnswerAsync(ctx, (JsonObject)Model.Value.DeepClone());
        });
    }

    /// <summary>The war systems in the order the answer lists them: a walk along the gates from "Ардена".</summary>
    public static List<string> Area()
    {
        var galaxy = Galaxy.Systems;
        var order = new List<string> { "Ардена" };
        var seen = new HashSet<string>(order);
        // Breadth-first: the list being filled is also the queue, so systems fewer gates away come
        // first. The walk stops at Size, or earlier when no new gates turn up, so the list can be
        // shorter.
        for (int i = 0; i < order.Count && order.Count < Size; i++)
            foreach (var g in galaxy[order[i]]!["gates"]!.AsArray())
            {
                string n = g!.GetValue<string>();
                if (order.Count < Size && seen.Add(n)) order.Add(n);
            }
        return order;
    }

    public static JsonObject Build()
    {
        var galaxy = Galaxy.Systems;
        var area = Area();
        // The fixed seed repeats the war only while the draws below keep their number and order;
        // one extra draw shifts the later ones.
        var rnd = new Random(9107);
        var owner = new Dictionary<string, string?>();
        int spare = 0;
        foreach (var n in area)
        {
            string? o = (string?)galaxy[n]!["owner"];
            // Unowned systems are dealt out by a running count: 0 goes to the deep school, 1 to
            // "Разломская", 2 stays free, 3 goes to the deep school again.
            if (o == null) o = (spare++ % 3) switch { 0 => "Бездненская", 1 => "Разломская", _ => null };
            owner[n] = o;
        }
        bool InArea(string n) => owner.ContainsKey(n);
        // Gates leading out of the area are dropped, so the owner lookups below cannot miss a key.
        List<string> Gates(string n) => galaxy[n]!["gates"]!.AsArray().Select(g => g!.GetValue<string>()).Where(InArea).ToList();

        var state = new Dictionary<string, string>();
        var byGates = new Dictionary<string, List<string>>();
        foreach (var n in area)
        {
            // A front needs two different owners across a gate; a free system neither is one nor
            // makes one.
            var foreign = Gates(n).Where(g => owner[n] != null && owner[g] != null && owner[g] != owner[n]).ToList();
            if (foreign.Count > 0) (state[n], byGates[n]) = ("front", foreign);
        }
        foreach (var n in area)
        {
            if (state.ContainsKey(n)) continue;
            // Needs the fronts complete. The front neighbours of an approach share its owner, as a
            // different one would have made it a front already. Free systems end up as rear.
            var fronts = Gates(n).Where(g => state.GetValueOrDefault(g) == "front").ToList();
            (state[n], byGates[n]) = owner[n] != null && fronts.Count > 0 ? ("approach", fronts) : ("rear", new List<string>());
        }

        var systems = new JsonObject();
        var held = Schools.ToDictionary(x => x.Name, _ => (own: 0, abroad: 0, lost: 0, systems: 0));
        int placeNo = 0;
        foreach (var n in area)
        {
            string? o = owner[n];
            // An owner name from the galaxy must be one of Schools, or this lookup throws.
            if (o != null) held[o] = held[o] with { systems = held[o].systems + 1 };
            var places = new JsonArray();
            var contest = new Dictionary<string, int>();
            int others = 0;
            int count = state[n] == "rear" ? 1 : 2 + rnd.Next(2);
            for (int i = 0; i < count; i++, placeNo++)
            {
                var holders = new JsonObject();
                // One place that squads have all left: every holder at 0.
                bool empty = placeNo == 7;
                // An owned rear system is held by its owner alone; elsewhere the four schools are
                // shuffled and the first one or two taken, the owner not necessarily among them.
                var takers = state[n] == "rear" && o != null ? [o] : Schools.Select(x => x.Name).OrderBy(_ => rnd.Next()).Take(1 + rnd.Next(2)).ToList();
                foreach (var t in takers) holders[t] = empty ? 0 : 1 + rnd.Next(6);
                var place = new JsonObject { ["place"] = PlaceWords[i], ["holders"] = holders };
                if (!empty)
                {
                    foreach (var t in takers)
                    {
                        contest[t] = contest.GetValueOrDefault(t) + 1;
                        if (t == o) held[t] = held[t] with { own = held[t].own + 1 };
                        else held[t] = held[t] with { abroad = held[t].abroad + 1 };
                    }
                    // Counts places, not schools: two foreign holders in one place add one. In a
                    // free system any holder is foreign.
                    if (takers.Any(t => t != o)) others++;
                }
                if (state[n] == "front" && i == 0 && placeNo % 3 == 0 && takers.Count > 0 && !empty)
                {
                    string by = takers[0], who = Schools.Select(x => x.Name).First(x => x != by);
                    // placeNo is a multiple of 3 here, so ago_min is 2, 5 or 8: place 12 gives 2 +
                    // 3 = 5. The loser is simply the first entry of Schools that is not the taker.
                    place["taken"] = new JsonObject { ["ago_min"] = 2 + placeNo % 9, ["by"] = by, ["who"] = who };
                }
                places.Add(place);
            }
            var w = new JsonObject
            {
                ["state"] = state[n],
                ["by_gates"] = new JsonArray(byGates[n].Select(g => (JsonNode)g).ToArray()),
                ["places"] = places,
                ["others"] = others,
                ["contest"] = new JsonArray(contest.Where(c => c.Key != o)
                    .Select(c => (JsonNode)new JsonObject { ["school"] = c.Key, ["places"] = c.Value }).ToArray()),
            };
            if (o != null) w["owner"] = o;
            if (state[n] == "front" && rnd.NextDouble() < 0.5)
            {
                var lost = new JsonObject();
                // The owner gets a loss figure even when it holds no place here; Distinct keeps it
                // from being drawn for twice.
                foreach (var t in contest.Keys.Append(o).OfType<string>().Distinct())
                {
                    int k = rnd.Next(4);
                    lost[t] = k;
                    held[t] = held[t] with { lost = held[t].lost + k };
                }
                w["fights"] = new JsonObject { ["n"] = 1 + rnd.Next(12), ["lost"] = lost };
            }
            systems[n] = w;
        }

        // Ranks run from 1 by systems owned, with ties broken by ordinal name order, so no rank is
        // shared and exactly one school leads.
        var race = Schools.OrderByDescending(x => held[x.Name].systems).ThenBy(x => x.Name, StringComparer.Ordinal)
            .Select((x, i) => (x.Name, i + 1)).ToDictionary(p => p.Name, p => p.Item2);
        var schools = new JsonArray();
        var summary = new JsonObject();
        var colours = new JsonObject();
        foreach (var (name, letter, colour) in Schools)
        {
            var record = new JsonObject
            {
                ["name"] = name, ["code"] = name,
                ["home"] = area.FirstOrDefault(n => owner[n] == name) ?? "",
            };
            if (letter.Length > 0) record["letter"] = letter;
            schools.Add(record);
            var h = held[name];
            summary[name] = new JsonObject
            {
                ["race"] = race[name], ["lead"] = race[name] == 1,
                ["systems"] = h.systems, ["own"] = h.own, ["abroad"] = h.abroad, ["lost"] = h.lost,
            };
            colours[name] = colour;
        }
        return new JsonObject
        {
            ["ok"] = true,
            ["systems"] = systems,
            ["schools"] = schools,
            ["summary"] = summary,
            ["school_colours"] = colours,
            ["free_colour"] = Galaxy.FreeColour,
            ["state_words"] = new JsonObject { ["front"] = "рубеж", ["approach"] = "подступ", ["rear"] = "тыл" },
            ["forms"] = Forms(),
        };
    }

    /// <summary>The school names' inflection: every sample name ends in "-ская".</summary>
    public static JsonObject Forms() => new()
    {
        ["acc"] = new JsonArray(new JsonArray("ая", "ую"), new JsonArray("яя", "юю")),
        ["gen"] = new JsonArray(new JsonArray("ая", "ой"), new JsonArray("яя", "ей")),
    };
}
