using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A job in a cell: a recipe's runs or a fusion, whose, how long it needs and when it began.</summary>
public sealed class CraftJob
{
    public string Recipe { get; init; } = "";
    public string Kind { get; init; } = "recipe";
    /// <summary>The owner's pilot id, or "" for another pilot known only by name.</summary>
    public string Owner { get; init; } = "";
    public string Who { get; init; } = "";
    /// <summary>Work hours the job needs, and those already worked when it began.</summary>
    public double Need { get; init; }
    public double Worked { get; init; }
    /// <summary>How much faster the shift works than one worker.</summary>
    public double Pace { get; init; } = 1;
    public double Began { get; init; }
    public bool Waiting { get; init; }
    public (string What, double Amount)[] Gives { get; init; } = [];
}

/// <summary>A place in the queue: the recipe's inputs are taken when it is booked.</summary>
public sealed class CraftBooking
{
    public int No { get; init; }
    public string Recipe { get; init; } = "";
    public double Hours { get; init; }
    public string Owner { get; init; } = "";
    public double Pace { get; init; } = 1;
    public (string What, double Amount)[] Gives { get; init; } = [];
}

/// <summary>
/// The sample station's workshop as one pilot sees it: twelve cells, some at work for other pilots,
/// one of the pilot's own recipes and one of its fusions, a queue with others' and an own booking.
/// </summary>
public sealed class Workshop
{
    public const int Cells = 12, QueueLimit = 5;
    public const double Surcharge = 1.2, UnbookLoss = 0.125;
    public const string Busy = "ячейка занята", QueueFull = "очередь полна", NotHere = "рецепт запускается только в своём месте",
        NoBooking = "бронь не найдена", NotYours = "это не ваша работа", Unknown = "нет такого рецепта";

    /// <summary>Shift workers → (time factor, labour factor).</summary>
    public static readonly (int Staff, double Time, double Labour)[] Speedups = [(1, 1, 1), (2, 1.5, 1.25), (3, 2.5, 1.4)];

    public Dictionary<int, CraftJob> Jobs { get; } = new();
    public List<CraftBooking> Queue { get; } = new();
    private int _booked;

    public static Workshop Demo(string pid, string name, double now)
    {
        var w = new Workshop();
        w.Jobs[2] = new CraftJob { Recipe = "Кремний", Who = "Ирбис", Need = 1.5, Worked = 0.4, Began = now };
        w.Jobs[3] = new CraftJob { Recipe = "Микросхема", Owner = pid, Who = name, Need = 0.5, Worked = 0.1, Began = now, Gives = [("Микросхема", 4)] };
        w.Jobs[5] = new CraftJob { Recipe = "Силовой блок", Who = "Полоз", Need = 4, Began = now, Waiting = true };
        w.Jobs[7] = new CraftJob { Recipe = Catalogue.BALE, Kind = "fusion", Owner = pid, Who = name, Need = 2, Worked = 0.5, Began = now, Gives = [(Catalogue.BALE, 1)] };
        // A name that tries to restyle the window it is shown in.
        w.Jobs[9] = new CraftJob { Recipe = "Малый накопитель энергии", Who = "<size=40>Сирин", Need = 12, Worked = 3.2, Began = now };
        w.Queue.Add(new CraftBooking { No = ++w._booked, Recipe = "Титан", Hours = 2, Owner = "" });
        w.Queue.Add(new CraftBooking { No = ++w._booked, Recipe = "Медь", Hours = 0.5, Owner = pid, Gives = [("Медь", 1)] });
        w.Queue.Add(new CraftBooking { No = ++w._booked, Recipe = "Вольфрам", Hours = 3, Owner = "" });
        return w;
    }

    public static double Left(CraftJob j, double now) =>
        j.Waiting ? (j.Need - j.Worked) * 3600 / j.Pace : Math.Max(0, (j.Need - j.Worked) * 3600 / j.Pace - (now - j.Began));

    /// <summary>Hands finished jobs' goods to their owner's hangar; the first booking takes each cell that a finished job leaves.</summary>
    public void Settle(double now, Dictionary<string, double> store, string pid, string name)
    {
        foreach (var (n, j) in Jobs.ToList())
        {
            if (j.Waiting || Left(j, now) > 0) continue;
            Jobs.Remove(n);
            if (j.Owner == pid) Give(store, j.Gives);
            if (Queue.Count == 0) continue;
            var b = Queue[0];
            Queue.RemoveAt(0);
            Jobs[n] = new CraftJob { Recipe = b.Recipe, Owner = b.Owner, Who = b.Owner == pid ? name : "Ирбис", Need = b.Hours, Pace = b.Pace, Began = now, Gives = b.Gives };
        }
    }

    private static void Give(Dictionary<string, double> store, (string What, double Amount)[] goods)
    {
        foreach (var (what, amount) in goods) store[what] = store.GetValueOrDefault(what) + amount;
    }

    public int Free => Cells - Jobs.Count;

