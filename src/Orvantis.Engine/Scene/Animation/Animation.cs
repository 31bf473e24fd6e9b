namespace Orvantis.Engine.Scene;

/// <summary>
/// Plays clips on the bones under its object. Each clip is a named state (<see cref="AnimationState"/>)
/// with its own time, speed, weight, layer, blend and wrap mode and optional bone mask. Every frame,
/// after the scene behaviours' Update and before their LateUpdate, it runs the fades, moves each
/// enabled state's time on by the frame's scaled time × its speed, and poses the bones (see
/// <see cref="AnimationMixer"/> for how states combine). A "once" state turns itself off when it
/// reaches its end (after posing its last frame); a "clamp forever" one holds its last frame.
/// Clips find their bones by name path under the object when added, or at the next evaluation
/// after bones were added (<see cref="Rebind"/>).
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> _states = new();
    private readonly AnimationMixer _mixer = new();
    private bool _bindDirty = true;

    /// <summary>Off: nothing advances and no bone moves (the states keep their values).</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states)
                if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>Whether any state plays (see <see cref="IsPlaying(string)"/>).</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states)
                if (s.Playing) return true;
            return false;
        }
    }

    /// <summary>Adds a clip as a state under <paramref name="name"/> (the clip's own name when none); one already under that name is replaced.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        var s = new AnimationState(this, name, clip);
        _states.Add(s);
        _bindDirty = true;
        return s;
    }

    public bool RemoveClip(string name)
    {
        var s = this[name];
        if (s == null) return false;
        _states.Remove(s);
        _bindDirty = true;
        return true;
    }

    /// <summary>
    /// Plays the state at full weight and stops the others of its layer. A state already playing goes
    /// on from where it is; a stopped one starts at its time (0 after a stop or the end of a "once").
    /// False when there is no state of that name.
    /// </summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s == null) return false;
        foreach (var o in _states)
            if (o != s && o.Layer == s.Layer) o.Halt();
        s.Enabled = true;
        s.Weight = 1;
        return true;
    }

    /// <summary>
    /// Fades the state in to weight 1 and every other playing state of its layer out to 0 (stopping
    /// them there), each linearly from its present weight over <paramref name="seconds"/>. A state
    /// that was not playing starts from weight 0.
    /// </summary>
    public bool CrossFade(string name, float seconds = 0.3f)
    {
        var s = this[name];
        if (s == null) return false;
        if (!(seconds > 0)) return Play(name);
        Start(s);
        s.FadeTo(1, seconds, stopAtZero: false);
        foreach (var o in _states)
            if (o != s && o.Layer == s.Layer && o.Enabled) o.FadeTo(0, seconds, stopAtZero: true);
        return true;
    }

    /// <summary>
    /// Fades the state's weight linearly to <paramref name="target"/> over <paramref name="seconds"/>,
    /// leaving the other states alone. A state that was not playing starts from weight 0; one faded to 0
    /// stays on, moving nothing.
    /// </summary>
    public bool Blend(string name, float target = 1, float seconds = 0.3f)
    {
        var s = this[name];
        if (s == null) return false;
        Start(s);
        s.FadeTo(target, seconds, stopAtZero: false);
        return true;
    }

    /// <summary>Stops every state: off and rewound. The bones stay where they are.</summary>
    public void Stop()
    {
        foreach (var s in _states) s.Halt();
    }

    public void Stop(string name) => this[name]?.Halt();

    /// <summary>Whether the state is on and not being faded out to a stop.</summary>
    public bool IsPlaying(string name) => this[name]?.Playing ?? false;

    /// <summary>Poses the bones from the states as they are now, without moving time or fades.</summary>
    public void Sample()
    {
        if (IsDestroyed) return;
        if (_bindDirty) Rebind();
        _mixer.Evaluate(_states);
    }

    /// <summary>Finds the clips' bones again (after bones were added or renamed) and notes their rest pose.</summary>
    public void Rebind()
    {
        _mixer.Rebind(Transform, _states);
        _bindDirty = false;
    }

    /// <summary>The bones the clips found (for tools and tests).</summary>
    public int BoundBones
    {
        get
        {
            if (_bindDirty) Rebind();
            return _mixer.BoneCount;
        }
    }

    /// <summary>One frame: fades, time, pose, then the ends of "once" states.</summary>
    internal void Step(float dt)
    {
        if (!Enabled) return;
        if (_bindDirty) Rebind();
        foreach (var s in _states)
        {
            if (!s.Fading) continue;
            float w = s.Weight;
            float step = s.FadeRate * dt;
            w = w < s.FadeTarget ? MathF.Min(w + step, s.FadeTarget) : MathF.Max(w - step, s.FadeTarget);
            s.SetWeightKeepingFade(w);
            if (w != s.FadeTarget) continue;
            s.Fading = false;
            if (s.StopAtZero && w <= 0) s.Halt();
        }
        foreach (var s in _states)
            if (s.Enabled) s.Time += dt * s.Speed;
        _mixer.Evaluate(_states);
        foreach (var s in _states)
        {
            if (!s.Enabled || s.Wrap != AnimationWrap.Once) continue;
            if (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0) s.Halt();
        }
    }

    private static void Start(AnimationState s)
    {
        if (s.Enabled) return;
        s.Enabled = true;
        s.SetWeightKeepingFade(0);
    }

    protected internal override void OnAdded() => World.Register(this);

    protected internal override void OnRemoved() => World.Unregister(this);
}
