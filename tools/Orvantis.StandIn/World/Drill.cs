/*
 * Drives one firing ship from repeated calls to Think, each passing the seconds elapsed. Think
 * first ages the wrecks and revives those whose time is up, then picks a live target and runs two
 * countdowns that trigger Fire and Trick. Fire moves a destroyed target into the table of wrecks,
 * which keeps Think from choosing it until it is revived. What happens is reported through the
 * world's Effect as JSON.
 */
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// Target practice at the range: a cruiser fires on training targets, which take damage, blow up and come back,
/// so the system always shows shots, misses, damage, jamming, drains and explosions.
/// </summary>
public sealed class Drill
{
    public required string Range { get; init; }
    public List<string> Targets { get; } = new();
    /// <summary>
    /// Seconds left to the next shot and the next trick. Both start at zero, so the first step with
    /// a live target sets off both.
    /// </summary>
    private double _shot, _trick;
    /// <summary>Seconds since each wrecked target blew up.</summary>
    private readonly Dictionary<string, double> _down = new(StringComparer.Ordinal);
    public const double GoneAfterS = 1, BackAfterS = 13;

    public const string Gun = "Импульсный лазер II";

    public void Think(GameWorld w, Ship s, double dt)
    {
        // A ship already in orbit keeps its present centre and distance.
        if (s.Goal != Goal.Orbit) { s.Goal = Goal.Orbit; s.GoalKey = Range; s.GoalKm = 9; }
        // Iterates over a copy of the keys, since the body updates and removes entries.
        foreach (string key in _down.Keys.ToList())
        {
            double since = _down[key] += dt;
            // A wreck missing from the world keeps its entry and its clock runs on.
            if (w.Ships.FirstOrDefault(x => x.Key == key) is not Ship wreck) continue;
            // It stays in the scene a moment, so the explosion has somewhere to play.
            if (since >= GoneAfterS) wreck.Away = true;
            if (since < BackAfterS) continue;
            _down.Remove(key);
            (wreck.Away, wreck.Shield, wreck.Armour, wreck.Structure) = (false, 1, 1, 1);
        }
        // A fresh wreck is still in space for its first second, so the table must be checked as
        // well.
        var live = w.Ships.Where(x => Targets.Contains(x.Key) && x.InSpace && !_down.ContainsKey(x.Key)).ToList();
        // Returning here also freezes both countdowns until a target is back.
        if (live.Count == 0) { s.Target = ""; s.Locks.Clear(); return; }
        // Stays on the current target while it lives, otherwise draws one at random.
        var t = live.FirstOrDefault(x => x.Key == s.Target) ?? live[w.Dice.Next(live.Count)];
        s.Target = t.Key;
        s.Locks[t.Key] = 1;
        _shot -= dt;
        _trick -= dt;
        if (_shot <= 0)
        {
            _shot = 2.2;
            Fire(w, s, t);
        }
        if (_trick <= 0)
        {
            _trick = 7 + w.Dice.NextDouble() * 5;
            Trick(w, s, t);
        }
    }

    /// <summary>
    /// Layers hold shares from 0 to 1, worth 400, 300 and 250 points. A hit of 50 on a shield of
    /// 0.05 takes 20 points there, and the other 30 cost 0.1 of the armour.
    /// </summary>
    private void Fire(GameWorld w, Ship s, Ship t)
    {
        if (w.Dice.NextDouble() < 0.2)
        {
            w.Effect(new JsonObject { ["type"] = "промах", ["on"] = t.Key, ["who"] = s.Key });
            return;
        }
        var damage = new JsonObject();
        double hit = 30 + w.Dice.Next(0, 40);
        if (t.Shield > 0)
        {
            double took = Math.Min(t.Shield, hit / 400);
            t.Shield -= took; damage["щит"] = Math.Round(took * 400, 1); hit -= took * 400;
        }
        if (hit > 0 && t.Armour > 0)
        {
            double took = Math.Min(t.Armour, hit / 300);
            t.Armour -= took; damage["броня"] = Math.Round(took * 300, 1); hit -= took * 300;
        }
        if (hit > 0)
        {
            double took = Math.Min(t.Structure, hit / 250);
            t.Structure -= took; damage["структура"] = Math.Round(took * 250, 1);
        }
        w.Effect(new JsonObject { ["type"] = "выстрел", ["from"] = s.Key, ["on"] = t.Key, ["module"] = Gun, ["damage"] = damage });
        // The small margin counts a rounding remainder as destroyed.
        if (t.Structure <= 0.001)
        {
            w.Effect(new JsonObject { ["type"] = "взрыв", ["who"] = t.Key });
            t.Structure = 0;
            _down[t.Key] = 0;
            s.Target = "";
            s.Locks.Remove(t.Key);
        }
    }

    private static void Trick(GameWorld w, Ship s, Ship t)
    {
        switch (w.Dice.Next(5))
        {
            case 0: w.Effect(new JsonObject { ["type"] = "джам", ["who"] = s.Key, ["on"] = t.Key }); break;
            case 1: w.Effect(new JsonObject { ["type"] = "нейт", ["who"] = s.Key, ["on"] = t.Key, ["kwh"] = 40 + w.Dice.Next(0, 60) }); break;
            case 2: w.Effect(new JsonObject { ["type"] = "подсветка", ["who"] = s.Key, ["on"] = t.Key, ["own_side"] = false }); break;
            case 3: w.Effect(new JsonObject { ["type"] = "смартбомба", ["who"] = s.Key, ["radius_km"] = 5 }); break;
            // Scatters the loss up to 3 either way from the orbit centre; nothing is sent if that
            // place can't be located.
            default:
                // A training drone released and shot down over the range.
                if (w.Locate(s.GoalKey, out double x, out double y))
                    w.Effect(new JsonObject { ["type"] = "дрон_сбит", ["x"] = Math.Round(x + w.Dice.NextDouble() * 6 - 3, 3), ["y"] = Math.Round(y + w.Dice.NextDouble() * 6 - 3, 3) });
                break;
        }
        // The targets patch themselves up between rounds.
        if (t.Shield < 1)
        {
            // On Fire's scale of 400, 0.15 of a shield is the 60 reported below.
            t.Shield = Math.Min(1, t.Shield + 0.15);
            w.Effect(new JsonObject { ["type"] = "ремонт", ["on"] = t.Key, ["who"] = t.Key, ["amount"] = 60 });
        }
    }
}