    /// <summary>Starts a recipe in a cell, or books it: the inputs leave the hangar, or the reason why not.</summary>
    public string? Start(Recipe? r, int cell, int staff, int runs, bool book, Dictionary<string, double> store, string pid, string name, double now,
        Func<string, bool> pieces)
    {
        if (r is null) return Unknown;
        if (!r.Here) return NotHere;
        if (book && Queue.Count >= QueueLimit) return QueueFull;
        if (!book && (cell < 1 || cell > Cells || Jobs.ContainsKey(cell))) return Busy;
        runs = Math.Max(1, runs);
        var take = r.Needs.Select(n => (n.What, Amount: pieces(n.What) ? Math.Ceiling(n.Amount * runs - 1e-9) : n.Amount * runs)).ToList();
        var lacking = take.Where(t => store.GetValueOrDefault(t.What) + 1e-9 < t.Amount).ToList();
        if (lacking.Count > 0)
            return "не хватает: " + string.Join(", ", lacking.Select(t => t.What + " " + (t.Amount - store.GetValueOrDefault(t.What)).ToString("0.##", CultureInfo.InvariantCulture)));
        foreach (var (what, amount) in take)
            if ((store[what] -= amount) <= 1e-9) store.Remove(what);
        double pace = Speedups.FirstOrDefault(s => s.Staff == staff) is { Staff: > 0 } s ? s.Time : 1;
        var gives = r.Gives.Select(g => (g.What, g.Amount * runs)).ToArray();
        if (book) Queue.Add(new CraftBooking { No = ++_booked, Recipe = r.Name, Hours = r.Hours * runs, Owner = pid, Pace = pace, Gives = gives });
        else Jobs[cell] = new CraftJob { Recipe = r.Name, Owner = pid, Who = name, Need = r.Hours * runs, Pace = pace, Began = now, Gives = gives };
        return null;
    }

    /// <summary>Removes the pilot's own booking at that place among its own; a share of what it took burns.</summary>
    public string? Unbook(int index, string pid, Dictionary<string, double> store)
    {
        var own = Queue.Where(b => b.Owner == pid).ToList();
        if (index < 0 || index >= own.Count) return NoBooking;
        Queue.Remove(own[index]);
        var r = Recipes.Named(own[index].Recipe);
        if (r is not null)
        {
            double runs = own[index].Hours / Math.Max(1e-9, r.Hours);
            foreach (var (what, amount) in r.Needs) store[what] = store.GetValueOrDefault(what) + amount * runs * (1 - UnbookLoss);
        }
        return null;
    }

    public string? Cancel(int cell, string pid)
    {
        if (!Jobs.TryGetValue(cell, out var j) || j.Owner != pid) return NotYours;
        Jobs.Remove(cell);
        return null;
    }

    public JsonObject Slots(string pid, double now)
    {
        var busy = new JsonArray();
        foreach (var (n, j) in Jobs.OrderBy(p => p.Key))
            busy.Add(new JsonObject
            {
                ["номер"] = n, ["kind"] = j.Kind, ["рецепт"] = j.Recipe, ["надо_часов"] = j.Need, ["часы"] = j.Need,
                ["отработано"] = Math.Round(j.Need - Left(j, now) * j.Pace / 3600, 3), ["чей"] = j.Who, ["ждёт"] = j.Waiting,
                ["осталось_с"] = Math.Round(Left(j, now)), ["мой"] = j.Owner == pid,
            });
        return new JsonObject { ["ok"] = true, ["busy"] = busy, ["total"] = Cells, ["free"] = Free };
    }

    public JsonObject Place(bool docked) => new()
    {
        ["вид"] = "станция", ["место"] = SampleSystem.StationName, ["надбавка"] = Surcharge, ["в_доке"] = docked,
        ["занято"] = Jobs.Count, ["всего"] = Cells, ["в_очереди"] = Queue.Count, ["предел_очереди"] = QueueLimit, ["свободно"] = Free,
        ["speedups"] = new JsonArray(Speedups.Select(s => (JsonNode)new JsonObject { ["staff"] = s.Staff, ["time"] = s.Time, ["labour"] = s.Labour }).ToArray()),
        ["штраф_отмены"] = UnbookLoss,
    };

    public JsonArray QueueJson(string pid) => new(Queue.Select(b => (JsonNode)new JsonObject
    {
        ["номер"] = b.No, ["рецепт"] = b.Recipe, ["часы"] = b.Hours, ["мой"] = b.Owner == pid,
    }).ToArray());
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, Workshop> _workshops = new(StringComparer.Ordinal);

    /// <summary>The sample station's workshop as the pilot sees it, made at the first ask; call under the gate.</summary>
    public Workshop WorkshopOf(string pid)
    {
        if (!_workshops.TryGetValue(pid, out var w)) _workshops[pid] = w = Workshop.Demo(pid, NameOf(pid), Now);
        return w;
    }

    /// <summary>Test control: the pilot's workshop starts again from the sample one at its next ask.</summary>
    public void ResetWorkshop(string pid)
    {
        lock (Gate) _workshops.Remove(pid);
    }
}
