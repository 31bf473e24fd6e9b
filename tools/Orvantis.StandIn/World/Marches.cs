/*
 * Keeps each pilot's machine marches and works them out from the clock when asked, with no timer.
 * MarchesOf makes the pilot's MarchBook on first use; MarchesAdvance then moves its marches
 * through "out", "dig" and "back" and must run before stages, places or busy machines are read.
 * MarchStart, MarchRecall and MarchRetarget change a march and return null on success or the
 * reason for a refusal. MarchesJson and MarchPreview answer with JSON. MarchesReset locks Gate
 * itself; the other methods take no lock but change the same books, so the caller must hold it.
 */
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A surface vehicle of the station's garage.</summary>
public sealed record Machine(string Id, string Hull, double RoomKg, double RateKgH, string? Broken = null);

/// <summary>A deposit on the body's surface, in kilometres from the body's origin.</summary>
public sealed class Deposit
{
    public required string Id, Kind, Product, Name;
    public required double X, Y;
    public string? Creature;
    /// <summary>
    /// Lowered when a dig leg ends, not while it runs.
    /// </summary>
    public double LeftKg;
}

/// <summary>One march: the current leg from one point to another between two server times.</summary>
public sealed class March
{
    public required string Id, System, Body, Point, Product, DepositId;
    /// <summary>
    /// One of "out", "dig" or "back"; MarchesAdvance treats anything other than the first two as
    /// the way home.
    /// </summary>
    public required string Stage;
    /// <summary>
    /// The leg starts at T0 and ends at T1, in server seconds. During "dig" the machines stand at
    /// ToX, ToY, and the From point is kept from the road there.
    /// </summary>
    public required double T0, T1, FromX, FromY, ToX, ToY;
    /// <summary>
    /// Machine ids. MachineOut searches them, so a machine is busy for as long as its march is in
    /// the book.
    /// </summary>
    public required string[] Ships;
    /// <summary>
    /// Room and rate are sums over the march's machines, fixed at the start.
    /// </summary>
    public double CargoKg, RoomKg, RateKgH;
}

/// <summary>
/// Machine marches from the dock of the station of Ардена II to its deposits. Legs run by the server
/// clock: out at 0.02 km/s, dig until the machines are full or the deposit empty, back home, where the
/// march ends. Each pilot has the same garage and starts with a march on this body and one on the moon.
/// </summary>
public sealed partial class GameWorld
{
    public const string MarchBody = "Ардена II", MarchMoon = "Ардена II-a";
    /// <summary>
    /// At this speed one kilometre takes 50 s.
    /// </summary>
    public const double MarchKmPerS = 0.02, MarchScoutKm = 20;
    /// <summary>
    /// The march on the moon takes a slot too, so a new pilot with two marches has one free.
    /// </summary>
    public const int MarchSlots = 3;
    public const string NoDeposit = "залежь не найдена", SlotsFull = "все слоты заняты", MachineBusy = "машина уже в походе",
        GoingHome = "уже везёт домой", NoMarch = "поход не найден", NoMachine = "машина не найдена", NoShips = "выберите машины",
        MarchNotDocked = "походы отправляют из дока станции планеты или луны";

    /// <summary>
    /// In the same surface coordinates as the deposits, in kilometres.
    /// </summary>
    public static readonly (double X, double Y) MarchBase = (120, -40);

    /// <summary>
    /// One list serves all pilots, so it holds no state of use: whether a machine is out is read
    /// from the pilot's own book. MarchesOf takes the third machine by index, so the order matters.
    /// </summary>
    public static readonly Machine[] Garage =
    [
        new("m-1", "Ровер «Крот»", 300, 1800),
        new("m-2", "Ровер «Крот»", 300, 1800),
        new("m-3", "Самосвал «Тягач»", 900, 900),
        new("m-4", "Буровая «Игла»", 200, 3600, "в ремонте"),
    ];

    /// <summary>
    /// Keyed by the ship's Key; an entry appears when MarchesOf is first called for it.
    /// </summary>
    private readonly Dictionary<string, MarchBook> _marchBooks = new(StringComparer.Ordinal);

    private sealed class MarchBook
    {
        public readonly List<Deposit> Deposits = new();
        public readonly List<March> Own = new();
        /// <summary>
        /// Grows with each march and does not fall when one ends, so ids are not used twice within
        /// a book.
        /// </summary>
        public int Made;
    }

