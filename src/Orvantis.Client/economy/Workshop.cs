using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The workshop's two answers (the place with its recipes, and its cells), their loading and the
// refresh loop that runs while either production window is open. Loads are not serialised: the
// loop, an order's reload and an opening may overlap, and the last answer to arrive stays.
public partial class Клиент
{
    public const int CRAFT_CELLS_SHOWN = 24, CRAFT_FREE_EXTRA = 6, CRAFT_QUEUE_SHOWN = 12;
    public const float CRAFT_NARROW = 560, CRAFT_REFRESH_S = 8;
    public const string CRAFT_SILENT = "цеха не ответили";
    public const string CRAFT_STAFF_KEY = "craft_staff", CRAFT_LAST_KEY = "craft_last";
    public static readonly string[] CRAFT_WHO = ["один сменщик", "два сменщика", "три сменщика", "четыре сменщика"];

    /// <summary>The last answer of "craft": the place, its recipes, the hangar and the queue.</summary>
    public JsonObject? craftData;

    /// <summary>The last answer of "craft/slots": the jobs in the cells.</summary>
    public JsonObject? craftCells;

    /// <summary>Both answers as last drawn, so that a refresh bringing the same rebuilds nothing.</summary>
    public string craftLook = "";

    /// <summary>The result of the last start, booking or unbooking; it stays until the next one.</summary>
    public string craftSay = "";

    /// <summary>The chosen number of shift workers.</summary>
    public int craftStaff = 1;

    /// <summary>The refresh loop while it runs; it ends once both windows are closed.</summary>
    public Task? craftLoop;

    /// <summary>A product for the picker to show when the workshop next opens (the item card sets it).</summary>
    public string? craftWanted;

    public void WorkshopWinMake()
    {
        float dp = UiDp();
        float sw = Host.Backend.ScreenWidth / dp, sh = Host.Backend.ScreenHeight / dp;
        UiWin("workshop", "цеха", new Vector2(110, 70), new Vector2(MathF.Min(640, sw - 80), MathF.Min(560, sh - 80)));
        UiWin("craft_pick", "выбор рецепта", new Vector2(160, 90), new Vector2(MathF.Min(920, sw - 100), MathF.Min(600, sh - 90)));
    }

    /// <summary>The registry's opener of "workshop".</summary>
    public void WorkshopOpen()
    {
        craftStaff = Math.Max(1, Host.Prefs.GetInt(CRAFT_STAFF_KEY, 1));
        string? wanted = craftWanted;
        craftWanted = null;
        Host.StartStep(() => WorkshopShow(wanted), "цеха");
    }

    /// <summary>Loads, and with a product opens the picker on it: for the first free cell, else as a booking.</summary>
    public async Task WorkshopShow(string? product)
    {
        await WorkshopLoad(true);
        if (string.IsNullOrEmpty(product) || craftCells is not { } cells) return;
        var busy = new HashSet<int>();
        foreach (var job in CraftJobs(cells)) busy.Add(JsonRead.Int(job["номер"], 0));
        int total = Math.Max(0, JsonRead.Int(cells["total"], 0)), cell = 0;
        for (int n = 1; n <= total && cell == 0; n++)
            if (!busy.Contains(n)) cell = n;
        CraftPickOpen(cell, cell == 0);
        CraftShowRecipe(product);
    }

    /// <summary>Fetches both answers and redraws both windows when they changed (or always).</summary>
    public async Task WorkshopLoad(bool always)
    {
        craftLoop ??= Host.Steps.Start(WorkshopLoop, "цеха: обновление");
        // The amounts tell pieces from kilograms by the catalogue.
        if (kinds == null && !kindsLoading) await LoadKinds();
        JsonObject? data = null, cells = null;
        await Прочитать("craft", a => data = a);
        await Прочитать("craft/slots", a => cells = a);
        if (data == null || cells == null)
        {
            UiRefused(CRAFT_SILENT);
            return;
        }
        WorkshopTake(data, cells, always);
    }

    /// <summary>Keeps both answers and redraws both windows when they differ from what was drawn (or always); true when it redrew.</summary>
    public bool WorkshopTake(JsonObject data, JsonObject cells, bool always)
    {
        craftData = data;
        craftCells = cells;
        string look = JsonText.Compact(data) + JsonText.Compact(cells);
        if (!always && look == craftLook) return false;
        craftLook = look;
        WorkshopRender();
        CraftPickRefresh();
        return true;
    }

    /// <summary>
    /// Redraws the picker for new answers where the player left its panes: the cells' clocks change
    /// every refresh, and a card read halfway down would otherwise jump back to its top.
    /// </summary>
    private void CraftPickRefresh()
    {
        float railY = craftRail is { } r && UiElement.Exists(r) ? r.AnchoredPosition.Y : 0;
        float listY = craftList is { } l && UiElement.Exists(l) ? l.AnchoredPosition.Y : 0;
        CraftPickRender();
        if (craftRail is { } rail && UiElement.Exists(rail) && rail.Parent?.GetComponent<ScrollRect>() != null)
            rail.AnchoredPosition = new Vector2(0, railY);
        if (craftList is { } list && UiElement.Exists(list) && list.Parent?.GetComponent<ScrollRect>() != null)
            list.AnchoredPosition = new Vector2(0, listY);
    }

    /// <summary>Refreshes every few seconds of game time while a production window is open.</summary>
    public async Task WorkshopLoop()
    {
        while (true)
        {
            await Step.Seconds(CRAFT_REFRESH_S);
            if (!WinOpen("workshop") && !WinOpen("craft_pick"))
            {
                craftLoop = null;
                return;
            }
            // A redraw would rebuild the field the player is typing in.
            if (!подключён || UiEditing("workshop") || UiEditing("craft_pick")) continue;
            await WorkshopLoad(false);
        }
    }

    /// <summary>The place of the workshop answer; an empty object when there is none.</summary>
    public JsonObject CraftPlace() => craftData?["place"] as JsonObject ?? new JsonObject();

    /// <summary>The job records of a cells answer; anything but an object is skipped.</summary>
    public static IEnumerable<JsonObject> CraftJobs(JsonObject? cells) =>
        cells?["busy"] is JsonArray a ? a.OfType<JsonObject>() : [];

    /// <summary>Whether a window's frame is narrower than the rows need side by side.</summary>
    public bool CraftNarrow(string key) =>
        uiWindows.TryGetValue(key, out var w) && w.root != null && w.root.SizeDelta.X < CRAFT_NARROW;
}
