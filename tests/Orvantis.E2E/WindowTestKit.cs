using System.Diagnostics;
using Orvantis.Engine.Media;
using Xunit;
using Xunit.Sdk;

namespace Orvantis.E2E;

/// <summary>
/// What the client window tests share: waiting on a condition the client or the server writes,
/// running a tool, pictures of the screen and the pixel probes that read them.
/// </summary>
/// <remarks>
/// The software renderer under load draws a frame in anything from 30 ms to over a second, so no
/// test waits a fixed time for the client: it waits for what the client shows or writes, and the
/// time-outs here only bound a hang.
/// </remarks>
public static class WindowTestKit
{
    /// <summary>Waits until <paramref name="done"/> holds; a time-out or the client's end fails with what the client said.</summary>
    public static async Task Until(Func<bool> done, double seconds, ChildProcess.Running client)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(client.Process.HasExited, "the client ended early:\n" + client.Output);
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "timed out; client said:\n" + client.Output);
            await Task.Delay(100);
        }
    }

    /// <summary>Waits for the client to end by itself, and for it to end well.</summary>
    public static async Task Exited(ChildProcess.Running client, double seconds)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try { await client.Process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { Assert.Fail($"the client did not end in {seconds} s; it said:\n" + client.Output); }
        Assert.True(client.Process.ExitCode == 0, client.Output);
    }

    /// <summary>
    /// The client on the stream with a snapshot drawn: its window is up and the top strip, drawn only
    /// with a snapshot (over the frame-rate label), stands where "подключаюсь…" was: its first chip's
    /// blue-grey edge from x = 240.
    /// </summary>
    public static async Task Live(ClientSession s, ChildProcess.Running client, string folder)
    {
        await Until(() => s.Server.StreamCount >= 1, 60, client);
        await ShotWhen(folder, "на-связи", img =>
            Assert.True(Count(img, 242, 12, 6, 18, TopChip) > 90, "no top strip yet: \"подключаюсь…\" still shows"), client);
    }

    /// <summary>A pixel of a top-strip chip's background over the strip.</summary>
    public static bool TopChip(Color c) =>
        Math.Abs(c.R8 - 27) < 16 && Math.Abs(c.G8 - 50) < 16 && Math.Abs(c.B8 - 73) < 16;

    /// <summary>Runs a program to its end and gives its output; a failure fails the test.</summary>
    public static async Task<string> Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {err}");
        return await output;
    }

    public static Task Xdo(params string[] args) => Run("xdotool", args);

    /// <summary>A picture of the whole screen, kept with ORVANTIS_KEEP_SHOTS.</summary>
    public static async Task<ImageRgba> Shot(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + ".png");
        await Run("import", "-window", "root", path);
        KeepOne(path, name + ".png");
        return ImageCodec.Decode(File.ReadAllBytes(path));
    }

    /// <summary>
    /// Takes pictures of the screen until one passes <paramref name="check"/> (its assertions all hold
    /// in that one picture), and gives that picture. Past the time-out the last picture's failure
    /// stands, so a state that never comes fails with what the check found.
    /// </summary>
    public static async Task<ImageRgba> ShotWhen(string folder, string name, Action<ImageRgba> check,
        ChildProcess.Running? client = null, double seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var img = await Shot(folder, name);
            try
            {
                check(img);
                return img;
            }
            catch (XunitException e) when (client is { Process.HasExited: true })
            {
                throw new XunitException(e.Message + "\nthe client ended; it said:\n" + client.Output);
            }
            catch (XunitException) when (sw.Elapsed.TotalSeconds < seconds)
            {
                await Task.Delay(150);
            }
        }
    }

    /// <summary>
    /// Takes pictures until the area differs from <paramref name="before"/> and has come to rest (two
    /// pictures in a row alike): a step's effect seen whole, a page turned or a list scrolled.
    /// </summary>
    public static async Task<ImageRgba> ShotChanged(string folder, string name, ImageRgba before, Rect area,
        ChildProcess.Running? client = null, double seconds = 30)
    {
        ImageRgba? last = null;
        return await ShotWhen(folder, name, img =>
        {
            var previous = last;
            last = img;
            int changed = Differ(img, before, area);
            Assert.True(changed > 400, $"the screen did not change at {area}: {changed} pixels");
            Assert.True(previous != null && Differ(img, previous, area) < 150, "the screen is still changing");
        }, client, seconds);
    }

    /// <summary>How many pixels of the area differ clearly between two pictures (a caret's blink is a few dozen).</summary>
    public static int Differ(ImageRgba a, ImageRgba b, Rect area) =>
        Count(a, area.X, area.Y, area.Width, area.Height, (x, y, c) =>
        {
            var d = b.GetPixel(x, y);
            return Math.Abs(c.R8 - d.R8) + Math.Abs(c.G8 - d.G8) + Math.Abs(c.B8 - d.B8) > 30;
        });

    /// <summary>With ORVANTIS_KEEP_SHOTS set, the pictures are copied there, named with a prefix, to be looked at.</summary>
    public static void Keep(string folder, string prefix)
    {
        foreach (string f in Directory.GetFiles(folder)) KeepOne(f, prefix + Path.GetFileName(f));
    }

    private static void KeepOne(string path, string name)
    {
        string? keep = Environment.GetEnvironmentVariable("ORVANTIS_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, name), true);
    }

    /// <summary>
    /// Where a world offset in km from the own ship lands on the screen at the normal zoom (26,
    /// leaning 11.67°); z lifts it towards the camera.
    /// </summary>
    public static (float X, float Y) AtNormalZoom(double dx, double dy, float z = 0, int width = 1280, int height = 800)
    {
        const float size = 26, lean = (30 - 30 * 22 / 36f) * MathF.PI / 180;
        float k = height / (2 * size);
        float v = -(float)dy * MathF.Cos(lean) - z * MathF.Sin(lean);
        return (width / 2 + (float)dx * k, height / 2 - v * k);
    }

    /// <summary>Light pixels: text on the dark interface.</summary>
    public static int Bright(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 + c.G8 + c.B8 > 3 * 120);

    /// <summary>Light pixels with their smoothed edges: small text on the dark interface.</summary>
    public static int Lit(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 + c.G8 + c.B8 > 3 * 80);

    /// <summary>The share of pixels within a few levels of a colour.</summary>
    public static double Share(ImageRgba img, float x, float y, float w, float h, Color colour, int tolerance = 4) =>
        Count(img, x, y, w, h, c => Math.Abs(c.R8 - colour.R8) <= tolerance && Math.Abs(c.G8 - colour.G8) <= tolerance
                                    && Math.Abs(c.B8 - colour.B8) <= tolerance) / (double)Math.Max(1, (int)w * (int)h);

    public static int Count(ImageRgba img, float x, float y, float w, float h, Func<Color, bool> match) =>
        Count(img, x, y, w, h, (_, _, c) => match(c));

    public static int Count(ImageRgba img, float x, float y, float w, float h, Func<int, int, Color, bool> match)
    {
        int n = 0;
        for (int yy = Math.Max(0, (int)y); yy < Math.Min(img.Height, (int)(y + h)); yy++)
        for (int xx = Math.Max(0, (int)x); xx < Math.Min(img.Width, (int)(x + w)); xx++)
            if (match(xx, yy, img.GetPixel(xx, yy))) n++;
        return n;
    }
}
