using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The hacking game's window "вскрытие" and its watch. The server plays the game; the watch is the
// one place that opens, hides and redraws the window, and each tap only posts a move: the new
// state comes with the next snapshot.
public partial class Клиент
{
    public const float HACK_POLL_S = 0.2f;
    public const float HACK_FIELD_MAX = 420;

    /// <summary>The cell kinds with their colours, in the legend's order.</summary>
    public static readonly (string Id, string Colour)[] HACK_KINDS =
    [
        ("firewall", "#ff9e40"), ("antivirus", "#ff5252"), ("restoration", "#69f0ae"), ("suppressor", "#b388ff"),
        ("core", "#ffd54f"), ("utility", "#4dd0e1"), ("cache", "#90a4ae"),
    ];

    /// <summary>The kinds that can be hit.</summary>
    public static readonly string[] HACK_ALIVE = ["firewall", "antivirus", "restoration", "suppressor", "core"];

    /// <summary>Belt items that wait for a target cell before they are used.</summary>
    public static readonly string[] HACK_AIMED = ["kernel_rot", "secondary_vector"];

    /// <summary>The armed belt slot, waiting for its target cell; −1 when none.</summary>
    public int hackSlot = -1;
    public bool hackShown;
    public bool hackClosed;
    public string hackLook = "";
    public Texture? hexSprite;
    public static Texture? discSprite;

    public void HackWinMake()
    {
        float dp = UiDp();
        UiWin("hack", "вскрытие", new Vector2(420, 70),
            new Vector2(MathF.Min(580, Host.Backend.ScreenWidth / dp - 40), MathF.Min(680, Host.Backend.ScreenHeight / dp - 60)));
        Host.StartStep(HackWatch, "вскрытие");
    }

    /// <summary>The snapshot's game, when there is one.</summary>
    public JsonObject? HackGame => (срез?["pilot"] as JsonObject)?["hack"] as JsonObject;

    public void HackOpen()
    {
        if (HackGame is { } h)
        {
            hackLook = "";
            HackRender(h);
        }
        else UiShow("hack", false);
    }

    public async Task HackWatch()
    {
        while (true)
        {
            await Step.RealSeconds(HACK_POLL_S);
            bool open = uiWindows.TryGetValue("hack", out var w) && w.Open;
            if (HackGame is not { } game)
            {
                if (open) UiShow("hack", false);
                (hackShown, hackClosed, hackSlot, hackLook) = (false, false, -1, "");
                continue;
            }
            if (hackClosed) continue;
            if (open)
            {
                hackShown = true;
                string sig = HackSig(game);
                if (sig == hackLook) continue;
                hackLook = sig;
                HackRender(game);
            }
            else if (hackShown)
            {
                // The player closed the window: the game is given up, once.
                hackClosed = true;
                Host.StartStep(() => HackMove("close", null, -1), "вскрытие: ход");
            }
            else
            {
                hackShown = true;
                hackLook = "";
                ShowUiWindow("hack", true);
            }
        }
    }

    /// <summary>What the window shows: the game as compact JSON and the armed slot.</summary>
    public string HackSig(JsonObject game) => JsonText.Compact(game) + "|" + hackSlot.ToString(CultureInfo.InvariantCulture);

    /// <summary>Posts one move; a refusal with a reason shows it, anything else waits for the snapshot.</summary>
    public async Task HackMove(string action, string? key, int slot)
    {
        var body = new JsonObject { ["action"] = action, ["key"] = key, ["slot"] = slot < 0 ? null : slot };
        var answer = new JsonObject();
        await UiCall("hack/move", body, answer);
        if (!Принято(answer) && answer["why"] is { } why) UiRefused(ТекстОтвета(why));
    }

    private void HackSend(string action, string? key, int slot) =>
        Host.StartStep(() => HackMove(action, key, slot), "вскрытие: ход");

    /// <summary>An open node of a kind that can be hit, with integrity left.</summary>
    public static bool HackAlive(JsonObject cell) =>
        JsonRead.Text(cell, "state", "") == "open" && HACK_ALIVE.Contains(JsonRead.Text(cell, "kind", ""))
        && JsonRead.Double(cell, "integrity", 0) > 0;

    /// <summary>The game's display name of an id, else the id itself.</summary>
    public static string Name(JsonObject? game, string? id)
    {
        if (id == null) return "";
        return (game?["names"] as JsonObject)?[id] is JsonValue v && v.TryGetValue(out string? name) ? name : id;
    }

    /// <summary>A tap on a cell: the armed item goes to it, else the move its state and kind call for.</summary>
    public void HackCell(JsonObject cell, bool done)
    {
        string state = JsonRead.Text(cell, "state", "");
        if (done || state == "closed") return;
        string? key = cell["key"] is JsonValue k && k.TryGetValue(out string? s) ? s : cell["key"]?.ToJsonString();
        if (hackSlot >= 0)
        {
            int slot = hackSlot;
            hackSlot = -1;
            HackSend("use", key, slot);
            return;
        }
        string kind = JsonRead.Text(cell, "kind", "");
        if (state == "can" || kind == "cache") HackSend("open", key, -1);
        else if (kind == "utility") HackSend("take", key, -1);
        else if (HackAlive(cell)) HackSend("hit", key, -1);
    }
}
