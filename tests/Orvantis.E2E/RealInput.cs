using System.Diagnostics;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.E2E;

/// <summary>Real pointer and keyboard input on the virtual display through xdotool, and pictures of the whole screen.</summary>
public static class RealInput
{
    public static async Task Move(float x, float y)
    {
        await Xdo("mousemove", "--sync", I(x), I(y));
        await Task.Delay(250);
    }

    // The software renderer draws the whole scene in 35–70 ms a frame under load: every step below
    // lasts several frames, so presses, moves and releases land in frames of their own.

    /// <summary>Presses, moves slowly in ten steps and lets go: a drag the engine sees move by move.</summary>
    public static async Task Drag(float x, float y, float dx, float dy)
    {
        await Move(x, y);
        await Xdo("mousedown", "1");
        await Task.Delay(250);
        for (int i = 1; i <= 10; i++)
        {
            await Xdo("mousemove", "--sync", I(x + dx * i / 10), I(y + dy * i / 10));
            await Task.Delay(90);
        }
        await Task.Delay(250);
        await Xdo("mouseup", "1");
        await Task.Delay(500);
    }

    /// <summary>A click held long enough that press and release fall in different frames.</summary>
    public static async Task Click(float x, float y, int button = 1)
    {
        await Move(x, y);
        await Xdo("mousedown", button.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Task.Delay(200);
        await Xdo("mouseup", button.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Task.Delay(400);
    }

    /// <summary>Types slowly, a key at a time.</summary>
    public static async Task Type(string text)
    {
        await Xdo("type", "--delay", "120", text);
        await Task.Delay(200);
    }

    public static async Task<ImageRgba> Shot(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + ".png");
        await Run("import", ["-window", "root", path]);
        string? keep = Environment.GetEnvironmentVariable("ORVANTIS_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), true);
        }
        return ImageCodec.Decode(File.ReadAllBytes(path));
    }

    /// <summary>Light pixels: text on the dark interface.</summary>
    public static int Bright(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 + c.G8 + c.B8 > 3 * 120);

    /// <summary>The share of pixels within a few levels of a colour.</summary>
    public static double Share(ImageRgba img, float x, float y, float w, float h, Color colour, int tolerance = 4) =>
        Count(img, x, y, w, h, c => Math.Abs(c.R8 - colour.R8) <= tolerance && Math.Abs(c.G8 - colour.G8) <= tolerance
                                    && Math.Abs(c.B8 - colour.B8) <= tolerance) / (double)Math.Max(1, (int)w * (int)h);

    public static int Count(ImageRgba img, float x, float y, float w, float h, Func<Color, bool> match)
    {
        int n = 0;
        for (int yy = Math.Max(0, (int)y); yy < Math.Min(img.Height, (int)(y + h)); yy++)
        for (int xx = Math.Max(0, (int)x); xx < Math.Min(img.Width, (int)(x + w)); xx++)
            if (match(img.GetPixel(xx, yy))) n++;
        return n;
    }

    private static string I(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Task Xdo(params string[] args) => Run("xdotool", args);

    private static async Task Run(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {err}");
    }
}
