/*
 * Checks the sound engine's volumes, saved settings, music choice and module sounds by reading its
 * voices on the rig's clock. Ready gives an engine with rules loaded, and Space and Mods build the
 * states passed to it. A test then advances frames and compares each voice's start, level and
 * dies, the time at which it ends. Rules come before states because an engine without them has its
 * sliders at zero.
 */
using Xunit;
using Orvantis.Looks;

namespace Orvantis.Client.Tests.Sound;

public class LooksSoundTests
{
    /// <summary>
    /// A ship in the zone "сейф" at half throttle, which the rules map to the place "safe". The
    /// change runs last, so it can override these values.
    /// </summary>
    private static SoundState Space(Action<SoundState>? change = null)
    {
        var s = new SoundState { zone = "сейф", ship = true, throttle = 0.5f };
        change?.Invoke(s);
        return s;
    }

    /// <summary>
    /// The saved text goes to the rig before the rules are loaded; null leaves the settings
    /// unsaved.
    /// </summary>
    private static SoundRig Ready(string? saved = null)
    {
        var rig = new SoundRig(saved);
        rig.Sound.Rules(SoundRig.Rules());
        return rig;
    }

    /// <summary>
    /// A slider of -1 takes its value from the rules: master 80, world 50 and ui 100. So world 25
    /// gives 0.8 × 0.25 = 0.2, and master 50 with the default ui gives 0.5 × 1 = 0.5. Muting
    /// overrides both buses.
    /// </summary>
    [Theory]
    [InlineData(null, "world", 0.4f)]                                             // 50 × 80 %
    [InlineData("""{"master":-1,"ui":-1,"world":25,"music":-1}""", "world", 0.2f)] // a saved slider wins
    [InlineData("""{"master":50,"ui":-1,"world":-1,"music":-1}""", "ui", 0.5f)]
    [InlineData("""{"master":-1,"ui":-1,"world":-1,"music":-1,"muted":true}""", "world", 0f)]
    [InlineData("""{"master":-1,"ui":-1,"world":-1,"music":-1,"muted":true}""", "ui", 0f)]
    [InlineData("not json", "world", 0.4f)]                                        // a broken text is the defaults
    public void Voices_play_at_envelope_times_mix_times_bus(string? saved, string bus, float expected)
    {
        using var rig = Ready(saved);
        var v = rig.Sound.Play("hum_idle", bus, true, rig.Now);
        rig.Frame();
        Assert.Equal(expected, v!.src.Volume, 4);
    }

    [Fact]
    public void Without_rules_every_slider_is_zero()
    {
        using var rig = new SoundRig();
        var v = rig.Sound.Play("hum_idle", "world", true, rig.Now);
        rig.Frame();
        Assert.Equal(0f, v!.src.Volume);
    }

    /// <summary>
    /// Values are limited to 0..100 before they are written, and fractions survive. The check reads
    /// the stored text back rather than the live settings, so it covers the saving as well.
    /// </summary>
    [Theory]
    [InlineData("master", 150f, 100f)]
    [InlineData("world", -5f, 0f)]
    [InlineData("music", 42.5f, 42.5f)]
    public void Set_clamps_and_stores(string key, float value, float stored)
    {
        using var rig = Ready();
        rig.Sound.Set(key, value);
        var text = rig.Host.Prefs.GetString("sound");
        var back = Orvantis.Engine.Json.JsonRecord.Read<SoundSettings>(Orvantis.Engine.Json.JsonText.Parse(text));
        Assert.Equal(stored, key switch { "master" => back.master, "world" => back.world, _ => back.music });
    }

    /// <summary>
    /// The untouched sliders are written as -1, not as the values the rules give them, so they go
    /// on following the rules. The switch "muted" goes through the same method, with 1 for on.
    /// </summary>
    [Fact]
    public void Set_with_another_key_changes_nothing_but_still_writes()
    {
        using var rig = Ready();
        rig.Sound.Set("bass", 70);
        Assert.Equal("""{"master":-1,"ui":-1,"world":-1,"music":-1,"muted":false,"style":""}""", rig.Host.Prefs.GetString("sound"));
        rig.Sound.Set("muted", 1);
        Assert.True(rig.Sound.Settings().muted);
    }

