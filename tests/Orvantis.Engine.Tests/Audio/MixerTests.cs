/*
 * Checks the audio mixer sample by sample without any sound hardware. Pulled() joins an
 * AudioSystem to a fake device that only stores the mixer, and Render() then pulls blocks from it
 * on the test's own thread, so timing depends on nothing but the number of frames asked for. Other
 * tests pass no device and move a manual clock instead. The last two exercise the command queue by
 * itself, once across two threads and once when full.
 */
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;

namespace Orvantis.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// At 1000 frames a second one frame is one millisecond, so a start time of 0.037 is frame 37.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>A device that never plays itself: the test pulls blocks as the audio thread would.</summary>
    private sealed class PulledDevice : IAudioDevice
    {
        public bool IsReady => true;
        public int SampleRate => Rate;
        public AudioMixer? Mixer;
        public bool Start(AudioMixer mixer) { Mixer = mixer; return true; }
        public void Dispose() { }
    }

    private static AudioClip Ramp(int frames, int channels = 1)
    {
        // Each sample names its own frame, so a wrong offset shows as a wrong value.
        var s = new float[frames * channels];
        // Values start at 0.001, not 0, so the first frame can be told from silence; the second
        // channel is negated so that swapped channels show.
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = (i + 1) / 1000f * (c == 0 ? 1 : -1);
        return new AudioClip("ramp", s, channels, Rate);
    }

    private static (AudioSystem audio, AudioMixer mixer) Pulled()
    {
        // The mixer reaches the test through Start, which the AudioSystem constructor has to call
        // before device.Mixer is read.
        var device = new PulledDevice();
        var audio = new AudioSystem(device, new ManualClock(), Rate);
        return (audio, device.Mixer!);
    }

    /// <summary>
    /// Output is interleaved stereo, two floats per frame. The last block shrinks to what is left:
    /// 200 frames in blocks of 48 make four full blocks and one of 8.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames, int block = 64)
    {
        var all = new float[frames * 2];
        for (int at = 0; at < frames; at += block)
            mixer.Render(all.AsSpan(at * 2, Math.Min(block, frames - at) * 2));
        return all;
    }

    [Fact]
    public void A_known_schedule_renders_exact_to_the_sample()
    {
        var (audio, mixer) = Pulled();
        var clip = Ramp(100);
        // Starts at frame 37 from clip frame 10, half volume; a second one-shot at frame 150 overlaps nothing.
        audio.Play(clip, at: 0.037, offset: 0.010, volume: 0.5f);
        audio.Play(Ramp(20, 2), at: 0.150);
        float[] out_ = Render(mixer, 200, block: 48);

        Assert.Equal(200, mixer.MixedFrames);
        // With a device the clock counts mixed frames: 200 / 1000 = 0.2 s.
        Assert.Equal(0.2, audio.Now, 9);
        for (int f = 0; f < 200; f++)
        {
            float l = 0, r = 0;
            // Skipping 10 of 100 frames leaves 90, so the clip sounds on frames 37 to 126. Frame
            // 37 plays clip frame 10, worth 0.011, at half volume: 0.0055 on both sides, as the
            // clip is mono.
            if (f >= 37 && f < 37 + 90) l = r = (f - 37 + 10 + 1) / 1000f * 0.5f;
            if (f >= 150 && f < 170) { l += (f - 150 + 1) / 1000f; r -= (f - 150 + 1) / 1000f; }
            Assert.Equal(l, out_[f * 2], 6);
            Assert.Equal(r, out_[f * 2 + 1], 6);
        }
    }

    [Fact]
    public void A_loop_wraps_and_a_stop_silences_from_the_next_block()
    {
        var (audio, mixer) = Pulled();
        var v = audio.Play(Ramp(10), at: 0, loop: true);
        float[] a = Render(mixer, 25, block: 25);
        // Even indexes are the left channel, so index 18 is frame 9, the clip's last; index 20 is
        // frame 10, back at the start; index 48 is frame 24, clip frame 4, worth 0.005.
        Assert.Equal(new[] { 0.001f, 0.010f, 0.001f, 0.005f }, new[] { a[0], a[18], a[20], a[48] });
        v.Stop();
        float[] b = Render(mixer, 10);
        Assert.All(b, s => Assert.Equal(0f, s));
        Assert.Equal(0, audio.ActiveVoices);
    }

    [Fact]
    public void A_volume_change_glides_across_one_block()
    {
        var (audio, mixer) = Pulled();
        var ones = new AudioClip("one", Enumerable.Repeat(1f, 1000).ToArray(), 1, Rate);
        var v = audio.Play(ones, 0, loop: true, volume: 1);
        // The voice must already be sounding at full volume, or there would be no old gain to
        // glide from.
        Render(mixer, 10, 10);
        v.Volume = 0;
        float[] b = Render(mixer, 10, 10);
        // The gain falls by a tenth per frame over ten frames, and the first frame already takes a
        // step: 0.9 at frame 0, down to 0 at frame 9, index 18.
        Assert.Equal(0.9f, b[0], 5);
        Assert.Equal(0f, b[18], 5);
        float[] c = Render(mixer, 10, 10);
        Assert.All(c, s => Assert.Equal(0f, s));
    }

    private sealed class Halve : IAudioFilter
    {
        /// <summary>
        /// The ref loop variable writes back into the mixer's own span; a plain copy would change
        /// nothing.
        /// </summary>
        public void Process(Span<float> samples, int channels) { foreach (ref float s in samples) s *= 0.5f; }
    }

    [Fact]
    public void The_listeners_filter_is_the_last_stage()
    {
        var (audio, mixer) = Pulled();
        audio.AddListener().Filter = new Halve();
        audio.Play(new AudioClip("c", [0.8f, 0.8f], 1, Rate), 0);
        audio.Play(new AudioClip("c", [0.8f, 0.8f], 1, Rate), 0);
        float[] o = Render(mixer, 4, 4);
        // Two voices of 0.8 add up to 1.6 and are halved to 0.8. Limiting the sum to 1 before the
        // filter would give 0.5. The clips last two frames, so the other four values are silence.
        Assert.Equal(new[] { 0.8f, 0.8f, 0.8f, 0.8f, 0, 0, 0, 0 }, o);
    }

    [Fact]
    public void Silent_the_clock_follows_real_time_and_voices_are_kept()
    {
        var clock = new ManualClock();
        var audio = new AudioSystem(null, clock, Rate);
        Assert.False(audio.HasDevice);
        clock.Advance(1.5);
        Assert.Equal(1.5, audio.Now, 9);
        var v = audio.Play(Ramp(100), at: 2, offset: 0.05);
        Assert.True(v.Slot >= 0);
        // Of the clip's 0.1 s the offset skips 0.05, so a start at 2 ends at 2.05.
        Assert.Equal(2.05, v.EndTime, 9);
        Assert.True(v.IsPlayingAt(2.01));
        Assert.False(v.IsPlayingAt(1.99));
        clock.Advance(2);
        Assert.Equal(0, audio.ActiveVoices); // a one-shot long over gives its slot back
    }

    [Fact]
    public void Past_every_slot_a_voice_is_kept_but_silent()
    {
        var audio = new AudioSystem(null, new ManualClock(), Rate);
        var clip = Ramp(10);
        // Looping voices don't run out, so each one holds its slot and the next Play finds none
        // free.
        for (int i = 0; i < audio.Mixer.VoiceSlots; i++) audio.Play(clip, 0, loop: true);
        var extra = audio.Play(clip, 0, loop: true);
        Assert.Equal(-1, extra.Slot);
        extra.Volume = 0.3f; // no slot: nothing is sent
        Assert.Equal(0, audio.DroppedCommands);
    }

    [Fact]
    public async Task The_queue_keeps_order_across_threads()
    {
        // With 64 places for 200,000 commands the producer can run into a full queue; it moves on
        // only when an enqueue succeeds, so a refusal is retried with the same number.
        var q = new SpscQueue<AudioCommand>(64);
        const int n = 200_000;
        var consumer = Task.Run(() =>
        {
            int expect = 0;
            while (expect < n)
                if (q.TryDequeue(out var c)) { if (c.Slot != expect) return false; expect++; }
            return true;
        });
        for (int i = 0; i < n;)
            if (q.TryEnqueue(new AudioCommand { Slot = i })) i++;
        // A lost command would show up as a wrong number or leave the consumer spinning, and the
        // time limit turns the second case into a failure.
        Assert.True(await consumer.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void A_full_queue_refuses_instead_of_overwriting()
    {
        var q = new SpscQueue<AudioCommand>(4);
        for (int i = 0; i < 4; i++) Assert.True(q.TryEnqueue(new AudioCommand { Slot = i }));
        Assert.False(q.TryEnqueue(new AudioCommand { Slot = 9 }));
        Assert.True(q.TryDequeue(out var first));
        // The oldest command still comes out first, so the refused 9 did not take its place.
        Assert.Equal(0, first.Slot);
    }
}
