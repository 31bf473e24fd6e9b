/*
 * Checks meshes, font atlases and scene text, from the data they hold to what a frame draws. Mesh
 * tests work on vertex and index arrays directly; those that need a picture build a SceneFixture,
 * run frames on its host and read the Drawn list. Font and FontPath load the client's own font
 * file from the source tree, so the text tests need the tests to run from a folder inside the
 * repository. The default font is static, and the test that changes it puts it back.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

public class MeshAndTextTests
{
    [Fact]
    public void MeshesRebuiltEveryFrameKeepTheirCapacityAndFixedBounds()
    {
        var m = new Mesh("fx");
        m.MarkDynamic();
        // Bounds set by hand survive Clear and new vertices, as checked below; they change only
        // when RecalculateBounds is called.
        m.Bounds = Bounds.OfSize(Vector3.Zero, new Vector3(100000));
        var quad = new Vector3[] { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) };
        m.SetVertices(quad);
        m.SetUv(0, [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        m.SetUv(1, [new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)]);
        m.SetColors([Color.White, Color.White, Color.White, Color.White]);
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        int v1 = m.Version;
        m.Clear();
        Assert.Equal(0, m.VertexCount);
        m.SetVertices(quad);
        m.SetTriangles([0, 1, 2]);
        Assert.True(m.Version > v1);
        Assert.True(m.Uv1.IsEmpty, "a cleared channel stays empty until set again");
        Assert.Equal(new Vector3(100000), m.Bounds.Size);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(1, 1, 0), m.Bounds.Size);
        // The mesh holds four vertices at this point, so index 9 points past the end, and a single
        // normal does not match the vertex count.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles([0, 1, 9]));
        Assert.Throws<ArgumentException>(() => m.SetNormals([Vector3.UnitZ]));
    }

    [Fact]
    public void MeshesOverSixtyFiveThousandVerticesSplitIntoSeveralDraws()
    {
        const int quads = 20000; // 80 000 vertices
        var pos = new Vector3[quads * 4];
        var tri = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 4; k++) pos[q * 4 + k] = new Vector3(q, k, 0);
            int b = q * 4;
            // Two triangles per quad, sharing the corners b and b + 2. The indices run up to 79
            // 999, which is what forces the split.
            new[] { b, b + 1, b + 2, b, b + 2, b + 3 }.CopyTo(tri, q * 6);
        }
        var m = new Mesh("big");
        m.SetVertices(pos);
        m.SetTriangles(tri);
        var split = MeshChunks.Split(m);
        Assert.Equal(2, split.Chunks.Count);
        Assert.All(split.Chunks, c => Assert.True(c.Vertices.Count <= MeshChunks.MaxVertices));
        Assert.Equal(tri.Length, split.Chunks.Sum(c => c.Indices.Count));
        // Every triangle keeps its corners, in order.
        int t = 0;
        foreach (var c in split.Chunks)
            for (int i = 0; i < c.Indices.Count; i++, t++)
                Assert.Equal(tri[t], c.Vertices[c.Indices[i]]);

        using var f = new SceneFixture();
        var r = f.World.Create("big").Add<MeshRenderer>();
        r.Mesh = m;
        m.RecalculateBounds();
        f.Host.Frames(1);
        // One renderer still makes one entry in the drawn list, but that entry counts a draw for
        // each of the two chunks.
        Assert.Equal(2, f.Drawn.Single().Draws);
    }

    [Fact]
    public void BuiltMeshesFaceOutwards()
    {
        foreach (var m in new[] { Meshes.Quad(), Meshes.Box(Vector3.One), Meshes.Sphere(8, 12) })
        {
            var p = m.Vertices;
            var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
                var centre = (p[t[i]] + p[t[i + 1]] + p[t[i + 2]]) / 3;
                // The box and sphere surround the origin, so a triangle's centre points outwards.
                // The flat quad has no inside, and its front is taken to be -z.
                var outward = m.Name == "quad" ? -Vector3.UnitZ : centre;
                Assert.True(Vector3.Dot(face, outward) > 0, $"{m.Name} triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void RendererWorldBoundsFollowTheTransform()
    {
        using var f = new SceneFixture();
        var o = f.World.Create("hull");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 4, 1);
        var r = o.Add<MeshRenderer>();
        r.Mesh = Meshes.Quad();
        var b = r.WorldBounds;
        Assert.Equal(new Vector3(10, 0, 0), b.Center);
        // The quad is one unit wide and high and flat in z, so its size is the scale itself, with
        // 0 for depth.
        Assert.Equal(new Vector3(2, 4, 0), b.Size);
    }

    /// <summary>
    /// Reads the file on each call, so two faces never share a byte array; the atlas test relies on
    /// that.
    /// </summary>
    internal static FontFace Font() => new(File.ReadAllBytes(FontPath()), name: "DejaVuSans");

    private static string FontPath()
    {
        // Climbs from the build output towards the root until the path exists, so the depth of the
        // output folder does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "src/Orvantis.Client/Resources/Fonts/DejaVuSans.ttf");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("DejaVuSans.ttf");
    }

    [Fact]
    public void FacesOfTheSameFontShareTheirAtlasesAndOtherCharactersGetTheirOwn()
    {
        var a = Font();
        // Read again: equal bytes in another array are the same font.
        var b = Font();
        Assert.Same(a.AtSize(23).Texture, b.AtSize(23).Texture);
        // The same bytes with fewer characters: if atlases were shared by font data alone, this
        // face would wrongly get the full one's texture.
        var digits = new FontFace(File.ReadAllBytes(FontPath()), "0123456789".Select(c => (int)c), "digits");
        Assert.NotSame(a.AtSize(23).Texture, digits.AtSize(23).Texture);
        Assert.False(digits.AtSize(23).Has('Ж'));
        Assert.True(a.AtSize(23).Has('Ж'));
    }

    /// <summary>
    /// The face here holds only the digits, so the other rows ask for characters it lacks. An
    /// answer of -1 means the fallback glyph; an answer equal to the code point means either a real
    /// glyph or one without width.
    /// </summary>
    [Theory]
    [InlineData('Ж', -1)]      // a letter the face lacks: the fallback's room
    [InlineData('№', -1)]
    [InlineData(0x301, 0x301)] // a combining accent: no room at all
    [InlineData(0x200D, 0x200D)]
    [InlineData('7', '7')]
    public void ACharacterGetsItsGlyphTheFallbackOrNoRoomAlikeInAndOutOfTheKeptTable(int codepoint, int answered)
    {
        var atlas = new FontFace(File.ReadAllBytes(FontPath()), "0123456789".Select(c => (int)c), "digits").AtSize(23);
        var g = atlas.Get(codepoint);
        Assert.Equal(answered, g.Codepoint);
        if (answered == -1) Assert.Equal(atlas.Fallback, g);
        else if (answered == codepoint && !atlas.Has(codepoint)) Assert.Equal(0, g.Advance);
        else Assert.True(g.Advance > 0 && g.Source.Width > 0);
    }

    [Fact]
    public void TheNoBreakSpacesThatGroupRussianNumbersDrawAsSpaces()
    {
        var atlas = Font().AtSize(20);
        // U+00A0 is the no-break space and U+202F the narrow one; both must advance as far as an
        // ordinary space.
        foreach (int nb in new[] { 0xA0, 0x202F })
        {
            Assert.True(atlas.Has(nb), $"no glyph for U+{nb:X4}");
            Assert.Equal(atlas.Get(' ').Advance, atlas.Get(nb).Advance);
        }
    }

    [Fact]
    public void LabelsAnchorAtTheirUpperCentreAndScaleWithTheObject()
    {
        using var f = new SceneFixture(lean: 0);
        var font = Font();
        var ship = f.World.Create("корабль");
        var label = f.World.Create("подпись", ship);
        label.Transform.LocalPosition = new Vector3(0, -1.7f, 0);
        var t = label.Add<SceneText>();
        t.Font = font;
        t.Text = "Ястреб −3·2";
        t.FontSize = 64;
        t.CharacterSize = 0.13f;
        t.Anchor = TextAnchor.UpperCenter;
        t.SortingOrder = 15;
        var (min, max) = t.LocalBlock;
        // An upper centre anchor puts the top of the block at y = 0 and its middle at x = 0, so
        // the left and right edges mirror each other.
        Assert.Equal(0, max.Y, 4);
        Assert.Equal(-min.X, max.X, 3);
        // One line of a 64-pixel font at character size 0.13 stands 0.13 × 6.4 units (plus line gap).
        Assert.InRange(max.Y - min.Y, 0.13f * 6.4f, 0.13f * 6.4f * 1.3f);
        var atlas = font.AtSize(64);
        foreach (char c in "−·…✕▸✸ЯёЁ") Assert.True(atlas.Has(c), $"the label font lacks {c}");

        f.Host.Frames(1);
        var d = f.Drawn.Single();
        Assert.Equal(RendererKind.Text, d.Kind);
        Assert.Equal("подпись", d.Object);
        // Pixels per world unit: 720 pixels of height show 52 units, about 13.85 each.
        float ppu = 720f / 52;
        Assert.Equal(640, d.Bounds.Center.X, 0);
        // Picture y grows downwards, so 1.7 units below the middle is 360 + 23.5 pixels; one pixel
        // is allowed for rounding.
        Assert.True(d.Bounds.Y >= 360 + 1.7f * ppu - 1, "the text hangs below its anchor");
        float width = d.Bounds.Width;
        // The glyphs come from an atlas of the drawn size, 64 × 0.013 units × ppu pixels, not from the 64-pixel one.
        Assert.Equal((int)MathF.Round(64 * 0.013f * ppu), t.RasterSize);

        label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        f.Host.Frames(1);
        Assert.Equal((int)MathF.Round(64 * 0.013f * ppu / 2), t.RasterSize);
        // Each size's glyphs are hinted to its own pixels: the width halves up to that rounding.
        Assert.InRange(f.Drawn.Single().Bounds.Width, width / 2 * 0.9f, width / 2 * 1.1f);
        // Destroys the parent only; the text must go with it once the frame has ended.
        ship.Destroy();
        f.Host.Frames(1);
        Assert.True(t.IsDestroyed);
    }

    [Fact]
    public void TextWithoutAFontUsesTheDefaultOrDrawsNothing()
    {
        using var f = new SceneFixture();
        var t = f.World.Create("число").Add<SceneText>();
        t.Text = "+12";
        // The default font is shared by the whole process, so it is put back in the finally block
        // even when an assertion fails.
        var saved = SceneText.DefaultFont;
        try
        {
            SceneText.DefaultFont = null;
            f.Host.Frames(1);
            Assert.Empty(f.Drawn);
            SceneText.DefaultFont = Font();
            f.Host.Frames(1);
            Assert.Single(f.Drawn);
        }
        finally
        {
            SceneText.DefaultFont = saved;
        }
    }
}
