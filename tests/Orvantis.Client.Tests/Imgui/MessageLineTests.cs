/*
 * Checks the notices the client draws over the game: the message line for errors and quiet news,
 * the restart banner and the filled bars. Each test builds its own ImguiRig, sets state on its
 * Client or a drawing callback, runs a frame through its Host and then reads back what was drawn.
 * The frame has to come between the change and the assertion, because the checks look at recorded
 * drawing. The screen counts as 1280 units wide, so centred things are compared with 640.
 */
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Imgui;

public class MessageLineTests
{
    [Fact]
    public void AnErrorShowsItsWarningSignAsAnIconInFrontOfEveryWindow()
    {
        using var g = new ImguiRig();
        // The window spans y 40 to 340 and so overlaps the message line; without that overlap the
        // order checks below would not show which of the two covers the other.
        g.Open("связь", new Rect(300, 40, 600, 300));
        g.Client.Ошибка("нет связи");
        g.Host.Frames(1);
        var icon = Assert.Single(g.Icons);
        var text = g.TextAt("нет связи");
        Assert.DoesNotContain("⚠ нет связи", g.Texts);
        Assert.Equal(new Color(1f, 0.75f, 0.6f), g.Host.Backend.Drawn.Last(d => d.Text == "нет связи").Color);
        // Centred as a pair on the screen's middle, inside the line at y 62..94.
        Assert.Equal(640, (icon.Bounds.X + text.XMax + 3) / 2, 0);
        Assert.InRange(text.Y, 62, 94 - text.Height);
        Assert.Equal(Клиент.MESSAGE_LINE_WINDOW, g.Host.Engine.Gui.WindowOrder.First());
        // The line is drawn after (above) the window under it.
        var drawn = g.Host.Backend.Drawn.ToList();
        Assert.True(drawn.FindLastIndex(d => d.Text == "нет связи") > drawn.FindLastIndex(d => d.Text == "связь · локал · чат"));
    }

    [Fact]
    public void AQuietNoticeHasNoSignAndThePaleColourAndTheLineGoesAfterFiveSeconds()
    {
        using var g = new ImguiRig();
        g.Client.Весть("готово");
        g.Host.Frames(1);
        Assert.Empty(g.Icons);
        Assert.Equal(new Color(0.86f, 0.91f, 0.96f), g.Host.Backend.Drawn.Last(d => d.Text == "готово").Color);
        g.Host.AdvanceSeconds(5.1);
        Assert.DoesNotContain("готово", g.Texts);
    }

    [Fact]
    public void HiddenUnderTheHudMenuButShownWhileStillConnecting()
    {
        using var g = new ImguiRig();
        g.Client.Ошибка("скрыто");
        g.Client.HudMenuShow(true);
        g.Host.Frames(1);
        Assert.DoesNotContain("скрыто", g.Texts);
        g.Client.HudMenuShow(false);
        // Signed in with no snapshot yet: why none comes is the player's only news.
        g.Client.срез = null;
        g.Host.Frames(1);
        Assert.Contains("подключаюсь…", g.Texts);
        // The latest word: "скрыто", or the closed port's refusal when it came in since, as it can within the frame.
        Assert.Contains(g.Client.ошибка, g.Texts);
        // The last argument is the failure message, so a failed run prints the text that was
        // actually there.
        Assert.True(g.Client.ошибка == "скрыто" || g.Client.ошибка.Contains("127.0.0.1:9"), g.Client.ошибка);
    }

    [Fact]
    public void TheRestartBannerIsARedBoxWithCentredText()
    {
        // 245 seconds are 4 whole minutes and 5 over, and the seconds are padded to two digits:
        // 4:05.
        using var g = new ImguiRig(snapshot: """{"rules": {"restart_banner": "перезапуск через {left}"}, "pilot": {"restart_s": 245}}""");
        g.Host.Frames(1);
        var text = g.TextAt("перезапуск через 4:05");
        Assert.Equal(640, text.X + text.Width / 2, 0);
        // 420 + 440 / 2 = 640, so the box and its text share one centre.
        var box = g.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Quad && d.Bounds == new Rect(420, 46, 440, 30));
        Assert.Equal(new Color(0.75f, 0.25f, 0.15f, 1), box.Color);
    }

    /// <summary>
    /// The bar is 200 wide: 0.25 fills 50, 1.5 is cut to 1 and fills 200, and -0.5 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 50)]
    [InlineData(1.5f, 200)]
    [InlineData(-0.5f, 0)]
    public void BarsShowTheirShareClampedAndLeaveTheColourWhite(float share, float width)
    {
        using var g = new ImguiRig();
        // Starts black so that the final check fails if the callback does not run.
        var after = Color.Black;
        g.OnGui = () =>
        {
            g.Client.ГУИПолоса(new Rect(100, 300, 200, 10), share, new Color(0.2f, 0.9f, 0.4f));
            after = Orvantis.Engine.Gui.Imgui.Color;
        };
        g.Host.Frames(1);
        var bars = g.Host.Backend.Drawn.Where(d => d.Texture == "white" && d.Bounds.Y == 300).ToList();
        Assert.Equal(new Rect(100, 300, 200, 10), bars[0].Bounds);
        Assert.Equal(new Color(0, 0, 0, 0.6f), bars[0].Color);
        // For a width of 0 just the background is checked, so the test does not depend on whether
        // an empty fill is drawn.
        if (width > 0) Assert.Equal(new Rect(100, 300, width, 10), bars[1].Bounds);
        Assert.Equal(Color.White, after);
    }
}
