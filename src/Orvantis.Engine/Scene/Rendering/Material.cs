using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>How a texture's values are read: sRGB art (decoded when sampled) or linear data such as body maps.</summary>
public enum TextureSpace { Srgb, Linear }

/// <summary>Named float, vector, colour and texture values, as materials and per-renderer overrides hold them.</summary>
public class ShaderProperties
{
    internal readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, (Vector4 Value, bool Srgb)> Vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, (Texture? Texture, TextureSpace Space)> Textures = new(StringComparer.Ordinal);

    /// <summary>Bumped by every change, so the GPU side can tell cheaply that nothing changed.</summary>
    public int Version { get; private set; }

    // The two values every draw item asks of its material and block, looked up again only after a change.
    private int _readAt = -1;
    private bool _hasMainTexture, _hasDst;
    private Texture? _mainTexture;
    private float _dst;

    private void ReadDrawValues()
    {
        if (_readAt == Version) return;
        _readAt = Version;
        _hasMainTexture = Textures.TryGetValue("_MainTex", out var t);
        _mainTexture = t.Texture;
        _hasDst = Floats.TryGetValue("_Dst", out _dst);
    }

    /// <summary>Whether <c>_MainTex</c> is set, and to what.</summary>
    internal bool TryMainTexture(out Texture? texture)
    {
        ReadDrawValues();
        texture = _mainTexture;
        return _hasMainTexture;
    }

    /// <summary>Whether <c>_Dst</c> is set, and to what.</summary>
    internal bool TryDst(out float dst)
    {
        ReadDrawValues();
        dst = _dst;
        return _hasDst;
    }

    public bool IsEmpty => Floats.Count == 0 && Vectors.Count == 0 && Textures.Count == 0;

    public void SetFloat(string name, float value) { Floats[name] = value; Version++; }

    public float GetFloat(string name, float fallback = 0) => Floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => Floats.ContainsKey(name);

    /// <summary>An sRGB colour, converted to linear once when uploaded.</summary>
    public void SetColor(string name, Color value) { Vectors[name] = (ColorSpace.ToVector(value), true); Version++; }

    /// <summary>The colour as set (sRGB); a vector set with <see cref="SetVector"/> comes back as is.</summary>
    public Color GetColor(string name, Color? fallback = null) =>
        Vectors.TryGetValue(name, out var v) ? ColorSpace.ToColor(v.Value) : fallback ?? Color.White;

    /// <summary>A raw vector, uploaded unchanged (also for colours the caller already made linear).</summary>
    public void SetVector(string name, Vector4 value) { Vectors[name] = (value, false); Version++; }

    public Vector4 GetVector(string name, Vector4 fallback = default) => Vectors.TryGetValue(name, out var v) ? v.Value : fallback;

    public bool HasVector(string name) => Vectors.ContainsKey(name);

    public void SetTexture(string name, Texture? texture, TextureSpace space = TextureSpace.Srgb) { Textures[name] = (texture, space); Version++; }

    public Texture? GetTexture(string name) => Textures.TryGetValue(name, out var t) ? t.Texture : null;

    public bool HasTexture(string name) => Textures.ContainsKey(name);

    public bool HasProperty(string name) => Floats.ContainsKey(name) || Vectors.ContainsKey(name) || Textures.ContainsKey(name);

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Textures.Clear();
        Version++;
    }

    /// <summary>Replaces this set's values with a copy of another's.</summary>
    public void CopyFrom(ShaderProperties other)
    {
        if (ReferenceEquals(other, this)) return;
        Floats.Clear(); Vectors.Clear(); Textures.Clear();
        foreach (var (k, v) in other.Floats) Floats[k] = v;
        foreach (var (k, v) in other.Vectors) Vectors[k] = v;
        foreach (var (k, v) in other.Textures) Textures[k] = v;
        Version++;
    }

    public IEnumerable<KeyValuePair<string, float>> FloatValues => Floats;
    public IEnumerable<KeyValuePair<string, (Vector4 Value, bool Srgb)>> VectorValues => Vectors;
    public IEnumerable<KeyValuePair<string, (Texture? Texture, TextureSpace Space)>> TextureValues => Textures;
}

/// <summary>
/// A shader chosen by name and the property values it draws with. Materials are shared by the
/// renderers that use them; <see cref="Copy"/> makes an independent one.
/// </summary>
public sealed class Material : ShaderProperties
{
    private static readonly SceneShader FallbackShader = SceneShaders.Find(BuiltinShaders.Sprite)!;
    private int? _queue;

    public Material(string shaderName, string name = "")
    {
        ShaderName = shaderName;
        Name = string.IsNullOrEmpty(name) ? shaderName : name;
        var found = SceneShaders.Find(shaderName);
        if (found == null) App.Log.Warn($"сцена: нет шейдера «{shaderName}», материал {Name} рисуется спрайтовым");
        Shader = found ?? FallbackShader;
    }

    public string Name { get; set; }

    /// <summary>The name the material asked for (kept even when it fell back to the sprite program).</summary>
    public string ShaderName { get; }

    public SceneShader Shader { get; }

    /// <summary>Draw queue: the shader's unless set; below 2500 draws as opaque.</summary>
    public int RenderQueue
    {
        get => _queue ?? Shader.Queue;
        set => _queue = value;
    }

    public bool IsOpaque => RenderQueue < 2500;

    public Texture? MainTexture
    {
        get => TryMainTexture(out var t) ? t : null;
        set => SetTexture("_MainTex", value);
    }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Material Copy(string? name = null)
    {
        var m = new Material(ShaderName, name ?? Name) { _queue = _queue };
        m.CopyFrom(this);
        return m;
    }

    public override string ToString() => $"Material '{Name}' ({ShaderName})";
}

/// <summary>Per-renderer overrides of material properties, applied at draw time; a renderer keeps a copy of what it is given.</summary>
public sealed class PropertyBlock : ShaderProperties
{
}

/// <summary>The materials renderers use when given none.</summary>
public static class DefaultMaterials
{
    public static Material Sprite { get; } = new(BuiltinShaders.Sprite, "Sprites-Default");
    public static Material Line { get; } = new(BuiltinShaders.Line, "Line-Default");
    public static Material Particle { get; } = new(BuiltinShaders.Particle, "Particle-Default");
    public static Material Text { get; } = new(BuiltinShaders.Text, "Text-Default");
    public static Material Lit { get; } = new(BuiltinShaders.Lit, "Lit-Default");
}
