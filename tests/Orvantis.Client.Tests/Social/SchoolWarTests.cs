/*
 * Tests the school war window in three ways. The watch test lets the real timer load the galaxy
 * and the war from the server while the fixture's faults hold and release answers. Window puts the
 * War sample over the galaxy sample and stops the timer, so cards, panel, taps and legend are
 * checked against fixed data. Map skips the window and calls SchoolWarDraw on a bare galaxy map,
 * so the drawn shapes can be measured. Client fields such as warData, warFilter and warSelected
 * must be set before the render or draw call that reads them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Galaxy;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The war window over the stand-in (the watch) and over a small fixture war on the fixture galaxy (cards, panel, map).</summary>
public class SchoolWarTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public SchoolWarTests(StandInFixture f) => _f = f;

    // A: a front with no foreign gates and one place nobody holds; B: a front of the letterless school
    // with a takeover, fights and a foreign-held place; C: the rear; D: an approach whose only place
    // a foreign school holds; Zz: not in the galaxy.
    public const string War = """
        {"systems": {
           "A": {"owner": "Северная", "state": "front", "by_gates": [], "others": 0, "contest": [],
                 "places": [{"place": "пояс", "holders": {"Северная": 0, "Южная": -1}}]},
           "B": {"owner": "Южная", "state": "front", "by_gates": ["A", "Нет"], "others": 1,
                 "contest": [{"school": "Северная", "places": 1}],
                 "places": [{"place": "луна", "holders": {"Южная": 2, "Северная": 1}, "taken": {"ago_min": 4, "by": "Южная", "who": "Северная"}},
                            {"place": "кольцо", "holders": {"Южная": 3}}],
                 "fights": {"n": 3, "lost": {"Северная": 2, "Южная": 1}}},
           "C": {"owner": "Северная", "state": "rear", "places": []},
           "D": {"owner": "Южная", "state": "approach", "by_gates": ["B"], "others": 1,
                 "contest": [{"school": "Северная", "places": 1}], "places": [{"place": "штольня", "holders": {"Северная": 1}}]},
           "Zz": {"state": "rear"}},
         "schools": [{"name": "Северная", "code": "Террианская", "home": "C", "letter": "<size=40>С"},
                     {"name": "Южная", "home": "B"}],
         "summary": {"Северная": {"race": 1, "lead": true, "systems": 2, "own": 1, "abroad": 2, "lost": 2}},
         "school_colours": {"Северная": "#5fa8ff", "Южная": "#ffb74d"},
         "free_colour": "#9aa7b8",
         "state_words": {"front": "рубеж", "approach": "подступ", "rear": "тыл"},
         "forms": {"acc": [["ая", "ую"]]}}
        """;

    private static JsonObject Obj(string json) => JsonText.Parse(json)!.AsObject();

    /// <summary>
    /// Builds the window over fixed data. The two models are set before it opens, so the first
    /// drawing finds both.
    /// </summary>
    private PanelKit Window(bool phone = false)
    {
        var kit = new PanelKit(_f, "school_war", phone: phone);
        var c = kit.Client;
        c.галКарта = Obj(GalaxyKit.Model);
        c.warData = Obj(War);
        c.ShowUiWindow("school_war", true);
        // Pushes the next load out of reach before any frame runs; otherwise the watch would
        // replace the sample with the server's answer. A test that wants a load sets warNext back
        // itself.
        c.warNext = float.MaxValue;
        kit.Rig.Host.Frames(2);
        return kit;
    }

    /// <summary>
    /// Counts from the start of the log, so the number means something only next to an earlier one.
    /// </summary>
    private static int Asked(PanelKit kit, string path) => kit.Asked(0, path).Count;

    private static List<string> Panel(PanelKit kit) => InfoKit.Texts(kit.Client.warPanel!).Select(t => t.Value).ToList();

    [Fact]
    public void TheWatchLoadsOnOpeningThenEveryHalfMinuteAndNeverWhileClosed()
    {
        using var kit = new PanelKit(_f, "school_war");
        var c = kit.Client;
        var host = kit.Rig.Host;
        var faults = kit.Server.Faults;
        int mark = kit.Mark;
        // Two seconds with the window closed: the watch must not start a load.
        host.AdvanceSeconds(2);
        Assert.False(c.warLoading);

        // Answers are held, so a load that started stays under way while the clock moves.
        faults.Hold();
        c.ShowUiWindow("school_war", true);
        Assert.Contains("грузится…", kit.Shown());
        // Opening makes the load due, and the watch has to pick it up within 0.55 s of host time.
        host.AdvanceSeconds(0.55);
        Assert.True(c.warLoading);
        kit.Rig.Until(() => kit.Asked(mark, "galaxy_map").Count == 1);
        // The answer is still held. Further turns of the watch must not send a second request
        // while the first is under way.
        host.AdvanceSeconds(2);
        Assert.Single(kit.Asked(mark, "galaxy_map"));
        faults.Release();
        kit.Rig.Until(() => !c.warLoading && c.warData != null);
        // The galaxy came first: the war is drawn over it.
        var paths = kit.Server.Requests.Skip(mark).Select(r => r.Path).Where(p => p is "/api/galaxy_map" or "/api/school_war").ToList();
        Assert.Equal(["/api/galaxy_map", "/api/school_war"], paths);
        Assert.Contains("Террианская", kit.Shown());

        // Held again, so that the next load can be caught in progress instead of finishing unseen.
        faults.Hold();
        // Stops one second short of the due time; the next step of 1.5 s passes it by half a
        // second. Together they show that the load waits for warNext.
        host.AdvanceSeconds(WarPeriodLeft(c) - 1);
        Assert.False(c.warLoading);
        host.AdvanceSeconds(1.5);
        Assert.True(c.warLoading);
        faults.Release();
        kit.Rig.Until(() => !c.warLoading);

        c.ShowUiWindow("school_war", false);
        int before = Asked(kit, "school_war");
        // 65 seconds cover more than two periods, so a watch that ignored the closed window would
        // have asked at least twice.
        host.AdvanceSeconds(65);
        Assert.False(c.warLoading);
        Assert.Equal(before, Asked(kit, "school_war"));
    }

    /// <summary>
    /// Seconds of unscaled host time until the next load is due; zero or less means it is due now.
    /// </summary>
    private static double WarPeriodLeft(Клиент c) => c.warNext - c.Host.Time.UnscaledTime;

    /// <summary>
    /// Three ways to have no usable systems: the field is missing, it is an array where an object
    /// is needed, or the body is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("""{"ok": true, "schools": []}""")]
    [InlineData("""{"ok": true, "systems": [], "schools": []}""")]
    [InlineData("not json")]
    public void AnAnswerWithoutSystemsIsDroppedAndTheOldOneStays(string body)
    {
        using var kit = Window();
        var c = kit.Client;
        var old = c.warData;
        kit.Server.Faults.AnswerNext("school_war", body);
        // Zero makes the load due at once and undoes the stop that Window put in place.
        c.warNext = 0;
        kit.Rig.Host.AdvanceSeconds(0.55);
        kit.Rig.Until(() => !c.warLoading);
        // Same object, not merely equal content: the bad answer must not have touched warData.
        Assert.Same(old, c.warData);
        Assert.Contains("Северная", kit.Shown());
        // A dropped answer still starts a full period, so a failing server is not asked again at
        // every turn. The slack below 30 covers the time the load itself took.
        Assert.True(WarPeriodLeft(c) > 29);
    }

    /// <summary>
    /// Finds the card through its title: the text's parent is the row and the parent of that is the
    /// card. Cards are looked up anew after a click, since the click draws them again.
    /// </summary>
    private static UiElement Card(PanelKit kit, string school) =>
        InfoKit.Texts(kit.Body).First(t => t.Value == school).Element.Parent!.Parent!;

    [Fact]
    public void ACardFiltersTheOthersFadeAndASecondPressClears()
    {
        using var kit = Window();
        var c = kit.Client;
        kit.Click(Card(kit, "Южная"));
        Assert.Equal("Южная", c.warFilter);
        Assert.Equal(0.4f, Card(kit, "Северная").GetComponent<CanvasGroup>()!.Alpha);
        // The chosen card has no CanvasGroup at all, and after clearing the other one has none
        // either. Full opacity means the component is absent, not an alpha of 1.
        Assert.Null(Card(kit, "Южная").GetComponent<CanvasGroup>());
        // The map follows: the other school's territory turns grey.
        Assert.Equal("#2c3036", c.SchoolWarView().schoolColour!("Северная"));

        kit.Click(Card(kit, "Южная"));
        Assert.Null(c.warFilter);
        Assert.Null(Card(kit, "Северная").GetComponent<CanvasGroup>());
        var shown = kit.Shown();
        Assert.Contains("1-е место в гонке", shown);
        Assert.Contains(shown, t => t.StartsWith("систем <color=#dbe7f5>2</color>", StringComparison.Ordinal));
        // A school without a summary shows empty numbers, without a crest no picture.
        Assert.Contains("-е место в гонке", shown);
    }

    [Fact]
    public void ThePanelShowsTheFrontTheRearAndThePlaces()
    {
        using var kit = Window();
        var c = kit.Client;

        // The choice is set on the field and drawn by hand, which tests the panel without going
        // through a map tap.
        c.warSelected = "B";
        c.SchoolWarRender();
        var b = Panel(kit);
        Assert.Contains("Южная школа", b);
        Assert.Contains("рубеж", b);
        Assert.Contains("у врат: ", b);
        Assert.Contains("A", b);
        // The numbers come from two places in the sample: others is 1, and the list of places has
        // 2 entries.
        Assert.Contains("МЕСТА СИСТЕМЫ · У ЧУЖИХ 1 ИЗ 2", b);
        // The takeover names by as the winner and who as the loser. The loser is put through the
        // acc form, so Северная becomes Северную.
        Assert.Contains("отбито 4 мин назад: Южная выбила Северную", b);
        // The letterless school is written by its name; the other's letter goes in escaped.
        string north = "<color=#5fa8ff>" + Клиент.UiEscape("<size=40>С") + "</color>";
        // Ship counts belong to one place, here the moon with 2 and 1. The school's colour wraps
        // its letter, or its name if it has none.
        Assert.Contains("кораблей: <color=#ffb74d>Южная</color> 2 · " + north + " 1", b);
        Assert.Contains("стычек 3 · <color=#8fa6c4>потери:</color> " + north + " 2 · <color=#ffb74d>Южная</color> 1", b);

        // A gate name chooses that system; one that is no war system does nothing.
        var gate = InfoKit.Texts(c.warPanel!).First(t => t.Value == "A");
        kit.Click(gate.Element);
        Assert.Equal("A", c.warSelected);
        var a = Panel(kit);
        Assert.Contains("у врат: ", a);
        // A is a front with an empty list of gates, so the heading stays and "никого" follows. The
        // rear system C below drops the heading and shows a sentence instead.
        Assert.Contains("никого", a);
        Assert.Contains("<color=#8fa6c4>стычек не было</color>", a);

        c.warSelected = "C";
        c.SchoolWarRender();
        Assert.Contains("чужих систем у врат и рубежа нет", Panel(kit));
        Assert.DoesNotContain("у врат: ", Panel(kit));

        c.warSelected = "Zz";
        c.SchoolWarRender();
        Assert.Contains("ничья — станции школы в системе нет", Panel(kit));
        // Zz has no owner. The panel says that nobody holds it and leaves the state section out,
        // although the sample gives it a state.
        Assert.DoesNotContain("СОСТОЯНИЕ", Panel(kit));
    }

    [Fact]
    public void AReloadWithoutTheChosenSystemClosesThePanel()
    {
        using var kit = Window();
        var c = kit.Client;
        c.warSelected = "B";
        c.SchoolWarRender();
        Assert.True(c.warPanel!.ActiveSelf);
        // A separate tree is parsed and changed, so it stands for a new answer and not for an edit
        // of the data on screen.
        var war = Obj(War);
        war["systems"]!.AsObject().Remove("B");
        c.warData = war;
        c.SchoolWarRender();
        // The render itself notices that the chosen system is gone: it clears the choice and hides
        // the panel, with no call from the loader.
        Assert.Null(c.warSelected);
        Assert.False(c.warPanel.ActiveSelf);
    }

    [Fact]
    public void TheMapIsDrawnAgainWhenThePanelTakesItsWidth()
    {
        using var kit = Window();
        var c = kit.Client;
        // No takeover: nothing animates the map, only its new size can call for a drawing.
        c.warData = Obj(War.Replace("\"taken\"", "\"given\""));
        c.SchoolWarRender();
        kit.Rig.Host.Frames(2);
        Assert.False(c.warMap!.animate);
        float wide = c.warMap.W;
        // Remembers where A was drawn at the full width, to compare with its place once the panel
        // is open.
        var before = c.warPoints.First(p => p.name == "A").at;

        c.warSelected = "A";
        c.SchoolWarRender();
        // The panel first takes its width in the layout, and the map can be drawn to the new size
        // only after that, hence several frames.
        kit.Rig.Host.Frames(3);
        Assert.True(c.warMap.W < wide - 200);
        Assert.Equal(new Vector2(c.warMap.W, c.warMap.H), c.warDrawnSize);
        // Points are placed from the middle of the map, so A moves left by half of the lost width:
        // a map 300 narrower shifts it by 150. This also shows that the zoom did not change.
        Assert.Equal(before.X - (wide - c.warMap.W) / 2, c.warPoints.First(p => p.name == "A").at.X, 2);
    }

    /// <summary>
    /// Pairs are tried in order and the first fitting ending is replaced: Синяя ends in "яя" and
    /// becomes Синюю, Южная ends in "ая" and becomes Южную. A name with no fitting ending and an
    /// empty name come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Южная", "acc", "Южную")]
    [InlineData("Синяя", "acc", "Синюю")]
    [InlineData("Степь", "acc", "Степь")]
    [InlineData("Южная", "gen", "Южная")]
    [InlineData("", "acc", "")]
    public void SchoolNamesInflectByTheFirstMatchingSuffix(string name, string form, string want)
    {
        // Two entries are malformed on purpose: ["x"] has no replacement and must be skipped, and
        // "gen" is text instead of a list, so the name is returned as it is.
        var forms = Obj("""{"acc": [["x"], ["яя", "юю"], ["ая", "ую"], ["а", "у"]], "gen": "no"}""");
        Assert.Equal(want, Клиент.SchoolForm(forms, name, form));
    }

    // ---- the map, on the fixture galaxy's 400 × 300 map at zoom 1: P(x, y) = (200 + x, 150 + y) ----

    private static GalaxyKit Map(string war = War, string model = GalaxyKit.Model, string? filter = null, string? chosen = null)
    {
        // The galaxy kit's own map stands in as the war map. Filter and choice are set before the
        // single draw, because the tests read the shapes of that draw.
        var kit = new GalaxyKit(model);
        var c = kit.Client;
        c.warData = Obj(war);
        c.warMap = kit.Map;
        c.warFilter = filter;
        c.warSelected = chosen;
        c.SchoolWarDraw();
        return kit;
    }

    /// <summary>
    /// Picks the shapes of one kind centred on a galaxy point. The tolerance of 0.01 absorbs float
    /// error, and the fixed offset is valid only at zoom 1 without a shift.
    /// </summary>
    private static List<UiStarMap.Prim> At(GalaxyKit kit, float x, float y, UiStarMap.Kind kind) =>
        kit.Of(kind).Where(p => Vector2.Distance(p.a, new Vector2(200 + x, 150 + y)) < 0.01f).ToList();

    [Fact]
    public void TheFitTakesTheFrontWithItsGatesOrEverySystemOrKeepsZoomOne()
    {
        using var kit = Map();
        var map = kit.Map;
        var c = kit.Client;
        // Fronts A and B, A's gates B, C, E (Zz unknown), and D with a foreign-held place: x −50..150, y −50..50.
        map.zoom = 0;
        // The box is 200 wide and 100 high. Width allows 0.9 × 400 / 200 = 1.8 and height 0.9 ×
        // 300 / 100 = 2.7; the smaller one is taken so that everything fits. The shift is minus
        // the centre (50, 0) times the zoom, so -90 and 0.
        c.SchoolWarFit(400, 300);
        Assert.Equal(1.8f, map.zoom, 4);
        Assert.Equal(-90, map.shift.X, 3);
        Assert.Equal(0, map.shift.Y, 3);

        // No front, no foreign-held place: every war system (A at 0,0 and E at 150,0; Zz unknown).
        c.warData = Obj("""{"systems": {"A": {"state": "rear"}, "E": {"state": "rear"}, "Zz": {}}}""");
        c.SchoolWarFit(400, 300);
        // The two points lie on one line, so the height is 0 and must not limit the fit. Width
        // gives 2.4, and the centre at 75 gives a shift of -180.
        Assert.Equal(0.9f * 400 / 150, map.zoom, 4);
        Assert.Equal(-75 * map.zoom, map.shift.X, 3);

        // One point, or only systems the galaxy lacks: zoom 1, centred on the point or left alone.
        c.warData = Obj("""{"systems": {"C": {"state": "front"}}}""");
        c.SchoolWarFit(400, 300);
        Assert.Equal(1, map.zoom);
        // C lies at (-50, 50). At zoom 1 the shift is simply its position with the sign turned,
        // which brings it to the middle.
        Assert.Equal(new Vector2(50, -50), map.shift);
        c.warData = Obj("""{"systems": {"Zz": {"state": "front"}}}""");
        c.SchoolWarFit(400, 300);
        Assert.Equal(1, map.zoom);
        // Nothing could be placed, so the shift is still the one from the step before.
        Assert.Equal(new Vector2(50, -50), map.shift);
    }

    [Fact]
    public void TheLayerDrawsArcsByPlaceSharesAndOwnerRingsByState()
    {
        using var kit = Map();
        const float Tau = MathF.PI * 2;
        // D: one place of one → a closed arc; B: one place of two → half.
        var d = At(kit, 100, -50, UiStarMap.Kind.Ring).Where(p => p.r == 10.5f).ToList();
        // Two rings share the radius 10.5. The second is the one whose sweep is the share of
        // places, so index 1 is measured here and for B.
        Assert.Equal(2, d.Count);
        Assert.Equal(Tau, d[1].to - d[1].from, 4);
        // The arc starts at minus a quarter turn, not at angle zero.
        Assert.Equal(-MathF.PI / 2, d[1].from, 4);
        var b = At(kit, 50, 0, UiStarMap.Kind.Ring).Where(p => p.r == 10.5f).ToList();
        Assert.Equal(MathF.PI, b[1].to - b[1].from, 4);

        // Owner rings are told apart by their radius of 6.8. The state sets the line: a front is
        // solid and 1.7 wide, an approach is thin and dashed, and a rear system such as C gets
        // none.
        var owner = (float x, float y) => At(kit, x, y, UiStarMap.Kind.Ring).Where(p => p.r == 6.8f).ToList();
        Assert.Equal((1.7f, 0f), (owner(0, 0).Single().w, owner(0, 0).Single().dash));
        Assert.Equal((1f, 2f, 2.4f), (owner(100, -50).Single().w, owner(100, -50).Single().dash, owner(100, -50).Single().gap));
        Assert.Empty(owner(-50, 50));

        // The fight glow grows with the count: log2(3 + 1) × 6 + 12.
        Assert.Contains(At(kit, 50, 0, UiStarMap.Kind.Disc), p => p.r == 24);
    }

    /// <summary>
    /// In the sample Южная took the place from Северная. The pulse shows with no filter and for a
    /// school that took part, but not for a third one.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Северная", true)]
    [InlineData("Третья", false)]
    public void PulsesShowOnlyForTheFilterSchool(string? filter, bool pulse)
    {
        using var kit = Map(filter: filter);
        // The radius of a pulse changes with time, so it is matched by its width and a range of
        // radii instead of one exact value.
        var pulses = At(kit, 50, 0, UiStarMap.Kind.Ring).Where(p => p.w == 2 && p.r >= 8 && p.r <= 20).ToList();
        Assert.Equal(pulse ? 1 : 0, pulses.Count);
        // The map is animated just when there is a pulse to move; otherwise it can rest until
        // something else calls for a drawing.
        Assert.Equal(pulse, kit.Map.animate);
    }

    /// <summary>
    /// Labels are pooled. The first labelsUsed slots belong to the last draw, and among them hidden
    /// or empty ones are left out.
    /// </summary>
    private static List<string> Shown(GalaxyKit kit) =>
        kit.Map.labels.Take(kit.Map.labelsUsed).Where(t => t.Element.ActiveSelf && t.Value.Length > 0).Select(t => t.Value).ToList();

    [Fact]
    public void HotSystemsGetSwordsAndUnderAFilterOnlyWhereTheFilterLostShips()
    {
        using (var kit = Map())
        {
            Assert.Contains("3", Shown(kit));
            // The one system with fights gives four lines in these two widths; the systems without
            // fights add none.
            Assert.Equal(4, kit.Of(UiStarMap.Kind.Line).Count(l => l.w is 3.4f or 1.4f));
            Assert.Contains("C", Shown(kit));
        }
        // Removes the losses of Северная but leaves the fight count at 3, so what hides the swords
        // is the loss under the filter and not a lack of fights.
        using (var kit = Map(war: War.Replace("\"Северная\": 2, \"Южная\": 1", "\"Южная\": 1"), filter: "Северная"))
        {
            // B is Южная's and Северная lost nothing there, but Северная holds a place: named, no swords.
            Assert.DoesNotContain("3", Shown(kit));
            Assert.Contains("B", Shown(kit));
            Assert.DoesNotContain(kit.Of(UiStarMap.Kind.Line), l => l.w is 3.4f);
        }
    }

    [Fact]
    public void AHiddenLabelGivesWayToABetterRankedOne()
    {
        // The two systems stand 10 apart, too close for both names, and share the same state, so
        // the choice is what can change their rank.
        const string model = """{"span": 300, "systems": {"Длинное имя": {"x": 0, "y": 0}, "Рядом": {"x": 10, "y": 2}}}""";
        const string war = """{"systems": {"Длинное имя": {"state": "front"}, "Рядом": {"state": "front"}}}""";
        using (var kit = Map(war, model))
        {
            Assert.Equal(["Длинное имя"], Shown(kit));
        }
        using (var kit = Map(war, model, chosen: "Рядом"))
        {
            Assert.Equal(["Рядом"], Shown(kit));
            // The hidden one still took its pooled slot.
            Assert.Equal(2, kit.Map.labels.Take(kit.Map.labelsUsed).Count(t => t.Value is "Рядом" or "Длинное имя"));
        }
    }

    [Fact]
    public void ATapPicksWithinTheRadiusAndEmptyMapClearsTheChoice()
    {
        using var kit = Window();
        var c = kit.Client;
        // The points are written again before each tap, because drawing the map fills the same
        // list with real positions.
        void Tap(float x, float y)
        {
            c.warPoints = [(new Vector2(100, 100), "B"), (new Vector2(300, 100), "E")];
            c.SchoolWarTap(new Vector2(x, y));
        }
        // 11 away from B still picks it, while 13 further down does not, so the desktop radius
        // lies between the two.
        Tap(111, 100);
        Assert.Equal("B", c.warSelected);
        Assert.True(c.warPanel!.ActiveSelf);
        // E is drawn but no war system; and 13 away is too far on a desktop.
        Tap(300, 100);
        Assert.Null(c.warSelected);
        Tap(100, 113);
        Assert.Null(c.warSelected);
        Assert.False(c.warPanel.ActiveSelf);
    }

    [Fact]
    public void OnAPhoneTheQuestionMarkOpensAndClosesTheLegend()
    {
        using var kit = Window(phone: true);
        var c = kit.Client;
        kit.Rig.Host.Frames(2);
        // The top layer is drawn by hand, so that its labels and the legend rectangle are filled
        // in before they are read.
        c.SchoolWarTopDraw();
        var top = c.warTop!;
        Assert.Contains("?", top.labels.Take(top.labelsUsed).Select(t => t.Value));
        var r = c.warLegendRect;
        Assert.Equal(48, r.Width);
        // One unit inside the corner is already a hit. The tap is taken by the legend and does not
        // fall through to the map.
        c.SchoolWarTap(new Vector2(r.X + 1, r.Y + 1));
        Assert.True(c.warLegendOpen);
        // The tap has drawn the layer again, so the labels are read anew. The legend lists the
        // free colour, the schools and the meaning of the states.
        var rows = top.labels.Take(top.labelsUsed).Select(t => t.Value).ToList();
        Assert.Contains("вольная", rows);
        Assert.Contains("Южная", rows);
        Assert.Contains("рубеж — у врат система другой школы", rows);
        // Uses the rectangle as it is after opening, since the open legend need not cover the same
        // area as the question mark did.
        c.SchoolWarTap(new Vector2(c.warLegendRect.X + 5, c.warLegendRect.Y + 5));
        Assert.False(c.warLegendOpen);
    }
}
