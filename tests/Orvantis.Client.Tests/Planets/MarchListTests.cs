using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;
using static Orvantis.Client.Tests.Planets.MarchKit;

namespace Orvantis.Client.Tests.Planets;

/// <summary>The list, the deposit card and the choice of machines: formatters, fixture states, and the requests against the stand-in.</summary>
public class MarchListTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public MarchListTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Rounding comes before the split into minutes and seconds: 59.5 becomes 60 and reads 1:00,
    /// not 0:60. Negative time is held at 0:00, and the hours part appears from 3600 s.
    /// </summary>
    [Theory]
    [InlineData(65, "1:05")]
    [InlineData(3725, "1:02:05")]
    [InlineData(59.5, "1:00")]
    [InlineData(0.5, "0:00")]
    [InlineData(1.5, "0:02")]
    [InlineData(-30, "0:00")]
    [InlineData(3600, "1:00:00")]
    public void TheClockRoundsHalvesToEven(double seconds, string shown) => Assert.Equal(shown, Клиент.MarchClock(seconds));

    /// <summary>
    /// The unit is chosen by the mass before rounding: 9999.6 is under 10 000, so it stays in
    /// kilograms although it is shown as 10000. Halves go to the even neighbour here too, 980.5 to
    /// 980 and 981.5 to 982.
    /// </summary>
    [Theory]
    [InlineData(12500, "12,5 т")]
    [InlineData(10000, "10,0 т")]
    [InlineData(9999.6, "10000 кг")]
    [InlineData(980.5, "980 кг")]
    [InlineData(981.5, "982 кг")]
    [InlineData(0, "0 кг")]
    public void MassesAreKilogramsOrTonnesWithADecimalComma(double kg, string shown) => Assert.Equal(shown, Клиент.MarchKg(kg));

    [Fact]
    public void TheListShowsStageClockLoadAndButtonsButNoneForAMarchHome()
    {
        // Three cases at clock 1000: a has 65 s to go, b is going back with its t1 50 s past, and
        // c carries a stage word that the list shows unchanged.
        string own = "[" + Own("a", t1: 1065) + "," + Own("b", "back", t0: 900, t1: 950) + "," + Own("c", "ждёт", t1: 1200) + "]";
        using var kit = new MarchKit(_f, Map(own: own));
        kit.Pin(1000);
        // Rendered directly, because frames would run the pinned clock on and 1:05 could turn into
        // 1:04.
        kit.Client.MarchListRender();
        var list = kit.List();
        Assert.Equal("походы", list[0]);
        // Stage, clock (t1 − now = 65 s), product and point, machines and load (10 200 kg: tonnes).
        Assert.Equal(["в пути", "1:05", "Водяной лёд · Наледь", "машин 2 · груз 10,2 т", "вернуть", "сменить цель"], list.Skip(1).Take(6));
        // A march home: its t1 has passed, so no clock, and no buttons.
        Assert.Equal(["везёт домой", "", "Водяной лёд · Наледь", "машин 2 · груз 10,2 т", "ждёт"], list.Skip(7).Take(5));
        // The two buttons belong to a and c; b, on its way home, has none.
        Assert.Equal(2, list.Count(t => t == "вернуть"));
    }

    [Fact]
    public void WithNoFreeSlotTheCardWarnsAndWhileRetargetingOffersOnlyHere()
    {
        // All three marches take a slot, c on the other body included, so 3 of 3 are in use.
        string own = "[" + Own("a") + "," + Own("b") + "," + Own("c", body: "Ардена II-a") + "]";
        // The deposit at (30, 40) is √(900 + 1600) = 50 km from the base at (0, 0).
        string deps = "[" + Dep("d", 30, 40, extra: ",\"left\":12500,\"creature\":\"червь\"") + "]";
        using var kit = new MarchKit(_f, Map(deps, own));
        var c = kit.Client;
        c.MarchCard(c.MarchDeposit("d")!);
        Assert.Equal(["залежь d", "✕", "даёт: продукт d · червь", "осталось 12,5 т · от базы 50 км", "все походы уже в пути", "добывать"], kit.Sheet());
        Assert.False(kit.Button(c.marchSheet!, "добывать").Interactable);

        // Button takes the first match, so this is the button of a. Starting a change of target
        // closes the card, which is why it is opened again below.
        kit.Button(c.marchSide!, "сменить цель").OnClick.Invoke();
        Assert.Equal("a", c.marchRetarget);
        Assert.Null(c.marchSheetKind);
        Assert.Contains("отмена", kit.List());
        // The march being retargeted already holds its slot, so full slots bring no warning here
        // and the mining button gives way to the one that redirects it.
        c.MarchCard(c.MarchDeposit("d")!);
        Assert.Equal(["залежь d", "✕", "даёт: продукт d · червь", "осталось 12,5 т · от базы 50 км", "сюда"], kit.Sheet());
        kit.Button(c.marchSide!, "отмена").OnClick.Invoke();
        Assert.Null(c.marchRetarget);
    }

    [Fact]
    public void TheCardClosesWhenItsDepositIsGone()
    {
        using var kit = new MarchKit(_f, Map("[" + Dep("d", 3, 4) + "]"));
        var c = kit.Client;
        c.MarchCard(c.MarchDeposit("d")!);
        Assert.Equal("card", c.marchSheetKind);
        // Takes the deposit out of the live snapshot while its card is open. The 1.2 s run next
        // outlast the list's one-second rebuild.
        c.срез!["marches"]!["map"]!["deposits"] = new JsonArray();
        kit.Kit.Rig.Host.AdvanceSeconds(1.2);
        Assert.Null(c.marchSheetKind);
        Assert.False(c.marchSheet!.ActiveSelf);
    }

    // ---- against the stand-in, docked at the station of Ардена II ----

    private MarchKit Docked()
    {
        // The server is shared by the tests of the class, so marches left by an earlier test are
        // reset and the pilot is docked before the client signs in. The wait below asks for the
        // drawn recall button as well as the data, because tests look that button up at once.
        _f.Server.World.MarchesReset(_f.Pid);
        _f.Server.World.DockPilot(_f.Pid);
        var kit = new MarchKit(_f, null, signedIn: true);
        kit.Kit.Rig.Until(() => kit.Client.MarchMapData != null && kit.Client.MarchOwn.Count == 2 && kit.List().Contains("вернуть"));
        return kit;
    }

    /// <summary>
    /// Goes from a deposit's card to the machine choice through the card's own button. It returns
    /// only when the preview has come and the sheet shows it, since Button throws if a caption is
    /// not there yet.
    /// </summary>
    private static void Choose(MarchKit kit, string deposit)
    {
        var c = kit.Client;
        c.MarchCard(c.MarchDeposit(deposit)!);
        kit.Button(c.marchSheet!, "добывать").OnClick.Invoke();
        kit.Kit.Rig.Until(() => c.marchPreview != null && kit.Sheet().Contains("быстрый выбор"));
    }

    [Fact]
    public void ThePreviewListsTheGarageAndTheChosenMachinesStartAMarch()
    {
        using var kit = Docked();
        var c = kit.Client;
        Choose(kit, "d-1");
        var sheet = kit.Sheet();
        Assert.Equal("поход: Железная руда", sheet[0]);
        Assert.Contains("☐ Ровер «Крот»", sheet);
        // The dump truck is out on the first march; the drill is being mended.
        Assert.Contains("в походе", sheet);
        Assert.Contains("в ремонте", sheet);
        Assert.Contains("выберите машины", sheet);
        Assert.False(kit.Button(c.marchSheet!, "в поход").Interactable);
        Assert.False(kit.Button(c.marchSheet!, "☐ Буровая «Игла»").Interactable);

        // Marked after Choose, so that the preview it caused is not counted below.
        int mark = kit.Kit.Mark;
        kit.Button(c.marchSheet!, "быстрый выбор").OnClick.Invoke();
        kit.Kit.Rig.Until(() => kit.Sheet().Contains("дорога"));
        Assert.Equal(["m-1", "m-2"], c.marchChosen);
        // One press picks both rovers and asks about them in one request, not in one for each
        // machine.
        Assert.Single(kit.Kit.Asked(mark, "march/preview"));
        // Sheet returns a list built at the call, so it has to be read again. Travel is 10.3 /
        // 0.02 = 515 s, shown as 8:35; digging 600 kg at 3600 kg an hour takes 600 s, shown as
        // 10:00.
        sheet = kit.Sheet();
        // 10.3 km at 0.02 km/s; two rovers carry 600 kg and dig 3600 kg an hour.
        Assert.Equal(["дорога", "8:35", "увезут", "600 кг", "темп", "3600 кг в час", "сбор", "10:00"],
            sheet.SkipWhile(t => t != "дорога").Take(8));
        Assert.True(kit.Button(c.marchSheet!, "в поход").Interactable);

        mark = kit.Kit.Mark;
        kit.Button(c.marchSheet!, "в поход").OnClick.Invoke();
        // Docked waited for two marches, so a count of three means the new one has arrived.
        kit.Kit.Rig.Until(() => c.marchSheetKind == null && c.MarchOwn.Count == 3);
        Assert.Single(kit.Kit.Asked(mark, "march/start"));
        Assert.Empty(c.marchChosen);
        kit.Kit.Rig.Until(() => kit.List().Count(t => t == "в пути") == 2);
    }

    [Fact]
    public void TwoQuickRecallsSendOneRequestAndAMarchHomeRefusesASecond()
    {
        using var kit = Docked();
        var c = kit.Client;
        int mark = kit.Kit.Mark;
        // The first answer is kept on its way for a moment: a loopback answer can be back before the second press.
        kit.Kit.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(600), 1, "march/recall");
        // A press held over the list's once-a-second rebuild still clicks when it is let go.
        c.uiSystem!.ResolveLayout();
        // The button's place is taken once, before the press; the release goes to the same point
        // after the list has been rebuilt.
        var r = kit.Button(c.marchSide!, "вернуть").Element.ScreenRect;
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        kit.Down(at);
        kit.Kit.Rig.Host.AdvanceSeconds(1.3);
        kit.Up(at);
        Assert.True(c.marchBusy);
        // Invoke calls the handler without the pointer while the first request is still held back.
        // With marchBusy set it must send nothing and leave no message.
        kit.Button(c.marchSide!, "вернуть").OnClick.Invoke();
        kit.Kit.Rig.Until(() => !c.marchBusy);
        Assert.Single(kit.Kit.Asked(mark, "march/recall"));
        Assert.Equal("", c.marchSay);
        kit.Kit.Rig.Until(() => Т(c, c.MarchOwn[0]["stage"]) == "back");

        // A march going home has no recall button, so the request is started through MarchAct to
        // get the server's refusal.
        c.Host.StartStep(() => c.MarchAct("march/recall", new JsonObject { ["march"] = "march-1" }, null));
        kit.Kit.Rig.Until(() => c.marchSay == "уже везёт домой");
        Assert.Contains(Orvantis.Client.Tests.Book.InfoKit.Texts(c.marchSide!), t => t.Value == "уже везёт домой" && t.Color == Клиент.MC_BAD);
    }

    private static string Т(Клиент c, JsonNode? n) => c.Т(n);

    [Fact]
    public void AnOlderPreviewArrivingLastIsDroppedAndAnotherDepositsPreviewIsNotShown()
    {
        using var kit = Docked();
        var c = kit.Client;
        Choose(kit, "d-1");
        // The answer for the first rover alone comes late; the second choice's answer first.
        kit.Kit.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(700), 1, "march/preview");
        kit.Button(c.marchSheet!, "☐ Ровер «Крот»").OnClick.Invoke();
        // These frames let the request for the single rover go out and use up the one delay, so
        // the quick choice that follows is answered without it.
        kit.Kit.Rig.Host.Frames(2);
        kit.Button(c.marchSheet!, "быстрый выбор").OnClick.Invoke();
        kit.Kit.Rig.Until(() => kit.Sheet().Contains("600 кг"));
        // Real time has to pass here, 900 ms against the 700 ms delay. Until has nothing to wait
        // for, because the late 300 kg answer must change nothing; the frames afterwards let the
        // client take it in.
        System.Threading.Thread.Sleep(900);
        kit.Kit.Rig.Host.Frames(5);
        Assert.Contains("600 кг", kit.Sheet());
        Assert.DoesNotContain("300 кг", kit.Sheet());

        // Deposit A's preview still on its way when B is tapped: B's card stays.
        kit.Kit.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(500), 1, "march/preview");
        // The choice for d-1 is started without its card and d-3 is opened straight after, so the
        // delayed answer returns when the sheet has moved on.
        c.Host.StartStep(() => c.MarchChoose(c.MarchDeposit("d-1")!));
        c.MarchCard(c.MarchDeposit("d-3")!);
        System.Threading.Thread.Sleep(700);
        kit.Kit.Rig.Host.Frames(5);
        Assert.Equal("card", c.marchSheetKind);
        Assert.Equal("Северная наледь", kit.Sheet()[0]);
    }

    [Fact]
    public void ARefusedStartKeepsTheSheetShowsWhyInRedAndAsksAFreshPreview()
    {
        using var kit = Docked();
        var c = kit.Client;
        Choose(kit, "d-1");
        kit.Button(c.marchSheet!, "быстрый выбор").OnClick.Invoke();
        kit.Kit.Rig.Until(() => kit.Sheet().Contains("дорога"));
        // Someone else's start took the last slot meanwhile.
        kit.Kit.Server.Faults.AnswerNext("march/start", """{"ok":false,"why":"все слоты заняты"}""");
        // Marked after the quick choice, so the one preview counted is the one that follows the
        // refusal.
        int mark = kit.Kit.Mark;
        kit.Button(c.marchSheet!, "в поход").OnClick.Invoke();
        kit.Kit.Rig.Until(() => c.marchSay == "все слоты заняты" && kit.Kit.Asked(mark, "march/preview").Count == 1 && c.marchPreview != null);
        // The preview can be in memory before the sheet is redrawn, so the shown text is awaited
        // on its own.
        kit.Kit.Rig.Until(() => kit.Sheet().Contains("дорога"));
        Assert.Equal("choose", c.marchSheetKind);
        Assert.Equal(["m-1", "m-2"], c.marchChosen);
        Assert.Contains(Orvantis.Client.Tests.Book.InfoKit.Texts(c.marchSide!), t => t.Value == "все слоты заняты" && t.Color == Клиент.MC_BAD);
    }
}
