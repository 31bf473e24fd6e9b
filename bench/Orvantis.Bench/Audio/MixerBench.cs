using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;
using Orvantis.Looks;

namespace Orvantis.Bench.Audio;

/// <summary>
/// The audio callback's work for one block of 1024 stereo frames at 48 kHz (21.3 ms of sound): 32 looping
/// voices, mono and stereo, each given a new volume before the block as the main thread does every frame,
/// and the output filter. The baseline is the same block with no voice. Goal: under 5 % of the block's duration.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MixerBench
{
    public const int Rate = 48000, Block = 1024;

    private sealed class PulledDevice : IAudioDevice
    {
        public bool IsReady => true;
        public int SampleRate => Rate;
        public AudioMixer? Mixer;
        public bool Start(AudioMixer mixer) { Mixer = mixer; return true; }
        public void Dispose() { }
    }

    private AudioMixer _mixer = null!;
    private AudioVoice[] _voices = [];
    private readonly float[] _buffer = new float[Block * AudioMixer.Channels];
    private float _level;

    [Params(0, 32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        var device = new PulledDevice();
        var audio = new AudioSystem(device, new ManualClock(), Rate);
        _mixer = device.Mixer!;
        audio.AddListener().Filter = new LooksSoundOut { lift = 1.4f };
        var rnd = new Random(7);
        _voices = new AudioVoice[Voices];
        for (int i = 0; i < Voices; i++)
        {
            int channels = i % 2 + 1;
            // Clips of different lengths so the loops wrap at different places.
            var s = new float[(Rate / 2 + i * 977) * channels];
            for (int k = 0; k < s.Length; k++) s[k] = (float)(rnd.NextDouble() * 2 - 1) * 0.3f;
            _voices[i] = audio.Play(new AudioClip("v" + i, s, channels, Rate), 0, offset: i * 0.01, loop: true, volume: 0.5f);
        }
        _mixer.Render(_buffer);
    }

    [Benchmark]
    public float Callback()
    {
        _level = _level > 0.9f ? 0.1f : _level + 0.01f;
        foreach (var v in _voices) v.Volume = _level;
        _mixer.Render(_buffer);
        return _buffer[17];
    }
}