    /// <summary>
    /// Gives the pilot's book, filling a new one with sample deposits and two marches whose times
    /// are set relative to Now. The book does not advance here; callers do that next.
    /// </summary>
    private MarchBook MarchesOf(string pid)
    {
        if (_marchBooks.TryGetValue(pid, out var book)) return book;
        book = new MarchBook();
        (double, double) B(double dx, double dy) => (MarchBase.X + dx, MarchBase.Y + dy);
        // Places are given as offsets from the base: B(3, 17) puts d-3 at 123, -23.
        void Dep(string id, string kind, string product, string name, (double x, double y) at, double left, string? creature = null) =>
            book.Deposits.Add(new Deposit { Id = id, Kind = kind, Product = product, Name = name, X = at.x, Y = at.y, LeftKg = left, Creature = creature });
        Dep("d-1", "руда", "Железная руда", "Рыжий увал", B(9, 5), 42000);
        Dep("d-2", "руда", "Железная руда", "Ржавая падь", B(-14, 11), 8600);
        Dep("d-3", "лёд", "Водяной лёд", "Северная наледь", B(3, 17), 120000);
        Dep("d-4", "лёд", "Водяной лёд", "Стылый кратер", B(-6, -12), 2500);
        Dep("d-5", "кристаллы", "Кварцевая жила", "Звонкая гряда", B(16, -9), 15400, "песчаный червь");
        Dep("d-6", "кристаллы", "Кварцевая жила", "Дальний излом", B(-29, -18), 64000);
        // Index 2 is d-3, so the order of the Dep calls above matters. It lies about 17.26 km off,
        // a road of some 863 s, and with 700 s already gone the march arrives in about 163 s.
        var home = book.Deposits[2];
        var m3 = Garage[2];
        // Under way to the ice for most of its road: it arrives, digs and comes home while one watches.
        book.Own.Add(new March
        {
            Id = "march-" + ++book.Made, System = SystemName, Body = MarchBody, Point = home.Name, Product = home.Product, DepositId = home.Id,
            Stage = "out", T0 = Now - 700, T1 = Now - 700 + Km(MarchBase, (home.X, home.Y)) / MarchKmPerS,
            FromX = MarchBase.X, FromY = MarchBase.Y, ToX = home.X, ToY = home.Y, Ships = [m3.Id], RoomKg = m3.RoomKg, RateKgH = m3.RateKgH,
        });
        // Its machine is not in Garage, so it takes up a slot but keeps none of the pilot's
        // machines busy.
        book.Own.Add(new March
        {
            Id = "march-" + ++book.Made, System = SystemName, Body = MarchMoon, Point = "Лунный карьер", Product = "Титановая руда", DepositId = "moon-1",
            Stage = "dig", T0 = Now - 60, T1 = Now + 3000, FromX = 4, FromY = 2, ToX = 10, ToY = 6, Ships = ["moon-rover"],
            CargoKg = 150, RoomKg = 500, RateKgH = 600,
        });
        _marchBooks[pid] = book;
        return book;
    }

    /// <summary>Test control: the pilot's marches and deposits start again as a new pilot's.</summary>
    public void MarchesReset(string pid)
    {
        // Dropping the book is enough: the next MarchesOf builds a new one with times counted from
        // that moment.
        lock (Gate) _marchBooks.Remove(pid);
    }

