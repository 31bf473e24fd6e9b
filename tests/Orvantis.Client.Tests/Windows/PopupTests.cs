/*
 * Checks the pop-up menu that UiPopup opens at a canvas point: where its panel lands, how tall it
 * grows, what it lists and how it closes. Each test builds its own WinKit, opens a pop-up through
 * the client, and reads client.uiPopup, which holds the open pop-up or null. Positions come from
 * kit.Units, which resolves layout first and gives canvas units with y up, while clicks go in as
 * screen pixels with y down. Tests that click run a frame after opening, so the new pop-up is in
 * place before input reaches it.
 */
using System.Numerics;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Windows;

public class PopupTests
{
    /// <summary>
    /// A non-null action is what makes an entry a button rather than a label, so a no-op stands in
    /// when the test does not care what runs.
    /// </summary>
    private static List<(string, Action?)> Buttons(int n, Action? act = null) =>
        Enumerable.Range(1, n).Select(i => ($"пункт {i}", (Action?)(act ?? (() => { })))).ToList();

    // Screen points with y up on an 800 × 600 screen (one unit a pixel): the panel opens away from the nearer edges.
    [Theory]
    [InlineData(600, 450, true, true)]
    [InlineData(200, 450, false, true)]
    [InlineData(200, 150, false, false)]
    [InlineData(600, 150, true, false)]
    public void APopupOpensAwayFromTheNearerEdgesOfItsQuarter(float x, float y, bool leftwards, bool downwards)
    {
        using var kit = new WinKit(800, 600);
        kit.Client.UiPopup(new Vector2(x, y), "цель", Buttons(3));
        var panel = kit.Client.uiPopup!.Find("menu")!;
        var (min, max) = kit.Units(panel);
        // The width is fixed at 260, so for the point (600, 450) the panel spans x from 340 to 600
        // and hangs down from y = 450.
        Assert.Equal(260, max.X - min.X, 3);
        Assert.Equal(x, leftwards ? max.X : min.X, 3);
        Assert.Equal(y, downwards ? max.Y : min.Y, 3);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(798, 2)]
    [InlineData(2, 598)]
    [InlineData(798, 598)]
    public void NearACornerThePanelKeepsEightUnitsFromEveryEdge(float x, float y)
    {
        using var kit = new WinKit(800, 600);
        kit.Client.UiPopup(new Vector2(x, y), "", Buttons(5));
        // Opening at (2, 2) would put the panel's lower left corner at 2, so it has to be pushed
        // to 8; at (798, 598) the upper right corner is pulled back to (792, 592).
        var (min, max) = kit.Units(kit.Client.uiPopup!.Find("menu")!);
        Assert.True(min.X >= 8 - 1e-3 && min.Y >= 8 - 1e-3, $"{min}");
        Assert.True(max.X <= 792 + 1e-3 && max.Y <= 592 + 1e-3, $"{max}");
        // It moves no further than it must: the edge it came close to is exactly 8 away.
        Assert.True(MathF.Abs(min.X - 8) < 1e-3 || MathF.Abs(max.X - 792) < 1e-3);
        Assert.True(MathF.Abs(min.Y - 8) < 1e-3 || MathF.Abs(max.Y - 592) < 1e-3);
    }

    [Fact]
    public void TheHudPanelsMenuOpensAtThePointer()
    {
        using var kit = new WinKit(800, 600);
        // The pointer low on the screen (y down, 500 of 600): the menu rises from it, 100 up from the bottom.
        kit.Host.MoveMouse(200, 500);
        // The frame lets the host process the pointer move before the menu asks where the pointer
        // is.
        kit.Host.Frames(1);
        kit.Client.HudPanelMenu();
        var (min, _) = kit.Units(kit.Client.uiPopup!.Find("menu")!);
        Assert.Equal(100, min.Y, 3);
    }

    [Fact]
    public void TwentyButtonsOnASixHundredUnitCanvasScrollAndTenFit()
    {
        using var kit = new WinKit(800, 600);
        kit.Client.UiPopup(new Vector2(400, 300), "", Buttons(20));
        var panel = kit.Client.uiPopup!.Find("menu")!;
        var (min, max) = kit.Units(panel);
        // Twenty buttons would need 20 × 48 + 19 × 4 + 14 = 1050 units, so the panel stops at 576.
        // Ten need 530 and fit; eleven would need 582.
        Assert.Equal(576, max.Y - min.Y, 3);
        var view = panel.Find("view")!;
        Assert.NotNull(view.GetComponent<ScrollRect>());
        Assert.NotNull(view.GetComponent<RectMask2D>());
        // Buttons beyond the visible part are still created: the list holds all twenty, and the
        // view scrolls and clips it.
        Assert.Equal(20, view.Find("list")!.ChildCount);

        kit.Client.UiPopup(new Vector2(400, 300), "", Buttons(10));
        kit.Host.Frames(1);
        panel = kit.Client.uiPopup!.Find("menu")!;
        (min, max) = kit.Units(panel);
        // Below the height limit the buttons are laid out without a scrolling view, so no such
        // child exists.
        Assert.Null(panel.Find("view"));
        // Ten buttons of 48, nine gaps of 4, the padding of 6 and 8.
        Assert.Equal(10 * 48 + 9 * 4 + 14, max.Y - min.Y, 3);
        // Only the newest pop-up is up.
        Assert.Equal(1, kit.Canvas.Children.Count(e => e.Name == "popup" && UiElement.Exists(e)));
    }

