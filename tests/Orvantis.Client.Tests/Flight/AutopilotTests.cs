using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>
/// The autopilot window against the stand-in: the search's gates and timing on the manual clock,
/// the route poll, the course by zone colour, the preferences; and the place menu's rows and steps.
/// </summary>
public sealed class AutopilotTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// The colour of a route row that has no zone, compared through Near in the course test.
    /// </summary>
    private static readonly Color Plain = new(0.78f, 0.84f, 0.92f, 1);

    /// <summary>
    /// Clears the route and any pending faults before building the client, because the shared
    /// server would otherwise carry them over from the test before. An autopilot node, when given,
    /// replaces the one in the snapshot.
    /// </summary>
    private MenuRig Rig(JsonObject? autopilot = null)
    {
        f.Server.World.RouteReset(f.Pid);
        f.Server.Faults.Reset();
        var sky = FlightSky.Snapshot(f.Pid);
        if (autopilot != null) sky["pilot"]!["autopilot"] = autopilot;
        return new MenuRig(f, sky);
    }

    /// <summary>The window open at its default place; its body starts at (210, 188) and is 450 wide.</summary>
    private static Клиент.ЕвОкно Open(MenuRig rig)
    {
        // Two frames are run before the window is looked up. The check of its rectangle guards the
        // fixed click points below: if the default place moves, this fails first, with a clearer
        // message than a click that misses.
        rig.Client.OpenImguiWindow("автопилот");
        rig.Host.Frames(2);
        var о = rig.Client.окна["автопилот"];
        Assert.Equal(new Rect(200, 160, 470, 320), о.р);
        return о;
    }

    /// <summary>
    /// Screen points of the two buttons, counted from the body's corner at (210, 188): Course lands
    /// at x 494 and Off at x 637, both 12 pixels below the body's top. They hold only while the
    /// window stays at its default place.
    /// </summary>
    private static readonly Vector2 Course = new(210 + 254 + 30, 200), Off = new(210 + 404 + 23, 200);

    /// <summary>
    /// Counts over the whole recorded list with no starting mark, so the expected zeros and ones
    /// hold only while no other test in the class searches for the same text.
    /// </summary>
    private int Searches(string q) => f.Server.Requests.Count(r => r.Path == "/api/systems" && r.QueryValue("q") == q);

    private int RouteFetches => f.Server.Requests.Count(r => r.Path == "/api/route");

    /// <summary>
    /// Takes the latest matching record and throws when there is none, so calling it also asserts
    /// that the text was drawn.
    /// </summary>
    private static DrawRecord Text(MenuRig rig, string text) => rig.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == text);

    /// <summary>
    /// Compares the summed difference of the three colour channels and leaves alpha out.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

    [Fact]
    public void The_search_goes_out_for_a_changed_text_at_most_every_four_tenths_and_only_while_the_window_is_open()
    {
        using var rig = Rig();
        var c = rig.Client;
        c.апКуда = "Сель";
        // A full second is well past the 0.4 s interval, so a shut window that searched would have
        // been caught.
        rig.Host.AdvanceSeconds(1);
        Assert.Equal(0, Searches("Сель"));

        var о = Open(rig);
        rig.Until(() => c.апПоискБыл == "Сель");
        // The moment the first search was noted; the next one is measured from here.
        double sent = rig.Host.Clock.Seconds;
        // Two changes within a tenth: the first is never searched, the second no sooner than 0.4 s after the last search.
        c.апКуда = "Сельм";
        rig.Host.Frames(3);
        // The spaces are trimmed before searching: the server sees the bare word and the client
        // remembers it in that form.
        c.апКуда = " Сельма ";
        rig.Until(() => c.апПоискБыл == "Сельма");
        // The millisecond of slack absorbs rounding in the clock's sums.
        Assert.True(rig.Host.Clock.Seconds >= sent + 0.4 - 1e-3, $"searched {rig.Host.Clock.Seconds - sent:0.000} s after the last");
        rig.Until(() => Searches("Сельма") == 1 && c.апПодсказки.Count == 1);
        Assert.Equal(0, Searches("Сельм"));
        Assert.Equal("Сельмар", c.апПодсказки[0]!["name"]!.GetValue<string>());
        // The suggestion drawn in its zone's colour; picking it takes its name and empties the list.
        rig.Host.Frames(1);
        var row = rig.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text!.StartsWith("Сельмар  ·  погран · ", StringComparison.Ordinal));
        Assert.True(Near(row.Color, Клиент.ЗОНА_ЦВЕТ_ПОГРАН));
        rig.Click(new Vector2(row.Bounds.X + 5, row.Bounds.Y + row.Bounds.Height / 2));
        Assert.Equal(("Сельмар", 0), (c.апКуда, c.апПодсказки.Count));

        // A failed search is not repeated until the text changes; collapsed, nothing is searched.
        f.Server.Faults.FailNext(500, 1, "systems");
        c.апКуда = "Ардена";
        rig.Until(() => c.апПоискБыл == "Ардена");
        rig.Host.AdvanceSeconds(1.5);
        Assert.Equal(1, Searches("Ардена"));
        о.свёрнуто = true;
        c.апКуда = "Ард";
        rig.Host.AdvanceSeconds(1);
        Assert.Equal(0, Searches("Ард"));
    }

    [Fact]
    public void The_route_is_polled_every_three_seconds_while_the_window_is_open_and_never_while_it_is_shut()
    {
        using var rig = Rig();
        // Longer than one polling period, so a poll made with the window shut would have filled
        // routeAnswer.
        rig.Host.AdvanceSeconds(4);
        Assert.Null(rig.Client.routeAnswer);
        // Other tests in the class also fetch the route, so the checks are relative to this count.
        int before = RouteFetches;
        var о = Open(rig);
        rig.Until(() => rig.Client.routeAnswer != null);
        Assert.Equal(before + 1, RouteFetches);
        // Up to a tenth before three seconds from the fetch nothing more goes out; soon after, the next does.
        rig.Host.AdvanceSeconds(Math.Max(0, rig.Client.routeNext - 0.1 - rig.Host.Clock.Seconds));
        Assert.Equal(before + 1, RouteFetches);
        rig.Host.AdvanceSeconds(0.6);
        rig.Until(() => RouteFetches == before + 2);
        // The preferences come with the route state; the chosen one is on.
        rig.Host.Frames(1);
        Assert.All(new[] { "короче", "безопаснее", "через опасные" }, p => Assert.Contains(p, rig.Host.Backend.Texts));

        о.открыто = false;
        // Two polling periods, in which an open window would have fetched twice.
        rig.Host.AdvanceSeconds(6);
        Assert.Equal(before + 2, RouteFetches);
    }

    [Fact]
    public void A_course_lists_the_route_by_zone_and_a_refused_one_says_why_and_empties_it()
    {
        using var rig = Rig();
        var c = rig.Client;
        Open(rig);
        // Remembers how many requests came before, so that only later ones are examined.
        int mark = rig.Mark;
        // A destination of spaces is empty after trimming, so the click must send nothing; the
        // five frames give a wrong request time to show up.
        c.апКуда = "   ";
        rig.Click(Course);
        rig.Host.Frames(5);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/autopilot");

        c.апКуда = " Сельмар ";
        rig.Click(Course);
        Assert.Equal("""{"dest":"Сельмар","on":false,"pid":"PID"}""", rig.Received("autopilot", mark));
        rig.Until(() => c.апМаршрут.Count == 2);
        rig.Host.Frames(1);
        // The route lists the starting system too, so two entries make one jump. The counted word
        // has one form whatever the number.
        Assert.Equal("маршрут проложен: Сельмар · 1 прыжков", c.апОтвет);
        Assert.Contains(c.апОтвет, rig.Host.Backend.Texts);
        Assert.True(Near(Text(rig, "1. Ардена").Color, Клиент.ЗОНА_ЦВЕТ_СЕЙФ));
        Assert.True(Near(Text(rig, "2. Сельмар").Color, Клиент.ЗОНА_ЦВЕТ_ПОГРАН));

        c.апКуда = "Нигде";
        rig.Click(Course);
        // The refusal's reason takes the place of the earlier success text, and the old route goes
        // with it.
        rig.Until(() => c.апОтвет == "нет такой системы");
        Assert.Empty(c.апМаршрут);

        // Zones shorter than the route: the rows past them in the plain row colour.
        c.апМаршрут = JsonNode.Parse("""["Ардена", "Сельмар", "Дальняя"]""")!.AsArray();
        // One zone for three systems: the first row takes its colour from it, and the others must
        // fall back without reading past the end of the list.
        c.апЗоны = JsonNode.Parse("""["глубина"]""")!.AsArray();
        rig.Host.Frames(1);
        // A zone name that is neither of the two seen above gets the colour for other zones.
        Assert.True(Near(Text(rig, "1. Ардена").Color, Клиент.ЗОНА_ЦВЕТ_ИНАЯ));
        Assert.True(Near(Text(rig, "2. Сельмар").Color, Plain));
        Assert.True(Near(Text(rig, "3. Дальняя").Color, Plain));
    }

    /// <summary>
    /// A node that is not an object, such as the bare string, reads as no route. The font size
    /// tells the three states apart: 12 without a route, 13 with a route and the autopilot off, 14
    /// while it flies.
    /// </summary>
    [Theory]
    [InlineData(null, "маршрут не задан", 12)]
    [InlineData("\"Сельмар\"", "маршрут не задан", 12)]
    [InlineData("""{"on": false, "to": "Сельмар", "jumps_left": 1}""", "до Сельмар · осталось прыжков: 1", 13)]
    [InlineData("""{"on": true, "to": "Сельмар", "jumps_left": 1}""", "до Сельмар · осталось прыжков: 1  ·  автопилот ведёт", 14)]
    public void The_status_line_counts_the_jumps_left_and_stands_out_while_the_autopilot_flies(string? autopilot, string text, float size)
    {
        var sky = FlightSky.Snapshot(f.Pid);
        if (autopilot != null) sky["pilot"]!["autopilot"] = JsonNode.Parse(autopilot);
        using var rig = new MenuRig(f, sky);
        Open(rig);
        Assert.Equal(size, Text(rig, text).Size);
    }

    [Fact]
    public void A_preference_turned_on_is_sent_and_a_refusal_stays_in_the_window()
    {
        using var rig = Rig();
        var c = rig.Client;
        Open(rig);
        rig.Until(() => c.routeAnswer != null);
        // Draws the buttons from the answer that has just arrived, so that Press has one to find.
        rig.Host.Frames(1);
        int mark = rig.Mark;
        rig.Press("безопаснее");
        Assert.Equal("""{"pid":"PID","preference":"безопаснее"}""", rig.Received("route/settings", mark));
        rig.Until(() => c.routeAnswer!["settings"]!["prefer"]!.GetValue<string>() == "безопаснее");

        // The refusal gives no reason, so the window shows its own wording, and the preference
        // held before must stay.
        f.Server.Faults.AnswerNext("route/settings", """{"ok": false}""");
        rig.Press("короче");
        rig.Until(() => c.апОтвет == "предпочтение не сменилось");
        Assert.Equal("безопаснее", c.routeAnswer!["settings"]!["prefer"]!.GetValue<string>());
    }

    private static string[] Labels(List<(string Text, Action? Act)> rows) => rows.Select(r => r.Text).ToArray();

    /// <summary>
    /// The order is part of the contract: the tests read the avoid row as index 5 when no extra
    /// rows come before it.
    /// </summary>
    private static readonly string[] Steps =
        ["⚑ курс сюда", "＋ добавить путевую точку", "▶ автопилот по маршруту", "✕ снять маршрут", "☆ сохранить место", "⊘ обходить систему", "о системе"];

    [Fact]
    public void The_place_menu_puts_the_jumps_and_a_rule_first_and_offers_to_avoid_or_not_by_the_last_route_state()
    {
        using var rig = Rig();
        var c = rig.Client;
        // With no extra rows there is no rule either, and with no route state yet the avoid row
        // offers to avoid.
        var plain = c.PlaceMenuRows("Сельмар", []);
        Assert.Equal(Steps, Labels(plain));
        Assert.All(plain, r => Assert.NotNull(r.Act));

        // Covers the three kinds of extra row: a heading without an action, a switched-off item
        // and a live one. In the finished rows the heading, the switched-off item and the rule all
        // have a null action, hence false, false, true, false.
        var jumps = new[]
        {
            new Клиент.ImguiItem("поле «Вихрь» · 3,2 св. лет", null, false, null),
            Клиент.MenuItem("✸ прыгнуть на поле", () => { }, off: true),
            Клиент.MenuItem("✸ открыть портал на поле", () => { }),
        };
        var rows = c.PlaceMenuRows("Сельмар", jumps);
        Assert.Equal(jumps.Select(j => j.text).Append("—").Concat(Steps), Labels(rows));
        Assert.Equal([false, false, true, false], rows.Take(4).Select(r => r.Act != null));

        c.routeAnswer = JsonNode.Parse("""{"settings": {"avoid": ["Сельмар"]}}""")!.AsObject();
        Assert.Equal("⊘ не обходить систему", c.PlaceMenuRows("Сельмар", [])[5].Text);
        Assert.Equal("⊘ обходить систему", c.PlaceMenuRows("Ардена", [])[5].Text);
    }

    [Fact]
    public void Each_step_of_the_place_menu_sends_its_body_says_its_success_quietly_and_a_refused_route_off_keeps_the_route()
    {
        using var rig = Rig();
        var c = rig.Client;
        // Finds the row by its exact label and throws if it is missing, so a row whose label has
        // changed cannot be run by mistake.
        void Run(string row, string system = "Сельмар") => c.PlaceMenuRows(system, []).First(r => r.Text == row).Act!();
        // Waits for the message, checks whether it was shown quietly, then clears it. Without the
        // clearing, a later wait could be met by a message left from an earlier step.
        void Said(string text, bool quiet)
        {
            rig.Until(() => c.ошибка == text);
            Assert.Equal(quiet, c.ошибкаТихо);
            c.ошибка = "";
        }

        int mark = rig.Mark;
        Run("⚑ курс сюда");
        Assert.Equal("""{"dest":"Сельмар","on":false,"pid":"PID"}""", rig.Received("autopilot", mark));
        Said("маршрут проложен: Сельмар · 1 прыжков", true);
        Assert.Equal(["Ардена", "Сельмар"], c.апМаршрут.Select(n => n!.GetValue<string>()));
        // The course answer fills the route list but not the route state, and no poll runs as the
        // window was never opened. The waypoint's answer is therefore what makes it non-null
        // below.
        Assert.Null(c.routeAnswer);

        mark = rig.Mark;
        Run("＋ добавить путевую точку");
        Assert.Equal("""{"action":"добавить","system":"Сельмар","pid":"PID"}""", rig.Received("route/waypoint", mark));
        Said("путевая точка: Сельмар · прыжков 1", true);
        Assert.NotNull(c.routeAnswer);

        mark = rig.Mark;
        Run("▶ автопилот по маршруту");
        Assert.Equal("""{"on":true,"pid":"PID"}""", rig.Received("autopilot", mark));
        Said("автопилот включён", true);

        mark = rig.Mark;
        // Puts the next bookmark fetch far ahead, so the zero checked afterwards shows that saving
        // made the list due at once.
        c.закладкиСледующий = 1e6f;
        Run("☆ сохранить место");
        Assert.Equal("""{"system":"Сельмар","pid":"PID"}""", rig.Received("marks/add", mark));
        Said("место сохранено: Сельмар", true);
        Assert.Equal(0, c.закладкиСледующий);

        mark = rig.Mark;
        Run("⊘ обходить систему");
        Assert.Equal("""{"avoid":"Сельмар","on":true,"pid":"PID"}""", rig.Received("route/settings", mark));
        // The label flips once the answer's avoid list names this system. Ардена still has the
        // unflipped label, which is why the next call can find it.
        rig.Until(() => c.PlaceMenuRows("Сельмар", [])[5].Text == "⊘ не обходить систему");
        // Accepted with a word why: the state is taken and the word shown as a refusal.
        Run("⊘ обходить систему", "Ардена");
        rig.Until(() => c.ошибка.StartsWith("вы сейчас в этой системе", StringComparison.Ordinal));
        Assert.False(c.ошибкаТихо);
        Assert.Contains("Ардена", c.routeAnswer!["settings"]!["avoid"]!.AsArray().Select(n => n!.GetValue<string>()));

        // A refusal and a dead link leave the route where it was; only an accepted one clears it.
        f.Server.Faults.AnswerNext("autopilot", """{"ok": false, "why": "автопилот занят"}""");
        Run("✕ снять маршрут");
        Said("автопилот занят", false);
        f.Server.Faults.FailNext(500, 1, "autopilot");
        Run("✕ снять маршрут");
        // Checks just that some message came and that it was not quiet; its wording is left open.
        // This relies on Said having emptied the field before.
        rig.Until(() => c.ошибка.Length > 0);
        Assert.False(c.ошибкаТихо);
        Assert.Equal(2, c.апМаршрут.Count);
        // Gives the reply line something to lose, so that the empty string below proves it was
        // cleared.
        c.апОтвет = "было";
        Run("✕ снять маршрут");
        Said("маршрут снят", true);
        Assert.Equal((0, 0, ""), (c.апМаршрут.Count, c.апЗоны.Count, c.апОтвет));

        Run("⚑ курс сюда", "Нигде");
        Said("нет такой системы", false);
    }

    [Fact]
    public void The_window_button_clears_the_route_only_once_the_server_agrees()
    {
        using var rig = Rig();
        var c = rig.Client;
        Open(rig);
        // Lays a two-system route through the client directly, with callbacks that do nothing, so
        // that there is something to clear.
        rig.Run(() => c.PlaceCourse("Сельмар", _ => { }, _ => { }));
        f.Server.Faults.AnswerNext("autopilot", """{"ok": false, "why": "автопилот занят"}""");
        // The first click meets the prepared refusal and the route stays at two systems; the
        // second reaches the normal answer and empties it.
        rig.Click(Off);
        rig.Until(() => c.ошибка == "автопилот занят");
        Assert.Equal(2, c.апМаршрут.Count);
        rig.Click(Off);
        rig.Until(() => c.ошибка == "маршрут снят");
        Assert.Empty(c.апМаршрут);
    }
}
