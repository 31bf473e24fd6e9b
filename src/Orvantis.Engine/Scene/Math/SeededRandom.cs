namespace Orvantis.Engine.Scene;

/// <summary>
/// A repeatable generator: with a seed, the runtime's generator is Knuth's subtractive one, whose
/// sequence the star field and other seeded pictures depend on (a test pins the first values).
/// </summary>
public sealed class SeededRandom(int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

    /// <summary>Uniform between two bounds (either order).</summary>
    public float Range(float a, float b) => a + (b - a) * Value();

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max) => _random.Next(min, max);
}
