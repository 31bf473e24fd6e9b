using System.Numerics;

namespace Orvantis.Engine.Scene;

/// <summary>What a state does at the end of its clip.</summary>
public enum AnimationWrap
{
    /// <summary>Plays to the end, then the state turns itself off.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Holds the last frame for as long as the state stays on.</summary>
    ClampForever,
}

/// <summary>
/// The keys of one bone: its local position, rotation and scale at rising times. Each channel is
/// optional (a bone may only turn); present channels have one value per key time. Between keys
/// positions and scales move in a straight line and rotations turn along the shorter arc; before the
/// first key and after the last the nearest key holds.
/// </summary>
public sealed class BoneTrack
{
    private readonly float[] _times;
    private readonly Vector3[]? _positions;
    private readonly Quaternion[]? _rotations;
    private readonly Vector3[]? _scales;

    /// <param name="path">The bone by name under the animated object; a '/' path for deeper bones, "" for the object itself.</param>
    public BoneTrack(string path, float[] times, Vector3[]? positions = null, Quaternion[]? rotations = null, Vector3[]? scales = null)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        ArgumentNullException.ThrowIfNull(times);
        if (times.Length == 0) throw new ArgumentException($"track '{path}' has no keys", nameof(times));
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i])) throw new ArgumentException($"track '{path}': key {i} has no finite time", nameof(times));
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException($"track '{path}': key times must rise", nameof(times));
        }
        Check(positions, times.Length, "positions");
        Check(rotations, times.Length, "rotations");
        Check(scales, times.Length, "scales");
        if (positions == null && rotations == null && scales == null) throw new ArgumentException($"track '{path}' animates nothing");
        _times = times.ToArray();
        _positions = positions?.ToArray();
        _scales = scales?.ToArray();
        if (rotations != null)
        {
            _rotations = new Quaternion[rotations.Length];
            for (int i = 0; i < rotations.Length; i++)
            {
                var q = rotations[i];
                _rotations[i] = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
            }
        }
    }

    public string Path { get; }
    public ReadOnlySpan<float> Times => _times;
    public bool HasPosition => _positions != null;
    public bool HasRotation => _rotations != null;
    public bool HasScale => _scales != null;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Quaternion> Rotations => _rotations;
    public ReadOnlySpan<Vector3> Scales => _scales;
    public float EndTime => _times[^1];

    /// <summary>The channels at time <paramref name="t"/> (seconds from the clip's start); absent channels come back as identity values.</summary>
    public void Sample(float t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        int i = Key(t, out float f);
        int j = f > 0 ? i + 1 : i;
        position = _positions == null ? Vector3.Zero : f > 0 ? Vector3.Lerp(_positions[i], _positions[j], f) : _positions[i];
        rotation = _rotations == null ? Quaternion.Identity : f > 0 ? Quaternion.Slerp(_rotations[i], _rotations[j], f) : _rotations[i];
        scale = _scales == null ? Vector3.One : f > 0 ? Vector3.Lerp(_scales[i], _scales[j], f) : _scales[i];
    }

    /// <summary>The values of the first key, which additive states measure their difference from.</summary>
    public void First(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = _positions?[0] ?? Vector3.Zero;
        rotation = _rotations?[0] ?? Quaternion.Identity;
        scale = _scales?[0] ?? Vector3.One;
    }

    /// <summary>The key at or before <paramref name="t"/> and how far towards the next one (0 at or outside the ends).</summary>
    private int Key(float t, out float f)
    {
        f = 0;
        int last = _times.Length - 1;
        if (last == 0 || !(t > _times[0])) return 0;
        if (t >= _times[last]) return last;
        int lo = 0, hi = last;
        // _times[lo] < t < _times[hi]
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid;
            else hi = mid;
        }
        float span = _times[hi] - _times[lo];
        f = span > 0 ? (t - _times[lo]) / span : 0;
        return lo;
    }

    private static void Check<T>(T[]? values, int keys, string what)
    {
        if (values != null && values.Length != keys) throw new ArgumentException($"{values.Length} {what} for {keys} key times");
    }
}

/// <summary>
/// A named animation of a set of bones: a track per bone, a length in seconds and the wrap mode its
/// states start with. Clips are shared: any number of animation components may play the same one.
/// </summary>
public sealed class AnimationClip
{
    private readonly BoneTrack[] _tracks;

    /// <param name="length">Seconds; the last key time of any track when not given.</param>
    public AnimationClip(string name, IEnumerable<BoneTrack> tracks, float? length = null, AnimationWrap wrap = AnimationWrap.Once)
    {
        Name = name ?? "";
        _tracks = tracks?.ToArray() ?? throw new ArgumentNullException(nameof(tracks));
        float end = 0;
        foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
        if (length is { } l && (!float.IsFinite(l) || l < 0)) throw new ArgumentOutOfRangeException(nameof(length), "a clip's length is a finite number of seconds, not below 0");
        Length = length ?? end;
        Wrap = wrap;
    }

    public string Name { get; }
    public float Length { get; }
    public AnimationWrap Wrap { get; }
    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    public override string ToString() => $"AnimationClip '{Name}' {Length:0.###} s, {_tracks.Length} tracks, {Wrap}";
}
