using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.E2E.Shared;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.BuildDemo;

/// <summary>
/// The real client in a window, signed in like the application, writing to "-out=FILE" what building shows
/// whenever it changes: the texts of the field and store windows, of the inventory, of the ground menu, of a
/// pop-up and of the placing banner with where they are on screen, the kind being placed, the tip and where the mark stands.
/// </summary>
public static class Program
{
    public static int Main(string[] args) =>
        ClientDemo.Run(args, (client, a) => new Watch(client, Клиент.ДоводЗапуска(a, "-out") ?? "build.json"));
}

internal sealed class Watch(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        var json = new JsonObject
        {
            ["field"] = Window("build_field"),
            ["store"] = Window("build_store"),
            ["inventory"] = Window("inventory"),
            ["menu"] = Walk(client.groundMenu),
            ["popup"] = Walk(client.uiPopup),
            ["banner"] = Walk(client.buildBanner),
            ["kind"] = client.buildKind,
            ["tip"] = client.buildTip is { } t && t.Element.ActiveInHierarchy ? t.Value : null,
            ["mark"] = Mark(),
            ["message"] = client.ошибка,
            ["inv_say"] = client.invSay,
            ["build_say"] = client.buildSay,
            ["surface"] = client.SurfaceBody,
        };
        string text = json.ToJsonString();
        if (text == _written) return;
        _written = text;
        TextPlaces.Write(outFile, text);
    }

    private JsonObject? Window(string key) =>
        client.uiWindows.TryGetValue(key, out var win) && win.Open && win.root != null ? Walk(win.root) : null;

    private static JsonObject? Walk(UiElement? e)
    {
        if (e == null || !UiElement.Exists(e) || !e.ActiveInHierarchy) return null;
        var places = new JsonObject();
        TextPlaces.Walk(e, places);
        return places;
    }

    /// <summary>The mark's centre on screen (pixels from the top left), while it is shown.</summary>
    private JsonArray? Mark()
    {
        if (!SceneObject.Alive(client.buildMark) || !client.buildMark!.ActiveInHierarchy) return null;
        var p = client.камера.WorldToScreenPoint(client.buildMark.Transform.Position);
        return new JsonArray(JsonValue.Create(MathF.Round(p.X)), JsonValue.Create(MathF.Round(p.Y)));
    }
}
