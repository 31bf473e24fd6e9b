/*
 * Chooses one scene by argument, adds it to the host as a behaviour and runs the host. In the
 * default scene, Awake builds the objects and notes world points under names in a shared
 * dictionary, then starts Capture as a step. OnGui paints a square over the sphere on each
 * repaint. Capture takes the picture first and only then projects the noted points through the
 * camera, adds marks it works out itself and hands them over to be written as JSON.
 */
using System.Numerics;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.E2E.SceneDemo;

/// <summary>
/// A test scene on the real window: sprites at several depths and sorting orders, additive glows,
/// a ribbon line, particles, a lit mesh and Russian 3D text under the space camera tilted by 30°.
/// After the particles have filled in it captures the frame and writes where the parts landed on
/// screen, then quits. With <c>--scene=figures</c> it shows skinned figures instead (<see cref="Figures"/>);
/// with <c>--scene=walkers</c> the client's figures from the sample packs (<see cref="Walkers"/>); with
/// <c>--scene=nodes</c> the sample node look opening and closing (<see cref="Nodes"/>).
/// </summary>
public static class Program
{
    /// <summary>
    /// A layer number, not a mask: the cameras use it as the bit 1 &lt;&lt; 3.
    /// </summary>
    private const int HangarLayer = 3;

    public const string Label = "Станция «Орион» −12·5 км";

    public static int Main(string[] args)
    {
        string outDir = DemoStage.Arg(args, "--out=", ".")!;
        // Only Figures and the default scene take the frame count; the other two keep their own
        // timing.
        int frames = DemoStage.Frames(args, 45);
        var (host, world) = DemoStage.Open("scene");
        // The first match wins, and an unknown scene name falls through to the default scene.
        if (args.Contains("--scene=figures")) host.Add(new Figures(world, outDir, frames));
        else if (args.Contains("--scene=walkers")) host.Add(new Walkers(world, outDir));
        else if (args.Contains("--scene=nodes")) host.Add(new Nodes(world, outDir));
        else host.Add(new Demo(world, outDir, frames));
        host.Run();
        return 0;
    }

    private sealed class Demo(SceneWorld world, string outDir, int frames) : Behaviour
    {
        /// <summary>
        /// World points, projected only after the picture is taken. Place adds its objects here by
        /// name, so a repeated name would replace the earlier mark.
        /// </summary>
        private readonly Dictionary<string, Vector3> _marks = new();
        private ParticleSystem _exhaust = null!;
        private SceneObject _mesh = null!;
        private Camera _cam = null!;

