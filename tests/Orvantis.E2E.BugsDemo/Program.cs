using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.BugsDemo;

/// <summary>
/// The real client in a window, signed in like the application, with the window "testing" as the
/// registry brings it back open. Where the texts of it and of the reply window are goes to
/// "-out=FILE" as JSON whenever it changes, for the window test to click with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var app = new AppInfo(args);
        Log.OpenFile(app.LogFilePath);
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", msaa));
        var host = new EngineHost(backend, app: app);
        var client = host.Add(new Клиент());
        host.Add(new Report(client, Клиент.ДоводЗапуска(app.Args, "-out") ?? "bugs.json"));
        host.Run();
        return 0;
    }
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        if (!client.uiWindows.TryGetValue("testing", out var win) || win.body == null) return;
        var places = new JsonObject();
        if (win.Open) TextPlaces.Walk(win.body, places, "picture", "shot");
        var reply = new JsonObject();
        bool replyOpen = client.uiWindows.TryGetValue("bug_reply", out var r) && r.Open;
        if (replyOpen) TextPlaces.Walk(r!.root!, reply);
        var json = new JsonObject
        {
            ["tab"] = client.bugTab, ["frames"] = client.bugFrames.Count, ["open"] = client.bugOpen, ["shots"] = client.bugShots.Count,
            ["say"] = client.ошибка, ["shown"] = win.Open, ["reply_open"] = replyOpen,
            ["window"] = TextPlaces.RectJson(win.root!.ScreenRect), ["places"] = places, ["reply"] = reply,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}
