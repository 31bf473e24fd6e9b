/*
 * Keeps a news feed in memory and serves it at /api/news to callers with a session. The
 * constructor fills the list with sample items dated back from the given time, and Add appends to
 * it later. Answer sends a copy of the items together with the templates, kind words and school
 * data, leaving the client to compose each sentence. The lock covers only the item list, the one
 * part that changes after construction.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The world's news feed of one stand-in: about twenty items of the five kinds over the last days,
/// made when the server starts, oldest first; a test adds more with <see cref="Add"/>.
/// </summary>
public sealed class WorldNews
{
    /// <summary>
    /// Kinds are broader than templates: "fight" covers both fight_won and fight_held. Add checks
    /// neither name against these tables.
    /// </summary>
    public static readonly string[] Kinds = ["fight", "expansion", "race", "shortage", "intercept"];

    /// <summary>
    /// Shared by all instances and answers. A JsonNode can have only one parent, so Answer must
    /// clone this and Templates instead of attaching them.
    /// </summary>
    private static readonly JsonObject KindWords = new()
    {
        ["fight"] = "бои", ["expansion"] = "экспансия", ["race"] = "гонка", ["shortage"] = "дефицит", ["intercept"] = "перехваты",
    };

    /// <summary>
    /// Placeholders go out unfilled. Names in braces match keys in an item's args, except {place},
    /// which comes from the item's own place field; the race templates use none, and their samples
    /// pass null.
    /// </summary>
    public static readonly JsonObject Templates = new()
    {
        ["fight_won"] = "{winner} отбила место {place} у {loser|gen}: потеряно кораблей — {ships}",
        ["fight_held"] = "{school} удержала {place}, отбив {n} атак",
        ["station_built"] = "{school} поставила станцию в {place}",
        ["race_lead"] = "{school} вышла на первое место в гонке, обойдя {other|acc}",
        ["race_points"] = "{school} набрала {points} баллов снабжения за сутки",
        ["shortage"] = "в {place} не хватает «{item}»: цена выросла на {pct} %",
        ["intercept"] = "пилот {pilot} перехватил конвой {school|gen} у {place}, добыча — {loot} кр.",
    };

    private readonly object _gate = new();
    private readonly JsonArray _items = new();

    public WorldNews(DateTimeOffset now)
    {
        long t = now.ToUnixTimeSeconds();
        // The samples index this up to 15, so Area must yield at least 16 names or construction
        // throws. A place is an area name, optionally followed by "|" and a spot within it.
        // Argument values are not checked: points is a number in one sample and text in another.
        string[] war = [.. SchoolWar.Area()];
        (string kind, string template, JsonObject args, string? place)[] sample =
        [
            ("race", "race_points", new() { ["school"] = "Террианская", ["points"] = 12840.5 }, null),
            ("fight", "fight_won", new() { ["winner"] = "Кордонская", ["loser"] = "Террианская", ["ships"] = 7 }, war[1] + "|пояс I"),
            ("shortage", "shortage", new() { ["item"] = "Тритан", ["pct"] = 18.25 }, war[0] + "|станция Верфь"),
            ("expansion", "station_built", new() { ["school"] = "Бездненская" }, war[2]),
            ("intercept", "intercept", new() { ["pilot"] = "Ястреб", ["school"] = "Разломская", ["loot"] = 1250000 }, war[4]),
            ("fight", "fight_held", new() { ["school"] = "Разломская", ["n"] = 3 }, war[5] + "|луна III"),
            ("race", "race_lead", new() { ["school"] = "Бездненская", ["other"] = "Разломская" }, null),
            ("shortage", "shortage", new() { ["item"] = "Изолит", ["pct"] = 6 }, war[3]),
            ("intercept", "intercept", new() { ["pilot"] = "<b>Тень</b>", ["school"] = "Кордонская", ["loot"] = 48700.75 }, war[6] + "|пояс II"),
            ("fight", "fight_won", new() { ["winner"] = "Бездненская", ["loser"] = "Кордонская", ["ships"] = 12 }, war[7]),
            ("expansion", "station_built", new() { ["school"] = "Террианская" }, war[8]),
            ("race", "race_points", new() { ["school"] = "Кордонская", ["points"] = "не подсчитано" }, null),
            ("fight", "fight_held", new() { ["school"] = "Террианская", ["n"] = 1 }, war[9]),
            ("shortage", "shortage", new() { ["item"] = "Рениум", ["pct"] = 40 }, war[10]),
            ("intercept", "intercept", new() { ["pilot"] = "Сапсан", ["school"] = "Террианская", ["loot"] = 9900 }, war[11]),
            ("fight", "fight_won", new() { ["winner"] = "Разломская", ["loser"] = "Бездненская", ["ships"] = 4 }, war[12] + "|пояс I"),
            ("expansion", "station_built", new() { ["school"] = "Кордонская" }, war[13]),
            ("race", "race_lead", new() { ["school"] = "Разломская", ["other"] = "Бездненская" }, null),
            ("fight", "fight_won", new() { ["winner"] = "Террианская", ["loser"] = "Кордонская", ["ships"] = 2 }, war[14]),
            ("intercept", "intercept", new() { ["pilot"] = "Кречет", ["school"] = "Бездненская", ["loot"] = 310 }, war[15]),
        ];
        // Oldest first, the newest an hour ago, about seven hours apart.
        for (int i = 0; i < sample.Length; i++)
        {
            var (kind, template, args, place) = sample[i];
            // The last of the 20 samples lands at t - 3600; the first at t - 3600 - 19 * 25000,
            // which is 478600 seconds or about five and a half days back.
            _items.Add(Item(t - 3600 - (sample.Length - 1 - i) * 25_000L, kind, template, args, place));
        }
    }

    /// <summary>
    /// Takes over args by attaching it to the new item, so an object that already has a parent
    /// throws. Times are Unix seconds.
    /// </summary>
    private static JsonObject Item(double at, string kind, string template, JsonObject args, string? place)
    {
        var item = new JsonObject { ["at"] = at, ["kind"] = kind, ["template"] = template, ["args"] = args };
        // Without a place the key is left out, not sent as null.
        if (place != null) item["place"] = place;
        return item;
    }

    /// <summary>Test control: a new item at the given time (now when none), newest of the feed.</summary>
    public void Add(string kind, string template, JsonObject args, string? place = null, double? at = null)
    {
        // Items are appended and never sorted, so one with an earlier time still goes last. The
        // caller should not touch args afterwards, since it is now part of the feed and edits
        // would bypass the lock.
        lock (_gate) _items.Add(Item(at ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds(), kind, template, args, place));
    }

    public JsonObject Answer()
    {
        var schools = new JsonArray();
        var colours = new JsonObject();
        foreach (var (name, letter, colour) in SchoolWar.Schools)
        {
            // The name serves as the code too, and it is also the key into school_colours.
            var s = new JsonObject { ["name"] = name, ["code"] = name };
            // A school with an empty letter gets no "letter" key.
            if (letter.Length > 0) s["letter"] = letter;
            schools.Add(s);
            colours[name] = colour;
        }
        JsonArray items;
        // The copy is made under the lock so that a concurrent Add cannot disturb it or the later
        // serialising; it also leaves the stored array without a parent, ready for the next
        // answer.
        lock (_gate) items = (JsonArray)_items.DeepClone();
        return new JsonObject
        {
            ["ok"] = true,
            ["news"] = items,
            ["kinds"] = new JsonArray(Kinds.Select(k => (JsonNode)k).ToArray()),
            ["kind_words"] = KindWords.DeepClone(),
            ["schools"] = schools,
            ["school_colours"] = colours,
            ["templates"] = Templates.DeepClone(),
            ["forms"] = SchoolWar.Forms(),
        };
    }

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/news", async ctx =>
        {
            // Without a session the handler stops here and writes nothing itself, so the feed is
            // not copied.
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            await Json.AnswerAsync(ctx, s.News.Answer());
        });
    }
}
