using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The game-master panel "master": the pilot list, a pilot's card with its action lines, and the
// letters and announcements to everybody. The HUD makes the window and asks for the first drawing;
// loading and the actions are in Master.Actions.cs. The server checks the right on every call; the
// panel follows pilot.owner so that nothing is offered once the right is gone.
public partial class Клиент
{
    public UiWindow? masterWin;
    public int masterTab;
    public JsonArray? masterPilots;
    public string masterPid = "";
    public JsonObject? masterCard;
    public string masterSay = "";

    /// <summary>What was typed into the action inputs, by field key, for the client's life and across pilots.</summary>
    public readonly Dictionary<string, string> masterField = new(StringComparer.Ordinal);

    private static readonly string[] MASTER_TABS = ["пилоты", "всем"];

    // The right the panel was last drawn with, and whether the frame watch that redraws it on a change runs.
    private bool masterDrawnAsMaster;
    private bool masterWatching;

    /// <summary>The snapshot marks the pilot as a game master; false without a snapshot.</summary>
    public bool IsMaster => Truthy((срез?["pilot"] as JsonObject)?["owner"]);

    /// <summary>Rebuilds the panel; nothing while its window does not exist or is hidden.</summary>
    public void MasterRender()
    {
        if (!uiWindows.TryGetValue("master", out var w) || w.body == null) return;
        masterWin = w;
        MasterWatch();
        if (!w.Open) return;
        var body = w.body;
        UiClear(body);
        masterDrawnAsMaster = IsMaster;
        if (!masterDrawnAsMaster)
        {
            UiLabel(body, "панель — только мастеру", true, 14);
            return;
        }
        UiTabs(body, MASTER_TABS, masterTab, i =>
        {
            masterTab = i;
            MasterRender();
        });
        if (masterSay != "") UiLabel(body, masterSay, false, 14);
        if (masterTab == 1) MasterEverybody(body);
        else if (masterPid != "") MasterPilotCard(body);
        else MasterPilotList(body);
    }

    // The right can go or come while the panel is shown: it is drawn anew the frame it changes, so no
    // button outlives the right it was offered under.
    private void MasterWatch()
    {
        if (masterWatching) return;
        masterWatching = true;
        Host.StartStep(async () =>
        {
            while (true)
            {
                await Step.NextFrame();
                if (masterWin is { Open: true } && IsMaster != masterDrawnAsMaster) MasterRender();
            }
        }, "панель мастера");
    }

    public void MasterPilotList(UiElement parent)
    {
        if (masterPilots == null)
        {
            masterPilots = new JsonArray();
            Host.StartStep(MasterLoadPilots, "пилоты мастера");
        }
        UiButton(parent, "обновить список", () => Host.StartStep(MasterLoadPilots, "пилоты мастера"));
        foreach (var node in masterPilots)
        {
            // A row that is not an object is left out; the rest of the list still shows.
            if (node is not JsonObject row) continue;
            string who = JsonRead.Text(row, "pid", "");
            UiButton(parent, MasterRowCaption(row), () =>
            {
                masterPid = who;
                masterCard = null;
                masterSay = "";
                MasterRender();
                Host.StartStep(() => MasterLoadCard(who), "карточка пилота");
            });
        }
    }

    /// <summary>A list row: name, school, system and hull where given, "в доке" third at most, then the credits.</summary>
    public static string MasterRowCaption(JsonObject row)
    {
        var parts = new List<string>();
        foreach (string key in (string[])["имя", "школа", "система", "корпус"])
            if (SettingsText(row[key]) is { Length: > 0 } t) parts.Add(t);
        if (JsonRead.Bool(row["в_доке"], false)) parts.Insert(Math.Min(parts.Count, 3), "в доке");
        parts.Add(string.Format(RU, "{0:0.##} кр.", Dbl(row["кр"], 0)));
        return string.Join(" · ", parts);
    }

