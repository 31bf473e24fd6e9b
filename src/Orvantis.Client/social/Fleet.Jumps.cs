using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Jumps onto the fields pilots hold open in other systems, alone or with fleet mates through the
// conduit, and portals: opened onto a field, passed through. The server decides range, fuel, seats
// and who may pass; the snapshot lists what it offers and the answer says how it went. The galaxy
// map and a system's place menu show a system's offers through MapJumpItems and MapJumpMenu.
public partial class Клиент
{
    /// <summary>Light years with one decimal and a decimal comma, whatever the device's culture: 12.34 is "12,3", nothing "0,0".</summary>
    public static string FleetLy(JsonNode? ly) => Dbl(ly, 0).ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',');

    /// <summary>Jumps onto the field of owner in system; with conduit the fleet mates in the conduit go along.</summary>
    public async Task FleetJump(JsonNode? owner, string system, bool conduit)
    {
        var body = new JsonObject { ["owner"] = owner?.DeepClone() };
        if (conduit) body["conduit"] = true;
        var answer = new JsonObject();
        await UiCall("jump", body, answer);
        if (!Принято(answer)) { UiRefused(ПричинаОтказа(answer)); return; }
        Ошибка(conduit ? string.Format("прыжок с флотом: {0} · с собой {1}", system, Pieces(answer["passengers"])) : "прыжок на поле: " + system);
    }

    /// <summary>Opens a portal ("portal/open") or passes one ("portal/pass"); done goes on the message line when it went.</summary>
    public async Task FleetPortal(string path, JsonObject body, string done)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (Принято(answer)) Ошибка(done);
        else UiRefused(ПричинаОтказа(answer));
    }

    /// <summary>What the snapshot offers in one system: its fields to jump onto or open a portal on, and its portals to pass.</summary>
    public List<ImguiItem> MapJumpItems(string system)
    {
        var items = new List<ImguiItem>();
        if (срез == null) return items;
        if (срез["jump"] is JsonObject jump)
            foreach (var f in FleetObjects(jump["fields"]))
            {
                if (FleetText(f["system"]) != system || FleetText(f["map_word"]) == "" || Truthy(f["here"])) continue;
                string colour = CynoHex(FleetText(f["kind"]));
                bool near = Truthy(f["in_range"]);
                var owner = f["owner"]?.DeepClone();
                string line = string.Format("{0} · {1} · {2} св. года", FleetText(f["word"]), FleetText(f["name"]), FleetLy(f["ly"]));
                line += near
                    ? string.Format(" · {0}: {1} из {2} кг в трюме", FleetText(jump["fuel_item"]), Pieces(f["fuel_kg"]), Pieces(jump["fuel_have_kg"]))
                    : " — дальше привода";
                items.Add(MenuLine(line));
                items.Add(MenuItem("✸ прыгнуть на поле", () => Host.StartStep(() => FleetJump(owner, system, false), "прыжок"), !near, colour));
                if (jump["conduit"] is JsonObject conduit)
                    items.Add(MenuItem(string.Format("✸ прыгнуть с флотом · с собой {0} из {1}", FleetText(conduit["take"]), FleetText(conduit["seats"])),
                        () => Host.StartStep(() => FleetJump(owner, system, true), "прыжок"), !near, colour));
                if (Truthy(f["portal"]))
                    items.Add(MenuItem("✸ открыть портал на поле", () => Host.StartStep(() =>
                        FleetPortal("portal/open", new JsonObject { ["owner"] = owner?.DeepClone() }, "портал открыт: " + system), "портал"), false, colour));
            }
        foreach (var p in FleetObjects(срез["portals"]))
        {
            if (FleetText(p["system"]) != system) continue;
            bool ok = Truthy(p["ok"]);
            var bridger = p["bridger"]?.DeepClone();
            items.Add(MenuLine(string.Format("портал · {0} · {1} св. года · мост платит {2}: ", FleetText(p["name"]), FleetLy(p["ly"]), FleetText(p["fuel_item"]))
                + Pieces(p["fuel_kg"]) + " кг" + (ok ? "" : " — " + FleetText(p["why"]))));
            items.Add(MenuItem("✸ пройти в портал", () => Host.StartStep(() =>
                FleetPortal("portal/pass", new JsonObject { ["bridger"] = bridger?.DeepClone() }, "портал: " + system), "портал"), !ok));
        }
        return items;
    }

    /// <summary>The system's offers as the pointer's menu, kept up to date while it is open; nothing when there are none.</summary>
    public void MapJumpMenu(string system)
    {
        if (MapJumpItems(system).Count > 0) ImguiMenuOpen(system, () => MapJumpItems(system));
    }
}
