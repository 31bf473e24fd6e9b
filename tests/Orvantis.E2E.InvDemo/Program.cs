using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.E2E.Shared;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.InvDemo;

/// <summary>
/// The real client in a window, signed in like the application; the inventory window comes back
/// open from its stored preference like any window. What the window and the open pop-up menu show,
/// and where each text is on screen, goes to "-out=FILE" as JSON whenever it changes, for the
/// window test to click with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Dump(client, Клиент.ДоводЗапуска(a, "-out") ?? "inventory.json"));
}

internal sealed class Dump(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        if (!client.uiWindows.TryGetValue("inventory", out var win) || !win.Open || client.invShown == null) return;
        var places = new JsonObject();
        TextPlaces.Walk(win.body!, places);
        var menu = new JsonObject();
        if (client.uiPopup is { } popup && UiElement.Exists(popup))
        {
            TextPlaces.Walk(popup, menu);
            // Pressed like any other text of the window.
            TextPlaces.Walk(popup, places);
        }
        var json = new JsonObject
        {
            ["title"] = win.title!.Value, ["node"] = client.invNode, ["stock"] = client.invStock,
            ["window"] = TextPlaces.RectJson(win.root!.ScreenRect), ["list"] = TextPlaces.RectJson(client.invRowsBox!.Parent!.Parent!.ScreenRect),
            ["order"] = new JsonArray([.. client.invListRows.Take(client.invShowMax).Select(r => (JsonNode)r.name)]),
            ["open"] = client.invRowOpen, ["tiles"] = client.InvTiles, ["say"] = client.invSay,
            ["bar"] = Named(win.body!, "bar") is { } bar ? TextPlaces.RectJson(bar.ScreenRect) : null,
            ["tips"] = Tips(win.body!),
            ["places"] = places, ["menu"] = menu,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }

    private static UiElement? Named(UiElement e, string name)
    {
        if (!e.ActiveSelf || !UiElement.Exists(e)) return null;
        if (e.Name == name) return e;
        foreach (var c in e.Children)
            if (Named(c, name) is { } found) return found;
        return null;
    }

    /// <summary>The places of the buttons known by their tooltip alone (the view switch has no text).</summary>
    private JsonObject Tips(UiElement root)
    {
        var tips = new JsonObject();
        void Walk(UiElement e)
        {
            if (!e.ActiveSelf || !UiElement.Exists(e)) return;
            if (client.UiTipOf(e) is ({ Length: > 0 } head, _) && e.GetComponent<Button>() != null) tips[head] = TextPlaces.RectJson(e.ScreenRect);
            foreach (var c in e.Children) Walk(c);
        }
        Walk(root);
        return tips;
    }
}
