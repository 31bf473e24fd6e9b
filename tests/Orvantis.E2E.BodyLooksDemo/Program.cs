using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Orvantis.StandIn;
using Path = System.IO.Path;

namespace Orvantis.E2E.BodyLooksDemo;

/// <summary>
/// Station and body looks on the real window: the sample station with its lamps and chasing lights, the gate,
/// two planets, a moon and the star as 3D bodies from the maps an in-process stand-in renders, under the space
/// camera tilted by 30°. After a few seconds it captures the frame, writes where each body and light landed on
/// screen, and quits.
/// </summary>
public static class Program
{
    private const string System = "Ардена";

    public static int Main(string[] args)
    {
        string outDir = args.FirstOrDefault(a => a.StartsWith("--out=", StringComparison.Ordinal))?[6..] ?? ".";
        int frames = int.TryParse(args.FirstOrDefault(a => a.StartsWith("--frames=", StringComparison.Ordinal))?[9..], out int f) ? f : 90;

        // Maps first, as the client's body pipeline would have them by the time it draws a body.
        var maps = new Dictionary<string, Texture?>();
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            var server = StandInServer.StartAsync(0).GetAwaiter().GetResult();
            foreach (var (body, layer) in new[]
            {
                ("Ардена II", "surface"), ("Ардена II", "clouds"), ("Ардена I", "surface"), ("Ардена II-a", "surface"), ("звезда", "plasma"),
            })
                maps[body + "|" + layer] = BodyMapFetch.FetchAsync(server.BaseAddress, System, body, layer, ct: stop.Token).GetAwaiter().GetResult();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        foreach (var (key, map) in maps)
            if (map is null) { Console.Error.WriteLine("no map " + key); return 2; }

        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var backend = new RaylibBackend(new WindowOptions(960, 600, "looks", msaa));
        var host = new EngineHost(backend) { ClearColor = Color.Black };
        var world = new SceneWorld(host);
        host.Add(new Demo(world, maps, outDir, frames));
        host.Run();
        return 0;
    }

    private sealed class Demo(SceneWorld world, Dictionary<string, Texture?> maps, string outDir, int frames) : Behaviour
    {
        // The rotation a look gets under its sprite: forward onto the sprite's +x, up towards the camera.
        private static readonly Quaternion LooksTurn = new(-0.5f, 0.5f, -0.5f, 0.5f);
        private readonly Dictionary<string, Vector3> _marks = new();
        private Camera _cam = null!;
        private LooksStation _station = null!, _gate = null!;

        public override void Awake()
        {
            var camObj = world.Create("Камера");
            _cam = camObj.Add<Camera>();
            _cam.IsMain = true;
            _cam.OrthographicSize = 70;
            _cam.ClearColor = new Color(0.008f, 0.014f, 0.03f);
            var rot = SceneMath.AxisAngle(-30, Vector3.UnitX);
            camObj.Transform.LocalRotation = rot;
            camObj.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -1000), rot);
            var light = world.Create("star light").Add<DirectionalLight>();
            light.Intensity = 1.25f;
            light.Transform.LocalRotation = SceneMath.Euler(-35, 25, 0);

            ArtPack Pack(string key) => ArtPack.Open(SampleLooks.Packs[key]);
            LooksStore.SharedFrom(Pack(SampleLooks.SharedKey));
            if (!LooksStore.BodiesFrom(Pack(SampleLooks.BodiesKey))) throw new InvalidOperationException("the body book did not load");
            LooksBody.Eye = _cam;

            Texture M(string key) => maps[key]!;
            Body("star", LooksBody.Star(world, M("звезда|plasma"), 22, new Color(1, 0.82f, 0.55f)), new Vector3(-80, 12, 0));
            Body("planet", LooksBody.Planet(world, "океан", M("Ардена II|surface"), M("Ардена II|clouds"), 19, moon: false), new Vector3(-5, 28, 0));
            Body("moon", LooksBody.Planet(world, "луна", M("Ардена II-a|surface"), null, 7, moon: true), new Vector3(24, 10, 0));
            Body("lava", LooksBody.Planet(world, "лава", M("Ардена I|surface"), null, 14, moon: false), new Vector3(-30, -32, 0));

            _station = Structure("station", SampleLooks.Structures[SampleLooks.StationSignature], new Vector3(45, -30, 0), 48);
            _gate = Structure("gate", SampleLooks.Structures[SampleLooks.GateSignature], new Vector3(88, 30, 0), 34);

            Host.StartStep(Capture, "capture");
        }

        private void Body(string mark, LooksBody b, Vector3 at)
        {
            b.Transform.Position = at;
            _marks[mark] = at;
            _marks[mark + "Edge"] = at + new Vector3(b.radius, 0, 0);
        }

        /// <summary>A structure look over an empty sprite object of the given size, as it lies under a station's sprite.</summary>
        private LooksStation Structure(string mark, string key, Vector3 at, float size)
        {
            var point = world.Create(mark + " тело");
            point.Transform.Position = at;
            point.Transform.LocalScale = new Vector3(size, size, 1);
            LooksStation s = LooksStore.MakeStation(world, ArtPack.Open(SampleLooks.Packs[key])) ?? throw new InvalidOperationException("no look for " + key);
            s.Object.Transform.SetParent(point.Transform);
            s.Object.Transform.LocalPosition = Vector3.Zero;
            s.Object.Transform.LocalRotation = LooksTurn;
            Bounds box = new(s.Transform.Position, Vector3.Zero);
            foreach (var r in s.Object.GetAllInChildren<MeshRenderer>()) box.Encapsulate(r.WorldBounds);
            float m = MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z)) / point.Transform.LossyScale.X;
            if (m > 0) s.Object.Transform.LocalScale = new Vector3(1 / m);
            _marks[mark] = at;
            return s;
        }

        private async Task Capture()
        {
            for (int i = 0; i < frames; i++)
            {
                if (i == frames / 2) _gate.Jump();
                await Step.NextFrame();
            }
            await Step.EndOfFrame();
            Directory.CreateDirectory(outDir);
            ScreenCapture.Save(Host.Backend, Path.Combine(outDir, "looks.png"));
            var marks = _marks.ToDictionary(kv => kv.Key, kv =>
            {
                var s = _cam.WorldToScreenPoint(kv.Value);
                return new[] { s.X, s.Y };
            });
            // The brightest lamp of each structure, wherever its node has turned to.
            foreach (var (name, s) in new[] { ("stationLamp", _station), ("gateLamp", _gate) })
            {
                int best = 0;
                for (int i = 1; i < s.glowA.Count; i++)
                    if (s.glowA[i] > s.glowA[best]) best = i;
                var p = _cam.WorldToScreenPoint(s.glows!.root.Transform.TransformPoint(s.glows.pos[best * 4]));
                marks[name] = [p.X, p.Y, s.glowA[best]];
            }
            marks["gateSurge"] = [_gate.surge];
            File.WriteAllText(Path.Combine(outDir, "marks.json"), JsonSerializer.Serialize(marks));
            Host.Quit();
        }
    }
}
