using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The fleet's orders: the fleet menu "⋯", the pilot, seat and unit menus of the tree's rows, the
// fleet warp distances, the signal bar's signals and the fleet rows of the space context menu.
// Each menu is built from the snapshot when it opens and offers only what the player's seat
// allows; the server checks again, and what it accepted comes back in the next snapshot. Points
// are screen pixels, y up, as the pop-ups take them.
public partial class Клиент
{
    public const string FLEET_WARP_KM_PREF = "fleet_warp_km";

    private static string FleetCheck(bool on) => on ? "☑ " : "☐ ";

    private static string FleetText(JsonNode? n) => JsonRead.Text(n, "");

    private bool FleetIsMe(JsonNode? id) => FleetSame(id, JsonValue.Create(pid));

    /// <summary>Sends a signal of the kind to the chosen scope and names it on the message line.</summary>
    public async Task FleetBroadcast(string kind)
    {
        var answer = new JsonObject();
        await UiCall("fleet/broadcast", new JsonObject { ["kind"] = kind, ["scope"] = fleetScope }, answer);
        if (!Принято(answer)) { UiRefused(ПричинаОтказа(answer)); return; }
        var entry = (FleetRules?["broadcasts"] as JsonObject)?[kind] as JsonObject;
        Ошибка("сигнал: " + FleetText(entry?["name"]));
    }

    /// <summary>The fleet menu "⋯": the commander's group orders, the boss's settings, the own options and leaving.</summary>
    public void FleetDotsMenu(float x, float y)
    {
        var view = FleetView;
        if (view == null) return;
        string role = FleetText(view["role"]);
        bool boss = FleetIsMe(view["boss"]);
        var items = new List<(string, Action?)>();
        if (FleetIsCommander(role))
        {
            items.Add((role switch
            {
                "fleet_commander" => "весь флот",
                "wing_commander" => FleetWingName(view, view["wing"]),
                _ => FleetSquadName(view, view["wing"], view["squad"]),
            }, null));
            items.Add(("сбор — ко мне", () => FleetAsk("fleet/regroup", new JsonObject())));
            items.Add(("общий варп " + FleetGroupWord(role) + " ▸", () => FleetWarpPoints(x, y, role)));
            items.Add(("строй: точка", null));
        }
        if (boss)
        {
            items.Add(("строй флота", null));
            items.Add(("добавить крыло", () => FleetAsk("fleet/unit", new JsonObject { ["act"] = "add", ["unit"] = "wing" })));
            items.Add(("босс флота", null));
            string motd = FleetText(view["motd"]);
            items.Add(("приветствие…", () => UiPromptText("приветствие флота:", motd,
                typed => FleetAsk("fleet/settings", new JsonObject { ["motd"] = typed }))));
            bool free = Truthy(view["free_move"]);
            items.Add((FleetCheck(free) + "свободное перемещение", () => FleetAsk("fleet/settings", new JsonObject { ["free_move"] = !free })));
            string max = FleetText(view["max_size"]);
            items.Add((string.Format("предел флота: {0}…", max), () => UiPromptText("предел флота:", max, typed =>
            {
                if (FleetWholeAboveZero(typed) is int n) FleetAsk("fleet/settings", new JsonObject { ["max_size"] = n });
            }, digits: true)));
        }
        if (items.Count > 0) items.Add((UI_POPUP_LINE, null));
        bool noWarp = Truthy(view["no_warp"]), noRegroup = Truthy(view["no_regroup"]);
        items.Add((FleetCheck(noWarp) + "не иду общим варпом", () => FleetAsk("fleet/options", new JsonObject { ["no_warp"] = !noWarp })));
        items.Add((FleetCheck(noRegroup) + "не иду на сбор", () => FleetAsk("fleet/options", new JsonObject { ["no_regroup"] = !noRegroup })));
        items.Add((UI_POPUP_LINE, null));
        items.Add(("выйти из флота", () => FleetAsk("fleet/leave", new JsonObject())));

        string title = FleetWord("window") + (FleetIsCommander(role) ? " · " + FleetRoleWord(role) : "") + (boss ? " · босс" : "");
        UiPopup(new Vector2(x, y), title, items);
    }

