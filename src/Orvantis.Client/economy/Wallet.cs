using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The wallet: credits, the schools' supply points and the last money lines of the feed, all from
// the snapshot. The tutorial loop asks twice a second; the window is rebuilt only when what it
// shows has changed.
public partial class Клиент
{
    public const int WALLET_MOVES = 20;
    public static readonly Color WALLET_GOLD = new(1, 0.84f, 0.31f, 1);

    /// <summary>The signature of what the wallet last showed.</summary>
    public string? walletShown;

    // The same place and size on a phone: the shared feature place would fill its screen.
    public void WalletWinMake() => UiWin("wallet", "кошелёк", new Vector2(240, 90), new Vector2(330, 380));

    /// <summary>The money lines of the feed ("кр." in them), the first few in feed order.</summary>
    public List<string> WalletMoves()
    {
        var feed = срез?["feed"] as JsonArray;
        if (feed == null) return [];
        return feed.Select(e => JsonRead.Text((e as JsonObject)?["text"], "")).Where(t => t.Contains("кр.", StringComparison.Ordinal)).Take(WALLET_MOVES).ToList();
    }

    public string WalletLook()
    {
        var pilot = срез?["pilot"] as JsonObject;
        return JsonRead.Text(pilot?["kvd"], "") + "|" + (pilot?["points"] is { } p ? JsonText.Compact(p) : "") + "|" + string.Join("\n", WalletMoves());
    }

    public void WalletRefresh()
    {
        if (!uiWindows.TryGetValue("wallet", out var w) || !w.Open) return;
        if (WalletLook() != walletShown) WalletRender();
    }

    public void WalletRender()
    {
        if (!uiWindows.TryGetValue("wallet", out var w) || !w.Open) return;
        walletShown = WalletLook();
        var body = w.body!;
        UiClear(body);
        var pilot = срез?["pilot"] as JsonObject;
        // Display only: the player's own culture groups the digits.
        UiLabel(body, Dbl(pilot?["kvd"], 0).ToString("#,0.##", CultureInfo.CurrentCulture) + " кр.", false, 20, true).Color = WALLET_GOLD;
        UiLabel(body, "баллы снабжения школ", true, 12);
        var points = pilot?["points"] is JsonObject o ? o.OrderByDescending(p => Dbl(p.Value, 0)).ToList() : [];
        if (points.Count == 0) UiLabel(body, "баллов пока нет — их дают за снабжение школ", true, 12);
        foreach (var (school, value) in points) Pair(body, school, JsonRead.Text(value, "") + " б.");
        UiLabel(body, "последние движения", true, 12);
        var moves = WalletMoves();
        if (moves.Count == 0) UiLabel(body, "пока пусто", true, 12);
        foreach (string line in moves) UiLabel(body, UiEscape(line), true, 12);
    }
}
