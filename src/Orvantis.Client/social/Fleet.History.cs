using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// What hangs off the fleet window's watch: the history tab (asked for only when the fleet's newest
// entry moved), the invitation and rejoin notices (each once), and the overview's fleet tab (once
// per device). Names players set are escaped before they reach the history's markup; notices show
// their texts as written by themselves.
public partial class Клиент
{
    public const string FLEET_OVERVIEW_TAB = "overview_fleet_tab";

    private static readonly (string Key, string Label)[] FLEET_HISTORY_FILTERS = [("all", "всё"), ("signals", "сигналы"), ("members", "состав")];

    public void FleetHistoryFetch(JsonObject fleet)
    {
        long n = JsonRead.Long(fleet, "history_last", 0);
        if (n == fleetHistoryNo) return;
        fleetHistoryNo = n;
        Host.StartStep(() => Прочитать("fleet/history", a =>
        {
            if (!JsonRead.Bool(a["ok"], false)) return;
            fleetHistory = a["history"] is JsonArray h ? (JsonArray)h.DeepClone() : new JsonArray();
            fleetHistoryGot++;
        }), "история флота");
    }

    public void FleetHistoryList(UiElement body, JsonObject fleet, bool phone)
    {
        int chosen = Array.FindIndex(FLEET_HISTORY_FILTERS, f => f.Key == fleetHistoryFilter);
        UiTabs(body, FLEET_HISTORY_FILTERS.Select(f => f.Label).ToArray(), chosen, i =>
        {
            fleetHistoryFilter = FLEET_HISTORY_FILTERS[i].Key;
            fleetLook = "";
            FleetRender();
        });
        for (int i = fleetHistory.Count - 1; i >= 0; i--)
        {
            if (fleetHistory[i] is not JsonObject e) continue;
            bool signal = JsonRead.Text(e, "kind", "") == "broadcast";
            if ((fleetHistoryFilter == "signals" && !signal) || (fleetHistoryFilter == "members" && signal)) continue;
            var row = UiRow(body);
            var g = row.GetComponent<HorizontalLayoutGroup>()!;
            g.Spacing = 6;
            g.ChildAlignment = TextAnchor.UpperLeft;
            g.ChildForceExpandHeight = false;
            UiPlain(row, LocalTimeOf(e["at"])?.ToString("HH:mm", CultureInfo.InvariantCulture) ?? "", phone ? 13 : 11, "#5f7a99", phone ? 46 : 38);
            var (colour, icon) = signal && FLEET_SIGNAL_ICONS.TryGetValue(JsonRead.Text(e, "what", ""), out var s) ? s : (FLEET_PURPLE, FLEET_MEMBER_ICON);
            UiIcon(row, icon, colour, phone ? 18 : 14);
            var text = UiLabel(row, FleetHistoryText(fleet, e), false, phone ? 13 : 11);
            text.Color = UiHex("#cfe0f5");
            text.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        }
    }

