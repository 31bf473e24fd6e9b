/*
 * Draws the cards of a star system and of one body in it from the JSON the server sends. The entry
 * on show is keyed by infoWhat: a plain system name for a system, "system|body" for a body, and
 * the links built here use the same two forms. Each card draws its tab strip first and then the
 * content of the chosen tab; the tab choice is kept in a field, so it outlives a redraw. In both,
 * the other tabs return from inside the switch, and the properties tab is what follows it.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The cards of places: a star system with its bodies, gates and station, and one body of a system
// with its orbit, moons, subsoil and make-up. Each links to the other; a gate or the station opens
// the system's travel menu where the player pressed.
public partial class Клиент
{
    /// <summary>The system card's tabs, all of them always shown.</summary>
    public static readonly string[] INFO_SYSTEM_TABS = ["свойства", "описание", "тела", "врата", "станции"];

    /// <summary>Whole kilograms, grouped the Russian way.</summary>
    public static string InfoKg(JsonNode? kg) => Dbl(kg, 0).ToString("#,0", RU);

    /// <summary>The system card below the path line: the chosen one of its five tabs.</summary>
    public void InfoSystem(UiWindow win, UiElement parent, JsonObject card)
    {
        // Copied to a local because the press handlers below run later, when infoWhat may already
        // name another card.
        string system = infoWhat;
        InfoTabs(win, parent, INFO_SYSTEM_TABS, infoSystemTab, t => infoSystemTab = t);
        // There is no case for "свойства": that tab, or a value matching no case, falls out of the
        // switch to the properties below.
        switch (infoSystemTab)
        {
            case "описание":
                InfoDescription(parent, card);
                return;
            case "тела":
                // Gates and stations are among the points too, but they have tabs of their own, so
                // they are left out here.
                var bodies = Objects(card["points"]).Where(p => InfoValue(p["category"]) is not ("гейт" or "станция")).ToList();
                if (bodies.Count == 0) InfoLine(parent, "тел нет", "");
                foreach (var p in bodies)
                {
                    string name = InfoValue(p["name"]);
                    string right = InfoValue(p["label"]);
                    // The number only decides whether the part appears, so a missing or zero
                    // distance adds nothing; the text shown is the server's own value.
                    if (Dbl(p["au"], 0) > 0) right += " · " + InfoValue(p["au"]) + " АУ";
                    if (Dbl(p["cells"], 0) > 0) right += " · производственных ячеек " + InfoValue(p["cells"]);
                    // Tested for presence, not size: a count of 0 still shows, and a missing
                    // total_kg beside it reads as 0.
                    if (p["rock_count"] != null) right += " · камней " + InfoValue(p["rock_count"]) + " · " + InfoKg(p["total_kg"]) + " кг";
                    // A moon is only indented, not moved, so it stands under its planet only if
                    // the server lists it there. The link needs the bare name, without the indent.
                    InfoLine(parent, (InfoValue(p["category"]) == "луна" ? "   " : "") + name, right, () => InfoLink(system + "|" + name, "body"));
                    InfoLinks(parent, "руда", Names(p["ores"]), false);
                }
                return;
            case "врата":
                var gates = Objects(card["neighbors"]).ToList();
                if (gates.Count == 0) InfoLine(parent, "врат нет", "");
                foreach (var g in gates)
                {
                    string name = InfoValue(g["name"]);
                    string right = InfoValue(g["zone"]);
                    string region = InfoValue(g["region"]);
                    if (region.Length > 0) right += " · " + region;
                    // The menu is opened for the neighbour behind the gate, while the station's
                    // line below passes the system of this card.
                    InfoPlaceLine(parent, "врата → " + name, right, name, "врата → " + name);
                }
                return;
            case "станции":
                string station = InfoValue(card["station"]);
                if (station.Length == 0) InfoLine(parent, "станции нет", "");
                else InfoPlaceLine(parent, station, InfoOwner(card["station_owner"]), system, station);
                return;
        }

        InfoHead(parent, "положение");
        InfoLine(parent, "зона", InfoValue(card["zone"]));
        InfoLine(parent, "регион", InfoValue(card["region"]));
        InfoLine(parent, "созвездие", InfoValue(card["constellation"]));
        string star = InfoValue(card["star"]);
        if (star.Length > 0) InfoLine(parent, "звезда", star);
        if (Dbl(card["radius_au"], 0) > 0) InfoLine(parent, "радиус системы, АУ", InfoValue(card["radius_au"]));
        InfoHead(parent, "владение");
        string sky = InfoValue(card["school"]);
        InfoLine(parent, "небо", sky.Length > 0 ? sky : "ничьё");
        // The station's name only decides whether there is one; the value shown is its owner.
        InfoLine(parent, "станция", InfoValue(card["station"]).Length > 0 ? InfoOwner(card["station_owner"]) : "нет");
        InfoHead(parent, "состав");
        // The keys serve as labels and the order is the server's, so a new number appears without
        // a change here.
        if (card["numbers"] is JsonObject numbers)
            foreach (var (name, value) in numbers)
                InfoLine(parent, name, InfoValue(value));
        var ores = Names(card["ores"]);
        if (ores.Count > 0)
        {
            InfoHead(parent, "руда в поясах");
            InfoLinks(parent, "руда", ores, false);
        }
    }

    /// <summary>
    /// Only a missing or null owner reads as "вольная"; an empty string goes on to InfoValue.
    /// </summary>
    private static string InfoOwner(JsonNode? owner) => owner == null ? "вольная" : InfoValue(owner);

    /// <summary>A line whose name opens the travel menu of a system at the point pressed.</summary>
    private void InfoPlaceLine(UiElement parent, string left, string right, string system, string title) =>
        InfoLineAt(parent, left, right, e => PlaceMenu(e.Position.X, e.Position.Y, system, title));

    /// <summary>The body card below the path line: its tabs (those with content) and the chosen one.</summary>
    public void InfoBody(UiWindow win, UiElement parent, JsonObject card)
    {
        // The system part of the key is needed to build the "system|body" links to the moons and
        // the planet.
        string system = InfoBodyOf(infoWhat).system;
        var moons = Names(card["moons"]);
        var subsoil = Objects(card["subsoil"]).ToList();
        var ores = Names(card["ores"]);
        // The first two tabs are always offered, so the fallback to "свойства" below always finds
        // its tab.
        var tabs = new List<string> { "свойства", "описание" };
        if (moons.Count > 0) tabs.Add("спутники");
        if (subsoil.Count > 0) tabs.Add("недра");
        if (ores.Count > 0) tabs.Add("состав");
        // Unlike the thing card's tab, a body's choice that this body lacks is given up.
        if (!tabs.Contains(infoBodyTab)) infoBodyTab = "свойства";
        // Drawn after the fallback above, so the marked tab and the content below agree.
        InfoTabs(win, parent, tabs, infoBodyTab, t => infoBodyTab = t);
        switch (infoBodyTab)
        {
            case "описание":
                InfoDescription(parent, card);
                return;
            case "спутники":
                foreach (string moon in moons) InfoLine(parent, moon, "", () => InfoLink(system + "|" + moon, "body"));
                return;
            case "недра":
                foreach (var d in subsoil)
                {
                    // Kept apart from the label: the line shows what is given, the deposit and
                    // perhaps a creature, but the link must carry the thing's name alone.
                    string gives = InfoValue(d["gives"]);
                    string left = gives + " · " + InfoValue(d["deposit"]);
                    string creature = InfoValue(d["creature"]);
                    if (creature.Length > 0) left += " · " + creature;
                    InfoLine(parent, left, "мест " + InfoValue(d["count"]), () => InfoLink(gives, "thing"));
                }
                return;
            case "состав":
                foreach (string ore in ores) InfoLine(parent, ore, "", () => InfoLink(ore, "thing"));
                return;
        }

        InfoHead(parent, "положение");
        InfoLineLink(parent, "система", system, () => InfoLink(system, "system"));
        InfoLine(parent, "регион", InfoValue(card["region"]));
        InfoLine(parent, "зона", InfoValue(card["zone"]));
        if (Dbl(card["au"], 0) > 0) InfoLine(parent, "орбита, АУ", InfoValue(card["au"]));
        string planet = InfoValue(card["planet"]);
        if (planet.Length > 0) InfoLineLink(parent, "планета", planet, () => InfoLink(system + "|" + planet, "body"));
        string surface = InfoValue(card["surface"]);
        if (surface.Length > 0) InfoLine(parent, "на теле", surface);

        InfoHead(parent, "тело");
        string cls = InfoValue(card["class"]);
        // A star's line is labelled as a class, another body's as a type; when class is empty the
        // general label stands in.
        InfoLine(parent, InfoValue(card["category"]) == "звезда" ? "класс" : "тип", cls.Length > 0 ? cls : InfoValue(card["label"]));
        if (Dbl(card["cells"], 0) > 0) InfoLine(parent, "производственных ячеек", InfoValue(card["cells"]));
        string owner = InfoValue(card["owner"]);
        if (owner.Length > 0) InfoLine(parent, "хозяин станции", owner);
        string leads = InfoValue(card["leads_to"]);
        // The zone beyond is nested here, so it shows only together with the system the body leads
        // to.
        if (leads.Length > 0)
        {
            InfoLineLink(parent, "ведёт в", leads, () => InfoLink(leads, "system"));
            string zone = InfoValue(card["leads_zone"]);
            if (zone.Length > 0) InfoLine(parent, "зона за вратами", zone);
        }
        if (card["rock_count"] != null)
        {
            InfoLine(parent, "камней", InfoValue(card["rock_count"]));
            InfoLine(parent, "запас, кг", InfoKg(card["total_kg"]));
        }
        string yields = InfoValue(card["yields"]);
        if (yields.Length > 0) InfoLine(parent, "даёт", yields);
        // Unlike rock_count above, this is tested by size: a zero or missing stock draws no line.
        if (Dbl(card["stock"], 0) > 0) InfoLine(parent, "запас, кг", InfoKg(card["stock"]));
    }
}
