using System.Globalization;

namespace Orvantis.StandIn.World;

/// <summary>A pilot's closed chat or sign-in: until when, and for how long it was closed.</summary>
public sealed record Closed(double Until, double Minutes);

/// <summary>
/// What the game masters change beyond a ship and its holdings: who is a master, a pilot's status,
/// closed chat or sign-in, letters of the world service, and the shell's automatic healing.
/// </summary>
public sealed partial class GameWorld
{
    public const double HealMost = 0.5, HealStep = 0.05, HealStart = 0.3;

    private readonly HashSet<string> _masters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _status = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Pid, string Kind), Closed> _closed = new();
    private readonly Dictionary<string, double> _heal = new(StringComparer.Ordinal);

    /// <summary>Test control: makes a pilot a game master (its snapshot's pilot.owner) or takes the right away.</summary>
    public void SetMaster(string pid, bool master = true)
    {
        lock (Gate)
            if (master) _masters.Add(pid);
            else _masters.Remove(pid);
    }

    public bool IsMaster(string pid)
    {
        lock (Gate) return _masters.Contains(pid);
    }

    /// <summary>"выпускник" or "новичок"; a pilot nobody set is a newcomer. Call under the gate.</summary>
    public string StatusOf(string pid) => _status.GetValueOrDefault(pid, "новичок");

    public void SetStatus(string pid, string status) => _status[pid] = status;

    /// <summary>Closes the chat ("чат") or the sign-in ("вход") for some minutes; 0 or less opens it again. Call under the gate.</summary>
    public void Close(string pid, string kind, double minutes)
    {
        if (minutes > 0) _closed[(pid, kind)] = new Closed(Now + minutes * 60, minutes);
        else _closed.Remove((pid, kind));
    }

    /// <summary>How the chat or sign-in is closed, in words; "" while open. Call under the gate.</summary>
    public string ClosedWords(string pid, string kind)
    {
        if (!_closed.TryGetValue((pid, kind), out var c) || c.Until <= Now) return "";
        string until = DateTimeOffset.FromUnixTimeMilliseconds((long)(c.Until * 1000)).UtcDateTime.ToString("HH:mm", CultureInfo.InvariantCulture);
        return $"на {c.Minutes.ToString("0.##", CultureInfo.InvariantCulture)} мин, до {until} UTC";
    }

    /// <summary>The share of the body below which the pilot's shell heals itself; 0 is off. Call under the gate.</summary>
    public double HealOf(string pid) => _heal.GetValueOrDefault(pid, HealStart);

    /// <summary>Stores a share clamped to the rule's range and snapped to its step, and gives it back.</summary>
    public double SetHeal(string pid, double share)
    {
        double snapped = Math.Round(Math.Clamp(share, 0, HealMost) / HealStep, MidpointRounding.ToEven) * HealStep;
        return _heal[pid] = Math.Round(snapped, 4);
    }

    /// <summary>A line in the feed of every pilot in the game; call under the gate.</summary>
    public void Announce(string text)
    {
        foreach (var s in Ships)
            if (s.Player) Feed(s.Key, text);
    }
}
