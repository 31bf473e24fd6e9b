using System.Numerics;
using Orvantis.Client.Tests.Looks.Bundle;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Storage;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Portrait;

/// <summary>Photographing a look in the studio on the headless host: the picture's size, its colours, framing and what a shot restores.</summary>
[Collection("looks store")]
public sealed class LooksPortraitTests : IAsyncLifetime
{
    private Orvantis.StandIn.StandInServer _server = null!;
    private LooksRig _rig = null!;
    private readonly string _res = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "portrait-res-" + Guid.NewGuid().ToString("N"));
    private SceneWorld W => _rig.Client.сцена;

    public async Task InitializeAsync()
    {
        _server = await LooksRig.Serve();
        _rig = new LooksRig(_server);
        Directory.CreateDirectory(_res);
        // The table has a repeated key and a zero length on purpose: the framing test relies on
        // the later row winning and on zero counting as no length.
        File.WriteAllText(System.IO.Path.Combine(_res, "LooksPortraits.json"),
            """{"lengths":[{"key":"listed","length":3},{"key":"zero","length":0},{"key":"listed","length":40}]}""");
        LooksPortrait.Resources = new PackagedResources(_res);
        // Drops the table that an earlier test may have loaded, so the next shot reads the one
        // just written.
        LooksPortrait.lengths = null;
    }

    public async Task DisposeAsync()
    {
        // Static members outlive the test, so the default resources must return before the folder
        // behind the others is deleted.
        LooksPortrait.Resources = new PackagedResources();
        LooksPortrait.lengths = null;
        _rig.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_res, true);
    }

    /// <summary>A look of one box 100 × 2 × 20, with a ship component of the given length when asked.</summary>
    private SceneObject Look(string name, float? shipLength = null)
    {
        var look = W.Create(name);
        var body = W.Create("body", look).Add<MeshRenderer>();
        body.Mesh = Meshes.Box(Vector3.One);
        // The unit box is stretched so that its longer horizontal side is 100, the length framing
        // falls back to.
        body.Transform.LocalScale = new Vector3(100, 2, 20);
        // A null length means no ship component at all, whereas 0 means a ship that does not know
        // its length; framing treats them as separate cases.
        if (shipLength is { } l) look.Add<LooksShip>().length = l;
        return look;
    }

    [Fact]
    public void A_side_of_5_gives_an_8_by_8_picture_named_after_the_look_and_the_look_is_gone()
    {
        var look = Look("hull_a");
        var tex = LooksPortrait.Shoot(look, 5);
        Assert.Equal((8, 8), (tex.Width, tex.Height));
        Assert.Equal("portrait hull_a", tex.Name);
        Assert.True(look.IsDestroyed);
        // The camera and the light remain after the shot for reuse, but switched off so that they
        // don't affect the ordinary scene.
        Assert.False(LooksPortrait.cam!.Enabled);
        Assert.False(LooksPortrait.star!.Enabled);
        Assert.Equal(LooksPortrait.LAYER, LooksPortrait.cam.Object.Layer);
    }

    /// <summary>
    /// Colours are divided by alpha, rounded and capped: 10 · 255 / 128 = 19.9 gives 20, and 200
    /// gives 398, cut to 255. At alpha 0 the colour is cleared to black.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 30, 0, 0, 0, 0, 0)]
    [InlineData(64, 10, 200, 128, 128, 20, 255, 128)]
    [InlineData(200, 255, 0, 255, 200, 255, 0, 255)]
    public void Unpremultiplying_a_pixel(byte r, byte g, byte b, byte a, byte r2, byte g2, byte b2, byte a2)
    {
        byte[] px = [r, g, b, a];
        // The array is rewritten in place.
        LooksPortrait.Unpremultiply(px);
        Assert.Equal(new byte[] { r2, g2, b2, a2 }, px);
    }

    [Theory]
    [InlineData("listed", 7f, 40f)]  // the table's later row wins over the ship's own length
    [InlineData("zero", 7f, 7f)]     // a table length of 0 falls back to the ship description
    [InlineData("zero", 0f, 100f)]   // ... and with no hull extent either, to the bounds' longer side
    [InlineData("unlisted", null, 100f)]
    public void Framing_takes_the_tables_length_then_the_ships_then_the_bounds(string name, float? ship, float m)
    {
        LooksPortrait.Shoot(Look(name, ship), 64);
        var cam = LooksPortrait.cam!;
        // The orthographic size is half the height of the view, so the whole view spans m /
        // HULL_SHARE and the hull fills that share of it. For 40 m the size is 20 / HULL_SHARE.
        Assert.Equal(m / LooksPortrait.HULL_SHARE / 2, cam.OrthographicSize, 3);
        // Straight down, the nose at the top: a ship's ahead (−x, its look's flip) or −x without a ship component.
        Assert.Equal(-Vector3.UnitY, cam.Transform.Forward, new Vec3Near());
        Assert.Equal(-Vector3.UnitX, cam.Transform.Up, new Vec3Near());
    }

    /// <summary>
    /// Fails only when drawing into a target, which is how the shot renders, so the exception
    /// arrives after the scene has been changed.
    /// </summary>
    private sealed class Throws : ISceneRenderer
    {
        public void Render(ScenePass pass) { }
        public void RenderInto(ScenePass pass, RenderTarget target) => throw new InvalidOperationException("no GPU today");
    }

    [Fact]
    public void A_shot_that_fails_while_rendering_still_restores_the_lights_sun_fog_and_camera_and_destroys_the_look()
    {
        var sunObj = W.Create("sun");
        var sun = sunObj.Add<DirectionalLight>();
        var lamp = W.Create("lamp").Add<SceneLight>();
        var off = W.Create("off").Add<SceneLight>();
        // This light is off before the shot and must still be off after it: restoring means going
        // back to each light's earlier state, not turning them all on.
        off.Enabled = false;
        W.Sun = sun;
        W.Environment.Fog = true;
        var renderer = W.Renderer;
        W.Renderer = new Throws();
        var look = Look("hull_b");
        try
        {
            Assert.Throws<InvalidOperationException>(() => LooksPortrait.Shoot(look, 32));
        }
        finally { W.Renderer = renderer; }
        // The exception has to reach the caller, and by then the scene must already be as it was.
        Assert.True(sun.Enabled && lamp.Enabled);
        Assert.False(off.Enabled);
        Assert.Same(sun, W.Sun);
        Assert.True(W.Environment.Fog);
        Assert.Null(LooksPortrait.cam!.Target);
        Assert.False(LooksPortrait.star!.Enabled);
        Assert.True(look.IsDestroyed);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that are nearly equal must share a hash code, and with a tolerance only a
        /// constant can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
