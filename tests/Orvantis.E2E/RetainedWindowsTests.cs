using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The client's retained windows under real input: restored open at their stored places, one
/// dragged by its bar, one closed by its ×, and all of it back as it was left after a restart.
/// </summary>
public class RetainedWindowsTests
{
    // 1280 × 800: a canvas unit is 800 / 720 pixels.
    private const float Dp = 800 / 720f;

    // The client's bar and panel colours, (0.06, 0.11, 0.18) and (0.039, 0.071, 0.125).
    private static readonly Color Bar = Color.FromBytes(15, 28, 46, 255), Panel = Color.FromBytes(10, 18, 32, 255);

    /// <summary>A window's rectangle on screen from its place and size in canvas units.</summary>
    private static Rect Px(float x, float y, float w, float h) => new(x * Dp, y * Dp, w * Dp, h * Dp);

    private static readonly Rect Wallet = Px(40, 90, 300, 300), Settings = Px(380, 90, 300, 300);

    // The overview at its own place by the right edge, as this screen fits it.
    private static readonly Rect Overview = new(840, 56, 427, 566);

    [Fact]
    public async Task WindowsComeBackOpenAtTheirPlacesAndKeepADragAndACloseAcrossARestart()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "shots");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        // As a last run left them: the wallet and the settings open at these places.
        foreach (var (key, x) in new[] { ("wallet", 40f), ("settings", 380f) })
        {
            prefs.SetFloat($"ui_{key}_x", x);
            prefs.SetFloat($"ui_{key}_y", -90);
            prefs.SetFloat($"ui_{key}_w", 300);
            prefs.SetFloat($"ui_{key}_h", 300);
            prefs.SetInt($"ui_{key}_open", 1);
        }
        prefs.Flush();

        var moved = Wallet with { X = Wallet.X + 40, Y = Wallet.Y + 220 };
        PreferenceStore Stored() => new(Path.Combine(s.DataFolder, "prefs.json"));
        using (var client = s.StartClient())
        {
            await Live(s, client, shots);
            await ShotWhen(shots, "реестр-1-открыты", img =>
            {
                foreach (var (name, r) in new[] { ("кошелёк", Wallet), ("настройки", Settings), ("обзор", Overview) })
                    Face(img, r, name);
            }, client);

            await Drag(Wallet.X + 150, Wallet.Y + 18, 40, 220);
            await ShotWhen(shots, "реестр-2-сдвинут", img =>
            {
                Face(img, moved, "кошелёк на новом месте");
                Assert.True(Share(img, Wallet.X + 10, Wallet.Y + 5, 100, 30, Bar) < 0.2, "the wallet left its old place");
            }, client);
            // The × at the right end of the settings' bar.
            await Click(Settings.XMax - 22 * Dp, Settings.Y + 18 * Dp);
            await ShotWhen(shots, "реестр-3-закрыт", img =>
            {
                Assert.True(Share(img, Settings.X + 20, Settings.Y + 60, 200, 200, Panel) < 0.2, "the settings are closed");
                Face(img, moved, "кошелёк на новом месте");
                Face(img, Overview, "обзор");
            }, client);

            // The close is stored with the move before it.
            await Until(() => Stored().GetInt("ui_settings_open", -1) == 0, 30, client);
            var stored = Stored();
            Assert.Equal(40 + 40 / Dp, stored.GetFloat("ui_wallet_x"), 0);
            Assert.Equal(-90 - 220 / Dp, stored.GetFloat("ui_wallet_y"), 0);
            Assert.Equal(1, stored.GetInt("ui_overview_open"));
        }

        using (var client = s.StartClient())
        {
            await Live(s, client, shots);
            await ShotWhen(shots, "реестр-4-после-перезапуска", img =>
            {
                Face(img, moved, "кошелёк там, где его оставили");
                Face(img, Overview, "обзор");
                Assert.True(Share(img, Settings.X + 20, Settings.Y + 60, 200, 200, Panel) < 0.2, "the settings stay closed");
            }, client);
        }
    }

    /// <summary>
    /// A window's bar with its title, and its panel below. The bar is read just past the title: its
    /// right end lies under the update button at the top right. The panel is read along its left
    /// margin, which the windows' contents leave bare.
    /// </summary>
    private static void Face(ImageRgba img, Rect r, string what)
    {
        Assert.True(Share(img, r.X + 140, r.Y + 4, 80, 30, Bar) > 0.8, what + ": the bar");
        Assert.True(Bright(img, r.X + 10, r.Y + 6, 120, 28) > 30, what + ": the title");
        Assert.True(Share(img, r.X + 1, r.Y + 60, 6, r.Height - 80, Panel) > 0.9, what + ": the panel");
    }
}
