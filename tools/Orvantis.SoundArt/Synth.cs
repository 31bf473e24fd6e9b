namespace Orvantis.SoundArt;

/// <summary>A mono buffer and the few shapes the game's sounds are made of.</summary>
public sealed class Synth(int rate, double seconds)
{
    public readonly int Rate = rate;
    public readonly float[] S = new float[(int)Math.Round(rate * seconds)];
    private uint _seed = 0x9E3779B9;

    public double Seconds => (double)S.Length / Rate;

    public float Noise()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed / (float)uint.MaxValue) * 2 - 1;
    }

    /// <summary>Adds a tone whose frequency and level follow functions of time.</summary>
    public Synth Tone(double from, double to, Func<double, double> freq, Func<double, double> level, Func<double, double>? wave = null)
    {
        wave ??= Math.Sin;
        double phase = 0;
        int a = (int)(from * Rate), b = Math.Min(S.Length, (int)(to * Rate));
        for (int i = a; i < b; i++)
        {
            double t = (double)i / Rate;
            phase += 2 * Math.PI * freq(t - from) / Rate;
            S[i] += (float)(wave(phase) * level(t - from));
        }
        return this;
    }

    /// <summary>Adds noise through a one-pole low-pass whose cut-off (Hz) follows time.</summary>
    public Synth Hiss(double from, double to, Func<double, double> cutoff, Func<double, double> level)
    {
        float y = 0;
        int a = (int)(from * Rate), b = Math.Min(S.Length, (int)(to * Rate));
        for (int i = a; i < b; i++)
        {
            double t = (double)(i - a) / Rate;
            float k = (float)(1 - Math.Exp(-2 * Math.PI * cutoff(t) / Rate));
            y += (Noise() - y) * k;
            S[i] += (float)(y * level(t));
        }
        return this;
    }

    /// <summary>Makes the end flow into the start: the last <paramref name="fade"/> seconds are blended over the head, then cut off.</summary>
    public float[] Loop(double fade)
    {
        int n = (int)(fade * Rate);
        int len = S.Length - n;
        var o = new float[len];
        Array.Copy(S, o, len);
        for (int i = 0; i < n; i++)
        {
            float w = (float)i / n;
            o[i] = S[i] * w + S[len + i] * (1 - w);
        }
        return o;
    }

    /// <summary>Scales so the loudest sample is at the given peak.</summary>
    public static float[] Peak(float[] s, float peak)
    {
        float m = 1e-6f;
        foreach (float v in s) m = Math.Max(m, Math.Abs(v));
        for (int i = 0; i < s.Length; i++) s[i] *= peak / m;
        return s;
    }

    public static double Decay(double t, double tau) => Math.Exp(-t / tau);

    /// <summary>Attack then exponential decay.</summary>
    public static Func<double, double> Pluck(double attack, double tau, double level = 1) =>
        t => level * Math.Min(1, t / Math.Max(attack, 1e-4)) * Math.Exp(-Math.Max(0, t - attack) / tau);

    public static double Saw(double phase) => 2 * (phase / (2 * Math.PI) - Math.Floor(phase / (2 * Math.PI) + 0.5));
    public static double Soft(double phase) => Math.Tanh(2.5 * Math.Sin(phase)) / Math.Tanh(2.5);
}
