using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.Bench.Looks;

/// <summary>
/// The headless scene the looks-frame benchmarks fill: no recorder, a main camera looking down the z axis, the
/// star light, and the shared looks pack loaded; looks go under stand-in sprite objects as the client puts them.
/// </summary>
internal sealed class LooksBenchScene : IDisposable
{
    /// <summary>Forward (+z) onto the sprite's +x, up (+y) towards the camera.</summary>
    private static readonly Quaternion Turn = new(-0.5f, 0.5f, -0.5f, 0.5f);

    public readonly HeadlessHost Host;
    public readonly SceneWorld World;

    public LooksBenchScene(float orthographicSize)
    {
        Host = new HeadlessHost(1280, 720);
        // No recorder: the frame's own work is the looks' updates and the camera's draw list.
        World = new SceneWorld(Host.Engine) { Renderer = null };
        var cam = World.Create("Камера").Add<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = orthographicSize;
        cam.Transform.Position = new Vector3(0, 0, -10);
        World.Create("star light").Add<DirectionalLight>().Transform.LocalRotation = SceneMath.Euler(-35, 25, 0);
        LooksStore.Reset();
        LooksStore.SharedFrom(Open(SampleLooks.SharedKey));
    }

    /// <summary>The sample pack of that key.</summary>
    public static ArtPack Open(string key) => ArtPack.Open(SampleLooks.Packs[key]);

    /// <summary>Puts <paramref name="look"/> at <paramref name="lookScale"/> under a new sprite object of <paramref name="size"/> units at <paramref name="at"/>.</summary>
    public void Under(SceneObject look, Vector3 at, float size, float lookScale = 1)
    {
        var sprite = World.Create("sprite");
        sprite.Transform.Position = at;
        sprite.Transform.LocalScale = new Vector3(size);
        look.Transform.SetParent(sprite.Transform);
        look.Transform.LocalRotation = Turn;
        look.Transform.LocalScale = new Vector3(lookScale);
    }

    public void Dispose()
    {
        LooksStore.Reset();
        Host.Dispose();
    }
}
