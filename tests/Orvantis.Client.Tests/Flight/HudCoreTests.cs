using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The HUD's painted arcs, its core rules and its shown states, on an offline signed-in client.</summary>
public class HudCoreTests
{
    private static JsonObject J(string json) => JsonNode.Parse(json)!.AsObject();

    private static Offline Signed(string snapshot)
    {
        var o = new Offline(["-pid=7", "-key=k"]);
        o.Client.срез = J(snapshot);
        // The own participant is taken after the HUD's refresh: the second frame shows it.
        o.Host.Frames(2);
        return o;
    }

    private const string InSpace = """
    {"pilot": {"thrust": 0.25, "cargo_kg": 50, "fuel": 200, "fuel_capacity": 1000, "holds_kg": {"ore": 300}},
     "ship": {"cargo_capacity": 0, "holds": [{"key": "ore", "kg": 1200}]},
     "scene": {"fighters": [{"key": "7", "x": 0, "y": 0, "shield_share": 2, "armour_share": 0.5, "cap": 4, "cap_max": 0,
                             "speed_now": 151.9, "speed_limit": 300}]}}
    """;

    /// <summary>The alpha of the pixel in column j, row t counted from the top as the picture shows.</summary>
    private static int Alpha(Texture tex, int j, int t) => tex.Pixels[((tex.Height - 1 - t) * tex.Width + j) * 4 + 3];

    [Fact]
    public void AnArcIsWhiteInsideClearOutsideAndSmoothOverOnePixel()
    {
        // A quarter from the top (−90°) to three o'clock (0°), radius 20, 6 thick: 2·(3 + 20 + 2) = 50 square.
        var tex = Клиент.ДугаТекс(20, 6, -90, 0);
        Assert.Equal(50, tex.Width);
        int c = 25;
        Assert.Equal(255, Alpha(tex, c + 14, c - 14));        // on the band, at −45°
        Assert.Equal(0, Alpha(tex, c - 14, c + 14));          // the same ring, the opposite quarter
        Assert.Equal(0, Alpha(tex, c, c));                    // the hole
        // The band's outer edge is 23 px from the centre: at 23.3 px a pixel is partly covered, at 24.7 px not at all.
        Assert.InRange(Alpha(tex, c + 16, c - 17), 1, 254);
        Assert.Equal(0, Alpha(tex, c + 17, c - 18));
        // Colour is always white; only alpha carries the shape.
        Assert.All(Enumerable.Range(0, tex.Width * tex.Height), i => Assert.Equal(255, tex.Pixels[i * 4]));
        // A full ring whose radius equals half its band is a disc: its centre is covered.
        Assert.Equal(255, Alpha(Клиент.ДугаТекс(10, 20, -180, 180), 14, 14));
    }

