using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.Client.Tests.Looks.Ships;

/// <summary>A headless scene with the stand-in's shared pack loaded into the store, and packs of the sample art or made for one test.</summary>
internal sealed class LooksRig : IDisposable
{
    public readonly HeadlessHost Host = new(320, 200);
    public readonly SceneWorld World;

    public LooksRig()
    {
        LooksStore.Reset();
        World = new SceneWorld(Host.Engine);
        LooksStore.SharedFrom(Sample(SampleLooks.SharedKey));
    }

    public static ArtPack Sample(string key) => ArtPack.Open(SampleLooks.Packs[key]);

    /// <summary>A pack named <paramref name="name"/> holding only a description.</summary>
    public static ArtPack Described(string name, JsonObject json)
    {
        var p = new PackWriter(name);
        p.Text(p.Stem + ".json", json.ToJsonString());
        return ArtPack.Open(p.Build());
    }

    /// <summary>A bare ship look (no meshes) built from a description.</summary>
    public LooksShip Ship(string json)
    {
        var o = World.Create("ship");
        var s = o.Add<LooksShip>();
        s.fire = LooksStore.Fire;
        s.info = json;
        s.Build();
        return s;
    }

    /// <summary><paramref name="seconds"/> of frames, none longer than a quarter second (the engine caps a frame's time).</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        while (seconds > 1e-9)
        {
            double step = Math.Min(seconds, 0.25);
            Host.FrameSeconds = step;
            Host.Frames(1);
            seconds -= step;
        }
    }

    public void Dispose()
    {
        LooksStore.Reset();
        Host.Dispose();
    }
}
