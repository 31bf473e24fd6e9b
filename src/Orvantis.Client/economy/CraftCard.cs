using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The card of the open recipe: what one run takes and gives under the chosen speed-up, the whole
// chain of its inputs, on request the flat list of raw materials, and the start or booking.
public partial class Клиент
{
    /// <summary>The run count as typed.</summary>
    public string craftRuns = "1";

    /// <summary>The key of the tree node whose actions are open; "" for none.</summary>
    public string craftPartOpen = "";

    /// <summary>Keys of folded tree nodes: the item names from the card down, joined by "/".</summary>
    public readonly HashSet<string> craftFolded = new(StringComparer.Ordinal);

    /// <summary>The raw-material answer while it is shown.</summary>
    public JsonObject? craftUnroll;

    /// <summary>Where "один прогон готов в" reads the clock; the device's own zone.</summary>
    public TimeZoneInfo craftZone = TimeZoneInfo.Local;

    public void CraftCardReset()
    {
        craftPartOpen = "";
        craftUnroll = null;
        craftFolded.Clear();
        craftRuns = "1";
    }

    public void CraftCard(UiElement parent, JsonObject recipe)
    {
        var card = ColumnBox(parent);
        card.AddComponent<Image>().Color = CRAFT_CARD;
        string product = CraftProduct(recipe);
        bool school = JsonRead.Bool(recipe["нпц"], false);
        double hours = Dbl(recipe["часы"], 0) is var h && h > 0 ? h : 1;
        double wage = Dbl(recipe["зарплата"], 0), surcharge = Dbl(CraftPlace()["надбавка"], 1);
        var chosen = CraftSpeedup(craftStaff);
        double run = hours / Dbl(chosen?["time"], 1), fee = wage * surcharge * Dbl(chosen?["labour"], 1);

        UiLabel(card, UiEscape(product), false, 15, true);
        UiLabel(card, UiEscape(CraftCardHeader(recipe, run, fee)), true, 12);

        if (!school)
        {
            UiLabel(card, "ускорение:", true, 12);
            bool narrow = CraftNarrow("craft_pick");
            UiElement? row = null;
            int i = 0;
            foreach (var o in CraftSpeedups())
            {
                if (row == null || (narrow && i % 2 == 0)) row = UiRow(card);
                int staff = CraftStaffOf(o);
                string text = "×" + SpeedupTimes(o) + " · " + CraftHours(hours / Dbl(o["time"], 1)) + " · труд "
                              + CraftFee(wage * surcharge * Dbl(o["labour"], 1)) + " кр.";
                var b = UiButton(row, text, () => CraftStaffChoose(staff), 0, staff == craftStaff);
                if (ButtonText(b) is { } caption) caption.FontSize = 12;
                UiTip(b.Element, SpeedupHint(o));
                i++;
            }
        }

        UiLabel(card, "выход:", true, 12);
        foreach (var o in (recipe["выход"] as JsonArray)?.OfType<JsonObject>() ?? [])
        {
            string what = JsonRead.Text(o["что"], "");
            CraftCaptionPlain(UiButton(card, what + " " + CraftAmount(what, Dbl(o["сколько"], 0)), () => InfoOpen(what)));
        }
        string ready = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow.AddHours(run), craftZone).ToString("HH:mm", CultureInfo.InvariantCulture);
        UiLabel(card, "время: " + CraftHours(run) + " за прогон · один прогон готов в " + ready, true, 12);

