/*
 * Checks how the client turns a tutorial answer into state and into what the strip shows. Most
 * tests build a small JSON answer with Answer, hand it straight to TrainingTake on a new DeskKit,
 * and then read the client's fields or the drawn texts. The guide tests instead write rules into
 * the snapshot and ask TrainingTargets, which needs a new frame after a change. Many inputs are
 * deliberately malformed, with numbers or text where objects belong, to pin down that bad elements
 * are passed over while good ones still count. The last class checks only the width of the strip
 * on two screens.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Economy;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>The tutorial's state, guide and strip over the test's own answers and snapshot.</summary>
public class TrainingTests
{
    /// <summary>
    /// The pilot id is set before any answer is taken, because the client records for which pilot
    /// the strip has had its one chance to open.
    /// </summary>
    private static DeskKit Kit(string pid = "пилот-1")
    {
        var kit = new DeskKit();
        kit.Client.pid = pid;
        return kit;
    }

    /// <summary>
    /// The text in more is pasted after the chains inside the same object, so it must start with
    /// its own comma.
    /// </summary>
    private static JsonObject Answer(string chains, string more = "") => DeskKit.Obj("{\"chains\": " + chains + more + "}");

    /// <summary>
    /// A pilot with nothing done: 0 of 3 in the first chain, and a second chain that carries no
    /// "done" field at all.
    /// </summary>
    private const string Fresh = """[{"name": "Первые шаги", "done": 0, "total": 3, "missions": [{"id": "a", "active": true}]}, {"name": "Бой", "open": true, "total": 1}]""";

    /// <summary>
    /// One finished mission is enough to keep the strip shut. In the third case the stray 7 is
    /// passed over and the missing "done" counts as zero, so the strip opens; an empty list does
    /// not open it. The pilot is recorded in trainingOpenedFor whether or not it opened.
    /// </summary>
    [Theory]
    [InlineData(Fresh, true)]
    [InlineData("""[{"name": "Первые шаги", "done": 1, "total": 3}]""", false)]
    [InlineData("""[7, {"name": "Бой", "total": 1}]""", true)]
    [InlineData("[]", false)]
    public void TheFirstAnswerOfAPilotOpensTheStripOnlyWhenNothingIsDone(string chains, bool opens)
    {
        using var kit = Kit();
        kit.Client.TrainingTake(Answer(chains));
        Assert.Equal(opens, kit.Client.WinOpen("training"));
        Assert.Equal("пилот-1", kit.Client.trainingOpenedFor);
    }

    /// <summary>
    /// The empty first answer uses up the pilot's one opening, so the fresh answer after it changes
    /// nothing. TrainingReset drops the data and gives the chance back. Once the strip has been
    /// closed by hand, a further fresh answer leaves it closed.
    /// </summary>
    [Fact]
    public void TheStripOpensOnceClosedStaysClosedAndTheResetArmsItAgain()
    {
        using var kit = Kit();
        var c = kit.Client;
        c.TrainingTake(Answer("[]"));
        c.TrainingTake(Answer(Fresh));
        Assert.False(c.WinOpen("training"));

        c.TrainingReset();
        Assert.True(c.tutorialRunning);
        Assert.Null(c.trainingData);
        c.TrainingTake(Answer(Fresh));
        Assert.True(c.WinOpen("training"));
        c.UiShow("training", false);
        kit.Rig.Host.AdvanceSeconds(4);
        c.TrainingTake(Answer(Fresh));
        Assert.False(c.WinOpen("training"));
    }

    /// <summary>
    /// While the first chain is unfinished, the mission flagged active wins, even behind others,
    /// and with no flag the first readable mission is taken ("a" after the stray 5). Afterwards an
    /// open graduation leaves no active mission, although "c" is flagged. Otherwise the crafts are
    /// searched: "Выпуск" and the finished "Бой" (1 of 1) are passed over, which gives "d". Crafts
    /// have no fallback to an unflagged mission. Text in place of the first chain means that the
    /// tutorial is not running.
    /// </summary>
    [Theory]
    [InlineData("""[{"done": 0, "total": 2, "missions": [{"id": "a"}, 3, {"id": "b", "active": true}]}]""", "", "b", true)]
    [InlineData("""[{"done": 0, "total": 2, "missions": [5, {"id": "a"}, {"id": "b"}]}]""", "", "a", true)]
    [InlineData("""[{"done": 0, "total": 2, "missions": "нет"}]""", "", null, true)]
    [InlineData("""[{"done": 2, "total": 2}, {"name": "Бой", "open": true, "total": 1, "missions": [{"id": "c", "active": true}]}]""", ", \"graduation_open\": true", null, false)]
    [InlineData("""[{"done": 2, "total": 2}, {"name": "Выпуск", "open": true, "total": 1, "missions": [{"id": "g", "active": true}]}, {"name": "Бой", "open": true, "done": 1, "total": 1, "missions": [{"id": "x", "active": true}]}, {"name": "Торговля", "open": true, "total": 2, "missions": [{"id": "c"}, {"id": "d", "active": true}]}]""", "", "d", false)]
    [InlineData("""[{"done": 2, "total": 2}, {"name": "Бой", "open": true, "total": 1, "missions": [{"id": "c"}]}]""", "", null, false)]
    [InlineData("""["первая", {"name": "Бой", "open": true, "total": 1, "missions": [{"id": "c", "active": true}]}]""", "", "c", false)]
    public void TheActiveMissionFollowsTheFirstChainThenTheGraduationThenTheCrafts(string chains, string more, string? id, bool running)
    {
        using var kit = Kit();
        kit.Client.TrainingTake(Answer(chains, more));
        Assert.Equal(id, kit.Client.activeMission?["id"]?.GetValue<string>());
        Assert.Equal(running, kit.Client.tutorialRunning);
    }

    /// <summary>
    /// The step is keyed by mission id and substep, as in "a#2". The same key keeps the record of
    /// sent steps, so a repeated answer does not cause them to be reported again; a new key clears
    /// it. The last substep is given as text to show that it is read like a number.
    /// </summary>
    [Fact]
    public void TheWatchedStepResetsWhatWasSentOnlyWhenTheMissionOrItsSubstepMoves()
    {
        using var kit = Kit();
        var c = kit.Client;
        c.TrainingTake(Answer("""[{"done": 0, "total": 2, "missions": [{"id": "a", "active": true, "substep": 1}]}]"""));
        c.watchSent.Add("кошелёк_открыт");
        c.TrainingTake(Answer("""[{"done": 0, "total": 2, "missions": [{"id": "a", "active": true, "substep": 1}]}]"""));
        Assert.Contains("кошелёк_открыт", c.watchSent);
        c.TrainingTake(Answer("""[{"done": 0, "total": 2, "missions": [{"id": "a", "active": true, "substep": "2"}]}]"""));
        Assert.Empty(c.watchSent);
        Assert.Equal("a#2", c.watchedStep);
    }

    // Guide rules: chat open/folded, a selected point, then the rules and the target asked.
    [Theory]
    [InlineData("""[{"show": ["первое"]}, {"if": ["open:chat"], "show": ["второе"]}]""", "open", "", "первое")]
    [InlineData("""[{"if": ["selected:астероид"], "show": ["а"]}, {"if": ["чужое:астероид"], "show": ["б"]}]""", "", "", "б")]
    [InlineData("""[{"if": ["selected:астероид"], "show": ["а"]}]""", "", "т:Пояс", "а")]
    [InlineData("""[{"if": ["selected:Астероид"], "show": ["а"]}, {"if": ["selected:станция"], "show": ["б"]}]""", "", "т:Пояс", "")]
    [InlineData("""[{"if": ["open:chat"], "show": ["а"]}, {"if": ["closed:chat"], "show": ["б"]}]""", "open", "", "а")]
    [InlineData("""[{"if": ["open:chat"], "show": ["а"]}, {"if": ["closed:chat"], "show": ["б"]}]""", "folded", "", "б")]
    [InlineData("""[{"if": ["open:связь"], "show": ["а"]}]""", "open", "", "а")]
    [InlineData("""[{"if": [], "show": []}, {"show": ["б"]}]""", "", "", "")]
    [InlineData("""[5, {"if": [null, "open:chat"], "show": ["а"]}, {"if": ["без двоеточия"], "show": ["б"]}, {"if": "текст", "show": [{"x": 1}, ["y"], "в", 4]}]""", "open", "", "в")]
    [InlineData("""{"не": "список"}""", "open", "", "")]
    public void TheFirstRuleWhoseConditionsHoldNamesTheTargets(string guide, string chat, string chosen, string targets)
    {
        // Rules are tried in order and the first that holds decides, even when its "show" is
        // empty. A missing or non-list "if" counts as no conditions, and an unknown kind such as
        // "чужое" counts as met. A null or a text without a colon fails its rule. Non-text entries
        // in "show" are dropped, which leaves only "в" in the ninth case.
        using var kit = Kit();
        var c = kit.Client;
        c.срез!["pilot"]!["guide"] = JsonNode.Parse(guide);
        c.срез["overview"] = DeskKit.Obj("""{"points": [{"name": "Пояс", "category": "астероид"}]}""");
        // The choice "т:Пояс" is looked up by name among the overview points, and "selected"
        // compares that point's category with case respected: "астероид" matches and "Астероид"
        // does not.
        c.выбор = chosen;
        var о = c.Окно("связь", "связь", new Rect(10, 200, 560, 340), null);
        // A folded window is still open by its flag, but the guide treats it as closed, so the
        // "closed:chat" rule wins. The same window answers to both "chat" and "связь".
        о.открыто = chat != "";
        о.свёрнуто = chat == "folded";
        // The targets are worked out once a frame, and the place column's buttons may already have asked in this one.
        kit.Rig.Host.Frames(1);
        Assert.Equal(targets, string.Join(",", c.TrainingTargets()));
    }

    /// <summary>
    /// Folding the window makes the rule false, yet the list stays the same until the next frame.
    /// Code that changes the guide or a window must therefore let a frame pass before it reads the
    /// targets.
    /// </summary>
    [Fact]
    public void TheTargetsAreOneListWithinAFrameAndRecomputedAtTheNext()
    {
        using var kit = Kit();
        var c = kit.Client;
        c.срез!["pilot"]!["guide"] = JsonNode.Parse("""[{"if": ["open:chat"], "show": ["окно:связь", "неоком:кошел"]}]""");
        var о = c.Окно("связь", "связь", new Rect(10, 200, 560, 340), null);
        о.открыто = true;
        kit.Rig.Host.Frames(1);
        var first = string.Join(",", c.TrainingTargets());
        о.свёрнуто = true;
        Assert.Equal(first, string.Join(",", c.TrainingTargets()));
        // The target holds only "кошел", the beginning of the button's name, so a partial match is
        // enough, but letter case must agree.
        Assert.True(c.NeocomLit("кошелёк"));
        Assert.False(c.NeocomLit("Кошелёк"));
        kit.Rig.Host.Frames(1);
        Assert.Empty(c.TrainingTargets());
        Assert.False(c.NeocomLit("кошелёк"));

        c.срез["pilot"]!["guide"] = JsonNode.Parse("""[{"show": ["неоком:"]}]""");
        kit.Rig.Host.Frames(1);
        Assert.True(c.NeocomLit(""));
    }

    /// <summary>
    /// A pair of brackets is replaced only when there is text between them on a single line. Empty
    /// brackets and a pair split by a line break stay as written, and do not stop a later pair from
    /// being quoted. Null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("жмите [[W]] и [[S]]", "жмите «W» и «S»")]
    [InlineData("пусто [[]] тут", "пусто [[]] тут")]
    [InlineData("разрыв [[a\nb]] и [[c]]", "разрыв [[a\nb]] и «c»")]
    [InlineData(null, "")]
    public void KeycapsQuoteEveryBracketedKey(string? how, string shown) => Assert.Equal(shown, Клиент.Keycaps(how));

    /// <summary>
    /// With one substep the count is shown, 2 of 5; with several, the step number is shown instead.
    /// Absent numbers leave blanks. Zero credits, an empty hull and items that are not an object
    /// add no reward part, and when no part is left the text falls back to path experience.
    /// </summary>
    [Theory]
    [InlineData("""{"substeps": 1, "have": 2, "need": 5}""", "выполнено: 2 из 5", "награда: опыт пути")]
    [InlineData("""{"substeps": 3, "substep": 2, "credits": 500, "hull": "Сокол", "items": {"Железо": 10, "Медь": 2}}""", "шаг 2 из 3", "награда: 500 кр. · Сокол · Железо ×10 · Медь ×2")]
    [InlineData("""{"credits": 0, "hull": "", "items": [1]}""", "выполнено:  из ", "награда: опыт пути")]
    public void TheCardShowsProgressAndRewardParts(string mission, string progress, string reward)
    {
        var m = DeskKit.Obj(mission);
        Assert.Equal(progress, Клиент.MissionProgress(m));
        Assert.Equal(reward, Клиент.MissionReward(m));
    }

    [Fact]
    public void TheStripIsAnchoredToTheRightEdgeAndCannotBeDragged()
    {
        using var kit = Kit();
        var root = kit.Client.uiWindows["training"].root!;
        Assert.Equal(320, kit.Client.TrainingStripDp, 3);
        // Both anchors sit at x = 1, so the offsets are measured from the right edge: 320 units
        // wide, starting 120 above the bottom and ending 52 below the top.
        Assert.Equal(new System.Numerics.Vector2(1, 0), root.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(1, 1), root.AnchorMax);
        Assert.Equal(new System.Numerics.Vector2(-320, 120), root.OffsetMin);
        Assert.Equal(new System.Numerics.Vector2(0, -52), root.OffsetMax);
        Assert.Null(root.Find("bar")!.GetComponent<UiDrag>());
    }

    [Fact]
    public void TheCraftsListGivesTheCurrentCraftTheBigCardAndTheOthersTheirNumbers()
    {
        using var kit = Kit();
        var c = kit.Client;
        // The strip is opened by hand because an answer with 3 of 3 done would not open it.
        c.UiShow("training", true);
        c.TrainingTake(Answer("""
            [{"name": "Первые шаги", "done": 3, "total": 3},
             {"name": "Бой", "open": true, "done": 1, "total": 1},
             {"name": "Торговля", "open": true, "total": 2, "missions": [{"id": "t", "number": 1, "title": "Рынок", "task": "продайте", "active": true}]},
             {"name": "Горное дело", "open": true, "total": 2, "missions": [{"id": "g", "number": 2, "title": "Руда", "task": "добудьте", "active": true}]},
             {"name": "Производство", "open": true, "total": 1, "missions": [{"id": "p"}]},
             {"name": "Закрытое", "total": 1}]
            """));
        kit.Rig.Host.Frames(1);
        var shown = kit.Texts("training");
        Assert.Contains("✓ пройдено", shown);
        // The current craft's card has no mission number, while the other active craft is listed
        // as "2. Руда". An open craft without an active mission waits its turn, and one that is
        // not open is left out.
        Assert.Contains("Рынок — продайте", shown);
        Assert.Contains("2. Руда — добудьте", shown);
        Assert.Contains("ждёт своей очереди", shown);
        Assert.DoesNotContain("Закрытое", shown);
        // Two crafts have an active mission, "t" and "g", and these account for the two restart
        // buttons.
        Assert.Equal(2, DeskKit.Buttons(kit.Body("training"), "перезапустить задание").Count);
    }
}

/// <summary>The strip's width on a phone and a desktop.</summary>
public class TrainingStripWidthTests
{
    /// <summary>
    /// At 480 dpi the phone has a scale of 3, so 1080 pixels are 360 units, and 158.4 is 44 percent
    /// of that. The same share of the desktop width would be far above 320, so the cap decides
    /// there.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, new[] { "-phone", "-phone_dpi=480" }, 158.4f)]
    [InlineData(1920, 1080, null, 320f)]
    public void TheStripTakesAShareOfTheScreenUpTo320Units(int width, int height, string[]? args, float strip)
    {
        using var kit = new Windows.WinKit(width, height, args);
        Assert.Equal(strip, kit.Client.TrainingStripDp, 2);
    }
}
