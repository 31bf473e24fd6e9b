/*
 * Assembles the complete state that one pilot is sent. Build finds the pilot's ship, takes the new
 * effects and calls one method for each top-level key, all under the world's gate; Pilot,
 * ShipPart, Rules and Local are here, the scene, overview and surface parts beside them. A pilot
 * may have no ship, so me can be null and the parts then fall back to defaults. Progress through
 * the effects is not kept here: the caller passes in the last mark and receives the next.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Snapshot;

/// <summary>The whole world as one pilot sees it, in the snapshot's top-level keys.</summary>
public static partial class SnapshotBuilder
{
    /// <summary>
    /// The limit is inclusive: an object at exactly 150 km is still listed. The "approach_km" rule
    /// below is a separate literal, so changing one does not change the other.
    /// </summary>
    public const double AroundKm = 150;

    /// <summary>Builds the snapshot; effects newer than <paramref name="effectsSeen"/> go into the scene.</summary>
    public static JsonObject Build(GameWorld w, string pid, long effectsSeen, out long effectsLast)
    {
        // The gate is held until the whole tree is built, so its parts agree with each other as
        // long as those who change the world take the same gate.
        lock (w.Gate)
        {
            // Null when no ship carries this pid. The snapshot is still built, with an empty
            // "ship" object.
            var me = w.Ships.FirstOrDefault(s => s.Key == pid);
            var (effects, last) = w.EffectsAfter(effectsSeen);
            // Handing this mark back as effectsSeen on the next call keeps effects already sent
            // from being sent again.
            effectsLast = last;
            var snapshot = new JsonObject
            {
                ["pilot"] = Pilot(w, me, pid),
                ["ship"] = me is null ? new JsonObject() : ShipPart(w, me),
                ["scene"] = Scene(w, me, effects),
                ["overview"] = Overview(w, me),
                ["rules"] = Rules(),
                ["zone"] = w.Zone,
                ["around"] = Around(w, me),
                ["local"] = Local(w, pid),
                ["feed"] = new JsonArray(w.FeedOf(pid).Select(l => (JsonNode)l.DeepClone()).ToArray()),
                ["clock"] = new JsonObject { ["now"] = Math.Round(w.Now, 2) },
            };
            // Optional parts are left out rather than written as null. They are attached without
            // cloning, so each of these methods must return a node that has no parent yet;
            // attaching one that already sits in a tree throws.
            if (w.JumpOf(pid) is { } jump) snapshot["jump"] = jump;
            if (w.FleetOf(pid) is { } fleet) snapshot["fleet"] = fleet;
            // This call is given the snapshot itself and may write into it, unlike its neighbours,
            // which return a value to attach.
            w.FleetJumpsInto(pid, snapshot);
            snapshot["fleet_invites"] = w.InvitesOf(pid);
            if (w.RejoinOf(pid) is { } rejoin) snapshot["fleet_rejoin"] = rejoin;
            if (w.TradeOf(pid) is { } trade) snapshot["trade"] = trade;
            if (w.TradeInviteOf(pid) is { } invite) snapshot["trade_invite"] = invite;
            if (me is not null && w.MarchesJson(me) is { } marches) snapshot["marches"] = marches;
            return snapshot;
        }
    }

    /// <summary>
    /// Rounds a number for the snapshot. Math.Round sends exact halves to the even digit, so 0.0625
    /// at three digits becomes 0.062, not 0.063.
    /// </summary>
    internal static double R(double v, int digits = 3) => Math.Round(v, digits);

    /// <summary>
    /// Ship-based values have a default for a pilot without a ship, such as an empty name or a
    /// thrust of 1, while purse, mail and status are looked up by pid and do not need one.
    /// </summary>
    private static JsonObject Pilot(GameWorld w, Ship? me, string pid)
    {
        var p = new JsonObject
        {
            ["pid"] = pid,
            ["name"] = me?.Name ?? "",
            ["school"] = me?.School ?? "",
            ["system"] = w.SystemName,
            ["docked"] = me is not null && me.Docked != "",
            ["surface"] = "",
            ["owner"] = w.IsMaster(pid),
            ["status"] = w.StatusOf(pid),
            ["kvd"] = Math.Round(w.PurseOf(pid).Kvd, 2),
            ["points"] = new JsonObject(w.PurseOf(pid).Points.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["thrust"] = R(me?.Throttle ?? 1, 2),
            ["cargo_kg"] = R(me?.CargoKg ?? 0, 1),
            ["fuel"] = 800,
            ["fuel_capacity"] = 1000,
            ["holds_kg"] = new JsonObject { [Holdings.OreBay] = R(me?.CargoKg ?? 0, 1) },
            ["mail_unread"] = w.UnreadOf(pid),
            ["drones"] = new JsonArray(me?.Drones.Select(d => (JsonNode)d).ToArray() ?? []),
            ["lenses"] = Lenses(me),
            ["target"] = me?.Target ?? "",
            ["tow"] = me is null ? "" : w.TowOf(me.Key),
            ["towed_by"] = me is null ? "" : w.TowedBy(me.Key),
            ["pulling"] = me is not null && w.Pulling(me),
            ["ore_open"] = me is null ? "" : w.OreOpenOf(me.Key),
            ["tow_consent"] = me is null ? "" : w.ConsentOf(me.Key),
            ["combat_s"] = 0,
            ["rescue"] = w.RescueOnWay(pid),
            ["school_style"] = me?.School ?? "",
            ["reputation"] = w.ReputationOf(me),
        };
        // The autopilot node is held by the ship and outlives this snapshot, so a clone is
        // attached and the ship keeps its own.
        if (me?.Autopilot is { } autopilot) p["autopilot"] = autopilot.DeepClone();
        if (w.HackJson(pid) is { } hack) p["hack"] = hack;
        if (me is not null && me.Docked != "")
        {
            p["station"] = me.Docked;
            p["station_style"] = w.StationStyle;
        }
        // Both calls read the ship and add their keys straight to p, so they run only when there
        // is one.
        if (me is not null)
        {
            HoldingsInto(w, me, p);
            SurfaceInto(w, me, pid, p);
        }
        if (w.BayOf(pid) is { } bay) p["fighters"] = bay.DeepClone();
        p["guide"] = w.TrainingOf(pid).Guide();
        return p;
    }

    /// <summary>
    /// Makes a new object on each call, since one shared node could not be attached to several
    /// snapshots.
    /// </summary>
    private static JsonObject HullSlots()
    {
        var o = new JsonObject();
        foreach (var (kind, places) in Hulls.PilotHullSlots) o[kind] = places;
        return o;
    }

    /// <summary>
    /// Describes the fitted hull. Build calls it only for a pilot with a ship, so me is never null
    /// here, unlike in Pilot.
    /// </summary>
    private static JsonObject ShipPart(GameWorld w, Ship me)
    {
        var slots = new JsonArray();
        foreach (var m in me.Slots)
            slots.Add(new JsonObject
            {
                ["key"] = m.Key, ["slot"] = m.Place, ["name"] = m.Name, ["family"] = m.Family, ["place"] = GameWorld.SeatOf(me, m),
                // A grapple says what it takes hold of; a running miner, the rock it works.
                ["target"] = m.Family == GameWorld.Grapple ? "корабль" : m.Family == "добыча" && me.Active.ContainsKey(m.Key) ? me.Target : "",
                ["optimal_km"] = m.OptimalKm, ["sound"] = m.Sound,
            });
        var ore = new JsonObject();
        foreach (var (name, kg) in me.Ore) ore[name] = R(kg, 1);
        var part = new JsonObject
        {
            ["hull"] = me.Hull.Name,
            ["kind"] = me.Hull.Kind,
            ["спрайт"] = me.Hull.Sprite,
            ["speed"] = w.SpeedLimit(me),
            ["cargo_capacity"] = me.Hull.CargoKg,
            ["holds"] = ShipBays(me.Hull),
            ["ore"] = ore,
            ["slots"] = slots,
            ["look"] = ShipLook(me),
            ["groups"] = new JsonArray(me.Groups.Select(g => (JsonNode)new JsonArray(g.Select(k => (JsonNode)k).ToArray())).ToArray()),
            ["hull_slots"] = HullSlots(),
            ["passports"] = Passports(w, me),
            ["charges"] = new JsonObject(me.Gear.Charges.Select(c => KeyValuePair.Create(Seat(c.Key), (JsonNode?)c.Value))),
        };
        TacticalInto(w, me, part);
        return part;
    }

    /// <summary>The ship's look in the gear pack's terms: one module a fitted slot whose gear the pack has, plain and small.</summary>
    // The module kinds the sample gear pack has a look for.
    private static readonly string[] GearKinds = ["mining_laser", "shield_booster", "afterburner", "autocannon", "pulse_laser", "missile_launcher"];

    /// <summary>
    /// The module's Sound doubles as its kind in the gear pack. A fitted module whose Sound is not
    /// in GearKinds is skipped, so this list can be shorter than the ship's slots and its indexes
    /// do not match theirs.
    /// </summary>
    internal static JsonObject ShipLook(Ship me)
    {
        var modules = new JsonArray();
        foreach (var m in me.Slots)
            if (Array.IndexOf(GearKinds, m.Sound) >= 0)
                modules.Add(new JsonObject { ["kind"] = m.Sound, ["style"] = "none", ["size"] = "малый" });
        return new JsonObject { ["modules"] = modules, ["record"] = new JsonObject { ["subsystems"] = new JsonObject() } };
    }

    private static JsonObject Rules() => new()
    {
        ["approach_km"] = 150,
        ["turbo_min_km"] = GameWorld.TurboMinKm,
        ["lock_km"] = GameWorld.LockKm,
        ["sound"] = SoundRules(),
        ["trade"] = new JsonObject { ["copy_name"] = CopyNameTemplate, ["head"] = "обмен между пилотами" },
        ["bug_title_chars"] = BugBoard.TitleChars,
        ["bug_frames"] = BugBoard.FramesAllowed,
        ["fleet"] = GameWorld.FleetRules(),
        ["fighters"] = FighterRules(),
        ["tactical_modes"] = TacticalRules(),
    };

    /// <summary>The sound rules: default sliders, the phones' lift, hit sounds by weapon shelf, music by zone, styles.</summary>
    public static JsonObject SoundRules() => new()
    {
        ["volume"] = new JsonObject { ["master"] = 80, ["ui"] = 70, ["world"] = 80, ["music"] = 45 },
        ["phone"] = new JsonObject { ["lift"] = 1.4 },
        ["hit_sounds"] = new JsonObject
        {
            ["laser"] = new JsonArray("лазеры", "энергетическое оружие"),
            ["projectile"] = new JsonArray("пушки", "артиллерия"),
            ["missile"] = new JsonArray("ракеты", "торпеды"),
        },
        ["music"] = new JsonObject
        {
            ["safe_space"] = new JsonArray("сейф"),
            ["deep_space"] = new JsonArray("нули", "низ"),
        },
        ["tracks"] = new JsonObject { ["styles"] = new JsonArray("calm", "drive"), ["style"] = "calm" },
        ["words"] = new JsonObject
        {
            ["master"] = "общая громкость", ["ui"] = "интерфейс", ["world"] = "корабль и бой", ["music"] = "музыка",
            ["muted"] = "без звука", ["style"] = "музыка:", ["calm"] = "спокойная", ["drive"] = "напористая",
            ["head"] = "звук игры — сохраняется на этом устройстве",
            ["master_hint"] = "всё сразу: интерфейс, корабль и музыка", ["ui_hint"] = "щелчки кнопок, окна и предупреждения",
            ["world_hint"] = "двигатели, модули, выстрелы и взрывы", ["music_hint"] = "фоновая музыка по зонам космоса",
            ["style_calm"] = "спокойная", ["style_drive"] = "напористая", ["style_hint"] = "какая музыка играет в полёте",
        },
    };

    // Every pilot of the system: players are guests a trade can be offered to (the server still
    // asks that both are docked at one station).
    private static JsonArray Local(GameWorld w, string pid)
    {
        var list = new JsonArray();
        // Only Away hides a ship; being docked does not. The pilot's own ship is listed too,
        // marked by "own".
        foreach (var s in w.Ships)
            if (!s.Away)
                list.Add(new JsonObject
                {
                    ["key"] = s.Key, ["name"] = s.Name, ["school"] = s.School, ["criminal"] = s.Criminal,
                    ["own"] = s.Key == pid, ["guest"] = s.Player, ["blocked"] = w.Blocks(pid, s.Key),
                });
        return list;
    }
}
