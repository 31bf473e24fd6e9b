using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.E2E.HangarDemo;

/// <summary>
/// The still hall of a station style on the real window, as docking will show it: the pack fetched from a server
/// (<c>--server=</c> base address, <c>--style=</c>, "free" by default; <c>--shadows=off</c> as the graphics setting turns them off) through the pack cache, the hall built
/// under a dock root far below space and seen from the dock's eye point. After a few frames it captures the
/// picture, writes where the lamps, the cones, the glass and the planet landed on screen, and quits.
/// </summary>
public static class Program
{
    // Where docking puts the hall and its eye; the hall's haze and exposure are applied as docking applies them.
    private static readonly Vector3 DockAt = new(0, -100000, 0), Eye = new(40, 11, -31), Look = new(-8, 6, 4);

    public static int Main(string[] args)
    {
        string outDir = DemoStage.Arg(args, "--out=", ".")!;
        string server = DemoStage.Arg(args, "--server=", "http://127.0.0.1:8896/game")!;
        string style = DemoStage.Arg(args, "--style=", "free")!;
        bool shadows = DemoStage.Arg(args, "--shadows=", "on") != "off";
        using var http = new HttpClient();
        var index = (JsonObject)JsonNode.Parse(http.GetStringAsync(server + "/static/looks/index.json?t=1").GetAwaiter().GetResult())!;
        JsonObject Entry(JsonNode? e) => (JsonObject)e!;
        uint Version(JsonObject e) => (uint)e["version"]!["StandaloneWindows64"]!.GetValue<double>();
        var hall = Entry(index["hangars"]![style]);
        var ship = Entry(index["hulls"]!["Кондор"]);
        var (host, world) = DemoStage.Open("hall");
        host.Add(new Demo(world, server + "/static/looks/StandaloneWindows64", hall["key"]!.GetValue<string>(), Version(hall), ship["key"]!.GetValue<string>(), Version(ship), shadows,
            outDir, DemoStage.Frames(args, 20)));
        host.Run();
        return 0;
    }

    private sealed class Demo(SceneWorld world, string packs, string key, uint version, string shipKey, uint shipVersion, bool shadows, string outDir, int frames) : Behaviour
    {
        private Camera _cam = null!;
        private LooksHangar _hall = null!;
        private Vector3? _ship;

        /// <summary>Marks every part of a model as standing in the hall and puts it on the hall's layer.</summary>
        private static void Dress(Transform t, float env)
        {
            t.Object.Layer = LooksHangar.LAYER;
            if (t.Object.Get<MeshRenderer>() is { } r)
            {
                var b = new PropertyBlock();
                r.GetPropertyBlock(b);
                b.SetFloat("_Hall", 1);
                b.SetFloat("_Env", env);
                r.SetPropertyBlock(b);
            }
            foreach (var child in t.Children) Dress(child, env);
        }

        public override void Awake() =>
            LooksStore.LoadPack(Host, packs, key, version, pack =>
            {
                if (pack is null || LooksStore.Shared is null)
                {
                    Log.Warn("демо: нет пакета " + key);
                    Host.Quit();
                    return;
                }
                LooksStore.LoadPack(Host, packs, shipKey, shipVersion, hull =>
                {
                    if (hull is null) Log.Warn("демо: нет пакета " + shipKey);
                    Build(pack, hull);
                });
            });

