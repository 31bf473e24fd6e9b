/*
 * Covers turning sound files into float clips and back, and fetching them by resource name. Most
 * tests call AudioCodec directly with bytes made in memory; the OGG test reads a packaged music
 * file and ends early when there is none. The loading test builds a temporary resource folder and
 * goes through AudioClips, which adds name lookup and conversion to the mixer's rate.
 */
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;
using Orvantis.Engine.Storage;

namespace Orvantis.Engine.Tests.Audio;

public class CodecTests
{
    [Fact]
    public void Wav16_round_trips_and_keeps_its_rate_and_channels()
    {
        float[] s = [0, 0.5f, -0.5f, 1, -1, 0.25f];
        // Samples are interleaved, so six values over two channels make three frames, and the
        // length is 3 / 22050 s.
        var clip = AudioCodec.Decode("x", AudioCodec.EncodeWav16(s, 2, 22050));
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.SampleRate, clip.Frames));
        // Sixteen bits hold steps of about 0.00003, so values come back close but not exact; three
        // decimals leave room for that.
        for (int i = 0; i < s.Length; i++) Assert.Equal(s[i], clip.Samples[i], 3);
        Assert.Equal(3 / 22050.0, clip.Length, 9);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void What_is_not_a_sound_file_is_refused(byte[] bytes) =>
        Assert.Throws<AudioDecodeException>(() => AudioCodec.Decode("x", bytes));

    [Fact]
    public void Resampling_keeps_the_length_and_the_shape()
    {
        // One sine period is 100 samples, which at 1000 Hz is 0.1 s.
        var s = Enumerable.Range(0, 1000).Select(i => (float)Math.Sin(i * 2 * Math.PI / 100)).ToArray();
        var clip = new AudioClip("sin", s, 1, 1000).ResampledTo(3000);
        Assert.Equal(1.0, clip.Length, 9);
        // At 3000 Hz sample 75 lies at 0.025 s, a quarter of the period, so the expected value is
        // the peak, 1.
        Assert.Equal(Math.Sin(2 * Math.PI * 0.25), clip.Samples[75], 2);
    }

    [Fact]
    public void Ogg_decodes_through_the_wave_decoder()
    {
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Orvantis.sln"))) root = Path.GetDirectoryName(root);
        string dir = Path.Combine(root!, "src/Orvantis.Client/Resources/LooksSound/music");
        string? ogg = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.ogg").FirstOrDefault() : null;
        if (ogg == null) return; // the packaged music is what gives this test an OGG file
        var clip = AudioCodec.Decode("m", File.ReadAllBytes(ogg));
        Assert.Equal(12.0, clip.Length, 2); // the packaged loops are twelve seconds long
        Assert.Contains(clip.Samples, v => Math.Abs(v) > 0.01f);
    }

    [Fact]
    public async Task Clips_load_by_name_at_the_mixers_rate_and_what_is_not_sound_gives_none()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("s"));
        // One second of silence at 1000 Hz; the mixer below runs at 8000, so the rate checked
        // after loading shows that a conversion took place.
        File.WriteAllBytes(dir.File("s/beep.wav"), AudioCodec.EncodeWav16(new float[1000], 1, 1000));
        File.WriteAllText(dir.File("s/note.txt"), "not a sound");
        var res = new PackagedResources(dir.Path);
        var audio = new AudioSystem(null, new ManualClock(), 8000);

        var clip = AudioClips.Load(res, audio, "s/beep");
        Assert.Equal((8000, "s/beep"), (clip!.SampleRate, clip.Name));
        Assert.Equal(1.0, clip.Length, 9);
        Assert.Equal("beep", (await AudioClips.LoadAsync(res, audio, "s/beep", "beep"))!.Name);
        Assert.Null(AudioClips.Load(res, audio, "s/note"));
        Assert.Null(AudioClips.Load(res, audio, "s/none"));
        Assert.Null(AudioClips.Load(res, audio, "../s/beep"));
    }
}
