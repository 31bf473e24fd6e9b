/*
 * Turns one inventory row into buttons, and a press on them into a server order, another window or
 * a redraw. InvActionsRender picks the box's content from shared state: invAsk puts a question
 * there, invSub the strip list, otherwise InvActions lists what suits the row. InvActions goes by
 * the place word from InvAt and adds entries in the order the buttons appear. An order's entry is
 * a closure that builds its JSON body when pressed and hands it to InvDo, with a place key and a
 * function wording the notice where they are given.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The open row's box: what may be done with the item where it lies. The client only offers what
// the place, the kind and the pilot's state suggest; the server has the last word and its refusal
// shows on the message line. The list is built anew at each draw, so it follows the snapshot.
public partial class Клиент
{
    /// <summary>Where a row lies, as the actions see it: its special kind, else the kind of its place.</summary>
    public static string InvAt(InvRow r, InvNode node)
    {
        // The special kind comes first: a broken module lies in the hangar but must read as
        // "broken", or it would be offered the orders meant for stock.
        if (r.kind.Length > 0) return r.kind;
        if (node.key == "hangar") return "store";
        if (node.key == "hold") return "hold";
        if (node.key.StartsWith("bay:", StringComparison.Ordinal)) return "bay";
        if (node.key == "drones") return "drones";
        return node.container >= 0 ? "container" : "far";
    }

    public void InvActionsRender(UiElement p, InvRow r, InvNode node)
    {
        var box = ColumnBox(p);
        box.AddComponent<Image>().Color = new Color(0.05f, 0.09f, 0.15f, 1);
        // A pending question takes the whole box in place of the buttons; invConfirmDo tells a
        // confirmation from a request for an amount.
        if (invAsk == r.id)
        {
            if (invConfirmDo != null) InvConfirmRender(box);
            else InvAskRender(box, r);
            return;
        }
        var actions = invSub == r.id ? InvStrip(r) : InvActions(r, node);
        // Two buttons to a line: five actions make lines of 2, 2 and 1.
        for (int i = 0; i < actions.Count; i += 2)
        {
            var line = UiRow(box);
            for (int j = i; j < Math.Min(actions.Count, i + 2); j++)
            {
                var (label, act) = actions[j];
                var b = UiButton(line, label, act);
                ButtonText(b)!.FontSize = 13;
            }
        }
    }

    /// <summary>The bays of the current ship that can take an item, in the catalogue's order.</summary>
    public List<string> InvBaysFor(string name)
    {
        var keys = new List<string>();
        foreach (string key in Kind(name).bays)
            if (BayCapacity(key) > 0) keys.Add(key);
        return keys;
    }

    public string InvBayName(string key)
    {
        // The key itself stands in when there is no ship, no bay with that key or no plain value
        // for its name.
        if (InvShip()?["holds"] is JsonArray holds)
            foreach (var h in holds)
                if (InvText(h?["key"]) == key)
                    return h?["name"] is JsonValue n ? InvText(n) : key;
        return key;
    }

    /// <summary>The hull of the ship on show, or the word a notice uses without one.</summary>
    private string InvHull(string otherwise) => InvText(InvShip()?["hull"]) is { Length: > 0 } hull ? hull : otherwise;

    /// <summary>An answer value as the player reads it: its plain text, empty when missing.</summary>
    private static string InvSaid(JsonObject a, string key) => InvText(a[key]);

    /// <summary>
    /// The early returns matter: copies, containers and other stations leave before the store and
    /// ship orders, and only the hold and the bays reach the entries at the end.
    /// </summary>
    public List<(string label, Action act)> InvActions(InvRow r, InvNode node)
    {
        string at = InvAt(r, node), name = r.name, place = node.place;
        var k = Kind(name);
        var pilot = InvPilot;
        bool docked = InvTrue(pilot["docked"]), noWear = r.wear == null;
        // A name missing from the place's stock reads as 0, which can happen for special and worn
        // rows.
        double have = node.items.GetValueOrDefault(name);
        var ship = r.ship;
        var list = new List<(string, Action)>();
        void Add(string label, Action act) => list.Add((label, act));
        // A worn unit goes by its wear, so the server moves that very unit.
        JsonObject Worn(JsonObject body)
        {
            if (r.wear is double w) body["wear"] = w;
            return body;
        }
        // Within this method the name hides the class's Whole, which formats credits. Each call
        // builds a new object, because Worn and the callers add fields to it.
        JsonObject Whole(string what) => new() { ["what"] = what, ["kg"] = INV_ALL_KG };

        if (at == "copy")
        {
            var id = r.copy?["id"];
            // The id belongs to the snapshot's tree, and a JSON node that has a parent cannot be
            // put under another: without the clone the assignment would throw.
            Add("вписать в свои точки", () => InvDo("marks/from_copy", new JsonObject { ["copy"] = id?.DeepClone() }, null, null));
            Add("в обмен", () => InvDo("trade/put", new JsonObject { ["kind"] = "copy", ["what"] = id?.DeepClone() }, null, null));
            return list;
        }
        Add("свойства", () => InfoOpen(name));
        Add("на рынке", () => MarketShow(name));
        if (at == "container")
        {
            // The order names the container by its position in scene.wrecks, taken when the
            // buttons were drawn.
            int no = node.container;
            JsonObject Scoop(double kg) => new() { ["container_no"] = no, ["what"] = name, ["kg"] = kg };
            Add("взять", () => InvDo("scoop", Scoop(have), null, null));
            Add("взять частью…", () => InvAskOpen(r, have, kg => InvDo("scoop", Scoop(kg), null, null)));
            return list;
        }
        if (at == "far") return list;

        bool store = at == "store", hold = at == "hold", bay = at == "bay";
        // Selling and part loads go by name and amount and carry no wear, so worn units get only
        // the whole load below, where Worn adds it.
        if (store && noWear)
        {
            Add("продать…", () => MarketSellOpen(name, have, null));
            Add("в трюм частью…", () => InvAskOpen(r, have, kg =>
                InvDo("load", new JsonObject { ["what"] = name, ["kg"] = kg }, null, _ => string.Format(RU, "{0} × {1} → трюм", name, kg))));
        }
        if (store) Add("в трюм", () => InvDo("load", Worn(Whole(name)), null, _ => name + " → трюм"));
        // From the store an item is loaded with a destination; from the hold or a bay it is moved,
        // which needs a source too. The bay it already lies in is skipped. The "bay:" key is the
        // one InvNodes gives that place.
        if (store || hold || bay)
            foreach (string key in InvBaysFor(name))
            {
                if (key == place) continue;
                string bayName = InvBayName(key), said = name + " → " + bayName;
                if (store)
                    Add("в " + bayName, () =>
                    {
                        var body = Whole(name);
                        body["dest"] = key;
                        InvDo("load", Worn(body), null, _ => said);
                    });
                else
                    Add("в " + bayName, () => InvDo("hold/move", Worn(InvMove(name, place, key)), "bay:" + key, _ => said));
            }
        if (bay) Add("в общий трюм", () => InvDo("hold/move", Worn(InvMove(name, place, CARGO_HOLD)), "hold", _ => name + " → трюм"));
        if (at == "unpacked")
        {
            Add("зафитить (на текущий корабль)", () => InvDo("fit/install", FitInstallBody(name), null, _ => name + " → " + InvHull("корабль")));
            if (Phone) Add("примерить", () => InvTryOnShip(name));
            Add("запаковать в товар", () => InvDo("module/pack", new JsonObject { ["module"] = name }, null, _ => name + " запакован"));
            Add("запаковать и продать…", () => Host.StartStep(() => InvPackAndSell(name), "инвентарь: запаковать и продать"));
        }
        if (at == "broken") Add("в ремонт (сначала починить)", () => OpenImguiWindow("ремонт"));
        bool active = InvTrue(ship?["active"]);
        // && binds tighter than ||, but the brackets put both cases under docked: a store,
        // unpacked or broken row, or a ship that is not the active one.
        if (docked && (at is "store" or "unpacked" or "broken" || at == "ship" && !active)) Add("уничтожить…", () => InvTrashOpen(r, at));
        if (at == "ship")
        {
            var id = ship?["id"];
            JsonObject Ship() => new() { ["ship_id"] = id?.DeepClone() };
            if (active)
            {
                // Leaving a ship puts the pilot in the capsule, so the capsule itself offers no
                // way out.
                if (name != "Капсула")
                    Add("сойти с корабля", () => InvDo("ship/leave", new JsonObject(), "ships", a => "«" + InvSaid(a, "ship") + "» остался в ангаре, вы в капсуле"));
            }
            else
            {
                Add("сесть", () => InvDo("ship/board", Ship(), null, a => "вы в корабле: " + InvSaid(a, "hull")));
                // Sends nothing: it sets invSub and redraws, and InvActionsRender then shows
                // InvStrip for this row.
                if (ship?["modules"] is JsonArray { Count: > 0 })
                    Add("снять ▸", () =>
                    {
                        invSub = r.id;
                        InvRowsRender();
                    });
                if (Dbl(ship?["cargo_kg"], 0) > 0)
                    Add("выгрузить трюмы на склад", () => InvDo("ship/unload", Ship(), null, a => "выгружено " + InvSaid(a, "kg") + " кг на склад"));
                Add("запаковать корабль", () => InvDo("ship/repack", Ship(), "hangar", a => InvSaid(a, "hull") + " запакован в товар"));
            }
        }
        if (docked && store) Add("взять учебный корпус (даром)", InvFreeHull);
        if (store || hold) Add("в мультипокупку", () => MultiBuyAdd(name));
        // A selection made by picking wins over the row pressed; with none, the row's own name is
        // the whole list.
        if (docked && store && noWear) Add("продать выбранное…", () => MultiSellOpen(invPick.Count > 0 ? InvPickedNames() : [name]));
        if (store && k.kind == "Корабли")
            Add("собрать корабль", () => InvDo("ship/assemble", new JsonObject { ["hull"] = name }, "ships", _ => name + " собран — он в ангаре кораблей"));
        if (store && k.kind == "Техника")
            Add("собрать технику", () => InvDo("ship/assemble", new JsonObject { ["hull"] = name }, "vehicles", _ => name + " собрана — она в ангаре техники"));
        if (store && name == InvText(pilot["fragment"]))
            Add("сложить чертёж", () => InvDo("fragments/assemble", new JsonObject(), null, a => "чертёж эпохи: " + InvSaid(a, "recipe")));
        // The order names no item: the row only decides whether the button shows. Pressing into
        // bales below works the same way.
        if ((hold || bay) && k.compressible) Add("сжать сырьё", () => InvDo("compress", new JsonObject(), null, null));
        if (store && k.kind == "Дроны")
            Add("в отсек дронов", () => InvDo("fit/install", Worn(new JsonObject { ["module"] = name }), null, _ => name + " → отсек дронов"));
        if (at == "drones")
            Add("снять из отсека", () => InvDo("fit/remove", Worn(new JsonObject { ["module"] = name }), null, _ => name + " → ангар"));
        if (store && k.refinable) Add("переработать…", () => RefineryShow(name));
        // A kind whose pressed is null gets neither entry. The hold offers pressing only at 0, the
        // store offers unpacking at any value, 0 included.
        if (hold && k.pressed == 0)
            Add("ужать в кипы", () => InvDo("press/bales", new JsonObject(), null, a =>
                "в трюме: " + (a["produced"] is JsonObject made ? string.Join(", ", made.Select(p => p.Key)) : "")));
        if (store && k.pressed != null) Add("разжать…", () => Host.StartStep(() => InvUnpackOpen(r), "инвентарь: разжать"));
        if ((store || hold) && k.fits)
        {
            Add("зафитить", () => InvDo("fit/install", FitInstallBody(name), null, _ => name + " → " + InvHull("слот")));
            if (Phone) Add("примерить", () => InvTryOnShip(name));
        }
        // Lenses are kept out here because they have an order of their own, which also reports the
        // module and the hours left.
        if (hold && k.kind == "Боеприпасы" && k.shelf != "Линзы")
            Add("зарядить", () => InvDo("ammo", new JsonObject { ["charge"] = name }, null, a =>
                name + " заряжен" + (InvSaid(a, "damage_type") is { Length: > 0 } type ? " · урон " + type : "")));
        // The answer counts modules from 0 and the player from 1, so place 0 reads as №1.
        if (hold && k.shelf == "Линзы")
            Add("вставить линзу в лазер", () => InvDo("lens", new JsonObject { ["lens"] = name }, null, a =>
                string.Format(RU, "{0} в модуле №{1} · ресурс {2} ч", name, Dbl(a["place"], 0) + 1, InvSaid(a, "left_h"))));
        // Offered only for a name listed in the pilot's engine_fuels and only from the hold; both
        // entries send the same order and differ in the amount.
        if (hold && pilot["engine_fuels"] is JsonArray fuels && fuels.Any(f => InvText(f) == name))
        {
            JsonObject Fuel(double kg) => new() { ["kg"] = kg, ["what"] = name };
            Add("заправить", () => InvDo("refuel", Fuel(INV_ALL_KG), null, _ => "залито"));
            Add("заправить частью…", () => InvAskOpen(r, have, kg => InvDo("refuel", Fuel(kg), null, _ => "залито")));
        }
        if ((hold || bay) && noWear)
            Add("на склад частью…", () => InvAskOpen(r, have, kg =>
                InvDo("unload", new JsonObject { ["what"] = name, ["kg"] = kg, ["source"] = place }, null, _ => string.Format(RU, "{0} × {1} → склад", name, kg))));
        // The entries below send this place as their source, so only the hold and the bays go on.
        if (!hold && !bay) return list;
        Add("на склад", () =>
        {
            var body = Whole(name);
            body["source"] = place;
            InvDo("unload", Worn(body), null, _ => name + " → склад");
        });
        // Deploying needs open space: not docked and no SurfaceBody. The kind's deploy text, not
        // the item's name, goes to BuildDeploy.
        if (hold && !docked && k.deploy.Length > 0 && SurfaceBody == null)
        {
            string deploy = k.deploy;
            Add("развернуть", () => Host.StartStep(() => BuildDeploy(deploy), "постройка: развернуть"));
        }
        Add("выбросить", () =>
        {
            var body = Whole(name);
            body["source"] = place;
            InvDo("jettison", Worn(body), null, _ => name + " выброшен");
        });
        return list;
    }

    /// <summary>
    /// Moves the whole amount; source and dest are ship places, either CARGO_HOLD or a bay's key
    /// without the "bay:" prefix.
    /// </summary>
    private static JsonObject InvMove(string name, string source, string dest) =>
        new() { ["what"] = name, ["kg"] = INV_ALL_KG, ["source"] = source, ["dest"] = dest };

    /// <summary>Opens the fitting window and tries the item on there.</summary>
    private void InvTryOnShip(string name)
    {
        ShowUiWindow("fitting", true);
        // Cleared before the call, so FittingTry starts with no item on trial even when the same
        // one was tried last.
        fitTryName = null;
        FittingTry(name);
    }

    /// <summary>A ship row's second set: back, everything off, or one module off at a time.</summary>
    public List<(string label, Action act)> InvStrip(InvRow r)
    {
        // Sent with each order here, so that modules come off this row's ship and not the one
        // being flown.
        var id = r.ship?["id"];
        var list = new List<(string, Action)>
        {
            ("‹ назад", () =>
            {
                invSub = "";
                InvRowsRender();
            }),
            ("всё оснащение", () => InvDo("ship/strip", new JsonObject { ["ship_id"] = id?.DeepClone() }, null,
                a => "снято модулей: " + InvSaid(a, "removed") + " — они в ангаре")),
        };
        // Modules are removed by name, so equal ones share a button: A, A, B gives two buttons,
        // and each press sends one removal.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in r.ship?["modules"] as JsonArray ?? new JsonArray())
        {
            string module = InvText(m);
            if (!seen.Add(module)) continue;
            list.Add((module, () => InvDo("fit/remove", new JsonObject { ["module"] = module, ["ship_id"] = id?.DeepClone() }, null,
                _ => module + " снят — он в ангаре")));
        }
        return list;
    }
}
