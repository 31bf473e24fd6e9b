/*
 * Plays the effect book from the sample packs through the same triggers that the game looks use.
 * The rig starts on its own tagged book, and loading the sample book puts real recipes under the
 * triggers. Log capture is opened before the load, so lines from loading, firing and stepping all
 * land in one list, which must end with none that mentions an effect.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

public class TriggersSampleTests
{
    [Fact]
    public void TheSharedSampleBookPlaysEveryTriggerWithoutAFault()
    {
        var said = new List<string>();
        using var capture = Log.Capture(said.Add);
        using var rig = new TriggersRig();
        ArtPack shared = ArtPack.Open(SampleLooks.Packs[SampleLooks.SharedKey]);
        rig.Fx.Load(LooksFx.ReadBook(shared.Text(LooksFx.FOLDER + "fx.json")!));
        var beam = new ShotInfo { kind = "beam", beamTime = 1, beamW = 3, beamCol = 0xFF4020, fire = "flash", fire_vals = [new FxNum { k = "size", v = 2 }] };
        LooksShip ship = rig.Ship(beam, Vector3.Zero);
        Vector3 at = new(10, 0, 0);
        // These shots name no fire recipe; only the beam held by the ship does. Each has two
        // volleys or pellets where its kind uses them.
        foreach (string kind in (string[])["beam", "rail", "gun", "missile"])
            rig.Fx.Shoot(new ShotInfo { kind = kind, burst = 2, gap = 0.1f, pellets = 2, beamTime = 1, beamW = 2, missileSpeed = 20,
                bullet = new FxBullet { speed = 40, w = 1, len = 4, tint = 0xFFCC66 } }, 0.05f, _ => Vector3.Zero, () => Vector3.UnitX, at, 1);
        rig.Fx.Hit(at, true, 1);
        rig.Fx.Death(at, 2);
        Assert.True(rig.Fx.Mine(ship, 0, at, 2, true));
        Assert.True(rig.Fx.Gas(ship, 0, -at, 3, true));
        // Sixty steps make one second, in which the mine and the gas must neither vanish nor
        // double.
        for (int i = 0; i < 60; i++)
        {
            rig.Fx.Step(1 / 60f);
            Assert.Single(rig.Fx.mines);
            Assert.Single(rig.Fx.gases);
        }
        // The second argument of Assert.True names the missing recipe when this fails.
        Assert.All(TriggersRig.Names.Where(n => n != "boom").Append("mine").Append("gas"), n => Assert.True(rig.Fx.recipes.ContainsKey(n), n));
        Assert.Contains(rig.Fx.parts, p => p.q.way == "home");
        Assert.Contains(rig.Fx.parts, p => p.q.way == "curve");
        Assert.DoesNotContain(said, l => l.Contains("effect"));
    }

    [Fact]
    public void EveryShotOfTheSampleGearPlaysOnTheSampleBookWithoutAFault()
    {
        var said = new List<string>();
        using var capture = Log.Capture(said.Add);
        using var rig = new TriggersRig();
        rig.Fx.Load(LooksFx.ReadBook(ArtPack.Open(SampleLooks.Packs[SampleLooks.SharedKey]).Text(LooksFx.FOLDER + "fx.json")!));
        ModulesInfo gear = LooksStore.Info<ModulesInfo>(ArtPack.Open(SampleLooks.Packs[SampleLooks.ModulesKey]));
        var shots = gear.modules.SelectMany(m => m.shots).Where(s => s.kind.Length > 0).ToList();
        // Keeps the loop below from passing on an empty or narrowed list; Order makes the
        // comparison independent of the gear's own order.
        Assert.Equal(["beam", "gun", "missile"], shots.Select(s => s.kind).Distinct().Order());
        foreach (ShotInfo s in shots)
        {
            rig.Fx.Shoot(s, 0.05f, _ => Vector3.Zero, () => Vector3.UnitX, new Vector3(10, 0, 0), 1);
            // Parts are looked for after 0.4 s, then 8 s in coarser steps play out the rest of the
            // shot under the same capture.
            rig.Run(0.4f, 1 / 60f);
            Assert.NotEmpty(rig.Fx.parts);
            rig.Run(8, 1 / 20f);
        }
        Assert.DoesNotContain(said, l => l.Contains("effect"));
    }
}
