using Orvantis.Engine.Audio;

namespace Orvantis.Looks;

// Voices: a scheduled audio voice with a bus, a mix factor and a piecewise-linear volume envelope.
public sealed partial class LooksSound
{
    public sealed class Voice
    {
        public required AudioVoice src;
        public string bus = "world";
        public double start;
        public double dies = double.MaxValue;
        public bool unload;
        public float mix = 1;
        public readonly List<double> ts = new();
        public readonly List<float> ls = new();

        public float Level(double now)
        {
            if (ts.Count == 0) return 1;
            if (now <= ts[0]) return ls[0];
            for (int i = 1; i < ts.Count; i++)
            {
                if (ts[i] <= now) continue;
                double t = (now - ts[i - 1]) / (ts[i] - ts[i - 1]);
                return (float)(ls[i - 1] + (ls[i] - ls[i - 1]) * t);
            }
            return ls[^1];
        }

        public void Hold(float level)
        {
            ts.Clear(); ls.Clear();
            ts.Add(0); ls.Add(level);
        }

        public void Ramp(double at, float target, double seconds)
        {
            float l = Level(at);
            while (ts.Count > 0 && ts[^1] > at) { ts.RemoveAt(ts.Count - 1); ls.RemoveAt(ls.Count - 1); }
            ts.Add(at); ls.Add(l);
            ts.Add(at + Math.Max(seconds, 0.001)); ls.Add(target);
        }
    }

    public sealed class ModuleOn
    {
        public string kind = "";
        public required SoundModuleRow row;
        public float cycle;
        public double next = double.MaxValue;
        public Voice? held;
    }

    public sealed class LockOn
    {
        public Voice? woo;
        public double done;
        public bool locked;
    }

    public sealed class WarpOn
    {
        public Voice? into, tunnel, outof;
        public double leave, end;
    }

    /// <summary>Plays a clip of the book by name; a name the book lacks plays and schedules nothing.</summary>
    public Voice? Play(string name, string bus, bool loop, double at, double fade = 0, double offset = 0) =>
        string.IsNullOrEmpty(name) || !clips.TryGetValue(name, out var clip) ? null : Play(clip, bus, loop, at, fade, offset);

    public Voice Play(AudioClip clip, string bus, bool loop, double at, double fade = 0, double offset = 0)
    {
        double pos = offset < 0 ? 0 : Math.Min(offset, clip.Length - 0.01);
        var v = new Voice { src = Host.Audio.Play(clip, at, Math.Max(pos, 0), loop, 0), bus = bus, start = at };
        if (fade > 0)
        {
            v.Hold(0);
            v.Ramp(at, 1, fade);
        }
        if (!loop) v.dies = at + clip.Length - offset + 0.1;
        // The first level is set at once so a short sound does not wait a frame for its volume.
        v.src.Volume = Math.Clamp(v.Level(at) * v.mix * Bus(Settings(), bus), 0, 1);
        voices.Add(v);
        return v;
    }

    public void Cut(Voice? v, double seconds, double from = 0)
    {
        if (v == null) return;
        double now = Now;
        double at = Math.Max(now, from);
        if (at < v.start)
        {
            v.dies = now;
            return;
        }
        v.Ramp(at, 0, seconds);
        v.dies = Math.Min(v.dies, at + seconds + 0.05);
    }

    /// <summary>True when a sound of this kind came less than the given time ago (the time is not renewed).</summary>
    public bool Again(string kind, double seconds)
    {
        double now = Now;
        if (last.TryGetValue(kind, out double t) && now - t < seconds) return true;
        last[kind] = now;
        return false;
    }
}
