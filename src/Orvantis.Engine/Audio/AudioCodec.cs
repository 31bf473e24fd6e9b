/*
 * Turns the bytes of a sound file into a clip of interleaved floats, and writes floats back out as
 * a WAV file. The format is chosen from the leading bytes, while the name only labels the clip and
 * the error messages. WAV chunks are walked in managed code until the sample data is found; Ogg
 * goes through native buffers that are copied out and then released. The clip keeps the file's own
 * rate, and AudioClips.Load passes it on to be resampled. No state is kept between calls.
 */
using System.Buffers.Binary;
using Raylib_cs;

namespace Orvantis.Engine.Audio;

/// <summary>
/// AudioClips.Load catches this type alone, logging it and returning null; other exceptions pass
/// through to its caller.
/// </summary>
public sealed class AudioDecodeException(string message) : Exception(message);

/// <summary>
/// Decodes packaged sound files into clips: WAV (integer PCM or 32-bit float) here, Ogg Vorbis through
/// the drawing library's wave decoder, which runs on the CPU alone. Writes 16-bit WAV for the tools.
/// </summary>
public static unsafe class AudioCodec
{
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        // The length is tested first so that the slices cannot run past a short input. Bytes 4 to
        // 7, the RIFF size, are not checked.
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(name, bytes);
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            return DecodeOgg(name, bytes);
        throw new AudioDecodeException("не звуковой файл: " + name);
    }

    private static AudioClip DecodeWav(string name, ReadOnlySpan<byte> b)
    {
        // These stay zero until a "fmt " chunk of at least 16 bytes is read, so a data chunk that
        // comes first is rejected by the channel check.
        int format = 0, channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at + 4, 4));
            // A size above int.MaxValue reads as negative; the walk ends there and the method
            // throws.
            if (size < 0) break;
            int body = at + 8;
            // A chunk that claims more than the file holds is cut at the file's end, so a
            // truncated recording still yields its samples. With body 44, size 1000 and 544 bytes
            // in all, end is 544.
            int end = (int)Math.Min((long)body + size, b.Length);
            if (id.SequenceEqual("fmt "u8) && end - body >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && end - body >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is not (1 or 2) || rate <= 0) throw new AudioDecodeException("WAV: нужен один или два канала: " + name);
                return new AudioClip(name, Samples(b[body..end], format, bits, name), channels, rate);
            }
            // Chunks are padded to an even length: a 5-byte chunk with its body at 20 puts the
            // next header at 26.
            at = body + size + (size & 1);
        }
        throw new AudioDecodeException("WAV без данных: " + name);
    }

    /// <summary>
    /// Integer formats are scaled by their full range to −1 up to just under 1; 32-bit floats pass
    /// through unclamped. Integer division drops a partial sample at the end.
    /// </summary>
    private static float[] Samples(ReadOnlySpan<byte> d, int format, int bits, string name)
    {
        switch (format, bits)
        {
            case (1, 8):
            {
                var s = new float[d.Length];
                // 8-bit WAV is unsigned with silence at 128: 0 gives −1 and 255 gives about 0.992.
                for (int i = 0; i < s.Length; i++) s[i] = (d[i] - 128) / 128f;
                return s;
            }
            case (1, 16):
            {
                var s = new float[d.Length / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(i * 2, 2)) / 32768f;
                return s;
            }
            case (1, 24):
            {
                var s = new float[d.Length / 3];
                // The three bytes fill the top of an int, and the arithmetic shift back down
                // extends the sign: FF FF FF becomes −1, not 16777215.
                for (int i = 0; i < s.Length; i++)
                    s[i] = ((d[i * 3] << 8 | d[i * 3 + 1] << 16 | d[i * 3 + 2] << 24) >> 8) / 8388608f;
                return s;
            }
            case (1, 32):
            {
                var s = new float[d.Length / 4];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(i * 4, 4)) / 2147483648f;
                return s;
            }
            case (3, 32):
            {
                var s = new float[d.Length / 4];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(d.Slice(i * 4, 4));
                return s;
            }
            default:
                throw new AudioDecodeException($"WAV: формат {format}/{bits} не читается: {name}");
        }
    }

    private static AudioClip DecodeOgg(string name, ReadOnlySpan<byte> bytes)
    {
        byte[] data = bytes.ToArray();
        Wave wave;
        // The extension tells the native loader which decoder to use and needs its terminating
        // zero. Pinning keeps the collector from moving the data during the call.
        fixed (byte* ext = ".ogg\0"u8)
        fixed (byte* p0 = data)
            wave = Raylib.LoadWaveFromMemory((sbyte*)ext, p0, data.Length);
        try
        {
            // The binding's "sample count" is the library's count of frames.
            if (wave.SampleCount == 0 || wave.Channels is not (1 or 2) || wave.SampleRate == 0)
                throw new AudioDecodeException("OGG не читается: " + name);
            float* p = Raylib.LoadWaveSamples(wave);
            try
            {
                // Copied into a managed array because the native samples are freed on leaving this
                // block.
                var s = new float[wave.SampleCount * wave.Channels];
                new ReadOnlySpan<float>(p, s.Length).CopyTo(s);
                return new AudioClip(name, s, (int)wave.Channels, (int)wave.SampleRate);
            }
            finally { Raylib.UnloadWaveSamples(p); }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>16-bit PCM WAV of a clip (samples clamped to −1..1).</summary>
    public static byte[] EncodeWav16(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int data = samples.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make 200 data bytes, a
        // 244-byte file and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        // Bytes per second, then bytes per frame: 48000 Hz stereo gives 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps +1 within a short. Decoding divides by 32768, so full scale
            // comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Round(v * 32767));
        }
        return b;
    }
}
