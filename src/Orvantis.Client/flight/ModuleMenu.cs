/*
 * Wires a module button's gestures and builds its menu out of the snapshot. HudSlotPress attaches
 * the handlers; a hold or right click runs HudSlotMenu, which finds the module's slots, collects
 * items through HudSlotMenuItems and SlotCharges, and opens a popup. Item texts and slot places
 * are fixed when the menu is built, while the requests are made only when an item is chosen. Those
 * requests run as steps on Host.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The other ways into a module button besides the tap: a long press or a right click opens its
// menu, Shift+tap overheats, hovering shows the card. The menu posts lists of bodies, one per
// module key or slot place, and stops at the first refusal.
public partial class Клиент
{
    /// <summary>
    /// One buffer shared by all openings; it is filled and read straight away in HudSlotMenu, so
    /// nothing may keep it for later.
    /// </summary>
    private static readonly Vector3[] hudSlotCorners = new Vector3[4];

    /// <summary>
    /// The caller must set press.tap beforehand: the existing handler is captured here and wrapped,
    /// and one assigned afterwards would replace the wrapper along with its Shift handling.
    /// </summary>
    public void HudSlotPress(UiElement button, HudPress press, HudModule module)
    {
        // The disc is what the pointer meets: presses, clicks and hovering reach the button through it.
        if (module.disc != null) module.disc.RaycastTarget = true;
        press.hold = () => HudSlotMenu(module, button);
        (button.GetComponent<HudRightPress>() ?? button.AddComponent<HudRightPress>()).press = () => HudSlotMenu(module, button);
        // On a phone the long press is the menu, which shows the card as its header.
        UiTip(button, () => HudModuleCard(module), menu: true);
        var tap = press.tap;
        press.tap = () =>
        {
            var input = Host.Input;
            // Drops a tap that arrives as the right button is released, so a right click opens the
            // menu without also running the module.
            if (input.GetMouseButtonUp(MouseButton.Right)) return;
            // Shift is ignored on a phone, where overheating is reached through the menu.
            if (!Phone && (input.Shift || input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)))
            {
                HudOverheat(module);
                return;
            }
            tap?.Invoke();
        };
    }

    /// <summary>Overheating is the server's to refuse: every key of the module goes.</summary>
    public void HudOverheat(HudModule module) =>
        Host.StartStep(() => UiAskEach("overheat", module.keys.Select(k => new JsonObject { ["key"] = k }).ToList()), "разгон");

    public void HudSlotMenu(HudModule module, UiElement button)
    {
        var slots = ModuleSlots(module);
        // Also protects HudSlotMenuItems, which reads slots[0] without checking.
        if (slots.Count == 0) return;
        var items = HudSlotMenuItems(module, slots);
        int n = module.keys.Count;
        string title = n >= 2 ? module.name + " ×" + n : module.name;
        button.GetWorldCorners(hudSlotCorners);
        UiPopup(new Vector2(hudSlotCorners[1].X, hudSlotCorners[1].Y), title, items, button);
    }

    /// <summary>The menu's items, in order: properties, grouping, overheating, then charges and lenses.</summary>
    public List<(string Text, Action? Act)> HudSlotMenuItems(HudModule module, List<JsonObject> slots)
    {
        var items = new List<(string, Action?)> { ("свойства", () => InfoOpen(module.name)) };
        // The first slot's family stands for the whole module.
        bool weapon = HudText(slots[0]["family"]) == WEAPON_FAMILY;
        // Counts all the ship's slots with this module's name, in this button or not. With three
        // alike, a button holding two offers both grouping and ungrouping, one holding all three
        // only ungrouping, and a lone gun with no twin neither.
        int alike = 0;
        if ((срез?["ship"] as JsonObject)?["slots"] is JsonArray all)
            foreach (var s in all)
                if (s is JsonObject o && HudText(o["name"]) == module.name) alike++;
        // Grouping and ungrouping send only this one key, unlike the requests that go out once per
        // key or place.
        string first = module.keys.Count > 0 ? module.keys[0] : "";
        if (weapon && module.keys.Count < alike)
            items.Add(("сгруппировать одинаковые", () => Host.StartStep(() => UiAsk("weapons/group", new JsonObject { ["key"] = first }), "группа")));
        if (weapon && module.keys.Count > 1)
            items.Add(("разгруппировать", () => Host.StartStep(() => UiAsk("weapons/ungroup", new JsonObject { ["key"] = first }), "группа")));
        var overheatable = мойУч?["overheatable"] as JsonArray;
        // One listed key is enough to offer the item, yet choosing it sends every key of the
        // module.
        if (module.keys.Any(k => HudListed(overheatable, k)))
            items.Add(("разгон (перегрев) вкл/выкл", () => HudOverheat(module)));
        var places = slots.Select(s => (long)Dbl(s["place"], 0)).ToList();
        items.AddRange(SlotCharges(module.name, slots[0], places));
        return items;
    }

    public List<(string Text, Action? Act)> SlotCharges(string name, JsonObject slot, IReadOnlyList<long> places)
    {
        // Returns no items when the passport is missing. Charges and lenses are both offered from
        // charges_in_hold; the passport's charge class opens the first set, the slot's mining
        // family the second.
        var items = new List<(string, Action?)>();
        if (((срез?["ship"] as JsonObject)?["passports"] as JsonObject)?[name] is not JsonObject passport) return items;
        var hold = new List<string>();
        if (passport["charges_in_hold"] is JsonArray inHold)
            foreach (var c in inHold) hold.Add(HudText(c));

        if (HudText(passport["charge_class"]) != "")
        {
            foreach (string c in hold)
                items.Add(("зарядить: " + c, SlotAsk("ammo", places, p => new JsonObject { ["charge"] = c, ["index"] = p })));
            var charges = (срез?["ship"] as JsonObject)?["charges"] as JsonObject;
            // One loaded slot is enough to offer reloading and unloading, and both then go to
            // every place of the module. Unloading is the "ammo" request with a null charge.
            if (places.Any(p => Truthy(charges?[p.ToString(INV)])))
            {
                items.Add(("перезарядить", SlotAsk("reload", places, p => new JsonObject { ["index"] = p })));
                items.Add(("выгрузить заряд", SlotAsk("ammo", places, p => new JsonObject { ["charge"] = null, ["index"] = p })));
            }
        }
        if (HudText(slot["family"]) == MINING_FAMILY)
        {
            foreach (string c in hold)
                items.Add(("вставить линзу: " + c, SlotAsk("lens", places, p => new JsonObject { ["lens"] = c, ["index"] = p })));
            var lenses = (срез?["pilot"] as JsonObject)?["lenses"] as JsonObject;
            // Unlike unloading, removal goes only to the places that hold a lens.
            var fitted = places.Where(p => Truthy(lenses?[p.ToString(INV)])).ToList();
            if (fitted.Count > 0)
            {
                // With several lenses fitted, the label gives the name and hours of the first,
                // though the item removes them all.
                var lens = lenses![fitted[0].ToString(INV)] as JsonObject;
                string label = string.Format(INV, "снять линзу: {0} · {1} ч", InfoValue(lens?["name"]), InfoValue(lens?["left_h"]));
                items.Add((label, SlotAsk("lens", fitted, p => new JsonObject { ["lens"] = null, ["index"] = p })));
            }
        }
        return items;
    }

    /// <summary>
    /// The bodies are built inside the returned action, so each click makes new ones; a JsonNode
    /// can have only one parent, so reused nodes could not be placed in a second document. The path
    /// also serves as the step's name.
    /// </summary>
    private Action SlotAsk(string path, IReadOnlyList<long> places, Func<long, JsonObject> body) =>
        () => Host.StartStep(() => UiAskEach(path, places.Select(body).ToList()), path);
}
