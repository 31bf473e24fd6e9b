using System.Numerics;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Turns the enabled states of one animation component into bone poses. Per bone and channel
/// (position, rotation, scale): layers from the highest down each take their share of what the
/// layers above left, min(Σ weights of the layer, 1) of it, split among the layer's states by
/// weight; the result is divided by the total taken, so a pose is never pulled towards nothing.
/// Then additive states, lowest layer first, add weight × (pose now − pose at the first frame).
/// A bone no state moves is left as it is; one moved only by additive states adds to the pose it
/// had when it was bound.
/// </summary>
internal sealed class AnimationMixer
{
    private const int Channels = 3; // position, rotation, scale
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private Transform?[] _targets = [];
    private Vector3[] _restPos = [], _restScale = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _pos = [], _scale = [];
    private Quaternion[] _rot = [];
    private float[] _taken = [], _left = [], _sum = [];
    private AnimationState[] _order = new AnimationState[8];
    private int _count;

    public int BindVersion { get; private set; }

    public int BoneCount => _count;

    public Transform? Target(int binding) => _targets[binding];

    /// <summary>Finds every track's bone under <paramref name="root"/> and notes the bones' present pose as their rest pose.</summary>
    public void Rebind(Transform root, IReadOnlyList<AnimationState> states)
    {
        _byPath.Clear();
        _count = 0;
        var found = new List<Transform?>();
        foreach (var s in states)
        {
            var tracks = s.Clip.Tracks;
            if (s.Bind.Length != tracks.Count) s.Bind = new int[tracks.Count];
            for (int k = 0; k < tracks.Count; k++)
            {
                string path = tracks[k].Path;
                if (!_byPath.TryGetValue(path, out int b))
                {
                    var t = path.Length == 0 ? root : root.Find(path);
                    b = t == null ? -1 : found.Count;
                    if (t != null) found.Add(t);
                    _byPath[path] = b;
                }
                s.Bind[k] = b;
            }
        }
        _count = found.Count;
        _targets = found.ToArray();
        Grow(ref _restPos, _count); Grow(ref _restRot, _count); Grow(ref _restScale, _count);
        Grow(ref _pos, _count); Grow(ref _rot, _count); Grow(ref _scale, _count);
        Grow(ref _taken, _count * Channels); Grow(ref _left, _count * Channels); Grow(ref _sum, _count * Channels);
        for (int b = 0; b < _count; b++)
        {
            var t = _targets[b]!;
            _restPos[b] = t.LocalPosition;
            _restRot[b] = t.LocalRotation;
            _restScale[b] = t.LocalScale;
        }
        BindVersion++;
    }

    public void Evaluate(IReadOnlyList<AnimationState> states)
    {
        int cells = _count * Channels;
        Array.Clear(_taken, 0, cells);
        Array.Fill(_left, 1f, 0, cells);
        int n = Order(states, AnimationBlendMode.Blend, descending: true);
        for (int i = 0; i < n;)
        {
            int layer = _order[i].Layer, j = i;
            while (j < n && _order[j].Layer == layer) j++;
            Array.Clear(_sum, 0, cells);
            for (int k = i; k < j; k++) AddWeights(_order[k]);
            for (int k = i; k < j; k++) Blend(_order[k]);
            for (int c = 0; c < cells; c++)
                if (_sum[c] > 0) _left[c] *= 1 - MathF.Min(_sum[c], 1);
            i = j;
        }
        for (int b = 0; b < _count; b++)
        {
            int c = b * Channels;
            if (_taken[c] > 0) _pos[b] /= _taken[c];
            if (_taken[c + 2] > 0) _scale[b] /= _taken[c + 2];
        }
        n = Order(states, AnimationBlendMode.Additive, descending: false);
        for (int k = 0; k < n; k++) Add(_order[k]);
        Array.Clear(_order, 0, n);
        Write();
    }

    /// <summary>The enabled states of one blend mode with some weight, by layer (stable within a layer).</summary>
    private int Order(IReadOnlyList<AnimationState> states, AnimationBlendMode mode, bool descending)
    {
        int n = 0;
        foreach (var s in states)
        {
            if (!s.Enabled || !(s.Weight > 0) || s.BlendMode != mode) continue;
            if (n == _order.Length) Array.Resize(ref _order, n * 2);
            int j = n++;
            while (j > 0 && (descending ? _order[j - 1].Layer < s.Layer : _order[j - 1].Layer > s.Layer))
            {
                _order[j] = _order[j - 1];
                j--;
            }
            _order[j] = s;
            Allow(s);
        }
        return n;
    }

