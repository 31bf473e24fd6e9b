/*
 * Draws the side list and the sheet of the marches window and sends the player's orders to the
 * server. MarchCard opens the sheet for a deposit; it offers a new goal for the march held in
 * marchRetarget, or leads to MarchChoose, which fetches a preview and has MarchChooseRender redraw
 * the sheet after each change of machines. Orders go through MarchAct, which redraws the list and
 * then hands the answer to its caller's callback. marchPick and marchSheetKind tell what the sheet
 * shows, and MarchesWatch and MarchDraw read them too. MarchesBuild must have made marchSide and
 * marchSheet before anything can appear.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The interactive half of the marches window: the list of own marches with recall and retarget,
// the deposit's card on the sheet, and the choice of machines with the server's preview before a
// march starts. Every change goes to the server; the snapshot shows what came of it.
public partial class Клиент
{
    /// <summary>
    /// A stage missing here is shown in the list as the server wrote it, but gives an empty label
    /// on the map.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> MARCH_STAGE = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["out"] = "в пути",
        ["dig"] = "копает",
        ["back"] = "везёт домой",
    };

    public JsonObject? marchPick;
    public JsonObject? marchPreview;
    /// <summary>
    /// Null while the sheet is closed, else "card" or "choose"; a preview that arrives when it is
    /// not "choose" is dropped.
    /// </summary>
    public string? marchSheetKind;
    /// <summary>
    /// The id of the march waiting for a new goal, or null. It outlives the closing of the sheet,
    /// so the player can look at several deposits before choosing.
    /// </summary>
    public string? marchRetarget;
    public string marchSay = "";
    /// <summary>
    /// Machine ids in the order they were ticked, which is also the order they are sent in.
    /// </summary>
    public readonly List<string> marchChosen = new();
    /// <summary>
    /// Also holds back the once-a-second redraw of the list in MarchesWatch.
    /// </summary>
    public bool marchBusy;

    /// <summary>Counts the previews asked; only the answer to the newest is shown.</summary>
    public int marchTicket;

    /// <summary>Seconds as M:SS, or H:MM:SS from an hour on; halves to even, never below 0.</summary>
    public static string MarchClock(double seconds)
    {
        // Rounding comes before the split, so 59.5 becomes 60 and reads 1:00, not 0:60; 3725 gives
        // 1:02:05, and -3 gives 0:00.
        long s = Math.Max(0, (long)Math.Round(seconds, MidpointRounding.ToEven));
        long h = s / 3600, m = s / 60 % 60, r = s % 60;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, r)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, r);
    }

    /// <summary>Tonnes with a decimal comma from 10 t on, else whole kilograms (halves to even).</summary>
    public static string MarchKg(double kg) =>
        kg >= 10000
            ? (kg / 1000).ToString("0.0", RU) + " т"
            : Math.Round(kg, MidpointRounding.ToEven).ToString("0", RU) + " кг";

    public void MarchListRender()
    {
        var side = marchSide;
        // The list element is null until the window is first opened, so an earlier call draws
        // nothing.
        if (side == null || !UiElement.Exists(side)) return;
        UiClear(side);
        UiLabel(side, "походы", true, 12);
        var own = MarchOwn;
        double now = ServerNow();
        for (int i = 0; i < own.Count; i++)
        {
            var m = own[i];
            string id = Т(m["id"]), stage = Т(m["stage"]);
            var row = UiRow(side);
            var st = UiLabel(row, MARCH_STAGE.TryGetValue(stage, out var words) ? words : stage, false, 13, true);
            st.Color = MC_OWN;
            // t1 is compared with the server's clock, as in MarchNow; once it has passed, or when
            // it is missing, the clock stays blank.
            double left = Dbl(m["t1"], 0) - now;
            var clock = UiLabel(row, left > 0 ? MarchClock(left) : "", true, 12);
            clock.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            UiLabel(side, Т(m["product"]) + " · " + Т(m["point"]), true, 12);
            int ships = (m["ships"] as JsonArray)?.Count ?? 0;
            UiLabel(side, "машин " + ships.ToString(INV) + " · груз " + MarchKg(MarchCargo(m)), true, 12);
            // A march already on its way home can be neither recalled nor retargeted, so its entry
            // ends without buttons.
            if (stage == "back") continue;
            var buttons = UiRow(side);
            UiButton(buttons, "вернуть", () => Host.StartStep(() => MarchAct("march/recall", new JsonObject { ["march"] = id }, null), "вернуть поход"));
            UiButton(buttons, marchRetarget == id ? "отмена" : "сменить цель", () =>
            {
                // A second press on the same march cancels, while a press on another march moves
                // the choice to that one.
                marchRetarget = marchRetarget == id ? null : id;
                // An open card was drawn for the previous mode and would keep the wrong button.
                MarchSheetClose();
                MarchListRender();
            });
        }
        if (own.Count == 0) UiLabel(side, "в пути нет ни одного", true, 12).Color = MC_MUTE;
        if (marchSay.Length > 0) UiLabel(side, marchSay, false, 12).Color = MC_BAD;
    }

    private static double MarchCargo(JsonObject m)
    {
        double sum = 0;
        if (m["cargo"] is JsonObject cargo)
            foreach (var (_, kg) in cargo) sum += Dbl(kg, 0);
        return sum;
    }

    public void MarchSheetClose()
    {
        // Clearing the kind also makes a preview still on its way fail the check in MarchChoose,
        // so it can't reopen the sheet.
        marchSheetKind = null;
        marchPick = null;
        marchPreview = null;
        if (marchSheet != null && UiElement.Exists(marchSheet)) marchSheet.SetActive(false);
    }

    public void MarchSheetHead(string title)
    {
        var sheet = marchSheet!;
        UiClear(sheet);
        sheet.SetActive(true);
        var row = UiRow(sheet);
        var head = UiLabel(row, title, false, 14, true);
        head.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        UiButton(row, "✕", MarchSheetClose, 48);
    }

    public void MarchCard(JsonObject dep)
    {
        if (marchSheet == null) return;
        marchPick = dep;
        marchSheetKind = "card";
        MarchSheetHead(Т(dep["name"]));
        string gives = "даёт: " + Т(dep["product"]);
        if (Truthy(dep["creature"])) gives += " · " + Т(dep["creature"]);
        UiLabel(marchSheet, gives, true, 13);
        var map = MarchMapData;
        double bx = 0, by = 0;
        if (map?["base"] is JsonArray b)
        {
            bx = Dbl(b.Count > 0 ? b[0] : null, 0);
            by = Dbl(b.Count > 1 ? b[1] : null, 0);
        }
        // Straight distance in the body's kilometres: base (2, 1) and deposit (5, 5) give the root
        // of 9 + 16, so 5 km.
        double km = Math.Round(Math.Sqrt(Math.Pow(Dbl(dep["x"], 0) - bx, 2) + Math.Pow(Dbl(dep["y"], 0) - by, 2)), MidpointRounding.ToEven);
        string where = (dep["left"] != null ? "осталось " + MarchKg(Dbl(dep["left"], 0)) + " · " : "")
                       + "от базы " + km.ToString("0", RU) + " км";
        UiLabel(marchSheet, where, true, 13);
        // Marches on every body take up slots: 3 slots with 2 own marches leave one free. With no
        // map the count is 0 and digging is disabled.
        bool free = (int)Dbl(map?["slots"], 0) - MarchOwn.Count > 0;
        if (marchRetarget != null)
        {
            // Copied so that the button keeps to the march this card was drawn for, even if
            // marchRetarget changes later.
            string march = marchRetarget;
            string to = Т(dep["id"]);
            UiButton(marchSheet, "сюда", () => Host.StartStep(() => MarchAct("march/retarget",
                new JsonObject { ["march"] = march, ["deposit"] = to }, a =>
                {
                    // After a refusal the card and the retarget mode stay, so another deposit can
                    // be tried at once.
                    if (!MarchOk(a)) return;
                    marchRetarget = null;
                    MarchSheetClose();
                    // MarchAct drew the list while marchRetarget was still set; without this
                    // second redraw the button would go on saying "отмена".
                    MarchListRender();
                }), "сменить цель похода"));
            return;
        }
        if (!free) UiLabel(marchSheet, "все походы уже в пути", false, 13).Color = MC_WARN;
        var dig = UiButton(marchSheet, "добывать", () =>
        {
            marchChosen.Clear();
            Host.StartStep(() => MarchChoose(dep), "выбор машин");
        });
        dig.Interactable = free;
    }

    /// <summary>The choice of machines for a deposit with a fresh preview; an answer to an older ask, or for a sheet moved on, is dropped.</summary>
    public async Task MarchChoose(JsonObject dep)
    {
        marchSheetKind = "choose";
        // Two quick ticks may take tickets 4 and 5; when answer 4 arrives, marchTicket is already
        // 5 and the answer is dropped.
        int ticket = ++marchTicket;
        string id = Т(dep["id"]);
        string path = "march/preview?deposit=" + Url.Escape(id);
        if (marchChosen.Count > 0) path += "&ships=" + Url.Escape(string.Join(",", marchChosen));
        JsonObject? got = null;
        await UiGet(path, a => got = a);
        // When the callback never ran, a refusal is made up here, so the sheet shows a reason
        // through the same path as a server refusal.
        var answer = got ?? new JsonObject { ["ok"] = false, ["why"] = "сервер не ответил" };
        if (ticket != marchTicket || marchSheetKind != "choose" || marchPick == null || Т(marchPick["id"]) != id || marchSheet == null) return;
        marchPreview = answer;
        MarchChooseRender(dep, answer);
    }

    /// <summary>
    /// Only a JSON true counts; a missing field, the string "true" or the number 1 is a refusal.
    /// </summary>
    private static bool MarchOk(JsonObject a) => a["ok"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.True;

    private void MarchChooseRender(JsonObject dep, JsonObject answer)
    {
        var sheet = marchSheet!;
        MarchSheetHead("поход: " + Т(dep["product"]));
        if (!MarchOk(answer))
        {
            UiLabel(sheet, Т(answer["why"]), false, 13).Color = MC_BAD;
            return;
        }
        var machines = answer["machines"] as JsonArray;
        if (machines != null)
            foreach (var node in machines)
            {
                if (node is not JsonObject mc) continue;
                string mid = Т(mc["id"]);
                bool on = marchChosen.Contains(mid);
                var row = UiRow(sheet);
                var b = UiButton(row, (on ? "☑ " : "☐ ") + Т(mc["hull"]), () =>
                {
                    // Remove returns false when the id was not ticked, and only then is it added.
                    // The box itself changes when the new preview redraws the sheet.
                    if (!marchChosen.Remove(mid)) marchChosen.Add(mid);
                    Host.StartStep(() => MarchChoose(dep), "выбор машин");
                });
                if (ButtonText(b) is { } caption) caption.Alignment = TextAnchor.MiddleLeft;
                b.Interactable = !Truthy(mc["why"]);
                if (Truthy(mc["why"])) UiLabel(sheet, Т(mc["why"]), false, 11).Color = MC_MUTE;
            }
        if (machines == null || machines.Count == 0) UiLabel(sheet, "в гараже этой станции машин нет", false, 13).Color = MC_MUTE;

        // Three cases: a reason hides the figures, a travel time brings them, and with neither the
        // player is asked to pick machines.
        bool hasWhy = Truthy(answer["why"]);
        if (hasWhy) UiLabel(sheet, Т(answer["why"]), false, 13).Color = MC_BAD;
        else if (answer["way_s"] != null)
        {
            MarchFact(sheet, "дорога", MarchClock(Dbl(answer["way_s"], 0)));
            MarchFact(sheet, "увезут", MarchKg(Dbl(answer["room_kg"], 0)));
            MarchFact(sheet, "темп", MarchKg(Dbl(answer["rate_kg_h"], 0)) + " в час");
            MarchFact(sheet, "сбор", MarchClock(Dbl(answer["dig_s"], 0)));
        }
        else UiLabel(sheet, "выберите машины", false, 13).Color = MC_MUTE;

        var quick = new List<string>();
        if (answer["quick"] is JsonArray q)
            foreach (var n in q)
                if (Т(n) is { Length: > 0 } qid) quick.Add(qid);
        var buttons = UiRow(sheet);
        UiButton(buttons, "быстрый выбор", () =>
        {
            // The server's suggestion replaces the ticks instead of adding to them.
            marchChosen.Clear();
            marchChosen.AddRange(quick);
            Host.StartStep(() => MarchChoose(dep), "выбор машин");
        }).Interactable = quick.Count > 0;
        string deposit = Т(dep["id"]);
        var go = UiButton(buttons, "в поход", () =>
        {
            var ships = new JsonArray();
            foreach (var s in marchChosen) ships.Add(s);
            Host.StartStep(() => MarchAct("march/start", new JsonObject { ["ships"] = ships, ["deposit"] = deposit }, a =>
            {
                if (MarchOk(a))
                {
                    marchChosen.Clear();
                    MarchSheetClose();
                }
                else Host.StartStep(() => MarchChoose(dep), "выбор машин");
            }), "в поход");
        });
        // A missing slots_free counts as 0 and keeps the button disabled.
        go.Interactable = marchChosen.Count > 0 && !hasWhy && Dbl(answer["slots_free"], 0) > 0;
    }

    private void MarchFact(UiElement sheet, string name, string value)
    {
        var row = UiRow(sheet);
        UiLabel(row, name, true, 13).Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        UiLabel(row, value, false, 13, true);
    }

    /// <summary>The one march request at a time: a second one while it runs is dropped; a refusal shows under the list.</summary>
    public async Task MarchAct(string path, JsonObject body, Action<JsonObject>? done)
    {
        // The dropped request leaves no message and its callback is not run.
        if (marchBusy) return;
        marchBusy = true;
        marchSay = "";
        var answer = new JsonObject();
        try
        {
            await UiCall(path, body, answer);
        }
        finally
        {
            // Released even when the call throws; otherwise every later order would be dropped and
            // the list would stop refreshing.
            marchBusy = false;
        }
        // An answer left empty by the call has no reason in it and falls to the general text.
        if (!MarchOk(answer)) marchSay = answer["why"] is JsonValue w && Т(w) is { Length: > 0 } why ? why : "сервер не ответил";
        MarchListRender();
        done?.Invoke(answer);
    }
}
