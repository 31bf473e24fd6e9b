using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum ParticleShape { Point, Cone, Sphere }

/// <summary>
/// Camera-facing particles: emitted at a rate per second (which may change every frame) and in
/// bursts at time 0, from a point, a cone opening along the object's +z or a sphere; each with a
/// start lifetime, speed, size and colour (constants or drawn between two), fading through colour
/// and size over its life. Particles move in world space, so they stay behind a moving emitter.
/// Advanced by the scene each frame by the scaled frame time; drawn in emission order.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private float _time;
    private bool _burstDone;
    private SeededRandom? _random;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastPosition;
    // The live particles' extent, gathered while they move and are born, so the draw's box costs no walk of its own.
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);
    private float _biggest;
    private bool _extentKnown;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    public MinMax StartLifetime { get; set; } = 5f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>At most this many particles live at once; further emission waits.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles per second of scene time.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>How many particles leave at once when the system starts (time 0).</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds of emission per cycle; with <see cref="Looping"/> off, emission stops after one cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;

    /// <summary>World (default): particles keep their place when the emitter moves; local: they ride along.</summary>
    public bool WorldSpace { get; set; } = true;

    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    /// <summary>Cone half-angle in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float Radius { get; set; } = 1f;

    public Gradient? ColorOverLifetime { get; set; }
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>The generator's seed; unset, one is drawn from the scene's seeded generator when the system starts.</summary>
    public int? Seed { get; set; }

    public bool IsPlaying { get; private set; } = true;
    public int ParticleCount => _count;

    /// <summary>Scene seconds since the system started.</summary>
    public float Time => _time;

    public override RendererKind Kind => RendererKind.Particles;

    protected override Material DefaultMaterial => DefaultMaterials.Particle;

    internal override bool HasContent => _count > 0;

    internal override Color DrawColor => _count > 0 ? _particles[0].Color : StartColor.Min;

    public override Bounds WorldBounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            if (!_extentKnown)
            {
                ForgetExtent();
                for (int i = 0; i < _count; i++) Take(_particles[i]);
                _extentKnown = true;
            }
            var box = Bounds.FromMinMax(_min, _max);
            if (!WorldSpace) box = box.Transformed(Transform.LocalToWorld);
            box.Expand(_biggest);
            return box;
        }
    }

    /// <summary>Remaining lifetime of each live particle, in emission order (for tests and tools).</summary>
    public float[] RemainingLifetimes()
    {
        var r = new float[_count];
        for (int i = 0; i < _count; i++) r[i] = _particles[i].Lifetime - _particles[i].Age;
        return r;
    }

    public void Play()
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            _time = 0;
            _hasLastPosition = false;
            _burstDone = false;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        _count = 0;
        ForgetExtent();
        _extentKnown = true;
    }

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && _count < MaxParticles; i++) Spawn(0, 0);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        EnsureCapacity();
        ForgetExtent();
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Position += p.Velocity * dt;
            Take(p);
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;
        _extentKnown = true;
        if (!IsPlaying) return;
        if (!_burstDone)
        {
            _burstDone = true;
            Emit(BurstCount);
        }
        float emitFor = dt;
        if (!Looping)
        {
            emitFor = MathF.Max(0, MathF.Min(_time + dt, Duration) - _time);
        }
        _time += dt;
        if (EmissionRate > 0 && emitFor > 0)
        {
            _emitDebt += EmissionRate * emitFor;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            // Spread the frame's particles over the frame: each starts where the emitter was when it
            // left and has aged since, so a fast emitter leaves an even trail, not clumps per frame.
            for (int k = 0; k < n && _count < MaxParticles; k++)
            {
                float along = (k + 0.5f) / n;
                Spawn((1 - along) * emitFor, 1 - along);
            }
        }
        _lastEmitterPosition = Transform.Position;
        _hasLastPosition = true;
        if (!Looping && _time >= Duration) IsPlaying = false;
    }

    internal override void Emit(DrawListBuilder b, ScenePass pass, ref SceneDrawItem item)
    {
        var right = pass.CameraRight;
        var up = pass.CameraUp;
        var n = -pass.CameraForward;
        var sizes = SizeOverLifetime;
        var colors = ColorOverLifetime;
        // Particles in world space are where they are: no matrix to carry them through.
        bool local = !WorldSpace;
        var m = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1;
            float size = p.Size * (sizes?.Evaluate(life) ?? 1);
            var color = colors == null ? p.Color : p.Color * colors.Evaluate(life);
            var c = local ? Vector3.Transform(p.Position, m) : p.Position;
            var r = right * (size / 2);
            var u = up * (size / 2);
            b.Quad(c - r - u, c - r + u, c + r + u, c + r - u,
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), color, n);
        }
    }

    protected internal override void OnAdded()
    {
        base.OnAdded();
        World.Register(this);
    }

    protected internal override void OnRemoved()
    {
        base.OnRemoved();
        World.Unregister(this);
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, MaxParticles);
        if (_particles.Length != cap)
        {
            Array.Resize(ref _particles, cap);
            if (_count > cap) _extentKnown = false;
            _count = Math.Min(_count, cap);
        }
    }

    /// <summary>One particle, <paramref name="age"/> seconds old, emitted <paramref name="back"/> of the way back to the emitter's last place.</summary>
    private void Spawn(float age, float back)
    {
        EnsureCapacity();
        if (_count >= _particles.Length) return;
        var rnd = _random ??= new SeededRandom(Seed ?? World.Random.Next(0, int.MaxValue));
        var (local, dir) = ShapePoint(rnd);
        Vector3 pos, vel;
        float speed = StartSpeed.Draw(rnd);
        if (WorldSpace)
        {
            pos = Transform.TransformPoint(local);
            if (_hasLastPosition && back > 0) pos += (_lastEmitterPosition - Transform.Position) * back;
            vel = Vector3.Normalize(Transform.TransformDirection(dir)) * speed;
        }
        else
        {
            pos = local;
            vel = dir * speed;
        }
        float lifetime = MathF.Max(StartLifetime.Draw(rnd), 1e-4f);
        age = MathF.Min(age, lifetime * 0.999f);
        _particles[_count++] = new Particle
        {
            Position = pos + vel * age,
            Velocity = vel,
            Age = age,
            Lifetime = lifetime,
            Size = StartSize.Draw(rnd),
            Color = StartColor.Draw(rnd),
        };
        if (_extentKnown) Take(_particles[_count - 1]);
    }

    private void ForgetExtent()
    {
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        _biggest = 0;
    }

    private void Take(in Particle p)
    {
        _min = Vector3.Min(_min, p.Position);
        _max = Vector3.Max(_max, p.Position);
        _biggest = MathF.Max(_biggest, p.Size);
    }

    private (Vector3 Point, Vector3 Direction) ShapePoint(SeededRandom rnd)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                // A point on the base disc; the farther out, the more the direction leans out, up to the cone's angle.
                float rho = MathF.Sqrt(rnd.Value());
                float phi = rnd.Value() * MathF.PI * 2;
                float lean = ConeAngle * SceneMath.Deg2Rad * rho;
                var radial = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0);
                var point = radial * (Radius * rho);
                var dir = radial * MathF.Sin(lean) + Vector3.UnitZ * MathF.Cos(lean);
                return (point, dir);
            }
            case ParticleShape.Sphere:
            {
                Vector3 d;
                do d = new Vector3(rnd.Value() * 2 - 1, rnd.Value() * 2 - 1, rnd.Value() * 2 - 1);
                while (d.LengthSquared() > 1 || d.LengthSquared() < 1e-6f);
                var unit = Vector3.Normalize(d);
                return (d * Radius, unit);
            }
            default:
            {
                Vector3 d;
                do d = new Vector3(rnd.Value() * 2 - 1, rnd.Value() * 2 - 1, rnd.Value() * 2 - 1);
                while (d.LengthSquared() > 1 || d.LengthSquared() < 1e-6f);
                return (Vector3.Zero, Vector3.Normalize(d));
            }
        }
    }
}
