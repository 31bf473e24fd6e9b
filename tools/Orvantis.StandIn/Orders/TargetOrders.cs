/*
 * Carries out the space-menu orders on the pilot's ship: taking and dropping locks, choosing a
 * target, switching modules, and boarding or hooking an abandoned ship. Each handler reads its
 * arguments from the JSON body and returns null when the order is done, or a refusal text for the
 * pilot. The handlers check first and change the ship afterwards, so a refusal from them leaves
 * locks, modules and hull as they were. Locks gate the target: a key has to be in Locks before
 * TargetOrder accepts it, and UnlockOrder clears both together.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Locks, the current target, modules, and the abandoned-ship rows of the space menu.</summary>
internal static partial class OrderEndpoints
{
    public const int MaxLocks = 5;
    public const double BoardKm = 2.5;

    private static string? LockOrder(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        if (key == "") return "не указана цель";
        if (key == me.Key) return "нельзя взять в прицел свой корабль";
        if (key.StartsWith("т:", StringComparison.Ordinal) || w.PlaceNamed(key) is not null) return "точку нельзя взять в прицел";
        if (!w.Locate(key, out double x, out double y)) return "цель не найдена";
        double km = GameWorld.Km(me.X, me.Y, x, y);
        if (km > GameWorld.LockKm) return $"цель в {Km(km)} км — прицел берёт до {GameWorld.LockKm:0} км";
        // Locking a locked key again succeeds and keeps its stored value. This test stands before
        // the count, so a pilot with five locks can repeat one of them without being refused.
        if (me.Locks.ContainsKey(key)) return null;
        if (me.Locks.Count >= MaxLocks) return $"не больше {MaxLocks} целей в прицеле";
        me.Locks[key] = 0;
        return null;
    }

    private static string? UnlockOrder(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        me.Locks.Remove(key);
        // The target has to be one of the locks, so dropping its lock drops the target too.
        if (me.Target == key) me.Target = "";
        return null;
    }

    private static string? TargetOrder(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        if (!me.Locks.ContainsKey(key)) return "сначала возьмите цель в прицел";
        me.Target = key;
        return null;
    }

    private static string? ModuleOrder(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        // The key "добыча" addresses the whole mining family as one group; another key picks slots
        // by their own key.
        var slots = key == "добыча"
            ? me.Slots.Where(m => m.Family == "добыча").ToList()
            : me.Slots.Where(m => m.Key == key).ToList();
        if (slots.Count == 0) return key == "" ? "не указан модуль" : "нет такого модуля";
        // A group counts as on only when every slot in it runs: with two of three miners active
        // the order starts the third, and the next order stops all three.
        bool on = slots.Any(m => !me.Active.ContainsKey(m.Key));
        if (!on)
        {
            // A module caught mid-cycle finishes it before it stops.
            bool finishing = false;
            foreach (var m in slots)
            {
                double p = me.Active[m.Key];
                me.Active.Remove(m.Key);
                // Progress above 0 in a module that has a cycle moves to Finishing; at 0 the
                // module just stops.
                if (p > 0 && m.CycleS > 0) { me.Finishing[m.Key] = p; finishing = true; }
            }
            w.AnswerMore = new JsonObject { ["after"] = finishing ? "догорает" : "выкл" };
            return null;
        }
        // Every slot is checked before the first one starts, so one refusal keeps the whole group
        // from starting.
        foreach (var m in slots)
        {
            if (m.Family == "добыча" && w.MiningProblem(me, m) is string why) return why;
            if (m.Family == "щит" && me.Cap < 40) return "мало энергии для щитового ускорителя";
            if (me.Finishing.ContainsKey(m.Key)) return m.Name + ": доканчивает цикл";
            if (me.Cooldowns.ContainsKey(m.Key)) return m.Name + ": остывает";
        }
        // TryAdd leaves the progress of slots that already run untouched and starts the others at
        // 0.
        foreach (var m in slots) me.Active.TryAdd(m.Key, 0);
        w.HackOnModule(me, slots);
        w.AnswerMore = new JsonObject { ["after"] = "вкл" };
        if (slots.Any(m => m.Family == "форсаж")) w.AnswerMore["весть"] = "форсаж разгоняется";
        return null;
    }

    private static string? BoardOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (Int(b, "index") is not int i) return "не указан номер корабля";
        if (i < 0 || i >= w.Derelicts.Count) return "такого брошенного корабля уже нет";
        var d = w.Derelicts[i];
        double km = GameWorld.Km(me.X, me.Y, d.X, d.Y);
        if (km > BoardKm) return $"до корабля {Km(km)} км — занять можно ближе {Km(BoardKm)} км";
        // The hull is looked up before anything is swapped, so an unknown name leaves both ships
        // alone.
        if (Hulls.Named(d.Hull) is not Hull hull) return "этот корпус не занять";
        // The pilot moves over; the old hull stays behind, abandoned where it was.
        string old = me.Hull.Name;
        (double ox, double oy) = (me.X, me.Y);
        (me.X, me.Y) = (d.X, d.Y);
        (d.Hull, d.Owner, d.X, d.Y) = (old, me.Name, ox, oy);
        me.Hull = hull;
        me.Active.Clear();
        w.Feed(me.Key, $"вы заняли корабль «{hull.Name}»; {old} остался в пространстве");
        return null;
    }

    private static string? HookOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (Int(b, "index") is not int i) return "не указан номер корабля";
        if (i < 0 || i >= w.Derelicts.Count) return "такого брошенного корабля уже нет";
        if (!me.Slots.Any(m => m.Family == GameWorld.Grapple)) return "нет буксирного захвата — его ставят в ряд активных модулей";
        w.Feed(me.Key, $"на сцепке брошенный корабль «{w.Derelicts[i].Hull}»");
        return null;
    }
}
