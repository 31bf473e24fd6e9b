/*
 * Checks sounds that run as timed sequences or depend on earlier calls: target locks, the warp,
 * the mail chime, interface and hit sounds, the engine hum and the output filter. Tests feed
 * successive states to a rig with rules loaded and compare the voices' start and dies times with
 * its clock. The engine works from differences between states, so the order of the State calls
 * matters. Run moves time on between them, and the due sounds must start at exact times, whatever
 * the frame steps.
 */
using Xunit;
using Orvantis.Looks;

namespace Orvantis.Client.Tests.Sound;

public class SequenceTests
{
    private static SoundRig Ready()
    {
        var rig = new SoundRig();
        rig.Sound.Rules(SoundRig.Rules());
        return rig;
    }

    /// <summary>
    /// The change runs after the defaults. The throttle is left at zero here unless a test sets it.
    /// </summary>
    private static SoundState Space(Action<SoundState>? change = null)
    {
        var s = new SoundState { zone = "сейф", ship = true };
        change?.Invoke(s);
        return s;
    }

    /// <summary>
    /// Builds the whole list of locks in progress, with the seconds left for each. A lock missing
    /// from the next state counts as broken off.
    /// </summary>
    private static SoundState Locking(params (string key, float left)[] locks) =>
        Space(s => s.locks = locks.Select(l => new SoundLock { key = l.key, left = l.left }).ToList());

    [Fact]
    public void A_lock_cut_before_done_fades_and_never_completes()
    {
        using var rig = Ready();
        rig.Sound.State(Locking(("цель", 2)));
        var woo = rig.One("lock_woo");
        Assert.True(woo.src.Loop);
        rig.Run(1);
        rig.Sound.State(Locking());
        Assert.Equal(rig.Now + 0.25 + 0.05, woo.dies, 6);
        // Runs past the moment the lock would have completed, at 2 s, to show that its chime was
        // really cancelled.
        rig.Run(2);
        Assert.Empty(rig.Voices("lock_done"));
        Assert.Empty(rig.Sound.locks);
    }

    /// <summary>
    /// The chime belongs at t0 + 1.5, and the loop ends 0.06 s later, so both have happened by 1.6.
    /// The entry stays as locked for a while, so that a state still listing the target at zero does
    /// not start a second sound. After the next run the clock is at t0 + 3.6, past the two seconds,
    /// and the entry goes.
    /// </summary>
    [Fact]
    public void A_completed_lock_chimes_exactly_at_done_and_is_forgotten_two_seconds_later()
    {
        using var rig = Ready();
        double t0 = rig.Now;
        rig.Sound.State(Locking(("цель", 1.5f)));
        var woo = rig.One("lock_woo");
        rig.Run(1.6);
        Assert.Equal(t0 + 1.5, rig.One("lock_done").start, 9);
        Assert.Equal(t0 + 1.5 + 0.06, woo.dies, 1);
        Assert.DoesNotContain(woo, rig.Sound.voices);
        rig.Sound.State(Locking(("цель", 0)));
        Assert.True(rig.Sound.locks["цель"].locked);
        rig.Run(2);
        rig.Sound.State(Locking(("цель", 0)));
        Assert.Empty(rig.Sound.locks);
        // Still listed with time left later: a new lock sound.
        rig.Sound.State(Locking(("цель", 1)));
        Assert.False(rig.Sound.locks["цель"].locked);
    }

    private static SoundState Flight(string? phase, float alignLeft, float warpLeft) =>
        Space(s => s.warp = new SoundWarp { phase = phase, alignLeft = alignLeft, warpLeft = warpLeft });

    /// <summary>
    /// A state in phase "ready" starts no sequence either, even with warp time left.
    /// </summary>
    [Fact]
    public void An_align_with_more_left_than_the_book_allows_starts_nothing()
    {
        using var rig = Ready();
        rig.Sound.State(Flight("align", 3.5f, 10));
        Assert.Null(rig.Sound.warp);
        rig.Sound.State(Flight("ready", 0, 10));
        Assert.Null(rig.Sound.warp);
    }

