/*
 * Checks the report and idea lists from both ends: what the client asks of the server and what it
 * then draws. A test builds its own BugKit, sets the filter fields before opening a tab so that
 * the load carries them, and then clicks entries by report id. The server's board is shared by the
 * tests of the class, so reports they add stay there, and owner rights granted through Owner are
 * taken back in a finally block. Expected rows, counts and colours rest on the sample reports the
 * board starts with.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.StaticArt;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>The lists of reports and ideas against the stand-in's sample board: filters, rows, open entries, shots, owner actions, replies.</summary>
public class BugListTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public BugListTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Changes the right on the shared server, under its lock, for the fixture's pilot. A test that
    /// grants it must withdraw it, or the tests of non-owners would see owner buttons.
    /// </summary>
    private void Owner(BugKit kit, bool owner)
    {
        lock (kit.Server.World.Gate) kit.Server.World.Bugs.SetOwner(_f.Pid, owner);
    }

    [Theory]
    [InlineData("bug", "открытые", "дрожит", """{"states":["новый","принят","в работе"],"search":"дрожит","mine":false,"kind":"bug"}""")]
    [InlineData("bug", "исправленные", "", """{"states":["исправлено"],"search":"","mine":false,"kind":"bug"}""")]
    [InlineData("bug", "мои", "", """{"states":[],"search":"","mine":true,"kind":"bug"}""")]
    [InlineData("bug", "все", "", """{"states":[],"search":"","mine":false,"kind":"bug"}""")]
    [InlineData("idea", "мои", "дрожит", """{"states":[],"search":"","mine":false,"kind":"idea"}""")]
    public void EachFilterAsksItsStatesAndIdeasIgnoreFilterAndSearch(string kind, string filter, string search, string expected)
    {
        using var kit = new BugKit(_f);
        // Set before the tab is shown, because showing it starts the load that reads them.
        kit.Client.bugFilter = filter;
        kit.Client.bugSearch = search;
        int mark = kit.Mark;
        kit.Tab(kind == "idea" ? "ideas" : "list");
        var body = BugKit.BodyOf(kit.Asked(mark, "bugs").Last());
        // The pid belongs to the fixture, so it is taken out before the exact comparison, which
        // also pins the order of the keys.
        body.Remove("pid");
        Assert.Equal(expected, body.ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    [Fact]
    public void TheSearchWaitsForAPauseAndAFilterPressReloads()
    {
        using var kit = new BugKit(_f);
        kit.Tab("list");
        int mark = kit.Mark;
        var search = kit.Field(0);
        search.Text = "музы";
        kit.Rig.Host.AdvanceSeconds(0.2);
        search.Text = "музыка";
        kit.Rig.Host.AdvanceSeconds(0.2);
        // The first edit is now 0.4 s old but the second only 0.2 s, and nothing has been sent:
        // the pause runs from the last edit.
        Assert.Empty(kit.Asked(mark, "bugs"));
        // The clock is moved inside Loaded so that the list from before the load is remembered
        // first.
        kit.Loaded(() => kit.Rig.Host.AdvanceSeconds(0.2));
        // One request in the whole span: the half-typed "музы" was not asked for.
        Assert.Equal("музыка", BugKit.BodyOf(Assert.Single(kit.Asked(mark, "bugs")))["search"]!.GetValue<string>());
        Assert.Empty(kit.Client.bugList!); // the open ones: its report is "не воспроизводится"
        Assert.Contains("находок нет", kit.Shown(kit.Client.bugListBox));
        kit.Loaded(() => kit.Press("все"));
        Assert.Single(kit.Client.bugList!);
    }

    [Fact]
    public void RowsCutTheNameLeaveOutAZeroVoteColourTheStateAndShowPlayerTextAsWritten()
    {
        using var kit = new BugKit(_f);
        // The rows checked below are in states that the filter for open reports would leave out.
        kit.Client.bugFilter = "все";
        kit.Tab("list");
        var shown = kit.Shown(kit.Entry(6));
        Assert.Equal(["#6", "Музыка обрывается в доке", "тоже: 3", "не воспроизводится", "Капитан_Длин"], shown);
        // Four texts against five for #6: a report without votes has no "тоже" text at all.
        Assert.Equal(["#5", "Дроны не возвращаются сами", "не баг", "Лира"], kit.Shown(kit.Entry(5)));
        Assert.Equal(["#4", "Закладка пропадает после выхода из игры", "исправлено · 0.4.2", "Орион"], kit.Shown(kit.Entry(4)));
        Assert.Equal(Клиент.UiHex("#dbe7f5"), kit.TextOf("отложено").Color);
        Assert.Equal(Клиент.UiHex("#ba68c8"), kit.TextOf("в работе").Color);
        var marked = kit.TextOf("Подписи планет <size=40>огромные</size> на телефоне");
        // With rich text off, the size tag a player typed is drawn as plain characters and can't
        // enlarge the row.
        Assert.False(marked.SupportRichText);
    }

    [Fact]
    public void IdeasShowTheirWordsWhereBugsShowTheKeyAsItIs()
    {
        using var kit = new BugKit(_f);
        // Granted before the tab is loaded, so the entries opened below carry the owner's buttons.
        Owner(kit, true);
        try
        {
            kit.Tab("ideas");
            Assert.Contains("на обсуждении", kit.Shown(kit.Client.bugListBox));
            Assert.Contains("за: 4", kit.Shown(kit.Client.bugListBox));
            kit.Click(kit.Entry(8));
            var open = BugKit.Find(kit.Client.bugListBox!, "open entry")!;
            // The owner's buttons: every idea state but "новый", by its word, and the reply.
            Assert.Equal(["Кнопка в трюме: тяжёлое наверх.", "поддерживаю", "на обсуждении", "в планах на сезон", "уже в игре", "✉ ответить письмом"],
                kit.Shown(open));
            kit.Press("✉ ответить письмом", open);
            var reply = kit.Client.uiWindows["bug_reply"];
            Assert.True(reply.Open);
            Assert.Equal("ответ на идею #8", reply.title!.Value);
            // The reply window offers states too, and they must be worded for ideas like those in
            // the list.
            Assert.Contains("в планах на сезон", kit.Shown(reply.body));

            // The key "новый" is a word for ideas only; a bug in it shows the key itself.
            Assert.Contains("новая", kit.Shown(kit.Entry(10)));
            kit.Client.bugFilter = "все";
            kit.Tab("list");
            Assert.Contains("новый", kit.Shown(kit.Entry(1)));
            kit.Click(kit.Entry(3));
            // Skips the description, the place line and the vote button in front, and the reply
            // button at the end, which leaves the state buttons. "новый" is not among them.
            Assert.Equal(["принят", "в работе", "исправлено", "не баг", "не воспроизводится", "отложено"],
                kit.Shown(BugKit.Find(kit.Client.bugListBox!, "open entry")).Skip(3).SkipLast(1));
        }
        finally { Owner(kit, false); }
    }

    [Fact]
    public void OpeningAndClosingAnEntryAsksNothingAndANonOwnerHasOnlyTheVote()
    {
        using var kit = new BugKit(_f);
        kit.Client.bugFilter = "все";
        kit.Tab("list");
        int mark = kit.Mark;
        // A plain Click, not Loaded: opening an entry loads no list, so Loaded would wait for one
        // that doesn't come.
        kit.Click(kit.Entry(3));
        Assert.Equal(3, kit.Client.bugOpen);
        var open = BugKit.Find(kit.Client.bugListBox!, "open entry")!;
        Assert.Equal(["В ленте сделок цена в баллах показана как кредиты.", "система Ардена · Ардена II — Верфь Кордона · Рыбак", "у меня то же"],
            kit.Shown(open));
        Assert.Equal(Клиент.UiHex("#12233a"), kit.Entry(3).GetComponent<Image>()!.Color);
        kit.Click(kit.Entry(3));
        // -1 means that no entry is open.
        Assert.Equal(-1, kit.Client.bugOpen);
        Assert.Null(BugKit.Find(kit.Client.bugListBox!, "open entry"));
        // The prefix takes in the list, votes and shots alike, so any request about reports made
        // by the two clicks would be found.
        Assert.DoesNotContain(kit.Server.Requests.Skip(mark), r => r.Path.StartsWith("/api/bugs", StringComparison.Ordinal));
    }

    [Fact]
    public void OwnAndVotedEntriesOfferNoVoteAndAListVoteReloads()
    {
        using var kit = new BugKit(_f);
        var c = kit.Client;
        c.bugTitle = "Своя находка для списка";
        // The send shows the list of open reports: that load is let in before the filter's own.
        kit.Loaded(() => kit.Rig.Run(() => c.BugSend("bug")));
        c.bugFilter = "мои";
        kit.Tab("list");
        // Assert.Single holds only while no other test of this class sends a report as the
        // fixture's pilot.
        long mine = Assert.Single(c.bugList!)!["id"]!.GetValue<long>();
        kit.Click(kit.Entry(mine));
        Assert.DoesNotContain("у меня то же", kit.Shown(BugKit.Find(c.bugListBox!, "open entry")));

        c.bugFilter = "все";
        kit.Tab("list");
        kit.Click(kit.Entry(1));
        // The vote makes the client load the list again, and Loaded waits for that, so the checks
        // below see fresh rows.
        kit.Loaded(() => kit.Press("у меня то же", BugKit.Find(c.bugListBox!, "open entry")));
        Assert.Equal("отмечено — ваш журнал приложен", c.ошибка);
        // Still open after the reload, now voted: no vote button, the count from the server.
        Assert.Equal(1, c.bugOpen);
        Assert.DoesNotContain("у меня то же", kit.Shown(BugKit.Find(c.bugListBox!, "open entry")));
        Assert.Contains("тоже: 3", kit.Shown(kit.Entry(1)));

        // Called directly, as an own entry has no vote button to press; the refusal must hold
        // without it.
        kit.Rig.Run(() => c.BugVoteInList(mine, "bug"));
        Assert.Equal("свою находку не отмечают", c.ошибка);
    }

    [Fact]
    public void ShotsAreFetchedOnceKeptAcrossReopeningAndAHugeOneIsNotDecoded()
    {
        using var kit = new BugKit(_f);
        var c = kit.Client;
        long huge;
        lock (kit.Server.World.Gate)
        {
            var r = kit.Server.World.Bugs.Add("bug", "Огромный кадр", "Гигант", state: "принят");
            // 4097 is one pixel over the limit of 4096 on a side; with a height of 2 and four
            // bytes a pixel the picture still takes just 32,776 bytes. The normal shot after it
            // shows that one refused picture doesn't stop the next.
            r.Shots.Add(Png.Encode(4097, 2, new byte[4097 * 2 * 4]));
            r.Shots.Add(Png.Encode(64, 32, new byte[64 * 32 * 4]));
            huge = r.Id;
        }
        c.bugFilter = "все";
        kit.Tab("list");
        int mark = kit.Mark;
        kit.Click(kit.Entry(2));
        // Textures are kept under "report id:shot index", with the index counted from 1.
        kit.Rig.Until(() => c.bugShots.ContainsKey("2:1") && c.bugShots.ContainsKey("2:2"));
        // Sorted before comparing, so the order in which the two requests arrive doesn't matter.
        Assert.Equal(["?id=2&index=1&pid=" + _f.Pid, "?id=2&index=2&pid=" + _f.Pid],
            kit.Asked(mark, "bugs/shot").Select(r => r.Query).Order());
        kit.Rig.Host.Frames(2);
        var shots = BugKit.Find(c.bugListBox!, "open entry")!.Children.Where(e => e.Name == "shot").ToList();
        Assert.Equal(2, shots.Count);
        float width = c.uiWindows["testing"].body!.RectSize.X;
        // The slot takes the body's width less 14 and keeps the picture's 320 by 180 shape: a body
        // 600 wide would give 586 × 180 / 320 = 329.6. The last argument is the number of decimals
        // compared.
        Assert.Equal((width - 14) * 180 / 320, shots[0].GetComponent<LayoutElement>()!.PreferredHeight, 2);
        Assert.Same(c.bugShots["2:1"], shots[0].GetComponent<RawImage>()!.Texture);

        kit.Click(kit.Entry(2));
        // Taken after closing, so it covers just the reopening. The count of two further down uses
        // the same mark, which works because reopening report 2 adds nothing.
        mark = kit.Mark;
        kit.Click(kit.Entry(2));
        kit.Rig.Host.Frames(3);
        Assert.Empty(kit.Asked(mark, "bugs/shot"));
        Assert.Same(c.bugShots["2:2"], BugKit.Find(c.bugListBox!, "open entry")!.Children.Where(e => e.Name == "shot").Last().GetComponent<RawImage>()!.Texture);

        // A picture declaring more than 4096 on a side stays an empty slot; its neighbour arrives.
        kit.Click(kit.Entry(huge));
        kit.Rig.Until(() => c.bugShots.ContainsKey(huge + ":2"));
        // Both shots are asked for: the huge one is fetched and then turned down, so waiting for
        // its request is needed before checking that it has no texture.
        kit.Rig.Until(() => kit.Asked(mark, "bugs/shot").Count == 2);
        kit.Rig.Host.Frames(3);
        Assert.False(c.bugShots.ContainsKey(huge + ":1"));
        var slot = BugKit.Find(c.bugListBox!, "open entry")!.Children.First(e => e.Name == "shot");
        // An empty slot stays at 40 high, since there is no picture to take a shape from.
        Assert.Equal(40, slot.GetComponent<LayoutElement>()!.PreferredHeight);
        Assert.Null(slot.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void TheOwnerChangesAStateAndRepliesAndOthersAreRefused()
    {
        using var kit = new BugKit(_f);
        var c = kit.Client;
        long id;
        lock (kit.Server.World.Gate) id = kit.Server.World.Bugs.Add("bug", "Окно ангара мигает", "Лира").Id;
        c.bugFilter = "все";
        kit.Tab("list");
        // Called directly, without a button, to show that the server's refusal reaches the message
        // line.
        kit.Rig.Run(() => c.BugState(id, "принят", "bug"));
        Assert.Equal("только владельцу", c.ошибка);

        Owner(kit, true);
        try
        {
            // Loads the list again after the right is granted, before the entry is opened for its
            // buttons.
            kit.Tab("list");
            kit.Click(kit.Entry(id));
            kit.Loaded(() => kit.Press("исправлено", BugKit.Find(c.bugListBox!, "open entry")));
            Assert.Equal("состояние: исправлено в 0.5.0", c.ошибка);
            Assert.Contains("исправлено · 0.5.0", kit.Shown(kit.Entry(id)));

            kit.Press("✉ ответить письмом", BugKit.Find(c.bugListBox!, "open entry"));
            var reply = c.uiWindows["bug_reply"];
            Assert.Equal($"письмо службы мира пилоту Лира · тема: Находка #{id}: Окно ангара мигает", kit.Shown(reply.body)[0]);
            var field = BugKit.Inputs(reply.body!)[0];
            Assert.True(field.IsFocused);
            // The pressed look marks the current choice: a reply leaves the state alone unless
            // another is picked.
            Assert.Equal(Клиент.UI_BUTTON_ON, kit.ButtonOf("состояние не менять", reply.body).Element.GetComponent<Image>()!.Color);
            kit.Press("не баг", reply.body);
            Assert.Equal("не баг", c.bugReplyState);
            kit.Press("состояние не менять", reply.body);
            // Looked up again after the two presses, so that the text goes into the field shown
            // now and not into one that a redraw may have replaced.
            field = BugKit.Inputs(reply.body!)[0];
            field.Text = "Спасибо, поправили.";
            int mark = kit.Mark;
            // Sending a reply also reloads the list, so it runs inside Loaded. "не баг" was
            // unpicked above and must not go out as the state.
            kit.Loaded(() => kit.Press("отправить ответ", reply.body));
            var sent = BugKit.BodyOf(Assert.Single(kit.Asked(mark, "bugs/reply")));
            Assert.Equal(("Спасибо, поправили.", ""), (sent["text"]!.GetValue<string>(), sent["state"]!.GetValue<string>()));
            Assert.Equal("ответ отправлен письмом", c.ошибка);
            Assert.False(reply.Open);
            Assert.Contains(kit.Server.LogLines, l => l.Contains("письмо пилоту Лира") && l.Contains("Спасибо, поправили."));
        }
        finally { Owner(kit, false); }
    }

    [Fact]
    public void AFailedLoadSaysSoInRedAndForgetsTheList()
    {
        using var kit = new BugKit(_f);
        kit.Tab("list");
        // Armed after the first load has succeeded, so there is a list to forget; it fails one
        // request.
        kit.Server.Faults.FailNext(500, 1, "bugs");
        // Run is used because Loaded waits for a list that isn't null, and a failed load gives
        // none.
        kit.Rig.Run(() => kit.Client.BugListLoad("bug"));
        Assert.Null(kit.Client.bugList);
        // A single text in the box: the rows of the earlier list are gone, and the error stands in
        // their place.
        var said = Assert.Single(Orvantis.Client.Tests.Book.InfoKit.Texts(kit.Client.bugListBox!));
        Assert.Equal(Клиент.UiHex("#ff8a80"), said.Color);
        Assert.StartsWith("HTTP 500", said.Value);
    }
}
