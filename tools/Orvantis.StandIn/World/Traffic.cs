/*
 * Drives the other ships of the system as small state machines. Think counts Wait down and runs
 * the routine for the ship's Job, which handles at most one Stage per call. A routine mostly sets
 * the ship's goal, locks and active modules, then watches on later calls for the outcome: the goal
 * cleared, the ship docked or away, the lock complete. Stage numbers mean different things for
 * each job, so Job is fixed at creation.
 */
namespace Orvantis.StandIn.World;

/// <summary>What the other pilots of the system do: mine in the belt, haul through the gate, patrol the station.</summary>
public sealed class Brain
{
    public enum Role { Miner, Hauler, Patrol, Drill }

    public Role Job { get; init; }
    public int Stage { get; set; }
    /// <summary>The range a drill ship works at.</summary>
    public Drill? Range { get; init; }
    /// <summary>
    /// Time left to pause, in the unit of dt. It keeps falling below zero, so routines test for
    /// &gt; 0 and set it afresh for each pause.
    /// </summary>
    public double Wait { get; set; }

    public void Think(GameWorld w, Ship s, double dt)
    {
        Wait -= dt;
        switch (Job)
        {
            case Role.Miner: Mine(w, s); break;
            case Role.Hauler: Haul(w, s); break;
            case Role.Patrol: Patrol(w, s); break;
            case Role.Drill: Range?.Think(w, s, dt); break;
        }
    }

    private static Place Station(GameWorld w) => w.Places.First(p => p.Category == "станция");
    private static Place Gate(GameWorld w) => w.Places.First(p => p.Category == "гейт");
    /// <summary>
    /// A system without a belt falls back to the station, while a missing station or gate makes
    /// First throw.
    /// </summary>
    private static Place Belt(GameWorld w) => w.Places.FirstOrDefault(p => p.Category == "пояс") ?? Station(w);

    /// <summary>
    /// Puts the ship 2.5 from the station on a random bearing, heading straight outward along it.
    /// </summary>
    private void Undock(GameWorld w, Ship s)
    {
        var st = Station(w);
        double a = w.Dice.NextDouble() * Math.PI * 2;
        s.Docked = "";
        s.X = st.X + Math.Cos(a) * 2.5; s.Y = st.Y + Math.Sin(a) * 2.5;
        s.Heading = a; s.Speed = s.Hull.SpeedLimit * 0.3;
    }

    private void Mine(GameWorld w, Ship s)
    {
        switch (Stage)
        {
            case 0: // docked, unloading
                // A ship that starts out in space skips unloading and goes straight to picking a
                // rock.
                if (s.Docked == "") { Stage = 1; break; }
                if (Wait > 0) break;
                s.CargoKg = 0; s.Ore.Clear();
                Undock(w, s);
                Stage = 1;
                break;
            case 1: // pick a rock
                var full = w.Rocks.Where(r => r.SpentAt is null).ToList();
                // With every rock spent the miner docks, waits, and looks again on its next trip.
                if (full.Count == 0) { GoHome(w, s); break; }
                var rock = full[w.Dice.Next(full.Count)];
                s.Goal = Goal.Approach; s.GoalKey = rock.Key; s.GoalKm = 6;
                Stage = 2;
                break;
            case 2: // flying there
                // The rock may vanish during the flight; the miner then picks another instead of
                // waiting for it.
                if (w.RockOf(s.GoalKey) is null) { Stage = 1; break; }
                if (s.Goal != Goal.None) break;
                // Starts the lock at 0; the next stage waits for it to reach 1, and starts over if
                // the entry disappears.
                s.Locks[s.GoalKey] = 0;
                Stage = 3;
                break;
            case 3: // locking, then mining
                if (!s.Locks.TryGetValue(s.GoalKey, out double got)) { Stage = 1; break; }
                if (got < 1) break;
                s.Target = s.GoalKey;
                foreach (var m in s.Slots.Where(m => m.Family == "добыча")) s.Active.TryAdd(m.Key, 0);
                Stage = 4;
                break;
            case 4:
                // Full at the smaller of the hull's capacity and 2400: a hull of 5000 leaves at
                // 2400, one of 800 at 800. Modules, locks and target are cleared first so that
                // none stay on during the trip home.
                if (s.CargoKg >= Math.Min(s.Hull.CargoKg, 2400)) { s.Active.Clear(); s.Locks.Clear(); s.Target = ""; GoHome(w, s); break; }
                // No module is running any more though the hold has room, so let go of this rock
                // and choose another.
                if (s.Active.Count == 0) { s.Locks.Clear(); s.Target = ""; Stage = 1; }
                break;
            case 5: // going home
                if (s.Docked != "") { Wait = 20 + w.Dice.NextDouble() * 25; Stage = 0; }
                else if (s.Goal == Goal.None) GoHome(w, s);
                break;
        }
    }

    private void GoHome(GameWorld w, Ship s)
    {
        s.Goal = Goal.Dock; s.GoalKey = Station(w).Name; s.GoalKm = 2;
        Stage = 5;
    }

    private void Haul(GameWorld w, Ship s)
    {
        switch (Stage)
        {
            case 0:
                if (s.Docked == "") { Stage = 1; break; }
                if (Wait > 0) break;
                Undock(w, s);
                Stage = 1;
                break;
            case 1:
                s.Goal = Goal.Jump; s.GoalKey = Gate(w).Name; s.GoalKm = 2;
                Stage = 2;
                break;
            case 2:
                // Away means the jump went through, and the ship stays gone for 30 to 70. A goal
                // cleared without it sends the hauler back to order the jump again.
                if (s.Away) { Wait = 30 + w.Dice.NextDouble() * 40; Stage = 3; }
                else if (s.Goal == Goal.None) Stage = 1;
                break;
            case 3: // on the other side of the gate
                if (Wait > 0) break;
                var g = Gate(w);
                s.Away = false;
                s.X = g.X + 1.5; s.Y = g.Y - 1.5; s.Speed = 0;
                w.Effect(new System.Text.Json.Nodes.JsonObject { ["type"] = "gate_jump", ["on"] = g.Name, ["who"] = s.Key });
                s.Goal = Goal.Dock; s.GoalKey = Station(w).Name; s.GoalKm = 2;
                Stage = 4;
                break;
            case 4:
                if (s.Docked != "") { Wait = 25 + w.Dice.NextDouble() * 30; Stage = 0; }
                else if (s.Goal == Goal.None) { s.Goal = Goal.Dock; s.GoalKey = Station(w).Name; s.GoalKm = 2; }
                break;
        }
    }

    private void Patrol(GameWorld w, Ship s)
    {
        // Stays on the current orbit until the wait runs out, but moves on at once if something
        // else replaced the orbit goal.
        if (Wait > 0 && s.Goal == Goal.Orbit) return;
        bool atStation = s.GoalKey == Station(w).Name;
        s.Goal = Goal.Orbit;
        // Alternates between station at 12 and belt at 18, beginning with the station unless the
        // goal already names it.
        s.GoalKey = atStation ? Belt(w).Name : Station(w).Name;
        s.GoalKm = atStation ? 18 : 12;
        Wait = 70 + w.Dice.NextDouble() * 60;
    }
}
