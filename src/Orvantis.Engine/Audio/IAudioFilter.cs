namespace Orvantis.Engine.Audio;

/// <summary>
/// The last stage of the mix, called on the audio thread once per block with the interleaved samples.
/// It must allocate nothing and take no lock; what it shares with the main thread it reads with
/// volatile ordering.
/// </summary>
public interface IAudioFilter
{
    void Process(Span<float> samples, int channels);
}

/// <summary>The one listener: where the final mix is heard, and its output filter.</summary>
public sealed class AudioListener
{
    private readonly AudioMixer _mixer;

    internal AudioListener(AudioMixer mixer) => _mixer = mixer;

    public IAudioFilter? Filter
    {
        get => _mixer.Filter;
        set => _mixer.Filter = value;
    }
}
