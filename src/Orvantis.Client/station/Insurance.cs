/*
 * Shows the insurance window from one server answer. InsuranceWinMake only creates the window;
 * InsuranceOpen starts InsuranceLoad, which stores the answer in insuranceData and then calls
 * InsuranceRender. A press on a level runs InsuranceBuy, which on acceptance writes insuranceSay
 * and loads again, so the contract on show comes from the server's answer and not from the
 * purchase itself.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The hull insurance desk: the hull's price, the running contract or the standard term, and the
// levels on offer; without a contract each level is bought with one press. The desk is asked when
// the window opens and after a purchase, never polled.
public partial class Клиент
{
    public JsonObject? insuranceData;

    /// <summary>The confirmation of the last purchase; kept for the client's life.</summary>
    public string insuranceSay = "";

    public void InsuranceWinMake()
    {
        // Pixels divided by UiDp give dp, and the size is capped at 520 × 420: a screen 1000 px
        // wide at 2 px per dp gives 1000 / 2 − 80 = 420 wide.
        float dp = UiDp();
        UiWin("insurance", "страховка корпуса", new Vector2(220, 120),
            new Vector2(MathF.Min(520, Host.Backend.ScreenWidth / dp - 80), MathF.Min(420, Host.Backend.ScreenHeight / dp - 90)));
    }

    public void InsuranceOpen() => Host.StartStep(InsuranceLoad, "страховка");

    public async Task InsuranceLoad()
    {
        await Прочитать("insurance", a => insuranceData = a);
        InsuranceRender();
    }

    public void InsuranceRender()
    {
        // The load is awaited, so the player may have closed the window before the answer arrives.
        if (!uiWindows.TryGetValue("insurance", out var win) || !win.Open) return;
        var body = win.body!;
        UiClear(body);
        if (insuranceData is not { } d)
        {
            UiLabel(body, "читаю страховку…", true, 12);
            return;
        }
        win.title!.Value = "Страховка · " + UiEscape(JsonRead.Text(d["hull"], ""));
        double hullPrice = Dbl(d["hull_price"], 0);
        string line = hullPrice > 0 ? "цена корпуса " + Whole(hullPrice) + " кр. · " : "";
        if (d["contract"] is JsonObject c)
            line += JsonRead.Text(c["уровень"], "") + " · выплата " + Whole(Dbl(c["выплата"], 0)) + " кр. · осталось "
                    + Dbl(c["осталось_дней"], 0).ToString(CultureInfo.CurrentCulture) + " дн.";
        else line += "договора нет · срок " + Dbl(d["term_days"], 0).ToString(CultureInfo.CurrentCulture) + " дн. · платят только за корпус";
        UiLabel(body, UiEscape(line), true, 12);
        if (insuranceSay.Length > 0) UiLabel(body, UiEscape(insuranceSay), false, 13);

        var offers = (d["offers"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        bool narrow = win.root!.RectSize.X < 560, bought = d["contract"] is JsonObject;
        foreach (var o in offers)
        {
            string level = JsonRead.Text(o["уровень"], "");
            double payout = Dbl(o["выплата"], 0);
            string info = "взнос " + Whole(Dbl(o["взнос"], 0)) + " → выплата " + Whole(payout) + " кр.";
            // The price test also keeps the division from zero. A payout of 750 on a hull of 1000
            // shows 75%, while 4 on 1000 rounds to 0 and shows no share.
            if (hullPrice > 0 && Math.Round(payout / hullPrice * 100, MidpointRounding.ToEven) is var share and > 0)
                info += " (" + share.ToString(CultureInfo.CurrentCulture) + "% цены корпуса)";
            // Under a running contract the levels stay listed but get no button.
            BuildRow(body, level, info, narrow, bought ? null : [("взять", () => Host.StartStep(() => InsuranceBuy(level, payout), "страховка: покупка"))]);
        }
        if (offers.Count == 0) UiLabel(body, "этот корпус не страхуют", true, 12);
    }

    public async Task InsuranceBuy(string level, double payout)
    {
        var answer = new JsonObject();
        await UiCall("insurance/buy", new JsonObject { ["level"] = level }, answer);
        // A refusal returns before the notice and the reload, so the last notice and contract stay
        // as they were.
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        // Set before the reload, whose redraw prints it; the payout is the offer's figure, as the
        // button captured it.
        insuranceSay = "застраховано: " + level + ", выплата " + Whole(payout) + " кр.";
        await InsuranceLoad();
    }

    /// <summary>Credits rounded to whole (halves to even), in the device's culture.</summary>
    private static string Whole(double v) => Math.Round(v, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);
}
