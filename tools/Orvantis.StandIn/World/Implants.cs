using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>One implant socket of a pilot's body: where its cell and node stand, what it holds.</summary>
public sealed class BodySocket
{
    public required string Key { get; init; }
    public required string Name { get; init; }
    public required double X { get; init; }
    public required double Y { get; init; }
    public required double NodeX { get; init; }
    public required double NodeY { get; init; }
    public bool Left { get; init; }
    public bool Core { get; init; }
    public required string Boosts { get; init; }
    public string Frame { get; set; } = "";
    /// <summary>Nest name → the cluster in it ("" when free), in order.</summary>
    public List<(string nest, string item)> Nests { get; } = new();
}

/// <summary>A pilot's body: sockets, the implants waiting in the hangar, the class skills by world.</summary>
public sealed class Body
{
    public List<BodySocket> Sockets { get; } = new();
    /// <summary>Item → count in the station hangar.</summary>
    public Dictionary<string, int> Hangar { get; } = new(StringComparer.Ordinal);
    /// <summary>Skill name → level.</summary>
    public Dictionary<string, int> Skills { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The pilot's body and its implants. A frame ("оправа") sits in the one socket it fits, a cluster
/// in one nest of a socket that holds a frame, a skill ("навык") raises a class skill. Taking a
/// frame out destroys it with every cluster in its nests.
/// </summary>
public static class Implants
{
    public const string WrongSocket = "не тот разъём", WrongNest = "не то гнездо", Busy = "занято", NoFrame = "в разъёме нет оправы",
        NotInHangar = "в ангаре такого нет", Empty = "там пусто";
    public const int Capacity = 8;

    /// <summary>Frames, clusters and skills: kind, the socket they fit, the nest of a cluster, capacity taken, tier.</summary>
    public static readonly Dictionary<string, (string kind, string socket, string nest, int size, string tier)> Items = new()
    {
        ["Дозор: альфа"] = ("оправа", "лоб", "", 2, "I"),
        ["Дозор: бета"] = ("оправа", "затылок", "", 2, "I"),
        ["Дозор: гамма"] = ("оправа", "грудь", "", 2, "I"),
        ["Хват II"] = ("оправа", "правая_кисть", "", 2, "II"),
        ["Опора I"] = ("оправа", "позвоночник", "", 2, "I"),
        ["Кластер точности"] = ("кластер", "правая_кисть", "ладонь", 1, ""),
        ["Кластер реакции"] = ("кластер", "правая_кисть", "пальцы", 1, ""),
        ["Кластер брони"] = ("кластер", "левая_голень", "икра", 1, ""),
        ["Навык: пилотаж"] = ("навык", "", "", 0, ""),
    };

    /// <summary>What each implant adds to the body: label, key, share.</summary>
    private static readonly Dictionary<string, (string label, string key, double share)> Bonus = new()
    {
        ["Дозор: альфа"] = ("дальность захвата", "lock_range", 0.05),
        ["Хват II"] = ("скорость наводки", "tracking", 0.08),
        ["Кластер точности"] = ("точность", "accuracy", 0.025),
    };

    private static readonly string[] DozorSet = ["Дозор: альфа", "Дозор: бета", "Дозор: гамма"];

    /// <summary>The class skills by world: world, family, skill, the implant that raises it.</summary>
    private static readonly (string world, string family, string skill, string? next)[] ClassSkills =
    [
        ("ардена", "Пилотаж", "Манёвр", "Навык: пилотаж"),
        ("ардена", "Пилотаж", "Разгон", null),
        ("ардена", "Оружие", "Наводка", null),
        ("сельмар", "Добыча", "Бурение", null),
    ];

    /// <summary>A new pilot's body: ten sockets (the cells in two columns of five), two frames fitted, six implants in the hangar.</summary>
    public static Body Demo()
    {
        var b = new Body();
        BodySocket S(string key, string name, bool left, int row, double nx, double ny, string boosts, bool core = false, params string[] nests)
        {
            var s = new BodySocket
            {
                Key = key, Name = name, Left = left, Core = core, Boosts = boosts,
                X = left ? 0.08 : 0.92, Y = (40 + 75 * row) / 425.0, NodeX = nx / 380, NodeY = ny / 425,
            };
            foreach (var n in nests) s.Nests.Add((n, ""));
            b.Sockets.Add(s);
            return s;
        }
        // Nodes above the spine's top (the brow) and below its foot (the hip) route from its ends.
        S("лоб", "лоб", true, 0, 190, 18, "захват целей", core: true, "висок");
        S("затылок", "затылок", false, 0, 198, 48, "сенсоры", core: true, "темя");
        S("грудь", "грудь", true, 1, 178, 104, "щиты", core: true, "ребро", "грудина");
        S("позвоночник", "позвоночник", false, 1, 190, 150, "структура", core: true, "позвонок");
        S("левая_кисть", "левая кисть", true, 2, 119, 226, "перезарядка", false, "ладонь");
        S("правая_кисть", "правая кисть", false, 2, 261, 226, "наводка", false, "ладонь", "пальцы", "запястье", "кость");
        S("живот", "живот", true, 3, 190, 186, "ёмкость накопителя");
        S("правое_бедро", "правое бедро", false, 3, 206, 252, "скорость");
        S("левая_голень", "левая голень", true, 4, 166, 344, "броня", false, "икра");
        S("правая_голень", "правая голень", false, 4, 214, 344, "форсаж", false, "икра");
        b.Sockets[0].Frame = "Дозор: альфа";
        b.Sockets[5].Frame = "Хват II";
        b.Sockets[5].Nests[0] = ("ладонь", "Кластер точности");
        foreach (var item in new[] { "Дозор: бета", "Опора I", "Кластер брони", "Навык: пилотаж" }) b.Hangar[item] = 1;
        b.Hangar["Кластер реакции"] = 3;
        b.Skills["Манёвр"] = 2;
        b.Skills["Разгон"] = 5;
        b.Skills["Бурение"] = 3;
        return b;
    }

    private static int Used(Body b) =>
        b.Sockets.Sum(s => (s.Frame == "" ? 0 : Items[s.Frame].size) + s.Nests.Count(n => n.item != "") * 1);

    public static JsonObject Answer(Body b)
    {
        var sockets = new JsonArray();
        foreach (var s in b.Sockets)
        {
            var nests = new JsonArray(s.Nests.Select(n => (JsonNode)new JsonObject { ["nest"] = n.nest, ["item"] = n.item }).ToArray());
            sockets.Add(new JsonObject
            {
                ["key"] = s.Key, ["name"] = s.Name, ["x"] = Math.Round(s.X, 4), ["y"] = Math.Round(s.Y, 4),
                ["node_x"] = Math.Round(s.NodeX, 4), ["node_y"] = Math.Round(s.NodeY, 4), ["side"] = s.Left ? "слева" : "справа",
                ["frame"] = s.Frame, ["tier"] = s.Frame == "" ? "" : Items[s.Frame].tier,
                ["set"] = DozorSet.Contains(s.Frame) ? "Дозор" : "", ["core"] = s.Core, ["boosts"] = s.Boosts, ["nests"] = nests,
            });
        }
        int parts = b.Sockets.Count(s => DozorSet.Contains(s.Frame));
        var bonuses = new JsonArray();
        foreach (var item in b.Sockets.SelectMany(s => s.Nests.Select(n => n.item).Prepend(s.Frame)))
            if (Bonus.TryGetValue(item, out var bonus))
                bonuses.Add(new JsonObject { ["label"] = bonus.label, ["key"] = bonus.key, ["share"] = bonus.share });
        int used = Used(b);
        var troubles = new JsonArray();
        if (used > Capacity) troubles.Add("тело перегружено: импланты гаснут по очереди");
        var hangar = new JsonArray();
        foreach (var (item, count) in b.Hangar.Where(h => h.Value > 0))
        {
            var (kind, socket, nest, _, _) = Items[item];
            var e = new JsonObject { ["item"] = item, ["kind"] = kind, ["socket"] = socket };
            if (nest != "") e["nest"] = nest;
            if (count != 1) e["count"] = count;
            hangar.Add(e);
        }
        return new JsonObject
        {
            ["ok"] = true, ["sockets"] = sockets,
            ["sets"] = new JsonObject { ["Дозор"] = new JsonObject { ["whole"] = parts == DozorSet.Length, ["parts"] = parts, ["of"] = DozorSet.Length, ["multiplier"] = 1.15 } },
            ["core"] = new JsonArray(b.Sockets.Where(s => s.Core).Select(s => (JsonNode)s.Key).ToArray()),
            ["used"] = used, ["capacity"] = Capacity, ["bonuses_text"] = bonuses, ["troubles"] = troubles, ["in_hangar"] = hangar,
            ["worlds"] = new JsonArray(new JsonArray("ардена", "Ардена"), new JsonArray("сельмар", "Сельмар")),
            ["class_skills"] = new JsonArray(ClassSkills.Select(c =>
            {
                var o = new JsonObject { ["world"] = c.world, ["family"] = c.family, ["skill"] = c.skill, ["level"] = b.Skills.GetValueOrDefault(c.skill) };
                if (c.next != null && b.Hangar.GetValueOrDefault(c.next) > 0) o["next"] = c.next;
                return (JsonNode)o;
            }).ToArray()),
        };
    }

    /// <summary>Sets an implant from the hangar into the body; the answer's extra keys, or the refusal.</summary>
    public static (JsonObject? more, string? why) Put(Body b, JsonObject body)
    {
        string item = Json.Str(body, "item") ?? "", socket = Json.Str(body, "socket") ?? "", nest = Json.Str(body, "nest") ?? "";
        if (b.Hangar.GetValueOrDefault(item) <= 0 || !Items.TryGetValue(item, out var it)) return (null, NotInHangar);
        if (it.kind == "навык")
        {
            var skill = ClassSkills.First(c => c.next == item).skill;
            b.Skills[skill] = Math.Min(5, b.Skills.GetValueOrDefault(skill) + 1);
            Take(b, item);
            return (new JsonObject { ["skill"] = skill }, null);
        }
        var s = b.Sockets.FirstOrDefault(x => x.Key == socket);
        if (s is null || it.socket != socket) return (null, WrongSocket);
        if (it.kind == "оправа")
        {
            if (s.Frame != "") return (null, Busy);
            s.Frame = item;
        }
        else
        {
            if (s.Frame == "") return (null, NoFrame);
            int at = s.Nests.FindIndex(n => n.nest == nest);
            if (at < 0 || it.nest != nest) return (null, WrongNest);
            if (s.Nests[at].item != "") return (null, Busy);
            s.Nests[at] = (nest, item);
        }
        Take(b, item);
        return (new JsonObject { ["skill"] = null }, null);
    }

    /// <summary>Takes an implant out of the body: it is destroyed, a frame with its clusters.</summary>
    public static (JsonObject? more, string? why) Pull(Body b, JsonObject body)
    {
        string socket = Json.Str(body, "socket") ?? "", nest = Json.Str(body, "nest") ?? "";
        var s = b.Sockets.FirstOrDefault(x => x.Key == socket);
        if (s is null) return (null, WrongSocket);
        if (nest == "")
        {
            if (s.Frame == "") return (null, Empty);
            var gone = new JsonArray(s.Nests.Where(n => n.item != "").Select(n => (JsonNode)n.item).Prepend(s.Frame).ToArray());
            s.Frame = "";
            for (int i = 0; i < s.Nests.Count; i++) s.Nests[i] = (s.Nests[i].nest, "");
            return (new JsonObject { ["destroyed_items"] = gone }, null);
        }
        int at = s.Nests.FindIndex(n => n.nest == nest);
        if (at < 0) return (null, WrongNest);
        if (s.Nests[at].item == "") return (null, Empty);
        string cluster = s.Nests[at].item;
        s.Nests[at] = (nest, "");
        return (new JsonObject { ["destroyed"] = cluster }, null);
    }

    private static void Take(Body b, string item) => b.Hangar[item] = b.Hangar[item] - 1;

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/implants", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject a;
            lock (s.World.Gate) a = Answer(s.World.BodyOf(pid));
            await Json.AnswerAsync(ctx, a);
        });
        void Post(string path, Func<Body, JsonObject, (JsonObject? more, string? why)> act) => app.MapPost(path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            (JsonObject? more, string? why) r;
            lock (s.World.Gate) r = act(s.World.BodyOf(pid!), body ?? new JsonObject());
            if (r.why is null) await Json.OkAsync(ctx, r.more);
            else await Json.RefuseAsync(ctx, r.why);
        });
        Post("/api/implants/put", Put);
        Post("/api/implants/pull", Pull);
    }
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, Body> _bodies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (double at, double fatigueS, double cooldownS)> _jumps = new(StringComparer.Ordinal);

    /// <summary>How long jump fatigue lasts at its fullest share; more fatigue than that shows a share above 1.</summary>
    public const double FullFatigueS = 600;

    /// <summary>The pilot's body, the demo one to begin with; call under the gate.</summary>
    public Body BodyOf(string pid)
    {
        if (!_bodies.TryGetValue(pid, out var b)) _bodies[pid] = b = Implants.Demo();
        return b;
    }

    /// <summary>Test control: the pilot's body as a new pilot's again.</summary>
    public void ResetBody(string pid)
    {
        lock (Gate) _bodies.Remove(pid);
    }

    /// <summary>Test control: the pilot has just jumped, with this fatigue and drive cooldown ahead.</summary>
    public void Jumped(string pid, double fatigueS, double cooldownS)
    {
        lock (Gate) _jumps[pid] = (Now, fatigueS, cooldownS);
    }

    /// <summary>The snapshot's jump block while fatigue or cooldown runs, else null; call under the gate.</summary>
    public JsonObject? JumpOf(string pid)
    {
        if (!_jumps.TryGetValue(pid, out var j)) return null;
        double since = Now - j.at, fatigue = Math.Max(0, j.fatigueS - since), cooldown = Math.Max(0, j.cooldownS - since);
        if (fatigue <= 0 && cooldown <= 0) return null;
        var jump = new JsonObject
        {
            ["fatigue_s"] = Math.Round(fatigue), ["fatigue_share"] = Math.Round(fatigue / FullFatigueS, 3),
            ["cooldown_s"] = Math.Round(cooldown), ["cooldown_share"] = j.cooldownS > 0 ? Math.Round(cooldown / j.cooldownS, 3) : 0,
        };
        JumpDriveInto(jump);
        return jump;
    }
}