        public override void Awake()
        {
            var font = new FontFace(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources/Fonts/DejaVuSans.ttf")), name: "DejaVuSans");
            // Both settings are static. The font is set before the label is created, since the
            // label names none of its own, and the anisotropy before the pictures are made.
            SceneText.DefaultFont = font;
            TextureSettings.ForcedAnisotropy = 4;

            var cam = DemoStage.SpaceCamera(world, 4);
            _cam = cam;

            // A second camera with its own objects in the top-right corner, as the hangar view has.
            cam.CullingMask = ~(1 << HangarLayer);
            // This camera and its crate stand at x = 500, far outside the main view, and the two
            // masks are complements: the main camera skips layer 3 and this one draws nothing
            // else. The crate must have its layer set, or it would show in neither as intended.
            var hangarCam = world.Create("ангар");
            var hc = hangarCam.Add<Camera>();
            hc.Orthographic = false;
            hc.FieldOfView = 40;
            hc.Depth = 1;
            hc.CullingMask = 1 << HangarLayer;
            hc.ClearColor = new Color(0.35f, 0.08f, 0.08f);
            // Fractions of the window, with y counted from the top: the last quarter across and
            // the first quarter down.
            hc.Viewport = new Rect(0.75f, 0, 0.25f, 0.25f);
            hangarCam.Transform.Position = new Vector3(500, 0, -6);
            var crate = world.Create("ящик");
            crate.Layer = HangarLayer;
            crate.Transform.Position = new Vector3(500, 0, 0);
            crate.Transform.LocalRotation = SceneMath.Euler(20, 35, 0);
            crate.Transform.LocalScale = new Vector3(2, 2, 2);
            crate.Add<MeshRenderer>().Mesh = Meshes.Box(Vector3.One);
            // Space objects on the hangar's spot would show through if the masks failed.
            Place("stray", new Vector3(500, 0, 0), Pictures.Solid("white", 8, 8), Color.White, 0, 8f);

            var light = world.Create("свет").Add<DirectionalLight>();
            light.Intensity = 1.25f;
            light.Transform.LocalRotation = SceneMath.Euler(-35, 25, 0);

            // The Max matters in the corners, where the distance passes 1: squaring the negative
            // value would bring the glow back, for example alpha 41 at distance 1.4.
            var soft = Pictures.Disc("soft", 64, d => MathF.Pow(MathF.Max(0, 1 - d), 2));
            // A hard edge at nine tenths of the half-width, so a disc scaled to 1.4 reaches 0.63
            // from its centre.
            var solid = Pictures.Disc("disc", 64, d => d < 0.9f ? 1 : 0);
            var additive = new Material("Аддитив", "матАддитив");
            var particlesMat = new Material("Аддитив", "матЧастиц") { MainTexture = soft };
            var beamMat = new Material("Аддитив", "матЛуча") { MainTexture = Pictures.Ribbon() };

            var nebula = world.Create("туманность");
            // Far behind the plane, so it sits on the tilted view's axis: 90 × tan 30° higher.
            nebula.Transform.Position = new Vector3(0, 90 * MathF.Tan(30 * SceneMath.Deg2Rad), 90);
            // The sprite is one unit wide before scaling, so the scale is its width in world
            // units.
            nebula.Transform.LocalScale = new Vector3(30, 30, 1);
            Sprite(nebula, Orvantis.Engine.Scene.Sprite.UnitWide(Pictures.Nebula()), new Color(0.6f, 0.6f, 0.7f), -100);

            // Blue is nearer (z −1) but has the lower order: red must draw over it where they overlap.
            Place("blue", new Vector3(-3.2f, 1.6f, -1), solid, new Color(0.2f, 0.35f, 1f), 3, 1.4f);
            // Under the tilt, height on screen goes as y·cos 30° − z·sin 30°: about 1.89 for blue
            // and 1.60 for red. With 0.7 between them sideways the discs overlap, yet each marked
            // centre stays outside the other disc and keeps its own colour.
            Place("red", new Vector3(-2.5f, 3.0f, 2), solid, new Color(1f, 0.2f, 0.15f), 5, 1.4f);

            // A flat swatch of known colour: what the texture holds must reach the screen unchanged.
            var swatch = new Texture(8, 8, "swatch");
            // Steps one pixel at a time. The swatch is opaque and tinted white, so neither
            // blending nor tint alters the colour.
            for (int i = 0; i < swatch.Pixels.Length; i += 4)
            {
                swatch.Pixels[i] = 128; swatch.Pixels[i + 1] = 64; swatch.Pixels[i + 2] = 200; swatch.Pixels[i + 3] = 255;
            }
            swatch.Apply();
            Place("swatch", new Vector3(4.6f, -3.4f, 0), swatch, Color.White, 30, 0.6f);
            // The counterpart of the swatch: here the texture is plain white and the grey comes
            // from the tint alone.
            Place("grey", new Vector3(3.8f, -3.4f, 0), Pictures.Solid("white", 8, 8), new Color(0.5f, 0.5f, 0.5f), 30, 0.6f);

            // Two additive glows overlapping brighten each other.
            Place("glowA", new Vector3(2.2f, 2.2f, 0), soft, new Color(0.3f, 0.9f, 0.6f), 2, 1.8f, additive);
            Place("glowB", new Vector3(3.0f, 2.2f, 0), soft, new Color(0.3f, 0.9f, 0.6f), 2, 1.8f, additive);
            // The backdrop is not made by Place and so has no mark yet. This point at the upper
            // left is clear of the other objects, so the backdrop shows there.
            _marks["nebula"] = new Vector3(-5.5f, 3.6f, 0);
            // Halfway between the glows, 0.4 from each centre. With a radius of 0.9 that is
            // distance 0.44, where each has alpha of about 0.31.
            _marks["glowMid"] = new Vector3(2.6f, 2.2f, 0);

            var beam = world.Create("луч").Add<LineRenderer>();
            beam.Material = beamMat;
            beam.SetPositions(new Vector3(-4.5f, -2.4f, 0), new Vector3(1.5f, -1.2f, 0));
            beam.StartWidth = 0.5f;
            beam.EndWidth = 0.15f;
            beam.StartColor = new Color(1f, 0.8f, 0.3f);
            beam.EndColor = new Color(1f, 0.4f, 0.2f, 0.6f);
            beam.SortingOrder = 20;
            // The midpoint of the two ends; it has to move with them.
            _marks["beam"] = new Vector3(-1.5f, -1.8f, 0);

            var emitter = world.Create("выхлоп");
            emitter.Transform.Position = new Vector3(-2.5f, -0.3f, 0);
            // Turns the emitter's z axis, along which the cone fires, to the right and slightly
            // upwards.
            emitter.Transform.LocalRotation = SceneMath.FromTo(Vector3.UnitZ, new Vector3(1, 0.2f, 0));
            _exhaust = emitter.Add<ParticleSystem>();
            // A fixed seed keeps the random spread the same from run to run.
            _exhaust.Seed = 7;
            _exhaust.StartLifetime = 0.6f;
            _exhaust.StartSpeed = 3f;
            _exhaust.StartSize = 0.68f;
            _exhaust.MaxParticles = 300;
            // At 60 a second and 0.6 seconds of life about 36 particles are alive once the stream
            // is full, far below the maximum. Filling takes 0.6 seconds; 45 frames at 60 a second
            // last 0.75.
            _exhaust.EmissionRate = 60;
            _exhaust.Shape = ParticleShape.Cone;
            _exhaust.ConeAngle = 10;
            _exhaust.Radius = 0.06f;
            _exhaust.StartColor = new Color(0.6f, 0.8f, 1f, 0.65f);
            _exhaust.ColorOverLifetime = Gradient.FromTo(Color.White, new Color(0.4f, 0.5f, 0.7f), 0.75f, 0f);
            _exhaust.SizeOverLifetime = Curve.Linear(1, 0.15f);
            _exhaust.Material = particlesMat;
            _exhaust.SortingOrder = 8;
            // About 0.9 along the jet, half of the 1.8 units a particle covers at speed 3 in its
            // lifetime.
            _marks["exhaust"] = new Vector3(-1.6f, -0.1f, 0);

            var sparks = world.Create("искра");
            sparks.Transform.Position = new Vector3(3.4f, -2.2f, 0);
            var burst = sparks.Add<ParticleSystem>();
            burst.Seed = 3;
            // No steady emission and no looping: all the sparks come from the one burst. Their
            // long life and low speed keep them near the emitter, where the mark is, until the
            // capture.
            burst.EmissionRate = 0;
            burst.BurstCount = 40;
            burst.Looping = false;
            burst.StartLifetime = 5f;
            burst.StartSpeed = MinMax.Between(0.05f, 0.3f);
            burst.StartSize = 0.25f;
            burst.StartColor = new Color(1f, 0.85f, 0.63f);
            burst.Shape = ParticleShape.Sphere;
            burst.Radius = 0.1f;
            burst.Material = particlesMat;
            burst.SortingOrder = 24;
            _marks["sparks"] = sparks.Transform.Position;

            _mesh = world.Create("корпус");
            _mesh.Transform.Position = new Vector3(1.2f, 0.4f, 0);
            _mesh.Transform.LocalScale = new Vector3(2.2f, 2.2f, 2.2f);
            var mr = _mesh.Add<MeshRenderer>();
            mr.Mesh = Meshes.Sphere(24, 48);
            var hull = new Material(BuiltinShaders.Lit, "hull") { Color = new Color(0.75f, 0.78f, 0.85f) };
            mr.Material = hull;
            _marks["mesh"] = _mesh.Transform.Position;

            // One-sided faces: the quad turned away from the camera must be culled.
            foreach (var (name, x, turn) in new[] { ("faceFront", -4.4f, 0f), ("faceBack", -3.4f, 180f) })
            {
                var q = world.Create(name);
                q.Transform.Position = new Vector3(x, -3.6f, 0);
                // The quads are 1 apart and 0.7 wide, so they do not touch. The turned one is
                // marked as well, and its mark shows whatever lies behind it.
                q.Transform.LocalRotation = SceneMath.AxisAngle(turn, Vector3.UnitY);
                q.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
                q.Add<MeshRenderer>().Mesh = Meshes.Quad();
                _marks[name] = q.Transform.Position;
            }

            var label = world.Create("подпись");
            label.Transform.Position = new Vector3(0, -3.1f, -0.5f);
            var text = label.Add<SceneText>();
            text.Text = Label;
            text.FontSize = 64;
            text.CharacterSize = 0.07f;
            text.Anchor = TextAnchor.UpperCenter;
            text.Color = new Color(0.7f, 0.9f, 1f);
            text.SortingOrder = 15;

            // Started last, when the marks that Awake collects are complete.
            Host.StartStep(() => Capture(cam, text), "capture");
        }

        /// <summary>The 2D interface draws over the scene with its own state: a small square over the sphere.</summary>
        public override void OnGui()
        {
            // Also leaves when there is no current event.
            if (Orvantis.Engine.Gui.GuiEvent.Current?.Type != Orvantis.Engine.Gui.GuiEventType.Repaint) return;
            // Projected anew on each repaint; the square reaches 8 pixels to each side of the
            // sphere's centre.
            var c = _cam.WorldToScreenPoint(_mesh.Transform.Position);
            Host.Backend.Draw.Rect(new Rect(c.X - 8, c.Y - 8, 16, 16), new Color(1, 0.9f, 0));
        }

        /// <summary>
        /// Builds a flat sprite whose scale is its width in world units, and marks its centre.
        /// </summary>
        private void Place(string name, Vector3 at, Texture tex, Color tint, int order, float scale, Material? m = null)
        {
            var o = world.Create(name);
            o.Transform.Position = at;
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            Sprite(o, Orvantis.Engine.Scene.Sprite.UnitWide(tex), tint, order, m);
            _marks[name] = at;
        }

        private static void Sprite(SceneObject o, Sprite s, Color tint, int order, Material? m = null)
        {
            var r = o.Add<SpriteRenderer>();
            r.Sprite = s;
            r.Color = tint;
            r.SortingOrder = order;
            // Without a material the renderer keeps its own default.
            if (m != null) r.Material = m;
        }

        private async Task Capture(Camera cam, SceneText text)
        {
            // The picture comes first, so the particle count below is read after the frames it
            // waited for. The marked objects stand still, so projecting them later gives the same
            // places.
            await DemoStage.Shoot(Host, outDir, "scene.png", frames);
            var marks = _marks.ToDictionary(kv => kv.Key, kv => DemoStage.OnScreen(cam, kv.Value));
            var (min, max) = text.LocalBlock;
            // Opposite corners of the text block in its local space, where y points up: first the
            // upper left, then the lower right.
            var a = cam.WorldToScreenPoint(text.Transform.TransformPoint(new Vector3(min.X, max.Y, 0)));
            var b = cam.WorldToScreenPoint(text.Transform.TransformPoint(new Vector3(max.X, min.Y, 0)));
            marks["textBox"] = [a.X, a.Y, b.X, b.Y];
            // The surface point facing the light, and a point near the outline on the side turned away from it.
            var sun = world.Light!.Transform.Forward;
            // The sphere mesh is one unit across, so its scale of 2.2 gives a radius of 1.1.
            float radius = 0.5f * _mesh.Transform.LossyScale.X;
            // Removes the part of the light's direction that runs along the view, leaving its
            // direction across the screen. Light shining straight along the view would leave a
            // zero vector, which Normalize below turns into NaN.
            var away = sun - cam.Forward * Vector3.Dot(sun, cam.Forward);
            var lit = cam.WorldToScreenPoint(_mesh.Transform.Position - sun * radius);
            // At 0.93 of the radius the point stays just inside the outline.
            var dark = cam.WorldToScreenPoint(_mesh.Transform.Position + Vector3.Normalize(away) * radius * 0.93f);
            marks["meshLit"] = [lit.X, lit.Y];
            marks["meshDark"] = [dark.X, dark.Y];
            marks["overlay"] = [cam.WorldToScreenPoint(_mesh.Transform.Position).X, cam.WorldToScreenPoint(_mesh.Transform.Position).Y];
            // Looks the camera up by its object's name and throws unless exactly one matches, so
            // renaming that object in Awake breaks this. The crate has to be projected by the
            // camera that draws it.
            var box = world.Cameras.Single(c => c.Object.Name == "ангар").WorldToScreenPoint(new Vector3(500, 0, 0));
            marks["hangarBox"] = [box.X, box.Y];
            // A fixed pixel in the corner view, away from the crate, where the clear colour shows.
            // It is not projected, so it must be changed by hand with the window size or the
            // viewport.
            marks["hangarCorner"] = [955, 5];
            // A count, not a position, so the array has one element.
            marks["particles"] = [_exhaust.ParticleCount];
            DemoStage.Finish(Host, outDir, "marks.json", marks);
        }
    }
}
