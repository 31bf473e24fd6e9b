using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The fitting window: the ship field beside (or above) its figures, the drones under both. The
// window is rebuilt from the server's answer only when that answer, the rules' presence, the
// platform or the window's width changed; the geometry is the server's, the client has no defaults.
public partial class Клиент
{
    public const float FIT_SUMMARY_MIN_DP = 260;

    public string fitShown = "";

    /// <summary>The fitting rules when they can lay a field out: an object whose field is above 0.</summary>
    public JsonObject? FitRules()
    {
        if (clientRules?["fitting"] is not JsonObject rules)
        {
            ClientRulesKeep();
            return null;
        }
        // A field of 0 or less would divide the layout by zero: such rules wait like missing ones.
        return Dbl(rules["field"], 0) > 0 ? rules : null;
    }

    public void FittingRender()
    {
        if (!uiWindows.TryGetValue("fitting", out var win) || !win.Open) return;
        var rules = FitRules();
        float width = win.root!.RectSize.X;
        string sig = (fitData?.ToJsonString() ?? "") + "|" + (rules != null) + "|" + Phone + "|"
            + MathF.Round(width, MidpointRounding.ToEven).ToString(INV);
        if (sig == fitShown) return;
        fitShown = sig;
        var body = win.body!;
        UiClear(body);
        if (rules == null || fitData is not { } d)
        {
            UiLabel(body, "читаю фит…", true, UiPhonePx(12));
            return;
        }
        win.title!.Value = "Фитинг · " + JsonRead.Text(d["hull"], "");
        var sub = UiPlain(body, JsonRead.Text(d["class"], ""), UiPhonePx(11), "#5f7a99");

        float f = (float)Dbl(rules["field"], 0), r = 2 * (float)Dbl(rules["cell"], 0) / f + 1;
        bool side = !Phone;
        float g = f;
        if (Phone && Host.Backend.ScreenWidth >= Host.Backend.ScreenHeight)
        {
            var list = body.GetComponent<VerticalLayoutGroup>()!;
            float h = (win.root.RectSize.Y - UI_WIN_TOP_DP - UI_WIN_PAD_DP - sub.PreferredHeight - list.Spacing
                - list.Padding.Top - list.Padding.Bottom) / r;
            g = MathF.Min(f, h);
            side = width - r * g >= FIT_SUMMARY_MIN_DP;
        }
        if (side)
        {
            var row = UiRow(body);
            var rg = row.GetComponent<HorizontalLayoutGroup>()!;
            rg.ChildForceExpandHeight = false;
            rg.ChildAlignment = TextAnchor.UpperLeft;
            rg.Spacing = 14;
            FitField(row, d, rules, g, g / f);
            var column = ColumnBox(row);
            (column.GetComponent<LayoutElement>() ?? column.AddComponent<LayoutElement>()).FlexibleWidth = 1;
            FitSummary(column, d, Phone);
        }
        else
        {
            float s = MathF.Min(f, (width - 32) / r);
            FitField(body, d, rules, s, s / f);
            FitSummary(body, d, true);
        }
        FitDrones(body, d);
        FitShipTick();
    }
}
