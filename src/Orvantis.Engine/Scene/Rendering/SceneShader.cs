namespace Orvantis.Engine.Scene;

public enum SceneBlend { Opaque, Alpha, Additive }

/// <summary>
/// One of the client's own GLSL 3.30 programs, chosen by name. The GPU side compiles it on first
/// use. Every program may read these uniforms, set for each draw: <c>mvp</c>, <c>matModel</c>,
/// <c>matNormal</c>, <c>_MainTex</c> with <c>_MainTex_Linear</c>, <c>_Color</c>, <c>_Time</c>,
/// <c>_LightDir</c> (towards the light), <c>_LightColor</c>, <c>_Ambient</c>, <c>_CameraPos</c>,
/// <c>_CameraRight</c>, <c>_CameraUp</c>, <c>_CameraForward</c>; and any material property by its
/// name. Vertex inputs: location 0 <c>vertexPosition</c>, 1 <c>vertexTexCoord</c>, 2
/// <c>vertexNormal</c>, 3 <c>vertexColor</c>, 5 <c>vertexTexCoord2</c>. A program that declares
/// <c>vertexPosition</c> (and <c>vertexNormal</c>) as inputs also draws skinned meshes: the GPU side
/// makes a form of it that bends those inputs by the bones first; otherwise skinned meshes drawn
/// with it are bent on the CPU.
/// </summary>
public sealed record SceneShader(string Name, string VertexSource, string FragmentSource, SceneBlend Blend, bool DepthWrite, bool CullBack)
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    /// <summary>Draw queue: opaque programs first, with depth writes; transparent ones after, sorted.</summary>
    public int Queue { get; init; } = Blend == SceneBlend.Opaque ? OpaqueQueue : TransparentQueue;
}

/// <summary>The programs the scene knows by name; later features register theirs.</summary>
public static class SceneShaders
{
    private static readonly Dictionary<string, SceneShader> Known = new(StringComparer.Ordinal);

    static SceneShaders()
    {
        foreach (var s in BuiltinShaders.All()) Register(s);
        foreach (var s in LookShaders.All()) Register(s);
        foreach (var s in BodyShaders.All()) Register(s);
        foreach (var s in HallShaders.All()) Register(s);
        Register(GlobeShader.Shader);
        Register(GroundShader.Shader);
        // The packaged additive material names its program in Russian.
        Alias("Аддитив", BuiltinShaders.Additive);
    }

    public static void Register(SceneShader shader)
    {
        lock (Known) Known[shader.Name] = shader;
    }

    public static void Alias(string name, string existing)
    {
        lock (Known) Known[name] = Known[existing];
    }

    public static SceneShader? Find(string name)
    {
        lock (Known) return Known.TryGetValue(name, out var s) ? s : null;
    }
}
