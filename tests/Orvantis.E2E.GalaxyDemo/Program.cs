using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.GalaxyDemo;

/// <summary>
/// The real client in a window, signed in like the application, with a galaxy map under its top
/// strip: the galaxy drawn on the lower map, the card and legend on the upper one, the settings panel
/// in its top right corner. A tap selects a system, a found one is centred. What the map shows and
/// where its texts and systems are on screen go to "-out=FILE" as JSON whenever it changes.
/// Cyrillic does not type under the virtual display: text written to "FILE.type" goes into the
/// focused field one character a frame, as typing would.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new GalaxyDemo(client, Клиент.ДоводЗапуска(a, "-out") ?? "galaxy.json"));
}

internal sealed class GalaxyDemo(Клиент client, string outFile) : Behaviour
{
    private const string Current = "Ардена";

    private UiStarMap? _stars, _top;
    private UiElement? _panel;
    private string? _selected, _found;
    private List<(Vector2 at, string name)> _points = new();
    private string _written = "", _typing = "";
    private int _changed;

    // Drawn late, after the pointer's events of the frame; told the next frame, once the labels the
    // drawing placed have been laid out where it put them.
    public override void Update()
    {
        if (_stars != null) Report();
    }

    public override void LateUpdate()
    {
        client.UiInit();
        if (_stars == null) Build();
        client.GalaxyKeep();
        Draw();
        Type();
    }

    private void Build()
    {
        var canvas = client.uiCanvas!;
        var e = new UiElement("galaxy", canvas);
        // Under the top strip, and under every window of the client.
        e.Stretch(0, 0, 0, 50);
        e.SetAsFirstSibling();
        _stars = e.AddComponent<UiStarMap>();
        _stars.font = client.uiFont;
        // The galaxy's span fills the map's height: all of it in view.
        _stars.zoom = 1;
        _stars.zoomMin = 0.3f;
        _stars.zoomMax = 12;
        _stars.tapped = at => _selected = Клиент.GalaxyPick(_points, at, Клиент.GALAXY_PICK) ?? _selected;
        var over = new UiElement("top", e);
        over.Stretch();
        _top = over.AddComponent<UiStarMap>();
        _top.font = client.uiFont;
        _top.RaycastTarget = false;
        _panel = client.GalaxyPanel(e, Find, () => _changed++, null, null, [new GalaxyButton("к текущей", "◎ ", () => Find(Current))]);
    }

    private void Find(string text)
    {
        _found = text;
        string? name = client.GalaxyFind(text);
        if (name == null || !client.GalaxyCentreOn(_stars, name)) return;
        _selected = name;
    }

    private GalaxyView View()
    {
        var model = client.галКарта;
        var colours = model?["school_colours"] as JsonObject;
        return new GalaxyView
        {
            current = Current, selected = _selected,
            schoolColour = s => Клиент.GalaxyText(colours?[s]),
            schools = colours?.Select(c => c.Key).ToList() ?? [],
            freeColour = Клиент.GalaxyText(model?["free_colour"]),
            hint = "колесо — масштаб · перетаскивание — сдвиг · щелчок — выбор",
        };
    }

    private void Draw()
    {
        var view = View();
        _stars!.Begin();
        _points = client.GalaxyDraw(_stars, view, out bool pulse);
        _stars.animate = pulse;
        _stars.End();
        _top!.Begin();
        client.GalaxyOver(_top, _stars, view, _points);
        _top.End();
    }

    private void Type()
    {
        string file = outFile + ".type";
        if (_typing.Length == 0 && File.Exists(file))
        {
            _typing = File.ReadAllText(file);
            File.Delete(file);
        }
        if (_typing.Length == 0) return;
        var field = Field();
        if (field is not { IsFocused: true }) return;
        field.Insert(_typing[..1]);
        _typing = _typing[1..];
    }

    /// <summary>The search field: the first input under the panel, none while the panel is folded shut.</summary>
    private InputField? Field()
    {
        InputField? Under(UiElement e) => e.GetComponent<InputField>() ?? e.Children.Select(Under).FirstOrDefault(f => f != null);
        return Under(_panel!);
    }

    private void Report()
    {
        var map = _stars!.Element.ScreenRect;
        float scale = _stars.Scale;
        var places = new JsonObject();
        TextPlaces.Walk(_panel!, places, "настройки карты", "hints");
        TextPlaces.Walk(_top!.Element, places);
        var systems = new JsonObject();
        foreach (var (at, name) in _points)
            if (at.X >= 0 && at.Y >= 0 && at.X <= _stars.W && at.Y <= _stars.H)
                systems[name] = new JsonArray(map.X + at.X * scale, map.Y + at.Y * scale);
        var look = client.GalaxyViewer;
        var field = Field();
        var json = new JsonObject
        {
            ["loaded"] = client.галКарта != null, ["selected"] = _selected, ["found"] = _found, ["changed"] = _changed,
            ["colouring"] = look.colouring, ["open"] = look.panel, ["search"] = field?.Text ?? "", ["typing"] = _typing.Length > 0, ["focused"] = field?.IsFocused ?? false,
            ["card"] = _top.prims.Any(p => p.kind == UiStarMap.Kind.Box) ? _top.labels[0].Value : null, ["zoom"] = _stars.zoom,
            ["map"] = TextPlaces.RectJson(map), ["panel"] = TextPlaces.RectJson(_panel!.ScreenRect),
            ["systems"] = systems, ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}
