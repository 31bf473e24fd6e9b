using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// A skinned, animated figure: its clips sorted into gaits (loops picked by walking speed), acts (one-shot
/// clips, a death among them) and one idle. Each frame it walks with the gait whose pace is nearest its
/// speed, or stands in its idle, and lets an act play over either until the act's time is up. After a death
/// it holds the last pose and takes no more orders but <see cref="Pose(string, float)"/>.
/// </summary>
public sealed partial class LooksFigure : SceneBehaviour
{
    /// <summary>Speeds at or under this count as standing.</summary>
    public const float StandStill = 0.05f;
    public const float GaitFade = 0.15f;
    public const float IdleFade = 0.2f;
    public const float ActFade = 0.08f;
    public const float ActOutFade = 0.12f;
    public const float MinGaitSpeed = 0.3f;
    public const float MaxGaitSpeed = 3f;
    public const string Death = "die";

    private readonly List<FigClip> _gaits = new();
    private readonly List<FigClip> _acts = new();

    public Animation? anim { get; private set; }
    public IReadOnlyList<FigClip> gaits => _gaits;
    public IReadOnlyList<FigClip> acts => _acts;
    public FigClip? idle { get; private set; }
    /// <summary>The upper-body bone that "upper" acts are kept to.</summary>
    public Transform? upper { get; private set; }
    /// <summary>Walking speed in metres per second.</summary>
    public float v { get; private set; }
    public bool dead { get; private set; }
    public bool laid { get; private set; }
    /// <summary>The act playing now, or none.</summary>
    public string? acting { get; private set; }
    /// <summary>Scene time at which that act ends.</summary>
    public float actEnd { get; private set; }

    private float Now => (float)World.Time.Time;

    /// <summary>Takes the animation and sorts the clips: one-shots are acts, loops with a pace gaits, the last loop without one the idle.</summary>
    public void Setup(Animation? a, IEnumerable<FigClip> clips, Transform? upperBone)
    {
        anim = a;
        upper = upperBone;
        _gaits.Clear();
        _acts.Clear();
        idle = null;
        laid = false;
        foreach (var c in clips)
        {
            if (!c.loop) _acts.Add(c);
            else if (c.pace > 0) _gaits.Add(c);
            else idle = c;
        }
    }

    /// <summary>Puts the clip states on their layers, once: gaits and idle underneath, acts over them.</summary>
    public void Ready()
    {
        if (laid || anim == null) return;
        laid = true;
        foreach (var g in _gaits) Base(g);
        if (idle != null) Base(idle);
        foreach (var act in _acts)
        {
            var s = anim[act.name];
            if (s == null) continue;
            if (act.layer == "add")
            {
                s.Layer = 2;
                s.BlendMode = AnimationBlendMode.Additive;
                continue;
            }
            s.Layer = 1;
            if (act.layer == "upper" && upper != null) s.AddMixingTransform(upper, recursive: true);
        }
    }

    private void Base(FigClip c)
    {
        var s = anim![c.name];
        if (s != null) s.Layer = 0;
    }

    public override void Update()
    {
        Ready();
        if (dead || anim == null) return;
        if (acting != null && Now >= actEnd)
        {
            // A state that already ran to its end has nothing left to fade; starting a fade would wake it.
            if (anim[acting] is { Enabled: true }) anim.Blend(acting, 0, ActOutFade);
            acting = null;
        }
        if (v > StandStill && _gaits.Count > 0)
        {
            var gait = Nearest(v);
            var s = anim[gait.name];
            if (s == null) return;
            s.Speed = Math.Clamp(v / gait.pace, MinGaitSpeed, MaxGaitSpeed);
            if (!anim.IsPlaying(gait.name)) anim.CrossFade(gait.name, GaitFade);
            return;
        }
        if (idle != null && !anim.IsPlaying(idle.name)) anim.CrossFade(idle.name, IdleFade);
    }

    /// <summary>The gait whose pace is nearest the speed on a log scale (the first on a tie).</summary>
    private FigClip Nearest(float speed)
    {
        FigClip best = _gaits[0];
        float bestOff = float.PositiveInfinity;
        foreach (var g in _gaits)
        {
            float off = MathF.Abs(MathF.Log(speed / g.pace));
            if (off < bestOff)
            {
                best = g;
                bestOff = off;
            }
        }
        return best;
    }

    public void Speed(float mps) => v = MathF.Max(0, float.IsNaN(mps) ? 0 : mps);

    /// <summary>
    /// Plays an act for <paramref name="dur"/> seconds (its clip stretched to fit), for its own length when
    /// negative. With 0 only the death does anything: it shows its last frame at once.
    /// </summary>
    public void Play(string name, float dur)
    {
        Ready();
        if (dead || anim == null) return;
        var s = anim[name];
        if (s == null) return;
        bool death = name == Death;
        s.Wrap = death ? AnimationWrap.ClampForever : AnimationWrap.Once;
        s.Speed = dur > 0 && s.Length > 0 ? s.Length / dur : 1;
        if (dur != 0)
        {
            anim.CrossFade(name, ActFade);
            acting = name;
            actEnd = Now + (dur > 0 ? dur : s.Length);
            if (death) dead = true;
            return;
        }
        if (!death) return;
        anim.Play(name);
        s.Time = s.Length;
        anim.Sample();
        dead = true;
    }

    /// <summary>Freezes the figure in one clip's pose at time <paramref name="t"/>.</summary>
    public void Pose(string name, float t) => Pose([(name, t)]);

    /// <summary>Freezes the figure in the blend of several clips' poses, each at its own time.</summary>
    public void Pose(IEnumerable<(string Name, float Time)> at)
    {
        Ready();
        if (anim == null) return;
        anim.Stop();
        var on = new List<AnimationState>();
        foreach (var (name, time) in at)
        {
            var s = anim[name];
            if (s == null) continue;
            s.Enabled = true;
            s.Weight = 1;
            s.Time = time;
            on.Add(s);
        }
        anim.Sample();
        foreach (var s in on) s.Enabled = false;
    }
}
