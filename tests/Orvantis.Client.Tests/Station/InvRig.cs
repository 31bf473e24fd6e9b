using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;

namespace Orvantis.Client.Tests.Station;

/// <summary>
/// A client on the headless host that holds the test's own snapshot (its start sequence does not
/// run, so nothing replaces it), signed in to the stand-in when one is given, and the small world
/// the inventory tests read: a miner in space by a station, with a store, a hold, two bays, drones,
/// worn units, modules, copies, ships, two wrecks and three stations in the last "assets" answer.
/// </summary>
public sealed class InvRig : IDisposable
{
    private sealed class Still : Клиент
    {
        public override void Start() { }
    }

    public InvRig(JsonObject? snapshot = null, StandInFixture? f = null, string[]? args = null, Action<Engine.Storage.PreferenceStore>? prefs = null)
    {
        Host = new HeadlessHost(1280, 720, args: f == null ? args : [.. args ?? [], "-pid=" + f.Pid, "-key=" + f.Key]);
        Client = new Still { СЕРВЕР = f?.Server.BaseAddress ?? "http://127.0.0.1:9/game" };
        Host.Add(Client);
        prefs?.Invoke(Host.Engine.Prefs);
        Client.срез = snapshot ?? Sky();
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public Клиент Client { get; }

    /// <summary>The window made and opened alone, the catalogue in place, and one render drawn.</summary>
    public InvRig Opened(bool catalogue = true)
    {
        if (catalogue) Client.kinds = Catalogue.Build();
        Client.UiInit();
        Client.UiWindowsMake();
        Client.UiShow("inventory", true);
        // The overview opens by default and lies over the list's right-hand buttons.
        Client.UiShow("overview", false);
        Client.InventoryRender();
        Host.Frames(1);
        return this;
    }

    public JsonObject Pilot => (JsonObject)Client.срез!["pilot"]!;

    /// <summary>The stations of an "assets" answer: the one docked at and two others.</summary>
    public static JsonArray Assets() => (JsonArray)JsonNode.Parse("""
        [{"станция": "Ардена II — Верфь", "здесь": true, "вещи": {"Железо": 1}},
         {"станция": "Сельмар IV", "вещи": {"Медь": 900, "Микросхема": 12}},
         {"станция": "Вельта I", "здесь": false, "вещи": {"Кобальтовая руда": 15000}}]
        """)!;

    /// <summary>In space ("space"), docked, on a planet or moon surface, or in space without a ship object.</summary>
    public static JsonObject Sky(string where = "space")
    {
        var o = JsonNode.Parse("""
        {
          "pilot": {
            "docked": false, "surface": "", "place": "Ардена II — Верфь", "place_kind": "станция",
            "store": {"Железо": 3400, "Импульсный лазер I": 2, "Кварцевое стекло": 0.6}, "store_kg": 3402,
            "cargo": {"Железная руда": 1250, "Медная руда": 0.5}, "cargo_kg": 1250.5,
            "holds": {"ore": {"Кобальтовая руда": 2200}, "fuel": {"Дейтериевое топливо": 150}},
            "holds_kg": {"ore": 2200},
            "drones": ["Пчела I", "Шмель I", "Пчела I", "Пчела I"],
            "charge_wear": {"drone_bay": {"Пчела I": [0.2]}, "трюм": {"Линза лазера: корунд": [0.125, 0.375]}, "склад": {"Пчела II": [0.5]}},
            "mod_hangar": {"Форсажная камера": {"whole": 2, "broken": 1.9}},
            "point_copies": [{"id": 9001, "name": "Тихая заводь"}, {"id": 9002, "name": "Пояс"}],
            "ships": [
              {"id": 5100, "hull": "Буревестник", "active": true, "module_count": 4},
              {"id": 5101, "hull": "Сокол", "vehicle": false, "module_count": 2},
              {"id": 5102, "hull": "Вездеход «Тур»", "vehicle": true, "module_count": 0}],
            "fuel": 800
          },
          "ship": {"hull": "Буревестник", "cargo_capacity": 5000,
                   "holds": [{"key": "ore", "name": "рудный отсек", "kg": 8000}, {"key": "fuel", "name": "топливный отсек"}]},
          "scene": {"wrecks": [
            {"hidden": true, "whose": "Маяк", "goods": []},
            {"whose": "Полоз", "goods": [{"what": "Железо", "kg": 5}, {"what": "Микросхема", "kg": 4}, {"what": "Железо", "kg": 7}]}]},
          "rules": {"trade": {"copy_name": "копия «{name}»"}}
        }
        """)!.AsObject();
        var pilot = (JsonObject)o["pilot"]!;
        switch (where)
        {
            case "docked": pilot["docked"] = true; break;
            case "planet": (pilot["surface"], pilot["place"], pilot["place_kind"]) = ("Ардена II", "Ардена II", "планета"); break;
            case "moon": (pilot["surface"], pilot["place"], pilot["place_kind"]) = ("Ардена II-a", "Ардена II-a", "луна"); break;
            case "no ship": o.Remove("ship"); break;
        }
        return o;
    }

    /// <summary>Every text of an element that is drawn, depth first.</summary>
    public static List<string> Texts(UiElement? e)
    {
        var all = new List<string>();
        void Walk(UiElement x)
        {
            if (!x.ActiveSelf || !UiElement.Exists(x)) return;
            if (x.GetComponent<Text>() is { } t) all.Add(t.Value);
            foreach (var c in x.Children) Walk(c);
        }
        if (e != null) Walk(e);
        return all;
    }

    public UiWindow Window => Client.uiWindows["inventory"];

    /// <summary>The list's scrolled pane, which holds the list under the pane's other parts.</summary>
    public UiElement ListPane => Client.invRowsBox!.Parent!.Parent!;

    /// <summary>Each drawn row of the list view as its name and amount, "name · amount", in order.</summary>
    public List<string> Lines()
    {
        var lines = new List<string>();
        foreach (var row in Client.invRowsBox!.Children)
            if (row.ActiveSelf && UiElement.Exists(row) && row.Name == "row" && Texts(row) is [var name, var amount, ..])
                lines.Add(name + " · " + amount);
        return lines;
    }

    /// <summary>The drawn element whose text reads so.</summary>
    public UiElement Find(string text, UiElement? under = null)
    {
        UiElement? found = null;
        void Walk(UiElement x)
        {
            if (found != null || !x.ActiveSelf || !UiElement.Exists(x)) return;
            if (x.GetComponent<Text>() is { } t && t.Value == text) found = x;
            foreach (var c in x.Children) Walk(c);
        }
        Walk(under ?? Window.body!);
        return found ?? throw new Xunit.Sdk.XunitException($"no \"{text}\" among: " + string.Join(" | ", Texts(under ?? Window.body!)));
    }

    /// <summary>Scrolls the pane around an element so that the element sits near the pane's top.</summary>
    public UiElement Reveal(UiElement e)
    {
        Client.uiSystem!.ResolveLayout();
        var pane = e.Parent;
        while (pane != null && pane.GetComponent<ScrollRect>() == null) pane = pane.Parent;
        var content = pane!.GetComponent<ScrollRect>()!.Content!;
        float scale = e.Canvas?.ScaleFactor ?? 1;
        content.AnchoredPosition += new Vector2(0, (e.ScreenRect.Y - pane.ScreenRect.Y - 10) / scale);
        Client.uiSystem.ResolveLayout();
        return e;
    }

    /// <summary>Runs frames until the inventory's load has drawn the window (the fetch fails at once offline).</summary>
    public void Drawn(string title) => Xunit.Assert.True(Host.RunUntil(() => Window.title!.Value == title, 10), "not drawn: " + Window.title!.Value);

    /// <summary>A press and release at a point of an element (its middle by default), a frame each.</summary>
    public void Click(UiElement e, MouseButton b = MouseButton.Left, float across = 0.5f, float down = 0.5f)
    {
        Client.uiSystem!.ResolveLayout();
        var r = e.ScreenRect;
        var p = new Vector2(r.X + r.Width * across, r.Y + r.Height * down);
        Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
        Host.Inject(new InputEvent(InputEventKind.MouseDown, p, b));
        Host.Frames(1);
        Host.Inject(new InputEvent(InputEventKind.MouseUp, p, b));
        Host.Frames(1);
    }

    public void Dispose() => Host.Dispose();
}
