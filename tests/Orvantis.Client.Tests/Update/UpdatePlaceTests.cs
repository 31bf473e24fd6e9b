using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Imgui;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Update;

/// <summary>Where the update button lands among what else the top of the screen shows, on desktops and phones.</summary>
public class UpdatePlaceTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private const string Offer = "обновить до 9999.1";

    /// <summary>The smallest quad drawn in the last frame that holds the whole text: the face under it.</summary>
    private static Rect FaceOf(HeadlessBackend b, string text)
    {
        var t = b.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == text).Bounds;
        // A button's text may also lie within the panels behind the button, so the least area
        // picks the button itself. With no quad around the text, First throws and the test fails.
        return b.Drawn.Where(d => d.Kind == DrawKind.Quad && Holds(d.Bounds, t))
            .OrderBy(d => d.Bounds.Width * d.Bounds.Height).First().Bounds;
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: a text starting at 99.6 still counts as
    /// inside a quad starting at 100.
    /// </summary>
    private static bool Holds(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static void OnScreen(HeadlessBackend b, Rect r) =>
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= b.ScreenWidth && r.YMax <= b.ScreenHeight, "off screen: " + r);

    public static TheoryData<int, int, string> Screens => new()
    {
        { 1280, 720, "" },
        { 1280, 800, "" },
        { 1920, 1080, "" },
        { 1024, 768, "" },
        { 2400, 1080, "-phone_dpi=420" },
        { 1920, 1080, "-phone_dpi=480" },
        { 1080, 2400, "-phone_dpi=420" },
        { 1280, 800, "-phone_dpi=213" },
    };

    /// <summary>
    /// An empty dpi means a desktop; "-phone_dpi=420" gives "-phone" and then "-phone_dpi=420".
    /// </summary>
    private static string[] Args(string dpi, params string[] more) =>
        dpi.Length == 0 ? more : [.. more, "-phone", dpi];

    [Theory]
    [MemberData(nameof(Screens))]
    public void SignedOutTheButtonKeepsClearOfTheSignInWindow(int width, int height, string dpi)
    {
        f.Server.OfferApp("9999.1");
        using var rig = new ClientRig(f, signedIn: false, args: Args(dpi), width: width, height: height);
        rig.Until(() => rig.Client.updateVersion.Length > 0);
        // Frames drawn once the version is known, so that the draw list read below has the button
        // in it.
        rig.Host.Frames(2);
        var b = rig.Host.Backend;
        var button = FaceOf(b, Offer);
        var title = b.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == "Велентар").Bounds;
        var panel = b.Drawn.Last(d => d.Kind == DrawKind.Quad && d.Color == Клиент.UI_PANEL && Holds(d.Bounds, title)).Bounds;
        Assert.False(button.Overlaps(panel), $"the button {button} lies over the sign-in window {panel}");
        OnScreen(b, button);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void SignedInTheButtonKeepsClearOfTheRestartBannerAndTheMessageLine(int width, int height, string dpi)
    {
        // 245 seconds are 4 × 60 + 5, hence the "4:05" looked for in the banner below.
        using var g = new ImguiRig(width, height, phone: dpi.Length > 0,
            snapshot: """{"rules": {"restart_banner": "перезапуск через {left}"}, "pilot": {"restart_s": 245}}""");
        if (dpi.Length > 0) Assert.True(g.Client.Phone);
        g.Client.updateVersion = "9999.1";
        g.Client.Ошибка("связь пропала");
        g.Host.Frames(1);
        var b = g.Host.Backend;
        var button = FaceOf(b, Offer);
        var banner = FaceOf(b, "перезапуск через 4:05");
        var line = FaceOf(b, "связь пропала");
        Assert.False(button.Overlaps(banner), $"the button {button} lies over the restart banner {banner}");
        Assert.False(button.Overlaps(line), $"the button {button} lies over the message line {line}");
        OnScreen(b, button);
    }
}