        int runs = CraftRunsTyped();
        UiLabel(card, "материалы:", true, 12);
        var needs = CraftNeeds(recipe);
        if (needs.Count == 0) UiLabel(card, "ничего", true, 12);
        var above = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (what, amount) in needs) CraftPart(card, what, amount * runs, 0, above, what);

        if (needs.Any(n => RecipeFor(n.what) != null)) CraftUnrollBlock(card, product);
        CraftOrderControl(card, recipe, school, hours, runs);
    }

    /// <summary>Sections, people, who makes it, the run's time and (unless a school makes it) its fee.</summary>
    public string CraftCardHeader(JsonObject recipe, double run, double fee)
    {
        bool school = JsonRead.Bool(recipe["нпц"], false);
        string head = string.Join(" › ", CraftPathOf(recipe).Select(l => l.name)) + " · " + Dbl(recipe["персонал"], 0).ToString(INV) + " чел · ";
        if (school) head += "варит только школа " + JsonRead.Text(recipe["школа"], "") + " · ";
        head += CraftHours(run) + "/прогон";
        if (!school) head += " · " + CraftFee(fee) + " кр.";
        return head;
    }

    /// <summary>A recipe's inputs for one run, leaving out amounts too small to matter.</summary>
    public static List<(string what, double amount)> CraftNeeds(JsonObject recipe) =>
        ((recipe["нужно"] as JsonArray)?.OfType<JsonObject>() ?? [])
        .Select(o => (JsonRead.Text(o["что"], ""), Dbl(o["сколько"], 0)))
        .Where(n => n.Item2 > 0.005).ToList();

    private void CraftUnrollBlock(UiElement card, string product)
    {
        var all = UiButton(card, "всё сырьё", () =>
        {
            if (craftUnroll == null) Host.StartStep(() => CraftUnrollLoad(product), "цеха: сырьё");
            else
            {
                craftUnroll = null;
                CraftListRender();
            }
        }, 0, craftUnroll != null);
        UiTip(all.Element, "полный список сырья на одно изделие, без подуровней");
        if (craftUnroll == null) return;
        UiLabel(card, UiEscape("полный список сырья, чтобы сделать «" + product + "» с нуля (одно изделие)"), true, 12);
        if (craftUnroll["raw"] is not JsonObject raw) return;
        foreach (var (name, value) in raw.OrderBy(p => p.Key, RAIL_NAMES))
        {
            double amount = Dbl(value, 0);
            var t = UiLabel(card, UiEscape(name + " " + CraftAmount(name, amount)), false, 13);
            if (amount > CraftHave(name)) t.Color = MARKET_RED;
        }
    }

    private void CraftOrderControl(UiElement card, JsonObject recipe, bool school, double hours, int runs)
    {
        if (school)
        {
            var off = UiButton(card, "варит только школа", null);
            off.Interactable = false;
            UiTip(off.Element, "изделие школы: берут за очки в её магазине или снимают с её кораблей");
            return;
        }
        var row = UiRow(card);
        var say = UiLabel(row, "произвести", true, 12);
        say.Alignment = TextAnchor.MiddleLeft;
        var input = UiInput(row, craftRuns, t => craftRuns = t, 90, null, false, ContentType.IntegerNumber);
        // Redrawn only when the edit ends, so typing is not interrupted.
        input.OnEndEdit.AddListener(_ => CraftListRender());
        var times = UiLabel(row, "× " + CraftHours(hours) + (runs >= 2 ? " = " + CraftHours(hours * runs) : ""), true, 12);
        times.Alignment = TextAnchor.MiddleLeft;
        times.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;

        if (JsonRead.Bool(recipe["здесь"], false))
            UiButton(card, craftPickBook ? "забронировать" : "поставить в ячейку", () => Host.StartStep(() => CraftStart(recipe), "цеха: запуск"));
        else
        {
            var off = UiButton(card, UiEscape("делается на: " + JsonRead.Text(recipe["место"], "")), null);
            off.Interactable = false;
            UiTip(off.Element, "рецепт виден везде, а запускается только в своём месте");
        }
    }

    /// <summary>Fetches the flat raw list of one product; any answer is shown, none is said.</summary>
    public async Task CraftUnrollLoad(string product)
    {
        JsonObject? answer = null;
        await UiGet("book/unroll?what=" + Esc(product), a => answer = a);
        if (answer == null)
        {
            UiRefused("книга не ответила");
            return;
        }
        craftUnroll = answer;
        CraftListRender();
    }
}
