using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Client;

/// <summary>What the client asks of a server that does not answer, over a minute of snapshots.</summary>
public class BackoffTests
{
    [Fact]
    public void TheCatalogueAndTheGlobeMapsAreAskedAHandfulOfTimesAMinuteNotOnceASnapshot()
    {
        using var server = new SilentServer();
        var world = SampleSystem.Build(seed: 5);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        using var host = new HeadlessHost(args: ["-pid=" + pid, "-key=k"], frameSeconds: 0.1);
        var c = host.Add(new Клиент { СЕРВЕР = server.BaseAddress });
        // The manifest and the globe index came before the server went away.
        c.манифест = new JsonObject();
        c.описьШаров = JsonNode.Parse("""{"тела": {"газовый": ["газ"], "луна": ["луна"], "океан": ["мир"], "камень": ["мир"], "пустыня": ["мир"], "лёд": ["мир"], "лава": ["мир"]}}""")!.AsObject();
        c.ItemIconNow("Пчела I", 32, "дрон");
        for (int i = 0; i < 600; i++)
        {
            world.Step(0.1);
            c.срез = JsonNode.Parse(SnapshotBuilder.Build(world, pid, 0, out _).ToJsonString(Json.Compact))!.AsObject();
            c.срезN++;
            // As the heads-up display asks for an icon, every frame.
            c.ItemIcon("Пчела I", 32, "дрон");
            c.КартаШара("мир", "поверхность.png");
            host.Frames(1);
            // Real time for the failures to come back.
            Thread.Sleep(2);
        }
        int kinds = server.Count(p => p.EndsWith("/api/kinds"));
        int map = server.Count(p => p.EndsWith("/art/шары/мир/поверхность.png"));
        // After 0, 2, 6, 14 and 30 s; the next would be at 62 s.
        Assert.InRange(kinds, 3, 5);
        Assert.InRange(map, 3, 5);
        Assert.Null(c.kinds);
    }

    [Fact]
    public void TheWaitDoublesFromTwoSecondsToAMinuteAndASuccessClearsIt()
    {
        var w = new RetryWait();
        Assert.True(w.Due(0));
        double now = 100;
        foreach (double wait in new double[] { 2, 4, 8, 16, 32, 60, 60 })
        {
            w.Failed(now);
            Assert.False(w.Due(now + wait - 0.01));
            Assert.True(w.Due(now + wait));
            now += wait;
        }
        w.Succeeded();
        Assert.True(w.Due(now));
        w.Failed(now);
        Assert.True(w.Due(now + 2));
    }
}
