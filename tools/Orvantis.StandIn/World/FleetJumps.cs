using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

// Jumps onto the fields fleet members hold open in other systems, and passages through the portals
// they bridge: the snapshot's jump fields, conduit and fuel, its portals, and the three orders.
public sealed partial class GameWorld
{
    public const string FieldTooFar = "поле дальше привода", NoField = "поля нет", NoPortal = "портала нет";
    public const string JumpFuel = "изотопы";
    public const int ConduitSeats = 3;
    public const double FuelAtStartKg = 1200;

    private readonly Dictionary<string, double> _jumpFuel = new(StringComparer.Ordinal);

    /// <summary>The pilot's jump drive: its reach in light years, and galaxy map units per light year.</summary>
    public const double JumpRangeLy = 5, LyMapUnits = 60;

    // The sample fields by the index of the member holding them: system, name, word, map word, kind,
    // here, portal, fuel. Their distances are the galaxy's: Сельмар and Ярион lie within the drive's
    // reach, Эрион beyond it. One costs more fuel than the hold carries.
    private static readonly (string System, string Name, string Word, string MapWord, string Kind, bool Here, bool Portal, double FuelKg)[] SampleFields =
    [
        ("Сельмар", "Цино-поле «Искра»", "поле", "поле флота", "standard", false, false, 400),
        ("Эрион", "Цино-поле «Вал»", "поле", "поле флота", "covert", false, true, 900),
        ("Ярион", "Цино-поле «Тарс»", "маяк", "маяк флота", "standard", false, true, 1500),
        ("Ардена", "Цино-поле «Тень»", "поле", "поле флота", "covert", true, false, 0),
        ("Сельмар", "Цино-поле «Пыль»", "поле", "", "standard", false, false, 380),
    ];

    /// <summary>Light years from the pilot's system to another of the galaxy, to two decimals.</summary>
    public double JumpLy(string system)
    {
        var here = Galaxy.Systems[SystemName]!;
        var there = Galaxy.Systems[system]!;
        double dx = there["x"]!.GetValue<double>() - here["x"]!.GetValue<double>(), dy = there["y"]!.GetValue<double>() - here["y"]!.GetValue<double>();
        return Math.Round(Math.Sqrt(dx * dx + dy * dy) / LyMapUnits, 2);
    }

    private bool InJumpRange(string system) => JumpLy(system) <= JumpRangeLy;

    /// <summary>The drive's reach into the snapshot's jump block, which the galaxy map draws as a ring.</summary>
    public static void JumpDriveInto(JsonObject jump)
    {
        jump["range_ly"] = JumpRangeLy;
        jump["ly_map_units"] = LyMapUnits;
    }

    // The fields and portals of the pilot's fleet mates (the first members but himself), by index.
    private List<(FleetSeat Seat, int I)> FieldHolders(string pid) =>
        _fleetOf.TryGetValue(pid, out var f)
            ? f.Seats.Where(s => s.Pid != pid).Take(SampleFields.Length).Select((s, i) => (s, i)).ToList()
            : [];

    /// <summary>Puts the fleet's fields, the conduit and the fuel into the snapshot's jump, and the portals; call under the gate.</summary>
    public void FleetJumpsInto(string pid, JsonObject snapshot)
    {
        var holders = FieldHolders(pid);
        if (holders.Count == 0) return;
        if (snapshot["jump"] is not JsonObject jump) snapshot["jump"] = jump = new JsonObject();
        JumpDriveInto(jump);
        var fields = new JsonArray();
        foreach (var (seat, i) in holders)
        {
            var d = SampleFields[i];
            fields.Add(new JsonObject
            {
                ["system"] = d.System, ["name"] = d.Name, ["word"] = d.Word, ["map_word"] = d.MapWord, ["kind"] = d.Kind,
                ["ly"] = JumpLy(d.System), ["in_range"] = InJumpRange(d.System), ["here"] = d.Here, ["owner"] = seat.Pid, ["portal"] = d.Portal, ["fuel_kg"] = d.FuelKg,
            });
        }
        jump["fields"] = fields;
        jump["conduit"] = new JsonObject { ["seats"] = ConduitSeats, ["take"] = Math.Min(ConduitSeats, holders.Count - 1) };
        jump["fuel_item"] = JumpFuel;
        jump["fuel_have_kg"] = FuelOf(pid);
        var portals = new JsonArray();
        foreach (var (p, why) in PortalsOf(holders))
            portals.Add(new JsonObject
            {
                ["system"] = SampleFields[p.I].System, ["name"] = "мост " + NameOfPilot(p.Seat.Pid), ["ly"] = JumpLy(SampleFields[p.I].System),
                ["bridger"] = p.Seat.Pid, ["ok"] = why is null, ["why"] = why, ["fuel_item"] = JumpFuel, ["fuel_kg"] = 300,
            });
        snapshot["portals"] = portals;
    }

    // The first holder bridges a portal anyone may pass; the third one his wing alone.
    private static IEnumerable<((FleetSeat Seat, int I) P, string? Why)> PortalsOf(List<(FleetSeat Seat, int I)> holders)
    {
        if (holders.Count > 0) yield return (holders[0], null);
        if (holders.Count > 2) yield return (holders[2], "портал только для своего крыла");
    }

    private double FuelOf(string pid) => _jumpFuel.GetValueOrDefault(pid, FuelAtStartKg);

    /// <summary>A jump onto a fleet mate's field, with passengers through the conduit when asked; spends the fuel.</summary>
    public string? FleetJump(string pid, string? owner, bool conduit)
    {
        lock (Gate)
        {
            var holders = FieldHolders(pid);
            int at = holders.FindIndex(h => h.Seat.Pid == owner);
            if (at < 0 || SampleFields[holders[at].I].Here) return NoField;
            var d = SampleFields[holders[at].I];
            if (!InJumpRange(d.System)) return FieldTooFar;
            if (FuelOf(pid) < d.FuelKg) return $"не хватает топлива: нужно {d.FuelKg:0} кг";
            _jumpFuel[pid] = FuelOf(pid) - d.FuelKg;
            int passengers = conduit ? Math.Min(ConduitSeats, holders.Count - 1) : 0;
            AnswerMore = new JsonObject { ["passengers"] = passengers };
            Feed(pid, "прыжок на поле: " + d.System);
            return null;
        }
    }

    public string? PortalOpen(string pid, string? owner)
    {
        lock (Gate)
        {
            var h = FieldHolders(pid).FirstOrDefault(x => x.Seat.Pid == owner);
            return h.Seat is null || !SampleFields[h.I].Portal ? NoField : null;
        }
    }

    public string? PortalPass(string pid, string? bridger)
    {
        lock (Gate)
        {
            foreach (var (p, why) in PortalsOf(FieldHolders(pid)))
                if (p.Seat.Pid == bridger) return why;
            return NoPortal;
        }
    }
}
