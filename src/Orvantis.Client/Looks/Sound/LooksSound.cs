using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;
using Orvantis.Engine.Json;

namespace Orvantis.Looks;

/// <summary>
/// The client's whole sound: the packaged sound book, the server's rules, the player's saved settings
/// and every playing voice. Driven by one sound state per snapshot; each frame it sets every voice's
/// volume from its envelope, mix and bus slider. Every sound is scheduled on the DSP clock.
/// </summary>
public sealed partial class LooksSound : Behaviour
{
    public const string BOOK = "LooksSound/sounds";
    public const string MUSIC = "LooksSound/music/";
    public const string PREF = "sound";

    public static LooksSound? Main;
    public static readonly string[] Sliders = ["master", "ui", "world", "music"];

    public SoundBook? book;
    public SoundRules? rules;
    public SoundSettings saved = new();
    public readonly Dictionary<string, AudioClip> clips = new();
    public readonly Dictionary<string, SoundModuleRow> rows = new();
    public readonly List<Voice> voices = new();
    public readonly Dictionary<string, double> last = new();
    public LooksSoundOut? output;
    public Voice? track;
    public string? wanted;
    public Voice? humIdle, humFull;
    public float throttle, throttleTo;
    public readonly Dictionary<string, ModuleOn> modules = new();
    public readonly Dictionary<string, LockOn> locks = new();
    public WarpOn? warp;
    public SoundState? lastState;
    public int lastMail = -1;

    /// <summary>The music keys packaged with the application; no other key is ever loaded.</summary>
    public readonly HashSet<string> musicNames = new(StringComparer.Ordinal);

    /// <summary>Makes the engine on the host, reads the book, loads the clips and the saved settings.</summary>
    public static LooksSound Make(EngineHost host) => host.Add(new LooksSound());

    public override void Awake()
    {
        var res = Host.Resources;
        if (res.TryReadText(BOOK) is string text && JsonText.Parse(text) is JsonObject o)
            book = JsonRecord.Read<SoundBook>(o);
        if (book != null)
        {
            foreach (var c in book.clips)
                if (LoadClip("LooksSound/" + c.key, c.key) is AudioClip clip) clips[c.key] = clip;
            foreach (var r in book.modules) rows[r.key] = r;
        }
        FindMusic();
        saved = ReadSaved(Host.Prefs.GetString(PREF, ""));
        Main = this;
    }

    private void FindMusic()
    {
        string dir = System.IO.Path.Combine(Host.Resources.Root, "LooksSound", "music");
        if (!Directory.Exists(dir)) return;
        foreach (string f in Directory.EnumerateFiles(dir))
            if (System.IO.Path.GetExtension(f) is ".ogg" or ".wav") musicNames.Add(System.IO.Path.GetFileNameWithoutExtension(f));
    }

    private AudioClip? LoadClip(string resource, string name) => AudioClips.Load(Host.Resources, Host.Audio, resource, name);

    private static SoundSettings ReadSaved(string text)
    {
        if (text.Length == 0) return new SoundSettings();
        try
        {
            return JsonText.Parse(text) is JsonObject o ? JsonRecord.Read<SoundSettings>(o) : new SoundSettings();
        }
        catch (Exception) { return new SoundSettings(); }
    }

    /// <summary>The DSP clock, seconds.</summary>
    public double Now => Host.Audio.Now;

    public void Rules(SoundRules r) => rules = r;

    /// <summary>The settings in effect: saved sliders where set, else the rules' defaults.</summary>
    public SoundSettings Settings() => SettingsInto(new SoundSettings());

    private static readonly SoundVolume NoVolume = new();

    // The voices' levels read the settings every frame: into one kept object, so a frame makes no garbage.
    private readonly SoundSettings _settingsNow = new();

