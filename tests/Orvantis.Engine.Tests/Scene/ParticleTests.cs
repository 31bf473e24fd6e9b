/*
 * Checks the particle system through a headless host, stepping frames of one sixtieth of a second
 * and reading counts, lifetimes, bounds and drawn vertices. Most tests take their emitter from
 * Exhaust and override a few settings before the first frame. A fresh SceneFixture in each test
 * keeps worlds and draw records apart, and fixed seeds make the drawn values repeatable. Move and
 * SetRate are behaviours added to the host, so that they change the emitter from inside a frame
 * rather than between frames.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

public class ParticleTests
{
    /// <summary>
    /// Builds the shared emitter but runs no frame, so a caller can still change any setting before
    /// the first particle is born. The numbers matter to the tests: lifetime 0.6 s is 36 frames,
    /// speed 3 gives one unit in 20 frames, and the cap is 300.
    /// </summary>
    private static ParticleSystem Exhaust(SceneFixture f, float rate)
    {
        var o = f.World.Create("выхлоп");
        var p = o.Add<ParticleSystem>();
        p.Seed = 11;
        p.StartLifetime = 0.6f;
        p.StartSpeed = 3f;
        p.StartSize = 0.68f;
        p.MaxParticles = 300;
        p.EmissionRate = rate;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 10;
        p.Radius = 0.06f;
        p.ColorOverLifetime = Gradient.FromTo(Color.White, new Color(0.4f, 0.5f, 0.7f), 0.75f, 0f);
        p.SizeOverLifetime = Curve.Linear(1, 0.15f);
        p.SortingOrder = 8;
        return p;
    }

    [Fact]
    public void RateEmitsSteadilyAndParticlesDieAtTheirLifetime()
    {
        using var f = new SceneFixture();
        var p = Exhaust(f, rate: 60);
        f.Host.Frames(30); // half a second at 60 per second
        // An exact count works here because 0.5 s is less than the 0.6 s lifetime, so nothing has
        // died yet.
        Assert.Equal(30, p.ParticleCount);
        f.Host.Frames(30);
        // Each lives 0.6 s: at a steady 60 per second about 36 are alive.
        Assert.InRange(p.ParticleCount, 35, 37);
        Assert.All(p.RemainingLifetimes(), r => Assert.InRange(r, 0f, 0.6f));
        p.EmissionRate = 0;
        // 37 frames are about 0.617 s, just over one lifetime, so even a particle born in the last
        // frame before the rate went to 0 is gone.
        f.Host.Frames(37);
        Assert.Equal(0, p.ParticleCount);
        f.Host.Frames(1);
        // A system with no live particles must leave no draw record at all, not an empty one.
        Assert.DoesNotContain(f.Drawn, d => d.Object == "выхлоп");
    }

    [Fact]
    public void RateChangesTakeEffectTheSameFrame()
    {
        using var f = new SceneFixture();
        var p = Exhaust(f, rate: 0);
        f.Host.Frames(10);
        Assert.Equal(0, p.ParticleCount);
        // The rate is set from Update, within the frame. Half a second at 12 per second gives 6
        // only if the first frame already counts: 29 frames would give 5.8, which is 5 whole
        // particles.
        f.Host.Add(new SetRate(p, 12));
        f.Host.AdvanceSeconds(0.5);
        Assert.Equal(6, p.ParticleCount);
    }

    [Fact]
    public void OneBurstAtTimeZeroThenNothingMore()
    {
        using var f = new SceneFixture();
        var o = f.World.Create("взрыв");
        var p = o.Add<ParticleSystem>();
        // With no steady rate, the burst is the only source of particles, so every count below is
        // about those 14.
        p.EmissionRate = 0;
        p.BurstCount = 14;
        p.StartLifetime = MinMax.Between(0.35f, 0.9f);
        p.StartSpeed = MinMax.Between(2f, 2.4f);
        p.StartSize = MinMax.Between(0.25f, 0.7f);
        p.StartColor = MinMaxColor.Between(new Color(1, 0.85f, 0.5f), new Color(1, 0.45f, 0.25f));
        p.Shape = ParticleShape.Sphere;
        p.Radius = 0.15f;
        p.Seed = 5;
        f.Host.Frames(1);
        Assert.Equal(14, p.ParticleCount);
        var lives = p.RemainingLifetimes();
        Assert.All(lives, l => Assert.InRange(l, 0.35f, 0.9f));
        Assert.True(lives.Distinct().Count() > 10, "lifetimes are drawn, not constant");
        f.Host.AdvanceSeconds(0.5);
        // The drawn lifetimes straddle this moment, about 0.52 s in: those near 0.35 s have died
        // and those near 0.9 s have not. Both ends of the range therefore exclude the cases where
        // all or none survive.
        Assert.InRange(p.ParticleCount, 1, 13);
        f.Host.AdvanceSeconds(0.5);
        Assert.Equal(0, p.ParticleCount);
        // Well past the longest lifetime of 0.9 s, a count still at 0 shows that the burst does
        // not repeat.
        f.Host.AdvanceSeconds(2);
        Assert.Equal(0, p.ParticleCount);
        // An emitter destroyed after its delay takes its particles with it.
        o.Destroy(0.5f);
        f.Host.AdvanceSeconds(0.6);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void SameSeedSameParticles()
    {
        // Each run has its own host and world, so only the seed of 11 set in Exhaust links the
        // two. The arrays are compared element by element, so the order of the particles must
        // match as well as their lifetimes.
        float[] Run()
        {
            using var f = new SceneFixture();
            var p = Exhaust(f, 60);
            p.StartLifetime = MinMax.Between(0.2f, 1f);
            f.Host.Frames(20);
            return p.RemainingLifetimes();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void NeverMoreThanTheMaximum()
    {
        using var f = new SceneFixture();
        var p = Exhaust(f, 10000);
        // Five frames at 10000 per second ask for about 833 particles. With a 5 s lifetime none
        // die meanwhile, so the count stands exactly at the cap of 300.
        p.StartLifetime = 5;
        f.Host.Frames(5);
        Assert.Equal(300, p.ParticleCount);
    }

    [Fact]
    public void ConeEmitsAlongTheObjectsForwardAndParticlesStayInTheWorld()
    {
        using var f = new SceneFixture(lean: 0);
        var p = Exhaust(f, 60);
        // Tiny quads keep the bounds close to the particle centres, so the box measures the cone
        // and not the sprite size.
        p.StartSize = 0.01f;
        // Turned 90° about x, the cone's +z points down the screen (−y).
        p.Transform.LocalRotation = SceneMath.AxisAngle(90, Vector3.UnitX);
        // 20 frames at speed 3 carry the oldest particle about one unit, so the box should reach
        // near y = −1, well past the −0.5 limit.
        f.Host.Frames(20);
        var box = p.WorldBounds;
        Assert.True(box.Min.Y < -0.5f && box.Max.Y < 0.5f, $"particles at {box.Min}..{box.Max}");
        Assert.True(box.Size.X < box.Size.Y / 2, $"a narrow cone: {box.Min}..{box.Max}");
        // Moving the emitter does not drag the particles already out.
        p.Transform.Position = new Vector3(50, 0, 0);
        f.Host.Frames(1);
        // Only the minimum is checked, since particles born in this frame appear near x = 50 and
        // stretch the box that way.
        Assert.True(p.WorldBounds.Min.X < 1f);
    }

    [Fact]
    public void AFastEmitterLeavesAnEvenTrailNotClumpsPerFrame()
    {
        using var f = new SceneFixture(lean: 0);
        var p = Exhaust(f, 600);
        // With no speed and a point shape, each particle stays exactly where it was born, so the
        // positions drawn are the emitter's trail.
        p.StartSpeed = 0;
        p.StartSize = 0.01f;
        p.Shape = ParticleShape.Point;
        f.Host.Add(new Move(p.Transform, new Vector3(1, 0, 0)));
        f.Host.Frames(6);
        var pass = f.World.LastFrame.Passes[0];
        var item = pass.Items.ToArray().Single(i => i.Kind == RendererKind.Particles);
        var xs = new List<float>();
        // Each particle is six vertices, and the first and third are opposite corners of its quad,
        // so their midpoint is the centre.
        for (int i = item.VertexStart; i < item.VertexStart + item.VertexCount; i += 6)
            xs.Add((pass.Vertices[i].Position.X + pass.Vertices[i + 2].Position.X) / 2);
        // Ten particles a frame while the emitter moves one unit a frame: one every tenth of a unit.
        var tenths = xs.Select(x => (int)MathF.Round(SceneMath.Frac(x) * 10) % 10).Distinct().Count();
        Assert.True(tenths >= 9, $"particles at {string.Join(", ", xs.Take(12))}");
    }

    [Fact]
    public void ParticlesFaceTheCameraAndFadeOverLife()
    {
        using var f = new SceneFixture(lean: 30);
        var p = Exhaust(f, 60);
        p.Material = new Material("Аддитив", "матЧастиц");
        f.Host.Frames(2);
        var pass = f.World.LastFrame.Passes[0];
        var item = pass.Items.ToArray().Single(i => i.Kind == RendererKind.Particles);
        Assert.Equal(6 * p.ParticleCount, item.VertexCount);
        // ToArray takes a copy, so these vertices can still be compared after later frames have
        // been drawn.
        var v = pass.Vertices.Slice(item.VertexStart, 3).ToArray();
        // The quad lies in the camera's right/up plane: at right angles to its view.
        var normal = Vector3.Normalize(Vector3.Cross(v[1].Position - v[0].Position, v[2].Position - v[0].Position));
        // The absolute value accepts either winding of the triangle.
        Assert.True(MathF.Abs(Vector3.Dot(normal, pass.CameraForward)) > 0.999f);
        Assert.Equal("матЧастиц", f.Drawn.Single(d => d.Kind == RendererKind.Particles).Material);
        // Alpha starts at 0.75 of the start colour and falls as particles age.
        Assert.InRange(v[0].A, 150, 192);
        // 32 frames in all are about 0.53 s, still short of the 0.6 s lifetime, so there are faded
        // particles left to compare.
        f.Host.Frames(30);
        var older = f.World.LastFrame.Passes[0].Items.ToArray().Single(i => i.Kind == RendererKind.Particles);
        Assert.True(f.World.LastFrame.Passes[0].Vertices[older.VertexStart].A < v[0].A);
    }

    private sealed class Move(Orvantis.Engine.Scene.Transform t, Vector3 step) : Orvantis.Engine.App.Behaviour
    {
        public override void Update() => t.Position += step;
    }

    private sealed class SetRate(ParticleSystem p, float rate) : Orvantis.Engine.App.Behaviour
    {
        public override void Update() => p.EmissionRate = rate;
    }
}
