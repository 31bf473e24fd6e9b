using BenchmarkDotNet.Attributes;
using Orvantis.Looks;

namespace Orvantis.Bench.Planets;

/// <summary>
/// The ground's shared noise at the stand-in's size (256², lattices 16 and 8) against filling the same texels
/// with one colour: what generating it costs over merely writing that many bytes. It is made once per key.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GroundNoiseBench
{
    private const int SIZE = 256;

    [Benchmark(Baseline = true)]
    public byte[] OneColour()
    {
        var px = new byte[SIZE * SIZE * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = 128;
            px[i + 1] = 64;
            px[i + 3] = 255;
        }
        return px;
    }

    [Benchmark]
    public byte[] Noise() => LooksGround.NoisePixels(SIZE, 20261227, 16, 8);
}
