using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// One cell of the workshop, free or at work, and the two texts the refinery shares with it.
public partial class Клиент
{
    public void CraftCellRow(UiElement parent, int n, JsonObject? job, bool narrow)
    {
        var row = narrow ? ColumnBox(parent) : UiRow(parent);
        // A pilot's name or a recipe from the server must not restyle the window.
        var label = UiLabel(row, UiEscape(CraftCellText(n, job)), job == null, 13);
        label.Alignment = TextAnchor.MiddleLeft;
        if (!narrow) label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        if (job == null)
            UiButton(row, "выбрать рецепт", () => CraftPickOpen(n, false), narrow ? 0 : 170);
        else if (JsonRead.Bool(job["мой"], false))
            UiButton(row, "отменить", () => Host.StartStep(() => CraftCancel(n), "цеха: отменить"), narrow ? 0 : 140);
    }

    /// <summary>A cell's line: free, or the job with its progress, whose it is and what it waits for.</summary>
    public static string CraftCellText(int n, JsonObject? job)
    {
        string head = "№" + n + "  ";
        if (job == null) return head + "свободна";
        string left = JsonRead.Bool(job["ждёт"], false) ? "ждёт оплаты" : Hours(Dbl(job["осталось_с"], 0));
        return head + JobLabel(job) + " · " + CraftProgress(job) + "   " + JsonRead.Text(job["чей"], "") + " · " + left;
    }

    /// <summary>Worked out of needed: minutes under an hour, hours with a decimal under ten, whole hours beyond.</summary>
    public static string CraftProgress(JsonObject job)
    {
        double need = Dbl(job["надо_часов"], 0);
        if (need == 0) need = Dbl(job["часы"], 0);
        double done = Dbl(job["отработано"], 0);
        if (need < 1)
            return Math.Round(done * 60, MidpointRounding.AwayFromZero).ToString(INV) + "/"
                   + Math.Round(need * 60, MidpointRounding.AwayFromZero).ToString(INV) + " мин";
        string pattern = need < 10 ? "0.0" : "0";
        return done.ToString(pattern, INV) + "/" + need.ToString(pattern, INV) + " ч";
    }

    /// <summary>What a cell is busy with: a fusion of the refinery is named as one.</summary>
    public static string JobLabel(JsonObject job)
    {
        string recipe = JsonRead.Text(job["рецепт"], "");
        return JsonRead.Text(job["kind"], "") == "fusion" ? "слияние «" + recipe + "»" : recipe;
    }

    /// <summary>A duration in seconds: seconds under a minute, else hours and minutes.</summary>
    public static string Hours(double seconds)
    {
        if (seconds < 60) return Math.Max(0, Math.Round(seconds, MidpointRounding.ToEven)).ToString(INV) + " с";
        long h = (long)Math.Floor(seconds / 3600), m = (long)Math.Floor(seconds % 3600 / 60);
        return h == 0 ? m.ToString(INV) + " мин" : h.ToString(INV) + " ч " + m.ToString(INV) + " мин";
    }
}
