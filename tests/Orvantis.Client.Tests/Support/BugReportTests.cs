/*
 * Follows a report from typing to sending: the search for similar reports, the capture of frames,
 * the context that goes along, and the send or vote that leaves the form. Typing goes through the
 * real title field and the host's clock, while most other steps call the client's methods directly
 * through Rig.Run. Capture tests use Offline, which gives a signed-out client a snapshot made by
 * hand, so the frame limit is the test's to choose. Frames and their thumbnails are parallel lists
 * on the client, and the tests check both along with the life of the textures.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>The report form: the similar search's pause, screenshots, the context record and sending, against the stand-in.</summary>
public class BugReportTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public BugReportTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Counts the children that still exist, so rows already destroyed by a redraw are left out.
    /// </summary>
    private static int Rows(UiElement box) => box.Children.Count(c => UiElement.Exists(c));

    [Fact]
    public void TheSimilarSearchWaitsForATypingPauseAndAsksOnlyForMoreThanFourLetters()
    {
        using var kit = new BugKit(_f);
        var c = kit.Client;
        var title = kit.Field(0);
        // The limit is compared with the board's own constant, so the form and the server can't
        // drift apart unnoticed.
        Assert.Equal(Orvantis.StandIn.World.BugBoard.TitleChars, title.CharacterLimit);

        int mark = kit.Mark;
        // Eight characters as typed but four once trimmed: the blanks must not lift the title over
        // the limit.
        title.Text = "  дрож  ";
        kit.Rig.Host.AdvanceSeconds(1);
        Assert.Empty(kit.Asked(mark, "bugs/similar"));
        Assert.Equal(0, Rows(c.bugSimilarBox!));

        // Each edit starts the pause again: 0.3 s after the last of three edits nothing has gone.
        title.Text = "Кораб";
        kit.Rig.Host.AdvanceSeconds(0.3);
        title.Text = "Корабль";
        kit.Rig.Host.AdvanceSeconds(0.3);
        title.Text = "Корабль дрожит";
        kit.Rig.Host.AdvanceSeconds(0.3);
        // The first edit is 0.9 s old by now, the last only 0.3 s.
        Assert.Empty(kit.Asked(mark, "bugs/similar"));
        // Half a second after the last edit the request may go.
        kit.Rig.Host.AdvanceSeconds(0.2);
        kit.Rig.Until(() => Rows(c.bugSimilarBox!) > 0);
        // One request for three edits, carrying the last text.
        var asked = Assert.Single(kit.Asked(mark, "bugs/similar"));
        Assert.Equal("Корабль дрожит", BugKit.BodyOf(asked)["search"]!.GetValue<string>());
        Assert.Equal("bug", BugKit.BodyOf(asked)["kind"]!.GetValue<string>());
        kit.Rig.Host.Frames(1);
        var shown = kit.Shown(c.bugSimilarBox);
        Assert.Equal("похоже, об этом уже сообщали — отметьтесь там, а не создавайте новое:", shown[0]);
        Assert.Contains("#1 Корабль дрожит у ворот после прыжка", shown);
        Assert.Equal(Клиент.UiHex("#ffd54f"), kit.TextOf("#1 Корабль дрожит у ворот после прыжка").Color);
        Assert.Contains("новый · тоже видели: 2", shown);
        Assert.Contains("у меня то же", shown);
    }

    [Fact]
    public void AStaleSimilarAnswerIsDroppedAndARefusalLeavesTheBoxEmpty()
    {
        using var kit = new BugKit(_f);
        var c = kit.Client;
        kit.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(300), 1, "bugs/similar");
        c.bugTitle = "Обзор не обновляется";
        // Started without waiting, unlike Rig.Run, so the title can change while the answer is
        // held back for 300 ms. The answer then belongs to a title that is no longer in the form.
        var late = kit.Rig.Host.Engine.Steps.Start(() => c.BugSimilar("Обзор не обновляется", "bug"));
        c.bugTitle = "Обзор не обновляется после";
        kit.Rig.Until(() => late.IsCompleted);
        Assert.Equal(0, Rows(c.bugSimilarBox!));

        kit.Server.Faults.FailNext(500, 1, "bugs/similar");
        c.bugTitle = "Обзор не обновляется";
        // The title matches the search again here, so the box stays empty because of the failure
        // and not because the answer is stale.
        kit.Rig.Run(() => c.BugSimilar("Обзор не обновляется", "bug"));
        Assert.Equal(0, Rows(c.bugSimilarBox!));
        Assert.Equal("", c.ошибка);
    }

    /// <summary>
    /// A width over 1600 is brought down to 1600 and the height follows: 3840 × 2160 gives 2160 ×
    /// 1600 / 3840 = 900. Width alone decides, so 1600 × 1000 stays. Halves round to the even
    /// number, 900.5 to 900 and 901.5 to 902.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1600, 900)]
    [InlineData(3840, 2160, 1600, 900)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1600, 1000, 1600, 1000)]
    [InlineData(3200, 1801, 1600, 900)] // 900.5: the half goes to the even side
    [InlineData(3200, 1803, 1600, 902)] // 901.5
    public void AScreenIsScaledToTheFrameWidthAndASmallOneStays(int w, int h, int sw, int sh) =>
        Assert.Equal((sw, sh), Клиент.BugFrameSize(w, h));

    /// <summary>
    /// Makes a signed-out kit with a snapshot that holds nothing but the rules. A null for frames
    /// leaves "bug_frames" out altogether, which is a different case from a limit of 0.
    /// </summary>
    private static BugKit Offline(StandInFixture f, int? frames, int width = 1280, int height = 720)
    {
        var kit = new BugKit(f, signedIn: false, width: width, height: height);
        var rules = new JsonObject();
        if (frames != null) rules["bug_frames"] = frames;
        kit.Client.срез = new JsonObject { ["rules"] = rules };
        return kit;
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void WithNoFramesAllowedEveryCaptureIsRefused(int? frames)
    {
        using var kit = Offline(_f, frames);
        kit.Rig.Run(kit.Client.BugFrameTake);
        // A missing rule and a rule of 0 give the same message, so a missing limit counts as none
        // allowed.
        Assert.Equal("больше 0 кадров на находку не берём", kit.Client.ошибка);
        Assert.Empty(kit.Client.bugFrames);
        Assert.True(kit.Client.WinOpen("testing"));
    }

    [Fact]
    public void CapturesStopAtTheLimitAndTheCrossFreesAPlaceAndDestroysTheTexture()
    {
        using var kit = Offline(_f, 2, 2560, 1440);
        var c = kit.Client;
        kit.Rig.Run(c.BugFrameTake);
        kit.Rig.Run(c.BugFrameTake);
        Assert.Equal(2, c.bugFrames.Count);
        Assert.True(c.WinOpen("testing"));
        // The window is hidden while the screen is captured; the stored setting must still say
        // open, or a capture would count as the player closing it.
        Assert.Equal(1, kit.Client.Host.Prefs.GetInt("ui_testing_open", 0));

        // What is sent is a JPEG of the scaled size, and the thumbnail is that same picture.
        Assert.StartsWith("data:image/jpeg;base64,", c.bugFrames[0]);
        // Cuts off the data URL's prefix, as the Base64 decoder takes just the part after it.
        byte[] jpeg = Convert.FromBase64String(c.bugFrames[0]["data:image/jpeg;base64,".Length..]);
        Assert.True(ImageCodec.TryReadSize(jpeg, out int w, out int h));
        Assert.Equal((1600, 900), (w, h));
        var decoded = ImageCodec.Decode(jpeg);
        Assert.Equal((1600, 900), (decoded.Width, decoded.Height));
        // A 2560 × 1440 screen is scaled by 1600 / 2560 = 0.625, so the height is 1440 × 0.625 =
        // 900.
        Assert.Equal((1600, 900), (c.bugFrameThumbs[0].Width, c.bugFrameThumbs[0].Height));

        kit.Rig.Run(c.BugFrameTake);
        Assert.Equal("больше 2 кадров на находку не берём", c.ошибка);
        Assert.Equal(2, c.bugFrames.Count);

        kit.Rig.Host.Frames(1);
        // Held before the press, because the cross takes it out of the list and its end could not
        // be checked afterwards.
        var first = c.bugFrameThumbs[0];
        // There is one cross for each frame, and Press takes the first, which belongs to the first
        // frame.
        kit.Press("×", c.bugFramesBox);
        Assert.False(first.IsAlive);
        Assert.Single(c.bugFrames);
        Assert.DoesNotContain(first, c.bugFrameThumbs);
        kit.Rig.Run(c.BugFrameTake);
        Assert.Equal(2, c.bugFrames.Count);
    }

    [Fact]
    public void AFailedCaptureShowsTheWindowAgainAddsNoFrameAndSaysSo()
    {
        using var kit = Offline(_f, 3);
        var c = kit.Client;
        // A screen of no size cannot be read into a picture: the capture fails after the window was hidden.
        ((HeadlessBackend)kit.Rig.Host.Backend).ScreenWidth = 0;
        kit.Rig.Run(c.BugFrameTake);
        Assert.True(c.WinOpen("testing"));
        // The failed path must bring back the window and the stored setting just as a good capture
        // does.
        Assert.Equal(1, kit.Client.Host.Prefs.GetInt("ui_testing_open", 0));
        Assert.Empty(c.bugFrames);
        Assert.Empty(c.bugFrameThumbs);
        Assert.Equal("кадр не снят", c.ошибка);
    }

    [Fact]
    public void TheContextWithoutASnapshotHasNullsAndStillTheScreenAndThePage()
    {
        using var kit = new BugKit(_f, signedIn: false, width: 1280, height: 720);
        var ctx = kit.Client.BugContext();
        // The record has all its keys even without a snapshot. This check matters for the nulls
        // below, because a JsonObject also returns null for a key it lacks.
        Assert.Equal(["pilot", "system", "zone", "place", "hull", "docked", "target", "modules", "cargo", "screen", "page", "errors", "log"],
            ctx.Select(p => p.Key));
        foreach (var key in new[] { "pilot", "system", "zone", "place", "hull", "target", "cargo" }) Assert.Null(ctx[key]);
        Assert.False(ctx["docked"]!.GetValue<bool>());
        Assert.Empty(ctx["modules"]!.AsArray());
        Assert.Equal("1280×720", ctx["screen"]!.GetValue<string>());
        Assert.Matches(@"^приложение \S+ v\S+$", ctx["page"]!.GetValue<string>());
        Assert.Empty(ctx["errors"]!.AsArray());
        Assert.Empty(ctx["log"]!.AsArray());
    }

    [Fact]
    public void TheContextCopiesTheSnapshotCutsTheModulesAndCarriesTheLastMessage()
    {
        using var kit = new BugKit(_f, signedIn: false);
        var c = kit.Client;
        var modules = new JsonArray();
        // Thirty modules against a limit of 24: "м0" to "м23" stay, and the last six are dropped.
        for (int i = 0; i < 30; i++) modules.Add(new JsonObject { ["slot"] = "м" + i });
        c.срез = JsonText.Parse("""
            {"pilot": {"name": "Пилот", "system": "Ардена", "docked": 0, "target": {"key": "к1"}, "cargo": {"Медь": 2}},
             "overview": {"zone": "сейф", "at_point": "Пояс"}, "ship": {"hull": "Рыбак"}}
            """)!;
        c.срез["ship"]!["modules"] = modules;
        // A message shown to the player is kept and must turn up under "errors".
        c.Весть("что-то было");
        var ctx = c.BugContext();
        Assert.Equal("Пилот", ctx["pilot"]!.GetValue<string>());
        Assert.Equal("Пояс", ctx["place"]!.GetValue<string>());
        Assert.Equal("""{"key":"к1"}""", ctx["target"]!.ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.True(ctx["docked"]!.GetValue<bool>()); // JSON truth: 0 is true
        var cut = ctx["modules"]!.AsArray();
        Assert.Equal(24, cut.Count);
        Assert.Equal("м23", cut[23]!["slot"]!.GetValue<string>());
        Assert.Equal(["что-то было"], ctx["errors"]!.AsArray().Select(e => e!.GetValue<string>()));
    }

    [Fact]
    public void ASentReportEmptiesTheFormAndMovesToTheListAndARefusalKeepsEverything()
    {
        using var kit = new BugKit(_f);
        var c = kit.Client;
        kit.Rig.Run(c.BugFrameTake);
        kit.Rig.Run(c.BugFrameTake);
        // A copy of the list, since sending empties the client's own; the textures can then still
        // be asked whether they are alive.
        var thumbs = c.bugFrameThumbs.ToList();

        // Blanks alone don't count as a title, and the refusal must leave the text, the frames and
        // the tab as they were.
        c.bugTitle = "   ";
        c.bugText = "описание";
        kit.Rig.Run(() => c.BugSend("bug"));
        Assert.Equal("назовите находку", c.ошибка);
        Assert.Equal(2, c.bugFrames.Count);
        Assert.Equal(("report", "   ", "описание"), (c.bugTab, c.bugTitle, c.bugText));
        Assert.All(thumbs, t => Assert.True(t.IsAlive));

        c.bugTitle = "Кадры с двумя окнами";
        int mark = kit.Mark;
        kit.Rig.Run(() => c.BugSend("bug"));
        var sent = BugKit.BodyOf(Assert.Single(kit.Asked(mark, "bugs/new")));
        Assert.Equal(["title", "description", "shots", "context", "kind", "pid"], sent.Select(p => p.Key));
        long id;
        // The newest report has the highest id; it is read under the lock because the server works
        // on the same board.
        lock (kit.Server.World.Gate) id = kit.Server.World.Bugs.Reports.Max(r => r.Id);
        Assert.Equal($"находка #{id} отправлена · кадров: 2", c.ошибка);
        Assert.Empty(c.bugFrames);
        Assert.Empty(c.bugFrameThumbs);
        // Emptying the list isn't enough: the thumbnails' textures must be destroyed too.
        Assert.All(thumbs, t => Assert.False(t.IsAlive));
        Assert.Equal(("list", "", ""), (c.bugTab, c.bugTitle, c.bugText));

        c.bugTitle = "Идея без кадров";
        kit.Rig.Run(() => c.BugSend("idea"));
        // Bugs and ideas share one run of ids, so the idea gets the next one. Without frames the
        // message leaves their count out.
        Assert.Equal($"идея #{id + 1} отправлена", c.ошибка);
        Assert.Equal("ideas", c.bugTab);
    }

    [Fact]
    public void AVoteFromTheSimilarBoxMovesToTheListAndKeepsTheForm()
    {
        using var kit = new BugKit(_f);
        var c = kit.Client;
        c.bugTitle = "Музыка обрывается";
        // The vote as made from the form, unlike BugVoteInList: it switches to the list but keeps
        // the typed title.
        kit.Rig.Run(() => c.BugVote(6, "bug"));
        Assert.Equal("отмечено — ваш журнал приложен к находке", c.ошибка);
        Assert.Equal(("list", "Музыка обрывается"), (c.bugTab, c.bugTitle));
        // A second vote by the same pilot on the same report is turned down.
        kit.Rig.Run(() => c.BugVote(6, "bug"));
        Assert.Equal("вы уже отметились", c.ошибка);
    }
}
