using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The trade watch and windows over scripted snapshots; what they post lands at the stand-in.</summary>
[Collection("item icons")]
public class TradeTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public TradeTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Builds a running trade in which the partner has accepted and the pilot has not. The
    /// partner's name contains a tag on purpose, and the pilot's own side holds one item, one
    /// broken module and 1500 credits.
    /// </summary>
    private static JsonObject Trade(long id) => DeskKit.Obj($$$"""
        {"id": {{{id}}}, "with_name": "<b>Сапсан", "station": "Ардена II — Верфь",
         "mine": {"rows": [{"kind": "item", "what": "Железо", "name": "Железо", "qty": 100},
                           {"kind": "module", "what": "Форсажная камера", "name": "Форсажная камера", "qty": 1, "broken": true}], "credits": 1500},
         "theirs": {"credits": 0},
         "accepted": {"me": false, "them": true}}
        """);

    /// <summary>
    /// Parsed bodies of the posts to one API path from index since on, in the order they arrived.
    /// </summary>
    private List<JsonObject> Posted(string path, int since) =>
        _f.Server.Requests.Skip(since).Where(r => r.Path == "/api/" + path).Select(r => JsonText.Parse(r.Body)!.AsObject()).ToList();

    /// <summary>
    /// Waits for at least count posts, so it cannot show that there were no more; tests that need
    /// exactly one check that themselves.
    /// </summary>
    private void WaitPosted(DeskKit kit, string path, int since, int count = 1) => kit.Until(() => Posted(path, since).Count >= count);

    [Fact]
    public void OneNoticePerInvitationEvenAfterItWasDismissedAndItGoesWithTheInvitation()
    {
        using var kit = new DeskKit(_f);
        var c = kit.Client;
        int mark = _f.Server.Requests.Count;
        c.срез!["trade_invite"] = DeskKit.Obj("""{"id": 5, "by": 77, "text": "Сапсан предлагает обмен"}""");
        c.TradePass();
        Assert.True(c.uiNoticesUp.ContainsKey("trade:5"));
        kit.Rig.Click(kit.Rig.Find("отказаться", c.uiNotices).Parent!);
        WaitPosted(kit, "trade/answer", mark);
        var answer = Posted("trade/answer", mark)[0];
        // The inviter's id is a number in the snapshot but is posted as text.
        Assert.Equal("77", answer["by"]!.GetValue<string>());
        Assert.False(answer["accept"]!.GetValue<bool>());

        c.TradePass();
        // The invitation disappears and comes back under the same id with a new text. The id alone
        // decides, so the dismissed notice stays away.
        c.срез.Remove("trade_invite");
        c.TradePass();
        c.срез["trade_invite"] = DeskKit.Obj("""{"id": 5, "by": 77, "text": "снова"}""");
        c.TradePass();
        Assert.False(c.uiNoticesUp.ContainsKey("trade:5"));

        c.срез["trade_invite"] = DeskKit.Obj("""{"id": 6, "by": 77}""");
        c.TradePass();
        Assert.True(c.uiNoticesUp.ContainsKey("trade:6"));
        // Here nobody answers: the notice goes because the invitation left the snapshot.
        c.срез.Remove("trade_invite");
        c.TradePass();
        Assert.False(c.uiNoticesUp.ContainsKey("trade:6"));
    }

    [Fact]
    public void AClosedTradeStaysHiddenTheWindowsOwnCloseIsPostedOnceAndANewIdReopens()
    {
        using var kit = new DeskKit(_f);
        var c = kit.Client;
        c.срез!["trade"] = Trade(11);
        c.TradePass();
        Assert.True(c.WinOpen("trade"));
        // In the raw title the name's "<" is followed by an empty tag pair, so "<b>" is displayed
        // as characters instead of switching to bold.
        Assert.StartsWith("обмен с <<b></b>b>Сапсан", c.uiWindows["trade"].title!.Value);

        int mark = _f.Server.Requests.Count;
        // Hides the window while the trade is still in the snapshot, which the client has to
        // report as a close.
        c.UiShow("trade", false);
        c.TradePass();
        WaitPosted(kit, "trade/close", mark);
        c.TradePass();
        c.TradePass();
        // The extra passes and frames give a second close time to show up before exactly one is
        // asserted.
        kit.Rig.Host.Frames(20);
        Assert.Single(Posted("trade/close", mark));
        Assert.False(c.WinOpen("trade"));

        c.срез["trade"] = Trade(12);
        c.TradePass();
        Assert.True(c.WinOpen("trade"));
        mark = _f.Server.Requests.Count;
        kit.Press("закрыть", "trade");
        c.TradePass();
        Assert.False(c.WinOpen("trade"));
        WaitPosted(kit, "trade/close", mark);
        // The closed trade's id is kept as text, and the pass after the button press does not
        // bring its window back.
        Assert.Equal("12", c.tradeClosed);

        // Opened by hand while current, it draws again.
        c.срез["trade"] = Trade(13);
        c.TradePass();
        c.UiShow("trade", false);
        // No pass runs between hiding and reopening, so the texts below come from the opening
        // itself.
        c.ShowUiWindow("trade", true);
        Assert.Contains("вы ещё не приняли", kit.Texts("trade"));
        Assert.Contains("✓ <b>Сапсан принял", kit.Texts("trade"));
    }

    [Fact]
    public void AFocusedCreditsInputHoldsOffRedrawsAndLeavingItPostsTheTypedAmount()
    {
        using var kit = new DeskKit(_f);
        var c = kit.Client;
        c.срез!["trade"] = Trade(21);
        c.TradePass();
        kit.Rig.Host.Frames(1);
        var first = kit.Body("trade").Children[0];
        var credits = c.tradeCredits!;
        // Thousands are grouped with a no-break space, which is replaced here so that the expected
        // text can be typed plainly.
        Assert.Equal("1 500", credits.Text.Replace('\u00a0', ' '));
        // The field is both selected and activated, and both are undone further down before the
        // redraw is expected.
        c.uiSystem!.Events.SetSelected(credits.Element);
        credits.ActivateInputField();
        kit.Rig.Host.Frames(1);
        credits.Text = "1 234,5";
        // Changes something the window displays, so an unfocused window would be redrawn by the
        // next pass. The first child surviving proves that the redraw was held off.
        c.срез["trade"]!["theirs"]!["credits"] = 999;
        c.TradePass();
        Assert.True(UiElement.Exists(first));

        int mark = _f.Server.Requests.Count;
        credits.DeactivateInputField();
        c.uiSystem.Events.SetSelected(null);
        c.TradePass();
        kit.Rig.Host.Frames(1);
        // The old child is gone, so the change held back during typing has now been drawn.
        Assert.False(UiElement.Exists(first));
        WaitPosted(kit, "trade/credits", mark);
        // The typed "1 234,5" is read with its grouping space and decimal comma as 1234.5.
        Assert.Equal(1234.5, Posted("trade/credits", mark)[0]["amount"]!.GetValue<double>());
    }

    [Fact]
    public void ThePickerListsWholeThenBrokenModulesNeverTheActiveShipAndPostsWhatIsPut()
    {
        using var kit = new DeskKit(_f);
        var c = kit.Client;
        c.kinds = Catalogue.Build();
        c.срез!["trade"] = Trade(31);
        c.TradePass();
        c.ShowUiWindow("trade_put", true);
        var shown = kit.Texts("trade_put");
        // An index above zero means that other text, such as the row's name, precedes the state.
        // The quantity is the text right after it, hence the + 1 below.
        int whole = shown.IndexOf("распакован"), broken = shown.IndexOf("сломан");
        Assert.True(whole > 0 && broken > whole);
        Assert.Equal("2 шт", shown[whole + 1]);
        Assert.Equal("1 шт", shown[broken + 1]);
        // The active ship is left out while another ship of the pilot is offered.
        Assert.DoesNotContain("Буревестник", shown);
        Assert.Contains("Сокол", shown);

        int mark = _f.Server.Requests.Count;
        var field = DeskKit.Fields(kit.Body("trade_put")).First();
        field.Text = "12,5";
        kit.Rig.Click(kit.Rig.Find("в обмен", kit.Body("trade_put")).Parent!);
        WaitPosted(kit, "trade/put", mark);
        var put = Posted("trade/put", mark)[0];
        Assert.Equal("item", put["kind"]!.GetValue<string>());
        Assert.Equal(12.5, put["qty"]!.GetValue<double>());

        // The own rows' ×: kind and name as the row has them, the broken flag as a truth.
        mark = _f.Server.Requests.Count;
        // The buttons follow the order of the own rows in Trade, so index 1 is the broken module
        // and index 0 the iron.
        var takes = DeskKit.Buttons(kit.Body("trade"), "×");
        kit.Rig.Click(takes[1]);
        WaitPosted(kit, "trade/take", mark);
        var take = Posted("trade/take", mark)[0];
        Assert.Equal("module", take["kind"]!.GetValue<string>());
        Assert.True(take["broken"]!.GetValue<bool>());
    }

    [Fact]
    public void WithNothingToOfferThePickerSaysSo()
    {
        using var kit = new DeskKit(_f);
        var c = kit.Client;
        kit.Pilot["store"] = new JsonObject();
        kit.Pilot["mod_hangar"] = new JsonObject();
        kit.Pilot["point_copies"] = new JsonArray();
        // The active ship is the one possession left, and it cannot be offered. The array is
        // wrapped in an object because the helper parses objects, and cloned because a JSON node
        // may have just one parent.
        kit.Pilot["ships"] = DeskKit.Obj("""{"a": [{"id": 5100, "hull": "Буревестник", "active": true}]}""")["a"]!.DeepClone();
        c.срез!["trade"] = Trade(41);
        c.TradePass();
        c.ShowUiWindow("trade_put", true);
        Assert.Equal(["на этой станции положить нечего"], kit.Texts("trade_put"));
    }

    /// <summary>
    /// Without the catalogue an item's quantity reads as kilograms. With it, the laser is counted
    /// in pieces, 2.5 showing as 2, while glass stays a mass and 0.6 kg becomes 600 g. Modules
    /// count in pieces either way, and a ship shows no quantity.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "item", "what": "Импульсный лазер I", "qty": 2}""", false, "2 кг")]
    [InlineData("""{"kind": "item", "what": "Импульсный лазер I", "qty": 2.5}""", true, "2 шт")]
    [InlineData("""{"kind": "item", "what": "Кварцевое стекло", "qty": 0.6}""", true, "600 г")]
    [InlineData("""{"kind": "module", "what": "Форсажная камера", "qty": 3}""", false, "3 шт")]
    [InlineData("""{"kind": "ship", "what": 5101, "qty": 1}""", true, "")]
    public void QuantitiesAreMassesUntilTheCatalogueSaysPieces(string row, bool catalogue, string shown)
    {
        using var kit = new DeskKit();
        kit.Client.kinds = catalogue ? Catalogue.Build() : null;
        Assert.Equal(shown, kit.Client.TradeQty(DeskKit.Obj(row)));
    }

    /// <summary>
    /// A number 1 counts as broken just as true does. Coordinates 2.5 and -3.5 show as 2 and -4, so
    /// they are neither truncated nor rounded away from zero.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "ship", "small": "модулей: 2"}""", "модулей: 2")]
    [InlineData("""{"kind": "module"}""", "распакован")]
    [InlineData("""{"kind": "module", "broken": 1}""", "сломан")]
    [InlineData("""{"kind": "copy", "system": "Ардена", "x": 2.5, "y": -3.5}""", "Ардена · 2 / -4")]
    public void SecondLines(string row, string shown) => Assert.Equal(shown, Клиент.TradeSmall(DeskKit.Obj(row)));
}
