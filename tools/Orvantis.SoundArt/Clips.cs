/*
 * Synthesises the game's effects and held sounds as mono sample arrays. All is a lazy iterator:
 * each clip is computed when the caller reaches it, and again on a second pass. A clip starts as a
 * fresh Synth, gains Tone and Hiss layers, is blended by Loop if its ends would not meet, and is
 * scaled by Peak last. The keys become file names and are named again in the sound book's module
 * rows, so rename them in both places.
 */
using static Orvantis.SoundArt.Synth;

namespace Orvantis.SoundArt;

/// <summary>Every clip the game plays: name, whether it loops, its bus and its samples.</summary>
public static class Clips
{
    /// <summary>
    /// Tone frequencies must stay below half of this, 11025 Hz, or they fold back. The highest one
    /// passed in is the mail bell's top partial, 1175 * 5.4 = 6345 Hz.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Samples are mono at Rate; the sound book's length in seconds is worked out from their count.
    /// </summary>
    public sealed record Clip(string Key, string Bus, bool Loop, float[] Samples);

    public static IEnumerable<Clip> All()
    {
        yield return new("ui_click", "ui", false, Peak(new Synth(Rate, 0.06)
            .Tone(0, 0.06, _ => 1800, Pluck(0.001, 0.012))
            .Hiss(0, 0.01, _ => 6000, t => 0.4 * Decay(t, 0.003)).S, 0.5f));
        yield return new("ui_hover", "ui", false, Peak(new Synth(Rate, 0.05)
            .Tone(0, 0.05, _ => 2600, Pluck(0.004, 0.012)).S, 0.2f));
        // Frequency and level functions count time from their own layer's start, so the second
        // note's Pluck begins at 0 when the clip is at 0.14 s.
        yield return new("ui_error", "ui", false, Peak(new Synth(Rate, 0.3)
            .Tone(0, 0.13, _ => 440, Pluck(0.005, 0.06), Soft)
            .Tone(0.14, 0.3, _ => 330, Pluck(0.005, 0.07), Soft).S, 0.45f));
        yield return new("ui_trade", "ui", false, Peak(new Synth(Rate, 0.4)
            .Tone(0, 0.4, _ => 1320, Pluck(0.002, 0.06))
            .Tone(0.08, 0.4, _ => 1760, Pluck(0.002, 0.1)).S, 0.45f));
        yield return new("ui_mail", "ui", false, Peak(Bell(0.8, [(0, 880), (0.18, 1175)]), 0.5f));

        // Loop folds the last 0.25 s over the head and leaves 2 s. That holds 110 cycles of 55 Hz,
        // 220 of 110 Hz and one slow swell, so the tones already meet in phase and only the noise
        // needs the blend. Keep whole cycles when changing pitch or length.
        yield return new("hum_idle", "world", true, Peak(new Synth(Rate, 2.25)
            .Tone(0, 2.25, _ => 55, t => 0.7 * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 0.5 * t)))
            .Tone(0, 2.25, _ => 110, _ => 0.25)
            .Hiss(0, 2.25, _ => 180, _ => 0.6).Loop(0.25), 0.35f));
        yield return new("hum_full", "world", true, Peak(new Synth(Rate, 2.25)
            .Tone(0, 2.25, _ => 82.5, _ => 0.6, Soft)
            .Tone(0, 2.25, _ => 165, _ => 0.2)
            .Hiss(0, 2.25, _ => 700, _ => 1.2).Loop(0.25), 0.45f));

        // Needs no Loop: the wobble averages out over its 4 cycles, leaving exactly 620 cycles in
        // the second, so the end meets the start.
        yield return new("lock_woo", "ui", true, Peak(new Synth(Rate, 1.0)
            .Tone(0, 1.0, t => 620 + 60 * Math.Sin(2 * Math.PI * 4 * t), _ => 0.5).S, 0.18f));
        yield return new("lock_done", "ui", false, Peak(new Synth(Rate, 0.3)
            .Tone(0, 0.1, _ => 1000, Pluck(0.002, 0.04))
            .Tone(0.1, 0.3, _ => 1500, Pluck(0.002, 0.06)).S, 0.4f));

        // The warp: the build-up reaches its peak at 3 s (the book's enter point), when the align ends.
        yield return new("warp_in", "world", false, Peak(new Synth(Rate, 6)
            .Tone(0, 3, t => 80 + 320 * (t / 3) * (t / 3), t => 0.15 + 0.5 * t / 3, Soft)
            .Hiss(0, 3, t => 300 + 3000 * t / 3, t => 0.2 + 0.8 * t / 3)
            .Hiss(3, 6, t => 4000 * Decay(t, 1.2) + 200, t => 1.6 * Decay(t, 0.9))
            .Tone(3, 6, _ => 60, t => 0.8 * Decay(t, 1.0)).S, 0.7f));
        // After the 0.3 s blend 3 s remain, which is 180 cycles of the tone and two sweeps of the
        // noise cut-off.
        yield return new("warp_tunnel", "world", true, Peak(new Synth(Rate, 3.3)
            .Tone(0, 3.3, _ => 60, _ => 0.5)
            .Hiss(0, 3.3, t => 900 + 500 * Math.Sin(2 * Math.PI * t / 1.5), _ => 1.2).Loop(0.3), 0.5f));
        // Min holds the pitch at 80 Hz from 1.2 s on; without it the frequency would pass zero and
        // reach about -133 Hz at 2 s.
        yield return new("warp_out", "world", false, Peak(new Synth(Rate, 2)
            .Tone(0, 2, t => 400 - 320 * Math.Min(1, t / 1.2), Pluck(0.05, 0.7), Soft)
            .Hiss(0, 2, t => 2500 * Decay(t, 0.5) + 150, Pluck(0.02, 0.5, 1.4)).S, 0.6f));

        // The pitch drops from 2250 Hz towards 250 Hz, and is near 986 Hz after 0.06 s.
        yield return new("hit_laser", "world", false, Peak(new Synth(Rate, 0.3)
            .Tone(0, 0.3, t => 2000 * Decay(t, 0.06) + 250, Pluck(0.002, 0.08), Saw)
            .Hiss(0, 0.1, _ => 5000, Pluck(0.001, 0.02, 0.5)).S, 0.55f));
        yield return new("hit_projectile", "world", false, Peak(new Synth(Rate, 0.3)
            .Hiss(0, 0.3, t => 1800 * Decay(t, 0.05) + 120, Pluck(0.001, 0.06, 1.5))
            .Tone(0, 0.3, t => 120 * Decay(t, 0.2) + 40, Pluck(0.001, 0.07)).S, 0.6f));
        yield return new("hit_missile", "world", false, Peak(new Synth(Rate, 0.7)
            .Hiss(0, 0.7, t => 2500 * Decay(t, 0.12) + 80, Pluck(0.003, 0.2, 1.6))
            .Tone(0, 0.7, t => 70 * Decay(t, 0.5) + 30, Pluck(0.003, 0.25)).S, 0.7f));

        yield return new("mining_start", "world", false, Peak(new Synth(Rate, 0.4)
            .Tone(0, 0.4, t => 300 + 500 * t / 0.4, Pluck(0.02, 0.15), Soft).S, 0.35f));
        // Two seconds hold 440 and 880 cycles of the tones and 14 of the tremolo, so it repeats
        // without a blend.
        yield return new("mining_hold", "world", true, Peak(new Synth(Rate, 2)
            .Tone(0, 2, _ => 220, t => 0.5 * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 7 * t)), Saw)
            .Tone(0, 2, _ => 440, _ => 0.15).S, 0.22f));
        yield return new("mining_tick", "world", false, Peak(new Synth(Rate, 0.2)
            .Tone(0, 0.2, _ => 1250, Pluck(0.001, 0.04))
            .Hiss(0, 0.02, _ => 6000, Pluck(0.001, 0.005, 0.4)).S, 0.35f));
        // Mirrors mining_start: 800 Hz down to 300 Hz over the same 0.4 s.
        yield return new("mining_end", "world", false, Peak(new Synth(Rate, 0.4)
            .Tone(0, 0.4, t => 800 - 500 * t / 0.4, Pluck(0.005, 0.12), Soft).S, 0.3f));

        yield return new("shield_start", "world", false, Peak(new Synth(Rate, 0.45)
            .Tone(0, 0.45, t => 200 + 600 * t / 0.45, Pluck(0.05, 0.15))
            .Hiss(0, 0.45, _ => 1500, Pluck(0.05, 0.12, 0.3)).S, 0.35f));
        // The half-sine level is zero at both ends, so back-to-back pulses join without a click.
        yield return new("shield_pulse", "world", false, Peak(new Synth(Rate, 0.5)
            .Tone(0, 0.5, _ => 330, t => Math.Sin(Math.PI * t / 0.5))
            .Tone(0, 0.5, _ => 495, t => 0.4 * Math.Sin(Math.PI * t / 0.5)).S, 0.3f));

        yield return new("ab_start", "world", false, Peak(new Synth(Rate, 0.5)
            .Hiss(0, 0.5, t => 400 + 2500 * Decay(t, 0.1), Pluck(0.01, 0.2, 1.5))
            .Tone(0, 0.5, _ => 70, Pluck(0.01, 0.2)).S, 0.5f));
        yield return new("ab_hold", "world", true, Peak(new Synth(Rate, 2.2)
            .Hiss(0, 2.2, _ => 600, _ => 1.5)
            .Tone(0, 2.2, _ => 50, _ => 0.4).Loop(0.2), 0.35f));
        yield return new("ab_end", "world", false, Peak(new Synth(Rate, 0.5)
            .Hiss(0, 0.5, t => 1200 * Decay(t, 0.15) + 100, Pluck(0.005, 0.12, 1.2)).S, 0.35f));
    }

    /// <summary>
    /// Strikes add into one buffer and each rings to the end, so they overlap. The 2.76 and 5.4
    /// partials are not whole multiples of the pitch and die sooner, which gives the metallic
    /// onset. The sum is not scaled here; the caller applies Peak.
    /// </summary>
    private static float[] Bell(double seconds, (double at, double hz)[] strikes)
    {
        var s = new Synth(Rate, seconds);
        foreach (var (at, hz) in strikes)
        {
            s.Tone(at, seconds, _ => hz, Pluck(0.002, 0.35));
            s.Tone(at, seconds, _ => hz * 2.76, Pluck(0.002, 0.12, 0.35));
            s.Tone(at, seconds, _ => hz * 5.4, Pluck(0.002, 0.05, 0.15));
        }
        return s.S;
    }
}