    private SoundSettings SettingsInto(SoundSettings s)
    {
        var d = rules?.volume ?? NoVolume;
        s.master = saved.master >= 0 ? saved.master : d.master;
        s.ui = saved.ui >= 0 ? saved.ui : d.ui;
        s.world = saved.world >= 0 ? saved.world : d.world;
        s.music = saved.music >= 0 ? saved.music : d.music;
        s.muted = saved.muted;
        s.style = rules?.tracks?.styles is { } styles && styles.Contains(saved.style) ? saved.style : rules?.tracks?.style ?? "";
        return s;
    }

    /// <summary>The music styles on offer.</summary>
    public List<string> Styles() => rules?.tracks?.styles is { } s ? new List<string>(s) : new List<string>();

    public void Set(string key, float value)
    {
        float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 100);
        switch (key)
        {
            case "master": saved.master = v; break;
            case "ui": saved.ui = v; break;
            case "world": saved.world = v; break;
            case "music": saved.music = v; break;
            case "muted": saved.muted = v != 0; break;
        }
        Store();
    }

    public void SetStyle(string style)
    {
        saved.style = style ?? "";
        Store();
        if (lastState != null) Music(lastState);
    }

    private void Store() => Host.Prefs.SetString(PREF, JsonText.Compact(JsonRecord.Write(saved)));

    public static float Bus(SoundSettings s, string bus)
    {
        if (s.muted) return 0;
        float slider = bus switch { "ui" => s.ui, "world" => s.world, _ => s.music };
        return slider * (s.master / 100f) / 100f;
    }

    /// <summary>Takes the sound state of a new snapshot.</summary>
    public void State(SoundState s)
    {
        lastState = s;
        if (rules == null || book == null) return;
        Music(s);
        Ship(s);
        Locks(s.ship ? s.locks : null);
        Warp(s);
        if (lastMail >= 0 && lastMail < s.mail) Ui("mail");
        lastMail = s.mail;
    }

    /// <summary>An interface sound: "click", "hover", "error", "trade", "mail".</summary>
    public void Ui(string kind)
    {
        if (book == null) return;
        if (kind == "hover" && book.again.hover > 0 && Again("hover", book.again.hover)) return;
        if (kind == "trade" && book.again.trade > 0 && Again("trade", book.again.trade)) return;
        if (clips.ContainsKey("ui_" + kind)) Play("ui_" + kind, "ui", false, Now);
    }

    /// <summary>A weapon hit on the own ship, by the firing module's shelf.</summary>
    public void Hit(string shelf)
    {
        if (rules == null || book == null || lastState is not { ship: true }) return;
        foreach (var p in rules.hit_sounds)
        {
            if (p.v.Count == 0 || !p.v.Contains(shelf)) continue;
            if (!Again("hit" + p.k, book.again.hit)) Play("hit_" + p.k, "world", false, Now);
            return;
        }
    }

    public override void Update()
    {
        double now = Now;
        if (output == null && Host.Audio.Listener is AudioListener listener)
        {
            output = listener.Filter as LooksSoundOut;
            if (output == null) listener.Filter = output = new LooksSoundOut();
        }
        if (output != null)
            output.lift = Host.App.IsMobilePlatform && rules != null ? rules.phone.lift : 1;
        if (book == null) return;
        if (humIdle != null)
        {
            float glide = Math.Max(book.hum.glide, 1e-4f);
            throttle += (throttleTo - throttle) * (1 - MathF.Exp(-Host.Time.UnscaledDeltaTime / glide));
            float angle = throttle * MathF.PI / 2;
            humIdle.mix = MathF.Cos(angle);
            if (humFull != null) humFull.mix = MathF.Sin(angle);
        }
        CycleTicks(now);
        LockCompletions(now);
        Volumes(now);
    }

    private void Volumes(double now)
    {
        if (voices.Count == 0) return;
        var settings = SettingsInto(_settingsNow);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (now >= v.dies)
            {
                v.src.Stop();
                voices.RemoveAt(i);
                // Music is the only clip loaded on demand; once no voice plays it nothing holds its PCM.
                continue;
            }
            v.src.Volume = Math.Clamp(v.Level(now) * v.mix * Bus(settings, v.bus), 0, 1);
        }
    }
}
