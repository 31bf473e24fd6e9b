/*
 * Checks the window registry: UiWindowsMake builds a window for each opener, and open state, place
 * and size are kept in preferences under keys such as ui_wallet_w. Tests that depend on stored
 * values write them before UiWindowsMake, because the windows take them up while being made.
 * WinKit gives each test a fresh data folder, and Restart starts a new client over that folder, so
 * objects fetched earlier belong to the old client. The last test covers immediate-mode windows,
 * which keep their state under separate keys.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Windows;

public class RegistryTests
{
    [Fact]
    public void FirstStartMakesEveryWindowClosedButTheOverviewWhoseMakerStoresItOpen()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        // The key must be missing at first, so the 1 found later can only have been written by
        // UiWindowsMake.
        Assert.False(kit.Host.Engine.Prefs.HasKey("ui_overview_open"));
        c.UiWindowsMake();

        // There are 38 openers in a fixed order, so index 37 is the last. Adding, removing or
        // moving one at either end means updating these three checks.
        Assert.Equal(38, c.uiOpeners!.Count);
        Assert.Equal("training", c.uiOpeners.GetAt(0).Key);
        Assert.Equal("fitting", c.uiOpeners.GetAt(37).Key);
        // Every opener has its window, and nothing else is registered.
        Assert.Equal(c.uiOpeners.Keys.Order(), c.uiWindows.Keys.Order());
        Assert.Equal(["overview"], c.uiWindows.Values.Where(w => w.Open).Select(w => w.key));
        Assert.Equal(1, kit.Host.Engine.Prefs.GetInt("ui_overview_open"));
        Assert.Equal("обзор", c.uiWindows["overview"].title!.Value);
        Assert.Equal("сведения", c.uiWindows["info"].title!.Value);
        Assert.True(c.WinOpen("overview"));
        Assert.False(c.WinOpen("wallet"));
        // An unknown key gives the same answer as a closed window instead of throwing.
        Assert.False(c.WinOpen("no such window"));
    }

    [Fact]
    public void CloseStoresClosedADragStoresThePlaceOnceAndTheNextStartHonoursBoth()
    {
        using var kit = new WinKit();
        kit.Client.UiWindowsMake();
        kit.Host.Frames(1);
        var overview = kit.Client.uiWindows["overview"];
        var prefs = kit.Host.Engine.Prefs;
        // 848 + 420 = 1268 leaves 12 pixels free at the right of the 1280 screen, and 420 stays
        // under 1280 / 3 ≈ 426.7.
        var place = kit.Screen(overview.root!);
        // At the right edge, a third of the screen wide at most.
        Assert.Equal(new Rect(848, 50, 420, 510), place);

        // Drag the bar 100 right and 50 down in two moves; the place is stored at the end only.
        var grab = new Vector2(place.X + 100, place.Y + 18);
        // Each input step is followed by a frame, so the drag is seen as a press, two separate
        // moves and a release.
        kit.Down(grab);
        kit.Host.Frames(1);
        kit.Move(grab + new Vector2(-60, 30));
        kit.Host.Frames(1);
        kit.Move(grab + new Vector2(-100, 50));
        kit.Host.Frames(1);
        Assert.False(prefs.HasKey("ui_overview_x"));
        kit.Up(grab + new Vector2(-100, 50));
        kit.Host.Frames(1);
        // The window ends at x = 848 − 100 = 748. The stored y is negative because canvas y points
        // up from the top edge: 50 + 50 pixels down is −100.
        Assert.Equal(748, prefs.GetFloat("ui_overview_x"), 3);
        Assert.Equal(-100, prefs.GetFloat("ui_overview_y"), 3);

        // The close button at the bar's right end.
        kit.Click(new Rect(place.X - 100 + 420 - 44, place.Y + 50, 44, 36));
        Assert.False(overview.Open);
        // The fallback of −1 tells a stored 0 from a missing key.
        Assert.Equal(0, prefs.GetInt("ui_overview_open", -1));

        kit.Restart();
        kit.Client.UiWindowsMake();
        // The window must be looked up again, since the variable above still points at the window
        // of the client that was shut down.
        var again = kit.Client.uiWindows["overview"];
        Assert.False(again.Open);
        Assert.True(kit.Client.ToggleUiWindow("overview"));
        Assert.Equal(new Rect(748, 100, 420, 510), kit.Screen(again.root!));
    }

    [Fact]
    public void StoredSizeIsUsedAndALaterUiWinOfTheSameKeyGivesTheFirstWindow()
    {
        using var kit = new WinKit();
        kit.Host.Engine.Prefs.SetFloat("ui_wallet_w", 500);
        kit.Host.Engine.Prefs.SetFloat("ui_wallet_h", 300);
        kit.Client.UiWindowsMake();
        var wallet = kit.Client.uiWindows["wallet"];
        Assert.Equal(new Vector2(500, 300), wallet.root!.SizeDelta);

        // For a key that already exists the title, place and size passed here are ignored, and the
        // first window comes back unchanged.
        var same = kit.Client.UiWin("wallet", "другой заголовок", new Vector2(1, 2), new Vector2(3, 4));
        Assert.Same(wallet, same);
        Assert.Equal("кошелёк", same.title!.Value);
        Assert.Equal(new Vector2(500, 300), same.root!.SizeDelta);
    }

    [Fact]
    public void ASecondUiWindowsMakeChangesNothing()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        c.UiWindowsMake();
        var openers = c.uiOpeners;
        // ToList takes a snapshot; comparing the live collection with itself would pass whatever
        // the second call did.
        var windows = c.uiWindows.Values.ToList();
        int children = kit.Canvas.ChildCount;
        // The first call leaves the overview open, so closing it here shows that a second call
        // does not apply that default again.
        c.UiShow("overview", false);
        c.UiWindowsMake();
        Assert.Same(openers, c.uiOpeners);
        Assert.Equal(windows, c.uiWindows.Values.ToList());
        Assert.Equal(children, kit.Canvas.ChildCount);
        Assert.False(c.WinOpen("overview"));
    }

    [Fact]
    public void ToggleOpensRaisesAndFillsAWindowWithAnOpenerAndClosesItAgain()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        // Before the registry is made there is no window to toggle, so the answer is false.
        Assert.False(c.ToggleUiWindow("wallet"));
        c.UiWindowsMake();
        int filled = 0;
        // Replacing the opener with a counter shows exactly when the toggle fills the window.
        c.uiOpeners!["wallet"] = () => filled++;
        Assert.False(c.ToggleUiWindow("master"));

        Assert.True(c.ToggleUiWindow("wallet"));
        var root = c.uiWindows["wallet"].root!;
        Assert.True(c.WinOpen("wallet"));
        Assert.Equal(1, filled);
        // The last sibling index means the window was raised above the canvas's other children.
        Assert.Equal(kit.Canvas.ChildCount - 1, root.GetSiblingIndex());
        Assert.Equal(1, kit.Host.Engine.Prefs.GetInt("ui_wallet_open"));

        // The result says that the toggle was carried out, not that the window is open: closing
        // also returns true.
        Assert.True(c.ToggleUiWindow("wallet"));
        Assert.False(c.WinOpen("wallet"));
        Assert.Equal(1, filled);
        Assert.Equal(0, kit.Host.Engine.Prefs.GetInt("ui_wallet_open", -1));

        // The bare show and toggle neither raise nor fill.
        c.UiToggle("wallet");
        Assert.True(c.WinOpen("wallet"));
        Assert.Equal(1, filled);
        // An unknown key must not leave a preference behind.
        c.UiShow("nothing", true);
        Assert.False(kit.Host.Engine.Prefs.HasKey("ui_nothing_open"));
    }

    [Fact]
    public void AWindowLeftOpenComesBackOpenAndIsKeptOffTheTrainingStrip()
    {
        using var kit = new WinKit();
        var prefs = kit.Host.Engine.Prefs;
        prefs.SetInt("ui_training_open", 1);
        prefs.SetInt("ui_market_open", 1);
        // At x = 900 a window 720 wide would run to 1620, off the screen and across the strip.
        prefs.SetFloat("ui_market_x", 900);
        prefs.SetFloat("ui_market_w", 720);
        kit.Client.UiWindowsMake();
        var market = kit.Client.uiWindows["market"].root!;
        Assert.True(kit.Client.WinOpen("market"));
        // W = 1280, strip = min(320, 1280 × 0.44) = 320: width min(720, max(320, 1280 − 54 − 320 − 16)) = 720,
        // x = max(58, min(900, 1280 − 320 − 720 − 8)) = 232.
        Assert.Equal(720, market.SizeDelta.X, 3);
        // The right edge lands at 232 + 720 = 952, which is 8 short of the strip's left edge at
        // 960.
        Assert.Equal(232, market.AnchoredPosition.X, 3);
        // The strip itself stays on the right edge.
        var strip = kit.Client.uiWindows["training"].root!;
        Assert.Equal(new System.Numerics.Vector2(1, 0), strip.AnchorMin);
        Assert.Equal(0, strip.OffsetMax.X, 3);
    }

    [Fact]
    public void AnImmediateModeWindowCountsAsOpenOnlyWhenNotCollapsedAndOpensFromTheRegistry()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        var о = c.Окно("дроны", "дроны", new Rect(400, 200, 320, 330), null);
        о.открыто = true;
        // Open but collapsed must count as not open, so OpenImguiWindow has to expand the window
        // as well as open it.
        о.свёрнуто = true;
        Assert.False(c.WinOpen("дроны"));
        c.OpenImguiWindow("дроны");
        Assert.True(c.WinOpen("дроны"));
        // Both flags are written, 1 under the key ending in "о" and 0 under the one ending in "с";
        // an unknown name writes neither.
        Assert.Equal(1, kit.Host.Engine.Prefs.GetInt("окно_дроны_о"));
        Assert.Equal(0, kit.Host.Engine.Prefs.GetInt("окно_дроны_с", -1));
        c.OpenImguiWindow("нет такого");
        Assert.False(kit.Host.Engine.Prefs.HasKey("окно_нет такого_о"));
    }
}
