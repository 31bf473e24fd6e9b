/*
 * Checks what a frame's draw list and the headless backend's records say about the same renderers.
 * Each test builds a SceneFixture, runs frames, then compares the records in Drawn with the items
 * and vertices of the frame's first pass. Between them they cover screen bounds, culling, draw
 * order, and how materials and property blocks reach a draw. Both lists describe the last frame
 * run, so a change to the scene shows only after another frame.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

/// <summary>What the headless recorder and the draw list make of a frame, against the frame's own vertices and the rules of the order.</summary>
public class RecordedDrawTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(30f, false)]
    public void RecordedBoundsAreThoseOfEveryVertexOnScreen(float lean, bool orthographic)
    {
        using var f = new SceneFixture(lean: lean);
        if (!orthographic)
        {
            f.Camera.Orthographic = false;
            // Brings the camera from 1000 units to 40 along the same tilted axis, so it still
            // looks at the origin and the perspective is strong enough to matter.
            f.CameraObject.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -40), f.CameraObject.Transform.LocalRotation);
        }
        // A sprite turned out of the screen's plane, whose corners are not its box's corners.
        var ship = f.Sprite("ship", new Vector3(3, 1, 0), 5);
        ship.Transform.LocalRotation = SceneMath.Euler(35, 50, 20);
        ship.Transform.LocalScale = new Vector3(4, 2, 1);
        var beam = f.World.Create("beam").Add<LineRenderer>();
        beam.SetPositions(new Vector3(-8, -3, 2), new Vector3(6, 5, -4));
        beam.StartWidth = 1.5f;
        var label = f.World.Create("label").Add<SceneText>();
        label.Font = MeshAndTextTests.Font();
        label.Text = "Ястреб\nвторая строка";
        label.FontSize = 64;
        label.CharacterSize = 0.3f;
        label.Transform.LocalRotation = SceneMath.Euler(0, 0, 25);
        // Growing spread and shrinking size make the particle box differ from frame to frame, so
        // the bounds must come from this frame's vertices.
        var puff = f.World.Create("puff").Add<ParticleSystem>();
        puff.Seed = 3;
        puff.Shape = ParticleShape.Sphere;
        puff.EmissionRate = 60;
        puff.StartSpeed = MinMax.Between(1, 6);
        puff.SizeOverLifetime = Curve.Linear(1, 0.2f);
        f.Host.Frames(30);

        var pass = f.World.LastFrame.Passes[0];
        var items = pass.Items;
        // The loop below pairs items and records by index, which needs both lists to have the same
        // length and order.
        Assert.Equal(items.Length, f.Drawn.Count);
        // The names are sorted before comparing, so this asks only that all four were drawn,
        // whatever their draw order.
        Assert.Equal(["beam", "label", "puff", "ship"], f.Drawn.Select(d => d.Object).Order());
        for (int i = 0; i < items.Length; i++)
        {
            // The box starts inside out, so the first vertex sets all four sides.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in pass.Vertices.Slice(items[i].VertexStart, items[i].VertexCount))
            {
                var p = pass.ToScreen(v.Position);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            // The comparison has no tolerance: the record must hold the same minimum and maximum
            // that projecting each vertex with ToScreen gives.
            Assert.Equal(Rect.FromMinMax(x0, y0, x1, y1), f.Drawn[i].Bounds);
        }
    }

    [Fact]
    public void APerspectiveViewWidensWithDistance()
    {
        using var f = new SceneFixture(lean: 0);
        f.Camera.Orthographic = false;
        f.Camera.FieldOfView = 60;
        f.CameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        // At 10 units the view is 5.77 units high each way, at 110 units 63.5: the same sideways offset shows only far off.
        f.Sprite("near, off to the side", new Vector3(0, 8, 0), 0);
        f.Sprite("far, as far to the side", new Vector3(0, 8, 100), 0);
        f.Sprite("far, off the side", new Vector3(0, 66, 100), 0);
        f.Host.Frames(1);
        Assert.Equal(["far, as far to the side"], f.Drawn.Select(d => d.Object));
    }

    [Fact]
    public void ParticlesAreCulledByWhereTheyAreNowNotWhereTheyWere()
    {
        using var f = new SceneFixture(lean: 0);
        var o = f.World.Create("дым");
        var puff = o.Add<ParticleSystem>();
        puff.Seed = 5;
        // Emission is off and the lifetime of 20 s outlasts the test, so only Emit and Clear
        // change which particles exist.
        puff.EmissionRate = 0;
        puff.StartLifetime = 20;
        puff.StartSpeed = 0;
        o.Transform.Position = new Vector3(5000, 0, 0);
        puff.Emit(4);
        f.Host.Frames(1);
        Assert.Empty(f.Drawn);

        // Cleared and born again on screen.
        puff.Clear();
        // The previous position was 5000 units off, so a box left over from before Clear would
        // wrongly cull these.
        o.Transform.Position = Vector3.Zero;
        puff.Emit(4);
        f.Host.Frames(1);
        Assert.Equal(4 * 6, f.World.LastFrame.Passes[0].Items[0].VertexCount);

        // Born off the right edge (the view is 46 units each way), they drift in along −x: the box moves with them.
        puff.Clear();
        o.Transform.Position = new Vector3(60, 0, 0);
        // Turns the cone's +z towards −x; with a cone angle of 0 the particles fly straight along
        // that line.
        o.Transform.LocalRotation = SceneMath.AxisAngle(-90, Vector3.UnitY);
        puff.Shape = ParticleShape.Cone;
        puff.ConeAngle = 0;
        puff.StartSpeed = 10;
        puff.Emit(3);
        f.Host.Frames(1);
        Assert.Empty(f.Drawn);
        // 2.5 s at speed 10 moves them about 25 units, from x = 60 to about 35, inside the edge at
        // 46. The emitter itself stays outside, so culling by its position would fail here.
        f.Host.AdvanceSeconds(2.5);
        Assert.Equal("дым", Assert.Single(f.Drawn).Object);
    }

    [Fact]
    public void RenderersAtOneDepthAndOrderDrawInTheOrderTheyWereMade()
    {
        using var f = new SceneFixture();
        var tex = SceneFixture.Square("t");
        var made = new List<string>();
        // Enough of each that the sort partitions rather than inserts, and with the opaque ones made in between.
        for (int i = 0; i < 60; i++)
        {
            string name = (i % 3 == 0 ? "o" : "s") + i;
            made.Add(name);
            // Everything sits at the origin and the sprites share one texture and order, so
            // neither depth nor texture can separate them.
            if (i % 3 == 0) f.World.Create(name).Add<MeshRenderer>().Mesh = Meshes.Quad();
            else f.Sprite(name, Vector3.Zero, 4, tex);
        }
        f.Host.Frames(1);
        var drawn = f.Drawn.Select(d => d.Object).ToList();
        // Expects o0, o3, o6 and so on to o57, then s1, s2, s4 and so on to s59: opaque meshes
        // come first, and creation order holds within each group.
        Assert.Equal(made.Where(n => n[0] == 'o').Concat(made.Where(n => n[0] == 's')), drawn);
    }

    [Fact]
    public void TextureAndBlendFollowChangesToTheMaterialAndTheBlock()
    {
        using var f = new SceneFixture();
        var material = new Material(BuiltinShaders.Particle, "дым");
        // The material is changed in place from here on and never assigned to the renderer again,
        // so each frame has to pick up its current values.
        material.MainTexture = SceneFixture.Square("первая");
        var puff = f.World.Create("puff").Add<ParticleSystem>();
        puff.Material = material;
        puff.Emit(3);
        f.Host.Frames(1);
        Assert.Equal("первая", f.Drawn.Single().Texture);
        // Before the test sets _Dst, the item carries −1.
        Assert.Equal(-1, f.World.LastFrame.Passes[0].Items[0].DstFactor);

        material.MainTexture = SceneFixture.Square("вторая");
        material.SetFloat("_Dst", 1);
        f.Host.Frames(1);
        Assert.Equal("вторая", f.Drawn.Single().Texture);
        Assert.Equal(1, f.World.LastFrame.Passes[0].Items[0].DstFactor);

        // The block sets the same two properties as the material, and its values must win for this
        // renderer.
        var block = new PropertyBlock();
        block.SetTexture("_MainTex", SceneFixture.Square("своя"));
        block.SetFloat("_Dst", 10);
        puff.SetPropertyBlock(block);
        f.Host.Frames(1);
        Assert.Equal("своя", f.Drawn.Single().Texture);
        Assert.Equal(0x0303, f.World.LastFrame.Passes[0].Items[0].DstFactor);

        // Removing the block hands control back to the material. That is cleared as well, so
        // neither source has a texture or a _Dst left, and the record returns to null and −1.
        puff.SetPropertyBlock(null);
        material.Clear();
        f.Host.Frames(1);
        Assert.Null(f.Drawn.Single().Texture);
        Assert.Equal(-1, f.World.LastFrame.Passes[0].Items[0].DstFactor);
    }
}
