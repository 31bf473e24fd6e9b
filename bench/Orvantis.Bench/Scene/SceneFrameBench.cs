using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>
/// One scene frame of the client's own scene work (camera placement, label scaling for 300 labelled
/// objects, the nebula, 570 stars moved and twinkled) followed by the draw lists of that scene,
/// against drawing the same scene with none of that work done (the floor); steady, and while the
/// camera's size is still easing, when every label and the nebula are rescaled.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneFrameBench
{
    private const int Objects = 300;
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private int _frame;

    /// <summary>The camera's size: the normal zoom, and closer in with the tilt.</summary>
    [Params(26f, 13f)]
    public float Size;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        var c = _client;
        c.манифест = JsonNode.Parse("""{"bg": ["туманность_1.png"]}""")!.AsObject();
        c.срез = JsonNode.Parse("""{"pilot": {"system": "Кордон"}}""")!.AsObject();
        c.Туманность();
        var nebula = new Texture(1024, 512, "туманность");
        c.кэшСпрайтов[c.текФон] = Sprite.UnitHigh(nebula, c.текФон);
        c.фонР.Sprite = c.кэшСпрайтов[c.текФон];
        var rnd = new SeededRandom(5);
        var ship = new Texture(64, 64, "корабль");
        Array.Fill(ship.Pixels, (byte)255);
        var shipSprite = Sprite.UnitHigh(ship);
        for (int i = 0; i < Objects; i++)
        {
            var o = c.сцена.Create("корабль");
            o.Transform.Position = new Vector3(rnd.Range(-45, 45), rnd.Range(-26, 26), 0);
            o.Add<SpriteRenderer>().Sprite = shipSprite;
            c.Подпись(o, "Корабль " + i, Клиент.ПОДПИСЬ_КОРАБЛЬ, new Vector3(0, -1.7f, 0));
        }
        c.опораЕсть = true;
        Work(Size);
        _client.сцена.Draw();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Work(float size)
    {
        var c = _client;
        _frame++;
        c.опора = new Д2(_frame * 0.05, -_frame * 0.02);
        c.камера.OrthographicSize = size;
        c.CameraPlace();
        c.РостПодписей();
        c.Туманность();
        c.Звёзды();
    }

    [Benchmark(Baseline = true)]
    public void DrawOnly() => _client.сцена.Draw();

    [Benchmark]
    public void SteadyFrame()
    {
        Work(Size);
        _client.сцена.Draw();
    }

    [Benchmark]
    public void ZoomingFrame()
    {
        Work(_frame % 2 == 0 ? Size * 0.9f : Size * 1.1f);
        _client.сцена.Draw();
    }
}