    /// <summary>
    /// The fallback happens on reading and does not overwrite the saved choice: once the rules
    /// offer "jazz" again, it comes back without another SetStyle.
    /// </summary>
    [Fact]
    public void A_saved_style_no_longer_offered_falls_back_to_the_rules_style()
    {
        using var rig = Ready("""{"master":-1,"ui":-1,"world":-1,"music":-1,"style":"jazz"}""");
        Assert.Equal("calm", rig.Sound.Settings().style);
        rig.Sound.Rules(SoundRig.Rules("""{"tracks": {"styles": ["jazz"], "style": "calm"}}"""));
        Assert.Equal("jazz", rig.Sound.Settings().style);
    }

    [Fact]
    public void Music_follows_the_place_and_SetStyle_switches_it_after_the_load()
    {
        using var rig = Ready();
        rig.Sound.SetStyle("drive"); // no state yet: only stored
        Assert.Null(rig.Sound.track);
        Assert.Contains("\"style\":\"drive\"", rig.Host.Prefs.GetString("sound"));
        rig.Sound.State(Space());
        rig.UntilMusic("drive_safe");
        var first = rig.Sound.track!;
        Assert.True(first.src.Loop);

        rig.Sound.SetStyle("calm");
        rig.UntilMusic("calm_safe");
        double now = rig.Now;
        // The old track fades out over the zone fade while the new one fades in.
        Assert.True(first.dies <= now + 2.05 + 1e-6 && first.dies > now + 1.9);
        Assert.Equal(0f, rig.Sound.track!.Level(rig.Sound.track.start));
        Assert.Equal(1f, rig.Sound.track.Level(rig.Sound.track.start + 2));
    }

    /// <summary>
    /// Docked is tested before combat, so a state with both gives "dock". A zone that no place
    /// lists clears the track at once, while the old voice lives on for its fade and leaves the
    /// list only after 2.05 s, hence the run of 2.2.
    /// </summary>
    [Fact]
    public void Docked_in_combat_picks_the_dock_and_no_matching_zone_fades_the_music_out()
    {
        using var rig = Ready();
        Assert.Equal("dock", rig.Sound.Place(Space(s => { s.docked = true; s.combat = true; })));
        Assert.Equal("combat_space", rig.Sound.Place(Space(s => s.combat = true)));
        rig.Sound.State(Space(s => s.docked = true));
        rig.UntilMusic("calm_dock");
        var dock = rig.Sound.track!;
        rig.Sound.State(Space(s => s.zone = "нигде"));
        Assert.Null(rig.Sound.track);
        Assert.Equal(rig.Now + 2.05, dock.dies, 6);
        rig.Run(2.2);
        Assert.DoesNotContain(dock, rig.Sound.voices);
    }

    /// <summary>
    /// The style is offered by the rules here, so it passes the settings check and only the clip
    /// lookup fails. The current track must then keep its open end: dies stays at double.MaxValue,
    /// meaning no fade was begun.
    /// </summary>
    [Fact]
    public void A_music_key_not_packaged_plays_nothing_and_the_track_goes_on()
    {
        using var rig = Ready();
        rig.Sound.State(Space());
        rig.UntilMusic("calm_safe");
        var track = rig.Sound.track;
        rig.Sound.SetStyle("../drive");
        rig.Sound.Rules(SoundRig.Rules("""{"music": {"safe": ["сейф"]}, "tracks": {"styles": ["../drive", "calm"], "style": "calm"}}"""));
        rig.Sound.State(Space());
        rig.Run(0.5);
        Assert.Same(track, rig.Sound.track);
        Assert.Equal(double.MaxValue, track!.dies);
    }

