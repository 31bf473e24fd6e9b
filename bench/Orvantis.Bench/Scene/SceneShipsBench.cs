using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>
/// One frame of a crowded site: 200 ships (every fifth with a wing of two drones), 500 asteroids
/// (about two in five spinning), wrecks, abandoned drones and ships, and bookmarks. DrawPasses is
/// the client's drawing of the snapshot alone; SceneFrame adds the scene's turn (exhaust particles)
/// and its draw lists; NewSnapshotFrame does the same on a snapshot that has just arrived, when
/// every text is read afresh (four times a second in play, so most frames are the cheaper kind).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneShipsBench
{
    private const int Ships = 200, Rocks = 500;
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private JsonObject[] _snapshots = null!;
    private int _frame;
    private readonly HashSet<string> _live = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game", pid = "я" };
        _host.Add(_client);
        var c = _client;
        c.манифест = JsonNode.Parse("""{"rocks2": {"тёмный": 8, "медный": 8, "серебристый": 8, "лёд": 8}, "rocks2_spin": ["вихрь", "глыба"]}""")!.AsObject();
        // Every picture is in the cache already: downloads are not what is measured.
        var t = new Texture(64, 64, "арт");
        Array.Fill(t.Pixels, (byte)255);
        var art = Sprite.UnitHigh(t);
        foreach (string g in new[] { "тёмный", "медный", "серебристый", "лёд" })
            for (int i = 0; i < 8; i++) c.кэшСпрайтов[$"art/rocks2/{g}/{i:000}.png"] = art;
        foreach (string s in new[] { "вихрь", "глыба" })
            for (int f = 0; f < 16; f++) c.кэшСпрайтов[$"art/rocks2/спин/{s}/{f:00}.png"] = art;
        foreach (string p in new[] { "art/ships/буревестник.png", "art/drones/пчела.png", Клиент.ОБЛОМКИ_АРТ })
            c.кэшСпрайтов[p] = art;
        for (int i = 0; i < 6; i++)
            c.закладки.Add(new JsonObject { ["system"] = "Ардена", ["name"] = "Метка " + i, ["x"] = i * 7.0, ["y"] = -i * 3.0 });

        // Two snapshots a step apart, as parsed from the stream, alternated for the fresh-snapshot frames.
        _snapshots = [JsonNode.Parse(Snapshot(0))!.AsObject(), JsonNode.Parse(Snapshot(1))!.AsObject()];
        c.срез = _snapshots[0];
        c.срезN = 1;
        _host.Frames(3);
        // The draw lists are built as for a window; the headless recorder, which keeps every draw
        // until the host's next frame, is not part of a frame's cost.
        c.сцена.Renderer = null;
    }

    private static string Snapshot(int step)
    {
        var rnd = new Random(3);
        var sb = new StringBuilder();
        string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        sb.Append("""{"pilot": {"system": "Ардена"}, "scene": {"scene_point": "Пояс", "fighters": [""");
        string[] schools = ["Кордонская", "Террианская", "Разломская", "Бездненская", ""];
        for (int i = 0; i < Ships; i++)
        {
            double x = rnd.NextDouble() * 80 - 40 + step * 0.02, y = rnd.NextDouble() * 50 - 25;
            double heading = rnd.NextDouble() * 6.28 + step * 0.05, speed = rnd.Next(0, 300);
            if (i > 0) sb.Append(',');
            sb.Append($$"""{"key": "{{(i == 0 ? "я" : "npc-" + i)}}", "name": "Пилот {{i}}", "спрайт": "art/ships/буревестник.png", "hull": "Буревестник", "школа": "{{schools[i % 5]}}", "x": {{N(x)}}, "y": {{N(y)}}, "heading": {{N(heading)}}, "speed_now": {{speed}}, "speed_limit": 300, "shield_share": {{N(i % 3 == 0 ? 0.6 : 1)}}, "armour_share": 1, "structure_share": 1, "alive": true, "gone": false""");
            if (i % 5 == 0)
                sb.Append($$""", "wing": {"спрайт": "art/drones/пчела.png", "drones": [{"key": "d{{i}}a", "name": "Пчела I", "x": {{N(x + 1)}}, "y": {{N(y)}}, "share": 1}, {"key": "d{{i}}b", "name": "Пчела I", "x": {{N(x)}}, "y": {{N(y)}}, "share": 0.3}]}""");
            sb.Append('}');
        }
        sb.Append("""], "rocks": [""");
        string[] ores = ["Железная руда", "Медная руда", "Кварцевая жила", "Водяной лёд"];
        for (int i = 0; i < Rocks; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append($$"""{"id": {{7_100_000_000L + i * 37}}, "ore": "{{ores[i % 4]}}", "share": {{N(0.3 + rnd.NextDouble() * 0.7)}}, "x": {{N(rnd.NextDouble() * 80 - 40)}}, "y": {{N(rnd.NextDouble() * 50 - 25)}}}""");
        }
        sb.Append("""], "wrecks": [{"mass": 1200, "whose": "Полоз", "row_id": "об-1", "x": 3, "y": 4}, {"mass": 0, "whose": "Маяк", "x": 5, "y": 4}],""");
        sb.Append(""" "abandoned_drones": [{"спрайт": "art/drones/пчела.png", "x": -3, "y": 2}],""");
        sb.Append(""" "abandoned_ships": [{"hull": "Сокол", "owner": "Тур", "x": -9, "y": 12}]}}""");
        return sb.ToString();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Passes()
    {
        var c = _client;
        var scene = (JsonObject)c.срез!["scene"]!;
        // The own ship glides a little to and fro, as the site stays in view.
        c.опора = new Д2((_frame & 63) * 0.01, 0);
        c.опораЕсть = true;
        _live.Clear();
        c.РисоватьКорабли(scene, _live);
        c.РисоватьКамни(scene);
        c.РисоватьОбломки(scene);
        c.РисоватьБрошенных(scene);
        c.DerelictsDraw(scene);
        c.РисоватьМетки();
    }

    [Benchmark]
    public void DrawPasses()
    {
        _frame++;
        Passes();
    }

    [Benchmark(Baseline = true)]
    public void SceneFrame()
    {
        _frame++;
        Passes();
        _client.сцена.Dispatch();
        _client.сцена.Draw();
    }

    [Benchmark]
    public void NewSnapshotFrame()
    {
        _frame++;
        _client.срез = _snapshots[_frame & 1];
        _client.срезN++;
        Passes();
        _client.сцена.Dispatch();
        _client.сцена.Draw();
    }
}
