/*
 * Builds the starting world in a single pass and hands it back as a GameWorld. Fixed places,
 * wrecks and bookmarks are laid out around the station's coordinates, then rocks and ships are
 * scattered by one seeded Random, so equal arguments give the same layout. Ships join the list in
 * a set order that their callsigns and several later lookups depend on. The practice targets come
 * before the instructor, whose brain receives the list of their keys. The names kept as constants
 * tie places, docked ships, the drill and other classes together.
 */
namespace Orvantis.StandIn.World;

/// <summary>The sample star system: a star, planets and moons, a station with its belt, a gate, wrecks and traffic.</summary>
public static class SampleSystem
{
    /// <summary>
    /// Serves as a key as well as a label: RefineryStore opens the pilot's hangar under it,
    /// Recipes.Json gives it as the place of recipes that name none, and docked ships hold it in
    /// Docked.
    /// </summary>
    public const string StationName = "Ардена II — Верфь Кордона";
    public const string GateName = "Врата в Сельмар";
    public const string BeltName = "Пояс Ардены II";
    public const string RangeName = "Учебный полигон";

    /// <summary>
    /// The order sets how common an ore is: the draw in Build leans towards the front, so the first
    /// entry falls to about 24% of the rocks and the last to about 6%.
    /// </summary>
    private static readonly string[] Ores =
    [
        "Железная руда", "Медная руда", "Силикатная порода", "Кварцевая жила", "Титановая руда",
        "Водяной лёд", "Кобальтовая руда", "Хондрит", "Вольфрамовая руда", "Платиновая россыпь",
    ];

    /// <summary>
    /// Handed out by the number of ships already in the world. Past the end the list starts again
    /// with that number added: with 20 ships present the next is "Кречет-20".
    /// </summary>
    private static readonly string[] Callsigns =
    [
        "Кречет", "Борей", "Сапсан", "Тайга", "Маяк", "Стриж", "Полоз", "Вега", "Ирбис", "Пустельга",
        "Гранит", "Шквал", "Сирин", "Кедр", "Омут", "Лиса", "Зенит", "Рубеж", "Тур", "Янтарь",
    ];

