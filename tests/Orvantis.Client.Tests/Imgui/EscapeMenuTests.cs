/*
 * Drives the escape menu and the hover tip through ImguiRig, with real pointer input on a client
 * that has no server. A test sets the menu's flag, draws a frame and then presses a button where
 * its caption was drawn. That frame is needed, because Press looks the caption up among the texts
 * of the last frame. Results are read from the client's state, the stored preferences and the
 * drawn records.
 */
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Imgui;

public class EscapeMenuTests
{
    /// <summary>
    /// Clicks the middle of the button's caption. The text must match exactly and have been drawn
    /// in the last frame, otherwise TextAt throws. The click takes two frames, one for the press
    /// and one for the release.
    /// </summary>
    private static void Press(ImguiRig g, string button)
    {
        var r = g.TextAt(button);
        g.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void TheMenuCoversTheWindowsAndItsButtonsWinOverThem()
    {
        using var g = new ImguiRig();
        // A window right under the menu's middle.
        var о = g.Open("договоры", new Rect(400, 150, 640, 460));
        // The window spans x 400 to 1040 and y 150 to 610, around the screen's middle at (640,
        // 360), so it competes with the menu for the presses.
        g.Client.эскОткрыт = true;
        g.Host.Frames(1);
        Assert.Equal(["Велентар", "вернуться к игре", "полный экран", "окна по местам (сброс)", "сменить пилота", "выйти из игры"],
            g.Texts.SkipWhile(t => t != "Велентар").Take(6));
        // The dim covers the whole screen.
        Assert.Contains(g.Host.Backend.Drawn, d => d.Bounds == new Rect(0, 0, 1280, 720) && d.Color == new Color(0, 0, 0, 0.55f));
        Press(g, "полный экран");
        Assert.True(g.Host.Backend.IsFullscreen);
        Assert.Contains("оконный режим", g.Texts);
        Press(g, "вернуться к игре");
        Assert.False(g.Client.эскОткрыт);
        // An unchanged rectangle shows that the presses did not drag the window underneath.
        Assert.Equal(new Rect(400, 150, 640, 460), о.р);
        Assert.DoesNotContain("Велентар", g.Texts);
    }

    [Fact]
    public void ResetClosesEveryWindowAtItsDefaultPlaceAndForgetsTheStoredKeys()
    {
        using var g = new ImguiRig();
        g.Open("закладки");
        // The window starts at (150, 130), so the press lands 10 below its top edge and the drag
        // moves it by 60 both ways.
        g.Drag(200, 140, 260, 200);
        g.W("ремонт").открыто = g.W("ремонт").свёрнуто = true;
        g.Client.ЗапомнитьОкно(g.W("ремонт"));
        // Makes sure something was stored, so that the missing keys after the reset mean
        // something.
        Assert.True(g.Prefs.HasKey("окно_закладки_x"));
        g.Client.эскОткрыт = true;
        g.Host.Frames(1);
        Press(g, "окна по местам (сброс)");
        Assert.False(g.Client.эскОткрыт);
        foreach (string key in new[] { "закладки", "ремонт" })
            foreach (string s in new[] { "_x", "_y", "_w", "_h", "_с", "_о" })
                Assert.False(g.Prefs.HasKey("окно_" + key + s), key + s);
        g.Host.Frames(1);
        Assert.Equal(8, g.Client.окна.Count);
        Assert.All(g.Client.окна.Values, о => Assert.False(о.открыто || о.свёрнуто));
        // The default place again, although the drag had moved the window.
        Assert.Equal(new Rect(150, 130, 420, 280), g.W("закладки").р);
        // Numbers go on from the last one given.
        Assert.Equal(Enumerable.Range(109, 8), g.Client.окна.Values.Select(о => о.ид));
    }

    [Fact]
    public void ChangingPilotSignsOutAndQuittingQuits()
    {
        using var g = new ImguiRig();
        g.Client.эскОткрыт = true;
        g.Host.Frames(1);
        Press(g, "сменить пилота");
        Assert.False(g.Client.подключён);
        Assert.False(g.Client.опораЕсть);
        Assert.False(g.Client.эскОткрыт);

        // Signed out the menu still shows.
        g.Client.эскОткрыт = true;
        // The caption has to be drawn again before Press can find it.
        g.Host.Frames(1);
        Press(g, "выйти из игры");
        Assert.True(g.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// The tip normally sits 14 right of and 16 below the pointer: (300, 300) gives (314, 316). At
    /// x 1270 that would be 1284, past the right edge, and at y 715 it would be 731, past the
    /// bottom, so the tip is pushed back. An ex of -1 means the expected x depends on the text's
    /// width and is worked out in the test.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 314, 316)]
    [InlineData(1270, 300, -1, 316)]
    [InlineData(300, 715, 314, 680)]
    public void TheHoverTipStaysOnScreen(float px, float py, float ex, float ey)
    {
        using var g = new ImguiRig();
        // The hover rectangle is larger than the screen, so every pointer position tried here
        // counts as being over it.
        g.Client.Окно("подсказки", "подсказки", new Rect(0, 80, 1280, 600), о => g.Client.Подсказать(new Rect(-100, -100, 2000, 2000), "совет дня"), поУмолчанию: true);
        g.Host.Frames(1);
        g.Move(px, py);
        var text = g.TextAt("совет дня");
        var size = text.Width;
        // The width comes from the text as drawn, so the expectation does not depend on the font's
        // measurements; the 4 is the label's padding on both sides.
        if (ex < 0) ex = 1280 - (size + 4) - 22;
        // The text sits 8 in from the tip's box (plus the label's padding of 2).
        Assert.Equal(ex + 8 + 2, text.X, 0);
        Assert.Equal(ey + 4 + 2, text.Y, 0);
        // Only while something keeps setting it.
        g.W("подсказки").открыто = false;
        g.Host.Frames(1);
        Assert.DoesNotContain("совет дня", g.Texts);
    }

    [Fact]
    public void TheTipDoesNotTakeThePressFromTheControlUnderIt()
    {
        using var g = new ImguiRig();
        var о = g.Open("ремонт", new Rect(300, 200, 460, 300));
        g.Client.Окно("подсказки", "подсказки", new Rect(0, 0, 10, 10), null);
        g.OnGui = () => g.Client.Подсказать(new Rect(0, 0, 2000, 2000), "очень длинная подсказка у самого края");
        // The collapse button near the right edge of a window at the screen's right edge: the tip is pushed left over it.
        о.р = new Rect(1280 - 460, 200, 460, 300);
        // The rig runs the extra body after the client's pass, so the tip is set and has a further
        // frame to show before the press.
        g.Host.Frames(2);
        g.Click(1280 - 38, 214);
        // The window can only collapse if the press reached its button.
        Assert.True(о.свёрнуто);
    }
}
