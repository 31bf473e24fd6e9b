using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The rescue service: a pilot out of fuel sees each school's tanker offer and calls one. The server
// decides who comes and when; the snapshot says while a tanker is on its way.
public partial class Клиент
{
    /// <summary>Below this width (canvas units) the offers stack their parts.</summary>
    public const float RESCUE_NARROW = 560;

    /// <summary>The last rescue answer; null before the first.</summary>
    public JsonObject? rescueData;

    /// <summary>The wait announced after the last accepted call; never cleared.</summary>
    public string rescueSay = "";

    /// <summary>A call is on its way: a second press must not order (and pay for) a second tanker.</summary>
    public bool rescueCalling;

    public void RescueWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        // The same place on a phone: the shared feature place would fill its screen.
        UiWin("rescue", "служба спасения", new Vector2(420, 120), new Vector2(MathF.Min(560, w - 80), MathF.Min(420, h - 90)));
    }

    public void RescueOpen() => Host.StartStep(RescueLoad, "спасение");

    public async Task RescueLoad()
    {
        await Прочитать("rescue", answer => rescueData = answer);
        RescueRender();
    }

    /// <summary>Seconds as "n с" under a minute, else "m мин s с"; halves go to even.</summary>
    public static string RescueWait(double seconds)
    {
        long n = (long)Math.Round(seconds, MidpointRounding.ToEven);
        if (n < 60) return n.ToString(INV) + " с";
        return (n / 60).ToString(INV) + " мин " + (n % 60).ToString(INV) + " с";
    }

    public void RescueRender()
    {
        if (!uiWindows.TryGetValue("rescue", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        var r = rescueData;
        if (r == null)
        {
            UiLabel(body, "считаем…", true, 12);
            return;
        }
        if (!RatingTrue(r["ok"]))
        {
            string why = JsonRead.Text(r["why"], "");
            UiLabel(body, UiEscape(why != "" ? why : "служба не ответила"), false, 13).Color = MARKET_RED;
            return;
        }
        UiLabel(body, UiEscape($"нужно {RescueText(r["fuel"])} · не хватает {RescueText(r["short_kg"])} кг"), true, 12);
        if (rescueSay != "") UiLabel(body, UiEscape(rescueSay), false, 13);

        bool narrow = w.root!.SizeDelta.X < RESCUE_NARROW;
        foreach (var offer in Objects(r["offers"]))
        {
            string school = JsonRead.Text(offer["школа"], "");
            string title = school + " · " + RescueText(offer["ступень"]);
            string refusal = RescueText(offer["откажет"]);
            if (refusal == "")
            {
                string price = Math.Round(Dbl(offer["цена"], 0), MidpointRounding.ToEven).ToString("0", INV);
                string info = $"{RescueText(offer["откуда"])} · {RescueText(offer["прыжков"])} прыж · {RescueWait(Dbl(offer["секунд"], 0))} · {price} кр.";
                BuildRow(body, title, info, narrow, [("вызвать", () => Host.StartStep(() => RescueCall(school), "вызов спасения"))]);
                continue;
            }
            var box = narrow ? ColumnBox(body) : UiRow(body);
            UiLabel(box, UiEscape(title), false, 13).Color = MARKET_RED;
            UiLabel(box, UiEscape(refusal), false, 12).Color = MARKET_RED;
        }
        if (Truthy((срез?["pilot"] as JsonObject)?["rescue"]))
            UiLabel(body, "заправщик в пути", false, 13).Color = MARKET_GREEN;
    }

    /// <summary>Calls one school's tanker; a press while a call is under way is ignored.</summary>
    public async Task RescueCall(string school)
    {
        if (rescueCalling) return;
        rescueCalling = true;
        try
        {
            var answer = new JsonObject();
            await UiCall("rescue/call", new JsonObject { ["school"] = school }, answer);
            if (!RatingTrue(answer["ok"]))
            {
                UiRefused(answer["why"] is { } why ? RescueText(why) : НЕ_ВЫШЛО);
                return;
            }
            rescueSay = "заправщик вышел, ждать " + RescueWait(Dbl(answer["wait_s"], 0));
            await RescueLoad();
        }
        finally
        {
            rescueCalling = false;
        }
    }

    /// <summary>A value as the server sent it: a text as it is, anything else as its JSON; nothing for a missing one.</summary>
    private static string RescueText(JsonNode? n) => n switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => JsonText.Compact(n),
    };
}
