/*
 * Loads the player from the sample shared pack into a headless scene and checks the materials,
 * meshes and shared state that result. The first test calls LooksFx.From directly, plays effects
 * and lets the host's frames drive the player until the particles have died. The second goes
 * through LooksStore, where the source of the base material depends on whether SharedFrom has
 * already run. The store is static, so that test resets it before and after.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

// The player it loads becomes the shared LooksFx.Main, which the node and body tests read too.
[Collection("looks store")]
public class PlayerLoadTests
{
    [Fact]
    public void FromLoadsTheSharedBookAndDrawsEachTextureAndBlendInOneMesh()
    {
        var host = new HeadlessHost(320, 200);
        var world = new SceneWorld(host.Engine);
        ArtPack shared = ArtPack.Open(SampleLooks.Packs[SampleLooks.SharedKey]);
        Material puff = shared.Material("assets/looks/shared/puff.mat")!;

        LooksFx fx = LooksFx.From(world, shared, puff);
        Assert.Same(fx, LooksFx.Main);
        Assert.Equal("looks fx", fx.Object.Name);
        Assert.Null(fx.Object.Parent);
        Assert.Equal(0.5f, fx.Unit);

        // Each texture has a plain material and an additive one under the key with "+". They take
        // their shader from puff and differ in _Dst.
        Material plain = fx.stuffs["beam"], glow = fx.stuffs["beam+"];
        Assert.Equal("fx beam+", glow.Name);
        Assert.Equal(puff.ShaderName, glow.ShaderName);
        Assert.Same(shared.Texture(LooksFx.FOLDER + "fx_beam.png"), glow.GetTexture("_MainTex"));
        Assert.Equal((1f, 0f, 1f, 1f, 10f),
            (glow.GetFloat("_Flat"), glow.GetFloat("_Thick"), glow.GetFloat("_Thin"), glow.GetFloat("_Dst"), plain.GetFloat("_Dst")));
        Assert.Equal(6, fx.stuffs.Count);

        fx.Play("laser", new() { ["sc"] = 1 }, Vector3.Zero, () => Vector3.Zero, () => new Vector3(10, 0, 0));
        // Both hits put their sparks into the same "spark+" layer, so the counts below cover the
        // two plays together: 12 quads of four vertices and six indices.
        fx.Play("hit", new() { ["sc"] = 1 }, Vector3.Zero);
        fx.Play("hit", new() { ["sc"] = 1 }, Vector3.One);
        host.Frames(2);

        Assert.Equal(["beam+", "spark+"], fx.layers.Keys.Order());
        LooksFx.Layer sparks = fx.layers["spark+"];
        Assert.Equal(12 * 4, sparks.mesh.VertexCount);
        Assert.Equal(12 * 6, sparks.mesh.IndexCount);
        // The bounds are a fixed huge cube rather than a fit around the quads, so they need no
        // update as particles move.
        Assert.Equal(new Vector3(100000), sparks.mesh.Bounds.Size);
        Assert.True(sparks.mesh.Dynamic);
        var r = fx.Object.Find("spark+")!.Get<MeshRenderer>()!;
        Assert.Same(sparks.mesh, r.Mesh);
        Assert.Same(fx.stuffs["spark+"], r.Material);
        Assert.False(r.CastShadows);

        // all gone after their lives: the layers stay and are empty
        host.AdvanceSeconds(1.5);
        Assert.Empty(fx.parts);
        Assert.Equal(0, sparks.mesh.VertexCount);
    }

    [Fact]
    public void TheStoreMakesThePlayerWithTheSharedPuffOrThePacksOwnBeforeTheSharedPackCame()
    {
        var host = new HeadlessHost(320, 200);
        var world = new SceneWorld(host.Engine);
        ArtPack shared = ArtPack.Open(SampleLooks.Packs[SampleLooks.SharedKey]);
        LooksStore.Reset();
        try
        {
            // SharedFrom has not run since the reset, so the base material comes from the pack
            // handed in. Once it has run, LooksStore.Puff is compared instead, and Main is the
            // later player.
            LooksFx early = LooksStore.FxFrom(world, shared);
            Assert.Equal(shared.Material(LooksStore.SharedDir + "puff.mat")!.ShaderName, early.stuffs["beam"].ShaderName);

            LooksStore.SharedFrom(shared);
            LooksFx fx = LooksStore.FxFrom(world, shared);
            Assert.Same(fx, LooksFx.Main);
            Assert.Equal(LooksStore.Puff!.ShaderName, fx.stuffs["beam+"].ShaderName);
        }
        finally
        {
            // Runs even when an assertion fails, so the static store does not leak into the next
            // test.
            LooksStore.Reset();
        }
    }
}
