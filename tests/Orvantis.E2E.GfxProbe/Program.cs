/*
 * Draws a fixed scene and a thin interface line, then saves pictures and the expected screen
 * positions for comparison. Main reads the render scale and frame interval, sets them on the
 * backend and host, and adds a Probe. The probe builds the scene in Awake and starts Capture,
 * which waits for the right kind of frame, saves it, writes the marks and quits. OnGui draws the
 * line meanwhile, and LineX is shared so that the drawn and reported positions agree.
 */
using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.E2E.GfxProbe;

/// <summary>
/// A small scene (a lit sphere and a red square) under a one-pixel interface line, drawn at a given
/// render scale and frame interval. It captures a drawn frame and, when frames are skipped, a
/// skipped one, writes where the parts landed on screen, then quits.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Returns what follows "name=" in the first matching argument, so "--scale=0.5" gives
        // "0.5". The fallback applies only when the argument is absent; "--scale=" gives an empty
        // string, which the number parsing rejects.
        string Arg(string name, string fallback) => args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? fallback;
        string outDir = Arg("--out", ".");
        float scale = float.Parse(Arg("--scale", "1"), System.Globalization.CultureInfo.InvariantCulture);
        int interval = int.Parse(Arg("--interval", "1"), System.Globalization.CultureInfo.InvariantCulture);
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var backend = new RaylibBackend(new WindowOptions(640, 400, "gfx", msaa)) { RenderScale = scale };
        var host = new EngineHost(backend) { RenderFrameInterval = interval };
        var world = new SceneWorld(host);
        host.Add(new Probe(world, outDir));
        host.Run();
        return 0;
    }

    private sealed class Probe(SceneWorld world, string outDir) : Behaviour
    {
        public const float LineX = 40;
        private Camera _cam = null!;
        private SceneObject _sphere = null!, _square = null!;

        public override void Awake()
        {
            var camObj = world.Create("Камера");
            _cam = camObj.Add<Camera>();
            _cam.IsMain = true;
            // Taken as half the view's height, 4 makes 8 units fill 400 pixels, or 50 pixels a
            // unit. The sphere's centre at x 1.5 then lands 75 pixels right of the middle.
            _cam.OrthographicSize = 4;
            _cam.ClearColor = new Color(0.008f, 0.014f, 0.03f);
            camObj.Transform.LocalPosition = new Vector3(0, 0, -100);
            var light = world.Create("свет").Add<DirectionalLight>();
            light.Transform.LocalRotation = SceneMath.Euler(-20, 20, 0);

            _sphere = world.Create("шар");
            _sphere.Transform.Position = new Vector3(1.5f, 0, 0);
            _sphere.Transform.LocalScale = new Vector3(3, 3, 3);
            var mr = _sphere.Add<MeshRenderer>();
            mr.Mesh = Meshes.Sphere(24, 48);
            mr.Material = new Material(BuiltinShaders.Lit, "корпус") { Color = new Color(0.8f, 0.8f, 0.85f) };

            var white = new Texture(8, 8, "white");
            // Full white in each channel leaves the renderer's red tint as the square's colour.
            // The pixels are filled before Apply so that it works on the finished data.
            Array.Fill(white.Pixels, (byte)255);
            white.Apply();
            _square = world.Create("квадрат");
            _square.Transform.Position = new Vector3(-3, 1, 0);
            _square.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
            var sr = _square.Add<SpriteRenderer>();
            sr.Sprite = Sprite.UnitWide(white);
            sr.Color = new Color(1, 0.1f, 0.1f);

            Host.StartStep(Capture, "capture");
        }

        public override void OnGui()
        {
            // The GUI callback also runs for events other than painting, and the line is drawn
            // only for the repaint. It goes straight to the backend, one pixel wide, from y 20 to
            // 380.
            if (GuiEvent.Current?.Type != GuiEventType.Repaint) return;
            Host.Backend.Draw.Rect(new Rect(LineX, 20, 1, 360), Color.White);
        }

        /// <summary>
        /// Saves at the end of a frame, when its picture is complete. Both waits pass at least one
        /// frame end before testing, so the second picture comes from a later frame than the first.
        /// </summary>
        private async Task Capture()
        {
            for (int i = 0; i < 20; i++) await Step.NextFrame();
            do await Step.EndOfFrame();
            while (!Host.WillRenderThisFrame);
            Directory.CreateDirectory(outDir);
            ScreenCapture.Save(Host.Backend, Path.Combine(outDir, "drawn.png"));
            // With an interval of 1 there is no skipped frame, and the wait below would not end.
            if (Host.RenderFrameInterval > 1)
            {
                do await Step.EndOfFrame();
                while (Host.WillRenderThisFrame);
                ScreenCapture.Save(Host.Backend, Path.Combine(outDir, "skipped.png"));
            }
            // Positions come from the camera, not from the picture. The offset of 1.5 is half the
            // sphere's scale of 3, so the third "sphere" number is its radius on screen in pixels.
            var centre = _cam.WorldToScreenPoint(_sphere.Transform.Position);
            var edge = _cam.WorldToScreenPoint(_sphere.Transform.Position + new Vector3(1.5f, 0, 0));
            var square = _cam.WorldToScreenPoint(_square.Transform.Position);
            File.WriteAllText(Path.Combine(outDir, "marks.json"), JsonSerializer.Serialize(new Dictionary<string, float[]>
            {
                ["sphere"] = [centre.X, centre.Y, edge.X - centre.X],
                ["square"] = [square.X, square.Y],
                ["line"] = [LineX],
            }));
            Host.Quit();
        }
    }
}
