/*
 * Checks how command-line options are read and how they drive the screenshot harness. The first
 * class calls the parsing helpers directly, then starts offline clients with options that take no
 * pictures. The second starts a client with a folder, a count and an interval, moves the host's
 * clock or frames on, and looks at the files, the shot counter and the quit request. Its folder is
 * new for each test and removed afterwards.
 */
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Launch;

public class LaunchOptionTests
{
    /// <summary>
    /// The first element is the program's own name and is skipped. The name must be followed at
    /// once by an equals sign, so -снимков does not pass for -снимки, and later equals signs belong
    /// to the value. Null means absent, an empty string means given without a value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "prog", "-снимков=3" }, "-снимки", null)]
    [InlineData(new[] { "prog", "-снимки=a", "-снимки=b" }, "-снимки", "a")]
    [InlineData(new[] { "prog", "-снимки=" }, "-снимки", "")]
    [InlineData(new[] { "prog", "-снимки=a=b" }, "-снимки", "a=b")]
    [InlineData(new[] { "-снимки=prog" }, "-снимки", null)]
    [InlineData(new[] { "prog", "-снимки" }, "-снимки", null)]
    public void AValuedOptionIsTheFirstArgumentWithNameAndEquals(string[] args, string name, string? value) =>
        Assert.Equal(value, Клиент.ДоводЗапуска(args, name));

    [Theory]
    [InlineData(new[] { "prog", "-меню" }, true)]
    [InlineData(new[] { "prog", "-меню=1" }, false)]
    [InlineData(new[] { "prog", "-МЕНЮ" }, false)]
    [InlineData(new[] { "-меню" }, false)]
    public void AFlagMatchesOnlyExactly(string[] args, bool present) =>
        Assert.Equal(present, Клиент.ЕстьДовод(args, "-меню"));

    /// <summary>
    /// Text that is no number falls back to the default, and so does NaN, although it would parse
    /// as a float.
    /// </summary>
    [Theory]
    [InlineData("1,5", 1.5f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("abc", 3f)]
    [InlineData("", 3f)]
    [InlineData(null, 3f)]
    [InlineData("NaN", 3f)]
    public void SecondsAreReadInTheInvariantCultureWithACommaAccepted(string? text, float seconds) =>
        Assert.Equal(seconds, Клиент.ЧислоДовода(text, 3));

    /// <summary>
    /// Zero and negatives are kept as given; 3,5 gives the default, not 3.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("-2", -2)]
    [InlineData("3,5", 5)]
    [InlineData("три", 5)]
    [InlineData(null, 5)]
    public void CountsAreWholeNumbersOrTheDefault(string? text, int count) =>
        Assert.Equal(count, Клиент.ЦелоеДовода(text, 5));

    [Fact]
    public void TheLastPidAndKeyWin()
    {
        // Unlike ДоводЗапуска, where the first match wins, a repeated pid or key takes the last
        // value.
        using var o = new Offline(["-pid=1", "-key=a", "-pid=2", "-key=b"]);
        Assert.Equal("2", o.Client.pid);
        Assert.Equal("b", o.Client.sessionKey);
        Assert.True(o.Client.подключён);
    }

    [Fact]
    public void OffTheCornerAloneMovesTheWindowAndTakesNoPictures()
    {
        // Four seconds is past the default first wait of three, so a running harness would have
        // taken a picture by now.
        using var o = new Offline(["-заугол"]);
        o.Host.AdvanceSeconds(4);
        Assert.Equal((Клиент.ЗА_КРАЙ_X, 0), o.Host.Backend.WindowPosition);
        Assert.Equal(0, o.Client.снимковСделано);
    }
}

public sealed class HarnessTests : IDisposable
{
    /// <summary>
    /// Two levels that do not exist yet, so the client has to make the parents too.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orvantis-shots-" + Guid.NewGuid().ToString("N"), "a", "b");

    public void Dispose()
    {
        // Two steps up is the folder with the unique name, so a and b go with it. Some tests never
        // create it.
        string root = Path.GetDirectoryName(Path.GetDirectoryName(_dir))!;
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    private string[] Shots() => Directory.Exists(_dir) ? Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order().ToArray() : [];

    [Fact]
    public void ThreeShotsOneSecondApartTheFirstAfterTwoThenQuit()
    {
        // Checked at 1.9, 2.1, 3.0, 3.2, 4.2 and 5.3 seconds in all. Shots fall just after 2, 3
        // and 4, so the first wait is longer than the interval asked for.
        using var o = new Offline(["-снимки=" + _dir, "-снимков=3", "-каждые=1", "-выйти_после_снимков"]);
        o.Host.AdvanceSeconds(1.9);
        Assert.True(Directory.Exists(_dir), "the folder and its parents are made at once");
        Assert.Empty(Shots());
        o.Host.AdvanceSeconds(0.2);
        Assert.Equal(["кадр00.png"], Shots());
        o.Host.AdvanceSeconds(0.9);
        Assert.Single(Shots());
        o.Host.AdvanceSeconds(0.2);
        Assert.Equal(2, Shots().Length);
        Assert.False(o.Host.Engine.QuitRequested);
        o.Host.AdvanceSeconds(1);
        Assert.Equal(["кадр00.png", "кадр01.png", "кадр02.png"], Shots());
        o.Host.AdvanceSeconds(1.1);
        Assert.True(o.Host.Engine.QuitRequested);

        var img = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(_dir, "кадр00.png")));
        Assert.Equal((1280, 720), (img.Width, img.Height));
    }

