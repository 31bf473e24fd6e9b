/*
 * Checks the strips, chips, feed and lock cards along the edges of the flight view by reading the
 * draw records of an ImguiRig. Rig parses a snapshot, lets the test edit it, points the client at
 * a server that only counts requests, and runs a frame; after that a test reads positions, colours
 * and texts or clicks at them. Expected positions are worked out for a screen of 1280 by 720. The
 * current culture is changed for the length of each test and restored in Dispose, because the
 * credits chip is compared in Russian number format.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Imgui;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>
/// The top strip, the route strip, the feed and the lock cards drawn from small snapshots on a
/// signed-in client whose server only listens, so the orders the clicks send can be counted.
/// </summary>
public sealed class TopStripTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the culture from before
    /// the test changed it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly SilentServer _server = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the culture is set, and the server's counts
    /// start from zero, every time.
    /// </summary>
    public TopStripTests() => CultureInfo.CurrentCulture = new CultureInfo("ru-RU");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _server.Dispose();
    }

    /// <summary>
    /// The speed, cargo and ore carry fractions near the next whole number (151.9, 50.9, 120.7) so
    /// that rounding instead of truncating would show. The first entry of "fighters" plays the
    /// pilot's own ship throughout this class.
    /// </summary>
    private const string InSpace = """
    {"pilot": {"docked": false, "kvd": 1234567.891, "cargo_kg": 50.9, "holds_kg": {"ore": 120.7}},
     "ship": {"hull": "Сокол", "speed": 300, "cargo_capacity": 400, "holds": [{"key": "ore", "kg": 900}]},
     "overview": {"system": "Ардена", "at_point": "Станция"},
     "zone": "сейф",
     "scene": {"fighters": [{"key": "7", "speed_now": 151.9}]}}
    """;

    /// <summary>A client drawing the snapshot, changed by the edit first.</summary>
    private ImguiRig Rig(string snapshot = InSpace, Action<JsonObject>? edit = null)
    {
        // Parsed afresh on each call, so an edit never reaches another test. The server's address
        // is set before any click can send an order. The caller disposes the rig.
        var s = JsonNode.Parse(snapshot)!.AsObject();
        edit?.Invoke(s);
        var g = new ImguiRig(snapshot: s.ToJsonString());
        g.Client.СЕРВЕР = _server.BaseAddress;
        g.Host.Frames(1);
        return g;
    }

    private static JsonNode J(string json) => JsonNode.Parse(json)!;

    /// <summary>
    /// Picks texts by place: the band between 9 and 33 from the top, starting where the first chip
    /// does, with one unit of slack. The local count may fall in the same band, so callers
    /// comparing the full list filter it out.
    /// </summary>
    private static List<string> Chips(ImguiRig g) =>
        g.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Text && d.Bounds.Y > 9 && d.Bounds.Y < 33 && d.Bounds.X >= 240 - 1).Select(d => d.Text!).ToList();

    /// <summary>
    /// Takes the last match drawn and throws when there is none, so it also asserts that the text
    /// is there.
    /// </summary>
    private DrawRecord Text(ImguiRig g, string text) => g.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == text);

    /// <summary>
    /// Matches by prefix, so a longer path beginning the same way is counted too.
    /// </summary>
    private int Sent(string path) => _server.Count(p => p.StartsWith("/game/api/" + path));

    [Fact]
    public void InSpaceTheChipsRunFromThePlaceToTheCreditsTruncatingWholeNumbers()
    {
        using var g = Rig();
        // Speeds and weights lose their fraction (151.9 gives 151), while credits keep two
        // decimals: 1234567.891 becomes 567,89 at its end, with no-break spaces between the
        // groups.
        Assert.Equal(["Ардена · сейф · Станция", "Сокол · 151 / 300 м/с", "трюм 50 / 400 кг", "руда 120 / 900 кг", "KVD 1\u00a0234\u00a0567,89"],
            Chips(g).Where(t => !t.StartsWith("в локале")));
        Assert.Contains("ВЕЛЕНТАР", g.Texts);
        Assert.Contains(g.Texts, t => t.StartsWith('v'));
        // Chips follow each other 8 apart, the first from 240.
        var first = g.Host.Backend.Drawn.First(d => d.Texture == "white" && d.Bounds.Y == 9);
        Assert.Equal(240, first.Bounds.X);
        Assert.Equal(Клиент.CHIP_BACK, first.Color);
    }

    /// <summary>
    /// Missing data has fixed substitutes: "…" for the system, "?" for the zone, "в пути" for an
    /// absent or empty at_point. Without an overview the third part is dropped altogether. An empty
    /// flight object still counts as a warp, with nothing after the arrow, and 3.4 seconds left are
    /// shown as 3.
    /// </summary>
    [Theory]
    [InlineData("""{"zone": "сейф"}""", "… · сейф", null)]
    [InlineData("""{"overview": {"system": "Ардена", "flight": {"phase": "варп", "to": "Ардена IV"}}}""", "Ардена · ? · в пути", "варп → Ардена IV")]
    [InlineData("""{"overview": {"system": "Ардена", "at_point": "", "flight": {"phase": "выравнивание", "left": 3.4}}, "zone": "погран"}""", "Ардена · погран · в пути", "выравнивание 3 с")]
    [InlineData("""{"overview": {"system": "Ардена", "at_point": "Врата", "flight": {"phase": "готов", "to": "Ардена IV"}}, "zone": "сейф"}""", "Ардена · сейф · Врата", "ВАРП → Ардена IV — жми!")]
    [InlineData("""{"overview": {"system": "Ардена", "flight": {}}, "zone": "сейф"}""", "Ардена · сейф · в пути", "варп → ")]
    public void ThePlaceChipAndTheWarpChipFollowTheOverview(string snapshot, string place, string? warp)
    {
        var s = J(snapshot).AsObject();
        s["pilot"] = new JsonObject();
        s["ship"] = new JsonObject { ["hull"] = "Сокол" };
        using var g = Rig(s.ToJsonString());
        var chips = Chips(g);
        Assert.Equal(place, chips[0]);
        // Case is ignored because the ready chip is written in capitals. A null expectation means
        // that no warp chip may be drawn at all.
        Assert.Equal(warp, chips.FirstOrDefault(c => c.Contains("варп", StringComparison.OrdinalIgnoreCase) || c.StartsWith("выравнивание")));
        if (warp != null && warp.StartsWith("ВАРП"))
            Assert.Equal(Клиент.CHIP_READY, Text(g, warp).Color);
    }

    [Fact]
    public void OnlyTheReadyWarpChipSendsTheWarp()
    {
        foreach (var (phase, sends) in new[] { ("выравнивание", 0), ("варп", 0), ("готов", 1) })
        {
            using var g = Rig(edit: s => s["overview"]!["flight"] = new JsonObject { ["phase"] = phase, ["to"] = "Ардена IV", ["left"] = 2 });
            // The three rigs share one server, so each phase is judged by the difference from its
            // own starting count.
            int before = Sent("warp");
            var chip = g.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && (d.Text!.Contains("Ардена IV") || d.Text.StartsWith("выравнивание"))).Bounds;
            g.Click(chip.X + chip.Width / 2, chip.Y + chip.Height / 2);
            // The outcome of the wait is not used; the count below decides. An expected request
            // gets up to 5, while for the other phases 0.3 is waited to let a wrong one arrive.
            g.Host.RunUntil(() => Sent("warp") > before, sends == 1 ? 5 : 0.3);
            Assert.Equal(sends, Sent("warp") - before);
        }
    }

    [Fact]
    public void DockedTheShipChipSaysSoAndTheHoldAndSpeedGoWhileOreAndCreditsStay()
    {
        using var g = Rig(edit: s =>
        {
            s["pilot"]!["docked"] = true;
            // Removing the credits checks the fallback as well: the chip stays and reads "KVD 0".
            s["pilot"]!.AsObject().Remove("kvd");
        });
        Assert.Equal(["Ардена · сейф · Станция", "Сокол · в доке", "руда 120 / 900 кг", "KVD 0"], Chips(g).Where(t => !t.StartsWith("в локале")));
    }

    /// <summary>
    /// Held shows from 1, not at 0.5. Any jamming above zero shows, with seconds rounded up: 2.1
    /// gives 3 and 0.01 gives 1, so the chip never reads 0 с while sensors are still jammed.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, null, null)]
    [InlineData(1, 0, "ВАС ДЕРЖАТ", null)]
    [InlineData(0, 2.1, null, "СЕНСОРЫ ЗАБИТЫ · 3 с")]
    [InlineData(3, 0.01, "ВАС ДЕРЖАТ", "СЕНСОРЫ ЗАБИТЫ · 1 с")]
    public void HeldAndJammedChipsShowFromTheirThresholdsAsPulsingAlerts(double held, double jammed, string? heldChip, string? jammedChip)
    {
        using var g = Rig(edit: s =>
        {
            s["overview"]!["held"] = held;
            s["scene"]!["fighters"]![0]!["jammed_s"] = jammed;
        });
        var chips = Chips(g);
        Assert.Equal(heldChip, chips.FirstOrDefault(c => c == "ВАС ДЕРЖАТ"));
        Assert.Equal(jammedChip, chips.FirstOrDefault(c => c.StartsWith("СЕНСОРЫ")));
        foreach (var alert in new[] { heldChip, jammedChip }.OfType<string>())
        {
            Assert.Equal(Клиент.CHIP_ALERT, Text(g, alert).Color);
            // The chip's back is found as the last white quad lying under the centre of its text.
            var back = g.Host.Backend.Drawn.Last(d => d.Texture == "white" && d.Bounds.Contains(Text(g, alert).Bounds.Center));
            Assert.Equal((1f, 0.35f, 0.35f), (back.Color.R, back.Color.G, back.Color.B));
            // The alert pulses, so its alpha depends on the moment of the frame and only the range
            // can be checked.
            Assert.InRange(back.Color.A, 0.19f, 0.91f);
        }
    }

    /// <summary>
    /// Only a literal true marks a criminal: false, a missing field and the string "да" do not,
    /// hence 1 of 4. One criminal is enough to raise the size from 12 to 14.
    /// </summary>
    [Theory]
    [InlineData("""[{"criminal": false}, {"criminal": true}, {}, {"criminal": "да"}]""", "в локале: 4  ☠ 1", 14)]
    [InlineData("""[{"criminal": false}, {}]""", "в локале: 2", 12)]
    [InlineData("""[]""", "в локале: 0", 12)]
    public void TheLocalCountNamesItsCriminalsInTheHeadingStyle(string local, string text, float size)
    {
        using var g = Rig(edit: s => s["local"] = J(local));
        var label = Text(g, text);
        Assert.Equal(size, label.Size);
        Assert.InRange(label.Bounds.X, 1280 - 168, 1280 - 10);
    }

    /// <summary>
    /// Five systems make four jumps. "Эхо" is absent from the model set by Galaxy, so the last dot
    /// also covers a system with an unknown zone.
    /// </summary>
    private const string Route = """{"on": true, "to": "Эхо", "route": ["Ардена", "Сельмар", "Тиль", "Крон", "Эхо"]}""";

    private static void Galaxy(Клиент c) => c.галКарта = J("""
        {"systems": {"Ардена": {"zone": "сейф"}, "Сельмар": {"zone": "погран"}, "Тиль": {"zone": "глубина"}, "Крон": {"zone": "сейф"}}}
        """).AsObject();

    /// <summary>The route strip's dots, left to right.</summary>
    private static List<DrawRecord> Dots(ImguiRig g) =>
        g.Host.Backend.Drawn.Where(d => d.Texture == "white" && d.Bounds.Y == 53 && d.Bounds.Width == 9).ToList();

    /// <summary>
    /// A current system that is off the route or missing counts as standing at the start, so all 4
    /// jumps remain. "Тиль" is at index 2: two dots fade and 2 jumps are left.
    /// </summary>
    [Theory]
    [InlineData("Ардена", 0, "4 пр.")]
    [InlineData("Тиль", 2, "2 пр.")]
    [InlineData("Нигде", 0, "4 пр.")]
    [InlineData(null, 0, "4 пр.")]
    public void TheRouteStripFadesThePassedSystemsAndCountsTheJumpsLeft(string? here, int passed, string left)
    {
        using var g = Rig(edit: s =>
        {
            s["pilot"]!["autopilot"] = J(Route);
            if (here == null) s["overview"]!.AsObject().Remove("system");
            else s["overview"]!["system"] = here;
        });
        // Rig has already drawn a frame without the model, so another is needed for the zone
        // colours.
        Galaxy(g.Client);
        g.Host.Frames(1);
        var dots = Dots(g);
        // Width 12·5 + 208 = 268 about the middle; the dots from left + 140, 12 apart.
        float x0 = 640 - 134 + 140;
        // x0 comes to 646, so the dots stand at 646, 658, 670 and 682. The starting system gets
        // none, which leaves four for a route of five.
        Assert.Equal([x0, x0 + 12, x0 + 24, x0 + 36], dots.Select(d => d.Bounds.X));
        Assert.Equal([Клиент.ЗОНА_ПОГРАН, Клиент.ЗОНА_ГЛУБИНА, Клиент.ЗОНА_СЕЙФ, Клиент.ЗОНА_ГЛУБИНА],
            dots.Select(d => d.Color with { A = 1 }));
        // Dot i stands for route system i. It is faded to 0.25 once i is no greater than the
        // number passed, so the system the pilot is in fades too.
        Assert.Equal(Enumerable.Range(1, 4).Select(i => i > passed ? 1f : 0.25f), dots.Select(d => d.Color.A));
        Assert.Contains(left, g.Texts);
        Assert.Contains(g.Texts, t => t.EndsWith("Эхо"));
    }

    [Fact]
    public void ARouteOfOneSystemDrawsNoStripAndSystemsOutsideTheModelAreRedOrange()
    {
        // One system means no jumps and no strip, even though a destination is set.
        using (var g = Rig(edit: s => s["pilot"]!["autopilot"] = J("""{"to": "Ардена", "route": ["Ардена"]}""")))
            Assert.Empty(Dots(g));
        using var h = Rig(edit: s => s["pilot"]!["autopilot"] = J(Route));
        // No model: the offline load is on its way or has failed.
        Assert.All(Dots(h), d => Assert.Equal(Клиент.ЗОНА_ГЛУБИНА, d.Color));
        Assert.Contains(h.Texts, t => t.EndsWith("Эхо"));
    }

    [Fact]
    public void TheFeedShowsTheLastFourLinesOldestFirstAndSkipsACoveredLineInPlace()
    {
        // Ten lines, so that the last four differ from the first four and a wrong end of the list
        // would show.
        using var g = Rig(edit: s => s["feed"] = new JsonArray(Enumerable.Range(1, 10).Select(i => (JsonNode)new JsonObject { ["text"] = "строка " + i }).ToArray()));
        float top = 720 - 232;
        var shown = g.Host.Backend.Drawn.Where(d => d.Text?.StartsWith("строка") == true).ToList();
        Assert.Equal(["строка 7", "строка 8", "строка 9", "строка 10"], shown.Select(d => d.Text));
        Assert.InRange(shown[0].Bounds.Y, top, top + 18);
        Assert.Equal([19f, 19f, 19f], shown.Zip(shown.Skip(1), (a, b) => MathF.Round(b.Bounds.Y - a.Bounds.Y, 2)));
        // The window spans 510 to 522. With the first line near 488 and a step of 19, it falls
        // across the second line only, "строка 8".
        var w = g.Client.UiWin("cargo", "трюм", new Vector2(300, top + 22), new Vector2(300, 12));
        g.Client.UiShow("cargo", true);
        g.Host.Frames(1);
        var lines = g.Host.Backend.Drawn.Where(d => d.Text?.StartsWith("строка") == true).ToList();
        Assert.Equal(["строка 7", "строка 9", "строка 10"], lines.Select(d => d.Text));
        // "строка 9" keeps its height: a covered line leaves a gap, and no older line moves in to
        // fill it.
        Assert.Equal(shown[2].Bounds.Y, lines[1].Bounds.Y);
    }

    /// <summary>
    /// Gives the own ship, the first fighter, its locks and its target. Each lock maps a key to its
    /// progress, and 1 or more means locked. The optional extra fighter is what lets a locked key
    /// resolve to a name and bars.
    /// </summary>
    private static void Locks(JsonObject s, string locks, string target = "", string? extra = null)
    {
        var me = s["scene"]!["fighters"]![0]!.AsObject();
        me["locks"] = J(locks);
        me["target"] = target;
        if (extra != null) s["scene"]!["fighters"]!.AsArray().Add(J(extra));
    }

    [Fact]
    public void LockCardsSitCentredEvery176UnitsAndShowLockingAgainstLocked()
    {
        using var g = Rig(edit: s =>
        {
            Locks(s, """{"н1": 1, "камень12": 0.4, "д1": 1.5}""", extra:
                """{"key": "н1", "name": "Кречет", "shield_share": 0.5, "armour_share": 0.25, "structure_share": 1, "wing": {"drones": [{"key": "д1", "share": 0.3}]}}""");
            s["around"] = J("""[{"key": "камень12", "name": "Железная руда"}, {"key": "д0"}]""");
        });
        // Cards are 168 wide at a pitch of 176. Three take 528, so the first starts 264 left of
        // the middle, at 376, then 552 and 728. Distinct allows more than one record with the same
        // frame.
        var boxes = g.Host.Backend.Drawn.Where(d => d.Bounds.Y == 84 && d.Bounds.Width == 168 && d.Bounds.Height == 86).Select(d => d.Bounds.X).Distinct();
        Assert.Equal([640 - 264f, 640 - 88f, 640 + 88f], boxes);
        Assert.Contains("Кречет", g.Texts);
        Assert.Contains("Железная руда", g.Texts);
        Assert.Contains("захват…", g.Texts);
        Assert.Contains("дрон", g.Texts);
        // The locked ship's three bars, the locking rock's progress, the drone's structure only.
        float Fill(float x, float y) => g.Host.Backend.Drawn.Where(d => d.Texture == "white" && d.Bounds.X == x && d.Bounds.Y == y).Select(d => d.Bounds.Width).DefaultIfEmpty(-1).Min();
        float c0 = 640 - 264 + 8, c1 = 640 - 88 + 8, c2 = 640 + 88 + 8;
        // The bar is 168 - 2 * 8 = 152 wide: shares of 0.5, 0.25 and 1 give 76, 38 and 152.
        Assert.Equal((76, 38, 152), (Fill(c0, 116), Fill(c0, 129), Fill(c0, 142)));
        Assert.Equal(152 * 0.4f, Fill(c1, 136), 3);
        Assert.Equal((0, 0), (Fill(c2, 116), Fill(c2, 129)));
        Assert.Equal(152 * 0.3f, Fill(c2, 142), 3);
        // Two of the three locks are complete, "н1" at 1 and "д1" at 1.5; the rock at 0.4 is still
        // being locked and cannot be made the target yet.
        Assert.Equal(2, g.Texts.Count(t => t == "сделать целью"));
        Assert.Equal(2, g.Texts.Count(t => t == "×"));
    }

    [Fact]
    public void TheCurrentTargetsCardIsMarkedAndAResolvedNothingGetsNoBarsAndTheButtonsSend()
    {
        using var g = Rig(edit: s => Locks(s, """{"камень12": 1, "н1": 1}""", target: "н1"));
        Assert.Contains("▶ н1", g.Texts);
        Assert.Contains("камень12", g.Texts);
        // Both locks are complete, but the current target needs no such button, so one remains.
        Assert.Single(g.Texts, t => t == "сделать целью");
        Assert.DoesNotContain(g.Host.Backend.Drawn, d => d.Texture == "white" && d.Bounds.Y == 116);

        // Two cards start at 640 - 176 = 464, so this hits the first one at 616, on its "×". The
        // second click then uses the only button left.
        g.Click(640 - 176 + 142 + 10, 99);
        var make = g.TextAt("сделать целью");
        g.Click(make.X + make.Width / 2, make.Y + make.Height / 2);
        Assert.True(g.Host.RunUntil(() => Sent("unlock") == 1 && Sent("target") == 1, 5));
    }

    /// <summary>
    /// The list around wins over the scene, which is why "н1" is not plain "Кречет". A drone is
    /// found inside its ship's wing and is called "дрон". An unresolved key is its own name. The
    /// list also has an entry without a key, which the search must get past.
    /// </summary>
    [Theory]
    [InlineData("н1", "Кречет из списка", true)]
    [InlineData("н2", "Борей", true)]
    [InlineData("д1", "дрон", true)]
    [InlineData("камень12", "камень12", false)]
    public void NamesComeFromTheListAroundThenTheSceneThenTheKey(string key, string name, bool found)
    {
        using var g = Rig(edit: s =>
        {
            s["around"] = J("""[{"key": "н1", "name": "Кречет из списка"}, {"name": "без ключа"}]""");
            s["scene"]!["fighters"]!.AsArray().Add(J("""{"key": "н2", "name": "Борей", "wing": {"drones": [{"key": "д1"}]}}"""));
            s["scene"]!["fighters"]!.AsArray().Add(J("""{"key": "н1", "name": "Кречет"}"""));
        });
        Assert.Equal(name, g.Client.ИмяКлюча(key));
        var who = g.Client.НайтиУчастника(key);
        Assert.Equal(found, who != null);
        // A drone with no share given counts as whole.
        if (key == "д1") Assert.Equal(1, who!["structure_share"]!.GetValue<int>());
    }

    [Fact]
    public void ACardsNameFollowsItsObjectWhereverTheListAroundMovesIt()
    {
        using var g = Rig();
        // Builds twelve entries with "ц" at the given index; -1 matches no index and leaves it
        // out.
        static string List(int at, string name) => "[" + string.Join(",", Enumerable.Range(0, 12).Select(i =>
            i == at ? $$"""{"key": "ц", "name": "{{name}}"}""" : $$"""{"key": "о{{i}}", "name": "другой"}""")) + "]";
        // A place or two away, then far off at either end, then gone.
        foreach (var (at, name) in new[] { (5, "Цель"), (6, "Цель 2"), (4, "Цель 3"), (11, "Цель 4"), (0, "Цель 5"), (-1, "ц") })
        {
            // Each round installs a newly parsed snapshot, so neither a position nor a name from
            // the previous one may be relied on.
            var next = JsonNode.Parse(g.Client.срез!.ToJsonString())!.AsObject();
            next["around"] = J(List(at, name));
            g.Client.срез = next;
            Assert.Equal(name, g.Client.ИмяКлюча("ц"));
            // TryElement must still succeed after the name lookup, so ИмяКлюча has to leave the
            // list in a state which that call accepts.
            Assert.True(Engine.Json.JsonUnread.TryElement(next["around"], out _));
        }
    }
}
