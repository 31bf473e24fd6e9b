using System.Numerics;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Vectors every program may read by name, set once and kept until set again (the hall's sky and lamp
/// values live here, read by the hall's programs and by ships standing in it). A material or a
/// renderer's own value of the same name wins. Main thread only.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, Vector4> Values = new(StringComparer.Ordinal);

    /// <summary>Bumped by every change.</summary>
    public static int Version { get; private set; }

    public static void SetVector(string name, Vector4 value)
    {
        Values[name] = value;
        Version++;
    }

    public static Vector4 GetVector(string name) => Values.TryGetValue(name, out var v) ? v : default;

    public static bool Has(string name) => Values.ContainsKey(name);

    public static IEnumerable<KeyValuePair<string, Vector4>> All => Values;
}
