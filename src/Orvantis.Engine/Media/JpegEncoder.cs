/*
 * Turns a picture into a complete JPEG file in memory. Encode scales the quantisation tables,
 * writes the headers, then walks the picture in 8 × 8 blocks from left to right and top to bottom,
 * converting each to three colour planes. Block transforms, quantises and Huffman-codes one plane,
 * and BitWriter packs the codes into bytes on the same stream. Headers and block coding must agree
 * on tables, component order and zigzag order, since a decoder has only the headers to go by.
 */
namespace Orvantis.Engine.Media;

/// <summary>
/// A baseline JPEG writer: YCbCr without chroma subsampling (interface text keeps its coloured
/// edges), the standard quantisation tables scaled by a quality of 1..100 and the standard Huffman
/// tables. Alpha is dropped.
/// </summary>
internal static class JpegEncoder
{
    // The i-th coefficient in zigzag order sits at this index of the 8 × 8 block.
    private static readonly byte[] Zigzag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Both base tables are in plain row order, matching the index v * 8 + u in Block; Quant
    /// reorders them for the file.
    /// </summary>
    private static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry n counts the codes of length n + 1, so the entries must add up to the length of the
    /// matching value list, here 12.
    /// </summary>
    private static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    /// <summary>
    /// A DC symbol is the bit count of the difference between neighbouring blocks, 0 to 11.
    /// </summary>
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    private static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    /// <summary>
    /// In an AC symbol the high four bits count the zeros skipped and the low four give the bit
    /// count of the next coefficient: 0x31 is three zeros, then a one-bit value.
    /// </summary>
    private static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    private static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    private static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    /// <summary>
    /// Static fields initialise in textual order, so these must stay below the arrays they are
    /// built from.
    /// </summary>
    private static readonly Huffman DcLuma = new(DcLumaBits, DcValues), DcChroma = new(DcChromaBits, DcValues);
    private static readonly Huffman AcLuma = new(AcLumaBits, AcLumaValues), AcChroma = new(AcChromaBits, AcChromaValues);

    // cos((2x + 1)uπ/16) with the DCT's normalisation folded in.
    private static readonly float[] Basis = MakeBasis();

