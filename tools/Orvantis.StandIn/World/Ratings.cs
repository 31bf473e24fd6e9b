/*
 * Serves fixed sample figures for prize tables, kill and loss rankings, work rankings and single
 * kill reports. Prizes and Work compute their rows anew on each call from the Pilots list and
 * simple formulas, so the same call gives the same numbers. Reports is built once through Kill and
 * shared: Kills shortens its entries to rows of deaths, and Report returns a full copy by id.
 * Callers get new or cloned JSON trees, so changing an answer leaves the archive as it was.
 */
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// The month's ratings and the kill archive of the sample world: made-up but steady figures, long
/// enough to show where lists are cut and where the prize ladder ends.
/// </summary>
public static class Ratings
{
    /// <summary>
    /// The wording for an id that the archive does not hold; Report itself signals that case with
    /// null.
    /// </summary>
    public const string NoReport = "отчёта нет в архиве";

    /// <summary>
    /// The tables pick names by index modulo this list's length of 14. Prizes steps through it by 3
    /// and by 5, which share no factor with 14, so no name repeats within 14 rows; another length
    /// could bring repeats.
    /// </summary>
    private static readonly string[] Pilots =
    [
        "Ястреб", "Сапсан", "Кречет", "Беркут", "Сокол", "Чеглок", "Дербник", "Лунь", "Орлан", "Скопа",
        "Балобан", "Пустельга", "Канюк", "Осоед",
    ];

    /// <summary>Unix seconds of the archive's newest death; the rest lie hours before it.</summary>
    private const long Latest = 1_798_300_000;

    public static JsonObject Prizes()
    {
        // Row i gets top / (i + 1), so the rows fall in order without sorting: 480000, 240000,
        // 160000 and so on. The tables of 13 and 12 rows run past the ladder's ten steps.
        JsonArray Table(int rows, double top) => new(Enumerable.Range(0, rows).Select(i =>
            (JsonNode)new JsonObject { ["name"] = Pilots[i % Pilots.Length], ["contribution"] = Math.Round(top / (i + 1), 2) }).ToArray());
        return new JsonObject
        {
            // The season's term has its table but no fund yet: its rows carry no share.
            ["funds"] = new JsonObject { ["неделя"] = 1_250_000, ["месяц"] = 6_400_000.5 },
            ["tables"] = new JsonObject { ["неделя"] = Table(13, 480_000), ["месяц"] = Table(12, 2_100_000), ["сезон"] = Table(4, 9_000_000) },
            ["ladder"] = new JsonArray(30, 20, 12.9, 9, 7, 6, 5, 4, 4, 3),
            ["payouts"] = new JsonArray(Enumerable.Range(0, 14).Select(i => (JsonNode)new JsonObject
            {
                // Terms alternate and places cycle from 1 to 5. The prize falls by 20000 a row,
                // from 375000 to 115000 in the 14th; from the 20th row on it would be below zero.
                ["name"] = Pilots[(i * 3) % Pilots.Length], ["term"] = i % 2 == 0 ? "неделя" : "месяц", ["place"] = i % 5 + 1,
                ["prize"] = 375_000 - i * 20_000,
            }).ToArray()),
            ["finds"] = new JsonArray(Enumerable.Range(0, 13).Select(i => (JsonNode)new JsonObject
            {
                // Every third find, starting with the first, comes from the wrecks and the rest
                // from the belt. Only the second row is given the hall of fame rank. Amounts run
                // from 90000 down to 30000.
                ["name"] = Pilots[(i * 5) % Pilots.Length], ["source"] = i % 3 == 0 ? "обломки у врат" : "пояс Ардены",
                ["amount"] = 90_000 - i * 5_000, ["rank"] = i == 1 ? "зал славы" : "находка",
            }).ToArray()),
        };
    }

    public static JsonObject Kills()
    {
        // The offset makes the two rankings open with different pilots: 2 starts at "Кречет", 6 at
        // "Дербник". Scores drop by 3 a row, so 11 rows end at 10, and a table longer than 14 rows
        // would go negative.
        JsonArray Table(int rows, int offset, double value) => new(Enumerable.Range(0, rows).Select(i => (JsonNode)new JsonObject
        {
            ["name"] = Pilots[(i + offset) % Pilots.Length], ["score"] = 40 - i * 3, ["value"] = Math.Round(value / (i + 1)),
        }).ToArray());
        // Rows keep the order of the Reports array, which is not sorted by time.
        var deaths = new JsonArray();
        foreach (var (id, report) in Reports)
        {
            // A JSON node can have only one parent, and these belong to the shared reports; adding
            // them here without DeepClone would throw.
            var d = new JsonObject
            {
                ["at"] = report["at"]!.DeepClone(), ["hull"] = report["hull"]!.DeepClone(), ["victim_name"] = report["victim"]!.DeepClone(),
                ["system"] = report["system"]!.DeepClone(), ["killer_name"] = report["killer"]!.DeepClone(), ["value"] = report["value"]!.DeepClone(),
            };
            // Kill 0 has its row without an id, so a reader of the list must accept rows that lack
            // the key.
            if (id != 0) d["id"] = id;
            deaths.Add(d);
        }
        return new JsonObject { ["kills"] = Table(11, 2, 48_000_000), ["losses"] = Table(11, 6, 31_000_000), ["deaths"] = deaths };
    }

