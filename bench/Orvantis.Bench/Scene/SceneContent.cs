/*
 * Builds the same busy scene for several benchmarks, from a fixed seed so that runs can be
 * compared. Fill adds the camera and light first, then sprites, beams, particle systems and
 * labels, and returns the sprite objects so that a caller can move them. The labels come last
 * because they hang on sprites already in that list.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>A busy space scene: 2 000 sprites, 300 beams, 50 particle systems and 200 labels under the tilted camera.</summary>
internal static class SceneContent
{
    /// <summary>
    /// Labels must not exceed Sprites, since label i is attached to sprite i.
    /// </summary>
    public const int Sprites = 2000, Lines = 300, ParticleSystems = 50, Labels = 200;

    public static FontFace Font()
    {
        // Climbs from the build output folder towards the root until a parent holds the font under
        // its source path; running out of parents ends in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "src/Orvantis.Client/Resources/Fonts/DejaVuSans.ttf");
            if (File.Exists(p)) return new FontFace(File.ReadAllBytes(p), name: "DejaVuSans");
        }
        throw new FileNotFoundException("DejaVuSans.ttf above " + AppContext.BaseDirectory);
    }

    public static List<SceneObject> Fill(SceneWorld world, FontFace font)
    {
        // The window benchmark finds the camera by this name among the root objects, so a rename
        // must be made there too.
        var cam = world.Create("Камера").Add<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = 26;
        var rot = SceneMath.AxisAngle(-15, Vector3.UnitX);
        cam.Transform.LocalRotation = rot;
        // The offset is turned by the same rotation as the camera, so the tilted view stays
        // centred on the origin: about 966 units away along Z and 259 along Y.
        cam.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -1000), rot);
        world.Create("свет").Add<DirectionalLight>().Transform.LocalRotation = SceneMath.Euler(-35, 25, 0);

        var tex = new Texture(64, 64, "ship");
        Array.Fill(tex.Pixels, (byte)255);
        tex.Apply();
        var sprite = Sprite.UnitHigh(tex);
        var additive = new Material("Аддитив", "матАддитив");
        var beam = new Material("Аддитив", "матЛуча");
        var sparks = new Material("Аддитив", "матЧастиц") { MainTexture = tex };
        // The draws are taken in sequence, so an added or reordered Range call shifts the
        // positions of what follows.
        var rnd = new SeededRandom(3);
        var moving = new List<SceneObject>();
        for (int i = 0; i < Sprites; i++)
        {
            var o = world.Create("спрайт");
            o.Transform.Position = new Vector3(rnd.Range(-45, 45), rnd.Range(-26, 26), rnd.Range(0, 10));
            var r = o.Add<SpriteRenderer>();
            r.Sprite = sprite;
            // Orders run from 0 to 11, so the particles' 8 falls among the sprites, while labels
            // at 15 and beams at 20 lie beyond them. Every fourth sprite is additive, 500 in all.
            r.SortingOrder = i % 12;
            if (i % 4 == 0) r.Material = additive;
            moving.Add(o);
        }
        for (int i = 0; i < Lines; i++)
        {
            var l = world.Create("луч").Add<LineRenderer>();
            l.Material = beam;
            l.SetPositions(new Vector3(rnd.Range(-45, 45), rnd.Range(-26, 26), 0), new Vector3(rnd.Range(-45, 45), rnd.Range(-26, 26), 0));
            l.StartWidth = 0.2f;
            l.EndWidth = 0.05f;
            l.SortingOrder = 20;
        }
        for (int i = 0; i < ParticleSystems; i++)
        {
            var o = world.Create("выхлоп");
            o.Transform.Position = new Vector3(rnd.Range(-45, 45), rnd.Range(-26, 26), 0);
            var p = o.Add<ParticleSystem>();
            p.Seed = i;
            p.StartLifetime = 0.6f;
            p.StartSpeed = 3;
            p.StartSize = 0.68f;
            p.MaxParticles = 300;
            p.EmissionRate = 60;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 10;
            p.Radius = 0.06f;
            p.ColorOverLifetime = Gradient.FromTo(Color.White, new Color(0.4f, 0.5f, 0.7f), 0.75f, 0);
            p.SizeOverLifetime = Curve.Linear(1, 0.15f);
            p.Material = sparks;
            p.SortingOrder = 8;
            // One second of steps outlasts the 0.6 s lifetime, so each system starts with its
            // steady load, about 60 × 0.6 = 36 particles, well under the cap of 300.
            for (int k = 0; k < 60; k++) p.Simulate(1f / 60);
        }
        for (int i = 0; i < Labels; i++)
        {
            // As a child of its sprite, the label follows when a benchmark moves the ship.
            var o = world.Create("подпись", moving[i]);
            o.Transform.LocalPosition = new Vector3(0, -1.7f, 0);
            var t = o.Add<SceneText>();
            t.Font = font;
            t.Text = "Корабль №" + i;
            t.FontSize = 64;
            t.CharacterSize = 0.13f;
            t.Anchor = TextAnchor.UpperCenter;
            t.SortingOrder = 15;
        }
        return moving;
    }
}
