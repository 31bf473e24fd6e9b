using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The patch notes: the server's change log, and the gold of the top strip's version button while
// the server runs a version whose notes the player has not read.
public partial class Клиент
{
    public const string WHATS_NEW_SEEN = "patchnotes_seen";
    public static readonly Color WHATS_NEW_GOLD = new(1f, 0.84f, 0.31f, 1);

    /// <summary>The last patch-notes answer; null before the first.</summary>
    public JsonObject? whatsNew;

    /// <summary>The server's game version once known (from health, then from the notes read); null before.</summary>
    public string? gameVersion;

    /// <summary>The gold copy of the version button's style, made on first need.</summary>
    public GuiStyle? whatsNewGold;

    public void WhatsNewWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("whats_new", "Что нового", new Vector2(8, 46), new Vector2(w - 16, h - 62));
        else UiWin("whats_new", "Что нового", new Vector2(160, 80), new Vector2(MathF.Min(520, w - 80), MathF.Min(560, h - 90)));
        Host.StartStep(WhatsNewVersion, "версия игры");
    }

    public void WhatsNewOpen() => Host.StartStep(WhatsNewLoad, "что нового");

    public Task WhatsNewVersion() => UiGet("health", answer =>
    {
        if (answer?["version"] is JsonValue v && v.GetValueKind() == JsonValueKind.String) gameVersion = v.GetValue<string>();
    });

    /// <summary>The style, or a gold copy of it while the server's version has notes the player has not read.</summary>
    public GuiStyle WhatsNewStyle(GuiStyle plain)
    {
        if (gameVersion == null || gameVersion == Host.Prefs.GetString(WHATS_NEW_SEEN, "")) return plain;
        if (whatsNewGold == null)
        {
            whatsNewGold = new GuiStyle(plain);
            whatsNewGold.Normal.TextColor = WHATS_NEW_GOLD;
            whatsNewGold.Hover.TextColor = WHATS_NEW_GOLD;
        }
        return whatsNewGold;
    }

    public async Task WhatsNewLoad()
    {
        await UiGet("patchnotes", answer =>
        {
            if (answer != null) whatsNew = answer;
        });
        WhatsNewRender();
        if (whatsNew?["version"] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 } version)
        {
            Host.Prefs.SetString(WHATS_NEW_SEEN, version);
            gameVersion = version;
        }
    }

    public void WhatsNewRender()
    {
        if (!uiWindows.TryGetValue("whats_new", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        bool phone = Phone;
        string title = "Что нового";
        if (whatsNew?["version"] is JsonValue tv && tv.GetValueKind() == JsonValueKind.String)
            title += string.Format(INV, "   <size={0}><color=#8fa6c4>v{1}</color></size>", phone ? 13 : 11, UiEscape(tv.GetValue<string>()));
        w.title!.Value = title;
        if (whatsNew == null)
        {
            UiLabel(body, "читаю журнал изменений…", true, 12);
            return;
        }
        foreach (var entry in Objects(whatsNew["entries"]))
        {
            var text = new StringBuilder();
            text.Append(string.Format(INV, "<size={0}><b><color=#e6eefb>v{1}</color></b> <color=#6f8db0>· {2}</color></size>\n",
                phone ? 16 : 13, UiEscape(JsonRead.Text(entry["версия"], "")), UiEscape(JsonRead.Text(entry["дата"], ""))));
            var lines = (entry["строки"] as JsonArray ?? []).Select(l => "•  " + WhatsNewLine(l));
            text.Append(string.Join("\n", lines)).Append('\n');
            var label = UiLabel(body, text.ToString(), false, phone ? 15 : 12);
            label.LineSpacing = 1.15f;
            label.Color = UiHex("#b9c8dc");
        }
    }

    /// <summary>A line of the notes: a text as written; a malformed line (an object, an array…) as its JSON text.</summary>
    public static string WhatsNewLine(JsonNode? line) =>
        line is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : line == null ? "" : JsonText.Compact(line);
}
