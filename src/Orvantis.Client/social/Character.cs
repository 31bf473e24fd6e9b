using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The character sheet, and starting over: the server deletes the pilot once the typed callsign
// matches, and the client forgets the old pilot's tutorial and windows and signs out, so that the
// next sign-in makes a new pilot.
public partial class Клиент
{
    public static readonly Color CHARACTER_HEAD = new(0.48f, 0.85f, 0.56f, 1);
    public static readonly Color START_OVER_RED = new(0.88f, 0.44f, 0.44f, 1);

    /// <summary>The last sheet; kept when the window closes, cleared only by starting over.</summary>
    public JsonObject? characterData;

    /// <summary>The callsign typed to confirm.</summary>
    public string startOverName = "";

    /// <summary>The last refusal of a deletion.</summary>
    public string startOverError = "";

    // The same place and size on a phone: the shared feature place would fill its screen.
    public void CharacterWinMake() => UiWin("character", "персонаж", new Vector2(200, 80), new Vector2(380, 560));

    public void StartOverWinMake() => UiWin("start_over", "начать заново", new Vector2(260, 160), new Vector2(420, 260));

    public void CharacterOpen()
    {
        CharacterRender();
        Host.StartStep(() => Прочитать("character", answer =>
        {
            characterData = answer;
            CharacterRender();
            StartOverRender();
        }), "персонаж");
    }

    public void CharacterRender()
    {
        if (!uiWindows.TryGetValue("character", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        var c = characterData;
        if (c == null) return;
        if (!RatingTrue(c["ok"]))
        {
            UiLabel(body, "лист персонажа недоступен", true, 12);
            return;
        }

        string name = JsonRead.Text(c["name"], "");
        if (IsMaster) name += "   ·   мастер мира";
        UiLabel(body, UiEscape(name), false, 15, true);
        string standing = JsonRead.Text(c["status"], "") == "преступник" ? "разыскивается"
            : RatingTrue(c["newbie"]) ? "новичок · в бою неприкосновенен" : "чист";
        UiLabel(body, UiEscape(JsonRead.Text(c["school"], "") + " · " + standing), true, 12);
        string temper = JsonRead.Text(c["temper"], "");
        if (temper != "") UiLabel(body, UiEscape(temper), true, 12);

        Head("происхождение");
        Row("школа", Or(c["school"], "—"));
        Row("родная система", Or(c["home_system"], "—"));
        Row("домашняя станция", Or(c["home"], "—"));
        Row("в космосе с", CharacterDate(c["born"]));

        Head("сейчас");
        Row("корабль", Or(c["hull"], "—"));
        Row("выбранный путь", Or(c["path"], "не выбран"));
        Row("кошелёк, кр.", Dbl(c["wallet"], 0).ToString("0.00", INV));

        Head("обучение");
        foreach (var chain in Objects(c["chains"]))
            Row(JsonRead.Text(chain["имя"], "—"), $"{JsonRead.Text(chain["сдано"], "0")} из {JsonRead.Text(chain["всего"], "0")}");

        Head("прожито");
        var lived = c["lived"] as JsonObject;
        string Count(string key) => lived?[key] is JsonNode n && n is not JsonObject and not JsonArray ? JsonText.Compact(n) : "0";
        Row("добыто, кг", Count("добыто_кг"));
        Row("уничтожено налётчиков", Count("налётчиков"));
        Row("продаж", Count("продаж"));
        Row("смен на станке", Count("смен"));
        Row("пройдено врат", Count("врат_пройдено"));
        Row("пройдено в варпе, АУ", Dbl(lived?["ау"], 0).ToString("0.00", INV));
        Row("потеряно кораблей", Count("кораблей_потеряно"));
        Row("потеряно капсул", Count("капсул_потеряно"));

        UiButton(body, "начать заново", () =>
        {
            startOverName = "";
            startOverError = "";
            ShowUiWindow("start_over", true);
        });

        void Head(string text) => UiLabel(body, UiEscape(text.ToUpper(RU)), false, 12).Color = CHARACTER_HEAD;
        void Row(string label, string? value) => Pair(body, label, value ?? "—");
        static string Or(JsonNode? token, string fallback) => JsonRead.Text(token, "") is { Length: > 0 } t ? t : fallback;
    }

    /// <summary>Unix seconds as a local "dd.MM.yyyy"; "—" for a missing or null time.</summary>
    public string CharacterDate(JsonNode? born) =>
        born is JsonValue v && v.GetValueKind() != JsonValueKind.Null && LocalTimeOf(born) is { } t ? t.ToString("dd.MM.yyyy", RU) : "—";

    public void StartOverRender()
    {
        if (!uiWindows.TryGetValue("start_over", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        string name = JsonRead.Text(characterData?["name"], "");
        UiLabel(body, UiEscape("персонаж " + name
            + " будет удалён без возврата: корабли, ангары, заявки, обучение. Введите позывной для подтверждения."), false, 13);
        UiInput(body, startOverName, text => startOverName = text, 0, "позывной");
        if (startOverError != "") UiLabel(body, UiEscape(startOverError), false, 12).Color = START_OVER_RED;
        var row = UiRow(body);
        UiButton(row, "отмена", () => UiShow("start_over", false));
        UiButton(row, "удалить и начать заново", () => Host.StartStep(StartOver, "начать заново"));
    }

    /// <summary>Asks the server to delete the pilot; on success forgets it here and signs out.</summary>
    public async Task StartOver()
    {
        var answer = new JsonObject();
        await UiCall("pilot/delete", new JsonObject { ["callsign"] = startOverName }, answer);
        if (RatingTrue(answer["ok"]))
        {
            foreach (string key in new[] { "start_over", "character", "training", "wallet" }) UiShow(key, false);
            // The next pilot starts the tutorial afresh: steps the old one reported must not count as sent.
            TrainingReset();
            characterData = null;
            SignOut();
            return;
        }
        startOverError = answer["why"] is JsonValue why && why.GetValueKind() == JsonValueKind.String && why.GetValue<string>() != ""
            ? why.GetValue<string>() : "не удалось";
        StartOverRender();
    }
}
