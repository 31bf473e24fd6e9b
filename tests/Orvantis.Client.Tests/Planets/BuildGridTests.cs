using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

/// <summary>The placement zone as the client reads it: the cell under a world point and the grid laid over the ground.</summary>
public sealed class BuildGridTests : IDisposable
{
    private readonly Offline _o = new();
    private Клиент C => _o.Client;

    public void Dispose() => _o.Dispose();

    /// <summary>Three rows of four cells of 2 km from (10, 20); the last row is short.</summary>
    private static JsonObject Zone(string? codes = """["0127","0050","01"]""", double width = 4, double? step = 2) => JsonNode.Parse($$"""
        {"ok": true, "width": {{width}}, "x0": 10, "y0": 20, "distance_km": 6, "footprint_km": 1.5
         {{(codes == null ? "" : ", \"codes\": " + codes)}}{{(step == null ? "" : ", \"step\": " + step.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))}}}
        """)!.AsObject();

    [Theory]
    [InlineData(10, 20, 0)]
    [InlineData(13, 20, 2)]     // i = 1.5 rounds to 2 (halves to even)
    [InlineData(11, 20, 0)]     // i = 0.5 rounds to 0
    [InlineData(12, 20, 1)]
    [InlineData(16, 20, 7)]     // any digit is its own code
    [InlineData(14, 22, 5)]     // "5" is outside the zone
    [InlineData(8.9, 20, 5)]    // left of the grid
    [InlineData(10, 18.9, 5)]   // below row 0
    [InlineData(18, 20, 5)]     // past the width
    [InlineData(10, 26, 5)]     // past the last row
    [InlineData(12, 24, 1)]
    [InlineData(14, 24, 5)]     // past the end of a short row
    public void TheCellUnderAPointRoundsHalvesToEvenAndIsOutsideOffTheGrid(double x, double y, int code)
    {
        C.buildZone = Zone();
        Assert.Equal(code, C.BuildCode(x, y));
    }

    [Theory]
    [InlineData(null, 4, 2.0)]            // no codes
    [InlineData("[]", 4, 2.0)]            // no rows
    [InlineData("""["00"]""", 0, 2.0)]    // no width
    [InlineData("""["00"]""", 2, 0.0)]    // a step of 0 would divide by zero
    [InlineData("""["00"]""", 2, -1.0)]
    [InlineData("""["00"]""", 5000, 2.0)] // wider than any texture
    public void AZoneThatCannotBeDrawnHasNoGridAndNothingIsDrawn(string? codes, double width, double step)
    {
        C.buildZone = Zone(codes, width, step);
        Assert.Equal(5, C.BuildCode(10, 20));
        C.BuildGridDraw();
        Assert.Null(C.buildGrid);

        // A zone that was drawn is taken off the ground when the next one cannot be.
        C.buildZone = Zone();
        C.BuildGridDraw();
        Assert.True(C.buildGrid!.ActiveSelf);
        C.buildZone = Zone(codes, width, step);
        C.BuildGridDraw();
        Assert.False(C.buildGrid.ActiveSelf);
    }

    [Fact]
    public void AMissingStepIsOneKilometre()
    {
        C.buildZone = Zone(step: null);
        Assert.Equal((0, 1, 2), (C.BuildCode(10, 20), C.BuildCode(11, 20), C.BuildCode(12, 20)));
    }

    [Fact]
    public void TheGridHasRowZeroAtTheTopAndItsOutsideCellsClear()
    {
        (C.опора, C.опораЕсть) = (new Д2(0, 0), true);
        C.buildZone = Zone();
        C.BuildGridDraw();
        var r = C.buildGrid!.Get<SpriteRenderer>()!;
        var t = r.Sprite!.Texture;
        Assert.Equal((4, 3, FilterMode.Point, WrapMode.Clamp, false), (t.Width, t.Height, t.Filter, t.WrapU, t.Mipmaps));
        Assert.Equal(1, r.Sprite.PixelsPerUnit);

        // Texels are stored bottom row first: the codes' first row is the last texture row.
        Color At(int i, int row) => Texel(t, i, t.Height - 1 - row);
        Assert.Equal(Byte(Клиент.BUILD_OK), At(0, 0));
        Assert.Equal(Byte(Клиент.BUILD_NO), At(1, 0));
        Assert.Equal(Byte(Клиент.BUILD_NO), At(3, 0));
        Assert.Equal(0, At(2, 1).A);   // "5"
        Assert.Equal(Byte(Клиент.BUILD_NO), At(1, 2));
        Assert.Equal(0, At(2, 2).A);   // past the short row
        Assert.Equal(0, At(3, 2).A);

        // Scaled by the step and centred on the middle of the cells, world y turned over like every scene position.
        Assert.Equal(new Vector3(2, 2, 2), r.Transform.LocalScale);
        Assert.Equal((13.0, -22.0), (C.buildGridAt.x, C.buildGridAt.y));
        Assert.Equal(new Vector3(13, -22, Клиент.BUILD_LAYER_Z), r.Transform.LocalPosition);

        // A new zone gives the grid a new texture and lets the old one go.
        C.buildZone = Zone("""["00"]""", 2);
        C.BuildGridDraw();
        Assert.False(t.IsAlive);
        Assert.Equal((2, 1), (r.Sprite!.Texture.Width, r.Sprite.Texture.Height));
    }

    [Fact]
    public void TheMarkIsAFaintDiscWithARimAndTheReachARimAlone()
    {
        byte[] disc = Клиент.BuildCirclePixels(true), ring = Клиент.BuildCirclePixels(false);
        int A(byte[] px, int x, int y) => px[(x + y * 256) * 4 + 3];
        Assert.Equal(((int)(255 * 0.18f), 0), (A(disc, 128, 128), A(ring, 128, 128)));
        Assert.True(A(disc, 128 + 123, 128) > 200);   // the disc's rim, 3 texels in from the edge
        Assert.True(A(ring, 128 + 124, 128) > 150);   // the ring's thinner rim
        Assert.Equal((0, 0), (A(disc, 0, 0), A(ring, 0, 0)));
        var sprite = Клиент.BuildCircle(true);
        Assert.Equal((256f, new Vector2(0.5f, 0.5f), FilterMode.Bilinear), (sprite.PixelsPerUnit, sprite.Pivot, sprite.Texture.Filter));
    }

    private static Color Texel(Texture t, int x, int y)
    {
        int at = (x + y * t.Width) * 4;
        return new Color(t.Pixels[at], t.Pixels[at + 1], t.Pixels[at + 2], t.Pixels[at + 3]);
    }

    private static Color Byte(Color c) => new(MathF.Round(c.R * 255), MathF.Round(c.G * 255), MathF.Round(c.B * 255), MathF.Round(c.A * 255));
}
