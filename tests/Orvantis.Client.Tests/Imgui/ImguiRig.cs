using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Client.Tests.Imgui;

/// <summary>
/// A signed-in client without a server, holding a snapshot so the GUI pass draws its windows; real
/// pointer input one frame per step. An optional extra GUI body runs after the client's pass.
/// </summary>
public sealed class ImguiRig : IDisposable
{
    private sealed class Extra(ImguiRig owner) : Behaviour
    {
        public override void OnGui() => owner.OnGui?.Invoke();
    }

    public ImguiRig(int width = 1280, int height = 720, bool phone = false, string? dataFolder = null, string snapshot = """{"scene": {"fighters": []}, "pilot": {}}""")
    {
        var args = new List<string> { "-pid=7", "-key=k" };
        if (phone) args.Add("-phone");
        Host = new HeadlessHost(width, height, dataFolder: dataFolder, args: args.ToArray());
        Client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        Host.Add(Client);
        Host.Add(new Extra(this));
        Client.срез = JsonNode.Parse(snapshot)!.AsObject();
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public Клиент Client { get; }
    public Action? OnGui { get; set; }
    public Orvantis.Engine.Storage.PreferenceStore Prefs => Host.Engine.Prefs;

    public Клиент.ЕвОкно W(string key) => Client.окна[key];

    /// <summary>Opens a registered window (un-collapsed) and draws a frame.</summary>
    public Клиент.ЕвОкно Open(string key, Rect? at = null)
    {
        var о = W(key);
        о.открыто = true;
        о.свёрнуто = false;
        if (at is { } r) о.р = r;
        Host.Frames(1);
        return о;
    }

    public void Down(float x, float y, MouseButton b = MouseButton.Left)
    {
        Host.MoveMouse(x, y);
        Host.Inject(new InputEvent(InputEventKind.MouseDown, new Vector2(x, y), b));
        Host.Frames(1);
    }

    public void Move(float x, float y)
    {
        Host.MoveMouse(x, y);
        Host.Frames(1);
    }

    public void Up(float x, float y, MouseButton b = MouseButton.Left)
    {
        Host.MoveMouse(x, y);
        Host.Inject(new InputEvent(InputEventKind.MouseUp, new Vector2(x, y), b));
        Host.Frames(1);
    }

    public void Click(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    public void Drag(float x0, float y0, float x1, float y1, int steps = 4)
    {
        Down(x0, y0);
        for (int i = 1; i <= steps; i++) Move(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        Up(x1, y1);
    }

    public IEnumerable<string> Texts => Host.Backend.Texts;

    /// <summary>Screen bounds of the last frame's text of exactly this text.</summary>
    public Rect TextAt(string text) => Host.Backend.Drawn.Last(r => r.Kind == DrawKind.Text && r.Text == text).Bounds;

    /// <summary>The line icons drawn in the last frame.</summary>
    public IEnumerable<DrawRecord> Icons => Host.Backend.Drawn.Where(r => r.Texture == "svg icon");

    public void Dispose() => Host.Dispose();
}
