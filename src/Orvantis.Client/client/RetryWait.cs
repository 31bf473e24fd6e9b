namespace Orvantis.Client;

/// <summary>
/// How long to leave a failed load alone before asking again: 2 s after the first failure, twice as
/// long after each further one, at most a minute; a success clears it. Callers that ask whenever
/// they find something missing would otherwise ask on every snapshot while the server is away.
/// </summary>
public sealed class RetryWait
{
    public const double FIRST_S = 2;
    public const double MOST_S = 60;

    private int _failures;
    private double _until = double.NegativeInfinity;

    /// <summary>Whether asking again is due at <paramref name="now"/> (seconds of unscaled time).</summary>
    public bool Due(double now) => now >= _until;

    public void Failed(double now)
    {
        _failures++;
        _until = now + Math.Min(FIRST_S * Math.Pow(2, _failures - 1), MOST_S);
    }

    public void Succeeded()
    {
        _failures = 0;
        _until = double.NegativeInfinity;
    }
}
