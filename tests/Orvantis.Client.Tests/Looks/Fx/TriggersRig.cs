using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client.Tests.Looks.Fx;

/// <summary>A bare player on a book whose every recipe leaves one long-lived dot tagged with its name, and bare ship looks to fire from.</summary>
internal sealed class TriggersRig : IDisposable
{
    public static readonly string[] Names =
        ["beam", "beamHeat", "rail", "flight", "shell", "gunShot", "net", "spark", "shield", "death", "chip", "gasPuff", "boom"];

    public readonly HeadlessHost Host = new(320, 200);
    public readonly SceneWorld World;
    public readonly LooksFx Fx = new();

    public TriggersRig(string extra = "", float heatEvery = 0.3f)
    {
        World = new SceneWorld(Host.Engine);
        var recipes = Names.Select((n, i) => n switch
        {
            "beamHeat" => Tagged(n, i, $"{{ \"k\": \"every\", \"v\": \"{heatEvery}\" }}"),
            "spark" or "shield" or "death" => Tagged(n, i, "{ \"k\": \"span\", \"v\": \"2\" }"),
            _ => Tagged(n, i, null),
        }).ToList();
        recipes.Add("""{ "name": "hit", "lets": [ { "k": "scatter", "v": "0" }, { "k": "surface", "v": "1" } ] }""");
        if (extra.Length > 0) recipes.Add(extra);
        Fx.Load(LooksFx.ReadBook($$"""
        { "unit": 0.5, "bases": [ { "tex": "dot", "k": 10, "px": 10, "py": 10 } ], "recipes": [ {{string.Join(",\n", recipes)}} ] }
        """));
    }

    private static string Tagged(string name, int tag, string? let) =>
        $$"""{ "name": "{{name}}", "lets": [ { "k": "tag", "v": "{{tag}}" }{{(let is null ? "" : ", " + let)}} ], "items": [ { "tex": "dot", "vals": [ { "k": "life", "v": "100" } ] } ] }""";

    /// <summary>The live particles that the recipe <paramref name="name"/> left, oldest first.</summary>
    public List<LooksFx.Part> Of(string name)
    {
        int tag = Array.IndexOf(Names, name);
        return Fx.parts.Where(p => p.W.TryGetValue("tag", out float t) && (int)t == tag).ToList();
    }

    /// <summary>A ship look of no meshes with one mount at <paramref name="at"/> holding <paramref name="shot"/> (muzzle: the mount itself).</summary>
    public LooksShip Ship(ShotInfo? shot, Vector3 at)
    {
        var s = World.Create("ship").Add<LooksShip>();
        var mount = World.Create("mount", s.Object);
        mount.Transform.Position = at;
        s.mounts.Add(mount.Transform);
        s.held.Add(new LooksShip.Held([], shot));
        return s;
    }

    /// <summary>Steps the player in frames of <paramref name="dt"/> for <paramref name="seconds"/>.</summary>
    public void Run(float seconds, float dt = 0.01f)
    {
        for (float t = 0; t < seconds - 1e-5f; t += dt) Fx.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}
