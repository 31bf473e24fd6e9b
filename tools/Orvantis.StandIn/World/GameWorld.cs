using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// The one star system of the stand-in, stepped on the server's clock. Every read and write happens under
/// <see cref="Gate"/>: the step runs on a timer while requests arrive on pool threads.
/// </summary>
public sealed partial class GameWorld
{
    public readonly object Gate = new();

    public string SystemName { get; init; } = "Ардена";
    public string Zone { get; init; } = "сейф";
    /// <summary>The site the player's scene belongs to (the belt): asteroid pictures vary by it.</summary>
    public string ScenePoint { get; init; } = "";
    public List<Place> Places { get; } = new();
    public List<Ship> Ships { get; } = new();
    public List<Rock> Rocks { get; } = new();
    public List<Wreck> Wrecks { get; } = new();
    public List<Derelict> Derelicts { get; } = new();
    public List<LostDrone> LostDrones { get; } = new();
    /// <summary>The bookmarks every pilot starts with; each pilot's own list is <see cref="MarksOf"/>.</summary>
    public List<Bookmark> Marks { get; } = new();
    private readonly Dictionary<string, List<Bookmark>> _marks = new(StringComparer.Ordinal);

    /// <summary>Server clock, seconds since 1970 UTC.</summary>
    public double Now { get; private set; }
    /// <summary>Grows with each step; viewers compare it to know whether to look again.</summary>
    public long Tick { get; private set; }

    private readonly List<WorldEffect> _effects = new();
    private long _effectSeq;
    private readonly Dictionary<string, List<JsonObject>> _feed = new(StringComparer.Ordinal);
    internal readonly Random Dice;
    private TaskCompletionSource _stepped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GameWorld(int seed = 7, double now = 0)
    {
        Dice = new Random(seed);
        Now = now > 0 ? now : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
    }

    /// <summary>Advances the world by dt seconds and wakes the streams.</summary>
    public void Step(double dt)
    {
        TaskCompletionSource woke;
        lock (Gate)
        {
            Now += dt;
            Tick++;
            foreach (var ship in Ships) StepShip(ship, dt);
            StepBays(dt);
            StepSurfaces(dt);
            _effects.RemoveAll(e => e.At < Now - 5);
            Rocks.RemoveAll(r => r.SpentAt < Now - 1);
            woke = _stepped;
            _stepped = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        woke.TrySetResult();
    }

    /// <summary>Completes at the next step.</summary>
    public Task NextStepAsync(CancellationToken ct)
    {
        lock (Gate) return _stepped.Task.WaitAsync(ct);
    }

    private void StepShip(Ship ship, double dt)
    {
        ship.Brain?.Think(this, ship, dt);
        if (!ship.InSpace) return;
        Fly(ship, dt);
        StepLocks(ship, dt);
        StepModules(ship, dt);
        StepGear(ship, dt);
        ship.Cap = Math.Min(ship.Hull.CapMax, ship.Cap + ship.Hull.CapMax / 90 * dt);
        foreach (var d in ship.Wing)
        {
            d.Phase += dt * 0.5;
            d.X = ship.X + Math.Cos(d.Phase) * 1.6;
            d.Y = ship.Y + Math.Sin(d.Phase) * 1.6;
        }
    }

    /// <summary>The player's ship, made near the station the first time the pilot is seen.</summary>
    public Ship Join(string pid, string name, string school)
    {
        lock (Gate)
        {
            var ship = Ships.FirstOrDefault(s => s.Key == pid);
            if (ship is not null) return ship;
            var home = Places.First(p => p.Category == "станция");
            ship = new Ship
            {
                Key = pid, Name = name, School = school, Hull = Hulls.Burevestnik, Player = true,
                X = home.X + 4 + Dice.NextDouble() * 2, Y = home.Y - 2 - Dice.NextDouble() * 2,
                Heading = Dice.NextDouble() * Math.PI * 2,
            };
            Hulls.FitPilot(ship);
            HoldingsOf(ship);
            ship.Cap = ship.Hull.CapMax;
            Ships.Add(ship);
            Feed(pid, $"добро пожаловать в систему {SystemName}, пилот {name}");
            Feed(pid, "подъёмные от школы: +25 000 кр.");
            return ship;
        }
    }

    /// <summary>A deleted pilot's ship leaves the world; call under the gate.</summary>
    public void Leave(string pid) => Ships.RemoveAll(s => s.Key == pid);

    public Ship? ShipOf(string pid)
    {
        lock (Gate) return Ships.FirstOrDefault(s => s.Key == pid);
    }

    /// <summary>Records an effect for every viewer; call under the gate.</summary>
    public void Effect(JsonObject body) => _effects.Add(new WorldEffect(++_effectSeq, Now, body));

    /// <summary>Effects newer than the given number, with the newest number; call under the gate.</summary>
    public (List<JsonObject> list, long last) EffectsAfter(long seen)
    {
        var list = new List<JsonObject>();
        long last = seen;
        foreach (var e in _effects)
            if (e.Seq > seen) { list.Add(e.Body); last = e.Seq; }
        return (list, last);
    }

    public long LastEffect => _effectSeq;

    /// <summary>The number of the last effect older than the given age: a poll shows what happened in the last moment.</summary>
    public long EffectsOlderThan(double seconds)
    {
        lock (Gate)
        {
            long seq = 0;
            foreach (var e in _effects)
                if (e.At < Now - seconds) seq = e.Seq;
            return _effects.Count == 0 ? _effectSeq : Math.Max(seq, _effects[0].Seq - 1);
        }
    }

    /// <summary>A line of the pilot's feed; call under the gate or from an order handler.</summary>
    public void Feed(string pid, string text)
    {
        lock (Gate)
        {
            if (!_feed.TryGetValue(pid, out var lines)) _feed[pid] = lines = new();
            lines.Add(new JsonObject { ["text"] = text, ["at"] = Math.Round(Now, 1) });
            if (lines.Count > 8) lines.RemoveAt(0);
        }
    }

    public IReadOnlyList<JsonObject> FeedOf(string pid) => _feed.TryGetValue(pid, out var l) ? l : [];

    /// <summary>A pilot's own bookmarks, the sample ones to begin with; call under the gate.</summary>
    public List<Bookmark> MarksOf(string pid)
    {
        if (!_marks.TryGetValue(pid, out var list)) _marks[pid] = list = new List<Bookmark>(Marks);
        return list;
    }

    public Place? PlaceNamed(string? name) => Places.FirstOrDefault(p => p.Name == name);

    public static double Km(double ax, double ay, double bx, double by) => Math.Sqrt((ax - bx) * (ax - bx) + (ay - by) * (ay - by));
}