    /// <summary>
    /// A picture of 10 × 10 takes four blocks per plane; columns 10 to 15 of the right-hand ones
    /// repeat column 9.
    /// </summary>
    public static byte[] Encode(ImageRgba image, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        var lumaQ = Scaled(LumaQuant, quality);
        var chromaQ = Scaled(ChromaQuant, quality);
        // The capacity is only a first guess; the stream grows when needed.
        var output = new MemoryStream(image.Width * image.Height / 4 + 1024);
        WriteHeaders(output, image.Width, image.Height, lumaQ, chromaQ);

        var bits = new BitWriter(output);
        Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64];
        Span<int> q = stackalloc int[64];
        // Each plane predicts its DC value from its own previous block. The predictors start at 0
        // and carry across block rows without a reset.
        int dcY = 0, dcCb = 0, dcCr = 0;
        var px = image.Pixels;
        for (int by = 0; by < image.Height; by += 8)
        for (int bx = 0; bx < image.Width; bx += 8)
        {
            for (int j = 0; j < 8; j++)
            {
                // Past the edge the last row and column repeat, so the edge blocks stay smooth.
                int sy = Math.Min(by + j, image.Height - 1);
                for (int i = 0; i < 8; i++)
                {
                    int sx = Math.Min(bx + i, image.Width - 1);
                    int o = (sy * image.Width + sx) * 4;
                    float r = px[o], g = px[o + 1], b = px[o + 2];
                    // Samples must be centred on zero for the transform. Luma subtracts 128; the
                    // chroma formulas are centred already once their usual + 128 is left out.
                    y[j * 8 + i] = 0.299f * r + 0.587f * g + 0.114f * b - 128;
                    cb[j * 8 + i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                    cr[j * 8 + i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                }
            }
            // The order Y, Cb, Cr is the one the scan header announces.
            dcY = Block(bits, y, q, lumaQ, dcY, DcLuma, AcLuma);
            dcCb = Block(bits, cb, q, chromaQ, dcCb, DcChroma, AcChroma);
            dcCr = Block(bits, cr, q, chromaQ, dcCr, DcChroma, AcChroma);
        }
        // The last byte must be filled before the end marker, which goes straight to the stream so
        // that no 0 is stuffed after its 0xFF.
        bits.Flush();
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    /// <summary>
    /// Quality 50 gives scale 100 and leaves the table as it is; 90 gives 20, turning 16 into 3. At
    /// 100 the scale is 0 and the clamp lifts each entry to 1, which keeps Block from dividing by
    /// zero; the upper limit keeps entries within a byte.
    /// </summary>
    private static byte[] Scaled(byte[] table, int quality)
    {
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var result = new byte[64];
        for (int i = 0; i < 64; i++) result[i] = (byte)Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return result;
    }

    /// <summary>
    /// Returns the quantised DC value, which the caller must hand back as previousDc for the same
    /// plane's next block. q is scratch space, wholly overwritten on each call.
    /// </summary>
    private static int Block(BitWriter bits, Span<float> samples, Span<int> q, byte[] quant, int previousDc, Huffman dc, Huffman ac)
    {
        Span<float> row = stackalloc float[64];
        // Rows, then columns: the separable 2-D transform.
        for (int j = 0; j < 8; j++)
        for (int u = 0; u < 8; u++)
        {
            float s = 0;
            for (int x = 0; x < 8; x++) s += samples[j * 8 + x] * Basis[u * 8 + x];
            row[j * 8 + u] = s;
        }
        for (int v = 0; v < 8; v++)
        for (int u = 0; u < 8; u++)
        {
            float s = 0;
            for (int yy = 0; yy < 8; yy++) s += row[yy * 8 + u] * Basis[v * 8 + yy];
            int k = v * 8 + u;
            // Rounding here is where detail is lost: larger divisors turn more coefficients into
            // zeros, which code cheaply.
            q[k] = (int)MathF.Round(s / quant[k]);
        }

        int dcValue = q[0];
        // After 12, a DC of 9 gives -3: size 2, then the bits 00.
        int diff = dcValue - previousDc;
        int size = Magnitude(diff);
        dc.Write(bits, size);
        if (size > 0) bits.Write(Amplitude(diff, size), size);

        int zeros = 0;
        for (int i = 1; i < 64; i++)
        {
            int c = q[Zigzag[i]];
            if (c == 0)
            {
                zeros++;
                continue;
            }
            // Four bits hold a run of 15 at most, so 0xF0 stands for sixteen zeros. Twenty zeros
            // before a 5 become 0xF0, 0x43 and the bits 101.
            while (zeros >= 16)
            {
                ac.Write(bits, 0xF0);
                zeros -= 16;
            }
            int n = Magnitude(c);
            ac.Write(bits, (zeros << 4) | n);
            bits.Write(Amplitude(c, n), n);
            zeros = 0;
        }
        // One end-of-block symbol covers all trailing zeros. When the last coefficient is not zero
        // the block is full and needs none.
        if (zeros > 0) ac.Write(bits, 0x00);
        return dcValue;
    }

    /// <summary>
    /// Bits needed for the absolute value: 0 gives 0, 1 gives 1, -3 gives 2, 5 gives 3.
    /// </summary>
    private static int Magnitude(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    /// <summary>A value's bits: itself when positive, its one's complement in the size's bits when negative.</summary>
    private static int Amplitude(int v, int size) => v >= 0 ? v : v + (1 << size) - 1;

    /// <summary>
    /// Row u holds the cosine of frequency u at the eight sample positions. With this scaling a
    /// flat block of value 100 has a DC of 800.
    /// </summary>
    private static float[] MakeBasis()
    {
        var b = new float[64];
        for (int u = 0; u < 8; u++)
        for (int x = 0; x < 8; x++)
            b[u * 8 + x] = (u == 0 ? MathF.Sqrt(0.125f) : 0.5f) * MathF.Cos((2 * x + 1) * u * MathF.PI / 16);
        return b;
    }

    /// <summary>
    /// Segment lengths count their own two bytes but not the marker. The scan header comes last
    /// because the coded bits must follow it directly.
    /// </summary>
    private static void WriteHeaders(Stream o, int width, int height, byte[] lumaQ, byte[] chromaQ)
    {
        o.Write([0xFF, 0xD8]);
        o.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        o.Write([0xFF, 0xDB, 0, 2 + 65 * 2]);
        Quant(o, 0, lumaQ);
        Quant(o, 1, chromaQ);
        // Height precedes width, both high byte first. Each 0x11 means full resolution for that
        // component; the byte after it picks quantisation table 0 for Y and 1 for both chroma
        // planes.
        o.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        int length = 2 + 4 * 17 + DcValues.Length * 2 + AcLumaValues.Length + AcChromaValues.Length;
        o.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length]);
        Table(o, 0x00, DcLumaBits, DcValues);
        Table(o, 0x10, AcLumaBits, AcLumaValues);
        Table(o, 0x01, DcChromaBits, DcValues);
        Table(o, 0x11, AcChromaBits, AcChromaValues);
        o.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    /// <summary>
    /// The file wants zigzag order, unlike the array Block divides by.
    /// </summary>
    private static void Quant(Stream o, byte id, byte[] table)
    {
        o.WriteByte(id);
        for (int i = 0; i < 64; i++) o.WriteByte(table[Zigzag[i]]);
    }

    /// <summary>
    /// The high four bits of classAndId are 0 for DC and 1 for AC, the low four the table number
    /// used by the scan header.
    /// </summary>
    private static void Table(Stream o, byte classAndId, byte[] bits, byte[] values)
    {
        o.WriteByte(classAndId);
        o.Write(bits);
        o.Write(values);
    }

    /// <summary>The codes of a table given as counts per length and the values in order.</summary>
    private sealed class Huffman
    {
        private readonly int[] _code = new int[256];
        private readonly int[] _length = new int[256];

        /// <summary>
        /// Codes count upwards within a length and double when moving to the next. For DcLuma,
        /// symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and 6 gets 1110.
        /// </summary>
        public Huffman(byte[] bits, byte[] values)
        {
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < bits[len - 1]; i++)
                {
                    _code[values[k]] = code++;
                    _length[values[k]] = len;
                    k++;
                }
                code <<= 1;
            }
        }

        public void Write(BitWriter bits, int symbol) => bits.Write(_code[symbol], _length[symbol]);
    }

    /// <summary>Entropy-coded bits, a 0 stuffed after every 0xFF byte, padded with ones at the end.</summary>
    private sealed class BitWriter(Stream output)
    {
        /// <summary>
        /// Between calls _count is 0 to 7, the bits still waiting in _buffer.
        /// </summary>
        private int _buffer, _count;

        public void Write(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((value >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        /// <summary>
        /// Ends because Emit resets the count at the eighth bit; on a byte boundary it adds
        /// nothing.
        /// </summary>
        public void Flush()
        {
            while (_count != 0) Write(1, 1);
        }

        private void Emit()
        {
            output.WriteByte((byte)_buffer);
            // Without the 0, a decoder could take 0xFF and the next byte for a marker.
            if (_buffer == 0xFF) output.WriteByte(0);
            _buffer = 0;
            _count = 0;
        }
    }
}