    /// <summary>
    /// With 2 s of align and 10 s of warp, leave falls at now + 11.1. The tunnel takes over at now
    /// + 2.6, the exit clip starts at now + 10.5, and the sequence ends at now + 12.5.
    /// </summary>
    [Fact]
    public void The_warp_sequence_places_its_parts_on_the_dsp_clock()
    {
        using var rig = Ready();
        double now = rig.Now;
        rig.Sound.State(Flight("align", 2, 10));
        var w = rig.Sound.warp!;
        // a = 2: the warp ends after the align plus the warp less 0.6 of the exit.
        double leave = now + 2 + (10 - 0.9);
        Assert.Equal(leave, w.leave, 6);
        Assert.Equal(now, w.into!.start, 9);
        // The clip's enter point lies 3 s in, so starting at 3 - 2 = 1 s puts it at the end of the
        // align.
        Assert.Equal(1.0, w.into.src.Offset, 6);                // so warp_in's enter point falls at the align's end
        Assert.Equal(now + 2 + 0.6, w.tunnel!.start, 5);
        Assert.True(w.tunnel.src.Loop);
        Assert.Equal(leave + 0.05, w.tunnel.dies, 6);
        Assert.Equal(leave - 0.6, w.outof!.start, 5);
        Assert.Equal(leave - 0.6 + 2, w.end, 6);
        Assert.Equal(1f, w.into.Level(now + 2.6));
        Assert.Equal(0f, w.into.Level(now + 3.2), 5);               // into gives way to the tunnel
        // The tunnel fades out over the 0.6 s in which the exit clip is already playing.
        Assert.Equal(1f, w.tunnel.Level(leave - 0.6), 4);
        Assert.Equal(0f, w.tunnel.Level(leave));

        // A later state of the same flight keeps the running sequence; its times are not worked
        // out again from the new warpLeft.
        rig.Sound.State(Flight("warp", 0, 8)); // goes on
        Assert.Same(w, rig.Sound.warp);
    }

    /// <summary>
    /// Leave comes at now + 0.5, before the tunnel could begin at now + 0.6, so there is none. With
    /// no align left, the entry clip starts right at its enter point, 3 s in. The exit's start
    /// works out to 0.1 s before now.
    /// </summary>
    [Fact]
    public void A_short_warp_has_no_tunnel()
    {
        using var rig = Ready();
        double now = rig.Now;
        rig.Sound.State(Flight("warp", 0, 1));
        var w = rig.Sound.warp!;
        Assert.Null(w.tunnel);
        Assert.Equal(3.0, w.into!.src.Offset, 6);
        Assert.Equal(now + 0.5 - 0.6, w.outof!.start, 5);
        Assert.Empty(rig.Voices("warp_tunnel"));
    }

    /// <summary>
    /// A warp of 10 s has its leave at 9.1 s. At 0.5 s the entry clip is sounding and gets a 0.3 s
    /// fade. At 9.2 s the exit clip is under way, so the loss is taken as the normal arrival and
    /// the sequence is kept until its end time has passed.
    /// </summary>
    [Theory]
    [InlineData(0.5, true)]   // lost early: broken off
    [InlineData(9.2, false)]  // within the last second: plays out
    public void Losing_the_warp_breaks_it_off_only_when_early(double after, bool broken)
    {
        using var rig = Ready();
        rig.Sound.State(Flight("warp", 0, 10));
        var w = rig.Sound.warp!;
        rig.Run(after);
        rig.Sound.State(Space());
        if (broken)
        {
            Assert.Null(rig.Sound.warp);
            Assert.Equal(rig.Now + 0.3, w.into!.dies, 6);
            Assert.Equal(rig.Now, w.outof!.dies, 6); // not begun yet: gone at once
        }
        else
        {
            Assert.Same(w, rig.Sound.warp);
            rig.Run(w.end - rig.Now + 0.05);
            rig.Sound.State(Space());
            Assert.Null(rig.Sound.warp);
        }
    }

    /// <summary>
    /// The first count, 3, is only the baseline. The rise to 4 chimes; the fall to 1 and the repeat
    /// do not.
    /// </summary>
    [Fact]
    public void The_mail_chime_sounds_only_on_a_rise_after_the_first_count()
    {
        using var rig = Ready();
        rig.Sound.State(Space(s => s.mail = 3));
        Assert.Empty(rig.Voices("ui_mail"));
        rig.Sound.State(Space(s => s.mail = 4));
        Assert.Single(rig.Voices("ui_mail"));
        rig.Sound.State(Space(s => s.mail = 1));
        rig.Sound.State(Space(s => s.mail = 1));
        Assert.Single(rig.Voices("ui_mail"));
    }

