using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// How things are made: the blueprint card (what a run gives and takes, where it runs, every raw
// material of one product on request) and the thing card's tab "производство". The server works
// out every chain; these draw what it sends, in its order, with every name a link.
public partial class Клиент
{
    /// <summary>How many of the blueprints that consume a thing its card lists.</summary>
    public const int INFO_GOES_MOST = 12;

    /// <summary>The blueprint card under the frame: outputs, run, places, materials with their blueprints, buttons, raw materials, description.</summary>
    public void InfoBlueprint(UiElement parent, JsonObject card)
    {
        InfoHead(parent, "даёт");
        foreach (var o in Objects(card["outputs"]))
        {
            string item = InfoValue(o["item"]);
            InfoLine(parent, item, CraftAmount(item, Dbl(o["qty"], 0)), () => InfoLink(item, "thing"));
        }
        InfoLine(parent, "время прогона", CraftHours(Dbl(card["hours"], 0)));
        var places = Names(card["places"]);
        InfoLine(parent, "где делается", string.Join(" или ", places));
        var zones = Names(card["zones"]);
        if (zones.Count > 0) InfoLine(parent, "зоны", string.Join(", ", zones));
        if (Dbl(card["staff"], 0) > 0) InfoLine(parent, "персонал", InfoValue(card["staff"]));
        if (JsonRead.TryBool(card["school_only"], out bool school) && school)
            InfoLine(parent, "варит только школа", InfoValue(card["school"]));

        InfoHead(parent, "материалы на прогон");
        var inputs = Objects(card["inputs"]).ToList();
        if (inputs.Count == 0) InfoLine(parent, "ничего", "");
        int size = UiPhonePx(12);
        foreach (var input in inputs)
        {
            string item = InfoValue(input["item"]);
            var line = TableLine(parent, true);
            var column = TableColumn(line, 1, false);
            UiPress(TableCell(column, item, size, INFO_LINK, 0), _ => InfoLink(item, "thing"));
            foreach (var bp in Objects(input["blueprints"]))
            {
                string name = InfoValue(bp["name"]);
                var chip = TableCell(column, "⚒", size, INFO_LINK, 0);
                UiPress(chip, _ => InfoLink(name, "blueprint"));
                UiTip(chip.Element, InfoValue(bp["title"]));
            }
            TableRight(line, CraftAmount(item, Dbl(input["qty"], 0)), size, "#dbe7f5", 0);
        }

        string product = InfoValue(card["product"]);
        var buttons = UiRow(parent);
        UiButton(buttons, "всё сырьё", () =>
        {
            if (infoUnroll == null) Host.StartStep(() => InfoUnrollLoad(product), "сырьё " + product);
            else
            {
                infoUnroll = null;
                InfoRender();
            }
        }, Phone ? 0 : 140, infoUnroll != null);
        if (InfoWorkshopFits(places))
            UiButton(buttons, "открыть в цеху", () =>
            {
                craftWanted = product;
                ShowUiWindow("workshop", true);
            }, Phone ? 0 : 160);

        if (infoUnroll != null)
        {
            InfoHead(parent, "всё сырьё на одно изделие");
            var raw = (infoUnroll["raw"] as JsonObject)?.OrderBy(p => p.Key, StringComparer.Ordinal).ToList() ?? [];
            if (raw.Count == 0) InfoLine(parent, "ничего", "");
            foreach (var (name, value) in raw)
                InfoLine(parent, name, CraftAmount(name, Dbl(value, 0)), () => InfoLink(name, "thing"));
        }

        string description = InfoValue(card["description"]);
        if (description.Length > 0)
        {
            InfoHead(parent, "описание");
            UiPlain(parent, description, UiPhonePx(13), "#dbe7f5");
        }
    }

    /// <summary>
    /// Whether the player's place can run a recipe of these places: docked at a station for "станция",
    /// on a surface for "планета". The surface counts only when it is truthy: a server that sends ""
    /// in space must not offer the planet's workshop there.
    /// </summary>
    public bool InfoWorkshopFits(IReadOnlyList<string> places)
    {
        var pilot = срез?["pilot"] as JsonObject;
        bool docked = JsonRead.TryBool(pilot?["docked"], out bool d) && d;
        if (docked) return places.Contains("станция");
        return Truthy(pilot?["surface"]) && places.Contains("планета");
    }

