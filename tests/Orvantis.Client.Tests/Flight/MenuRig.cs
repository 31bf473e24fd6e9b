using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>
/// A signed-in client on the headless host that holds the test's own snapshot (its start sequence
/// does not run, so no stream or poll replaces it) and posts its orders to the stand-in.
/// </summary>
public sealed class MenuRig : IDisposable
{
    private sealed class Still : Клиент
    {
        public override void Start() { }
    }

    public MenuRig(StandInFixture f, JsonObject? snapshot = null, int width = 1280, params string[] args)
    {
        Fixture = f;
        Host = new HeadlessHost(width, 720, args: ["-pid=" + f.Pid, "-key=" + f.Key, .. args]);
        Client = new Still { СЕРВЕР = f.Server.BaseAddress };
        Host.Add(Client);
        Client.срез = snapshot ?? FlightSky.Snapshot(f.Pid);
        Host.Frames(2);
    }

    public StandInFixture Fixture { get; }
    public HeadlessHost Host { get; }
    public Клиент Client { get; }

    public JsonArray Scene(string list) => (JsonArray)Client.срез!["scene"]![list]!;

    /// <summary>Opens the menu of a key with the pointer at a point, and draws it.</summary>
    public void Open(string key, float x = 300, float y = 200)
    {
        Move(x, y);
        Client.ОткрытьМеню(key);
        Host.Frames(1);
    }

    public void Move(float x, float y)
    {
        Host.MoveMouse(x, y);
        Host.Frames(1);
    }

    /// <summary>A real click across two frames, as a player's press and release.</summary>
    public void Click(Vector2 at, MouseButton b = MouseButton.Left)
    {
        Host.MoveMouse(at.X, at.Y);
        Host.Inject(new InputEvent(InputEventKind.MouseDown, at, b));
        Host.Frames(1);
        Host.Inject(new InputEvent(InputEventKind.MouseUp, at, b));
        Host.Frames(1);
    }

    /// <summary>The centre of the last frame's text of exactly this label.</summary>
    public Vector2 At(string label)
    {
        var r = Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == label).Bounds;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Press(string label) => Click(At(label));

    public string[] Labels => Client.менюПункты.Select(p => p.Подпись).ToArray();

    /// <summary>The next body the stand-in receives on the path after the mark, compact, with the pilot id as "PID".</summary>
    public string Received(string path, int mark)
    {
        var f = Fixture;
        Assert.True(Host.RunUntil(() => f.Server.Requests.Skip(mark).Any(r => r.Path == "/api/" + path), 10), "nothing reached " + path);
        var body = JsonNode.Parse(f.Server.Requests.Skip(mark).First(r => r.Path == "/api/" + path).Body)!.AsObject();
        return body.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })
            .Replace(f.Pid, "PID");
    }

    public int Mark => Fixture.Server.Requests.Count;

    /// <summary>Runs frames until the condition holds (real time passes for the network).</summary>
    public void Until(Func<bool> done, double seconds = 10) => Assert.True(Host.RunUntil(done, seconds), "timed out waiting");

    /// <summary>Runs a step to its end, pumping frames.</summary>
    public void Run(Func<Task> step)
    {
        var task = Host.Engine.Steps.Start(step);
        Until(() => task.IsCompleted);
        if (task.IsFaulted) throw task.Exception!;
    }

    public void Dispose() => Host.Dispose();
}
