/*
 * Plain data records for the sound system, holding values and no behaviour. LooksSound.Awake reads
 * SoundBook from JSON and indexes its clips and module rows by key, while Rules and State keep a
 * SoundRules and a SoundState. SettingsInto lays SoundSettings over the rules' defaults, and Store
 * writes those settings back as JSON.
 */
namespace Orvantis.Looks;

// The sound book packaged with the application, read by member name.

public sealed class SoundBook
{
    public List<SoundClip> clips = new();
    public List<SoundModuleRow> modules = new();
    public SoundWarpRow warp = new();
    public SoundHumRow hum = new();
    public SoundFadeRow fade = new();
    public SoundAgainRow again = new();
}

public sealed class SoundClip
{
    public string key = "";
    public string bus = "";
    public bool loop;
    public float seconds;
}

public sealed class SoundModuleRow
{
    public string key = "";
    public string start = "";
    public string cycle = "";
    public string held = "";
    public string end = "";
    public float held_delay;
    public float fade_in;
    public float release;
    public bool cycle_at_end;
}

public sealed class SoundWarpRow
{
    public float align;
    public float exit;
    public float enter;
    public float tunnel_from;
    public float xfade;
}

public sealed class SoundHumRow
{
    /// <summary>
    /// Time constant in seconds for the throttle heard in the hum: after one glide about 63% of the
    /// gap to the new value is closed. Update raises it to at least 0.0001, so zero acts as a near
    /// jump without dividing by zero.
    /// </summary>
    public float glide;
    public float fade_in;
    public float fade_out;
}

public sealed class SoundFadeRow
{
    public float zone;
    public float cut;
}

public sealed class SoundAgainRow
{
    public float hit;
    public float hover;
    public float trade;
}

// The server's sound rules.

public sealed class SoundRules
{
    /// <summary>
    /// When null, every slider the player has not saved counts as 0.
    /// </summary>
    public SoundVolume? volume;
    public SoundPhone phone = new();
    /// <summary>
    /// Order matters: Hit stops at the first pair whose v holds the shelf, and plays the clip
    /// "hit_" + k.
    /// </summary>
    public List<SoundPair> hit_sounds = new();
    public List<SoundPair> music = new();
    public SoundTracks? tracks;
}

public sealed class SoundVolume
{
    /// <summary>
    /// Sliders run 0 to 100 and master scales the others: master 50 with ui 80 gives a gain of 0.4.
    /// </summary>
    public float master;
    public float ui;
    public float world;
    public float music;
}

public sealed class SoundPhone
{
    public float lift = 1;
}

public sealed class SoundPair
{
    public string k = "";
    public List<string> v = new();
}

public sealed class SoundTracks
{
    public List<string> styles = new();
    public string style = "";
}

// One snapshot's worth of what the sound follows.

public sealed class SoundState
{
    public string zone = "";
    public bool docked;
    public bool combat;
    public bool ship;
    public float throttle;
    public SoundWarp? warp;
    public List<SoundOn> modules = new();
    public List<SoundLock> locks = new();
    /// <summary>
    /// Compared with the previous snapshot's value; only a rise plays the mail sound, and the first
    /// snapshot just sets the baseline.
    /// </summary>
    public int mail;
}

public sealed class SoundWarp
{
    public string? phase;
    public float alignLeft;
    public float warpLeft;
}

public sealed class SoundOn
{
    public string key = "";
    public string sound = "";
    public float cycle;
}

public sealed class SoundLock
{
    public string key = "";
    public float left;
}

/// <summary>The player's saved sound settings: −1 on a slider takes the rules' value.</summary>
public sealed class SoundSettings
{
    public float master = -1;
    public float ui = -1;
    public float world = -1;
    public float music = -1;
    public bool muted;
    public string style = "";
}