    public static JsonObject Work()
    {
        // Same falling formula, rounded to one decimal: production goes 96, 48, 32, 24, 19.2, 16.
        // Trade starts at offset 8, so its seventh row wraps round to the first pilot.
        JsonArray Table(int rows, int offset, double top) => new(Enumerable.Range(0, rows).Select(i => (JsonNode)new JsonObject
        {
            ["name"] = Pilots[(i + offset) % Pilots.Length], ["score"] = Math.Round(top / (i + 1), 1),
        }).ToArray());
        return new JsonObject { ["mining"] = Table(11, 0, 182_400), ["production"] = Table(6, 4, 96), ["trade"] = Table(8, 8, 12_500_000) };
    }

    /// <summary>A report of the archive, or null for an id it does not hold.</summary>
    public static JsonObject? Report(long id) =>
        Reports.FirstOrDefault(r => r.Id == id).Report?.DeepClone() as JsonObject;

    // The first death of the list has no id on its row (an old record); the archive keeps it as kill 0.
    private static readonly (long Id, JsonObject Report)[] Reports =
    [
        (0, Kill("Сокол", "Ардена", "", Latest - 9_000, "Грузовоз «Тягач»", 1_840_000, 0, 1_840_000,
            [("Беркут", "Буревестник", "Малая рельсовая пушка I", 3_100, 100, true, true)],
            [("Груз", [("Железная руда", false, 1_200.5, null, 9_600)])])),
        (4107, Kill("Кречет", "Ардена", "Пояс Ардены", Latest, "Буревестник", 5_250_000, 1_320_000, 2_180_000,
            [
                ("Сапсан", "Буревестник", "Малая рельсовая пушка I", 7_420.5, 61.2, true, false),
                ("Беркут", "Сокол", "Лёгкий лазер", 4_700, 38.8, false, true),
                ("Скопа", "", null, 0, 0, false, false),
            ],
            [
                ("Трюм", [("Железная руда", true, 2.5, null, 20), ("Медная руда", false, 3.5, null, 35), ("Дейтериевое топливо", true, 810, null, 16_200)]),
                ("Модули", [("Форсажная камера", false, null, 1, 640_000), ("Малая рельсовая пушка I", true, null, 2, 1_300_000)]),
            ])),
        (4093, Kill("Лунь", "Сельмар", "Врата", Latest - 3_600, "Сокол", 890_000, 210_000, 400_000,
            [("Орлан", "Буревестник", "Лёгкий лазер", 2_950, 100, true, true)],
            [("Трюм", [("Медная руда", true, 100, null, 1_000)])])),
    ];

    /// <summary>
    /// Turns literal data into one report. Damage is summed from the participants (7420.5 + 4700 +
    /// 0 = 12120.5 for kill 4107), and the killer is the first one marked Final, or "—" if nobody
    /// is. Shares and the three values are stored as passed, with no check that they agree, so a
    /// new entry must bring consistent numbers. The time is given in Unix seconds and written as
    /// UTC text.
    /// </summary>
    private static JsonObject Kill(string victim, string system, string point, long at, string hull, double value, double dropped, double destroyed,
        (string Name, string Hull, string? Weapon, double Damage, double Share, bool Final, bool Top)[] people,
        (string Group, (string Item, bool Dropped, double? Kg, int? Count, double Value)[] Items)[] content)
    {
        var participants = new JsonArray();
        foreach (var p in people)
        {
            // A participant without a weapon gets no such key, while an unknown hull is kept as an
            // empty text.
            var o = new JsonObject { ["name"] = p.Name, ["final_blow"] = p.Final, ["top_damage"] = p.Top, ["hull"] = p.Hull, ["damage"] = p.Damage, ["share"] = p.Share };
            if (p.Weapon is not null) o["weapon"] = p.Weapon;
            participants.Add(o);
        }
        var groups = new JsonArray();
        foreach (var g in content)
            groups.Add(new JsonObject
            {
                ["group"] = g.Group,
                ["items"] = new JsonArray(g.Items.Select(i =>
                {
                    // Weight and count are both optional: bulk goods bring kg, modules bring a
                    // count, and the missing one leaves no key.
                    var o = new JsonObject { ["item"] = i.Item, ["dropped"] = i.Dropped, ["value"] = i.Value };
                    if (i.Kg is { } kg) o["kg"] = kg;
                    if (i.Count is { } count) o["count"] = count;
                    return (JsonNode)o;
                }).ToArray()),
            });
        return new JsonObject
        {
            ["victim"] = victim, ["hull"] = hull, ["system"] = system, ["point"] = point,
            ["at"] = DateTimeOffset.FromUnixTimeSeconds(at).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
            ["killer"] = people.FirstOrDefault(p => p.Final).Name ?? "—",
            ["damage"] = people.Sum(p => p.Damage), ["value"] = value, ["dropped_value"] = dropped, ["destroyed_value"] = destroyed,
            ["participants"] = participants, ["content"] = groups,
        };
    }
}
