using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Bench.Client;

/// <summary>
/// The client's whole frame with its eight immediate-mode windows open (frames, titles, buttons and
/// grips; the bodies are empty) against the same frame with them closed; and a frame that resizes a
/// window by its corner grip, storing it on every drag event.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ImguiWindowsBench
{
    private HeadlessHost _open = null!, _closed = null!;
    private Vector2 _grip;
    private float _step = 1;

    [GlobalSetup]
    public void Setup()
    {
        _open = Make(true);
        _closed = Make(false);
        var r = _open.Engine.Behaviours.OfType<Клиент>().First().окна["договоры"].р;
        _grip = new Vector2(r.XMax - 8, r.YMax - 8);
    }

    private static HeadlessHost Make(bool open)
    {
        var host = new HeadlessHost(1600, 1000, args: ["-pid=7", "-key=k"]);
        var client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(client);
        client.срез = JsonNode.Parse("""{"scene": {"fighters": []}, "pilot": {}}""")!.AsObject();
        host.Frames(1);
        int i = 0;
        foreach (var о in client.окна.Values)
        {
            о.открыто = open;
            о.р = new Rect(10 + i % 4 * 390, 90 + i / 4 * 420, 380, 400);
            i++;
        }
        host.Frames(2);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _open.Dispose();
        _closed.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void ClosedWindowsFrame() => _closed.Frames(1);

    [Benchmark]
    public void EightOpenWindowsFrame() => _open.Frames(1);

    [Benchmark]
    public void ResizeByTheGripFrame()
    {
        _open.Inject(new InputEvent(InputEventKind.MouseMove, _grip));
        _open.Inject(new InputEvent(InputEventKind.MouseDown, _grip, MouseButton.Left));
        _open.Inject(new InputEvent(InputEventKind.MouseMove, _grip + new Vector2(_step, _step)));
        _open.Inject(new InputEvent(InputEventKind.MouseUp, _grip + new Vector2(_step, _step), MouseButton.Left));
        _open.Frames(1);
        _grip += new Vector2(_step, _step);
        _step = -_step;
    }
}