    public void MasterPilotCard(UiElement parent)
    {
        UiButton(parent, "← все пилоты", () =>
        {
            masterPid = "";
            masterCard = null;
            masterSay = "";
            MasterRender();
        });
        if (masterCard is not { } card)
        {
            UiLabel(parent, "загружаю…", true, 14);
            return;
        }
        foreach (var (line, bold) in MasterCardLines(card))
            UiLabel(parent, line, !bold, bold ? 16 : 14, bold);

        MasterLine(parent, "выдать", [("give_what", "что", -1, ""), ("give_qty", "×", 60, "1"), ("give_system", "система", 120, ""), ("give_body", "тело", 90, "")],
            "выдать", () => MasterRequired("give_what", "admin/give", new JsonObject
            {
                ["what"] = MasterTrim("give_what"), ["qty"] = MasterNumber("give_qty", 1),
                ["system"] = MasterOrNull("give_system"), ["body"] = MasterOrNull("give_body"),
            }));
        MasterLine(parent, "изъять", [("take_what", "что", -1, ""), ("take_qty", "×", 60, "1"), ("take_source", "откуда", 110, "склад")],
            "изъять", () => MasterRequired("take_what", "admin/take", new JsonObject
            {
                ["what"] = MasterTrim("take_what"), ["qty"] = MasterNumber("take_qty", 1), ["source"] = MasterTrim("take_source"),
            }));
        MasterLine(parent, "перенести", [("move_system", "система", -1, ""), ("move_body", "тело", 90, ""), ("move_point", "точка", 110, "")],
            "перенести", () => MasterRequired("move_system", "admin/move", new JsonObject
            {
                ["system"] = MasterTrim("move_system"), ["body"] = MasterOrNull("move_body"), ["point"] = MasterOrNull("move_point"),
            }));
        MasterLine(parent, "школа", [("school", "школа", -1, "")],
            "назначить", () => MasterRequired("school", "admin/school", new JsonObject { ["school"] = MasterTrim("school") }));

        var row = UiRow(parent);
        UiButton(row, "выпустить", () => MasterOn("admin/status", new JsonObject { ["status"] = "выпускник" }));
        UiButton(row, "в новички", () => MasterOn("admin/status", new JsonObject { ["status"] = "новичок" }));

        row = UiRow(parent);
        var minutes = UiLabel(row, "минут", true, 14).Element.GetComponent<LayoutElement>()!;
        minutes.MinWidth = minutes.PreferredWidth = 90;
        UiInput(row, MF("minutes", "60"), v => masterField["minutes"] = v, 80);
        UiButton(row, "закрыть чат", () => MasterOn("admin/restrict", new JsonObject { ["kind"] = "чат", ["minutes"] = MasterNumber("minutes", 60) }));
        UiButton(row, "закрыть вход", () => MasterOn("admin/restrict", new JsonObject { ["kind"] = "вход", ["minutes"] = MasterNumber("minutes", 60) }));

        row = UiRow(parent);
        UiButton(row, "починить корабль", () => MasterOn("admin/repair", new JsonObject()));
        UiButton(row, "выгнать", () => MasterOn("admin/kick", new JsonObject()));
    }

    /// <summary>The card's head (bold) and its dim lines: place, home and credits, closed chat or sign-in, modules, hold.</summary>
    public static List<(string Line, bool Bold)> MasterCardLines(JsonObject card)
    {
        string T(string key) => SettingsText(card[key]) ?? "";
        var lines = new List<(string, bool)>
        {
            ($"{T("name")} · {T("school")} · {T("hull")}", true),
            (string.Format(RU, "где: {0} · дом: {1} · {2:0.##} кр.", T("place"), T("home"), Dbl(card["credits"], 0)), false),
        };
        if (T("chat_closed") != "") lines.Add(("чат: " + T("chat_closed"), false));
        if (T("login_closed") != "") lines.Add(("вход: " + T("login_closed"), false));
        if (card["modules"] is JsonArray { Count: > 0 } modules)
            lines.Add(("модули: " + string.Join(", ", modules.Select(m => SettingsText(m) ?? "")), false));
        if (card["cargo"] is JsonObject { Count: > 0 } cargo)
            lines.Add(("трюм: " + string.Join(", ", cargo.Select(p => string.Format(RU, "{0} {1:0.#}", p.Key, Dbl(p.Value, 0)))), false));
        return lines;
    }

    /// <summary>One action line: the dim label, an input per field (width −1 stretches), the button.</summary>
    public void MasterLine(UiElement parent, string label, IReadOnlyList<(string Key, string Placeholder, float Width, string Initial)> fields, string caption, Action action)
    {
        var row = UiRow(parent);
        var le = UiLabel(row, label, true, 14).Element.GetComponent<LayoutElement>()!;
        le.MinWidth = le.PreferredWidth = 90;
        foreach (var (key, placeholder, width, initial) in fields)
        {
            string k = key;
            UiInput(row, MF(k, initial), v => masterField[k] = v, width > 0 ? width : 0, placeholder);
        }
        UiButton(row, caption, action, 130);
    }

    public void MasterEverybody(UiElement parent)
    {
        UiLabel(parent, "письмо от службы мира", false, 15, bold: true);
        UiInput(parent, MF("mail_to", "все"), v => masterField["mail_to"] = v, 0, "кому: имена через запятую или «все»");
        UiInput(parent, MF("mail_subject", ""), v => masterField["mail_subject"] = v, 0, "тема");
        UiInput(parent, MF("mail_text", ""), v => masterField["mail_text"] = v, 0, "текст письма");
        UiButton(parent, "отправить", () =>
        {
            if (MasterTrim("mail_text") == "") return;
            MasterStart("admin/mail", new JsonObject
            {
                ["to"] = MasterTrim("mail_to"), ["subject"] = MasterTrim("mail_subject"), ["text"] = MasterTrim("mail_text"),
            }, false);
        });
        UiLabel(parent, "объявление всем, кто в игре", false, 15, bold: true);
        UiInput(parent, MF("announce", ""), v => masterField["announce"] = v, 0, "текст объявления");
        UiButton(parent, "объявить", () =>
        {
            if (MasterTrim("announce") == "") return;
            MasterStart("admin/announce", new JsonObject { ["text"] = MasterTrim("announce") }, false);
        });
    }

    /// <summary>The remembered text of a field, storing start the first time the key is asked for.</summary>
    public string MF(string key, string start)
    {
        if (masterField.TryGetValue(key, out var text)) return text;
        masterField[key] = start;
        return start;
    }
}
