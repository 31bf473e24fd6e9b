/*
 * Checks the frame shared by the client's windows: registration, GUI scale, keeping windows on
 * screen, dragging, resizing, collapsing, closing, hiding while docked and storing places between
 * runs. The tests open a window through the rig, act with pointer clicks and drags, and compare
 * both the window's own fields and the stored preferences. Preference keys are built as окно_, the
 * window's name and a suffix: x, y, w and h for the rectangle, с for collapsed and о for open.
 * Open and collapsed are separate flags, and ОкноОткрыто is true just when a window is open and
 * not collapsed. Unless a test says otherwise, the screen is 1280 by 720.
 */
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Imgui;

public class WindowFrameTests
{
    [Fact]
    public void TheEightWindowsRegisterClosedWithTheirTitlesAndIdsFrom101()
    {
        using var g = new ImguiRig();
        // The comparison includes order, so the names must come out of окна in this sequence,
        // matching the ids 101 to 108 below.
        Assert.Equal(["связь", "дроны", "цель", "закладки", "пробы", "договоры", "ремонт", "автопилот"], g.Client.окна.Keys);
        Assert.Equal(Enumerable.Range(101, 8), g.Client.окна.Values.Select(о => о.ид));
        Assert.All(g.Client.окна.Values, о => Assert.False(о.открыто));
        Assert.Equal(new Rect(1280 - 720, 44, 350, 190), g.W("цель").р);
        Assert.Equal(new Rect(10, 720 - 500, 560, 340), g.W("связь").р);
        Assert.False(g.Client.ОкноОткрыто("нет такого"));
        // The toggle has no assertion of its own: an unknown name must be passed over, and an
        // exception here would fail the test.
        g.Client.ПереключитьОкно("нет такого");
    }

    [Theory]
    [InlineData(false, 1480, 1)]
    [InlineData(true, 1480, 2)]
    [InlineData(true, 600, 1)]
    [InlineData(true, 740, 1)]
    [InlineData(true, 1110, 1.5)]
    public void GuiScale(bool phone, int height, float scale)
    {
        using var g = new ImguiRig(width: 900, height: height, phone: phone);
        // The phone rows fit height / 740, held at 1 for small screens: 1110 / 740 = 1.5, while
        // 600 would give about 0.81 and gets 1. A desktop stays at 1 even at 1480.
        Assert.Equal(scale, g.Client.ГУИ, 4);
        // Screen sizes in GUI units are pixels divided by the scale, so 900 pixels at 1.5 are 600
        // units.
        Assert.Equal(900 / scale, g.Client.ЭкранШ, 3);
        Assert.Equal(height / scale, g.Client.ЭкранВ, 3);
    }

    [Fact]
    public void OnAPhoneTheWholePassIsScaled()
    {
        using var g = new ImguiRig(width: 720, height: 1480, phone: true);
        g.Open("ремонт", new Rect(20, 100, 300, 200));
        // The title at (10, 4) of a window at (20, 100), in GUI units twice the pixels.
        var title = g.TextAt("ремонт");
        Assert.InRange(title.X, 2 * 30, 2 * 30 + 8);
        Assert.InRange(title.Y, 2 * 104, 2 * 104 + 12);
    }

