/*
 * Checks what the scene draws, in which order and with which state, by reading the record of the
 * last frame instead of pixels. The tests place renderers through SceneFixture, run a frame and
 * look at Drawn, whose order is the draw order, so a later entry covers an earlier one. Opaque
 * meshes come first, then transparent items by sorting order and, within one order, from far to
 * near. The remaining tests cover culling, several cameras, screen bounds, and how materials and
 * property blocks reach the drawn items.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

public class DrawOrderTests
{
    [Fact]
    public void HigherSortingOrderDrawsOverANearerSprite()
    {
        using var f = new SceneFixture();
        // The camera looks towards positive z, so −5 is nearer than 10. Going by distance alone,
        // "near" would be drawn last and cover "far".
        f.Sprite("near", new Vector3(0, 0, -5), order: 3);
        f.Sprite("far", new Vector3(0, 0, 10), order: 10);
        f.Host.Frames(1);
        Assert.True(f.IndexOf("near") < f.IndexOf("far"));
    }

    [Fact]
    public void WithinOneSortingOrderFartherDrawsFirst()
    {
        using var f = new SceneFixture();
        f.Sprite("mid", new Vector3(0, 0, 1), order: 5);
        f.Sprite("back", new Vector3(0, 0, 40), order: 5);
        f.Sprite("front", new Vector3(0, 0, -2), order: 5);
        f.Host.Frames(1);
        Assert.Equal(["back", "mid", "front"], f.Drawn.Select(d => d.Object));
    }

    /// <summary>
    /// The sorting orders, −100 for the sprite and 50 for the mesh, would reverse this result if
    /// they counted across the two groups.
    /// </summary>
    [Fact]
    public void OpaqueMeshesDrawFirstWritingDepthAndTransparentOnesTestOnly()
    {
        using var f = new SceneFixture();
        f.Sprite("glow", new Vector3(0, 0, 0), order: -100);
        var cube = f.World.Create("hull");
        var mr = cube.Add<MeshRenderer>();
        mr.Mesh = Meshes.Quad();
        mr.SortingOrder = 50;
        f.Host.Frames(1);
        Assert.Equal(["hull", "glow"], f.Drawn.Select(d => d.Object));
        Assert.True(f.Drawn[0].DepthWrite);
        Assert.False(f.Drawn[1].DepthWrite);
        Assert.Equal(SceneBlend.Opaque, f.Drawn[0].Blend);
    }

    [Fact]
    public void SpriteBoundsOnScreenFollowPlacementAndPixelsPerUnit()
    {
        using var f = new SceneFixture(lean: 0);
        var tex = SceneFixture.Square("ship", 64);
        var r = f.Sprite("ship", new Vector3(13, 0, 0), order: 10, tex);
        // UnitHigh makes the sprite one unit high whatever its pixel size, so the scale of 2 alone
        // gives the two units expected below.
        r.Sprite = Sprite.UnitHigh(tex);
        r.Color = new Color(1, 0.5f, 0.25f);
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Host.Frames(1);
        var d = Assert.Single(f.Drawn);
        // 720 pixels show 52 units: 13 units right of the centre, 2 units square.
        float ppu = 720f / 52;
        // One unit is about 13.85 pixels, so the centre lies 180 pixels to the right, at 820, and
        // the sprite is about 27.7 pixels wide.
        Assert.Equal(640 + 13 * ppu, d.Bounds.Center.X, 1);
        Assert.Equal(360, d.Bounds.Center.Y, 1);
        Assert.Equal(2 * ppu, d.Bounds.Width, 1);
        Assert.Equal("ship", d.Texture);
        Assert.Equal(new Color(1, 0.5f, 0.25f), d.Color);
        Assert.Equal(RendererKind.Sprite, d.Kind);
        Assert.Equal("Камера", d.Camera);
    }

    [Fact]
    public void SwitchedOffInactiveAndOtherLayerRenderersAreNotDrawn()
    {
        using var f = new SceneFixture();
        f.Sprite("off", Vector3.Zero, 0).Enabled = false;
        f.Sprite("hidden", Vector3.Zero, 0).Object.SetActive(false);
        f.Sprite("hangar", Vector3.Zero, 0).Object.Layer = 5;
        f.Sprite("shown", Vector3.Zero, 0);
        // All layers but 5 stay in the mask. The three unwanted sprites are each kept out by a
        // different switch: the renderer, the object and the layer.
        f.Camera.CullingMask = ~(1 << 5);
        f.Host.Frames(1);
        Assert.Equal(["shown"], f.Drawn.Select(d => d.Object));
    }

    [Fact]
    public void ThingsOutsideTheViewAreNotDrawn()
    {
        using var f = new SceneFixture(lean: 30);
        // Half the view is 26 × 1280 / 720, about 46.2 units wide, so the sprite's centre is
        // outside and only its left edge reaches in. Culling by centre would lose it.
        f.Sprite("edge", new Vector3(46.6f, 0, 0), 0); // half a unit over the right edge still shows
        f.Sprite("far away", new Vector3(5000, 0, 0), 0);
        f.Sprite("behind the camera", new Vector3(0, -600, -1200), 0);
        var fx = f.World.Create("fx").Add<MeshRenderer>();
        fx.Mesh = Meshes.Quad();
        // Culling goes by the mesh's bounds, not by its vertices. Bounds this wide still cover the
        // view from 9000 units away, so the mesh is drawn although its quad is far outside.
        fx.Mesh.Bounds = Bounds.OfSize(Vector3.Zero, new Vector3(100000));
        fx.Transform.Position = new Vector3(9000, 0, 0);
        f.Host.Frames(1);
        // The mesh comes first because it is opaque, not because it was created last.
        Assert.Equal(["fx", "edge"], f.Drawn.Select(d => d.Object));
    }

    [Fact]
    public void SeveralCamerasDrawInDepthOrder()
    {
        using var f = new SceneFixture();
        f.Sprite("ship", Vector3.Zero, 0);
        var hangar = f.World.Create("ангар").Add<Camera>();
        // The order comes from Depth, 5 here against 1 for the main camera, and not from the order
        // of creation.
        hangar.Depth = 5;
        hangar.Clear = CameraClear.DepthOnly;
        // The rectangle is in fractions of the screen: x from 0.5 to 1 of 1280 and y from 0 to 0.5
        // of 720, which gives the ranges checked at the end.
        hangar.Viewport = new Rect(0.5f, 0, 0.5f, 0.5f);
        hangar.Transform.Position = new Vector3(0, 0, -10);
        f.Camera.Depth = 1;
        f.Host.Frames(1);
        Assert.Equal(["Камера", "ангар"], f.Drawn.Select(d => d.Camera));
        // The hangar camera's view is its quarter of the screen.
        Assert.InRange(f.Drawn[1].Bounds.Center.X, 640, 1280);
        Assert.InRange(f.Drawn[1].Bounds.Center.Y, 0, 360);
    }

    [Fact]
    public void LinesFaceTheCameraWithTheirWidthAndColours()
    {
        using var f = new SceneFixture(lean: 0);
        var line = f.World.Create("луч").Add<LineRenderer>();
        line.SetPositions(new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        // The line narrows from 2 units to nothing, so the height of its bounds is set by the wide
        // end: about 27.7 pixels against a length of about 277.
        line.StartWidth = 2;
        line.EndWidth = 0;
        line.StartColor = new Color(1, 0, 0);
        line.SortingOrder = 20;
        f.Host.Frames(1);
        var d = Assert.Single(f.Drawn);
        float ppu = 720f / 52;
        Assert.Equal(20 * ppu, d.Bounds.Width, 1);
        Assert.Equal(2 * ppu, d.Bounds.Height, 1);
        Assert.Equal(RendererKind.Line, d.Kind);
        // The record holds a single colour for a line, and that is the start colour.
        Assert.Equal(new Color(1, 0, 0), d.Color);
    }

    [Fact]
    public void MaterialDestinationFactorAndSharedAdditiveMaterial()
    {
        using var f = new SceneFixture();
        // This shader name is resolved to the built-in additive shader, as the recorded name
        // "additive" shows, while the material keeps its own name.
        var additive = new Material("Аддитив", "матАддитив");
        f.Sprite("glow", Vector3.Zero, 2, material: additive);
        var puff = new Material(BuiltinShaders.Sprite, "puff");
        puff.SetFloat("_Dst", 1);
        f.Sprite("puff", Vector3.Zero, 3, material: puff);
        f.Host.Frames(1);
        Assert.Equal(SceneBlend.Additive, f.Drawn[0].Blend);
        Assert.Equal("additive", f.Drawn[0].Shader);
        Assert.Equal("матАддитив", f.Drawn[0].Material);
        // Items follow the sorting order, so index 0 is glow and index 1 is puff.
        var items = f.World.LastFrame.Passes[0].Items;
        // −1 marks a material that sets no "_Dst", so its blend stays that of the shader. A value
        // that is set passes through a mapping: 1 stays 1, but 10 arrives as 0x0303.
        Assert.Equal(-1, items[0].DstFactor);
        Assert.Equal(1, items[1].DstFactor);
        // The material is changed after it was drawn once; the next frame must pick up the new
        // value.
        puff.SetFloat("_Dst", 10);
        f.Host.Frames(1);
        Assert.Equal(0x0303, f.World.LastFrame.Passes[0].Items[1].DstFactor);
    }

    [Fact]
    public void PropertyBlocksAreCopiedSoOneBlockServesMany()
    {
        using var f = new SceneFixture();
        var a = f.Sprite("a", Vector3.Zero, 0);
        var b = f.Sprite("b", Vector3.Zero, 0);
        var block = new PropertyBlock();
        block.SetFloat("_Grey", 0.25f);
        a.SetPropertyBlock(block);
        // Changing the block after handing it over must not reach a, which would otherwise read
        // 0.75 as well.
        block.SetFloat("_Grey", 0.75f);
        b.SetPropertyBlock(block);
        var read = new PropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(0.25f, read.GetFloat("_Grey"));
        // The same block is filled again, so the values read for a must be replaced by those of b.
        b.GetPropertyBlock(read);
        Assert.Equal(0.75f, read.GetFloat("_Grey"));
        var tex = SceneFixture.Square("override");
        block.SetTexture("_MainTex", tex);
        // A texture in the block takes precedence over the sprite's own, and only for the renderer
        // that was given the block.
        a.SetPropertyBlock(block);
        f.Host.Frames(1);
        Assert.Equal("override", f.Drawn.Single(d => d.Object == "a").Texture);
    }

    [Fact]
    public void MaterialCopiesAreIndependent()
    {
        var fire = new Material(BuiltinShaders.Additive, "fire");
        fire.SetColor("_Col", new Color(1, 0.5f, 0));
        var own = fire.Copy("fireOwn");
        // The copy gets one property the first material lacks and one it already has, so both
        // adding and overwriting are shown to stay with the copy.
        own.SetFloat("_K", 2);
        own.SetColor("_Col", new Color(0, 0, 1));
        Assert.Equal(new Color(1, 0.5f, 0), fire.GetColor("_Col"));
        Assert.False(fire.HasProperty("_K"));
        Assert.Equal("additive", own.Shader.Name);
        // An unknown shader name falls back to the sprite shader instead of failing, and
        // ShaderName still tells what was asked for.
        var unknown = new Material("nonexistent-shader");
        Assert.Equal("sprite", unknown.Shader.Name);
        Assert.Equal("nonexistent-shader", unknown.ShaderName);
    }
}
