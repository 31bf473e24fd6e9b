/*
 * Checks the geometry of the client's windows: scrolling and clipping of a long body, the size of
 * feature windows on a phone, and the shift away from the training strip. Each test builds its own
 * WinKit and reads rectangles either on the screen, where y grows downwards, or as anchored
 * positions in canvas units, where a place below the top edge has a negative y.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Windows;

public class FrameTests
{
    [Fact]
    public void ABodyTallerThanItsWindowScrollsUnderTheWheelAndClipsToTheView()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        var w = c.UiWin("cargo", "трюм", new Vector2(100, 100), new Vector2(300, 200));
        c.UiShow("cargo", true);
        for (int i = 0; i < 30; i++) c.UiLabel(w.body!, "строка " + i);
        kit.Host.Frames(1);
        // For a window at (100, 100) of 300 × 200 that gives x 108, y 142, width 300 - 16 = 284
        // and height 200 - 50 = 150.
        var view = kit.Screen(w.root!.Find("view")!);
        // The view: the window less 8 on three sides and 42 at the top.
        Assert.Equal(new Rect(108, 142, 284, 150), view);
        float top = kit.Screen(w.body!).Y;
        Assert.Equal(142, top, 3);

        // The pointer is put inside the view, which spans 108 to 392 across and 142 to 292 down,
        // so that the wheel acts on this window.
        kit.Move(new Vector2(200, 220));
        kit.Host.Frames(1);
        kit.Host.Inject(new InputEvent(InputEventKind.Wheel, new Vector2(200, 220), Delta: new Vector2(0, -2)));
        kit.Host.Frames(1);
        // Two wheel steps down lift the body by 60, that is 30 a step: from 142 to 82.
        Assert.Equal(top - 60, kit.Screen(w.body!).Y, 3);
        Assert.NotNull(w.root!.Find("view")!.GetComponent<RectMask2D>());
    }

    [Fact]
    public void OnAPhoneAFeatureWindowFillsTheScreenBelowTheTopStrip()
    {
        using var kit = new WinKit(1280, 800, ["-phone", "-phone_dpi=320"]);
        kit.Client.UiWindowsMake();
        var root = kit.Client.uiWindows["world_research"].root!;
        // Two pixels a unit: a canvas of 640 × 400.
        Assert.Equal(new Vector2(8, -46), root.AnchoredPosition);
        // 624 × 338: 8 units stay free on each side, 46 at the top and 16 at the bottom.
        Assert.Equal(new Vector2(640 - 16, 400 - 62), root.SizeDelta);
        // The wallet is small enough to keep its own place.
        var wallet = kit.Client.uiWindows["wallet"].root!;
        Assert.Equal(new Vector2(240, -90), wallet.AnchoredPosition);
        Assert.Equal(new Vector2(330, 380), wallet.SizeDelta);
    }

    /// <summary>
    /// Only an open strip on the desktop moves another window, here from 900 to 232. A closed
    /// strip, a phone, or the strip itself leaves the place alone, and 720 is narrow enough to keep
    /// its width in each case.
    /// </summary>
    [Theory]
    [InlineData("market", false, false, 720, 232)]
    [InlineData("market", true, false, 720, 900)]
    [InlineData("training", false, false, 720, 900)]
    [InlineData("overview", false, true, 720, 900)]
    [InlineData("overview", false, false, 720, 232)]
    public void KeepOffTrainingStripShrinksAndShiftsOnlyWhileTheStripIsOpen(string key, bool stripClosed, bool phone, float width, float x)
    {
        // On the phone the screen is 1280 × 720 pixels at one unit a pixel, as on the desktop.
        using var kit = new WinKit(1280, 720, phone ? ["-phone", "-phone_dpi=160"] : null);
        var c = kit.Client;
        c.UiWin("training", "обучение", new Vector2(900, 52), new Vector2(320, 560));
        c.UiShow("training", !stripClosed);
        // The strip was made above, so it is fetched and not made a second time.
        var w = key == "training" ? c.uiWindows["training"] : c.UiWin(key, key, new Vector2(900, 90), new Vector2(720, 500));
        // Set by hand, so that each case starts from the same size before the call under test.
        w.root!.SizeDelta = new Vector2(720, 500);
        c.KeepOffTrainingStrip(w);
        Assert.Equal(width, w.root.SizeDelta.X, 3);
        Assert.Equal(x, w.root.AnchoredPosition.X, 3);
        Assert.Equal(500, w.root.SizeDelta.Y, 3);
    }
}
