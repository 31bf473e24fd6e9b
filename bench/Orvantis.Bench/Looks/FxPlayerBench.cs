using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Looks;

namespace Orvantis.Bench.Looks;

/// <summary>
/// One frame step of the effect player with 2 000 live free particles (moving, damped, turning, fading,
/// growing) and 50 ray ribbons that follow their moving ends: the walk, the expressions it evaluates and
/// the rebuild of the two layer meshes; against the same 2 000 particles moved, damped, faded and grown
/// in a plain array, the arithmetic a frame cannot do without. Figures are per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FxPlayerBench
{
    private const string Book = """
    {
      "unit": 0.05,
      "bases": [ { "tex": "spark", "k": 32, "px": 32, "py": 32 }, { "tex": "beam", "k": 16, "px": 64, "py": 16 } ],
      "recipes": [
        { "name": "dust", "items": [ { "tex": "spark", "add": 1, "vals": [
          { "k": "n", "v": "n" }, { "k": "life", "v": "100000" }, { "k": "s0", "v": "0.6" }, { "k": "s1", "v": "0.1" },
          { "k": "speed", "v": "6+r2*10" }, { "k": "dir", "v": "r3*pi*2" }, { "k": "damp", "v": "0.01" }, { "k": "vr", "v": "r1-0.5" },
          { "k": "tint", "v": "16764006" } ] } ] },
        { "name": "laser", "items": [ { "tex": "beam", "way": "ray", "add": 1, "vals": [
          { "k": "life", "v": "100000" }, { "k": "width", "v": "2*(1-t)" }, { "k": "alpha", "v": "1-t" }, { "k": "tint", "v": "16737843" } ] } ] }
      ]
    }
    """;

    private readonly LooksFx fx = new();
    private float clock;
    private readonly Vector4[] plain = new Vector4[2000];
    private readonly Vector4[] plainLook = new Vector4[2000];

    [GlobalSetup]
    public void Setup()
    {
        fx.Load(LooksFx.ReadBook(Book));
        fx.Play("dust", new() { ["sc"] = 0.05f, ["n"] = 2000 }, Vector3.Zero);
        for (int k = 0; k < 50; k++)
        {
            float a = k * 0.125f;
            fx.Play("laser", new() { ["sc"] = 0.05f }, Vector3.Zero,
                () => new Vector3(MathF.Cos(a + clock), 0, MathF.Sin(a + clock)), () => new Vector3(20 * MathF.Cos(a), 0, 20 * MathF.Sin(a)));
        }
        // warm the layers' lists and meshes up to their steady size
        for (int k = 0; k < 3; k++) fx.Step(1 / 60f);
    }

    [Benchmark(Baseline = true)]
    public float PlainArray()
    {
        const float dt = 1 / 60f;
        float keep = MathF.Pow(0.01f, dt), sum = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            ref var p = ref plain[i];
            ref var l = ref plainLook[i];
            p.Z *= keep;
            p.W *= keep;
            p.X += p.Z * dt;
            p.Y += p.W * dt;
            l.X += dt;
            l.Y = 1 - l.X * 0.001f;
            l.Z = 0.6f - 0.5f * l.X * 0.001f;
            sum += l.Y;
        }
        return sum;
    }

    [Benchmark]
    public int Frame()
    {
        clock += 1 / 60f;
        fx.Step(1 / 60f);
        return fx.parts.Count;
    }
}
