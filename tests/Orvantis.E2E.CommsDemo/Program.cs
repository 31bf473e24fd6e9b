/*
 * Runs the client with a reporter that tells another process where to click in the communication
 * windows. Main hands ClientDemo.Run a factory for Report, whose LateUpdate builds a fresh
 * snapshot from the client's fields. Retained windows are walked by TextPlaces, while the chat
 * window and its menu are drawn without elements, so their rectangles are worked out here from
 * fixed offsets. Those offsets repeat the client's layout and have to change with it. A snapshot
 * is written only when its text differs from the last one.
 */
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.CommsDemo;

/// <summary>
/// The real client in a window, signed in like the application. Where the texts of the HUD's tiles,
/// the comms window (its tabs, pilots, fields and menu), the mail and the standing windows are goes
/// to "-out=FILE" as JSON whenever it changes, for the window test to click with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args) =>
        ClientDemo.Run(args, (client, a) => new Report(client, Клиент.ДоводЗапуска(a, "-out") ?? "comms.json"));
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    private static JsonArray At(Rect r) => TextPlaces.RectJson(r);

    public override void LateUpdate()
    {
        var places = new JsonObject();
        // Walked from the top layer down, because a text met first keeps its place over the same
        // text further below.
        if (client.uiPopup != null) TextPlaces.Walk(client.uiPopup, places);
        if (client.HudMenuOpen) TextPlaces.Walk(client.hudMenuGrid!, places);
        foreach (string key in new[] { "mail_write", "mail", "relations" })
            if (client.uiWindows.TryGetValue(key, out var w) && w.Open) TextPlaces.Walk(w.root!, places);
        if (client.hudMenuButton is { } b) places["[hud_button]"] = At(b.ScreenRect);

        // The immediate-mode window's places, from its rectangle and the body's layout (GUI units are pixels here).
        bool chat = client.ОкноОткрыто("связь");
        var lines = new JsonArray();
        if (chat)
        {
            var r = client.окна["связь"].р;
            // The body starts 10 right of and 28 below the window's corner. A 500 by 400 window at
            // (100, 100) gives bx 110, by 128 and h 348, so the input line lands at (290, 446),
            // 254 wide.
            float bx = r.X + 10, by = r.Y + 28, h = r.Height - 52;
            foreach (var t in client.чатВкладки)
                places["[tab:" + t.label + "]"] = At(new Rect(bx + t.место.X, by + t.место.Y, t.место.Width, t.место.Height));
            places["[input]"] = At(new Rect(bx + 180, by + h - 30, r.Width - 246, 28));
            // The channel fields hang 26 below the top of the last tab, so they move down when the
            // tabs wrap; with no tabs the offset is 0.
            float u = client.чатВкладки.Count > 0 ? client.чатВкладки[^1].место.Y : 0;
            places["[channel_name]"] = At(new Rect(bx + 220, by + u + 26, 96, 22));
            places["[channel_password]"] = At(new Rect(bx + 364, by + u + 26, 72, 22));
            places["[join]"] = At(new Rect(bx + 440, by + u + 26, 56, 22));
            if (client.срез?["local"] is JsonArray local)
                for (int i = 0; i < local.Count; i++)
                {
                    float y = by + 24 + i * Клиент.LOCAL_ROW - client.локалПрокрутка.Y;
                    // Only rows wholly inside the list are reported: scrolled by half a row, the
                    // first pilot is left out, as a click there could miss.
                    if (y < by + 24 || y + Клиент.LOCAL_ROW > by + h) continue;
                    places["[pilot:" + local[i]?["name"] + "]"] = At(new Rect(bx, y, 156, Клиент.LOCAL_ROW - 2));
                }
            if (client.чатДанные?["messages"] is JsonArray messages)
                foreach (var m in messages) lines.Add(m?["text"]?.ToString());
        }
        if (client.imguiMenuItems != null)
        {
            var m = client.imguiMenuRect;
            var items = client.imguiMenuItems();
            for (int i = 0; i < items.Count; i++)
                places["[menu:" + items[i].text + "]"] = At(new Rect(m.X + 8, m.Y + 28 + i * Клиент.IMGUI_MENU_ROW, m.Width - 16, Клиент.IMGUI_MENU_ROW - 2));
        }
        // The password is given as its length only, not its text.
        var json = new JsonObject
        {
            ["chat"] = chat, ["tab"] = client.чатКанал, ["to"] = client.чатКому, ["typed"] = client.чатТекст, ["lines"] = lines,
            ["channel_name"] = client.каналИмя, ["password_length"] = client.каналПароль.Length,
            ["mail"] = client.WinOpen("mail"), ["letter"] = client.mailLetter != null, ["writing"] = client.WinOpen("mail_write"),
            ["relations"] = client.WinOpen("relations"), ["said"] = client.ошибка, ["hud_open"] = client.HudMenuOpen,
            ["window"] = chat ? At(client.окна["связь"].р) : null,
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}
