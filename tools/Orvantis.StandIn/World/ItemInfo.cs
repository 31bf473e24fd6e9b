/*
 * Builds the JSON card of a catalogue item from its name and serves it at /api/info to a caller
 * with a session. Card first tries the name as a star system, then finds its row in
 * Catalogue.Items and joins it with the catalogue's JSON entry and the fixed tables here for
 * working numbers, guns and hulls. Price, Shelf and Kin start from the name alone and keep no
 * results between calls. Making.AddTo finishes the card with how the item is made. The tables are
 * keyed by exact item name, so a renamed item silently loses its numbers, slots or charges.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The item cards of every catalogue item: properties, traits, what a gun fires and a charge fits,
/// the shelf-mates to compare with and a reference price. A star system's name answers a system
/// card; anything else is not known.
/// </summary>
public static class ItemInfo
{
    /// <summary>
    /// Goes out as "why" when a name matches neither a system nor a catalogue row.
    /// </summary>
    public const string Unknown = "нет такой вещи";
    public const string Region = "Кордонский предел";

    /// <summary>The systems the sample world knows by name.</summary>
    public static readonly string[] Systems = ["Ардена", "Сельмар"];

    /// <summary>A module's working numbers: (label, unit, value); a missing value is a number the module lacks. The first <see cref="KinColumns"/> are compared on the shelf.</summary>
    private static readonly Dictionary<string, (string label, string unit, double? value)[]> Work = new()
    {
        [Hulls.MinerName] = [("добыча", "м³/цикл", 40), ("цикл", "с", 60), ("дальность", "км", 10), ("мощность", "МВт", 12)],
        ["Добытчик руды II"] = [("добыча", "м³/цикл", 56), ("цикл", "с", 60), ("дальность", "км", 12), ("мощность", "МВт", 16)],
        ["Малый добытчик руды I"] = [("добыча", "м³/цикл", 40), ("цикл", "с", 45), ("дальность", "км", 8), ("мощность", "МВт", 6)],
        ["Малый щитовой ускоритель"] = [("подкачка щита", "ед.", 60), ("цикл", "с", 3), ("мощность", "МВт", 6)],
        ["Средний щитовой ускоритель"] = [("подкачка щита", "ед.", 160), ("цикл", "с", 4), ("мощность", "МВт", 24)],
        ["Большой щитовой ускоритель"] = [("подкачка щита", "ед.", 160), ("цикл", "с", 4.5), ("мощность", "МВт", 110)],
        ["Форсажная камера"] = [("прирост скорости", "%", 112.5), ("мощность", "МВт", 25)],
        ["Малая форсажная камера"] = [("прирост скорости", "%", 135), ("мощность", "МВт", 8)],
        ["Импульсный лазер I"] = [("урон", "ед.", 18), ("дальность", "км", 9), ("цикл", "с", 2.25), ("мощность", "МВт", 10)],
        [Drill.Gun] = [("урон", "ед.", 23.4), ("дальность", "км", 11), ("цикл", "с", 2.25), ("мощность", "МВт", 12)],
        ["Малая рельсовая пушка I"] = [("урон", "ед.", 14), ("дальность", "км", 12.5), ("слежение", "рад/с", 0.112), ("цикл", "с", 3.5), ("мощность", "МВт", 8)],
        ["Большая рельсовая пушка III"] = [("урон", "ед.", 62), ("дальность", "км", 28), ("слежение", "рад/с", null), ("цикл", "с", 7.25), ("мощность", "МВт", 1450)],
        ["Малая бронеплита"] = [("броня", "ед.", 400), ("масса", "кг", 2500)],
        ["Капитальная бронеплита"] = [("броня", "ед.", 22000), ("масса", "кг", 1250000)],
    };

    /// <summary>Weapons and what they fire: (gun, class of its charges, the charges).</summary>
    private static readonly (string gun, string cls, string[] charges)[] Guns =
    [
        ("Малая рельсовая пушка I", "рельсовые снаряды, малые", ["Рельсовый снаряд: железо", "Рельсовый снаряд: вольфрам"]),
        ("Большая рельсовая пушка III", "рельсовые снаряды, большие", ["Рельсовый снаряд: вольфрам"]),
        ("Импульсный лазер I", "линзы лазера", ["Линза лазера: кварц", "Линза лазера: корунд"]),
        (Drill.Gun, "линзы лазера", ["Линза лазера: кварц", "Линза лазера: корунд"]),
        ("Лёгкая ракетная установка", "ракеты, лёгкие", ["Лёгкая ракета «Оса»"]),
    ];

    /// <summary>The hulls' slots and resistances (shield, armour).</summary>
    private static readonly Dictionary<string, (int[] slots, string shield, string armour)> HullFacts = new()
    {
        ["Буревестник"] = ([2, 3, 2, 1, 1, 1], "ЭМ 0 · терм 20 · кин 40 · взрыв 50", "ЭМ 50 · терм 35 · кин 25 · взрыв 10"),
        ["Сокол"] = ([3, 3, 2, 1, 1, 1], "ЭМ 0 · терм 20 · кин 40 · взрыв 50", "ЭМ 60 · терм 35 · кин 25 · взрыв 10"),
        ["Бурлак"] = ([1, 2, 4, 1, 2, 1], "ЭМ 0 · терм 20 · кин 40 · взрыв 50", "ЭМ 50 · терм 35 · кин 25 · взрыв 10"),
        ["Кондор"] = ([5, 4, 4, 1, 1, 2], "ЭМ 10 · терм 30 · кин 45 · взрыв 55", "ЭМ 55 · терм 40 · кин 30 · взрыв 15"),
        ["Скат"] = ([2, 4, 3, 1, 1, 1], "ЭМ 5 · терм 25 · кин 40 · взрыв 50", "ЭМ 50 · терм 35 · кин 25 · взрыв 10"),
    };

    /// <summary>How many of a module's numbers the shelf compares: more would squeeze the names out of the table.</summary>
    public const int KinColumns = 3;

    /// <summary>
    /// The order is that of the counts in the slots arrays of HullFacts.
    /// </summary>
    private static readonly string[] Slots = ["внешние", "активные", "внутренние", "энергоблок", "накопитель", "двигатель"];

    /// <summary>What the catalogue says of an item, or null for a name it lacks.</summary>
    private static JsonObject? Entry(string name) => Kinds.Value[name] is JsonObject e && e.ContainsKey("kind") ? e : null;

    /// <summary>
    /// Built on first use and then shared between requests, so a node taken from it must be cloned
    /// before it goes into an answer: a JsonNode can have one parent only.
    /// </summary>
    private static readonly Lazy<JsonObject> Kinds = new(Catalogue.Build);

    /// <summary>
    /// Searches the list by exact name and gives null for a name it lacks, so callers must unwrap
    /// the tuple before reading its fields.
    /// </summary>
    private static (string name, string kind, string family, string? letter, string? size, string? tier, string? seat, int? zone, int? meta, string? shelf)? Row(string name)
    {
        foreach (var i in Catalogue.Items)
            if (i.name == name) return i;
        return null;
    }

    /// <summary>The catalogue's price, else one by kind and tier (a second-tier module costs a half-credit fraction, to be rounded).</summary>
    public static double Price(string name)
    {
        // The entry's price counts if it can be read as a double; otherwise the table below
        // decides.
        if (Entry(name)?["price"] is JsonValue v && v.TryGetValue(out double given)) return given;
        var i = Row(name);
        // An unknown name costs 0 instead of failing.
        if (i == null) return 0;
        // A Т2 module without a price of its own costs 8400.5, a Т3 one 46000, and other modules,
        // those with no tier included, 1250. Drones tell Т2 from the rest. An unlisted kind falls
        // to 0.
        return i.Value.kind switch
        {
            "Модули" => i.Value.tier switch { "Т2" => 8400.5, "Т3" => 46000, _ => 1250 },
            "Оснастка" => 3200,
            "Боеприпасы" => 12.5,
            "Дроны" => i.Value.tier == "Т2" ? 9800 : 2100,
            "Сырьё" => 9.75,
            "Материалы и компоненты" => 42,
            "Корабли" => 350000,
            _ => 0,
        };
    }

    /// <summary>
    /// Card and Kin both build their keys here, so "цикл, с" names the same number in the tooltip
    /// and in the shelf table. Changing the format changes both.
    /// </summary>
    private static string Column(string label, string unit) => label + ", " + unit;

    /// <summary>The card of a thing or a system; a refusal without "name" for what is not known.</summary>
    public static JsonObject Card(string what, GameWorld world)
    {
        // Systems are tried first, so a system's name wins over an item of the same name.
        if (Systems.Contains(what)) return PlaceCards.System(world, what);
        if (Row(what) is not { } i) return new JsonObject { ["ok"] = false, ["why"] = Unknown };
        // The ! counts on each catalogue row having an entry with "kind" in Kinds; the entry is
        // read below without another check.
        var entry = Entry(what)!;
        var card = new JsonObject
        {
            ["ok"] = true,
            ["name"] = what,
            ["category"] = i.kind switch { "Корабли" => "корпус", "Дроны" => "дрон", _ => "предмет" },
            ["levels"] = entry["levels"] is JsonArray levels ? levels.DeepClone() : new JsonArray(new JsonArray(i.kind, 0), new JsonArray(i.family, 0)),
            ["kind_key"] = i.family,
            ["price"] = Price(what),
        };

        // Size, tier and seat are left out when null, so this group has from two to five lines.
        var basics = new JsonArray(new JsonArray("вид", i.kind), new JsonArray("группа", i.family));
        if (i.size != null) basics.Add(new JsonArray("размер", i.size));
        if (i.tier != null) basics.Add(new JsonArray("поколение", i.tier));
        if (i.seat != null) basics.Add(new JsonArray("ряд", i.seat));
        var groups = new JsonArray(new JsonObject { ["group"] = "основное", ["rows"] = basics });
        if (Work.TryGetValue(what, out var work))
        {
            var rows = new JsonArray();
            // A number the module lacks is dropped here, while Kin keeps it as a null cell.
            // "Большая рельсовая пушка III" thus gets four rows, without "слежение".
            foreach (var (label, unit, value) in work)
                if (value != null) rows.Add(new JsonArray(label, value, unit));
            groups.Add(new JsonObject { ["group"] = "работа", ["rows"] = rows });
        }
        card["properties"] = groups;
        // What an item's tooltip reads of the same answer: its section line and its first numbers.
        card["subsection"] = i.kind;
        card["third"] = i.family;
        var numbers = new JsonObject();
        // After a failed lookup work is null, so an item outside Work gets an empty object and the
        // field is still present.
        foreach (var (label, unit, value) in work ?? [])
            if (value != null) numbers[Column(label, unit)] = value;
        card["numbers"] = numbers;

        // Traits go to Т2 and Т3 modules and to modules on the gun or laser shelf whatever their
        // tier. A Т1 laser still shows the energy line, with 0 instead of -10.
        if (i.kind == "Модули" && (i.tier is "Т2" or "Т3" || i.shelf is "пушки" or "лазеры"))
            card["traits"] = new JsonArray(new JsonObject
            {
                ["group"] = "бонусы навыков",
                ["rows"] = new JsonArray(
                    new JsonArray("за уровень навыка «" + i.family + "»", 5, "%"),
                    new JsonArray("расход энергии", i.tier == "Т1" ? 0 : -10, "%")),
            });

        if (HullFacts.TryGetValue(what, out var hull))
        {
            // Names and counts are paired by position, so a hull needs a count for each name in
            // Slots. For "Бурлак" the third pair is "внутренние" with 4.
            var slots = new JsonObject();
            for (int k = 0; k < Slots.Length; k++) slots[Slots[k]] = hull.slots[k];
            card["slot_counts"] = slots;
            card["resists"] = new JsonObject { ["shield"] = hull.shield, ["armour"] = hull.armour };
        }

        var used = new JsonObject();
        // The whole list is walked with no early exit, because one charge can suit several guns.
        // "Рельсовый снаряд: вольфрам" ends with two names in "fits", the small and the large
        // railgun.
        foreach (var g in Guns)
        {
            if (g.gun == what)
            {
                used["class"] = g.cls;
                used["charges"] = new JsonArray(g.charges.Select(c => (JsonNode?)c).ToArray());
            }
            if (g.charges.Contains(what))
            {
                used["class"] = g.cls;
                // The first matching gun creates the list; later ones find it in used and add to
                // it.
                var fits = used["fits"] as JsonArray ?? new JsonArray();
                fits.Add(g.gun);
                used["fits"] = fits;
            }
        }
        // An item that neither fires charges nor is one gets no "used_with" field.
        if (used.Count > 0) card["used_with"] = used;

        card["description_paragraphs"] = Description(i.kind, i.family, what);
        card["kin"] = Kin(what);
        // Writes into this same object, so a key set both here and there would keep the later
        // value.
        Making.AddTo(card, what);
        return card;
    }

    /// <summary>
    /// The text is chosen by kind. Kinds without a template, such as "Дроны", give an empty array,
    /// so the field is present either way.
    /// </summary>
    private static JsonArray Description(string kind, string family, string name) => kind switch
    {
        "Модули" => new JsonArray(
            $"{name} — модуль группы «{family}». Ставится в гнездо своего ряда и берёт энергию у корабля, пока включён.",
            "Мастерские Кордона выпускают его малыми сериями; на рынке предела он бывает почти всегда."),
        "Боеприпасы" => new JsonArray($"{name} заряжается в орудие своего класса и расходуется при каждом выстреле."),
        "Корабли" => new JsonArray($"{name} — корпус группы «{family}». Слоты и сопротивления его слоёв видны на вкладке свойств."),
        "Сырьё" => new JsonArray($"{name} добывается в поясах и идёт в переработку."),
        _ => new JsonArray(),
    };

    /// <summary>The shelf an item lies on: its catalogue path, or its kind and family where it has none.</summary>
    private static string Shelf(string name) => Entry(name)?["levels"] is JsonArray { Count: > 0 } levels
        ? string.Join("/", levels.Select(l => l is JsonArray { Count: > 0 } level ? level[0]?.ToString() : ""))
        : Row(name) is { } i ? i.kind + "/" + i.family : "";

    /// <summary>The shelf's items, the item itself included, with their numbers by column.</summary>
    private static JsonArray Kin(string name)
    {
        var kin = new JsonArray();
        // Two items share a shelf when their joined paths are equal; the path of each catalogue
        // item is worked out again in the loop.
        string shelf = Shelf(name);
        foreach (var i in Catalogue.Items.Where(x => Shelf(x.name) == shelf))
        {
            // The order of numbers in Work decides what is compared: "Импульсный лазер I" shows
            // урон, дальность and цикл, and its мощность is left out. A null value still makes its
            // column, which keeps the table even for a gun that lacks the number.
            var columns = new JsonObject();
            if (Work.TryGetValue(i.name, out var work))
                foreach (var (label, unit, value) in work.Take(KinColumns))
                    columns[Column(label, unit)] = value;
            kin.Add(new JsonObject
            {
                ["name"] = i.name, ["size"] = i.size, ["generation"] = i.tier, ["columns"] = columns, ["price"] = Price(i.name),
            });
        }
        return kin;
    }

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/info", async ctx =>
        {
            // Without a session the handler stops before Card is called.
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            // A missing "what" reaches Card as an empty string, not as null.
            await Json.AnswerAsync(ctx, Card(ctx.Request.Query["what"].ToString(), s.World));
        });
    }
}