    /// <summary>Fetches every raw material of one product and shows it, unless the card changed meanwhile.</summary>
    public async Task InfoUnrollLoad(string product)
    {
        string what = infoWhat;
        JsonObject? answer = null;
        await UiGet("book/unroll?what=" + Url.Escape(product ?? ""), a => answer = a);
        if (infoWhat != what) return;
        infoUnroll = answer ?? new JsonObject();
        InfoRender();
    }

    /// <summary>The tab "производство": where a thing comes from, which recipes make it, which consume it, its raw materials.</summary>
    public void InfoMaking(UiElement parent, JsonObject card)
    {
        string source = InfoValue(card["source"]);
        if (source.Length > 0) InfoLine(parent, "откуда берётся", source);
        InfoLine(parent, "делается в цеху", JsonRead.TryBool(card["made"], out bool made) && made ? "да" : "нет");
        string mined = InfoValue(card["mined_at"]);
        if (mined.Length > 0) InfoLine(parent, "добывается", mined);
        if (card["mining"] is JsonObject mining)
        {
            foreach (var p in Objects(mining["places"]))
            {
                string where = InfoValue(p["where"]);
                string body = InfoValue(p["body"]);
                if (body.Length > 0) where += " · тела: " + body;
                var zones = Names(p["zones"]);
                if (zones.Count > 0) where += " · зоны: " + string.Join(", ", zones);
                InfoLine(parent, "где искать", where);
                string how = InfoValue(p["how"]);
                if (how.Length > 0) InfoLine(parent, "  чем брать", how);
            }
            InfoLinks(parent, "подойдут модули", Names(mining["modules"]), false);
            InfoLinks(parent, "получается из", Names(mining["made_from"]), false);
            InfoLinks(parent, "даёт при переработке", Names(mining["gives"]), false);
        }
        var refined = Names(card["refined_from"]);
        if (refined.Count > 0) InfoLine(parent, "переработкой из", string.Join(", ", refined));

        foreach (var s in Objects(card["sources"]))
        {
            string name = InfoValue(s["name"]);
            string right = string.Format(RU, "{0} · выход {1} · {2}", InfoValue(s["where"]), InfoValue(s["output"]), CraftHours(Dbl(s["hours"], 0)));
            InfoLine(parent, "⚒ " + InfoValue(s["title"]) + RecipeTail(name, infoWhat), right, () => InfoLink(name, "blueprint"));
        }

        var goes = Objects(card["goes_to"]).ToList();
        if (goes.Count > 0)
        {
            InfoHead(parent, "идёт в чертежи");
            foreach (var g in goes.Take(INFO_GOES_MOST))
            {
                string name = InfoValue(g["name"]);
                InfoLine(parent, InfoValue(g["title"]), "надо " + InfoValue(g["need"]), () => InfoLink(name, "blueprint"));
            }
        }

        var bottom = Objects(card["raw_to_bottom"]).ToList();
        if (bottom.Count == 0) return;
        InfoHead(parent, "сырьё до дна");
        foreach (var m in bottom)
        {
            string material = InfoValue(m["material"]);
            InfoLine(parent, material, CraftAmount(material, Dbl(m["kg"], 0)));
            foreach (var r in Objects(m["raws"]))
            {
                string what = InfoValue(r["what"]);
                var parts = new List<string>(Names(r["where"]));
                var how = Names(r["how"]);
                if (how.Count > 0) parts.Add("чем брать: " + string.Join(", ", how));
                InfoLine(parent, "  " + what, string.Join(" · ", parts), () => InfoLink(what, "thing"));
            }
        }
    }

    /// <summary>The objects of a JSON array; nothing when it is not one.</summary>
    public static IEnumerable<JsonObject> Objects(JsonNode? value) => value is JsonArray a ? a.OfType<JsonObject>() : [];
}
