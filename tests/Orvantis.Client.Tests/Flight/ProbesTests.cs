using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>
/// The probe scanner: kind, limit and count over the hold, the signal's colour, icon and share,
/// and the window over answers of its own or the stand-in's, with the bodies its buttons send.
/// </summary>
public sealed class ProbesTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Only for JSON objects: an array or a plain value throws here, before the code under test
    /// runs.
    /// </summary>
    private static JsonObject J(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// The limit is the smaller of the kind's count in the hold and probes_max, but at least 1,
    /// even with none in the hold or with probes_max absent. A stored count of 0 means no choice
    /// yet and gives the limit itself. A stored 6 passes under a limit of 8 and is cut to 4 once
    /// "Б" is chosen. An unknown choice counts as the proposed "А".
    /// </summary>
    [Theory]
    // first kind's count, second kind's, probes_max (-1 absent), stored count, choice → limit, count
    [InlineData(1, 4, 8, 0, "", 1, 1)]
    [InlineData(0, 4, 8, 0, "", 1, 1)]
    [InlineData(10, 4, 8, 0, "", 8, 8)]
    [InlineData(10, 4, 8, 6, "", 8, 6)]
    [InlineData(10, 4, 8, 6, "Б", 4, 4)]
    [InlineData(10, 4, -1, 0, "", 1, 1)]
    [InlineData(10, 4, 8, 3, "нет такого", 8, 3)]
    public void The_count_is_limited_by_the_chosen_kind_in_the_hold_and_the_most_at_once(int a, int b, int max, int stored, string choice, int limit, int count)
    {
        // The bare text between the two kinds must be skipped without upsetting the count.
        var answer = J($$"""{"probes_in_hold": [{"name": "А", "count": {{a}}}, "мусор", {"name": "Б", "count": {{b}}}], "probe": "А"}""");
        if (max >= 0) answer["probes_max"] = max;
        var c = new Клиент { probeCount = stored, probeChoice = choice };
        Assert.Equal((limit, count), (c.ProbeLimit(answer), c.ProbeCount(answer)));
        // The cut applies to the result only: the stored number stays, so a return to a kind with
        // more probes gives the player's own count back.
        Assert.Equal(stored, c.probeCount);
    }

    /// <summary>
    /// With the proposal "В", an empty choice gives "В" and the choice "Б" overrides it. After the
    /// proposal is removed, the unknown "Ж" falls through to the first entry, "А".
    /// </summary>
    [Fact]
    public void The_kind_is_the_chosen_one_else_the_proposed_else_the_first_and_none_without_a_hold()
    {
        var answer = J("""{"probes_in_hold": [{"name": "А"}, {"name": "Б"}, {"name": "В"}], "probe": "В"}""");
        string? Kind(string choice) => new Клиент { probeChoice = choice }.ProbeChoice(answer)?["name"]?.GetValue<string>();
        Assert.Equal(("Б", "В"), (Kind("Б"), Kind("")));
        answer.Remove("probe");
        Assert.Equal("А", Kind("Ж"));
        // A hold that is text instead of a list gives null and must not throw.
        Assert.Null(new Клиент().ProbeChoice(J("""{"probes_in_hold": "нет"}""")));
    }

    /// <summary>
    /// The fraction is dropped, never rounded up: 245.9 is 4 minutes and 5.9 seconds and reads
    /// 4:05, and 59.99 stays 0:59. Minutes are not carried into hours, so 3600 is 60:00.
    /// </summary>
    [Theory]
    [InlineData(245.9, "4:05")]
    [InlineData(59.99, "0:59")]
    [InlineData(3600, "60:00")]
    [InlineData(0, "0:00")]
    public void Minutes_and_seconds_are_cut_toward_zero(double s, string text) => Assert.Equal(text, Клиент.MinSec(s));

    /// <summary>
    /// The group decides first: an anomaly has its icon even at 0.1. A signature hides its kind
    /// behind a dot while weak: "реликт" is "·" at 0.125 and "⌘" at 0.25, where the colour also
    /// leaves red. Gold is expected at 0.75 and green from 1, with 1.2 still green.
    /// </summary>
    [Theory]
    [InlineData("аномалия", "реликт", 0.1, "✦", "red")]
    [InlineData("корабль", "", 0.8, "▲", "gold")]
    [InlineData("сигнатура", "реликт", 0.125, "·", "red")]
    [InlineData("сигнатура", "реликт", 0.25, "⌘", "orange")]
    [InlineData("сигнатура", "рудная жила", 0.375, "◈", "orange")]
    [InlineData("сигнатура", "ледовая жила", 0.75, "❄", "gold")]
    [InlineData("сигнатура", "боевая аномалия", 1, "⚔", "green")]
    [InlineData("сигнатура", "газ", 1.2, "◇", "green")]
    public void A_signature_shows_its_icon_by_group_then_kind_and_its_colour_by_signal(string group, string kind, double s, string icon, string colour)
    {
        Assert.Equal(icon, Клиент.СигналЗнак(J($$"""{"группа": "{{group}}", "вид": "{{kind}}"}"""), s));
        var expected = colour switch
        {
            "green" => Клиент.СИГНАЛ_ПОЛНЫЙ, "gold" => Клиент.СИГНАЛ_ПОЧТИ, "orange" => Клиент.СИГНАЛ_СРЕДНИЙ, _ => Клиент.СИГНАЛ_СЛАБЫЙ,
        };
        Assert.Equal(expected, Клиент.СигналЦвет(s));
    }

    /// <summary>The window open over the test's own answer, the poll held off so the answer stays.</summary>
    private static MenuRig Over(StandInFixture f, JsonObject answer, bool docked = false)
    {
        var sky = FlightSky.Snapshot(f.Pid);
        sky["pilot"]!["docked"] = docked;
        var rig = new MenuRig(f, sky);
        var c = rig.Client;
        c.пробыСледующий = float.MaxValue;
        c.OpenImguiWindow("пробы");
        c.пробы = answer;
        // The arrival time is taken from the host's clock, because the countdowns in the window
        // are reckoned from it.
        c.probesAt = (float)rig.Host.Clock.Seconds;
        rig.Host.Frames(2);
        return rig;
    }

    /// <summary>
    /// Four stages of a find: faint, half resolved with a distance, ready without an entrance
    /// ("точка" is null), and ready with one. The last two differ in the command their button
    /// sends.
    /// </summary>
    private const string Results = """
        [{"ид": "А", "сигнал": 0.125, "группа": "сигнатура", "вид": "реликт", "label": "АБВ-1"},
         {"ид": "Б", "сигнал": 0.375, "группа": "сигнатура", "вид": "рудная жила", "label": "АБВ-2", "дальность_км": 1500},
         {"ид": "В", "сигнал": 1, "группа": "сигнатура", "вид": "рудная жила", "имя": "Жила", "готов": true, "точка": null, "label": "АБВ-3"},
         {"ид": "Г", "сигнал": 1, "группа": "сигнатура", "вид": "ледовая жила", "готов": true, "точка": "Ардена — Ледяная гряда", "label": "АБВ-4"}]
        """;

    /// <summary>
    /// Takes the latest drawing of exactly this text, so an earlier frame's colour or place is not
    /// picked up. Throws when the text was never drawn.
    /// </summary>
    private static DrawRecord Text(MenuRig rig, string text) => rig.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == text);

    /// <summary>
    /// Uses two ready rows to tell the commands apart, then selects one row and works with the
    /// buttons that its details offer.
    /// </summary>
    [Fact]
    public void Rows_show_the_signal_by_colour_and_share_and_a_ready_one_warps_or_flies_the_turbo_to_its_entrance()
    {
        using var rig = Over(f, J($$"""{"probes_in_hold": [], "launcher": true, "results": {{Results}}}"""));
        Assert.Equal(Клиент.СИГНАЛ_СЛАБЫЙ, Text(rig, "12%").Color);
        Assert.Equal(Клиент.СИГНАЛ_СРЕДНИЙ, Text(rig, "38%").Color);
        Assert.Contains("—", rig.Host.Backend.Texts);
        // A full signal is not written as a share; both rows at 1 are ready and have a button to
        // press.
        Assert.DoesNotContain("100%", rig.Host.Backend.Texts);
        int mark = rig.Mark;
        var c = rig.Client;
        c.ошибка = "";
        rig.Press("⇢ варп");
        // Without an entrance the warp goes by the signature's id; with one, the turbo below sends
        // the entrance's name as an ordinary warp to a point.
        Assert.Equal("""{"ид":"В","pid":"PID"}""", rig.Received("scan/warp", mark));
        // The message was emptied before the press, so any text in it now means the command has
        // been answered, and its follow-up cannot surprise the next step.
        rig.Until(() => c.ошибка.Length > 0);
        c.ошибка = "";
        rig.Press("⇢ турбо");
        Assert.Equal("""{"point":"Ардена — Ледяная гряда","km":0,"pid":"PID"}""", rig.Received("warp", mark));
        rig.Until(() => c.ошибка.Length > 0);
        // Each command has the stand-in's own scan fetched next: once any such fetch is in, the test's answer goes back.
        c.пробыСледующий = float.MaxValue;
        var settle = DateTime.UtcNow.AddSeconds(0.5);
        rig.Until(() => DateTime.UtcNow > settle);
        c.пробы = J($$"""{"probes_in_hold": [], "launcher": true, "results": {{Results}}}""");
        rig.Host.Frames(1);

        // The chosen row's own buttons: the warp by its entrance, its place saved, hidden, the rest hidden.
        rig.Press("АБВ-4");
        Assert.Equal("Г", c.probeSelected);
        rig.Host.Frames(1);
        Assert.Contains("ледовая жила · АБВ-4", rig.Host.Backend.Texts);
        Assert.Contains("⇢ турбо к входу", rig.Host.Backend.Texts);
        // The row "Г" has no "оценка", the pair of coordinates that the place-saving button sends
        // in the next test.
        Assert.DoesNotContain("◆ запомнить место", rig.Host.Backend.Texts);
        rig.Press("✕ игнорировать остальные");
        // The id is the row to keep: all_but turns the command round, so the others are hidden.
        Assert.Equal("""{"id":"Г","all_but":true,"pid":"PID"}""", rig.Received("scan/ignore", mark));
    }

    /// <summary>
    /// Both finds carry the "игнор" flag, so the list is empty until the hidden ones are asked for.
    /// </summary>
    [Fact]
    public void All_hidden_reads_so_and_offers_to_show_them_and_a_located_ones_place_is_saved()
    {
        using var rig = Over(f, J("""
            {"results": [{"ид": "А", "сигнал": 0.5, "игнор": true, "label": "А-1", "вид": "реликт", "оценка": [120.5, -4]},
                         {"ид": "Б", "сигнал": 0.2, "игнор": true}]}
            """));
        var c = rig.Client;
        Assert.Contains("все сигнатуры скрыты", rig.Host.Backend.Texts);
        rig.Press("показать скрытые (2)");
        Assert.True(c.probeShowHidden);
        rig.Host.Frames(1);
        Assert.Contains("спрятать скрытые", rig.Host.Backend.Texts);
        // A hidden row is drawn faded.
        Assert.True(Text(rig, "50%").Color.A < 0.5f);
        rig.Press("А-1");
        rig.Host.Frames(1);
        Assert.DoesNotContain("✕ игнорировать", rig.Host.Backend.Texts);
        int mark = rig.Mark;
        // The time of the next bookmark poll is moved far ahead, so the zero checked at the end
        // can only come from the save.
        c.закладкиСледующий = 1e6f;
        rig.Press("◆ запомнить место");
        // The name is put together from the kind and the label, and the coordinates are the two
        // numbers of "оценка", with the sign of y kept.
        Assert.Equal("""{"name":"реликт А-1","x":120.5,"y":-4,"pid":"PID"}""", rig.Received("marks/add", mark));
        rig.Until(() => c.ошибка == "точка записана");
        Assert.True(c.ошибкаТихо);
        // Both poll times at zero make the bookmarks and the scan due at once, so the saved place
        // shows up without waiting for the usual turn.
        Assert.Equal((0f, 0f), (c.закладкиСледующий, c.пробыСледующий));
    }

    /// <summary>
    /// Covers two things that depend on time: the text of a running scan and a slider that must not
    /// send a command for every step of the drag.
    /// </summary>
    [Fact]
    public void The_analysis_counts_down_from_the_answers_arrival_and_the_radius_goes_once_on_release()
    {
        using var rig = Over(f, J("""
            {"probes": {"сколько": 8, "осталось_с": 245.9, "формация": "широкая", "radius": 2, "radii": [1, 2, 4, 8], "скан": {"осталось_с": 10}},
             "unit": "АУ", "launcher": true, "strength": 80, "results": []}
            """));
        var c = rig.Client;
        // Moving the arrival back makes the answer 4 seconds old: 10 less 4 leaves "скан… 6 с".
        // The life of the probes is not aged this way: 245.9 still reads 4:05, where 241.9 would
        // read 4:01.
        c.probesAt -= 4;
        rig.Host.Frames(1);
        Assert.Contains("скан… 6 с", rig.Host.Backend.Texts);
        Assert.Contains("зондов в космосе 8 · живут ещё 4:05", rig.Host.Backend.Texts);
        Assert.Contains("в системе нет сигнатур", rig.Host.Backend.Texts);
        int mark = rig.Mark;
        // The countdown stands on the analysis button itself, and pressing it during a scan must
        // send nothing.
        rig.Press("скан… 6 с");
        rig.Host.Frames(5);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/scan/analyze");

        // Dragged from "2 АУ" to the far right: nothing goes while held, one move on release.
        var label = Text(rig, "2 АУ").Bounds;
        var from = new Vector2(label.X - 60, label.Y + label.Height / 2);
        var to = new Vector2(label.X + 200, from.Y);
        rig.Host.MoveMouse(from.X, from.Y);
        rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, from, MouseButton.Left));
        rig.Host.Frames(2);
        rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, to));
        rig.Host.Frames(2);
        // The pending value is an index into radii, not a radius: 3 stands for 8. The label
        // already follows it while the server knows nothing yet.
        Assert.Equal(3, c.probeRadiusPending);
        Assert.Contains("8 АУ", rig.Host.Backend.Texts);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/scan/move");
        rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, to, MouseButton.Left));
        rig.Host.Frames(2);
        Assert.Equal("""{"radius":8,"pid":"PID"}""", rig.Received("scan/move", mark));
        // The further frames would bring out a repeated send. After the release the pending index
        // is back at -1, which means none.
        rig.Host.Frames(10);
        Assert.Equal((1, -1), (f.Server.Requests.Skip(mark).Count(r => r.Path == "/api/scan/move"), c.probeRadiusPending));
    }

    /// <summary>
    /// The answer holds 8 probes, so the buttons would have something to act on; it is the docked
    /// flag alone that takes them away.
    /// </summary>
    [Fact]
    public void Docked_the_scanner_is_blind_and_offers_nothing()
    {
        using var rig = Over(f, J("""{"probes": {"сколько": 8}, "results": []}"""), docked: true);
        Assert.Contains("в доке сканер слеп", rig.Host.Backend.Texts);
        Assert.DoesNotContain("◎ анализ", rig.Host.Backend.Texts);
        Assert.DoesNotContain("↩ вернуть зонды", rig.Host.Backend.Texts);
    }

    [Fact]
    public void From_the_stand_in_a_kind_and_count_are_chosen_and_launched_and_the_success_is_a_quiet_notice()
    {
        f.Server.World.ScanReset(f.Pid);
        using var rig = new MenuRig(f);
        var c = rig.Client;
        c.OpenImguiWindow("пробы");
        rig.Until(() => c.пробы != null);
        rig.Host.Frames(1);
        Assert.Contains("зондов в трюме 12", rig.Host.Backend.Texts);
        // Twelve probes are in the hold, but the count on offer stops at 8. Choosing the kind with
        // 4 lowers the limit, so "5" must be gone.
        Assert.Contains("8", rig.Host.Backend.Texts);
        rig.Press("Боевой зонд · 4");
        rig.Host.Frames(1);
        Assert.Equal("Боевой зонд", c.probeChoice);
        Assert.DoesNotContain("5", rig.Host.Backend.Texts);
        rig.Press("3");
        Assert.Equal(3, c.probeCount);
        int mark = rig.Mark;
        rig.Press("⦿ точечная");
        Assert.Equal("""{"formation":"точечная","radius":8,"count":3,"probe":"Боевой зонд","pid":"PID"}""", rig.Received("scan/launch", mark));
        rig.Until(() => c.ошибка == "зонды запущены");
        Assert.True(c.ошибкаТихо);
        // The notice comes with the command's own answer; the probes in space appear only with the
        // next scan fetched, so that is waited for separately.
        rig.Until(() => c.пробы?["probes"] is JsonObject);
        rig.Host.Frames(1);
        // Only the start is compared, because the remaining life at the end depends on how long
        // the test has been running.
        Assert.Contains(rig.Host.Backend.Texts, t => t.StartsWith("боевых зондов в космосе 3 · живут ещё ", StringComparison.Ordinal));
        rig.Press("◎ анализ");
        rig.Until(() => c.ошибка == "зонды сканируют");
        rig.Press("↩ вернуть зонды");
        rig.Until(() => c.ошибка == "зонды в трюме");
        f.Server.World.ScanReset(f.Pid);
    }
}
