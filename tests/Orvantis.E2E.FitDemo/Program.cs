using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.E2E.Shared;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.FitDemo;

/// <summary>
/// The real client in a window, signed in like the application; the fitting and inventory windows
/// come back open from their stored preferences. What the fitting window shows (its title, the
/// cells of the field and where they are, the portrait's place and key, the texts of its body and of an open pop-up) and the
/// inventory's place and rows go to "-out=FILE" as JSON whenever it changes.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Dump(client, Клиент.ДоводЗапуска(a, "-out") ?? "fitting.json"));
}

internal sealed class Dump(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        if (!client.uiWindows.TryGetValue("fitting", out var fit) || !fit.Open) return;
        // The pop-up first: its "снять" wins over the drones' buttons of the same text.
        var places = new JsonObject();
        var menu = new JsonObject();
        if (client.uiPopup is { } popup && UiElement.Exists(popup))
        {
            TextPlaces.Walk(popup, menu);
            TextPlaces.Walk(popup, places);
        }
        TextPlaces.Walk(fit.body!, places);
        var cells = new JsonArray();
        if ((fit.body!.Find("row")?.Find("field") ?? fit.body.Find("field"))?.Find("cells") is { } layer)
            foreach (var c in layer.Children)
                if (UiElement.Exists(c))
                    cells.Add(new JsonObject
                    {
                        ["filled"] = c.Find("icon") != null, ["rect"] = TextPlaces.RectJson(c.ScreenRect),
                    });
        var inv = new JsonObject();
        if (client.uiWindows.TryGetValue("inventory", out var iw) && iw.Open && client.invShown != null)
        {
            TextPlaces.Walk(iw.body!, inv);
            inv["[title]"] = iw.title!.Value;
        }
        JsonObject? portrait = client.fitShipPic is { Texture: not null } pic && UiElement.Exists(pic.Element) && pic.Element.ActiveInHierarchy
            ? new JsonObject { ["rect"] = TextPlaces.RectJson(pic.Element.ScreenRect), ["key"] = client.fitShipKey }
            : null;
        var json = new JsonObject
        {
            ["portrait"] = portrait,
            ["title"] = fit.title!.Value, ["tried"] = client.fitTry != null, ["chosen"] = client.fitChosen?.ToString() ?? "",
            ["cells"] = cells, ["places"] = places, ["menu"] = menu, ["inventory"] = inv,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}
