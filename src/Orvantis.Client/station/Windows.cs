/*
 * Builds the fitting window a single time and, on opening, resets the state that FittingWatch
 * polls by, so stale data is soon replaced.
 */
using System.Numerics;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The station features' retained windows.
public partial class Клиент
{
    public void FittingWinMake()
    {
        if (uiWindows.ContainsKey("fitting")) return;
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        var win = Phone
            ? UiWin("fitting", "фитинг", new Vector2(8, 46), new Vector2(w - 16, h - 62))
            : UiWin("fitting", "фитинг", new Vector2(160, 70), new Vector2(MathF.Min(1040, w - 80), MathF.Min(660, h - 90)));
        var bar = win.root!.Find("bar")!;
        // The font has no "ⓘ": the text draws it from the glyph table's icon.
        var about = UiButtonRaw(bar, "ⓘ", () =>
        {
            if (fitData != null) InfoOpen(JsonRead.Text(fitData["hull"], ""));
        }).Element;
        // Anchors and pivot share the top right corner, so the offset below places the button 48
        // to 92 units in from the bar's right edge.
        about.AnchorMin = about.AnchorMax = about.Pivot = new Vector2(1, 1);
        about.SizeDelta = new Vector2(44, UI_WIN_BAR);
        about.AnchoredPosition = new Vector2(-48, 0);
        UiTip(about, "о корпусе: бонусы, сопротивления, слоты");
    }

    public void FittingOpen()
    {
        fitShown = "";
        // Makes the poll interval count as elapsed, so FittingWatch can ask at its next wake.
        fitAskedAt = float.NegativeInfinity;
        FittingRender();
    }
}