    private void Allow(AnimationState s)
    {
        if (!s.HasMask)
        {
            s.Allowed = null;
            return;
        }
        if (s.AllowedFor == s.MaskVersion && s.AllowedBindVersion == BindVersion && s.Allowed != null) return;
        var allowed = new bool[_count];
        for (int b = 0; b < _count; b++) allowed[b] = _targets[b] is { } t && s.Moves(t);
        s.Allowed = allowed;
        s.AllowedFor = s.MaskVersion;
        s.AllowedBindVersion = BindVersion;
    }

    private void AddWeights(AnimationState s)
    {
        var tracks = s.Clip.Tracks;
        float w = s.Weight;
        for (int k = 0; k < tracks.Count; k++)
        {
            int b = s.Bind[k];
            if (b < 0 || s.Allowed is { } a && !a[b]) continue;
            var tr = tracks[k];
            int c = b * Channels;
            if (tr.HasPosition) _sum[c] += w;
            if (tr.HasRotation) _sum[c + 1] += w;
            if (tr.HasScale) _sum[c + 2] += w;
        }
    }

    private void Blend(AnimationState s)
    {
        var tracks = s.Clip.Tracks;
        float t = SampleTime(s);
        float w = s.Weight;
        for (int k = 0; k < tracks.Count; k++)
        {
            int b = s.Bind[k];
            if (b < 0 || s.Allowed is { } a && !a[b]) continue;
            var tr = tracks[k];
            tr.Sample(t, out var p, out var q, out var sc);
            int c = b * Channels;
            if (tr.HasPosition && Share(c, w) is > 0 and var fp)
            {
                _pos[b] = _taken[c] > 0 ? _pos[b] + p * fp : p * fp;
                _taken[c] += fp;
            }
            if (tr.HasRotation && Share(c + 1, w) is > 0 and var fr)
            {
                // Each further rotation pulls the mean so far by its share of the weight taken so far.
                _rot[b] = _taken[c + 1] > 0 ? Quaternion.Slerp(_rot[b], q, fr / (_taken[c + 1] + fr)) : q;
                _taken[c + 1] += fr;
            }
            if (tr.HasScale && Share(c + 2, w) is > 0 and var fs)
            {
                _scale[b] = _taken[c + 2] > 0 ? _scale[b] + sc * fs : sc * fs;
                _taken[c + 2] += fs;
            }
        }
    }

    /// <summary>A state's part of what is left of one bone channel: its weight's fraction of the layer's, of the layer's take.</summary>
    private float Share(int cell, float w)
    {
        float sum = _sum[cell];
        return sum > 0 ? w / sum * MathF.Min(sum, 1) * _left[cell] : 0;
    }

    private void Add(AnimationState s)
    {
        var tracks = s.Clip.Tracks;
        float t = SampleTime(s);
        float w = s.Weight;
        for (int k = 0; k < tracks.Count; k++)
        {
            int b = s.Bind[k];
            if (b < 0 || s.Allowed is { } a && !a[b]) continue;
            var tr = tracks[k];
            tr.Sample(t, out var p, out var q, out var sc);
            tr.First(out var p0, out var q0, out var s0);
            int c = b * Channels;
            if (tr.HasPosition)
            {
                Base(c, ref _pos[b], _restPos[b]);
                _pos[b] += (p - p0) * w;
            }
            if (tr.HasRotation)
            {
                Base(c + 1, ref _rot[b], _restRot[b]);
                var delta = Quaternion.Inverse(q0) * q;
                _rot[b] = Quaternion.Normalize(_rot[b] * (w == 1 ? delta : Quaternion.Slerp(Quaternion.Identity, delta, w)));
            }
            if (tr.HasScale)
            {
                Base(c + 2, ref _scale[b], _restScale[b]);
                _scale[b] += (sc - s0) * w;
            }
        }
    }

    /// <summary>A channel no blended state moved starts from the rest pose; marked as taken so it is written.</summary>
    private void Base<T>(int cell, ref T value, T rest)
    {
        if (_taken[cell] > 0) return;
        value = rest;
        _taken[cell] = float.Epsilon;
    }

    private void Write()
    {
        for (int b = 0; b < _count; b++)
        {
            var t = _targets[b];
            if (t == null || t.Object.IsDestroyed) continue;
            int c = b * Channels;
            if (_taken[c] > 0) t.LocalPosition = _pos[b];
            if (_taken[c + 1] > 0) t.LocalRotation = _rot[b];
            if (_taken[c + 2] > 0) t.LocalScale = _scale[b];
        }
    }

    internal static float SampleTime(AnimationState s)
    {
        float len = s.Length;
        if (s.Wrap == AnimationWrap.Loop) return len > 0 ? SceneMath.Repeat(s.Time, len) : 0;
        return Math.Clamp(s.Time, 0, len);
    }

    private static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[n];
    }
}
