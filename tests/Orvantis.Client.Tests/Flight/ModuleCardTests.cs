/*
 * Checks the text of the card shown for a module: its figures, its charge and cycle, and a last
 * line that gives either the state or the reason why it cannot work. Card parses the shared Sky
 * text, lets the test change it, gives it to an offline client and returns that client with a
 * HudModule made by hand. Lines wraps Card for tests that need only the text, and disposes the
 * client. The expected lines are compared in order, so moving a line within the card breaks them.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The module card's lines and its reason why a module cannot work, over one ship fixture.</summary>
public class ModuleCardTests
{
    // Two grouped guns (в3, в4, places 3 and 4), a miner (в1, place 1), a plate with no key of its
    // own, a booster; a rock locked 8 km off and made the target; the guns loaded at place 3.
    private const string Sky = """
    {"pilot": {"docked": false},
     "ship": {
      "slots": [
        {"key": "в1", "name": "Добытчик", "family": "добыча", "place": 1, "optimal_km": 10},
        {"key": "в3", "name": "Пушка", "family": "орудие", "place": 3},
        {"key": "в4", "name": "Пушка", "family": "орудие", "place": 4},
        {"key": "с1", "name": "Ускоритель", "family": "щит", "place": 5},
        {"key": "н1", "name": "Плита", "family": "", "place": 7}],
      "passports": {
        "Пушка": {"kind": "оружие", "dps": 14.5, "damage_type": "кинетический", "optimal_km": 20, "falloff_km": 10,
                  "charge_class": "снаряды", "cycle_s": 3, "load_kw": 1.5},
        "Добытчик": {"mining_kg_h": 240.5, "cycle_s": 6},
        "Ускоритель": {"effect": "+48 щита", "load_kw": 2},
        "Плита": {"passport": "+120 брони"}},
      "charges": {"3": "Снаряд: железо", "4": null}},
     "scene": {"fighters": [{"key": "я", "x": 0, "y": 0, "cap": 50,
        "locks": {"камень1": 1}, "target": "камень1", "active": [], "finishing": [], "broken": [],
        "cycles": {}, "cooldowns": {}, "magazines": {"3": 12}, "reloads": {"3": 2.5}}],
      "rocks": [{"id": 1, "x": 8, "y": 0}, {"id": 2, "x": 35, "y": 0}]}}
    """;

    /// <summary>
    /// Maps a module name to the slot keys it covers. Names and keys must match those in Sky, and
    /// an unknown name throws in Card.
    /// </summary>
    private static readonly Dictionary<string, string[]> Keys = new()
    {
        ["Пушка"] = ["в3", "в4"], ["Добытчик"] = ["в1"], ["Ускоритель"] = ["с1"], ["Плита"] = ["н1"],
    };

    /// <summary>
    /// The change receives the whole snapshot and the own participant, and runs before the client
    /// sees either. The returned rig is still open, so the caller must dispose it.
    /// </summary>
    private static (Offline Rig, HudModule Module) Card(string name, Action<JsonObject, JsonObject>? change = null, bool rules = true)
    {
        var o = new Offline();
        var c = o.Client;
        // Must equal the participant's key in Sky, or the client would not find its own state.
        c.pid = "я";
        // Parsed anew on each call, so one test's edits cannot reach another.
        var sky = JsonNode.Parse(Sky)!.AsObject();
        change?.Invoke(sky, (JsonObject)sky["scene"]!["fighters"]![0]!);
        c.срез = sky;
        if (rules)
            c.clientRules = JsonNode.Parse("""{"module_card": {"pc": {"on": "работает", "ending": "докручивает", "idle": "выключен"}}}""")!.AsObject();
        o.Host.Frames(1);
        // The module does not come from the panel, so it has no hotkey line unless a test
        // registers one.
        var module = new HudModule { name = name, keys = Keys[name], passive = name == "Плита" };
        return (o, module);
    }

    private static string[] Lines(string name, Action<JsonObject, JsonObject>? change = null)
    {
        var (rig, module) = Card(name, change);
        using (rig) return rig.Client.HudModuleCard(module).Text.Split('\n');
    }

    [Fact]
    public void AWorkingGunGroupShowsEveryLine()
    {
        var (rig, module) = Card("Пушка", (_, me) =>
        {
            me["active"] = new JsonArray("в3", "в4");
            me["cycles"] = new JsonObject { ["в3"] = 0.455 };
        });
        using (rig)
        {
            // Registers the module under a key by hand; the hotkey line depends on this entry.
            rig.Client.hudHotkeys["F2"] = module;
            var (head, text) = rig.Client.HudModuleCard(module);
            Assert.Equal("Пушка ×2", head);
            // Damage is summed over the group, 2 × 14.5 = 29, but the load stays at the passport's
            // 1.5. The charge comes from place 3, as place 4 is empty, and 0.455 of a cycle rounds
            // up to 46%.
            Assert.Equal(
            [
                "урон 29/с · кинетический",
                "оптимал 20 км · спад 10 км",
                "заряд: Снаряд: железо · в магазине 12 · перезарядка 2.5 с",
                "цикл 3 с · идёт 46%",
                "расход 1.5 кВт",
                "клавиша F2 · Shift — с разгоном",
                "работает",
            ], text.Split('\n'));
        }
    }

    /// <summary>
    /// The guns reach optimal plus falloff, 20 + 10 = 30 km, and the miner only its slot's 10, so
    /// the rock at 35 is too far for both and the one at 8 is not. An empty capacitor stops the
    /// booster, whose passport has a load, but not the miner, which has none. A null or missing
    /// capacitor does not count as empty.
    /// </summary>
    [Theory]
    [InlineData("Пушка", "in reach", "выключен")]
    [InlineData("Пушка", "far target", "⛔ цель дальше 30 км — подойдите")]
    [InlineData("Пушка", "locking only", "⛔ нет цели в прицеле — возьмите ◎")]
    [InlineData("Добытчик", "locking only", "⛔ нет захваченного камня — возьмите ◎")]
    [InlineData("Добытчик", "far target", "⛔ цель дальше 10 км — подойдите")]
    [InlineData("Ускоритель", "empty capacitor", "⛔ борт разряжен — нечем питать")]
    [InlineData("Ускоритель", "null capacitor", "выключен")]
    [InlineData("Ускоритель", "no capacitor", "выключен")]
    [InlineData("Добытчик", "empty capacitor", "выключен")]
    [InlineData("Пушка", "docked", "⛔ в доке модули молчат")]
    [InlineData("Пушка", "burnt", "⛔ сгорел от жара — ремонт в доке")]
    [InlineData("Ускоритель", "ending", "докручивает")]
    [InlineData("Плита", "docked", "пассивный — работает сам")]
    public void TheLastLineIsTheReasonOrTheState(string name, string state, string last)
    {
        var lines = Lines(name, (sky, me) =>
        {
            // "in reach" has no case, so it leaves the fixture as it is.
            switch (state)
            {
                case "far target": me["target"] = "камень2"; me["locks"] = new JsonObject { ["камень2"] = 1 }; break;
                // The target is still set, but a lock of 0.6 is not finished and does not count.
                case "locking only": me["locks"] = new JsonObject { ["камень1"] = 0.6 }; break;
                case "empty capacitor": me["cap"] = 0; break;
                case "null capacitor": me["cap"] = null; break;
                case "no capacitor": me.Remove("cap"); break;
                case "docked": sky["pilot"]!["docked"] = true; break;
                // Only one gun of the pair is burnt, and that already gives the reason for the
                // group.
                case "burnt": me["broken"] = new JsonArray("в3"); break;
                case "ending": me["finishing"] = new JsonArray("с1"); me["cycles"] = new JsonObject { ["с1"] = 0.3 }; break;
            }
        });
        Assert.Equal(last, lines[^1]);
    }

    /// <summary>
    /// Rounding is part of what is checked: 240.5 kg becomes 241, and a cooldown of 2.2 s becomes 3
    /// so that it never reads shorter than it is.
    /// </summary>
    [Fact]
    public void SummaryRangeCoolingAndPassiveLines()
    {
        // One miner: the mining line (no summary), the slot's radius, no charges.
        Assert.Equal(["добыча 241 кг/ч", "радиус 10 км", "цикл 6 с", "выключен"], Lines("Добытчик"));
        // Nothing but an effect: it stands as the summary; the cooldown rounds up.
        Assert.Equal(["+48 щита", "расход 2 кВт", "остывает · ещё 3 с", "выключен"],
            Lines("Ускоритель", (_, me) => me["cooldowns"] = new JsonObject { ["с1"] = 2.2 }));
        // An empty passport removes the summary and load lines, which leaves only the finishing
        // cycle and the state.
        Assert.Equal(["доканчивает цикл · 30%", "докручивает"], Lines("Ускоритель", (sky, me) =>
        {
            sky["ship"]!["passports"]!["Ускоритель"] = new JsonObject();
            me["finishing"] = new JsonArray("с1");
            me["cycles"] = new JsonObject { ["с1"] = 0.3 };
        }));
        // A passive module has no key: no cooling, no hotkey, its own state line.
        Assert.Equal(["+120 брони", "пассивный — работает сам"],
            Lines("Плита", (_, me) => me["cooldowns"] = new JsonObject { ["н1"] = 4 }));
    }

    [Fact]
    public void WithoutClientRulesTheStateLineIsLeftOutAndTheRulesAreAskedFor()
    {
        var (rig, module) = Card("Ускоритель", rules: false);
        using (rig)
        {
            var c = rig.Client;
            // An infinitely old request time makes a new request due whatever the clock says.
            c.clientRulesAskedAt = float.NegativeInfinity;
            Assert.Equal(["+48 щита", "расход 2 кВт"], c.HudModuleCard(module).Text.Split('\n'));
            // Either sign is enough: a load in progress or a request time that has moved.
            Assert.True(c.clientRulesLoading || c.clientRulesAskedAt > float.NegativeInfinity);
        }
    }

    /// <summary>
    /// CardNum keeps one decimal and drops a trailing zero. Halves go up, so 2.25 gives "2.3" and
    /// 2.5 rounds to 3, where .NET's default rounding to even would give 2.2 and 2.
    /// </summary>
    [Theory]
    [InlineData(2.25, "2.3", 2)]
    [InlineData(0.04, "0", 0)]
    [InlineData(2.5, "2.5", 3)]
    [InlineData(3, "3", 3)]
    public void CardNumbers(double v, string num, long round)
    {
        Assert.Equal(num, Клиент.CardNum(v));
        Assert.Equal(round, Клиент.CardRound(v));
    }
}
