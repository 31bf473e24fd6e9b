/*
 * Checks the comms window with no server behind it: a rig is given a snapshot, the tests write the
 * chat state straight into the client, run frames and read back tabs, texts and state. Answers are
 * fed by hand to ЧатОтвет, and clicks are aimed by adding the window's corner, a content offset
 * and a tab's own rectangle. Tab rectangles and texts come from drawing, so a change of state
 * needs a frame before it is read.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Imgui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The comms window on the headless host: the tab row, the join panel, sending, answers and the local menu.</summary>
public class ChatTests
{
    private static readonly Rect At = new(300, 200, 560, 340);

    /// <summary>
    /// The argument is pasted into the snapshot as raw JSON, so it must be a valid array. The scene
    /// holds p2 alone, which decides what the pilot menus below can offer.
    /// </summary>
    private static ImguiRig Rig(string local = "[]")
    {
        var g = new ImguiRig(snapshot: $$"""{"scene": {"fighters": [{"key": "p2", "x": 1, "y": 1}]}, "pilot": {}, "local": {{local}}, "feed": []}""");
        g.Open("связь", At);
        return g;
    }

    /// <summary>
    /// Puts the tab row into one string, with a star after a chosen tab, so order, captions and
    /// choice are compared at once.
    /// </summary>
    private static string Row(Клиент c) => string.Join("|", c.чатВкладки.Select(t => t.label + (t.chosen ? "*" : "")));

    /// <summary>
    /// The journal flag wins over the channel tab, which loses its star. A pending talk gets a tab
    /// of its own only if no private tab has that title: "Вега" is not doubled, "Борей" is added
    /// before the channels. In the last case the pending name, the channel and the open panel are
    /// all starred together.
    /// </summary>
    [Theory]
    [InlineData(false, "", "", "", false, "система*|Вега|#штаб|журнал|+")]
    [InlineData(true, "канал:штаб", "", "", false, "система|Вега|#штаб|журнал*|+")]
    [InlineData(false, "", "p2", "Борей", false, "система|Вега|Борей*|#штаб|журнал|+")]
    [InlineData(false, "личка:7|p3", "", "Вега", false, "система|Вега*|#штаб|журнал|+")]
    [InlineData(false, "канал:штаб", "", "Борей", true, "система|Вега|Борей*|#штаб*|журнал|+*")]
    public void TheTabRowShowsWhatIsChosen(bool journal, string tab, string to, string pending, bool panel, string expected)
    {
        using var g = Rig();
        var c = g.Client;
        (c.чатЖурнал, c.чатКанал, c.чатКому, c.чатКомуИмя, c.каналОткрыт) = (journal, tab, to, pending, panel);
        c.чатЛичные = JsonNode.Parse("""[{"channel": "личка:7|p3", "title": "Вега"}]""")!.AsArray();
        c.чатДанные = JsonNode.Parse("""{"channels": ["штаб"], "messages": []}""")!.AsObject();
        g.Host.Frames(1);
        Assert.Equal(expected, Row(c));
    }

    [Fact]
    public void ATabWrapsUnlessFirstInItsRowAndTheJournalHidesTheInput()
    {
        using var g = Rig();
        var c = g.Client;
        g.Open("связь", new Rect(300, 200, 300, 340));
        // 180 + 81 for "система" leaves no room for "журнал" before 280: it starts the next row.
        Assert.Equal([new Rect(180, 0, 81, 22), new Rect(180, 24, 72, 22), new Rect(180, 48, 54, 22)], c.чатВкладки.Select(t => t.место));
        c.чатЛичные = JsonNode.Parse("""[{"channel": "личка:7|p3", "title": "очень-очень длинное имя"}]""")!.AsArray();
        g.Host.Frames(1);
        // At 225 wide it would end at 405, beyond the edge at 280, but it already stands first in
        // its row and so stays there; moving it down again would gain nothing.
        Assert.Equal(new Rect(180, 24, 225, 22), c.чатВкладки[1].место);

        g.Open("связь", At);
        Assert.True(g.Texts.Contains("➤"), string.Join(" | ", g.Texts));
        var journal = c.чатВкладки.First(t => t.label == "журнал").место;
        // Tab rectangles are relative to the window's content, which starts 10 right of and 28
        // below the window's corner. The last 10 lands inside the tab.
        g.Click(At.X + 10 + journal.X + 10, At.Y + 28 + journal.Y + 10);
        Assert.True(c.чатЖурнал);
        g.Host.Frames(1);
        Assert.DoesNotContain("➤", g.Texts);
        Assert.Contains("пока тихо", g.Texts);
    }

    /// <summary>
    /// A private tab's name holds both pilots' keys, and the line goes to the one that is not the
    /// player's own 7, whichever side it is on. With 7 on both sides there is nobody to address, so
    /// neither field is set, as on the common tab.
    /// </summary>
    [Theory]
    [InlineData("", "", null, null)]
    [InlineData("канал:штаб", "", null, "штаб")]
    [InlineData("", "p2", "p2", null)]
    [InlineData("личка:7|p3", "", "p3", null)]
    [InlineData("личка:p3|7", "", "p3", null)]
    [InlineData("личка:7|7", "", null, null)]
    public void ALineGoesToThePilotOrTheChannelOfTheTab(string tab, string to, string? wantTo, string? wantChannel)
    {
        using var g = Rig();
        (g.Client.чатКанал, g.Client.чатКому) = (tab, to);
        var body = g.Client.ЧатТело("привет");
        Assert.Equal(("привет", wantTo, wantChannel), (JsonRead.Text(body["text"], ""), body["to"]?.ToString(), body["channel"]?.ToString()));
    }

    [Fact]
    public void AnAnswerCountsOnlyWhileItsTabIsStillChosen()
    {
        using var g = Rig();
        var c = g.Client;
        var answer = JsonNode.Parse("""{"channel": "личка:7|p2", "messages": [{"at": 0, "who": "Вега", "text": "старое"}], "private": []}""")!.AsObject();
        // The player went on to another pilot before the first talk's answer came.
        (c.чатКанал, c.чатКому) = ("", "p3");
        // The last two arguments are the tab and the pilot the request was made for. They are
        // compared with the current choice, so here p2 against p3 drops the answer whole.
        c.ЧатОтвет(answer, "", "p2");
        Assert.Equal(("", "p3", null), (c.чатКанал, c.чатКому, c.чатДанные));
        c.ЧатОтвет(answer, "канал:штаб", "");
        Assert.Null(c.чатДанные);

        // The answer of the talk still pending names its tab.
        c.ЧатОтвет(answer, "", "p3");
        Assert.Equal(("личка:7|p2", ""), (c.чатКанал, c.чатКому));
        Assert.Same(answer, c.чатДанные);
        // A channel that is not text keeps the answer but switches nothing.
        c.чатКому = "p4";
        c.чатКанал = "";
        // The channel is a number, so no tab name can be read from it; the private list is still
        // taken over.
        var odd = JsonNode.Parse("""{"channel": 5, "private": [{"channel": "личка:7|p4", "title": "Ё"}]}""")!.AsObject();
        c.ЧатОтвет(odd, "", "p4");
        Assert.Equal(("", "p4", 1), (c.чатКанал, c.чатКому, c.чатЛичные!.Count));
    }

    [Fact]
    public void ThePlusOpensTheJoinPanelOnceAndABlankNameJoinsNothing()
    {
        using var g = Rig();
        var c = g.Client;
        var plus = c.чатВкладки[^1].место;
        // Leaves out the tab's Y, so it counts on the plus standing in the first row, as it does
        // at this window width.
        g.Click(At.X + 10 + plus.X + 10, At.Y + 28 + 10);
        Assert.True(c.каналОткрыт);
        // The second press must not close the panel: the plus only opens it.
        g.Click(At.X + 10 + plus.X + 10, At.Y + 28 + 10);
        Assert.True(c.каналОткрыт);
        Assert.Contains("войти", g.Texts);
        // Three spaces trim to nothing, so pressing the join button keeps both the panel and the
        // current tab.
        c.каналИмя = "   ";
        g.Host.Frames(1);
        var join = g.TextAt("войти");
        g.Click(join.X + join.Width / 2, join.Y + join.Height / 2);
        Assert.Equal(("", true), (c.чатКанал, c.каналОткрыт));
    }

    /// <summary>
    /// Indexes matter to the theory below: 0 is the player, 1 is in the scene, 2 is blocked and 3
    /// has no flags.
    /// </summary>
    private const string Local = """
        [{"key": "7", "name": "Я", "own": true, "guest": true},
         {"key": "p2", "name": "Вега", "guest": true},
         {"key": "p3", "name": "Борей", "blocked": true, "criminal": true},
         {"key": "p4", "name": "Тень"}]
        """;

    /// <summary>
    /// Trade and targeting are offered only for p2, the one found in the scene; the others get the
    /// line that their place is unknown. A lock under his key turns targeting into releasing, and
    /// the blocked flag turns refusing talks into accepting them again.
    /// </summary>
    [Theory]
    [InlineData(1, false, "начать разговор|не принимать разговоры|предложить обмен|взять в прицел|показать на экране")]
    [InlineData(1, true, "начать разговор|не принимать разговоры|предложить обмен|снять прицел|показать на экране")]
    [InlineData(2, false, "начать разговор|снова принимать разговоры|где он — неизвестно")]
    [InlineData(3, false, "начать разговор|не принимать разговоры|где он — неизвестно")]
    public void ThePilotMenuOffersWhatHisFlagsAllow(int index, bool locked, string expected)
    {
        using var g = Rig(Local);
        var c = g.Client;
        c.мойУч = JsonNode.Parse(locked ? """{"locks": {"p2": 1}}""" : """{"locks": {}}""")!.AsObject();
        var pilot = (c.срез!["local"] as JsonArray)![index]!.AsObject();
        Assert.Equal(expected, string.Join("|", c.LocalMenuItems(pilot).Select(i => i.text)));
    }

    [Fact]
    public void PressingAPilotOpensHisMenuButNotTheOwnEntryAndATalkWaitsUnderHisName()
    {
        using var g = Rig(Local);
        var c = g.Client;
        Assert.True(g.Texts.Contains("В системе: 4"), string.Join(" | ", g.Texts));
        Assert.Contains("☠ Борей", g.Texts);
        var own = g.TextAt("Я");
        g.Click(own.X + 2, own.Y + 4);
        Assert.Null(c.imguiMenuItems);
        Assert.Contains("Вега", g.Texts.ToList());
        var vega = g.TextAt("Вега");
        g.Click(vega.X + 2, vega.Y + 4);
        Assert.Equal("Вега", c.imguiMenuTitle);
        // The menu keeps a function that builds its entries, so it is called here and its first
        // entry, the talk, is run without a click.
        c.imguiMenuItems!()[0].act!();
        g.Host.Frames(1);
        Assert.Equal(("", "p2", "Вега", 0f), (c.чатКанал, c.чатКому, c.чатКомуИмя, c.чатСледующий));
        Assert.Equal("система|Вега*|журнал|+", Row(c));

        // Another tab chosen: the pending name does not stay beside it as a second chosen tab.
        var journal = c.чатВкладки.First(t => t.label == "журнал").место;
        g.Click(At.X + 10 + journal.X + 10, At.Y + 28 + journal.Y + 10);
        // The channel gets no tab because no answer has listed it, so the row ends with no star at
        // all.
        c.ЧатВыбрать("канал:штаб");
        g.Host.Frames(1);
        Assert.Equal("система|журнал|+", Row(c));
    }
}
