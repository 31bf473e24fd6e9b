/*
 * Checks how far a ship's running gear thinks it has travelled, the figure handed to its material
 * as _Dist. The tests make a whole hull from the sample art, move it between frames and read
 * Metres from the gear afterwards. The gear compares positions from frame to frame, so a frame
 * must run before the first move to give it a starting point, and another after each move.
 */
using System.Numerics;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Ships;

[Collection("looks store")]
public sealed class GearTests : IDisposable
{
    private readonly LooksRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Steps of the ship along its nose, in world units, under a parent of the given scale.</summary>
    [Theory]
    [InlineData(1f, new float[] { 2, 3 }, 5f)]
    [InlineData(1f, new float[] { 4, -6 }, -2f)]
    [InlineData(1f, new float[] { 3, 25, 1 }, 4f)]
    [InlineData(1f, new float[] { 24.9f }, 24.9f)]
    [InlineData(1f, new float[] { -30, 2 }, 2f)]
    [InlineData(0.5f, new float[] { 1 }, 2f)]
    [InlineData(0.5f, new float[] { 12.5f }, 0f)]
    public void Metres_follow_travel_along_the_nose_and_skip_jumps(float scale, float[] steps, float metres)
    {
        // The parent's scale divides the travel: a step of 1 world unit at scale 0.5 is 2 metres.
        // It also applies to the jump limit, since 12.5 units become 25 metres and are dropped,
        // while 24.9 still count.
        var holder = rig.World.Create("sprite");
        holder.Transform.LocalScale = new Vector3(scale);
        SceneObject o = LooksStore.Make(rig.World, LooksRig.Sample("hull_burlak"), LooksStore.Fire)!;
        o.Transform.SetParent(holder.Transform);
        var ship = o.Get<LooksShip>()!;
        var gear = o.Find("gear")!.Get<LooksGear>()!;
        rig.Frame();
        foreach (float step in steps)
        {
            // Steps have a sign, so 4 then −6 gives −2. A jump is skipped without spoiling what
            // follows: 3, 25, 1 gives 4.
            holder.Transform.Position += ship.Ahead * step;
            rig.Frame();
        }
        Assert.Equal(metres, gear.Metres, 3);
        var block = new PropertyBlock();
        o.Find("gear")!.Get<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(gear.Metres, block.GetFloat("_Dist"));
    }

    [Fact]
    public void Sideways_drift_does_not_count_and_a_gear_switched_on_again_skips_its_first_frame()
    {
        SceneObject o = LooksStore.Make(rig.World, LooksRig.Sample("hull_burlak"), LooksStore.Fire)!;
        var ship = o.Get<LooksShip>()!;
        var gear = o.Find("gear")!.Get<LooksGear>()!;
        rig.Frame();
        // The cross product of the nose and the up axis points sideways, so this move has no part
        // along the nose.
        o.Transform.Position += Vector3.Cross(ship.Ahead, Vector3.UnitY) * 5;
        rig.Frame();
        Assert.Equal(0, gear.Metres, 4);
        gear.Object.SetActive(false);
        rig.Frame();
        // 10 is below the jump limit, so it is the skipped first frame after switching on, and not
        // that limit, that keeps the metres at 0.
        o.Transform.Position += ship.Ahead * 10;
        gear.Object.SetActive(true);
        rig.Frame();
        Assert.Equal(0, gear.Metres, 4);
        o.Transform.Position += ship.Ahead * 3;
        rig.Frame();
        Assert.Equal(3, gear.Metres, 4);
    }

    [Fact]
    public void A_greyed_gear_keeps_its_grey_while_it_runs()
    {
        SceneObject o = LooksStore.Make(rig.World, LooksRig.Sample("hull_burlak"), LooksStore.Fire)!;
        // Grey and distance share one property block on the renderer, and the gear writes its
        // distance as frames run. A write that replaced the block would lose the grey.
        o.Get<LooksShip>()!.Abandoned(true);
        rig.Frame();
        var block = new PropertyBlock();
        o.Find("gear")!.Get<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat("_Grey"));
        Assert.True(block.HasFloat("_Dist"));
    }
}
