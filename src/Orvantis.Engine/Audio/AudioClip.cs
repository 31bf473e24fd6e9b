namespace Orvantis.Engine.Audio;

/// <summary>
/// Decoded PCM: interleaved float samples, one or two channels. Clips handed to the mixer are at the
/// mixer's rate (<see cref="AudioSystem.Prepare"/> converts them), so a voice reads one frame per mixed frame.
/// The samples are never changed once made: the audio thread reads them without a lock.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)Frames / SampleRate;

    /// <summary>This clip at another rate, by linear interpolation (this clip itself when the rate is the same).</summary>
    public AudioClip ResampledTo(int sampleRate)
    {
        if (sampleRate == SampleRate || Frames == 0) return sampleRate == SampleRate ? this : new AudioClip(Name, [], Channels, sampleRate);
        double step = (double)SampleRate / sampleRate;
        // The length in seconds is kept: clip lengths schedule other sounds.
        int frames = Math.Max(1, (int)Math.Round((double)Frames * sampleRate / SampleRate));
        var outp = new float[frames * Channels];
        for (int i = 0; i < frames; i++)
        {
            double p = i * step;
            int a = Math.Min((int)p, Frames - 1);
            int b = Math.Min(a + 1, Frames - 1);
            float t = (float)(p - a);
            for (int c = 0; c < Channels; c++)
            {
                float sa = Samples[a * Channels + c], sb = Samples[b * Channels + c];
                outp[i * Channels + c] = sa + (sb - sa) * t;
            }
        }
        return new AudioClip(Name, outp, Channels, sampleRate);
    }
}
