/*
 * Supplies the snapshot with the ship's tactical modes and the wording for modes and fighters.
 * TacticalInto writes the state of one ship, while the two rule builders return fixed texts that
 * are the same for every pilot. The inner keys, such as "light" or "recall", are identifiers, and
 * only the Russian values are meant for display.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Snapshot;

/// <summary>The carrier's words and the tactical modes: the client shows nothing of either it was not told.</summary>
public static partial class SnapshotBuilder
{
    private static void TacticalInto(GameWorld w, Ship me, JsonObject ship)
    {
        // The modes on offer, the current one and the seconds until ready come from a single call,
        // so the three keys written below belong to the same moment.
        var (modes, mode, ready) = w.ModesOf(me.Key);
        ship["tactical_modes"] = new JsonArray(modes.Select(m => (JsonNode)m).ToArray());
        ship["tactical_mode"] = mode;
        ship["tactical_mode_ready_s"] = ready;
    }

    /// <summary>
    /// The switching time is taken from the world's own constant, so the client is told the figure
    /// GameWorld holds. Words are keyed by mode, and a mode without an explanation still has a
    /// "hint" key, with an empty text.
    /// </summary>
    private static JsonObject TacticalRules() => new()
    {
        ["switch_s"] = GameWorld.TacticalSwitchS,
        ["words"] = new JsonObject
        {
            ["defense"] = new JsonObject { ["name"] = "оборона", ["hint"] = "щиты и броня крепче, ход медленнее" },
            ["speed"] = new JsonObject { ["name"] = "движение", ["hint"] = "ход и разворот быстрее, щиты слабее" },
            ["sharp"] = new JsonObject { ["name"] = "прицел", ["hint"] = "" },
        },
    };

    /// <summary>
    /// Names in braces are sent unfilled, for the reader of the rules to replace: with no 2, kind
    /// "лёгкий", n 3 and size 6 the menu head reads "труба 2: лёгкий, 3 из 6". Renaming a
    /// placeholder here breaks that replacement. Orders are an array of pairs, which fixes their
    /// sequence. "kind_words" and "tube_words" share their keys, one naming a fighter's kind and
    /// the other what a tube takes.
    /// </summary>
    private static JsonObject FighterRules() => new()
    {
        ["ui"] = new JsonObject
        {
            ["button"] = "истребители",
            ["launch_all"] = "выпустить все",
            ["recall_all"] = "вернуть все",
            ["empty_card"] = "пусто",
            ["menu_head"] = "труба {no}: {kind}, {n} из {size}",
            ["orders"] = new JsonArray(new JsonArray("attack", "атаковать цель"), new JsonArray("orbit", "кружить у корабля"),
                new JsonArray("recall", "вернуть в трубу")),
            ["tubes_head"] = "пусковые трубы: {n}",
            ["limit"] = "{kind} {used}/{max}",
            ["in_hangar"] = "в ангаре",
            ["hangar_count"] = "{n} шт.",
            ["hint"] = "перетащите истребитель из ангара на пустую трубу, чтобы зарядить её",
            ["empty_row"] = "пусто — перетащите сюда истребитель",
            ["launch"] = "выпустить",
            ["unload"] = "разгрузить",
            ["recall"] = "вернуть",
        },
        ["kind_words"] = new JsonObject { ["light"] = "лёгкий", ["heavy"] = "тяжёлый", ["support"] = "поддержка" },
        ["ability_words"] = new JsonObject
        {
            ["guns"] = "пушки", ["afterburner"] = "форсаж", ["missiles"] = "ракеты", ["torpedo"] = "торпеды",
            ["shield"] = "щит", ["ecm"] = "глушение", ["web"] = "сеть",
        },
        ["state_words"] = new JsonObject
        {
            ["ready"] = "в трубе", ["launching"] = "вылетает", ["space"] = "в бою", ["returning"] = "возвращается",
            ["refuel"] = "заправка", ["empty"] = "пусто",
        },
        ["tube_words"] = new JsonObject { ["light"] = "лёгкие", ["heavy"] = "тяжёлые", ["support"] = "поддержки" },
    };
}
