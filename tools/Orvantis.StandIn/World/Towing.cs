namespace Orvantis.StandIn.World;

/// <summary>Couplings between ships, a pilot's consent to a tug, and ore holds opened for another ship.</summary>
public sealed partial class GameWorld
{
    public const double TowKm = 5;

    /// <summary>The sample system's tug among the other ships.</summary>
    public const string SampleTug = "Кречет";

    // Tower's key → the key of the ship on its coupling.
    private readonly Dictionary<string, string> _coupled = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _consent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _oreOpen = new(StringComparer.Ordinal);

    public bool IsTug(Ship s) => !s.Player && s.Name == SampleTug;

    public const string Grapple = "буксир";

    /// <summary>A test control: fits the pilot's ship with a tow grapple ("с3", an active slot).</summary>
    public void FitGrapple(string pid)
    {
        lock (Gate)
        {
            var me = Ships.First(s => s.Key == pid);
            if (me.Slots.Any(m => m.Family == Grapple)) return;
            me.Slots.Add(new Slot("с3", "активные", "Буксирный захват I", Grapple, 10, 5, ""));
        }
    }

    /// <summary>The grapple works on the target, a ship that is locked.</summary>
    public bool Pulling(Ship me) =>
        me.Slots.Any(m => m.Family == Grapple && me.Active.ContainsKey(m.Key))
        && me.Locks.GetValueOrDefault(me.Target) >= 1 && Ships.Any(s => s.Key == me.Target);

    public string TowOf(string key) => _coupled.GetValueOrDefault(key, "");

    public string TowedBy(string key)
    {
        foreach (var (tower, towed) in _coupled)
            if (towed == key) return tower;
        return "";
    }

    public string ConsentOf(string key) => _consent.GetValueOrDefault(key, "");

    public string OreOpenOf(string key) => _oreOpen.GetValueOrDefault(key, "");

    /// <summary>Why the ship of the key cannot be reached from me, or null with it.</summary>
    public string? Near(Ship me, string key, out Ship? other)
    {
        other = Ships.FirstOrDefault(s => s.Key == key && s.InSpace);
        if (key == "") return "не указан корабль";
        if (other is null || other == me) return "такого корабля рядом нет";
        double km = Km(me.X, me.Y, other.X, other.Y);
        if (km > TowKm) return $"корабль в {km:0.#} км — сцепка и перекачка берут до {TowKm:0} км";
        return null;
    }

    public string? Hook(Ship me, string key)
    {
        if (Near(me, key, out var other) is string why) return why;
        if (TowOf(me.Key) != "") return "на сцепке уже корабль — сначала отцепите";
        if (TowedBy(key) != "") return "этот корабль уже на чужой сцепке";
        _coupled[me.Key] = other!.Key;
        Feed(me.Key, "на сцепке: " + other.Name);
        return null;
    }

    /// <summary>Lets go of the coupling, mine or the one that tows me.</summary>
    public string? Release(Ship me)
    {
        if (_coupled.Remove(me.Key)) { Feed(me.Key, "сцепка отпущена"); return null; }
        string tower = TowedBy(me.Key);
        if (tower == "") return "вы ни с кем не сцеплены";
        _coupled.Remove(tower);
        Feed(me.Key, "сцепка отпущена");
        return null;
    }

    public void Consent(Ship me, string key)
    {
        if (key == "") _consent.Remove(me.Key); else _consent[me.Key] = key;
    }

    public void OpenOre(Ship me, string key)
    {
        if (key == "") _oreOpen.Remove(me.Key); else _oreOpen[me.Key] = key;
    }
}
