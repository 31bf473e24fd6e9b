using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Every inventory order goes the same way: one post, then on success the box closes, the notice
// is set, the window may move to another place and is rebuilt; on refusal nothing moves, so an
// open prompt keeps what the player typed and can be sent again.
public partial class Клиент
{
    /// <summary>Starts an order as its own step and returns at once.</summary>
    public void InvDo(string path, JsonObject body, string? nodeAfter, Func<JsonObject, string?>? said) =>
        Host.StartStep(() => InvDoing(path, body, nodeAfter, said), "инвентарь: " + path);

    public async Task InvDoing(string path, JsonObject body, string? nodeAfter, Func<JsonObject, string?>? said)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (!InvTrue(answer["ok"]))
        {
            InvRefused(answer);
            return;
        }
        invSay = said?.Invoke(answer) ?? "";
        invRowOpen = invAsk = invSub = "";
        if (nodeAfter != null && nodeAfter != invNode)
        {
            invNode = nodeAfter;
            InvListTop();
        }
        InventoryRender();
    }

    /// <summary>The answer's reason, or "не вышло" when it gives none, with the error sound.</summary>
    private void InvRefused(JsonObject answer, string otherwise = "не вышло")
    {
        string why = answer["why"] is JsonValue v ? InvText(v) : "";
        UiRefused(why.Length > 0 ? why : otherwise);
    }

    public void InvFreeHull() => InvDo("ship/free", new JsonObject(), "hangar", _ => "станция выдала учебный корпус");

    /// <summary>Packs an unpacked module into goods, then offers it for sale; the next snapshot shows the packed item.</summary>
    public async Task InvPackAndSell(string name)
    {
        var answer = new JsonObject();
        await UiCall("module/pack", new JsonObject { ["module"] = name }, answer);
        if (!InvTrue(answer["ok"]))
        {
            InvRefused(answer);
            return;
        }
        double held = Dbl((InvPilot["store"] as JsonObject)?[name], 0);
        MarketSellOpen(name, Math.Max(1, held), null);
    }
}