    [Fact]
    public void TheDefaultsAreFiveShotsThreeSecondsApart()
    {
        using var o = new Offline(["-снимки=" + _dir]);
        o.Host.AdvanceSeconds(2.9);
        Assert.Empty(Shots());
        o.Host.AdvanceSeconds(0.2);
        Assert.Single(Shots());
        // This makes 15.1 seconds in all, just past the fifth shot at 15.
        o.Host.AdvanceSeconds(12);
        Assert.Equal(["кадр00.png", "кадр01.png", "кадр02.png", "кадр03.png", "кадр04.png"], Shots());
        Assert.False(o.Host.Engine.QuitRequested);
    }

    [Fact]
    public void NoShotsAskedStillQuitsAfterTheFirstWait()
    {
        using var o = new Offline(["-снимки=" + _dir, "-снимков=0", "-выйти_после_снимков"]);
        o.Host.AdvanceSeconds(2.9);
        Assert.False(o.Host.Engine.QuitRequested);
        o.Host.AdvanceSeconds(0.2);
        Assert.True(o.Host.Engine.QuitRequested);
        Assert.Empty(Shots());
    }

    [Fact]
    public void AnEmptyFolderTakesNoShots()
    {
        // The first folder option wins, and being empty it turns the whole harness off, quitting
        // included, despite the usable folder after it.
        using var o = new Offline(["-снимки=", "-снимки=" + _dir, "-выйти_после_снимков"]);
        o.Host.AdvanceSeconds(4);
        Assert.False(Directory.Exists(_dir));
        Assert.False(o.Host.Engine.QuitRequested);
        Assert.Equal(0, o.Client.снимковСделано);
    }

    [Fact]
    public void WindowsCloseBeforeTheFirstShotAndTheMenuShowsOnOddShots()
    {
        using var o = new Offline(["-pid=7", "-key=k", "-снимки=" + _dir, "-снимков=3", "-каждые=1", "-no_windows", "-меню"]);
        o.Client.срез = System.Text.Json.Nodes.JsonNode.Parse("""{"scene": {"fighters": []}, "pilot": {}}""")!.AsObject();
        o.Host.Frames(2);
        // Opened by hand, so that the closing before a shot has something to close.
        foreach (var w in o.Client.окна.Values) w.открыто = true;
        o.Client.UiInit();
        Assert.True(o.Client.uiCanvas!.Enabled);
        var menu = new List<bool>();
        int seen = 0;
        for (int i = 0; i < 5 * 60; i++)
        {
            o.Host.Frames(1);
            // Stepping one frame at a time catches the menu as it stood in the frame of each shot.
            if (o.Client.снимковСделано == seen) continue;
            seen = o.Client.снимковСделано;
            menu.Add(o.Client.HudMenuOpen);
            Assert.All(o.Client.окна.Values, w => Assert.False(w.открыто));
        }
        Assert.Equal([false, true, false], menu);
        Assert.True(o.Client.безОкон);
        Assert.False(o.Client.uiCanvas.Enabled);
        // Nothing of the closing was stored.
        Assert.All(o.Client.окна.Keys, k => Assert.False(o.Host.Engine.Prefs.HasKey("окно_" + k + "_о")));
    }

    [Fact]
    public void ShotsWaitForADrawnFrameWhileTheSaverSkipsFrames()
    {
        using var o = new Offline(["-снимки=" + _dir, "-снимков=2", "-каждые=1"]);
        // The saver setting and the lost focus together bring about the skipped frames.
        o.Host.Engine.Prefs.SetInt(Клиент.PREF_GFX_BATTERY, 1);
        o.Host.Backend.HasFocus = false;
        int presented = -1;
        for (int i = 0; i < 4 * 60 && o.Client.снимковСделано < 2; i++)
        {
            int before = o.Client.снимковСделано;
            o.Host.Frames(1);
            if (o.Client.снимковСделано > before)
            {
                // A shot counted in a skipped frame would have no newly drawn picture behind it.
                Assert.True(o.Host.Engine.WillRenderThisFrame);
                presented = o.Host.Backend.FramesPresented;
            }
        }
        Assert.Equal(2, o.Client.снимковСделано);
        Assert.True(presented > 0);
    }

    [Fact]
    public void AFolderThatCannotBeMadeEndsTheHarness()
    {
        // A plain file stands where a parent folder is needed, so creating the folder must fail.
        // The harness then ends without a shot and without the quit that was asked for.
        string file = Path.Combine(Path.GetTempPath(), "orvantis-notadir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "x");
        try
        {
            using var o = new Offline(["-снимки=" + Path.Combine(file, "sub"), "-снимков=1", "-выйти_после_снимков"]);
            o.Host.AdvanceSeconds(4);
            Assert.False(o.Host.Engine.QuitRequested);
            Assert.Equal(0, o.Client.снимковСделано);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
