using Orvantis.Engine.App;

namespace Orvantis.Engine.Audio;

/// <summary>
/// The main thread's audio: the DSP clock, voices scheduled on it, the listener and its output filter.
/// With a device the clock is the mixer's count of mixed frames; without one (no sound card, tests) the
/// same voices are kept and the clock follows the given real-time clock, silently.
/// </summary>
public sealed class AudioSystem
{
    private readonly AudioVoice?[] _slots;
    private readonly IClock _clock;
    private readonly double _clockStart;
    private int _dropped;

    /// <param name="device">The device to play on; null or one that is not ready runs silent.</param>
    /// <param name="clock">The real-time clock the silent run follows.</param>
    public AudioSystem(IAudioDevice? device, IClock clock, int sampleRate = 48000)
    {
        _clock = clock;
        _clockStart = clock.Seconds;
        int rate = device is { IsReady: true } ? device.SampleRate : sampleRate;
        Mixer = new AudioMixer(rate);
        _slots = new AudioVoice?[Mixer.VoiceSlots];
        HasDevice = device is { IsReady: true } && device.Start(Mixer);
    }

    public AudioMixer Mixer { get; }

    /// <summary>Whether a device plays the mix (false: silent on the real-time clock).</summary>
    public bool HasDevice { get; }

    public int SampleRate => Mixer.SampleRate;

    /// <summary>The DSP clock, seconds.</summary>
    public double Now => HasDevice ? (double)Mixer.MixedFrames / SampleRate : _clock.Seconds - _clockStart;

    /// <summary>The one listener, once added.</summary>
    public AudioListener? Listener { get; private set; }

    public AudioListener AddListener() => Listener ??= new AudioListener(Mixer);

    /// <summary>Commands that did not fit the queue (the audio thread fell far behind).</summary>
    public int DroppedCommands => _dropped;

    /// <summary>Voices holding a slot now.</summary>
    public int ActiveVoices
    {
        get
        {
            Reclaim();
            int n = 0;
            foreach (var v in _slots) if (v != null) n++;
            return n;
        }
    }

    /// <summary>The clip at the mixer's rate.</summary>
    public AudioClip Prepare(AudioClip clip) => clip.ResampledTo(SampleRate);

    /// <summary>
    /// Schedules a clip to start at a DSP time (a time already past starts at once) from an offset in
    /// seconds. When every slot is taken the voice is kept but sounds nothing.
    /// </summary>
    public AudioVoice Play(AudioClip clip, double at, double offset = 0, bool loop = false, float volume = 1)
    {
        if (clip.SampleRate != SampleRate) clip = Prepare(clip);
        int slot = FreeSlot();
        var voice = new AudioVoice(this, clip, loop, at, Math.Max(offset, 0), Math.Clamp(volume, 0, 1), slot);
        if (slot < 0) return voice;
        _slots[slot] = voice;
        Send(new AudioCommand
        {
            Kind = AudioCommandKind.Start,
            Slot = slot,
            Clip = clip,
            StartFrame = (long)Math.Round(at * SampleRate),
            OffsetFrames = (long)Math.Round(Math.Max(offset, 0) * SampleRate),
            Loop = loop,
            Volume = voice.Volume,
        });
        return voice;
    }

    internal void Send(in AudioCommand command)
    {
        if (!Mixer.Post(command)) _dropped++;
        // Silent, nobody else takes the commands.
        if (!HasDevice) Mixer.Drain();
    }

    internal void Free(AudioVoice voice)
    {
        int slot = voice.Slot;
        if (slot < 0) return;
        voice.Slot = -1;
        if (_slots[slot] == voice) _slots[slot] = null;
        Send(new AudioCommand { Kind = AudioCommandKind.Stop, Slot = slot });
    }

    private int FreeSlot()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _slots.Length; i++)
                if (_slots[i] == null) return i;
            Reclaim();
        }
        return -1;
    }

    // One-shots that have played out give their slots back; their owners may still hold them.
    private void Reclaim()
    {
        double now = Now;
        for (int i = 0; i < _slots.Length; i++)
        {
            var v = _slots[i];
            if (v is { Loop: false } && now > v.EndTime + 0.25)
            {
                _slots[i] = null;
                v.Slot = -1;
            }
        }
    }
}
