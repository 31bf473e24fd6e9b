/*
 * Checks how stored preferences, the platform and the player's activity decide render quality,
 * resolution scale, vsync and how many frames are drawn. Most tests start an Offline client,
 * change a preference or the backend, then run frames or call GraphicsApply or GraphicsPace
 * directly and read the outcome from Gfx, the engine and the headless backend. Stored prepares a
 * preference file for tests where the values must exist before start-up. The saver tests depend on
 * simulated time, at 60 frames a second. Helpers such as the vsync divider and the software
 * renderer check are tested as plain functions.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Storage;
using Xunit;

namespace Orvantis.Client.Tests.Graphics;

public class GraphicsTests
{
    /// <summary>A data folder whose preference file already holds the given values, as a previous run left it.</summary>
    private sealed class Stored : IDisposable
    {
        /// <summary>
        /// The random suffix gives each instance a folder of its own, so tests running side by side
        /// do not read each other's preferences.
        /// </summary>
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "orvantis-gfx-" + Guid.NewGuid().ToString("N"));

        public Stored(Action<PreferenceStore>? fill = null)
        {
            Directory.CreateDirectory(Folder);
            var prefs = new PreferenceStore(Path.Combine(Folder, "prefs.json"));
            fill?.Invoke(prefs);
            // Flush writes the values to disk, where a second store opened on the same path can
            // read them.
            prefs.Flush();
        }

        public void Dispose()
        {
            // A folder that cannot be deleted is left in the temporary directory, so that cleaning
            // up does not fail a test.
            try { Directory.Delete(Folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// With no stored preferences the phone gets the cheaper set and the desktop the full one. The
    /// scale is checked twice, in Gfx and in the backend, to show that it was also passed on.
    /// </summary>
    [Theory]
    [InlineData(true, "medium", 0.75f, 30, true, 1, GfxAntialiasing.Fxaa)]
    [InlineData(false, "high", 1f, 60, false, 4, GfxAntialiasing.Smaa)]
    public void FirstStartTakesThePlatformsDefaults(bool phone, string quality, float scale, int fps, bool saver, int msaa, GfxAntialiasing aa)
    {
        using var o = new Offline(phone ? ["-phone"] : null);
        o.Host.Frames(1);
        var gfx = o.Client.Gfx;
        Assert.Equal(quality, gfx.Quality);
        Assert.Equal(scale, gfx.RenderScale);
        Assert.Equal(scale, o.Host.Backend.RenderScale);
        Assert.Equal(fps, gfx.TargetFrameRate);
        Assert.Equal(saver, gfx.BatterySaver);
        Assert.Equal(msaa, gfx.MsaaWanted);
        var space = Assert.Single(gfx.Cameras);
        Assert.True(space.IsSpace);
        Assert.True(space.Shadows);
        Assert.Equal(aa, space.Antialiasing);
    }

    [Theory]
    [InlineData("low", false, false, GfxAntialiasing.None)]
    [InlineData("medium", true, true, GfxAntialiasing.Fxaa)]
    [InlineData("high", true, true, GfxAntialiasing.Smaa)]
    public void EveryCameraGetsTheQualityButTheSpaceCameraKeepsItsPostProcessing(string quality, bool shadows, bool hangarPost, GfxAntialiasing aa)
    {
        using var o = new Offline();
        // The preference is set after the client has been built, so nothing below holds until
        // GraphicsApply reads it.
        o.Host.Engine.Prefs.SetString(Клиент.PREF_GFX_QUALITY, quality);
        // A camera made after start-up is found at the next application.
        var hangarCam = o.Client.сцена.Create("ангар").Add<Orvantis.Engine.Scene.Camera>();
        Assert.Null(o.Client.Gfx.For(hangarCam));
        o.Client.GraphicsApply();
        var hangar = o.Client.Gfx.For(hangarCam)!;
        var space = o.Client.Gfx.For(o.Client.камера)!;
        Assert.True(space.IsSpace);
        Assert.False(hangar.IsSpace);
        Assert.False(space.PostProcessing);
        Assert.Equal(hangarPost, hangar.PostProcessing);
        Assert.Equal(shadows, hangar.Shadows);
        Assert.Equal(shadows, space.Shadows);
        // A camera of its own (the hall's) takes both switches itself; the engine's space camera draws no spot shadows.
        Assert.Equal(shadows, hangarCam.Shadows);
        Assert.Equal(hangarPost, hangarCam.PostProcessing);
        Assert.Equal(aa, hangar.Antialiasing);
        // Only high asks for four samples; the other two qualities ask for one, which means no
        // multisampling.
        Assert.Equal(quality == "high" ? 4 : 1, o.Client.Gfx.MsaaWanted);

        // The space camera's own switch stays as it was, unless the quality is low.
        space.PostProcessing = true;
        o.Client.GraphicsApply();
        Assert.Equal(quality != "low", space.PostProcessing);

        // A camera that is gone is forgotten.
        hangarCam.Object.Destroy();
        o.Host.Frames(1);
        o.Client.GraphicsApply();
        Assert.Null(o.Client.Gfx.For(hangarCam));
    }

    [Fact]
    public void StoredValuesOutsideTheChoicesReadAsTheDefaults()
    {
        // Each value is readable but not a valid choice: 0 frames a second, a scale of 0 and an
        // unknown quality name. They are replaced by 60, 1 and "high", the desktop defaults,
        // instead of reaching the engine.
        using var stored = new Stored(p =>
        {
            p.SetInt(Клиент.PREF_GFX_FPS, 0);
            p.SetFloat(Клиент.PREF_GFX_SCALE, 0f);
            p.SetString(Клиент.PREF_GFX_QUALITY, "ultra");
        });
        // Declared after the stored folder and therefore disposed before it, so the client is gone
        // when the folder is deleted.
        using var o = new Offline(dataFolder: stored.Folder);
        o.Host.Frames(3);
        Assert.Equal(60, o.Client.GfxFps);
        Assert.Equal(60, o.Host.Engine.TargetFrameRate);
        Assert.Equal(1f, o.Host.Backend.RenderScale);
        Assert.Equal("high", o.Client.Gfx.Quality);
    }

    /// <summary>
    /// The number of samples is needed before there is a host to ask, so it is worked out from the
    /// launch data alone. This relies on PreferencesPath naming the very file Stored has written. A
    /// path with no file gives the desktop default, high, and thus 4.
    /// </summary>
    [Fact]
    public void TheWindowReadsTheSameStoredQualityBeforeTheHostExists()
    {
        using var stored = new Stored(p => p.SetString(Клиент.PREF_GFX_QUALITY, "medium"));
        var app = new Orvantis.Engine.App.AppInfo([], stored.Folder);
        var prefs = new PreferenceStore(Orvantis.Engine.App.EngineHost.PreferencesPath(app));
        Assert.Equal(1, Клиент.GfxMsaaFor(Клиент.GfxQualityOf(prefs, Клиент.GfxPhoneOf(app))));
        Assert.Equal(4, Клиент.GfxMsaaFor(Клиент.GfxQualityOf(new PreferenceStore(Path.Combine(stored.Folder, "none.json")), false)));
    }

    /// <summary>
    /// The name is searched for known software renderers. "Mesa" alone is not enough, as the Intel
    /// case shows, and an empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void OnlyARendererThatDrawsOnTheCpuCountsAsSoftware(string name, bool software) =>
        Assert.Equal(software, Orvantis.Engine.Backend.SoftwareRenderer.Is(name));

    /// <summary>
    /// GfxQualityOf answers with a default for a missing or unknown value, so it cannot tell
    /// whether a choice was made. This check can: null here means the key is never written, and
    /// "turbo" is written but is no choice.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("turbo", false)]
    [InlineData("high", true)]
    [InlineData("low", true)]
    public void AQualityCountsAsChosenOnlyWhenTheStoreHoldsOneOfTheChoices(string? stored, bool chosen)
    {
        using var s = new Stored(p => { if (stored != null) p.SetString(Клиент.PREF_GFX_QUALITY, stored); });
        Assert.Equal(chosen, Клиент.GfxQualityChosen(new PreferenceStore(Path.Combine(s.Folder, "prefs.json"))));
    }

    /// <summary>
    /// The divider is the refresh rate over the frame rate, so 60 / 30 gives 2, while 144 / 60 =
    /// 2.4 gives 0, meaning no vsync. Even division is not sufficient: 240 / 30 = 8 also gives 0.
    /// So do an unknown refresh rate of 0 and an interval above 1, where frames are already being
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 1, 1)]
    [InlineData(30, 60, 1, 2)]
    [InlineData(60, 144, 1, 0)]
    [InlineData(30, 165, 1, 0)]
    [InlineData(30, 240, 1, 0)]
    [InlineData(60, 30, 1, 0)]
    [InlineData(60, 0, 1, 0)]
    [InlineData(60, 60, 2, 0)]
    public void TheVsyncDividerSyncsOnlyWhenTheRateDividesTheRefresh(int fps, int hz, int interval, int divider) =>
        Assert.Equal(divider, Клиент.GfxVsyncDivider(fps, hz, interval));

    /// <summary>
    /// The rate comes as a fraction. 60000 / 1001 is about 59.94 and must be rounded to 60; cut
    /// down to 59 it would divide by neither 60 nor 30 and vsync would be lost. The target frame
    /// rate stays the chosen one even when the divider is 0.
    /// </summary>
    [Theory]
    [InlineData(60000, 1001, 60, 1)]
    [InlineData(60000, 1001, 30, 2)]
    [InlineData(144, 1, 60, 0)]
    [InlineData(60, 1, 30, 2)]
    public void PacingRoundsTheScreensRefreshRate(int num, int den, int fps, int vsync)
    {
        using var o = new Offline();
        o.Host.Backend.RefreshRate = (num, den);
        o.Host.Engine.Prefs.SetInt(Клиент.PREF_GFX_FPS, fps);
        o.Client.GraphicsPace();
        Assert.Equal(vsync, o.Client.Gfx.VsyncCount);
        Assert.Equal(fps, o.Host.Engine.TargetFrameRate);
    }

    [Fact]
    public void AChangedPreferenceTakesEffectWithinTwoSeconds()
    {
        using var o = new Offline();
        o.Host.Frames(1);
        o.Host.Engine.Prefs.SetFloat(Клиент.PREF_GFX_SCALE, 0.5f);
        // Preferences are re-read at intervals rather than each frame: after about 1.5 seconds the
        // old scale still holds, and after about 2.1 the new one must be in place.
        o.Host.AdvanceSeconds(1.5);
        Assert.Equal(1f, o.Host.Backend.RenderScale);
        o.Host.AdvanceSeconds(0.6);
        Assert.Equal(0.5f, o.Host.Backend.RenderScale);
    }

    /// <summary>
    /// The preference is set before any frame has run, so the first pass already sees it. The
    /// caller disposes the client.
    /// </summary>
    private static Offline Saver(bool on = true)
    {
        var o = new Offline();
        o.Host.Engine.Prefs.SetInt(Клиент.PREF_GFX_BATTERY, on ? 1 : 0);
        return o;
    }

    [Fact]
    public void TheSaverDrawsEveryFourthFrameAtOnceWithoutFocus()
    {
        using var o = Saver();
        o.Host.Backend.HasFocus = false;
        // One frame is enough: losing focus takes effect at once, unlike stillness, which has to
        // build up for five seconds.
        o.Host.Frames(1);
        Assert.Equal(4, o.Host.Engine.RenderFrameInterval);
        // Not every blank: the divider only applies when every frame is drawn.
        Assert.Equal(0, o.Host.Backend.VsyncCount);
        o.Host.Backend.HasFocus = true;
        o.Host.Frames(1);
        Assert.Equal(1, o.Host.Engine.RenderFrameInterval);
        Assert.Equal(1, o.Host.Backend.VsyncCount);
    }

    [Fact]
    public void StillnessHalvesTheFramesAfterFiveSecondsAndATouchBringsThemBack()
    {
        using var o = Saver();
        // The waits end at 4.9 and 5.1 seconds, on either side of the limit.
        o.Host.AdvanceSeconds(4.9);
        Assert.Equal(1, o.Host.Engine.RenderFrameInterval);
        o.Host.AdvanceSeconds(0.2);
        Assert.Equal(2, o.Host.Engine.RenderFrameInterval);

        o.Host.Inject(new InputEvent(InputEventKind.TouchDown, new Vector2(100, 100), TouchId: 1));
        o.Host.Frames(1);
        Assert.Equal(1, o.Host.Engine.RenderFrameInterval);
        // The touch also sets the idle time back to 0, so the full five seconds must pass again
        // before frames are skipped.
        Assert.Equal(0, o.Client.gfxStill);
    }

    /// <summary>
    /// Each case runs eight simulated seconds, well past the five after which an idle client skips
    /// frames, so an activity that went unnoticed would leave the interval at 2.
    /// </summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("key")]
    [InlineData("wheel")]
    [InlineData("ship")]
    public void EachKindOfActivityKeepsEveryFrameDrawn(string kind)
    {
        using var o = Saver();
        if (kind == "ship")
        {
            o.Client.срез = JsonNode.Parse("""{"scene": {"fighters": [{"key": "9", "speed_now": 0}, {"key": "5", "speed_now": 120}]}}""")!.AsObject();
            // The drawn ship as the ship drawing keeps it: its last speed received.
            var go = o.Client.сцена.Create("5");
            o.Client.корабли["5"] = new ГоКорабль { го = go, тело = go.Add<Orvantis.Engine.Scene.SpriteRenderer>(), скорость = 120 };
        }
        // The mouse alternates between two positions so that it moves each frame, and the wheel
        // turns each frame. The key goes down once and is not released, so being held is what
        // counts. The ship case needs no input.
        for (int i = 0; i < 8 * 60; i++)
        {
            switch (kind)
            {
                case "mouse": o.Host.MoveMouse(10 + i % 2, 10); break;
                case "key" when i == 0: o.Host.Inject(new InputEvent(InputEventKind.KeyDown, Vector2.Zero, Key: Key.W)); break;
                case "wheel": o.Host.Inject(new InputEvent(InputEventKind.Wheel, Vector2.Zero, Delta: new Vector2(0, 1))); break;
            }
            o.Host.Frames(1);
        }
        Assert.Equal(1, o.Host.Engine.RenderFrameInterval);
        Assert.True(o.Client.gfxStill < 0.1f);
    }

    /// <summary>
    /// The counterpart of the ship case above: having ships in the snapshot is not activity in
    /// itself, only their speed is.
    /// </summary>
    [Fact]
    public void ASnapshotOfStillShipsLetsTheSaverIdle()
    {
        using var o = Saver();
        o.Client.срез = JsonNode.Parse("""{"scene": {"fighters": [{"key": "9", "speed_now": 0}]}}""")!.AsObject();
        o.Host.AdvanceSeconds(5.2);
        Assert.Equal(2, o.Host.Engine.RenderFrameInterval);
    }

    [Fact]
    public void TheFrameRateLabelCountsOnlyDrawnFramesAndSkippedFramesShowTheLastOne()
    {
        using var o = Saver();
        o.Host.Backend.HasFocus = false;
        // Frames may have been presented before the measurement starts, so only the difference is
        // counted.
        int presented = o.Host.Backend.FramesPresented;
        o.Host.AdvanceSeconds(2);
        // Half-second windows hold seven or eight of every fourth frame at 60 frames a second.
        Assert.Matches("^1[456] к/с$", o.Client.fpsText);
        int drawn = o.Host.Backend.FramesPresented - presented;
        // Two seconds are 120 frames: about 30 drawn and about 90 showing the previous picture
        // again. The margin of one allows for where the skipping starts.
        Assert.InRange(drawn, 29, 31);
        Assert.InRange(o.Host.Backend.FramesPresentedAgain, 89, 91);
    }

    [Fact]
    public void WithTheSaverOffEveryFrameIsDrawn()
    {
        using var o = Saver(on: false);
        o.Host.Backend.HasFocus = false;
        // Six seconds without focus or input would meet both conditions for skipping, so the
        // interval of 1 is due to the preference alone.
        o.Host.AdvanceSeconds(6);
        Assert.Equal(1, o.Host.Engine.RenderFrameInterval);
        Assert.Equal("60 к/с", o.Client.fpsText);
    }
}
