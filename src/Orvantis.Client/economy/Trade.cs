using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Direct trade between two docked pilots. The server owns the trade; the client learns of every
// change from the snapshot only. A watch follows the snapshot's invitation and trade, opens the
// window for a new trade and keeps a trade this client closed out of sight.
public partial class Клиент
{
    public const float TRADE_WATCH_S = 0.25f;
    public const int TRADE_ICON_DP = 30;

    public string tradeSig = "", tradePickSig = "";
    public string? tradeShown, tradeClosed, tradeInviteKey;
    public InputField? tradeCredits;

    public void TradeWinMake()
    {
        float dp = UiDp();
        float w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone)
        {
            UiWin("trade", "обмен", new Vector2(8, 46), new Vector2(w - 16, h - 62));
            UiWin("trade_put", "положить в обмен", new Vector2(8, 46), new Vector2(w - 16, h - 62));
        }
        else
        {
            UiWin("trade", "обмен", new Vector2(220, 90), new Vector2(MathF.Min(w - 80, 640), MathF.Min(h - 100, 520)));
            UiWin("trade_put", "положить в обмен", new Vector2(880, 90), new Vector2(MathF.Min(w - 80, 380), MathF.Min(h - 100, 520)));
        }
        Host.Steps.Start(TradeWatch, "обмен: слежение");
    }

    /// <summary>The snapshot's open trade, or null.</summary>
    public JsonObject? TradeView => срез?["trade"] as JsonObject;

    public void TradeOpen()
    {
        tradeSig = "";
        TradeRender();
    }

    public void TradePickerOpen()
    {
        tradePickSig = "";
        TradePickerRender(false);
    }

    public async Task TradeWatch()
    {
        while (true)
        {
            await Step.Seconds(TRADE_WATCH_S);
            if (срез != null && подключён) TradePass();
        }
    }

    /// <summary>One pass of the watch over the current snapshot.</summary>
    public void TradePass()
    {
        TradeInvite(срез?["trade_invite"] as JsonObject);
        var trade = TradeView;
        string id = JsonRead.Text(trade?["id"], "");
        if (trade == null || id == tradeClosed)
        {
            tradeSig = "";
            if (WinOpen("trade")) UiShow("trade", false);
            if (WinOpen("trade_put")) UiShow("trade_put", false);
            tradeShown = null;
            return;
        }
        if (tradeShown != id || WinOpen("trade"))
        {
            if (tradeShown != id)
            {
                tradeShown = id;
                tradeSig = "";
                ShowUiWindow("trade", true);
            }
            string sig = JsonText.Compact(trade) + (kinds != null ? "True" : "False");
            bool typing = tradeCredits is { } input && UiElement.Exists(input.Element) && input.IsFocused;
            if (sig != tradeSig && !typing)
            {
                tradeSig = sig;
                TradeRender();
            }
            if (WinOpen("trade_put")) TradePickerRender(true);
            return;
        }
        // The player closed the window of the current trade with its own ×.
        tradeClosed = id;
        TradeAsk("trade/close", new JsonObject());
    }

    /// <summary>Shows the invitation's notice once per invitation, and drops the old one when it goes or changes.</summary>
    public void TradeInvite(JsonObject? invite)
    {
        string? key = invite == null ? null : "trade:" + JsonRead.Text(invite["id"], "");
        if (key == tradeInviteKey) return;
        if (tradeInviteKey != null) UiNoticeDrop(tradeInviteKey);
        tradeInviteKey = key;
        if (invite == null || key == null) return;
        string by = JsonRead.Text(invite["by"], "");
        UiNotice(key, JsonRead.Text((срез?["rules"]?["trade"] as JsonObject)?["head"], ""), JsonRead.Text(invite["text"], ""),
        [
            ("отказаться", false, () => TradeAsk("trade/answer", new JsonObject { ["by"] = by, ["accept"] = false })),
            ("принять", true, () => TradeAsk("trade/answer", new JsonObject { ["by"] = by, ["accept"] = true })),
        ]);
    }

    private void TradeAsk(string path, JsonObject body) => Host.StartStep(() => UiAsk(path, body), "обмен: " + path);

    /// <summary>Sizes given as phone/desktop.</summary>
    private int Pd(int phone, int desktop) => Phone ? phone : desktop;

    /// <summary>The typed credits: spaces and no-break spaces dropped, a comma as the point, 0 when it is no number.</summary>
    public static double TradeCreditsOf(string? text)
    {
        string t = (text ?? "").Replace(" ", "").Replace("\u00a0", "").Replace(',', '.');
        return double.TryParse(t, NumberStyles.Float, INV, out double v) && double.IsFinite(v) ? v : 0;
    }
}
