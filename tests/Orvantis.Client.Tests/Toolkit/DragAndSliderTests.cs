/*
 * Drives the dragging components and the slider with simulated pointer input and frames. The drag
 * tests run on a canvas of scale 2, so pointer positions are given in pixels while the expected
 * positions and widths are in units, half as large. Each pointer step is followed by a frame so
 * that it is handled before the next one. The slider tests check which values are reported, and
 * that the handle and fill sit at the snapped value.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

public class DragAndSliderTests
{
    [Fact]
    public void UiDragOnACanvasOfScaleTwoMovesHalfThePixelsAndStoresThePlaceOnceAtTheEnd()
    {
        using var kit = new Kit(1280, 800, ["-phone", "-phone_dpi=320"]);
        Assert.Equal(2f, kit.Scale);
        var window = kit.Box("window", 50, 50, 200, 150);
        var bar = kit.Box("bar", 0, 0, 200, 30, window);
        var drag = bar.AddComponent<UiDrag>();
        drag.target = window;
        drag.key = "cargo";
        kit.Host.Frames(1);
        var start = window.AnchoredPosition;
        var prefs = kit.Host.Engine.Prefs;

        // Unit position (100, 60) lies on the bar, which covers 50 to 250 across and 50 to 80
        // down. It is doubled to get pixels.
        var p = new Vector2(2 * 100, 2 * 60);
        kit.Down(p);
        kit.Host.Frames(1);
        // Two moves of 60 and 40 pixels right and 40 and 60 down: 100 pixels each way.
        kit.Move(p + new Vector2(60, 40));
        kit.Host.Frames(1);
        kit.Move(p + new Vector2(100, 100));
        kit.Host.Frames(1);
        // Nothing may be stored while the pointer is still down; the place is written on release,
        // under the drag's key.
        Assert.False(prefs.HasKey("ui_cargo_x"));
        Assert.False(prefs.HasKey("ui_cargo_y"));
        kit.Up(p + new Vector2(100, 100));
        kit.Host.Frames(1);

        Assert.Equal(start.X + 50, window.AnchoredPosition.X, 3);
        // Pointer y grows downwards and the anchored y upwards, so 100 pixels down lowers y by 50
        // units.
        Assert.Equal(start.Y - 50, window.AnchoredPosition.Y, 3);
        Assert.Equal(window.AnchoredPosition.X, prefs.GetFloat("ui_cargo_x"), 3);
        Assert.Equal(window.AnchoredPosition.Y, prefs.GetFloat("ui_cargo_y"), 3);
    }

    [Fact]
    public void UiColumnDragGrowsTheCellByUnitsAndSaysWhenDone()
    {
        using var kit = new Kit(1280, 800, ["-phone", "-phone_dpi=320"]);
        var cell = kit.Box("cell", 10, 10, 80, 20);
        var grip = kit.Box("grip", 90, 10, 10, 20);
        var drag = grip.AddComponent<UiColumnDrag>();
        drag.cell = cell;
        var widths = new List<float>();
        int done = 0;
        drag.moved = widths.Add;
        drag.done = () => done++;
        kit.Host.Frames(1);
        var p = new Vector2(2 * 95, 2 * 20);
        kit.Down(p);
        kit.Host.Frames(1);
        kit.Move(p + new Vector2(40, 0));
        kit.Host.Frames(1);
        kit.Move(p + new Vector2(20, 0));
        kit.Host.Frames(1);
        kit.Up(p + new Vector2(20, 0));
        kit.Host.Frames(1);
        // The callback gets the whole new width, not the change. From 80 units, 40 pixels right
        // give 100, and moving back to 20 pixels gives 90. The release at the same spot adds no
        // third report.
        Assert.Equal([100f, 90f], widths);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The value is divided by the step, rounded and multiplied back: 1.3 / 0.5 = 2.6 gives 3
    /// steps, or 1.5. Exact halves go to the even count, so 1.25 (2.5 steps) falls to 1 while 1.75
    /// (3.5 steps) rises to 2. A step of 0 turns snapping off.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.3f, 1.5f)]
    [InlineData(0.5f, 1.25f, 1f)]
    [InlineData(0.5f, 1.75f, 2f)]
    [InlineData(0f, 1.3f, 1.3f)]
    [InlineData(1f, 2.5f, 2f)]
    [InlineData(2f, 2.9f, 2f)]
    // A snap past the end stays at the end.
    [InlineData(4f, 2.9f, 3f)]
    public void SliderSnapsToItsStepHalvesToEvenAndMovesItsHandleThere(float step, float moved, float reported)
    {
        using var kit = new Kit();
        var col = kit.Column();
        var heard = new List<float>();
        var s = kit.Client.UiSlider(col, 0, 3, 0, heard.Add, step);
        kit.Host.Frames(1);
        s.Value = moved;
        // One assignment gives one report, already snapped; the correction itself is not reported
        // a second time.
        Assert.Equal(reported, Assert.Single(heard), 5);
        Assert.Equal(reported, s.Value, 5);
        Assert.Equal(reported / 3, s.HandleRect!.AnchorMin.X, 5);
        Assert.Equal(reported / 3, s.FillRect!.AnchorMax.X, 5);
    }

    /// <summary>
    /// The maximum 3 is raised to the minimum 5, which leaves a single possible value. The start of
    /// 9 and the later 4 are both clamped to 5, so the value never changes and the callback stays
    /// silent.
    /// </summary>
    [Fact]
    public void SliderWithMaxBelowMinHasOnlyMinAndStartsWithoutNotifying()
    {
        using var kit = new Kit();
        var col = kit.Column();
        int heard = 0;
        var s = kit.Client.UiSlider(col, 5, 3, 9, _ => heard++);
        Assert.Equal(5, s.MinValue);
        Assert.Equal(5, s.MaxValue);
        Assert.Equal(5, s.Value);
        s.Value = 4;
        Assert.Equal(5, s.Value);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void SliderPressedOnItsFullHeightJumpsSnapsAndReportsDoneOnRelease()
    {
        using var kit = new Kit();
        var col = kit.Column(400);
        var heard = new List<float>();
        var done = new List<float>();
        var s = kit.Client.UiSlider(col, 0, 10, 0, heard.Add, 1, done.Add);
        kit.Host.Frames(1);
        var r = s.Element.ScreenRect;
        Assert.Equal(Клиент.UI_TOUCH, r.Height, 3);
        // Near the top of the 48-unit band, well off the 6-unit track, at about 0.62 of the way.
        var p = new Vector2(r.X + r.Width * 0.62f, r.Y + 4);
        kit.Down(p);
        kit.Host.Frames(1);
        kit.Up(p);
        kit.Host.Frames(1);
        // The press at 0.62 of a range of 10 is 6.2, which snaps to 6. It is reported once as a
        // change and once as done on release.
        Assert.Equal(6f, s.Value);
        Assert.Equal([6f], heard);
        Assert.Equal([6f], done);
        // The handle is 14 units wide on a desktop and centred on the value.
        var h = s.HandleRect!.ScreenRect;
        Assert.Equal(14, h.Width, 3);
        // The handle stands at 0.6 of the width, the snapped value, and not at 0.62 under the
        // pointer.
        Assert.Equal(r.X + r.Width * 0.6f, h.Center.X, 2);
    }
}
