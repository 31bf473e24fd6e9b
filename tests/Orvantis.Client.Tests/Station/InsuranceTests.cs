using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The insurance desk against the stand-in: a refusal, a purchase and what stays after it; the texts of odd answers.</summary>
public sealed class InsuranceTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    private readonly ClientRig _rig = Made(f);

    /// <summary>
    /// Static because a field initializer can't call an instance method. The windows are made here
    /// because the tests look up uiWindows["insurance"] at once.
    /// </summary>
    private static ClientRig Made(StandInFixture f)
    {
        var rig = new ClientRig(f);
        rig.Client.UiInit();
        rig.Client.UiWindowsMake();
        rig.Host.Frames(1);
        return rig;
    }

    public void Dispose() => _rig.Dispose();

    private Клиент C => _rig.Client;
    /// <summary>
    /// Reads the window afresh on each call, so call it again after a render; a list kept from
    /// before does not change.
    /// </summary>
    private List<string> Shown() => InfoKit.Texts(C.uiWindows["insurance"].body!).Select(t => t.Value).ToList();

    /// <summary>
    /// Finds the offer by its level followed by two spaces and a dot. The contract line has one
    /// space there ("бронза · выплата"), so it can't be taken for an offer. From the matching text
    /// it goes up to the row, then from "взять" up to the element that carries the button. With no
    /// such offer First throws.
    /// </summary>
    private void Take(string level)
    {
        var row = InfoKit.Texts(C.uiWindows["insurance"].body!).First(t => t.Value.StartsWith(level + "  ·", StringComparison.Ordinal)).Element.Parent!;
        InfoKit.Texts(row).First(t => t.Value == "взять").Element.Parent!.GetComponent<Button>()!.OnClick.Invoke();
    }

    [Fact]
    public void A_purchase_shows_the_contract_without_offers_to_take_and_its_confirmation_stays_on_reopening()
    {
        C.ShowUiWindow("insurance", true);
        // Data alone is not enough, as the window may not be redrawn yet. The reading notice is a
        // single text, so more than two means the offers are there.
        _rig.Until(() => C.insuranceData != null && Shown().Count > 2);
        Assert.Equal("Страховка · " + C.insuranceData!["hull"], C.uiWindows["insurance"].title!.Value);
        Assert.Equal("цена корпуса 120000 кр. · договора нет · срок 30 дн. · платят только за корпус", Shown()[0]);
        Assert.Contains("бронза  ·  взнос 3000 → выплата 48000 кр. (40% цены корпуса)", Shown());
        Assert.Equal(3, Shown().Count(t => t == "взять"));

        // Gold costs more than the pilot has: refused, the window as it was.
        Take("золото");
        _rig.Until(() => C.ошибка == "мало кредитов");
        Assert.Equal("", C.insuranceSay);
        Assert.Equal(3, Shown().Count(t => t == "взять"));

        Take("бронза");
        // Waits for the notice, the contract in the data and a redraw without buttons, since they
        // need not come in the same frame.
        _rig.Until(() => C.insuranceSay.Length > 0 && C.insuranceData!["contract"] != null && !Shown().Contains("взять"));
        Assert.Equal("бронза · выплата 48000 кр. · осталось 30 дн.", Shown()[0].Replace("цена корпуса 120000 кр. · ", ""));
        Assert.Equal("застраховано: бронза, выплата 48000 кр.", Shown()[1]);

        // With no "взять" left to press, the order is called directly to reach the refusal of a
        // second contract.
        _rig.Run(() => C.InsuranceBuy("серебро", 84000));
        Assert.Equal("договор уже есть", C.ошибка);

        C.ShowUiWindow("insurance", false);
        // Counted before reopening, so the wait below needs a new request and can't be met by the
        // earlier ones.
        int asked = f.Server.Requests.Count(r => r.Path == "/api/insurance");
        C.ShowUiWindow("insurance", true);
        _rig.Until(() => f.Server.Requests.Count(r => r.Path == "/api/insurance") > asked && Shown().Count > 2);
        Assert.Equal("застраховано: бронза, выплата 48000 кр.", Shown()[1]);
    }

    /// <summary>
    /// The share is the payout over the hull price: 1000 of 4000 gives 25%, while 1000 of 1000000
    /// is 0.1% and shows nothing. The term is written into the JSON with the invariant culture,
    /// because "12,5" would not be a JSON number. The hull price follows the current culture, so
    /// the cases must keep it whole.
    /// </summary>
    [Theory]
    // No hull price: no price, no shares. A payout share under half a per cent rounds to 0 and is left out.
    [InlineData("ru-RU", 0, 12.5, "договора нет · срок 12,5 дн. · платят только за корпус", "a  ·  взнос 2 → выплата 1000 кр.")]
    [InlineData("en-US", 1_000_000, 12.5, "цена корпуса 1000000 кр. · договора нет · срок 12.5 дн. · платят только за корпус", "a  ·  взнос 2 → выплата 1000 кр.")]
    [InlineData("ru-RU", 4000, 7, "цена корпуса 4000 кр. · договора нет · срок 7 дн. · платят только за корпус", "a  ·  взнос 2 → выплата 1000 кр. (25% цены корпуса)")]
    public void Texts_follow_the_culture_and_leave_out_what_the_answer_does_not_carry(string culture, double hullPrice, double term, string summary, string row)
    {
        // The culture outlives the test body unless put back, and would change number texts in
        // whatever runs next on this thread.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // Halves go to even: 2.5 shows as 2.
            C.insuranceData = JsonNode.Parse($$"""{"hull": "Сокол", "hull_price": {{hullPrice}}, "term_days": {{term.ToString(CultureInfo.InvariantCulture)}}, "offers": [{"уровень": "a", "взнос": 2.5, "выплата": 1000}]}""")!.AsObject();
            C.UiShow("insurance", true);
            C.InsuranceRender();
            Assert.Equal([summary, row, "взять"], Shown());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Without_an_answer_it_is_reading_and_without_offers_the_hull_is_not_insured()
    {
        C.UiShow("insurance", true);
        C.InsuranceRender();
        Assert.Equal(["читаю страховку…"], Shown());
        C.insuranceData = JsonNode.Parse("""{"hull": "Сокол", "contract": {"уровень": "b", "выплата": 10.5, "осталось_дней": 3}}""")!.AsObject();
        // The payout of 10.5 shows as 10, half to even, and no hull_price means no price in the
        // summary.
        C.InsuranceRender();
        Assert.Equal(["b · выплата 10 кр. · осталось 3 дн.", "этот корпус не страхуют"], Shown());
    }
}