    /// <summary>
    /// Each tuple is one running module: its key, its row in the rules and its cycle time. Calling
    /// it with no tuples gives a state in which no module runs.
    /// </summary>
    private static SoundState Mods(params (string key, string row, float cycle)[] on) =>
        Space(s => s.modules = on.Select(m => new SoundOn { key = m.key, sound = m.row, cycle = m.cycle }).ToList());

    [Fact]
    public void A_module_that_stays_keeps_its_voices_and_a_changed_row_stops_the_old_one()
    {
        using var rig = Ready();
        double t0 = rig.Now;
        rig.Sound.State(Mods(("в1", "mine", 4)));
        Assert.Equal(t0, rig.One("m_start").start, 9);
        var held = rig.One("m_hold");
        // The loop starts 0.25 s in and rises over 0.3 s, so it is silent at 0.25 and full at
        // 0.55.
        Assert.Equal(t0 + 0.25, held.start, 5);
        Assert.Equal(0f, held.Level(t0 + 0.25), 4);
        Assert.Equal(1f, held.Level(t0 + 0.55), 4);

        rig.Run(0.5);
        // Same key and same row, so this is the same run: the voice object stays, and the new
        // cycle of 9 is ignored.
        rig.Sound.State(Mods(("в1", "mine", 9)));
        Assert.Same(held, rig.One("m_hold"));
        Assert.Equal(4, rig.Sound.modules["в1"].cycle); // a running module keeps its cycle time

        // The same key with another row counts as one module stopping and another starting.
        rig.Sound.State(Mods(("в1", "boost", 2)));
        double now = rig.Now;
        Assert.Equal(now + 0.25 + 0.05, held.dies, 6);          // the release fade
        Assert.Equal(now, rig.One("m_end").start, 9);            // the end clip
        Assert.Equal("boost", rig.Sound.modules["в1"].kind);

        rig.Sound.State(Mods());
        Assert.Empty(rig.Sound.modules);
    }

    /// <summary>
    /// With a cycle of 1 s, "mine" ticks at 1, 2 and so on, while "boost" ticks at about 0 and then
    /// at 1, 2 and so on.
    /// </summary>
    [Theory]
    [InlineData("mine", "m_tick", 0.0, 1.0)]   // cycle_at_end: the first tick one cycle in
    [InlineData("boost", "b_tick", 0.0, 0.0)]  // otherwise at once
    public void Cycle_ticks_with_and_without_cycle_at_end(string row, string tick, double _, double firstAt)
    {
        using var rig = Ready();
        double t0 = rig.Now;
        rig.Sound.State(Mods(("с1", row, 1)));
        var seen = new HashSet<LooksSound.Voice>();
        // Voices are gathered on every frame because finished ones leave the list; the set counts
        // a voice once however many frames it lasts.
        for (int i = 0; i < 150; i++) { rig.Frame(); seen.UnionWith(rig.Voices(tick)); }
        var starts = seen.Select(v => Math.Round(v.start - t0, 6)).Order().ToList();
        // The first tick due at once goes out on the next frame; later ones land exactly on the cycle.
        Assert.InRange(starts[0] - firstAt, 0, 1.0 / 60 + 1e-6);
        Assert.Equal(Enumerable.Range(1, starts.Count - 1).Select(i => firstAt + i).ToList(), starts.Skip(1).ToList());
        // With a single tick the comparison above would match two empty lists, so at least two are
        // required.
        Assert.True(starts.Count >= 2);
    }

    /// <summary>
    /// Covers both a row without usable clips and a row name the rules lack. The run is longer than
    /// the 1 s cycle, so a tick scheduled by mistake would show. Only the hum and the music may
    /// remain.
    /// </summary>
    [Fact]
    public void A_row_whose_clips_are_missing_plays_and_schedules_nothing()
    {
        using var rig = Ready();
        rig.Sound.State(Mods(("н1", "broken", 1), ("н2", "no such row", 1)));
        rig.Run(1.5);
        rig.Sound.State(Mods());
        Assert.All(rig.Sound.voices, v => Assert.Contains(v.src.Clip.Name, new[] { "hum_idle", "hum_full", "calm_safe" }));
        Assert.Empty(rig.Sound.modules);
    }
}
