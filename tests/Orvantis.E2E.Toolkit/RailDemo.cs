using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.Toolkit;

/// <summary>
/// The catalogue rail over the whole catalogue the server sent, in a window of its own at the left, clear of the notice,
/// groups only, as the inventory draws it. After each draw, once laid out, its rows (caption,
/// highlight, screen rectangle) and the selection go to the file given, for the window test to
/// click by and to check the pictures against.
/// </summary>
internal sealed class RailDemo(Клиент client, string outFile) : Behaviour
{
    private const string KEY = "rail_demo";
    private readonly List<string> _path = [];
    private UiWindow? _win;
    private int _drawn, _written;

    public override void Update()
    {
        if (_win == null)
        {
            if (client.kinds == null)
            {
                client.KindsWanted();
                return;
            }
            _win = client.UiWin(KEY, "каталог", new Vector2(8, 50), new Vector2(250, 660));
            client.UiShow(KEY, true);
            Draw();
        }
        if (_written == _drawn) return;
        var rows = _win.body!.Children.Where(UiElement.Exists).ToList();
        if (rows.Count == 0 || rows.Any(r => r.ScreenRect.Height <= 0)) return;
        Write(rows);
        _written = _drawn;
    }

    private void Draw()
    {
        client.UiClear(_win!.body!);
        var names = client.kinds!.Select(kv => kv.Key).ToList();
        client.CatalogRail(_win.body!, names, client.KindPath, n => n, _path, Draw);
        _drawn++;
    }

    private void Write(List<UiElement> rows)
    {
        var list = new JsonArray();
        foreach (var e in rows)
        {
            var r = e.ScreenRect;
            list.Add(new JsonObject
            {
                ["text"] = Клиент.ButtonText(e.GetComponent<Button>()!)!.Value,
                ["on"] = e.GetComponent<Image>()!.Color == Клиент.UI_BUTTON_ON,
                ["rect"] = new JsonArray(r.X, r.Y, r.Width, r.Height),
            });
        }
        var json = new JsonObject { ["n"] = _drawn, ["path"] = new JsonArray(_path.Select(p => (JsonNode)p).ToArray()), ["rows"] = list };
        File.WriteAllText(outFile + ".tmp", json.ToJsonString());
        File.Move(outFile + ".tmp", outFile, true);
    }
}
