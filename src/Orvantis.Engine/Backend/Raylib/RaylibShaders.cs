using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>A compiled scene program and the uniform locations asked of it so far.</summary>
internal sealed class GpuProgram(Shader shader, bool valid)
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public Shader Shader { get; } = shader;
    public bool Valid { get; } = valid;

    public int Location(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = RL.GetShaderLocation(Shader, name);
        _locations[name] = loc;
        return loc;
    }
}

/// <summary>Compiles the scene's programs on first use; a program that fails is reported once and drawn with the sprite program.</summary>
internal sealed class RaylibShaders : IDisposable
{
    private readonly Dictionary<SceneShader, GpuProgram> _programs = new();
    private readonly Dictionary<SceneShader, GpuProgram?> _skinned = new();

    /// <summary>The program's skinned form, or null when it has none or it failed (then the mesh is bent on the CPU).</summary>
    public GpuProgram? GetSkinned(SceneShader shader)
    {
        if (_skinned.TryGetValue(shader, out var p)) return p;
        var source = SkinnedPrograms.VertexSource(shader.VertexSource);
        if (source != null)
        {
            var s = RL.LoadShaderFromMemory(source, shader.FragmentSource);
            if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault()) p = new GpuProgram(s, true);
            else Log.Warn($"сцена: шейдер {shader.Name} для костей не собрался, меши гнутся на процессоре");
        }
        _skinned[shader] = p;
        return p;
    }

    public GpuProgram Get(SceneShader shader)
    {
        if (_programs.TryGetValue(shader, out var p)) return p;
        var s = RL.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        bool ok = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();
        if (!ok)
        {
            Log.Warn($"сцена: шейдер {shader.Name} не собрался");
            var fallback = SceneShaders.Find(BuiltinShaders.Sprite)!;
            p = shader == fallback ? new GpuProgram(s, false) : Get(fallback);
        }
        else p = new GpuProgram(s, true);
        _programs[shader] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values.Distinct())
            if (p.Valid) RL.UnloadShader(p.Shader);
        foreach (var p in _skinned.Values)
            if (p != null) RL.UnloadShader(p.Shader);
        _programs.Clear();
        _skinned.Clear();
    }
}
