/*
 * Times a full client frame on a headless host, once with the snapshot unchanged and once with its
 * counter moved on. Setup adds a client, fills its picture caches and hands it a snapshot built in
 * code, then runs a few frames and stops with an exception unless the expected globes and beams
 * are there. Both benchmarks share that host and client, so each sets the frame length it needs
 * before it runs its frame.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>
/// A whole client frame of a busy site: 40 overview points (10 of them turning globes), 51 ships
/// with 50 beams between them; steady, and in a frame that brings a new snapshot of 100 effects
/// (the frame is 2.1 s long, so the previous snapshot's visuals have all ended and gone in it).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PointsBeamsEffectsBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;

    private static readonly string[] Kinds = ["океан", "камень", "пустыня", "лёд", "лава", "газовый", "луна"];
    private static readonly string[] Types =
        ["ремонт", "подсветка", "нейт", "выстрел", "взрыв", "смартбомба", "джам", "промах", "дрон_сбит", "добыча", "gate_jump"];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        // After the client woke: waking restores the (here empty) saved session.
        _client.pid = "я";
        var c = _client;
        c.манифест = JsonNode.Parse("""{"suns": ["звезда.png"], "planets": {}}""")!.AsObject();
        var bodies = new JsonObject();
        var map = new Texture(256, 128, "карта");
        foreach (string k in Kinds)
        {
            // One body per kind, named after it (океан gives океан_1); the cache paths below and
            // the table of layers further down must use the same name.
            bodies[k] = new JsonArray((JsonNode)(k + "_1"));
            c.кэшКарт[$"art/шары/{k}_1/поверхность.png"] = map;
            c.кэшКарт[$"art/шары/{k}_1/облака.png"] = map;
        }
        var has = new JsonObject();
        foreach (string k in Kinds) has[k + "_1"] = new JsonObject { ["облака"] = true, ["огни"] = false };
        c.описьШаров = new JsonObject { ["тела"] = bodies, ["наличие"] = has };
        var art = Sprite.UnitHigh(new Texture(64, 64, "арт"));
        foreach (string p in new[] { "art/suns/звезда.png", "art/stations/крепость.png", "art/stations/врата.png" }) c.кэшСпрайтов[p] = art;

        var points = new JsonArray();
        // Adds to the points array above, so the calls below fix the order and the count: 1 + 6 +
        // 4 + 3 + 3 + 23 = 40.
        void Point(string name, string category, double x, double y, string label = "") =>
            points.Add(new JsonObject { ["name"] = name, ["category"] = category, ["x"] = x, ["y"] = y, ["label"] = label });
        Point("Звезда", "звезда", 0, 0);
        // Six planets and four moons make the ten globes the check at the end expects; only the
        // last planet has a label.
        for (int i = 0; i < 6; i++) Point("Планета " + i, "планета", 300 * i - 800, 200, i == 5 ? "газовый гигант" : "");
        for (int i = 0; i < 4; i++) Point("Луна " + i, "луна", 200 * i - 300, -150);
        for (int i = 0; i < 3; i++) Point("Станция " + i, "станция", 40 * i + 10, 30);
        for (int i = 0; i < 3; i++) Point("Врата " + i, "гейт", -40 * i - 10, 30);
        for (int i = 0; i < 23; i++) Point("Место " + i, "пояс", 15 * i - 150, -40);

        var fighters = new JsonArray(new JsonObject { ["key"] = "я", ["name"] = "я", ["x"] = 0, ["y"] = 0, ["target"] = "к1" });
        // Integer division puts the ships in rows of ten: к23 stands at x -12, y -3. Each holds
        // one beam, even ships on я and odd ones on the next ship (к49 on к50), so none points at
        // itself.
        for (int i = 1; i <= 50; i++)
            fighters.Add(new JsonObject
            {
                ["key"] = "к" + i, ["name"] = "Корабль " + i, ["x"] = i % 10 * 6 - 30, ["y"] = i / 10 * 6 - 15,
                ["beams"] = new JsonArray(new JsonObject { ["at"] = i % 2 == 0 ? "я" : "к" + (i % 50 + 1), ["module"] = i % 3 == 0 ? "добытчик" : "Лазер" }),
            });
        var effects = new JsonArray();
        // The offsets 0, 7 and 3 give each effect three different ships: effect 0 has к1, к8 and
        // к4. The eleven types take turns, so each occurs at least nine times.
        for (int i = 0; i < 100; i++)
            effects.Add(new JsonObject
            {
                ["type"] = Types[i % Types.Length], ["who"] = "к" + (i % 50 + 1), ["from"] = "к" + ((i + 7) % 50 + 1), ["on"] = "к" + ((i + 3) % 50 + 1),
                ["amount"] = 48, ["kwh"] = 40.5, ["kg"] = 212.4, ["x"] = i, ["y"] = -i,
                ["damage"] = new JsonObject { ["щит"] = 12.4, ["броня"] = 30.5, ["структура"] = 7 },
            });
        c.срез = new JsonObject
        {
            ["pilot"] = new JsonObject { ["system"] = "Ардена" },
            ["zone"] = "погран",
            ["scene"] = new JsonObject { ["fighters"] = fighters, ["effects"] = effects },
            ["overview"] = new JsonObject { ["points"] = points },
        };
        c.срезN = 1;
        _host.Frames(3);
        // Counts objects with a globe child by the child's name prefix. A wrong count throws here,
        // so a scene lacking its globes or beams is not timed.
        int globes = c.прочее.Values.Count(o => o.Children.Any(b => b.Name.StartsWith("шар:", StringComparison.Ordinal)));
        if (globes != 10 || c.лучи.Count(l => l.Enabled) != 50) throw new InvalidOperationException($"{globes} globes, {c.лучи.Count} beams");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SteadyFrame()
    {
        // Set on each call because the other benchmark leaves a 2.1 s step on the shared host.
        _host.FrameSeconds = 1.0 / 60;
        _host.Frames(1);
    }

    [Benchmark]
    public void FrameWithANewSnapshotOf100Effects()
    {
        _host.FrameSeconds = 2.1;
        // The snapshot object stays the same; the raised counter alone marks it as new.
        _client.срезN++;
        _host.Frames(1);
    }
}
