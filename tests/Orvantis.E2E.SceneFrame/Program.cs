using System.Numerics;
using System.Text.Json;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;

namespace Orvantis.E2E.SceneFrame;

/// <summary>
/// The client on the real window, started as the application starts it, with its own screenshot
/// harness taking the pictures (launch options as given). A small director beside it holds the
/// zoom for each picture (26, then close in with the tilt), shows the selection and target rings
/// at fixed scene points, and writes where the camera and the rings were for each picture.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string outDir = args.FirstOrDefault(a => a.StartsWith("--marks=", StringComparison.Ordinal))?[8..] ?? ".";
        // The harness is started by the director once the sky is in, not by the clock at start-up:
        // the client is given every option but the folder.
        string shots = Клиент.ДоводЗапуска(["", .. args], Клиент.ОПЦ_СНИМКИ) ?? outDir;
        var clientArgs = args.Where(a => !a.StartsWith("--marks=", StringComparison.Ordinal)
                                         && !a.StartsWith(Клиент.ОПЦ_СНИМКИ + "=", StringComparison.Ordinal)).ToArray();
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var app = new AppInfo(clientArgs);
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", msaa));
        var host = new EngineHost(backend, app: app);
        var client = host.Add(new Клиент());
        int count = Клиент.ЦелоеДовода(Клиент.ДоводЗапуска(["", .. args], Клиент.ОПЦ_СНИМКОВ), Клиент.СНИМКОВ_ПО_УМОЛЧАНИЮ);
        float every = Клиент.ЧислоДовода(Клиент.ДоводЗапуска(["", .. args], Клиент.ОПЦ_КАЖДЫЕ), Клиент.КАЖДЫЕ_ПО_УМОЛЧАНИЮ);
        Func<Task> harness = () => client.Снимать(shots, count, every);
        if (args.Contains("--labels")) host.Add(new LabelDirector(client, outDir, harness, Zooms(args)));
        else host.Add(new Director(client, outDir, harness));
        host.Run();
        return 0;
    }

    private static float[] Zooms(string[] args) =>
        (args.FirstOrDefault(a => a.StartsWith("--zooms=", StringComparison.Ordinal))?[8..] ?? "26")
        .Split(',').Select(z => float.Parse(z, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// One scene label made as the client makes its labels, held at one place on screen at the zoom
    /// of each picture, and beside it the same text drawn by the interface at the size the label is
    /// drawn; writes where both were for each picture. No server is needed: the sky stays black.
    /// </summary>
    private sealed class LabelDirector(Клиент c, string outDir, Func<Task> harness, float[] zooms) : Behaviour
    {
        public const string Text = "контейнер";
        private static readonly System.Numerics.Vector2 LabelAt = new(320, 560), ReferenceAt = new(760, 560);
        private Orvantis.Engine.Scene.SceneObject? _holder;
        private Orvantis.Engine.Scene.SceneText? _label;
        private bool _shooting;
        private int _written;
        private readonly List<object> _marks = new();

        private float DrawnPixels => _label!.RasterSize / MathF.Max(0.01f, Host.Backend.RenderScale);

        public override void Update()
        {
            if (c.шрифт == null || c.камера == null) return;
            if (_holder == null)
            {
                _holder = c.сцена.Create("проба");
                _label = c.Подпись(_holder, Text, Orvantis.Engine.Media.Color.White, System.Numerics.Vector3.Zero);
            }
            c.зум = zooms[Math.Min(c.снимковСделано, zooms.Length - 1)];
            var at = c.ScenePoint(LabelAt);
            _holder.Transform.Position = new System.Numerics.Vector3(at.X, at.Y, 0);
            // The camera eases to the zoom: the pictures start once the first one has settled.
            if (!_shooting && MathF.Abs(c.камера.OrthographicSize - c.зум) < 0.01f)
            {
                _shooting = true;
                Host.StartStep(harness, "самосъёмка");
            }
        }

        public override void OnGui()
        {
            if (_label == null || Orvantis.Engine.Gui.GuiEvent.Current?.Type != Orvantis.Engine.Gui.GuiEventType.Repaint) return;
            var draw = Host.Backend.Draw;
            var saved = draw.Transform;
            draw.Transform = System.Numerics.Matrix3x2.Identity;
            draw.Text(c.шрифт!, Text, ReferenceAt, MathF.Round(DrawnPixels), Orvantis.Engine.Media.Color.White);
            draw.Transform = saved;
        }

        public override void LateUpdate()
        {
            if (_label == null || c.снимковСделано <= _written) return;
            _written = c.снимковСделано;
            var (min, max) = _label.LocalBlock;
            var m = _label.Transform.LocalToWorld;
            var a = c.камера.WorldToScreenPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(min.X, max.Y, 0), m));
            var b = c.камера.WorldToScreenPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(max.X, min.Y, 0), m));
            float size = MathF.Round(DrawnPixels);
            var refSize = c.шрифт!.Measure(Text, size);
            _marks.Add(new
            {
                zoom = c.камера.OrthographicSize,
                drawn = size,
                raster = _label.RasterSize,
                label = new[] { MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y) },
                reference = new[] { ReferenceAt.X, ReferenceAt.Y, refSize.X, refSize.Y },
            });
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, "labels.json"), JsonSerializer.Serialize(_marks));
        }
    }

    private sealed class Director(Клиент c, string outDir, Func<Task> harness) : Behaviour
    {
        private bool _shooting;
        public static readonly float[] Zooms = [26, 5];
        private static readonly Vector3 SelectAt = new(-6, 2, -1), TargetAt = new(5, -3, -1);
        private const float SelectSize = 4, TargetSize = 3;
        private int _written;
        private readonly List<object> _marks = new();

        public override void Update()
        {
            // The system's nebula and its field of stars come from the server's art: the pictures wait for them.
            if (!_shooting && c.текФон.Length > 0 && c.фонР?.Sprite != null && c.звёзды.Count > 0)
            {
                _shooting = true;
                Host.StartStep(harness, "самосъёмка");
            }
            c.зум = Zooms[Math.Min(c.снимковСделано, Zooms.Length - 1)];
            Show(c.меткаВыбора, SelectAt, SelectSize);
            Show(c.меткаЦели, TargetAt, TargetSize);
        }

        public override void LateUpdate()
        {
            // The harness wrote a picture at the end of the last frame: nothing has moved since but the twinkle.
            if (c.снимковСделано <= _written) return;
            _written = c.снимковСделано;
            var cam = c.камера;
            float[] Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return [s.X, s.Y]; }
            _marks.Add(new
            {
                size = cam.OrthographicSize,
                lean = c.CameraLean,
                nebula = c.текФон,
                nebulaShown = c.фонР.Sprite != null,
                select = Screen(SelectAt),
                selectRight = Screen(SelectAt + new Vector3(SelectSize / 2 * 0.88f, 0, 0)),
                selectTop = Screen(SelectAt + new Vector3(0, SelectSize / 2 * 0.88f, 0)),
                target = Screen(TargetAt),
                targetRight = Screen(TargetAt + new Vector3(TargetSize / 2 * 0.88f, 0, 0)),
                screen = new[] { Host.Backend.ScreenWidth, Host.Backend.ScreenHeight },
                stars = Stars(),
            });
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, "marks.json"), JsonSerializer.Serialize(_marks));
        }

        /// <summary>The field's stars on screen: where, how many pixels across, and how bright they twinkle now.</summary>
        private List<float[]> Stars()
        {
            var cam = c.камера;
            float pxPerUnit = Host.Backend.ScreenHeight / (2 * cam.OrthographicSize);
            var list = new List<float[]>();
            foreach (var s in c.звёзды)
            {
                var p = cam.WorldToScreenPoint(s.т.Transform.Position);
                if (p.X < 8 || p.Y < 8 || p.X > Host.Backend.ScreenWidth - 8 || p.Y > Host.Backend.ScreenHeight - 8) continue;
                list.Add([p.X, p.Y, s.т.Transform.LocalScale.X * pxPerUnit, s.р.Color.R]);
            }
            return list;
        }

        private static void Show(Orvantis.Engine.Scene.SceneObject? mark, Vector3 at, float size)
        {
            if (mark == null) return;
            mark.SetActive(true);
            mark.Transform.LocalPosition = at;
            mark.Transform.LocalScale = new Vector3(size, size, 1);
        }
    }
}
