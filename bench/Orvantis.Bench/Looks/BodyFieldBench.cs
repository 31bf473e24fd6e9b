using BenchmarkDotNet.Attributes;
using Orvantis.Engine.Media;
using Orvantis.Looks;

namespace Orvantis.Bench.Looks;

/// <summary>
/// One show of the body figure at the window's size (380 × 425 pixels): over the kept still layer,
/// which is what every rebuild of the body window pays, against painting both layers, which only a
/// new size or light pays.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BodyFieldBench
{
    private const int W = 380, H = 425;
    private readonly BodyLook _look = Look();
    private readonly Texture _tex = new(W, H, "body field");
    private LooksCanvas _canvas = null!;
    private byte[] _still = null!;

    [GlobalSetup]
    public void Setup()
    {
        _canvas = new LooksCanvas(W, H, LooksBodyField.Ground);
        LooksBodyField.DrawStill(_canvas, 1, _look);
        _still = _canvas.Keep();
    }

    [Benchmark(Baseline = true)]
    public int BothLayers()
    {
        var c = new LooksCanvas(W, H, LooksBodyField.Ground);
        LooksBodyField.DrawStill(c, 1, _look);
        LooksBodyField.DrawLive(c, 1, _look);
        c.Into(_tex);
        return c.px[4 * (W * 200 + 190)];
    }

    [Benchmark]
    public int OverTheKeptStill()
    {
        _canvas.Back(_still);
        LooksBodyField.DrawLive(_canvas, 1, _look);
        _canvas.Into(_tex);
        return _canvas.px[4 * (W * 200 + 190)];
    }

    // Ten sockets in two columns, two frames fitted (one with a gem), one socket selected: the demo body.
    private static BodyLook Look()
    {
        (string key, bool left, int row, float nx, float ny)[] sockets =
        [
            ("лоб", true, 0, 190, 18), ("затылок", false, 0, 198, 48), ("грудь", true, 1, 178, 104), ("позвоночник", false, 1, 190, 150),
            ("левая_кисть", true, 2, 119, 226), ("правая_кисть", false, 2, 261, 226), ("живот", true, 3, 190, 186),
            ("правое_бедро", false, 3, 206, 252), ("левая_голень", true, 4, 166, 344), ("правая_голень", false, 4, 214, 344),
        ];
        var look = new BodyLook { t = 0.26f, core = ["лоб", "затылок", "грудь", "позвоночник"] };
        foreach (var (key, left, row, nx, ny) in sockets)
            look.layout!.Add(new BodySocket
            {
                key = key, x = left ? 0.08f : 0.92f, y = (40 + 75 * row) / 425f, node_x = nx / 380, node_y = ny / 425, side = left ? "слева" : "справа",
            });
        look.nodes!["лоб"] = new BodyNode { frame = "I", gems = [false], lit = "sel" };
        look.nodes["правая_кисть"] = new BodyNode { frame = "II", gems = [true, false, false, false] };
        return look;
    }
}
