using Orvantis.Engine.Audio;

namespace Orvantis.Looks;

/// <summary>
/// The listener's output filter, on the audio thread: raises the output by <see cref="lift"/> (on
/// phones) and soft-clips it, linear up to the knee and approaching 1 smoothly above it.
/// </summary>
public sealed class LooksSoundOut : IAudioFilter
{
    public const float Knee = 0.9f;

    private float _lift = 1;

    /// <summary>Written by the main thread each frame, read once per block by the audio thread.</summary>
    public float lift
    {
        get => Volatile.Read(ref _lift);
        set => Volatile.Write(ref _lift, value);
    }

    public void Process(Span<float> samples, int channels)
    {
        float lift = Volatile.Read(ref _lift);
        for (int i = 0; i < samples.Length; i++) samples[i] = Shape(lift * samples[i]);
    }

    public static float Shape(float a)
    {
        if (float.IsNaN(a)) return 0; // one bad sample must not silence the block
        float m = Math.Abs(a);
        if (m <= Knee) return a;
        return Math.Sign(a) * (Knee + (1 - Knee) * MathF.Tanh((m - Knee) / (1 - Knee)));
    }
}