        private void Build(ArtPack pack, ArtPack? hull)
        {
            LooksStore.SharedFrom(LooksStore.Shared!);
            var root = world.Create("dock");
            root.Transform.Position = DockAt;
            _hall = LooksHangar.Make(pack, root.Transform, phone: false) ?? throw new InvalidOperationException("no hall from " + key);
            // Pictured still: the machinery stays where the description puts it.
            _hall.Enabled = false;
            HangarLook look = _hall.Info.look;
            _hall.Haze();
            ShaderGlobals.SetVector("_HallExposure", new Vector4(look.exposure, 0, 0, 0));

            // A ship on the cradle as docking stands it there: turned about, 47 units long, lit by the hall.
            if (hull is not null && LooksStore.Make(world, hull, LooksStore.Fire) is { } model)
            {
                model.Transform.LocalRotation = SceneMath.Euler(0, 180, 0);
                float length = model.Get<LooksShip>()!.length;
                if (length > 0) model.Transform.LocalScale = Vector3.One * (47 / length);
                model.Transform.Position = _hall.Transform.TransformPoint(LooksHall.SceneVector(_hall.Info.cradle));
                Dress(model.Transform, look.env);
                _ship = model.Transform.Position;
            }

            var camObj = world.Create("dock camera", root);
            camObj.Transform.LocalPosition = Eye;
            camObj.Transform.Rotation = SceneMath.LookRotation(root.Transform.TransformPoint(Look) - camObj.Transform.Position, Vector3.UnitY);
            _cam = camObj.Add<Camera>();
            _cam.IsMain = true;
            _cam.Orthographic = false;
            _cam.FieldOfView = 48;
            _cam.NearClip = 0.3f;
            _cam.FarClip = 9000;
            _cam.ClearColor = Orvantis.Engine.Media.Color.Black;
            _cam.CullingMask = 1 << LooksHangar.LAYER;
            _cam.Shadows = shadows;
            Host.StartStep(Capture, "capture");
        }

        private async Task Capture()
        {
            await DemoStage.Shoot(Host, outDir, "hall.png", frames);
            var hall = _hall.Transform;
            float[] At(Vector3 local) => DemoStage.OnScreen(_cam, hall.TransformPoint(local));
            var marks = new Dictionary<string, float[]>();
            var planet = _hall.Info.space!.planet!;
            Vector3 centre = LooksHall.SceneVector(planet.at);
            marks["planet"] = At(centre);
            // The planet's edge as seen from the eye: its centre moved by the radius across the view.
            Vector3 across = Vector3.Normalize(Vector3.Cross(centre - Eye, Vector3.UnitY)) * planet.radius;
            marks["planetEdge"] = At(centre + across);
            int pool = 0;
            foreach (HangarLight l in _hall.Info.lights.Where(l => l.mover == "pool"))
            {
                Vector3 a = LooksHall.SceneVector(l.at), b = LooksHall.SceneVector(l.to);
                marks["pool" + pool] = At(b);
                // A quarter of the way down the cone, and as far again to the side as the cone is wide there (in world terms).
                Vector3 inCone = a + (b - a) * 0.25f;
                float wide = 0.8f * 1.15f * Vector3.Distance(a, b) * MathF.Tan(l.angle) * 0.25f / 1.15f;
                marks["cone" + pool] = At(inCone);
                marks["beside" + pool] = At(inCone + hall.InverseTransformDirection(_cam.Transform.Right) * MathF.Max(3, 3 * wide));
                pool++;
            }
            marks["window"] = At(new Vector3(-10, 27.5f, 45));
            marks["panel"] = At(new Vector3(-10, 8, 44.5f));
            marks["field"] = At(LooksHall.SceneVector(_hall.Info.field.at));
            // Where the key spot throws the shadow of the first loader's top onto the deck.
            HangarLight key = _hall.Info.lights.First(l => l.shadow);
            Vector3 lamp = LooksHall.SceneVector(key.at), top = _hall.movers["loader0"].home + new Vector3(0, 3.2f, 0);
            marks["shadow"] = At(lamp + (top - lamp) * (lamp.Y / (lamp.Y - top.Y)));
            if (_ship is { } shipAt) marks["ship"] = DemoStage.OnScreen(_cam, shipAt + new Vector3(0, 3, 0));
            marks["lamps"] = [_cam.World.LastFrame.Passes[0].Lamps.Length];
            DemoStage.Finish(Host, outDir, "marks.json", marks);
        }
    }
}
