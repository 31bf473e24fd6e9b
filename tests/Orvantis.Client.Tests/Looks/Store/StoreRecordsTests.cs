/*
 * Reads sample and hand-written descriptions into their records and checks the values that arrive.
 * Info reads leniently and returns a record even when the description is missing, whereas Describe
 * also applies the check and can return null. The sample tests pin figures from the packs, so
 * changing a sample means changing them here too; the last test pins the defaults and the handling
 * of wrong types.
 */
using Orvantis.Looks;
using Xunit;
using static Orvantis.Client.Tests.Looks.Store.StorePacks;

namespace Orvantis.Client.Tests.Looks.Store;

[Collection("looks store")]
public class StoreRecordsTests
{
    /// <summary>
    /// Parts keep the order of the description, so the indexes below rely on it: 0 is a core, 2 the
    /// offense part with two mounts, 3 the move part with one flame.
    /// </summary>
    [Fact]
    public void A_hull_description_reads_its_parts_mounts_and_flames()
    {
        ShipInfo s = LooksStore.Info<ShipInfo>(Sample("hull_kondor"));

        Assert.Equal(["core", "core", "offense", "move", "defense"], s.parts.Select(p => p.slot));
        Assert.Equal("tower", s.parts[0].kind);
        Assert.Equal("core_tower", s.parts[0].body);
        Assert.Equal(2, s.parts[2].mounts.Count);
        Assert.Single(s.parts[3].flames);
        Assert.Equal(["base", "offense"], s.mount_order);
        Assert.Equal(4, s.turrets.Count);
        Assert.Equal(3, s.flames.Count);
        // A flame without a radius field read correctly would stay at its default, so a positive
        // value shows that the number arrived.
        Assert.True(s.flames[0].r > 0);
        // The description's length runs along x and the nose lies at +x in description axes (the flip turns it round).
        Assert.InRange(s.hull_max[0] - s.hull_min[0], 30, 40);
        Assert.True(s.guns[0].x > 0);
        Assert.True(s.fire_colour.b > 0.5f);
    }

    [Fact]
    public void Every_sample_description_reads_into_its_record_and_passes_the_check()
    {
        Assert.NotNull(LooksStore.Describe<ShipInfo>(Sample("hull_sokol")));
        RockInfo rock = LooksStore.Describe<RockInfo>(Sample("rock_iron"))!;
        Assert.Equal([40, 30, 20, 10, 5], rock.stages);
        // Seeds and spins are parallel lists; the check refuses a rock whose seed lacks its spin,
        // so both counts are four.
        Assert.Equal(4, rock.seeds.Count);
        Assert.Equal(4, rock.spin.Count);
        WreckInfo wreck = LooksStore.Describe<WreckInfo>(Sample("wreck_5"))!;
        Assert.Equal(0.3f, wreck.unit);
        // The sample holds parts with an orbit distance and parts with zero, so both kinds go
        // through the reader.
        Assert.Contains(wreck.parts, p => p.orbit.d > 0);
        Assert.Contains(wreck.parts, p => p.orbit.d == 0);
        GasInfo gas = LooksStore.Describe<GasInfo>(Sample("gas_haze"))!;
        Assert.Equal(4, gas.variants.Count);
        Assert.Contains(gas.variants[0].puffs, p => p.lit);
        StationInfo station = LooksStore.Describe<StationInfo>(Sample("station_fortress"))!;
        // Node 1 is a root (-1) and node 2 hangs from node 1, which keeps the rule that a parent
        // stands earlier in the list.
        Assert.Equal((-1, 1), (station.nodes[1].parent, station.nodes[2].parent));
        Assert.Equal(3, station.nodes[0].@base.Count);
        Assert.Equal("sign.png", station.pictures[0].png);
        Assert.Equal(8, station.chases[0].glows.Count);
        Assert.NotNull(LooksStore.Describe<StationInfo>(Sample("gate_selmar")));
        BodyBook book = LooksStore.Describe<BodyBook>(Sample("looks_bodies"))!;
        Assert.Equal("камень", book.kinds[0].kind);
        Assert.Equal(3, book.glow.tint.Count);
        ModulesInfo modules = LooksStore.Info<ModulesInfo>(Sample("looks_modules"));
        Assert.Contains(modules.modules, m => m.key == "mining_laser.none");
        ShotInfo shot = modules.modules.First(m => m.key == "autocannon.none").shots[0];
        // The tint is read as one whole number and compared with its hexadecimal form.
        Assert.Equal(("малый", "gun", 0xFFCC66), (shot.size, shot.kind, shot.bullet.tint));
        Assert.Equal("size", shot.fire_vals[0].k);
        DronesInfo drones = LooksStore.Info<DronesInfo>(Sample("looks_drones"));
        Assert.Equal(["Пчела I", "Пчела II"], drones.drones[0].names);
        Assert.Equal("малый", drones.drones[0].shots[0].shot.size);
    }

    [Fact]
    public void Missing_fields_keep_their_defaults_and_wrong_types_never_throw()
    {
        // A number given for a string becomes its text, "5"; a string given for a list leaves the
        // list empty; and a bad entry inside a number list becomes 0 but keeps its place, so later
        // stages do not move up.
        var rock = LooksStore.Info<RockInfo>(Described("r", "{\"name\": 5, \"seeds\": \"many\", \"stages\": [40, \"x\", 10]}"));
        Assert.Equal(("5", 0.3f), (rock.name, rock.unit));
        Assert.Empty(rock.seeds);
        Assert.Equal([40, 0, 10], rock.stages);
        // The default unit differs by record: 0.3 for rocks, wrecks and gas, 1 for stations and
        // nodes.
        Assert.Equal(0.3f, LooksStore.Info<WreckInfo>(Described("w", "{}")).unit);
        Assert.Equal(0.3f, LooksStore.Info<GasInfo>(Described("g", "{}")).unit);
        Assert.Equal(1f, LooksStore.Info<StationInfo>(Described("s", "{}")).unit);
        Assert.Equal(1f, LooksStore.Info<NodeInfo>(Described("n", "{}")).unit);
        // A null entry becomes a default part with an empty slot, so the indexes still match the
        // description. Lists and nested records that are absent come back empty, not null, and can
        // be used without a null test.
        ShipInfo empty = LooksStore.Info<ShipInfo>(Described("h", "{\"parts\": [null, {\"slot\": \"core\"}]}"));
        Assert.Equal(["", "core"], empty.parts.Select(p => p.slot));
        Assert.Empty(empty.parts[1].mounts);
        Assert.Empty(empty.guns);
        Assert.NotNull(empty.net);
        // With no description at all, Info still returns an empty record, where Describe returns
        // null.
        Assert.Empty(LooksStore.Info<ShipInfo>(Described("none", (string?)null)).parts);
        NodeInfo node = LooksStore.Info<NodeInfo>(Described("n2", "{\"motion\": {\"motes\": {\"tints\": [\"a\"]}, \"flash\": {\"sparks\": 6}}}"));
        Assert.Equal(("a", 6), (node.motion.motes.tints[0], node.motion.flash.sparks));
    }
}
