/*
 * Advances a ship's locks and its cycling modules by a time step. StepLocks moves lock progress
 * and picks the target; StepModules works on that target, counting down cooldowns, letting
 * switched-off modules run out and handing each finished cycle of an active module to EndCycle,
 * which changes hold, shield or energy. MiningProblem is the test a mining module must pass before
 * its progress moves, and BeamsOf reads the same target and active modules for display.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>Locking, targets and the modules that run in cycles: mining, the shield booster, the afterburner.</summary>
public sealed partial class GameWorld
{
    public const double LockKm = 60, LockS = 2.5;

    /// <summary>
    /// Progress grows by dt / LockS, so a step of 0.5 s adds 0.2 and a lock fills in 2.5 s. The
    /// keys are copied first because the loop removes entries.
    /// </summary>
    private void StepLocks(Ship s, double dt)
    {
        foreach (string key in s.Locks.Keys.ToList())
        {
            // An existing lock holds out to 72 km (60 × 1.2); it also goes when its object can no
            // longer be located.
            if (!Locate(key, out double x, out double y) || Km(s.X, s.Y, x, y) > LockKm * 1.2)
            {
                s.Locks.Remove(key);
                if (s.Target == key) s.Target = "";
                if (s.Player) Feed(s.Key, "прицел потерян: " + NameOf(key));
                continue;
            }
            if (s.Locks[key] < 1) s.Locks[key] = Math.Min(1, s.Locks[key] + dt / LockS);
        }
        // Runs after the losses above, so a ship that just lost its target passes to another full
        // lock in the same step. With none full, the default pair has a null key and the target
        // stays empty.
        if (s.Target == "" && s.Locks.FirstOrDefault(kv => kv.Value >= 1).Key is string first) s.Target = first;
    }

    public const double CooldownS = 3;

    /// <summary>What the last order adds to its answer beside ok; set by the handler under the world's gate.</summary>
    public JsonObject? AnswerMore;

    private void StepModules(Ship s, double dt)
    {
        foreach (string key in s.Cooldowns.Keys.ToList())
            if ((s.Cooldowns[key] -= dt) <= 0) s.Cooldowns.Remove(key);
        foreach (string key in s.Finishing.Keys.ToList())
        {
            // A key without a slot counts as a one-second cycle. EndCycle is not called on this
            // path, so a cycle switched off midway brings no ore or shield.
            double left = s.Finishing[key] + dt / (s.Slots.FirstOrDefault(m => m.Key == key)?.CycleS ?? 1);
            if (left < 1) { s.Finishing[key] = left; continue; }
            s.Finishing.Remove(key);
            s.Cooldowns[key] = CooldownS;
        }
        foreach (string key in s.Active.Keys.ToList())
        {
            var slot = s.Slots.FirstOrDefault(m => m.Key == key);
            if (slot is null) { s.Active.Remove(key); continue; }
            // Tested at each step, not just at the cycle's end: when one miner fills the hold or
            // empties the rock, the next one in this loop stops.
            if (slot.Family == "добыча" && MiningProblem(s, slot) is string why)
            {
                s.Active.Remove(key);
                if (s.Player) Feed(s.Key, why);
                continue;
            }
            double p = s.Active[key] + dt / slot.CycleS;
            if (p < 1) { s.Active[key] = p; continue; }
            // The overshoot is carried over: 0.95 plus 0.1 leaves 0.05. It is stored before
            // EndCycle, which may remove the module; storing it afterwards would switch the module
            // on again.
            s.Active[key] = p - 1;
            EndCycle(s, slot);
        }
    }

    /// <summary>Why a mining module cannot run now, or null.</summary>
    public string? MiningProblem(Ship s, Slot slot)
    {
        var rock = RockOf(s.Target);
        if (rock is null) return "нет цели — возьмите камень в прицел и сделайте его целью";
        if (rock.SpentAt is not null) return "камень выработан: " + rock.Ore;
        double km = Km(s.X, s.Y, rock.X, rock.Y);
        if (km > slot.OptimalKm) return $"камень в {km.ToString("0.#", CultureInfo.GetCultureInfo("ru-RU"))} км — добытчик берёт до {slot.OptimalKm:0} км";
        if (s.CargoKg >= s.Hull.CargoKg) return "трюм полон — разгрузитесь на станции";
        return null;
    }

    private void EndCycle(Ship s, Slot slot)
    {
        switch (slot.Family)
        {
            case "добыча":
            {
                var rock = RockOf(s.Target)!;
                // Takes the least of ore left, free hold and the rolled portion: 500 kg in the
                // rock, 50 kg free and a roll of 200 give 50 kg.
                double kg = Math.Min(rock.Kg, Math.Min(s.Hull.CargoKg - s.CargoKg, 180 + Dice.Next(0, 120)));
                kg = Math.Round(kg, 1);
                rock.Kg -= kg;
                s.CargoKg += kg;
                s.Ore[rock.Ore] = s.Ore.GetValueOrDefault(rock.Ore) + kg;
                Effect(new JsonObject { ["type"] = "добыча", ["from"] = s.Key, ["on"] = rock.Key, ["kg"] = kg });
                if (s.Player) Feed(s.Key, $"добыто {kg.ToString("0.#", CultureInfo.GetCultureInfo("ru-RU"))} кг: {rock.Ore}");
                if (rock.Kg <= 0.5)
                {
                    // Gone a moment later, so this last portion still has a rock to fly from.
                    rock.SpentAt = Now;
                    if (s.Player) Feed(s.Key, "камень выработан: " + rock.Ore);
                }
                break;
            }
            case "щит":
                // The booster needs the full 40 units to fire, and spends them even when the
                // shield is already whole.
                if (s.Cap < 40) { s.Active.Remove(slot.Key); if (s.Player) Feed(s.Key, "мало энергии для щитового ускорителя"); break; }
                s.Cap -= 40;
                if (s.Shield < 1)
                {
                    s.Shield = Math.Min(1, s.Shield + 0.12);
                    Effect(new JsonObject { ["type"] = "ремонт", ["on"] = s.Key, ["amount"] = 48 });
                }
                break;
            case "форсаж":
                // Unlike the booster, this runs on whatever is left: 20 units fall to 0, and the
                // module stops.
                s.Cap = Math.Max(0, s.Cap - 25);
                if (s.Cap <= 0) s.Active.Remove(slot.Key);
                break;
        }
    }

    /// <summary>The beams a ship shows now: every running mining module reaches for the target.</summary>
    public IEnumerable<(string at, string module)> BeamsOf(Ship s)
    {
        if (s.Target == "") yield break;
        if (s.Brain?.Job == Brain.Role.Drill) { yield return (s.Target, Drill.Gun); yield break; }
        foreach (var slot in s.Slots)
            if (slot.Family == "добыча" && s.Active.ContainsKey(slot.Key)) yield return (s.Target, "добытчик");
    }
}
