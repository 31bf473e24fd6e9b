/*
 * Checks what lies behind and around the scene: the generated pictures and materials, the
 * selection markers, the star field, and the nebula picture. The first test reads pixels from
 * static generators; the others start an offline client, set its snapshot, manifest or origin by
 * hand, run frames and look at the objects or at the list of what was drawn. Star positions depend
 * on the origin, and the nebula on the system's name and on the camera's size and tilt.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

public class BackdropTests
{
    private static JsonObject J(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// Rows are stored one after another with four bytes a pixel, alpha last.
    /// </summary>
    private static int Alpha(Sprite s, int column, int row) => s.Texture.Pixels[(row * s.Texture.Width + column) * 4 + 3];

    [Fact]
    public void GeneratedPicturesAreWhiteUnitWideDiscsRingsAndRibbonsMadeOnce()
    {
        var dot = Клиент.ТочкаСпрайт();
        // The same instance must come back, since sprites and materials compare and share these
        // pictures by reference.
        Assert.Same(dot, Клиент.ТочкаСпрайт());
        Assert.Equal((16, 16, false), (dot.Texture.Width, dot.Texture.Height, dot.Texture.Mipmaps));
        Assert.Equal(new Vector2(1, 1), dot.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), dot.Pivot);
        Assert.Equal(255, Alpha(dot, 8, 8));
        // Four pixels from the centre is half of the 8-pixel radius, and alpha is half there too.
        // The corner is about 11.3 pixels out, past the rim, so it is 0.
        Assert.Equal(128, Alpha(dot, 12, 8));
        Assert.Equal(0, Alpha(dot, 0, 0));
        // The transparent corner is still white; just alpha shapes the picture, so tinting gives a
        // clean colour up to the edge.
        Assert.Equal(255, dot.Texture.Pixels[0]);

        var ring = Клиент.Кольцо();
        Assert.Equal((96, 96), (ring.Texture.Width, ring.Texture.Height));
        // Brightest at 0.88 of the radius (42.24 px out), dark at the centre and past the rim.
        Assert.InRange(Alpha(ring, 48 + 42, 48), 220, 255);
        Assert.Equal(0, Alpha(ring, 48, 48));
        Assert.Equal(0, Alpha(ring, 48 + 47, 48));
        // 36 pixels out is 0.75 of the radius and already dark, which bounds the ring's thickness
        // on the inside.
        Assert.Equal(0, Alpha(ring, 48 + 36, 48));

        var white = Клиент.Белый();
        Assert.Equal(new Vector2(1, 1), white.Size);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(255, white.Texture.Pixels[i * 4 + 3]));

        var soft = Клиент.МягкийКруг();
        Assert.Same(Клиент.МягкийКругТекс(), soft.Texture);
        Assert.Equal(new Vector2(1, 1), soft.Size);

        var ribbon = Клиент.ЛенточнаяТекс();
        // One pixel long and 16 across. Clamping keeps one edge of the ribbon from bleeding into
        // the other.
        Assert.Equal((1, 16, WrapMode.Clamp, WrapMode.Clamp), (ribbon.Width, ribbon.Height, ribbon.WrapU, ribbon.WrapV));
        byte[] a = Enumerable.Range(0, 16).Select(i => ribbon.Pixels[i * 4 + 3]).ToArray();
        // The ribbon is symmetric: alpha is 0 at both edges and climbs to over 200 in the middle,
        // which gives a beam soft sides.
        Assert.Equal(a.Reverse(), a);
        Assert.Equal(0, a[0]);
        Assert.True(a[7] > 200 && a[3] < a[5] && a[5] < a[7], string.Join(",", a));

        var quad = Клиент.Прямоугольник();
        Assert.Same(quad, Клиент.Прямоугольник());
        Assert.Equal(4, quad.VertexCount);
        Assert.Equal(new Vector3(1, 1, 0), quad.Bounds.Size);
    }

    [Fact]
    public void TheMaterialsShareTheAdditiveProgramAndTheMarkersAreHiddenRings()
    {
        using var o = new Offline();
        var c = o.Client;
        Assert.All(new[] { c.матАддитив, c.матЧастиц, c.матЛуча }, m => Assert.Equal(BuiltinShaders.Additive, m.Shader.Name));
        // The three materials differ in texture: none, the soft disc, and the ribbon. A change to
        // one of them must not reach the others.
        Assert.Null(c.матАддитив.MainTexture);
        Assert.Same(Клиент.МягкийКругТекс(), c.матЧастиц.MainTexture);
        Assert.Equal((1, 16), (c.матЛуча.MainTexture!.Width, c.матЛуча.MainTexture.Height));

        foreach (var (mark, colour) in new[] { (c.меткаВыбора, new Color(0.85f, 0.92f, 1, 0.9f)), (c.меткаЦели, new Color(1, 0.45f, 0.35f, 0.95f)) })
        {
            Assert.NotNull(mark);
            Assert.Equal("метка", mark!.Name);
            // The markers exist from the start but are switched off, so with nothing selected the
            // frame below must draw no "метка".
            Assert.False(mark.ActiveSelf);
            var r = mark.Get<SpriteRenderer>()!;
            Assert.Same(Клиент.Кольцо(), r.Sprite);
            Assert.Same(c.матАддитив, r.Material);
            Assert.Equal((14, colour), (r.SortingOrder, r.Color));
        }
        o.Host.Frames(1);
        Assert.DoesNotContain(o.Host.Backend.SceneDrawn, d => d.Object == "метка");
    }

    [Fact]
    public void TheStarFieldIsThreeLayersOfTheSameStarsAtEveryStart()
    {
        using var a = new Offline();
        using var b = new Offline();
        var stars = a.Client.звёзды;
        // Three layers of 190 stars, stored layer after layer; the Skip and Take below rely on
        // that order.
        Assert.Equal(570, stars.Count);
        Assert.Equal(570, a.Client.сцена.Find("Звёзды")!.Transform.ChildCount);
        Assert.All(stars, s => Assert.Equal("з", s.т.Name));
        for (int layer = 0; layer < 3; layer++)
        {
            var l = stars.Skip(layer * 190).Take(190).ToList();
            Assert.All(l, s => Assert.Equal(layer - 90, s.р.SortingOrder));
            // The drift factor grows with the layer: 0.012, 0.032, 0.052. The comparison has no
            // tolerance, so reordering the client's arithmetic could break it by one rounding
            // step.
            Assert.All(l, s => Assert.Equal(layer * 0.02f + 0.012f, s.к));
            // The upper size limit grows as well: 0.11 for the first layer and 0.25 for the third.
            Assert.All(l, s => Assert.InRange(s.т.Transform.LocalScale.X, 0.04f, 0.07f * (layer + 1) + 0.04f));
        }
        // The field is 1100 by 680 around zero, with the lower edge included and the upper one
        // not, the same range that wrapping returns.
        Assert.All(stars, s => Assert.True(s.x >= -550 && s.x < 550 && s.y >= -340 && s.y < 340 && s.ярк is >= 0.25f and < 0.75f));
        // Two separate clients must agree star by star, so the generator may not depend on time or
        // on an unseeded random source.
        Assert.Equal(stars.Select(s => (s.x, s.y, s.фаза, s.ярк)), b.Client.звёзды.Select(s => (s.x, s.y, s.фаза, s.ярк)));
        Assert.True(stars.Select(s => s.x).Distinct().Count() > 560, "stars spread out");
    }

    /// <summary>
    /// The result lies in [-span/2, span/2): 550 becomes -550, while -550 stays. Values several
    /// spans away also come back in one call: -2751 + 3 * 1100 = 549.
    /// </summary>
    [Theory]
    [InlineData(551, 1100, -549)]
    [InlineData(550, 1100, -550)]
    [InlineData(-550, 1100, -550)]
    [InlineData(549.5, 1100, 549.5)]
    [InlineData(-2751, 1100, 549)]
    [InlineData(341, 680, -339)]
    [InlineData(0, 680, 0)]
    public void CoordinatesWrapIntoTheField(double v, double span, double wrapped) =>
        Assert.Equal(wrapped, Клиент.Обмот(v, span), 9);

    [Fact]
    public void StarsDriftWithTheirLayerWrapAroundAndTwinkleBluishWhite()
    {
        using var o = new Offline();
        var c = o.Client;
        c.срез = J("""{"pilot": {"system": "Кордон"}}""");
        c.опора = new Д2(1000, -300);
        c.опораЕсть = true;
        var star = c.звёзды[0];
        // Star 0 has factor 0.012, so this is 551 + 12 = 563. Taking away the origin's share of 12
        // leaves 551, one past the edge, which wraps to -549. In y the shares cancel to 10, and
        // nothing wraps.
        star.x = 551 + 1000 * star.к;
        star.y = 10 - 300 * star.к;
        o.Host.Frames(1);
        Assert.Equal(-549, star.т.Transform.LocalPosition.X, 2);
        Assert.Equal(10, star.т.Transform.LocalPosition.Y, 2);
        Assert.Equal(40, star.т.Transform.LocalPosition.Z);

        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            o.Host.Frames(3);
            var col = star.р.Color;
            Assert.Equal(col.R, col.G);
            // Blue is a tenth stronger than red and green but is capped at 1, which matters for
            // the brightest stars.
            Assert.Equal(MathF.Min(1.1f * col.R, 1), col.B, 5);
            // The brightness swings between 30 and 100 percent of the star's own value, with a
            // small margin for rounding.
            Assert.InRange(col.R, star.ярк * 0.3f - 1e-4f, star.ярк + 1e-4f);
            seen.Add(MathF.Round(col.R, 3));
        }
        Assert.True(seen.Count > 10, "the star twinkles");
        // -88 is the third layer, 2 - 90.
        Assert.Contains(o.Host.Backend.SceneDrawn, d => d.Object == "з" && d.SortingOrder == -88);
    }

    private static Offline WithNebula(string manifest, string snapshot)
    {
        var o = new Offline();
        o.Client.манифест = J(manifest);
        o.Client.срез = J(snapshot);
        return o;
    }

    [Fact]
    public void EachSystemAlwaysGetsTheSameNebula()
    {
        string[] bg = ["а.png", "б.png", "в.png"];
        foreach (string system in new[] { "Кордон", "Мира", "Тау-7" })
        {
            using var o = WithNebula("""{"bg": ["а.png", "б.png", "в.png"]}""", "{\"pilot\": {\"system\": \"" + system + "\"}}");
            o.Host.Frames(2);
            // The name's hash modulo the number of pictures picks the file, so a system keeps its
            // nebula as long as the list keeps its length and order.
            Assert.Equal("art/bg/" + bg[Клиент.Хэш(system) % 3], o.Client.текФон);
        }
    }

    /// <summary>
    /// The cases are an empty list, no list, an empty system, no system, a system that is not text,
    /// and an empty file name. Each must count as "nothing to choose" and not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"bg": []}""", """{"pilot": {"system": "Мира"}}""")]
    [InlineData("""{"suns": []}""", """{"pilot": {"system": "Мира"}}""")]
    [InlineData("""{"bg": ["а.png"]}""", """{"pilot": {"system": ""}}""")]
    [InlineData("""{"bg": ["а.png"]}""", """{"pilot": {}}""")]
    [InlineData("""{"bg": ["а.png"]}""", """{"pilot": {"system": 12}}""")]
    [InlineData("""{"bg": [""]}""", """{"pilot": {"system": "Мира"}}""")]
    public void WithoutAPictureListOrASystemTheNebulaStaysAsItWas(string manifest, string snapshot)
    {
        using var o = WithNebula("""{"bg": ["старая.png"]}""", """{"pilot": {"system": "Кордон"}}""");
        o.Host.Frames(1);
        Assert.Equal("art/bg/старая.png", o.Client.текФон);
        // A sprite is put in by hand so that any replacement or clearing would show as a different
        // reference.
        var old = Sprite.UnitHigh(new Texture(64, 32, "старая"));
        o.Client.фонР.Sprite = old;
        o.Client.манифест = J(manifest);
        o.Client.срез = J(snapshot);
        o.Host.Frames(2);
        Assert.Equal("art/bg/старая.png", o.Client.текФон);
        Assert.Same(old, o.Client.фонР.Sprite);
    }

    [Theory]
    [InlineData(26f)]
    [InlineData(4f)]
    [InlineData(200f)]
    public void TheNebulaCoversTheWholeViewAtEveryTilt(float size)
    {
        using var o = new Offline();
        var c = o.Client;
        c.фонР.Sprite = Sprite.UnitHigh(new Texture(200, 100, "туманность"));
        // Both the wanted zoom and the camera's present size are set, so the frame has no zoom
        // change to work through and the expected size stays exact.
        c.зум = size;
        c.камера.OrthographicSize = size;
        o.Host.Frames(1);
        float lean = c.CameraLean * MathF.PI / 180;
        // The view is 2 * size high. It is enlarged by 15 percent and divided by the cosine of the
        // tilt, because a leaning camera sees a longer stretch of the plane.
        float h = 2 * size * 1.15f / MathF.Cos(lean);
        // The picture is twice as wide as high, so the width needs 16/9 / 2 = 0.89 of h; here the
        // height decides.
        float s = MathF.Max(h, h * (1280f / 720) / 2);
        Assert.Equal(new Vector3(s, s, 1), c.фонР.Transform.LocalScale);
        var drawn = o.Host.Backend.SceneDrawn.Single(d => d.Object == "Туманность");
        Assert.Equal(-100, drawn.SortingOrder);
        Assert.Equal(new Color(0.3f, 0.3f, 0.36f, 1), drawn.Color);
        Assert.True(drawn.Bounds.X < 0 && drawn.Bounds.Y < 0 && drawn.Bounds.XMax > 1280 && drawn.Bounds.YMax > 720, $"nebula on screen at {drawn.Bounds}");
        // At size 4 the tilt is 30 degrees, so h is 9.2 / 0.866, about 10.62.
        if (size == 4) Assert.Equal(2.3 * size / Math.Cos(Math.PI / 6), h, 3);
    }
}