    [Fact]
    public void AButtonClosesThePopupBeforeItsActionSoTheActionMayOpenAnother()
    {
        using var kit = new WinKit(800, 600);
        var c = kit.Client;
        bool closedFirst = false;
        c.UiPopup(new Vector2(300, 400), "станция", new List<(string, Action?)>
        {
            ("пристыковаться", () =>
            {
                // This reads the field while the action runs. If the pop-up closed after its
                // action instead, the close would take down the second pop-up opened on the next
                // line.
                closedFirst = c.uiPopup == null;
                c.UiPopup(new Vector2(300, 400), "ещё", Buttons(2));
            }),
            ("—", null),
            ("подпись", null),
        });
        var first = c.uiPopup!;
        // One entry is a "—" without an action, and the pop-up must contain an element named
        // "rule".
        Assert.NotNull(first.Find("rule"));
        kit.Host.Frames(1);
        kit.Click(kit.Screen(WinKit.ButtonOf(first, "пристыковаться")));
        Assert.True(closedFirst);
        Assert.NotNull(c.uiPopup);
        Assert.NotSame(first, c.uiPopup);
        Assert.Contains(WinKit.Texts(c.uiPopup!), t => t.Value == "ещё");

        // A label or anywhere else closes it without any action.
        int ran = 0;
        // Both pop-ups below share this counter, so the final check for zero covers the click on
        // the label and the click outside.
        c.UiPopup(new Vector2(300, 400), "", new List<(string, Action?)> { ("нажми", () => ran++), ("просто текст", null) });
        kit.Host.Frames(1);
        var label = WinKit.Texts(c.uiPopup!).First(t => t.Value == "просто текст");
        kit.Click(kit.Screen(label.Element));
        Assert.Null(c.uiPopup);
        c.UiPopup(new Vector2(300, 400), "", new List<(string, Action?)> { ("нажми", () => ran++) });
        kit.Host.Frames(1);
        // Screen point (750, 50) is (750, 550) in canvas units. The panel opens right and down
        // from (300, 400) and reaches only x = 560, so the click misses it.
        kit.Click(new Vector2(750, 50));
        Assert.Null(c.uiPopup);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void AnEmptyListClosesTheOpenPopupAndShowsNothing()
    {
        using var kit = new WinKit(800, 600);
        // A pop-up has to be open first, or the null check after the empty list would prove
        // nothing.
        kit.Client.UiPopup(new Vector2(300, 400), "", Buttons(2));
        kit.Client.UiPopup(new Vector2(300, 400), "", []);
        Assert.Null(kit.Client.uiPopup);
        // Closing with no pop-up open must simply return; the test fails here only if the call
        // throws.
        kit.Client.UiPopupClose();
    }

    [Fact]
    public void OnAPhoneTheElementsTooltipHeadsThePopupInPlaceOfTheTitle()
    {
        using var kit = new WinKit(800, 600, ["-phone", "-phone_dpi=160"]);
        var c = kit.Client;
        var module = new UiElement("module", kit.Canvas);
        module.AddComponent<Image>();
        c.UiTip(module, () => ("Лазер", "урон 10\nдальность 5"), true);
        c.UiPopup(new Vector2(300, 400), "модуль", Buttons(1), module);
        // Texts walks depth first, so the comparison also fixes the order: tooltip head, tooltip
        // body, then the button.
        var texts = WinKit.Texts(c.uiPopup!).Select(t => t.Value).ToList();
        Assert.Equal(["Лазер", "урон 10\nдальность 5", "пункт 1"], texts);

        // This element has no tooltip, so the pop-up falls back to the title it was given.
        var plain = new UiElement("plain", kit.Canvas);
        c.UiPopup(new Vector2(300, 400), "модуль", Buttons(1), plain);
        Assert.Equal(["модуль", "пункт 1"], WinKit.Texts(c.uiPopup!).Select(t => t.Value).ToList());
    }
}
