using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The client's immediate-mode windows under real input: opened, dragged, collapsed and resized with
/// the pointer, back at their places after a restart; the message line with an error; the escape menu.
/// </summary>
public class ImguiWindowsTests
{
    private const int W = 1280, H = 800;

    // The sign-in window's bar colour.
    private static readonly Color SignInBar = Color.FromBytes(15, 28, 46, 255);

    private static readonly string[] Keys = ["связь", "дроны", "цель", "закладки", "пробы", "договоры", "ремонт", "автопилот"];

    /// <summary>Where the test lays the eight windows out before the first start: four columns, two rows.</summary>
    private static Rect Start(int i) => new(10 + i % 4 * 315, 90 + i / 4 * 340, 300, 300);

    [Fact]
    public async Task WindowsMoveCollapseAndResizeUnderThePointerAndComeBackAfterARestart()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "shots");
        Directory.CreateDirectory(shots);
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        for (int i = 0; i < Keys.Length; i++)
        {
            var r = Start(i);
            string stem = "окно_" + Keys[i];
            prefs.SetFloat(stem + "_x", r.X);
            prefs.SetFloat(stem + "_y", r.Y);
            prefs.SetFloat(stem + "_w", r.Width);
            prefs.SetFloat(stem + "_h", r.Height);
            prefs.SetInt(stem + "_о", 1);
        }
        // The retained overview opens by itself on a first start, under the right columns: these pictures want the scene there.
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        Rect moved = Start(0) with { X = Start(0).X + 40, Y = Start(0).Y + 30 };
        Rect resized = Start(5) with { Width = 380, Height = 200 };
        PreferenceStore Stored() => new(Path.Combine(s.DataFolder, "prefs.json"));
        using (var client = s.StartClient())
        {
            await Live(s, client, shots);
            await ShotWhen(shots, "окна-1-открыты", img =>
            {
                for (int i = 0; i < Keys.Length; i++)
                    Assert.True(Bright(img, Start(i).X + 10, Start(i).Y + 4, 200, 20) > 30, $"title of {Keys[i]}");
            }, client);

            // "связь" by its title strip, "договоры" by its corner grip, "автопилот" collapsed by its button:
            // each step seen on the screen before the next.
            await Drag(Start(0).X + 120, Start(0).Y + 12, 40, 30);
            await ShotWhen(shots, "окна-2-сдвинуто", Moved, client);
            await Drag((int)Start(5).XMax - 8, (int)Start(5).YMax - 8, 80, -100);
            await ShotWhen(shots, "окна-3-размер", Resized, client);
            await Click((int)Start(7).XMax - 38, (int)Start(7).Y + 14);
            await ShotWhen(shots, "окна-4-свёрнуто", img =>
            {
                Moved(img);
                Resized(img);
                Assert.True(Bright(img, 8, H - 34, 90, 26) > 30, "the collapsed window's button at the bottom left");
                Assert.True(Panel(img, Start(7).X + 100, Start(7).Y + 100, 100, 100) < 0.2, "the collapsed window is gone");
            }, client);

            // The collapse is stored with the move and the resize before it.
            await Until(() => Stored().GetInt("окно_автопилот_с") == 1, 30, client);
            var stored = Stored();
            Assert.Equal(moved.X, stored.GetFloat("окно_связь_x"), 0);
            Assert.Equal(moved.Y, stored.GetFloat("окно_связь_y"), 0);
            Assert.Equal(resized.Width, stored.GetFloat("окно_договоры_w"), 0);
            Assert.Equal(resized.Height, stored.GetFloat("окно_договоры_h"), 0);
        }

        using (var client = s.StartClient())
        {
            await Live(s, client, shots);
            await ShotWhen(shots, "окна-5-после-перезапуска", img =>
            {
                Assert.True(Bright(img, moved.X + 10, moved.Y + 4, 200, 20) > 30, "the moved window came back where it was left");
                Assert.True(Bright(img, 8, H - 34, 90, 26) > 30, "the collapsed window is still a button");
                Assert.True(Panel(img, Start(0).X + 2, Start(0).Y + 2, 30, 20) < 0.2, "nothing at the moved window's first place");
                Assert.True(Panel(img, resized.X + 20, resized.YMax + 10, 100, 60) < 0.2, "the shrunk window kept its height");
                Assert.True(Panel(img, resized.XMax - 60, resized.Y + 100, 50, 60) > 0.8, "the grown window kept its width");
                Assert.True(Panel(img, Start(7).X + 100, Start(7).Y + 100, 100, 100) < 0.2, "the collapsed window stays collapsed");
            }, client);

            // The stream and the poll fail: the poll's error stays on the message line while the snapshot stays.
            s.Server.Faults.FailNext(503, 10_000, "ws");
            s.Server.Faults.GarbleNext(10_000, "state");
            s.Server.DropStreams();
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/state", TimeSpan.FromSeconds(30));
            await ShotWhen(shots, "окна-6-ошибка", img =>
            {
                // The line's text in the error colour, a warm orange, across the middle of the line.
                Assert.True(Orange(img, W / 2 - 260, 62, 520, 32) > 80, "the error on the message line");
                // The warning sign as an icon: a line drawing in the same colour at the left of the text.
                Assert.True(Orange(img, W / 2 - 260, 62, 180, 32) > 10, "the warning icon");
            }, client);

            // Signed out by the server: the sign-in state without a snapshot, where Escape opens the menu.
            s.Server.Faults.Reset();
            s.Server.EndSession(s.Pid);
            await ShotWhen(shots, "окна-7-вход", img =>
                Assert.True(Share(img, 560, 70, 300, 30, SignInBar) > 0.8, "the sign-in window's bar"), client);
            await Key("Escape");
            var menu = await ShotWhen(shots, "окна-8-меню", img =>
            {
                Assert.True(Bright(img, W / 2 - 136, H / 2 - 132, 272, 24) > 30, "the menu's title");
                Assert.True(Bright(img, W / 2 - 136, H / 2 - 100, 272, 200) > 200, "the menu's buttons");
                Assert.True(Count(img, 10, 300, 200, 200, c => c.R8 + c.G8 + c.B8 < 10) > 0.9 * 200 * 200, "the screen around it is dimmed");
                Buttons(img);
            }, client);

            // Its last button quits the application.
            var quit = Buttons(menu).Last();
            await Click(W / 2, quit);
            Assert.True(client.Process.WaitForExit(60_000), "the client quits from the menu:\n" + client.Output);
        }

        void Moved(ImageRgba img)
        {
            Assert.True(Bright(img, moved.X + 10, moved.Y + 4, 200, 20) > 30, "the moved window's title at its new place");
            Assert.True(Panel(img, Start(0).X + 2, Start(0).Y + 2, 30, 20) < 0.2, "the old place of the moved window is uncovered");
            Assert.True(Panel(img, moved.X + 20, moved.Y + 40, 200, 200) > 0.8, "the moved window's face");
        }

        void Resized(ImageRgba img)
        {
            Assert.True(Panel(img, resized.X + 20, resized.YMax + 10, 100, 60) < 0.2, "below the shrunk window lies the scene");
            Assert.True(Panel(img, resized.XMax - 60, resized.Y + 100, 50, 60) > 0.8, "the grown part of the window");
        }
    }

    /// <summary>The rows (y centres) of the escape menu's buttons: bands of the button face colour in the menu's middle column.</summary>
    private static List<int> Buttons(ImageRgba img)
    {
        var rows = new List<int>();
        int start = -1;
        for (int y = H / 2 - 150; y < H / 2 + 150; y++)
        {
            var c = img.GetPixel(W / 2 - 120, y);
            bool face = c.B8 > c.R8 + 15 && c.B8 > 45;
            if (face && start < 0) start = y;
            if (!face && start >= 0)
            {
                if (y - start > 20) rows.Add((start + y) / 2);
                start = -1;
            }
        }
        Assert.True(rows.Count == 5, $"five buttons in the menu, found {rows.Count}");
        return rows;
    }

    /// <summary>The share of pixels of the windows' translucent dark blue face over the darker scene.</summary>
    private static double Panel(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 is >= 4 and <= 14 && c.G8 is >= 9 and <= 22 && c.B8 is >= 17 and <= 34) / (double)(w * h);

    /// <summary>Pixels of the message line's error colour (1, 0.75, 0.6) and its smoothed edges.</summary>
    private static int Orange(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 > 120 && c.R8 > c.B8 + 40 && c.G8 > c.B8 + 10);
}
