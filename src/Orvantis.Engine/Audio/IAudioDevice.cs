namespace Orvantis.Engine.Audio;

/// <summary>
/// A sound output that pulls the mixer from its own audio thread. When there is no device (or it failed
/// to open) <see cref="IsReady"/> is false and the audio system runs silent on a real-time clock.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Frames per second of the stream it would open.</summary>
    int SampleRate { get; }

    /// <summary>Starts pulling blocks from the mixer; false when the stream could not be opened.</summary>
    bool Start(AudioMixer mixer);
}
