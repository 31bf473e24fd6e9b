namespace Orvantis.Engine.Scene;

/// <summary>How a state's pose meets the others'.</summary>
public enum AnimationBlendMode
{
    /// <summary>Shares the bone with the other states by weight, higher layers first.</summary>
    Blend,
    /// <summary>Adds its difference from the clip's first frame, times its weight, on top of the blended pose.</summary>
    Additive,
}

/// <summary>
/// One clip under a name in an animation component, with its own play head: time, speed, weight,
/// on/off, layer, blend mode, wrap mode and an optional mask of bones it may move.
/// </summary>
public sealed class AnimationState
{
    private readonly List<(Transform Bone, bool Recursive)> _mask = new();
    private float _weight;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
        Wrap = clip.Wrap;
    }

    internal Animation Owner { get; }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip. A looping state's time keeps growing; the clip is sampled at its remainder.</summary>
    public float Time { get; set; }

    /// <summary>The time as a fraction of the clip's length.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>Play rate: 1 natural, 0.5 half speed, negative backwards.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>Its share of the bones. Setting it stops a fade under way.</summary>
    public float Weight
    {
        get => _weight;
        set
        {
            _weight = value;
            Fading = false;
        }
    }

    /// <summary>Whether it plays: only enabled states advance and move bones.</summary>
    public bool Enabled { get; set; }

    /// <summary>Higher layers take their weight before lower ones.</summary>
    public int Layer { get; set; }

    public AnimationBlendMode BlendMode { get; set; }

    public AnimationWrap Wrap { get; set; }

    public float Length => Clip.Length;

    /// <summary>Whether a mask limits it to some bones.</summary>
    public bool HasMask => _mask.Count > 0;

    /// <summary>
    /// Limits the state to <paramref name="bone"/> (and, when <paramref name="recursive"/>,
    /// everything under it). Several calls add up; a state without any moves every bone its clip has.
    /// </summary>
    public void AddMixingTransform(Transform bone, bool recursive = true)
    {
        ArgumentNullException.ThrowIfNull(bone);
        _mask.RemoveAll(m => m.Bone == bone);
        _mask.Add((bone, recursive));
        MaskVersion++;
    }

    public void RemoveMixingTransform(Transform bone)
    {
        if (_mask.RemoveAll(m => m.Bone == bone) > 0) MaskVersion++;
    }

    /// <summary>Whether the mask lets the state move <paramref name="t"/>.</summary>
    public bool Moves(Transform t)
    {
        if (_mask.Count == 0) return true;
        foreach (var (bone, recursive) in _mask)
        {
            if (t == bone) return true;
            if (!recursive) continue;
            for (var p = t.Parent; p != null; p = p.Parent)
                if (p == bone) return true;
        }
        return false;
    }

    // Fades run by the component: towards FadeTarget at FadeRate weight per second.
    internal bool Fading;
    internal float FadeTarget;
    internal float FadeRate;
    internal bool StopAtZero;

    // Track i of the clip moves binding Bind[i] of the component (−1: no such bone).
    internal int[] Bind = [];
    // Per binding, whether the mask lets it through; null when there is no mask.
    internal bool[]? Allowed;
    internal int MaskVersion;
    internal int AllowedFor = -1;
    internal int AllowedBindVersion = -1;

    internal void SetWeightKeepingFade(float w) => _weight = w;

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        if (seconds <= 0)
        {
            _weight = target;
            Fading = false;
            if (stopAtZero && target <= 0) Halt();
            return;
        }
        Fading = true;
        FadeTarget = target;
        FadeRate = MathF.Abs(target - _weight) / seconds;
        StopAtZero = stopAtZero;
        if (FadeRate > 0) return;
        Fading = false;
        if (stopAtZero && target <= 0) Halt();
    }

    /// <summary>Off and rewound: what stopping does.</summary>
    internal void Halt()
    {
        Enabled = false;
        Time = 0;
        Fading = false;
    }

    /// <summary>Whether it plays and is not on its way out.</summary>
    internal bool Playing => Enabled && !(Fading && StopAtZero);

    public override string ToString() => $"{Name}: {(Enabled ? "on" : "off")} t {Time:0.###} w {_weight:0.###} layer {Layer} {BlendMode} {Wrap}";
}
