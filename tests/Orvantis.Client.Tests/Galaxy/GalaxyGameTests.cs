using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Flight;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The galaxy view of the map on the headless client, its statistics and courses asked of the stand-in.</summary>
public class GalaxyGameTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    // A span of 720 on the 1280 × 720 screen: one galaxy unit is one screen pixel, (0, 0) at (640, 360).
    // Таран lies under the autopilot window, Верх in the top band, Двое a finger's width from Трое.
    private const string Model = """
    {"ok": true, "span": 720,
     "systems": {
       "Ардена": {"x": 0, "y": 0, "zone": "сейф"},
       "Сельмар": {"x": 200, "y": 100, "zone": "погран"},
       "Таран": {"x": -300, "y": -40},
       "Верх": {"x": 300, "y": -320},
       "Двое": {"x": -100, "y": 200}},
     "school_colours": {"Кордонская": "#ffb74d"}}
    """;

    /// <summary>
    /// Builds the snapshot the client starts from. The three dollar signs make only triple braces
    /// interpolate, so the JSON's own single and double braces stay literal. The one jump field
    /// lies in Сельмар, which is why the jump menu opens there and not on the other systems.
    /// </summary>
    private static JsonObject Sky(string system = "Ардена") => JsonNode.Parse($$$"""
        {"pilot": {"system": "{{{system}}}"}, "scene": {"fighters": []},
         "overview": {"system": "{{{system}}}", "points": []},
         "jump": {"range_ly": 5, "ly_map_units": 60,
                  "fields": [{"system": "Сельмар", "name": "Искра", "word": "поле", "map_word": "поле флота", "kind": "standard", "ly": 3.7, "in_range": true, "owner": "p-2"}]}}
        """)!.AsObject();

    private sealed class Rig : IDisposable
    {
        public readonly MenuRig G;
        private readonly StandInFixture _f;

        public Rig(StandInFixture f, string? model = Model, JsonObject? sky = null, params string[] args)
        {
            _f = f;
            // Queued before the client exists, so its first request for the galaxy already meets
            // this model. With a null model nothing is queued and the test's own faults decide the
            // answer.
            if (model != null) f.Server.Faults.AnswerNext("galaxy_map", model);
            G = new MenuRig(f, sky ?? Sky(), 1280, args);
            // The autopilot window keeps its default place on the left.
            G.Host.Frames(1);
        }

        public Клиент C => G.Client;

        public void Show()
        {
            // Both flags are set directly, without a key or a button, and the two frames that
            // follow let the client act on them before the caller looks.
            C.картаОткрыта = true;
            C.галактика = true;
            G.Host.Frames(2);
        }

        public void Hide()
        {
            C.картаОткрыта = false;
            G.Host.Frames(2);
        }

        /// <summary>
        /// The model and the points drawn from it are two separate conditions; waiting for the
        /// model alone could let At search an empty list and throw.
        /// </summary>
        public void Loaded() => G.Until(() => C.галКарта != null && C.galaxyGamePoints.Count > 0);

        /// <summary>
        /// The mark is a length of the server's log, so skipping that many entries leaves only what
        /// was asked after it.
        /// </summary>
        public int Stats(int mark) => _f.Server.Requests.Skip(mark).Count(r => r.Path == "/api/galaxy_stats");

        /// <summary>
        /// Reads the points as they now stand, so it has to be called again after the map has
        /// moved. An absent system throws.
        /// </summary>
        public Vector2 At(string system) => C.galaxyGamePoints.First(p => p.name == system).at;

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void StatisticsComeAtTheFirstOpeningNotAgainWithinThirtySecondsAndARefusalKeepsThem()
    {
        using var r = new Rig(f);
        int mark = r.G.Mark;
        r.Show();
        r.G.Until(() => r.C.galaxyGameStats != null);
        Assert.Equal(1, r.Stats(mark));
        Assert.Equal(24, r.C.galaxyGamePeriods["deaths"]!.GetValue<int>());
        var first = r.C.galaxyGameStats;

        // Ten seconds hidden is well within the thirty-second pause, so the reopening must leave
        // the count at 1.
        r.Hide();
        r.G.Host.AdvanceSeconds(10);
        r.Show();
        r.G.Host.Frames(5);
        Assert.Equal(1, r.Stats(mark));

        // Hidden, nothing is asked; shown again 40 s on, at once.
        r.Hide();
        r.G.Host.AdvanceSeconds(40);
        Assert.Equal(1, r.Stats(mark));
        r.Show();
        r.G.Until(() => r.Stats(mark) == 2 && !r.C.galaxyGameStatsLoading);
        var second = r.C.galaxyGameStats;
        // Compared by reference: a new object shows that the second answer replaced the
        // statistics, even if its numbers are equal.
        Assert.NotSame(first, second);

        // A refusal leaves the statistics and their periods as they were, and the next ask 30 s away.
        f.Server.Faults.AnswerNext("galaxy_stats", """{"ok": false, "periods": {"jumps": 99}}""");
        // The map stays open here, so the third request comes from the pause running out and not
        // from an opening.
        r.G.Host.AdvanceSeconds(30.1);
        r.G.Until(() => r.Stats(mark) == 3 && !r.C.galaxyGameStatsLoading);
        Assert.Same(second, r.C.galaxyGameStats);
        // The refused answer carries 99 for jumps; the 1 still standing shows that its periods
        // were not taken over.
        Assert.Equal(1, r.C.galaxyGamePeriods["jumps"]!.GetValue<int>());
        // The moment of the next ask less the present time: thirty seconds minus the frames spent
        // waiting for the refusal, with a hundredth to spare for rounding.
        Assert.InRange(r.C.galaxyGameStatsNext - r.G.Host.Engine.Time.UnscaledTime, 29, 30.01);
    }

    [Fact]
    public void AModelThatComesLateIsDrawnWithTheKeptZoomAndPanAndTheHintTellsWhereItIs()
    {
        // Must precede the Rig, which is given no model here; otherwise the first load would
        // succeed.
        f.Server.Faults.FailNext(500, 1, "galaxy_map");
        using var r = new Rig(f, model: null);
        // Set while there is no model, so the later checks show that neither the failure nor the
        // late arrival resets the view.
        r.C.галЗум = 3;
        r.C.галСдвиг = new Vector2(40, -20);
        r.Show();
        // Not loading is also true before the first request, so the recorded failure time is
        // needed to know that the load was tried and failed.
        r.G.Until(() => !r.C.галГрузится && r.C.galaxyFailedAt > 0);
        r.G.Host.Frames(1);
        Assert.Equal(Клиент.GALAXY_NONE, r.C.galaxyGameHint!.Value);
        Assert.Empty(r.C.galaxyGamePoints);

        f.Server.Faults.AnswerNext("galaxy_map", Model);
        // Holds the answer back for 1.5 s, so that once the retry pause is over the load is still
        // under way and the loading hint can be read.
        f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(1500), 1, "galaxy_map");
        r.G.Host.AdvanceSeconds(Клиент.GALAXY_RETRY_S + 0.1);
        Assert.True(r.C.галГрузится);
        Assert.Equal(Клиент.GALAXY_LOADING, r.C.galaxyGameHint!.Value);

        r.Loaded();
        var map = r.C.galaxyGameMap!;
        Assert.Equal(3, map.zoom);
        Assert.Equal(new Vector2(40, -20), map.shift);
        Assert.Equal(r.C.GalaxyGameHint, r.C.galaxyGameHint!.Value);
        // The system's place follows from the kept view: 3 pixels a unit about (680, 340).
        Assert.Equal(new Vector2(680 + 600, 340 + 300), r.At("Сельмар"));
    }

    [Fact]
    public void ATapPlotsACourseUnlessTheImmediateModeLayerIsUnderItAndAHoldOpensTheJumpMenu()
    {
        using var r = new Rig(f);
        r.Show();
        r.Loaded();
        int mark = r.G.Mark;

        // The top band and an open immediate-mode window take the tap.
        r.G.Click(r.At("Верх"));
        r.C.OpenImguiWindow("автопилот");
        r.G.Host.Frames(1);
        r.G.Click(r.At("Таран"));
        // Верх stands at (940, 40) and Таран at (340, 320), and both clicks hit those points
        // exactly, so an empty selection means that something above the map took the tap.
        Assert.Null(r.C.galaxyGameSelected);
        r.C.окна["автопилот"].открыто = false;

        r.G.Click(r.At("Сельмар"));
        Assert.Equal("Сельмар", r.C.galaxyGameSelected);
        // The course is sent with "on" false: a tap plots the route without switching the
        // autopilot on.
        Assert.Equal("""{"dest":"Сельмар","on":false,"pid":"PID"}""", r.G.Received("autopilot", mark));
        r.G.Until(() => r.C.ошибка.StartsWith("маршрут проложен: Сельмар"));
        // The mark was taken before the two blocked taps, so a count of one also proves that
        // neither of them sent anything.
        Assert.Equal(1, f.Server.Requests.Skip(mark).Count(q => q.Path == "/api/autopilot"));

        // A right press on the field's system opens its jump menu; on a system without fields, none.
        r.G.Click(r.At("Двое"), MouseButton.Right);
        Assert.Null(r.C.imguiMenuItems);
        r.G.Click(r.At("Сельмар"), MouseButton.Right);
        Assert.Equal("Сельмар", r.C.imguiMenuTitle);
        Assert.Contains(r.C.imguiMenuItems!(), i => i.text == "✸ прыгнуть на поле");
    }

    /// <summary>
    /// The tap lands 20 pixels from Двое, between the two radii: outside the mouse's 14 and inside
    /// the 22 a finger gets at 160 dpi.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "Двое")]
    public void AFingerPicksFartherThanAMouse(bool phone, string? picked)
    {
        using var r = new Rig(f, Model, null, phone ? ["-phone", "-phone_dpi=160"] : []);
        r.Show();
        r.Loaded();
        Assert.Equal(phone ? 22 : 14, r.C.GalaxyPickRadius);
        r.C.GalaxyGameTap(r.At("Двое") + new Vector2(20, 0));
        Assert.Equal(picked, r.C.galaxyGameSelected);
    }

    [Fact]
    public void ToMeFindsTheCurrentSystemOrSaysThereIsNone()
    {
        // Нигде is not among the model's systems, so the button has nothing to centre on and must
        // say so.
        using var r = new Rig(f, sky: Sky("Нигде"));
        r.Show();
        r.Loaded();
        Press(r, "ко мне");
        Assert.Equal("нет такой системы", r.C.ошибка);
        Assert.Null(r.C.galaxyGameSelected);

        // Only the overview's system is changed while the pilot's stays Нигде, so the success that
        // follows shows which of the two the button goes by.
        r.C.срез!["overview"]!["system"] = "Сельмар";
        Press(r, "ко мне");
        Assert.Equal("Сельмар", r.C.galaxyGameSelected);
        Assert.Equal(new Vector2(640, 360), r.At("Сельмар"));
    }

    private static void Press(Rig r, string name)
    {
        // The layout is resolved first so that the rectangle is current. Find searches depth first
        // and gives null for an unknown name, which then throws at ScreenRect.
        r.C.uiSystem!.ResolveLayout();
        UiElement Find(UiElement e) => e.Name == name ? e : e.Children.Select(Find).FirstOrDefault(x => x != null)!;
        var box = Find(r.C.galaxyGame!).ScreenRect;
        r.G.Click(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2));
    }

    [Fact]
    public void OpeningOnASystemCentresAtOnceWithAModelAndOnceItComesWithout()
    {
        // Falls on the same request as the model the Rig queues, and leaves time to see the wanted
        // system waiting before there is a map to centre.
        f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(400), 1, "galaxy_map");
        using var r = new Rig(f);
        r.C.GalaxyGameOpenAt("Сельмар");
        Assert.True(r.C.картаОткрыта && r.C.галактика);
        r.G.Host.Frames(2);
        Assert.Null(r.C.галКарта);
        Assert.Equal("Сельмар", r.C.galaxyGameCentre);
        r.Loaded();
        // The waiting name is dropped once it has been applied; were it kept, it could pull the
        // map back later.
        Assert.Null(r.C.galaxyGameCentre);
        Assert.Equal("Сельмар", r.C.galaxyGameSelected);
        Assert.Equal(new Vector2(640, 360), r.At("Сельмар"));

        // Shown with the model: the map moves in the same call.
        r.C.GalaxyGameOpenAt("Таран");
        // No frame runs between the call and these checks, so the points must have been worked out
        // anew inside the call itself.
        Assert.Equal("Таран", r.C.galaxyGameSelected);
        Assert.Equal(new Vector2(640, 360), r.At("Таран"));

        // Space puts the whole galaxy back.
        r.C.GalaxyGameReset();
        Assert.Equal((1f, Vector2.Zero), (r.C.галЗум, r.C.галСдвиг));
        Assert.Equal(new Vector2(640 - 300, 360 - 40), r.At("Таран"));
    }
}
