using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>The game-master panel against the stand-in, the demo pilot being a master.</summary>
public class MasterTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public MasterTests(StandInFixture f)
    {
        _f = f;
        // xUnit constructs the class anew for each test while the fixture stays, so the right is
        // granted again before every test.
        f.Server.World.SetMaster(f.Pid);
    }

    /// <summary>The panel as the HUD's tile makes it, shown, once the snapshot says the pilot is a master.</summary>
    private PanelKit Panel()
    {
        var kit = new PanelKit(_f, "master");
        var c = kit.Client;
        kit.Rig.Until(() => c.IsMaster);
        // This window is made here by hand, after the kit, so it has to exist before Place looks
        // it up by its key.
        c.UiWin("master", "панель мастера", new Vector2(120, 110), new Vector2(620, 440));
        // Replaces the size just given. Presses go to screen positions, so the rows must lie on
        // the screen: 4 down plus 1380 tall ends at 1384 of the kit's 1400.
        kit.Place(900, 1380);
        c.UiShow("master", true);
        // Rendering with no pilot chosen and no list yet is what starts the list request, so the
        // wait below has to come after it.
        c.MasterRender();
        kit.Rig.Until(() => c.masterPilots is { Count: > 0 });
        kit.Rig.Host.Frames(1);
        return kit;
    }

    // A still target of the training range: the rest of the traffic docks and leaves on its own.
    private const string Target = "Мишень-1 · Ардена · Сокол · 25000 кр.";

    // Chooses a pilot and waits for its card.
    private static void Choose(PanelKit kit, string caption = Target)
    {
        // The card held back a moment, so that what shows while it is on its way can be seen on a loaded machine.
        kit.Server.Faults.DelayNext(TimeSpan.FromSeconds(1.5), 1, "admin/pilot");
        // The caption must match the whole row text, credits included, because ButtonOf compares
        // for equality.
        kit.Press(caption);
        Assert.Contains("загружаю…", kit.Shown());
        kit.Rig.Until(() => kit.Client.masterCard != null);
        kit.Rig.Host.Frames(1);
    }

    /// <summary>
    /// Assert.Single fails on no request as well as on two, so the mark must be taken after any
    /// earlier request to the same path.
    /// </summary>
    private static JsonObject Sent(PanelKit kit, int mark, string path) => JsonText.Parse(Assert.Single(kit.Asked(mark, path)).Body)!;

    /// <summary>Presses a card's button and waits for the action's answer and the card read again after it.</summary>
    private static void Act(PanelKit kit, string caption)
    {
        // The old card is remembered by reference: a reread card is a new object even when its
        // contents are equal. The wait ends only on a non-null new card, so an action whose reread
        // fails must use Press instead.
        var before = kit.Client.masterCard;
        kit.Press(caption);
        kit.Rig.Until(() => !kit.Client.masterBusy && kit.Client.masterCard != null && !ReferenceEquals(kit.Client.masterCard, before));
        kit.Rig.Host.Frames(1);
    }

    /// <summary>
    /// A comma is read as a point, so "2,5" gives 2.5, while "1,2,3" becomes 1.2.3 and does not
    /// parse. NaN and 1e999, which overflows to infinity, fall back too: only finite numbers may be
    /// sent.
    /// </summary>
    [Theory]
    [InlineData("2,5", 1, 2.5)]
    [InlineData(" 3 ", 1, 3)]
    [InlineData("-1.5e1", 1, -15)]
    [InlineData("", 1, 1)]
    [InlineData("пять", 1, 1)]
    [InlineData("1,2,3", 60, 60)]
    [InlineData("NaN", 60, 60)]
    [InlineData("1e999", 60, 60)]
    public void NumbersReadCommasAsPointsAndFallBackWhenTheyDoNotParse(string typed, double fallback, double sent)
    {
        var c = new Клиент();
        c.masterField["give_qty"] = typed;
        Assert.Equal(sent, c.MasterNumber("give_qty", fallback));
    }

    /// <summary>
    /// The null row leaves the key out of masterField, so a field that was never typed in and one
    /// holding only blanks both end as JSON null.
    /// </summary>
    [Theory]
    [InlineData("  Ардена II ", "Ардена II")]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    public void OptionalTextsAreTrimmedAndEmptyOnesAreNull(string? typed, string? sent)
    {
        var c = new Клиент();
        if (typed != null) c.masterField["give_body"] = typed;
        Assert.Equal(sent, c.MasterOrNull("give_body")?.GetValue<string>());
    }

    /// <summary>
    /// Empty or missing parts are skipped together with their separator. The dock mark goes in
    /// after at most two parts: behind name and school in the second row, but first in the last
    /// row, where nothing precedes it. Credits are rounded to two places with a decimal comma,
    /// 0.333 to 0,33, and a missing amount reads 0.
    /// </summary>
    [Theory]
    [InlineData("{\"имя\":\"Ястреб\",\"школа\":\"Кордонская\",\"в_доке\":true,\"кр\":1234.5}", "Ястреб · Кордонская · в доке · 1234,5 кр.")]
    [InlineData("{\"имя\":\"Ястреб\",\"школа\":\"Кордонская\",\"система\":\"Ардена\",\"корпус\":\"Сокол\",\"в_доке\":true,\"кр\":0.333}", "Ястреб · Кордонская · Ардена · в доке · Сокол · 0,33 кр.")]
    [InlineData("{\"имя\":\"Мишень-1\",\"школа\":\"\",\"система\":\"Ардена\",\"корпус\":\"Сокол\",\"в_доке\":false}", "Мишень-1 · Ардена · Сокол · 0 кр.")]
    [InlineData("{\"в_доке\":true,\"кр\":5}", "в доке · 5 кр.")]
    public void ListCaptionsPutTheDockThirdAtMostAndTheCreditsLast(string row, string caption) =>
        Assert.Equal(caption, Клиент.MasterRowCaption(JsonText.Parse(row)!));

    [Fact]
    public void ACardReadsItsHeadPlaceClosedThingsModulesAndHold()
    {
        // Credits keep two decimals (25000.456 becomes 25000,46) and the hold one (3.24 becomes
        // 3,2). The empty login_closed must give no line, while chat_closed gives one.
        var card = JsonText.Parse("""
            {"name":"Ястреб","school":"Кордонская","hull":"Буревестник","place":"Ардена, в космосе","home":"Верфь","credits":25000.456,
             "chat_closed":"на 60 мин","login_closed":"","modules":["Добытчик руды I","Форсажная камера"],"cargo":{"Железо":3.24,"Медь":1}}
            """)!;
        Assert.Equal(
            new List<(string, bool)>
            {
                ("Ястреб · Кордонская · Буревестник", true),
                ("где: Ардена, в космосе · дом: Верфь · 25000,46 кр.", false),
                ("чат: на 60 мин", false),
                ("модули: Добытчик руды I, Форсажная камера", false),
                ("трюм: Железо 3,2, Медь 1", false),
            },
            Клиент.MasterCardLines(card));
        // With modules and hold emptied their two lines go, leaving three of the five.
        card["modules"] = new JsonArray();
        card["cargo"] = new JsonObject();
        Assert.Equal(3, Клиент.MasterCardLines(card).Count);
    }

    /// <summary>
    /// The text is picked in order: for ok the note, otherwise why, then detail, then the fixed
    /// refusal. An answer without an ok at all counts as not done, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":true,\"note\":\"выдано\"}", "сделано: выдано")]
    [InlineData("{\"ok\":true,\"note\":\"\"}", "сделано")]
    [InlineData("{\"ok\":false,\"why\":\"такой вещи нет\",\"detail\":\"x\"}", "такой вещи нет")]
    [InlineData("{\"ok\":false,\"detail\":\"тело не разобрано\"}", "тело не разобрано")]
    [InlineData("{\"ok\":false}", "мастеру отказано")]
    [InlineData("{\"why\":\"сеть молчит\"}", "сеть молчит")]
    public void AResultReadsDoneWithItsNoteOrWhyThenDetailThenTheRefusal(string answer, string say) =>
        Assert.Equal(say, Клиент.MasterResult(JsonText.Parse(answer)!));

    [Fact]
    public void TheListOpensACardWhoseLinesSendTheChosenPilotWithNullsAndFallBacks()
    {
        using var kit = Panel();
        var c = kit.Client;
        Assert.Contains(kit.Shown(), t => t.StartsWith("Ястреб · Кордонская · Ардена · Буревестник · "));
        Choose(kit);
        var shown = kit.Shown();
        // The card's head keeps the place of an empty school, hence the two separators in a row,
        // whereas the list caption leaves it out.
        Assert.Contains("Мишень-1 ·  · Сокол", shown);
        Assert.Contains("где: Ардена, в космосе · дом: Ардена II — Верфь Кордона · 25000 кр.", shown);
        Assert.Equal("мишень-1", c.masterPid);

        // Required input blank: nothing goes.
        int mark = kit.Mark;
        kit.Press("выдать");
        // A few frames give a wrongly sent request time to show up before its absence is checked.
        kit.Rig.Host.Frames(3);
        Assert.Empty(kit.Asked(mark, "admin/give"));

        var inputs = kit.Inputs();
        inputs[0].Text = "  Железо ";
        // Not a number, so the quantity falls back to 1, as the sent body shows further down.
        inputs[1].Text = "пять";
        Act(kit, "выдать");
        var give = Sent(kit, mark, "admin/give");
        Assert.Equal("мишень-1", give["pid"]!.GetValue<string>());
        Assert.Equal("Железо", give["what"]!.GetValue<string>());
        Assert.Equal(1, give["qty"]!.GetValue<double>());
        // The indexer returns null both for a missing key and for a JSON null. ContainsKey tells
        // them apart: the keys must be sent, with null in them.
        Assert.True(give.ContainsKey("system") && give["system"] is null && give.ContainsKey("body") && give["body"] is null);
        Assert.Equal("сделано: Железо × 1 → трюм", c.masterSay);
        Assert.Contains(c.masterSay, kit.Shown());
        Assert.Contains("трюм: Железо 1", kit.Shown());

        // The minutes field emptied: the fall-back 60; the card comes back with the closed chat.
        kit.Inputs().Last().Text = " ";
        mark = kit.Mark;
        Act(kit, "закрыть чат");
        var restrict = Sent(kit, mark, "admin/restrict");
        Assert.Equal(("мишень-1", "чат", 60.0), (restrict["pid"]!.GetValue<string>(), restrict["kind"]!.GetValue<string>(), restrict["minutes"]!.GetValue<double>()));
        Assert.Contains(kit.Shown(), t => t.StartsWith("чат: на 60 мин, до "));
        Assert.Contains(kit.Shown(), t => t.StartsWith("сделано: чат закрыт на 60 мин"));

        mark = kit.Mark;
        Act(kit, "выгнать");
        Assert.Equal("мишень-1", Sent(kit, mark, "admin/kick")["pid"]!.GetValue<string>());
        Assert.Equal("сделано: сессий закрыто: 0", c.masterSay);
        // One action leads to exactly one rereading of the card.
        Assert.Single(kit.Asked(mark, "admin/pilot"));

        // Typed fields outlive the pilot: back to the list and into another card, "Железо" is still there.
        kit.Press("← все пилоты");
        // Going back to the list clears the chosen pilot and the result line, but not the typed
        // fields.
        Assert.Equal(("", ""), (c.masterPid, c.masterSay));
        Choose(kit, "Мишень-2 · Ардена · Сокол · 25000 кр.");
        Assert.Equal("  Железо ", kit.Inputs()[0].Text);
    }

    [Fact]
    public void TheBroadcastTabSendsLettersAndAnnouncementsWithoutATargetAndNothingWhenBlank()
    {
        using var kit = Panel();
        var c = kit.Client;
        kit.Press("всем");
        // The fields in order: 0 recipients, 1 subject, 2 the letter's text, 3 the announcement.
        var inputs = kit.Inputs();
        Assert.Equal("все", inputs[0].Text);
        int mark = kit.Mark;
        // The recipients are already filled in with "все", so it is the blank text that holds the
        // letter back.
        kit.Press("отправить");
        kit.Press("объявить");
        kit.Rig.Host.Frames(3);
        Assert.Empty(kit.Asked(mark, "admin/mail"));
        Assert.Empty(kit.Asked(mark, "admin/announce"));

        inputs[0].Text = " Ястреб ";
        inputs[2].Text = " сбор у врат ";
        kit.Press("отправить");
        kit.Rig.Until(() => c.masterSay == "сделано: писем: 1");
        var mail = Sent(kit, mark, "admin/mail");
        // A letter from this tab goes by recipient name, so no pilot id may slip into the body.
        Assert.False(mail.ContainsKey("pid"));
        Assert.Equal(("Ястреб", "", "сбор у врат"), (mail["to"]!.GetValue<string>(), mail["subject"]!.GetValue<string>(), mail["text"]!.GetValue<string>()));
        // The two spaces before the dash enclose the subject, which was left empty.
        Assert.Contains(_f.Server.LogLines, l => l == "[письмо службы мира для Ястреб]  — сбор у врат");

        // An emptied recipients field goes as it is, and the server asks whom.
        kit.Inputs()[0].Text = "";
        mark = kit.Mark;
        kit.Press("отправить");
        // masterSay still holds the success of the previous letter, so waiting for any text would
        // end at once; the wait is for the new answer.
        kit.Rig.Until(() => kit.Asked(mark, "admin/mail").Count > 0 && c.masterSay.StartsWith("кому"));
        Assert.Equal("", Sent(kit, mark, "admin/mail")["to"]!.GetValue<string>());

        kit.Inputs()[3].Text = "рестарт в 10:00";
        kit.Press("объявить");
        kit.Rig.Until(() => c.masterSay == "сделано: объявлено");
        // The result line changes with the answer to the post, but the feed only with a later
        // snapshot, hence a second wait.
        kit.Rig.Until(() => c.срез?["feed"] is JsonArray feed && feed.Any(l => l?["text"]?.GetValue<string>() == "объявление: рестарт в 10:00"));
    }

    [Fact]
    public void RefusalsFailuresAndTheTransportReachTheResultLine()
    {
        using var kit = Panel();
        var c = kit.Client;
        Choose(kit);
        kit.Inputs()[0].Text = "Невидаль";
        Act(kit, "выдать");
        Assert.Equal("такой вещи нет", c.masterSay);

        // A garbled answer carries no readable why or detail, so the text falls through to the
        // fixed refusal.
        _f.Server.Faults.GarbleNext(1, "admin/repair");
        Act(kit, "починить корабль");
        Assert.Equal("мастеру отказано", c.masterSay);

        _f.Server.Faults.FailNext(500, 1, "admin/repair");
        Act(kit, "починить корабль");
        // The wording for a server error is left open: it must say something, and be neither a
        // success nor the refusal.
        Assert.NotEqual("", c.masterSay);
        Assert.DoesNotContain("сделано", c.masterSay);
        Assert.NotEqual("мастеру отказано", c.masterSay);

        // A card that does not come keeps "загружаю…"; an unknown pilot is the server's refusal.
        _f.Server.Faults.FailNext(500, 1, "admin/pilot");
        // Press, not Act: the repair goes through but the card after it fails, and Act would wait
        // for a card that never comes.
        kit.Press("починить корабль");
        kit.Rig.Until(() => c.masterSay == "карточка не пришла");
        kit.Rig.Host.Frames(1);
        Assert.Contains("загружаю…", kit.Shown());

        int mark = kit.Mark;
        // The id holds an ampersand, an equals sign and a space. Unescaped, it would split into a
        // second pid parameter; the query checked below must carry it as one value.
        c.masterPid = "чужой&pid=npc-1 x";
        kit.Rig.Run(() => c.MasterLoadCard(c.masterPid));
        Assert.Equal("нет такого пилота", c.masterSay);
        Assert.Null(c.masterCard);
        var asked = Assert.Single(kit.Asked(mark, "admin/pilot"));
        Assert.Equal("?pid=%D1%87%D1%83%D0%B6%D0%BE%D0%B9%26pid%3Dnpc-1%20x", asked.Query);

        _f.Server.Faults.FailNext(500, 1, "admin/pilots");
        // An empty pid and a null list put the panel back to its first state, so the render asks
        // for the list again and meets the fault.
        c.masterPid = "";
        c.masterPilots = null;
        c.MasterRender();
        kit.Rig.Until(() => c.masterSay == "список пилотов не пришёл");
    }

    [Fact]
    public void ADoublePressPostsOnce()
    {
        using var kit = Panel();
        var c = kit.Client;
        Choose(kit);
        kit.Inputs()[0].Text = "Медь";
        // Keeps the first post unanswered long enough for the second press to land while
        // masterBusy is set.
        _f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(400), 1, "admin/give");
        int mark = kit.Mark;
        kit.Press("выдать");
        Assert.True(c.masterBusy);
        // The press inside Act is the second one. It is ignored, and the wait then ends on the
        // card reread after the first post.
        Act(kit, "выдать");
        Assert.Single(kit.Asked(mark, "admin/give"));
    }

    [Fact]
    public void TheRightWithdrawnMidSessionLeavesOnlyTheNoticeAndStopsTheLoads()
    {
        using var kit = Panel();
        var c = kit.Client;
        Choose(kit);
        Assert.Contains("выгнать", kit.Shown());
        _f.Server.World.SetMaster(_f.Pid, false);
        try
        {
            // The client learns of the change from a snapshot, not at the moment the server's
            // world is altered.
            kit.Rig.Until(() => !c.IsMaster);
            kit.Rig.Host.Frames(1);
            Assert.Equal(new[] { "панель — только мастеру" }, kit.Shown());
            int mark = kit.Mark;
            // The buttons are gone, so the routines are called directly to show that each checks
            // the right itself before sending.
            kit.Rig.Run(c.MasterLoadPilots);
            kit.Rig.Run(() => c.MasterLoadCard("мишень-1"));
            kit.Rig.Run(() => c.MasterMove("admin/repair", new JsonObject { ["pid"] = "мишень-1" }, true));
            Assert.DoesNotContain(kit.Server.Requests.Skip(mark), r => r.Path.StartsWith("/api/admin/"));

            // The server says the same to a plain pilot that asks anyway.
            var answer = new JsonObject();
            // Goes around the panel's own check with the plain request routine, which fills in the
            // object passed to it.
            kit.Rig.Run(() => c.ЗапросОтвет("admin/repair", new JsonObject { ["pid"] = "мишень-1" }, answer));
            Assert.Equal("мастеру отказано", answer["why"]!.GetValue<string>());
        }
        finally
        {
            // The world is shared with the other tests, so the right is given back even when an
            // assertion fails.
            _f.Server.World.SetMaster(_f.Pid);
        }
        // No pilot is chosen again: the card returns by itself once a snapshot brings the right
        // back.
        kit.Rig.Until(() => kit.Shown().Contains("выгнать"));
    }
}
