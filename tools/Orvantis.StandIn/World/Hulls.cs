namespace Orvantis.StandIn.World;

/// <summary>The hulls that fly in the sample system and the modules fitted to them.</summary>
public static class Hulls
{
    public static readonly Hull Burevestnik = new("Буревестник", "добытчик", "art/ships/буревестник.png", 320, 1.4, 5000, 420);
    public static readonly Hull Sokol = new("Сокол", "перехватчик", "art/ships/сокол.png", 520, 2.2, 300, 300);
    public static readonly Hull Burlak = new("Бурлак", "грузовоз", "art/ships/бурлак.png", 180, 0.6, 60000, 900);
    public static readonly Hull Kondor = new("Кондор", "крейсер", "art/ships/кондор.png", 260, 0.9, 900, 1400);
    public static readonly Hull Skat = new("Скат", "дроновоз", "art/ships/скат.png", 220, 0.8, 12000, 1100);

    public static readonly IReadOnlyList<Hull> All = [Burevestnik, Sokol, Burlak, Kondor, Skat];

    public static Hull? Named(string name) => All.FirstOrDefault(h => h.Name == name);

    public const string MinerName = "Добытчик руды I";

    /// <summary>Two mining lasers, a shield booster and an afterburner: what a new pilot starts with.</summary>
    public static void FitMiner(Ship s)
    {
        s.Slots.Clear();
        s.Slots.Add(new Slot("в1", "верх", MinerName, "добыча", 10, 6, "mining_laser"));
        s.Slots.Add(new Slot("в2", "верх", MinerName, "добыча", 10, 6, "mining_laser"));
        s.Slots.Add(new Slot("с1", "середина", "Малый щитовой ускоритель", "щит", 0, 4, "shield_booster"));
        s.Slots.Add(new Slot("с2", "середина", "Форсажная камера", "форсаж", 0, 10, "afterburner"));
    }
}