    /// <summary>
    /// The mail count stays at -1, so a count that arrives before the rules is not taken as the
    /// baseline.
    /// </summary>
    [Fact]
    public void A_state_before_the_rules_is_only_kept()
    {
        using var rig = new SoundRig();
        rig.Sound.State(Space(s => s.mail = 5));
        Assert.Empty(rig.Sound.voices);
        Assert.NotNull(rig.Sound.lastState);
        Assert.Equal(-1, rig.Sound.lastMail);
    }

    /// <summary>
    /// Hovers come at 0, 0.05 and 0.10 s. The guard runs from the last one played, so the third is
    /// 0.10 s away and sounds.
    /// </summary>
    [Fact]
    public void Hover_within_its_guard_is_dropped_and_hit_kinds_guard_only_themselves()
    {
        using var rig = Ready();
        rig.Sound.Ui("hover");
        rig.Frame(0.05);
        rig.Sound.Ui("hover");
        Assert.Single(rig.Voices("ui_hover"));
        rig.Frame(0.05);
        rig.Sound.Ui("hover"); // the dropped one did not renew the time
        Assert.Equal(2, rig.Voices("ui_hover").Count());
        rig.Sound.Ui("no such kind");

        rig.Sound.Hit("лазеры"); // no state with a ship yet
        Assert.Empty(rig.Voices("hit_laser"));
        rig.Sound.State(Space());
        rig.Sound.Hit("лазеры");
        rig.Sound.Hit("лазеры");
        rig.Sound.Hit("ракеты");  // first pair that lists it is "rocket"
        Assert.Single(rig.Voices("hit_laser"));
        Assert.Single(rig.Voices("hit_rocket"));
    }

    [Theory]
    [InlineData("призраки")] // a pair whose clip the package lacks
    [InlineData("")]
    [InlineData("нет такой полки")]
    public void An_unknown_hit_plays_nothing_and_never_throws(string shelf)
    {
        using var rig = Ready();
        rig.Sound.State(Space());
        rig.Sound.Hit(shelf);
        rig.Frame();
        Assert.DoesNotContain(rig.Sound.voices, v => v.src.Clip.Name.StartsWith("hit_"));
    }

    /// <summary>
    /// The throttle 3 is limited to 1, which means full hum only. The mix glides towards its
    /// target, hence the 5 s run before the check. Losing the ship drops the hum voice at once as a
    /// field, while the sound itself fades for 1 s plus 0.05.
    /// </summary>
    [Fact]
    public void The_hum_follows_the_throttle_at_equal_power()
    {
        using var rig = Ready();
        rig.Sound.State(Space(s => s.throttle = 0));
        var idle = rig.One("hum_idle");
        var full = rig.One("hum_full");
        rig.Sound.State(Space(s => s.throttle = 3)); // clamped to 1
        rig.Run(5);
        Assert.Equal(0f, idle.mix, 3);
        Assert.Equal(1f, full.mix, 3);
        rig.Sound.State(Space(s => s.ship = false));
        Assert.Null(rig.Sound.humIdle);
        Assert.Equal(rig.Now + 1.05, idle.dies, 6);
    }

    /// <summary>
    /// The knee is at 0.9. Above it the result is 0.9 + 0.1 × tanh((x - 0.9) / 0.1), with the sign
    /// kept: 0.95 gives 0.9 + 0.1 × 0.4621 = 0.94621, and 50 approaches 1. The lift is applied
    /// first, so 0.5 × 2 = 1.0 gives 0.97616.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(1f, -0.95f, -0.94621f)]
    [InlineData(1f, 0.9f, 0.9f)]
    [InlineData(2f, 0.5f, 0.97616f)]  // lifted to 1.0, then shaped
    [InlineData(1f, 50f, 1f)]
    public void The_output_filter_is_linear_to_the_knee_then_soft(float lift, float input, float expected)
    {
        var f = new LooksSoundOut { lift = lift };
        // One sample for each of two channels; Process works in place.
        float[] block = [input, input];
        f.Process(block, 2);
        Assert.Equal(expected, block[0], 4);
        Assert.Equal(expected, block[1], 4);
    }

    /// <summary>
    /// The rig does not count as a phone, so the lift stays at 1 and quiet samples pass unchanged.
    /// </summary>
    [Fact]
    public void The_engine_puts_its_filter_on_the_listener_and_lifts_only_on_phones()
    {
        using var rig = Ready();
        rig.Frame();
        Assert.Same(rig.Sound.output, rig.Host.Audio.Listener!.Filter);
        Assert.Equal(1f, rig.Sound.output!.lift);
    }
}
