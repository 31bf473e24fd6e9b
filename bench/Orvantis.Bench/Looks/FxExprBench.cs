using BenchmarkDotNet.Attributes;
using Orvantis.Looks;

namespace Orvantis.Bench.Looks;

/// <summary>
/// One effect expression of about ten operations, evaluated a million times against a particle's
/// table: the compiled form, the same through the text cache, and the same formula written by hand in
/// C# reading the same table. Figures are per evaluation.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FxExprBench
{
    private const int N = 1_000_000;
    private const string Src = "a0 + (a1 - a0) * clamp(t * 2, 0, 1) + sin(age * 3) * 0.1";

    private readonly LooksFx fx = new();
    private readonly Dictionary<string, float> V = new()
    {
        ["sc"] = 0.02f, ["a0"] = 1, ["a1"] = 0, ["t"] = 0.3f, ["age"] = 0.7f, ["i"] = 2, ["r1"] = 0.4f,
    };
    private FxExpr expr = null!;
    private Func<Dictionary<string, float>, float> lambda = null!;

    [GlobalSetup]
    public void Setup()
    {
        expr = fx.Compile(Src);
        lambda = W =>
        {
            float a0 = LooksFx.Get(W, "a0"), a1 = LooksFx.Get(W, "a1");
            return a0 + (a1 - a0) * Math.Clamp(LooksFx.Get(W, "t") * 2, 0, 1) + MathF.Sin(LooksFx.Get(W, "age") * 3) * 0.1f;
        };
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public float HandWrittenLambda()
    {
        float sum = 0;
        for (int k = 0; k < N; k++) sum += lambda(V);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public float Compiled()
    {
        float sum = 0;
        for (int k = 0; k < N; k++) sum += expr.Eval(V);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public float ThroughTheCache()
    {
        float sum = 0;
        for (int k = 0; k < N; k++) sum += fx.Eval(Src, V);
        return sum;
    }

    [Benchmark]
    public FxExpr CompileOnce() => FxExpr.Compile(Src);
}
