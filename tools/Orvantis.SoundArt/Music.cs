/*
 * Renders one seamless music loop for a style and a place. Make walks the place's chords bar by
 * bar and adds pads and an arpeggio to one Synth, plus bass, thump and noise ticks when driving.
 * It renders 13 s, then Loop folds the last second over the head to leave 12 s.
 */
using static Orvantis.SoundArt.Synth;

namespace Orvantis.SoundArt;

/// <summary>Music loops, one per style and place: four chords, calm pads or a driving pulse.</summary>
public static class Music
{
    public const int Rate = 16000;
    public const double Bar = 3, Length = 4 * Bar, Tail = 1;

    public static readonly string[] Styles = ["calm", "drive"];

    // Chords as MIDI notes, one progression per place.
    public static readonly Dictionary<string, int[][]> Places = new()
    {
        ["dock"] = [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]],
        ["safe_space"] = [[50, 54, 57], [43, 47, 50], [47, 50, 54], [45, 49, 52]],
        ["deep_space"] = [[45, 48, 52], [41, 45, 48], [38, 41, 45], [40, 44, 47]],
        ["combat_space"] = [[40, 43, 47], [36, 40, 43], [38, 42, 45], [35, 39, 42]],
    };

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double it, so 57 gives 220 Hz.
    /// </summary>
    private static double Hz(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    public static float[] Make(string style, string place)
    {
        // An unknown place throws here, while any style other than "drive" plays as calm.
        var chords = Places[place];
        bool drive = style == "drive";
        bool tense = place == "combat_space";
        var s = new Synth(Rate, Length + Tail);
        // Runs five times, not four: the bar at 12 s wraps to the first chord, so the tail blended
        // over the head has the same harmony.
        for (int bar = 0; bar * Bar < Length + Tail; bar++)
        {
            int[] chord = chords[bar % chords.Length];
            double at = bar * Bar, to = Math.Min(at + Bar + 1.5, Length + Tail);
            foreach (int n in chord)
            {
                // Rises for 0.8 s, holds to the bar's end, then fades over the 1.5 s that overlap
                // the next chord.
                Func<double, double> pad = t => (drive ? 0.1 : 0.16) * Math.Min(1, t / 0.8) * (t < Bar ? 1 : Math.Max(0, 1 - (t - Bar) / 1.5));
                s.Tone(at, to, _ => Hz(n + 12), pad);
                s.Tone(at, to, _ => Hz(n + 24) * 1.003, t => 0.35 * pad(t));
            }
            // A slow arpeggio on top; the driving style doubles its pace and adds a bass pulse.
            double step = drive ? 0.375 : 0.75;
            for (int k = 0; k * step < Bar; k++)
            {
                int n = chord[k % chord.Length] + 36;
                double t0 = at + k * step;
                s.Tone(t0, Math.Min(t0 + 0.6, Length + Tail), _ => Hz(n), Pluck(0.005, 0.18, drive ? 0.06 : 0.08));
            }
            if (!drive) continue;
            // Twelve steps a bar: the thump falls on even ones, every 0.5 s, and combat adds noise
            // on the odd ones.
            for (int k = 0; k * 0.25 < Bar; k++)
            {
                double t0 = at + k * 0.25;
                s.Tone(t0, Math.Min(t0 + 0.24, Length + Tail), _ => Hz(chord[0]), Pluck(0.004, 0.08, 0.22), Soft);
                if (k % 2 == 0)
                    s.Tone(t0, Math.Min(t0 + 0.3, Length + Tail), t => 45 + 90 * Decay(t, 0.03), Pluck(0.001, 0.09, 0.6));
                if (tense && k % 2 == 1)
                    s.Hiss(t0, Math.Min(t0 + 0.08, Length + Tail), _ => 7000, Pluck(0.001, 0.015, 0.12));
            }
        }
        return Peak(s.Loop(Tail), 0.6f);
    }
}
