using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Docking at the stand-in's station: the hall with the own ship on its cradle in place of space, its bright parts
/// blooming, the hall at work a second later, and space again after undocking.
/// </summary>
public class DockWindowTests
{
    private const int W = 1280, H = 800;

    /// <summary>Where a point of the hall lands on the screen, seen from the dock's eye.</summary>
    private static Vector2 OnScreen(Vector3 inHall)
    {
        var world = new SceneWorld(new FrameTime(), () => (W, H), null);
        Vector3 root = new(0, -100000, 0);
        var eye = world.Create("eye");
        eye.Transform.Position = root + new Vector3(40, 11, -31);
        eye.Transform.Rotation = SceneMath.LookRotation(root + new Vector3(-8, 6, 4) - eye.Transform.Position, Vector3.UnitY);
        var cam = eye.Add<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 48;
        cam.NearClip = 0.3f;
        cam.FarClip = 9000;
        Vector3 p = cam.WorldToScreenPoint(root + inHall);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The mean colour of a small patch, so one noisy pixel decides nothing.</summary>
    private static Color Mean(ImageRgba img, Vector2 at, int half = 2)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
            {
                var c = img.GetPixel(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>A failure with what the client said.</summary>
    private static async Task<T> Said<T>(ChildProcess.Running client, Func<Task<T>> step)
    {
        try { return await step(); }
        catch (Xunit.Sdk.XunitException e) { throw new Xunit.Sdk.XunitException(e.Message + "\nthe client said:\n" + client.Output); }
    }

    [Fact]
    public async Task DockingShowsTheHallAtWorkWithTheShipOnItsCradle()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        using var client = s.StartClient();
        await Live(s, client, shots);
        // The hall's middle, left of the windows on the right: the cradle stands there.
        var ship = OnScreen(new Vector3(0, 4, 0));
        var hallArea = new Rect(120, 120, 700, 560);
        var space = await ShotWhen(shots, "док-0-космос", img =>
            Assert.True(Lit(img, W / 2 - 20, H / 2 - 20, 40, 40) > 80, "the own ship at the centre of space"), client, 60);

        s.Server.World.DockPilot(s.Pid);
        var hall = await Said(client, () => ShotWhen(shots, "док-1-ангар", img =>
        {
            // Most of the view is no longer space: the deck, walls and lamps of the hall.
            Assert.True(Differ(img, space, hallArea) > hallArea.Width * hallArea.Height / 3, "the hall replaced space");
            // The ship on the cradle, lit by the hall.
            Assert.True(Lit(img, ship.X - 40, ship.Y - 30, 80, 60) > 300, $"the ship on the cradle at {ship}");
        }, client, 90));
        // Bloom: the crest's yellow light spreads over the red wall round it, and the coil's over the dark booth beside
        // it; drawn without bloom those stay red (green ~0.12) and grey-brown (blue ~0.25).
        var crest = OnScreen(new Vector3(-15, 17, 44.2f));
        foreach (var beside in new[] { crest + new Vector2(-45, 0), crest + new Vector2(0, 45) })
            Assert.True(Mean(hall, beside).G > 0.5f, $"the crest's glow at {beside}: {Mean(hall, beside)}");
        var coil = OnScreen(new Vector3(-56, 8, 36)) + new Vector2(-21, -7);
        Assert.True(Mean(hall, coil) is { B: > 0.6f, G: > 0.5f }, $"the coil's glow at {coil}: {Mean(hall, coil)}");

        // A second later the crane, the loaders and the steam have moved.
        await Task.Delay(1000);
        var later = await Shot(shots, "док-2-ангар-секунда-спустя");
        Assert.True(Differ(later, hall, hallArea) > 200, $"the hall is still: {Differ(later, hall, hallArea)} pixels moved");
        Assert.True(Differ(later, space, hallArea) > hallArea.Width * hallArea.Height / 3, "still docked");

        // Undocked, space comes back in the hall's place.
        s.Server.World.UndockPilot(s.Pid);
        await Said(client, () => ShotWhen(shots, "док-3-снова-космос", img =>
        {
            Assert.True(Differ(img, later, hallArea) > hallArea.Width * hallArea.Height / 3, "the hall gave way");
            Assert.True(Differ(img, space, hallArea) < hallArea.Width * hallArea.Height / 6, "space as before docking");
        }, client, 90));
    }
}