    [Fact]
    public void TheCacheKeyIsInvariantAndADiscSharesItsRingsEntry()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            Assert.Equal("74|6|-88|-69.5", Клиент.HudArcKey(74, 6, -88, -69.5f));
        }
        finally { CultureInfo.CurrentCulture = before; }
        using var o = Signed("""{"pilot": {}}""");
        var c = o.Client;
        Assert.Same(c.HudArc(15, 30, -180, 180), c.HudDisc(30));
        Assert.Same(c.HudArc(74, 6, -88, -69.5f), c.HudArc(74, 6, -88, -69.5f));
        Assert.NotSame(c.HudArc(74, 6, -88, -69.5f), c.HudArc(74, 6, -88, -69));
        Assert.True(c.hudSprites.ContainsKey("15|30|-180|180"));
    }

    [Theory]
    // cap, cap_max, segment → full (1), charging (alpha range) or empty (0)
    [InlineData(100, 100, 15, "full")]
    [InlineData(0, 100, 0, "empty")]
    [InlineData(50, 100, 7, "full")]
    [InlineData(50, 100, 8, "empty")]
    [InlineData(8.5, 16, 8, "charging")]
    [InlineData(8.5, 16, 7, "full")]
    [InlineData(1, 0, 15, "full")]      // no maximum counts as 0.01: any charge fills all
    [InlineData(0, -5, 0, "empty")]
    public void CapacitorSegments(double cap, double max, int segment, string state)
    {
        for (float t = 0; t < 2; t += 0.1f)
        {
            var colour = Клиент.HudCapColour(cap, max, segment, t);
            switch (state)
            {
                case "full": Assert.Equal(Клиент.HUD_CAP_ON, colour); break;
                case "empty": Assert.Equal(Клиент.HUD_CAP_OFF, colour); break;
                default:
                    Assert.Equal(Клиент.HUD_CAP_ON with { A = 0 }, colour with { A = 0 });
                    // (8.5 − 8)·0.4 + 0.25 = 0.45, pulsing by 0.15 either way.
                    Assert.InRange(colour.A, 0.2999f, 0.6001f);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.125f, 0.1f)]   // 2.5 twentieths go to the even 2
    [InlineData(0.375f, 0.4f)]   // 7.5 go to 8
    [InlineData(0.5f, 0.5f)]
    public void ThrustSharesAreTwentiethsHalvesToEven(float along, float share) =>
        Assert.Equal(share, Клиент.HudThrustShare(along), 4);

    [Fact]
    public void TheCoreShowsHealthCapacitorSpeedThrustAndOnlyTheBaysWithACapacity()
    {
        using var o = Signed(InSpace);
        var c = o.Client;
        Assert.True(c.hudRoot!.ActiveSelf);
        Assert.True(c.hudCore!.ActiveSelf);
        Assert.Equal([0f, 0.375f, 0.75f], c.hudArcs.Select(a => a.FillAmount));
        Assert.All(c.hudCap, s => Assert.Equal(Клиент.HUD_CAP_ON, s.Color));
        Assert.Equal("151", c.hudSpeed!.Value);
        Assert.Equal("из 300 м/с", c.hudLimit!.Value);
        Assert.Equal(151.9f / 300, c.hudThrustFill!.Element.AnchorMax.X, 3);
        Assert.Equal(-0.25f * 84, c.hudThrustMark!.Element.AnchoredPosition.X, 3);
        var bays = c.hudCore.Children[0].Children.Where(e => e.Name == "bay").ToList();
        Assert.Equal([false, true, true], bays.Select(b => b.ActiveSelf));
        Assert.Equal(0.2f, c.hudBars[1].Element.AnchorMax.X, 3);
        Assert.Equal(0.25f, c.hudBars[2].Element.AnchorMax.X, 3);
        Assert.Equal("руда 300/1200 кг", c.HudBayTip(2));
        Assert.Equal("трюм 50/0 кг", c.HudBayTip(0));

        // No limit and no thrust: the limit reads 1, and the mark stands at the bar's right end.
        c.срез = J("""{"pilot": {}, "scene": {"fighters": [{"key": "7", "speed_now": 0.5}]}}""");
        o.Host.Frames(2);
        Assert.Equal("из 1 м/с", c.hudLimit.Value);
        Assert.Equal(0.5f, c.hudThrustFill.Element.AnchorMax.X, 3);
        Assert.Equal(42, c.hudThrustMark.Element.AnchoredPosition.X, 3);
        Assert.All(bays, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void HiddenSignedOutOrWithoutASnapshotOnlyTheMenuButtonDockedAndAllUnderTheMap()
    {
        using var o = Signed(InSpace);
        var c = o.Client;
        c.срез = J("""{"pilot": {"docked": true}, "scene": {"fighters": [{"key": "7"}]}}""");
        o.Host.Frames(2);
        Assert.True(c.hudMenuButton!.ActiveSelf);
        Assert.False(c.hudCore!.ActiveSelf);
        Assert.False(c.hudModules!.ActiveSelf);

        c.HudMenuShow(true);
        c.картаОткрыта = true;
        o.Host.Frames(2);
        Assert.False(c.hudRoot!.ActiveSelf);
        Assert.True(c.HudMenuOpen);   // the tile menu is not part of the HUD
        c.картаОткрыта = false;
        c.HudMenuShow(false);

        c.срез = null;
        o.Host.Frames(2);
        Assert.False(c.hudRoot.ActiveSelf);
        c.срез = J(InSpace);
        o.Host.Frames(2);
        Assert.True(c.hudRoot.ActiveSelf);
        c.подключён = false;
        o.Host.Frames(2);
        Assert.False(c.hudRoot.ActiveSelf);
    }
}
