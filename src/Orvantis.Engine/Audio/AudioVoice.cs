namespace Orvantis.Engine.Audio;

/// <summary>
/// One scheduled sound as the main thread sees it: a clip that starts at a DSP time from a position in
/// the clip, once or looping, at a volume 0..1. Changes reach the audio thread through the mixer's queue.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioSystem _system;
    private float _volume;

    internal AudioVoice(AudioSystem system, AudioClip clip, bool loop, double startTime, double offset, float volume, int slot)
    {
        _system = system;
        Clip = clip;
        Loop = loop;
        StartTime = startTime;
        Offset = offset;
        _volume = volume;
        Slot = slot;
    }

    public AudioClip Clip { get; }
    public bool Loop { get; }

    /// <summary>The DSP time it is scheduled to start at, seconds.</summary>
    public double StartTime { get; }

    /// <summary>Where in the clip it starts, seconds.</summary>
    public double Offset { get; }

    /// <summary>The mixer slot it plays in; −1 once stopped (or when every slot was taken).</summary>
    public int Slot { get; internal set; }

    public bool IsStopped { get; private set; }

    /// <summary>The DSP time a one-shot has played to its end (the largest double for a loop).</summary>
    public double EndTime => Loop ? double.MaxValue : StartTime + Math.Max(Clip.Length - Offset, 0);

    public float Volume
    {
        get => _volume;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (v == _volume) return;
            _volume = v;
            if (Slot >= 0) _system.Send(new AudioCommand { Kind = AudioCommandKind.Volume, Slot = Slot, Volume = v });
        }
    }

    /// <summary>Whether it sounds (or will) at the DSP time given.</summary>
    public bool IsPlayingAt(double time) => !IsStopped && time >= StartTime && time < EndTime;

    /// <summary>Stops it at once and frees its slot.</summary>
    public void Stop()
    {
        if (IsStopped) return;
        IsStopped = true;
        _system.Free(this);
    }
}
