using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;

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

    private static readonly Rect Wallet = Px(40, 90, 300, 300), Settings = Px(380, 90, 300, 300), Overview = Px(770, 90, 360, 520);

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
        using (var client = s.StartClient())
        {
            await Live(s, client);
            var first = await Shot(shots, "реестр-1-открыты");
            foreach (var (name, r) in new[] { ("кошелёк", Wallet), ("настройки", Settings), ("обзор", Overview) })
                Face(first, r, name);

            await Drag(Wallet.X + 150, Wallet.Y + 18, 40, 220);
            // The × at the right end of the settings' bar.
            await Click(Settings.XMax - 22 * Dp, Settings.Y + 18 * Dp);
            await Task.Delay(1600);
            var second = await Shot(shots, "реестр-2-сдвинут-закрыт");
            Face(second, moved, "кошелёк на новом месте");
            Assert.True(Share(second, Wallet.X + 10, Wallet.Y + 5, 100, 30, Bar) < 0.2, "the wallet left its old place");
            Assert.True(Share(second, Settings.X + 20, Settings.Y + 60, 200, 200, Panel) < 0.2, "the settings are closed");
            Face(second, Overview, "обзор");

            var stored = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
            Assert.Equal(40 + 40 / Dp, stored.GetFloat("ui_wallet_x"), 0);
            Assert.Equal(-90 - 220 / Dp, stored.GetFloat("ui_wallet_y"), 0);
            Assert.Equal(0, stored.GetInt("ui_settings_open", -1));
            Assert.Equal(1, stored.GetInt("ui_overview_open"));
        }

        using (var client = s.StartClient())
        {
            await Live(s, client);
            var again = await Shot(shots, "реестр-3-после-перезапуска");
            Face(again, moved, "кошелёк там, где его оставили");
            Face(again, Overview, "обзор");
            Assert.True(Share(again, Settings.X + 20, Settings.Y + 60, 200, 200, Panel) < 0.2, "the settings stay closed");
        }
    }

    /// <summary>A window's bar with its title, and its empty panel below.</summary>
    private static void Face(ImageRgba img, Rect r, string what)
    {
        Assert.True(Share(img, r.X + r.Width - 150, r.Y + 4, 90, 30, Bar) > 0.8, what + ": the bar");
        Assert.True(Bright(img, r.X + 10, r.Y + 6, 120, 28) > 30, what + ": the title");
        Assert.True(Share(img, r.X + 20, r.Y + 60, r.Width - 40, r.Height - 80, Panel) > 0.9, what + ": the panel");
    }

    private static async Task Live(ClientSession s, ChildProcess.Running client)
    {
        var end = DateTime.UtcNow.AddSeconds(60);
        while (s.Server.StreamCount < 1)
        {
            Assert.False(client.Process.HasExited, "the client ended early:\n" + client.Output);
            Assert.True(DateTime.UtcNow < end, "no stream:\n" + client.Output);
            await Task.Delay(100);
        }
        // A few snapshots in: the windows are made within half a second of the first.
        await Task.Delay(2500);
    }
}
