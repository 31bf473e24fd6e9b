namespace Orvantis.StandIn.World;

/// <summary>A pilot's credits and the part of them held back for its buy orders.</summary>
public sealed class Purse
{
    public double Kvd { get; set; } = 25_000;
    public double Escrow { get; set; }
    /// <summary>School → supply points: a new pilot has earned some from two schools.</summary>
    public Dictionary<string, double> Points { get; } = new(StringComparer.Ordinal) { ["Кордонская"] = 40, ["Террианская"] = 125.5 };
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, Purse> _purses = new(StringComparer.Ordinal);

    /// <summary>A pilot's purse, made the first time it is asked for; call under the gate.</summary>
    public Purse PurseOf(string pid)
    {
        if (!_purses.TryGetValue(pid, out var p)) _purses[pid] = p = new Purse();
        return p;
    }
}
