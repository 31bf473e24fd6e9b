using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// GET api/epochs: the world's epochs, "погран" still collecting and "глубина" counting down to its gate
/// about a day and a half from the server's start, with the halls of fame and prize funds; GET
/// api/book/eras: the three eras the book describes, two at epoch 1 and a later one of "погран".
/// </summary>
public static class Epochs
{
    public const string EmptyShowcase = "витрина пуста: эпоха ещё не открыта, древо ждёт первых чертежей";
    public const int HallRows = 25;

    /// <summary>When the gate of "глубина" opens: fixed at the first question, 36 hours ahead.</summary>
    private static readonly Lazy<double> DeepGate = new(() => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 36 * 3600 + 20 * 60);

    private static readonly string[] Pilots = ["Вега", "Орлан", "Сайра", "Кестрел", "Марен", "Тихон", "Ильва", "Рубин", "Ястреб", "Ноэль"];

    public static JsonObject World()
    {
        var border = new JsonArray();
        for (int i = 0; i < HallRows; i++)
            border.Add(new JsonObject
            {
                ["name"] = Pilots[i % Pilots.Length] + (i < Pilots.Length ? "" : "-" + (i / Pilots.Length + 1)),
                ["points"] = HallRows + 5 - i,
                // The last-but-one has delivered but the fund is not shared out to it yet.
                ["prize"] = i == HallRows - 2 ? null : Math.Round(1250000.0 * (HallRows + 5 - i) / 400, 2),
            });
        return new JsonObject
        {
            ["ok"] = true,
            ["epochs"] = new JsonObject
            {
                ["сейф"] = new JsonObject { ["total"] = 0, ["found"] = 0, ["opened"] = true, ["countdown"] = null },
                ["погран"] = new JsonObject { ["total"] = 12, ["found"] = 7, ["opened"] = false, ["countdown"] = null },
                ["глубина"] = new JsonObject { ["total"] = 8, ["found"] = 8, ["opened"] = false, ["countdown"] = DeepGate.Value },
            },
            ["hall"] = new JsonObject
            {
                ["погран"] = border,
                ["глубина"] = new JsonArray(
                    new JsonObject { ["name"] = "Сайра", ["points"] = 5, ["prize"] = 250000 },
                    new JsonObject { ["name"] = "Орлан", ["points"] = 3, ["prize"] = 150000 }),
            },
            ["prize_fund"] = new JsonObject { ["погран"] = 1250000, ["глубина"] = 400000 },
            ["tree"] = new JsonObject
            {
                ["погран"] = new JsonObject(),
                ["глубина"] = new JsonObject
                {
                    ["Разломный бур"] = "Сайра", ["Броня «Омут»"] = "Орлан", ["Глубинный сканер"] = "Сайра",
                },
            },
        };
    }

    public static JsonObject Eras() => new()
    {
        ["ok"] = true,
        ["empty_showcase"] = EmptyShowcase,
        ["epochs"] = new JsonArray(
            Era("погран", 1, "Эпоха пограничья", "Первые верфи предела: лёгкие корпуса и добыча у застав.",
                14, 9, 3, 6, new JsonObject { ["руды"] = Making.Texts(["Железная руда", "Медная руда"]), ["корпуса"] = Making.Texts(["Фрегат «Страж»"]) }),
            Era("глубина", 1, "Эпоха глубин", "Разлом открывает тяжёлые руды и корабли, что их возят.",
                11, 7, 2, 4, new JsonObject { ["руды"] = Making.Texts(["Иридиевая руда"]) }),
            Era("погран", 2, "Эпоха заслонов", "Вторая волна пограничья: заслоны, тяжёлая броня и перевалочные станции.",
                18, 12, 4, 5, new JsonObject { ["чертежи"] = Making.Texts(["Заслонная плита", "Перевалочный модуль", "Тяжёлый буксир"]), ["пусто"] = "нет" })),
    };

    private static JsonObject Era(string zone, int epoch, string name, string what, int recipes, int modules, int hulls, int materials, JsonObject lists) => new()
    {
        ["zone"] = zone, ["epoch"] = epoch, ["name"] = name, ["what"] = what,
        ["count"] = new JsonObject { ["recipes"] = recipes, ["modules"] = modules, ["hulls"] = hulls, ["materials"] = materials },
        ["raw_lists"] = lists,
    };
}
