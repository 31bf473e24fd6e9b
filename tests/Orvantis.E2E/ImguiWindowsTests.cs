using System.Diagnostics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;

namespace Orvantis.E2E;

/// <summary>
/// The client's immediate-mode windows under real input: opened, dragged, collapsed and resized with
/// the pointer, back at their places after a restart; the message line with an error; the escape menu.
/// </summary>
public class ImguiWindowsTests
{
    private const int W = 1280, H = 800;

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
        using (var client = s.StartClient())
        {
            await Live(s, client);
            var first = await Shot(shots, "1-открыты");
            for (int i = 0; i < Keys.Length; i++)
                Assert.True(Bright(first, Start(i).X + 10, Start(i).Y + 4, 200, 20) > 30, $"title of {Keys[i]}");

            // "связь" by its title strip, "договоры" by its corner grip, "автопилот" collapsed by its button.
            await Drag(Start(0).X + 120, Start(0).Y + 12, 40, 30);
            await Drag((int)Start(5).XMax - 8, (int)Start(5).YMax - 8, 80, -100);
            await Click((int)Start(7).XMax - 38, (int)Start(7).Y + 14);
            await Task.Delay(1800);
            var second = await Shot(shots, "2-изменены");
            Assert.True(Bright(second, moved.X + 10, moved.Y + 4, 200, 20) > 30, "the moved window's title at its new place");
            Assert.True(Panel(second, Start(0).X + 2, Start(0).Y + 2, 30, 20) < 0.2, "the old place of the moved window is uncovered");
            Assert.True(Panel(second, moved.X + 20, moved.Y + 40, 200, 200) > 0.8, "the moved window's face");
            Assert.True(Bright(second, 8, H - 34, 90, 26) > 30, "the collapsed window's button at the bottom left");
            Assert.True(Panel(second, Start(7).X + 100, Start(7).Y + 100, 100, 100) < 0.2, "the collapsed window is gone");
            Assert.True(Panel(second, resized.X + 20, resized.YMax + 10, 100, 60) < 0.2, "below the shrunk window lies the scene");
            Assert.True(Panel(second, resized.XMax - 60, resized.Y + 100, 50, 60) > 0.8, "the grown part of the window");

            var stored = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
            Assert.Equal(moved.X, stored.GetFloat("окно_связь_x"), 0);
            Assert.Equal(moved.Y, stored.GetFloat("окно_связь_y"), 0);
            Assert.Equal(resized.Width, stored.GetFloat("окно_договоры_w"), 0);
            Assert.Equal(resized.Height, stored.GetFloat("окно_договоры_h"), 0);
            Assert.Equal(1, stored.GetInt("окно_автопилот_с"));
        }

        using (var client = s.StartClient())
        {
            await Live(s, client);
            var again = await Shot(shots, "3-после-перезапуска");
            Assert.True(Bright(again, moved.X + 10, moved.Y + 4, 200, 20) > 30, "the moved window came back where it was left");
            Assert.True(Bright(again, 8, H - 34, 90, 26) > 30, "the collapsed window is still a button");
            Assert.True(Panel(again, Start(0).X + 2, Start(0).Y + 2, 30, 20) < 0.2, "nothing at the moved window's first place");
            Assert.True(Panel(again, resized.X + 20, resized.YMax + 10, 100, 60) < 0.2, "the shrunk window kept its height");
            Assert.True(Panel(again, resized.XMax - 60, resized.Y + 100, 50, 60) > 0.8, "the grown window kept its width");
            Assert.True(Panel(again, Start(7).X + 100, Start(7).Y + 100, 100, 100) < 0.2, "the collapsed window stays collapsed");

            // The stream and the poll fail: the poll's error stays on the message line while the snapshot stays.
            s.Server.Faults.FailNext(503, 10_000, "ws");
            s.Server.Faults.GarbleNext(10_000, "state");
            s.Server.DropStreams();
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/state", TimeSpan.FromSeconds(30));
            await Task.Delay(1200);
            var error = await Shot(shots, "4-ошибка");
            // The line's text in the error colour, a warm orange, across the middle of the line.
            Assert.True(Orange(error, W / 2 - 260, 62, 520, 32) > 80, "the error on the message line");
            // The warning sign as an icon: a line drawing in the same colour at the left of the text.
            Assert.True(Orange(error, W / 2 - 260, 62, 180, 32) > 10, "the warning icon");

            // Signed out by the server: the sign-in state without a snapshot, where Escape opens the menu.
            s.Server.Faults.Reset();
            s.Server.EndSession(s.Pid);
            await Task.Delay(3000);
            await Xdo("key", "Escape");
            await Task.Delay(600);
            var menu = await Shot(shots, "5-меню");
            Assert.True(Bright(menu, W / 2 - 136, H / 2 - 132, 272, 24) > 30, "the menu's title");
            Assert.True(Bright(menu, W / 2 - 136, H / 2 - 100, 272, 200) > 200, "the menu's buttons");
            Assert.True(Count(menu, 10, 300, 200, 200, c => c.R8 + c.G8 + c.B8 < 10) > 0.9 * 200 * 200, "the screen around it is dimmed");

            // Its last button quits the application.
            var quit = Buttons(menu).Last();
            await Click(W / 2, quit);
            Assert.True(client.Process.WaitForExit(15_000), "the client quits from the menu:\n" + client.Output);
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

    private static async Task Live(ClientSession s, ChildProcess.Running client)
    {
        var end = DateTime.UtcNow.AddSeconds(60);
        while (s.Server.StreamCount < 1)
        {
            Assert.False(client.Process.HasExited, "the client ended early:\n" + client.Output);
            Assert.True(DateTime.UtcNow < end, "no stream:\n" + client.Output);
            await Task.Delay(100);
        }
        // A few snapshots in, and the window on top.
        await Task.Delay(2500);
    }

    private static Task Drag(float x, float y, float dx, float dy) => RealInput.Drag(x, y, dx, dy);

    private static Task Click(float x, float y) => RealInput.Click(x, y);

    private static string I(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static async Task Xdo(params string[] args) => await Run("xdotool", args);

    private static async Task<ImageRgba> Shot(string folder, string name)
    {
        string path = Path.Combine(folder, name + ".png");
        await Run("import", ["-window", "root", path]);
        string? keep = Environment.GetEnvironmentVariable("ORVANTIS_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, "окна-" + name + ".png"), true);
        }
        return ImageCodec.Decode(File.ReadAllBytes(path));
    }

    private static async Task Run(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {err}");
    }

    /// <summary>Light pixels: text on the dark interface.</summary>
    private static int Bright(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 + c.G8 + c.B8 > 3 * 120);

    /// <summary>The share of pixels of the windows' translucent dark blue face over the darker scene.</summary>
    private static double Panel(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 is >= 4 and <= 14 && c.G8 is >= 9 and <= 22 && c.B8 is >= 17 and <= 34) / (double)(w * h);

    /// <summary>Pixels of the message line's error colour (1, 0.75, 0.6) and its smoothed edges.</summary>
    private static int Orange(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 > 120 && c.R8 > c.B8 + 40 && c.G8 > c.B8 + 10);

    private static int Count(ImageRgba img, float x, float y, float w, float h, Func<Color, bool> match)
    {
        int n = 0;
        for (int yy = Math.Max(0, (int)y); yy < Math.Min(img.Height, (int)(y + h)); yy++)
        for (int xx = Math.Max(0, (int)x); xx < Math.Min(img.Width, (int)(x + w)); xx++)
            if (match(img.GetPixel(xx, yy))) n++;
        return n;
    }
}
