using System.Reflection;
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.StaticArt;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Client;

/// <summary>
/// The client headless in a busy system, as a player there sees it: the stand-in's world grown to the
/// given number of ships, rocks and points, its art already at hand, the eight immediate-mode windows
/// open, and its snapshots coming as stream texts. The server itself is away, so nothing but these
/// texts ever changes the snapshot.
/// </summary>
public sealed class FrameWorld : IDisposable
{
    public const string Pid = "500100";

    private static readonly string[] PointKinds = ["пояс", "маяк", "аномалия", "станция", "гейт", "планета", "луна"];

    private readonly StreamLink _link = new();
    private readonly MessageMaker _maker;

    public HeadlessHost Host { get; }
    public Клиент Client { get; }

    /// <summary>Stream messages of successive moments of the world, taken in turn by <see cref="TakeNext"/>.</summary>
    public IReadOnlyList<string> Messages { get; }

    /// <summary>The ships of the scene; the pilot's field structures stand among its participants too.</summary>
    public int Ships => Client.срез?["scene"]?["fighters"]?.AsArray().Count(f => f?["key"]?.GetValue<string>().StartsWith("зд:", StringComparison.Ordinal) != true) ?? 0;

    private FrameWorld(IReadOnlyList<string> messages, bool art, bool windows)
    {
        Host = new HeadlessHost(1280, 720, args: ["-pid=" + Pid, "-key=k"]);
        Client = Host.Add(new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" });
        typeof(Клиент).GetField("_stream", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Client, _link);
        _link.Open = true;
        Messages = messages;
        _maker = new MessageMaker(messages);
        if (art) HandArt(Client);
        TakeNext();
        Host.Frames(1);
        if (windows) OpenWindows(Client);
        // Long enough for every picture, label and look that a first sight starts to settle.
        for (int i = 0; i < 30; i++) TakeNext();
    }

    /// <summary>200 ships (the own one among them), 500 rocks, 40 points by default.</summary>
    public static FrameWorld Crowded(int ships = 200, int rocks = 500, int points = 40)
    {
        int npcs = SampleSystem.Build(seed: 5).Ships.Count(s => s.InSpace);
        var grown = SampleSystem.Build(seed: 5, extraShips: Math.Max(0, ships - 1 - npcs), extraRocks: rocks - 48);
        var home = grown.Places.First(p => p.Category == "станция");
        var rnd = new Random(11);
        for (int i = grown.Places.Count; i < points; i++)
        {
            double a = rnd.NextDouble() * Math.PI * 2, r = 60 + rnd.NextDouble() * 3000;
            string kind = PointKinds[i % PointKinds.Length];
            grown.Places.Add(new Place
            {
                Name = "Сигнал " + i, Category = kind, Label = kind == "планета" ? "планета земного типа" : kind,
                X = home.X + Math.Cos(a) * r, Y = home.Y + Math.Sin(a) * r,
            });
        }
        var me = grown.Join(Pid, "Ястреб", "Кордонская");
        // Locked rocks (one the target, one still being locked): their brackets are drawn every GUI pass.
        var near = grown.Rocks.OrderBy(r => GameWorld.Km(me.X, me.Y, r.X, r.Y)).Take(4).ToList();
        for (int i = 0; i < near.Count; i++) me.Locks[near[i].Key] = i < 3 ? 1 : 0;
        me.Target = near[0].Key;
        var messages = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            grown.Step(0.25);
            messages.Add(SnapshotBuilder.Build(grown, Pid, 0, out _).ToJsonString(Json.Compact));
        }
        return new FrameWorld(messages, art: true, windows: true);
    }

    /// <summary>The same client signed in over a snapshot with nothing in it: the floor of a frame.</summary>
    public static FrameWorld Empty() =>
        new(["""{"scene": {"fighters": []}, "pilot": {}}"""], art: false, windows: false);

    /// <summary>The client docked at a station of the "free" style: its hall at work in place of space.</summary>
    public static FrameWorld Docked()
    {
        var world = new FrameWorld(["""{"scene": {"fighters": []}, "pilot": {"docked": true, "station_style": "free"}, "ship": {}}"""],
            art: false, windows: false);
        LooksStore.Reset();
        LooksStore.SharedFrom(ArtPack.Open(SampleLooks.Packs[SampleLooks.SharedKey]));
        world.Client.DockEnter(ArtPack.Open(SampleLooks.Packs[SampleLooks.Hangars["free"]]), "free");
        // Long enough for the cranes, pods and traffic to have all come out.
        for (int i = 0; i < 120; i++) world.Steady();
        return world;
    }

    /// <summary>
    /// Queues the next message, parsed beside the frame as the stream's worker parses it, and runs the
    /// frame that takes it.
    /// </summary>
    public void TakeNext()
    {
        _link.In.Enqueue(_maker.Next());
        Host.Frames(1);
    }

    /// <summary>Frames that found the next message not yet parsed and waited for it (the frame's time then holds the wait).</summary>
    public long Waits => _maker.Waits;

    /// <summary>A frame with nothing new from the server.</summary>
    public void Steady() => Host.Frames(1);

    private static void OpenWindows(Клиент c)
    {
        int i = 0;
        foreach (var о in c.окна.Values)
        {
            о.открыто = true;
            о.р = new Rect(10 + i % 4 * 310, 90 + i / 4 * 320, 300, 300);
            i++;
        }
    }

    /// <summary>The manifest, the globe index and every picture of the stand-in's art, as if long downloaded.</summary>
    private static void HandArt(Клиент c)
    {
        var files = ArtLibrary.All;
        c.манифест = JsonNode.Parse(files["art/manifest.json"])!.AsObject();
        c.описьШаров = JsonNode.Parse(files["art/шары/опись.json"])!.AsObject();
        foreach (var (path, bytes) in files)
        {
            if (!path.EndsWith(".png", StringComparison.Ordinal) || !ImageCodec.TryDecode(bytes, out var image, out _)) continue;
            var texture = image!.ToTexture(path, mipmaps: false);
            if (path.StartsWith("art/шары/", StringComparison.Ordinal)) c.кэшКарт[path] = texture;
            else c.кэшСпрайтов[path] = Sprite.UnitHigh(texture, path);
        }
    }

    public void Dispose()
    {
        _maker.Dispose();
        Host.Dispose();
    }
}
