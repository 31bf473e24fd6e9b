using System.Numerics;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Orvantis.StandIn;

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
        string outDir = DemoStage.Arg(args, "--out=", ".")!;
        int frames = DemoStage.Frames(args, 90);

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

        // The bodies turn with the time of day: one fixed day's moment, so every run sees the same faces.
        var (host, world) = DemoStage.Open("looks", new FixedDayClock(new DateTime(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc)));
        host.Add(new Demo(world, maps, outDir, frames));
        host.Run();
        return 0;
    }

    /// <summary>Real seconds for the frames; the wall clock starts at a given moment instead of now.</summary>
    private sealed class FixedDayClock(DateTime startUtc) : IClock
    {
        private readonly RealClock _real = new();

        public double Seconds => _real.Seconds;

        public long UtcTicks => startUtc.Ticks + (long)(_real.Seconds * TimeSpan.TicksPerSecond);
    }

    private sealed class Demo(SceneWorld world, Dictionary<string, Texture?> maps, string outDir, int frames) : Behaviour
    {
        private readonly Dictionary<string, Vector3> _marks = new();
        private Camera _cam = null!;
        private LooksStation _station = null!, _gate = null!;

        public override void Awake()
        {
            _cam = DemoStage.SpaceCamera(world, 70);
            DemoStage.StarLight(world, ShadowKind.None);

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

        /// <summary>A structure look over an empty sprite object of the given size, as the client lays it under a station's sprite.</summary>
        private LooksStation Structure(string mark, string key, Vector3 at, float size)
        {
            var point = DemoStage.Sprite(world, mark + " тело", at, new Vector3(size, size, 1));
            LooksStation s = LooksStore.MakeStation(world, ArtPack.Open(SampleLooks.Packs[key])) ?? throw new InvalidOperationException("no look for " + key);
            Клиент.LooksFit(s.Object, point);
            _marks[mark] = at;
            return s;
        }

        private async Task Capture()
        {
            await DemoStage.Shoot(Host, outDir, "looks.png", frames, i =>
            {
                if (i == frames / 2) _gate.Jump();
            });
            var marks = _marks.ToDictionary(kv => kv.Key, kv => DemoStage.OnScreen(_cam, kv.Value));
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
            DemoStage.Finish(Host, outDir, "marks.json", marks);
        }
    }
}