    /// <summary>A whole number above 0, or null: anything else is not sent as the fleet's size limit.</summary>
    public static int? FleetWholeAboveZero(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;

    /// <summary>The points of the system as targets of a fleet warp of the role's group.</summary>
    public void FleetWarpPoints(float x, float y, string role)
    {
        string group = FleetGroupWord(role);
        var items = new List<(string, Action?)>();
        if ((срез?["overview"] as JsonObject)?["points"] is JsonArray points)
            foreach (var n in points)
            {
                if (n is not JsonObject p) continue;
                string name = FleetText(p["name"]);
                items.Add((name + " ▸", () => FleetKmMenu(x, y, "общий варп " + group + " · " + name,
                    km => FleetAsk("fleet/warp", new JsonObject { ["point"] = name, ["km"] = km }))));
            }
        UiPopup(new Vector2(x, y), "общий варп " + group, items);
    }

    /// <summary>The fleet warp distances of the rules, in order; the one distance 0 when they list none.</summary>
    public List<float> FleetWarpKm()
    {
        if (FleetRules?["warp_km"] is not JsonArray list) return [0];
        var kms = new List<float>(list.Count);
        foreach (var n in list) kms.Add((float)Dbl(n, 0));
        return kms;
    }

    /// <summary>A menu of the fleet warp distances; choosing one calls go with it.</summary>
    public void FleetKmMenu(float x, float y, string title, Action<float> go)
    {
        var items = new List<(string, Action?)>();
        foreach (float km in FleetWarpKm()) items.Add((string.Format(CultureInfo.CurrentCulture, "{0:0.#} км", km), () => go(km)));
        UiPopup(new Vector2(x, y), title, items);
    }

    /// <summary>The menu of one member: warp to him, watch him, his field and portal, his seat, boss, kick, and what he flies.</summary>
    public void FleetPilotMenu(JsonObject? m, float x, float y)
    {
        var view = FleetView;
        if (view == null || m == null) return;
        var mpid = m["pid"];
        bool above = FleetAbove(view, m), boss = FleetIsMe(view["boss"]);
        var items = new List<(string, Action?)>();
        if (above)
            items.Add(("варп флота к пилоту ▸", () => FleetKmMenu(x, y, "варп флота к пилоту",
                km => FleetAsk("fleet/warp", new JsonObject { ["member"] = mpid?.DeepClone(), ["km"] = km }))));
        if (!FleetIsMe(mpid))
        {
            bool watched = view["watch"] is JsonArray watch && watch.Any(e => e is JsonObject o && FleetSame(o["pid"], mpid));
            items.Add((watched ? "убрать из списка наблюдения" : "в список наблюдения",
                () => FleetAsk("fleet/watch", new JsonObject { ["whom"] = mpid?.DeepClone(), ["add"] = !watched })));
        }
        FleetFieldItems(mpid, items);
        if (above)
        {
            items.Add((UI_POPUP_LINE, null));
            items.Add((FleetWord("move") + " ▸", () => FleetSeatsMenu(x, y, view, m)));
            if (boss) items.Add(("сделать боссом", () => FleetAsk("fleet/boss", new JsonObject { ["whom"] = mpid?.DeepClone() })));
            items.Add(("исключить из флота", () => FleetAsk("fleet/kick", new JsonObject { ["whom"] = mpid?.DeepClone() })));
        }
        items.Add((UI_POPUP_LINE, null));
        string hull = FleetText(m["hull"]);
        items.Add(("о нём", () => InfoOpen(hull)));
        UiPopup(new Vector2(x, y), FleetText(m["name"]) + " · " + FleetRoleWord(FleetText(m["role"])), items);
    }

    // A member's field to jump onto (with the fleet through the conduit too), the field to open a
    // portal onto, and his open portal.
    private void FleetFieldItems(JsonNode? mpid, List<(string, Action?)> items)
    {
        var jump = срез?["jump"] as JsonObject;
        var fields = FleetObjects(jump?["fields"]);
        JsonObject? Field(string truth) => fields.FirstOrDefault(f => FleetSame(f["owner"], mpid) && Truthy(f[truth]));
        if (Field("in_range") is { } field)
        {
            string system = FleetText(field["system"]);
            items.Add(("прыгнуть на его поле · " + FleetLy(field["ly"]) + " св. года", () => Host.StartStep(() => FleetJump(mpid, system, false), "прыжок")));
            if (jump?["conduit"] is JsonObject conduit)
                items.Add((string.Format("прыгнуть с флотом на его поле · с собой {0} из {1}", FleetText(conduit["take"]), FleetText(conduit["seats"])),
                    () => Host.StartStep(() => FleetJump(mpid, system, true), "прыжок")));
        }
        if (Field("portal") is { } portalField)
        {
            string system = FleetText(portalField["system"]);
            items.Add(("открыть портал на его поле · " + FleetLy(portalField["ly"]) + " св. года", () => Host.StartStep(() =>
                FleetPortal("portal/open", new JsonObject { ["owner"] = mpid?.DeepClone() }, "портал открыт: " + system), "портал")));
        }
        var portal = FleetObjects(срез?["portals"]).FirstOrDefault(p => FleetSame(p["bridger"], mpid));
        if (portal == null) return;
        string where = FleetText(portal["system"]);
        if (Truthy(portal["ok"]))
            items.Add(("пройти в его портал · " + where, () => Host.StartStep(() =>
                FleetPortal("portal/pass", new JsonObject { ["bridger"] = mpid?.DeepClone() }, "портал: " + where), "портал")));
        else items.Add(("его портал в " + where + " — " + FleetText(portal["why"]), null));
    }

    /// <summary>The seats a member can be moved to: each squad of each wing, then the wing's commander seat; his own squad and taken commander seats left out.</summary>
    public void FleetSeatsMenu(float x, float y, JsonObject fleet, JsonObject m)
    {
        var members = FleetMembers(fleet);
        var items = new List<(string, Action?)>();
        void Seat(string role, JsonNode? wing, JsonNode? squad)
        {
            var body = new JsonObject { ["whom"] = m["pid"]?.DeepClone(), ["role"] = role, ["wing"] = wing?.DeepClone() };
            if (role == "squad_member") body["squad"] = squad?.DeepClone();
            items.Add((FleetSeatText(fleet, role, wing, squad, " · "), () => FleetAsk("fleet/move", body)));
        }
        foreach (var w in FleetWings(fleet))
        {
            var wing = w["id"];
            foreach (var s in FleetSquads(w))
                if (!(FleetSame(m["wing"], wing) && FleetSame(m["squad"], s["id"]))) Seat("squad_member", wing, s["id"]);
            bool held = members.Any(o => FleetText(o["role"]) == "wing_commander" && FleetSame(o["wing"], wing) && FleetSame(o["squad"], null));
            if (!held) Seat("wing_commander", wing, null);
        }
        UiPopup(new Vector2(x, y), FleetWord("move"), items);
    }

    /// <summary>The menu of a wing (squad none) or of a squad: rename, add a squad to a wing, remove.</summary>
    public void FleetUnitMenu(JsonNode? wing, JsonNode? squad, float x, float y)
    {
        var view = FleetView;
        if (view == null) return;
        var w = FleetWings(view).FirstOrDefault(o => FleetSame(o["id"], wing));
        if (w == null) return;
        var s = squad == null ? null : FleetSquads(w).FirstOrDefault(o => FleetSame(o["id"], squad));
        // A squad row whose squad is gone opens nothing rather than its wing's menu.
        if (squad != null && s == null) return;
        string role = FleetText(view["role"]);
        if (!(role == "fleet_commander" || (role == "wing_commander" && FleetSame(view["wing"], w["id"])))) return;

        string unit = s != null ? "squad" : "wing";
        string name = FleetText((s ?? w)["name"]);
        JsonObject Body(string act)
        {
            var body = new JsonObject { ["act"] = act, ["unit"] = unit, ["wing"] = w["id"]?.DeepClone() };
            if (s != null) body["squad"] = s["id"]?.DeepClone();
            return body;
        }
        var items = new List<(string, Action?)>
        {
            ("переименовать…", () => UiPromptText("новое имя:", name, typed =>
            {
                if (string.IsNullOrEmpty(typed)) return;
                var body = Body("rename");
                body["name"] = typed;
                FleetAsk("fleet/unit", body);
            })),
        };
        if (s == null)
            items.Add(("добавить звено", () => FleetAsk("fleet/unit", new JsonObject { ["act"] = "add", ["unit"] = "squad", ["wing"] = w["id"]?.DeepClone() })));
        items.Add((s != null ? "снять звено" : "снять крыло", () => FleetAsk("fleet/unit", Body("remove"))));
        UiPopup(new Vector2(x, y), name, items);
    }

    /// <summary>A commander's fleet rows of a point's context menu: a fleet warp there at the last distance, and the two calls.</summary>
    public void FleetPointItems(string? point, Action<string, Action> add)
    {
        var view = FleetView;
        string role = FleetText(view?["role"]);
        if (view == null || string.IsNullOrEmpty(point) || !FleetIsCommander(role)) return;
        var kms = FleetWarpKm();
        float first = kms.Count > 0 ? kms[0] : 0;
        float km = Host.Prefs.GetFloat(FLEET_WARP_KM_PREF, first);
        if (kms.Count > 0 && !kms.Contains(km))
        {
            km = first;
            Host.Prefs.SetFloat(FLEET_WARP_KM_PREF, km);
        }
        string group = FleetGroupWord(role);
        add(string.Format(CultureInfo.CurrentCulture, "общий варп {0} ({1:0.#} км) ▸", group, km), () =>
        {
            var at = Host.Input.MousePositionBottomLeft;
            FleetKmMenu(at.X, at.Y, "общий варп " + group, chosen =>
            {
                Host.Prefs.SetFloat(FLEET_WARP_KM_PREF, chosen);
                FleetAsk("fleet/warp", new JsonObject { ["point"] = point, ["km"] = chosen });
            });
        });
        add("флоту: варп к", () => FleetAsk("fleet/broadcast", new JsonObject { ["kind"] = "warp_to", ["scope"] = fleetScope, ["point"] = point }));
        add("флоту: выровняться", () => FleetAsk("fleet/broadcast", new JsonObject { ["kind"] = "align_to", ["scope"] = fleetScope, ["point"] = point }));
    }

    /// <summary>The fleet rows of a ship's context menu: invite a pilot not yet in the fleet, and a commander's target call.</summary>
    public void FleetShipItems(JsonObject ship, Action<string, Action> add)
    {
        var view = FleetView;
        if (view == null) return;
        string key = FleetText(ship["key"]);
        if (FleetText(ship["side"]) == "игрок" && FleetMember(key) == null)
            add("позвать во флот", () => FleetAsk("fleet/invite", new JsonObject { ["whom"] = key }));
        if (FleetIsCommander(FleetText(view["role"])))
            add("флоту: цель", () => FleetAsk("fleet/broadcast", new JsonObject { ["kind"] = "target", ["scope"] = fleetScope, ["target"] = key }));
    }
}
