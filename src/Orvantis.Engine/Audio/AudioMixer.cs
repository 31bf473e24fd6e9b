namespace Orvantis.Engine.Audio;

/// <summary>
/// The mix itself, run on the audio thread: a fixed set of voice slots filled by commands from the main
/// thread, rendered into interleaved stereo blocks. The DSP clock is the number of frames mixed so far.
/// Nothing here allocates or locks once made.
/// </summary>
public sealed class AudioMixer
{
    public const int Channels = 2;
    public const int DefaultVoices = 64;

    private sealed class Slot
    {
        public AudioClip? Clip;
        public long StartFrame;
        public long Position;     // the clip frame to mix next, once started
        public bool Started;
        public bool Loop;
        public bool Active;
        public float Volume;      // target, as last asked
        public float Applied;     // the gain reached at the end of the last block
    }

    private readonly Slot[] _slots;
    private readonly SpscQueue<AudioCommand> _commands;
    private long _frames;
    private IAudioFilter? _filter;

    public AudioMixer(int sampleRate = 48000, int voices = DefaultVoices, int queue = 4096)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _slots = new Slot[voices];
        for (int i = 0; i < voices; i++) _slots[i] = new Slot();
        _commands = new SpscQueue<AudioCommand>(queue);
    }

    public int SampleRate { get; }
    public int VoiceSlots => _slots.Length;

    /// <summary>Frames mixed so far: the DSP clock, published after each block.</summary>
    public long MixedFrames => Volatile.Read(ref _frames);

    /// <summary>The output filter, applied last to every block.</summary>
    public IAudioFilter? Filter
    {
        get => Volatile.Read(ref _filter);
        set => Volatile.Write(ref _filter, value);
    }

    /// <summary>Main thread: queues a command; false when the queue is full.</summary>
    public bool Post(in AudioCommand command) => _commands.TryEnqueue(command);

    /// <summary>Audio thread: mixes the next block (interleaved stereo) and advances the clock.</summary>
    public void Render(Span<float> output)
    {
        Drain();
        output.Clear();
        int frames = output.Length / Channels;
        long blockStart = _frames;
        for (int i = 0; i < _slots.Length; i++)
        {
            Slot s = _slots[i];
            if (s.Active) Mix(s, output, frames, blockStart);
        }
        Filter?.Process(output, Channels);
        Volatile.Write(ref _frames, blockStart + frames);
    }

    /// <summary>
    /// Moves the clock on without mixing, for a silent run: commands are taken, voices that have
    /// played to their end are let go.
    /// </summary>
    public void Skip(int frames)
    {
        Drain();
        long now = _frames + frames;
        foreach (Slot s in _slots)
        {
            if (!s.Active || s.Loop || s.Clip is null) continue;
            long begin = Math.Max(s.StartFrame, _frames);
            if (!s.Started && begin < now) { s.Started = true; }
            if (s.Started && begin + (s.Clip.Frames - s.Position) <= now) Release(s);
        }
        Volatile.Write(ref _frames, now);
    }

    /// <summary>Takes every queued command (the audio thread's side, or the main thread's when silent).</summary>
    public void Drain()
    {
        while (_commands.TryDequeue(out AudioCommand c))
        {
            if ((uint)c.Slot >= (uint)_slots.Length) continue;
            Slot s = _slots[c.Slot];
            switch (c.Kind)
            {
                case AudioCommandKind.Start:
                    s.Clip = c.Clip;
                    s.StartFrame = c.StartFrame;
                    s.Position = c.Clip is null ? 0 : Math.Clamp(c.OffsetFrames, 0, Math.Max(c.Clip.Frames - 1, 0));
                    s.Started = false;
                    s.Loop = c.Loop;
                    s.Volume = s.Applied = c.Volume;
                    s.Active = c.Clip is { Frames: > 0 };
                    break;
                case AudioCommandKind.Stop:
                    Release(s);
                    break;
                case AudioCommandKind.Volume:
                    s.Volume = c.Volume;
                    break;
            }
        }
    }

    private static void Release(Slot s)
    {
        s.Active = false;
        s.Clip = null;
    }

    private static void Mix(Slot s, Span<float> output, int frames, long blockStart)
    {
        AudioClip clip = s.Clip!;
        int begin = 0;
        if (!s.Started)
        {
            long delay = s.StartFrame - blockStart;
            if (delay >= frames) { s.Applied = s.Volume; return; }
            // A start asked for a moment already mixed begins at once, from its offset.
            begin = delay > 0 ? (int)delay : 0;
            s.Started = true;
        }
        float[] src = clip.Samples;
        int channels = clip.Channels;
        int clipFrames = clip.Frames;
        long pos = s.Position;
        float g0 = s.Applied, g1 = s.Volume;
        // The gain glides across the block so a volume step does not click.
        float dg = frames > 0 ? (g1 - g0) / frames : 0;
        for (int f = begin; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (!s.Loop) { Release(s); break; }
                pos = 0;
            }
            float g = g0 + dg * (f + 1);
            int o = f * Channels;
            if (channels == 1)
            {
                float v = src[pos] * g;
                output[o] += v;
                output[o + 1] += v;
            }
            else
            {
                int si = (int)pos * 2;
                output[o] += src[si] * g;
                output[o + 1] += src[si + 1] * g;
            }
            pos++;
        }
        if (!s.Loop && pos >= clipFrames) Release(s);
        s.Position = pos;
        s.Applied = g1;
    }
}
