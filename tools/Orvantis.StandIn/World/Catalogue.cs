using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The item-kinds catalogue: every item the sample world flies with, mines, loads or drops, and the
/// goods a station's hangar would hold, each with its category, family, letter, size, tier and seat.
/// </summary>
public static class Catalogue
{
    /// <summary>Item name → (category, family, letter, size, tier, seat, zone, meta, shelf); null for what an item lacks.</summary>
    public static readonly IReadOnlyList<(string name, string kind, string family, string? letter, string? size, string? tier, string? seat, int? zone, int? meta, string? shelf)> Items =
    [
        // Ores of the belt (the sample system's rocks) and two rarer seams.
        ("Железная руда", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Медная руда", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Силикатная порода", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Кварцевая жила", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Титановая руда", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Водяной лёд", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Кобальтовая руда", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Хондрит", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Вольфрамовая руда", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Платиновая россыпь", "Сырьё", "Руды поясов", null, null, null, null, null, null, null),
        ("Железная руда (богатая)", "Сырьё", "Руды поясов", null, null, null, null, 1, null, null),
        ("Кобальтовая руда (плотная)", "Сырьё", "Руды поясов", null, null, null, null, 2, null, null),
        (BALE, "Сырьё", "Кипы", null, null, null, null, null, null, null),

        // Modules: what the ships are fitted with, and their neighbours in size and tier.
        (Hulls.MinerName, "Модули", "Добыча", "Д", "средний", "Т1", "внешние", null, null, null),
        ("Добытчик руды II", "Модули", "Добыча", "Д", "средний", "Т2", "внешние", null, null, null),
        ("Малый добытчик руды I", "Модули", "Добыча", "Д", "малый", "Т1", "внешние", null, null, null),
        ("Малый щитовой ускоритель", "Модули", "Щиты", "Щ", "малый", "Т1", "активные", null, null, null),
        ("Средний щитовой ускоритель", "Модули", "Щиты", "Щ", "средний", "Т2", "активные", null, null, null),
        ("Большой щитовой ускоритель", "Модули", "Щиты", "Щ", "большой", "Т3", "активные", null, 1, null),
        ("Форсажная камера", "Модули", "Двигатели", "Ф", "средний", "Т1", "двигатель", null, null, null),
        ("Малая форсажная камера", "Модули", "Двигатели", "Ф", "малый", "Т1", "двигатель", null, null, null),
        ("Импульсный лазер I", "Модули", "Лазеры", "Л", "средний", "Т1", "внешние", null, null, "лазеры"),
        (Drill.Gun, "Модули", "Лазеры", "Л", "средний", "Т2", "внешние", null, null, "лазеры"),
        ("Малая рельсовая пушка I", "Модули", "Пушки", "П", "малая", "Т1", "внешние", null, null, "пушки"),
        ("Большая рельсовая пушка III", "Модули", "Пушки", "П", "большая", "Т3", "внешние", 2, 2, "пушки"),
        ("Лёгкая ракетная установка", "Модули", "Ракетные установки", "Р", "малая", "Т1", "внешние", null, null, "ракеты"),
        ("Малая бронеплита", "Модули", "Броня", "Б", "малая", "Т1", "внутренние", null, null, null),
        ("Капитальная бронеплита", "Модули", "Броня", "Б", "капитальная", "Т3", "внутренние", null, null, null),
        ("Варп-глушитель I", "Модули", "Помехи", "В", "средний", "Т1", "активные", 1, null, null),
        ("Малый накопитель энергии", "Модули", "Энергия", "Э", "малый", "Т1", "внутренние", null, null, null),

        // Rigs.
        ("Оснастка щита: ёмкость I", "Оснастка", "Оснастка щитов", "О", "малый", "Т1", null, null, null, null),
        ("Оснастка добычи: фокус II", "Оснастка", "Оснастка добычи", "О", "средний", "Т2", null, null, null, null),
        ("Оснастка двигателя: тяга I", "Оснастка", "Оснастка двигателей", "О", "малый", "Т1", null, null, null, null),

        // Ammunition.
        ("Рельсовый снаряд: железо", "Боеприпасы", "Снаряды", "С", "малый", null, null, null, null, null),
        ("Рельсовый снаряд: вольфрам", "Боеприпасы", "Снаряды", "С", "средний", null, null, null, 2, null),
        ("Лёгкая ракета «Оса»", "Боеприпасы", "Ракеты", "Р", "малый", null, null, null, null, null),
        ("Тяжёлая ракета «Гром»", "Боеприпасы", "Ракеты", "Р", "большой", null, null, 2, 3, null),
        ("Линза лазера: кварц", "Боеприпасы", "Линзы", "Л", "малый", null, null, null, null, "Линзы"),
        ("Линза лазера: корунд", "Боеприпасы", "Линзы", "Л", "средний", null, null, 1, 1, "Линзы"),

        // Drones: the wing drones of the sample system and their kin.
        ("Пчела I", "Дроны", "боевой", "Б", "лёгкий", "Т1", null, null, null, "лазеры"),
        ("Пчела II", "Дроны", "боевой", "Б", "лёгкий", "Т2", null, null, null, "лазеры"),
        ("Оса I", "Дроны", "боевой", "Б", "средний", "Т1", null, null, null, "пушки"),
        ("Шмель I", "Дроны", "добывающий", "Д", "лёгкий", "Т1", null, null, null, null),
        ("Светлячок I", "Дроны", "ремонтный", "Р", "лёгкий", "Т1", null, null, null, null),

        // What refining and workshops make of the ore.
        ("Железо", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Медь", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Кремний", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Титан", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Кобальт", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Вольфрам", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Платина", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Вода", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Кварцевое стекло", "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),
        ("Микросхема", "Материалы и компоненты", "Компоненты", null, null, null, null, null, null, null),
        ("Сверхпроводник", "Материалы и компоненты", "Компоненты", null, null, null, null, null, null, null),
        ("Силовой блок", "Материалы и компоненты", "Компоненты", null, null, null, null, null, null, null),
        (FUEL, "Материалы и компоненты", "Материалы", null, null, null, null, null, null, null),

        // Implants, two of them clusters that wear the sign of what they boost.
        ("Нейроусилитель «Искра»", "Импланты", "Импланты", null, null, null, null, null, null, null),
        ("Кластер щитовых имплантов", "Импланты", "Кластер: Щиты", null, null, null, null, null, null, null),
        ("Кластер ходовых имплантов", "Импланты", "Кластер: Двигатели", null, null, null, null, null, null, null),

        // The hulls that fly in the system.
        ("Буревестник", "Корабли", "Промысловые", null, null, null, null, null, null, null),
        ("Сокол", "Корабли", "Перехватчики", null, null, null, null, null, null, null),
        ("Бурлак", "Корабли", "Грузовые", null, null, null, null, null, null, null),
        ("Кондор", "Корабли", "Крейсеры", null, null, null, null, null, null, null),
        ("Скат", "Корабли", "Дроновозы", null, null, null, null, null, null, null),

        // What goes down to a surface: a vehicle and a kit that unfolds into a structure.
        ("Вездеход «Тур»", "Техника", "Грузовые", null, null, "Т1", null, null, null, null),
        (KIT, "Конструкции", "Комплекты", null, null, "Т1", null, null, null, null),
        (STORE_BALE, "Конструкции", "Тюки", null, null, "Т1", null, null, null, null),
        (DOCK_BALE, "Конструкции", "Тюки", null, null, "Т2", null, null, null, null),
        (Holdings.Fragment, "Конструкции", "Чертежи", null, null, null, null, null, null, null),
    ];

    /// <summary>The ore pressed into bales, its bales, the ships' fuel and the kit that deploys.</summary>
    public const string PRESSED_ORE = "Железная руда", BALE = "Кипа железной руды", FUEL = "Дейтериевое топливо",
        KIT = "Комплект буровой вышки";

    /// <summary>The bales of the two field structures with a store: a hangar, and a dock that refits ships.</summary>
    public const string STORE_BALE = "Ангар в тюке", DOCK_BALE = "Док в тюке";

    /// <summary>The top groups of the catalogue tree and their ranks: what a miner handles most comes first.</summary>
    private static readonly Dictionary<string, int> Tops = new()
    {
        ["Сырьё"] = 0, ["Материалы и компоненты"] = 1, ["Корабли"] = 2, ["Техника"] = 3, ["Модули"] = 4,
        ["Оснастка"] = 5, ["Боеприпасы"] = 6, ["Дроны"] = 7, ["Импланты"] = 8, ["Конструкции"] = 9,
    };

    /// <summary>Module families under the group of what they do, with that group's rank.</summary>
    private static readonly Dictionary<string, (string group, int rank)> ModuleGroups = new()
    {
        ["Лазеры"] = ("Оружие", 0), ["Пушки"] = ("Оружие", 0), ["Ракетные установки"] = ("Оружие", 0),
        ["Щиты"] = ("Защита", 1), ["Броня"] = ("Защита", 1),
        ["Добыча"] = ("Промысел", 2),
        ["Двигатели"] = ("Ходовые и электроника", 3), ["Энергия"] = ("Ходовые и электроника", 3),
        ["Помехи"] = ("Ходовые и электроника", 3),
    };

    /// <summary>Second-level groups whose name is not the icon family, and the ranks that order them.</summary>
    private static readonly Dictionary<string, (string group, int rank)> Seconds = new()
    {
        ["боевой"] = ("Боевые", 0), ["добывающий"] = ("Добывающие", 1), ["ремонтный"] = ("Ремонтные", 2),
        ["Кипы"] = ("Кипы", 1), ["Компоненты"] = ("Компоненты", 1),
        ["Импланты"] = ("Нейроусилители", 0), ["Кластер: Щиты"] = ("Кластеры", 1), ["Кластер: Двигатели"] = ("Кластеры", 1),
    };

    /// <summary>Reference prices: per kilogram for what is counted by mass, per piece for the rest.</summary>
    private static readonly Dictionary<string, double> Prices = new()
    {
        ["Корабли"] = 450_000, ["Техника"] = 90_000, ["Модули"] = 12_000, ["Оснастка"] = 8_000, ["Боеприпасы"] = 40,
        ["Дроны"] = 6_000, ["Сырьё"] = 15, ["Материалы и компоненты"] = 60, ["Конструкции"] = 250_000,
    };

    /// <summary>The catalogue answer: one object per item name and nothing else, since every key is a kind.</summary>
    public static JsonObject Build()
    {
        var o = new JsonObject();
        foreach (var i in Items)
        {
            var e = new JsonObject { ["kind"] = i.kind, ["family"] = i.family };
            if (i.letter != null) e["letter"] = i.letter;
            if (i.size != null) e["size"] = i.size;
            if (i.tier != null) e["tier"] = i.tier;
            if (i.seat != null) e["seat"] = i.seat;
            if (i.zone != null) e["zone"] = i.zone;
            if (i.meta != null) e["meta"] = i.meta;
            if (i.shelf != null) e["shelf"] = i.shelf;
            AddTrade(e, i.name, i.kind, i.family, i.tier);
            o[i.name] = e;
        }
        return o;
    }

    /// <summary>Where the item sits in the tree, how it is counted and dealt with, and what it costs.</summary>
    private static void AddTrade(JsonObject e, string name, string kind, string family, string? tier)
    {
        var levels = new JsonArray(Level(kind, Tops[kind]));
        if (kind == "Модули") levels.Add(Level(ModuleGroups[family].group, ModuleGroups[family].rank));
        var (second, rank) = name == FUEL ? ("Топливо", 2)
            : kind == "Техника" ? ("Вездеходы", 0)
            : Seconds.GetValueOrDefault(family, (family, 0));
        levels.Add(Level(second, rank));
        // Rich seams sit a level below the common ores, which share the group with them.
        if (kind == "Сырьё" && name.Contains('(')) levels.Add(Level("Богатые жилы", 0));
        e["levels"] = levels;

        if (kind is "Дроны" or "Боеприпасы" or "Корабли" or "Техника" or "Конструкции" or "Модули" or "Оснастка" || family == "Компоненты") e["by_piece"] = true;
        if (kind is "Модули" or "Оснастка") e["fits"] = true;
        if (kind == "Сырьё" && family == "Руды поясов")
        {
            e["bays"] = new JsonArray(Holdings.OreBay);
            e["refinable"] = true;
            e["compressible"] = true;
        }
        if (name == PRESSED_ORE) e["pressed"] = 0;
        if (name == BALE) e["pressed"] = 1;
        if (name == FUEL) e["bays"] = new JsonArray("fuel");
        if (GameWorld.StructureKinds.FirstOrDefault(k => k.Bale == name) is { Kind: { } deploys }) e["deploy"] = deploys;

        if (!Prices.TryGetValue(kind, out double price)) return;
        if (family == "Компоненты") price *= 15;
        if (name == BALE) price = 1_500;
        price *= tier switch { "Т2" => 3, "Т3" => 9, _ => 1 };
        e["price"] = price;
    }

    private static JsonArray Level(string group, int rank) => new(group, rank);

    internal static void Map(IEndpointRouteBuilder app, StandInContext s) =>
        app.MapGet("/api/kinds", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            await Json.AnswerAsync(ctx, Build());
        });
}