    /// <summary>The world the server starts with; extra ships and rocks make a crowded system for measurements.</summary>
    public static GameWorld Build(int seed = 7, int extraShips = 0, int extraRocks = 0, double now = 0)
    {
        // PlanRoute starts each route from SystemName, so it has to be a system that
        // Galaxy.Systems knows, or no gates are found from here.
        var w = new GameWorld(seed, now) { SystemName = "Ардена", Zone = "сейф", ScenePoint = BeltName };
        // Rocks and ships share this generator, so an added, removed or reordered draw shifts
        // everything drawn after it. Each rock takes six draws, which means that extraRocks also
        // changes the ships' headings and waits.
        var rnd = new Random(seed);
        const double px = 14000, py = -6000; // Ардена II
        // Anchor for most of the scene: the station lies about 36 units from the planet's centre,
        // and the gate, belt, range, wrecks and ships are offsets from it and move along with it.
        double sx = px + 30, sy = py - 20;     // the station, close to its planet

        w.Places.Add(new Place { Name = "Ардена", Category = "звезда", Label = "звезда класса K", X = 0, Y = 0, StopKm = 200 });
        w.Places.Add(new Place { Name = "Ардена I", Category = "планета", Label = "раскалённая планета", X = -5200, Y = 3100, StopKm = 30 });
        w.Places.Add(new Place { Name = "Ардена II", Category = "планета", Label = "планета земного типа", X = px, Y = py, StopKm = 30 });
        w.Places.Add(new Place { Name = "Ардена II-a", Category = "луна", Label = "луна", X = px - 140, Y = py + 95, StopKm = 12 });
        w.Places.Add(new Place { Name = "Ардена III", Category = "планета", Label = "газовый гигант", X = -26000, Y = -18000, StopKm = 40 });
        w.Places.Add(new Place { Name = "Ардена III-a", Category = "луна", Label = "ледяная луна", X = -25500, Y = -18400, StopKm = 12 });
        w.Places.Add(new Place { Name = "Ардена III-b", Category = "луна", Label = "луна", X = -26600, Y = -17700, StopKm = 12 });
        w.Places.Add(new Place { Name = "Ардена IV", Category = "планета", Label = "ледяная планета", X = 31000, Y = 22000, StopKm = 30 });
        w.Places.Add(new Place { Name = StationName, Category = "станция", Label = "станция школы", Owner = "Кордонская", X = sx, Y = sy, StopKm = 2.5 });
        w.Places.Add(new Place { Name = GateName, Category = "гейт", Label = "звёздные врата", X = sx - 45, Y = sy + 38, To = "Сельмар", StopKm = 2.5 });
        // The same offset, -28 and +26, is written again where the targets are placed; change both
        // together.
        w.Places.Add(new Place { Name = RangeName, Category = "полигон", Label = "учебные стрельбы", Owner = "Кордонская", X = sx - 28, Y = sy + 26, StopKm = 0 });
        // The rocks are scattered around this same offset, +22 and -14, repeated in their loop;
        // moving only one parts the belt from its rocks.
        w.Places.Add(new Place { Name = BeltName, Category = "пояс", Label = "астероидный пояс", X = sx + 22, Y = sy - 14, StopKm = 0 });
        w.Places.Add(new Place { Name = "Ардена — Ледяная гряда", Category = "ледовое поле", Label = "ледовое поле", X = sx + 1800, Y = sy - 2400, StopKm = 0 });
        w.Places.Add(new Place { Name = "Ардена — Сизое облако", Category = "газовое облако", Label = "газовое облако", X = -25800, Y = -17600, StopKm = 0 });
        w.Places.Add(new Place { Name = "Ардена — Провал", Category = "аномалия", Label = "аномалия", X = sx - 3100, Y = sy + 900, StopKm = 0 });
        w.Places.Add(new Place { Name = "Ардена — Вышка связи", Category = "строение", Label = "строение", Owner = "Кордонская", X = sx + 600, Y = sy + 400, StopKm = 2.5 });

        int rocks = 48 + extraRocks;
        for (int i = 0; i < rocks; i++)
        {
            // The square root spreads rocks evenly over the disc instead of crowding its centre.
            // The radius grows with the extra rocks: none gives 10, 250 give 20.
            double a = rnd.NextDouble() * Math.PI * 2, r = Math.Sqrt(rnd.NextDouble()) * (10 + extraRocks / 25.0);
            double kg = 4000 + rnd.Next(0, 9000);
            // Ids stay distinct because the random part, at most 29, is smaller than the step of
            // 37. Raising the draw to 1.6 favours low indexes: 0.5 becomes about 0.33, hence index
            // 3. The field is flattened to 0.6 of its height, and a rock keeps from 35% to nearly
            // all of its starting mass.
            w.Rocks.Add(new Rock
            {
                Id = 7_100_000_000L + i * 37 + rnd.Next(0, 30),
                Ore = Ores[(int)(Math.Pow(rnd.NextDouble(), 1.6) * Ores.Length)],
                X = sx + 22 + Math.Cos(a) * r, Y = sy - 14 + Math.Sin(a) * r * 0.6,
                StartKg = kg, Kg = kg * (0.35 + rnd.NextDouble() * 0.65),
            });
        }

        w.Wrecks.Add(new Wreck { Mass = 1200, Whose = "Полоз", RowId = "об-1041", X = sx + 31, Y = sy - 6,
            Goods = { ("Железная руда", 1100), ("Импульсный лазер I", 1), ("Микросхема", 4) } });
        w.Wrecks.Add(new Wreck { Mass = 0, Whose = "Маяк", RowId = "об-1042", X = sx + 29, Y = sy - 4, Hidden = true });
        w.Wrecks.Add(new Wreck { Mass = 3400, Whose = "Ирбис", RowId = "об-1043", X = sx - 18, Y = sy + 22,
            Goods = { ("Титан", 3000), ("Лёгкая ракета «Оса»", 40) } });
        w.Derelicts.Add(new Derelict { Hull = "Сокол", Owner = "Тур", X = sx - 9, Y = sy + 12 });
        w.LostDrones.Add(new LostDrone { Name = "Пчела I", X = sx + 14, Y = sy - 19 });
        w.Marks.Add(new Bookmark("Ардена", "Тихая заводь", sx + 16, sy + 6));
        w.Marks.Add(new Bookmark("Ардена", "Сбор звена", sx - 6, sy - 12));
        w.Marks.Add(new Bookmark("Ардена", "У газового гиганта", -25900, -17950));
        // Lies in another system, so its coordinates are that system's own and not offsets from
        // the station.
        w.Marks.Add(new Bookmark("Сельмар", "Стоянка", 120, 40));

        // Appends one ship and takes two draws, heading and then wait. The callsign comes from the
        // count before the ship is added, so inserting a call renames the ships that follow.
        void AddShip(string key, Hull hull, Brain.Role role, string school, double x, double y, int stage, bool wing = false)
        {
            var s = new Ship
            {
                Key = key, Name = Callsigns[w.Ships.Count % Callsigns.Length] + (w.Ships.Count >= Callsigns.Length ? "-" + w.Ships.Count : ""),
                School = school, Hull = hull, X = x, Y = y, Heading = rnd.NextDouble() * Math.PI * 2,
                Brain = new Brain { Job = role, Stage = stage, Wait = rnd.NextDouble() * 20 },
            };
            if (role == Brain.Role.Miner) Hulls.FitMiner(s);
            s.Cap = hull.CapMax;
            // The two drones start at the ship's position with phases 0 and π, half a turn apart.
            if (wing)
                for (int d = 0; d < 2; d++)
                    s.Wing.Add(new Drone { Key = key + ":д" + d, Name = "Пчела I", Phase = d * Math.PI, X = x, Y = y });
            w.Ships.Add(s);
        }

        string[] schools = ["Кордонская", "Террианская", "Разломская", "Бездненская"];
        AddShip("npc-1", Hulls.Burevestnik, Brain.Role.Miner, "Кордонская", sx + 20, sy - 12, 1);
        AddShip("npc-2", Hulls.Burevestnik, Brain.Role.Miner, "Террианская", sx + 25, sy - 18, 1);
        AddShip("npc-3", Hulls.Skat, Brain.Role.Miner, "Разломская", sx + 5, sy - 3, 1, wing: true);
        AddShip("npc-4", Hulls.Burlak, Brain.Role.Hauler, "Террианская", sx - 20, sy + 17, 1);
        AddShip("npc-5", Hulls.Burlak, Brain.Role.Hauler, "Кордонская", sx, sy, 0);
        AddShip("npc-6", Hulls.Sokol, Brain.Role.Patrol, "Кордонская", sx + 12, sy, 0);
        AddShip("npc-7", Hulls.Kondor, Brain.Role.Patrol, "Бездненская", sx + 30, sy - 20, 0);
        AddShip("npc-8", Hulls.Burevestnik, Brain.Role.Miner, "Бездненская", sx, sy, 0);
        // These lookups go by key and First throws when nothing matches, so they must follow the
        // calls that add the ships. Both docked ships were placed exactly at the station's
        // coordinates.
        w.Ships.First(s => s.Key == "npc-5").Docked = StationName;
        w.Ships.First(s => s.Key == "npc-8").Docked = StationName;
        w.Ships.First(s => s.Key == "npc-7").Shield = 0.62;
        w.Ships.First(s => s.Key == "npc-7").Criminal = true;
        w.Ships.First(s => s.Key == "npc-6").Armour = 0.45;
        // Relies on npc-3 having been added with a wing; otherwise index 1 would not exist.
        w.Ships.First(s => s.Key == "npc-3").Wing[1].Share = 0.3;

        // Who else the overview shows near the station: a guard, a school ship, a raider at war with
        // every pilot, a criminal, a pilot's ship, and one ship that aims at whoever comes by.
        AddShip("npc-guard", Hulls.Kondor, Brain.Role.Patrol, "Кордонская", sx - 8, sy + 6, 0);
        // Here and below, the last ship in the list is the one just added, so nothing may be added
        // between a call and the lines that adjust its ship.
        w.Ships[^1].Side = "страж Кордонской";
        AddShip("npc-school", Hulls.Sokol, Brain.Role.Patrol, "Террианская", sx + 9, sy + 7, 0);
        w.Ships[^1].Side = "школа Террианская";
        AddShip("npc-raider", Hulls.Sokol, Brain.Role.Patrol, "Бездненская", sx + 16, sy + 10, 0);
        w.Ships[^1].Hostile = true;
        AddShip("npc-outlaw", Hulls.Sokol, Brain.Role.Patrol, "", sx - 14, sy - 9, 0);
        w.Ships[^1].Criminal = true;
        w.Ships[^1].Side = "вольный";
        AddShip("npc-pilot", Hulls.Burevestnik, Brain.Role.Miner, "Разломская", sx + 24, sy - 16, 1);
        w.Ships[^1].Side = "игрок";
        AddShip("npc-hunter", Hulls.Sokol, Brain.Role.Patrol, "Разломская", sx - 11, sy + 15, 0);
        w.Ships[^1].TargetsPilots = true;
        w.Cynos.Add(new CynoField("cyno-1", "Цино-поле «Тень»", "covert", sx + 6, sy - 8));

        // One object filled by the loop and then given to the instructor's brain, so the keys
        // collected here are the targets it works with.
        var drill = new Drill { Range = RangeName };
        for (int i = 1; i <= 3; i++)
        {
            // Steps of 2.1 radians are close to a third of a turn, which spaces the three targets
            // about evenly on a circle of radius 3.
            double a = i * 2.1;
            // Made without AddShip: a target gets no brain here, takes no draws and no callsign,
            // yet still counts towards the callsigns of ships added later.
            var t = new Ship
            {
                Key = "мишень-" + i, Name = "Мишень-" + i, School = "", Hull = Hulls.Sokol,
                X = sx - 28 + Math.Cos(a) * 3, Y = sy + 26 + Math.Sin(a) * 3, Heading = a, Armour = 0.8,
            };
            w.Ships.Add(t);
            drill.Targets.Add(t.Key);
        }
        w.Ships.Add(new Ship
        {
            Key = "npc-drill", Name = "Наставник", School = "Кордонская", Hull = Hulls.Kondor, X = sx - 20, Y = sy + 26,
            Brain = new Brain { Job = Brain.Role.Drill, Range = drill }, Cap = Hulls.Kondor.CapMax,
        });

        // Extra ships come last, so their number leaves the draws and names of the ships above
        // unchanged.
        for (int i = 0; i < extraShips; i++)
        {
            // The remainder is cast straight to the enum, so the roles with values 0, 1 and 2 take
            // turns; renumbering Brain.Role changes the mix.
            var role = (Brain.Role)(i % 3);
            Hull hull = role switch { Brain.Role.Miner => Hulls.Burevestnik, Brain.Role.Hauler => Hulls.Burlak, _ => Hulls.Sokol };
            // With no square root here, ships gather towards the station: about half fall within
            // 20 of the 40 units.
            double a = rnd.NextDouble() * Math.PI * 2, r = rnd.NextDouble() * 40;
            // Keys go on from npc-9, after the fixed npc-8. Schools repeat every four ships, and a
            // wing goes to i = 0, 7, 14 and so on.
            AddShip("npc-" + (9 + i), hull, role, schools[i % 4], sx + Math.Cos(a) * r, sy + Math.Sin(a) * r, 1, wing: i % 7 == 0);
        }
        return w;
    }
}
