using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>
/// Inventory orders against the stand-in, the pilot docked there: the runner's outcomes, the amount
/// and confirmation prompts in the open row, destroying one or several things, and unpacking bales.
/// The client shows its own docked snapshot; the stand-in's world is set up for each order.
/// </summary>
public class InventoryOrdersTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Iron and Glass serve as server store keys, client row ids and visible text at once. Burner
    /// lies in the module hangar instead, where its row ids carry a prefix, as in
    /// unpacked|Форсажная камера|0.
    /// </summary>
    private const string Iron = "Железо", Glass = "Кварцевое стекло", Laser = "Импульсный лазер I", Burner = "Форсажная камера";

    /// <summary>The stand-in's pilot docked with the demo's things and the free hull not yet taken; the client docked in the store.</summary>
    private InvRig Docked(Action<Holdings, Ship>? change = null)
    {
        // The pilot has to be in the world and docked before the holdings are set, because the
        // callback below is handed that pilot's ship.
        f.Server.World.Join(f.Pid, "Пилот", "Кордонская");
        f.Server.World.DockPilot(f.Pid);
        f.Server.World.SetHoldings(f.Pid, (h, ship) =>
        {
            var store = h.StoreAt(SampleSystem.StationName);
            // The fixture is shared by the whole class, so goods that an earlier order added or
            // used up are cleared first; otherwise the exact amounts asserted later would depend
            // on test order.
            store.Clear();
            (store[Iron], store[Laser], store[Glass], store[Catalogue.BALE]) = (3400, 2, 0.6, 1200);
            h.ModHangar.Clear();
            // The success test packs this module twice in a row, so the first count must be at
            // least two.
            h.ModHangar[Burner] = (2, 1);
            // The wear of 0.5 has to match the client's row, since the order for a started crystal
            // names it by its wear: the expected body holds "wear":0.5.
            h.Wear[Holdings.StoreWear] = new() { ["Пчела II"] = [0.5] };
            // The ship may survive from an earlier test or have been destroyed by one, so it is
            // added only when absent and the id stays unique.
            if (!h.Ships.Exists(s => s.Id == 5101)) h.Ships.Add(new OwnedShip { Id = 5101, Hull = "Сокол" });
            // Taking the free hull works once per pilot; without this reset the first request of a
            // later test would be refused.
            h.FreeHullTaken = false;
            // Runs last, so a test can take away or override anything set above.
            change?.Invoke(h, ship);
        });
        // A fault armed by an earlier test but not used up would otherwise hit the first order of
        // this one.
        f.Server.Faults.Reset();
        var rig = new InvRig(InvRig.Sky("docked"), f).Opened();
        rig.Client.InvGo("hangar");
        // Emptied so that a later check of ошибка sees only what the tested order wrote.
        rig.Client.ошибка = "";
        return rig;
    }

    /// <summary>
    /// Starts the step on the host's engine and pumps the host until it ends. A step that is still
    /// running at the limit fails the assertion instead of hanging the run.
    /// </summary>
    private static void Run(InvRig rig, Func<Task> step)
    {
        var run = rig.Host.Engine.Steps.Start(step);
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 20));
    }

    /// <summary>
    /// Looks only among the rows the window currently shows and throws when the id is not there, so
    /// the right place must be open and rendered first.
    /// </summary>
    private static Клиент.InvRow Row(InvRig rig, string id) => rig.Client.invShownRows.First(r => r.id == id);

    private static Store StoreNow(StandInFixture f)
    {
        // The server changes holdings under the same gate. The lock together with the copy gives
        // the test a fixed picture that a later request cannot alter while it is being checked.
        lock (f.Server.World.Gate)
        {
            var me = f.Server.World.ShipOf(f.Pid)!;
            return new Store(new Dictionary<string, double>(f.Server.World.HoldingsOf(me).StoreAt(SampleSystem.StationName)));
        }
    }

    private sealed record Store(Dictionary<string, double> Items);

    /// <summary>The bodies posted to a path since a mark, without the pilot id.</summary>
    private List<string> Posted(string path, int since) => f.Server.Requests.Skip(since).Where(r => r.Path == "/api/" + path)
        .Select(r =>
        {
            // The pilot id belongs to the fixture, so it is dropped to let the rest be compared
            // with literal text. Property order is kept by the parser, which means expected bodies
            // must list properties in the order they were sent.
            var o = JsonNode.Parse(r.Body)!.AsObject();
            o.Remove("pid");
            return o.ToJsonString(Orvantis.StandIn.Hosting.Json.Compact);
        }).ToList();

    [Fact]
    public void ASuccessSetsTheNoticeClosesTheBoxAndGoesBackToTheTopOnlyForAnotherPlaceWhileARefusalChangesNothing()
    {
        using var rig = Docked();
        var c = rig.Client;
        // Starts in the hold because a successful hull order leads to the hangar: only a real
        // change of place resets the page from 80 to 40.
        c.InvGo("hold");
        (c.invShowMax, c.invRowOpen, c.invAsk, c.invSub, c.invSay) = (80, "x", "x", "x", "было");
        // The call returns before the answer is in, so the test waits for the notice instead of
        // using Run.
        c.InvFreeHull();
        Assert.True(rig.Host.RunUntil(() => c.invSay == "станция выдала учебный корпус", 20));
        Assert.Equal(("hangar", 40, "", "", ""), (c.invNode, c.invShowMax, c.invRowOpen, c.invAsk, c.invSub));
        Assert.Equal("Инвентарь · ангар станции", rig.Window.title!.Value);
        // The hull arrives as a packed item in the station's store, not as a ship.
        Assert.Equal(1, StoreNow(f).Items["Сокол"]);

        // The same place: the page stays, the notice goes, the window is rebuilt all the same.
        foreach (Func<JsonObject, string?>? said in new Func<JsonObject, string?>?[] { null, _ => null })
        {
            (c.invShowMax, c.invRowOpen, c.invSay, c.invPrint) = (80, "x", "было", "stale");
            // A missing message function and one that returns null must both leave the notice
            // empty. The target is the place already open, so invShowMax keeps its 80.
            Run(rig, () => c.InvDoing("module/pack", new JsonObject { ["module"] = Burner }, "hangar", said));
            Assert.Equal(("hangar", 80, "", ""), (c.invNode, c.invShowMax, c.invRowOpen, c.invSay));
            // "stale" is a planted mark that no real print equals; a rebuild overwrites it, so its
            // survival shows that nothing was redrawn.
            Assert.NotEqual("stale", c.invPrint);
        }

        // Refused: the prompt, the notice and the place stay, and nothing is redrawn.
        (c.invRowOpen, c.invAsk, c.invAskText, c.invSay, c.invPrint) = (Iron, Iron, "12", "было", "stale");
        // The hull was taken at the start of this test, so this second request is refused by the
        // server's own rule and needs no armed fault.
        c.InvFreeHull();
        Assert.True(rig.Host.RunUntil(() => c.ошибка == "учебный корпус уже выдан", 20));
        Assert.Equal((Iron, Iron, "12", "было", "stale", "hangar"), (c.invRowOpen, c.invAsk, c.invAskText, c.invSay, c.invPrint, c.invNode));
    }

    /// <summary>
    /// "status" and "garbled" choose a kind of fault; any other value is sent back as the literal
    /// answer. The last case shows that an ok which is not the boolean true counts as a refusal,
    /// and that a given why wins over the fallback text.
    /// </summary>
    [Theory]
    [InlineData("status", "HTTP 500 Internal Server Error")]
    [InlineData("garbled", "не вышло")]
    [InlineData("""{"ok": false}""", "не вышло")]
    [InlineData("""{"ok": "да", "why": "склад закрыт"}""", "склад закрыт")]
    public void AFailedOrderShowsItsReasonOrAFallbackAndKeepsTheWindow(string fault, string shown)
    {
        using var rig = Docked();
        var c = rig.Client;
        if (fault == "status") f.Server.Faults.FailNext(500, 1, "module/pack");
        else if (fault == "garbled") f.Server.Faults.GarbleNext(1, "module/pack");
        else f.Server.Faults.AnswerNext("module/pack", fault);
        // The window's twice-a-second refresh redraws only a changed print: the body's first
        // element outlives the order only when nothing redrew the window.
        c.InventoryRender();
        // One frame lets the render settle before its first element is remembered.
        rig.Host.Frames(1);
        var drawn = rig.Window.body!.GetChild(0);
        // The message function would set "запакован" on success, so an empty invSay also shows
        // that the success path was not taken.
        Run(rig, () => c.InvDoing("module/pack", new JsonObject { ["module"] = Burner }, null, _ => "запакован"));
        Assert.Equal((shown, ""), (c.ошибка, c.invSay));
        Assert.True(Engine.Ui.UiElement.Exists(drawn), "the window was redrawn");
    }

    [Fact]
    public void PackingToSellOpensTheSellWindowOnlyAfterTheModuleWasPacked()
    {
        using var rig = Docked();
        var c = rig.Client;
        // The laser is in the store already packed and has no unpacked piece in the module hangar,
        // so packing is refused and the sell window must stay shut.
        Run(rig, () => c.InvPackAndSell(Laser));
        Assert.Equal("распакованного «Импульсный лазер I» на складе нет", c.ошибка);
        Assert.False(c.WinOpen("market_sell"));

        Run(rig, () => c.InvPackAndSell(Burner));
        Assert.True(rig.Host.RunUntil(() => c.WinOpen("market_sell"), 20));
        Assert.Equal((Burner, "1"), (c.dealItem, c.dealQty));
        // Packing moved one module from the module hangar to the store, which held none before, so
        // the deal offers a thing that is really there.
        Assert.Equal(1, StoreNow(f).Items[Burner]);
    }

    /// <summary>A real click on the list's text, scrolled into sight first.</summary>
    private static void Press(InvRig rig, string text)
    {
        // The search is limited to the rows box, so the same words in the tree or header are not
        // clicked by mistake. The frame that follows lets the scrolled layout take effect before
        // the click is aimed.
        var e = rig.Reveal(rig.Find(text, rig.Client.invRowsBox));
        rig.Host.Frames(1);
        rig.Click(e);
    }

    /// <summary>The amount prompt's field.</summary>
    private static InputField Field(InvRig rig)
    {
        InputField? found = null;
        void Walk(UiElement e)
        {
            // Stops at the first field found and skips destroyed elements, which can still be
            // listed among the children after a redraw.
            if (found != null || !UiElement.Exists(e)) return;
            found = e.GetComponent<InputField>();
            foreach (var child in e.Children) Walk(child);
        }
        Walk(rig.Client.invRowsBox!);
        return found ?? throw new Xunit.Sdk.XunitException("no amount field");
    }

    /// <summary>
    /// The most is passed as 12.9 and cut down to 12, not rounded to 13, so a typed 40 is sent as
    /// 12. Zero, a negative number and an empty field are raised to 1.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("", 1)]
    [InlineData("-5", 1)]
    [InlineData("5", 5)]
    [InlineData("40", 12)]
    public void TheAmountSentIsTheTypedWholeNumberBetweenOneAndTheMost(string typed, double sent)
    {
        using var rig = Docked();
        var c = rig.Client;
        var r = Row(rig, Iron);
        c.invRowOpen = r.id;
        double got = 0;
        // The callback only records the amount, so no order reaches the server and the prompt has
        // no outcome that could close it.
        c.InvAskOpen(r, 12.9, a => got = a);
        Field(rig).Text = typed;
        Press(rig, "перенести");
        Assert.Equal(sent, got);
        // Sending leaves the prompt to the order's outcome.
        Assert.Equal(Iron, c.invAsk);
    }

    [Fact]
    public void TheSharesFillTheFieldAndNothingToMoveOpensNoPrompt()
    {
        using var rig = Docked();
        var c = rig.Client;
        var r = Row(rig, Iron);
        c.invRowOpen = r.id;
        // 0.9 cut to a whole number is 0, so there is nothing to move and the prompt must not
        // open.
        c.InvAskOpen(r, 0.9, _ => { });
        Assert.Equal(("нечего перекладывать", ""), (c.ошибка, c.invAsk));

        c.InvAskOpen(r, 2.7, _ => { });
        Assert.Equal((2, "2"), (c.invAskMax, Field(rig).Text));
        Assert.Contains("Железо · всего 2", InvRig.Texts(c.invRowsBox));
        var seen = new List<string>();
        foreach (string share in new[] { "четверть", "половина", "всё" })
        {
            Press(rig, share);
            seen.Add(c.invAskText);
        }
        // With a most of 2 a quarter is 0.5, which the lower bound lifts to 1; a half is 1 and the
        // whole is 2.
        Assert.Equal(["1", "1", "2"], seen);
        Press(rig, "отмена");
        // Cancelling closes the prompt alone: the row stays open and offers its actions again.
        Assert.Equal(("", Iron), (c.invAsk, c.invRowOpen));
        Assert.Contains("в трюм частью…", InvRig.Texts(c.invRowsBox));
    }

    [Fact]
    public void ARefusedPartKeepsThePromptWithWhatWasChosenAndASmallerOneGoesThrough()
    {
        using var rig = Docked();
        var c = rig.Client;
        Press(rig, Iron);
        Press(rig, "в трюм частью…");
        Press(rig, "всё");
        Press(rig, "перенести");
        // All 3400 kg do not fit in the hold on the server, so the refusal comes from its own
        // rule.
        Assert.True(rig.Host.RunUntil(() => c.ошибка == "трюм полон", 20));
        Assert.Equal((Iron, "3400"), (c.invAsk, c.invAskText));
        Assert.Equal("3400", Field(rig).Text);

        // A quarter of 3400 is 850, which fits. It is pressed in the prompt left open by the
        // refusal, without opening the row again.
        Press(rig, "четверть");
        Press(rig, "перенести");
        Assert.True(rig.Host.RunUntil(() => c.invSay == "Железо × 850 → трюм", 20));
        Assert.Equal(("", ""), (c.invAsk, c.invRowOpen));
        Assert.Equal(3400 - 850, StoreNow(f).Items[Iron]);
    }

    [Theory]
    [InlineData("ships", "ship|5101", "ship", "Уничтожить «Сокол» вместе с фитом и грузом? Корабль исчезнет навсегда.", """{"kind":"ship","what":5101}""")]
    [InlineData("hangar", "unpacked|Форсажная камера|0", "unpacked", "Уничтожить «Форсажная камера»? Модуль исчезнет навсегда.", """{"kind":"module","what":"Форсажная камера","broken":false}""")]
    [InlineData("hangar", "broken|Форсажная камера|0", "broken", "Уничтожить «Форсажная камера»? Модуль исчезнет навсегда.", """{"kind":"module","what":"Форсажная камера","broken":true}""")]
    [InlineData("hangar", "worn|Пчела II|0", "store", "Уничтожить початый «Пчела II»? Кристалл исчезнет навсегда.", """{"kind":"worn","what":"Пчела II","wear":0.5}""")]
    [InlineData("hangar", "Железо", "store", "Уничтожить «Железо» (3400 кг)? Вещь исчезнет навсегда.", """{"kind":"item","what":"Железо"}""")]
    [InlineData("hangar", "Кварцевое стекло", "store", "Уничтожить «Кварцевое стекло» (600 г)? Вещь исчезнет навсегда.", """{"kind":"item","what":"Кварцевое стекло"}""")]
    // Pieces round half to even.
    [InlineData("hangar", "Пчела I=2.5", "store", "Уничтожить «Пчела I» (2 шт)? Вещь исчезнет навсегда.", """{"kind":"item","what":"Пчела I"}""")]
    [InlineData("hangar", "Пчела I=3.5", "store", "Уничтожить «Пчела I» (4 шт)? Вещь исчезнет навсегда.", """{"kind":"item","what":"Пчела I"}""")]
    public void EachKindOfRowIsAskedAboutInItsOwnWordsAndPostedAsItsOwnBody(string node, string id, string at, string question, string body)
    {
        using var rig = Docked();
        var c = rig.Client;
        // Only the name=amount cases split in two; they put that amount into the client's snapshot
        // alone. The server's store has no such item, so these cases check the question, the
        // posted body and the closing of the prompt, not that anything was destroyed.
        if (id.Split('=') is [var name, var amount])
        {
            ((JsonObject)rig.Pilot["store"]!)[name] = double.Parse(amount, System.Globalization.CultureInfo.InvariantCulture);
            id = name;
        }
        c.InvGo(node);
        var r = Row(rig, id);
        c.invRowOpen = r.id;
        c.InvTrashOpen(r, at);
        Assert.Equal((r.id, question, "уничтожить"), (c.invAsk, c.invConfirmText, c.invConfirmGo));
        // Checks the order on screen as well: the question first, then the confirming button, then
        // the cancelling one.
        Assert.Equal([question, "уничтожить", "отмена"], InvRig.Texts(c.invRowsBox).SkipWhile(t => t != question).Take(3));

        // The log is shared by the class, so the mark keeps earlier requests out of the
        // comparison.
        int mark = f.Server.Requests.Count;
        c.invPrint = "stale";
        c.invConfirmDo!();
        // The stand-in logs a request as its answer goes out: the log may trail the client's redraw a little.
        Assert.True(rig.Host.RunUntil(() => c.invAsk == "" && Posted("hangar/trash", mark).Count > 0, 20));
        Assert.NotEqual("stale", c.invPrint);
        Assert.Equal([body], Posted("hangar/trash", mark));
        Assert.Equal(("", ""), (c.invAsk, c.invRowOpen));
    }

    [Fact]
    public void TheActiveShipIsRefusedAndTheWindowIsRebuiltAnyway()
    {
        using var rig = Docked();
        var c = rig.Client;
        c.InvGo("ships");
        var active = Row(rig, "ship|5100");
        c.invRowOpen = active.id;
        c.invPrint = "stale";
        // The batch is handed over directly, without the confirmation prompt.
        Run(rig, () => c.InvTrash([new JsonObject { ["kind"] = "ship", ["what"] = 5100 }]));
        Assert.Equal("на этом корабле вы сейчас — сначала пересядьте", c.ошибка);
        // Unlike a refused free hull, which leaves the open row alone, a refused destruction still
        // closes the row and rebuilds the window.
        Assert.Equal("", c.invRowOpen);
        Assert.NotEqual("stale", c.invPrint);
    }

    [Fact]
    public void PickedGoodsAreDestroyedTogetherInListOrderUntilTheFirstRefusal()
    {
        // The stand-in no longer has the laser: the second of three is refused.
        using var rig = Docked((h, _) => h.StoreAt(SampleSystem.StationName).Remove(Laser));
        var c = rig.Client;
        c.invPicking = true;
        // Rendered after picking is switched on, so the rows read next belong to the current list.
        c.InventoryRender();
        var iron = Row(rig, Iron);
        var glass = Row(rig, Glass);

        // One picked name in the store, the rest elsewhere: the row alone.
        c.invPick.UnionWith([Iron, "copy|9001"]);
        c.InvTrashOpen(iron, "store");
        Assert.Equal("Уничтожить «Железо» (3400 кг)? Вещь исчезнет навсегда.", c.invConfirmText);
        // A row that is not picked goes alone, whatever else is picked.
        c.invPick.UnionWith([Laser, Glass]);
        c.invPick.Remove(Glass);
        c.InvTrashOpen(glass, "store");
        Assert.Equal("Уничтожить «Кварцевое стекло» (600 г)? Вещь исчезнет навсегда.", c.invConfirmText);

        c.invPick.Add(Glass);
        // Names come back in list order, not in the order they were added, and a copy is given by
        // its label instead of its id.
        Assert.Equal(["копия «Тихая заводь»", Iron, Laser, Glass], c.InvPickedNames());
        c.invRowOpen = iron.id;
        c.InvTrashOpen(iron, "store");
        // Four things are picked, but the copy is not among the store's goods, so the question
        // counts three.
        Assert.Equal("Уничтожить 3 позиций? Вещи исчезнут навсегда.", c.invConfirmText);
        int mark = f.Server.Requests.Count;
        c.invConfirmDo!();
        // Two bodies are expected, not three: iron goes through, the laser is refused, and the
        // glass behind it is not sent.
        Assert.True(rig.Host.RunUntil(() => c.invAsk == "" && Posted("hangar/trash", mark).Count >= 2, 20));
        Assert.Equal(["""{"kind":"item","what":"Железо"}""", """{"kind":"item","what":"Импульсный лазер I"}"""], Posted("hangar/trash", mark));
        Assert.Equal("этого уже нет на складе", c.ошибка);
        var store = StoreNow(f).Items;
        Assert.False(store.ContainsKey(Iron));
        Assert.True(store.ContainsKey(Glass));
    }

    /// <summary>
    /// An empty fault arms nothing, so the iron case is refused for not being a bale. For a bale, a
    /// failed request and a refusal without a reason give the same fallback text, while a stated
    /// reason is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(Iron, "", "«Железо» — не кипа, разжимать нечего")]
    [InlineData(Catalogue.BALE, "status", "сервер не ответил")]
    [InlineData(Catalogue.BALE, """{"ok": false}""", "сервер не ответил")]
    [InlineData(Catalogue.BALE, """{"ok": false, "why": "пресс на ремонте"}""", "пресс на ремонте")]
    public void AnUnpackQuoteRefusedOrUnansweredOpensNoConfirmation(string item, string fault, string shown)
    {
        using var rig = Docked();
        var c = rig.Client;
        ((JsonObject)rig.Pilot["store"]!)[Catalogue.BALE] = 1200;
        c.InventoryRender();
        if (fault == "status") f.Server.Faults.FailNext(500, 1, "press/unpack");
        else if (fault.Length > 0) f.Server.Faults.AnswerNext("press/unpack", fault);
        Run(rig, () => c.InvUnpackOpen(Row(rig, item)));
        Assert.Equal((shown, ""), (c.ошибка, c.invAsk));
    }

    [Fact]
    public void AnUnpackQuoteIsConfirmedForItsFeeAndTheOrePutInTheHangar()
    {
        using var rig = Docked();
        var c = rig.Client;
        ((JsonObject)rig.Pilot["store"]!)[Catalogue.BALE] = 1200;
        c.InventoryRender();
        var bale = Row(rig, Catalogue.BALE);
        c.invRowOpen = bale.id;
        Run(rig, () => c.InvUnpackOpen(bale));
        Assert.Equal(("Кипа железной руды · 1\u00a0200 кг → Железная руда · 1\u00a0200 кг", "разжать за 12 кр."), (c.invConfirmText, c.invConfirmGo));

        Assert.Contains("разжать за 12 кр.", InvRig.Texts(c.invRowsBox));
        // The quote uses the same path as the order, so the mark is taken after it to leave it out
        // of the comparison.
        int mark = f.Server.Requests.Count;
        c.invConfirmDo!();
        Assert.True(rig.Host.RunUntil(() => c.invSay.Length > 0 && Posted("press/unpack", mark).Count > 0, 20));
        Assert.Equal("в ангаре: Железная руда · плата 12", c.invSay);
        Assert.Equal(["""{"what":"Кипа железной руды","kg":1200}"""], Posted("press/unpack", mark));
        var store = StoreNow(f).Items;
        Assert.False(store.ContainsKey(Catalogue.BALE));
        // The whole 1200 kg turns into ore one for one; the fee is not taken from the mass.
        Assert.Equal(1200, store[Catalogue.PRESSED_ORE]);
    }

    /// <summary>
    /// A label wins even when empty, and an absent row says so. Otherwise the unit comes from the
    /// drones node or from the item's kind, which is why an unknown drone is 3 шт among the drones
    /// but 3 кг in the hold. Thousands are spaced for pieces but not for kilograms, and 0.25 kg
    /// becomes 250 г.
    /// </summary>
    [Theory]
    [InlineData("hangar", "Железо", 3400, null, false, "3400 кг")]
    [InlineData("hangar", "Пчела I", 1500, null, false, "1\u00a0500 шт")]
    [InlineData("hangar", "Пчела I", 2.5, null, false, "2 шт")]
    [InlineData("drones", "Неведомый дрон", 3, null, false, "3 шт")]
    [InlineData("hold", "Неведомый дрон", 3, null, false, "3 кг")]
    [InlineData("hold", "Медь", 0.25, null, false, "250 г")]
    [InlineData("hangar", "Форсажная камера", -1, "", false, "")]
    [InlineData("hangar", "Титан", -1, null, true, "нет в наличии")]
    public void TheAmountOfARowIsItsLabelNothingPiecesOrAMass(string node, string name, double qty, string? label, bool absent, string shown)
    {
        using var rig = new InvRig();
        rig.Client.kinds = Catalogue.Build();
        var r = new Клиент.InvRow { id = name, name = name, qty = qty, label = label, absent = absent };
        Assert.Equal(shown, rig.Client.InvAmount(new Клиент.InvNode { key = node }, r));
    }
}
