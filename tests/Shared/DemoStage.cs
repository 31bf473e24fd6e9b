using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Path = System.IO.Path;

namespace Orvantis.E2E.Shared;

/// <summary>
/// What the scene and looks demo programs share around their own scenes: the command line, the window, the
/// cameras and lights, the stand-in sprite objects looks lie under, and the pictures and marks they write.
/// </summary>
internal static class DemoStage
{
    /// <summary>The space the cameras clear to.</summary>
    public static readonly Color Space = new(0.008f, 0.014f, 0.03f);

    /// <summary>The value of "<paramref name="name"/>value" on the command line, or <paramref name="fallback"/>.</summary>
    public static string? Arg(string[] args, string name, string? fallback) =>
        args.FirstOrDefault(a => a.StartsWith(name, StringComparison.Ordinal))?[name.Length..] ?? fallback;

    /// <summary>The frames to run before the picture ("--frames=").</summary>
    public static int Frames(string[] args, int fallback) => int.TryParse(Arg(args, "--frames=", null), out int f) ? f : fallback;

    /// <summary>The 960 × 600 window, multisampled unless ORVANTIS_MSAA=0, and its scene; time from <paramref name="clock"/> when given.</summary>
    public static (EngineHost Host, SceneWorld World) Open(string title, IClock? clock = null)
    {
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var backend = new RaylibBackend(new WindowOptions(960, 600, title, msaa));
        var host = new EngineHost(backend, clock) { ClearColor = Color.Black };
        return (host, new SceneWorld(host));
    }

    /// <summary>The main camera, orthographic over <paramref name="size"/> units, clearing to space; the caller places it.</summary>
    public static Camera Camera(SceneWorld world, float size)
    {
        var cam = world.Create("Камера").Add<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = size;
        cam.ClearColor = Space;
        return cam;
    }

    /// <summary>The space camera as the client sets it: <see cref="Camera"/> tilted back by 30° and far out along its axis.</summary>
    public static Camera SpaceCamera(SceneWorld world, float size)
    {
        var cam = Camera(world, size);
        var rot = SceneMath.AxisAngle(-30, Vector3.UnitX);
        cam.Transform.LocalRotation = rot;
        cam.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -1000), rot);
        return cam;
    }

    public static DirectionalLight Light(SceneWorld world, string name, float intensity, Quaternion rotation)
    {
        var light = world.Create(name).Add<DirectionalLight>();
        light.Intensity = intensity;
        light.Transform.LocalRotation = rotation;
        return light;
    }

    /// <summary>The looks' star light from the upper left, as the client makes it.</summary>
    public static DirectionalLight StarLight(SceneWorld world, ShadowKind shadows)
    {
        var light = Light(world, "star light", 1.25f, SceneMath.Euler(-35, 25, 0));
        light.Shadows = shadows;
        return light;
    }

    /// <summary>An empty object standing in for a sprite, for a look to lie under (<see cref="Orvantis.Client.Клиент.LooksFit"/>).</summary>
    public static Transform Sprite(SceneWorld world, string name, Vector3 at, Vector3 scale)
    {
        var sprite = world.Create(name);
        sprite.Transform.Position = at;
        sprite.Transform.LocalScale = scale;
        return sprite.Transform;
    }

    /// <summary>Where a point of the scene lands on the screen.</summary>
    public static float[] OnScreen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return [s.X, s.Y];
    }

    /// <summary>Saves the frame, once finished, as <paramref name="file"/> in <paramref name="outDir"/>.</summary>
    public static async Task Picture(EngineHost host, string outDir, string file)
    {
        await Step.EndOfFrame();
        Directory.CreateDirectory(outDir);
        ScreenCapture.Save(host.Backend, Path.Combine(outDir, file));
    }

    /// <summary>Runs <paramref name="frames"/> frames (<paramref name="eachFrame"/> at the start of each), then takes the <see cref="Picture"/>.</summary>
    public static async Task Shoot(EngineHost host, string outDir, string file, int frames, Action<int>? eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke(i);
            await Step.NextFrame();
        }
        await Picture(host, outDir, file);
    }

    /// <summary>Writes the marks as JSON to <paramref name="file"/> in <paramref name="outDir"/> and ends the program.</summary>
    public static void Finish(EngineHost host, string outDir, string file, Dictionary<string, float[]> marks)
    {
        File.WriteAllText(Path.Combine(outDir, file), JsonSerializer.Serialize(marks));
        host.Quit();
    }
}
