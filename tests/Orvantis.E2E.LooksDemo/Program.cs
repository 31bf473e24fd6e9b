using System.Numerics;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.E2E.LooksDemo;

/// <summary>
/// The 3D looks on the real window, from the packs a server offers (<c>--server=</c> base address):
/// four ships with turrets, module gear and flames at several thrusts, the same asteroid at three
/// stages of what is left, a wreck and a gas cloud, under a space camera zoomed in and tilted by 30°.
/// Each look lies under a stand-in sprite object as the client puts it. After the looks have run a
/// while it captures the frame and writes where the parts landed on screen, then quits.
/// </summary>
public static class Program
{
    public const uint Version = 3;

    public static readonly string[] Keys =
        ["looks_shared", "looks_modules", "hull_kondor", "hull_sokol", "hull_burlak", "hull_skat", "rock_iron", "wreck_3", "gas_haze"];

    public static int Main(string[] args)
    {
        string outDir = DemoStage.Arg(args, "--out=", ".")!;
        string server = DemoStage.Arg(args, "--server=", "http://127.0.0.1:8896/game")!;
        var (host, world) = DemoStage.Open("looks");
        host.Add(new Demo(world, server + "/static/looks/StandaloneWindows64", outDir, DemoStage.Frames(args, 60)));
        host.Run();
        return 0;
    }

    private sealed class Demo(SceneWorld world, string packs, string outDir, int frames) : Behaviour
    {
        private readonly Dictionary<string, ArtPack> _got = new();
        private readonly Dictionary<string, float[]> _marks = new();
        private readonly List<(LooksShip ship, Vector3 target)> _aims = new();
        private Camera _cam = null!;

        public override void Awake()
        {
            _cam = DemoStage.SpaceCamera(world, 9);
            DemoStage.StarLight(world, ShadowKind.Soft);
            Load(0);
        }

        /// <summary>Fetches the packs one after another through the pack cache, then builds the scene.</summary>
        private void Load(int i)
        {
            if (i == Keys.Length)
            {
                Build();
                return;
            }
            LooksStore.LoadPack(Host, packs, Keys[i], Version, pack =>
            {
                if (pack is null)
                {
                    Log.Warn("демо: нет пакета " + Keys[i]);
                    Host.Quit();
                    return;
                }
                _got[Keys[i]] = pack;
                Load(i + 1);
            });
        }

        private void Build()
        {
            LooksStore.SharedFrom(_got["looks_shared"]);
            LooksStore.ModulesFrom(_got["looks_modules"]);
            var ships = new (string key, float thrust, string[] gear, Vector2 at)[]
            {
                ("hull_kondor", 1f, ["autocannon", "pulse_laser", "pulse_laser", "missile_launcher"], new(-11, 3.5f)),
                ("hull_sokol", 0f, ["mining_laser", "shield_booster"], new(-4, 3.5f)),
                ("hull_burlak", 0.5f, ["autocannon", "afterburner"], new(3, 3.5f)),
                ("hull_skat", 1f, ["missile_launcher", "missile_launcher"], new(10, 3.5f)),
            };
            foreach (var (key, thrust, gear, at) in ships)
            {
                SceneObject look = LooksStore.Make(world, _got[key], LooksStore.Fire)!;
                var ship = look.Get<LooksShip>()!;
                for (int m = 0; m < gear.Length; m++)
                    LooksStore.Fit(ship, m, gear[m], m % 2 == 0 ? "Кордонская" : "Террианская", "средний");
                ship.thrust = thrust;
                Put(look, at, 6, key);
                _aims.Add((ship, new Vector3(at.X + 3, at.Y + 6, 0)));
            }
            int[] lefts = [40, 18, 4];
            for (int r = 0; r < lefts.Length; r++)
                Put(LooksStore.MakeRock(world, _got["rock_iron"], 2, lefts[r])!.Object, new Vector2(-12 + r * 3.2f, -4.5f), 2.6f * MathF.Cbrt(lefts[r] / 40f), "rock" + lefts[r]);
            Put(LooksStore.MakeWreck(world, _got["wreck_3"])!.Object, new Vector2(1, -4.5f), 6, "wreck");
            Put(LooksStore.MakeGas(world, _got["gas_haze"], 1)!.Object, new Vector2(10, -4.5f), 7, "gas");
            // A flat picture plate in the corner, in the picture program a station's pictures use.
            var plate = world.Create("picture");
            plate.Transform.Position = new Vector3(13.5f, -8.2f, 0);
            plate.Transform.LocalScale = new Vector3(2.4f, 1.2f, 1);
            var pr = plate.Add<MeshRenderer>();
            pr.Mesh = Meshes.Quad();
            pr.Material = new Material(LookShaders.Picture, "plate") { MainTexture = Texture.White, Color = new Color(1f, 0.8f, 0.2f, 0.9f) };
            _marks["picture"] = [13.5f, -8.2f];
            Host.StartStep(Capture, "capture");
        }

        public override void Update()
        {
            foreach (var (ship, target) in _aims)
                for (int m = 0; m < ship.mounts.Count; m++) ship.Aim(m, target, 1.5f, Host.Time.DeltaTime);
        }

        /// <summary>A look under a sprite object of <paramref name="size"/> units, fitted by the client: its largest extent one unit of the sprite.</summary>
        private void Put(SceneObject look, Vector2 at, float size, string mark)
        {
            Клиент.LooksFit(look, DemoStage.Sprite(world, "sprite " + mark, new Vector3(at.X, at.Y, 0), new Vector3(size)));
            _marks[mark] = [at.X, at.Y];
        }

        private async Task Capture()
        {
            await DemoStage.Shoot(Host, outDir, "looks.png", frames);
            var marks = new Dictionary<string, float[]>();
            foreach (var (name, at) in _marks) marks[name] = DemoStage.OnScreen(_cam, new Vector3(at[0], at[1], 0));
            // Points along each ship's flame axis, behind its first engine: 1.5 and 8 flame radii out.
            foreach (var (ship, _) in _aims)
            {
                Transform c = ship.cones![0];
                foreach (float k in new[] { 1.5f, 8f })
                {
                    var w = c.Parent!.TransformPoint(c.LocalPosition + new Vector3(-ship.flip.X, 0, 0) * k * c.LocalScale.Y);
                    marks[ship.Object.Name + ".flame" + k] = DemoStage.OnScreen(_cam, w);
                }
                marks[ship.Object.Name + ".hull"] = DemoStage.OnScreen(_cam, ship.Object.Find("hull")!.Get<Renderer>()!.WorldBounds.Center);
                marks[ship.Object.Name + ".thrust"] = [ship.thrust, ship.cones[0].LocalScale.X];
                marks[ship.Object.Name + ".gear"] = [ship.held.Count(h => h is not null)];
                marks[ship.Object.Name + ".turned"] = [SceneMath.Angle(Quaternion.Identity, ship.mounts[0].LocalRotation)];
            }
            DemoStage.Finish(Host, outDir, "looks.json", marks);
        }
    }
}
