using System.Numerics;
using Orvantis.Client.Tests.Windows;
using Orvantis.Engine.Ui;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Body;

/// <summary>The body figure: the one still layer and when it is painted again, the routes, duplicate sockets, a figure too small to paint.</summary>
[Collection("body figure")]
public sealed class BodyFieldTests : IDisposable
{
    private readonly WinKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private LooksBodyField Figure(float width = 380)
    {
        _kit.Client.UiInit();
        var e = new UiElement("figure", _kit.Client.uiCanvas!) { SizeDelta = new Vector2(width, width * 425 / 380) };
        return e.AddComponent<LooksBodyField>();
    }

    private static BodyLook Look(float[]? light = null) => new()
    {
        light = light ?? [110, 200, 255],
        layout = [new BodySocket { key = "лоб", x = 0.08f, y = 0.1f, node_x = 0.5f, node_y = 0.05f, side = "слева" }],
        nodes = new() { ["лоб"] = new BodyNode { frame = "I", gems = [true], lit = "sel" } },
        core = ["лоб"],
    };

    [Fact]
    public void The_still_layer_is_painted_once_per_size_and_light_and_shared_by_every_figure()
    {
        var one = Figure();
        one.Show(Look());
        var painted = LooksBodyField.still;
        Assert.NotNull(painted);
        Assert.Equal("380x425:110,200,255", LooksBodyField.stillKey);
        one.Show(Look());
        Figure().Show(Look());
        Assert.Same(painted, LooksBodyField.still);

        one.Show(Look([255, 190, 110]));
        Assert.NotSame(painted, LooksBodyField.still);
        Assert.Equal("380x425:255,190,110", LooksBodyField.stillKey);
        // A look without light paints in the default blue under its own key.
        var noLight = Look();
        noLight.light = null;
        one.Show(noLight);
        Assert.Equal("380x425:", LooksBodyField.stillKey);
    }

    [Fact]
    public void Below_two_pixels_nothing_is_painted_until_the_element_grows()
    {
        var f = Figure(1);
        f.Show(Look());
        Assert.Null(f.tex);
        f.Element.SizeDelta = new Vector2(190, 212);
        _kit.Host.Frames(2);
        Assert.NotNull(f.tex);
        // 212.5 rounds to even.
        Assert.Equal((190, 212), (f.tex!.Width, f.tex.Height));
        Assert.Same(f.tex, f.Element.GetComponent<RawImage>()!.Texture);
        f.Element.Destroy();
        _kit.Host.Frames(1);
        Assert.False(f.tex?.IsAlive ?? false);
    }

    [Theory]
    // Hands run along the arm on their own side, shins along the leg.
    [InlineData("правая_кисть", 261, 226, "190,79.4 234.1,89.9 246.7,146.6 261,226")]
    [InlineData("правая_кисть", 119, 226, "190,79.4 145.9,89.9 133.3,146.6 119,226")]
    [InlineData("левая_голень", 166, 344, "190,209.6 170.68,234.8 167.32,302 166,344")]
    // Any other node comes straight from the spine at its height, or from the spine's nearer end.
    [InlineData("грудь", 178, 104, "190,104 178,104")]
    [InlineData("лоб", 190, 18, "190,22.28 190,18")]
    [InlineData("правое_бедро", 206, 252, "190,209.6 206,252")]
    public void Routes_start_on_the_spine_or_run_along_a_limb(string key, float x, float y, string points)
    {
        var route = LooksBodyField.Route(key, new Vector2(x, y));
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(points, string.Join(" ", route.Select(p => MathF.Round(p.X, 2).ToString(inv) + "," + MathF.Round(p.Y, 2).ToString(inv))));
    }

    [Fact]
    public void Of_sockets_with_one_key_only_the_first_is_drawn()
    {
        var c = new LooksCanvas(380, 425, LooksBodyField.Ground);
        var look = new BodyLook
        {
            layout =
            [
                new BodySocket { key = "живот", x = 0.08f, y = 0.5f, node_x = 0.3f, node_y = 0.5f, side = "слева" },
                new BodySocket { key = "живот", x = 0.92f, y = 0.5f, node_x = 0.7f, node_y = 0.5f },
            ],
        };
        LooksBodyField.DrawLive(c, 1, look);
        byte Red(float x, float y) => c.px[((int)y * 380 + (int)x) * 4];
        // Four units below each node: inside the first one's dark disc, on bare ground at the second.
        Assert.NotEqual(10, Red(0.3f * 380, 0.5f * 425 + 4));
        Assert.Equal(10, Red(0.7f * 380, 0.5f * 425 + 4));
    }
}
