/*
 * Checks one client's frame without a server: the order of its steps, the world origin, zoom and
 * camera, Escape, the restart banner and the frame-rate label. Each test makes its own Offline,
 * writes a hand-made snapshot into срез where it needs one, pumps frames and reads the client's
 * fields. Raising срезN is what marks a snapshot as new, so tests that depend on newness raise it
 * themselves. The order tests compare whole lists of step names, so a step added, dropped or moved
 * in the frame has to be changed here too.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;
using Xunit;

namespace Orvantis.Client.Tests.Client;

public class FrameTests
{
    private static JsonObject J(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// The client writes step names only while ТрассаКадра holds a list; setting it back to null
    /// ends the recording, so later frames add nothing to the returned list.
    /// </summary>
    private static List<string> Trace(Offline o, int frames = 1)
    {
        o.Client.ТрассаКадра = new List<string>();
        o.Host.Frames(frames);
        var t = o.Client.ТрассаКадра;
        o.Client.ТрассаКадра = null;
        return t;
    }

    [Fact]
    public void WithoutASnapshotTheFrameStopsAfterTheNebulaAndTheGuiShowsSignIn()
    {
        using var o = new Offline();
        var t = Trace(o);
        Assert.Equal(["CountFps", "StreamTake", "Hotkeys", "GraphicsTick", "ItemIconsTick", "Зум", "CameraPlace",
            "РостПодписей", "HudUpdate", "Туманность", "ГУИ", "Стили", "UpdateButton", "SignInScreen", "РисоватьЭск"], t);
    }

    [Fact]
    public void SignedInWithoutASnapshotShowsConnecting()
    {
        using var o = new Offline(["-pid=7", "-key=k"]);
        o.Host.Frames(1);
        Assert.Contains("подключаюсь…", o.Host.Backend.Texts);
    }

    [Fact]
    public void WithASnapshotTheWholeFrameRunsInOrderAndEffectsOncePerSnapshot()
    {
        using var o = new Offline(["-pid=7", "-key=k"]);
        o.Client.срез = J("""{"scene": {"fighters": []}, "pilot": {}}""");
        o.Client.срезN++;
        var t = Trace(o, 2);
        // Both frames lie in one list. CountFps opens a frame, so its last occurrence is where the
        // second begins, while IndexOf finds the first frame's ГУИ.
        int frame2 = t.LastIndexOf("CountFps");
        var first = t.Take(t.IndexOf("ГУИ")).ToList();
        Assert.Equal(["CountFps", "StreamTake", "Hotkeys", "GraphicsTick", "ItemIconsTick", "Зум", "CameraPlace",
            "РостПодписей", "HudUpdate", "Туманность", "DockUpdate", "SoundUpdate", "Звёзды", "SurfaceUpdate",
            "РисоватьТочки", "РисоватьКорабли", "РисоватьКамни", "РисоватьОбломки", "РисоватьБрошенных",
            "DerelictsDraw", "РисоватьМетки", "РисоватьЛучи", "Эффекты", "Метки", "Клики"], first);
        // срезN was raised once, before the first frame, so the second frame draws the same
        // snapshot and must not play its effects again.
        Assert.DoesNotContain("Эффекты", t.Skip(frame2));
        var gui = t.Skip(t.IndexOf("ГУИ")).Take(frame2 - t.IndexOf("ГУИ")).ToList();
        Assert.Equal(["ГУИ", "Стили", "UpdateButton", "SignInScreen", "fps", "Окна", "ВерхняяСтрока", "Лента",
            "СкобкиЦелей", "Прицелы", "РисоватьОкна", "TrainingFrames", "РисоватьМеню", "ImguiMenuDraw",
            "РисоватьЭск", "РисоватьТултип", "Строка"], gui);
        Assert.Equal(8, o.Client.окна.Count);
    }

    [Fact]
    public void ASnapshotWithoutSceneSkipsTheObjectsButKeepsPointsAndClicks()
    {
        using var o = new Offline(["-pid=7", "-key=k"]);
        o.Client.срез = J("""{"pilot": {}}""");
        // A snapshot with no scene is a legal state: the steps that draw scene objects are left
        // out, and the rest of the frame still runs.
        var t = Trace(o);
        Assert.Contains("РисоватьТочки", t);
        Assert.Contains("Клики", t);
        Assert.DoesNotContain("РисоватьКорабли", t);
    }

    [Fact]
    public void HudMenuEndsThePassAfterTheTopStripAndDockedHidesTargetOverlays()
    {
        using var o = new Offline(["-pid=7", "-key=k"]);
        o.Client.срез = J("""{"pilot": {"docked": true}}""");
        var docked = Trace(o);
        Assert.DoesNotContain("СкобкиЦелей", docked);
        Assert.DoesNotContain("Прицелы", docked);
        Assert.Contains("РисоватьОкна", docked);

        o.Client.HudMenuShow(true);
        var menu = Trace(o);
        // The GUI pass closes the frame, so the last name in a one-frame trace tells where the
        // pass stopped.
        Assert.Equal("ВерхняяСтрока", menu.Last());
    }

    [Fact]
    public void OwnParticipantSetsTheOriginThenSmoothsIt()
    {
        using var o = new Offline(["-pid=7", "-key=k"]);
        // The other pilot stands first in the list, so taking the first entry instead of matching
        // the key to the pid would fail. The expected origin has y negated: 20 in the snapshot
        // becomes -20.
        o.Client.срез = J("""{"scene": {"fighters": [{"key": "8", "x": 100, "y": 5}, {"key": "7", "x": 10, "y": 20}]}}""");
        o.Host.Frames(1);
        Assert.Equal(new Д2(10, -20), o.Client.опора);
        o.Client.срез = J("""{"scene": {"fighters": [{"key": "7", "x": 11, "y": 20}]}}""");
        o.Host.Frames(1);
        // The ship moved by 1, from 10 to 11, and one frame covers between a hundredth and a tenth
        // of that; only the first sighting sets the origin at once.
        Assert.InRange(o.Client.опора.x, 10.01, 10.1);
        o.Client.срез = J("""{"scene": {"fighters": []}}""");
        var before = o.Client.опора;
        o.Host.Frames(1);
        Assert.Null(o.Client.мойУч);
        // With the own ship gone the origin stays where it was rather than jumping to zero.
        Assert.Equal(before, o.Client.опора);
    }

    [Fact]
    public void TheOwnParticipantIsFoundAgainInEachNewSnapshotAndForAnotherPilot()
    {
        using var o = new Offline(["-pid=7", "-key=k"]);
        var fighters = new JsonArray(J("""{"key": "7", "x": 10, "y": 20}"""), J("""{"key": "8", "x": 100, "y": 5}"""));
        o.Client.срез = new JsonObject { ["scene"] = new JsonObject { ["fighters"] = fighters } };
        o.Host.Frames(2);
        Assert.Same(fighters[0], o.Client.мойУч);
        // The next snapshot in the same list and of the same length, the own ship now second.
        var moved = J("""{"key": "7", "x": 12, "y": 20}""");
        fighters.RemoveAt(0);
        fighters.Add(moved);
        // The snapshot object is the same one too, so the raised counter is the only sign that the
        // ship must be looked up again.
        o.Client.срезN++;
        o.Host.Frames(1);
        Assert.Same(moved, o.Client.мойУч);
        // No new snapshot this time: the changed pid alone must start a new search, and pilot 8 is
        // now first in the list.
        o.Client.pid = "8";
        o.Host.Frames(1);
        Assert.Same(fighters[0], o.Client.мойУч);
        o.Client.pid = "9";
        o.Host.Frames(1);
        Assert.Null(o.Client.мойУч);
    }

    /// <summary>
    /// A whole notch in multiplies the zoom by 0.9 and one out by 1.1; a part of a notch scales the
    /// step. So 2.5 notches from 26 give 26 × 0.9 × 0.9 × 0.95 = 20.007. The first two rows sit at
    /// the limits, 220 and 4, and a wheel of 0.01 is too small to count.
    /// </summary>
    [Theory]
    [InlineData(220, -1, 220)]
    [InlineData(4, 1, 4)]
    [InlineData(26, 0.01, 26)]
    [InlineData(26, 1, 23.4)]
    [InlineData(26, -1, 28.6)]
    [InlineData(26, 0.5, 24.7)]
    // Notches gathered in one slow frame zoom as far as the same notches frame by frame.
    [InlineData(26, 3, 18.954)]
    [InlineData(26, -3, 34.606)]
    [InlineData(26, 12, 7.3432)]
    [InlineData(26, 2.5, 20.007)]
    public void WheelZoom(float start, float wheel, float expected)
    {
        using var o = new Offline();
        o.Client.зум = start;
        // Over the scene: the top strip and the bottom band count as interface.
        o.Host.MoveMouse(640, 360);
        o.Host.Wheel(wheel);
        Assert.Equal(expected, o.Client.зум, 3);
    }

    [Fact]
    public void WheelOverTheInterfaceDoesNotZoomButPinchDoes()
    {
        using var o = new Offline();
        o.Client.эскОткрыт = true;
        o.Host.Wheel(1);
        Assert.Equal(26, o.Client.зум);
        o.Host.Inject(new InputEvent(InputEventKind.TouchDown, new Vector2(100, 100), TouchId: 0));
        o.Host.Inject(new InputEvent(InputEventKind.TouchDown, new Vector2(200, 100), TouchId: 1));
        // This frame lets the client take in the starting spread of 100 pixels; the moves then
        // make it 200, and 26 × 100 / 200 gives 13.
        o.Host.Frames(1);
        o.Host.Inject(new InputEvent(InputEventKind.TouchMove, new Vector2(50, 100), TouchId: 0));
        o.Host.Inject(new InputEvent(InputEventKind.TouchMove, new Vector2(250, 100), TouchId: 1));
        o.Host.Frames(1);
        Assert.Equal(13, o.Client.зум, 3);
    }

    [Fact]
    public void TouchesCloserThanAPixelDoNotZoom()
    {
        using var o = new Offline();
        o.Host.Inject(new InputEvent(InputEventKind.TouchDown, new Vector2(100, 100), TouchId: 0));
        // Half a pixel apart: as a ratio, the move to 50 pixels would shrink the zoom a
        // hundredfold, so such a start must not count.
        o.Host.Inject(new InputEvent(InputEventKind.TouchDown, new Vector2(100.5f, 100), TouchId: 1));
        o.Host.Frames(1);
        o.Host.Inject(new InputEvent(InputEventKind.TouchMove, new Vector2(150, 100), TouchId: 1));
        o.Host.Frames(1);
        Assert.Equal(26, o.Client.зум);
    }

    [Fact]
    public void CameraEasesTowardsTheZoom()
    {
        using var o = new Offline();
        o.Client.зум = 100;
        o.Host.Frames(1);
        // One frame must move the camera, but not all the way; three seconds are enough to arrive.
        Assert.InRange(o.Client.камера.OrthographicSize, 26.1f, 99);
        o.Host.AdvanceSeconds(3);
        Assert.Equal(100, o.Client.камера.OrthographicSize, 1);
    }

    [Fact]
    public void EscapeTogglesTheMenuOncePerPressWithOrWithoutASnapshotAndClosesAnOpenMapFirst()
    {
        using var o = new Offline();
        o.Host.Press(Key.Escape);
        Assert.True(o.Client.эскОткрыт);
        // In the world the clicks step takes Escape over: one toggle a press, never two.
        o.Client.срез = J("{}");
        o.Host.Press(Key.Escape);
        Assert.False(o.Client.эскОткрыт);
        // With the map open the press is spent on closing it and clearing the menu key; the Escape
        // menu must not open on the same press.
        o.Client.картаОткрыта = true;
        o.Client.менюКлюч = "я";
        o.Host.Press(Key.Escape);
        Assert.Equal((false, false, ""), (o.Client.картаОткрыта, o.Client.эскОткрыт, o.Client.менюКлюч));
    }

    /// <summary>
    /// Seconds are rounded with halves to even, then split into minutes: 0.5 gives 0, 1.5 gives 2,
    /// and 59.5 gives 60, shown as 1:00. Negative time shows as zero, and a null time gives no
    /// banner at all.
    /// </summary>
    [Theory]
    [InlineData("-3", "до перезапуска 0:00")]
    [InlineData("0.5", "до перезапуска 0:00")]
    [InlineData("1.5", "до перезапуска 0:02")]
    [InlineData("59.5", "до перезапуска 1:00")]
    [InlineData("245", "до перезапуска 4:05")]
    [InlineData("null", null)]
    public void RestartBannerRounding(string left, string? text)
    {
        using var o = new Offline();
        o.Client.срез = J("{\"rules\": {\"restart_banner\": \"до перезапуска {left}\"}, \"pilot\": {\"restart_s\": " + left + "}}");
        Assert.Equal(text, o.Client.RestartBannerText());
    }

    [Fact]
    public void RestartWordsStayAfterTheRulesDropThem()
    {
        using var o = new Offline();
        o.Client.срез = J("""{"rules": {"restart_banner": "перезапуск через {left}"}, "pilot": {"restart_s": 60}}""");
        // Called for its side effect: this is when the client stores the wording that the next
        // snapshot no longer carries.
        o.Client.RestartBannerText();
        o.Client.срез = J("""{"rules": {}, "pilot": {"restart_s": 61}}""");
        Assert.Equal("перезапуск через 1:01", o.Client.RestartBannerText());
    }

    [Fact]
    public void FrameRateLabelCountsHalfSecondWindows()
    {
        using var o = new Offline();
        // At 60 frames a second 29 frames last 0.48 s, just short of the window, and two more make
        // 0.52 s.
        o.Host.Frames(29);
        Assert.Equal("", o.Client.fpsText);
        o.Host.Frames(2);
        Assert.Equal("60 к/с", o.Client.fpsText);
    }
}
