using System.Text.Json.Nodes;
using Orvantis.Engine.App;

namespace Orvantis.Client;

// The tow grapple: lock the object, target it, wait for the lock, then switch the grapple on.
public partial class Клиент
{
    public const int TUG_LOCK_TRIES = 40;
    public const float TUG_LOCK_WAIT_S = 0.25f;

    /// <summary>The first grapple module among the ship's slots whose key passes the filter (any key without one), or null.</summary>
    public JsonObject? TugSlot(Func<string, bool>? filter = null)
    {
        if ((срез?["ship"] as JsonObject)?["slots"] is not JsonArray slots) return null;
        foreach (var s in slots)
        {
            if (s is JsonObject slot && slot["family"]?.ToString() == "буксир" && slot["target"]?.ToString() == "корабль"
                && (filter == null || filter(slot["key"]?.ToString() ?? "")))
                return slot;
        }
        return null;
    }

    /// <summary>Switches the working grapple off; nothing when none works.</summary>
    public void TugRelease()
    {
        var active = мойУч?["active"] as JsonArray;
        var grapple = TugSlot(k => active != null && active.Any(a => a?.ToString() == k));
        if (grapple?["key"]?.ToString() is { } key) Host.StartStep(() => Пост("module", new JsonObject { ["key"] = key }), "захват выкл");
    }

    public async Task TugGrab(string key)
    {
        string? grapple = TugSlot()?["key"]?.ToString();
        if (grapple == null)
        {
            UiRefused("нет буксирного захвата");
            return;
        }
        var answer = new JsonObject();
        await UiCall("lock", new JsonObject { ["key"] = key }, answer);
        if (!Принято(answer))
        {
            UiRefused(answer["why"] is { } why ? ТекстОтвета(why) : "не взять в прицел");
            return;
        }
        await Пост("target", new JsonObject { ["key"] = key });
        for (int i = 0; i < TUG_LOCK_TRIES; i++)
        {
            if (Dbl((мойУч?["locks"] as JsonObject)?[key], 0) >= 1) break;
            await Step.Seconds(TUG_LOCK_WAIT_S);
        }
        await UiAsk("module", new JsonObject { ["key"] = grapple });
    }
}