    private static double Km((double X, double Y) a, (double X, double Y) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>
    /// The point on the leg at the given time. A digging march stands at its target, and so does
    /// one whose leg has no length in time, which also avoids dividing by zero. The clamp holds the
    /// march at an end of the leg when the time is outside it.
    /// </summary>
    private static (double X, double Y) MarchPlace(March m, double now)
    {
        if (m.Stage == "dig" || m.T0 >= m.T1) return (m.ToX, m.ToY);
        double k = Math.Clamp((now - m.T0) / (m.T1 - m.T0), 0, 1);
        return (m.FromX + k * (m.ToX - m.FromX), m.FromY + k * (m.ToY - m.FromY));
    }

    /// <summary>Moves every march of the pilot on to the leg the clock has reached; a march home ends.</summary>
    private void MarchesAdvance(MarchBook book)
    {
        // Walks a copy, because a march that gets home is removed from book.Own inside the loop.
        foreach (var m in book.Own.ToList())
        {
            // One call may pass several legs if nobody has asked for a while. Each new leg starts
            // at the old T1, not at Now, so the schedule does not depend on how often this is
            // called. From "out" to removal takes three passes, within the guard's four.
            for (int guard = 0; guard < 4 && Now >= m.T1; guard++)
            {
                var dep = book.Deposits.FirstOrDefault(d => d.Id == m.DepositId);
                if (m.Stage == "out")
                {
                    // The dig is limited by free room or by what the deposit holds, whichever is
                    // less. A deposit not in the book counts as empty.
                    double can = Math.Min(m.RoomKg - m.CargoKg, dep?.LeftKg ?? 0);
                    (m.Stage, m.T0) = ("dig", m.T1);
                    // Machine m-1 alone has 300 kg of room at 1800 kg/h and digs for 600 s. With
                    // nothing to dig T1 equals T0, and the next pass sends the march home at once.
                    // The floor of 1 on the rate keeps the division from hitting zero.
                    m.T1 = m.T0 + Math.Ceiling(Math.Max(0, can) / Math.Max(1, m.RateKgH) * 3600);
                }
                else if (m.Stage == "dig")
                {
                    // Worked out again at the end of the dig, because another march of the pilot
                    // may have drawn on the same deposit since arrival.
                    double got = Math.Min(m.RoomKg - m.CargoKg, dep?.LeftKg ?? 0);
                    m.CargoKg += Math.Max(0, got);
                    if (dep is not null) dep.LeftKg -= Math.Max(0, got);
                    (m.Stage, m.T0, m.FromX, m.FromY, m.ToX, m.ToY) = ("back", m.T1, m.ToX, m.ToY, MarchBase.X, MarchBase.Y);
                    // Must follow the assignment above, since it reads the new start. That
                    // assignment reads its whole right side before it writes, so FromX takes the
                    // old ToX.
                    m.T1 = m.T0 + Km((m.FromX, m.FromY), MarchBase) / MarchKmPerS;
                }
                else
                {
                    book.Own.Remove(m);
                    // T1 of the removed march is still in the past, so without the break the loop
                    // would run on to its guard.
                    break;
                }
            }
        }
    }

    /// <summary>The snapshot's `marches` for a pilot docked at the station of Ардена II; null anywhere else.</summary>
    public JsonObject? MarchesJson(Ship me)
    {
        if (me.Docked != SampleSystem.StationName) return null;
        var book = MarchesOf(me.Key);
        // Brings the book up to the clock first, so the deposits and marches below agree with each
        // other.
        MarchesAdvance(book);
        var deposits = new JsonArray();
        foreach (var d in book.Deposits)
        {
            var o = new JsonObject
            {
                ["id"] = d.Id, ["x"] = d.X, ["y"] = d.Y, ["kind"] = d.Kind, ["product"] = d.Product, ["name"] = d.Name,
                ["left"] = Math.Round(d.LeftKg),
            };
            if (d.Creature is not null) o["creature"] = d.Creature;
            deposits.Add(o);
        }
        var own = new JsonArray();
        foreach (var m in book.Own) own.Add(MarchJson(m));
        return new JsonObject
        {
            ["map"] = new JsonObject
            {
                ["system"] = SystemName, ["body"] = MarchBody, ["base"] = new JsonArray(MarchBase.X, MarchBase.Y),
                ["scout_km"] = MarchScoutKm, ["slots"] = MarchSlots, ["deposits"] = deposits,
            },
            ["own"] = own,
            ["seen"] = SeenMarches(),
        };
    }

    private JsonObject MarchJson(March m)
    {
        var (x, y) = MarchPlace(m, Now);
        // The stored cargo is left alone; the part dug so far is added to this copy. The moon
        // march, 60 s into its 3060 s, shows 150 + 350 · 60 / 3060, about 156.9 kg.
        double cargo = m.CargoKg;
        // Digging fills the cargo by the clock.
        if (m.Stage == "dig" && m.T1 > m.T0) cargo += (m.RoomKg - m.CargoKg) * Math.Clamp((Now - m.T0) / (m.T1 - m.T0), 0, 1);
        var cargoJson = new JsonObject();
        if (cargo > 0) cargoJson[m.Product] = Math.Round(cargo, 1);
        return new JsonObject
        {
            ["id"] = m.Id, ["system"] = m.System, ["body"] = m.Body, ["stage"] = m.Stage,
            ["t0"] = Math.Round(m.T0, 2), ["t1"] = Math.Round(m.T1, 2),
            ["from"] = new JsonArray(m.FromX, m.FromY), ["to"] = new JsonArray(m.ToX, m.ToY),
            ["x"] = Math.Round(x, 3), ["y"] = Math.Round(y, 3), ["cargo"] = cargoJson, ["product"] = m.Product, ["point"] = m.Point,
            ["ships"] = new JsonArray(m.Ships.Select(s => (JsonNode)s).ToArray()),
        };
    }

    /// <summary>Two other owners' marches going round between their camp and a deposit: 300 s out, 120 s digging, 300 s back.</summary>
    private JsonArray SeenMarches()
    {
        // Nothing is stored for these marches: their state follows from Now alone, so each pilot
        // sees the same ones.
        var list = new JsonArray();
        (string owner, double fx, double fy, double tx, double ty, double shift)[] rounds =
        [
            ("Кречет", MarchBase.X + 25, MarchBase.Y + 20, MarchBase.X + 9, MarchBase.Y + 5, 0),
            ("Сапсан", MarchBase.X - 24, MarchBase.Y - 2, MarchBase.X - 29, MarchBase.Y - 18, 240),
        ];
        foreach (var r in rounds)
        {
            // The place within the 720 s round. With Now at a multiple of 720 plus 100, the first
            // march is at 100 and on its way out, while the second, shifted by 240, is at 340 and
            // digging. start stays the same through the round, so t0 and t1 do not drift between
            // calls.
            double cycle = (Now + r.shift) % 720, start = Now - cycle;
            var (stage, t0, t1, from, to) = cycle < 300 ? ("out", start, start + 300, (r.fx, r.fy), (r.tx, r.ty))
                : cycle < 420 ? ("dig", start + 300, start + 420, (r.fx, r.fy), (r.tx, r.ty))
                : ("back", start + 420, start + 720, (r.tx, r.ty), (r.fx, r.fy));
            // A digging march stands at the far end of its leg, hence 1.
            double k = stage == "dig" ? 1 : Math.Clamp((Now - t0) / (t1 - t0), 0, 1);
            list.Add(new JsonObject
            {
                ["owner"] = r.owner, ["stage"] = stage, ["t0"] = Math.Round(t0, 2), ["t1"] = Math.Round(t1, 2),
                ["from"] = new JsonArray(from.Item1, from.Item2), ["to"] = new JsonArray(to.Item1, to.Item2),
                ["x"] = Math.Round(from.Item1 + k * (to.Item1 - from.Item1), 3), ["y"] = Math.Round(from.Item2 + k * (to.Item2 - from.Item2), 3),
            });
        }
        return list;
    }

    /// <summary>
    /// Looks in one pilot's book, so pilots do not block each other's machines. A machine on its
    /// way home is still out.
    /// </summary>
    private bool MachineOut(MarchBook book, string id) => book.Own.Any(m => m.Ships.Contains(id));

    /// <summary>The preview of a march to a deposit with the chosen machines: road, load, rate and digging time.</summary>
    public JsonObject MarchPreview(Ship me, string? deposit, string[] ships)
    {
        if (me.Docked != SampleSystem.StationName) return Refusal(MarchNotDocked);
        var book = MarchesOf(me.Key);
        MarchesAdvance(book);
        var dep = book.Deposits.FirstOrDefault(d => d.Id == deposit);
        if (dep is null) return Refusal(NoDeposit);
        var machines = new JsonArray();
        var quick = new JsonArray();
        foreach (var m in Garage)
        {
            // A broken machine gives its own reason even if it were also out. Machines with no
            // reason go to "quick".
            string? why = m.Broken ?? (MachineOut(book, m.Id) ? "в походе" : null);
            var o = new JsonObject { ["id"] = m.Id, ["hull"] = m.Hull };
            if (why is not null) o["why"] = why;
            else quick.Add(m.Id);
            machines.Add(o);
        }
        var a = new JsonObject
        {
            ["ok"] = true, ["machines"] = machines, ["quick"] = quick,
            ["slots_free"] = Math.Max(0, MarchSlots - book.Own.Count),
        };
        // Ids that are not in the garage are dropped here, while MarchStart refuses them with
        // NoMachine.
        var chosen = Garage.Where(m => ships.Contains(m.Id)).ToList();
        // With no machine chosen the answer is still "ok", with the garage and free slots but no
        // road or load.
        if (chosen.Count == 0) return a;
        if (chosen.FirstOrDefault(m => m.Broken is not null || MachineOut(book, m.Id)) is { } bad)
        {
            // The preview stays "ok" and adds the reason for the first unusable machine, leaving
            // out road and digging time.
            a["why"] = bad.Hull + ": " + (bad.Broken ?? "в походе");
            return a;
        }
        double room = chosen.Sum(m => m.RoomKg), rate = chosen.Sum(m => m.RateKgH);
        a["way_s"] = Math.Round(Km(MarchBase, (dep.X, dep.Y)) / MarchKmPerS);
        a["room_kg"] = room;
        a["rate_kg_h"] = rate;
        // Machines m-1 and m-2 sent to d-4 have 600 kg of room at 3600 kg/h against 2500 kg left,
        // so they dig for 600 s after a road of 671 s.
        a["dig_s"] = Math.Ceiling(Math.Min(room, dep.LeftKg) / rate * 3600);
        return a;
    }

    private static JsonObject Refusal(string why) => new() { ["ok"] = false, ["why"] = why };

    /// <summary>
    /// Checks the deposit, then the machines, then the slots, and returns the first reason found.
    /// The book gets the march after all checks pass, so a refusal adds nothing.
    /// </summary>
    public string? MarchStart(Ship me, string[] ships, string? deposit)
    {
        var book = MarchesOf(me.Key);
        MarchesAdvance(book);
        var dep = book.Deposits.FirstOrDefault(d => d.Id == deposit);
        if (dep is null) return NoDeposit;
        if (ships.Length == 0) return NoShips;
        var chosen = new List<Machine>();
        // Distinct keeps an id sent twice from counting its machine's room and rate twice.
        foreach (var id in ships.Distinct())
        {
            var m = Garage.FirstOrDefault(g => g.Id == id);
            if (m is null) return NoMachine;
            if (m.Broken is not null) return m.Hull + ": " + m.Broken;
            if (MachineOut(book, id)) return MachineBusy;
            chosen.Add(m);
        }
        if (book.Own.Count >= MarchSlots) return SlotsFull;
        book.Own.Add(new March
        {
            Id = "march-" + ++book.Made, System = SystemName, Body = MarchBody, Point = dep.Name, Product = dep.Product, DepositId = dep.Id,
            Stage = "out", T0 = Now, T1 = Now + Km(MarchBase, (dep.X, dep.Y)) / MarchKmPerS,
            FromX = MarchBase.X, FromY = MarchBase.Y, ToX = dep.X, ToY = dep.Y,
            Ships = chosen.Select(m => m.Id).ToArray(), RoomKg = chosen.Sum(m => m.RoomKg), RateKgH = chosen.Sum(m => m.RateKgH),
        });
        return null;
    }

    /// <summary>
    /// Turns a march home from where it is now; one already on its way back is refused.
    /// </summary>
    public string? MarchRecall(Ship me, string? march)
    {
        var book = MarchesOf(me.Key);
        MarchesAdvance(book);
        var m = book.Own.FirstOrDefault(x => x.Id == march);
        if (m is null) return NoMarch;
        if (m.Stage == "back") return GoingHome;
        // The part dug so far must be added before Leg overwrites T0 and T1, from which the share
        // is counted. A 300 kg march recalled 300 s into a 600 s dig leaves with 150 kg.
        if (m.Stage == "dig" && m.T1 > m.T0)
            m.CargoKg += (m.RoomKg - m.CargoKg) * Math.Clamp((Now - m.T0) / (m.T1 - m.T0), 0, 1);
        // Read before Leg changes the stage and the end points that MarchPlace works from.
        var (x, y) = MarchPlace(m, Now);
        Leg(m, "back", x, y, MarchBase.X, MarchBase.Y);
        return null;
    }

    /// <summary>
    /// Sends a march to another deposit straight from its present place, not by way of the dock.
    /// </summary>
    public string? MarchRetarget(Ship me, string? march, string? deposit)
    {
        var book = MarchesOf(me.Key);
        MarchesAdvance(book);
        var m = book.Own.FirstOrDefault(x => x.Id == march);
        if (m is null) return NoMarch;
        if (m.Stage == "back") return GoingHome;
        var dep = book.Deposits.FirstOrDefault(d => d.Id == deposit);
        // The book's deposits lie on MarchBody, so the march on the moon gets the same refusal as
        // an unknown deposit.
        if (dep is null || m.Body != MarchBody) return NoDeposit;
        var (x, y) = MarchPlace(m, Now);
        Leg(m, "out", x, y, dep.X, dep.Y);
        (m.DepositId, m.Point, m.Product) = (dep.Id, dep.Name, dep.Product);
        return null;
    }

    /// <summary>
    /// Starts a leg at Now, for orders given by the pilot; MarchesAdvance chains its legs from T1
    /// instead. The caller passes the present place, so the march does not jump.
    /// </summary>
    private void Leg(March m, string stage, double fx, double fy, double tx, double ty)
    {
        (m.Stage, m.FromX, m.FromY, m.ToX, m.ToY, m.T0) = (stage, fx, fy, tx, ty, Now);
        m.T1 = Now + Km((fx, fy), (tx, ty)) / MarchKmPerS;
    }
}