    /// <summary>One history entry as rich text; every name and label from players is escaped.</summary>
    public string FleetHistoryText(JsonObject? fleet, JsonObject e)
    {
        static string W(string s) => "<color=#8fa6c4>" + s + "</color>";
        string T(string key) => UiEscape(FleetIdText(e[key]));
        if (T("kind") == "broadcast")
        {
            string what = FleetIdText(e["what"]);
            string name = UiEscape(FleetTextOf(((FleetRules?["broadcasts"] as JsonObject)?[what] as JsonObject)?["name"]));
            string scope = (FleetRules?["scopes"] as JsonObject)?[FleetIdText(e["scope"])] is JsonValue sv && sv.TryGetValue(out string? sc)
                ? " · " + UiEscape(sc) : "";
            if (what is "target" or "warp_to" or "align_to")
                return $"<b>{T("by_name")}</b>: {name} — <b>{T("label")}</b> {W(scope)}";
            string place = Truthy(e["in_warp"]) ? "в варпе" : Truthy(e["docked"]) ? "в доке · " + T("point") : T("system") + " · " + T("point");
            string ship = T("hull") != "" ? "(" + T("hull") + ") " : "";
            return $"<b>{T("by_name")}</b>: {name} {W(ship + "— " + place + scope)}";
        }
        string seat = UiEscape(FleetSeatText(fleet, FleetIdText(e["role"]), e["wing"], e["squad"], ", "));
        string who = T("name"), by = T("by_name");
        return FleetIdText(e["what"]) switch
        {
            "joined" => $"<b>{who}</b> вступил во флот {W("— " + seat)}",
            "left" => $"<b>{who}</b> вышел из флота",
            "kicked" => $"<b>{who}</b> исключён из флота {W(by != "" ? "(исключил " + by + ")" : "")}",
            "seat" => $"<b>{who}</b> переставлен {W("— " + seat + (by != "" ? " (переставил " + by + ")" : ""))}",
            "boss" => $"<b>{who}</b> стал боссом флота",
            "offline" => $"<b>{who}</b> ушёл из игры",
            "rejoined" => $"<b>{who}</b> ушёл из игры, вернулся {W("— " + seat)}",
            _ => $"<b>{who}</b>",
        };
    }

    /// <summary>Each invitation (by fleet and time) and each rejoin offer (by fleet) as a notice, once for the client's life.</summary>
    public void FleetNotices()
    {
        // Four times a second: an index loop, since an enumerator of the array would be garbage every tick.
        if (срез?["fleet_invites"] is JsonArray invites)
            for (int i = 0; i < invites.Count; i++)
            {
                if (invites[i] is not JsonObject inv) continue;
                string fleetId = FleetIdText(inv["fleet"]);
                string key = "i:" + fleetId + ":" + (inv["at"] is { } at ? at.ToJsonString() : "null");
                UiNotice(key, FleetWord("invite_head"),
                    $"{FleetIdText(inv["by_name"])} зовёт вас во флот\nместо — {FleetNoticeSeat(inv)}",
                    [
                        (FleetWord("decline"), false, () => FleetAsk("fleet/answer", new JsonObject { ["fleet"] = fleetId, ["accept"] = false })),
                        (FleetWord("join"), true, () => FleetAsk("fleet/answer", new JsonObject { ["fleet"] = fleetId, ["accept"] = true })),
                    ]);
            }
        if (срез?["fleet_rejoin"] is JsonObject back)
            UiNotice("r:" + (back["fleet"] is { } f ? f.ToJsonString() : "null"), FleetWord("rejoin_head"),
                $"Флот {FleetIdText(back["boss_name"])} ещё жив\nвернуться на прежнее место — {FleetNoticeSeat(back)}?",
                [
                    (FleetWord("no"), false, () => Host.StartStep(() => UiAsk("fleet/rejoin", new JsonObject { ["accept"] = false }), "флот назад")),
                    (FleetWord("come_back"), true, () => Host.StartStep(() => UiAsk("fleet/rejoin", new JsonObject { ["accept"] = true }), "флот назад")),
                ]);
    }

    // The seat a notice offers: the role's word and the wing · squad names there are. Notices show
    // their texts as written, so nothing here is escaped.
    private string FleetNoticeSeat(JsonObject o) => FleetJoin(", ", FleetRoleWord(FleetIdText(o["role"])),
        FleetJoin(" · ", FleetIdText(o["wing_name"]), FleetIdText(o["squad_name"])));

    /// <summary>Once per device, the first time the rules name it: an overview tab of the fleet's members.</summary>
    public void FleetOverviewTab()
    {
        string tab = FleetWord("tab");
        if (tab == "" || Host.Prefs.GetInt(FLEET_OVERVIEW_TAB, 0) == 1) return;
        OverviewPresetsLoad();
        var presets = overviewPresets!;
        if (!presets.Any(p => p.name == tab)) presets.Add(new OverviewPreset { name = tab, cats = ["члены флота"] });
        Host.Prefs.SetInt(FLEET_OVERVIEW_TAB, 1);
        OverviewPresetsSave();
    }
}
