using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.Toolkit;

/// <summary>
/// The real client in a window, signed in like the application, with a few controls put into a
/// window of their own at the upper right once the registry made the client's: a button with a live tooltip, a row whose right
/// click opens a pop-up (one of whose items asks for a number), and a notice. The window tests drive
/// them with real input. The places of the controls go to "-out=FILE" as JSON; with "-rail=FILE" the
/// catalogue rail stands in a window at the left (<see cref="RailDemo"/>).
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
        host.Add(new Controls(client, Клиент.ДоводЗапуска(app.Args, "-out") ?? "controls.json"));
        if (Клиент.ДоводЗапуска(app.Args, "-rail") is { } rail) host.Add(new RailDemo(client, rail));
        host.Run();
        return 0;
    }
}

internal sealed class Controls(Клиент client, string outFile) : Behaviour
{
    private UiElement? _button, _row;
    private bool _written;

    public override void Update()
    {
        if (_button == null && client.uiWindows.ContainsKey("overview"))
        {
            // The upper right, where the overview stands by default: the tests keep the overview shut.
            var own = client.UiWin("toolkit", "набор", new System.Numerics.Vector2(770, 90), new System.Numerics.Vector2(360, 520));
            client.UiShow("toolkit", true);
            Build(own.body!);
        }
        if (_button != null && !_written && _button.ScreenRect.Height > 0)
        {
            _written = true;
            var json = new JsonObject { ["button"] = RectJson(_button.ScreenRect), ["row"] = RectJson(_row!.ScreenRect) };
            File.WriteAllText(outFile, json.ToJsonString());
        }
    }

    private void Build(UiElement body)
    {
        var started = Host.Time.UnscaledTime;
        _button = client.UiButton(body, "Лазер «Искра»", null).Element;
        client.UiTip(_button, () => ("Лазер «Искра» Т1",
            "урон 12 · дальность 9 км\nготов через " + Math.Max(0, 90 - (int)(Host.Time.UnscaledTime - started)) + " с"));

        var label = client.UiLabel(body, "правый щелчок — действия", true, 14, false);
        client.UiPress(label, null, at => client.UiPopup(at, "Лазер «Искра» Т1", new List<(string, Action?)>
        {
            ("свойства", () => client.Весть("свойства")),
            ("—", null),
            ("продать…", () => client.UiPromptText("сколько продать?", "10", n => client.Весть("продано: " + n), true)),
            ("в трюме 40 шт.", null),
        }));
        _row = label.Element;

        client.UiNotice("новая эпоха", "ВЕСТЬ МИРА", "Началась эпоха Пепла\nшколы собирают флоты у врат", new List<(string, bool, Action?)>
        {
            ("понятно", true, null),
            ("позже", false, null),
        });
    }

    private static JsonArray RectJson(Rect r) => new(
        JsonValue.Create(r.X), JsonValue.Create(r.Y), JsonValue.Create(r.Width), JsonValue.Create(r.Height));
}
