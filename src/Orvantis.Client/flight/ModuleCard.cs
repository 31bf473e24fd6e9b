/*
 * Builds the text of a module's tooltip from the current snapshot and from мойУч. HudModuleCard
 * reads the module's passport and slots, adds a line for each figure it finds, and ends with a
 * refusal or a state line. HudModuleRefusal runs ordered checks to find the refusal,
 * ModuleCardCharges adds the ammunition lines, and ModuleCardState takes its wording from the
 * client rules. Missing figures read as 0 or empty text, and the line that would show them is then
 * left out.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The module card: the tooltip of a module button, read afresh each time the tooltip asks, so it
// follows the cycle, the magazine and the cooldown live. The reasons it gives are the client's
// guess for the card only; a tap always goes to the server, which decides.
public partial class Клиент
{
    /// <summary>
    /// The first is compared with a passport's "kind", the other two with a slot's "family", so
    /// each must match the snapshot's text exactly.
    /// </summary>
    public const string WEAPON_KIND = "оружие", WEAPON_FAMILY = "орудие", MINING_FAMILY = "добыча";

    /// <summary>The module's entries of ship.slots, in snapshot order.</summary>
    public List<JsonObject> ModuleSlots(HudModule module)
    {
        var list = new List<JsonObject>();
        // With no snapshot, ship or slots array the list stays empty; HudSlotMenu relies on that
        // to open nothing.
        if ((срез?["ship"] as JsonObject)?["slots"] is not JsonArray slots) return list;
        foreach (var s in slots)
            if (s is JsonObject o && module.keys.Contains(HudText(o["key"]))) list.Add(o);
        return list;
    }

    /// <summary>The passport of a module name; a missing one reads as an empty object.</summary>
    public JsonObject ModulePassport(string name) =>
        ((срез?["ship"] as JsonObject)?["passports"] as JsonObject)?[name] as JsonObject ?? new JsonObject();

    /// <summary>A slot's place as the snapshot's objects key it: a whole number, 0 when missing.</summary>
    public static string SlotPlace(JsonObject slot) => ((long)Dbl(slot["place"], 0)).ToString(INV);

    public (string Head, string Text) HudModuleCard(HudModule module)
    {
        int count = module.keys.Count;
        string head = count >= 2 ? module.name + " ×" + count : module.name;
        // At least 1, so a module without keys still shows the figures of a single unit instead of
        // zeros.
        int n = Math.Max(1, count);
        // A null key marks a passive or keyless module. It turns off the cycle share, the
        // cooldown, the slot lookup and every refusal below.
        string? key = module.passive || count == 0 ? null : module.keys[0];
        var me = мойУч;
        var passport = ModulePassport(module.name);
        var slots = ModuleSlots(module);
        var slot = key == null ? null : slots.FirstOrDefault(s => HudText(s["key"]) == key);

        bool active = module.keys.Any(k => HudListed(me?["active"] as JsonArray, k));
        // Running wins over finishing: if one key of a group is active, the group counts as active
        // even while another key is ending.
        bool ending = !active && key != null && module.keys.Any(k => HudListed(me?["finishing"] as JsonArray, k));
        // Cycle share and cooldown come from the first key alone, so in a group they describe that
        // one unit.
        double share = key == null ? 0 : Dbl((me?["cycles"] as JsonObject)?[key], 0);
        double cool = key == null ? 0 : Dbl((me?["cooldowns"] as JsonObject)?[key], 0);

        double dps = Dbl(passport["dps"], 0), mining = Dbl(passport["mining_kg_h"], 0);
        string summary = HudText(passport["passport"]), effect = HudText(passport["effect"]);
        var lines = new List<string>();
        if (HudText(passport["kind"]) == WEAPON_KIND && dps != 0)
        {
            string damage = HudText(passport["damage_type"]);
            // The passport holds one unit's figure and the card shows the group's: 40 per unit in
            // a group of three gives 120.
            lines.Add("урон " + CardNum(dps * n) + "/с" + (damage != "" ? " · " + damage : ""));
        }
        // For a single unit a summary takes the place of this line; for a group the total is shown
        // even beside the summary.
        if (mining != 0 && (summary == "" || count > 1))
            lines.Add(string.Format(INV, "добыча{0} {1} кг/ч", count > 1 ? " группы" : "", CardRound(mining * n)));
        if (summary != "") lines.Add(summary);
        else if (dps == 0 && mining == 0 && effect != "") lines.Add(effect);

        double optimal = Dbl(passport["optimal_km"], 0), falloff = Dbl(passport["falloff_km"], 0);
        // Used only when the passport has no optimal range. A passive module has no slot here, so
        // it gets no radius line.
        double slotOptimal = slot == null ? 0 : Dbl(slot["optimal_km"], 0);
        if (optimal != 0) lines.Add("оптимал " + CardNum(optimal) + " км" + (falloff != 0 ? " · спад " + CardNum(falloff) + " км" : ""));
        else if (slotOptimal != 0) lines.Add("радиус " + CardNum(slotOptimal) + " км");

        if (HudText(passport["charge_class"]) != "") ModuleCardCharges(slots, me, lines);

        double cycle = Dbl(passport["cycle_s"], 0);
        long q = CardRound(100 * share);
        // A known cycle length takes the first branch, so a finishing module with cycle_s shows
        // only the length here and its ending through the state line at the bottom.
        if (cycle != 0) lines.Add("цикл " + CardNum(cycle) + " с" + (active ? string.Format(INV, " · идёт {0}%", q) : ""));
        else if (active && share != 0) lines.Add(string.Format(INV, "работает · {0}% цикла", q));
        else if (ending) lines.Add(string.Format(INV, "доканчивает цикл · {0}%", q));

        double load = Dbl(passport["load_kw"], 0);
        if (load != 0) lines.Add("расход " + CardNum(load) + " кВт");

        foreach (var (label, m) in hudHotkeys)
        {
            if (m != module) continue;
            lines.Add("клавиша " + label + (module.passive ? "" : " · Shift — с разгоном"));
            break;
        }
        // Rounded up, so 0.2 s left still reads as 1 and not as 0.
        if (cool != 0) lines.Add(string.Format(INV, "остывает · ещё {0} с", (long)Math.Ceiling(cool)));

        // A refusal replaces the state line. For a null key it is always null, so a passive module
        // always reaches its own line.
        string? reason = HudModuleRefusal(key, passport, slot);
        if (reason != null) lines.Add("⛔ " + reason);
        else if (module.passive) lines.Add("пассивный — работает сам");
        else if (ModuleCardState(active ? "on" : ending ? "ending" : "idle") is { } state) lines.Add(state);
        return (head, string.Join("\n", lines));
    }

    /// <summary>
    /// Adds one line per loaded slot, looking up charge, magazine and reload by the same SlotPlace
    /// text; an empty slot adds nothing, even if it has a reload time.
    /// </summary>
    private void ModuleCardCharges(List<JsonObject> slots, JsonObject? me, List<string> lines)
    {
        var charges = (срез?["ship"] as JsonObject)?["charges"] as JsonObject;
        var magazines = me?["magazines"] as JsonObject;
        var reloads = me?["reloads"] as JsonObject;
        foreach (var s in slots)
        {
            string p = SlotPlace(s);
            var loaded = charges?[p];
            if (!Truthy(loaded)) continue;
            var sb = new StringBuilder("заряд: ").Append(InfoValue(loaded)).Append(" · в магазине ");
            var left = magazines?[p];
            // A missing count and a zero count both print as "0".
            sb.Append(Dbl(left, 0) != 0 ? InfoValue(left) : "0");
            var reload = reloads?[p];
            if (Dbl(reload, 0) != 0) sb.Append(" · перезарядка ").Append(InfoValue(reload)).Append(" с");
            lines.Add(sb.ToString());
        }
    }

    /// <summary>The client rules' state line; asking before the rules came starts loading them.</summary>
    private string? ModuleCardState(string state)
    {
        if (clientRules == null)
        {
            ClientRulesKeep();
            return null;
        }
        var card = (clientRules["module_card"] as JsonObject)?[Phone ? "phone" : "pc"] as JsonObject;
        string text = HudText(card?[state]);
        return text != "" ? text : null;
    }

    /// <summary>Why the module cannot run now, first match wins; null when nothing stands in its way.</summary>
    public string? HudModuleRefusal(string? key, JsonObject passport, JsonObject? slot)
    {
        var me = мойУч;
        // Broken is tested before docked, so a burnt-out module names the dock repair even while
        // the ship is docked.
        if (key != null && HudListed(me?["broken"] as JsonArray, key)) return "сгорел от жара — ремонт в доке";
        if (key == null) return null;
        if (HudDocked) return "в доке модули молчат";
        bool weapon = HudText(passport["kind"]) == WEAPON_KIND;
        bool miner = slot != null && HudText(slot["family"]) == MINING_FAMILY;
        if (weapon || miner)
        {
            bool locked = false;
            // A lock counts from 1 upwards, so one still at 0.6 does not. Any full lock is enough
            // here, whichever object it is on.
            if (me?["locks"] is JsonObject locks)
                foreach (var (_, v) in locks)
                    if (Dbl(v, 0) >= 1) { locked = true; break; }
            if (!locked) return weapon ? "нет цели в прицеле — возьмите ◎" : "нет захваченного камня — возьмите ◎";
            // A weapon reaches optimal plus falloff, for example 20 + 10 = 30 km; a miner uses its
            // slot's optimal range. The slot cannot be null there, because miner requires it.
            double reach = weapon ? Dbl(passport["optimal_km"], 0) + Dbl(passport["falloff_km"], 0) : Dbl(slot!["optimal_km"], 0);
            string target = HudText(me?["target"]);
            // The range check is skipped with no target, no reach, or a target gone from the
            // snapshot. A distance that cannot be worked out is 0 and passes, as does a target
            // exactly at the reach.
            if (target != "" && reach != 0 && НайтиОбъект(target) is { } found && reach < ДистКм(target, found.Entry))
                return string.Format(INV, "цель дальше {0} км — подойдите", CardRound(reach));
        }
        // The charge must be present and not null, since a missing value would read as 0 and look
        // like an empty ship. Modules without load_kw are not held back.
        if (me?["cap"] is JsonValue cap && cap.GetValueKind() != System.Text.Json.JsonValueKind.Null
            && Dbl(passport["load_kw"], 0) != 0 && Dbl(cap, 0) <= 0)
            return "борт разряжен — нечем питать";
        return null;
    }
}
