/*
 * Builds a self-contained sound engine for tests. The constructor writes wav clips and a sound
 * book to its own temp directory, starts an engine host over them and makes the LooksSound under
 * test. Time on the manual clock moves through Frame, which advances the clock first and then runs
 * one host frame; Run and UntilMusic are loops over it. Voices and One find playing voices by clip
 * name, Rules supplies rule sets, and Dispose deletes the directory.
 */
using Xunit;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Json;
using Orvantis.Engine.Storage;
using Orvantis.Looks;
using Path = System.IO.Path;

namespace Orvantis.Client.Tests.Sound;

/// <summary>
/// The sound engine on a headless host with a test sound book: clips of known lengths at the mixer's
/// own rate, so every scheduled time is exact; the DSP clock is the host's manual clock (no device).
/// </summary>
public sealed class SoundRig : IDisposable
{
    /// <summary>
    /// One sample lasts one millisecond, so the lengths below come out as whole sample counts: 0.25
    /// s is 250 samples.
    /// </summary>
    public const int Rate = 1000;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orvantis-sound-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each entry becomes both a wav file and a book entry, so the declared seconds match the real
    /// length.
    /// </summary>
    public static readonly Dictionary<string, double> Lengths = new()
    {
        ["ui_click"] = 0.2, ["ui_hover"] = 0.1, ["ui_error"] = 0.3, ["ui_trade"] = 0.3, ["ui_mail"] = 0.5,
        ["hum_idle"] = 1, ["hum_full"] = 1, ["lock_woo"] = 1, ["lock_done"] = 0.5,
        ["warp_in"] = 6, ["warp_tunnel"] = 2, ["warp_out"] = 2,
        ["hit_laser"] = 0.3, ["hit_rocket"] = 0.4,
        ["m_start"] = 0.4, ["m_tick"] = 0.2, ["m_hold"] = 1, ["m_end"] = 0.4, ["b_tick"] = 0.25,
    };

    public SoundRig(string? savedSettings = null, string[]? music = null)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "res/LooksSound/music"));
        var clips = new JsonArray();
        foreach (var (name, seconds) in Lengths)
        {
            Wav("LooksSound/" + name, seconds);
            clips.Add(new JsonObject { ["key"] = name, ["seconds"] = seconds });
        }
        // A clip the book names but the package lacks.
        clips.Add(new JsonObject { ["key"] = "hit_ghost" });
        foreach (var m in music ?? ["calm_dock", "calm_safe", "drive_safe", "calm_combat_space"]) Wav("LooksSound/music/" + m, 1);
        // The module rows are cloned out of their wrapper object because a JsonNode that already
        // has a parent cannot be added to another. Row "boost" has only a cycle sound, and
        // "broken" names clips that do not exist.
        var book = new JsonObject
        {
            ["clips"] = clips,
            ["modules"] = JsonText.Parse("""
                {"m": [
                  {"key": "mine", "start": "m_start", "cycle": "m_tick", "held": "m_hold", "end": "m_end",
                   "held_delay": 0.25, "fade_in": 0.3, "release": 0.25, "cycle_at_end": true},
                  {"key": "boost", "start": "", "cycle": "b_tick", "held": "", "end": "", "cycle_at_end": false},
                  {"key": "broken", "start": "nope", "cycle": "nope", "held": "nope", "end": "nope"}
                ]}
                """)!["m"]!.DeepClone(),
            ["warp"] = new JsonObject { ["align"] = 3, ["exit"] = 1.5, ["enter"] = 3, ["tunnel_from"] = 0.6, ["xfade"] = 0.6 },
            ["hum"] = new JsonObject { ["glide"] = 0.5, ["fade_in"] = 1, ["fade_out"] = 1 },
            ["fade"] = new JsonObject { ["zone"] = 2, ["cut"] = 0.25 },
            ["again"] = new JsonObject { ["hit"] = 0.1, ["hover"] = 0.08, ["trade"] = 0.5 },
        };
        File.WriteAllText(Path.Combine(_dir, "res/LooksSound/sounds.json"), JsonText.Indented(book));

        Clock = new ManualClock();
        Host = new EngineHost(new HeadlessBackend(), Clock, new AppInfo([], Path.Combine(_dir, "data")),
            new PackagedResources(Path.Combine(_dir, "res"))) { TargetFrameRate = 0 };
        Host.Audio = new AudioSystem(null, Clock, Rate);
        Host.Audio.AddListener();
        // Stored before Make, so the settings are already in Prefs when the sound object is
        // created; null leaves the key unset.
        if (savedSettings != null) Host.Prefs.SetString("sound", savedSettings);
        Sound = LooksSound.Make(Host);
        // Runs one host frame without moving the clock.
        Frame(0);
    }

    public ManualClock Clock { get; }
    public EngineHost Host { get; }
    public LooksSound Sound { get; }

    public double Now => Sound.Now;

    private void Wav(string name, double seconds)
    {
        // A constant level; rounding before the cast keeps a product just under a whole number
        // from losing a sample.
        var s = Enumerable.Repeat(0.5f, (int)Math.Round(seconds * Rate)).ToArray();
        File.WriteAllBytes(Path.Combine(_dir, "res", name + ".wav"), AudioCodec.EncodeWav16(s, 1, Rate));
    }

    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Host.RunFrame();
    }

    public void Run(double seconds, double step = 1.0 / 60)
    {
        // The 1e-9 absorbs rounding, so no tiny extra frame is run at the end. The last step is
        // cut to land on the target: Run(0.25, 0.1) makes frames of 0.1, 0.1 and 0.05.
        double end = Clock.Seconds + seconds - 1e-9;
        while (Clock.Seconds < end) Frame(Math.Min(step, end - Clock.Seconds + 1e-9));
    }

    /// <summary>Runs frames until the background music load has been handed over.</summary>
    public void UntilMusic(string key)
    {
        // The wait is limited by real time, ten seconds, while each pass moves the manual clock by
        // 1 ms. How far the sound clock has gone afterwards therefore varies, so read Now again
        // after this call.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Sound.track?.src.Clip.Name != key && DateTime.UtcNow < until) { Thread.Sleep(2); Frame(0.001); }
        Assert.Equal(key, Sound.track?.src.Clip.Name);
    }

    /// <summary>
    /// An empty argument selects the default rules, where "rocket" covers two shelves and "empty"
    /// covers none.
    /// </summary>
    public static SoundRules Rules(string json = "") => Клиент.SoundRulesOf(JsonText.Parse(
        json.Length > 0 ? json : """
        {"volume": {"master": 80, "ui": 100, "world": 50, "music": 100},
         "hit_sounds": {"laser": ["лазеры"], "rocket": ["ракеты", "лазеры"], "ghost": ["призраки"], "empty": []},
         "music": {"safe": ["сейф"], "combat_space": ["бой"]},
         "tracks": {"styles": ["calm", "drive"], "style": "calm"}}
        """)!);

    public IEnumerable<LooksSound.Voice> Voices(string clip) => Sound.voices.Where(v => v.src.Clip.Name == clip);

    public LooksSound.Voice One(string clip) => Assert.Single(Voices(clip));

    public void Dispose()
    {
        // A directory that cannot be deleted because of an IOException is left behind instead of
        // failing the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
