using System.Text.Json.Nodes;
using System.Text.Json;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The four workshop orders. Each reloads the workshop afterwards, so the windows show what the
// server made of it.
public partial class Клиент
{
    public const string CRAFT_START_FAILED = "запуск не прошёл";

    /// <summary>True while a start or booking is on its way: a second press would spend the materials twice.</summary>
    public bool craftStarting;

    /// <summary>Starts the recipe in the picker's cell, or books it in the queue.</summary>
    public async Task CraftStart(JsonObject recipe)
    {
        if (craftStarting) return;
        craftStarting = true;
        JsonObject answer = new();
        bool book = craftPickBook;
        try
        {
            var body = new JsonObject
            {
                ["recipe"] = recipe["имя"]?.DeepClone(), ["cell"] = craftPickCell, ["staff"] = craftStaff, ["runs"] = CraftRunsTyped(),
            };
            await UiCall(book ? "craft/book" : "craft/start", body, answer);
        }
        finally { craftStarting = false; }
        if (!CraftAnswered(answer, true))
        {
            UiRefused(CraftWhy(answer, CRAFT_START_FAILED));
            return;
        }
        string product = CraftProduct(recipe);
        Host.Prefs.SetString(CRAFT_LAST_KEY, product);
        craftSay = book
            ? "вы " + JsonRead.Text(answer["в_очереди"], "") + "-й в очереди"
            : "ячейка №" + JsonRead.Text(answer["ячейка"], "") + ": " + product;
        ShowUiWindow("craft_pick", false);
        await WorkshopLoad(true);
    }

    /// <summary>The typed run count: its whole part, at least one.</summary>
    public int CraftRunsTyped() => (int)Math.Clamp(Math.Floor(Num(craftRuns)), 1, int.MaxValue);

    public async Task CraftUnbook(int index)
    {
        var answer = new JsonObject();
        await UiCall("craft/unbook", new JsonObject { ["index"] = index }, answer);
        if (CraftAnswered(answer, true))
            craftSay = "бронь снята, сгорело "
                       + Math.Round(Dbl(CraftPlace()["штраф_отмены"], 0) * 100, MidpointRounding.ToEven).ToString(INV) + "% сырья";
        else UiRefused(CraftWhy(answer, НЕ_ВЫШЛО));
        await WorkshopLoad(true);
    }

    /// <summary>Cancels an own job; an answer that never came says nothing, as the reload shows the truth.</summary>
    public async Task CraftCancel(int cell)
    {
        var answer = new JsonObject();
        await UiCall(string.Format(INV, "prod/cancel?pid={0}&cell={1}", Url.Escape(pid), cell), new JsonObject(), answer);
        if (CraftAnswered(answer, false)) UiRefused(CraftWhy(answer, НЕ_ВЫШЛО));
        await WorkshopLoad(true);
    }

    /// <summary>Whether the answer holds ok as exactly that truth value (not merely something truthy).</summary>
    private static bool CraftAnswered(JsonObject answer, bool ok) =>
        answer["ok"]?.GetValueKind() == (ok ? JsonValueKind.True : JsonValueKind.False);

    private static string CraftWhy(JsonObject answer, string fallback) =>
        answer["why"] is JsonValue why && why.TryGetValue(out string? text) ? text : fallback;
}