    [Fact]
    public void CollapsedButtonsForTitlesOf5And10And20Characters()
    {
        using var g = new ImguiRig();
        string[] titles = ["12345", "1234567890", "12345678901234567890"];
        // The buttons start at 8 and stand 6 apart: 8 + 90 + 6 = 104, then 104 + 106 + 6 = 216.
        // From 10 to 20 characters the width grows by 80; on that slope 5 characters would get 66,
        // yet the button is 90 wide.
        float[] xs = [8, 104, 216], ws = [90, 106, 186];
        for (int i = 0; i < 3; i++)
        {
            var о = g.Client.Окно("проба" + i, titles[i], new Rect(100, 100, 300, 200), null);
            // Both flags are needed for a button to appear: a closed window has none, and an
            // expanded one is drawn in full.
            о.открыто = о.свёрнуто = true;
        }
        g.Host.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(ws[i], Клиент.ШиринаПлашки(titles[i]));
            var t = g.TextAt(titles[i]);
            Assert.Equal(xs[i] + ws[i] / 2, t.X + t.Width / 2, 0);
            Assert.InRange(t.Y, 720 - 34, 720 - 8 - t.Height);
        }
        // A press on the middle button opens its window where it was; the gap between buttons is nothing.
        g.Click(104 + 106 + 3, 720 - 20);
        // x = 213 falls between the second button's end at 210 and the third's start at 216.
        Assert.True(g.W("проба2").свёрнуто);
        g.Click(104 + 53, 720 - 20);
        Assert.False(g.W("проба1").свёрнуто);
        // The fallback is 1, so a missing key would fail the check instead of passing as expanded.
        Assert.Equal(0, g.Prefs.GetInt("окно_проба1_с", 1));
        Assert.Contains("1234567890", g.Texts);
        // The other two close ranks.
        var last = g.TextAt(titles[2]);
        // The third button now takes the second's place at 104, with its centre at 104 + 93 = 197.
        Assert.Equal(104 + 186 / 2f, last.X + last.Width / 2, 0);
    }

    [Theory]
    // Desktop: 60 units of the window stay reachable, the title strip stays on screen.
    [InlineData(false, -390, 130, 420, 280, -360, 130, 420, 280)]
    [InlineData(false, 1250, 130, 420, 280, 1220, 130, 420, 280)]
    [InlineData(false, 100, -20, 420, 280, 100, 0, 420, 280)]
    [InlineData(false, 100, 700, 420, 280, 100, 680, 420, 280)]
    [InlineData(false, 100, 130, 420, 900, 100, 130, 420, 900)]
    // Phone: the whole window on screen and below y = 44; a tall one is shortened.
    [InlineData(true, -10, 10, 420, 280, 0, 44, 420, 280)]
    [InlineData(true, 1000, 600, 420, 280, 860, 440, 420, 280)]
    [InlineData(true, 10, 100, 420, 900, 10, 44, 420, 676)]
    [InlineData(true, 10, 100, 1500, 300, 0, 100, 1280, 300)]
    public void WindowsAreKeptOnScreen(bool phone, float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var g = new ImguiRig(phone: phone);
        var о = g.Open("закладки", new Rect(x, y, w, h));
        // The rectangle is already corrected when Open returns. Desktop limits are x from 60 - 420
        // = -360 to 1280 - 60 = 1220 and y from 0 to 720 - 40 = 680. On a phone the limits are x
        // up to 1280 - 420 = 860 and y up to 720 - 280 = 440, with height cut to 720 - 44 = 676
        // and width to 1280.
        Assert.Equal(new Rect(ex, ey, ew, eh), о.р);
    }

    [Fact]
    public void DraggingTheTitleStripMovesTheWindowStoresItAndTheClampHolds()
    {
        using var g = new ImguiRig();
        var о = g.Open("закладки", new Rect(150, 130, 420, 280));
        // The window moves by the pointer's travel of (100, 60), not to the pointer itself: 150 +
        // 100 = 250 and 130 + 60 = 190.
        g.Drag(200, 140, 300, 200);
        Assert.Equal(new Rect(250, 190, 420, 280), о.р);
        Assert.Equal(250, g.Prefs.GetFloat("окно_закладки_x"));
        Assert.Equal(190, g.Prefs.GetFloat("окно_закладки_y"));

        // Far off the left edge only 60 units stay.
        g.Drag(300, 200, -600, 200);
        Assert.Equal(60 - 420, о.р.X);
        // The stored value is the clamped -360, not the -650 that the full travel of -900 would
        // give.
        Assert.Equal(60 - 420, g.Prefs.GetFloat("окно_закладки_x"));

        // The buttons' corner of the strip does not drag.
        g.Open("закладки", new Rect(150, 130, 420, 280));
        // The press is at x = 530, 40 units in from the right edge at 570. The window was opened
        // again above because the last drag left it mostly off screen.
        g.Drag(150 + 420 - 40, 140, 150 + 420 - 140, 240);
        Assert.Equal(new Rect(150, 130, 420, 280), о.р);
    }

    /// <summary>
    /// The corner changes both sizes, the right edge the width alone and the bottom edge the height
    /// alone. Sizes stop at 280 by 160: 420 - 300 = 120 becomes 280, and 280 - 300 = -20 becomes
    /// 160.
    /// </summary>
    [Theory]
    [InlineData("угол", 50, 40, 470, 320)]
    [InlineData("угол", -300, -300, 280, 160)]
    [InlineData("право", 50, 40, 470, 280)]
    [InlineData("право", -300, 0, 280, 280)]
    [InlineData("низ", 50, 40, 420, 320)]
    [InlineData("низ", 0, -300, 420, 160)]
    public void ResizingByTheCornerAndEachEdge(string where, float dx, float dy, float ew, float eh)
    {
        using var g = new ImguiRig();
        var о = g.Open("закладки", new Rect(150, 130, 420, 280));
        (float x, float y) = where switch
        {
            "угол" => (150 + 420 - 8f, 130 + 280 - 8f),
            "право" => (150 + 420 - 3f, 130 + 140f),
            _ => (150 + 200f, 130 + 280 - 3f),
        };
        // The grab points lie 8 units inside the corner or 3 inside an edge. The size still grows
        // by exactly dx and dy, so that offset must not leak into the result.
        g.Drag(x, y, x + dx, y + dy);
        Assert.Equal(new Rect(150, 130, ew, eh), о.р);
        // Releasing the button has to clear the resize flags, or the window would go on following
        // the pointer.
        Assert.False(о.тянемУгол || о.тянемКрайП || о.тянемКрайН);
        var prefs = g.Prefs;
        Assert.Equal(ew, prefs.GetFloat("окно_закладки_w"));
        Assert.Equal(eh, prefs.GetFloat("окно_закладки_h"));
        Assert.Equal(150, prefs.GetFloat("окно_закладки_x"));
        Assert.Equal(130, prefs.GetFloat("окно_закладки_y"));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.GetInt("окно_закладки_с", -1));
        Assert.Equal(1, prefs.GetInt("окно_закладки_о", -1));
    }

    [Fact]
    public void CollapseAndCloseButtonsStoreTheWindow()
    {
        using var g = new ImguiRig();
        var о = g.Open("ремонт", new Rect(260, 170, 460, 300));
        g.Click(260 + 460 - 38, 170 + 14);
        Assert.True(о.свёрнуто);
        // A collapsed window is still flagged open, but ОкноОткрыто answers no for it.
        Assert.False(g.Client.ОкноОткрыто("ремонт"));
        Assert.Equal(1, g.Prefs.GetInt("окно_ремонт_с"));
        // The title is still drawn, now on the collapsed window's button.
        Assert.Contains("ремонт", g.Texts);

        // Opening without a rectangle expands the window where it was, so the close button is
        // found from the same numbers.
        g.Open("ремонт");
        g.Click(260 + 460 - 16, 170 + 14);
        Assert.False(о.открыто);
        Assert.Equal(0, g.Prefs.GetInt("окно_ремонт_о", -1));
        Assert.DoesNotContain("ремонт", g.Texts);

        // Toggling open again un-collapses.
        о.свёрнуто = true;
        g.Client.ПереключитьОкно("ремонт");
        Assert.True(g.Client.ОкноОткрыто("ремонт"));
        Assert.Equal(1, g.Prefs.GetInt("окно_ремонт_о"));
    }

    [Fact]
    public void WhileDockedTargetAndDronesAreHiddenAndComeBackUnchanged()
    {
        using var g = new ImguiRig();
        var target = g.Open("цель");
        var drones = g.W("дроны");
        // One window is expanded and the other collapsed, so the test covers hiding both a full
        // frame and a button.
        drones.открыто = drones.свёрнуто = true;
        g.Open("закладки");
        g.Host.Frames(1);
        Assert.Contains("выбранная цель", g.Texts);
        Assert.Contains("дроны", g.Texts);
        // Remembered before docking, to show that being hidden leaves the rectangle alone.
        var place = target.р;

        g.Client.срез = System.Text.Json.Nodes.JsonNode.Parse("""{"pilot": {"docked": true}}""")!.AsObject();
        g.Host.Frames(1);
        Assert.DoesNotContain("выбранная цель", g.Texts);
        Assert.DoesNotContain("дроны", g.Texts);
        // Hiding is selective: the bookmarks window stays in view while docked.
        Assert.Contains("точки и закладки", g.Texts);

        g.Client.срез = System.Text.Json.Nodes.JsonNode.Parse("""{"pilot": {"docked": false}}""")!.AsObject();
        g.Host.Frames(1);
        Assert.Contains("выбранная цель", g.Texts);
        Assert.Contains("дроны", g.Texts);
        Assert.Equal(place, target.р);
        Assert.True(drones.свёрнуто && drones.открыто);
    }

    [Fact]
    public void PlacesAndStatesComeBackInTheNextRun()
    {
        // A fresh folder for each run keeps the stored places of other runs out of the result.
        string data = Path.Combine(Path.GetTempPath(), "orvantis-imgui-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first rig is disposed before the second opens the same folder, so the second can
            // know the places from stored data alone.
            using (var g = new ImguiRig(dataFolder: data))
            {
                g.Open("пробы", new Rect(300, 200, 640, 340));
                g.Drag(320, 210, 420, 260);
                g.Open("договоры");
                g.Client.ПереключитьОкно("автопилот");
                g.Click(g.W("договоры").р.XMax - 38, g.W("договоры").р.Y + 14);
            }
            using (var g = new ImguiRig(dataFolder: data))
            {
                // The drag travelled (100, 50), from (300, 200) to (400, 250).
                Assert.Equal(new Rect(400, 250, 640, 340), g.W("пробы").р);
                Assert.True(g.Client.ОкноОткрыто("пробы"));
                Assert.True(g.W("договоры").свёрнуто && g.W("договоры").открыто);
                Assert.True(g.Client.ОкноОткрыто("автопилот"));
                Assert.False(g.W("связь").открыто);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// At x = 640 the pointer counts as over the GUI above y = 76 and below y = 680, with both
    /// bounds themselves outside. (200, 300) is inside the open window. (800, 300) is inside the
    /// stored rectangle of the collapsed one, which must not count.
    /// </summary>
    [Theory]
    [InlineData(640, 0, true)]
    [InlineData(640, 75.9f, true)]
    [InlineData(640, 76, false)]
    [InlineData(640, 360, false)]
    [InlineData(640, 680, false)]
    [InlineData(640, 680.5f, true)]
    [InlineData(200, 300, true)]
    [InlineData(800, 300, false)]
    public void PointerOverImmediateGui(float x, float y, bool over)
    {
        using var g = new ImguiRig();
        g.Open("закладки", new Rect(150, 130, 420, 280));
        var collapsed = g.W("ремонт");
        collapsed.открыто = collapsed.свёрнуто = true;
        collapsed.р = new Rect(700, 200, 300, 300);
        g.Move(x, y);
        Assert.Equal(over, g.Client.ImguiUnderPointer());
    }

    [Fact]
    public void AWindowHiddenWhileDockedStillCountsAsUnderThePointer()
    {
        using var g = new ImguiRig(snapshot: """{"pilot": {"docked": true}}""");
        var о = g.W("цель");
        о.открыто = true;
        // Set directly, without dragging or opening through the rig; (600, 400) is the middle of
        // this rectangle.
        о.р = new Rect(500, 300, 200, 200);
        g.Move(600, 400);
        Assert.True(g.Client.ImguiUnderPointer());
    }
}
